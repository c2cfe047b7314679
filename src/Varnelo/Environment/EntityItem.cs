namespace Varnelo;

/// <summary>Harvested goods lying about.</summary>
public unsafe class EntityItem : Entity
{
    public EntityItem()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateItemFree(fsm) { entity = this });
    }
}
