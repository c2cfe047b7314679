/*
 * Places each sword on a circle around a centre copied from its rampart on entry, with the
 * record's step counter as the angle in degrees. The dusk and daybreak handlers touch no record:
 * they set two fields, which the next Act applies to every sword in the state. Dispose ends the
 * subscriptions made in the constructor.
 */
namespace Varnelo;

/// <summary>
/// The rampart's two guardian swords circling 75 above it at radius 150 in mirror image; they
/// switch to fighting at dusk and to fluttering at daybreak.
/// </summary>
public class StateBulletFlyingSwordFree : FSMState
{
    public int moveMethod;
    public bool resetRenderTime;

    public StateBulletFlyingSwordFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
        EventManager.AddListener<Dusk>(OnDusk);
        EventManager.AddListener<Daybreak>(OnDaybreak);
    }

    private void OnDusk(Dusk e)
    {
        moveMethod = MoveMethod.WeaponMelee;
        resetRenderTime = true;
    }

    private void OnDaybreak(Daybreak e)
    {
        moveMethod = MoveMethod.EnvironmentButterfly;
        resetRenderTime = true;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.checkSize = CheckSize.Size512;
        var rampart = PixelContainer.Instance.GetIntPtrByKey(p.parentID);
        // The centre is read here only; if the rampart is not found, c2 keeps the value it had.
        if (rampart != IntPtr.Zero) p.pos.c2 = Records.Of(rampart).pos.c0;
        p.curTime = 0;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            int e = p.curTime % 360;
            p.curTime++;
            p.renderTime++;
            float s = p.dir.X;
            // With dir.X at 1 or -1 the sign cancels in Y but not in X: at e = 0 the swords stand
            // 150 right and left, both 75 up; at e = 90 both are at the centre's x, 225 up.
            float theta = s * e * MathF.PI / 180f;
            p.pos.c0.X = p.pos.c2.X + 150 * s * MathF.Cos(theta);
            p.pos.c0.Y = p.pos.c2.Y + 75 + 150 * s * MathF.Sin(theta);
            p.pos.c0.Z = e;
            p.moveMethod = moveMethod;
            if (resetRenderTime) p.renderTime = 0;
        }
        // Cleared after the loop, so one event restarts the render clock of all listed swords
        // once.
        resetRenderTime = false;
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<Dusk>(OnDusk);
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
    }
}
