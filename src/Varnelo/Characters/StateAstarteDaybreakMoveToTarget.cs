/*
 * Walks guardians to their target and settles what happens there. Reason looks for enemies before
 * it tests arrival, so a fight takes precedence over both errands. On arrival a guardian either
 * changes into its night form or collects its weapon and returns to Free. DoAct does the walking,
 * through Guard rather than the inherited walk.
 */
namespace Varnelo;

/// <summary>
/// A guardian on the way to a weapon or, at dusk, to its post; an enemy in view turns it into its
/// fighting form at once.
/// </summary>
public class StateAstarteDaybreakMoveToTarget : StateCharacterMoveToTarget
{
    public bool onDusk;

    public StateAstarteDaybreakMoveToTarget(FSMSystem fsm) : base(fsm)
    {
        speed = DefineValue.AstarteSpeed;
        EventManager.AddListener<Dusk>(OnDusk);
        EventManager.AddListener<Daybreak>(OnDaybreak);
    }

    private void OnDusk(Dusk e) => onDusk = true;

    private void OnDaybreak(Daybreak e) => onDusk = false;

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            if (Guard.Sees(this, handle))
            {
                // Retype adjusts the index itself through the ref, so there is no i-- here.
                Guard.Retype(ref list, ref i, handle, p.toType);
                continue;
            }
            if (!Guard.Arrived(p)) continue;
            if (onDusk)
            {
                p.dir.X = -1;
                // Saved before the change of form, so that the night form knows which post to walk
                // back to.
                p.shotTime = Guard.KeepPost(p.pos.c1.X);
                Guard.Retype(ref list, ref i, handle, PixelType.AstarteOnDusk);
                continue;
            }
            IntPtr weapon = store.GetIntPtrByKey(p.focusID);
            // An ID of 0 or a zero handle means there is no weapon to collect; the order is
            // finished below all the same.
            if (weapon != IntPtr.Zero && p.focusID != 0)
            {
                Records.Of(weapon).parentID = p.ID;
                GetWeaponPoint(weapon, handle);
            }
            QuestManager.Instance.FinishQuestLookUp(p.ID);
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        // Walk stops within 5 units, the same limit Arrived uses, so a guardian that has stopped
        // also counts as arrived.
        for (int i = 0; i < list.Length; i++) Guard.Walk(ref Records.Of(list[i]), speed);
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<Dusk>(OnDusk);
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
    }
}
