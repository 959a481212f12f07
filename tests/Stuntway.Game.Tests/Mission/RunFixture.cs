using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Services;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Controls;
using Stuntway.Game.Economy;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Quality;
using Stuntway.Game.SceneBuilders;
using Stuntway.Game.Services;
using Stuntway.Game.Tests.Services;
using Stuntway.Game.Ui;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.Mission;

/// <summary>
/// A straight fixture course along +Z on flat ground: the start at the origin, checkpoints at 40, 80 and
/// 120, the finish at 160, a route waypoint every 30 metres, a crate in slot 1 at 60, and optionally a
/// kill volume across the road at 100.
/// </summary>
internal static class RunFixture
{
    public static readonly float[] CheckpointZ = [40, 80, 120];
    public const float FinishZ = 160, KillZ = 100, CrateZ = 60;
    public static readonly float[] RouteZ = [0, 30, 60, 90, 120, 150, 175];

    /// <summary>A fresh game: every static the run touches back to a new process, an empty store, simulated ads that finish at once.</summary>
    public static RecordingSink Fresh()
    {
        var sink = new RecordingSink();
        EconomyTestState.Fresh(sink); // every static of the game reset with the world
        PhysicsSettings.ResetLayerCollisions();
        AdsMediation.ResetForTests(new SimulatedAdProvider(), new AdsConfig { LoadSeconds = 0, InterstitialSeconds = 0.1f, RewardedSeconds = 0.1f });
        Ads.InitAds();
        Scenes.ClearRegistry();
        GameScenes.Register();
        MainMenuScene.Register();
        return sink;
    }

    public static void RegisterLevel(string scene, bool killVolume = false, bool driver = true) => Scenes.Register(scene, () => Build(killVolume, driver));

    public static LevelRun Build(bool killVolume, bool driver = true)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 60);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(200, 1, 400));

        var course = new RunCourse { StartPosition = Vector3.Zero };
        foreach (float z in CheckpointZ) course.Checkpoints.Add(new RunGate(new Vector3(0, 0, z), Quaternion.Identity, new Vector3(14, 5, 3)));
        course.Finish = new RunGate(new Vector3(0, 0, FinishZ), Quaternion.Identity, new Vector3(14, 5, 3));
        foreach (float z in RouteZ) course.Route.Add((new Vector3(0, 0, z), Quaternion.Identity));

        if (killVolume)
        {
            var kill = new SceneObject("KillVolume") { Tag = ST_ExplodeWhenFall.DestroyTag, Layer = Layers.IgnoreRays };
            kill.Transform.Position = new Vector3(0, 1, KillZ);
            kill.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(30, 4, 4); });
        }
        var crate = new SceneObject("Crate") { Layer = Layers.IgnoreRays };
        crate.Transform.Position = new Vector3(0, 1, CrateZ);
        crate.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(6, 3, 2); });
        crate.Add<CratePickup>(c => c.Slot = 1);

        LevelRun run = LevelRunBuilder.Build(course);
        if (driver) run.Car.Add<WaypointDriver>();
        return run;
    }

    /// <summary>A host on the world <see cref="Fresh"/> made (a new start would reset the store and the statics set since).</summary>
    public static HeadlessHost Host(string? scene = null, float frameTime = Time.FixedStep)
    {
        var host = new HeadlessHost(frameTime);
        if (scene != null) Scenes.LoadImmediately(scene);
        return host;
    }

    /// <summary>The game closed and opened again: a new world on the same preferences store.</summary>
    public static HeadlessHost Relaunch(string scene, float frameTime = Time.FixedStep)
    {
        Stuntway.Engine.Data.IPrefsStore store = Stuntway.Engine.Data.Prefs.Store;
        World.Reset();
        Stuntway.Engine.Data.Prefs.Use(store);
        GameScenes.Register();
        MainMenuScene.Register();
        return Host(scene, frameTime);
    }

    public static void RunUntil(HeadlessHost host, Func<bool> condition, int maxFrames, string what) =>
        Assert.True(host.RunUntil(condition, maxFrames), $"never happened: {what} (in scene {Scenes.ActiveName}, loading {LevelManager_Data.LevelManager_SceneNameToLoad}, {Time.FrameCount} frames, test timer {World.FindFirst<Stuntway.Game.Quality.AutoQualityTest>()?.Timer}, {World.ObjectCount} objects)");
}

/// <summary>Drives the player's car towards the next route waypoint through the adapter's AI inputs.</summary>
internal sealed class WaypointDriver : Component
{
    AxisCarController? _axis;

    protected override void OnFirstFrame()
    {
        _axis = Get<AxisCarController>();
        _axis!.isAI = true;
    }

    protected override void OnFixedStep()
    {
        SkillMissionController? run = SkillMissionController.Instance;
        if (_axis == null || run?.statusBarCheck == null) return;
        List<Transform> route = run.statusBarCheck.CheckPoint;
        Vector3 target = route[Math.Min(SkillMissionController.intCheckPoint + 1, route.Count - 1)].Position;
        Vector3 to = target - Transform.Position;
        float angle = MathX.AngleAround(Transform.Forward, new Vector3(to.X, 0, to.Z), MathX.Up);
        _axis.AiSteer = Math.Clamp(angle / 30f, -1f, 1f);
        _axis.AiThrottle = _axis.SpeedKmh < 70 ? 1f : 0f;
        _axis.AiBrake = 0;
        _axis.AiHandbrake = 0;
    }
}
