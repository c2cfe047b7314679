namespace Varnelo;

/// <summary>Hired guardians changing at dusk.</summary>
public unsafe class EntityAstarteOnDusk : EntityDynamic
{
    public EntityAstarteOnDusk()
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
