using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Game;
using Stuntway.Game.Content;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Ui;
using Stuntway.Game.Vehicles;

namespace Stuntway.Desktop;

// The level benchmark: a level as a player gets it (boot, the frame-rate test on a new store, the
// loading scene), the start tapped and the car driven by the autopilot, drawn with its interface.
internal sealed partial class DesktopHost
{
    const int LevelBenchWarmup = 180, LevelBenchSettle = 10, LevelBenchBlock = 60, LevelBenchFrames = 600;

    /// <summary>The catalogue group and number of a level scene; null when the catalogue has no such level.</summary>
    static (int Group, int Level, string Entry)? CatalogueLevel(string scene)
    {
        // Only scenes built from a level file: the catalogue's menu group also names the main menu.
        if (!LevelLoader.Reports.Any(r => r.SceneName == scene && r.Level != null)) return null;
        for (int g = 0; g < 64; g++)
        {
            int count = LevelManager_Functions.LevelCountOf(g);
            for (int n = 1; n <= count; n++)
                if (LevelManager_Functions.LevelEntry(g, n) is { } e && e.SceneLoadString == scene) return (g, n, e.NameScene);
        }
        return null;
    }

    internal static bool IsLevelBench(string scene) => CatalogueLevel(scene) != null;

    /// <summary>
    /// Boots into the level (a level of the first season through the start scene, any other through
    /// the loading scene after the boot), taps start, lets the autopilot drive and measures the frames
    /// with the preset the store holds and with shadows off.
    /// </summary>
    int RunLevelBench(string scene)
    {
        (int group, int level, string entry) = CatalogueLevel(scene)!.Value;
        _showFrameRate = false;
        bool measuredDevice = Prefs.HasKey("QualityLevel");
        bool boots = group == LevelManager_Functions.FindGroupNumForMode(0, LM_StartGame.FirstGroup);
        if (boots) Prefs.SetInt("SelectedLevel", level);
        var results = new List<string>();
        void Figure(string name, double value, string unit) =>
            results.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

        // The boot is played as the window plays it: the frame-rate test needs the real frame times and the game's frame cap.
        Scenes.LoadImmediately(GameSetup.FirstScene);
        long fpsTestFrom = 0, fpsTestTo = 0;
        if (!PlayUntil(() =>
            {
                if (Scenes.ActiveName == SceneNames.FpsTest && fpsTestFrom == 0) fpsTestFrom = Stopwatch.GetTimestamp();
                if (fpsTestFrom != 0 && fpsTestTo == 0 && Scenes.ActiveName != SceneNames.FpsTest) fpsTestTo = Stopwatch.GetTimestamp();
                return Interactive(boots ? scene : null);
            }, 60 * 60)) return LevelBenchFailed("the boot did not reach a level");
        string tag = scene;
        if (boots)
        {
            TimeSpan boot = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Figure($"level_boot_to_interactive_{tag}{(measuredDevice ? "" : "_with_fps_test")}", boot.TotalMilliseconds, "ms");
        }
        if (fpsTestFrom != 0) Figure("level_fps_test", Stopwatch.GetElapsedTime(fpsTestFrom, fpsTestTo).TotalMilliseconds, "ms");
        Figure("level_quality_preset", Prefs.GetInt("QualityLevel", -1), "preset");

        if (!boots)
        {
            // As the level menus choose a level: its group and number, then the loading scene.
            LevelManager_Data.MissionLoadGroupsNum = group;
            LevelManager_Data.MissionLoadLevelNum = LevelManager_Data.SelectedLevel = level;
            LevelManager_Functions.LoadLevelByLevelName(entry);
            long from = Stopwatch.GetTimestamp();
            if (!PlayUntil(() => Interactive(scene), 60 * 60)) return LevelBenchFailed("the level did not load");
            Figure($"level_load_to_interactive_{tag}", Stopwatch.GetElapsedTime(from).TotalMilliseconds, "ms");
        }
        SaveBenchScreenshot(scene, "start");

        // The start tap, then the autopilot at the wheel of the level's own car.
        SkillMissionController run = SkillMissionController.Instance!;
        AxisCarController? axis = run.PlayerCar?.Get<AxisCarController>();
        LevelCourse? course = World.FindFirst<LevelCourse>();
        if (axis == null || course == null) return LevelBenchFailed("the level has no player car or no course");
        CanvasControl.Instance!.StartGame();
        axis.isAI = true;
        LevelAutopilot pilot = run.PlayerCar!.Add<LevelAutopilot>(a => { a.Course = course; a.Car = axis; });

        // Measured as fast as it draws: no frame cap, no vertical sync.
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        if (Raylib.GetRenderWidth() != 1280 || Raylib.GetRenderHeight() != 720) Raylib.SetWindowSize(1280, 720);
        for (int i = 0; i < LevelBenchWarmup; i++) LevelBenchFrame(out _);

        // The preset the level applied from the store, and the same with shadows off, in turns of a
        // second each over the same stretch of the course, so both see the same streets.
        ShadowQuality autoShadows = QualitySettings.Shadows;
        int frames = Math.Max(LevelBenchBlock, (_options.Frames ?? LevelBenchFrames) / LevelBenchBlock * LevelBenchBlock);
        (string Name, ShadowQuality Shadows)[] presets = [("auto", autoShadows), ("shadows_off", ShadowQuality.Off)];
        var times = new double[presets.Length, frames];
        var allocs = new long[presets.Length, frames];
        var draws = new long[presets.Length];
        var objects = new long[presets.Length];
        var speed = new double[presets.Length];
        int gcs = GC.CollectionCount(0);
        var life = new CityLife();
        var split = new (long Game, long Render, long Interface)[presets.Length];
        for (int block = 0; block < frames / LevelBenchBlock; block++)
        {
            for (int p = 0; p < presets.Length; p++)
            {
                QualitySettings.Shadows = presets[p].Shadows;
                for (int i = 0; i < LevelBenchSettle; i++) LevelBenchFrame(out _);
                _levelAlloc = split[p];
                for (int i = block * LevelBenchBlock; i < (block + 1) * LevelBenchBlock; i++)
                {
                    times[p, i] = LevelBenchFrame(out allocs[p, i]) * 1000;
                    draws[p] += _renderer!.DrawCalls;
                    objects[p] += _renderer.ObjectsDrawn;
                    speed[p] += axis.SpeedKmh;
                }
                split[p] = _levelAlloc;
                // A picture of each preset halfway, between measured frames.
                if (block == frames / LevelBenchBlock / 2) SaveBenchScreenshot(scene, presets[p].Name);
            }
            life += CityLifeInPlay();
        }
        gcs = GC.CollectionCount(0) - gcs;
        QualitySettings.Shadows = autoShadows;

        for (int p = 0; p < presets.Length; p++)
        {
            double[] t = Enumerable.Range(0, frames).Select(i => times[p, i]).Order().ToArray();
            long[] a = Enumerable.Range(0, frames).Select(i => allocs[p, i]).Order().ToArray();
            double total = t.Sum();
            string name = $"{tag}_{presets[p].Name}_{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}";
            Figure($"level_fps_mean_{name}", frames * 1000 / total, "fps");
            Figure($"level_fps_p5_{name}", 1000 / t[(int)(frames * 0.95)], "fps");
            Figure($"level_frame_ms_mean_{name}", total / frames, "ms");
            Figure($"level_frame_ms_median_{name}", t[frames / 2], "ms");
            Figure($"level_frame_ms_p95_{name}", t[(int)(frames * 0.95)], "ms");
            Figure($"level_draw_calls_{name}", draws[p] / (double)frames, "calls/frame");
            Figure($"level_objects_drawn_{name}", objects[p] / (double)frames, "objects/frame");
            Figure($"level_alloc_mean_{name}", a.Average(), "bytes/frame");
            Figure($"level_alloc_median_{name}", a[frames / 2], "bytes/frame");
            Figure($"level_alloc_game_{name}", split[p].Game / (double)frames, "bytes/frame");
            Figure($"level_alloc_render_{name}", split[p].Render / (double)frames, "bytes/frame");
            Figure($"level_alloc_interface_{name}", split[p].Interface / (double)frames, "bytes/frame");
            Figure($"level_frames_without_alloc_{name}", 100.0 * a.Count(x => x == 0) / frames, "%");
            Figure($"level_car_speed_{name}", speed[p] / frames, "km/h");
        }
        int blocks = frames / LevelBenchBlock;
        Figure($"level_traffic_in_play_{tag}", life.Traffic / (double)blocks, "cars");
        Figure($"level_walkers_in_play_{tag}", life.Walkers / (double)blocks, "walkers");
        Figure($"level_train_cars_in_play_{tag}", life.Trains / (double)blocks, "cars");
        Figure($"level_renderers_in_scene_{tag}", life.Renderers / (double)blocks, "objects");
        Figure($"level_shadows_in_auto_{tag}", autoShadows == ShadowQuality.Off ? 0 : 1, "on");
        Figure($"level_gen0_collections_{tag}", gcs, "count");
        Figure($"level_measured_frames_{tag}", frames, "frames/preset");
        results.Add($"autopilot {tag}: {pilot.Summary}, waypoint {pilot.Target} of {course.Route.Count}");
        foreach (string line in results) Console.WriteLine(line);
        return pilot.Status == AutopilotStatus.Failed ? LevelBenchFailed("the autopilot failed: " + pilot.Summary) : 0;
    }

