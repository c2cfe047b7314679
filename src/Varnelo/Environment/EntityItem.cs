namespace Varnelo;

/// <summary>Harvested produce, carried by maids to a display place or a collection dish.</summary>
public class EntityItem : Entity
{
    public EntityItem()
    {
        depth = DefineValue.DepthWeapon;
        MakeFSM();
    }

    public override void MakeFSM() => AddItemStates(this, new StateItemFree(fsm) { entity = this });

    /// <summary>The free state given, then the two states a carrier can send an item on to.</summary>
    public static void AddItemStates(Entity owner, FSMState free)
    {
        free.AddTransition(Transition.Act, StateID.Act);
        free.AddTransition(Transition.Wander, StateID.Wander);
        owner.fsm.AddState(free);
        owner.fsm.AddState(new StateItemAct(owner.fsm) { entity = owner });
        owner.fsm.AddState(new StateItemWander(owner.fsm) { entity = owner });
    }
}
