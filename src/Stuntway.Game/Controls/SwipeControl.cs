using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Input;

namespace Stuntway.Game.Controls;

/// <summary>
/// The first finger on the screen as drag and swipe events: a drag while it is down, a swipe in one of
/// four directions when it lifts past <see cref="swipeDelta_Magnitude"/> pixels, and a tap outside the
/// interface (<see cref="Touch_Tap"/>) for closing windows. Other fingers are not looked at.
/// Positions are screen pixels with y up.
/// </summary>
public class SwipeControl : Component
{
    public static bool Touch_Tap;

    public bool tap, isDraging;
    public bool swipeLeft, swipeRight, swipeUp, swipeDown;
    public Vector2 startTouch, swipeDelta;
    public int swipeDelta_Magnitude = 125;

    /// <summary>Whether the pointer is on an interface control; the interface layer sets it.</summary>
    public Func<bool>? IsOverInterface;
    /// <summary>Whether the interface has a selected control; the interface layer sets it.</summary>
    public Func<bool>? HasSelection;

    public Vector2 StartTouch => startTouch;
    public Vector2 SwipeDelta => swipeDelta;
    public bool Tap => tap;
    public bool IsDraging => isDraging;
    public bool SwipeLeft => swipeLeft;
    public bool SwipeRight => swipeRight;
    public bool SwipeUp => swipeUp;
    public bool SwipeDown => swipeDown;

    protected override void OnFrame()
    {
        Touch t = InputSystem.TouchAt(0);
        // The devices count pixels downwards; swipes are judged with y up, so "up" is up on the screen.
        Step(InputSystem.TouchCount > 0, t with { Position = new Vector2(t.Position.X, InputSystem.ScreenHeight - t.Position.Y) });
    }

    /// <summary>One frame with the first finger as given (hasTouch false: no finger this frame).</summary>
    public void Step(bool hasTouch, Touch touch)
    {
        swipeLeft = swipeRight = swipeUp = swipeDown = false;
        tap = false;
        Touch_Tap = false;
        if (!hasTouch) return;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                tap = true;
                isDraging = true;
                startTouch = touch.Position;
                break;
            case TouchPhase.Moved when isDraging:
                swipeDelta = touch.Position - startTouch;
                break;
            case TouchPhase.Ended when isDraging:
                swipeDelta = touch.Position - startTouch;
                Evaluate();
                break;
        }
    }

    void Evaluate()
    {
        Touch_Tap = false;
        if (swipeDelta.Length() > swipeDelta_Magnitude)
        {
            float x = MathF.Abs(swipeDelta.X), y = MathF.Abs(swipeDelta.Y);
            if (x > y)
            {
                if (swipeDelta.X < 0) swipeLeft = true; else swipeRight = true;
            }
            else if (y > x)
            {
                if (swipeDelta.Y < 0) swipeDown = true; else swipeUp = true;
            }
        }
        else if (!(IsOverInterface?.Invoke() ?? false) && !(HasSelection?.Invoke() ?? false))
        {
            Touch_Tap = true;
        }
        Reset();
    }

    public void Reset()
    {
        swipeDelta = startTouch = Vector2.Zero;
        isDraging = false;
    }

    protected override void OnDisabled()
    {
        swipeLeft = swipeRight = swipeUp = swipeDown = tap = false;
        Touch_Tap = false;
        Reset();
    }

    public static void ResetStatics() => Touch_Tap = false;
}
