namespace Varnelo;

/// <summary>Shotgun pellets.</summary>
public unsafe class EntityBulletShotGun : EntityDynamic
{
    public EntityBulletShotGun()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletWander(fsm) { entity = this });
    }
}
