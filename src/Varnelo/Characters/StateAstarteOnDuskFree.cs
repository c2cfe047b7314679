namespace Varnelo;

/// <summary>A guardian at its night post: it fights what comes into view and goes back to its day form at daybreak.</summary>
public class StateAstarteOnDuskFree : StateEntityFree
{
    public bool onDusk;

    public StateAstarteOnDuskFree(FSMSystem fsm) : base(fsm)
    {
        EventManager.AddListener<Dusk>(OnDusk);
        EventManager.AddListener<Daybreak>(OnDaybreak);
    }

    private void OnDusk(Dusk e) => onDusk = true;

    private void OnDaybreak(Daybreak e) => onDusk = false;

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.type = PixelType.AstarteOnDusk;
        p.showTime = _random.NextInt(150, 300);
        p.animIndex = 0;
        p.stateID = StateID.Free;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            int to;
            if (!onDusk) to = PixelType.AstarteDaybreak;
            else if (Guard.Sees(this, handle)) to = p.toType;
            else continue;
            Guard.Retype(ref list, ref i, handle, to);
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.curTime++;
            // Back from a fight it backed off in: to its post, where the enemies come into view.
            if (onDusk) p.animIndex = Guard.WalkToPost(ref p, DefineValue.AstarteSpeed) ? 1 : 0;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<Dusk>(OnDusk);
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
    }
}
