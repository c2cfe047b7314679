using System.Numerics;

namespace Varnelo;

// Stand-ins so the store builds before the behaviour framework lands. Delete this file when
// Fsm/Entity.cs, Store/BehaviourRegistry.cs and Store/AssetPaths.cs arrive (same names, same signatures).

/// <summary>Stand-in behaviour base: holds nothing.</summary>
public unsafe class Entity : IDisposable
{
    public virtual void DieAllEntities(DieAllEntities e) { }
    public virtual IntPtr RegisterIntPtr(IntPtr handle, StateID stateID) => handle;
    public virtual void LoadDataExtra(IntPtr handle) { }
    public virtual void LoadData(IntPtr handle) { }
    public virtual bool RemoveIntPtr(IntPtr handle) => false;
    public virtual void MakeFSM() { }
    public virtual void Update(Vector3 camPos) { }
    public virtual void Dispose() { }
}

/// <summary>Stand-in registry: registers no behaviour.</summary>
public static class BehaviourRegistry
{
    public const int Count = 85;
    public static void Fill(Action<int, Entity> register) { }
}

/// <summary>Stand-in path table: no paths.</summary>
public static class AssetPaths
{
    public const int Count = 92;
    public const string BuildingsAtlas = "图集/建筑图集";
    public static void Fill(Action<int, string> add) { }
}
