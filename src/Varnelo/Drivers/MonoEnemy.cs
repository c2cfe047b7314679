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
        while (monoList.Length > 0) DropEntity(monoList[0], kRoleTemPlate, keepRecord: false);
    }
}
