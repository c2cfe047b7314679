namespace Varnelo;

/// <summary>The one state of EntityBuildingZombieGraveyard.</summary>
public unsafe class StateBuildingZombieGraveyardFree : StateBuildingDefaultFree
{
    public StateBuildingZombieGraveyardFree(FSMSystem fsm) : base(fsm)
    {
    }
}
