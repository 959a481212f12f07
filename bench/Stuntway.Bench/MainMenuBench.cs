using System.Diagnostics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.UI;
using Stuntway.Game.SceneBuilders;

namespace Stuntway.Bench;

/// <summary>
/// The main menu with its level selection open: a frame of the game, the interface's layout and its
/// draw list, at 1280×720; then the main menu drawn in a window.
/// </summary>
public sealed class MainMenuBench : IBenchSuite
{
    public string Name => "menu";

    public void Run(Action<string, double, string> report)
    {
        World.Reset();
        Prefs.Use(new MemoryPrefsStore());
        MainMenuScene.Parts menu = MainMenuScene.Build();
        var list = new UiDrawList();
        void Frame()
        {
            GameLoop.RunFrame(1f / 60f);
            UiSystem.Layout(1280, 720);
            list.Clear();
            UiSystem.Draw(list);
        }
        Frame();
        menu.Controller.OpenMissionSelect();
        for (int i = 0; i < 120; i++) Frame(); // the window has opened and every text is laid out

        const int frames = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report("menu.main_menu_frame_1280x720", sw.Elapsed.TotalMilliseconds / frames, "ms");
        report("menu.main_menu_allocations_per_frame", (double)allocated / frames, "bytes");
        World.Reset();
        // The same menu drawn in a window (a virtual display when there is no real one).
        RenderBench.Measure(MainMenuScene.SceneName, report);
    }
}
