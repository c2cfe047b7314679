/*
 * Advances both curTime and renderTime once per step for each record in the Free list, replacing
 * the base DoAct, which ticks curTime alone.
 */
namespace Varnelo;

/// <summary>The cat house's free state: both clocks tick.</summary>
public class StateBuildingCatHouseFree : StateBuildingDefaultFree
{
    public StateBuildingCatHouseFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.curTime++;
            p.renderTime++;
        }
    }
}
