/*
 * Exercises the state machine with bare states: the transition map of each state, the machine's
 * own list of states, and the movement of record handles between the per-state lists in
 * PackFSMData. DoBeforeEntering puts a handle into a list, PerformTransition moves it on by its
 * index in the source list, and UpdateData runs one step over the states. Refused calls are logged
 * and not thrown, so the tests read the world's captured lines to see them.
 */
using System.Numerics;

namespace Varnelo.Tests.Fsm;

public sealed unsafe class StateMachineTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly FSMSystem fsm = new();
    private readonly PackFSMData lists = new();

    /// <summary>
    /// The lists hold handles to records that the world frees, so they are disposed first.
    /// </summary>
    public void Dispose()
    {
        lists.Dispose();
        w.Dispose();
    }

    [Theory]
    [InlineData(Transition.NullTransition, StateID.Wander, "FSMState ERROR: NullTransition is not allowed for a real transition")]
    [InlineData(Transition.Wander, StateID.DefaultState, "FSMState ERROR: NullStateID is not allowed for a real ID")]
    [InlineData(Transition.Act, StateID.Act, "FSMState ERROR: State Free already has transition ActImpossible to assign to another state")]
    public void Refused_transitions_are_logged_and_leave_the_map_alone(Transition trans, StateID id, string expected)
    {
        var s = new ProbeState(fsm, StateID.Free);
        s.AddTransition(Transition.Act, StateID.MoveToTarget);
        s.AddTransition(trans, id);
        Assert.Single(w.LinesWith(expected));
        // The first mapping of a transition wins: Act still leads to MoveToTarget after the
        // attempt to remap it.
        Assert.Equal(StateID.MoveToTarget, s.GetOutputState(Transition.Act));
        // DefaultState doubles as the answer for a transition that has no mapping.
        Assert.Equal(StateID.DefaultState, s.GetOutputState(Transition.ActIdle));
    }

    [Fact]
    public void Deleting_transitions_logs_the_null_and_the_missing_one()
    {
        var s = new ProbeState(fsm, StateID.Wander);
        s.AddTransition(Transition.Free, StateID.Free);
        s.DeleteTransition(Transition.NullTransition);
        s.DeleteTransition(Transition.Act);
        // This one is mapped, so it is removed without a log line; the two calls before it are
        // each refused with their own message.
        s.DeleteTransition(Transition.Free);
        Assert.Single(w.LinesWith("FSMState ERROR: NullTransition is not allowed"));
        Assert.Single(w.LinesWith("FSMState ERROR: Transition Act passed to Wander was not on the state's transition list"));
        Assert.Equal(StateID.DefaultState, s.GetOutputState(Transition.Free));
    }

    [Fact]
    public void Adding_and_deleting_states_logs_design_errors()
    {
        var free = new ProbeState(fsm, StateID.Free);
        fsm.AddState(null);
        fsm.AddState(free);
        // A different object with the same ID counts as a duplicate, so states are told apart by
        // stateID and not by reference.
        fsm.AddState(new ProbeState(fsm, StateID.Free));
        fsm.DeleteState(StateID.DefaultState);
        fsm.DeleteState(StateID.Act);
        Assert.Single(w.LinesWith("FSM ERROR: Null reference is not allowed"));
        Assert.Single(w.LinesWith("FSM ERROR: Impossible to add state Free because state has already been added"));
        Assert.Single(w.LinesWith("FSM ERROR: NullStateID is not allowed for a real state"));
        Assert.Single(w.LinesWith("FSM ERROR: Impossible to delete state Act. It was not on the list of states"));
        Assert.Single(fsm.States);
        // The refused null did not take the first place, and the duplicate did not replace the
        // original object.
        Assert.Same(free, fsm.FirstState);
    }

    /// <summary>
    /// Free is added first, which makes it the state that fsm.DoBeforeEntering puts new records
    /// into.
    /// </summary>
    private (ProbeState free, ProbeState wander) TwoStates()
    {
        var free = new ProbeState(fsm, StateID.Free);
        var wander = new ProbeState(fsm, StateID.Wander);
        free.AddTransition(Transition.Wander, StateID.Wander);
        free.AddTransition(Transition.Act, StateID.Act); // no Act state in this machine
        fsm.AddState(free);
        fsm.AddState(wander);
        return (free, wander);
    }

    [Fact]
    public void A_transition_moves_the_handle_to_the_target_list_and_the_next_record_slides_into_its_slot()
    {
        var (free, _) = TwoStates();
        var a = w.Loose(1);
        var b = w.Loose(2);
        fsm.DoBeforeEntering(lists, (IntPtr)a);
        fsm.DoBeforeEntering(lists, (IntPtr)b);

        // The last argument is the slot in the Free list, not a record ID; a entered first, so it
        // sits in slot 0.
        fsm.PerformTransition(free, Transition.Wander, lists, 0);

        Assert.Equal(StateID.Wander, a->stateID);
        Assert.True(lists.Contains(StateID.Wander, (IntPtr)a));
        Assert.False(lists.Contains(StateID.Free, (IntPtr)a));
        // Removal closes the gap, so code that moves records on while looping must visit the same
        // index again.
        Assert.Equal((IntPtr)b, lists.GetList(StateID.Free)->Ptr[0]);
        Assert.Empty(w.Lines);
    }

    [Fact]
    public void Refused_transitions_leave_the_record_where_it_is()
    {
        var (free, _) = TwoStates();
        var a = w.Loose(1);
        fsm.DoBeforeEntering(lists, (IntPtr)a);

        fsm.PerformTransition(free, Transition.NullTransition, lists, 0);
        // Free has no mapping for this transition, which is logged; the Act call further down is
        // mapped but leads to a state the machine lacks.
        fsm.PerformTransition(free, Transition.Free, lists, 0);
        Assert.Single(w.LinesWith("FSM ERROR: NullTransition is not allowed for a real transition"));
        Assert.Single(w.LinesWith("FSM ERROR: State ProbeState does not have a target state  for transition Free"));

        // A mapped target with no state in the machine: silently nothing.
        int logged = w.Lines.Count;
        fsm.PerformTransition(free, Transition.Act, lists, 0);
        Assert.Equal(logged, w.Lines.Count);
        Assert.Equal(StateID.Free, a->stateID);
        Assert.Equal(1, lists.Count(StateID.Free));
    }

    [Fact]
    public void Entering_a_list_that_already_holds_the_handle_changes_nothing()
    {
        var (free, _) = TwoStates();
        var a = w.Loose(1);
        free.DoBeforeEntering(lists, (IntPtr)a);
        // Changing stateID by hand exposes a second write: had the repeated entry run in full, it
        // would have put Free back.
        a->stateID = StateID.Act; // e.g. a request written by another Part
        free.DoBeforeEntering(lists, (IntPtr)a);
        Assert.Equal(StateID.Act, a->stateID);
        Assert.Equal(1, lists.Count(StateID.Free));
    }

    [Fact]
    public void Reason_runs_before_act_and_a_record_moved_on_is_acted_on_by_the_later_state_in_the_same_step()
    {
        var order = new List<string>();
        var first = new RecordingState(fsm, StateID.Free, "first", order) { moveAll = true };
        first.AddTransition(Transition.Wander, StateID.Wander);
        var second = new RecordingState(fsm, StateID.Wander, "second", order);
        fsm.AddState(first);
        fsm.AddState(second);
        var a = w.Loose(1);
        fsm.DoBeforeEntering(lists, (IntPtr)a);

        fsm.UpdateData(lists);

        // The handle starts in Free, and first.Reason moves it, so first.Act counts 0 and
        // second.Act counts 1. This depends on the order of AddState: each state finishes Reason
        // and Act before the next one starts.
        Assert.Equal(new[] { "first.Reason", "first.Act:0", "second.Reason", "second.Act:1" }, order);
    }

    private sealed class RecordingState : FSMState
    {
        private readonly string name;
        private readonly List<string> order;
        public bool moveAll;

        public RecordingState(FSMSystem fsm, StateID id, string name, List<string> order) : base(fsm)
        {
            stateID = id;
            this.name = name;
            this.order = order;
        }

        public override void Reason(PackFSMData lists)
        {
            order.Add(name + ".Reason");
            if (!moveAll) return;
            // Each move takes the record out of this list and slides the next one into slot i, so
            // i steps back to meet it. The loop ends because the list shrinks each time, which
            // requires Wander to be mapped and its state to be in the machine.
            for (int i = 0; i < lists.Count(stateID); i++)
            {
                fsm.PerformTransition(this, Transition.Wander, lists, i);
                i--;
            }
        }

        public override void Act(PackFSMData lists) => order.Add(name + ".Act:" + lists.Count(stateID));
    }
}
