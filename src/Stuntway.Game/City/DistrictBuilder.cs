/*
 * Builds a playable city district from a checked layout. Layout reads, checks and caches a
 * district file, and Build turns the result into scene objects under one root, filling a
 * BuiltDistrict with the networks and tallies on the way. The build steps read the same layout and
 * none reads scene objects made by another, but blocks and street furniture draw in turn from one
 * seeded Random, so their order decides what the district looks like. Geometry is gathered in
 * GeometryBatch objects and becomes part of the scene only at Emit, so everything meant for a
 * batch has to be added before that call.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Paths;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Mission;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.City;

/// <summary>What one district build made, for the level loader, tools and the benchmark.</summary>
public sealed class BuiltDistrict
{
    public required DistrictLayout Layout;
    public required SceneObject Root;
    /// <summary>
    /// Counted by hand in the build steps: one per ground box, roundabout island, block slab and
    /// block buildings batch, two for roads and barriers, one for furniture. Trigger volumes add
    /// nothing.
    /// </summary>
    public int StaticColliders;
    /// <summary>
    /// Sum of MeshCount over the merged batches for ground, roads, barriers, islands, city chunks
    /// and track. Single props such as lamps, trees and pillars are not in it.
    /// </summary>
    public int Meshes;
    public AIRandomTraficWaypointsContainer? Network;
    /// <summary>
    /// Stays null when the lane network has no loops; otherwise it follows the first one.
    /// </summary>
    public LoopWaypointsContainer? Loop;
}

/// <summary>
/// Turns a district file into scene objects: ground and water, roads with their markings,
/// blocks of merged buildings, furniture, the sky and sun, and every derived network (traffic
/// lanes, stop markers, sidewalk paths, railway).
/// </summary>
public static class DistrictBuilder
{
    public const string BuildingsTag = "Buildings", DestroyTag = "Destroy", SpawnTag = "SpawnWaypoint", StopTag = "StopCollider";

    /// <summary>
    /// Layout stores only layouts that passed both fault checks, under the name asked for, while
    /// Preload stores what it is given under the name inside the file. An entry is returned as it
    /// is, so edits to a file during a run do not show once it has been laid out.
    /// </summary>
    [ProcessWide("district files laid out once per run; a layout holds no game state")]
    static readonly Dictionary<string, DistrictLayout> s_layouts = new();

    public static string DistrictPath(string name) => Path.Combine(Resources.ContentRoot, "city", name + ".json");

    /// <summary>The district file read and laid out once per run; null (logged) when it is missing or faulty.</summary>
    public static DistrictLayout? Layout(string name, List<string>? faults = null)
    {
        if (s_layouts.TryGetValue(name, out DistrictLayout? cached)) return cached;
        string path = DistrictPath(name);
        // Failures are not cached, so a later call for the same name tries the file again and
        // reports again.
        if (!File.Exists(path)) { Report(faults, $"{path}: no such district"); return null; }
        DistrictFile? file = Resources.LoadFile<DistrictFile>(path, "district");
        if (file == null) { Report(faults, $"{path}: not a readable district file"); return null; }
        // The raw file is checked before the layout is built from it, so the constructor runs only
        // on data that passed. The constructor then collects faults of its own, which are tested
        // separately below.
        List<string> own = DistrictLayout.Check(file);
        if (own.Count > 0)
        {
            foreach (string f in own) Report(faults, $"{path}: {f}");
            return null;
        }
        var layout = new DistrictLayout(file);
        if (layout.Faults.Count > 0)
        {
            foreach (string f in layout.Faults) Report(faults, $"{path}: {f}");
            return null;
        }
        return s_layouts[name] = layout;
    }

    /// <summary>Makes a laid-out district available by its name without a file (fixtures and tools).</summary>
    public static void Preload(DistrictLayout layout) => s_layouts[layout.File.name] = layout;

    /// <summary>
    /// A caller that passes a list gets the faults there and nothing is logged; without a list they
    /// go to the error log.
    /// </summary>
    static void Report(List<string>? faults, string text)
    {
        if (faults != null) faults.Add(text);
        else Log.Error(text);
    }

    /// <summary>
    /// Sorted because the file system promises no order. A missing city folder gives an empty
    /// sequence, and OfType drops the nulls that the path method's return type allows.
    /// </summary>
    public static IEnumerable<string> DistrictNames() =>
        Directory.Exists(Path.Combine(Resources.ContentRoot, "city"))
            ? Directory.GetFiles(Path.Combine(Resources.ContentRoot, "city"), "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order()
            : [];

    /// <summary>
    /// Builds the district; parked cars and furniture within a few metres of the given course line
    /// are left out so a level's pieces have the road to themselves.
    /// </summary>
    public static BuiltDistrict Build(DistrictLayout layout, IReadOnlyList<Vector3>? keepClear = null)
    {
        // An empty course keeps nothing clear: OnCourse needs at least two points to form a
        // segment.
        IReadOnlyList<Vector3> clear = keepClear ?? [];
        CityLook look = CityLook.Shared;
        DistrictFile file = layout.File;
        // Seeded from the file, so the same district comes out alike on each build. The one
        // generator runs through the blocks and then the furniture; adding or removing a single
        // draw changes every random choice after it.
        var random = new Random(file.seed + 7);
        var root = new SceneObject("District_" + file.name);
        var built = new BuiltDistrict { Layout = layout, Root = root };

        ApplyLook(file.look);
        BuildGround(layout, root.Transform, built);
        BuildRoads(layout, root.Transform, built, look);
        // Blocks whose centres fall in the same square draw into one shared batch, so no chunk may
        // be emitted until the last block has been added.
        var chunks = new Dictionary<(int, int), GeometryBatch>();
        for (int b = 0; b < file.blocks.Count; b++) BuildBlock(layout, b, root.Transform, built, look, random, chunks);
        foreach (((int cx, int cz), GeometryBatch chunk) in chunks)
        {
            chunk.Emit($"CityChunk_{cx}_{cz}", root.Transform);
            built.Meshes += chunk.MeshCount;
        }
        BuildStreetFurniture(layout, root.Transform, built, look, random, clear);
        BuildRailway(layout, root.Transform, built, look);
        BuildTrafficNetwork(layout, root.Transform, built);
        BuildStopMarkers(layout, root.Transform);
        BuildPedestrianPaths(layout, root.Transform);
        return built;
    }

    /// <summary>Sky, fog, ambient light and the sun of a district.</summary>
    public static void ApplyLook(DistrictLook l)
    {
        RenderSettings.Fog = true;
        RenderSettings.SkyZenithColor = CityLook.ToColor(l.skyZenith, RenderSettings.SkyZenithColor);
        RenderSettings.SkyHorizonColor = CityLook.ToColor(l.skyHorizon, RenderSettings.SkyHorizonColor);
        RenderSettings.GroundAmbientColor = CityLook.ToColor(l.groundAmbient, RenderSettings.GroundAmbientColor);
        RenderSettings.AmbientLight = CityLook.ToColor(l.ambient, RenderSettings.AmbientLight);
        // Fog takes the horizon colour set just above, so distant geometry fades into the sky. It
        // has to come after that assignment or it would pick up the previous district's colour.
        RenderSettings.FogColor = RenderSettings.SkyHorizonColor;
        RenderSettings.FogStartDistance = l.fogStart;
        RenderSettings.FogEndDistance = l.fogEnd;
        RenderSettings.LampsOn = l.lampsOn;
        // The sun is created without a parent, so it is not found under the district's root
        // object.
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.FromEuler(l.sunPitch, l.sunYaw, 0);
        sun.Add<Light>(s => { s.Kind = LightKind.Sun; s.Color = CityLook.ToColor(l.sunColor, Color.White); s.Intensity = l.sunIntensity; });
    }

    static void BuildGround(DistrictLayout layout, Transform parent, BuiltDistrict built)
    {
        // Bounds are ordered min X, min Z, max X, max Z, the same order as a block's rect.
        float[] b = layout.File.bounds;
        var ground = new SceneObject("Ground", parent);
        // The ground's surface is y = 0, cut away where there is water; each remaining rectangle is one box.
        var xs = new SortedSet<float> { b[0], b[2] };
        // The edges of the bounds and of each water rectangle become cut lines of a grid. The
        // sorted sets order them and drop duplicates, so no cell has zero width.
        var zs = new SortedSet<float> { b[1], b[3] };
        foreach ((Vector3 min, Vector3 max) in layout.Water) { xs.Add(min.X); xs.Add(max.X); zs.Add(min.Z); zs.Add(max.Z); }
        // Water may reach past the district; cut lines outside the bounds are dropped so the
        // ground ends at its edge.
        float[] X = xs.Where(x => x >= b[0] && x <= b[2]).ToArray(), Z = zs.Where(z => z >= b[1] && z <= b[3]).ToArray();
        var batch = new GeometryBatch();
        for (int iz = 0; iz + 1 < Z.Length; iz++)
        {
            int ix = 0;
            while (ix + 1 < X.Length)
            {
                // Testing the middle of a cell is enough: water edges are cut lines, so no cell is
                // partly wet.
                if (InWater(layout, (X[ix] + X[ix + 1]) / 2, (Z[iz] + Z[iz + 1]) / 2)) { ix++; continue; }
                int end = ix + 1;
                while (end + 1 < X.Length && !InWater(layout, (X[end] + X[end + 1]) / 2, (Z[iz] + Z[iz + 1]) / 2)) end++;
                // Neighbouring dry cells of a row have been joined into one box from X[ix] to
                // X[end]. With bounds 0 to 100 both ways and water at X 40 to 60, Z 30 to 50, the
                // rows give one box, then two (0 to 40 and 60 to 100), then one: four colliders
                // instead of eight.
                Vector3 size = new(X[end] - X[ix], 4f, Z[iz + 1] - Z[iz]);
                // A box 4 high centred at -2 has its top at y = 0 and its underside at -4.
                Vector3 centre = new((X[ix] + X[end]) / 2, -2f, (Z[iz] + Z[iz + 1]) / 2);
                var cell = new SceneObject("GroundCell", ground.Transform);
                cell.Transform.Position = centre;
                cell.Add<BoxCollider>(c => c.Size = size);
                built.StaticColliders++;
                // Not solid, because the BoxCollider above already carries the collision. Box
                // takes the middle of the base, not the centre, hence the 2 subtracted from Y.
                batch.Box(CityLook.Shared.Dirt, CityLook.Shared.Grass, centre - new Vector3(0, 2f, 0), size, solid: false);
                ix = end;
            }
        }
        foreach ((Vector3 min, Vector3 max) in layout.Water)
        {
            Vector3 c = (min + max) / 2;
            // The surface lies 1.4 below the ground and the bed below it sits level with the
            // underside of the ground boxes. Both are only drawn, so a car falls through them.
            batch.Quad(CityLook.Shared.Water, new Vector3(min.X, -1.4f, min.Z), new Vector3(max.X, -1.4f, min.Z), new Vector3(max.X, -1.4f, max.Z), new Vector3(min.X, -1.4f, max.Z), Vector3.UnitY, new Vector2(8, 8), false);
            batch.Quad(CityLook.Shared.Dirt, new Vector3(min.X, -4f, min.Z), new Vector3(max.X, -4f, min.Z), new Vector3(max.X, -4f, max.Z), new Vector3(min.X, -4f, max.Z), Vector3.UnitY, default, false);
            // Centred at -5 and 7 high, the trigger spans -8.5 to -1.5. Its top is just under the
            // visible surface, so a car has to break the water before touching it.
            KillVolume(ground.Transform, "Water", new Vector3(c.X, -5f, c.Z), new Vector3(max.X - min.X, 7f, max.Z - min.Z));
        }
        // The void below the city.
        KillVolume(ground.Transform, "Void", new Vector3((b[0] + b[2]) / 2, -40f, (b[1] + b[3]) / 2), new Vector3(b[2] - b[0] + 400, 20f, b[3] - b[1] + 400));
        batch.Emit("GroundLook", ground.Transform, castShadows: false);
        built.Meshes += batch.MeshCount;
    }

    /// <summary>
    /// Height is ignored and the comparisons are strict, so a point exactly on a shore counts as
    /// dry.
    /// </summary>
    static bool InWater(DistrictLayout layout, float x, float z)
    {
        foreach ((Vector3 min, Vector3 max) in layout.Water)
            if (x > min.X && x < max.X && z > min.Z && z < max.Z) return true;
        return false;
    }

    /// <summary>
    /// Makes an invisible trigger that carries the destroy tag; it does nothing by itself beyond
    /// marking the space. The ignore-rays layer keeps a large volume like the void, which reaches
    /// 200 past the bounds on each side, out of ray queries.
    /// </summary>
    public static SceneObject KillVolume(Transform? parent, string name, Vector3 centre, Vector3 size)
    {
        var kill = new SceneObject(name, parent) { Tag = DestroyTag, Layer = Layers.IgnoreRays };
        kill.Transform.Position = centre;
        kill.Add<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return kill;
    }

    static void BuildRoads(DistrictLayout layout, Transform parent, BuiltDistrict built, CityLook look)
    {
        var roads = new GeometryBatch();
        // Barriers have a batch of their own because they cast shadows, while the flat road
        // surface is emitted without them.
        var decks = new GeometryBatch();
        var pillars = new List<Vector3>();
        foreach (Road road in layout.Roads)
        {
            Material m = road.Kind == RoadKind.Street ? look.StreetRoad : look.AvenueRoad;
            // One raised point or one sample over water makes the whole road count as raised, with
            // barriers along its full length. BuildStreetFurniture repeats this test to leave such
            // roads bare, so change both together.
            bool raised = road.Full.Any(p => p.Y > 0.3f) || CrossesWater(layout, road);
            roads.Strip(m, road.Line, road.Width, 6f, 0.03f, raised ? 0.9f : 0, look.Concrete);
            if (!raised) continue;
            // Raised stretches: barriers on both sides and pillars under them.
            List<Vector3> left = DistrictLayout.Offset(road.Line, -road.Width / 2 - 0.2f, 4f), right = DistrictLayout.Offset(road.Line, road.Width / 2 + 0.2f, 4f);
            // The barrier line lies 0.2 outside the road edge and the strip is 0.4 wide, so its
            // inner face is flush with the edge. Its top is 0.9 above the road line.
            decks.Strip(look.Concrete, left.Select(p => p + Vector3.UnitY * 0.9f).ToList(), 0.4f, 4f, 0, 0.9f, look.Concrete);
            decks.Strip(look.Concrete, right.Select(p => p + Vector3.UnitY * 0.9f).ToList(), 0.4f, 4f, 0, 0.9f, look.Concrete);
            // Pillars are only noted here and created at the end. Low stretches get none, and
            // neither do points over water.
            List<Vector3> middle = DistrictLayout.Offset(road.Line, 0, 20f);
            foreach (Vector3 p in middle)
                if (p.Y > 2.5f && !InWater(layout, p.X, p.Z)) pillars.Add(p);
        }
        foreach (Junction j in layout.Junctions)
        {
            // A junction without a radius gets no surface of its own; the road strips alone cover
            // it.
            if (j.Radius <= 0) continue;
            // A plain junction's disc must reach the corners of the widest road where that road
            // meets the radius: the square root of radius squared plus half the width squared,
            // plus 0.5. Radius 8 and width 12 give 10 + 0.5 = 10.5. Max throws on an empty
            // sequence, so a junction with a radius must list at least one road.
            float widest = j.Roads.Max(r => layout.Roads[r].Width);
            if (j.Roundabout)
            {
                float island = layout.File.nodes[j.Node].roundabout;
                // The asphalt is a ring around the island, from the island's radius out to one
                // unit past the junction's radius, where it overlaps the incoming roads.
                roads.Disc(look.Asphalt, j.Position + new Vector3(0, 0.03f, 0), j.Radius + 1f, island, 32);
                var isle = new GeometryBatch();
                isle.Disc(look.Grass, j.Position + new Vector3(0, 0.3f, 0), island, 0, 32);
                isle.Strip(look.Curb, Circle(j.Position, island), 0.4f, 4f, 0.3f, 0.3f, look.Curb);
                isle.Emit("RoundaboutIsland", parent, castShadows: false);
                built.StaticColliders++;
                built.Meshes += isle.MeshCount;
                Tree(parent, j.Position + new Vector3(0, 0.3f, 0), 1.6f, look);
            }
            else
                roads.Disc(look.Asphalt, j.Position + new Vector3(0, 0.025f, 0), MathF.Sqrt(j.Radius * j.Radius + widest * widest / 4) + 0.5f, 0, 20);
        }
        // Zebra crossings: white bars across the road, painted just above it.
        foreach ((Vector3 a, Vector3 b) in layout.Crossings)
        {
            Vector3 across = b - a, dir = Vector3.Normalize(across), along = new(-dir.Z, 0, dir.X);
            // Bars are 0.6 wide at a pitch of 1.2. A crossing 10 long gets 8, centred 0.6 to 9.0
            // from its start. Two equal end points give zero bars, so the undefined direction from
            // Normalize is never used.
            int bars = (int)(across.Length() / 1.2f);
            for (int i = 0; i < bars; i++)
            {
                // Paint lies at 0.045, above the road at 0.03 and the junction disc at 0.025;
                // surfaces at equal heights would flicker.
                Vector3 c = a + dir * (0.6f + i * 1.2f) + new Vector3(0, 0.045f, 0);
                roads.Quad(look.Paint, c - dir * 0.3f - along * 1.5f, c + dir * 0.3f - along * 1.5f, c + dir * 0.3f + along * 1.5f, c - dir * 0.3f + along * 1.5f, Vector3.UnitY, default, false);
            }
        }
        foreach (Junction j in layout.Junctions)
            foreach ((Vector3 at, Vector3 heading) in j.StopMarkers)
            {
                Vector3 r = DistrictLayout.RightOf(heading), c = at + new Vector3(0, 0.045f, 0);
                roads.Quad(look.Paint, c - r * 1.6f - heading * 0.25f, c + r * 1.6f - heading * 0.25f, c + r * 1.6f + heading * 0.25f, c - r * 1.6f + heading * 0.25f, Vector3.UnitY, default, false);
            }
        // Emitted only now because the junction discs, zebra bars and stop lines above were added
        // to the same batch.
        roads.Emit("Roads", parent, castShadows: false);
        decks.Emit("RoadBarriers", parent);
        built.StaticColliders += 2;
        built.Meshes += roads.MeshCount + decks.MeshCount;
        Mesh pillar = Shapes.Pillar;
        foreach (Vector3 p in pillars)
        {
            SceneObject o = MeshRenderer.Create("Pillar", pillar, look.Concrete, new Vector3(p.X, 0, p.Z), null, parent);
            // The pillar stands at y = 0 and is stretched to the underside of the deck, which is
            // 0.9 thick: a road at height 6 gets a scale of 5.1.
            o.Transform.LocalScale = new Vector3(1, p.Y - 0.9f, 1);
        }
    }

    /// <summary>
    /// Samples the middle line in steps, so a road that is wet only at its edge does not count.
    /// </summary>
    static bool CrossesWater(DistrictLayout layout, Road road)
    {
        foreach (Vector3 p in DistrictLayout.Offset(road.Line, 0, 4f))
            if (InWater(layout, p.X, p.Z)) return true;
        return false;
    }

    /// <summary>
    /// Has 33 points for 32 sides: the last one lands on the first again, so a strip along them
    /// closes.
    /// </summary>
    static Vector3[] Circle(Vector3 centre, float radius)
    {
        var pts = new Vector3[33];
        for (int i = 0; i <= 32; i++) pts[i] = centre + new Vector3(MathF.Cos(i * MathF.Tau / 32), 0, MathF.Sin(i * MathF.Tau / 32)) * radius;
        return pts;
    }

    /// <summary>Blocks draw merged by squares of this size; each still has its own colliders.</summary>
    public const float ChunkSize = 160f;

    /// <summary>
    /// Builds one block: slab, inner surface, buildings and what its use calls for. Drawing goes to
    /// the shared chunk, while colliders stay with the block's own object through two batches, one
    /// for the ground and one for buildings.
    /// </summary>
    static void BuildBlock(DistrictLayout layout, int index, Transform parent, BuiltDistrict built, CityLook look, Random random, Dictionary<(int, int), GeometryBatch> chunks)
    {
        BlockData block = layout.File.blocks[index];
        float[] r = block.rect;
        Vector3 min = new(r[0], 0, r[1]), max = new(r[2], 0, r[3]);
        Vector3 centre = (min + max) / 2, size = max - min;
        // Floor comes before the cast because a cast alone rounds toward zero. A centre at -10
        // belongs to square -1; truncated it would give 0 and merge the squares on both sides of
        // the origin.
        var key = ((int)MathF.Floor(centre.X / ChunkSize), (int)MathF.Floor(centre.Z / ChunkSize));
        if (!chunks.TryGetValue(key, out GeometryBatch? chunk)) chunks[key] = chunk = new GeometryBatch();
        var obj = new SceneObject($"Block_{index}_{block.use}", parent);
        var ground = new GeometryBatch { DrawInto = chunk };
        // Sidewalk slab with a lighter curb edge.
        ground.Box(look.Curb, look.Pavement, centre, new Vector3(size.X, 0.15f, size.Z), tile: new Vector2(4, 1));
        (Vector3 imin, Vector3 imax) = DistrictLayout.Inner(block);
        Vector3 ic = (imin + imax) / 2, isz = imax - imin;
        // The use decides first; the block's style matters only for uses not named here, where
        // houses get grass and the rest pavement.
        Material inner = block.use switch { "park" => look.Grass, "parking" => look.LotAsphalt, "yard" => look.Concrete, _ => block.style == "house" ? look.Grass : look.Pavement };
        // The inner surface lies 0.01 above the slab's top at 0.15 so the two do not flicker.
        // Objects placed inside a block use this height as their floor.
        Vector3 y = new(0, 0.16f, 0);
        ground.Quad(inner, new Vector3(imin.X, 0, imin.Z) + y, new Vector3(imax.X, 0, imin.Z) + y, new Vector3(imax.X, 0, imax.Z) + y, new Vector3(imin.X, 0, imax.Z) + y, Vector3.UnitY, new Vector2(isz.X / 4, isz.Z / 4), false);
        // Kept apart from the ground so that it can be emitted with its own tag. The containers
        // and crane of a yard go in here too, and so carry the buildings tag.
        var buildings = new GeometryBatch { DrawInto = chunk };
        foreach (Lot lot in layout.Lots)
            if (lot.Block == index) AddBuilding(buildings, lot, look, random, OuterFaces(lot, imin, imax, block));
        if (block.use == "park") FurnishPark(obj.Transform, imin, imax, look, random);
        // Puts the colliders of parked cars into the ground batch, so it has to run before that
        // batch is emitted.
        if (block.use == "parking") MarkParking(layout, index, ground, obj.Transform, look, random);
        if (block.use == "yard") FillYard(buildings, imin, imax, layout, index, look, random);
        ground.Emit("Sidewalk", obj.Transform);
        built.StaticColliders++;
        // Parks and open lots may have nothing to emit, and then get no buildings object or
        // collider count.
        if (!buildings.IsEmpty)
        {
            buildings.Emit("Buildings", obj.Transform, BuildingsTag);
            built.StaticColliders++;
        }
    }

    /// <summary>
    /// The walls a car can reach: those facing the block's edge, and all of them where a car fits
    /// between the buildings (gardens, tower plazas) or drives over flat roofs. Walls between close
    /// neighbours inside a block only cost physics.
    /// </summary>
    static BoxFaces OuterFaces(Lot lot, Vector3 min, Vector3 max, BlockData block)
    {
        if (block.flatRoofs || lot.Style is "house" or "tower") return BoxFaces.All;
        // A wall counts as facing the edge when it is nearer to the inner rectangle's side than
        // three quarters of a lot. With lots of 20 the reach is 15: a wall 2 from the side is
        // solid, one a row further in at 22 is not.
        float reach = block.lot * 0.75f;
        // The roof is always solid, so a car that lands on a building is held even where its walls
        // are left out.
        BoxFaces faces = BoxFaces.Top;
        if (max.X - (lot.Centre.X + lot.Footprint.X / 2) < reach) faces |= BoxFaces.Right;
        if (lot.Centre.X - lot.Footprint.X / 2 - min.X < reach) faces |= BoxFaces.Left;
        if (max.Z - (lot.Centre.Z + lot.Footprint.Y / 2) < reach) faces |= BoxFaces.Front;
        if (lot.Centre.Z - lot.Footprint.Y / 2 - min.Z < reach) faces |= BoxFaces.Back;
        return faces;
    }

    /// <summary>
    /// Puts one lot's building on the slab. The style picks materials and roof, and also how many
    /// random numbers are drawn: none for houses, warehouses and flat roofs, one for a tall tower,
    /// two for the rest. Changing one lot's style therefore changes later random choices in the
    /// district.
    /// </summary>
    static void AddBuilding(GeometryBatch b, Lot lot, CityLook look, Random random, BoxFaces solid)
    {
        Vector3 at = lot.Centre + new Vector3(0, 0.15f, 0);
        Vector3 size = new(lot.Footprint.X, lot.Height, lot.Footprint.Y);
        switch (lot.Style)
        {
            case "house":
                b.Box(look.HouseWalls[lot.Colour], look.Roof, at, size, 0, new Vector2(4, 3.5f), solid);
                b.Gable(lot.Colour % 2 == 0 ? look.RoofTiles : look.RoofSlate, look.HouseWalls[lot.Colour], at + new Vector3(0, size.Y, 0), lot.Footprint, 2.2f);
                break;
            case "warehouse":
                // Folds the lot's colour into wall materials 2 to 4, so warehouses use only those
                // three; colour 5 gives 5 % 3 + 2 = 4.
                b.Box(look.Walls[lot.Colour % 3 + 2], look.RoofMetal, at, size, 0, new Vector2(7, 5), solid);
                if (!lot.FlatRoof) b.Gable(look.RoofMetal, look.Walls[lot.Colour % 3 + 2], at + new Vector3(0, size.Y, 0), lot.Footprint, 1.6f);
                break;
            default:
                b.Box(look.Walls[lot.Colour], look.Roof, at, size, 0, new Vector2(4, 3.5f), solid);
                // Lots marked flat keep a bare roof, with none of the setbacks or details below.
                if (lot.FlatRoof) break;
                Vector3 top = at + new Vector3(0, size.Y, 0);
                // Roofs vary: a setback storey on towers, plant rooms and parapets on the rest.
                if (lot.Style == "tower" && lot.Height > 30)
                {
                    // The setback is solid, unlike the mast on it, and takes a colour three places
                    // on, wrapped so the index stays inside the wall list.
                    b.Box(look.Walls[(lot.Colour + 3) % CityLook.WallColours], look.Roof, top, new Vector3(size.X * 0.7f, 7f, size.Z * 0.7f), tile: new Vector2(4, 3.5f));
                    if (random.NextDouble() < 0.5) b.Box(look.Metal, null, top + new Vector3(0, 7f, 0), new Vector3(0.4f, 9f, 0.4f), solid: false);
                }
                else
                {
                    // Roof details are looks only: the car meets the roof itself.
                    b.Box(look.Curb, look.Roof, top, new Vector3(size.X, 0.8f, 0.4f), solid: false);
                    // The plant room shifts by at most 0.2 of the roof's size from the middle.
                    // With a half width of 0.15 it reaches 0.35 at most, short of the roof edge at
                    // 0.5.
                    b.Box(look.Concrete, look.Roof, top + new Vector3((float)(random.NextDouble() - 0.5) * size.X * 0.4f, 0, (float)(random.NextDouble() - 0.5) * size.Z * 0.4f), new Vector3(size.X * 0.3f, 2.2f, size.Z * 0.25f), solid: false);
                }
                break;
        }
    }

    static void FurnishPark(Transform parent, Vector3 min, Vector3 max, CityLook look, Random random)
    {
        float w = max.X - min.X, d = max.Z - min.Z;
        // One attempt per 90 square units, rounded down: 40 by 30 gives 13. Attempts that land on
        // the cross paths are dropped and not repeated, so fewer trees may stand.
        int trees = (int)(w * d / 90f);
        for (int i = 0; i < trees; i++)
        {
            // Keeps trees 2 away from the park's edge. An attempt uses two random numbers, and a
            // third for the size only if the tree is planted.
            Vector3 p = new(min.X + 2 + (float)random.NextDouble() * (w - 4), 0.16f, min.Z + 2 + (float)random.NextDouble() * (d - 4));
            if (MathF.Abs(p.X - (min.X + max.X) / 2) < 2.5f || MathF.Abs(p.Z - (min.Z + max.Z) / 2) < 2.5f) continue; // the cross paths
            Tree(parent, p, 0.8f + (float)random.NextDouble() * 0.8f, look);
        }
        var paths = new GeometryBatch();
        // The paths lie 0.01 above the grass; the -0.01 in the offsets below brings the benches
        // and the bin back down to it.
        Vector3 c = (min + max) / 2 + new Vector3(0, 0.17f, 0);
        paths.Quad(look.Dirt, new Vector3(min.X, c.Y, c.Z - 1.2f), new Vector3(max.X, c.Y, c.Z - 1.2f), new Vector3(max.X, c.Y, c.Z + 1.2f), new Vector3(min.X, c.Y, c.Z + 1.2f), Vector3.UnitY, default, false);
        paths.Quad(look.Dirt, new Vector3(c.X - 1.2f, c.Y, min.Z), new Vector3(c.X + 1.2f, c.Y, min.Z), new Vector3(c.X + 1.2f, c.Y, max.Z), new Vector3(c.X - 1.2f, c.Y, max.Z), Vector3.UnitY, default, false);
        paths.Emit("ParkPaths", parent, castShadows: false);
        for (int i = 0; i < 4; i++)
        {
            // Gives two benches on each side of the path along X, at 4 left and right of the
            // middle. Those on the far side are turned by 180, so the pairs mirror each other, and
            // 2.2 is clear of the path's half width of 1.2.
            Vector3 at = c + new Vector3(i % 2 == 0 ? -4f : 4f, -0.01f, i < 2 ? 2.2f : -2.2f);
            Bench(parent, at, i < 2 ? 0 : 180, look);
        }
        Prop(parent, "Bin", Shapes.Bin, look.Metal, c + new Vector3(6f, -0.01f, 2.0f), 0);
    }

    /// <summary>
    /// Paints two lines beside each place of this block, 3 apart and 5 long, and fills about a
    /// third of the places with cars. The cars' colliders go into the ground batch passed in.
    /// </summary>
    static void MarkParking(DistrictLayout layout, int block, GeometryBatch ground, Transform parent, CityLook look, Random random)
    {
        foreach ((int b, Vector3 at, Vector3 heading) in layout.ParkingPlaces)
        {
            if (b != block) continue;
            Vector3 r = DistrictLayout.RightOf(heading), y = new(0, 0.17f, 0);
            foreach (float side in new[] { -1.5f, 1.5f })
            {
                Vector3 c = at + r * side + y;
                ground.Quad(look.Paint, c - r * 0.08f - heading * 2.5f, c + r * 0.08f - heading * 2.5f, c + r * 0.08f + heading * 2.5f, c - r * 0.08f + heading * 2.5f, Vector3.UnitY, default, false);
            }
            if (random.NextDouble() < 0.35) ParkedCar(parent, at + new Vector3(0, 0.16f, 0), heading, look, random, ground);
        }
    }

    static void FillYard(GeometryBatch b, Vector3 min, Vector3 max, DistrictLayout layout, int block, CityLook look, Random random)
    {
        // Keeps the +Z side of the yard free of containers: 45% of the depth but at most 24, plus
        // a gap of 4. A yard 40 deep keeps 18 + 4 = 22; one 60 deep is capped at 24 + 4 = 28.
        float front = max.Z - MathF.Min((max.Z - min.Z) * 0.45f, 24f) - 4f;
        for (float x = min.X + 4; x + 3 < max.X - 2; x += 3.2f)
            for (float z = min.Z + 4; z + 6.5f < front; z += 8f)
            {
                if (random.NextDouble() < 0.25) continue;
                // Next(3) gives 0 to 2, so a stack is one to three high. Containers are 2.59 tall
                // at a pitch of 2.6, which keeps their faces from coinciding.
                int stack = 1 + random.Next(3);
                for (int k = 0; k < stack; k++)
                    b.Box(look.ContainerPaints[random.Next(look.ContainerPaints.Length)], null, new Vector3(x + 1.25f, 0.16f + k * 2.6f, z + 3f), new Vector3(2.44f, 2.59f, 6.06f), tile: new Vector2(0.6f, 2.6f));
            }
        // A gantry crane over the stacks.
        float cx = (min.X + max.X) / 2, cz = (min.Z + front) / 2, span = max.X - min.X - 2;
        // Two legs per side, 16 high from the yard floor at 0.16, so the beam below starts at
        // 16.16. They are solid, like the containers.
        foreach (float side in new[] { -1f, 1f })
        {
            b.Box(look.Crane, null, new Vector3(cx + side * span / 2, 0.16f, cz - 3), new Vector3(0.8f, 16f, 0.8f));
            b.Box(look.Crane, null, new Vector3(cx + side * span / 2, 0.16f, cz + 3), new Vector3(0.8f, 16f, 0.8f));
        }
        b.Box(look.Crane, null, new Vector3(cx, 16.16f, cz), new Vector3(span + 0.8f, 1.2f, 7f));
    }

    /// <summary>
    /// Walks both sides of each level road twice: once along the sidewalk for lamps, trees and
    /// small props, and once along the kerb for parked cars. Signs at the junctions come last.
    /// </summary>
    static void BuildStreetFurniture(DistrictLayout layout, Transform parent, BuiltDistrict built, CityLook look, Random random, IReadOnlyList<Vector3> keepClear)
    {
        var furniture = new SceneObject("StreetFurniture", parent);
        // Collects the colliders of the kerbside cars across all roads, to be emitted once at the
        // end.
        var solids = new GeometryBatch();
        // Counts on across roads, so every third lamp of the district gets a real light, not every
        // third of one road.
        int lamp = 0;
        foreach (Road road in layout.Roads)
        {
            bool raised = road.Full.Any(p => p.Y > 0.3f) || CrossesWater(layout, road);
            if (raised) continue;
            foreach (float side in road.OneWay ? new[] { 1f, -1f } : new[] { 1f, -1f })
            {
                float edge = road.Width / 2 + 0.6f;
                List<Vector3> walk = DistrictLayout.Offset(road.Line, side * edge, 6f);
                // The first and last points are left out because the heading is taken from the
                // neighbours on both sides.
                for (int i = 1; i + 1 < walk.Count; i++)
                {
                    Vector3 p = walk[i];
                    if (!OnSidewalk(layout, p) || NearCrossing(layout, p)) continue;
                    Vector3 heading = Vector3.Normalize(walk[i + 1] - walk[i - 1]);
                    // Atan2 of X and Z gives 0 for +Z and 90 for +X. The quarter turn is opposite
                    // on the two sides, so the props mirror each other across the road.
                    float yaw = MathF.Atan2(heading.X, heading.Z) * 180 / MathF.PI + (side > 0 ? -90 : 90);
                    Vector3 at = p + new Vector3(0, 0.15f, 0);
                    // The first match wins, so lamps and trees take the even places and the rest
                    // only odd ones. On an avenue the places 1 to 10 give: nothing, tree, bin,
                    // lamp, hydrant, tree, bench, lamp, nothing, tree. A place refused by the
                    // tests above stays empty and does not shift the pattern.
                    if (i % 4 == 0) Lamp(furniture.Transform, at, yaw, look, lamp++ % 3 == 0);
                    else if (i % 4 == 2 && (road.Kind == RoadKind.Avenue || layout.File.name == "suburbs")) Tree(furniture.Transform, at, 0.7f, look);
                    else if (i % 10 == 5) Prop(furniture.Transform, "Hydrant", Shapes.Hydrant, look.Hydrant, at, yaw);
                    else if (i % 10 == 7 && road.Kind == RoadKind.Avenue) { Bench(furniture.Transform, at - DistrictLayout.RightOf(heading) * side * 0.6f, yaw + 90, look); }
                    else if (i % 10 == 3) Prop(furniture.Transform, "Bin", Shapes.Bin, look.Metal, at, yaw);
                }
                // Cars parked along the kerb of ordinary two-way streets.
                if (road.Kind != RoadKind.Street || road.OneWay) continue;
                // Cars stand 0.9 inside the road's edge. The point tested beside them lies 2.4
                // further out, so 1.5 beyond the edge.
                List<Vector3> kerb = DistrictLayout.Offset(road.Line, side * (road.Width / 2 - 0.9f), 6.5f);
                for (int i = 1; i + 1 < kerb.Count; i++)
                {
                    Vector3 along = Vector3.Normalize(kerb[i + 1] - kerb[i - 1]);
                    // Only where a sidewalk runs beside the kerb: nobody parks on a country road.
                    Vector3 beside = kerb[i] + DistrictLayout.RightOf(along) * side * 2.4f;
                    // The random draw comes first in the chain, so each candidate uses one number
                    // wherever it lies. Only a car that is really placed draws a second, for its
                    // paint, so a different course to keep clear also changes cars further on.
                    if (random.NextDouble() > 0.45 || !OnSidewalk(layout, beside) || NearCrossing(layout, kerb[i]) || NearRail(layout, kerb[i]) || OnCourse(kerb[i], keepClear)) continue;
                    // Reversed on one side, so cars on opposite kerbs point opposite ways.
                    Vector3 heading = along * side;
                    ParkedCar(furniture.Transform, kerb[i] + new Vector3(0, 0.03f, 0), heading, look, random, solids);
                }
            }
        }
        // A sign at every junction approach.
        foreach (Junction j in layout.Junctions)
            foreach ((Vector3 at, Vector3 heading) in j.Kerbs)
            {
                Vector3 spot = at + new Vector3(0, 0.15f, 0);
                // Turned by 180 against the approach heading, so the sign faces the traffic coming
                // toward it.
                float yaw = MathF.Atan2(heading.X, heading.Z) * 180 / MathF.PI + 180;
                Prop(furniture.Transform, "SignPole", Shapes.SignPole, look.Metal, spot, yaw);
                Prop(furniture.Transform, "Sign", Shapes.SignPlate, (j.Node % 2 == 0) ? look.SignBlue : look.SignRed, spot + new Vector3(0, 2.4f, 0), yaw);
            }
        solids.Emit("FurnitureSolids", furniture.Transform);
        built.StaticColliders++;
    }

    /// <summary>
    /// True within 9 of any segment of the course. An empty course or a single point has no segment
    /// and gives false.
    /// </summary>
    static bool OnCourse(Vector3 p, IReadOnlyList<Vector3> course)
    {
        for (int i = 0; i + 1 < course.Count; i++)
            if (DistrictLayout.PointSegment(p, course[i], course[i + 1]) < 9f) return true;
        return false;
    }

    /// <summary>
    /// True in the strip of SidewalkWidth just inside a block's edge, less the outer 0.2, which
    /// keeps props off the curb. The first block that contains the point decides, and its middle
    /// counts as not sidewalk.
    /// </summary>
    static bool OnSidewalk(DistrictLayout layout, Vector3 p)
    {
        foreach (BlockData b in layout.File.blocks)
            if (p.X > b.rect[0] + 0.2f && p.X < b.rect[2] - 0.2f && p.Z > b.rect[1] + 0.2f && p.Z < b.rect[3] - 0.2f)
                return p.X < b.rect[0] + DistrictLayout.SidewalkWidth || p.X > b.rect[2] - DistrictLayout.SidewalkWidth
                    || p.Z < b.rect[1] + DistrictLayout.SidewalkWidth || p.Z > b.rect[3] - DistrictLayout.SidewalkWidth;
        return false;
    }

    /// <summary>
    /// Keeps props and cars away from zebra crossings and junctions. The junction distance is
    /// measured flat, so a difference in height does not bring a point into the clear.
    /// </summary>
    static bool NearCrossing(DistrictLayout layout, Vector3 p)
    {
        foreach ((Vector3 a, Vector3 b) in layout.Crossings)
            if (DistrictLayout.PointSegment(p, a, b) < 5f) return true;
        foreach (Junction j in layout.Junctions)
            if (Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(j.Position.X, 0, j.Position.Z)) < j.Radius + 4f) return true;
        return false;
    }

    static bool NearRail(DistrictLayout layout, Vector3 p)
    {
        foreach ((Vector3 at, _) in layout.RailCrossings)
            if (Vector3.Distance(p, at) < 12f) return true;
        return false;
    }

    static void BuildRailway(DistrictLayout layout, Transform parent, BuiltDistrict built, CityLook look)
    {
        // A single point makes no track, so such a district gets no railway object at all.
        if (layout.Railway.Length < 2) return;
        var rail = new SceneObject("Railway", parent);
        var track = new GeometryBatch();
        // The three strips of the track are drawn only: the last argument leaves them without
        // collision, so cars cross the rails on the road or ground beneath.
        track.Strip(look.Ballast, layout.Railway, 3.6f, 2f, 0.06f, 0, null, false);
        track.Strip(look.Rail, DistrictLayout.Offset(layout.Railway, -0.72f, 10f), 0.12f, 4f, 0.2f, 0.14f, look.Rail, false);
        track.Strip(look.Rail, DistrictLayout.Offset(layout.Railway, 0.72f, 10f), 0.12f, 4f, 0.2f, 0.14f, look.Rail, false);
        track.Emit("Track", rail.Transform, castShadows: false);
        built.Meshes += track.MeshCount;
        // The train's path: one waypoint per track point.
        var path = new SceneObject("RailwayPath", rail.Transform);
        for (int i = 0; i < layout.Railway.Length; i++)
        {
            var wp = new SceneObject("RailWaypoint" + i, path.Transform);
            wp.Transform.Position = layout.Railway[i] + new Vector3(0, 0.2f, 0);
        }
        // Added after its waypoint children exist, an order the sidewalk and crossing paths keep
        // as well.
        path.Add<WaypointPath>();
        for (int i = 0; i < layout.RailCrossings.Count; i++)
        {
            (Vector3 at, Vector3 road) = layout.RailCrossings[i];
            var crossing = new SceneObject("RailCrossing" + i, rail.Transform);
            // Turns the crossing along the road, so the posts' local X runs across the road and
            // local Z along it.
            crossing.Transform.SetPose(at, MathX.FromEuler(0, MathF.Atan2(road.X, road.Z) * 180 / MathF.PI, 0));
            // Spots for the barrier posts on both sides of the road, before the track.
            foreach (float side in new[] { -1f, 1f })
            {
                var post = new SceneObject(side < 0 ? "BarrierLeft" : "BarrierRight", crossing.Transform);
                // Gives the left post (-6, +4) and the right post (6, -4): diagonally opposite,
                // one on each side of the track.
                post.Transform.LocalPosition = new Vector3(side * 6f, 0.15f, -side * 4f);
                post.Transform.LocalRotation = MathX.FromEuler(0, side < 0 ? 0 : 180, 0);
                // Prop wants a world position, so the crossing's pose and the post's local
                // position must be set before this reads it.
                Prop(post.Transform, "CrossingPost", Shapes.SignPole, look.Metal, post.Transform.Position, 0);
            }
        }
    }

    /// <summary>
    /// Turns each lane point into a waypoint object and links them. It takes three passes: create
    /// the objects, add components with their links, then give the parking points their lot's
    /// places.
    /// </summary>
    static void BuildTrafficNetwork(DistrictLayout layout, Transform parent, BuiltDistrict built)
    {
        LaneNetwork net = layout.Lanes;
        var root = new SceneObject("TrafficNetwork", parent);
        // Has the same indexes as net.Points. All objects are made before any link, because a
        // point may lead to one with a higher index.
        var objects = new SceneObject[net.Points.Count];
        for (int i = 0; i < net.Points.Count; i++)
        {
            LanePoint p = net.Points[i];
            var o = new SceneObject($"Waypoint{i}_{p.Kind}", root.Transform) { Layer = Layers.IgnoreRays };
            o.Transform.SetPose(p.Position + new Vector3(0, 0.5f, 0), MathX.FromEuler(0, MathF.Atan2(p.Heading.X, p.Heading.Z) * 180 / MathF.PI, 0));
            objects[i] = o;
        }
        var container = root.Add<AIRandomTraficWaypointsContainer>();
        for (int i = 0; i < net.Points.Count; i++)
        {
            LanePoint p = net.Points[i];
            SceneObject o = objects[i];
            Transform[] next = p.Next.Select(n => objects[n].Transform).ToArray();
            bool finishKind = p.Kind is LanePointKind.ParkingEntry or LanePointKind.ParkingJunction or LanePointKind.ParkingPlace;
            // A spawn's trigger is centred 2.5 above an object already raised by 0.5, so with its
            // height of 6 it spans 0 to 6 above the lane. Other points get a small trigger that is
            // on from the start.
            if (p.Kind == LanePointKind.Spawn)
            {
                o.Tag = SpawnTag;
                // Enabled by the spawner only while it checks whether the spot is free; tall enough to hear a car
                // still dropping onto the spot from its spawn height.
                o.Add<BoxCollider>(c => { c.Size = new Vector3(3f, 6f, 7f); c.Center = new Vector3(0, 2.5f, 0); c.IsTrigger = true; c.Enabled = false; });
                o.Add<TrigerCheck>(t => t.select = TrigerCheck.Select.AI);
            }
            else
                o.Add<BoxCollider>(c => { c.Size = new Vector3(3f, 2f, 3f); c.IsTrigger = true; });
            // Parking points carry a RandomFinishWaypoint and all others a RandomWaypoints; no
            // point has both.
            if (!finishKind)
                o.Add<RandomWaypoints>(w => { w.thisTransform = o.Transform; w.way = next; w.MaxSpeedInWay = p.Speed; });
            else
                o.Add<RandomFinishWaypoint>(w =>
                {
                    w.thisTransform = o.Transform;
                    w.MaxSpeedInWay = p.Speed;
                    w.parkingPlace = p.Kind == LanePointKind.ParkingPlace;
                    w.parkingWay = p.Kind == LanePointKind.ParkingJunction;
                    // An entry must have at least two links, in this order: the way on past the
                    // lot, then the way to its parking junction.
                    if (p.Kind == LanePointKind.ParkingEntry) { w.NoParking = next[0]; w.wayParking = next[1]; }
                });
            if (p.Kind == LanePointKind.Despawn) o.Add<AI_EnablerCar>();
            container.waypoints.Add(o.Transform);
        }
        // Parking junctions and entries list the lot's places and the approaches into them.
        foreach ((int junction, List<int> places) in net.Lots)
        {
            // Needs the components from the pass above. A lot's key must be the index of a parking
            // point, since the component is fetched without a null check.
            Transform[] placeT = places.Select(p => objects[p].Transform).ToArray();
            Transform[] ways = net.Points[junction].Next.Select(a => objects[a].Transform).ToArray();
            objects[junction].Get<RandomFinishWaypoint>()!.ParkingPlace = placeT;
            objects[junction].Get<RandomFinishWaypoint>()!.ParkingWay = ways;
            // An entry belongs to this lot when its second link is the lot's junction. Several
            // entries may share one lot, and they get the same arrays as the junction.
            foreach (LanePoint e in net.Points.Where(q => q.Kind == LanePointKind.ParkingEntry && q.Next.Count > 1 && q.Next[1] == junction))
            {
                RandomFinishWaypoint entry = objects[net.Points.IndexOf(e)].Get<RandomFinishWaypoint>()!;
                entry.ParkingPlace = placeT;
                entry.ParkingWay = ways;
            }
        }
        built.Network = container;
        // Only the first loop becomes a route; without one, no object is made and Loop stays null.
        if (net.Loops.Count > 0)
        {
            var loop = new SceneObject("LoopRoute", parent);
            built.Loop = loop.Add<LoopWaypointsContainer>(l => l.waypoints = net.Loops[0].Select(i => objects[i].Transform).ToList());
        }
    }

    static void BuildStopMarkers(DistrictLayout layout, Transform parent)
    {
        var root = new SceneObject("TrafficLights", parent);
        for (int k = 0; k < layout.Junctions.Count; k++)
        {
            Junction j = layout.Junctions[k];
            // Junctions without markers are skipped but still use up a number, so the names match
            // the indexes in layout.Junctions.
            if (j.StopMarkers.Count == 0) continue;
            var junction = new SceneObject("Junction" + k, root.Transform);
            junction.Transform.Position = j.Position;
            // Heads along one axis come one after the other (an axis with an odd count last, where its odd head
            // runs alone), so a controller running them two at a time gives green to opposite approaches together
            // and never to crossing ones.
            var axisCount = j.StopMarkers.CountBy(m => AxisOf(m.heading)).ToDictionary();
            // Sorting by odd count first puts full pairs ahead. Two heads on axis 9 and one on
            // axis 0 give 9, 9, 0; by axis alone it would be 0, 9, 9, and the first pair would
            // cross.
            foreach ((Vector3 at, Vector3 heading) in j.StopMarkers.OrderBy(m => axisCount[AxisOf(m.heading)] % 2).ThenBy(m => AxisOf(m.heading)))
            {
                Quaternion q = MathX.FromEuler(0, MathF.Atan2(heading.X, heading.Z) * 180 / MathF.PI, 0);
                // The head stands on the kerb of its approach; each lane has its own stop marker under it.
                Vector3 kerb = j.Kerbs.Count == 0 ? at : j.Kerbs.MinBy(k => Vector3.DistanceSquared(k.at, at) - 400 * Vector3.Dot(k.heading, heading)).at;
                // The kerb was picked by squared distance less 400 times the match of headings. A
                // kerb facing the opposite way thus costs 800 more than one facing the same way,
                // so a nearer kerb of the oncoming approach does not win in a junction of ordinary
                // size. Without kerbs the head stands at the marker itself.
                var head = new SceneObject("LightSpot", junction.Transform);
                head.Transform.SetPose(kerb + new Vector3(0, 0.15f, 0), q);
                var stop = new SceneObject("StopMarker", head.Transform) { Tag = StopTag, Layer = Layers.STOP };
                // Sets a world pose, so the marker stays on its lane although its parent stands on
                // the kerb.
                stop.Transform.SetPose(at + new Vector3(0, 1f, 0), q);
                // Held off until a light shows red.
                stop.Add<BoxCollider>(c => { c.Size = new Vector3(3.2f, 2f, 1f); c.IsTrigger = true; c.Enabled = false; });
            }
        }
    }

    /// <summary>The line a heading runs along, in 10° steps: opposite headings share it.</summary>
    static int AxisOf(Vector3 heading)
    {
        float degrees = MathF.Atan2(heading.X, heading.Z) * 180 / MathF.PI;
        // Folds the angle into 0 to 180 before rounding: +Z and -Z both give 0, +X and -X both
        // give 9. The last remainder joins the ends, as 176° rounds to 18 and becomes 0 again.
        return (int)MathF.Round(((degrees % 180) + 180) % 180 / 10) % 18;
    }

    static void BuildPedestrianPaths(DistrictLayout layout, Transform parent)
    {
        var root = new SceneObject("PedestrianPaths", parent);
        PedestrianNetwork net = layout.Pedestrians;
        for (int s = 0; s < net.Sidewalks.Count; s++)
        {
            var walk = new SceneObject("Sidewalk" + s, root.Transform);
            foreach (int i in net.Sidewalks[s])
                new SceneObject("PedWaypoint", walk.Transform).Transform.Position = net.Points[i];
            // A sidewalk runs around and returns to its first point, so its path is closed; the
            // crossings below are open two-point paths.
            walk.Add<WaypointPath>(w => w.Closed = true);
        }
        var crossings = new SceneObject("Crossings", root.Transform);
        foreach ((int a, int b, bool crossing) in net.Links)
        {
            // The other links need no object of their own here; only crossings become separate
            // paths.
            if (!crossing) continue;
            var c = new SceneObject("Crossing", crossings.Transform);
            new SceneObject("PedWaypoint", c.Transform).Transform.Position = net.Points[a];
            new SceneObject("PedWaypoint", c.Transform).Transform.Position = net.Points[b];
            c.Add<WaypointPath>();
        }
    }

    // Furniture: shared meshes, one object each, so each kind draws instanced.
    static void Lamp(Transform parent, Vector3 at, float yaw, CityLook look, bool lit)
    {
        Prop(parent, "LampPole", Shapes.LampPole, look.Metal, at, yaw);
        // The head sits 6.1 up and 0.9 forward of the pole. The offset is rotated by the yaw, so
        // it follows the pole's direction.
        SceneObject head = Prop(parent, "LampHead", Shapes.LampHead, look.LampGlow, at + Vector3.Transform(new Vector3(0, 6.1f, 0.9f), MathX.FromEuler(0, yaw, 0)), yaw);
        head.Get<MeshRenderer>()!.CastShadows = false;
        // Every lamp has the glowing head, but only the chosen ones cost a point light, and that
        // casts no shadows.
        if (lit) head.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.85f, 0.6f); l.Range = 16f; l.Intensity = 1.4f; l.CastShadows = false; });
    }

    static void Tree(Transform parent, Vector3 at, float scale, CityLook look)
    {
        Prop(parent, "TreeTrunk", Shapes.Trunk, look.Bark, at, 0).Transform.LocalScale = new Vector3(scale, scale, scale);
        // The shade comes from the position, so it uses no random number. The crown's height grows
        // with the scale and stays on top of the trunk.
        SceneObject crown = Prop(parent, "TreeCrown", Shapes.Crown, (int)(at.X + at.Z) % 2 == 0 ? look.Leaves : look.LeavesDark, at + new Vector3(0, 3.4f * scale, 0), 0);
        crown.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    static void Bench(Transform parent, Vector3 at, float yaw, CityLook look)
    {
        Prop(parent, "Bench", Shapes.Bench, look.Wood, at, yaw);
    }

    /// <summary>
    /// Draws one random number, for the paint. The collider goes into the batch passed in, which
    /// the caller must emit afterwards; body and cabin are only looks.
    /// </summary>
    static void ParkedCar(Transform parent, Vector3 at, Vector3 heading, CityLook look, Random random, GeometryBatch solids)
    {
        float yaw = MathF.Atan2(heading.X, heading.Z) * 180 / MathF.PI;
        SceneObject body = Prop(parent, "ParkedCar", Shapes.CarBody, look.CarPaints[random.Next(look.CarPaints.Length)], at, yaw);
        Prop(body.Transform, "Cabin", Shapes.CarCabin, look.Glass, at, yaw);
        // Without materials the box is collision only. One box stands for the whole car, from 0.25
        // to 1.55 above its position and turned with it.
        solids.Box(null, null, at + new Vector3(0, 0.25f, 0), new Vector3(1.8f, 1.3f, 4.2f), yaw);
    }

    /// <summary>
    /// Position and yaw are in world space even under a parent: the cabin is given the same values
    /// as the body it hangs from.
    /// </summary>
    static SceneObject Prop(Transform parent, string name, Mesh mesh, Material material, Vector3 at, float yaw) =>
        MeshRenderer.Create(name, mesh, material, at, MathX.FromEuler(0, yaw, 0), parent);
}
