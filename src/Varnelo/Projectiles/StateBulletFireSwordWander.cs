namespace Varnelo;

/// <summary>A fire-sword wave rolling along the ground.</summary>
public class StateBulletFireSwordWander : StateBulletWander
{
    /// <summary>Units a step along the ground.</summary>
    public const float Speed = 5;

    public StateBulletFireSwordWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.pos.c0.Z = 0;
            p.pos.c0.X += p.dir.X * Speed;
            p.curTime++;
        }
    }
}
