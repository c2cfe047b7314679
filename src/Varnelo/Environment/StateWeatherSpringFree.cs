namespace Varnelo;

/// <summary>The one state of EntityWeatherSpring.</summary>
public unsafe class StateWeatherSpringFree : StateBuildingDefaultFree
{
    public StateWeatherSpringFree(FSMSystem fsm) : base(fsm)
    {
    }
}
