namespace Varnelo;

/// <summary>Sniper bullets.</summary>
public unsafe class EntityBulletSniperRifle : EntityDynamic
{
    public EntityBulletSniperRifle()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletWander(fsm) { entity = this });
    }
}
