using Stuntway.Engine.Core;

namespace Stuntway.Engine.Services;

public enum AdFormat { Interstitial, Rewarded, Banner }

/// <summary>What a provider reports about one ad format.</summary>
public enum AdNotice
{
    /// <summary>An ad of the format finished loading and may be shown.</summary>
    Ready,
    LoadFailed,
    /// <summary>The ad is on screen.</summary>
    Opened,
    OpenFailed,
    /// <summary>The player closed the ad.</summary>
    Closed,
    /// <summary>A rewarded video ran to its end.</summary>
    RewardEarned,
    Clicked,
}

/// <summary>
/// One advertising source. A provider keeps at most one ad of each format loaded; showing uses it
/// up, and the caller asks for the next load. Notices arrive on the main thread.
/// </summary>
public interface IAdProvider
{
    string Name { get; }
    bool IsStarted { get; }

    /// <summary>Raised once when the provider is ready to load.</summary>
    event Action? Started;
    event Action<AdFormat, AdNotice>? Notice;

    void Start(AdsConfig config);
    void SetConsent(bool granted);
    void Load(AdFormat format);
    bool IsReady(AdFormat format);
    /// <summary>Shows the loaded ad of the format; without one, reports <see cref="AdNotice.OpenFailed"/>.</summary>
    void Show(AdFormat format);

    /// <summary>Creates the bottom banner (reports Ready or LoadFailed for <see cref="AdFormat.Banner"/>) and shows it when loaded.</summary>
    void CreateBanner();
    void DestroyBanner();
    bool IsBannerVisible { get; }
}

/// <summary>Chooses the provider named in the configuration.</summary>
public static class AdProviders
{
    public const string Simulated = "simulated";
    public const string None = "none";

    public static IAdProvider Create(AdsConfig config)
    {
        string name = (config.Provider ?? "").Trim().ToLowerInvariant();
        switch (name)
        {
            case "":
            case Simulated:
                return new SimulatedAdProvider();
            case None:
                return new NoAdProvider();
            default:
                Log.Warning($"ads: unknown provider \"{config.Provider}\"; no ads are shown");
                return new NoAdProvider();
        }
    }
}

/// <summary>No ads at all: nothing ever loads, so rewarded requests are never available.</summary>
public sealed class NoAdProvider : IAdProvider
{
    public string Name => AdProviders.None;
    public bool IsStarted { get; private set; }
    public bool IsBannerVisible => false;

    public event Action? Started;
    public event Action<AdFormat, AdNotice>? Notice;

    public void Start(AdsConfig config)
    {
        if (IsStarted) return;
        IsStarted = true;
        Started?.Invoke();
    }

    public void SetConsent(bool granted) { }

    // Reporting a failed load would only make the caller retry forever.
    public void Load(AdFormat format) { }

    public bool IsReady(AdFormat format) => false;

    public void Show(AdFormat format) => Notice?.Invoke(format, AdNotice.OpenFailed);

    public void CreateBanner() => Notice?.Invoke(AdFormat.Banner, AdNotice.LoadFailed);

    public void DestroyBanner() { }
}
