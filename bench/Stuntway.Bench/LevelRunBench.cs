using System.Diagnostics;
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.SceneBuilders;
using Stuntway.Game.Ui;
using Stuntway.Game.Vehicles;

namespace Stuntway.Bench;

/// <summary>
/// The road into level 1, headless: boot to the level's first interactive frame (the device already
/// measured), the level load through the loading scene, the cost of a fixed step while the car drives
/// the course, and the bytes allocated per frame once driving is steady. Without a level file for
/// level 1 the test course stands in for it (the figures then say so in their names).
/// </summary>
public sealed class LevelRunBench : IBenchSuite
{
    public string Name => "levelrun";

    public void Run(Action<string, double, string> report)
    {
        Prefs.Use(new MemoryPrefsStore());
        Prefs.SetInt("QualityLevel", 9);
        string level = LevelManager_Functions.FindSceneName("Season11");
        string tag = "";
        if (!Scenes.Exists(level))
        {
            Scenes.Register(level, () => TestRunCourse.Build());
            tag = "_testcourse";
        }

        var sw = Stopwatch.StartNew();
        HeadlessHost host = HeadlessHost.Start(SceneNames.StartGame, Time.FixedStep);
        host.RunUntil(() => Scenes.ActiveName == level && CanvasControl.Instance != null, 200);
        host.Step(1);
        sw.Stop();
        report("levelrun.boot_to_level" + tag, sw.Elapsed.TotalMilliseconds, "ms");

        // The level again through the loading scene: the frames from the request to the level's first frame.
        var load = Stopwatch.StartNew();
        LevelManager_Functions.LoadLevelByLevelName("Season11");
        CanvasControl? before = CanvasControl.Instance;
        host.RunUntil(() => CanvasControl.Instance != null && CanvasControl.Instance != before, 200);
        host.Step(1);
        load.Stop();
        report("levelrun.level_load" + tag, load.Elapsed.TotalMilliseconds, "ms");

        SkillMissionController run = SkillMissionController.Instance!;
        run.PlayerCar!.Add<RouteDriver>();
        CanvasControl.Instance!.StartGame();
        host.Step(100);

        const int steps = 400;
        var times = new double[steps];
        var step = new Stopwatch();
        for (int i = 0; i < steps && !Data.LevelFinished; i++)
        {
            step.Restart();
            host.Step();
            step.Stop();
            times[i] = step.Elapsed.TotalMilliseconds;
        }
        double[] used = times.Where(t => t > 0).OrderBy(t => t).ToArray();
        report("levelrun.step_mean" + tag, used.Average(), "ms");
        report("levelrun.step_p95" + tag, used[(int)(used.Length * 0.95)], "ms");

        // A fresh run of the same course for the steady allocation figure.
        SkillMissionController.ResetStatics(); // from the start, not from the checkpoint reached
        Scenes.Load(level);
        host.Step(3);
        SkillMissionController.Instance!.PlayerCar!.Add<RouteDriver>();
        CanvasControl.Instance!.StartGame();
        host.Step(120); // past the first seconds, when every speed shown is new
        AxisCarController car = SkillMissionController.Instance!.PlayerCar!.Get<AxisCarController>()!;
        report("levelrun.car_speed_measured" + tag, car.SpeedKmh, "km/h");
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 100;
        host.Step(frames);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        report("levelrun.alloc_per_frame_driving" + tag, (a1 - a0) / (double)frames, "bytes");
        report("levelrun.car_speed_after" + tag, car.SpeedKmh, "km/h");
        report("levelrun.finished_during_window" + tag, Data.LevelFinished ? 1 : 0, "flag");

    }

    /// <summary>Steers the car at the next route waypoint, through the adapter's AI inputs.</summary>
    sealed class RouteDriver : Component
    {
        AxisCarController? _axis;

        protected internal override void OnFirstFrame()
        {
            _axis = Get<AxisCarController>();
            if (_axis != null) _axis.isAI = true;
        }

        protected internal override void OnFixedStep()
        {
            SkillMissionController? run = SkillMissionController.Instance;
            if (_axis == null || run?.statusBarCheck == null) return;
            List<Transform> route = run.statusBarCheck.CheckPoint;
            Vector3 to = route[Math.Min(SkillMissionController.intCheckPoint + 1, route.Count - 1)].Position - Transform.Position;
            float angle = MathX.AngleAround(Transform.Forward, new Vector3(to.X, 0, to.Z), MathX.Up);
            _axis.AiSteer = Math.Clamp(angle / 30f, -1f, 1f);
            _axis.AiThrottle = _axis.SpeedKmh < 70 ? 1f : 0f;
        }
    }
}
