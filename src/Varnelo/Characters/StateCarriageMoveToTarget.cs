/*
 * Drives a carriage to Stop, through a portal pair if that is shorter, and turns it into a
 * returning carriage there. Entering sets the target and lets CheckDir pick the way; DoAct moves
 * the record and calls UsePortal after each step, and Reason watches for arrival. Since dir.X is
 * the reverse of the motion, the sign in DoAct and the signs in the direction choices must be
 * changed together.
 */
namespace Varnelo;

/// <summary>
/// An arriving carriage driving to the far left (x = −500). It faces away from where it drives,
/// so its facing is reversed in the walk and at the portals.
/// </summary>
public class StateCarriageMoveToTarget : StateCharacterMoveToTarget
{
    public const float Stop = -500;

    public StateCarriageMoveToTarget(FSMSystem fsm) : base(fsm)
    {
        speed = DefineValue.CarriageRun;
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.dir.X = p.pos.c1.X > p.pos.c0.X ? -1 : 1;
        p.animIndex = 1;
        // Stop must be stored before CheckDir, which weighs the portal route against c1.X.
        p.pos.c1.X = Stop;
        p.stateID = StateID.MoveToTarget;
        CheckDir(handle);
    }

    public override void CheckDir(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        AskPortals(handle);
        float e = p.pos.c2.X, o = p.pos.c3.X, x = p.pos.c0.X, target = p.pos.c1.X;
        if (MathF.Abs(e - o) < 5) return;
        // From x = 1000 with e = 900 and o = −400 the route costs 100 + 100 against 1500, so dir.X
        // becomes 1 and the carriage moves left.
        if (MathF.Abs(x - e) + MathF.Abs(target - o) < MathF.Abs(x - target)) p.dir.X = e > x ? -1 : 1;
    }

    public override void UsePortal(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        float e = p.pos.c2.X, o = p.pos.c3.X, x = p.pos.c0.X, target = p.pos.c1.X;
        if (MathF.Abs(e - o) < 5) return;
        float d = MathF.Abs(x - e);
        if (d <= 5 && d + MathF.Abs(target - o) < MathF.Abs(x - target))
        {
            p.pos.c0.X = o;
            p.dir.X = target > o ? -1 : 1;
        }
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            p.pos.c0.X -= p.dir.X * speed;
            p.curTime++;
            UsePortal(handle);
        }
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            // A step of 10 or more could jump over this window, which is open from −505 to −495.
            if (MathF.Abs(p.pos.c1.X - p.pos.c0.X) >= 5) continue;
            var change = new ChangePixelType(StateID.DefaultState, PixelType.CarriageBack, p.entityType);
            ChangeType(ref list, ref i, handle, PixelType.CarriageBack, true, change);
        }
    }
}
