using System.Diagnostics;
using Stuntway.Engine.Core;
using Stuntway.Engine.UI;
using Stuntway.Game.SceneBuilders;

namespace Stuntway.Bench;

/// <summary>
/// The interface's own work per frame for a canvas of 500 elements: layout and the flattened draw
/// list (what the window then plays through its batcher), and the allocations of a steady frame.
/// </summary>
public sealed class UiBench : IBenchSuite
{
    public string Name => "ui";

    public void Run(Action<string, double, string> report)
    {
        World.Reset();
        Scenes.ClearRegistry();
        UiBenchCanvas.Build();
        var bars = World.FindFirst<BenchBars>()!;
        var list = new UiDrawList();
        void Frame(long i)
        {
            bars.Step(i);
            UiSystem.Layout(1920, 1080);
            UiSystem.Draw(list);
        }
        for (int i = 0; i < 200; i++) Frame(i);

        const int frames = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(i);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        report("ui.canvas_elements", UiSystem.ElementCount - 2, "elements"); // the canvas root and its grid are not counted
        report("ui.canvas_500_layout_and_draw_list", sw.Elapsed.TotalMilliseconds / frames, "ms");
        report("ui.canvas_500_allocations_per_frame", (double)allocated / frames, "bytes");
        report("ui.canvas_500_triangles", list.Vertices.Length / 3, "triangles");
        World.Reset();
    }
}
