namespace Varnelo;

/// <summary>A returning carriage driving off to x = 2500, where it disappears.</summary>
public class StateCarriageBackMoveToTarget : StateCharacterMoveToTarget
{
    public const float Home = 2500;

    public StateCarriageBackMoveToTarget(FSMSystem fsm) : base(fsm)
    {
        speed = DefineValue.CarriageRun;
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        // Nobody else may head for a carriage that is leaving.
        QuestManager.Instance.RemoveQuestData(p.ID, QuestType.AristocracyLeave);
        p.pos.c1.X = Home;
        base.DoBFEntering(lists, handle);
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            if (MathF.Abs(p.pos.c1.X - p.pos.c0.X) >= 5) continue;
            RemoveSelf(handle, ref list, ref i, false);
        }
    }
}
