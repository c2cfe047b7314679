namespace Varnelo;

/// <summary>A crystal lying or carried: like produce, it follows its carrier.</summary>
public class StateCrystalFree : StateItemFree
{
    public StateCrystalFree(FSMSystem fsm) : base(fsm)
    {
    }
}
