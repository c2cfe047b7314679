namespace Varnelo;

/// <summary>Carriages bringing visitors: they drive to the far left and turn into returning carriages.</summary>
public class EntityCarriageCome : EntityDynamic
{
    public EntityCarriageCome()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateCarriageMoveToTarget(fsm) { entity = this });
    }
}
