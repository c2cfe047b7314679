namespace Varnelo;

/// <summary>Magic bow arrows.</summary>
public unsafe class EntityBulletMagicArrow : EntityDynamic
{
    public EntityBulletMagicArrow()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletWander(fsm) { entity = this });
    }
}
