/*
 * Turns level files into scenes and builds their contents into the world. RegisterAll clears the
 * shared report list, passes each file through Check, which leans on LevelValidator and
 * DistrictBuilder, and registers a build callback for each sound file. Nothing is built at that
 * point: the callback runs Build when the scene is made. Build lays the district first, then the
 * level's look, the course object with its gates and route, kill volumes, pieces, traffic,
 * pickups, city life and the camera. It takes level data as already validated and refuses only a
 * district that gives no layout.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.City;
using Stuntway.Game.Economy;
using Stuntway.Game.Levels;

namespace Stuntway.Game.Content;

/// <summary>A level file after reading and checking.</summary>
public sealed record LevelReport(string SceneName, string Path, LevelFile? Level, IReadOnlyList<string> Faults)
{
    /// <summary>
    /// Both tests count: a file that parsed but broke a rule has a Level and faults as well.
    /// </summary>
    public bool Ok => Faults.Count == 0 && Level != null;
}

/// <summary>
/// Finds the level files, checks each one and registers every sound one as a scene under its
/// catalogue scene name (the file's name). A faulty file is reported and not registered, so no
/// half level is ever loaded.
/// </summary>
public static class LevelLoader
{
    public const string CourseTag = "Untagged";

    /// <summary>
    /// One list is cleared and refilled by each registration, so a caller holding an earlier result
    /// sees it change.
    /// </summary>
    [ProcessWide("what the last registration found in the level files, kept with the registered scenes")]
    static readonly List<LevelReport> s_reports = new();

    public static IReadOnlyList<LevelReport> Reports => s_reports;

    public static string LevelFolder => Path.Combine(Resources.ContentRoot, "levels");

    /// <summary>Reads, checks and registers every level file; returns the reports (also logged).</summary>
    public static IReadOnlyList<LevelReport> RegisterAll() => RegisterAll(LevelFolder);

    /// <summary>
    /// Works on the folder given, while CatalogueScenesWithoutFile looks in LevelFolder whatever
    /// was passed here.
    /// </summary>
    public static IReadOnlyList<LevelReport> RegisterAll(string folder)
    {
        // Cleared before the folder test, so a missing folder gives an empty list and not the
        // reports of the last run.
        s_reports.Clear();
        if (!Directory.Exists(folder)) return s_reports;
        // GetFiles promises no order; sorting keeps the reports and the log the same from run to
        // run.
        foreach (string path in Directory.GetFiles(folder, "*.json").Order())
        {
            LevelReport report = Check(path);
            s_reports.Add(report);
            foreach (string f in report.Faults) Log.Error(f);
            // A name already registered keeps its first callback, and with it the level read at
            // that time; a second run adds scenes only for new names.
            if (report.Ok && !Scenes.Exists(report.SceneName))
            {
                LevelReport r = report;
                // The callback holds the checked level, so the file is not read again when the
                // scene is built. The null variant builds all piece sets and leaves the choice to
                // the difficulty.
                Scenes.Register(r.SceneName, () => Build(r.SceneName, r.Level!, null));
            }
        }
        return s_reports;
    }

    /// <summary>Reads and checks one level file.</summary>
    public static LevelReport Check(string path)
    {
        var faults = new List<string>();
        string scene = Path.GetFileNameWithoutExtension(path);
        // A null level already has its fault from Read, so the rule checks are skipped.
        LevelFile? level = LevelValidator.Read(path, faults);
        if (level != null)
        {
            var districtFaults = new List<string>();
            // An empty district name is not looked up; the null layout then makes Validate report
            // an unknown district.
            DistrictLayout? district = string.IsNullOrEmpty(level.district) ? null : DistrictBuilder.Layout(level.district, districtFaults);
            faults.AddRange(districtFaults);
            faults.AddRange(LevelValidator.Validate(Path.GetFileName(path), level, district));
        }
        return new LevelReport(scene, path, level, faults);
    }

    /// <summary>Scene names of the playable catalogue levels that have no level file.</summary>
    public static IEnumerable<string> CatalogueScenesWithoutFile()
    {
        // As an iterator this runs when the result is enumerated, so the files are looked for then
        // and not at the call.
        LM_LevelsContainer? catalogue = Resources.Load<LM_LevelsContainer>(LM_LevelsContainer.AssetName);
        if (catalogue == null) yield break;
        foreach (LM_LevelsContainer.GroupsClass g in catalogue.Groups)
        {
            if (g.GroupName == "Menu") continue;
            // Only the file's presence is tested; a file with faults counts as there, and
            // RegisterAll reports those.
            foreach (LM_LevelsContainer.Object_ o in g.SceneObject_)
                if (!File.Exists(Path.Combine(LevelFolder, o.SceneLoadString + ".json"))) yield return o.SceneLoadString;
        }
    }

    /// <summary>
    /// Builds a level into the scene being made: its district, the course (start, gates, route, kill
    /// volumes, pieces of each variant, crates and coins) and a camera. With a variant given only that
    /// course variant is built; otherwise all are and the difficulty picks one.
    /// </summary>
    public static LevelCourse Build(string sceneName, LevelFile level, string? variant)
    {
        // The layout is worked out again and not taken from Check, and it comes first so that a
        // failure throws before any object is made.
        DistrictLayout district = DistrictBuilder.Layout(level.district)
            ?? throw new InvalidOperationException($"district '{level.district}' of {sceneName} cannot be built");
        BuiltDistrict built = DistrictBuilder.Build(district, level.route.Select(r => LevelMath.Point(r.at)).ToList());
        // Must follow the district's build, because the level's values are laid over the settings
        // and the sun that are in place by then.
        ApplyLook(level.look);

        var root = new SceneObject("Course");
        LevelCourse course = root.Add<LevelCourse>(c =>
        {
            c.SceneName = sceneName;
            c.File = level;
            c.District = built;
            c.TargetTime = level.targetTime;
            // With all variants built the course still reads "default", so this field alone does
            // not tell that one set was asked for.
            c.Variant = variant ?? "default";
        });

        var start = new SceneObject("CheckPoint_0", root.Transform) { Layer = Layers.IgnoreRays };
        start.Transform.SetPose(LevelMath.Point(level.start.at), MathX.FromEuler(0, level.start.yaw, 0));
        start.Add<CourseGate>(g => g.Index = 0);
        // The start's pose child matches the start exactly; on the gates made by Gate it sits 0.3
        // m higher.
        var startPose = new SceneObject("CheckTransform", start.Transform);
        startPose.Transform.SetPose(start.Transform.Position, start.Transform.Rotation);
        course.StartPoint = startPose.Transform;
        course.Checkpoints.Add(start);

        // The start holds element 0, so file entry i becomes element i + 1 and each gate's Index
        // equals its place in Checkpoints.
        for (int i = 0; i < level.checkpoints.Count; i++)
            course.Checkpoints.Add(Gate(root.Transform, level.checkpoints[i], $"CheckPoint_{i + 1}", i + 1, false));
        // With 3 checkpoints the list holds 4 entries, 0 to 3, and the finish gets Index 4. The
        // finish is kept out of the list.
        if (level.finish != null) course.Finish = Gate(root.Transform, level.finish, "FinishPoint", level.checkpoints.Count + 1, true);

        var route = new SceneObject("Route", root.Transform);
        // Route and RouteSpeeds are filled together, so the same index gives a waypoint and its
        // speed.
        for (int i = 0; i < level.route.Count; i++)
        {
            var wp = new SceneObject("RouteWaypoint_" + i, route.Transform);
            wp.Transform.Position = LevelMath.Point(level.route[i].at);
            course.Route.Add(wp.Transform);
            course.RouteSpeeds.Add(level.route[i].speed);
        }

        var kills = new SceneObject("KillVolumes", root.Transform);
        // Volumes tied to variants are left to BuildPieces, which puts them under their piece set
        // so they belong to it.
        foreach (VolumeData v in level.killVolumes)
            if (v.variants == null) course.KillVolumes.Add(KillVolume(kills.Transform, v));

        BuildPieces(root, course, level, variant);
        // Positions of all pieces are passed, whichever variant is being built.
        Traffic.LevelTraffic.Add(level.city.traffic, level.city.trafficCars, built, level.city.blockedStreets, level.pieces.Select(p => LevelMath.Point(p.at)));
        Pickups(root.Transform, level);
        CityLife life = level.city ?? new CityLife();
        // Traffic came from LevelTraffic above (it knows the streets the course blocks): city life adds the rest.
        CityLifePlacement.Populate(built.Root.Transform, built.Network,
            new CityLifeOptions(false, 0, life.pedestrians, life.pedestrianCount, life.trains), root.Transform);
        // The camera stands 9 m above and 16 m behind the start, turned with its yaw: for a start
        // at the origin with yaw 0 that is (0, 9, -16).
        FreeCamera.Create(course.StartPosition + Vector3.Transform(new Vector3(0, 9, -16), start.Transform.Rotation), course.StartPosition + new Vector3(0, 1, 0));
        return course;
    }

    static SceneObject KillVolume(Transform parent, VolumeData v) =>
        DistrictBuilder.KillVolume(parent, string.IsNullOrEmpty(v.id) ? "KillVolume" : v.id, LevelMath.Point(v.at), LevelMath.Point(v.size));

    static void BuildPieces(SceneObject root, LevelCourse course, LevelFile level, string? only)
    {
        // A kill volume with variants is enough to need separate sets, even when no piece names
        // one.
        bool hasVariants = level.pieces.Any(p => p.variants != null) || level.killVolumes.Any(v => v.variants != null);
        if (!hasVariants)
        {
            var pieces = new SceneObject("Pieces", root.Transform);
            foreach (PieceData p in level.pieces) StuntKit.Place(p, pieces.Transform);
            return;
        }
        // Slots follow LevelValidator.Variants: 0 easy, 1 default, 2 hard. The AutoDifficulty
        // assignment below relies on that order.
        var roots = new SceneObject?[3];
        for (int v = 0; v < 3; v++)
        {
            string name = LevelValidator.Variants[v];
            // Skipped sets stay null. A name outside Variants would match none, and no piece would
            // be placed.
            if (only != null && only != name) continue;
            roots[v] = new SceneObject("Pieces_" + name, root.Transform);
            // A piece without variants is placed in each set built, since one set must make a
            // whole course. With 5 pieces, 2 of them hard only, easy and default get 3 and hard
            // gets 5.
            foreach (PieceData p in level.pieces)
                if (p.variants == null || p.variants.Contains(name)) StuntKit.Place(p, roots[v]!.Transform);
            // Volumes without variants are passed over because Build has made them already. One
            // that names two variants is added to KillVolumes once for each set built.
            foreach (VolumeData k in level.killVolumes)
                if (k.variants != null && k.variants.Contains(name)) course.KillVolumes.Add(KillVolume(roots[v]!.Transform, k));
        }
        // With a single set there is nothing to switch, so no AutoDifficulty is added.
        if (only != null) return;
        // The adaptive difficulty switches on one of the three sets.
        root.Add<AutoDifficulty>(d => { d.m_easy_1 = roots[0]; d.m_default = roots[1]; d.m_hard_1 = roots[2]; });
    }

    static SceneObject Gate(Transform parent, GateData g, string name, int index, bool finish)
    {
        CityLook look = CityLook.Shared;
        var o = new SceneObject(name, parent) { Layer = Layers.IgnoreRays };
        o.Transform.SetPose(LevelMath.Point(g.at), MathX.FromEuler(0, g.yaw, 0));
        // The centre is raised by half the height so the trigger stands on the gate's point:
        // height 6 spans 0 to 6 m. It is 3 m deep along the course.
        o.Add<BoxCollider>(c => { c.Size = new Vector3(g.width, g.height, 3f); c.Center = new Vector3(0, g.height / 2, 0); c.IsTrigger = true; });
        o.Add<CourseGate>(c => { c.Index = index; c.IsFinish = finish; });
        var pose = new SceneObject("CheckTransform", o.Transform);
        pose.Transform.SetPose(o.Transform.Position + new Vector3(0, 0.3f, 0), o.Transform.Rotation);
        Material frame = finish ? look.Finish : look.Checkpoint;
        Mesh post = Shapes.Merge("GatePost", (Primitives.Box(0.5f, g.height, 0.5f), new Vector3(0, g.height / 2, 0)));
        // Posts stand at the ends of the width, at -7 and 7 m for a width of 14.
        foreach (float side in new[] { -1f, 1f })
        {
            var p = new SceneObject("Post", o.Transform);
            p.Transform.LocalPosition = new Vector3(side * g.width / 2, 0, 0);
            MeshRenderer.AddTo(p, post, look.Checkpoint);
        }
        // The 1 m banner is centred half a metre below the gate's height, so its top is level with
        // the posts.
        var banner = new SceneObject("Banner", o.Transform);
        banner.Transform.LocalPosition = new Vector3(0, g.height - 0.5f, 0);
        MeshRenderer.AddTo(banner, Primitives.Box(g.width, 1f, 0.3f), frame);
        // For a height of 6 the icon's centre is at 7.6 m, which leaves 1 m between it and the
        // banner.
        var icon = new SceneObject("RotatorIcon", o.Transform);
        icon.Transform.LocalPosition = new Vector3(0, g.height + 1.6f, 0);
        MeshRenderer.AddTo(icon, Primitives.Box(1.2f, 1.2f, 0.25f), frame).CastShadows = false;
        return o;
    }

    static void Pickups(Transform parent, LevelFile level)
    {
        CityLook look = CityLook.Shared;
        var root = new SceneObject("Pickups", parent);
        // The box is lifted by half its size, so a crate's point in the file is where its
        // underside rests.
        Mesh crate = Shapes.Merge("Crate", (Primitives.Box(1f, 1f, 1f), new Vector3(0, 0.5f, 0)));
        Mesh coin = Primitives.Cylinder(0.5f, 0.12f, 16);
        foreach (float[] c in level.crates)
        {
            var o = new SceneObject("Crate", root.Transform) { Tag = "Cargo", Layer = Layers.IgnoreRays };
            o.Transform.Position = LevelMath.Point(c);
            MeshRenderer.AddTo(o, crate, look.CrateWood);
            // The trigger is wider than the 1 m crate by 0.3 m on each side, so a near pass
            // touches it.
            o.Add<BoxCollider>(b => { b.Size = new Vector3(1.6f, 1.6f, 1.6f); b.Center = new Vector3(0, 0.5f, 0); b.IsTrigger = true; });
        }
        foreach (float[] c in level.coins)
        {
            var o = new SceneObject("Coin", root.Transform) { Tag = "PickUpCoin", Layer = Layers.IgnoreRays };
            // The coin's centre is 1 m above its point in the file, and the trigger's 1 m radius
            // reaches down to that point.
            o.Transform.SetPose(LevelMath.Point(c) + new Vector3(0, 1f, 0), MathX.FromEuler(0, 0, 90));
            MeshRenderer.AddTo(o, coin, look.Coin).CastShadows = false;
            o.Add<SphereCollider>(b => { b.Radius = 1f; b.IsTrigger = true; });
        }
    }

    /// <summary>
    /// Fields left out of the file are null and leave the present setting alone.
    /// </summary>
    static void ApplyLook(LevelLook? l)
    {
        if (l == null) return;
        if (l.skyZenith != null) RenderSettings.SkyZenithColor = CityLook.ToColor(l.skyZenith, RenderSettings.SkyZenithColor);
        // One value sets both colours, so distant fog blends into the horizon.
        if (l.skyHorizon != null) RenderSettings.SkyHorizonColor = RenderSettings.FogColor = CityLook.ToColor(l.skyHorizon, RenderSettings.SkyHorizonColor);
        if (l.ambient != null) RenderSettings.AmbientLight = CityLook.ToColor(l.ambient, RenderSettings.AmbientLight);
        if (l.fogStart is { } fs) RenderSettings.FogStartDistance = fs;
        if (l.fogEnd is { } fe) RenderSettings.FogEndDistance = fe;
        if (l.lampsOn is { } lamps) RenderSettings.LampsOn = lamps;
        // The sun fields take effect only when the first light found is a sun.
        if (World.FindFirst<Light>() is { } sun && sun.Kind == LightKind.Sun)
        {
            if (l.sunColor != null) sun.Color = CityLook.ToColor(l.sunColor, sun.Color);
            if (l.sunPitch != null || l.sunYaw != null)
            {
                // An angle left out keeps its present value: sunYaw 30 on a sun pitched at 50
                // gives (50, 30, 0). Roll is set to 0 either way.
                Vector3 e = MathX.ToEuler(sun.Transform.Rotation);
                sun.Transform.Rotation = MathX.FromEuler(l.sunPitch ?? e.X, l.sunYaw ?? e.Y, 0);
            }
        }
    }
}
