namespace Varnelo;

/// <summary>Blast-gun shots.</summary>
public unsafe class EntityBulletBlastGun : EntityDynamic
{
    public EntityBulletBlastGun()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletWander(fsm) { entity = this });
    }
}
