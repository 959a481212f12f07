/*
 * Reads level files and checks them against the rules that building relies on. LevelLoader.Check
 * calls Read first, which gives a level or null with a fault, and then Validate with the
 * district's layout. Validate gathers faults in one pass and does not stop at the first, so later
 * checks must cope with data that earlier ones have already reported. Gate order is judged by
 * NearestRoutePoint, which places each gate at a waypoint index.
 */
using System.Numerics;
using System.Text.Json;
using Stuntway.Game.City;

namespace Stuntway.Game.Content;

/// <summary>
/// Checks a level file before anything of it is built. Every fault names the file and the piece,
/// gate or waypoint at fault, so a designer can go straight to it; a level with any fault is not loaded.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// The order matters as well as the names: LevelLoader.BuildPieces uses the positions as slots
    /// for its three sets. Names are matched exactly, case included.
    /// </summary>
    public static readonly IReadOnlyList<string> Variants = ["easy", "default", "hard"];

    /// <summary>Reads a level file; on malformed JSON gives null and a fault with the line.</summary>
    public static LevelFile? Read(string path, List<string> faults)
    {
        string name = Path.GetFileName(path);
        try
        {
            var level = JsonSerializer.Deserialize<LevelFile>(File.ReadAllText(path), Stuntway.Engine.Data.Resources.JsonOptions);
            // This is reached when the JSON text is the literal null; a file of no length throws
            // JsonException and is handled below.
            if (level == null) faults.Add($"{name}: the file is empty");
            return level;
        }
        catch (JsonException e)
        {
            faults.Add($"{name}: line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)}");
        }
        catch (IOException e)
        {
            faults.Add($"{name}: cannot be read: {e.Message}");
        }
        return null;
    }

    static string FirstSentence(string message)
    {
        // The serializer's message goes on with path and position after its first sentence;
        // cutting at ". " drops that, and a message without it is kept whole.
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>Every fault of a level; empty when it can be loaded.</summary>
    public static List<string> Validate(string file, LevelFile level, DistrictLayout? district)
    {
        var faults = new List<string>();
        void Fault(string text) => faults.Add($"{file}: {text}");

        // A file that leaves the version out reads as 0 and is refused here.
        if (level.version < LevelFile.CurrentVersion)
            Fault($"format version {level.version} is older than {LevelFile.CurrentVersion}; bring the file up to date");
        if (level.version > LevelFile.CurrentVersion)
            Fault($"format version {level.version} is newer than this game ({LevelFile.CurrentVersion})");
        if (district == null) Fault($"unknown district '{level.district}'");
        if (level.finish == null) Fault("missing finish");
        if (level.route.Count < 2) Fault($"the route needs at least two waypoints, it has {level.route.Count}");
        if (level.start.at.Length != 3) Fault("start: at needs [x, y, z]");

        for (int i = 0; i < level.pieces.Count; i++)
        {
            PieceData p = level.pieces[i];
            string who = $"piece '{p.id}' (#{i})";
            // Without a kit there are no field names to check overrides against, so the rest of
            // this piece's checks are skipped.
            if (!StuntKit.Entries.TryGetValue(p.kit, out KitEntry? kit))
            {
                Fault($"{who}: unknown kit name '{p.kit}'");
                continue;
            }
            if (p.at.Length != 3) Fault($"{who}: at needs [x, y, z]");
            // Writing !(v > 0) also catches NaN, which v <= 0 would let through; IsFinite catches
            // infinity.
            if (p.size != null && (p.size.Length != 3 || p.size.Any(v => !(v > 0) || !float.IsFinite(v)))) Fault($"{who}: size needs three positive numbers");
            if (p.overrides != null)
                foreach (string field in p.overrides.Keys)
                    if (!kit.Fields.Contains(field)) Fault($"{who}: kit '{p.kit}' has no field '{field}'");
            if (p.variants != null)
                foreach (string v in p.variants)
                    if (!Variants.Contains(v)) Fault($"{who}: unknown variant '{v}'");
        }

        for (int i = 0; i < level.route.Count; i++)
        {
            RoutePoint r = level.route[i];
            if (r.at.Length != 3) { Fault($"route waypoint #{i}: at needs [x, y, z]"); continue; }
            Vector3 at = LevelMath.Point(r.at);
            // BuildingAt gives a negative number for a point outside the buildings. Without a
            // district the test is left out, as that fault is already noted.
            if (district != null && district.BuildingAt(at) >= 0)
                Fault($"route waypoint #{i} at ({at.X:0.#}, {at.Y:0.#}, {at.Z:0.#}) is inside a building of '{level.district}'");
        }

        // Gates must come in course order along the route.
        int lastIndex = -1;
        string lastName = "the start";
        for (int i = 0; i < level.checkpoints.Count; i++)
        {
            GateData g = level.checkpoints[i];
            int at = NearestRoutePoint(level, LevelMath.Point(g.at));
            // Gates nearest to the same waypoint are accepted. With gates at waypoints 2, 5 and 3,
            // the third is reported because 3 is before 5.
            if (at < lastIndex)
                Fault($"checkpoint '{g.id}' (#{i + 1}) is out of order: it lies at route waypoint {at}, before {lastName} at {lastIndex}");
            // Keeping the furthest waypoint stops a misplaced gate from lowering the mark for
            // those after it.
            lastIndex = Math.Max(lastIndex, at);
            lastName = $"checkpoint '{g.id}'";
        }
        // A route of fewer than two waypoints is reported above and gives no useful order, so the
        // finish is not compared with it.
        if (level.finish != null && level.route.Count >= 2 && NearestRoutePoint(level, LevelMath.Point(level.finish.at)) < lastIndex)
            Fault($"finish '{level.finish.id}' lies before {lastName} on the route");

        foreach (string f in Traffic.LevelTraffic.Check(level.city.traffic, level.city.trafficCars, level.city.blockedStreets, district)) Fault(f);

        Vector3 start = LevelMath.Point(level.start.at);
        for (int i = 0; i < level.killVolumes.Count; i++)
        {
            VolumeData v = level.killVolumes[i];
            if (v.at.Length != 3 || v.size.Length != 3) { Fault($"kill volume '{v.id}' (#{i}): at and size need [x, y, z]"); continue; }
            foreach (string name in v.variants ?? [])
                if (!Variants.Contains(name)) Fault($"kill volume '{v.id}' (#{i}): unknown variant '{name}'");
            // Half the size plus a margin of 1 m sideways and 3 m in height. The default size [10,
            // 4, 10] gives limits of 6, 5 and 6 m from the centre.
            Vector3 c = LevelMath.Point(v.at), h = LevelMath.Point(v.size) / 2 + new Vector3(1, 3, 1);
            // The start must be within the limit on all three axes to be a fault; exactly on a
            // limit passes.
            if (Vector3.Abs(start - c) is var d && d.X < h.X && d.Y < h.Y && d.Z < h.Z)
                Fault($"kill volume '{v.id}' (#{i}) is over the start");
        }
        return faults;
    }

    /// <summary>
    /// Measures to the waypoints themselves, not to the stretches between them. An empty route
    /// gives -1.
    /// </summary>
    public static int NearestRoutePoint(LevelFile level, Vector3 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < level.route.Count; i++)
        {
            float d = Vector3.DistanceSquared(LevelMath.Point(level.route[i].at), p);
            // Squared distances rank the same as true ones, and the strict comparison keeps the
            // earliest waypoint on a tie, as where a course crosses itself.
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
