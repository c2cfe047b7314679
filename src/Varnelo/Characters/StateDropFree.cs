/*
 * Releases a guardian from a landed pot and then removes the pot. Act counts the steps and spawns,
 * Reason removes, and both go by curTime, so the two thresholds belong together.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>A landed drop pot: a samurai guardian climbs out after 50 steps and the pot crumbles.</summary>
public class StateDropFree : FSMState
{
    public StateDropFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        // A fall can end below y = 0, and the guardian is spawned at this position.
        p.pos.c0.Y = 0;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            if (Records.Of(handle).curTime >= 50) RemoveSelf(handle, ref list, ref i, true);
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // Lets one step per pot through, the one taking curTime from 49 to 50; from 50 on
            // Reason removes the pot.
            if (p.curTime++ != 49) continue;
            Guard.Spawn(PixelType.Samurai, PixelType.Samurai, new Vector2(-1, 1), p.pos.c0);
        }
    }
}
