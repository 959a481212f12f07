/*
 * Works out a district's geometry and networks from its DistrictFile, with no scene needed. Check
 * lists faults in the raw file; the constructor then runs its steps in a fixed order, laying roads
 * and junctions first because lanes, parking, sidewalks and rail crossings are derived from them.
 * The steps pass results through the object's lists, whose entries refer to one another by index,
 * so the order within those lists matters. Streets that turn out to cross without a junction are
 * noted in Faults and do not stop the build. Small static helpers measure offsets, crossings and
 * distances, mostly on the ground plane with height ignored.
 */
using System.Numerics;

namespace Stuntway.Game.City;

/// <summary>
/// The kind settles width, lanes and speed in LayRoads. A Highway is also passed over when zebra
/// crossings and roadside footpaths are laid.
/// </summary>
public enum RoadKind { Street, Avenue, Highway }

/// <summary>A street as laid out: its centre line (cut back at the junctions) and its size.</summary>
public sealed class Road
{
    /// <summary>
    /// Position in both File.streets and Roads, which run in step because LayRoads adds one road
    /// per street in file order. Lane points carry it as Street.
    /// </summary>
    public int Index;
    public RoadKind Kind;
    public bool OneWay;
    /// <summary>
    /// Indexes into Nodes, not the ids of the file. The direction from From to To is the direction
    /// of travel on a one-way road.
    /// </summary>
    public int From, To;
    /// <summary>Centre line from node to node, heights included.</summary>
    public Vector3[] Full = [];
    /// <summary>Centre line cut back where the junctions begin.</summary>
    public Vector3[] Line = [];
    /// <summary>
    /// Full width in metres across both directions: 10 for a street, 8 for a one-way street, 16 for
    /// an avenue or highway even when one-way. Kerb spots, zebra crossings and road clearance are
    /// measured from half of it.
    /// </summary>
    public float Width;
    public int LanesPerDirection;
    /// <summary>
    /// A step from 1 (street) to 3 (highway), copied to each lane point of the road; points on a
    /// roundabout's ring get 1.
    /// </summary>
    public int Speed;
}

/// <summary>
/// The meeting of streets at one node. It exists only once a street touches the node, so a node
/// without streets has none, while the end of a single street does.
/// </summary>
public sealed class Junction
{
    /// <summary>
    /// Index into Nodes and equally into File.nodes, which is how the edge flag and ring size are
    /// looked up later.
    /// </summary>
    public int Node;
    public Vector3 Position;
    /// <summary>
    /// How far the streets are cut back from the node. It is 0 at a district edge and where two
    /// streets run straight on, and zebra crossings are left out there.
    /// </summary>
    public float Radius;
    public bool Roundabout;
    /// <summary>
    /// Indexes into Roads, in file order. The count decides the treatment: one road is a dead end
    /// where cars turn back, and three or more get stop markers.
    /// </summary>
    public readonly List<int> Roads = new();
    /// <summary>Last waypoint of each lane coming in.</summary>
    public readonly List<int> Incoming = new();
    /// <summary>First waypoint of each lane going out.</summary>
    public readonly List<int> Outgoing = new();
    /// <summary>Where cars wait for a red light, one per incoming lane, with the lane's heading.</summary>
    public readonly List<(Vector3 at, Vector3 heading)> StopMarkers = new();
    /// <summary>Where a light head or a sign stands beside each approach: on the kerb, right of the outermost lane.</summary>
    public readonly List<(Vector3 at, Vector3 heading)> Kerbs = new();
}

/// <summary>One building on its lot.</summary>
public readonly record struct Lot(int Block, Vector3 Centre, Vector2 Footprint, float Height, string Style, int Colour, bool FlatRoof);

/// <summary>
/// Everything a district file implies, worked out without a scene: roads, junctions, lanes,
/// sidewalks, crossings, the railway and its crossings, lots and furniture spots. The builder turns
/// it into objects; tests and the level validator read it directly.
/// </summary>
public sealed class DistrictLayout
{
    /// <summary>
    /// Metres. WaypointSpacing is an upper limit: Offset divides each stretch evenly, so the real
    /// gaps are usually shorter.
    /// </summary>
    public const float LaneWidth = 3.5f, SidewalkWidth = 3f, WaypointSpacing = 12f;

    public DistrictFile File { get; }
    /// <summary>
    /// Runs parallel to File.nodes, so one index serves both lists.
    /// </summary>
    public readonly List<Vector3> Nodes = new();
    public readonly List<Road> Roads = new();
    /// <summary>
    /// Ordered by when a street first touched the node, so a position here is not a node index;
    /// JunctionIndex translates.
    /// </summary>
    public readonly List<Junction> Junctions = new();
    public readonly LaneNetwork Lanes = new();
    public readonly PedestrianNetwork Pedestrians = new();
    /// <summary>
    /// The two kerb-side ends of each zebra crossing at ground height. The walking link for the
    /// same crossing is longer, since it reaches onto the sidewalk walks.
    /// </summary>
    public readonly List<(Vector3 a, Vector3 b)> Crossings = new();
    public Vector3[] Railway = [];
    /// <summary>
    /// Ground point where a road meets the track, with the road's direction there, not the track's.
    /// </summary>
    public readonly List<(Vector3 at, Vector3 roadHeading)> RailCrossings = new();
    public readonly List<Lot> Lots = new();
    /// <summary>
    /// Filled together with Lots by AddLot, so the same index names the lot and its box.
    /// </summary>
    public readonly List<(Vector3 min, Vector3 max)> BuildingBoxes = new();
    public readonly List<(Vector3 min, Vector3 max)> Water = new();
    /// <summary>Parking places per parking block, centre and heading.</summary>
    public readonly List<(int block, Vector3 at, Vector3 heading)> ParkingPlaces = new();

