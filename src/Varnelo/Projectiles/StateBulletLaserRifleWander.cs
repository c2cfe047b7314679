namespace Varnelo;

/// <summary>The laser beam: it eases after its rifle's aim.</summary>
public unsafe class StateBulletLaserRifleWander : StateBulletWander
{
    public StateBulletLaserRifleWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        var p = (PackPixelData*)handle;
        p->checkSize = CheckSize.Size1024;
        var rifle = (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(p->parentID);
        if (rifle != null) p->pos.c0.Z = rifle->pos.c0.Z;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            var rifle = (PackPixelData*)store.GetIntPtrByKey(p->parentID);
            if (rifle != null) p->pos.c0.Z += (rifle->pos.c0.Z - p->pos.c0.Z) * 0.2f;
            p->curTime++;
        }
    }
}
