using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Mission;
using Stuntway.Game.Services;

namespace Stuntway.Game.Levels;

/// <summary>
/// The handlers of the level and menu buttons that change scene: main menu, next level, the restarts
/// and the "continue" after a rewarded advert. The restarts reload the level directly and leave the
/// run state that tells the new scene where to put the car.
/// </summary>
public class LevelManager_LoadLevelFromFunction : Component
{
    static LevelManager_LoadLevelFromFunction? _instance;
    public static LevelManager_LoadLevelFromFunction? Instance => _instance.Alive() ? _instance : null;

    protected override void OnCreate() => _instance = this;

    static void ClearRunState()
    {
        SkillMissionController.intCheckPointRestartForADS = 0;
        SkillMissionController.intCheckPointRestart = 0;
        SkillMissionController.intSavePoint = 0;
        SkillMissionController.RestartForADS = false;
    }

    public void _1_LoadMainMenu()
    {
        ClearRunState();
        SkillMissionController.IsLevelRestart = false;
        Ads.ShowInterstatialAds("load_main_menu");
        LoadMainMenu();
    }

    public void _2_ModeSelect() => LoadMainMenu();

    static void LoadMainMenu()
    {
        LevelManager_Data.MissionLoadLevelNum = LevelManager_Functions.FindLevelNumByLevelName(0, SceneNames.MainMenuLevel);
        LevelManager_Functions.LoadLevelByLevelName(SceneNames.MainMenuLevel);
    }

    public void _3_LoadDifficult() =>
        LevelManager_Functions.LoadLevelByLevelName(Prefs.GetInt("Difficult", 0) <= 0 ? SceneNames.DifficultLevel : SceneNames.LevelManagerLevel);

    public void _4_LoadLevelManager()
    {
        ClearRunState();
        SkillMissionController.IsLevelRestart = false;
        LoadMainMenu();
    }

    public void _9_LoadFpsTest() => LevelManager_Functions.LoadLevelByLevelName(SceneNames.FpsTestLevel);

    /// <summary>The level from its start.</summary>
    public void _Restart_loadedLevel()
    {
        Ads.ShowInterstatialAds("level_restart");
        AutoDifficulty.Instance?.FailRestart();
        AnalyticsEvents.LevelRestart();
        ClearRunState();
        SkillMissionController.StartMission = false;
        SkillMissionController.IsLevelRestart = true;
        ReloadLevel();
    }

    /// <summary>The level from its save checkpoint.</summary>
    public void _Restart_for_CheckPoint()
    {
        AutoDifficulty.Instance?.FailRestart();
        SkillMissionController.RestartForADS = false;
        SkillMissionController.IsLevelRestart = true;
        Stats.Instance.SetTempVar("interst_show_rest", Stats.Instance.GetTempVarInt("interst_show_rest", 1) + 1);
        AnalyticsEvents.LevelRestartForCheckPint();
        Ads.ShowInterstatialAds("restart_for_check_point");
        SkillMissionController.CarryClock();
        ReloadLevel();
    }

    /// <summary>"Continue": a completed rewarded advert puts the car back on the route where it was lost.</summary>
    public void _Restart_ADS_for_CheckPoint()
    {
        // With no advert to show no answer would come, and the failure panel would wait for ever without
        // its countdown: the level stays failed and the countdown goes on.
        if (!Ads.HasRewardedVideo())
        {
            Ads.ShowRewardedAds("continue", null);
            return;
        }
        Data.GO_ExplodeCar = false;
        AutoDifficulty.Instance?.FailRestart();
        Ads.ShowRewardedAds("continue", completed =>
        {
            if (!completed)
            {
                Data.GO_ExplodeCar = true;
                return;
            }
            SkillMissionController.RestartForADS = true;
            SkillMissionController.IsLevelRestart = true;
            AnalyticsEvents.LevelСontinue();
            SkillMissionController.CarryClock();
            ReloadLevel();
        });
    }

    public void _LoadNextLevel() => LoadNextLevel();

    public static void LoadNextLevel()
    {
        SkillMissionController.IsLevelRestart = false;
        Ads.ShowInterstatialAds("load_next_level");
        int g = LevelManager_Data.MissionLoadGroupsNum;
        int count = LevelManager_Functions.LevelCountOf(g);
        if (LevelManager_Functions.IsNextLevel(g, LevelManager_Data.MissionLoadLevelNum, false) && count >= Prefs.GetInt("SelectedLevel", 1))
        {
            LevelManager_Data.MissionLoadLevelNum += 1;
            LevelManager_Data.SelectedLevel = LevelManager_Data.MissionLoadLevelNum;
        }
        else
        {
            LevelManager_Data.SelectedLevel = Prefs.GetInt("SelectedLevel", 1) + 1;
            LevelManager_Data.MissionLoadLevelNum = Rand.Range(1, count + 1);
        }
        Prefs.SetInt("SelectedLevel", LevelManager_Data.SelectedLevel);
        LevelManager_Functions.LoadLevelByLevelName(LevelManager_Functions.LevelNameInGroup(g, LevelManager_Data.MissionLoadLevelNum));
    }

    public void BackButtonInLevelManager_string(string LevelName)
    {
        LevelManager_Data.MissionLoadLevelNum = LevelManager_Functions.FindLevelNumByLevelName(0, LevelName);
        LevelManager_Functions.LoadLevelByLevelName(LevelName);
    }

    public void _DeleteSaves()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        Application.Quit();
    }

    public static void ResetStatics() => _instance = null;

    /// <summary>Restarts reload the level scene itself, without the loading scene.</summary>
    static void ReloadLevel() => Scenes.Load(Scenes.ActiveName);
}
