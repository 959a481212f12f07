/*
 * Paints interface sprites from formulas on first use: Sheet and the sprite getters go through
 * Ensure, which fills s_sprites and one shared texture, and later calls find both ready. Each
 * shape is a function from a point in its own cell to a signed distance in pixels, which the local
 * function Paint turns into opacity. Icons are composed from a few primitives: Min joins shapes,
 * Max keeps what they share, and Cut removes a hole. A new icon needs a distance function and a
 * name at the same position in IconNames.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.UI;

/// <summary>
/// The interface's sprites, painted in code into one sheet until drawn art exists: rounded
/// buttons and panels (nine-slice), a knob, a focus frame, and white icons of one stroke weight
/// with rounded ends, meant to be tinted.
/// </summary>
public static class UiSprites
{
    /// <summary>
    /// 1024 / 128 gives 8 cells per row, the figure the icon loop in Ensure uses to wrap.
    /// </summary>
    const int SheetSize = 1024, Cell = 128;
    /// <summary>
    /// Doubles as the "already painted" flag: Ensure does nothing once it is set.
    /// </summary>
    [ProcessWide("the generated sprite sheet; painted once, the same for every game")]
    static Texture? s_sheet;
    [ProcessWide("the sprites on that sheet")]
    static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);

    /// <summary>The sheet every sprite here lives on.</summary>
    public static Texture Sheet { get { Ensure(); return s_sheet!; } }

    /// <summary>
    /// These getters look sprites up by the string given to Paint, so a name changed in one place
    /// only would quietly show the white square.
    /// </summary>
    public static Sprite Button => Get("button");
    public static Sprite Panel => Get("panel");
    public static Sprite Round => Get("round");
    public static Sprite Knob => Get("knob");
    public static Sprite FocusFrame => Get("focus");
    public static Sprite Lock => Get("lock");
    public static Sprite Check => Get("check");
    public static Sprite Star => Get("star");
    public static Sprite Coin => Get("coin");
    public static Sprite Gold => Get("gold");
    public static Sprite Arrow => Get("arrow");
    public static Sprite Gear => Get("gear");
    public static Sprite Pause => Get("pause");
    public static Sprite Play => Get("play");
    public static Sprite Sound => Get("sound");
    public static Sprite Music => Get("music");
    public static Sprite Car => Get("car");
    public static Sprite Crate => Get("crate");
    public static Sprite Advert => Get("advert");
    public static Sprite White => Get("white");

    /// <summary>Every icon name, in sheet order.</summary>
    [ProcessWide("names, never written")]
    public static readonly string[] IconNames =
        ["lock", "check", "star", "coin", "gold", "arrow", "gear", "pause", "play", "sound", "music", "car", "crate", "advert"];

    /// <summary>
    /// Names are matched by exact case. An unknown one yields the plain white sprite instead of
    /// failing, so "Lock" draws a white square where "lock" draws the icon.
    /// </summary>
    public static Sprite Get(string name)
    {
        Ensure();
        return s_sprites.TryGetValue(name, out Sprite? s) ? s : s_sprites["white"];
    }

    static void Ensure()
    {
        if (s_sheet != null) return;
        var pixels = new Color[SheetSize * SheetSize];
        // Paints one w by h picture with its top left at (cx, cy) and registers its sprite. Both
        // callbacks get coordinates local to the picture, so a shape doesn't depend on where it
        // sits on the sheet.
        void Paint(string name, int cx, int cy, int w, int h, Func<Vector2, float> distance, UiEdges border = default, Func<Vector2, float, Color>? shade = null)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Sampled at the pixel's centre, hence the half.
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Gives edges a one-pixel ramp: distance -0.5 or less is opaque, 0 is half
                    // covered, 0.5 or more is clear.
                    float cover = Math.Clamp(0.5f - distance(p), 0f, 1f);
                    Color c = shade?.Invoke(p, cover) ?? new Color(1, 1, 1, cover);
                    pixels[(cy + y) * SheetSize + cx + x] = c;
                }
            s_sprites[name] = new Sprite(name, s_sheet, new UiRect(cx, cy, w, h), border);
        }

        // The texture object must exist before the first Paint, because each Sprite is handed this
        // reference. SetPixels at the end fills the same object at full size.
        s_sheet = Texture.Generate("UiSheet", 1, 1, static (_, _) => Color.White); // replaced below
        // Row 0: frames. A button: rounded, lighter at the top, with a darker lip along the bottom.
        Paint("button", 0, 0, Cell, Cell, p => RoundBox(p, new Vector2(64, 62), new Vector2(60, 56), 34), new UiEdges(44),
            (p, cover) =>
            {
                // The lip fades in from y 100 to y 108. There the light is 1 - 0.10 - 0.22, about
                // 0.68.
                float lip = Math.Clamp((p.Y - 100) / 8f, 0, 1);
                float light = 1f - 0.12f * (p.Y / Cell) - 0.22f * lip;
                // A second box reaching down to y 124, where the face ends at y 118. Pixels it
                // covers more than the face does take the flat 0.62 and form the bottom edge.
                float below = Math.Clamp(0.5f - RoundBox(p, new Vector2(64, 66), new Vector2(60, 58), 34), 0, 1);
                float a = MathF.Max(cover, below);
                float k = cover >= below ? light : 0.62f;
                return new Color(k, k, k, a);
            });
        Paint("panel", Cell, 0, Cell, Cell, p => RoundBox(p, new Vector2(64, 64), new Vector2(60, 60), 30), new UiEdges(40),
            (p, cover) =>
            {
                // A smaller box, 6 px in from the panel's edge, is full white; the band around it
                // stays at 0.82.
                float inner = Math.Clamp(0.5f - RoundBox(p, new Vector2(64, 64), new Vector2(54, 54), 25), 0, 1);
                float k = 0.82f + 0.18f * inner;
                return new Color(k, k, k, cover);
            });
        // The border of 62 leaves a 4 px middle to stretch, so the round ends keep their shape.
        Paint("round", Cell * 2, 0, Cell, Cell, p => Vector2.Distance(p, new Vector2(64, 64)) - 60, new UiEdges(62));
        Paint("knob", Cell * 3, 0, Cell, Cell, p => Vector2.Distance(p, new Vector2(64, 64)) - 54, default,
            (p, cover) =>
            {
                float rim = Math.Clamp(0.5f - (Vector2.Distance(p, new Vector2(64, 64)) - 42), 0, 1);
                float k = 0.78f + 0.22f * rim;
                return new Color(k, k, k, cover);
            });
        // The absolute value turns the filled box into its outline, 4 px to each side of the edge.
        // The 48 px border contains the whole corner curve, which ends 46 px in.
        Paint("focus", Cell * 4, 0, Cell, Cell, p => MathF.Abs(RoundBox(p, new Vector2(64, 64), new Vector2(56, 56), 38)) - 4, new UiEdges(48));
        Paint("white", Cell * 5, 0, 8, 8, _ => -1);

        // Rows 1-2: icons, 128 px cells with an 8 px margin.
        Func<Vector2, float>[] icons = [LockIcon, CheckIcon, StarIcon, CoinIcon, GoldIcon, ArrowIcon, GearIcon, PauseIcon, PlayIcon, SoundIcon, MusicIcon, CarIcon, CrateIcon, AdvertIcon];
        // Names and functions pair by index, so both lists must keep the same order and length.
        // Index 8, "play", lands in column 0 of the third row, at (0, 256).
        for (int i = 0; i < icons.Length; i++)
            Paint(IconNames[i], (i % 8) * Cell, Cell * (1 + i / 8), Cell, Cell, icons[i]);

        s_sheet.SetPixels(SheetSize, SheetSize, (x, y) => pixels[y * SheetSize + x]);
        s_sheet.Clamp = true;
    }

    // Signed distances in pixels of the 128 px cell: negative inside.
    const float Stroke = 13f;

    /// <summary>
    /// The half size includes the rounding, so the radius must not exceed the smaller half. At the
    /// centre of a 60 by 56 half size with radius 34, q is (-26, -22) and the result is -22 - 34 =
    /// -56, the distance to the nearest edge.
    /// </summary>
    static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>
    /// Clamping h to the segment's ends is what rounds them. The width is the full stroke, and a
    /// and b must differ or the division gives NaN.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - width * 0.5f;
    }

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;
    static float Ring(Vector2 p, Vector2 c, float r, float width) => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f;
    /// <summary>
    /// A point stays inside only if it is in the shape and outside the hole: shape -5 with hole -3
    /// gives 3, outside.
    /// </summary>
    static float Cut(float shape, float hole) => MathF.Max(shape, -hole);

    /// <summary>
    /// Takes the nearest edge's distance and flips the sign at each edge crossed at the point's
    /// height, so an odd count means inside. Vertices may run either way round, but neighbours must
    /// differ. Subtracting from the result grows the shape and rounds its corners; adding shrinks
    /// it.
    /// </summary>
    static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if (c1 && c2 && c3 || !c1 && !c2 && !c3) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    static float LockIcon(Vector2 p)
    {
        float body = RoundBox(p, new Vector2(64, 82), new Vector2(38, 30), 10);
        // The Max with p.Y - 54 drops the ring's lower part, leaving an arch.
        float shackle = MathF.Max(Ring(p, new Vector2(64, 50), 24, Stroke), p.Y - 54);
        shackle = MathF.Min(shackle, MathF.Max(Segment(p, new Vector2(40, 50), new Vector2(40, 60), Stroke), 0));
        // The legs stand at 64 ± 24, under the ring's sides, and run into the body, whose top is
        // at y 52.
        shackle = MathF.Min(shackle, Segment(p, new Vector2(40, 50), new Vector2(40, 58), Stroke));
        shackle = MathF.Min(shackle, Segment(p, new Vector2(88, 50), new Vector2(88, 58), Stroke));
        float hole = MathF.Min(Circle(p, new Vector2(64, 78), 7), Segment(p, new Vector2(64, 78), new Vector2(64, 94), 6));
        return Cut(MathF.Min(body, shackle), hole);
    }

    static float CheckIcon(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(30, 66), new Vector2(54, 90), Stroke + 3), Segment(p, new Vector2(54, 90), new Vector2(100, 38), Stroke + 3));

    static float StarIcon(Vector2 p)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and steps by 36,
            // alternating tips and notches. With the centre at y 68 the vertices span about y 12
            // to 113.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 56 : 24;
            v[i] = new Vector2(64 + r * MathF.Cos(a), 68 + r * MathF.Sin(a));
        }
        return Polygon(p, v) - 3; // slightly rounded points
    }

    static float CoinIcon(Vector2 p)
    {
        float disc = Circle(p, new Vector2(64, 64), 52);
        float ring = Ring(p, new Vector2(64, 64), 38, 6);
        float mark = MathF.Min(Segment(p, new Vector2(64, 42), new Vector2(64, 86), 9), RoundBox(p, new Vector2(64, 64), new Vector2(14, 14), 6));
        // Ring and mark are holes, so the background shows through them.
        return Cut(disc, MathF.Min(ring, mark));
    }

    static float GoldIcon(Vector2 p)
    {
        // Three ingots: two side by side and one on top, each a trapezoid with a bevel line.
        ReadOnlySpan<Vector2> left = [new(8, 108), new(64, 108), new(56, 82), new(16, 82)];
        ReadOnlySpan<Vector2> right = [new(64, 108), new(120, 108), new(112, 82), new(72, 82)];
        ReadOnlySpan<Vector2> top = [new(36, 76), new(92, 76), new(84, 50), new(44, 50)];
        float ingots = MathF.Min(Polygon(p, left) - 2, MathF.Min(Polygon(p, right) - 2, Polygon(p, top) - 2));
        // The grown ingots touch or nearly touch, so these strokes are cut from the joined shape
        // to keep them apart.
        float gaps = MathF.Min(Segment(p, new Vector2(64, 80), new Vector2(64, 112), 5), Segment(p, new Vector2(20, 79), new Vector2(108, 79), 5));
        float bevels = MathF.Min(Segment(p, new Vector2(22, 90), new Vector2(50, 90), 3),
            MathF.Min(Segment(p, new Vector2(78, 90), new Vector2(106, 90), 3), Segment(p, new Vector2(50, 58), new Vector2(78, 58), 3)));
        return Cut(ingots, MathF.Min(gaps, bevels));
    }

    static float ArrowIcon(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(24, 64), new Vector2(100, 64), Stroke + 1),
            MathF.Min(Segment(p, new Vector2(70, 32), new Vector2(102, 64), Stroke + 1), Segment(p, new Vector2(70, 96), new Vector2(102, 64), Stroke + 1)));

    static float GearIcon(Vector2 p)
    {
        Vector2 c = new(64, 64);
        float d = Circle(p, c, 38);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            Vector2 dir = new(MathF.Cos(a), MathF.Sin(a));
            // Turns the point into the tooth's own axes, so one box lying along x serves all eight
            // teeth. It spans 32 to 56 from the centre and so overlaps the disc of radius 38.
            Vector2 local = new(Vector2.Dot(p - c, dir), Vector2.Dot(p - c, new Vector2(-dir.Y, dir.X)));
            d = MathF.Min(d, RoundBox(local, new Vector2(44, 0), new Vector2(12, 10), 4));
        }
        return Cut(d, Circle(p, c, 16));
    }

    static float PauseIcon(Vector2 p) =>
        MathF.Min(RoundBox(p, new Vector2(44, 64), new Vector2(12, 40), 6), RoundBox(p, new Vector2(84, 64), new Vector2(12, 40), 6));

    static float PlayIcon(Vector2 p)
    {
        ReadOnlySpan<Vector2> v = [new(40, 26), new(102, 64), new(40, 102)];
        return Polygon(p, v) - 6;
    }

    static float SoundIcon(Vector2 p)
    {
        ReadOnlySpan<Vector2> cone = [new(18, 50), new(40, 50), new(66, 26), new(66, 102), new(40, 78), new(18, 78)];
        float speaker = Polygon(p, cone) - 3;
        float waves = MathF.Min(Ring(p, new Vector2(66, 64), 22, 9), Ring(p, new Vector2(66, 64), 42, 9));
        // Keeps only the arcs to the right of the speaker, with a slanted cut: x must exceed 74 at
        // mid-height and 80 when 30 px above or below. The next line limits them to 34 px either
        // way.
        waves = MathF.Max(waves, -(p.X - 74) + MathF.Abs(p.Y - 64) * 0.2f);
        waves = MathF.Max(waves, MathF.Abs(p.Y - 64) - 34);
        return MathF.Min(speaker, waves);
    }

    static float MusicIcon(Vector2 p)
    {
        float heads = MathF.Min(Circle(p, new Vector2(38, 94), 16), Circle(p, new Vector2(92, 84), 16));
        // Each stem sits 12 px right of its head's centre, inside the head's radius of 16, so the
        // two join.
        float stems = MathF.Min(Segment(p, new Vector2(50, 92), new Vector2(50, 30), 10), Segment(p, new Vector2(104, 82), new Vector2(104, 20), 10));
        float beam = Segment(p, new Vector2(50, 30), new Vector2(104, 20), 16);
        return MathF.Min(heads, MathF.Min(stems, beam));
    }

    static float CarIcon(Vector2 p)
    {
        float body = RoundBox(p, new Vector2(64, 74), new Vector2(54, 18), 12);
        ReadOnlySpan<Vector2> cabin = [new(30, 60), new(98, 60), new(82, 32), new(44, 32)];
        float top = Polygon(p, cabin) - 4;
        ReadOnlySpan<Vector2> glass = [new(42, 58), new(86, 58), new(76, 40), new(50, 40)];
        float car = Cut(MathF.Min(body, top), Polygon(p, glass) + 1);
        float wheels = MathF.Min(Circle(p, new Vector2(36, 94), 16), Circle(p, new Vector2(92, 94), 16));
        float gaps = MathF.Min(Circle(p, new Vector2(36, 94), 21), Circle(p, new Vector2(92, 94), 21));
        // The wheel arches are cut from the car before the wheels are added; cutting afterwards
        // would erase the wheels. Radius 21 against 16 leaves a 5 px clear ring.
        return MathF.Min(Cut(car, gaps), Cut(wheels, MathF.Min(Circle(p, new Vector2(36, 94), 6), Circle(p, new Vector2(92, 94), 6))));
    }

    static float CrateIcon(Vector2 p)
    {
        float frame = MathF.Abs(RoundBox(p, new Vector2(64, 64), new Vector2(46, 46), 8)) - 6.5f;
        float planks = MathF.Min(Segment(p, new Vector2(26, 26), new Vector2(102, 102), Stroke), Segment(p, new Vector2(102, 26), new Vector2(26, 102), Stroke));
        // Clips the diagonals to a box whose edge lies under the frame, which covers 39.5 to 52.5
        // px from the centre along each side.
        planks = MathF.Max(planks, RoundBox(p, new Vector2(64, 64), new Vector2(44, 44), 6));
        return MathF.Min(frame, planks);
    }

    static float AdvertIcon(Vector2 p)
    {
        // The outline is 13 px wide, the same as Stroke, and ends at y 104.5, 3 px above the
        // stand.
        float screen = MathF.Abs(RoundBox(p, new Vector2(64, 60), new Vector2(52, 38), 12)) - 6.5f;
        float stand = Segment(p, new Vector2(44, 112), new Vector2(84, 112), 9);
        ReadOnlySpan<Vector2> tri = [new(54, 42), new(84, 60), new(54, 78)];
        return MathF.Min(MathF.Min(screen, stand), Polygon(p, tri) - 3);
    }

}
