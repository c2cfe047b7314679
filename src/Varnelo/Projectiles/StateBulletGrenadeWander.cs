namespace Varnelo;

/// <summary>An enemy's throw along its arc; it goes off on landing or when its time is up.</summary>
public unsafe class StateBulletGrenadeWander : StateBulletWander
{
    public StateBulletGrenadeWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        p->checkSize = CheckSize.Size16;
        p->curTime = 0;
    }

    /// <summary>When the throw is over: landed, run out, or (the guardian's shell) struck something.</summary>
    protected virtual bool Ends(PackPixelData* p) => p->pos.c0.Y < 0 || p->curTime > p->showTime;

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            IntPtr handle = list->Ptr[i];
            var p = (PackPixelData*)handle;
            if (!Ends(p)) continue;
            var cells = GridListContainer.Instance.GetGridPtr(p->entityType);
            if (cells != null) GridListContainer.RemoveEntityFromGrid(handle, cells);
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoMove(lists);
    }
}
