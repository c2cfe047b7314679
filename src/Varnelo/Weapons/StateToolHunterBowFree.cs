namespace Varnelo;

/// <summary>The hunting bow at rest in its hunter's hand, watching the scenery for game.</summary>
public unsafe class StateToolHunterBowFree : StateWeaponFree
{
    public StateToolHunterBowFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        var p = (PackPixelData*)handle;
        p->collisionCheck = EntityType.Environment;
        var hunter = (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(p->parentID);
        if (hunter != null) hunter->stateID = StateID.Free;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list->Length; i++)
        {
            IntPtr handle = list->Ptr[i];
            var p = (PackPixelData*)handle;
            var m = store.GetMovementDataByType(p->pixelType);
            if (m == null) continue;
            var probe = new System.Numerics.Vector3(p->pos.c0.X + p->dir.X * m.checkPosBegin.x * extend, 0, p->pos.c0.Z);
            if (!FindEnemy(handle, m.checkLen.y, probe)) continue;
            fsm.PerformTransition(this, Transition.Act, lists, i);
            i--;
        }
    }
}
