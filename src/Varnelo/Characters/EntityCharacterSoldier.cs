namespace Varnelo;

/// <summary>Soldiers of the night guard.</summary>
public unsafe class EntityCharacterSoldier : EntityDynamic
{
    public EntityCharacterSoldier()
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
