using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// A test scene: the level run on a straight course down one street of the test city block, with
/// three checkpoints, the finish and a kill volume off the road's end. For the window test and for
/// looking at the level's screens and car; the game's levels come from the level files.
/// </summary>
public static class TestRunCourse
{
    public const string SceneName = "TestRunCourse";
    const float StreetX = -40f, StartZ = -110f, FinishZ = 30f;

    public static void Register() => Scenes.Register(SceneName, () => Build());

    public static LevelRun Build()
    {
        TestCityBlock.Build();
        // The block's own camera makes way for the chase camera of the run.
        foreach (SceneObject o in World.Objects.Where(o => o.Tag == Tags.MainCamera && o.Name == "Main Camera").ToList()) World.DestroyNow(o);

        var ground = new SceneObject("GroundCollider");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(600, 1, 600));

        var course = new RunCourse { StartPosition = new Vector3(StreetX, 0, StartZ), TargetTime = 14f };
        for (int i = 1; i <= 3; i++)
            course.Checkpoints.Add(new RunGate(new Vector3(StreetX, 0, StartZ + i * 35), Quaternion.Identity, new Vector3(12, 5, 3)));
        course.Finish = new RunGate(new Vector3(StreetX, 0, FinishZ), Quaternion.Identity, new Vector3(12, 5, 3));
        for (float z = StartZ; z <= FinishZ + 20; z += 30) course.Route.Add((new Vector3(StreetX, 0, z), Quaternion.Identity));

        // Gate posts so the checkpoints and the finish can be seen.
        Mesh post = Primitives.Box(0.5f, 5, 0.5f);
        Mesh bar = Primitives.Box(12.5f, 0.6f, 0.5f);
        var gateColor = new Material("Gate", new Color(1f, 0.6f, 0.1f));
        var finishColor = new Material("FinishGate", new Color(0.2f, 0.85f, 0.35f));
        foreach (RunGate g in course.Checkpoints.Append(course.Finish))
        {
            Material m = g.Position.Z == FinishZ ? finishColor : gateColor;
            for (int side = -1; side <= 1; side += 2) MeshRenderer.Create("Post", post, m, g.Position + new Vector3(side * 6, 2.5f, 0));
            MeshRenderer.Create("Bar", bar, m, g.Position + new Vector3(0, 5.2f, 0));
        }

        var kill = new SceneObject("KillVolume") { Tag = Mission.ST_ExplodeWhenFall.DestroyTag, Layer = Layers.IgnoreRays };
        kill.Transform.Position = new Vector3(StreetX, -2, FinishZ + 60);
        kill.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(40, 6, 20); });
        var water = new Material("Water", new Color(0.15f, 0.35f, 0.6f));
        MeshRenderer.Create("Water", Primitives.Box(40, 0.2f, 20), water, kill.Transform.Position + new Vector3(0, 2, 0));
        // A canal along the right-hand kerb of the middle stretch, to fall into on purpose.
        var canal = new SceneObject("Canal") { Tag = Mission.ST_ExplodeWhenFall.DestroyTag, Layer = Layers.IgnoreRays };
        canal.Transform.Position = new Vector3(StreetX + 10, 0, -40);
        canal.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(6, 4, 120); });
        MeshRenderer.Create("CanalWater", Primitives.Box(6, 0.1f, 120), water, canal.Transform.Position + new Vector3(0, 0.12f, 0));
        return LevelRunBuilder.Build(course);
    }
}
