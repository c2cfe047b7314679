namespace Varnelo;

/// <summary>The temporary role of a worker or visitor during a long scripted scene.</summary>
public class EntityNPC : EntityDynamic
{
    public EntityNPC()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateNPCAct(fsm) { entity = this });
    }
}
