namespace Varnelo;

/// <summary>The one state of EntityCollectionDish.</summary>
public unsafe class StateBuildingCollectionDishFree : StateBuildingDefaultFree
{
    public StateBuildingCollectionDishFree(FSMSystem fsm) : base(fsm)
    {
    }
}
