namespace Varnelo;

/// <summary>Shotgun pellets: the movement kernel spreads them; they hit in a wide box.</summary>
public class StateBulletShotGunWander : StateBulletWander
{
    public StateBulletShotGunWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.collisionCheck = Math.Abs(p.collisionCheck);
        p.checkSize = CheckSize.Size1024;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        Tick(lists);
    }
}
