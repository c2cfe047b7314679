namespace Varnelo;

/// <summary>Blasts.</summary>
public unsafe class EntityBulletBlast : EntityDynamic
{
    public EntityBulletBlast()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletWander(fsm) { entity = this });
    }
}
