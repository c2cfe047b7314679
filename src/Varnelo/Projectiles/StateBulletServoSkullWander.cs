using System.Numerics;

namespace Varnelo;

/// <summary>A servo-skull bolt: straight ahead and down to the ground, <see cref="Range"/> units over its lifetime.</summary>
public unsafe class StateBulletServoSkullWander : StateBulletWander
{
    public const float Range = 400;

    public StateBulletServoSkullWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        var p = (PackPixelData*)handle;
        p->checkSize = CheckSize.Size32;
        // Fired from a hover: it comes down to a zombie's middle at the end of its range.
        p->pos.c1 = new Vector3(p->pos.c0.X + p->dir.X * Range, 16, p->pos.c0.Z);
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            float t = p->showTime == 0 ? 1 : MathF.Min(1, (float)p->curTime / p->showTime);
            p->pos.c0 = p->pos.c2 + (p->pos.c1 - p->pos.c2) * t;
            p->curTime++;
        }
    }
}
