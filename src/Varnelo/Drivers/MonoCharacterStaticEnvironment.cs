namespace Varnelo;

/// <summary>Driver of fixed scenery that can be struck (rock piles, the deer house).</summary>
public class MonoCharacterStaticEnvironment : MonoCharacterBuilding
{
    public MonoCharacterStaticEnvironment() => kRoleTemPlate = EntityType.StaticEnvironment;
}
