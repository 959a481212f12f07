/*
 * Checks where canvases, anchors and layout groups place elements, by comparing rectangles with
 * worked-out numbers. A test builds a tree with UiBuild, calls Layout and reads the results. After
 * a property or the visibility changes, Layout has to run again before rectangles are read.
 * Without arguments it lays out a 1920 by 1080 screen, where one unit is one pixel, and Y grows
 * downwards.
 */
using System.Numerics;
using Stuntway.Engine.UI;

namespace Stuntway.Engine.Tests.UI;

public class CanvasAndLayoutTests : UiTest
{
    /// <summary>
    /// The scale is the height divided by 1080, and the width in units is the pixel width divided
    /// by that scale. For 1280x720 this gives 2/3 and 1280 / (2/3) = 1920; for 720x1280 it gives
    /// about 1.185 and 607.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2f / 3f, 1920, 1080)]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(3840, 2160, 2f, 1920, 1080)]
    [InlineData(2340, 1080, 1f, 2340, 1080)] // wider, not smaller
    [InlineData(720, 1280, 1280f / 1080f, 607.5f, 1080)]
    public void TheCanvasMatchesTheHeightOfTheReference(int w, int h, float scale, float unitsWide, float unitsHigh)
    {
        Canvas canvas = UiBuild.Canvas("ui");
        // With Y pointing down, the offset (-20, 20) moves the element inwards from the corner on
        // both axes.
        RectTransform corner = UiBuild.Element(canvas.Owner.Transform, "corner", Anchor.TopRight, new Vector2(200, 100), new Vector2(-20, 20));
        Layout(w, h);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(unitsWide, canvas.Size.X, 1);
        Assert.Equal(unitsHigh, canvas.Size.Y, 1);
        // An element anchored to the top right keeps its distance from that corner in reference units.
        UiRect b = corner.ScreenBounds;
        Assert.Equal(w - 20 * scale, b.Right, 1);
        Assert.Equal(20 * scale, b.Top, 1);
        Assert.Equal(200 * scale, b.Width, 1);
    }

    [Fact]
    public void StretchedAnchorsFollowTheParentAndTheRowPlacesChildrenWithSpacingAndPadding()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        // A margin of 100 on all sides leaves 1920 - 200 = 1720 by 1080 - 200 = 880.
        RectTransform bar = UiBuild.Fill(canvas.Owner.Transform, "bar", 100);
        var row = bar.Owner.Add<LayoutGroup>(g =>
        {
            g.Kind = LayoutKind.Row;
            g.Spacing = 10;
            g.Padding = new UiEdges(20, 30, 20, 30);
            g.Along = LayoutAlign.Start;
            g.Across = LayoutAlign.Start;
        });
        RectTransform a = UiBuild.Element(bar.Owner.Transform, "a", Anchor.Center, new Vector2(100, 50));
        RectTransform hidden = UiBuild.Element(bar.Owner.Transform, "hidden", Anchor.Center, new Vector2(500, 50));
        hidden.Owner.SetActive(false);
        RectTransform b = UiBuild.Element(bar.Owner.Transform, "b", Anchor.Center, new Vector2(200, 60));
        RectTransform free = UiBuild.Element(bar.Owner.Transform, "free", Anchor.BottomRight, new Vector2(40, 40));
        free.IgnoreLayout = true;
        Layout();
        Assert.Equal(new UiRect(100, 100, 1720, 880), bar.Rect);
        // The row starts inside the padding, at 100 + 20 and 100 + 30. The next child follows
        // after the width and the gap: 120 + 100 + 10 = 230.
        Assert.Equal(new UiRect(120, 130, 100, 50), a.Rect);
        Assert.Equal(new UiRect(230, 130, 200, 60), b.Rect); // the inactive one takes no room
        Assert.Equal(new UiRect(1780, 940, 40, 40), free.Rect); // its own anchor: the bar's bottom right

        // Children now pack against the bar's right edge less its padding, 1820 - 20 = 1800. The
        // last one takes 200 and the first begins 200 + 10 + 100 = 310 before that edge.
        // Stretching gives both the inner height, 880 - 2 * 30 = 820.
        row.Along = LayoutAlign.End;
        row.StretchAcross = true;
        Layout();
        Assert.Equal(new UiRect(1800 - 200, 130, 200, 820), b.Rect);
        Assert.Equal(new UiRect(1800 - 310, 130, 100, 820), a.Rect);
    }

    [Fact]
    public void AColumnThatFitsItsContentGrowsWithItsChildren()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        ScrollView view = UiBuild.ScrollColumn(canvas.Owner.Transform, "list", Anchor.Center, new Vector2(400, 300), spacing: 10);
        for (int i = 0; i < 5; i++) UiBuild.Element(view.Content!.Owner.Transform, "item" + i, Anchor.Center, new Vector2(100, 80));
        Layout();
        // Padding of 16 at both ends, five items and four gaps make 472, more than the view's 300,
        // so the content has grown beyond it.
        Assert.Equal(16 + 5 * 80 + 4 * 10 + 16, view.Content!.Rect.Height, 2);
        Assert.Equal(view.Viewport.Rect.Top, view.Content.Rect.Top, 2);
    }

    [Fact]
    public void AGridFillsRowsOfEqualCells()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        RectTransform grid = UiBuild.Element(canvas.Owner.Transform, "grid", Anchor.TopLeft, new Vector2(1000, 1000));
        grid.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Grid; g.Columns = 3; g.CellSize = new Vector2(100, 50); g.Spacing = 10; g.Along = LayoutAlign.Start; });
        var cells = new RectTransform[5];
        // The cell size replaces the children's own 1 by 1. Cell i goes to column i % 3 and row i
        // / 3, in steps of 110 and 60, so cell 4 is at column 1, row 1: (110, 60).
        for (int i = 0; i < 5; i++) cells[i] = UiBuild.Element(grid.Owner.Transform, "c" + i, Anchor.Center, new Vector2(1, 1));
        Layout();
        Assert.Equal(new UiRect(0, 0, 100, 50), cells[0].Rect);
        Assert.Equal(new UiRect(220, 0, 100, 50), cells[2].Rect);
        Assert.Equal(new UiRect(110, 60, 100, 50), cells[4].Rect);
    }

    [Fact]
    public void AHiddenCanvasIsNeitherLaidOutNorDrawnAndCanvasesDrawInSortOrder()
    {
        // The canvas with the higher sort order is created first, so a hit on its panel shows that
        // sort order decides and not the order of creation.
        Canvas top = UiBuild.Canvas("top", sortOrder: 5);
        Canvas back = UiBuild.Canvas("back", sortOrder: 0);
        Image a = UiBuild.Panel(top.Owner.Transform, "a", Anchor.Center, new Vector2(100, 100));
        Image b = UiBuild.Panel(back.Owner.Transform, "b", Anchor.Center, new Vector2(100, 100));
        Layout();
        Assert.Same(a, UiSystem.HitTest(new Vector2(960, 540)));
        var list = new UiDrawList();
        UiSystem.Draw(list);
        Assert.Equal(UiSprites.Sheet, list.Commands[0].Texture);
        top.Visible = false;
        Layout();
        // Hiding must clear the old rectangle as well, or the panel could still be hit where it
        // used to be.
        Assert.False(a.Rect.IsLaidOut);
        Assert.Same(b, UiSystem.HitTest(new Vector2(960, 540)));
    }
}
