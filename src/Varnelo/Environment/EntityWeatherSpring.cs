/*
 * Sets the depth and gives its state machine a single state, StateWeatherSpringFree, without
 * transitions.
 */
namespace Varnelo;

/// <summary>Spring rain.</summary>
public class EntityWeatherSpring : EntityDynamic
{
    public EntityWeatherSpring()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateWeatherSpringFree(fsm) { entity = this });
    }
}
