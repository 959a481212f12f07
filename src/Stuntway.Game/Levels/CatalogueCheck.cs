/*
 * Looks for designer mistakes in the level catalogue and in the menu's mode groups, which refer to
 * catalogue groups by name. Each Problems overload walks one catalogue in list order and returns
 * its findings as text, changing nothing. The matching Report overload logs each finding as a
 * warning, with the asset name in front. A null entry becomes a finding of its own and is then
 * skipped, so one bad entry does not hide the rest.
 */
using System.Globalization;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Levels;

/// <summary>Designer mistakes in the catalogues, reported once when they load; the game plays on with what is there.</summary>
internal static class CatalogueCheck
{
    public static List<string> Problems(LM_LevelsContainer levels)
    {
        var problems = new List<string>();
        if (string.IsNullOrWhiteSpace(levels.LoadingScenestring)) problems.Add("LoadingScenestring is empty");
        for (int g = 0; g < levels.Groups.Count; g++)
        {
            LM_LevelsContainer.GroupsClass? group = levels.Groups[g];
            if (group == null)
            {
                problems.Add($"group {g} is empty (null)");
                continue;
            }
            if (string.IsNullOrWhiteSpace(group.GroupName)) problems.Add($"group {g} has no GroupName");
            for (int j = 0; j < group.SceneObject_.Count; j++)
            {
                LM_LevelsContainer.Object_? scene = group.SceneObject_[j];
                // Built before the null test so the null message can use it too, hence the "?." on
                // scene. Groups count from 0 and levels from 1: g = 0, j = 2 reads "group 0 (...)
                // level 3 (...)".
                string at = $"group {g} ({group.GroupName}) level {j + 1} ({scene?.NameScene})";
                if (scene == null)
                {
                    problems.Add(at + ": the entry is empty (null)");
                    continue;
                }
                if (string.IsNullOrWhiteSpace(scene.SceneLoadString)) problems.Add(at + ": SceneLoadString is empty");
                // An empty text means no crates and passes. NumberStyles.None takes bare digits
                // only, so "-1" and " 2" fail to parse and no lower bound test is needed; "4"
                // passes, while "5" parses but is over the limit.
                if (scene.Argument != "" && !(int.TryParse(scene.Argument, NumberStyles.None, CultureInfo.InvariantCulture, out int crates) && crates <= 4))
                    problems.Add(at + $": Argument \"{scene.Argument}\" is not a crate count from 0 to 4");
                // There is no upper limit beyond the int range: "90" passes, while "1.5", "1:30"
                // and a number too large for an int are reported.
                if (scene.Argument_2 != "" && !int.TryParse(scene.Argument_2, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                    problems.Add(at + $": Argument_2 \"{scene.Argument_2}\" is not a whole number of seconds");
            }
        }
        return problems;
    }

    public static List<string> Problems(LM_ModeLevelGroups modes, LM_LevelsContainer? levels)
    {
        var problems = new List<string>();
        for (int m = 0; m < modes.ModeObject_.Count; m++)
        {
            if (modes.ModeObject_[m] == null)
            {
                problems.Add($"mode group {m} is empty (null)");
                continue;
            }
            string name = modes.ModeObject_[m].GroupName;
            // The match is exact, including letter case. Without a level catalogue this test is
            // left out and only null mode groups are reported.
            if (levels != null && !levels.Groups.Any(g => g != null && g.GroupName == name))
                problems.Add($"mode group {m} ({name}) has no catalogue group of that name");
        }
        return problems;
    }

    public static void Report(LM_LevelsContainer levels)
    {
        foreach (string p in Problems(levels)) Log.Warning(LM_LevelsContainer.AssetName + ": " + p);
    }

    public static void Report(LM_ModeLevelGroups modes, LM_LevelsContainer? levels)
    {
        foreach (string p in Problems(modes, levels)) Log.Warning(LM_ModeLevelGroups.AssetName + ": " + p);
    }
}
