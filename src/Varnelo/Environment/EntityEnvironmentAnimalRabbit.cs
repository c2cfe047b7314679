namespace Varnelo;

/// <summary>Wild rabbits from the deer house: they rest and wander until hunted or gone beyond the range.</summary>
public class EntityEnvironmentAnimalRabbit : EntityDynamic
{
    public EntityEnvironmentAnimalRabbit()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var rest = new StateEnvironmentAnimalFree(fsm) { entity = this };
        rest.AddTransition(Transition.Wander, StateID.Wander);
        var wander = new StateEnvironmentAnimalRabbitWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(rest);
        fsm.AddState(wander);
    }
}