    /// <summary>
    /// From a node's id to its index in Nodes. When an id is given twice, the later node takes it.
    /// </summary>
    readonly Dictionary<string, int> _nodeIds = new();
    /// <summary>
    /// The junction per node index, null until Junction first creates it.
    /// </summary>
    readonly Junction?[] _junctionAt;

    /// <summary>
    /// Expects a file for which Check returned nothing: a street naming an unknown node throws at
    /// the id lookup, and coordinate arrays that are too short throw when indexed.
    /// </summary>
    public DistrictLayout(DistrictFile file)
    {
        File = file;
        foreach (NodeData n in file.nodes)
        {
            _nodeIds[n.id] = Nodes.Count;
            Nodes.Add(new Vector3(n.at[0], n.y, n.at[1]));
        }
        _junctionAt = new Junction?[Nodes.Count];
        // The box reaches from 8 m to 1 m below ground, so its top lies under street level.
        foreach (float[] w in file.water) Water.Add((new Vector3(w[0], -8f, w[1]), new Vector3(w[2], -1f, w[3])));
        // The order matters from here on: the crossing test and the lanes need trimmed road lines
        // and junction radii, and parking searches lane points that must already be linked.
        LayRoads();
        FindCrossingsWithoutJunction();
        LayLanes();
        LayParking();
        LayLots();
        LaySidewalks();
        LayRailway();
    }

    /// <summary>Faults of the district file itself (unknown nodes, bad sizes); empty when it can be built.</summary>
    public static List<string> Check(DistrictFile file)
    {
        var faults = new List<string>();
        var ids = new HashSet<string>();
        foreach (NodeData n in file.nodes)
        {
            if (n.at.Length != 2) faults.Add($"node '{n.id}': at needs [x, z]");
            // Add returns false for an id already in the set, so the second and later uses are the
            // ones reported.
            if (!ids.Add(n.id)) faults.Add($"node '{n.id}' is given twice");
        }
        for (int i = 0; i < file.streets.Count; i++)
        {
            StreetData s = file.streets[i];
            if (!ids.Contains(s.from) || !ids.Contains(s.to)) faults.Add($"street {i} ({s.from} to {s.to}): unknown node");
            if (s.from == s.to) faults.Add($"street {i}: starts and ends at '{s.from}'");
            if (KindOf(s.kind) == null) faults.Add($"street {i}: unknown kind '{s.kind}'");
            foreach (float[] v in s.via) if (v.Length != 2) faults.Add($"street {i}: via points need [x, z]");
        }
        for (int i = 0; i < file.blocks.Count; i++)
        {
            BlockData b = file.blocks[i];
            // The length is tested first so that a short array is reported instead of throwing
            // when its corners are compared. Rectangles with no width or depth, or with corners
            // swapped, are refused too.
            if (b.rect.Length != 4 || b.rect[2] <= b.rect[0] || b.rect[3] <= b.rect[1]) faults.Add($"block {i}: rect needs [minX, minZ, maxX, maxZ]");
            if (b.use is not ("buildings" or "park" or "parking" or "yard")) faults.Add($"block {i}: unknown use '{b.use}'");
            if (b.heights.Length != 2 || b.heights[0] <= 0 || b.heights[1] < b.heights[0]) faults.Add($"block {i}: heights need [min, max]");
        }
        foreach (float[] w in file.water) if (w.Length != 4) faults.Add("water needs [minX, minZ, maxX, maxZ]");
        if (file.bounds.Length != 4) faults.Add("bounds need [minX, minZ, maxX, maxZ]");
        return faults;
    }

    /// <summary>
    /// Null means the word is unknown: Check turns that into a fault, while LayRoads falls back to
    /// an ordinary street.
    /// </summary>
    static RoadKind? KindOf(string kind) => kind switch
    {
        "street" => RoadKind.Street,
        "avenue" => RoadKind.Avenue,
        "highway" => RoadKind.Highway,
        _ => null,
    };

