using Stuntway.Engine.Core;
using Stuntway.Game.Core;

namespace Stuntway.Game.Services;

/// <summary>
/// The game's one entry point for ads: interstitials between levels with a cool-down, rewarded
/// videos whose caller hears yes only for a video watched to the end, and the bottom banner.
/// Every request and outcome is reported to analytics.
/// </summary>
public static class Ads
{
    public enum AdResult
    {
        completed = 0,
        skip = 1,
        error = 2,
    }

    public const string m_timerName = "ads_timer";
    const string InterstitialCountKey = "ads_interstatial_count";
    const string RewardedCountKey = "ads_rewarded_count";
    const float FirstInterstitialSeconds = 60f;
    const float InterstitialCooldownSeconds = 30f;
    const float BannerDelaySeconds = 5f;

    public static string m_placement = "";
    public static bool m_isBannerShown;
    public static Action<bool>? m_rewardAction;

    /// <summary>The screen, as the host reports it: pixels and dots per inch.</summary>
    public static int ScreenPixelWidth = 1280;
    public static int ScreenPixelHeight = 720;
    public static float ScreenDpi = 96f;

    public static int InterstatialCount
    {
        get => SaveDataCore.GetInt(InterstitialCountKey, 0);
        private set => SaveDataCore.SetInt(InterstitialCountKey, value);
    }

    public static int RewardedCount
    {
        get => SaveDataCore.GetInt(RewardedCountKey, 0);
        private set => SaveDataCore.SetInt(RewardedCountKey, value);
    }

    /// <summary>Started once by the start scene: no interstitial in the first minute.</summary>
    public static void InitAds()
    {
        Interaction.SetTimer(m_timerName, FirstInterstitialSeconds);
        AdsMediation.Init(false);
    }

    public static bool HasRewardedVideo() => AdsMediation.HasRewardedVideo();
    public static bool IsAdsInit() => AdsMediation.IsInit();

    public static void ShowInterstatialAds(string placement)
    {
        if (Interaction.GetTimer(m_timerName) > 0) return;
        ShowInterstatial(placement);
    }

    public static void ShowInterstatial(string placement)
    {
        m_placement = placement;
        bool loaded = AdsMediation.HasInterstitial();
        AnalyticsEvents.VideoAdsAvailable("interstitial", placement, loaded ? "success" : "not_available");
        // Counted before the show: a provider may report the display at once, and the display's
        // report must carry the new count, as it does when the display is reported later.
        if (loaded)
        {
            InterstatialCount += 1;
            AnalyticsEvents.VideoAdsStarted("interstitial", placement, "start", InterstatialCount);
            Interaction.SetTimer(m_timerName, InterstitialCooldownSeconds);
        }
        AdsMediation.ShowInterstitial(InterstatialAdResult);
    }

    /// <summary>Asks for a rewarded video; the callback hears true only when it was watched to the end, and nothing when none is loaded.</summary>
    public static void ShowRewardedAds(string placement, Action<bool>? rewardAction)
    {
        m_placement = placement;
        m_rewardAction = rewardAction;
        bool loaded = AdsMediation.HasRewardedVideo();
        AnalyticsEvents.VideoAdsAvailable("rewarded", placement, loaded ? "success" : "not_available");
        if (!loaded) return;
        AnalyticsEvents.VideoAdsStarted("rewarded", placement, "start", RewardedCount);
        AdsMediation.ShowRewarded(RewardedAdResult);
    }

    static void InterstatialAdResult(AdResult result)
    {
        Interaction.SetTimer(m_timerName, InterstitialCooldownSeconds);
        ReportResult("interstitial", result, InterstatialCount);
        Log.Info("ad interstitial " + result + " " + m_placement);
    }

