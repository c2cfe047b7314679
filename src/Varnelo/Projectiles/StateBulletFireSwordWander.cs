namespace Varnelo;

/// <summary>A fire-sword wave rolling along the ground.</summary>
public unsafe class StateBulletFireSwordWander : StateBulletWander
{
    public StateBulletFireSwordWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            p->pos.c0.Z = 0;
            p->pos.c0.X += p->dir.X * 5;
            p->curTime++;
        }
    }
}
