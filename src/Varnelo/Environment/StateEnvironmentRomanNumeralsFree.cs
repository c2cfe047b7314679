/*
 * Entering copies a sign's starting position into c1, and each step sets its X to the camera's X
 * plus that stored X, so only X follows the camera.
 */
namespace Varnelo;

/// <summary>A numeral sign: it follows the camera at its offset and crumbles after 100 steps.</summary>
public class StateEnvironmentRomanNumeralsFree : FSMState
{
    public const int ShowSteps = 100;

    public StateEnvironmentRomanNumeralsFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthUI;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        // Act overwrites c0.X each step, so the offset has to be kept apart in c1.
        p.pos.c1 = p.pos.c0;
        p.showTime = ShowSteps;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        float camX = lists.camPos.X;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            p.pos.c0.X = camX + p.pos.c1.X;
            p.curTime++;
            p.renderTime++;
            // Strict test: counting from 0, the sign survives step 100 and goes at 101.
            if (p.showTime < p.curTime) RemoveSelf(handle, ref list, ref i, true);
        }
    }
}