    /// <summary>
    /// Right-hand side on the ground, with Y up: heading +Z gives +X, and heading +X gives -Z. The
    /// heading needs some horizontal length, as a purely vertical one would be normalised from zero
    /// into NaN.
    /// </summary>
    public static Vector3 RightOf(Vector3 heading) => Vector3.Normalize(new Vector3(heading.Z, 0, -heading.X));

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// Unit heading from a to b with height ignored. Points that coincide on the ground give +Z
    /// instead of NaN, so callers can rely on a usable direction.
    /// </summary>
    static Vector3 Dir(Vector3 a, Vector3 b)
    {
        Vector3 d = Flat(b - a);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>
    /// Works in three passes because each needs the whole of the one before: the centre lines, then
    /// junction radii, which need the widths and directions of all streets at a node, then the
    /// trimming by those radii.
    /// </summary>
    void LayRoads()
    {
        for (int i = 0; i < File.streets.Count; i++)
        {
            StreetData s = File.streets[i];
            RoadKind kind = KindOf(s.kind) ?? RoadKind.Street;
            var road = new Road
            {
                Index = i, Kind = kind, OneWay = s.oneWay,
                From = _nodeIds[s.from], To = _nodeIds[s.to],
                LanesPerDirection = kind == RoadKind.Street ? 1 : 2,
                Speed = kind switch { RoadKind.Street => 1, RoadKind.Avenue => 2, _ => 3 },
            };
            road.Width = kind == RoadKind.Street ? 10f : 16f;
            if (road.OneWay && kind == RoadKind.Street) road.Width = 8f;
            var pts = new List<Vector3> { Nodes[road.From] };
            // The height of 0 is only a placeholder; the loop below overwrites it.
            foreach (float[] v in s.via) pts.Add(new Vector3(v[0], 0, v[1]));
            pts.Add(Nodes[road.To]);
            // Heights follow the length from one node's height to the other's.
            float total = 0;
            for (int k = 1; k < pts.Count; k++) total += Vector3.Distance(Flat(pts[k]), Flat(pts[k - 1]));
            float run = 0, y0 = Nodes[road.From].Y, y1 = Nodes[road.To].Y;
            for (int k = 0; k < pts.Count; k++)
            {
                if (k > 0) run += Vector3.Distance(Flat(pts[k]), Flat(pts[k - 1]));
                // Height grows in proportion to ground distance, bends included. From a node at 0
                // m to one at 6 m over 100 m, a via point 25 m along gets 1.5 m. A street with no
                // ground length keeps its first node's height.
                pts[k] = new Vector3(pts[k].X, y0 + (y1 - y0) * (total > 0 ? run / total : 0), pts[k].Z);
            }
            road.Full = pts.ToArray();
            Roads.Add(road);
            Junction(road.From).Roads.Add(i);
            Junction(road.To).Roads.Add(i);
        }
        foreach (Junction j in Junctions)
        {
            NodeData n = File.nodes[j.Node];
            // Must be set before the radius is worked out, because Straight reads it.
            j.Roundabout = n.roundabout > 0;
            float widest = 0;
            foreach (int r in j.Roads) widest = MathF.Max(widest, Roads[r].Width);
            // The first matching case wins. A crossing of 10 m streets gives 5 + 3.5 = 8.5 m, one
            // with a 16 m avenue gives 11.5 m, and a roundabout of radius 10 gives 19 m, which
            // leaves the car ring at 13.5 m inside the place where the streets end.
            j.Radius = n.edge || Straight(j) ? 0 : j.Roundabout ? n.roundabout + 7f + 2f : j.Roads.Count == 1 ? 2f : widest / 2 + 3.5f;
        }
        foreach (Road road in Roads)
            road.Line = Trim(road.Full, Junctions[JunctionIndex(road.From)].Radius, Junctions[JunctionIndex(road.To)].Radius);
    }

    /// <summary>Faults found while laying out (streets crossing at grade without a junction).</summary>
    public readonly List<string> Faults = new();

    /// <summary>
    /// Compares trimmed lines, so that streets are already cut back where they share a junction.
    /// Segments whose starting points differ by 4 m or more in height count as passing over one
    /// another.
    /// </summary>
    void FindCrossingsWithoutJunction()
    {
        for (int a = 0; a < Roads.Count; a++)
            for (int b = a + 1; b < Roads.Count; b++)
            {
                Road ra = Roads[a], rb = Roads[b];
                for (int i = 0; i + 1 < ra.Line.Length; i++)
                    for (int k = 0; k + 1 < rb.Line.Length; k++)
                        if (Intersect(Flat(ra.Line[i]), Flat(ra.Line[i + 1]), Flat(rb.Line[k]), Flat(rb.Line[k + 1]), out Vector3 at)
                            && MathF.Abs(ra.Line[i].Y - rb.Line[k].Y) < 4f)
                            Faults.Add($"street {a} crosses street {b} at ({at.X:0}, {at.Z:0}) without a junction");
            }
    }

    /// <summary>Two streets of one kind meeting nearly in line: the road just goes on (a change of height, say).</summary>
    bool Straight(Junction j)
    {
        if (j.Roads.Count != 2 || j.Roundabout) return false;
        Road a = Roads[j.Roads[0]], b = Roads[j.Roads[1]];
        if (a.Kind != b.Kind || a.OneWay != b.OneWay) return false;
        // da is the direction of arrival at the node along one street and db the direction of
        // leaving it along the other, whichever way each was drawn.
        Vector3 da = a.To == j.Node ? Dir(a.Full[^2], a.Full[^1]) : Dir(a.Full[1], a.Full[0]);
        Vector3 db = b.From == j.Node ? Dir(b.Full[0], b.Full[1]) : Dir(b.Full[^1], b.Full[^2]);
        // A dot product of 0.97 allows a bend of about 14 degrees. Anything sharper is laid as a
        // junction with a radius.
        return Vector3.Dot(da, db) > 0.97f;
    }

    /// <summary>
    /// Returns the node's junction, creating and listing it on first use, so that both ends of each
    /// street can simply ask for theirs.
    /// </summary>
    Junction Junction(int node)
    {
        if (_junctionAt[node] is { } j) return j;
        j = new Junction { Node = node, Position = Nodes[node] };
        _junctionAt[node] = j;
        Junctions.Add(j);
        return j;
    }

    /// <summary>
    /// Only valid for a node that a street touches; a linear search, run twice per road.
    /// </summary>
    int JunctionIndex(int node) => Junctions.IndexOf(_junctionAt[node]!);

    /// <summary>The line without its first and last stretches of the given lengths.</summary>
    static Vector3[] Trim(Vector3[] line, float start, float end)
    {
        var pts = new List<Vector3>(line);
        pts = TrimFront(pts, start);
        pts.Reverse();
        pts = TrimFront(pts, end);
        pts.Reverse();
        return pts.ToArray();
    }

    /// <summary>
    /// Drops whole segments that fit within the cut, then shortens the next one, changing the list
    /// in place. At least two points remain, which Offset and the direction lookups at road ends
    /// depend on.
    /// </summary>
    static List<Vector3> TrimFront(List<Vector3> pts, float cut)
    {
        if (cut <= 0) return pts;
        while (pts.Count > 2)
        {
            float seg = Vector3.Distance(Flat(pts[0]), Flat(pts[1]));
            if (seg > cut) break;
            cut -= seg;
            pts.RemoveAt(0);
        }
        float len = Vector3.Distance(Flat(pts[0]), Flat(pts[1]));
        // At most 45% of the segment is taken. A two-point line trimmed hard at both ends
        // therefore keeps about 30% of its length (0.55 x 0.55) and cannot turn round on itself.
        float t = len > 1e-4f ? Math.Clamp(cut / len, 0f, 0.45f) : 0;
        pts[0] = Vector3.Lerp(pts[0], pts[1], t);
        return pts;
    }

    /// <summary>Points along a line offset sideways (to the right of its direction), spaced at most this far apart.</summary>
    public static List<Vector3> Offset(Vector3[] line, float offset, float spacing)
    {
        // Needs at least two points. Each end uses its own segment's direction and a bend uses the
        // mean of both sides; a negative offset shifts to the left.
        var shifted = new Vector3[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            Vector3 d = i == 0 ? Dir(line[0], line[1]) : i == line.Length - 1 ? Dir(line[i - 1], line[i]) : Vector3.Normalize(Dir(line[i - 1], line[i]) + Dir(line[i], line[i + 1]));
            shifted[i] = line[i] + RightOf(d) * offset;
        }
        var result = new List<Vector3> { shifted[0] };
        for (int i = 1; i < shifted.Length; i++)
        {
            float len = Vector3.Distance(shifted[i - 1], shifted[i]);
            // Rounding up keeps the gaps within the limit: 30 m at a spacing of 12 makes three
            // pieces of 10 m. At least one piece is made, so each corner of the line stays in the
            // result.
            int n = Math.Max(1, (int)MathF.Ceiling(len / spacing));
            for (int k = 1; k <= n; k++) result.Add(Vector3.Lerp(shifted[i - 1], shifted[i], k / (float)n));
        }
        return result;
    }

    /// <summary>
    /// Lays a chain of linked waypoints per lane, then joins the chains at the junctions. The ends
    /// are gathered first because a junction can only be linked once all its streets have their
    /// lanes.
    /// </summary>
    void LayLanes()
    {
        var ends = new List<(int road, int node, bool incoming, int point)>();
        foreach (Road road in Roads)
        {
            int lanes = road.LanesPerDirection;
            for (int dir = 0; dir < (road.OneWay ? 1 : 2); dir++)
            {
                // The opposite direction walks the reversed line, so the same offset to the right
                // puts oncoming traffic on the other side of the road.
                Vector3[] line = dir == 0 ? road.Line : road.Line.Reverse().ToArray();
                int fromNode = dir == 0 ? road.From : road.To, toNode = dir == 0 ? road.To : road.From;
                for (int lane = 0; lane < lanes; lane++)
                {
                    // Two-way lanes lie right of the centre line, at 1.75 m and 5.25 m for an
                    // avenue. One-way lanes are centred on it: -1.75 m and 1.75 m for two lanes, 0
                    // for one.
                    float offset = road.OneWay ? (lane + 0.5f - lanes / 2f) * LaneWidth : (lane + 0.5f) * LaneWidth;
                    List<Vector3> pts = Offset(line, offset, WaypointSpacing);
                    int first = -1, prev = -1;
                    for (int k = 0; k < pts.Count; k++)
                    {
                        Vector3 heading = k + 1 < pts.Count ? Dir(pts[k], pts[k + 1]) : Dir(pts[k - 1], pts[k]);
                        bool mid = k > 0 && k < pts.Count - 1;
                        int idx = Lanes.Add(new LanePoint
                        {
                            Position = pts[k], Heading = heading, Speed = road.Speed, Street = road.Index,
                            Kind = mid && k % 3 == 1 ? LanePointKind.Spawn : LanePointKind.Lane,
                        });
                        if (prev >= 0) Lanes.Points[prev].Next.Add(idx);
                        else first = idx;
                        prev = idx;
                    }
                    ends.Add((road.Index, fromNode, false, first));
                    ends.Add((road.Index, toNode, true, prev));
                }
            }
        }

        foreach (Junction j in Junctions)
        {
            foreach (var e in ends)
                if (e.node == j.Node)
                    (e.incoming ? j.Incoming : j.Outgoing).Add(e.point);
            NodeData node = File.nodes[j.Node];
            // Taken before the roundabout case, so an edge node never gets a ring. Its incoming
            // lanes are not joined to anything here.
            if (node.edge)
            {
                foreach (int p in j.Incoming) Lanes.Points[p].Kind = LanePointKind.Despawn;
                continue;
            }
            if (j.Roundabout) { LayRing(j, node.roundabout + LaneWidth); continue; }
            foreach (var inc in ends)
            {
                if (inc.node != j.Node || !inc.incoming) continue;
                bool deadEnd = j.Roads.Count == 1;
                // Each incoming lane may continue into each outgoing lane of the other roads.
                // Going back along the same road is allowed only at a dead end, where a car would
                // otherwise have no way on.
                foreach (var outg in ends)
                    if (outg.node == j.Node && !outg.incoming && (deadEnd || outg.road != inc.road))
                        Lanes.Points[inc.point].Next.Add(outg.point);
                if (j.Roads.Count >= 3) AddStop(j, inc.point);
            }
        }
    }

    /// <summary>The stop line a few metres back from the crossing; the outermost lane of an approach also gets the kerb spot where a light or sign stands.</summary>
    void AddStop(Junction j, int laneEnd)
    {
        LanePoint p = Lanes.Points[laneEnd];
        Road road = Roads[p.Street];
        Vector3 at = p.Position - p.Heading * 4.2f;
        j.StopMarkers.Add((at, p.Heading));
        // How far right of the centre line this lane runs, against the outermost lane's offset.
        float offset = Vector3.Dot(RightOf(p.Heading), Flat(p.Position - ClosestOnLine(road.Line, p.Position)));
        int n = road.LanesPerDirection;
        float outermost = road.OneWay ? (n - 0.5f - n / 2f) * LaneWidth : (n - 0.5f) * LaneWidth;
        // The tolerance of 0.2 m absorbs rounding, so one lane per approach qualifies. On an
        // avenue the lane runs at 5.25 m and the spot lies 8 + 0.8 - 5.25 = 3.55 m further right,
        // which is 0.8 m outside the road's edge.
        if (offset > outermost - 0.2f) j.Kerbs.Add((at + RightOf(p.Heading) * (road.Width / 2 + 0.8f - offset), p.Heading));
    }

    /// <summary>
    /// Measures in 3D along each segment. The small floor under the squared length prevents a
    /// division by zero when two points coincide.
    /// </summary>
    static Vector3 ClosestOnLine(Vector3[] line, Vector3 p)
    {
        Vector3 best = line[0];
        for (int i = 0; i + 1 < line.Length; i++)
        {
            Vector3 a = line[i], ab = line[i + 1] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            Vector3 q = a + ab * t;
            if (Vector3.DistanceSquared(q, p) < Vector3.DistanceSquared(best, p)) best = q;
        }
        return best;
    }

    /// <summary>
    /// Needs Incoming and Outgoing to be filled already. The ring's points link in a circle, and
    /// each street's lanes are tied into it by angle around the centre.
    /// </summary>
    void LayRing(Junction j, float radius)
    {
        // Points lie at most about 8 m apart along the arc, with never fewer than eight. A radius
        // of 13.5 m has 84.8 m of arc and gets 11.
        int count = Math.Max(8, (int)MathF.Ceiling(MathF.Tau * radius / 8f));
        var ring = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Anticlockwise seen from above, so traffic keeps right and enters with a right turn.
            float a = i * MathF.Tau / count;
            Vector3 at = j.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
            Vector3 heading = new(-MathF.Sin(a), 0, MathF.Cos(a));
            ring.Add(Lanes.Add(new LanePoint { Position = at, Heading = heading, Kind = LanePointKind.Ring, Speed = 1 }));
        }
        for (int i = 0; i < count; i++) Lanes.Points[ring[i]].Next.Add(ring[(i + 1) % count]);
        // A street joins the ring at the first point past it and leaves from the last point before it, going round:
        // the nearest point can lie on the far side, and a way from there points back against the ring.
        float step = MathF.Tau / count;
        // Brings Atan2's range of -pi to pi into a full turn from 0 upwards, so that dividing by
        // the step gives a ring position.
        float Angle(Vector3 p)
        {
            float a = MathF.Atan2(p.Z - j.Position.Z, p.X - j.Position.X);
            return a < 0 ? a + MathF.Tau : a;
        }
        // With 12 points, 30 degrees apart, a lane arriving at 40 degrees joins at 60 and one
        // leaving at 40 departs from 30. The remainder wraps an arrival at 350 degrees, rounded up
        // to 12, back to point 0.
        foreach (int inc in j.Incoming) Lanes.Points[inc].Next.Add(ring[(int)MathF.Ceiling(Angle(Lanes.Points[inc].Position) / step) % count]);
        foreach (int outg in j.Outgoing) Lanes.Points[ring[(int)MathF.Floor(Angle(Lanes.Points[outg].Position) / step) % count]].Next.Add(outg);
        Lanes.Loops.Add(ring);
    }

