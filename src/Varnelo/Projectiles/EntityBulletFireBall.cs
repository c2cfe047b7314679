namespace Varnelo;

/// <summary>Fireballs.</summary>
public unsafe class EntityBulletFireBall : EntityDynamic
{
    public EntityBulletFireBall()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletWander(fsm) { entity = this });
    }
}
