/*
 * Drops a fireball along a slant: Act moves each record and counts its steps, while Reason leaves
 * the landing to the inherited BurstOnLanding.
 */
namespace Varnelo;

/// <summary>A fireball falling slantwise from the sky; it goes off on the ground.</summary>
public class StateBulletFireBallWander : StateBulletWander
{
    public StateBulletFireBallWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        // Tilts towards the travel side: dir.X of 1 gives -90, -1 gives 90.
        p.pos.c0.Z = p.dir.X * -90;
    }

    public override void Reason(PackFSMData lists) => BurstOnLanding(lists);

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // Ten steps with dir.X at 1 add 40 across and take 50 off the height.
            p.pos.c0.X += p.dir.X * 4;
            p.pos.c0.Y -= 5;
            p.curTime++;
        }
    }
}
