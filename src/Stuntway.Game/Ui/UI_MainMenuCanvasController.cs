/*
 * Runs the menu canvas, where opening the level selection or the car shop closes the other windows
 * and records the choice in static flags. A new canvas reads those flags on its first frame to
 * reopen the same window. Balances are polled from Bank each frame and also refreshed by its
 * event, while the sound and music buttons write to Data and Prefs and then redraw the marks from
 * Prefs. SimulatedAdView works apart from this: each frame it copies the ad provider's state onto
 * the panel and banner.
 */
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Services;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Services;

namespace Stuntway.Game.Ui;

/// <summary>
/// The main menu's canvas: switches between the level selection and the car shop, shows the gold
/// and coin balances and the sound and music marks.
/// </summary>
public class UI_MainMenuCanvasController : Component
{
    public const string StorePage = "https://stuntway.example/store";

    public static bool MissionSelectisOpened, CarsShopisOpened, OptionsisOpened;

    public UI_OpenAnimation? MissionSelect_CanvasMenu, CarsShop_CanvasMenu, Options_CanvasMenu;
    public Image? Music_Button, SoundEffects_Button;
    public SceneObject? BackButton, LikeButton, m_carsShopMenu;
    public Text? m_txtMoney, m_txtCoins;
    /// <summary>
    /// Latch for OnFixedStep: 1 once the step has answered MissionSelectisOpened, 0 after the
    /// selection closes or the shop opens. OpenMissionSelect leaves it alone, so a direct call is
    /// followed by one repeat from the fixed step.
    /// </summary>
    public int Open_MissionSelect;
    /// <summary>Runs the click sample.</summary>
    public Action? SoundEffects;

    /// <summary>
    /// Starts at a value no ordinary balance has, so the first refresh writes the labels even for a
    /// balance of 0.
    /// </summary>
    int _shownGold = int.MinValue, _shownCoins = int.MinValue;
    Action? _moneyChanged;

    static void ResetStatics() => MissionSelectisOpened = CarsShopisOpened = OptionsisOpened = false;

    protected override void OnFirstFrame()
    {
        // If both flags are set, the level selection wins, because OpenMissionSelect clears
        // CarsShopisOpened before the next line tests it.
        if (MissionSelectisOpened) OpenMissionSelect();
        if (CarsShopisOpened) Open_CarsShop_CanvasMenu();
        RefreshMarks();
        _moneyChanged ??= RefreshMoney;
        // Removing before adding keeps a single subscription even if the handler is already
        // attached.
        Bank.MoneyChangeEvent -= _moneyChanged;
        Bank.MoneyChangeEvent += _moneyChanged;
        Application.TargetFrameRate = 60;
        RefreshMoney();
    }

    protected override void OnDestroyed()
    {
        // The event belongs to the static side of Bank, so a handler left there would keep this
        // destroyed component reachable and still called.
        if (_moneyChanged != null) Bank.MoneyChangeEvent -= _moneyChanged;
    }

    protected override void OnFixedStep()
    {
        // Lets other code open the selection by setting only the static flag; the latch stops it
        // reopening on every step.
        if (MissionSelectisOpened && Open_MissionSelect != 1)
        {
            OpenMissionSelect();
            Open_MissionSelect = 1;
        }
    }

    protected override void OnFrame() => RefreshMoney();

    public void OpenMissionSelect()
    {
        // UIClose returns at once on a window that is not open, so both can be closed without
        // checking which one was showing.
        CarsShop_CanvasMenu?.UIClose();
        Options_CanvasMenu?.UIClose();
        OptionsisOpened = CarsShopisOpened = false;
        MissionSelect_CanvasMenu?.UIOpen();
        LikeButton?.SetActive(true);
        BackButton?.SetActive(false);
        MissionSelectisOpened = true;
        RefreshMoney();
    }

    public void CloseMissionSelect()
    {
        MissionSelect_CanvasMenu?.UIClose();
        MissionSelectisOpened = false;
        Open_MissionSelect = 0;
    }

    public void Open_CarsShop_CanvasMenu()
    {
        Open_MissionSelect = 0;
        MissionSelect_CanvasMenu?.UIClose();
        Options_CanvasMenu?.UIClose();
        LikeButton?.SetActive(false);
        m_carsShopMenu?.SetActive(true);
        OptionsisOpened = MissionSelectisOpened = false;
        CarsShop_CanvasMenu?.UIOpen();
        BackButton?.SetActive(true);
        CarsShopisOpened = true;
        RefreshMoney();
    }

    public void CloseCarsShop()
    {
        CarsShop_CanvasMenu?.UIClose();
        CarsShopisOpened = false;
        BackButton?.SetActive(false);
        LikeButton?.SetActive(true);
    }

