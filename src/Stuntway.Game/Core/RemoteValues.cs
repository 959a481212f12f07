namespace Stuntway.Game.Core;

/// <summary>
/// The remote tuning values the game reads, each with its built-in default. Read at the moment of
/// use, so an answer that arrives mid-run counts from the next read.
/// </summary>
public static class RemoteValues
{
    /// <summary>From this selected level on, the banner check reports the banner state.</summary>
    public static int AdBannerShowLevel => Stats.Instance.GetRemoteInt("ad_banner_show_level", 3);
    /// <summary>Minutes without banner bought with the disable-banner advert.</summary>
    public static int BannerOffTime => Stats.Instance.GetRemoteInt("banner_off_time", 20);
    public static int AdInterstitialRestart => Stats.Instance.GetRemoteInt("ad_interstitial_restart", 3);
    /// <summary>Rewarded adverts that unlock an advert-priced car.</summary>
    public static float UnlockCarForAds => Stats.Instance.GetRemoteFloat("unlock_car_for_ads", Data.UnlockCarForAds);
    /// <summary>Choosing the next skin also restarts the next-car progress.</summary>
    public static bool ResetSkinProgres => Stats.Instance.GetRemoteBool("reset_skin_progres", false);
    /// <summary>Levels past the reference level before the rate-us window may be offered.</summary>
    public static int InappRateLevelAndroid => Stats.Instance.GetRemoteInt("inapp_rate_level_android", 99);
}
