namespace Varnelo;

/// <summary>Goblins.</summary>
public unsafe class EntityGoblin : EntityEnemyBase
{
    public EntityGoblin()
    {
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEntityFree(fsm) { entity = this });
    }
}
