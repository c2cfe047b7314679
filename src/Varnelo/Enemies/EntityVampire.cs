/*
 * Pairs an approach state with a bat-throwing one, each holding the single transition that leads
 * to the other; both are linked when the constructor calls MakeFSM.
 */
namespace Varnelo;

/// <summary>Vampires.</summary>
public class EntityVampire : EntityEnemyBase
{
    public EntityVampire()
    {
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateVampireFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        var attack = new StateVampireAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(attack);
    }
}
