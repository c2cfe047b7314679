namespace Varnelo;

/// <summary>The one state of EntityCrystal.</summary>
public unsafe class StateCrystalFree : StateBuildingDefaultFree
{
    public StateCrystalFree(FSMSystem fsm) : base(fsm)
    {
    }
}
