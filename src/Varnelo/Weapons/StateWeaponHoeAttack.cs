/*
 * Works by its holder's state instead of searching for a target: Reason sends the tool to Free or
 * MoveToTarget when the holder's stateID says so, and otherwise leaves it working. Act replaces
 * the inherited one and sets the angle from curTime alone. This state chooses the depth only on
 * entry, so a later change of order does not alter it here.
 */
namespace Varnelo;

/// <summary>
/// A hoe at work: a 25-step chopping swing. It is put away (hidden) while its maid does work that is
/// not a maid order.
/// </summary>
public class StateWeaponHoeAttack : StateWeaponAttack
{
    public const int Swing = 25;

    public StateWeaponHoeAttack(FSMSystem fsm) : base(fsm)
    {
    }

    /// <summary>
    /// False keeps the base entry from calling DoBFEntering; the entry below sets the angles and
    /// curTime itself.
    /// </summary>
    protected override bool CycleOnEntering => false;

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.pos.c1.Z = 0;
        p.pos.c2.Z = RestAngle;
        p.curTime = 0;
        var holder = Holder(p);
        // The order is looked up under the holder's ID, not the tool's; with no holder or no order
        // the tool gets DepthRole.
        var order = holder == IntPtr.Zero ? null : QuestManager.Instance.GetQuestLookUpByID(Records.Of(holder).ID);
        p.depth = order != null && order.questType != QuestType.Maid ? DefineValue.DepthHide : DefineValue.DepthRole;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            var holder = Holder(in Records.Of(list[i]));
            if (holder == IntPtr.Zero) continue;
            var holderState = Records.Of(holder).stateID;
            if (holderState == StateID.Free) fsm.PerformTransition(this, Transition.Free, lists, i);
            else if (holderState == StateID.MoveToTarget) fsm.PerformTransition(this, Transition.MoveToTarget, lists, i);
            else continue;
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        SharedPass(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // The cast avoids integer division. Step 0 gives 90, step 10 gives 54, step 24 gives
            // 3.6, and step 25 jumps back to 90.
            p.pos.c0.Z = RestAngle + (float)(p.curTime % Swing) / Swing * (0 - RestAngle);
            p.curTime++;
        }
    }
}
