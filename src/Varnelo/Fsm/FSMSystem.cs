using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>The states of one behaviour, run in the order they were added.</summary>
public sealed class FSMSystem
{
    private readonly List<FSMState> states = new();
    private FSMState firstState;

    public IReadOnlyList<FSMState> States => states;
    public FSMState FirstState => firstState;

    public void AddState(FSMState s)
    {
        if (s == null)
        {
            Log.Error("FSM ERROR: Null reference is not allowed");
            return;
        }
        if (states.Count == 0)
        {
            firstState = s;
            states.Add(s);
            return;
        }
        foreach (var state in states)
        {
            if (state.ID == s.ID)
            {
                Log.Error("FSM ERROR: Impossible to add state " + s.ID + " because state has already been added");
                return;
            }
        }
        states.Add(s);
    }

    public FSMState GetState(StateID id)
    {
        foreach (var state in states)
            if (state.ID == id) return state;
        return null;
    }

    public void DeleteState(StateID id)
    {
        if (id == StateID.DefaultState)
        {
            Log.Error("FSM ERROR: NullStateID is not allowed for a real state");
            return;
        }
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].ID != id) continue;
            states.RemoveAt(i);
            if (firstState != null && firstState.ID == id) firstState = states.Count > 0 ? states[0] : null;
            return;
        }
        Log.Error("FSM ERROR: Impossible to delete state " + id + ". It was not on the list of states");
    }

    /// <summary>
    /// Moves the record at <paramref name="index"/> of <paramref name="curState"/>'s list along
    /// <paramref name="trans"/>. On success the slot holds the next record, so callers step back by one.
    /// </summary>
    public void PerformTransition(FSMState curState, Transition trans, PackFSMData lists, int index)
    {
        if (trans == Transition.NullTransition)
        {
            Log.Error("FSM ERROR: NullTransition is not allowed for a real transition");
            return;
        }
        StateID id = curState.GetOutputState(trans);
        if (id == StateID.DefaultState)
        {
            // Named by its class alone, without the namespace.
            Log.Error("FSM ERROR: State " + curState.GetType().Name + " does not have a target state  for transition " + trans);
            return;
        }
        var target = GetState(id);
        if (target == null) return;
        if (!lists.Has(curState.ID)) return;
        ref var list = ref lists.List(curState.ID);
        if ((uint)index >= (uint)list.Length) return;
        IntPtr handle = list[index];
        curState.DoBeforeLeaving(lists, handle, index);
        target.DoBeforeEntering(lists, handle);
    }

    public void DoBeforeEntering(PackFSMData lists, IntPtr handle) => firstState?.DoBeforeEntering(lists, handle);

    /// <summary>Measuring hook (benchmarks): after each state's step, the bytes the main thread allocated in its Reason and its Act.</summary>
    public static Action<FSMState, long, long> probe;

    public void UpdateData(PackFSMData lists)
    {
        // By index: a state added while running (none do) would be picked up, and no enumerator is allocated.
        var p = probe;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (p == null)
            {
                s.Reason(lists);
                s.Act(lists);
                continue;
            }
            var gc0 = Varnelo.Engine.StepStats.GcMark.Now;
            s.Reason(lists);
            long reason = gc0.CountedSince();
            var gc1 = Varnelo.Engine.StepStats.GcMark.Now;
            s.Act(lists);
            p(s, reason, gc1.CountedSince());
        }
    }

    public void Dispose()
    {
        foreach (var s in states) s.Dispose();
    }
}
