namespace Varnelo;

/// <summary>
/// One state of the autoplayer. Each frame the current state looks at the game and sets the hands;
/// it returns itself to stay, or the state to switch to (entered at once, in the same frame).
/// </summary>
public abstract class AutoplayState
{
    public virtual void Enter(Autoplayer a) { }

    public abstract AutoplayState Step(Autoplayer a);
}
