using System.Diagnostics;
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Records;
using Stuntway.Game.SceneBuilders;
using Stuntway.Game.Ui;

namespace Stuntway.Bench;

/// <summary>
/// The ghost of the best run on the test course, headless: the recording and playback work per frame,
/// the file size for two minutes of driving, its save and load, and the two instant restarts (from the
/// request to the reloaded level's first frame).
/// </summary>
public sealed class GhostBench : IBenchSuite
{
    public string Name => "ghost";

    public void Run(Action<string, double, string> report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "stuntway-ghost-bench-" + Environment.ProcessId);
        World.Reset();
        Prefs.Use(new MemoryPrefsStore());
        Prefs.SetInt("QualityLevel", 9);
        Application.SetDataFolder(dir);
        const string scene = "GhostBenchCourse";
        Scenes.Register(scene, () => TestRunCourse.Build());
        Scenes.LoadImmediately(scene);
        var host = new HeadlessHost(Time.FixedStep);
        host.Step(2);

        // Two minutes of poses along a wandering line, saved where the race reads them.
        GhostRace race = GhostRace.Current!;
        var run = new GhostRun { Level = race.LevelKey, Splits = [10, 20, 30] };
        for (int i = 0; i < 120 / Time.FixedStep; i++)
        {
            float t = i * Time.FixedStep;
            run.Poses.Add(new GhostPose(new Vector3(MathF.Sin(t * 0.05f) * 300, MathF.Abs(MathF.Sin(t)) * 10, t * 12), Quaternion.CreateFromYawPitchRoll(t, 0.1f, 0.2f)));
        }
        var sw = Stopwatch.StartNew();
        run.Save(race.FilePath);
        report("ghost.save_2min", sw.Elapsed.TotalMilliseconds, "ms");
        report("ghost.file_size_2min", new FileInfo(race.FilePath).Length / 1024.0, "KB");
        sw.Restart();
        GhostRun.Load(race.FilePath, race.LevelKey);
        report("ghost.load_2min", sw.Elapsed.TotalMilliseconds, "ms");

        // The level again with the ghost, driving.
        SkillMissionController before = SkillMissionController.Instance!;
        Scenes.Load(scene);
        host.RunUntil(() => SkillMissionController.Instance is { } m && m != before, 20);
        host.Step(2);
        race = GhostRace.Current!;
        CanvasControl.Instance!.StartGame();
        Data.TouchThrottleGS = 1;
        host.Step(60);

        const int n = 20000;
        sw.Restart();
        for (int i = 0; i < n; i++) race.Show();
        report("ghost.draw_cpu_per_frame", sw.Elapsed.TotalMilliseconds * 1000 / n, "us");
        int recorded = race.Recorded.Count;
        sw.Restart();
        for (int i = 0; i < n; i++) race.Sample();
        double sample = sw.Elapsed.TotalMilliseconds * 1000 / n;
        report("ghost.record_per_step", sample, "us");
        // At 60 frames a second a frame holds under one of the 50 steps a second.
        report("ghost.record_per_frame", sample * (1 / 60f) / Time.FixedStep, "us");
        report("ghost.samples_recorded_in_test", race.Recorded.Count - recorded, "count");

        // Instant actions, from the request to the first frame of the level they reload.
        Restart(host, report, "ghost.restart_checkpoint", l => l._Restart_for_CheckPoint());
        Restart(host, report, "ghost.restart_level", l => l._Restart_loadedLevel());
        Data.TouchThrottleGS = 0;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void Restart(HeadlessHost host, Action<string, double, string> report, string name, Action<LevelManager_LoadLevelFromFunction> restart)
    {
        SkillMissionController before = SkillMissionController.Instance!;
        LevelManager_LoadLevelFromFunction loader = World.FindFirst<LevelManager_LoadLevelFromFunction>()!;
        long frame0 = Time.FrameCount;
        var sw = Stopwatch.StartNew();
        restart(loader);
        bool loadingScreen = false;
        host.RunUntil(() =>
        {
            loadingScreen |= Scenes.ActiveName == SceneNames.Loading;
            return SkillMissionController.Instance is { } m && m != before && CanvasControl.Instance != null;
        }, 200);
        host.Step(1);
        sw.Stop();
        report(name, sw.Elapsed.TotalMilliseconds, "ms");
        report(name + "_frames", Time.FrameCount - frame0, "frames");
        report(name + "_loading_screen", loadingScreen ? 1 : 0, "flag");
    }
}
