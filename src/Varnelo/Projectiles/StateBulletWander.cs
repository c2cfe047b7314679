using System.Numerics;

namespace Varnelo;

/// <summary>
/// A projectile in flight: it hits what its mask names, lives for its <c>showTime</c>, at most 50
/// steps more once its shooter is gone, and may fly along the curve its shooter laid out.
/// </summary>
public class StateBulletWander : FSMState
{
    public const int OrphanSteps = 50;

    public StateBulletWander(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Wander;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        DoBFEntering(lists, handle);
    }

    public virtual void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.pos.c2 = p.pos.c0;
        p.collisionCheck = Math.Abs(p.collisionCheck);
        p.checkSize = CheckSize.Size256;
    }

    /// <summary>The lifetime: over when <c>showTime</c> is passed.</summary>
    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            if (p.parentID != 0 && store.GetIntPtrByKey(p.parentID) == IntPtr.Zero)
            {
                p.shotTime = Math.Min(p.shotTime, p.curTime);
                p.showTime = p.shotTime + OrphanSteps;
            }
            if (p.showTime < p.curTime) RemoveSelf(handle, ref list, ref i, false);
        }
    }

    /// <summary>Flight along the shooter's curve, drawn turned along its tangent.</summary>
    public virtual void DoMove(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            float t = p.showTime == 0 ? 0 : (float)p.curTime / p.showTime;
            if (p.bezierPoints.Length > 0)
            {
                p.pos.c0 = BezierCurve.BezierNCurve(p.bezierPoints, t);
                var tangent = BezierCurve.BezierCurveTangent(p.bezierPoints, t);
                float angle = MathF.Atan2(tangent.Y, tangent.X) * 180f / MathF.PI;
                if (angle < 0) angle += 360;
                p.pos.c0.Z = p.dir.X > 0 ? angle : 180 - angle;
            }
            p.curTime++;
        }
    }

    /// <summary>A projectile below the ground bursts: its pixels scatter as a blast that hits, and it goes off (Free).</summary>
    protected void BurstOnLanding(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (p.pos.c0.Y >= -1) continue;
            p.moveMethod = MoveMethod.Grenade;
            p.isPixelMap = 3;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    /// <summary>Keeps a tracer stream on the camera's side of its shooter.</summary>
    public void BulletPosBtCam(PackFSMData lists, ref PackPixelData p)
    {
        var shooterHandle = PixelContainer.Instance.GetIntPtrByKey(p.parentID);
        if (shooterHandle == IntPtr.Zero) return;
        ref var shooter = ref Records.Of(shooterHandle);
        float d = (lists.camPos.X - shooter.pos.c0.X) * shooter.dir.X;
        if (d < 0) p.pos.c0.X = shooter.pos.c0.X;
        else if (d > 0) p.pos.c0.X = shooter.pos.c0.X + 250 * shooter.dir.X;
    }

    /// <summary>Adds 1 to every record's step counter.</summary>
    protected void Tick(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) Records.Of(list[i]).curTime++;
    }
}
