using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.UI;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// A canvas of 500 elements for the interface benchmark: 100 cards in a grid, each a sliced panel,
/// an icon, a caption, a filled bar that moves every frame and a button.
/// </summary>
public static class UiBenchCanvas
{
    public const string SceneName = "UiBench500";
    public const int Cards = 100;

    public static void Register() => Scenes.Register(SceneName, () => Build());

    /// <summary>Builds the canvas; returns the bars, whose fill the caller moves each frame.</summary>
    public static Image[] Build()
    {
        UiBuild.EventSystem();
        Canvas canvas = UiBuild.Canvas("BenchCanvas");
        RectTransform grid = UiBuild.Fill(canvas.Owner.Transform, "Grid", 20);
        grid.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Grid; g.Columns = 10; g.CellSize = new Vector2(178, 96); g.Spacing = 8; });
        var bars = new Image[Cards];
        string[] icons = UiSprites.IconNames;
        for (int i = 0; i < Cards; i++)
        {
            Image card = UiBuild.Panel(grid.Owner.Transform, "Card" + i, Anchor.Center, new Vector2(178, 96));
            Transform t = card.Owner.Transform;
            UiBuild.Image(t, "Icon", UiSprites.Get(icons[i % icons.Length]), Anchor.TopLeft, new Vector2(40, 40), new Vector2(10, 10));
            UiBuild.Label(t, "Caption", "Level " + (i + 1), Anchor.TopLeft, new Vector2(110, 40), new Vector2(58, 10), 26, TextAlign.Left);
            Image bar = UiBuild.Image(t, "Bar", UiSprites.White, Anchor.BottomLeft, new Vector2(100, 16), new Vector2(10, -12), UiTheme.Positive);
            bar.Kind = ImageKind.Filled;
            bars[i] = bar;
            UiBuild.Button(t, "Go", "", Anchor.BottomRight, new Vector2(44, 44), new Vector2(-8, -8), color: UiTheme.Secondary);
        }
        new SceneObject("Bars").Add<BenchBars>(b => b.Bars = bars);
        new SceneObject("Probe").Add<UiBenchProbe>();
        return bars;
    }
}

/// <summary>
/// Prints what the window reported for drawing the canvas (time and allocations per frame, from the
/// 60th frame on) when the game ends, as benchmark lines.
/// </summary>
public sealed class UiBenchProbe : Component
{
    double _ms, _flush;
    long _bytes;
    int _frames;

    protected override void OnFrame()
    {
        if (Time.FrameCount <= 60 || UiSystem.WindowDrawMilliseconds <= 0) return;
        _ms += UiSystem.WindowDrawMilliseconds;
        _flush += UiSystem.WindowFlushMilliseconds;
        _bytes += UiSystem.WindowDrawAllocatedBytes;
        _frames++;
    }

    protected override void OnAppQuit()
    {
        if (_frames == 0) return;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ui.canvas_500_window_draw: {_ms / _frames:0.###} ms"));
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ui.canvas_500_window_driver_flush: {_flush / _frames:0.###} ms"));
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ui.canvas_500_window_allocations_per_frame: {_bytes / (double)_frames:0.#} bytes"));
    }
}

/// <summary>Moves every bar of the benchmark canvas a little each frame, so layout and drawing see changes.</summary>
public sealed class BenchBars : Component
{
    public Image[] Bars = [];

    protected override void OnFrame() => Step(Time.FrameCount);

    public void Step(long frame)
    {
        for (int i = 0; i < Bars.Length; i++) Bars[i].FillAmount = (frame + i) % 120 / 120f;
    }
}
