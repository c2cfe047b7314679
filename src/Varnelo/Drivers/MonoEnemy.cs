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
        var pool = ObjectPool.Instance;
        while (monoList.Length > 0)
        {
            IntPtr handle = monoList[0];
            var remove = pool.PopObjectByType<RemoveEventData>();
            remove.packPixelDataIntPtr = handle;
            remove.entityType = kRoleTemPlate;
            remove.addToFalling = true;
            MoveRenderingToEnd(remove);
            remove.Recover();
            pool.PushObjectByType(remove);

            var die = pool.PopObjectByType<DieEventData>();
            die.intPtr = handle;
            EntityDie(die);
            die.Recover();
            pool.PushObjectByType(die);
        }
    }
}
