/*
 * Marches soldiers to the posts in c1 while the flag shared by the list is set, and hands each to
 * Act on arrival. Morning clears the flag, and Reason then empties the list back to Free.
 */
namespace Varnelo;

/// <summary>A soldier marching to its post; turned back in the morning.</summary>
public class StateSoliderMoveToTarget : StateCharacterMoveToTarget
{
    /// <summary>
    /// False until the first Dusk. It falls at Morning, whereas StateSoldierFree stops sending
    /// soldiers out at Daybreak, so those already marching keep on between the two.
    /// </summary>
    public bool onDusk;

    public StateSoliderMoveToTarget(FSMSystem fsm) : base(fsm)
    {
        EventManager.AddListener<Morning>(OnMorning);
        EventManager.AddListener<Dusk>(OnDusk);
    }

    private void OnMorning(Morning e) => onDusk = false;

    private void OnDusk(Dusk e) => onDusk = true;

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            if (onDusk) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.curTime++;
            // Arrival is tested before stepping, so a soldier already at its post changes state
            // without moving.
            if (!Guard.Arrived(p))
            {
                Guard.Step(ref p, speed);
                continue;
            }
            p.dir.X = -1;
            fsm.PerformTransition(this, Transition.Act, lists, i);
            i--;
        }
    }

    public override void Dispose()
    {
        // The removals must mirror the constructor's listeners, or the events would go on calling
        // this state.
        EventManager.RemoveListener<Morning>(OnMorning);
        EventManager.RemoveListener<Dusk>(OnDusk);
    }
}
