using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;

namespace Varnelo;

// Records: spawning, ID and handle bookkeeping, reuse of dead records, removal.
public sealed unsafe partial class PixelContainer
{
    /// <summary>Spawns an entity; the null handle (and the request back in the pool) when its type has no behaviour.</summary>
    public IntPtr AddRoleDic(PackEntityData request)
    {
        if (request == null) return IntPtr.Zero;
        var entity = GetEntityByKey(request.type);
        if (entity == null)
        {
            request.Recover();
            ObjectPool.Instance.PushObjectByType(request);
            return IntPtr.Zero;
        }
        IntPtr handle = RegisterPixelData(request, out int count);
        if (handle == IntPtr.Zero)
        {
            request.Recover();
            ObjectPool.Instance.PushObjectByType(request);
            return IntPtr.Zero;
        }
        BroadcastBorn(request, handle, count);
        entity.RegisterIntPtr(handle, StateID.DefaultState);
        return handle;
    }

    /// <summary>Allocates (or reuses) and fills a record and enters it in the ID map.</summary>
    /// <summary>A disposed store takes no records: the null handle, nothing allocated.</summary>
    public IntPtr RegisterPixelData(PackEntityData request, out int count)
    {
        count = 0;
        if (_disposed)
        {
            if (!_refusedLate) Log.Warning("a record was asked of a store whose world is gone; none made");
            _refusedLate = true;
            return IntPtr.Zero;
        }
        PixelData pd = GetRolePixelDataByType(request.pixelType);
        uint id = ++entityID;
        PackPixelData* p;
        if (freeList.Count == 0)
        {
            p = colleCtionData.Add(); // zeroed
            p->gridPtrs = new NativeList<int>(GridPtrsCapacity);
            p->bezierPoints = new NativeList<Vector3>(BezierCapacity);
        }
        else
        {
            p = (PackPixelData*)freeList[^1];
            freeList.RemoveAt(freeList.Count - 1);
            // Like a new record, so a spawn never depends on what the memory held before.
            p->animIndex = 0;
            p->weaponPoint = 0;
            p->curPixelIndex = 0;
            p->addToFalling = 0;
            p->focusID = 0;
            p->animTimeOffset = 0;
            p->curTime = 0;
            p->renderTime = 0;
            p->beHit = 0;
            p->attacking = 0;
            p->pos = default;
            // fromType, stateID, renderQueueIndex, visIndex, shotTime and parentPos keep their contents:
            // the behaviour and the frame driver set them when they take the record in.
            EnsureCleared(ref p->bezierPoints, BezierCapacity);
            EnsureCleared(ref p->gridPtrs, GridPtrsCapacity);
            p->map.Clear();
            p->PosKeyValueDatas.Clear();
        }
        p->ID = id;
        p->type = request.type;
        p->toType = request.toType;
        p->hp = request.hp;
        p->level = request.level;
        p->depth = request.depth;
        p->isWeapon = request.isWeapon;
        p->parentID = request.parentID;
        p->entityType = request.entityType;
        p->moveMethod = request.moveThod;
        p->collisionCheck = request.collisionCheck;
        p->fallingCoin = request.fallingCoin;
        p->dir = request.dir;
        p->pixelType = request.pixelType;
        p->targetPixelType = request.targetPixelType;
        p->isPixelMap = request.isPixelMap;
        p->pos.c0 = request.pos;
        p->entityState = EntityState.Active;
        p->showTime = NewRecordShowTime;
        p->checkSize = pd.width;
        if (request.isPixelMap != 1) CopyPixelMap(p, pd);
        count = pd.pixelCount; // a fresh record has none of its pixels yet
        _dicIntPtr->Set(id, (IntPtr)p);
        return (IntPtr)p;
    }

    /// <summary>The record's own copy of its look's pixel map and (pixel, cell) pairs.</summary>
    private static void CopyPixelMap(PackPixelData* p, in PixelData pd)
    {
        if (!p->map.IsCreated) p->map = new NativeList<int>(pd.map.Length);
        if (!p->PosKeyValueDatas.IsCreated) p->PosKeyValueDatas = new NativeList<KeyValueData>(pd.map.Length);
        p->map.CopyFrom(pd.map.AsSpan());
        p->PosKeyValueDatas.CopyFrom(pd.PosKeyValueDatas.AsSpan());
    }

    private static void EnsureCleared<T>(ref NativeList<T> list, int capacity) where T : unmanaged
    {
        if (list.IsCreated) list.Clear();
        else list = new NativeList<T>(capacity);
    }

    /// <summary>Pixels the frame driver still has to create for the record.</summary>
    public int GetCount(PackEntityData request, IntPtr handle)
    {
        if (request == null || handle == IntPtr.Zero || _rolePixelDataDic == null) return 0;
        if (!_rolePixelDataDic->TryGetValue(request.pixelType, out var pd)) return 0;
        var p = (PackPixelData*)handle;
        if (p->entityState < EntityState.Active) return 0;
        return Math.Max(0, pd.pixelCount - p->curPixelIndex);
    }

    public void BroadcastBorn(PackEntityData request, IntPtr handle, int count) =>
        EventManager.Broadcast(GetBornEventData<BornEventData>(request, handle, count));

    /// <summary>A birth event (or one of its subclasses) from the pool, filled for the record.</summary>
    public T GetBornEventData<T>(PackEntityData request, IntPtr handle, int count) where T : BornEventData, new()
    {
        var e = ObjectPool.Instance.PopObjectByType<T>();
        e.entityType = request.entityType;
        e.isPixelMap = request.isPixelMap;
        e.countneedToRender = count;
        e.packPixelDataIntPtr = handle;
        return e;
    }

    /// <summary>A removal event from the pool: the handle, the request's category and the falling choice.</summary>
    public RemoveEventData GetRemoveEventData(PackEntityData request, IntPtr handle, bool addToFalling)
    {
        var e = ObjectPool.Instance.PopObjectByType<RemoveEventData>();
        e.packPixelDataIntPtr = handle;
        e.entityType = request != null ? request.entityType : 0;
        e.addToFalling = addToFalling;
        return e;
    }

    /// <summary>Frees a dead record: its memory waits in the free list, its ID leaves the map.</summary>
    public void RemoveData(int type, IntPtr handle)
    {
        if (handle == IntPtr.Zero || _dicIntPtr == null || !_dicIntPtr->IsCreated) return;
        var p = (PackPixelData*)handle;
        // A record freed twice would be handed to two entities at once.
        if (!_dicIntPtr->TryGetValue(p->ID, out var live) || live != handle) return;
        _dicIntPtr->Remove(p->ID);
        freeList.Add(handle);
    }
}
