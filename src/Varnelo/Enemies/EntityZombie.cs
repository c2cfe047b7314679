namespace Varnelo;

/// <summary>Zombies: raised at night, they hop toward the realm and explode over what they find.</summary>
public class EntityZombie : EntityEnemyBase
{
    public EntityZombie()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateZombieFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(free);
        fsm.AddState(new StateZombieAttack(fsm) { entity = this });
    }
}
