namespace Varnelo;

/// <summary>A blast going off.</summary>
public class StateBulletBlastFree : StateBulletExplosion
{
    public StateBulletBlastFree(FSMSystem fsm) : base(fsm)
    {
    }
}
