/*
 * Decides in Reason, for each guardian in the list, whether it starts fighting or turns back into
 * the type kept in fromType. Entering sets up the record, and Act runs the count in curTime, which
 * the decision does not consult.
 */
namespace Varnelo;

/// <summary>A guardian in fighting form with nothing in view: it goes back to the form it came from.</summary>
public class StateAstarteOnAttackFree : StateEntityFree
{
    public StateAstarteOnAttackFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.showTime = _random.NextInt(150, 300);
        p.animIndex = 0;
        p.stateID = StateID.Free;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            // Sight is tested first, so fromType matters here only with nothing in view. Retype
            // gets the list and i by reference, while the transition needs the i-- here.
            if (Guard.Sees(this, handle))
            {
                fsm.PerformTransition(this, Transition.Act, lists, i);
                i--;
            }
            else Guard.Retype(ref list, ref i, handle, p.fromType);
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) Records.Of(list[i]).curTime++;
    }
}
