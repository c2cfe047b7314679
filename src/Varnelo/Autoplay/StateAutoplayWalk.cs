namespace Varnelo;

/// <summary>
/// Walks the avatar (and so the camera) to where the errand is: runs while far, walks the last
/// stretch, and stops inside the target's grid cell, where the focus looks for it. A target that
/// moves is followed; one that is gone ends the errand; one out of reach is given up.
/// </summary>
public sealed class StateAutoplayWalk : AutoplayState
{
    /// <summary>Farther than this the avatar runs (Shift).</summary>
    public const float RunFrom = 40f;
    /// <summary>Frames allowed per unit of distance, and on top.</summary>
    public const float FramesPerUnit = 0.5f;
    public const int SpareFrames = 600;

    private int _deadline;
    private float _lastX;

    public override void Enter(Autoplayer a)
    {
        _lastX = a.CameraX;
        _deadline = a.frame + (int)(MathF.Abs(a.StandX - _lastX) * FramesPerUnit) + SpareFrames;
    }

    public override AutoplayState Step(Autoplayer a)
    {
        if (!a.Follow()) return a.Done(rest: 0);
        float x = a.CameraX;
        float dx = a.StandX - x;
        // One frame's motion lags the keys by a frame: stop as soon as the next frame could overshoot.
        float tolerance = MathF.Max(2.5f, MathF.Abs(x - _lastX) + 0.5f);
        _lastX = x;
        if (MathF.Abs(dx) <= tolerance)
        {
            a.hands.Stand();
            return a.errand.press != 0 ? a.press : a.Wait(a.errand.x == AutoplayPlanner.NightPost ? Autoplayer.NightLook : Autoplayer.IdleLook);
        }
        if (a.frame > _deadline) return a.GiveUp("could not get there");
        a.hands.walk = dx < 0 ? -1 : 1;
        a.hands.run = MathF.Abs(dx) > RunFrom;
        a.hands.Release();
        return this;
    }
}
