namespace Varnelo;

/// <summary>Carriages bringing visitors.</summary>
public unsafe class EntityCarriageCome : EntityDynamic
{
    public EntityCarriageCome()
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
