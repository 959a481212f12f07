using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Content;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// "VersusPreview": the first versus level with the player's car (driven by the autopilot) and the
/// opponent side by side at the start, the race strip on top, and a camera behind both. For
/// looking at a race start without the menus.
/// </summary>
public static class VersusPreview
{
    public const string SceneName = "VersusPreview";
    public const string LevelName = "Versus_Level1";

    public static void Register()
    {
        if (!Scenes.Exists(SceneName)) Scenes.Register(SceneName, Build);
    }

    static void Build()
    {
        LevelReport report = LevelLoader.Check(Path.Combine(LevelLoader.LevelFolder, LevelName + ".json"));
        if (!report.Ok) throw new InvalidOperationException(string.Join("; ", report.Faults));
        AiCarController.SavePoint = 0;
        LevelCourse course = LevelLoader.Build(LevelName, report.Level!, "default");
        LevelAutopilot pilot = LevelAutopilot.Drive(course);
        VersusCourse.Paint(pilot.Owner, new Color(0.95f, 0.55f, 0.1f));
        AiCarController ai = World.FindFirst<AiCarController>()!;
        // No start panel here: the race is on at once.
        Mission.SkillMissionController.StartMission = true;
        // No run controller here: the player's progress is the autopilot's place on the route.
        VersusRun run = new SceneObject("VersusRun").Add<VersusRun>(r =>
        {
            r.Opponent = ai;
            r.PlayerProgressSource = () => (float)pilot.Target / course.Route.Count;
        });
        VersusHud.Build(run);

        Transform start = course.StartPoint!;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, start.Rotation);
        SceneObject? camera = World.FindByTag(Tags.MainCamera);
        if (camera == null) return;
        camera.Transform.SetPose(start.Position - forward * 14 + new Vector3(0, 5, 0) + Vector3.Transform(Vector3.UnitX, start.Rotation) * 1.3f, MathX.Facing(forward * 14 - new Vector3(0, 4, 0)));
        if (camera.Get<FreeCamera>() is { } free) free.Enabled = false;
        camera.Add<FollowBehind>(f => f.Target = ai.Transform);
    }
}

/// <summary>Keeps the preview's camera behind the race, between the two cars.</summary>
public sealed class FollowBehind : Component
{
    public Transform? Target;
    Vector3 _offset;
    bool _set;

    protected override void OnAfterFrame()
    {
        if (Target == null) return;
        if (!_set) { _offset = Transform.Position - Target.Position; _offset.Y = 5; _set = true; }
        Transform.Position = new Vector3(Target.Position.X, 0, Target.Position.Z) + _offset;
    }
}
