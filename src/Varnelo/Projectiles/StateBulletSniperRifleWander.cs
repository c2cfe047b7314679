using System.Numerics;

namespace Varnelo;

/// <summary>A sniper shot: a straight line of 1000 units over its lifetime.</summary>
public unsafe class StateBulletSniperRifleWander : StateBulletWander
{
    /// <summary>How far the shot flies over its lifetime, and the height it ends at.</summary>
    protected virtual float Range => 1000;
    protected virtual float EndHeight => 0;

    public StateBulletSniperRifleWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        p->curTime = 0;
        p->collisionCheck = Math.Abs(p->collisionCheck);
        p->checkSize = CheckSize.Size32;
        p->pos.c2 = p->pos.c0;
        p->pos.c1 = new Vector3(p->pos.c0.X + p->dir.X * Range, EndHeight, p->pos.c0.Z);
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            float t = p->showTime == 0 ? 1 : (float)p->curTime / p->showTime;
            p->pos.c0 = p->pos.c2 + (p->pos.c1 - p->pos.c2) * t;
            p->curTime++;
        }
    }
}
