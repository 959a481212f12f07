using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.City;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Traffic;

/// <summary>
/// Traffic in a level: where the level asks for it, a spawner with every kind of car over the
/// district's lanes, less the streets the course blocks (named in the level's city data, and every
/// street a course piece stands on).
/// </summary>
public static class LevelTraffic
{
    /// <summary>A piece this close to a street's edge blocks it.</summary>
    const float PieceReach = 2f;

    /// <summary>More cars than this would be more than any district's spawn points hold.</summary>
    public const int MaxCars = 100;

    /// <summary>Faults of the traffic part of a level's city data: bad car counts and blocked streets that are not streets of the district.</summary>
    public static List<string> Check(bool traffic, int cars, IReadOnlyList<string[]> blockedStreets, DistrictLayout? district)
    {
        var faults = new List<string>();
        if (traffic && (cars < 1 || cars > MaxCars)) faults.Add($"city: trafficCars {cars} must be 1 to {MaxCars}");
        for (int i = 0; i < blockedStreets.Count; i++)
        {
            string[]? pair = blockedStreets[i];
            if (pair is not { Length: 2 }) { faults.Add($"city: blocked street #{i} needs two node ids [from, to]"); continue; }
            if (district == null) continue;
            if (RoadBetween(district, pair[0], pair[1]) < 0)
                faults.Add($"city: blocked street #{i} ('{pair[0]}' to '{pair[1]}') is no street of the district");
        }
        return faults;
    }

    /// <summary>The road joining two nodes (either way round), or -1.</summary>
    public static int RoadBetween(DistrictLayout district, string from, string to)
    {
        int a = district.File.nodes.FindIndex(n => n.id == from), b = district.File.nodes.FindIndex(n => n.id == to);
        if (a < 0 || b < 0) return -1;
        return district.Roads.FindIndex(r => (r.From == a && r.To == b) || (r.From == b && r.To == a));
    }

    /// <summary>Roads the course blocks: those named, and those a piece stands on.</summary>
    public static HashSet<int> BlockedRoads(DistrictLayout district, IReadOnlyList<string[]> named, IEnumerable<Vector3> pieces)
    {
        var blocked = new HashSet<int>();
        foreach (string[] pair in named)
            if (pair is { Length: 2 } && RoadBetween(district, pair[0], pair[1]) is var r and >= 0) blocked.Add(r);
        foreach (Vector3 p in pieces)
            foreach (Road road in district.Roads)
                for (int i = 0; i + 1 < road.Full.Length; i++)
                {
                    Vector3 a = road.Full[i] with { Y = 0 }, b = road.Full[i + 1] with { Y = 0 };
                    if (DistrictLayout.PointSegment(p with { Y = 0 }, a, b) < road.Width / 2 + PieceReach) { blocked.Add(road.Index); break; }
                }
        return blocked;
    }

    /// <summary>
    /// Lane points left out: those on a blocked road, then every point whose ways all lead into left-out
    /// ones, so no car is ever routed into a dead end in front of a blocked street.
    /// </summary>
    public static bool[] Skipped(LaneNetwork lanes, HashSet<int> blockedRoads)
    {
        var skip = new bool[lanes.Points.Count];
        for (int i = 0; i < skip.Length; i++) skip[i] = lanes.Points[i].Street >= 0 && blockedRoads.Contains(lanes.Points[i].Street);
        for (bool changed = blockedRoads.Count > 0; changed;)
        {
            changed = false;
            for (int i = 0; i < skip.Length; i++)
            {
                if (skip[i]) continue;
                LanePoint p = lanes.Points[i];
                if (p.Kind is LanePointKind.Despawn or LanePointKind.ParkingPlace) continue;
                bool finish = p.Kind is LanePointKind.ParkingEntry or LanePointKind.ParkingJunction;
                // A turn-in point needs both its ways; a lane point one way on.
                bool stuck = p.Next.Count == 0 ? false : finish ? p.Next.Any(n => skip[n]) : p.Next.All(n => skip[n]);
                if (stuck) { skip[i] = changed = true; }
            }
        }
        return skip;
    }

    /// <summary>
    /// Takes the left-out points out of the built network: out of the container (so none is a spawn point),
    /// out of every way that led to them, and switched off.
    /// </summary>
    public static int Apply(AIRandomTraficWaypointsContainer network, bool[] skipped)
    {
        if (network.waypoints.Count != skipped.Length) return 0;
        var kept = new HashSet<Transform>();
        for (int i = 0; i < skipped.Length; i++)
            if (!skipped[i]) kept.Add(network.waypoints[i]);
        foreach (Transform t in kept)
            if (t.Owner.Get<RandomWaypoints>() is { } w) w.way = w.way.Where(n => n != null && kept.Contains(n)).ToArray();
        int removed = 0;
        for (int i = 0; i < skipped.Length; i++)
            if (skipped[i])
            {
                network.waypoints[i].Owner.SetActive(false);
                removed++;
            }
        network.waypoints.RemoveAll(t => !kept.Contains(t));
        return removed;
    }

    /// <summary>The level's traffic, when it asks for it and its district has lanes; null otherwise.</summary>
    public static RandomSpawn? Add(bool traffic, int cars, BuiltDistrict built, IReadOnlyList<string[]> blockedStreets, IEnumerable<Vector3> pieces)
    {
        if (!traffic || built.Network == null || cars < 1) return null;
        bool[] skip = Skipped(built.Layout.Lanes, BlockedRoads(built.Layout, blockedStreets, pieces));
        Apply(built.Network, skip);
        TrafficCars.BuildContainer();
        AIRandomTraficWaypointsContainer network = built.Network;
        return new SceneObject("TrafficSpawner").Add<RandomSpawn>(s =>
        {
            s.Testcars = s.UteEmpty = s.VanSeperate = s.mail_milk_icecream_truck = s.LargeTruck = s.Bus = s.Limo = s.OldCar = true;
            s.maxclone = Math.Min(cars, MaxCars);
            s.WaypointsContainers = [network];
        });
    }
}
