namespace Varnelo;

/// <summary>Exploding dogs.</summary>
public unsafe class EntityBoomDog : EntityEnemyBase
{
    public EntityBoomDog()
    {
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEntityFree(fsm) { entity = this });
    }
}
