using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Game.Content;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Traffic;

/// <summary>How one headless versus race went.</summary>
public sealed record VersusRace(bool OpponentFinished, float OpponentSeconds, int Respawns, LevelAutopilot? Autopilot);

/// <summary>
/// Races a versus level's opponent headless: alone over seeded starts, or against the level
/// autopilot; the level check reports both.
/// </summary>
public static class VersusCheck
{
    /// <summary>The opponent must finish within this many times the level's target time.</summary>
    public const float TimeFactor = 1.5f;

    public static float TimeLimit(LevelFile level) => level.targetTime > 0 ? level.targetTime * TimeFactor : 120f;

    /// <summary>One race on the default course; with <paramref name="withAutopilot"/> the autopilot drives the player's car beside it, with <paramref name="withTraffic"/> the level's traffic runs.</summary>
    public static VersusRace Run(string sceneName, LevelFile level, int seed, bool withAutopilot, bool withTraffic = false, string variant = "default")
    {
        WarmUp(sceneName, level, variant);
        // The host's fresh world draws a new seed from the clock: seed after it, or no run repeats.
        HeadlessHost host = HeadlessHost.Start(frameTime: Time.FixedStep);
        Rand.Seed(seed);
        World.BeginBuild();
        LevelCourse course;
        try { course = LevelLoader.Build(sceneName, level, variant); }
        finally { World.EndBuild(); }
        AiCarController ai = World.FindFirst<AiCarController>() ?? throw new InvalidOperationException($"{sceneName} has no opponent");
        ai.StartJitter = seed == 0 ? 0 : 0.4f;
        // No start tap headless: the race is on from the first step.
        Stuntway.Game.Mission.SkillMissionController.StartMission = true;
        ai.STARTWaypoin = 0;
        AiCarController.SavePoint = 0;
        LevelAutopilot? pilot = withAutopilot ? LevelAutopilot.Drive(course) : null;
        if (withTraffic) AddTraffic(course, level, ai);
        float limit = TimeLimit(level);
        if (pilot != null) limit = MathF.Max(limit, pilot.TimeLimit);
        host.RunUntil(() => ai.stopAIInFinish && (pilot == null || pilot.Status != AutopilotStatus.Driving), (int)((limit + 1) / Time.FixedStep));
        bool finished = ai.stopAIInFinish && ai.FinishSeconds <= TimeLimit(level);
        return new VersusRace(finished, ai.stopAIInFinish ? ai.FinishSeconds : ai.RaceSeconds, ai.Respawns, pilot);
    }

    [ProcessWide("courses built once already in this process")]
    static readonly HashSet<string> s_warm = new();

    /// <summary>
    /// The first build of a course fills the shared meshes and their solver shapes, which the solver then
    /// numbers before the rest; it orders contact pairs by those numbers, so a race on a cold course plays out
    /// unlike every later one with the same seed. A throwaway build first makes every seeded race repeat.
    /// </summary>
    public static void WarmUp(string sceneName, LevelFile level, string variant = "default")
    {
        if (!s_warm.Add(sceneName + "/" + variant)) return;
        HeadlessHost.Start(frameTime: Time.FixedStep);
        World.BeginBuild();
        try { LevelLoader.Build(sceneName, level, variant); }
        finally { World.EndBuild(); }
        World.Reset();
    }

    /// <summary>The level's city traffic, spawned around the opponent as it would be around the player.</summary>
    public static RandomSpawn? AddTraffic(LevelCourse course, LevelFile level, AiCarController ai)
    {
        if (!level.city.traffic || course.District?.Network == null) return null;
        TrafficCars.BuildContainer();
        SceneObject? camera = World.FindByTag(Tags.MainCamera);
        if (camera != null) ai.Owner.Add<CameraOverCar>(c => c.Camera = camera.Transform);
        return new SceneObject("TrafficSpawner").Add<RandomSpawn>(s =>
        {
            s.Testcars = s.UteEmpty = s.VanSeperate = true;
            s.maxclone = Math.Max(1, level.city.trafficCars);
            s.WaypointsContainers = [course.District.Network];
        });
    }

    /// <summary>The level check's line part for a versus level: the race against the autopilot in the level's traffic, and the seeded runs alone on a clear course.</summary>
    public static (bool Ok, string Text) Report(string sceneName, LevelFile level, int seeds)
    {
        VersusRace race = Run(sceneName, level, 0, withAutopilot: true, withTraffic: true);
        int finished = 0;
        float worst = 0;
        for (int s = 1; s <= seeds; s++)
        {
            VersusRace r = Run(sceneName, level, s, withAutopilot: false);
            if (r.OpponentFinished) finished++;
            worst = MathF.Max(worst, r.OpponentSeconds);
        }
        World.Reset();
        bool ok = finished * 20 >= seeds * 19;
        string pilot = race.Autopilot is { Status: AutopilotStatus.Finished } p ? $"autopilot {F(p.Seconds)} s" : $"autopilot {race.Autopilot?.Summary}";
        string opponent = race.OpponentFinished ? $"opponent {F(race.OpponentSeconds)} s" : $"opponent did not finish ({F(race.OpponentSeconds)} s)";
        return (ok, $"versus: {opponent}, {pilot}; opponent alone finished {finished}/{seeds} within {F(TimeLimit(level))} s, slowest {F(worst)} s");
    }

    static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}

/// <summary>Keeps the check's camera over the car, so traffic spawns around it.</summary>
public sealed class CameraOverCar : Component
{
    public Transform? Camera;

    protected override void OnFixedStep()
    {
        if (Camera == null) return;
        Camera.Position = Transform.Position + new System.Numerics.Vector3(0, 12, 0);
    }
}
