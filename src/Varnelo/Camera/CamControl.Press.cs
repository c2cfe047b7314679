using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.Input;

namespace Varnelo;

// The press: holding the joystick (or W/S, up/down) up or down at the focus for half a second sends
// a focus-up or focus-down event when it is let go.
public unsafe partial class CamControl
{
    public const int DirectionUp = 1;
    public const int DirectionDown = -1;
    /// <summary>Joystick deflection past which the avatar runs and a vertical push presses.</summary>
    public const float RunThreshold = 0.9f;
    /// <summary>Vertical deflection past which the avatar stops to press at its focus.</summary>
    public const float StandThreshold = 0.6f;
    /// <summary>Hold progress gained per second; a press counts past <see cref="HoldDone"/>.</summary>
    public const float HoldRate = 200f;
    public const float HoldDone = 100f;

    /// <summary>Hold progress of the current press (200 per second).</summary>
    public float time;
    public bool showing;
    public int dir;

    /// <summary>Presses sent since start (headless summaries and tests read them).</summary>
    public int FocusUpCount { get; private set; }
    public int FocusDownCount { get; private set; }

    /// <summary>Reads the touch (mouse, keys and gamepad come through the joystick as one) and runs the press.</summary>
    public void TouchControl()
    {
        var stick = Joystick;
        if (Input.touchCount > 0 && stick != null)
        {
            var touch = Input.GetTouch(0);
            Direction = stick.Horizontal;
            // The avatar stands still while the player presses at a building.
            if (MathF.Abs(stick.Vertical) > StandThreshold && curPtr != null) Direction = 0;
            stick.moving = MathF.Abs(Direction) > 0;
            if ((touch.phase == TouchPhase.Moved || touch.phase == TouchPhase.Stationary) && curPtr != null)
            {
                float v = stick.Vertical;
                if (v < -RunThreshold || v > RunThreshold)
                {
                    int d = v < 0 ? DirectionDown : DirectionUp;
                    if (d != dir)
                    {
                        dir = d;
                        time = 0;
                    }
                    OnPressing(finishPtr);
                }
            }
            if (touch.phase == TouchPhase.Ended || touch.phase == TouchPhase.Canceled)
            {
                if (showing) OnFinishPressing(dir);
                return;
            }
        }
        else if (stick != null) stick.moving = false;
        // Letting go of W/S (or up/down) ends the press even while the other hand still steers.
        if (showing && (Input.GetKeyUp(Key.W) || Input.GetKeyUp(Key.S) || Input.GetKeyUp(Key.Up) || Input.GetKeyUp(Key.Down)))
        {
            OnFinishPressing(dir);
            return;
        }
        if (showing && curPtr == null) OnFinishPressing(dir);
    }

    public void OnPressing(PackPixelData* finish)
    {
        if (curPtr == null) return;
        if (!showing)
        {
            if (finish != null)
            {
                finish->pos.c0 = new Vector3(curPtr->pos.c0.X + 25, MarkerHeight(curPtr->pixelType), curPtr->pos.c0.Z);
                finish->curTime = 0;
                finish->moveMethod = MoveMethod.Finish;
            }
            showing = true;
        }
        time += Time.deltaTime * HoldRate;
        if (finish != null) finish->curTime = (int)time;
    }

    public void OnFinishPressing(int direction)
    {
        if (time > HoldDone && curPtr != null)
        {
            if (direction == DirectionDown)
            {
                var down = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
                down.intPtr = focudPtr;
                down.posX = curPtr->pos.c0.X;
                FocusDownCount++;
                EventManager.Broadcast(down);
            }
            else if (direction == DirectionUp && CanAfford())
            {
                var up = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
                up.intPtr = focudPtr;
                up.type = type;
                up.coinCost = coin;
                FocusUpCount++;
                EventManager.Broadcast(up);
            }
        }
        CancelPress();
    }

    /// <summary>Ends the hold without a press: the progress marker hides and the half second starts over.</summary>
    public void CancelPress()
    {
        if (finishPtr != null) finishPtr->moveMethod = MoveMethod.Hide;
        time = 0;
        showing = false;
    }

    // The screen only checks the funds; the receiving behaviour pays.
    private bool CanAfford()
    {
        var data = DataManager.Instance.BuildingData;
        return type == Currency.Coin ? data.coin >= coin : data.crystal >= coin;
    }
}
