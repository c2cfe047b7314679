namespace Varnelo;

/// <summary>Driver of enemies. At daybreak every enemy is removed: its pixels fall and its record goes back to the store.</summary>
public unsafe class MonoEnemy : MonoCharacter
{
    private Action<Daybreak> _onDaybreak;

    public MonoEnemy() => kRoleTemPlate = EntityType.Enemy;

    protected override void OnEnable()
    {
        base.OnEnable();
        _onDaybreak ??= OnDaybreak;
        EventManager.AddListener(_onDaybreak);
    }

    protected override void OnDisable()
    {
        EventManager.RemoveListener(_onDaybreak);
        base.OnDisable();
    }

    private void OnDaybreak(Daybreak data) => DieAllMonoEntities(null);

    public override void DieAllMonoEntities(DieAllMonoEntities data)
    {
        // The drawn ones from the last block back: a removed block then has nothing behind it to close up,
        // so clearing n enemies copies each block once instead of moving every later block n times.
        for (int i = renderingList.Length - 1; i >= 0; i--)
        {
            if (i >= renderingList.Length) continue;
            IntPtr handle = renderingList[i];
            if (IndexOf(monoList, handle) >= 0) DropEntity(handle, kRoleTemPlate, keepRecord: false);
        }
        while (monoList.Length > 0) DropEntity(monoList[monoList.Length - 1], kRoleTemPlate, keepRecord: false);
    }
}
