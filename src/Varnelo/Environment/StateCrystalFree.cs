namespace Varnelo;

/// <summary>A crystal lying or carried: it follows its carrier, if any.</summary>
public unsafe class StateCrystalFree : StateBuildingDefaultFree
{
    public StateCrystalFree(FSMSystem fsm) : base(fsm)
    {
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBFEntering(IntPtr handle) => ((PackPixelData*)handle)->curTime = 0;

    public override void DoAct(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list->Length; i++)
        {
            IntPtr handle = list->Ptr[i];
            var p = (PackPixelData*)handle;
            var carrier = (PackPixelData*)store.GetIntPtrByKey(p->parentID);
            if (p->parentID != 0 && carrier != null)
            {
                p->pos.c0.X = carrier->pos.c0.X;
                p->pos.c0.Y = carrier->pos.c0.Y;
                GetPosByMoveMethod(handle);
            }
            p->curTime++;
        }
    }
}
