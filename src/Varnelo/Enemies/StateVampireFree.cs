namespace Varnelo;

/// <summary>The vampire approaching: it hops toward the realm until something is in range.</summary>
public class StateVampireFree : StateEntityFree
{
    public StateVampireFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAction(PackFSMData lists) => DoMoveFar(lists);
}
