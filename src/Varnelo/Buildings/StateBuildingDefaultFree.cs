namespace Varnelo;

/// <summary>
/// The free state every building sits in: the shared per-record pass, then <see cref="DoAct"/>;
/// a record born into it gets <see cref="DoBFEntering"/> after the common entry.
/// </summary>
public class StateBuildingDefaultFree : FSMState
{
    public StateBuildingDefaultFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthBuilding;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        DoBFEntering(handle);
    }

    /// <summary>Per-record set-up at birth (not when loaded from a save).</summary>
    public virtual void DoBFEntering(IntPtr handle) { }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoAct(lists);
    }

    /// <summary>Per-step work after the shared pass; by default each record's clock ticks.</summary>
    public virtual void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
            Records.Of(list[i]).curTime++;
    }

    /// <summary>Takes a pooled spawn request; callers fill it, spawn and give it back with <see cref="Spawn"/>.</summary>
    protected static PackEntityData Request() => ObjectPool.Instance.PopObjectByType<PackEntityData>();

    /// <summary>Spawns from a pooled request and returns the request to the pool; the new record's handle, or zero.</summary>
    protected static IntPtr Spawn(PackEntityData request)
    {
        var handle = PixelContainer.Instance.AddRoleDic(request);
        ObjectPool.Instance.PushObjectByType(request);
        return handle;
    }

    /// <summary>Announces a level-bearing building (gun shop, workbench, enemy city) to the attack states.</summary>
    public static void BroadcastLevel(IntPtr handle)
    {
        var e = ObjectPool.Instance.PopObjectByType<BrocastLevelData>();
        e.intPtr = handle;
        EventManager.Broadcast(e);
    }
}
