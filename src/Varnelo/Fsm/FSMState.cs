using System.Numerics;
using System.Runtime.CompilerServices;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// Base of every state. One state object acts on all records in its list at once; the base also
/// carries the shared per-record pass (keep alive or remove), removal, the enemy search ahead and
/// weapon placement on an owner.
/// </summary>
public class FSMState
{
    protected readonly Dictionary<Transition, StateID> map = new();
    protected StateID stateID;
    protected FSMSystem fsm;
    protected XorShift _random;
    /// <summary>The state's own spawn request, reused for its spawns and its removal/visibility events.</summary>
    public PackEntityData eventData;
    /// <summary>The spatial grid's middle row and column, and its cell half-size.</summary>
    protected Vector2 vMid;
    protected int extend;
    public Entity entity;

    public FSMState(FSMSystem fsm)
    {
        this.fsm = fsm;
        _random = XorShift.FromClock();
        eventData = new PackEntityData();
        vMid = GridListContainer.Instance.GetMin;
        extend = GridListContainer.Instance.Extend;
    }

    public StateID ID => stateID;

    public void AddTransition(Transition trans, StateID id)
    {
        if (trans == Transition.NullTransition)
        {
            Log.Error("FSMState ERROR: NullTransition is not allowed for a real transition");
            return;
        }
        if (id == StateID.DefaultState)
        {
            Log.Error("FSMState ERROR: NullStateID is not allowed for a real ID");
            return;
        }
        if (map.ContainsKey(trans))
        {
            Log.Error("FSMState ERROR: State " + stateID + " already has transition " + trans + "Impossible to assign to another state");
            return;
        }
        map.Add(trans, id);
    }

    public void DeleteTransition(Transition trans)
    {
        if (trans == Transition.NullTransition)
        {
            Log.Error("FSMState ERROR: NullTransition is not allowed");
            return;
        }
        if (map.Remove(trans)) return;
        Log.Error("FSMState ERROR: Transition " + trans + " passed to " + stateID + " was not on the state's transition list");
    }

    public StateID GetOutputState(Transition trans) => map.TryGetValue(trans, out var id) ? id : StateID.DefaultState;

    /// <summary>
    /// A record loaded from the save has joined this state's list without the entering step: whatever
    /// that step set up outside the record (a remembered handle, a listener) is set up here again.
    /// </summary>
    public virtual void LoadData(IntPtr handle) { }

