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
    Reward,
    BuyWeapon,
    ChooseReward,
}

/// <summary>
/// One thing to do at one place: walk to the entity <see cref="id"/> (or to <see cref="x"/> when
/// the id is 0), then hold <see cref="press"/> on it. A moving target's x is read again while walking.
/// </summary>
public readonly struct Errand
{
    public readonly ErrandKind kind;
    public readonly uint id;
    /// <summary>The target's behaviour type (0 for a place).</summary>
    public readonly int type;
    public readonly float x;
    /// <summary>+1 up, −1 down, 0 no press (stand only).</summary>
    public readonly int press;

    public Errand(ErrandKind kind, in RealmView.Seen target, int press)
        : this(kind, target.id, target.type, target.x, press)
    {
    }

    private Errand(ErrandKind kind, uint id, int type, float x, int press)
    {
        this.kind = kind;
        this.id = id;
        this.type = type;
        this.x = x;
        this.press = press;
    }

    public static Errand StandAt(float x) => new(ErrandKind.Stand, 0, 0, x, 0);

    /// <summary>What a spectator of the demo reads at the top of the screen.</summary>
    public string Caption => kind switch
    {
        ErrandKind.Stand => x == AutoplayPlanner.NightPost ? "guarding the rampart" : "waiting by the flag",
        ErrandKind.Upgrade => "raising the " + Name(type),
        ErrandKind.Newcomer => "taking in a newcomer at the tavern",
        ErrandKind.Weapon => "ordering a weapon at the gun shop",
        ErrandKind.Tool => "making a tool at the workbench",
        ErrandKind.ChooseTool => "choosing the next tool",
        ErrandKind.Pet => "taking in a pet",
        ErrandKind.Hire => "hiring a fighter",
        ErrandKind.ChooseFighter => "looking at another fighter",
        ErrandKind.Reward => "asking the goddess for a reward",
        ErrandKind.ChooseWeapon => "looking at the statue's weapons",
        ErrandKind.BuyWeapon => "buying a weapon level at the statue",
        ErrandKind.ChooseReward => "choosing the goddess's reward",
        _ => kind.ToString(),
    };

    private static string Name(int type) => type switch
    {
        PixelType.PlayerHouse => "imperial flag",
        PixelType.BuildingTavern => "tavern",
        PixelType.BuildingRampart => "rampart",
        PixelType.BuiildingWindmillTower => "windmill",
        PixelType.BuildingCatHouse => "cat house",
        PixelType.EnvironmentFieldGrid => "field",
        PixelType.EnvironmentCropAppleTree1 => "apple tree",
        _ => PixelType.NameOf(type) ?? "building",
    };

    public override string ToString() => id == 0 ? $"{kind} at {x:0}" : $"{kind} #{id} at {x:0}{(press > 0 ? " (W)" : press < 0 ? " (S)" : "")}";
}