    // Where a level frame's bytes were allocated: the game's frame, the 3D drawing, the interface.
    (long Game, long Render, long Interface) _levelAlloc;

    readonly record struct CityLife(int Traffic, int Walkers, int Trains, int Renderers)
    {
        public static CityLife operator +(CityLife a, CityLife b) =>
            new(a.Traffic + b.Traffic, a.Walkers + b.Walkers, a.Trains + b.Trains, a.Renderers + b.Renderers);
    }

    /// <summary>Traffic cars, walkers and train cars in play, and the drawable objects of the scene, between measured frames.</summary>
    static CityLife CityLifeInPlay() => new(
        World.FindAll<Stuntway.Game.Traffic.AITraficCarController>().Count(c => c.Owner.ActiveInHierarchy),
        World.FindAll<Stuntway.Game.City.CharacterRandomTexture>().Count(w => w.Owner.ActiveInHierarchy && !w.Destroy_ped),
        World.FindAll<Stuntway.Game.City.OnActiveTrain>().Sum(t => t.trains.Count(o => o != null && o.ActiveInHierarchy)),
        World.FindAll<MeshRenderer>().Count(r => r.Owner.ActiveInHierarchy));

    /// <summary>The level's first frame that takes the start tap has been drawn (any level when scene is null).</summary>
    static bool Interactive(string? scene) =>
        (scene == null ? World.FindFirst<LevelCourse>() != null : Scenes.ActiveName == scene)
        && CanvasControl.Instance != null && SkillMissionController.Instance != null;

