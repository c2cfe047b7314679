namespace Varnelo;

/// <summary>A magic arrow along its curve; it goes off when it reaches the ground.</summary>
public class StateBulletMagicArrowWander : StateBulletWander
{
    public StateBulletMagicArrowWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists) => BurstOnLanding(lists);

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoMove(lists);
    }
}
