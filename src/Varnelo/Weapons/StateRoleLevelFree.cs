/*
 * Copies the holder's X and Y into each badge on every pass, then lets GetPosByMoveMethod place it
 * from there. The holder is looked up again by parentID each time, so no handle is kept between
 * passes.
 */
namespace Varnelo;

/// <summary>A character's level badge: it follows its holder at its carrying point.</summary>
public class StateRoleLevelFree : FSMState
{
    public StateRoleLevelFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            var holderHandle = store.GetIntPtrByKey(p.parentID);
            // With no holder found the badge keeps its last position, yet its curTime still
            // advances.
            if (holderHandle != IntPtr.Zero)
            {
                ref var holder = ref Records.Of(holderHandle);
                p.pos.c0.X = holder.pos.c0.X;
                p.pos.c0.Y = holder.pos.c0.Y;
                GetPosByMoveMethod(handle);
            }
            p.curTime++;
        }
    }
}
