using System.Numerics;
using Stuntway.Game.City;

namespace Stuntway.Game.Tests.City;

/// <summary>What must hold for the networks of any district; the fixture and the content districts share these.</summary>
static class NetworkChecks
{
    public static IEnumerable<string> DeadEnds(DistrictLayout d) =>
        d.Lanes.Points.Select((p, i) => (p, i))
            .Where(x => x.p.Next.Count == 0 && x.p.Kind is not (LanePointKind.Despawn or LanePointKind.ParkingPlace))
            .Select(x => $"{d.File.name}: waypoint {x.i} ({x.p.Kind}) at {x.p.Position} has no next waypoint");

    /// <summary>From each lane that enters a junction, every lane leaving it on another street (any, at a dead end) can be reached.</summary>
    public static IEnumerable<string> UnreachableExits(DistrictLayout d)
    {
        foreach (Junction j in d.Junctions)
        {
            if (d.File.nodes[j.Node].edge) continue;
            foreach (int inc in j.Incoming)
            {
                // Walk only inside the junction: ring points and the exits themselves.
                var seen = new HashSet<int> { inc };
                var todo = new Stack<int>(new[] { inc });
                while (todo.Count > 0)
                    foreach (int n in d.Lanes.Points[todo.Pop()].Next)
                        if (d.Lanes.Points[n].Kind == LanePointKind.Ring && seen.Add(n)) todo.Push(n);
                        else seen.Add(n);
                int street = d.Lanes.Points[inc].Street;
                foreach (int outg in j.Outgoing)
                    if ((d.Lanes.Points[outg].Street != street || j.Roads.Count == 1 || j.Roundabout) && !seen.Contains(outg))
                        yield return $"{d.File.name}: at node '{d.File.nodes[j.Node].id}' lane end {inc} cannot reach exit {outg}";
            }
        }
    }

    /// <summary>Sidewalk links that cross a road; only zebra crossings may.</summary>
    public static IEnumerable<string> WalksOverRoads(DistrictLayout d)
    {
        PedestrianNetwork p = d.Pedestrians;
        foreach ((int a, int b, bool crossing) in p.Links)
        {
            if (crossing) continue;
            foreach (Road r in d.Roads)
                for (int i = 0; i + 1 < r.Line.Length; i++)
                    if (DistrictLayout.SegmentDistance(p.Points[a], p.Points[b], r.Line[i], r.Line[i + 1]) < r.Width / 2 - 0.05f
                        && r.Line[i].Y < 2f)
                        yield return $"{d.File.name}: walk {p.Points[a]} to {p.Points[b]} crosses street {r.Index}";
        }
    }

    public static IEnumerable<string> All(DistrictLayout d) => DeadEnds(d).Concat(UnreachableExits(d)).Concat(WalksOverRoads(d));
}