    /// <summary>
    /// Runs a chain from the street into each parking block: entry, junction, approach, place. A
    /// block for which no suitable lane point is found gets no places.
    /// </summary>
    void LayParking()
    {
        for (int b = 0; b < File.blocks.Count; b++)
        {
            BlockData block = File.blocks[b];
            if (block.use != "parking") continue;
            (Vector3 min, Vector3 max) = Inner(block);
            Vector3 centre = (min + max) / 2;
            // The lane point closest to the lot turns in; the lot's gate is on that side.
            int entry = -1;
            float best = float.MaxValue;
            for (int i = 0; i < Lanes.Points.Count; i++)
            {
                LanePoint p = Lanes.Points[i];
                // Only a plain point in mid-lane at ground level will do: it has one way on, to a
                // point of the same street, so lane ends tied into junctions are ruled out.
                if (p.Kind != LanePointKind.Lane || p.Next.Count != 1 || Lanes.Points[p.Next[0]].Street != p.Street || p.Position.Y > 0.5f) continue;
                float d = Vector3.DistanceSquared(p.Position, centre);
                if (d < best) { best = d; entry = i; }
            }
            if (entry < 0) continue;
            LanePoint e = Lanes.Points[entry];
            // The lane point is pulled to the nearest spot of the block's inner rectangle, which
            // puts the gate on the side facing the street.
            Vector3 gate = ClampInto(e.Position, min, max);
            Vector3 inward = Vector3.Normalize(Flat(centre - gate));
            Vector3 across = RightOf(inward);
            int junction = Lanes.Add(new LanePoint { Position = gate + inward * 3f, Heading = inward, Kind = LanePointKind.ParkingJunction });
            // The new kind and the second way on also keep this point from being chosen as entry
            // for a later parking block.
            e.Kind = LanePointKind.ParkingEntry;
            e.Next.Add(junction);
            var places = new List<int>();
            float width = MathF.Abs(Vector3.Dot(max - min, across));
            // Places are 3 m wide with one width left spare: 24 m across gives 7, and from 36 m
            // upwards the limit of 10 applies.
            int count = Math.Clamp((int)(width / 3f) - 1, 1, 10);
            for (int k = 0; k < count; k++)
            {
                // Centres the row on the gate's axis: seven places run from -9 m to 9 m.
                float side = (k - (count - 1) / 2f) * 3f;
                Vector3 approach = gate + inward * 7f + across * side;
                Vector3 place = approach + inward * 5f;
                int a = Lanes.Add(new LanePoint { Position = approach, Heading = inward, Kind = LanePointKind.ParkingApproach });
                int p = Lanes.Add(new LanePoint { Position = place, Heading = inward, Kind = LanePointKind.ParkingPlace });
                Lanes.Points[a].Next.Add(p);
                Lanes.Points[junction].Next.Add(a);
                places.Add(p);
                ParkingPlaces.Add((b, place, inward));
            }
            Lanes.Lots.Add((junction, places));
        }
    }