    static void RewardedAdResult(AdResult result)
    {
        Interaction.SetTimer(m_timerName, InterstitialCooldownSeconds);
        bool answer = result == AdResult.completed;
        if (answer) RewardedCount += 1;
        ReportResult("rewarded", result, RewardedCount);
        Log.Info("ad rewarded " + result + " " + m_placement);
        Action<bool>? callback = m_rewardAction;
        m_rewardAction = null;
        callback?.Invoke(answer);
    }

    /// <summary>The analytics line for an advert's end: a failed show counts as a cancelled start.</summary>
    static void ReportResult(string adType, AdResult result, int count)
    {
        switch (result)
        {
            case AdResult.error:
                AnalyticsEvents.VideoAdsStarted(adType, m_placement, "cancel", count);
                break;
            case AdResult.skip:
                AnalyticsEvents.VideoAdsWatch(adType, m_placement, "canceled", count);
                break;
            case AdResult.completed:
                AnalyticsEvents.VideoAdsWatch(adType, m_placement, "watched", count);
                break;
        }
    }

    public static void ShowBanerAds()
    {
        Log.Info("ShowBanerAds Start");
        if (m_isBannerShown) return;
        OperationsRuntime.RunWithDelay(() => AdsMediation.ShowBanner(shown => m_isBannerShown = shown), BannerDelaySeconds);
    }

    public static void HideBannerAds()
    {
        m_isBannerShown = false;
        AdsMediation.HideBanner();
    }

    public static int CalcBannerHeight(float h) => (int)Math.Round(ScreenDpi * h / 160f, MidpointRounding.AwayFromZero);

    public static int CalculateMaxBannerHeightPx()
    {
        int scale = (int)Math.Round(ScreenDpi / 160f, MidpointRounding.AwayFromZero);
        // The screen's own height (the short side in landscape), not the larger dimension.
        return ScreenPixelHeight >= scale * 720 && GetScreenSize() >= 7f ? 90 : 50;
    }

    /// <summary>The screen's diagonal in inches.</summary>
    public static float GetScreenSize() =>
        ScreenDpi > 0 ? MathF.Sqrt((float)ScreenPixelWidth * ScreenPixelWidth + (float)ScreenPixelHeight * ScreenPixelHeight) / ScreenDpi : 0f;

    public static int ScreenWidth => Math.Min(ScreenPixelWidth, ScreenPixelHeight);
    public static int ScreenHeight => Math.Max(ScreenPixelWidth, ScreenPixelHeight);
    public static float ScreenRatio => ScreenHeight > 0 ? (float)ScreenWidth / ScreenHeight : 0f;

    public static bool IsAdsTestMode() => false;
    // Device-model flags: the desktop is none of the special screens ads are laid out for.
    public static bool IsNotchedPhone => false;
    public static bool IsLargeTablet => false;
    public static bool IsTablet => false;
    public static bool IsLowEndDevice => false;

    internal static void ResetStatics()
    {
        m_placement = "";
        m_isBannerShown = false;
        m_rewardAction = null;
        ScreenPixelWidth = 1280;
        ScreenPixelHeight = 720;
        ScreenDpi = 96f;
    }
}

/// <summary>
/// The placement names the game asks for ads under; analytics reports them as they stand, so
/// callers use these rather than their own spellings.
/// </summary>
public static class AdPlacements
{
    // Interstitials
    public const string LoadMainMenu = "load_main_menu";
    public const string LevelRestart = "level_restart";
    public const string RestartForCheckPoint = "restart_for_check_point";
    public const string LoadNextLevel = "load_next_level";

    // Rewarded videos
    public const string Continue = "continue";
    public const string X2 = "x2";
    public const string CarUnlockOnFinish = "car_unlock_on_finish";
    public const string DisableBanner = "disable_banner";
    public const string LootboxOpen = "lootbox_open";
    public const string CarUnlock = "car_unlock";
    public const string CarUnlockShop = "car_unlock_shop";
    public const string SkinUnlockShop = "skin_unlock_shop";
    public const string BuyCarAds = "buy_car_ads";
    public const string BuySkinAds = "buy_skin_ads";
    public const string FreeGold = "free_gold";
}
