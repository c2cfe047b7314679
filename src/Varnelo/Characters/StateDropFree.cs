using System.Numerics;

namespace Varnelo;

/// <summary>A landed drop pot: a samurai guardian climbs out after 50 steps and the pot crumbles.</summary>
public unsafe class StateDropFree : FSMState
{
    public StateDropFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        var p = (PackPixelData*)handle;
        p->curTime = 0;
        p->pos.c0.Y = 0;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->curTime >= 50) RemoveSelf((IntPtr)p, list, ref i, true);
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->curTime++ != 49) continue;
            var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
            r.type = PixelType.AstarteDaybreak;
            r.pixelType = PixelType.Samurai;
            r.toType = PixelType.Samurai;
            r.hp = 100;
            r.depth = DefineValue.DepthRole;
            r.entityType = EntityType.Character;
            r.moveThod = MoveMethod.Role;
            r.dir = new Vector2(-1, 1);
            r.collisionCheck = -EntityType.CharacterCheck;
            r.pos = p->pos.c0;
            r.isPixelMap = 1;
            PixelContainer.Instance.AddRoleDic(r);
            ObjectPool.Instance.PushObjectByType(r);
        }
    }
}