    /// <summary>"$ " and the gold in decimal; rebuilt only when a balance changed.</summary>
    public void RefreshMoney()
    {
        int gold = Bank.Gold, coins = Bank.Coins;
        if (m_txtMoney != null && gold != _shownGold) m_txtMoney.Content = "$ " + gold.ToString(CultureInfo.InvariantCulture);
        if (m_txtCoins != null && coins != _shownCoins) m_txtCoins.Content = coins.ToString(CultureInfo.InvariantCulture);
        _shownGold = gold;
        _shownCoins = coins;
    }

    void RefreshMarks()
    {
        // A stored volume above 0 hides the mark; 0 or a missing key shows it, so these images
        // stand for sound that is off.
        SoundEffects_Button?.Owner.SetActive(!(Prefs.GetFloat("SoundEffectsVolume", 0) > 0));
        Music_Button?.Owner.SetActive(!(Prefs.GetFloat("MusicVolume", 0) > 0));
    }

    public void SoundEffectsVolume_CanvasMenu()
    {
        // The stored value decides the direction, not Data. The click sample runs only when
        // switching on, after Data.SoundEffects is 1, and Prefs must be written before
        // RefreshMarks reads it back.
        if (Prefs.GetFloat("SoundEffectsVolume", 0) > 0) Data.SoundEffects = 0;
        else
        {
            Data.SoundEffects = 1;
            SoundEffects?.Invoke();
        }
        Prefs.SetFloat("SoundEffectsVolume", Data.SoundEffects);
        Prefs.Save();
        RefreshMarks();
    }

    public void MusicVolume_CanvasMenu()
    {
        // Toggles between 0 and 0.65 only: a stored 0.3 goes to 0, and the next press gives 0.65.
        Data.MusicVolume = Prefs.GetFloat("MusicVolume", 0) > 0 ? 0 : 0.65f;
        Prefs.SetFloat("MusicVolume", Data.MusicVolume);
        Prefs.Save();
        RefreshMarks();
    }

    public void LikeButton_topMenu() => Application.OpenLink(StorePage);
}

/// <summary>
/// The simulated advertisement on screen: the full-screen panel with the placement's title, the
/// countdown and the close button (closing a rewarded video early is a skip), and the banner strip
/// along the bottom. It draws nothing for the "none" provider.
/// </summary>
public class SimulatedAdView : Component
{
    public SceneObject? PanelRoot, BannerRoot;
    public Text? Title, Countdown, Kind;
    public Button? CloseButton;

    int _shownSeconds = -1;
    bool _shownCanClose;

    /// <summary>
    /// Looked up on each use, so a change of provider is followed; any other provider type gives
    /// null, which hides both panel and banner.
    /// </summary>
    SimulatedAdProvider? Provider => AdsMediation.Provider as SimulatedAdProvider;

    protected override void OnCreate() => CloseButton?.OnClick.Add(() => Provider?.Panel?.Close());

    protected override void OnFrame()
    {
        SimulatedAdProvider? provider = Provider;
        SimulatedAdPanel? panel = provider?.Panel;
        bool open = panel != null;
        if (PanelRoot != null && PanelRoot.ActiveSelf != open)
        {
            PanelRoot.SetActive(open);
            // No countdown gives -1 here, so the next comparison rewrites the label for a newly
            // opened panel.
            _shownSeconds = -1;
            if (open)
            {
                // A placement such as "level_end" is shown as "LEVEL END"; an empty one falls back
                // to the translated word.
                if (Title != null) Title.Content = Ads.m_placement.Length > 0 ? Ads.m_placement.ToUpperInvariant().Replace('_', ' ') : TextLocalizerFunctions.GetText("AD_ADVERTISEMENT");
                if (Kind != null) Kind.Content = TextLocalizerFunctions.GetText(panel!.Format == AdFormat.Rewarded ? "AD_REWARDED_VIDEO" : "AD_ADVERTISEMENT");
                if (CloseButton != null) EventSystem.Current?.SetSelected(CloseButton.Owner);
            }
        }
        bool banner = provider?.IsBannerVisible ?? false;
        if (BannerRoot != null && BannerRoot.ActiveSelf != banner) BannerRoot.SetActive(banner);
        // The banner is handled above this return because it can be visible without a panel.
        if (panel == null) return;
        // Rounds up, so 4.2 shows 5 and 0.3 still shows 1; the label goes blank only when no time
        // is left.
        int seconds = (int)MathF.Ceiling(panel.SecondsLeft);
        if (seconds != _shownSeconds && Countdown != null)
            Countdown.Content = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "";
        _shownSeconds = seconds;
        // The second test is true when the button's active state differs from CanClose, which also
        // corrects a button that starts out shown.
        if (CloseButton != null && (panel.CanClose != _shownCanClose || !CloseButton.Owner.ActiveSelf == panel.CanClose))
        {
            CloseButton.Owner.SetActive(panel.CanClose);
            _shownCanClose = panel.CanClose;
        }
    }
}
