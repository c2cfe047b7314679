/*
 * Sets the depth and gives its state machine a single state, StateWeatherSunFree, without
 * transitions.
 */
namespace Varnelo;

/// <summary>The sun over the statue.</summary>
public class EntityWeatherSun : EntityDynamic
{
    public EntityWeatherSun()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateWeatherSunFree(fsm) { entity = this });
    }
}
