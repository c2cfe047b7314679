/*
 * Walks guardians to their target through Guard.Walk and ends the walk in Reason, on sight of
 * something or on arrival. Entry, with its choice of facing, is inherited from the base walk.
 */
namespace Varnelo;

/// <summary>A guardian backing off to keep its distance; it fights again as soon as something is in view.</summary>
public class StateAstarteOnAttackMoveToTarget : StateCharacterMoveToTarget
{
    public StateAstarteOnAttackMoveToTarget(FSMSystem fsm) : base(fsm)
    {
        speed = DefineValue.AstarteSpeed;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            Transition next;
            // Sight comes before arrival, so a guardian that has both arrived and seen something
            // fights and keeps its facing.
            if (Guard.Sees(this, handle)) next = Transition.Act;
            else if (Guard.Arrived(p))
            {
                p.dir.X = -1;
                next = Transition.Free;
            }
            else continue;
            fsm.PerformTransition(this, next, lists, i);
            i--;
        }
    }

    /// <summary>
    /// Replaces the inherited step, so UsePortal is not called from here.
    /// </summary>
    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) Guard.Walk(ref Records.Of(list[i]), speed);
    }
}
