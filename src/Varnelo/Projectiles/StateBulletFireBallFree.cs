namespace Varnelo;

/// <summary>A fireball (or magic arrow) going off where it landed.</summary>
public class StateBulletFireBallFree : StateBulletExplosion
{
    public StateBulletFireBallFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.showTime = 50;
    }
}
