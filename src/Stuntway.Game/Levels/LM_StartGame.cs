using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Garage;
using Stuntway.Game.Services;

namespace Stuntway.Game.Levels;

/// <summary>
/// The bootstrap of the start scene: starts the outside services, counts the session, makes sure the
/// player has a car and the first season is open, and loads the level the player reached, or on a device
/// never measured the frame-rate test first.
/// </summary>
public class LM_StartGame : Component
{
    public const string FirstGroup = "Season1";

    public string LoadLevel = "";
    public LM_LevelsContainer? lmLevelsContainer;
    public int ReviewInt;
    public static bool ShowReviewRequest;

    bool _loaded;

    protected override void OnCreate() => LevelManager_Data.LevelManager_SceneNameToLoad = LoadLevel;

    protected override void OnFirstFrame()
    {
        Stats.Instance.DaysFromStart();
        SocialMan.Init();
        Analytics.Initialize();
        Ads.InitAds();

        Data.sessionNumber = Prefs.GetInt("sessionNumber", 0) + 1;
        Prefs.SetInt("sessionNumber", Data.sessionNumber);
        Data.levelsPerSession = 0;
        Data.s_refreshTimerShowUnlockButton = Prefs.GetFloat("refresh_timer_show_unlock_button", 300);

        if (!Prefs.HasKey(Cars_Parameters_MeshAndIcon.GetSelectedCarNameForSave())) Cars_Parameters_MeshAndIcon.GetFirstCarsOnFinish();
        Cars_Parameters_MeshAndIcon.GetSelectedCarforPrefs();

        Data.StartLevelProgressOpenCar = Prefs.GetInt("StartLevelProgressOpenCar", 0);
        Data.s_checkOffline = false;
        AnalyticsEvents.GameStart();
    }

    // Runs until the scene changes; the load is asked for once.
    protected override void OnFrame()
    {
        if (_loaded) return;
        _loaded = true;
        Boot();
    }

    void Boot()
    {
        LevelManager_Data.LevelManager_SceneNameToLoad = LoadLevel;
        LevelManager_Data.MissionGroupNum = 0;
        LevelManager_Data.MissionLoadLevelNum = 0;
        LevelManager_Data.LevelOnSession = 0;

        LevelManager_Functions.UnlockGroup(FirstGroup);
        LevelManager_Functions.UnlockGroupLevels("Menu");
        Prefs.SetString("SelectedGroups", FirstGroup);
        LevelManager_Data.SelectedGroups = Prefs.GetString("SelectedGroups", FirstGroup);
        LevelManager_Data.SelectedLevel = LevelManager_Data.MissionLoadLevelNum = Prefs.GetInt("SelectedLevel", 1);

        Cars_Parameters_MeshAndIcon.UnLockedAllCarIsUnlockedinPrefs();
        lmLevelsContainer = LevelManager_Functions.LevelManager_LevelsContainerFind(lmLevelsContainer);

        int g = LevelManager_Functions.FindGroupNumForMode(0, FirstGroup);
        LevelManager_Functions.AddUnlockGroup(FirstGroup);
        LevelManager_Data.MissionGroupNum = 0;
        LevelManager_Data.MissionLoadGroupsNum = 1;

        LevelManager_Data.MissionLoadLevelNum = ChooseLevel(LevelManager_Functions.LevelCountOf(1));
        LoadLevel = LevelManager_Functions.LevelNameInGroup(g, LevelManager_Data.MissionLoadLevelNum);

        LevelManager_Functions.LoadLevelByLevelName(Prefs.HasKey("QualityLevel") ? LoadLevel : SceneNames.FpsTestLevel);
    }

    public static void ResetStatics() => ShowReviewRequest = false;

    /// <summary>The level number to play from a group of n levels.</summary>
    public static int ChooseLevel(int n)
    {
        if (!Prefs.HasKey("Mission_" + FirstGroup + "_Data") || Prefs.HasKey("SelectedLevel"))
        {
            int level = Prefs.GetInt("SelectedLevel", 1);
            if (level <= n || n < 1) return level;
            // Every level passed: the counter keeps rising while random levels replay.
            Prefs.SetInt("SelectedLevel", level + 1);
            LevelManager_Data.SelectedLevel = level + 1;
            return Rand.Range(1, n + 1);
        }
        // An old save with best times and no "SelectedLevel": the highest level with a time.
        int best = 1;
        for (int l = 1; l <= n; l++)
            if (LevelManager_Functions.GetMissionData_forPrefs(1, l) > 0) best = l;
        return best;
    }
}

/// <summary>Defaults for the settings a first run has not stored yet, and the volumes into the game state.</summary>
public class PrefsCheck : Component
{
    protected override void OnFirstFrame()
    {
        if (!Prefs.HasKey("ControlType")) Prefs.SetInt("ControlType", 1);
        if (!Prefs.HasKey("SoundEffectsVolume")) Prefs.SetFloat("SoundEffectsVolume", 1f);
        if (!Prefs.HasKey("MusicVolume")) Prefs.SetFloat("MusicVolume", 0.8f);
        Data.MusicVolume = Prefs.GetFloat("MusicVolume", 0);
        Data.SoundEffects = Prefs.GetFloat("SoundEffectsVolume", 0);
    }
}

/// <summary>Loads the named level through the loading scene as soon as its scene starts.</summary>
public class LevelManager_LoadLevelOnStart : Component
{
    public string LevelName = "";

    protected override void OnFirstFrame()
    {
        LM_LevelsContainer? levels = LevelManager_Functions.LevelManager_LevelsContainerFind(null);
        if (levels == null) return;
        foreach (LM_LevelsContainer.GroupsClass group in levels.Groups)
            foreach (LM_LevelsContainer.Object_ scene in group.SceneObject_)
                if (scene.NameScene == LevelName)
                {
                    LevelManager_Data.LevelManager_SceneNameToLoad = scene.SceneLoadString;
                    Scenes.Load(LevelManager_Functions.LoadingSceneName);
                }
    }
}

/// <summary>Loads the scene with this build index.</summary>
public class loadLevelMenagerScene : Component
{
    public int LevelNumer;
    public void NexLvlv() => Scenes.Load(LevelNumer);
}

/// <summary>The quit button.</summary>
public class ApplicationManager : Component
{
    public void Quit() => Application.Quit();
}
