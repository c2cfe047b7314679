namespace Varnelo;

/// <summary>The temporary NPC role.</summary>
public unsafe class EntityNPC : EntityDynamic
{
    public EntityNPC()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateCharacterAct(fsm) { entity = this });
    }
}