    static Vector3 ClampInto(Vector3 p, Vector3 min, Vector3 max) =>
        new(Math.Clamp(p.X, min.X, max.X), 0, Math.Clamp(p.Z, min.Z, max.Z));

    /// <summary>A block's ground inside its sidewalk.</summary>
    public static (Vector3 min, Vector3 max) Inner(BlockData b) =>
        (new Vector3(b.rect[0] + SidewalkWidth, 0, b.rect[1] + SidewalkWidth), new Vector3(b.rect[2] - SidewalkWidth, 0, b.rect[3] - SidewalkWidth));

    /// <summary>
    /// One random sequence serves all blocks in file order. Adding, removing or reordering a draw,
    /// or a block that draws, changes the buildings that come after it even though the seed is the
    /// same.
    /// </summary>
    void LayLots()
    {
        var random = new Random(File.seed);
        for (int b = 0; b < File.blocks.Count; b++)
        {
            BlockData block = File.blocks[b];
            if (block.use is not ("buildings" or "yard")) continue;
            (Vector3 min, Vector3 max) = Inner(block);
            float w = max.X - min.X, d = max.Z - min.Z;
            if (block.use == "yard")
            {
                // One warehouse across the back of the yard; the rest is stacked containers.
                float depth = MathF.Min(d * 0.45f, 24f);
                // The warehouse stands 1 m inside the max-Z side and leaves 2 m free at either
                // end. Its height is drawn before its colour, as arguments are evaluated left to
                // right.
                AddLot(b, new Vector3((min.X + max.X) / 2, 0, max.Z - depth / 2 - 1), new Vector2(w - 4, depth), block.heights[0] + (float)random.NextDouble() * (block.heights[1] - block.heights[0]), "warehouse", random.Next(CityLook.WallColours), block.flatRoofs);
                continue;
            }
            // Lots form a grid in both directions, and the asked frontage is only a target: 50 m
            // at a lot of 14 rounds to 4 lots of 12.5 m. Even a tiny block gets one lot.
            int nx = Math.Max(1, (int)MathF.Round(w / block.lot)), nz = Math.Max(1, (int)MathF.Round(d / block.lot));
            float lw = w / nx, ld = d / nz;
            // Share of the lot's width and depth that is built on; the rest is the gap to the
            // neighbours. At 0.9 a 12.5 m lot carries 11.25 m of building.
            float fill = block.style switch { "house" => 0.55f, "tower" => 0.84f, "shop" => 0.96f, _ => 0.9f };
            for (int ix = 0; ix < nx; ix++)
                for (int iz = 0; iz < nz; iz++)
                {
                    Vector3 c = new(min.X + lw * (ix + 0.5f), 0, min.Z + ld * (iz + 0.5f));
                    float h = block.heights[0] + (float)random.NextDouble() * (block.heights[1] - block.heights[0]);
                    // House heights snap to whole multiples of 3 m, which may leave the block's
                    // range: 8 m becomes 9 m, and 7 m becomes 6 m.
                    if (block.style == "house") h = MathF.Round(h / 3f) * 3f;
                    float jitter = block.style == "house" ? 0.85f + 0.15f * (float)random.NextDouble() : 1f;
                    AddLot(b, c, new Vector2(lw * fill * jitter, ld * fill * jitter), h, block.style, random.Next(CityLook.WallColours), block.flatRoofs);
                }
        }
    }

