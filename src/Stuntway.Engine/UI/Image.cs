using System.Numerics;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.UI;

public enum ImageKind : byte
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the sprite is shown, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod : byte { Horizontal, Vertical, Radial }

/// <summary>Where a fill starts: for horizontal Left/Right, vertical Top/Bottom, radial any of the four.</summary>
public enum FillOrigin : byte { Left, Right, Top, Bottom }

/// <summary>A sprite, a texture or a plain colour over the element's rectangle.</summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    /// <summary>Null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>A whole texture, used when no sprite is set.</summary>
    public Texture? Texture { get; set; }

    public ImageKind Kind { get; set; } = ImageKind.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; how much a filled image shows.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scales nine-slice borders (1 = the sprite's own border size in reference units).</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Sizes the element to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Rect.Size = Sprite.Region.Size * Sprite.UnitsPerPixel;
        else if (Texture != null) Rect.Size = new Vector2(Texture.Width, Texture.Height);
    }

    Texture? DrawTexture => Sprite != null ? Sprite.Texture : Texture;

    UiRect UvRect
    {
        get
        {
            Texture? t = DrawTexture;
            if (t == null || t.Width == 0 || t.Height == 0) return new UiRect(0, 0, 1, 1);
            if (Sprite == null) return new UiRect(0, 0, 1, 1);
            UiRect r = Sprite.Region;
            return new UiRect(r.X / t.Width, r.Y / t.Height, r.Width / t.Width, r.Height / t.Height);
        }
    }

    Vector2 NativeSize => Sprite != null ? Sprite.Region.Size : Texture != null ? new Vector2(Texture.Width, Texture.Height) : Vector2.Zero;

    /// <summary>The part of the rectangle the picture covers, after keeping the aspect.</summary>
    internal UiRect DrawRect(UiRect r)
    {
        Vector2 native = NativeSize;
        if (!PreserveAspect || native.X <= 0 || native.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = native.X / native.Y;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    internal override void Build(UiDrawList list, RectTransform rect, Color color)
    {
        if (color.A <= 0) return;
        Matrix3x2 m = rect.ToScreenMatrix;
        Texture? tex = DrawTexture;
        UiRect uv = UvRect;
        switch (Kind)
        {
            case ImageKind.Sliced when Sprite != null && !Sprite.Border.IsZero:
                BuildSliced(list, rect.Rect, m, tex, uv, color);
                break;
            case ImageKind.Filled:
                BuildFilled(list, DrawRect(rect.Rect), m, tex, uv, color);
                break;
            default:
                Quad(list, tex, m, DrawRect(rect.Rect), uv, color);
                break;
        }
    }

    static void Quad(UiDrawList list, Texture? tex, Matrix3x2 m, UiRect r, UiRect uv, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        list.AddQuad(tex,
            Vector2.Transform(new Vector2(r.Left, r.Top), m), Vector2.Transform(new Vector2(r.Right, r.Top), m),
            Vector2.Transform(new Vector2(r.Right, r.Bottom), m), Vector2.Transform(new Vector2(r.Left, r.Bottom), m),
            new Vector2(uv.Left, uv.Top), new Vector2(uv.Right, uv.Top), new Vector2(uv.Right, uv.Bottom), new Vector2(uv.Left, uv.Bottom),
            color);
    }

    void BuildSliced(UiDrawList list, UiRect r, Matrix3x2 m, Texture? tex, UiRect uv, Color color)
    {
        Sprite s = Sprite!;
        UiEdges b = s.Border;
        float k = s.UnitsPerPixel * BorderScale;
        float l = b.Left * k, t = b.Top * k, rr = b.Right * k, bb = b.Bottom * k;
        // A rectangle smaller than its borders shrinks them in proportion instead of folding over.
        if (l + rr > r.Width && l + rr > 0) { float f = r.Width / (l + rr); l *= f; rr *= f; }
        if (t + bb > r.Height && t + bb > 0) { float f = r.Height / (t + bb); t *= f; bb *= f; }
        Span<float> xs = [r.Left, r.Left + l, r.Right - rr, r.Right];
        Span<float> ys = [r.Top, r.Top + t, r.Bottom - bb, r.Bottom];
        float tw = tex?.Width ?? 1, th = tex?.Height ?? 1;
        Span<float> us = [uv.Left, uv.Left + b.Left / tw, uv.Right - b.Right / tw, uv.Right];
        Span<float> vs = [uv.Top, uv.Top + b.Top / th, uv.Bottom - b.Bottom / th, uv.Bottom];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                Quad(list, tex, m, new UiRect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]),
                    new UiRect(us[x], vs[y], us[x + 1] - us[x], vs[y + 1] - vs[y]), color);
    }

    void BuildFilled(UiDrawList list, UiRect r, Matrix3x2 m, Texture? tex, UiRect uv, Color color)
    {
        float f = _fill;
        if (f <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = FillOrigin == FillOrigin.Right;
                float w = r.Width * f, uw = uv.Width * f;
                UiRect part = fromRight ? new UiRect(r.Right - w, r.Y, w, r.Height) : new UiRect(r.X, r.Y, w, r.Height);
                UiRect puv = fromRight ? new UiRect(uv.Right - uw, uv.Y, uw, uv.Height) : new UiRect(uv.X, uv.Y, uw, uv.Height);
                Quad(list, tex, m, part, puv, color);
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = FillOrigin == FillOrigin.Top;
                float h = r.Height * f, uh = uv.Height * f;
                UiRect part = fromTop ? new UiRect(r.X, r.Y, r.Width, h) : new UiRect(r.X, r.Bottom - h, r.Width, h);
                UiRect puv = fromTop ? new UiRect(uv.X, uv.Y, uv.Width, uh) : new UiRect(uv.X, uv.Bottom - uh, uv.Width, uh);
                Quad(list, tex, m, part, puv, color);
                break;
            }
            default:
                BuildRadial(list, r, m, tex, uv, color, f);
                break;
        }
    }

    /// <summary>
    /// A fan from the centre sweeping <paramref name="amount"/> of a full turn from the origin side;
    /// the rectangle's corners are breakpoints, so the covered area is exact at every eighth.
    /// </summary>
    void BuildRadial(UiDrawList list, UiRect r, Matrix3x2 m, Texture? tex, UiRect uv, Color color, float amount)
    {
        // Angles in the unit square, measured clockwise on screen from "up" (y down): up 0, right 90.
        float start = FillOrigin switch { FillOrigin.Top => 0f, FillOrigin.Right => 90f, FillOrigin.Bottom => 180f, _ => 270f };
        float sweep = 360f * amount;
        float dir = FillClockwise ? 1f : -1f;
        Vector2 prev = RadialPoint(start);
        float done = 0;
        while (done < sweep)
        {
            // Next breakpoint: the next corner (at 45° + k·90° in square space) or the end of the sweep.
            float a = start + dir * done;
            float toCorner = NextCornerDistance(a, dir);
            float step = MathF.Min(toCorner, sweep - done);
            if (step <= 1e-4f) step = MathF.Min(90f, sweep - done);
            done += step;
            Vector2 next = RadialPoint(start + dir * done);
            Emit(list, tex, m, r, uv, color, new Vector2(0.5f, 0.5f), prev, next);
            prev = next;
        }
    }

    static float NextCornerDistance(float angle, float dir)
    {
        float a = ((angle - 45f) % 90f + 90f) % 90f; // degrees past the last corner going clockwise
        float d = dir > 0 ? 90f - a : a;
        return d < 1e-3f ? 90f : d;
    }

    /// <summary>Where a ray from the centre at this angle leaves the unit square (0..1, y down).</summary>
    static Vector2 RadialPoint(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
        float k = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * k, 0.5f + dy * k);
    }

    static void Emit(UiDrawList list, Texture? tex, Matrix3x2 m, UiRect r, UiRect uv, Color color, Vector2 a, Vector2 b, Vector2 c)
    {
        list.AddTriangle(tex, Vertex(m, r, uv, color, a), Vertex(m, r, uv, color, b), Vertex(m, r, uv, color, c));
    }

    static UiVertex Vertex(Matrix3x2 m, UiRect r, UiRect uv, Color color, Vector2 unit) => new()
    {
        Position = Vector2.Transform(new Vector2(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height), m),
        Uv = new Vector2(uv.X + unit.X * uv.Width, uv.Y + unit.Y * uv.Height),
        Color = color,
    };
}
