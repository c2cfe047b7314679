namespace Varnelo;

/// <summary>The tavern's free state: the laundry is due every 5000 steps.</summary>
public unsafe class StateBuildingHouseFree : StateBuildingDefaultFree
{
    public const int LaundryInterval = 5000;

    public StateBuildingHouseFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAct(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        var tavern = (EntityBuildingHouse)entity;
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (++p->curTime % LaundryInterval == 0) tavern?.PostLaundry(p);
        }
    }
}
