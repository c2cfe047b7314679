using System.Numerics;

namespace Varnelo;

/// <summary>A sniper shot: a straight line of 1000 units over its lifetime.</summary>
public class StateBulletSniperRifleWander : StateBulletWander
{
    /// <summary>How far the shot flies over its lifetime, and the height it ends at.</summary>
    protected virtual float Range => 1000;
    protected virtual float EndHeight => 0;

    public StateBulletSniperRifleWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.collisionCheck = Math.Abs(p.collisionCheck);
        p.checkSize = CheckSize.Size32;
        p.pos.c2 = p.pos.c0;
        p.pos.c1 = new Vector3(p.pos.c0.X + p.dir.X * Range, EndHeight, p.pos.c0.Z);
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            float t = p.showTime == 0 ? 1 : (float)p.curTime / p.showTime;
            p.pos.c0 = p.pos.c2 + (p.pos.c1 - p.pos.c2) * t;
            p.curTime++;
        }
    }
}
