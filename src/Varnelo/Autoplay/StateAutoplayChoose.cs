namespace Varnelo;

/// <summary>Looks at the realm and picks the next errand, then sets off.</summary>
public sealed class StateAutoplayChoose : AutoplayState
{
    public override AutoplayState Step(Autoplayer a)
    {
        a.hands = default;
        a.view.Refresh(a.clock);
        a.Begin(a.planner.Next(a.view, a.frame));
        return a.walk;
    }
}
