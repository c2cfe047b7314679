namespace Varnelo;

/// <summary>Base of the enemies: every one of them is cleared at daybreak (or on demand).</summary>
public class EntityEnemyBase : EntityDynamic
{
    public EntityEnemyBase()
    {
        EventManager.AddListener<Daybreak>(OnDaybreak);
        EventManager.AddListener<DieAllEnemy>(OnDieAllEnemy);
    }

    private void OnDaybreak(Daybreak e) => DieAllEntities(null);

    private void OnDieAllEnemy(DieAllEnemy e) => DieAllEntities(null);

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
        EventManager.RemoveListener<DieAllEnemy>(OnDieAllEnemy);
    }
}
