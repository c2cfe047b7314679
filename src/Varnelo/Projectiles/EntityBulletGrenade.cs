namespace Varnelo;

/// <summary>Grenades.</summary>
public unsafe class EntityBulletGrenade : EntityDynamic
{
    public EntityBulletGrenade()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletWander(fsm) { entity = this });
    }
}
