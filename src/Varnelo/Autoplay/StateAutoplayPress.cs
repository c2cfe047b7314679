namespace Varnelo;

/// <summary>
/// Standing at the errand's target: waits for the focus to settle on it, holds W or S past the half
/// second and lets go. A focus that lands on a neighbour moves the avatar a little and tries again;
/// a hold that never fills, or a target that will not take the focus, is given up.
/// </summary>
public sealed class StateAutoplayPress : AutoplayState
{
    /// <summary>Frames to wait for the focus before moving a little.</summary>
    public const int FocusPatience = 20;
    /// <summary>Frames a hold may take at most (half a second is 25 frames at full speed).</summary>
    public const int HoldLimit = 300;
    /// <summary>Hold progress past the game's threshold before letting go, against rounding.</summary>
    public const float HoldMargin = 5f;

    private int _waited, _held, _lost;
    private bool _holding;

    public override void Enter(Autoplayer a)
    {
        _waited = _held = _lost = 0;
        _holding = false;
    }

    public override AutoplayState Step(Autoplayer a)
    {
        if (!a.Follow()) return a.Done(rest: 0);
        bool focused = a.FocusID == a.errand.id;
        if (!_holding)
        {
            a.hands.Release();
            // A walking target may have left the spot.
            if (MathF.Abs(a.StandX - a.CameraX) > 20f) return a.walk;
            if (!focused) return ++_waited > FocusPatience ? a.Nudge() : this;
            a.hands.Stand();
            a.hands.press = a.errand.press;
            _holding = true;
            _held = 0;
            return this;
        }
        if (!focused)
        {
            // Losing the focus ends the hold without an event: start again.
            a.hands.Release();
            _holding = false;
            _waited = 0;
            return ++_lost > 3 ? a.GiveUp("the focus kept slipping") : this;
        }
        if (a.control.time > CamControl.HoldDone + HoldMargin)
        {
            a.hands.Release();
            a.presses++;
            return a.Done(rest: Autoplayer.RestAfterPress);
        }
        return ++_held > HoldLimit ? a.GiveUp("the hold never filled") : this;
    }
}
