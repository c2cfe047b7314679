namespace Varnelo;

/// <summary>The day counter in Roman numerals.</summary>
public unsafe class EntityEnvironmentRomanNumerals : EntityStatic
{
    public EntityEnvironmentRomanNumerals()
    {
        type = PixelType.RomanNumerals;
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEnvironmentRomanNumeralsFree(fsm) { entity = this });
    }
}