    /// <summary>Frames as the window runs them until done holds after a frame; false after the most frames.</summary>
    bool PlayUntil(Func<bool> done, int most)
    {
        for (int i = 0; i < most; i++)
        {
            if (_stopSignal != null || Raylib.WindowShouldClose()) return false;
            _frames++;
            ApplyFrameRate();
            ApplyAntiAliasing();
            float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, Time.MaxFrameSimulation);
            GameLoop.RunFrame(dt);
            if (!Draw(null)) return false;
            CountFrame();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>One frame of the driving level at a 60 Hz step, drawn with its interface; its seconds.</summary>
    double LevelBenchFrame(out long allocated)
    {
        long start = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameLoop.RunFrame(1f / 60f);
        long simulated = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        _renderer!.Render(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        long rendered = GC.GetAllocatedBytesForCurrentThread();
        _ui!.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _levelAlloc.Game += simulated - before;
        _levelAlloc.Render += rendered - simulated;
        _levelAlloc.Interface += allocated - (rendered - before);
        _frames++;
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    // Kept with the data folder, to look at what was measured.
    void SaveBenchScreenshot(string scene, string what)
    {
        string path = Path.Combine(Application.DataFolder, "screenshots", $"bench-{scene}-{what}.png");
        Draw(path);
    }

    static int LevelBenchFailed(string why)
    {
        Console.Error.WriteLine("Stuntway: level benchmark: " + why);
        return 1;
    }
}
