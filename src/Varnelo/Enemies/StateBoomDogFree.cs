namespace Varnelo;

/// <summary>The boom dog approaching: it hops toward the realm until something is in range.</summary>
public class StateBoomDogFree : StateEntityFree
{
    public StateBoomDogFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAction(PackFSMData lists) => DoMoveFar(lists);
}
