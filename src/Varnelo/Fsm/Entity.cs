using System.Numerics;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// A behaviour: the one object that runs the state machine of one behaviour type over every record
/// of that type. Subclass constructors call <see cref="MakeFSM"/> and subscribe to what they need.
/// </summary>
public class Entity : IDisposable
{
    public PackFSMData packFsmData;
    public FSMSystem fsm;
    /// <summary>Default drawing depth for the behaviour's own spawns.</summary>
    public int depth;
    protected XorShift _random;

    public Entity()
    {
        _random = XorShift.FromClock();
        packFsmData = new PackFSMData();
        fsm = new FSMSystem();
        EventManager.AddListener<DieAllEntities>(DieAllEntities);
    }

    public virtual void DieAllEntities(DieAllEntities e) { }

    /// <summary>Puts a record into the state <paramref name="stateID"/>, or the first state when there is none such.</summary>
    public virtual IntPtr RegisterIntPtr(IntPtr handle, StateID stateID)
    {
        var state = fsm.GetState(stateID);
        if (state != null) state.DoBeforeEntering(packFsmData, handle);
        else fsm.DoBeforeEntering(packFsmData, handle);
        return handle;
    }

    /// <summary>Restores a behaviour's own extra state for a record loaded from the save.</summary>
    public virtual void LoadDataExtra(IntPtr handle) { }

    /// <summary>
    /// A loaded record rejoins the list of its saved state without that state's entering step.
    /// A saved state number that names no list at all puts it into the first state instead.
    /// </summary>
    public virtual void LoadData(IntPtr handle)
    {
        if (handle == IntPtr.Zero) return;
        LoadDataExtra(handle);
        ref var p = ref Records.Of(handle);
        if (!PackFSMData.IsValid(p.stateID))
        {
            Log.Warning("LoadData: record " + p.ID + " has unknown state " + (int)p.stateID + "; it starts in " + GetType().Name + "'s first state");
            p.stateID = fsm.FirstState?.ID ?? StateID.DefaultState;
        }
        if (packFsmData.Contains(p.stateID, handle)) return;
        packFsmData.List(p.stateID).Add(handle);
        fsm.GetState(p.stateID)?.LoadData(handle);
    }

    /// <summary>Takes the handle out of the list its <c>stateID</c> names; false when it is not there.</summary>
    public virtual bool RemoveIntPtr(IntPtr handle)
    {
        if (handle == IntPtr.Zero) return false;
        var id = Records.Of(handle).stateID;
        int index = packFsmData.IndexOf(id, handle);
        if (index < 0) return false;
        packFsmData.List(id).RemoveAt(index);
        return true;
    }

    public bool CheckStateContains(StateID stateID, IntPtr handle) => packFsmData.Contains(stateID, handle);

    public virtual void MakeFSM() { }

    public virtual void Update(Vector3 camPos)
    {
        packFsmData.camPos = camPos;
        fsm.UpdateData(packFsmData);
    }

    public virtual void Dispose()
    {
        fsm.Dispose();
        packFsmData.Dispose();
        EventManager.RemoveListener<DieAllEntities>(DieAllEntities);
    }
}
