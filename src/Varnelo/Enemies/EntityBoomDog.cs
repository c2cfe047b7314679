/*
 * Links two states in a loop: the free state leaves by Transition.Act for the attack state, which
 * returns by Transition.Free. The constructor builds them through MakeFSM.
 */
namespace Varnelo;

/// <summary>Exploding dogs.</summary>
public class EntityBoomDog : EntityEnemyBase
{
    public EntityBoomDog()
    {
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateBoomDogFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        var attack = new StateBoomDogAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(attack);
    }
}
