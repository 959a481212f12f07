/*
 * Checks interface geometry by measuring the triangles in a UiDrawList instead of comparing
 * pixels. Tests build elements through UiBuild, call Layout to bring rectangles up to date, then
 * let UiSystem.Draw fill a list, which Area and Covers read as a flat run of vertices, three to a
 * triangle. Rotation, scale and text tests skip the list and read bounds, line counts and sizes
 * from the elements. The batching tests look at the order of draw commands before and after
 * BatchTexts. Coordinates are in screen units, with y growing downwards.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.UI;

namespace Stuntway.Engine.Tests.UI;

public class GraphicsTests : UiTest
{
    /// <summary>
    /// Sums half the absolute cross product of two edges per triangle, so winding does not matter:
    /// (0,0), (200,0), (0,120) gives 12000. Overlapping triangles count twice, which lets a test
    /// notice overlap as excess area. An empty list gives 0.
    /// </summary>
    static float Area(UiDrawList list)
    {
        float area = 0;
        ReadOnlySpan<UiVertex> v = list.Vertices;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            Vector2 a = v[i].Position, b = v[i + 1].Position, c = v[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// A point is inside a triangle when it lies on the same side of all three edges, whichever way
    /// the triangle winds. A zero means the point is on an edge's line and counts for neither side,
    /// so border points are covered.
    /// </summary>
    static bool Covers(UiDrawList list, Vector2 p)
    {
        ReadOnlySpan<UiVertex> v = list.Vertices;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            Vector2 a = v[i].Position, b = v[i + 1].Position, c = v[i + 2].Position;
            // For the triangle (0,0), (200,0), (200,200), the point (150,50) gives 10000, 10000
            // and 20000, so it is inside; (50,150) gives 30000, 30000 and -20000, and the mixed
            // signs put it outside.
            float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
            float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
            float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    (Image image, UiDrawList list) Filled(FillMethod method, FillOrigin origin, float amount, Vector2 size)
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Image img = UiBuild.Image(canvas.Owner.Transform, "fill", UiSprites.Round, Anchor.TopLeft, size);
        img.Kind = ImageKind.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        // The fill must span the whole rectangle. With the aspect kept, the sprite would cover
        // only a part of it and the expected shares would not hold.
        img.PreserveAspect = false;
        Layout();
        var list = new UiDrawList();
        UiSystem.Draw(list);
        return (img, list);
    }

    /// <summary>
    /// The sweep has to be stretched to the rectangle: an eighth of 200 by 120 is 3000, the
    /// triangle from the centre to the top middle and the top right corner (100 * 60 / 2). A true
    /// 45 degree wedge would cover only 60 * 60 / 2 = 1800.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0f, 0f)]
    public void ARadialFillCoversItsShareOfTheRectangleAtEveryEighth(float amount, float share)
    {
        (_, UiDrawList list) = Filled(FillMethod.Radial, FillOrigin.Top, amount, new Vector2(200, 120));
        // Precision 0 compares whole square units, which absorbs float rounding in the summed
        // triangles.
        Assert.Equal(200 * 120 * share, Area(list), 0);
    }

    [Fact]
    public void AQuarterRadialFillFromTheTopClockwiseIsTheTopRightQuarter()
    {
        (_, UiDrawList list) = Filled(FillMethod.Radial, FillOrigin.Top, 0.25f, new Vector2(200, 200));
        // The four points are the centres of the quarters, well away from the edges that Covers
        // would count as inside.
        Assert.True(Covers(list, new Vector2(150, 50)));
        Assert.False(Covers(list, new Vector2(50, 50)));
        Assert.False(Covers(list, new Vector2(150, 150)));
        Assert.False(Covers(list, new Vector2(50, 150)));
    }

    /// <summary>
    /// The sample points lie 10 units from the origin edge. A 0.3 fill is 120 wide or 60 high here,
    /// so from the right it spans x 280 to 400 and from the bottom y 140 to 200; a fill from the
    /// wrong side would miss the point.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 10, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 390, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 200, 190)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 200, 10)]
    public void ALinearFillShowsItsShareFromItsOrigin(FillMethod method, FillOrigin origin, float x, float y)
    {
        (_, UiDrawList list) = Filled(method, origin, 0.3f, new Vector2(400, 200));
        Assert.Equal(400 * 200 * 0.3f, Area(list), 0);
        Assert.True(Covers(list, new Vector2(x, y)));
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndShrinksThemOnASmallRectangle()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Image big = UiBuild.Panel(canvas.Owner.Transform, "big", Anchor.TopLeft, new Vector2(600, 300));
        Layout();
        var list = new UiDrawList();
        UiSystem.Draw(list);
        // Nine patches, each of two triangles with three vertices.
        Assert.Equal(9 * 6, list.Vertices.Length);
        float border = UiSprites.Panel.Border.Left;
        Assert.Equal(border, list.Vertices[1].Position.X, 2); // the top-left corner quad's right edge

        big.Rect.Size = new Vector2(40, 40);
        Layout();
        // Drawing into the same list must replace its contents, as the first pass alone covered
        // 600 * 300 = 180000. Corners that overlapped would also push the sum above 1600.
        UiSystem.Draw(list);
        Assert.Equal(40 * 40, Area(list), 0);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInsideTheRectangle()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Image icon = UiBuild.Image(canvas.Owner.Transform, "icon", UiSprites.Star, Anchor.TopLeft, new Vector2(300, 100));
        Layout();
        var list = new UiDrawList();
        UiSystem.Draw(list);
        // The height limits the fit: the star becomes 100 by 100 in the 300 by 100 box.
        Assert.Equal(100 * 100, Area(list), 0);
        icon.SetNativeSize();
        Assert.Equal(UiSprites.Star.Region.Size, icon.Rect.Size);
    }

    [Fact]
    public void ScaleAndRotationOfTheObjectTurnTheElementAboutItsPivot()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Image wheel = UiBuild.Panel(canvas.Owner.Transform, "wheel", Anchor.TopLeft, new Vector2(200, 100), new Vector2(100, 100));
        wheel.Rect.Pivot = Anchor.Center;
        wheel.Owner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Layout();
        // A quarter turn swaps the 200 by 100 extents, while the centre stays at (100,100) because
        // the pivot is there.
        UiRect b = wheel.Rect.ScreenBounds;
        Assert.Equal(100, b.Width, 2);
        Assert.Equal(200, b.Height, 2);
        Assert.Equal(new Vector2(100, 100), b.Center);
        wheel.Owner.Transform.LocalRotation = Quaternion.Identity;
        wheel.Owner.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Layout();
        Assert.Equal(100, wheel.Rect.ScreenBounds.Width, 2);
        // At half scale the panel spans x 50 to 150, so 140 hits and 160 misses; at full scale
        // both would hit.
        Assert.True(wheel.Rect.ContainsScreenPoint(new Vector2(140, 100)));
        Assert.False(wheel.Rect.ContainsScreenPoint(new Vector2(160, 100)));
    }

    [Fact]
    public void TextWrapsAtSpacesAndBetweenChineseCharactersAndBestFitShrinksToFit()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Text t = UiBuild.Label(canvas.Owner.Transform, "t", "one two three four five six", Anchor.TopLeft, new Vector2(300, 400), fontSize: 40);
        Layout();
        Assert.True(t.LineCount > 1);
        Assert.True(t.ContentSize.X <= 300);
        t.Content = "点击开始游戏点击开始游戏点击开始游戏";
        t.Font = UiFont.Get("NotoSansSC-Regular.otf");
        // A character is one em, 40 / 1.448 units at size 40 (lines of ascent plus descent): ten to a line.
        Assert.Equal(2, t.LineCount);
        // Ten characters of 27.62 units make 276.2 and an eleventh would need 303.9, more than the
        // box's 300. The 18 characters therefore split into ten and eight. No Layout call follows
        // the change of content and font, so reading the properties has to measure again.
        Assert.Equal(10 * 40 / 1.448f, t.ContentSize.X, 0);
        t.Font = UiFont.Default;
        t.Content = "A long caption that cannot fit a small box at the largest size";
        t.Rect.Size = new Vector2(400, 100);
        t.BestFit = true;
        t.MinSize = 10;
        t.MaxSize = 80;
        Layout();
        Assert.True(t.Fits);
        // The upper bound stays below MaxSize, which proves that the text really shrank.
        Assert.InRange(t.AppliedSize, 10, 79);
        // Reads AppliedSize while BestFit is still on, so the step up starts from the fitted size.
        t.FontSize = t.AppliedSize + 1; // one size larger would not fit
        t.BestFit = false;
        Assert.False(t.Fits);
    }

    [Fact]
    public void CharactersTheTextsFontLacksComeFromTheFallbackAndAreMeasuredThere()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Text t = UiBuild.Label(canvas.Owner.Transform, "t", "プレイ", Anchor.TopLeft, new Vector2(2000, 100), fontSize: 40);
        UiFont japanese = UiFont.Get("NotoSansJP-Regular.otf");
        FontFileMetrics metrics = FontFileMetrics.Instance;
        Assert.Null(metrics.DrawingFont(UiFont.Default, 'プ')); // nothing draws it: an empty box
        Layout();
        float boxes = t.ContentSize.X;

        // Only the fallback changes, not the text or its own font, so the next Layout must notice
        // that the earlier measurement is out of date.
        UiFont.Fallback = japanese;
        Assert.Same(japanese, metrics.DrawingFont(UiFont.Default, 'プ'));
        Assert.Same(UiFont.Default, metrics.DrawingFont(UiFont.Default, 'A'));
        Assert.Same(UiFont.Default, metrics.DrawingFont(japanese, 'Ж')); // the Japanese subset has no Cyrillic
        Layout();
        Assert.Equal(3 * 40 / 1.448f, t.ContentSize.X, 0); // laid out again with the Japanese widths
        Assert.NotEqual(boxes, t.ContentSize.X, 0);

        // The fallback is static and would carry over into other tests; the reset has to restore
        // it.
        World.Reset();
        Assert.Same(UiFont.Default, UiFont.Fallback);
    }
}

/// <summary>
/// Checks that texts are moved to later draw positions only when the picture stays the same.
/// </summary>
public class DrawBatchingTests : UiTest
{
    /// <summary>
    /// Turns the commands into readable names. Texts carry their owner's name, but shapes show only
    /// their kind, so the panels are told apart by position alone.
    /// </summary>
    static List<string> Order(UiDrawList list)
    {
        var names = new List<string>();
        foreach (UiDrawCommand c in list.Commands)
            names.Add(c.Kind == UiDrawKind.Text ? "text:" + c.Text!.Owner.Name : c.Kind.ToString());
        return names;
    }

    [Fact]
    public void TextsMoveBehindLaterShapesOnlyWhereNothingCoversThem()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Transform root = canvas.Owner.Transform;
        UiBuild.Panel(root, "p1", Anchor.TopLeft, new Vector2(200, 100), new Vector2(0, 0));
        UiBuild.Label(root, "free", "A", Anchor.TopLeft, new Vector2(200, 100), new Vector2(0, 0));
        UiBuild.Panel(root, "p2", Anchor.TopLeft, new Vector2(200, 100), new Vector2(400, 0));
        UiBuild.Label(root, "covered", "B", Anchor.TopLeft, new Vector2(200, 100), new Vector2(400, 0));
        UiBuild.Panel(root, "cover", Anchor.TopLeft, new Vector2(100, 100), new Vector2(450, 0), UiTheme.Danger);
        Layout();
        var list = new UiDrawList();
        UiSystem.Draw(list);
        // Panels and texts alternate, so five elements give five commands. The last panel spans x
        // 450 to 550 and overlaps "covered" at 400 to 600, but not "free" at 0 to 200.
        Assert.Equal(["Triangles", "text:free", "Triangles", "text:covered", "Triangles"], Order(list));
        list.BatchTexts();
        // "free" joins the end (nothing later overlaps it); "covered" stays under the panel drawn over it.
        Assert.Equal(["Triangles", "Triangles", "text:covered", "Triangles", "text:free"], Order(list));
    }
}
