namespace Varnelo;

/// <summary>The goblin approaching: it hops toward the realm until something is in range.</summary>
public class StateGoblinFree : StateEntityFree
{
    public StateGoblinFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAction(PackFSMData lists) => DoMoveFar(lists);
}
