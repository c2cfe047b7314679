/*
 * Keeps the chest idle with its icons placed until it is pressed or its time is up. The press
 * reaches Reason through stateID, which entry sets to Free and which must become Act from outside
 * this class. Either exit runs DoBeforeLeaving, which tells the entity that the chest is going.
 */
namespace Varnelo;

/// <summary>The reward chest waiting, its offered reward shown above it; a long press sends it to Act.</summary>
public class StateGoddessChestFree : StateCharacterFree
{
    public StateGoddessChestFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        // Set after the base call, which writes its own animIndex and showTime.
        p.animIndex = 3;
        p.showTime = _random.NextInt(DefineValue.GoddessFreeTime, 2 * DefineValue.GoddessFreeTime);
        var chest = entity as EntityGoddessChest;
        chest?.PlaceIcons(handle);
        chest?.SetSpriteRenderer();
    }

    public override void DoBeforeLeaving(PackFSMData lists, IntPtr handle, int index)
    {
        base.DoBeforeLeaving(lists, handle, index);
        (entity as EntityGoddessChest)?.Leaving();
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // The timer is tested first, so a chest whose time has run out wanders even if stateID
            // is already Act.
            if (p.curTime > p.showTime) fsm.PerformTransition(this, Transition.Wander, lists, i);
            else if (p.stateID == StateID.Act) fsm.PerformTransition(this, Transition.Act, lists, i);
            else continue;
            i--;
        }
    }
}
