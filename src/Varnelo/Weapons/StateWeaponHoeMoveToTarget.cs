/*
 * Follows the holder's stateID: Free puts the tool to rest, Act sets it to work, and any other
 * state keeps it here. Until then Carry holds it at its holder's position.
 */
namespace Varnelo;

/// <summary>A tool carried to the work; it comes to rest on the way.</summary>
public class StateWeaponHoeMoveToTarget : FSMState
{
    public StateWeaponHoeMoveToTarget(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.MoveToTarget;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            var holder = store.GetIntPtrByKey(Records.Of(list[i]).parentID);
            if (holder == IntPtr.Zero) continue;
            var holderState = Records.Of(holder).stateID;
            if (holderState == StateID.Free) fsm.PerformTransition(this, Transition.Free, lists, i);
            else if (holderState == StateID.Act) fsm.PerformTransition(this, Transition.Act, lists, i);
            else continue;
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        // Carry eases the angle only while the holder is in the state passed here; with Free the
        // tool would not turn while its holder is on the way.
        StateWeaponFree.Carry(this, lists, StateID.MoveToTarget);
    }
}
