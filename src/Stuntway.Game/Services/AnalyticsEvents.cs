/*
 * Turns moments in play, such as a level starting, a car being unlocked or an advert being shown,
 * into named analytics events. Each sending method reads the game's static state at the moment of
 * the call, joins it with its own arguments as name and value pairs, and passes them to
 * Analytics.SendEvent, which offers the event to each sink in turn. Nothing is cached here, so a
 * caller must send the event before it changes the level, car or checkpoint that the event should
 * describe. Level start and level finish also flush the sinks.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;
using Stuntway.Game.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Garage;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Quality;

namespace Stuntway.Game.Services;

/// <summary>
/// The catalogue of analytics events: each operation gathers the game's state into its fixed,
/// ordered list of parameters and hands it to <see cref="Analytics"/>.
/// </summary>
public static class AnalyticsEvents
{
    // ---- common parameters

    public static string LevelName => LevelManager_Functions.FindLevelNameByLevelNum(LevelNum) ?? "";
    /// <summary>
    /// Also the key for LevelName, so the name and number in one event describe the same level. A
    /// number with no known name gives an empty level_name, not a missing parameter.
    /// </summary>
    public static int LevelNum => LevelManager_Data.MissionLoadLevelNum;
    public static int CarNum => Cars_Parameters_MeshAndIcon.s_carsGroupNum;
    public static string Version => Application.Version;
    /// <summary>
    /// Read afresh for each event, with the fraction cut off: 90.9 seconds after the epoch gives
    /// 90, so events within the same second share a timestamp.
    /// </summary>
    public static double Time => GetUnixTime();
    public static string DeviceModel => Environment.OSVersion.Platform.ToString();
    /// <summary>No device identifier is collected on the desktop.</summary>
    public static string DeviceId => "";
    /// <summary>The reachability watcher's answer; false while no watcher runs.</summary>
    public static bool HasConnection => World.FindFirst<ListenerObject>()?.m_isHasConnection ?? false;

    static int Day => Interaction.m_dayFromStart;
    static int LevelDiff => AutoDifficulty.CurrentDifficultyNum;
    static float LevelFF => AutoDifficulty.CurrentFailFactor;
    /// <summary>
    /// Taken from intSavePoint; level_fail sends intCheckPoint beside it as int_check_point, so the
    /// two values must not be swapped.
    /// </summary>
    static int CheckPoint => SkillMissionController.intSavePoint;

    /// <summary>Now as whole Unix seconds.</summary>
    public static double GetUnixTime() => Math.Floor((Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    // ---- events

    public static void GameStart() =>
        Analytics.SendEvent("game_start", ("version", Version), ("day", Day), ("event_timestamp", Time));

    public static void LevelStart(bool isRestarted)
    {
        Analytics.SendEvent("level_start",
            ("is_level_restart", isRestarted), ("level_number", LevelNum), ("level_name", LevelName), ("car_num", CarNum),
            ("level_diff", LevelDiff), ("level_ff", LevelFF), ("version", Version), ("event_timestamp", Time));
        // Comes after SendEvent so that the flush covers the event just delivered.
        Analytics.ForceBufferSend();
    }

    public static void LevelRestart() =>
        Analytics.SendEvent("level_restart",
            ("level_name", LevelName), ("level_number", LevelNum), ("car_num", CarNum),
            ("level_diff", LevelDiff), ("level_ff", LevelFF), ("version", Version), ("day", Day), ("event_timestamp", Time));

    public static void LevelRestartForCheckPint() =>
        Analytics.SendEvent("level_restart_check_point",
            ("level_name", LevelName), ("level_number", LevelNum), ("check_point", CheckPoint),
            ("level_diff", LevelDiff), ("level_ff", LevelFF), ("version", Version), ("day", Day), ("event_timestamp", Time));

    /// <summary>
    /// Carries the same parameters in the same order as level_restart_check_point; only the event
    /// name tells them apart.
    /// </summary>
    public static void LevelСontinue() =>
        Analytics.SendEvent("level_continue",
            ("level_name", LevelName), ("level_number", LevelNum), ("check_point", CheckPoint),
            ("level_diff", LevelDiff), ("level_ff", LevelFF), ("version", Version), ("day", Day), ("event_timestamp", Time));

    /// <summary>
    /// Adds to the saved checkpoint the intCheckPoint value and main_percent, worked out from the
    /// status bar's fill: 0.999 gives 99, since MainPercent cuts the fraction off, and 1.5 would
    /// give 150, since it doesn't clamp.
    /// </summary>
    public static void LevelFail() =>
        Analytics.SendEvent("level_fail",
            ("level_name", LevelName), ("level_number", LevelNum), ("car_num", CarNum), ("check_point", CheckPoint),
            ("int_check_point", SkillMissionController.intCheckPoint), ("main_percent", MainPercent(SkillMissionController.StatusBar_fillAmount)),
            ("level_diff", LevelDiff), ("level_ff", LevelFF), ("version", Version), ("day", Day), ("event_timestamp", Time));

    /// <summary>Progress in whole percent, truncated toward zero.</summary>
    public static int MainPercent(float fillAmount) => (int)(fillAmount * 100f);

    public static void LevelFinish()
    {
        Analytics.SendEvent("level_finish",
            ("level_name", LevelName), ("level_number", LevelNum), ("car_num", CarNum),
            ("level_diff", LevelDiff), ("level_ff", LevelFF), ("version", Version), ("day", Day), ("event_timestamp", Time));
        Analytics.ForceBufferSend();
    }

    public static void LevelFps()
    {
        // Read once, so that all three figures come from the same object. With no AutoQuality
        // instance the event still goes out with each figure as 0, so a 0 can mean that nothing
        // was measured.
        AutoQuality? quality = AutoQuality.Instance;
        Analytics.SendEvent("level_fps",
            ("level_name", LevelName), ("level_number", LevelNum),
            ("min_fps", quality?.m_minFPS ?? 0), ("fps", quality?.m_aFPS ?? 0), ("quality_num", quality?.QualityLevel ?? 0));
    }

    /// <summary>Sent under the placement's own name ("car_unlock_on_finish").</summary>
    public static void UnlockedOnFinish(string unlocker, string selected_car) =>
        Analytics.SendEvent(unlocker,
            ("level_name", LevelName), ("level_number", LevelNum), ("selected_car", selected_car),
            ("version", Version), ("day", Day), ("event_timestamp", Time));

    public static void UnlockedCar(string car_name) =>
        Analytics.SendEvent("car_unlock",
            ("level_name", LevelName), ("level_number", LevelNum), ("car_name", car_name),
            ("version", Version), ("day", Day), ("event_timestamp", Time));

    /// <summary>
    /// Goes through LevelEvent, so it tells that a car was unlocked and at which level, but not
    /// which car; car_unlock carries the name.
    /// </summary>
    public static void UnlockedCarInShop() => LevelEvent("car_unlock_shop");

    public static void UnlockedSkinInShop() => LevelEvent("skin_unlock_shop");

    public static void RateUs(string m_starsRate) =>
        Analytics.SendEvent("rate_us",
            ("rate_result", m_starsRate), ("level_name", LevelName), ("level_number", LevelNum),
            ("version", Version), ("day", Day), ("event_timestamp", Time));

    public static void BanerOff() => LevelEvent("banner_off");

    /// <summary>
    /// Shared by events that need no more than level, version, day and time. Puts level_name before
    /// level_number, where MenuEvent does the opposite; Analytics keeps the given order, so merging
    /// the two would reorder the parameters of one group.
    /// </summary>
    static void LevelEvent(string name) =>
        Analytics.SendEvent(name,
            ("level_name", LevelName), ("level_number", LevelNum), ("version", Version), ("day", Day), ("event_timestamp", Time));

    /// <summary>
    /// Has no count parameter, so it doesn't go through AdEvent. A false connection can also mean
    /// that no ListenerObject exists.
    /// </summary>
    public static void VideoAdsAvailable(string ad_type, string placement, string result) =>
        Analytics.SendEvent("video_ads_available",
            ("ad_type", ad_type), ("placement", placement), ("result", result), ("connection", HasConnection),
            ("level_number", LevelNum), ("level_name", LevelName), ("version", Version), ("day", Day), ("event_timestamp", Time));

    public static void VideoAdsStarted(string ad_type, string placement, string result, int count) =>
        AdEvent("video_ads_started", ad_type, placement, result, count);

    public static void VideoAdsWatch(string ad_type, string placement, string result, int count) =>
        AdEvent("video_ads_watch", ad_type, placement, result, count);

    /// <summary>
    /// Keeps started and watched adverts in one layout, so that the two differ only in event name
    /// and in the caller's values. The count is passed on as given.
    /// </summary>
    static void AdEvent(string name, string ad_type, string placement, string result, int count) =>
        Analytics.SendEvent(name,
            ("ad_type", ad_type), ("placement", placement), ("result", result), ("connection", HasConnection),
            ("level_number", LevelNum), ("level_name", LevelName), ("count", count),
            ("version", Version), ("day", Day), ("event_timestamp", Time));

    public static void LevelLoad(bool isRestarted) =>
        Analytics.SendEvent("level_load",
            ("is_level_restart", isRestarted), ("level_number", LevelNum), ("level_name", LevelName),
            ("version", Version), ("day", Day), ("event_timestamp", Time));

    public static void OnClickShopOpen() => MenuEvent("shop_open");

    public static void OnClickShopClose() => MenuEvent("shop_closed");

    static void MenuEvent(string name) =>
        Analytics.SendEvent(name,
            ("level_number", LevelNum), ("level_name", LevelName), ("version", Version), ("day", Day), ("event_timestamp", Time));

    public static void LevelSkip() { }
    public static void OnClickLevelNext(int level) { }
    public static void OnClickResetProgress() { }
}
