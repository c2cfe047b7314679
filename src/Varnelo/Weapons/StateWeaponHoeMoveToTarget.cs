namespace Varnelo;

/// <summary>A tool carried to the work; it comes to rest on the way.</summary>
public class StateWeaponHoeMoveToTarget : FSMState
{
    public StateWeaponHoeMoveToTarget(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.MoveToTarget;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            var holder = store.GetIntPtrByKey(Records.Of(list[i]).parentID);
            if (holder == IntPtr.Zero) continue;
            var holderState = Records.Of(holder).stateID;
            if (holderState == StateID.Free) fsm.PerformTransition(this, Transition.Free, lists, i);
            else if (holderState == StateID.Act) fsm.PerformTransition(this, Transition.Act, lists, i);
            else continue;
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            var holderHandle = store.GetIntPtrByKey(p.parentID);
            if (holderHandle == IntPtr.Zero) continue;
            ref var holder = ref Records.Of(holderHandle);
            p.pos.c0.X = holder.pos.c0.X;
            p.pos.c0.Y = holder.pos.c0.Y;
            GetPosByMoveMethod(handle);
            if (holder.stateID != StateID.MoveToTarget) continue;
            if (p.curTime < p.showTime && p.showTime > 0)
                p.pos.c0.Z = p.pos.c2.Z + (float)p.curTime / p.showTime * (StateWeaponAttack.RestAngle - p.pos.c2.Z);
            p.curTime++;
        }
    }
}
