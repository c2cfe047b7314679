namespace Varnelo;

/// <summary>The collection dish of the farmstead.</summary>
public unsafe class EntityCollectionDish : EntityStatic
{
    public EntityCollectionDish()
    {
        type = PixelType.BuildingCollectionDish;
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingCollectionDishFree(fsm) { entity = this });
    }
}
