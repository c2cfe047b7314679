namespace Varnelo;

/// <summary>Driver of the enemy's buildings.</summary>
public class MonoEnemyBuilding : MonoCharacterBuilding
{
    public MonoEnemyBuilding() => kRoleTemPlate = EntityType.EnemyBuilding;
}
