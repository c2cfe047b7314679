namespace Varnelo;

/// <summary>Wild deer from the deer house: they rest and wander until hunted or gone beyond the range.</summary>
public class EntityEnvironmentAnimalDeer : EntityDynamic
{
    public EntityEnvironmentAnimalDeer()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var rest = new StateEnvironmentAnimalFree(fsm) { entity = this };
        rest.AddTransition(Transition.Wander, StateID.Wander);
        var wander = new StateEnvironmentAnimalWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(rest);
        fsm.AddState(wander);
    }
}
