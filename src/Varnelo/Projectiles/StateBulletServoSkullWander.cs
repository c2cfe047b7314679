namespace Varnelo;

/// <summary>
/// A servo-skull bolt: the sniper's straight flight, shorter, and from the skull's hover down to a
/// zombie's middle at the end of its range.
/// </summary>
public class StateBulletServoSkullWander : StateBulletSniperRifleWander
{
    public StateBulletServoSkullWander(FSMSystem fsm) : base(fsm)
    {
    }

    protected override float Range => 400;
    protected override float EndHeight => 16;
}
