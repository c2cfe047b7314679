/*
 * Holds the chest in its granting pose for a fixed time and then changes its type. Act counts
 * curTime up from the zero set on entry, and Reason makes the change when GrantTime has passed.
 */
namespace Varnelo;

/// <summary>The chest granting its reward: after 100 steps she turns into the wandering goddess.</summary>
public class StateGoddessChestAct : FSMState
{
    public const int GrantTime = 100;

    public StateGoddessChestAct(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Act;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.animIndex = 3;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) Records.Of(list[i]).curTime++;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            // At 100 the chest still waits; the change comes at 101.
            if (p.curTime <= GrantTime) continue;
            // Both values are cleared before the type change, so the goddess does not start with
            // the chest's.
            p.renderTime = 0;
            p.level = 0;
            ChangeType(ref list, ref i, handle, PixelType.GoddessNor);
        }
    }
}
