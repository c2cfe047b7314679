namespace Varnelo;

/// <summary>Refugees waiting for work.</summary>
public unsafe class EntityRefugee : EntityDynamic
{
    public EntityRefugee()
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
