using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.UI;

public enum LayoutKind : byte { Row, Column, Grid }

/// <summary>Where a row's children sit along the row, or across it.</summary>
public enum LayoutAlign : byte { Start, Center, End }

/// <summary>
/// Places the element's active children in a row (left to right), a column (top to bottom) or a
/// grid of equal cells, with spacing between them and padding inside the element. Each child keeps
/// its own size unless <see cref="StretchAcross"/> or <see cref="ExpandAlong"/> say otherwise.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutKind Kind { get; set; } = LayoutKind.Row;
    public float Spacing { get; set; } = 16;
    public UiEdges Padding { get; set; }

    /// <summary>Alignment of the whole run along its direction.</summary>
    public LayoutAlign Along { get; set; } = LayoutAlign.Center;

    /// <summary>Alignment of each child across the direction (and of the grid's rows).</summary>
    public LayoutAlign Across { get; set; } = LayoutAlign.Center;

    /// <summary>Children take the full height of a row or the full width of a column.</summary>
    public bool StretchAcross { get; set; }

    /// <summary>Children share the free length of a row or column equally.</summary>
    public bool ExpandAlong { get; set; }

    /// <summary>Grows or shrinks the element along its direction to hold its children (scroll view contents).</summary>
    public bool FitContent { get; set; }

    /// <summary>Grids: cells per row (at least 1).</summary>
    public int Columns { get; set; } = 3;

    /// <summary>Grids: the size of each cell.</summary>
    public Vector2 CellSize { get; set; } = new(200, 200);

    protected internal override void OnCreate() => Owner.GetOrAdd<RectTransform>().GroupRef = this;

    static bool Takes(RectTransform? child) => child != null && child.Owner.ActiveSelf && !child.IgnoreLayout;

    /// <summary>The child's length along a column: its text's lines when it fits its height to them.</summary>
    static float ColumnLength(RectTransform c, float width) =>
        c.GraphicRef is Text { FitHeight: true } t && t.IsActiveAndEnabled ? t.MeasureHeight(width) : c.Size.Y;

    float ChildWidth(RectTransform c, float innerWidth) => StretchAcross ? innerWidth : c.Size.X;

    /// <summary>The length the children need along the direction, padding included.</summary>
    internal float ContentLength(Transform t, float width)
    {
        if (Kind == LayoutKind.Grid)
        {
            int items = 0;
            for (int i = 0; i < t.ChildCount; i++) if (Takes(t.GetChild(i).Owner.Get<RectTransform>())) items++;
            int rows = (items + Math.Max(1, Columns) - 1) / Math.Max(1, Columns);
            return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing;
        }
        (int n, float total) = Lengths(t, width - Padding.Horizontal);
        return total + Math.Max(0, n - 1) * Spacing + (Kind == LayoutKind.Row ? Padding.Horizontal : Padding.Vertical);
    }

    /// <summary>How many children take part and the sum of their own lengths along the direction.</summary>
    (int count, float total) Lengths(Transform t, float innerWidth)
    {
        bool row = Kind == LayoutKind.Row;
        float total = 0;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RectTransform? c = t.GetChild(i).Owner.Get<RectTransform>();
            if (!Takes(c)) continue;
            total += row ? c!.Size.X : ColumnLength(c!, ChildWidth(c!, innerWidth));
            n++;
        }
        return (n, total);
    }

    /// <summary>Sets the rectangles of the children that take part, inside the given one.</summary>
    internal void Arrange(Transform t, UiRect r)
    {
        UiRect inner = new(r.X + Padding.Left, r.Y + Padding.Top, MathF.Max(0, r.Width - Padding.Horizontal), MathF.Max(0, r.Height - Padding.Vertical));
        if (Kind == LayoutKind.Grid) { ArrangeGrid(t, inner); return; }
        bool row = Kind == LayoutKind.Row;
        (int n, float fixedLength) = Lengths(t, inner.Width);
        if (n == 0) return;
        float available = row ? inner.Width : inner.Height;
        float gaps = (n - 1) * Spacing;
        float share = ExpandAlong ? MathF.Max(0, (available - gaps) / n) : 0;
        float used = ExpandAlong ? available : fixedLength + gaps;
        float cursor = Along switch { LayoutAlign.Start => 0, LayoutAlign.Center => (available - used) * 0.5f, _ => available - used };
        cursor += row ? inner.X : inner.Y;
        float across = row ? inner.Height : inner.Width;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RectTransform? c = t.GetChild(i).Owner.Get<RectTransform>();
            if (!Takes(c)) continue;
            float along = ExpandAlong ? share : row ? c!.Size.X : ColumnLength(c!, ChildWidth(c!, inner.Width));
            float size = StretchAcross ? across : row ? c!.Size.Y : c!.Size.X;
            float offset = Across switch { LayoutAlign.Start => 0, LayoutAlign.Center => (across - size) * 0.5f, _ => across - size };
            c!.Rect = row
                ? new UiRect(cursor, inner.Y + offset, along, size)
                : new UiRect(inner.X + offset, cursor, size, along);
            c.PlacedByParent = true;
            cursor += along + Spacing;
        }
    }

    void ArrangeGrid(Transform t, UiRect inner)
    {
        int columns = Math.Max(1, Columns);
        int items = 0;
        for (int i = 0; i < t.ChildCount; i++) if (Takes(t.GetChild(i).Owner.Get<RectTransform>())) items++;
        int used = Math.Min(columns, items);
        float rowWidth = used * CellSize.X + Math.Max(0, used - 1) * Spacing;
        float x0 = inner.X + Along switch { LayoutAlign.Start => 0, LayoutAlign.Center => (inner.Width - rowWidth) * 0.5f, _ => inner.Width - rowWidth };
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RectTransform? c = t.GetChild(i).Owner.Get<RectTransform>();
            if (!Takes(c)) continue;
            int col = k % columns, line = k / columns;
            c!.Rect = new UiRect(x0 + col * (CellSize.X + Spacing), inner.Y + line * (CellSize.Y + Spacing), CellSize.X, CellSize.Y);
            c.PlacedByParent = true;
            k++;
        }
    }
}
