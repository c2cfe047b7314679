namespace Varnelo;

/// <summary>A throw going off: a wide blast box for about 51 steps.</summary>
public class StateBulletGrenadeFree : StateBulletExplosion
{
    public StateBulletGrenadeFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.moveMethod = MoveMethod.Grenade;
        p.collisionCheck = Math.Abs(p.collisionCheck);
        p.checkSize = CheckSize.Size256;
        p.curTime = 0;
    }
}
