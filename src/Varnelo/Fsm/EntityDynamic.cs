namespace Varnelo;

/// <summary>Base of moving things: characters, animals, weapons, projectiles, enemies.</summary>
public unsafe class EntityDynamic : Entity
{
    public EntityDynamic()
    {
        EventManager.AddListener<FocusEntityDown>(OnFocusDown);
    }

    /// <summary>
    /// Marks every record dead and takes it off its grid without any event: the frame driver of the
    /// category clears its own lists.
    /// </summary>
    public override void DieAllEntities(DieAllEntities e)
    {
        var grids = GridListContainer.Instance;
        for (int s = 0; s < PackFSMData.StateCount; s++)
        {
            var list = packFsmData.GetList((StateID)s);
            if (list == null) continue;
            for (int i = 0; i < list->Length; i++)
            {
                IntPtr handle = list->Ptr[i];
                var p = (PackPixelData*)handle;
                p->entityState = EntityState.Dead;
                var cells = grids.GetGridPtr(p->entityType);
                if (cells != null) GridListContainer.RemoveEntityFromGrid(handle, cells);
            }
            list->Clear();
        }
    }

    public virtual void OnFocusDown(FocusEntityDown e) { }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<FocusEntityDown>(OnFocusDown);
    }
}
