namespace Varnelo;

/// <summary>The deer house, home of the wild animals.</summary>
public unsafe class EntityStaticEnvironmentDeerHouse : Entity
{
    public EntityStaticEnvironmentDeerHouse()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateStaticEnvironmentDeerHouseFree(fsm) { entity = this });
    }
}
