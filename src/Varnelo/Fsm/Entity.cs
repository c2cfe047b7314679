using System.Numerics;

namespace Varnelo;

/// <summary>Placeholder until the behaviour base lands.</summary>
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
