/*
 * Keeps a landed arrow in place while its counter runs up to showTime, then removes it in Reason.
 */
namespace Varnelo;

/// <summary>A hunting arrow stuck in the ground: harmless, gone after about 100 steps.</summary>
public class StateBulletHuntBowArrowFree : FSMState
{
    public StateBulletHuntBowArrowFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        // Reason and Act each add 1 to curTime, so 200 counts last about 100 steps.
        p.showTime = 200;
        // Negative whatever the sign was before; StateBulletWander makes it positive again on
        // entry with Math.Abs.
        p.collisionCheck = -Math.Abs(p.collisionCheck);
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            // The old count is compared before it is raised, so an arrow whose count equals
            // showTime still stays.
            if (p.showTime < p.curTime++) RemoveSelf(handle, ref list, ref i, false);
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) Records.Of(list[i]).curTime++;
    }
}
