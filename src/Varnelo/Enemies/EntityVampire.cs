namespace Varnelo;

/// <summary>Vampires.</summary>
public unsafe class EntityVampire : EntityEnemyBase
{
    public EntityVampire()
    {
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEntityFree(fsm) { entity = this });
    }
}
