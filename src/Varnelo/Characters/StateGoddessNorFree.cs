/*
 * Each pass of Reason sends a resting record off to stroll once its pause has run out, or else
 * counts a realm step and, past the limit, turns it into the chest type.
 */
namespace Varnelo;

/// <summary>The wandering goddess at rest; after 15000 steps about the realm she becomes the reward chest again.</summary>
public class StateGoddessNorFree : StateCharacterFree
{
    public const int WanderLife = 15000;

    public StateGoddessNorFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.showTime = _random.NextInt(DefineValue.GoddessFreeTime, 2 * DefineValue.GoddessFreeTime);
        p.animIndex = 3;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            // The pause is tested first, so the step that starts a stroll adds nothing to
            // renderTime here.
            if (p.curTime > p.showTime)
            {
                fsm.PerformTransition(this, Transition.Wander, lists, i);
                i--;
            }
            else if (p.renderTime++ > WanderLife)
            {
                // ChangeType takes i by reference, so no i-- follows as it does after
                // PerformTransition.
                ChangeType(ref list, ref i, handle, PixelType.GoddessChest);
            }
        }
    }
}
