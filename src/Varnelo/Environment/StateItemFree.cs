/*
 * A carried record is placed anew from its carrier each step in DoAct, while Reason reads the
 * record's own stateID as a request and turns it into a transition. Until that transition runs,
 * the record is still in this state's list, whatever its stateID says.
 */
namespace Varnelo;

/// <summary>
/// Produce lying or carried: it follows its carrier; a carrier sends it on by writing Act (kept)
/// or Wander (vanishes after a while) into its state.
/// </summary>
public class StateItemFree : StateBuildingDefaultFree
{
    public StateItemFree(FSMSystem fsm) : base(fsm)
    {
        eventData.depth = DefineValue.DepthWeapon;
    }

    public override void DoBFEntering(IntPtr handle) => Records.Of(handle).curTime = 0;

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            var requested = Records.Of(list[i]).stateID;
            if (requested == StateID.Act) fsm.PerformTransition(this, Transition.Act, lists, i);
            else if (requested == StateID.Wander) fsm.PerformTransition(this, Transition.Wander, lists, i);
            else continue;
            // The record has left the list and the next one has moved into its index, so step back
            // or that one is skipped.
            i--;
        }
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            var carrierHandle = p.parentID == 0 ? IntPtr.Zero : store.GetIntPtrByKey(p.parentID);
            if (carrierHandle != IntPtr.Zero)
            {
                ref var carrier = ref Records.Of(carrierHandle);
                // Copy first: GetPosByMoveMethod adds its offset to c0, which would otherwise pile
                // up step after step.
                p.pos.c0.X = carrier.pos.c0.X;
                p.pos.c0.Y = carrier.pos.c0.Y;
                GetPosByMoveMethod(handle);
            }
            p.curTime++;
        }
    }
}
