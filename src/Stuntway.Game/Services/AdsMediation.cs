/*
 * Routes ad requests to a single provider and turns the provider's events back into callbacks.
 * Init subscribes to the provider and starts it; OnStarted then requests the first loads, and
 * OnNotice handles everything after that. Full-screen shows share one handler slot, m_adsResult,
 * which Deliver empties on the first outcome, so later notices for the same show find nothing to
 * call. Banners use m_bannerAction instead, which stays in place and can be called repeatedly.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;
using Stuntway.Game.Core;

namespace Stuntway.Game.Services;

/// <summary>
/// The thin layer over the ad provider chosen in the configuration: starts it, keeps one
/// interstitial and one rewarded video loading, and turns its notices into one result per show.
/// </summary>
public static class AdsMediation
{
    /// <summary>The pending show's handler; cleared once a result is delivered.</summary>
    public static Action<Ads.AdResult>? m_adsResult;
    /// <summary>
    /// Kept after each call, unlike m_adsResult: one banner request can report false at once and
    /// true when the banner is ready.
    /// </summary>
    public static Action<bool>? m_bannerAction;
    /// <summary>
    /// Set when a banner is requested, not when it appears, so it can be true while nothing is
    /// loaded yet.
    /// </summary>
    public static bool m_bannerIsCreated;
    public static bool m_showAutoBanner;
    /// <summary>Provider notices go to the log.</summary>
    public static bool m_showDebug = true;

    public static string m_interstitialUnit = "";
    public static string m_rewardedUnit = "";
    public static string m_bannerUnit = "";

    /// <summary>
    /// Seconds to wait after a failed load before asking again.
    /// </summary>
    const float InterstitialRetrySeconds = 3f;
    const float RewardedRetrySeconds = 5f;

    static IAdProvider? s_provider;
    static AdsConfig? s_config;

    /// <summary>The provider named in the configuration, created on first use.</summary>
    public static IAdProvider Provider
    {
        get
        {
            // Use sets provider and configuration together, so s_config is also non-null once this
            // getter returns.
            if (s_provider == null) Use(null, null);
            return s_provider!;
        }
    }

    /// <summary>Puts a provider and configuration in place (tests; null reads the configuration).</summary>
    public static void Use(IAdProvider? provider, AdsConfig? config)
    {
        // Detaches the outgoing provider so its late notices can't reach the handlers. The new one
        // is not subscribed here; Init does that.
        if (s_provider != null)
        {
            s_provider.Started -= OnStarted;
            s_provider.Notice -= OnNotice;
        }
        s_config = config ?? AdsConfig.Read();
        s_config.Check();
        s_provider = provider ?? AdProviders.Create(s_config);
        m_interstitialUnit = s_config.InterstitialUnit;
        m_rewardedUnit = s_config.RewardedUnit;
        m_bannerUnit = s_config.BannerUnit;
    }

    public static void Init(bool showAutoBanner)
    {
        IAdProvider provider = Provider;
        if (provider.IsStarted) return;
        m_showAutoBanner = showAutoBanner;
        // Removing before adding keeps a single subscription when Init runs again before the
        // provider has started; a doubled one would handle each notice twice.
        provider.Started -= OnStarted;
        provider.Started += OnStarted;
        provider.Notice -= OnNotice;
        // Both handlers are attached before Start, so a provider that reports during the call is
        // still heard.
        provider.Notice += OnNotice;
        provider.Start(s_config!);
    }

    /// <summary>
    /// Reads the field rather than Provider, so asking the question doesn't create a provider.
    /// </summary>
    public static bool IsInit() => s_provider?.IsStarted ?? false;

    static void OnStarted()
    {
        Provider.SetConsent(true);
        Provider.Load(AdFormat.Rewarded);
        Provider.Load(AdFormat.Interstitial);
        if (m_showAutoBanner) ShowBanner(null);
    }

    public static bool HasRewardedVideo() => IsInit() && Provider.IsReady(AdFormat.Rewarded);

    public static bool HasInterstitial() => IsInit() && Provider.IsReady(AdFormat.Interstitial);

    /// <summary>Shows an interstitial whether or not one is loaded: without one the handler hears of an error.</summary>
    public static void ShowInterstitial(Action<Ads.AdResult>? handler)
    {
        m_adsResult = handler;
        if (!IsInit())
        {
            Deliver(Ads.AdResult.error);
            return;
        }
        Provider.Show(AdFormat.Interstitial);
    }

    /// <summary>Shows the loaded rewarded video; false at once (and no result) when none is loaded.</summary>
    public static bool ShowRewarded(Action<Ads.AdResult>? handler)
    {
        m_adsResult = handler;
        if (!HasRewardedVideo()) return false;
        Provider.Show(AdFormat.Rewarded);
        return true;
    }

    public static bool ShowBanner(Action<bool>? callback)
    {
        m_bannerAction = callback;
        if (m_bannerIsCreated) return true;
        // Reports false first because the banner isn't up yet; a later Ready notice reports true.
        // The return value says whether a banner had already been requested, in which case the
        // callback is stored but not called here.
        m_bannerAction?.Invoke(false);
        m_bannerIsCreated = true;
        Provider.CreateBanner();
        return false;
    }

    public static void HideBanner()
    {
        m_bannerIsCreated = false;
        m_bannerAction?.Invoke(false);
        Provider.DestroyBanner();
    }

    static void Deliver(Ads.AdResult result)
    {
        // The slot is emptied before the call, so a handler that starts another show can store its
        // own handler without it being wiped afterwards.
        Action<Ads.AdResult>? handler = m_adsResult;
        m_adsResult = null;
        handler?.Invoke(result);
    }

    static void OnNotice(AdFormat format, AdNotice notice)
    {
        if (m_showDebug) Log.Info($"ads: {format} {notice}");
        switch (format, notice)
        {
            // Opening already counts as completed, so the skip delivered by the later Closed
            // notice reaches no handler.
            case (AdFormat.Interstitial, AdNotice.Opened):
                Deliver(Ads.AdResult.completed);
                Provider.Load(AdFormat.Rewarded);
                break;
            case (AdFormat.Interstitial, AdNotice.OpenFailed):
                Deliver(Ads.AdResult.error);
                Provider.Load(AdFormat.Interstitial);
                break;
            case (AdFormat.Interstitial, AdNotice.Closed):
                Deliver(Ads.AdResult.skip);
                Provider.Load(AdFormat.Interstitial);
                break;
            case (AdFormat.Interstitial, AdNotice.LoadFailed):
                // Each further failure schedules another try, so loading repeats every 3 seconds
                // plus load time until one succeeds.
                OperationsRuntime.RunWithDelay(() => Provider.Load(AdFormat.Interstitial), InterstitialRetrySeconds);
                break;
            case (AdFormat.Rewarded, AdNotice.RewardEarned):
                Deliver(Ads.AdResult.completed);
                break;
            // Closed after RewardEarned finds the slot empty; Closed without it delivers skip.
            // Either way the next video is loaded.
            case (AdFormat.Rewarded, AdNotice.Closed):
                Deliver(Ads.AdResult.skip);
                Provider.Load(AdFormat.Rewarded);
                break;
            case (AdFormat.Rewarded, AdNotice.OpenFailed):
                Deliver(Ads.AdResult.error);
                Provider.Load(AdFormat.Rewarded);
                break;
            case (AdFormat.Rewarded, AdNotice.LoadFailed):
                OperationsRuntime.RunWithDelay(() => Provider.Load(AdFormat.Rewarded), RewardedRetrySeconds);
                break;
            case (AdFormat.Banner, AdNotice.Ready):
                m_bannerAction?.Invoke(true);
                break;
            case (AdFormat.Banner, AdNotice.LoadFailed):
                m_bannerAction?.Invoke(false);
                break;
        }
    }

    internal static void ResetForTests(IAdProvider? provider, AdsConfig? config)
    {
        ResetStatics();
        // With both arguments null nothing is installed, and the next use of Provider reads the
        // configuration. A provider alone gets a default AdsConfig.
        if (provider != null || config != null) Use(provider, config ?? new AdsConfig());
    }

    static void ResetStatics()
    {
        m_adsResult = null;
        m_bannerAction = null;
        m_bannerIsCreated = m_showAutoBanner = false;
        m_showDebug = true;
        // Unsubscribes before dropping the reference, since the old provider would otherwise keep
        // calling these static handlers.
        if (s_provider != null)
        {
            s_provider.Started -= OnStarted;
            s_provider.Notice -= OnNotice;
        }
        s_provider = null;
        s_config = null;
        m_interstitialUnit = m_rewardedUnit = m_bannerUnit = "";
    }
}
