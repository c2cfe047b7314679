namespace Varnelo;

/// <summary>What an errand is for: the summary and the log count errands by kind.</summary>
public enum ErrandKind
{
    /// <summary>Walk somewhere and stand (the night's post, the day's idle spot).</summary>
    Stand,
    Upgrade,
    Newcomer,
    Weapon,
    ChooseWeapon,
    Tool,
    ChooseTool,
    Pet,
    Hire,
    ChooseFighter,
    BuyWeapon,
}

/// <summary>
/// One thing to do at one place: walk to the entity <see cref="id"/> (or to <see cref="x"/> when
/// the id is 0), then hold <see cref="press"/> on it. A moving target's x is read again while walking.
/// </summary>
public readonly struct Errand
{
    public readonly ErrandKind kind;
    public readonly uint id;
    public readonly float x;
    /// <summary>+1 up, −1 down, 0 no press (stand only).</summary>
    public readonly int press;

    public Errand(ErrandKind kind, uint id, float x, int press)
    {
        this.kind = kind;
        this.id = id;
        this.x = x;
        this.press = press;
    }

    public static Errand StandAt(float x) => new(ErrandKind.Stand, 0, x, 0);

    public override string ToString() => id == 0 ? $"{kind} at {x:0}" : $"{kind} #{id} at {x:0}{(press > 0 ? " (W)" : press < 0 ? " (S)" : "")}";
}
