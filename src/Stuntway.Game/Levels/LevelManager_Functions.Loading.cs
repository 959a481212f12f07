using System.Globalization;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Levels;

// Loading levels by name: every load goes through the loading scene, which builds the target in the background.
public partial class LevelManager_Functions
{
    /// <summary>The scene a level name stands for, following entries whose scene is itself a level name; the name itself when none matches.</summary>
    public static string FindSceneName(string LevelToLoad)
    {
        string current = LevelToLoad;
        foreach (LM_LevelsContainer.GroupsClass group in Groups)
            foreach (LM_LevelsContainer.Object_ scene in group.SceneObject_)
                if (scene.NameScene == current)
                {
                    current = scene.SceneLoadString;
                    LevelManager_Data.LevelManager_LevelNameToLoad = scene.NameScene;
                }
        return current;
    }

    /// <summary>The loading scene of the catalogue (the standard one when the catalogue names none).</summary>
    public static string LoadingSceneName
    {
        get
        {
            string? name = LevelManager_LevelsContainerFind(null)?.LoadingScenestring;
            return string.IsNullOrEmpty(name) ? SceneNames.Loading : name;
        }
    }

    public static void LoadLevelByLevelName(string LevelToLoad)
    {
        LevelManager_Data.LevelManager_SceneNameToLoad = FindSceneName(LevelToLoad);
        Scenes.Load(LoadingSceneName);
    }

    public static void LoadLevelBySceneNumInGroup(string LevelToLoad, string GroupName)
    {
        string name = LevelToLoad;
        if (int.TryParse(LevelToLoad, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            foreach (LM_LevelsContainer.GroupsClass group in Groups)
                if (group.GroupName == GroupName && index >= 0 && index < group.SceneObject_.Count)
                    name = group.SceneObject_[index].SceneLoadString;
        LoadLevelByLevelName(name);
    }

    public static void Restart() =>
        LoadLevelByLevelName(LevelManager_Data.SelectedGroups + LevelManager_Data.MissionLoadLevelNum.ToString(CultureInfo.InvariantCulture));

    /// <summary>The entry name of level LevelNum (from 1) of catalogue group g; empty when there is none.</summary>
    public static string LevelNameInGroup(int g, int LevelNum)
    {
        LM_LevelsContainer.GroupsClass? group = Group(g);
        return group != null && LevelNum >= 1 && LevelNum <= group.SceneObject_.Count ? group.SceneObject_[LevelNum - 1].NameScene : "";
    }

    /// <summary>The catalogue entry of level LevelNum (from 1) of group g, or null.</summary>
    public static LM_LevelsContainer.Object_? LevelEntry(int g, int LevelNum)
    {
        LM_LevelsContainer.GroupsClass? group = Group(g);
        return group != null && LevelNum >= 1 && LevelNum <= group.SceneObject_.Count ? group.SceneObject_[LevelNum - 1] : null;
    }

    public static int LevelCountOf(int g) => LevelCount(g);

    public void LoadLevel_NonStatic(string LevelToLoad) => LoadLevelByLevelName(LevelToLoad);
    public void Restart_Non_Static() => Restart();
    public void LoadLevelBySceneNumInGroup_NonStatic(string LevelToLoad, string GroupName) => LoadLevelBySceneNumInGroup(LevelToLoad, GroupName);
}
