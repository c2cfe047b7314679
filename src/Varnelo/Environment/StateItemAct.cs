/*
 * Entering restarts a record's counter and draws its showTime; each step runs the base pass and
 * advances the counter, without comparing the two.
 */
namespace Varnelo;

/// <summary>Produce set down for good.</summary>
public class StateItemAct : FSMState
{
    public StateItemAct(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Act;
        eventData.depth = DefineValue.DepthWeapon;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        // StateItemWander inherits this limit and tests it; the random part spreads out the
        // expiry.
        p.showTime = DefineValue.ItemShowTime + _random.NextInt(0, DefineValue.ItemShowTime);
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) Records.Of(list[i]).curTime++;
    }
}
