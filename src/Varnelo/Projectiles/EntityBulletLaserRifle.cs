namespace Varnelo;

/// <summary>Laser bolts.</summary>
public unsafe class EntityBulletLaserRifle : EntityDynamic
{
    public EntityBulletLaserRifle()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletLaserRifleWander(fsm) { entity = this });
    }
}
