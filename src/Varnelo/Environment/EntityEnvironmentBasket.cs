namespace Varnelo;

/// <summary>Nothing spawns baskets; registered so its code has a behaviour.</summary>
public unsafe class EntityEnvironmentBasket : EntityDynamic
{
    public EntityEnvironmentBasket()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }
}
