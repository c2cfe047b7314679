/*
 * Ends a guardian's stroll when its time runs out or dusk falls. Both cases lead to Free, because
 * that state hands out the night posts. The flag is set by event listeners and applies to all
 * strolling guardians at once.
 */
namespace Varnelo;

/// <summary>A guardian's stroll by day, cut short at dusk.</summary>
public class StateAstarteDaybreakWander : StateCharacterWander
{
    public bool onDusk;

    public StateAstarteDaybreakWander(FSMSystem fsm) : base(fsm)
    {
        EventManager.AddListener<Dusk>(OnDusk);
        EventManager.AddListener<Daybreak>(OnDaybreak);
    }

    private void OnDusk(Dusk e) => onDusk = true;

    private void OnDaybreak(Daybreak e) => onDusk = false;

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // At dusk the timer is ignored, so the stroll ends on the next pass.
            if (p.curTime <= p.showTime && !onDusk) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<Dusk>(OnDusk);
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
    }
}
