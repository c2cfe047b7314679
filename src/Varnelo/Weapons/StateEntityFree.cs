using System.Numerics;

namespace Varnelo;

/// <summary>
/// A fighter's idle: it searches the ground ahead (probe and length from its look's movement data)
/// and attacks what it finds; <see cref="DoAction"/> is its walking.
/// </summary>
public class StateEntityFree : FSMState
{
    public StateEntityFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        Records.Of(handle).curTime = 0;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            var m = store.GetMovementDataByType(p.pixelType);
            if (m == null)
            {
                RemoveSelf(handle, ref list, ref i, false);
                continue;
            }
            if (!SearchAhead(handle, m)) continue;
            fsm.PerformTransition(this, Transition.Act, lists, i);
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoAction(lists);
    }

    /// <summary>The hop toward the realm, run as one parallel batch over the list.</summary>
    public virtual void DoMoveClose(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        if (list.Length == 0) return;
        var job = new EnemyDoMoveClose { intPtrList = list };
        // A hop is five additions: a batch per processor woke every worker for a few dozen of them.
        // Batches as large as the pixel jobs' keep a night's crowd on this thread.
        Varnelo.Engine.Jobs.JobSystem.ParallelFor(ref job, list.Length, JobBatch.Size(list.Length, Varnelo.Engine.Jobs.JobSystem.ThreadCount));
    }

    /// <summary>The same hop, one record after the other.</summary>
    public virtual void DoMoveFar(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) Hop(ref Records.Of(list[i]));
    }

    public static void Hop(ref PackPixelData p)
    {
        if (p.pos.c0.Y < 0) p.dir.Y = 1;
        p.pos.c0.X += p.dir.X;
        p.pos.c0.Y += p.dir.Y;
        p.dir.Y -= 0.1f;
        p.curTime++;
    }

    public virtual void DoAction(PackFSMData lists) { }
}
