namespace Varnelo;

/// <summary>The one state of EntityWeatherSun.</summary>
public unsafe class StateWeatherSunFree : StateBuildingDefaultFree
{
    public StateWeatherSunFree(FSMSystem fsm) : base(fsm)
    {
    }
}
