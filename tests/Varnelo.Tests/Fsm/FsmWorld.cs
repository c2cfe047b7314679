using System.Runtime.InteropServices;
using Varnelo.Engine.App;

namespace Varnelo.Tests.Fsm;

/// <summary>A fresh game world per test, with loose records (made by hand, outside the store) freed at the end.</summary>
public sealed unsafe class FsmWorld : TestWorld
{
    private readonly List<IntPtr> _loose = new();

    public FsmWorld() : base("fsm") { }

    public PixelContainer Store => PixelContainer.Instance;

    /// <summary>A zeroed record outside the store, alive (entityState 1) and sprite-drawn unless changed.</summary>
    public PackPixelData* Loose(uint id = 0)
    {
        var p = (PackPixelData*)NativeMemory.AllocZeroed((nuint)sizeof(PackPixelData));
        p->ID = id;
        p->entityState = EntityState.Active;
        p->isPixelMap = 1;
        _loose.Add((IntPtr)p);
        Records.Adopt((IntPtr)p);
        return p;
    }

    /// <summary>Spawns through the store from a pooled request filled by <paramref name="fill"/>.</summary>
    public PackPixelData* Spawn(int type, int pixelType, Action<PackEntityData> fill = null)
    {
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = type;
        r.pixelType = pixelType;
        r.isPixelMap = 1;
        r.entityType = EntityType.CharacterBuilding;
        fill?.Invoke(r);
        return (PackPixelData*)Store.AddRoleDic(r);
    }

    protected override void AfterReset()
    {
        foreach (var p in _loose)
        {
            var r = (PackPixelData*)p;
            r->bezierPoints.Dispose();
            r->map.Dispose();
            r->gridPtrs.Dispose();
            r->PosKeyValueDatas.Dispose();
            r->parentPos.Dispose();
            NativeMemory.Free(r);
        }
    }
}

/// <summary>A bare state with a settable ID, to drive the machine without any behaviour's rules.</summary>
public sealed class ProbeState : FSMState
{
    public ProbeState(FSMSystem fsm, StateID id) : base(fsm) { stateID = id; }
}
