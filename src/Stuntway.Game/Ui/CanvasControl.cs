/*
 * Turns the level's panels on and off from flags kept elsewhere:
 * SkillMissionController.StartMission, Data.GO_ExplodeCar and Data.LevelFinished. OnCreate sets
 * the opening state, and OnFirstFrame goes straight to StartGame when the mission is already
 * marked as started. After a crash, OnFrame runs the timer down while OnFixedStep shows the
 * failure panel, writes the countdown text and asks the loader for the restart. Button handlers
 * cover the shop, the rating window and the rewarded ad that turns banners off.
 */
using Stuntway.Engine.Core;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Services;

namespace Stuntway.Game.Ui;

/// <summary>
/// The level's screens: the start panel until the player starts, the driving interface while running,
/// the failure panel with its countdown to the checkpoint restart once the car is lost, and the finish
/// screen once the level is done.
/// </summary>
public class CanvasControl : Component
{
    public const float FailureCountdown = 7f;

    static CanvasControl? instance;
    /// <summary>
    /// Reads as null once the held component is no longer alive, so callers need only a null test.
    /// </summary>
    public static CanvasControl? Instance => instance.Alive() ? instance : null;
    public static bool isBanner;

    public LevelManager_LoadLevelFromFunction? levelManager_LoadLevelFromFunction;
    public SceneObject?[] StartGameEnable = [];
    public SceneObject?[] GameOverDisable = [];
    /// <summary>The level's start panel.</summary>
    public SceneObject? MainMenu;
    public SceneObject? FinishScren;
    public SceneObject? GameOverMenu;
    public SceneObject? ShopCarsMenu;
    public SceneObject? Control;
    public SceneObject? m_statusBar;
    public PauseMenu? _PauseMenu;
    public SceneObject? _gameOverContinueADS_button;
    public SceneObject? _gameOverNoThanks_button;
    public SceneObject? m_btnDisableBanneMenu, m_btnDisableBannePause;
    public string m_txtDisableBanneMenu = "", m_txtDisableBannePause = "";
    public string _gameOverTimer_text = "";
    public WndRateUS? m_wndRateUs;
    public SceneObject? m_changeLevelsMenuButton;
    /// <summary>
    /// Seconds left; this class never refills it, so the countdown runs once per component.
    /// </summary>
    public float _gameOverTimer = FailureCountdown;

    bool _restartAsked;

    public bool FailureShown => GameOverMenu.Alive() && GameOverMenu!.ActiveSelf;

    protected override void OnCreate()
    {
        instance = this;
        MainMenu?.SetActive(true);
        Control?.SetActive(true);
        FinishScren?.SetActive(false);
        GameOverMenu?.SetActive(false);
        ShopCarsMenu?.SetActive(false);
        m_statusBar?.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        m_wndRateUs?.Init();
        CheckDisbleBannerButton();
        CallAfter(2f, CheckDisbleBannerButton);
        CallAfter(5f, CheckDisbleBannerButton);
        ShowRateUS(false);
        m_changeLevelsMenuButton?.SetActive(false);
        if (SkillMissionController.StartMission) StartGame();
        else
        {
            _gameOverContinueADS_button?.SetActive(true);
            _gameOverNoThanks_button?.SetActive(false);
            MainMenu?.SetActive(true);
        }
        FinishScren?.SetActive(false);
        CheckDisbleBannerButton();
        m_txtDisableBanneMenu = m_txtDisableBannePause = "BANNER OFF \n FOR " + RemoteValues.BannerOffTime + " MINUTES";
    }

    /// <summary>The start tap: the start panel goes, the driving interface comes, the car takes input.</summary>
    public void StartGame()
    {
        MainMenu?.SetActive(false);
        foreach (SceneObject? o in StartGameEnable) o?.SetActive(true);
        _gameOverContinueADS_button?.SetActive(true);
        _gameOverNoThanks_button?.SetActive(false);
        SkillMissionController.StartMission = true;
    }

    protected override void OnFrame()
    {
        // Stops at the first value of 1 or less, so a start of 7 lasts about six seconds.
        if (Data.GO_ExplodeCar && _gameOverTimer > 1) _gameOverTimer -= Time.Delta;
    }

    protected override void OnFixedStep()
    {
        if (Data.LevelFinished) FinishScren?.SetActive(true);
        if (!Data.GO_ExplodeCar) return;
        // Repeated on each fixed step while the crash flag holds, so an object switched on again
        // elsewhere goes off at the next step.
        foreach (SceneObject? o in GameOverDisable) o?.SetActive(false);
        GameOverMenu?.SetActive(true);
        // Counting from 7, this button appears about two seconds after the crash.
        if (_gameOverTimer <= 5) _gameOverNoThanks_button?.SetActive(true);
        if (_gameOverTimer <= 1)
        {
            // The last subtraction can overshoot, say 1.01 - 0.02 = 0.99, which the cast below
            // would show as 0; pinning the timer keeps the text at 1.
            _gameOverTimer = 1;
            // Once: the reload waits for the end of the frame, and a second request would count a second failure.
            if (!_restartAsked)
            {
                _restartAsked = true;
                Loader?._Restart_for_CheckPoint();
            }
        }
        _gameOverTimer_text = ((int)_gameOverTimer).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The assigned loader wins while it is alive; otherwise the shared instance is used, which may
    /// be null.
    /// </summary>
    LevelManager_LoadLevelFromFunction? Loader =>
        levelManager_LoadLevelFromFunction.Alive() ? levelManager_LoadLevelFromFunction : LevelManager_LoadLevelFromFunction.Instance;

    public void OpenShopCarsMenu() => ShopCarsMenu?.SetActive(true);
    public void CloseShopCarsMenu() => ShopCarsMenu?.SetActive(false);
    public void Disable() => Owner.SetActive(false);
    public void Enable() => Owner.SetActive(true);

    /// <summary>
    /// Returns false, with nothing opened, when the window is missing or its CanShow refuses;
    /// OnClickRateUs then opens the store page instead.
    /// </summary>
    public bool ShowRateUS(bool force)
    {
        if (m_wndRateUs == null || !m_wndRateUs.CanShow(force)) return false;
        m_wndRateUs.Show();
        return true;
    }

    public void OnClickRateUs()
    {
        if (!ShowRateUS(true)) WndRateUS.OpenStorePage();
    }

    /// <summary>
    /// Hides both buttons without reading any banner state; OnFirstFrame schedules it again after 2
    /// and 5 seconds, so a button switched on in between is hidden again.
    /// </summary>
    public void CheckDisbleBannerButton()
    {
        m_btnDisableBanneMenu?.SetActive(false);
        m_btnDisableBannePause?.SetActive(false);
    }

    public void OnClickDisableBanner() => Ads.ShowRewardedAds("disable_banner", completed =>
    {
        if (!completed) return;
        // BannerOffTime is in minutes, as the caption built in OnFirstFrame says, so 10 is passed
        // on as 600.
        Stats.Instance.SetTimer("banner_off", RemoteValues.BannerOffTime * 60);
        CheckDisbleBannerButton();
        AnalyticsEvents.BanerOff();
    });

    public void LikeButton_topMenu() => WndRateUS.OpenStorePage();
    public void TriggerTaptic(int type) { }

    public static void ResetStatics()
    {
        instance = null;
        isBanner = false;
    }

    public static void OnBannerShow(bool show) => isBanner = show;
}