    void AddLot(int block, Vector3 centre, Vector2 footprint, float height, string style, int colour, bool flat)
    {
        Lots.Add(new Lot(block, centre, footprint, height, style, colour, flat));
        Vector3 half = new(footprint.X / 2, 0, footprint.Y / 2);
        BuildingBoxes.Add((centre - half, centre + half + new Vector3(0, height, 0)));
    }

    /// <summary>
    /// Builds a closed walk around each block, splices link ends into these walks, and only then
    /// hands out point ids. Ends are matched to walk points by exact coordinates, so no walk point
    /// may move after a link to it has been recorded.
    /// </summary>
    void LaySidewalks()
    {
        var loops = new List<List<Vector3>>();
        foreach (BlockData block in File.blocks)
        {
            float[] r = block.rect;
            float inset = SidewalkWidth / 2;
            Vector3[] corners =
            [
                new(r[0] + inset, 0.15f, r[1] + inset), new(r[2] - inset, 0.15f, r[1] + inset),
                new(r[2] - inset, 0.15f, r[3] - inset), new(r[0] + inset, 0.15f, r[3] - inset),
            ];
            var loop = new List<Vector3>();
            for (int c = 0; c < 4; c++)
            {
                Vector3 a = corners[c], e = corners[(c + 1) % 4];
                int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, e) / 10f));
                // Stops short of the corner because the next side begins with it; the walk closes
                // by wrapping round, not by repeating its first point.
                for (int k = 0; k < n; k++) loop.Add(Vector3.Lerp(a, e, k / (float)n));
            }
            loops.Add(loop);
        }

        // Zebra crossings over each street just outside its junctions; their ends join the sidewalk walks they land on.
        var ends = new List<(Vector3 a, Vector3 c)>();
        foreach (Junction j in Junctions)
        {
            if (File.nodes[j.Node].edge || j.Roads.Count < 2 || j.Radius <= 0) continue;
            foreach (int ri in j.Roads)
            {
                Road road = Roads[ri];
                if (road.Kind == RoadKind.Highway) continue;
                bool atStart = road.From == j.Node;
                Vector3 end = atStart ? road.Line[0] : road.Line[^1];
                // Raised road ends get no zebra, since the sidewalk walks lie at ground level.
                if (end.Y > 0.5f) continue;
                Vector3 inward = atStart ? Dir(road.Line[0], road.Line[1]) : Dir(road.Line[^1], road.Line[^2]);
                Vector3 at = Flat(end + inward * 1.5f);
                Vector3 side = RightOf(inward) * (road.Width / 2 + 1f);
                Vector3 a = at - side + new Vector3(0, 0.15f, 0), c = at + side + new Vector3(0, 0.15f, 0);
                // Both ends must land on a walk or the crossing is dropped. If only the second one
                // fails, the first has still left an extra point on its walk.
                if (!Splice(loops, ref a) || !Splice(loops, ref c)) continue;
                ends.Add((a, c));
                Crossings.Add((at - RightOf(inward) * road.Width / 2, at + RightOf(inward) * road.Width / 2));
            }
        }
        // Along a street, a sidewalk that leaves one block and reaches the next (over a bridge, past a
        // railway) is walked on beside the road.
        foreach (Road road in Roads)
        {
            if (road.Kind == RoadKind.Highway) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                List<Vector3> line = Offset(road.Line, side * (road.Width / 2 + SidewalkWidth / 2), 2f);
                int lastBlock = -1;
                Vector3 lastPoint = default;
                foreach (Vector3 q in line)
                {
                    // Samples the strip beside the road every 2 m or less. Leaving one block and
                    // entering another within 60 m yields a link from the last point inside the
                    // first to the first point inside the second.
                    int block = BlockAt(q);
                    if (block >= 0 && lastBlock >= 0 && block != lastBlock && Vector3.Distance(q, lastPoint) < 60f)
                    {
                        Vector3 a = Flat(lastPoint) + new Vector3(0, 0.15f, 0), c = Flat(q) + new Vector3(0, 0.15f, 0);
                        if (!CrossesRoad(a, c) && Splice(loops, ref a) && Splice(loops, ref c))
                        {
                            ends.Add((a, c));
                            // Remembers the position in ends, so that the final loop can tell
                            // footpaths from zebra crossings.
                            _paths.Add(ends.Count - 1);
                        }
                    }
                    if (block >= 0) { lastBlock = block; lastPoint = q; }
                }
            }
        }

        // Blocks that face each other across no road (a railway corridor, a footpath) are joined where they are closest.
        for (int i = 0; i < loops.Count; i++)
            for (int k = i + 1; k < loops.Count; k++)
            {
                // Checks each pair of blocks, so it also reaches those with no street beside them;
                // pairs without a free link of 12 m or less are passed over.
                if (ClosestFreeOfRoads(loops[i], loops[k], 12f) is not { } pair) continue;
                ends.Add(pair);
                _paths.Add(ends.Count - 1);
            }
        var index = new Dictionary<Vector3, int>();
        foreach (List<Vector3> loop in loops)
        {
            var ids = new List<int>();
            foreach (Vector3 p in loop)
            {
                // Points with equal coordinates share one id, so walks that touch exactly become
                // connected.
                if (!index.TryGetValue(p, out int id)) index[p] = id = Pedestrians.Add(p);
                ids.Add(id);
            }
            for (int k = 0; k < ids.Count; k++) Pedestrians.Links.Add((ids[k], ids[(k + 1) % ids.Count], false));
            Pedestrians.Sidewalks.Add(ids);
        }
        // The flag is true only for zebra crossings; sidewalk stretches and footpaths carry false.
        // The lookup throws if an end is not exactly a point of some walk.
        for (int e = 0; e < ends.Count; e++) Pedestrians.Links.Add((index[ends[e].a], index[ends[e].c], !_paths.Contains(e)));
    }

    /// <summary>
    /// Positions in the list of link ends in LaySidewalks that are footpaths, not zebra crossings.
    /// </summary>
    readonly HashSet<int> _paths = new();

    /// <summary>
    /// Index of the first block in file order whose rectangle holds the point, borders included, or
    /// -1. Height is ignored.
    /// </summary>
    int BlockAt(Vector3 p)
    {
        for (int b = 0; b < File.blocks.Count; b++)
        {
            float[] r = File.blocks[b].rect;
            if (p.X >= r[0] && p.X <= r[2] && p.Z >= r[1] && p.Z <= r[3]) return b;
        }
        return -1;
    }

    /// <summary>The closest pair of points of two walks no further apart than the gap whose link crosses no road.</summary>
    (Vector3 a, Vector3 c)? ClosestFreeOfRoads(List<Vector3> x, List<Vector3> y, float gap)
    {
        var pairs = new List<(float d, Vector3 a, Vector3 c)>();
        foreach (Vector3 a in x)
            foreach (Vector3 b in y)
            {
                float d = Vector3.Distance(a, b);
                if (d <= gap) pairs.Add((d, a, b));
            }
        // Goes from nearest to farthest and stops at the first free link, so the road test is not
        // run on pairs that are not needed.
        foreach ((_, Vector3 a, Vector3 c) in pairs.OrderBy(p => p.d))
            if (!CrossesRoad(a, c)) return (a, c);
        return null;
    }

    /// <summary>
    /// Tests the trimmed road lines with half a metre of margin, then the junction circles, because
    /// the lines stop short of those. Height is ignored, so a raised road blocks a link as well.
    /// </summary>
    bool CrossesRoad(Vector3 a, Vector3 b)
    {
        foreach (Road r in Roads)
            for (int i = 0; i + 1 < r.Line.Length; i++)
                if (SegmentDistance(a, b, r.Line[i], r.Line[i + 1]) < r.Width / 2 + 0.5f) return true;
        foreach (Junction j in Junctions)
            if (PointSegment(j.Position, a, b) < j.Radius) return true;
        return false;
    }

    /// <summary>Moves a crossing's end onto the nearest sidewalk walk (within a few metres) and adds it there as a point.</summary>
    static bool Splice(List<List<Vector3>> loops, ref Vector3 p)
    {
        int bestLoop = -1, bestAt = -1;
        float best = 3.5f;
        Vector3 onto = p;
        for (int l = 0; l < loops.Count; l++)
        {
            List<Vector3> loop = loops[l];
            for (int k = 0; k < loop.Count; k++)
            {
                Vector3 a = loop[k], b = loop[(k + 1) % loop.Count];
                Vector3 ab = b - a;
                float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
                Vector3 q = a + ab * t;
                float d = Vector3.Distance(q, p);
                if (d < best) { best = d; bestLoop = l; bestAt = k; onto = q; }
            }
        }
        if (bestLoop < 0) return false;
        List<Vector3> target = loops[bestLoop];
        // The new point goes between the two ends of the segment it lies on, keeping the walk in
        // order. For the closing segment that means the end of the list.
        if (!target.Contains(onto)) target.Insert(bestAt + 1, onto);
        p = onto;
        return true;
    }

    /// <summary>
    /// Without a railway, or with fewer than two points, the track stays empty. Crossings are
    /// sought on the untrimmed road lines, so one inside a junction's area is found as well, and
    /// only road segments starting below 0.5 m count.
    /// </summary>
    void LayRailway()
    {
        if (File.railway == null || File.railway.points.Count < 2) return;
        var pts = File.railway.points.Select(p => new Vector3(p[0], 0, p[1])).ToArray();
        Railway = Offset(pts, 0, 10f).ToArray();
        foreach (Road road in Roads)
            for (int i = 0; i + 1 < road.Full.Length; i++)
                for (int k = 0; k + 1 < pts.Length; k++)
                    if (Intersect(Flat(road.Full[i]), Flat(road.Full[i + 1]), pts[k], pts[k + 1], out Vector3 at)
                        && road.Full[i].Y < 0.5f)
                        RailCrossings.Add((at, Dir(road.Full[i], road.Full[i + 1])));
    }

    /// <summary>Where two ground segments cross, if they do.</summary>
    public static bool Intersect(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 at)
    {
        at = default;
        // t and u are the shares along a-b and c-d at which the lines meet. For (0,0)-(10,0) and
        // (4,-5)-(4,5), den is 100, t is 0.4 and u is 0.5, which gives (4,0).
        float den = (b.X - a.X) * (d.Z - c.Z) - (b.Z - a.Z) * (d.X - c.X);
        // Parallel segments count as not crossing, even when they overlap, and so does a segment
        // without length.
        if (MathF.Abs(den) < 1e-6f) return false;
        float t = ((c.X - a.X) * (d.Z - c.Z) - (c.Z - a.Z) * (d.X - c.X)) / den;
        float u = ((c.X - a.X) * (b.Z - a.Z) - (c.Z - a.Z) * (b.X - a.X)) / den;
        // Touching at an end counts as crossing, since both limits are included.
        if (t < 0 || t > 1 || u < 0 || u > 1) return false;
        at = a + (b - a) * t;
        return true;
    }

    /// <summary>Shortest ground distance between two segments.</summary>
    public static float SegmentDistance(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        a = Flat(a); b = Flat(b); c = Flat(c); d = Flat(d);
        if (Intersect(a, b, c, d, out _)) return 0;
        // Segments that do not cross are closest at an end of one of them, so four point distances
        // are enough. This also gives 0 for overlapping parallel segments, which Intersect does
        // not report.
        return MathF.Min(MathF.Min(PointSegment(a, c, d), PointSegment(b, c, d)), MathF.Min(PointSegment(c, a, b), PointSegment(d, a, b)));
    }

    public static float PointSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        p = Flat(p); a = Flat(a); b = Flat(b);
        Vector3 ab = b - a;
        // Clamping keeps the foot of the perpendicular on the segment; a segment without length is
        // treated as its first point.
        float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>The building whose box holds the point, or -1.</summary>
    public int BuildingAt(Vector3 p)
    {
        for (int i = 0; i < BuildingBoxes.Count; i++)
        {
            (Vector3 min, Vector3 max) = BuildingBoxes[i];
            // Walls themselves do not count as inside. Only the top limits the height, so a point
            // below ground under a building is matched too.
            if (p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z && p.Y < max.Y) return i;
        }
        return -1;
    }
}
