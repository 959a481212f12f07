/*
 * Builds a fresh pair of catalogues on each call, so a test may change its copy without affecting
 * others. The data is shaped for edge cases: group names and a level name that repeat, empty
 * arguments, and mode positions that differ from catalogue positions.
 */
using Stuntway.Game.Levels;

namespace Stuntway.Game.Tests.Levels;

/// <summary>A small catalogue: Menu, a three-level Season1 with only the first level open, a locked-start Season2 and a duplicate name.</summary>
internal static class CatalogueFixture
{
    public static LM_LevelsContainer.Object_ Level(string name, bool unlocked, string crates = "", string target = "") =>
        new() { NameScene = name, SceneLoadString = name + "_scene", UnLocked = unlocked, Argument = crates, Argument_2 = target };

    public static (LM_LevelsContainer levels, LM_ModeLevelGroups modes) Make()
    {
        var levels = new LM_LevelsContainer { LoadingScenestring = "Loading" };
        levels.Groups.Add(new() { GroupName = "Menu", SceneObject_ = [Level("MainMenu", true), Level("FpsTest", true)] });
        levels.Groups.Add(new() { GroupName = "Season1", SceneObject_ = [Level("Season11", true, "2", "60"), Level("Season12", false, "", "90"), Level("Season13", false, "1", "")] });
        levels.Groups.Add(new() { GroupName = "Season2", SceneObject_ = [Level("Season21", false), Level("Season22", false)] });
        levels.Groups.Add(new() { GroupName = "Twin", SceneObject_ = [Level("TwinA", true)] });
        // The second Twin sits at index 4 and repeats Season12 from group 1, so lookups that take
        // the last match answer 4 for both names.
        levels.Groups.Add(new() { GroupName = "Twin", SceneObject_ = [Level("TwinB", true), Level("Season12", true)] });
        var modes = new LM_ModeLevelGroups();
        // Mode indexes run one behind the catalogue because Menu has no mode group: Season1 is 0
        // here but 1 there, and Twin is 2.
        modes.ModeObject_.Add(new() { GroupName = "Season1", UnUnLocked = true });
        modes.ModeObject_.Add(new() { GroupName = "Season2", UnLockedAds = 5 });
        modes.ModeObject_.Add(new() { GroupName = "Twin" });
        return (levels, modes);
    }
}
