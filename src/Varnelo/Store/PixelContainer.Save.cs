using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;

namespace Varnelo;

// The entity file: snapshot, save, load.
public sealed unsafe partial class PixelContainer
{
    /// <summary>Copies of every live record in ID-map order (what the entity file holds).</summary>
    public PackPixelData[] SnapshotRecords()
    {
        var records = new PackPixelData[Count];
        if (Count == 0) return records;
        int i = 0;
        foreach (var kv in *_dicIntPtr) records[i++] = *(PackPixelData*)kv.Value;
        return records;
    }

    public void SaveData(SaveDataEventData e)
    {
        EntityFile.Save(SnapshotRecords());
    }

    public void LoadData(LoadDataEventData e)
    {
        if (_dicIntPtr == null || !_dicIntPtr->IsCreated) return;
        _dicIntPtr->Clear();
        // A missing file leaves the world empty; an unreadable one has been set aside and logged.
        if (EntityFile.Load(out var records) == LoadOutcome.Loaded) LoadRecords(records);
    }

    /// <summary>
    /// Brings stored records back: each gets a record of its own with its arrays rebuilt, is born again
    /// and rejoins its behaviour's list of its stored state. Records whose type has no behaviour stay in
    /// the ID map unborn.
    /// </summary>
    public void LoadRecords(ReadOnlySpan<PackPixelData> records)
    {
        if (_dicIntPtr == null || !_dicIntPtr->IsCreated) return;
        for (int i = 0; i < records.Length; i++)
        {
            // Loaded records share the record block so Dispose frees them and their arrays like any other.
            PackPixelData* p = colleCtionData.Add();
            *p = records[i];
            // Raised for every stored ID, born or not: a record kept without behaviour still owns its ID.
            if (p->ID > entityID) entityID = p->ID;
            p->bezierPoints = default;
            p->map = default;
            p->gridPtrs = default;
            p->PosKeyValueDatas = default;
            p->parentPos = default;
            if (!_dicIntPtr->TryAdd(p->ID, (IntPtr)p))
            {
                // Two stored records with one ID: the first wins, the second waits for reuse.
                Log.Error("saveEntityfile: entity ID " + p->ID + " appears twice; the later record is dropped");
                p->entityState = EntityState.Dead;
                freeList.Add((IntPtr)p);
            }
        }

        var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        // Iterate a snapshot: births and behaviours may spawn (and so grow the ID map) while we go.
        var loaded = new List<IntPtr>(_dicIntPtr->Count);
        foreach (var kv in *_dicIntPtr) loaded.Add(kv.Value);
        foreach (IntPtr handle in loaded)
        {
            var p = (PackPixelData*)handle;
            var entity = GetEntityByKey(p->type);
            if (entity == null) continue;
            p->gridPtrs = new NativeList<int>(GridPtrsCapacity);
            p->bezierPoints = new NativeList<Vector3>(BezierCapacity);
            if (p->isPixelMap != 1)
            {
                if (p->isPixelMap == 0)
                {
                    p->curPixelIndex = 0;
                    p->entityState = EntityState.Active;
                    p->renderTime = 0;
                }
                CopyPixelMap(p, GetRolePixelDataByType(p->pixelType));
            }
            request.Recover();
            request.pixelType = p->pixelType;
            request.entityType = p->entityType;
            request.isPixelMap = p->isPixelMap;
            BroadcastBorn(request, handle, GetCount(request, handle));
            entity.LoadData(handle);
        }
        ObjectPool.Instance.PushObjectByType(request);
    }

    public void NewGame(NewGameEventData e) => EntityFile.Delete();
}
