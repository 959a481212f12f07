/*
 * Keeps shared game state in static fields that the on-screen controls write and other code can
 * read without a reference to a component. When a Data component is created it clears the
 * per-level flags and driving inputs and loads the volumes from Prefs; on its first frame it looks
 * up the camera. Each frame it advances the unlock-button timer, which is written to Prefs with
 * the session time on pause and on quit. ResetStatics must mirror the field initialisers, because
 * statics outlive scenes.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.Services;
using Stuntway.Game.Levels;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Core;

/// <summary>
/// The process-wide game state that scenes and subsystems share. As a component in a scene it
/// resets the per-level flags, restores the volumes, picks the language on the first run and keeps
/// the shop's unlock-offer timer running.
/// </summary>
public class Data : Component
{
    /// <summary>Reserved for network availability; the reachability flag lives on ListenerObject.</summary>
    public static bool InternetOn;

    /// <summary>
    /// Runs from -1 for full left to 1 for full right. The steering buttons write the end values,
    /// the on-screen wheel the fractions between.
    /// </summary>
    public static float TouchSteerGS;
    /// <summary>
    /// The pedals rewrite throttle and brake every frame, so a value set elsewhere lasts only until
    /// their next frame.
    /// </summary>
    public static float TouchThrottleGS;
    public static float TouchBrakeGS;
    /// <summary>
    /// Unlike the pedals, the handbrake button keeps writing this while the camera is orbited.
    /// </summary>
    public static float TouchHBrakeGS;
    public static bool GearUp;
    public static bool GearDown;
    public static bool ReversActive;
    /// <summary>The player's car speed in km/h.</summary>
    public static float CarSpeed;

    public static Transform? PlayerCarTransormForCamera;
    /// <summary>
    /// Null until the first frame finds an object tagged MainCamera; if none is found, the previous
    /// value stays.
    /// </summary>
    public static Transform? CameraTransform;
    /// <summary>
    /// While set, the pedals write 0 and the steering buttons do not start a turn, though releasing
    /// one still centres the steering.
    /// </summary>
    public static bool mouseOrbit;

    public static int StartLevelProgressOpenCar;
    public static float UnlockNextSkin = 5;
    public static float UnlockNextCar = 5;
    public static float UnlockCarForAds = 3;
    /// <summary>
    /// Counts up in seconds from 300 and is not cleared when a scene loads, so it carries over from
    /// level to level.
    /// </summary>
    public static float s_refreshTimerShowUnlockButton = 300;
    public static bool s_checkOffline;

    /// <summary>
    /// While set, the pedals and the handbrake button write 0 even if held.
    /// </summary>
    public static bool LevelFinished;
    public static bool IsCheckPoint;
    /// <summary>
    /// Both volumes are 0 until OnCreate reads the saved ones.
    /// </summary>
    public static float MusicVolume;
    public static float SoundEffects;
    public static bool GameOver;
    public static bool GO_ExplodeCar;

    public static int sessionNumber;
    public static int levelsPerSession;

    public static bool LowFinalDriveRatioEnable;
    public static float LowFinalDriveRatio = 2;
    /// <summary>Shared green, RGBA 0 to 1.</summary>
    public static Color GreenColor = new(0.215f, 0.79f, 0.36f, 1f);

    public static bool RewardedVideoIsLoaded;
    public static SceneObject? SelectedIconCars_Button;
    public static bool NoOpenCrasInGroup;
    public static bool OpenLootBoxWinodwsForCarsShop;
    public static bool OpenLockSeasonForCarsShop;
    public static int SelectedUnlocedCarsForAds;

    protected override void OnCreate()
    {
        LevelFinished = false;
        GO_ExplodeCar = false;
        GameOver = false;
        IsCheckPoint = false;

        // The default is stored as well as used, so the key exists from the first run on.
        if (!Prefs.HasKey("SoundEffectsVolume")) Prefs.SetFloat("SoundEffectsVolume", 1f);
        SoundEffects = Prefs.GetFloat("SoundEffectsVolume", 1f);
        if (!Prefs.HasKey("MusicVolume")) Prefs.SetFloat("MusicVolume", 0.65f);
        MusicVolume = Prefs.GetFloat("MusicVolume", 0.65f);

        // Only without a saved language is the system's one consulted, so a player's choice is not
        // overwritten.
        if (!Prefs.HasKey(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY))
            LocalizationData.Entity?.ChangeLanguage(FirstRunLanguage(Application.SystemLanguage));

        // Statics survive a scene change, so without this an input held at the end of one level
        // would carry into the next.
        TouchHBrakeGS = 0;
        TouchBrakeGS = 0;
        TouchThrottleGS = 0;
        TouchSteerGS = 0;
        CarSpeed = 0;
        ReversActive = false;
        GearDown = false;
        GearUp = false;
    }

    /// <summary>The interface language a first run starts in, from the system language name.</summary>
    public static AvailableLanguage FirstRunLanguage(string systemLanguage) => systemLanguage switch
    {
        "Ukrainian" => AvailableLanguage.Ukrainian,
        "Russian" => AvailableLanguage.Russian,
        "English" => AvailableLanguage.English,
        "Chinese" or "ChineseSimplified" or "ChineseTraditional" => AvailableLanguage.Chinese,
        _ => AvailableLanguage.English,
    };

    protected override void OnFirstFrame()
    {
        SceneObject? camera = World.FindByTag("MainCamera");
        if (camera != null) CameraTransform = camera.Transform;
        RewardedVideoIsLoaded = true;
    }

    protected override void OnFrame() => s_refreshTimerShowUnlockButton += Time.Delta;

    protected override void OnAppPause(bool paused)
    {
        // Saves on entering the pause, not on resuming. Mobile systems may end a paused app
        // without a quit event, so waiting for OnAppQuit could lose the session.
        if (paused) SaveSession();
    }

    protected override void OnAppQuit() => SaveSession();

    static void SaveSession()
    {
        Prefs.SetString("LastSession", StoredDates.FormatDateTime(Clock.Now));
        Prefs.SetFloat("refresh_timer_show_unlock_button", s_refreshTimerShowUnlockButton);
        // Comes last so that both values set above are included in the write.
        Prefs.Save();
    }

    /// <summary>A duration in seconds as "mm:ss.hh", or "mm:ss" with the hundredths left off.</summary>
    public static string floatTimeToString(float timer, bool milisecondOff)
    {
        if (timer == 0) return milisecondOff ? "00:00" : "00:00.00";
        // Each part is rounded down, never up: 75.5 gives 1 minute, 15 seconds and 50 hundredths,
        // shown as "01:15.50".
        int minutes = (int)MathF.Floor(timer / 60f);
        int seconds = (int)MathF.Floor(timer % 60f);
        int hundredths = (int)MathF.Floor(timer * 100f % 100f);
        // Minutes are padded to two digits but not capped, and there is no hours part: 6000
        // seconds gives "100:00".
        string minutesText = minutes == 0 ? "00" : (minutes <= 9 ? "0" : "") + minutes;
        string secondsText = (seconds <= 9 ? "0" : "") + seconds;
        if (milisecondOff) return minutesText + ":" + secondsText;
        if (hundredths == 0) return minutesText + ":" + secondsText + ".00";
        // A single digit needs its leading zero, or 5 hundredths would read as ".5", which is half
        // a second.
        return minutesText + ":" + secondsText + (hundredths < 10 ? ".0" : ".") + hundredths;
    }

    /// <summary>Reports the banner state from the configured level on; the banner itself belongs to the ads.</summary>
    public static void CheckShowBanner()
    {
        Stats stats = Stats.Instance;
        // Creates the timer at 0 when missing, so the read below finds an entry.
        if (!stats.HasTimer("banner_off")) stats.SetTimer("banner_off", 0);
        // Below the configured level nothing is logged. From it on, the banner counts as on only
        // when the timer is under zero, so exactly 0 reports off.
        if (LevelManager_Data.SelectedLevel >= RemoteValues.AdBannerShowLevel)
            Log.Info(stats.GetTimer("banner_off") < 0 ? "BANNER ON" : "BANNER OFF");
    }

    /// <summary>Every static back to its value at application start.</summary>
    internal static void ResetStatics()
    {
        // These values repeat the field initialisers, including the non-zero ones such as 5, 3,
        // 300 and 2. Change both together, and add each new static here, or it keeps its old value
        // after a reset.
        InternetOn = false;
        TouchSteerGS = TouchThrottleGS = TouchBrakeGS = TouchHBrakeGS = 0;
        GearUp = GearDown = ReversActive = false;
        CarSpeed = 0;
        PlayerCarTransormForCamera = null;
        CameraTransform = null;
        mouseOrbit = false;
        StartLevelProgressOpenCar = 0;
        UnlockNextSkin = 5;
        UnlockNextCar = 5;
        UnlockCarForAds = 3;
        s_refreshTimerShowUnlockButton = 300;
        s_checkOffline = false;
        LevelFinished = IsCheckPoint = GameOver = GO_ExplodeCar = false;
        MusicVolume = SoundEffects = 0;
        sessionNumber = levelsPerSession = 0;
        LowFinalDriveRatioEnable = false;
        LowFinalDriveRatio = 2;
        GreenColor = new(0.215f, 0.79f, 0.36f, 1f);
        RewardedVideoIsLoaded = false;
        SelectedIconCars_Button = null;
        NoOpenCrasInGroup = OpenLootBoxWinodwsForCarsShop = OpenLockSeasonForCarsShop = false;
        SelectedUnlocedCarsForAds = 0;
    }
}
