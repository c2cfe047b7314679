namespace Varnelo;

/// <summary>Wild deer.</summary>
public unsafe class EntityEnvironmentAnimalDeer : EntityDynamic
{
    public EntityEnvironmentAnimalDeer()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateCharacterFree(fsm) { entity = this };
        free.AddTransition(Transition.Wander, StateID.Wander);
        var wander = new StateCharacterWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(wander);
    }
}
