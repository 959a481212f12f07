/*
 * Steps a built level through simulated time and reports what its walkers, trains, crossing and
 * traffic did, together with logged errors and managed memory. BuildBusiest must come first,
 * because Run needs the course it returns. Run then drives the game loop itself, one fixed step
 * per pass, moving the camera before each step and comparing object states before and after it to
 * count events. Walker positions are tested against the district layout, with OnRoadOffCrossing
 * deciding the road cases. The figures are returned as a CityLifeSoakReport, and nothing here
 * judges whether they are acceptable.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.City;
using Stuntway.Game.Content;

namespace Stuntway.Game.SceneBuilders;

/// <summary>What a stretch of unattended city life did.</summary>
public sealed record CityLifeSoakReport(double Minutes, int Errors, long MemoryStart, long MemoryEnd, int PedestriansShown,
    int WalkersInBuildings, int WalkersOnRoad, int TrainCycles, int CrossingCloses, int Junctions, int TrafficInPlay)
{
    /// <summary>
    /// Growth as a fraction of the starting figure: 100 MB rising to 110 MB gives 0.1, which
    /// ToString prints as +10.0%. A run of no steps leaves MemoryStart at 0, and the guard then
    /// returns 0 instead of dividing by it.
    /// </summary>
    public double MemoryGrowth => MemoryStart == 0 ? 0 : (MemoryEnd - MemoryStart) / (double)MemoryStart;
    /// <summary>Managed memory halfway through the run (the start is measured after a warm-up of a quarter, at most a minute).</summary>
    public long MemoryMiddle { get; init; }
    /// <summary>Walkers shown and hidden again by their pool; traffic cars spawned and removed.</summary>
    public int WalkerSpawns { get; init; }
    public int WalkerDespawns { get; init; }
    public int TrafficSpawns { get; init; }
    public int TrafficDespawns { get; init; }

    public override string ToString() =>
        $"{Minutes:0.#} min: {Errors} errors, managed memory {MemoryStart / 1024} KB -> {MemoryMiddle / 1024} KB -> {MemoryEnd / 1024} KB ({MemoryGrowth:+0.0%;-0.0%}), " +
        $"pedestrians shown {PedestriansShown} ({WalkerSpawns} spawns, {WalkerDespawns} despawns), in buildings {WalkersInBuildings}, on a road off the crossings {WalkersOnRoad}, " +
        $"train cycles {TrainCycles}, crossing closes {CrossingCloses}, signalled junctions {Junctions}, " +
        $"traffic in play {TrafficInPlay} ({TrafficSpawns} spawns, {TrafficDespawns} despawns)";
}

/// <summary>
/// Runs the busiest level (traffic, pedestrians, trains, lights) with no player; the camera tours the
/// course route. Every step each walker in view is checked against the district's buildings and roads.
/// </summary>
public static class CityLifeSoak
{
    public const string BusiestLevel = "Season1_Level15";

    /// <summary>Builds the level with 25 pedestrians and 25 traffic cars; returns its course.</summary>
    public static LevelCourse BuildBusiest()
    {
        LevelReport report = LevelLoader.Check(Path.Combine(LevelLoader.LevelFolder, BusiestLevel + ".json"));
        LevelFile level = report.Level ?? throw new InvalidOperationException($"{BusiestLevel}: {string.Join("; ", report.Faults)}");
        // These overrides must be in place before Build, which constructs the level from this
        // object.
        level.city.traffic = level.city.pedestrians = level.city.trains = true;
        level.city.trafficCars = 25;
        level.city.pedestrianCount = 25;
        return LevelLoader.Build(BusiestLevel, level, null);
    }

    public static CityLifeSoakReport Run(LevelCourse course, double seconds)
    {
        int errors = 0;
        void Count(LogLevel level, string _) { if (level == LogLevel.Error) errors++; }
        // Counts errors only while Run is working, so those logged during the build are not
        // included. The finally block detaches the handler even when the run throws; otherwise it
        // would go on counting after the report.
        Log.Message += Count;
        try
        {
            DistrictLayout layout = course.District?.Layout ?? throw new InvalidOperationException("the course has no district");
            Transform? cam = World.FindByTag(Tags.MainCamera)?.Transform;
            PedestrianRandomSpawn? walkers = World.FindFirst<PedestrianRandomSpawn>();
            OnActiveTrain? train = World.FindFirst<OnActiveTrain>();
            Trai_Barrier? crossing = World.FindFirst<Trai_Barrier>();
            int junctions = World.FindAll<TraficLightControl>().Count;
            // Sets, so a pooled walker that is shown or caught several times counts once;
            // walkerSpawns counts each showing.
            var inBuildings = new HashSet<SceneObject>();
            var onRoad = new HashSet<SceneObject>();
            var shown = new HashSet<SceneObject>();
            int cycles = 0, closes = 0, walkerSpawns = 0, walkerDespawns = 0;
            long memStart = 0, memMiddle = 0;
            // Assumes 50 steps to the second. A 60-second run has 3000 steps and warms up for 750;
            // a 10-minute run has 30000 and warms up for 3000, the one-minute limit.
            int steps = (int)Math.Round(seconds * 50);
            int warmup = Math.Min(steps / 4, 50 * 60);
            Traffic.RandomSpawn? traffic = World.FindFirst<Traffic.RandomSpawn>();
            // The spawner's counters may already have moved before this run, so the report gives
            // the difference from these readings.
            int trafficSpawned = traffic?.Spawned ?? 0, trafficDespawned = traffic?.Despawned ?? 0;
            bool[] wasShown = []; // the pool is filled on its first frame
            var route = course.Route.Select(t => t.Position).ToArray();
            for (int s = 0; s < steps; s++)
            {
                if (cam != null && route.Length > 1)
                {
                    // A driver's pace along the route and back.
                    float along = s * Time.FixedStep * 12f;
                    cam.Position = PointAlong(route, along) + new Vector3(0, 6, 0);
                }
                // Read before the frame so that only changes are counted: a train cycle ends when
                // stoptimer goes from true to false, and a closing is Close going from false to
                // true. A crossing that stays shut for many steps counts once.
                bool wasStopped = train?.stoptimer ?? false, wasClosed = crossing?.Close ?? false;
                GameLoop.RunFrame(Time.FixedStep);
                if (train != null && wasStopped && !train.stoptimer) cycles++;
                if (crossing != null && !wasClosed && crossing.Close) closes++;
                if (s == warmup) memStart = Memory();
                if (s == Math.Max(warmup + 1, steps / 2)) memMiddle = Memory();
                // Train, crossing and memory figures are taken above this line, so they are still
                // gathered in a level without walkers.
                if (walkers == null) continue;
                // New entries start as false, so walkers already active at the first look count as
                // spawns.
                if (wasShown.Length != walkers.Clone.Length) Array.Resize(ref wasShown, walkers.Clone.Length);
                for (int i = 0; i < wasShown.Length; i++)
                {
                    bool now = walkers.Clone[i].ActiveSelf;
                    if (now && !wasShown[i]) walkerSpawns++;
                    if (!now && wasShown[i]) walkerDespawns++;
                    wasShown[i] = now;
                }
                // Spawns are compared on every step, but the position tests below run only on
                // every fifth, ten times per simulated second.
                if (s % 5 != 0) continue;
                foreach (SceneObject p in walkers.Clone)
                {
                    if (!p.ActiveInHierarchy) continue;
                    shown.Add(p);
                    Vector3 at = p.Transform.Position;
                    if (layout.BuildingAt(at + new Vector3(0, 0.5f, 0)) >= 0) inBuildings.Add(p);
                    if (OnRoadOffCrossing(layout, at)) onRoad.Add(p);
                }
            }
            int inPlay = World.FindAll<Traffic.AITraficCarController>().Count(a => a.Owner.ActiveInHierarchy);
            return new CityLifeSoakReport(seconds / 60, errors, memStart, Memory(), shown.Count, inBuildings.Count, onRoad.Count, cycles, closes, junctions, inPlay)
            {
                MemoryMiddle = memMiddle,
                WalkerSpawns = walkerSpawns,
                WalkerDespawns = walkerDespawns,
                TrafficSpawns = (traffic?.Spawned ?? 0) - trafficSpawned,
                TrafficDespawns = (traffic?.Despawned ?? 0) - trafficDespawned,
            };
        }
        finally
        {
            Log.Message -= Count;
        }
    }

    /// <summary>
    /// The second collection reclaims objects that finalizers released after the first, so the
    /// figure reflects live memory rather than pending garbage. This is slow, so Run calls it only
    /// at the start, middle and end marks.
    /// </summary>
    static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    static Vector3 PointAlong(Vector3[] route, float distance)
    {
        float total = 0;
        for (int i = 0; i + 1 < route.Length; i++) total += Vector3.Distance(route[i], route[i + 1]);
        if (total < 1) return route[0];
        // Folds the distance into a there-and-back trip: on a route of 100, a distance of 130
        // becomes 70 on the way back, and 230 becomes 30 going out again.
        float d = distance % (2 * total);
        if (d > total) d = 2 * total - d;
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float seg = Vector3.Distance(route[i], route[i + 1]);
            // The test on seg avoids dividing zero by zero when two route points coincide.
            if (d <= seg) return Vector3.Lerp(route[i], route[i + 1], seg > 0 ? d / seg : 0);
            d -= seg;
        }
        // Reached when rounding leaves d slightly beyond the last segment.
        return route[^1];
    }

    /// <summary>On a carriageway and not on a zebra crossing, a junction or a level crossing.</summary>
    public static bool OnRoadOffCrossing(DistrictLayout layout, Vector3 p)
    {
        // The exemptions come before the roads because a point on a crossing or junction can also
        // lie within a carriageway, and it must then return false.
        foreach ((Vector3 a, Vector3 b) in layout.Crossings)
            if (DistrictLayout.PointSegment(p, a, b) < 3f) return false;
        // Heights are dropped, so the junction radius plus 3 is measured on the ground plane.
        foreach (Junction j in layout.Junctions)
            if (Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(j.Position.X, 0, j.Position.Z)) < j.Radius + 3f) return false;
        foreach (Road r in layout.Roads)
        {
            Vector3[] line = r.Line.Length >= 2 ? r.Line : r.Full;
            // The margin of 0.3 keeps a walker at the kerb from counting: on a road 8 wide, the
            // point must be within 3.7 of the centre line. The height test leaves out walkers well
            // above or below the road, measured from the segment's first point.
            for (int i = 0; i + 1 < line.Length; i++)
                if (DistrictLayout.PointSegment(p, line[i], line[i + 1]) < r.Width / 2 - 0.3f && MathF.Abs(p.Y - line[i].Y) < 2f) return true;
        }
        return false;
    }
}
