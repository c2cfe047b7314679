namespace Varnelo;

/// <summary>A magic arrow going off.</summary>
public class StateBulletMagicArrowFree : StateBulletFireBallFree
{
    public StateBulletMagicArrowFree(FSMSystem fsm) : base(fsm)
    {
    }
}
