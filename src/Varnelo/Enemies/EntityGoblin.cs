/*
 * Alternates between approach and shooting: Transition.Act leads from the free state to the
 * attack, Transition.Free leads back. The constructor calls MakeFSM to link both.
 */
namespace Varnelo;

/// <summary>Goblins.</summary>
public class EntityGoblin : EntityEnemyBase
{
    public EntityGoblin()
    {
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateGoblinFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        var attack = new StateGoblinAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(attack);
    }
}
