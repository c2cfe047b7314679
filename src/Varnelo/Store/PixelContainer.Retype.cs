namespace Varnelo;

// Moving a record to another behaviour.
public sealed unsafe partial class PixelContainer
{
    /// <summary>
    /// Moves a record to the behaviour of <paramref name="to"/>. Refused (nothing changes, nothing is
    /// broadcast) when the current behaviour does not hold the record in the list its stateID names.
    /// </summary>
    public void ChangeRoleToAnotherType(IntPtr handle, int to, bool changeCloth, ChangePixelType changePixelType)
    {
        if (handle == IntPtr.Zero) return;
        var p = (PackPixelData*)handle;
        var from = GetEntityByKey(p->type);
        if (from == null || !from.RemoveIntPtr(handle)) return;
        p->targetPixelType = p->pixelType;
        p->fromType = p->type;
        p->type = to;
        GetEntityByKey(to)?.RegisterIntPtr(handle, changePixelType.stateID);
        if (changeCloth)
        {
            var e = ObjectPool.Instance.PopObjectByType<ChangeCloth>();
            e.intPtr = handle;
            e.changePixelType = changePixelType;
            EventManager.Broadcast(e);
            // changePixelType is a reply field: the record survives the broadcast's Recover.
            p->entityType = e.changePixelType.toEntityType;
        }
    }
}
