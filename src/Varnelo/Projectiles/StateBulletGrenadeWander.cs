namespace Varnelo;

/// <summary>An enemy's throw along its arc; it goes off on landing or when its time is up.</summary>
public class StateBulletGrenadeWander : StateBulletWander
{
    public StateBulletGrenadeWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.checkSize = CheckSize.Size16;
        p.curTime = 0;
    }

    /// <summary>When the throw is over: landed, run out, or (the guardian's shell) struck something.</summary>
    protected virtual bool Ends(in PackPixelData p) => p.pos.c0.Y < 0 || p.curTime > p.showTime;

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            if (!Ends(p)) continue;
            GridListContainer.Instance.RemoveFromGrid(p.entityType, handle);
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
