namespace Varnelo;

/// <summary>Nothing spawns baskets; registered so its code has a behaviour.</summary>
public class EntityEnvironmentBasket : EntityDynamic
{
    public EntityEnvironmentBasket()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }
}
