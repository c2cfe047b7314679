namespace Varnelo;

/// <summary>Stands still for a while (after a press, so the game answers it; at the night post; idling), then chooses again.</summary>
public sealed class StateAutoplayWait : AutoplayState
{
    public int until;

    public override AutoplayState Step(Autoplayer a)
    {
        a.hands = default;
        return a.frame >= until ? a.choose : this;
    }
}
