using System.Numerics;
using Varnelo.Engine.Input;

namespace Varnelo.Engine.UI;

/// <summary>
/// The on-screen joystick, drawn at the lower left. A press that begins on it drags the knob; the
/// direction is the knob's offset over the radius, clamped to the unit circle. Without a drag,
/// the keys (A/D, W/S, arrows; Shift runs) and a gamepad's left stick steer it, and the engine reports them
/// as a touch so the game's touch handling works the same way on a desktop.
/// </summary>
public sealed class Joystick : UIElement
{
    /// <summary>Knob travel in pixels.</summary>
    public float radius = 70f;
    public Vector4 baseColor = new(1, 1, 1, 0.25f);
    public Vector4 knobColor = new(1, 1, 1, 0.6f);
    /// <summary>Pictures for the ring and the knob; without them both are drawn as circles.</summary>
    public Graphics.Sprite baseSprite, knobSprite;
    /// <summary>Let keys and the gamepad steer when nothing is dragging.</summary>
    public bool keysAndGamepad = true;

    /// <summary>Horizontal deflection of a walk key without Shift.</summary>
    public float keyWalkSpeed = 0.75f;

    /// <summary>
    /// How strongly the ring and the knob show while the mouse neither drags nor rests on them: faint,
    /// since the joystick sits over the realm's left edge, where the raids come in.
    /// </summary>
    public float idleOpacity = 0.35f;

    /// <summary>The opacity the joystick is drawn with now (full while the mouse drags or rests on it).</summary>
    public float opacity => dragging || _pointedAt ? 1f : idleOpacity;
    private bool _pointedAt;

    public Vector4 shownBaseColor => baseColor with { W = baseColor.W * opacity };
    public Vector4 shownKnobColor => knobColor with { W = knobColor.W * opacity };

    /// <summary>Written by the game: the avatar is walking.</summary>
    public bool moving;

    /// <summary>Knob travel on screen, after the interface scale.</summary>
    public float screenRadius => radius * uiScale;

    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    public bool dragging { get; private set; }
    internal bool keyDriven;

    public Joystick()
    {
        anchor = Vector2.Zero;
        size = new Vector2(200, 200);
        anchoredPosition = new Vector2(150, 150);
    }

    public Vector2 center
    {
        get
        {
            var r = screenRect;
            return new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
        }
    }

    internal void Tick(in InputFrame now, in InputFrame before)
    {
        if (!isVisible)
        {
            dragging = false;
            _pointedAt = false;
            keyDriven = false;
            Direction = Vector2.Zero;
            return;
        }
        if (now.mouseDown && !before.mouseDown && Contains(now.mouse)) dragging = true;
        if (!now.mouseDown) dragging = false;
        _pointedAt = !now.mouseDown && now.mouseInWindow && Contains(now.mouse);
        if (dragging)
        {
            keyDriven = false;
            var d = (now.mouse - center) / Math.Max(1f, screenRadius);
            float len = d.Length();
            Direction = len > 1f ? d / len : d;
            return;
        }
        Vector2 k = Vector2.Zero;
        if (keysAndGamepad)
        {
            // Keys walk at three quarters and run with Shift (the game runs above 0.9); up and down
            // always press fully, so a hold registers while walking too.
            float walk = now.Key(Key.LeftShift) ? 1f : keyWalkSpeed;
            if (now.Key(Key.A) || now.Key(Key.Left)) k.X -= walk;
            if (now.Key(Key.D) || now.Key(Key.Right)) k.X += walk;
            if (now.Key(Key.W) || now.Key(Key.Up)) k.Y += 1;
            if (now.Key(Key.S) || now.Key(Key.Down)) k.Y -= 1;
            var pad = new Vector2(now.axes[0], -now.axes[1]);
            if (pad.LengthSquared() > 0.04f && k == Vector2.Zero)
            {
                float len = pad.Length();
                k = len > 1f ? pad / len : pad;
            }
        }
        keyDriven = k != Vector2.Zero;
        Direction = k;
    }

    /// <summary>Knob centre on screen for drawing.</summary>
    public Vector2 knobPosition => center + Direction * screenRadius;
}
