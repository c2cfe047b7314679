/*
 * Keeps the hunter's state in step with the bow's: entering rest writes Free straight into the
 * hunter's stateID, the counterpart of the Act that StateToolHunterBowAttack writes on entry.
 * Reason hands the bow to the attack once SearchAhead succeeds. Carrying and easing are inherited
 * from StateWeaponFree.
 */
namespace Varnelo;

/// <summary>The hunting bow at rest in its hunter's hand, watching the scenery for game.</summary>
public class StateToolHunterBowFree : StateWeaponFree
{
    public StateToolHunterBowFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.collisionCheck = EntityType.Environment;
        var hunter = PixelContainer.Instance.GetIntPtrByKey(p.parentID);
        if (hunter != IntPtr.Zero) Records.Of(hunter).stateID = StateID.Free;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            var m = store.GetMovementDataByType(p.pixelType);
            if (m == null) continue;
            if (!SearchAhead(handle, m)) continue;
            fsm.PerformTransition(this, Transition.Act, lists, i);
            // After the transition another entry may stand at index i, so the index steps back to
            // look at it too.
            i--;
        }
    }
}
