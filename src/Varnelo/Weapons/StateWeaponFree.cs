namespace Varnelo;

/// <summary>A held weapon at rest: follows its holder and eases back to the resting angle.</summary>
public class StateWeaponFree : FSMState
{
    public StateWeaponFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.pos.c1.Z = 90;
        p.showTime = _random.NextInt(30, 50);
    }

    /// <summary>Something in range ahead (probe and length from the look's movement data) starts the attack.</summary>
    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            var m = store.GetMovementDataByType(p.pixelType);
            if (m == null) continue;
            if (!SearchAhead(handle, m)) continue;
            fsm.PerformTransition(this, Transition.Act, lists, i);
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoAction(lists);
    }

    public virtual void DoAction(PackFSMData lists) => Carry(this, lists, StateID.Free);

    /// <summary>
    /// Puts every weapon of <paramref name="state"/>'s list in its holder's hand; while the holder is in
    /// <paramref name="easing"/>, the weapon eases from its last angle back to the resting angle over its
    /// <c>showTime</c>. A weapon whose holder is gone is left alone (the shared pass has just removed it).
    /// </summary>
    public static void Carry(FSMState state, PackFSMData lists, StateID easing)
    {
        ref var list = ref lists.List(state.ID);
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
            state.GetPosByMoveMethod(handle);
            if (holder.stateID != easing) continue;
            if (p.curTime < p.showTime && p.showTime > 0)
                p.pos.c0.Z = p.pos.c2.Z + (float)p.curTime / p.showTime * (StateWeaponAttack.RestAngle - p.pos.c2.Z);
            p.curTime++;
        }
    }
}
