using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.UI;

/// <summary>
/// A window onto a larger <see cref="Content"/>: it clips what lies outside, and a drag or the
/// wheel moves the content within its bounds. Put it on the viewport element (with an image to
/// catch the pointer); the content is a child, usually a column that fits its children.
/// </summary>
public sealed class ScrollView : UiBehaviour
{
    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Reference units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 80;

    public RectTransform Viewport => Owner.GetOrAdd<RectTransform>();

    protected internal override void OnCreate() => Viewport.ClipChildren = true;

    protected internal override bool TakesPress => false;
    protected internal override bool TakesDrag => true;
    protected internal override bool TakesScroll => true;

    protected internal override void OnDrag(PointerEvent e)
    {
        float scale = Viewport.Canvas?.ScaleFactor ?? 1f;
        MoveBy(e.Delta / scale);
    }

    protected internal override void OnScroll(PointerEvent e)
    {
        Vector2 d = Vertical ? new Vector2(0, e.Scroll * WheelStep) : new Vector2(e.Scroll * WheelStep, 0);
        MoveBy(d);
    }

    /// <summary>Moves the content by reference units (positive y shows what lies above), kept in range.</summary>
    public void MoveBy(Vector2 delta)
    {
        if (Content == null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Vector2 pos = Content.Position + delta;
        UiRect view = Viewport.Rect, content = Content.Rect;
        Vector2 current = Content.Position;
        // The content may move until its far edge meets the viewport's; a content smaller than the view stays put.
        float minX = current.X - MathF.Max(0, content.Right - view.Right), maxX = current.X + MathF.Max(0, view.Left - content.Left);
        float minY = current.Y - MathF.Max(0, content.Bottom - view.Bottom), maxY = current.Y + MathF.Max(0, view.Top - content.Top);
        if (content.Width <= view.Width) minX = maxX = current.X;
        if (content.Height <= view.Height) minY = maxY = current.Y;
        Content.Position = new Vector2(Math.Clamp(pos.X, MathF.Min(minX, maxX), MathF.Max(minX, maxX)), Math.Clamp(pos.Y, MathF.Min(minY, maxY), MathF.Max(minY, maxY)));
        // Keep the rectangle in step until the next layout, so repeated moves in one frame clamp right.
        Vector2 moved = Content.Position - current;
        Content.Rect = new UiRect(content.X + moved.X, content.Y + moved.Y, content.Width, content.Height);
    }
}
