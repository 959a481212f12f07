/*
 * Turns presses, drags and directional moves into a number held within a range, and shows it by
 * anchoring a fill and a handle. Pointer positions become a fraction of the element and moves
 * become steps; both end in Set, which clamps, rounds, stores, redraws and then notifies.
 * Direction, Fill, Handle and WholeNumbers are plain properties that redraw nothing, so assign
 * them before the value.
 */
using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.UI;

public enum SliderDirection : byte { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> chosen by pressing or dragging along the
/// element, or with left and right while selected (a tenth of the range, or one whole step).
/// <see cref="Fill"/> stretches to the value and <see cref="Handle"/> sits at it.
/// </summary>
public sealed class Slider : Selectable
{
    float _min, _max = 1, _value;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value (its anchors are set).</summary>
    public RectTransform? Fill { get; set; }

    /// <summary>Moved to the value (its anchors are set).</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>
    /// Storing the current value again clamps it to the new limit, so moving a limit can raise
    /// OnValueChanged.
    /// </summary>
    public float Min { get => _min; set { _min = value; Value = _value; } }
    public float Max { get => _max; set { _max = value; Value = _value; } }

    public bool WholeNumbers { get; set; }

    /// <summary>Steps of a keyboard or pad move; 0 picks a tenth of the range (one for whole numbers).</summary>
    public float KeyStep { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float Normalized
    {
        // An empty range reads as 0 instead of dividing by zero. With Min 10 and Max 0, a value of
        // 7 gives 0.3.
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float value, bool notify)
    {
        // NaN or infinity leaves the old value in place; NaN would pass through the clamp and
        // spread to the anchors.
        if (!float.IsFinite(value)) return;
        // Min may lie above Max, and Clamp throws when its bounds are swapped.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, so a fill or handle assigned since the last call is
        // placed, and before listeners are told.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float t = Normalized;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Anchors run from left and top, so these two directions measure from the far end:
        // BottomToTop at 0.25 fills y from 0.75 to 1.
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (Fill != null)
        {
            Fill.Pivot = Anchor.Center;
            Fill.Position = Vector2.Zero;
            Fill.Size = Vector2.Zero;
            if (horizontal)
            {
                Fill.AnchorMin = reversed ? new Vector2(1 - t, 0) : Vector2.Zero;
                Fill.AnchorMax = reversed ? Vector2.One : new Vector2(t, 1);
            }
            else
            {
                Fill.AnchorMin = reversed ? new Vector2(0, 1 - t) : Vector2.Zero;
                Fill.AnchorMax = reversed ? Vector2.One : new Vector2(1, t);
            }
        }
        if (Handle != null)
        {
            float p = reversed ? 1 - t : t;
            Vector2 a = horizontal ? new Vector2(p, 0.5f) : new Vector2(0.5f, p);
            Handle.AnchorMin = Handle.AnchorMax = a;
            Handle.Pivot = Anchor.Center;
            // Size is left alone here, unlike the fill's, so the handle keeps its own.
            Handle.Position = Vector2.Zero;
        }
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }

    protected internal override bool TakesDrag => true;

    protected internal override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) SetFromPointer(e.Position);
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 screen)
    {
        RectTransform area = Rect;
        if (area.ScreenToRect(screen) is not { } p) return;
        UiRect r = area.Rect;
        // The floor on width and height avoids dividing by zero on a collapsed element. Fractions
        // beyond 0..1 are clamped by Normalized, so dragging past an end gives that end.
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (p.X - r.Left) / MathF.Max(1e-3f, r.Width),
            SliderDirection.RightToLeft => (r.Right - p.X) / MathF.Max(1e-3f, r.Width),
            SliderDirection.BottomToTop => (r.Bottom - p.Y) / MathF.Max(1e-3f, r.Height),
            _ => (p.Y - r.Top) / MathF.Max(1e-3f, r.Height),
        };
        Normalized = t;
    }

    /// <summary>
    /// Returns true for a move along the slider's axis, even at an end where the value can't
    /// change, and false across it.
    /// </summary>
    protected internal override bool OnMove(MoveDirection direction)
    {
        if (!IsInteractable) return false;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        int sign;
        if (horizontal && direction is MoveDirection.Left or MoveDirection.Right)
            sign = (direction == MoveDirection.Right) == (Direction == SliderDirection.LeftToRight) ? 1 : -1;
        else if (!horizontal && direction is MoveDirection.Up or MoveDirection.Down)
            sign = (direction == MoveDirection.Up) == (Direction == SliderDirection.BottomToTop) ? 1 : -1;
        else return false;
        float step = KeyStep > 0 ? KeyStep : WholeNumbers ? 1 : (_max - _min) / 10f;
        // The last factor makes a forward move head for Max even when the range is reversed: from
        // 7 with Min 10 and Max 0, it gives 6.
        Value = _value + sign * MathF.Abs(step) * MathF.Sign(_max - _min == 0 ? 1 : _max - _min);
        return true;
    }
}
