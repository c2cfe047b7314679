/*
 * Counts steps in each record's curTime and has the owning entity post laundry at multiples of
 * LaundryInterval.
 */
namespace Varnelo;

/// <summary>The tavern's free state: the laundry is due every 5000 steps.</summary>
public class StateBuildingHouseFree : StateBuildingDefaultFree
{
    public const int LaundryInterval = 5000;

    public StateBuildingHouseFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var tavern = (EntityBuildingHouse)entity;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // Ticks before testing, so a count starting at 0 first posts at 5000; without an
            // entity it still ticks.
            if (++p.curTime % LaundryInterval == 0) tavern?.PostLaundry(p);
        }
    }
}
