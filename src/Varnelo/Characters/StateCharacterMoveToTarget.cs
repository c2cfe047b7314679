namespace Varnelo;

/// <summary>
/// Walking to the target x (pos column c1), taking a portal pair when it shortens the walk. Each
/// type supplies its own arrival test.
/// </summary>
public class StateCharacterMoveToTarget : FSMState
{
    public float speed = DefineValue.CharacterSpeed;

    public StateCharacterMoveToTarget(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.MoveToTarget;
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
        p.dir.X = p.pos.c1.X > p.pos.c0.X ? 1 : -1;
        p.animIndex = 1;
        p.stateID = StateID.MoveToTarget;
        CheckDir(handle);
    }

    /// <summary>Faces the nearest portal entrance when entrance + exit is shorter than the direct walk.</summary>
    public virtual void CheckDir(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        AskPortals(handle);
        float e = p.pos.c2.X, o = p.pos.c3.X, x = p.pos.c0.X, target = p.pos.c1.X;
        if (MathF.Abs(e - o) < 5) return;
        if (MathF.Abs(x - e) + MathF.Abs(target - o) < MathF.Abs(x - target))
            p.dir.X = e > x ? 1 : -1;
    }

    /// <summary>Has the portal pair write the entrance nearest the walker (pos c2) and the exit nearest its target (c3).</summary>
    protected static void AskPortals(IntPtr handle)
    {
        var ask = ObjectPool.Instance.PopObjectByType<GetPortalData>();
        ask.roleIntPtr = handle;
        EventManager.Broadcast(ask);
    }

    /// <summary>Steps through the portal pair when standing at the entrance and it still pays.</summary>
    public virtual void UsePortal(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        float e = p.pos.c2.X, o = p.pos.c3.X, x = p.pos.c0.X, target = p.pos.c1.X;
        if (MathF.Abs(e - o) < 5) return;
        float d = MathF.Abs(x - e);
        if (d <= 5 && d + MathF.Abs(target - o) < MathF.Abs(x - target))
        {
            p.pos.c0.X = o;
            p.dir.X = target > o ? 1 : -1;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoAct(lists);
    }

    public virtual void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            p.pos.c0.X += p.dir.X * speed;
            p.curTime++;
            UsePortal(handle);
        }
    }
}
