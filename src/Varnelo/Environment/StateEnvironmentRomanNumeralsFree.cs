namespace Varnelo;

/// <summary>The one state of EntityEnvironmentRomanNumerals.</summary>
public unsafe class StateEnvironmentRomanNumeralsFree : StateBuildingDefaultFree
{
    public StateEnvironmentRomanNumeralsFree(FSMSystem fsm) : base(fsm)
    {
    }
}
