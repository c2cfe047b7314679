namespace Varnelo;

/// <summary>Zombies.</summary>
public unsafe class EntityZombie : EntityEnemyBase
{
    public EntityZombie()
    {
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEntityFree(fsm) { entity = this });
    }
}
