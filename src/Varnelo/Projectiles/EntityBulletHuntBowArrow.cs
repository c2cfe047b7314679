namespace Varnelo;

/// <summary>Hunting bow arrows.</summary>
public unsafe class EntityBulletHuntBowArrow : EntityDynamic
{
    public EntityBulletHuntBowArrow()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletWander(fsm) { entity = this });
    }
}
