using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent. The anchors are fractions of the parent's
/// rectangle (0,0 top left, 1,1 bottom right); with both anchors at one point the element has the
/// fixed <see cref="Size"/>, with anchors apart it stretches and <see cref="Size"/> is added to the
/// anchored span. <see cref="Position"/> moves the <see cref="Pivot"/> away from its anchor point.
/// The object's transform adds scale (x, y) and rotation about z around the pivot, so effects
/// can pulse or spin an element without touching its layout.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = Anchor.Center;
    public Vector2 AnchorMax { get; set; } = Anchor.Center;
    public Vector2 Pivot { get; set; } = Anchor.Center;

    /// <summary>Offset of the pivot from its anchor point, in reference units (y down).</summary>
    public Vector2 Position { get; set; }

    /// <summary>The size (anchors together) or the size added to the anchored span (anchors apart).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Left out of its parent's row, column or grid; placed by its own anchors.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Children are drawn and hit only inside this element's rectangle (scroll views).</summary>
    public bool ClipChildren { get; set; }

    // Results of the last layout.
    internal Matrix3x2 ToScreenMatrix = Matrix3x2.Identity;
    internal UiRect ClipRect;
    internal bool Clipped;
    internal float Alpha = 1f;
    internal bool InteractableInTree = true;
    internal bool BlocksInputInTree = true;
    internal bool PlacedByParent;
    internal long LayoutStamp = -1;
    internal Canvas? CanvasRef;
    internal Graphic? GraphicRef;
    internal LayoutGroup? GroupRef;
    internal UiGroup? UiGroupRef;
    internal Selectable? SelectableRef;

    /// <summary>The element's rectangle in reference units, in its canvas's frame, from the last layout.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The canvas this element was last laid out under.</summary>
    public Canvas? Canvas => CanvasRef;

    /// <summary>Maps a point of <see cref="Rect"/>'s frame to screen pixels (scale and rotation included).</summary>
    public Matrix3x2 ToScreen => ToScreenMatrix;

    /// <summary>Whether the last layout reached this element (active under a live canvas).</summary>
    public bool IsLaidOut => LayoutStamp == UiSystem.Stamp && LayoutStamp >= 0;

    /// <summary>Sets both anchors and the pivot to one point, with a fixed size and an offset from it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Size = size;
        Position = position;
        return this;
    }

    /// <summary>Fills the parent, inset by the given edges.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Anchor.TopLeft;
        AnchorMax = Anchor.BottomRight;
        Pivot = Anchor.Center;
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>The four corners on the screen: top left, top right, bottom right, bottom left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        UiRect r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.Left, r.Top), ToScreenMatrix);
        corners[1] = Vector2.Transform(new Vector2(r.Right, r.Top), ToScreenMatrix);
        corners[2] = Vector2.Transform(new Vector2(r.Right, r.Bottom), ToScreenMatrix);
        corners[3] = Vector2.Transform(new Vector2(r.Left, r.Bottom), ToScreenMatrix);
    }

    /// <summary>The screen-space bounding box of the element.</summary>
    public UiRect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            Vector2 min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            Vector2 max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>The screen point in this element's rectangle frame, or null when the transform cannot be inverted (scale 0).</summary>
    public Vector2? ScreenToRect(Vector2 screen) =>
        Matrix3x2.Invert(ToScreenMatrix, out Matrix3x2 inverse) ? Vector2.Transform(screen, inverse) : null;

    /// <summary>Whether a screen point lies on the element and inside every clipping ancestor.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (Clipped && !ClipRect.Contains(screen)) return false;
        return ScreenToRect(screen) is { } p && Rect.Contains(p);
    }

    /// <summary>The centre of the element on the screen.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(Rect.Center, ToScreenMatrix);

    /// <summary>The parent element, if the parent object has one.</summary>
    public RectTransform? ParentRect => Owner.Transform.Parent?.Owner.Get<RectTransform>();
}
