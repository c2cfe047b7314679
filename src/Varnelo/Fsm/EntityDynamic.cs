namespace Varnelo;

/// <summary>Base of moving things: characters, animals, weapons, projectiles, enemies.</summary>
public class EntityDynamic : Entity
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
            if (!packFsmData.Has((StateID)s)) continue;
            ref var list = ref packFsmData.List((StateID)s);
            for (int i = 0; i < list.Length; i++)
            {
                IntPtr handle = list[i];
                ref var p = ref Records.Of(handle);
                p.entityState = EntityState.Dead;
                grids.RemoveFromGrid(p.entityType, handle);
            }
            list.Clear();
        }
    }

    public virtual void OnFocusDown(FocusEntityDown e) { }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<FocusEntityDown>(OnFocusDown);
    }
}
