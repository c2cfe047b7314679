using Varnelo.Engine.Input;

namespace Varnelo;

/// <summary>
/// The keys the autoplayer holds this frame: walk left or right (Shift to run) and hold up or down
/// at the focus. They are merged into the frame's device state, so the game reads them exactly as it
/// reads a person's keyboard.
/// </summary>
public struct AutoplayHands
{
    /// <summary>−1 walks left, +1 right, 0 stands.</summary>
    public int walk;
    public bool run;
    /// <summary>+1 holds W (upgrade or buy), −1 holds S (the second action), 0 neither.</summary>
    public int press;

    public void Stand()
    {
        walk = 0;
        run = false;
    }

    public void Release() => press = 0;

    public readonly void WriteTo(ref InputFrame input)
    {
        if (walk < 0) input.SetKey(Key.A, true);
        if (walk > 0) input.SetKey(Key.D, true);
        if (run && walk != 0) input.SetKey(Key.LeftShift, true);
        if (press > 0) input.SetKey(Key.W, true);
        if (press < 0) input.SetKey(Key.S, true);
    }
}
