using Stuntway.Engine.Core;
using Stuntway.Game.Content;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.SceneBuilders;

/// <summary>Every level file's scene with the level run on its course: the player's car, the chase camera, the screens.</summary>
public static class LevelScenes
{
    /// <summary>Puts the run on each level the loader registered (call after the level files are read).</summary>
    public static void Register()
    {
        foreach (LevelReport r in LevelLoader.Reports)
        {
            if (!r.Ok) continue;
            LevelReport report = r;
            Scenes.Register(report.SceneName, () => Build(LevelLoader.Build(report.SceneName, report.Level!, null)));
        }
    }

    /// <summary>The run on a course the loader has built into the scene being made.</summary>
    public static LevelRun Build(LevelCourse course)
    {
        // The course's look-round camera makes way for the chase camera.
        foreach (FreeCamera free in World.FindAll<FreeCamera>(true)) World.DestroyNow(free.Owner);
        var crates = new List<SceneObject>();
        if (course.Owner.Transform.Find("Pickups") is { } pickups)
            foreach (Transform t in pickups.Children)
                if (t.Owner.Name == "Crate") crates.Add(t.Owner);
        LevelRun run = LevelRunBuilder.BuildOnGates(course.Checkpoints, course.Finish!, course.Route, crates);
        if (World.FindFirst<AiCarController>() is { } opponent) VersusRun.AddTo(run, opponent);
        return run;
    }
}
