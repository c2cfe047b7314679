namespace Varnelo;

/// <summary>The cat house's free state: both clocks tick.</summary>
public unsafe class StateBuildingCatHouseFree : StateBuildingDefaultFree
{
    public StateBuildingCatHouseFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAct(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            ref var p = ref Records.Of(list->Ptr[i]);
            p.curTime++;
            p.renderTime++;
        }
    }
}
