namespace Varnelo;

/// <summary>A crystal lying or carried: like produce, it follows its carrier.</summary>
public unsafe class StateCrystalFree : StateItemFree
{
    public StateCrystalFree(FSMSystem fsm) : base(fsm)
    {
    }
}
