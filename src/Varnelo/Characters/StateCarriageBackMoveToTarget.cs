namespace Varnelo;

/// <summary>A returning carriage driving off to x = 2500, where it disappears.</summary>
public unsafe class StateCarriageBackMoveToTarget : StateCharacterMoveToTarget
{
    public const float Home = 2500;

    public StateCarriageBackMoveToTarget(FSMSystem fsm) : base(fsm)
    {
        speed = DefineValue.CarriageRun;
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        // Nobody else may head for a carriage that is leaving.
        QuestManager.Instance.RemoveQuestData(p->ID, QuestType.AristocracyLeave);
        p->pos.c1.X = Home;
        base.DoBFEntering(lists, handle);
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (MathF.Abs(p->pos.c1.X - p->pos.c0.X) >= 5) continue;
            RemoveSelf((IntPtr)p, list, ref i, false);
        }
    }
}
