namespace Varnelo;

/// <summary>The goddess's reward chest.</summary>
public unsafe class EntityGoddessChest : EntityDynamic
{
    public EntityGoddessChest()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateCharacterAct(fsm) { entity = this });
    }
}