    public virtual void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        if (!lists.Has(stateID) || lists.Contains(stateID, handle)) return;
        Records.Of(handle).stateID = stateID;
        lists.List(stateID).Add(handle);
    }

    /// <summary>Removes the element at <paramref name="index"/> (order kept); the handle is not consulted.</summary>
    public virtual void DoBeforeLeaving(PackFSMData lists, IntPtr handle, int index)
    {
        if (!lists.Has(stateID)) return;
        ref var list = ref lists.List(stateID);
        if (list.Length > 0) list.RemoveAt(index);
    }

    /// <summary>Gives a weapon the first free point of 3, 4, 5 on its owner; nothing when all are taken.</summary>
    public virtual void GetWeaponPoint(IntPtr weapon, IntPtr owner)
    {
        ref var w = ref Records.Of(weapon);
        ref var o = ref Records.Of(owner);
        for (int i = 0; i < 3; i++)
        {
            int bit = 1 << i;
            if ((o.weaponPoint & bit) != 0) continue;
            o.weaponPoint |= bit;
            w.isWeapon = i + 3;
            return;
        }
    }

    /// <summary>
    /// Adds the carrying offset of the weapon's point to its position (the caller has put it at the
    /// owner's position) and turns it with the owner.
    /// </summary>
    public virtual void GetPosByMoveMethod(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        if (p.isWeapon < 1) return;
        var ownerHandle = PixelContainer.Instance.GetIntPtrByKey(p.parentID);
        if (ownerHandle == IntPtr.Zero) return;
        float facing = Records.Of(ownerHandle).dir.X;
        p.dir.X = facing;
        switch (p.isWeapon)
        {
            case 1: Offset(ref p, WeaponPoint.Point1, facing); break;
            case 2: Offset(ref p, WeaponPoint.Point2, facing); break;
            case 3: Offset(ref p, WeaponPoint.Point3, facing); break;
            case 4: Offset(ref p, WeaponPoint.Point4, facing); break;
            case 5: p.pos.c0.Y += WeaponPoint.Point5.Y; break;
        }
    }

    private static void Offset(ref PackPixelData p, Vector2 point, float facing)
    {
        p.pos.c0.X += point.X * facing;
        p.pos.c0.Y += point.Y;
    }

    public virtual void Reason(PackFSMData lists) { }

    /// <summary>
    /// Where the enemy search of a record starts: <c>checkPosBegin.x</c> probe steps of <see cref="extend"/>
    /// ahead along its facing, on the ground, or, for the hired fighters (<paramref name="raised"/>),
    /// <c>checkPosBegin.y</c> steps above the record.
    /// </summary>
    public Vector3 Probe(in PackPixelData p, EntityMovementData m, bool raised = false) =>
        new(p.pos.c0.X + p.dir.X * m.checkPosBegin.x * extend, raised ? p.pos.c0.Y + m.checkPosBegin.y * extend : 0, p.pos.c0.Z);

    /// <summary>The search ahead with the record's look's probe, <c>checkLen.y</c> steps long.</summary>
    public bool SearchAhead(IntPtr handle, EntityMovementData m, bool raised = false) =>
        FindEnemy(handle, m.checkLen.y, Probe(in Records.Of(handle), m, raised));

    /// <summary>The movement data of the record's look (null for a look without any).</summary>
    protected static EntityMovementData Movement(in PackPixelData p) => PixelContainer.Instance.GetMovementDataByType(p.pixelType);

    /// <summary>Whether the record that was at <paramref name="i"/> of a list being walked has left it (a type change took it out).</summary>
    public static bool LeftList(in NativeList<IntPtr> list, int i, IntPtr handle) => i >= list.Length || list[i] != handle;

    /// <summary>
    /// Moves the record at <paramref name="i"/> of the walked <paramref name="list"/> to the behaviour of
    /// <paramref name="to"/> and steps <paramref name="i"/> back when that took it out of the list, so the
    /// walk goes on with the next record. The store refuses a change (and the record stays) when the
    /// record is in none of its behaviour's lists.
    /// </summary>
    public static void ChangeType(ref NativeList<IntPtr> list, ref int i, IntPtr handle, int to, bool changeCloth = false, ChangePixelType change = default)
    {
        PixelContainer.Instance.ChangeRoleToAnotherType(handle, to, changeCloth, change);
        if (LeftList(in list, i, handle)) i--;
    }

    /// <summary>
    /// Looks ahead along the record's facing, <paramref name="len"/> cells from <paramref name="pos"/>, in
    /// every category of its collision mask (lowest bit first). The first occupied cell's first entity
    /// becomes the record's target (pos column c1).
    /// </summary>
    public virtual bool FindEnemy(IntPtr handle, int len, Vector3 pos)
    {
        if (!FirstOccupied(handle, len, pos, out var cells, out int n)) return false;
        ref var p = ref Records.Of(handle);
        ref var target = ref Records.Of(GridListContainer.FirstIn(cells, n));
        p.pos.c1.X = target.pos.c0.X;
        p.pos.c1.Y = target.pos.c0.Y;
        return true;
    }

    /// <summary>
    /// The search with the record's look's probe, taking the nearest entity of the first occupied cell as
    /// the target (pos column c1) rather than its first, as <see cref="FindEnemy"/> does; <paramref name="gap"/>
    /// is its distance along x.
    /// </summary>
    public bool NearestAhead(IntPtr handle, EntityMovementData m, out float gap)
    {
        gap = float.MaxValue;
        ref var p = ref Records.Of(handle);
        if (!FirstOccupied(handle, m.checkLen.y, Probe(in p, m), out var cells, out int n)) return false;
        ref Grid cell = ref cells[n];
        int count = Math.Min(Volatile.Read(ref cell.curIndex), cell.ptrs.Length);
        for (int k = 0; k < count; k++)
        {
            IntPtr other = cell.ptrs[k];
            if (other == IntPtr.Zero) continue;
            ref var target = ref Records.Of(other);
            float d = MathF.Abs(target.pos.c0.X - p.pos.c0.X);
            if (d >= gap) continue;
            gap = d;
            p.pos.c1.X = target.pos.c0.X;
            p.pos.c1.Y = target.pos.c0.Y;
        }
        return gap < float.MaxValue;
    }

    /// <summary>The first cell along the search that holds an entity of the record's mask, and its category's cells.</summary>
    private bool FirstOccupied(IntPtr handle, int len, Vector3 pos, out NativeList<Grid> found, out int n)
    {
        ref var p = ref Records.Of(handle);
        int mask = Math.Abs(p.collisionCheck);
        var grids = GridListContainer.Instance;
        for (int i = 0; i < EntityType.EntityTypeLen; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            var cells = grids.GetGridList(1 << i);
            if (!cells.IsCreated) continue;
            for (int j = 0; j < len; j++)
            {
                var probe = new Vector3(pos.X + p.dir.X * extend * j, pos.Y, pos.Z);
                n = GridListContainer.CheckInGrid(probe, vMid, extend);
                if (n < 0 || GridListContainer.FirstIn(cells, n) == IntPtr.Zero) continue;
                found = cells;
                return true;
            }
        }
        found = default;
        n = -1;
        return false;
    }

    /// <summary>
    /// Takes a record out of the world: off the grid, marked dead, removal and death announced, and out
    /// of <paramref name="list"/> with <paramref name="index"/> stepped back so the caller's loop goes on.
    /// </summary>
    public virtual void RemoveSelf(IntPtr handle, ref NativeList<IntPtr> list, ref int index, bool addToFalling)
    {
        ref var p = ref Records.Of(handle);
        GridListContainer.Instance.RemoveFromGrid(p.entityType, handle);
        p.entityState = EntityState.Dead;

        eventData.entityType = DriverCategory(in p);
        EventManager.Broadcast(PixelContainer.Instance.GetRemoveEventData(eventData, handle, addToFalling));

        var die = ObjectPool.Instance.PopObjectByType<DieEventData>();
        die.intPtr = handle;
        die.remove = false;
        die.fallingCoin = 0;
        EventManager.Broadcast(die);

        int old = index;
        index--;
        if (!Unsafe.IsNullRef(ref list)) list.RemoveAt(old);
    }

    /// <summary>The default step: keep each record alive (and visible or parked) or remove it.</summary>
    public virtual void Act(PackFSMData lists) => SharedPass(lists);

    /// <summary>The default act step, for states whose own <see cref="Act"/> replaces a parent's.</summary>
    protected void SharedPass(PackFSMData lists)
    {
        if (!lists.Has(stateID)) return;
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            if (IsAlive(store, in p))
            {
                eventData.entityType = DriverCategory(in p);
                eventData.pixelType = p.pixelType;
                eventData.pos = p.pos.c0;
                ViewFrustumCulling.ViewFrustumCullingNormal(lists.camPos, handle, eventData);
            }
            else
            {
                RemoveSelf(handle, ref list, ref i, p.addToFalling == 0);
            }
        }
    }

    /// <summary>
    /// The category whose driver draws the record: its own, except for states that retype a record
    /// for a while (an exploding zombie is <c>Default</c> but still drawn by the enemies' driver).
    /// </summary>
    protected virtual int DriverCategory(in PackPixelData p) => p.entityType;

    /// <summary>Whether the default step keeps a record: enough pixels left, not dead, parent still there.</summary>
    protected static bool IsAlive(PixelContainer store, in PackPixelData p)
    {
        if (p.entityState == EntityState.Dead) return false;
        bool candidate = p.isPixelMap == 1
            || (p.entityType & EntityType.ignoreCheck) != 0 && p.isPixelMap != 2
            || p.curPixelIndex >= store.GetRolePixelDataByType(p.pixelType).pixelCount / 2;
        if (!candidate) return false;
        if (p.parentID == 0) return true;
        var parentHandle = store.GetIntPtrByKey(p.parentID);
        if (parentHandle == IntPtr.Zero) return false;
        ref var parent = ref Records.Of(parentHandle);
        return parent.entityState != EntityState.Dead
            && parent.entityState != EntityState.RemoveChild
            && parent.ID == p.parentID;
    }

    public virtual void Dispose() { }
}
