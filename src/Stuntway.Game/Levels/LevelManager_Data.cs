/*
 * Holds the level choice in static fields, so it outlives the scene changes between menu, loading
 * scene and level. LevelManager_Functions fills in the scene and level names when a load starts,
 * and the button handlers set the level numbers before they ask for that load.
 */
using Stuntway.Engine.Core;

namespace Stuntway.Game.Levels;

/// <summary>The level-selection state that menus, loader, level run and finish screen share in one run.</summary>
public static class LevelManager_Data
{
    public static int LevelManager_Page;
    public static int LevelManager_MaxPages;
    public static int LevelManager_SpeedPageSpeed;
    public static bool LevelManager_OverMoveBool;
    /// <summary>The player's current level (from 1; saved as "SelectedLevel"); may pass the group's level count.</summary>
    public static int SelectedLevel;
    public static int LevelManager_SelectedLevelManager;
    public static string? LevelManager_SceneNameToLoad;
    /// <summary>
    /// Set by FindSceneName to the last catalogue entry it matched and left as it was when none
    /// matches; FindGroupNum and FindLevelNum depend on it.
    /// </summary>
    public static string? LevelManager_LevelNameToLoad;
    public static string? Argument;
    public static string? Argument_2;
    public static int AdsRestartLevel;
    public static string? GroupArgument;
    public static string? SelectedGroups;
    public static string? GroupNameForSave;
    public static int MissionGroupNum;
    /// <summary>
    /// Counted from 1 when LoadNextLevel sets it, but a position from 0 when it comes from
    /// FindLevelNumByLevelName.
    /// </summary>
    public static int MissionLoadLevelNum;
    public static int MissionLoadGroupsNum;
    public static SceneObject? LevelButton;
    public static bool LevelIsLocked;
    public static int MissionLastSelectedLevelNum;
    public static int LevelOnSession;

    internal static void ResetStatics()
    {
        LevelManager_Page = LevelManager_MaxPages = LevelManager_SpeedPageSpeed = 0;
        LevelManager_OverMoveBool = false;
        SelectedLevel = LevelManager_SelectedLevelManager = 0;
        LevelManager_SceneNameToLoad = LevelManager_LevelNameToLoad = null;
        Argument = Argument_2 = GroupArgument = SelectedGroups = GroupNameForSave = null;
        AdsRestartLevel = MissionGroupNum = MissionLoadLevelNum = MissionLoadGroupsNum = 0;
        LevelButton = null;
        LevelIsLocked = false;
        MissionLastSelectedLevelNum = LevelOnSession = 0;
    }
}
