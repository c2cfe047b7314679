namespace Varnelo;

/// <summary>
/// An explosion after a flight: its counter runs twice a step (once in each pass), so it lasts about
/// 51 steps before it is removed.
/// </summary>
public class StateBulletExplosion : StateBulletWander
{
    public const int Duration = 100;

    public StateBulletExplosion(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle) => Records.Of(handle).curTime = 0;

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            if (Records.Of(handle).curTime++ > Duration) RemoveSelf(handle, ref list, ref i, false);
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        Tick(lists);
    }
}
