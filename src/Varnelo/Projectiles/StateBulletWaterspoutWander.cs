namespace Varnelo;

/// <summary>
/// A waterspout: a column of water that runs along the ground ahead of it at <see cref="Speed"/>,
/// swaying, striking what it meets, until its lifetime is over.
/// </summary>
public class StateBulletWaterspoutWander : StateBulletWander
{
    public const float Speed = 2, Sway = 12;

    public StateBulletWaterspoutWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        Records.Of(handle).pos.c0.Y = 0;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.pos.c0.X += p.dir.X * Speed;
            // The drawing angle leans the column back and forth, a full sway every 50 steps.
            p.pos.c0.Z = Sway * MathF.Sin(p.curTime * (MathF.PI / 25));
            p.curTime++;
        }
    }
}
