/*
 * Holds a blast in place of a flight until its fuse runs out. Entering resets the counter and
 * stores the position; Reason then compares the counter with the fuse, and GoOff changes the
 * record before it moves to the free state.
 */
namespace Varnelo;

/// <summary>A blast marks its spot for 18 steps, then goes off whatever it touched.</summary>
public class StateBulletBlastWander : StateBulletWander
{
    public const int Fuse = 18;

    public StateBulletBlastWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.pos.c0.Y += 8;
        // Saved before the next line overwrites c0.Z with the tilt; c2 ends up holding the raised
        // position.
        p.pos.c2.Z = p.pos.c0.Z;
        p.pos.c0.Z = p.dir.X * -90;
        p.checkSize = CheckSize.Size256;
        p.curTime = 0;
        p.pos.c2.X = p.pos.c0.X;
        p.pos.c2.Y = p.pos.c0.Y;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // A count of 18 still waits; 19 goes off.
            if (p.curTime <= Fuse) continue;
            GoOff(ref p);
            fsm.PerformTransition(this, Transition.Free, lists, i);
            // The record has left this list, so slot i must be looked at again.
            i--;
        }
    }

    /// <summary>Its pixels scatter as a blast that hits.</summary>
    public static void GoOff(ref PackPixelData p)
    {
        p.moveMethod = MoveMethod.Grenade;
        p.isPixelMap = 3;
        p.collisionCheck = Math.Abs(p.collisionCheck);
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        Tick(lists);
    }
}
