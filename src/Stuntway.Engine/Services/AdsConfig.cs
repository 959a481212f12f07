using System.Text.RegularExpressions;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Services;

/// <summary>
/// The advertising configuration, from the "Ads" object of services.json. Keys and unit
/// identifiers belong to whoever runs the game; none is built in.
/// </summary>
public sealed partial class AdsConfig
{
    /// <summary>"simulated" (the game shows its own ad panel) or "none" (nothing is ever loaded).</summary>
    public string Provider = AdProviders.Simulated;
    public string SdkKey = "";
    public string InterstitialUnit = "";
    public string RewardedUnit = "";
    public string BannerUnit = "";
    /// <summary>Real seconds from a load request until the simulated ad is ready.</summary>
    public float LoadSeconds = 3f;
    /// <summary>Countdown of a simulated interstitial before it may be closed.</summary>
    public float InterstitialSeconds = 5f;
    /// <summary>Length of a simulated rewarded video; closing it earlier is a skip.</summary>
    public float RewardedSeconds = 10f;
    /// <summary>Seconds a finished simulated ad stays up before it closes itself.</summary>
    public float AutoCloseSeconds = 3f;

    public static AdsConfig Read() => ServiceSection.Read<AdsConfig>("Ads");

    /// <summary>Logs (without the values themselves) the identifiers that are set but not in the expected form.</summary>
    public void Check()
    {
        Provider ??= AdProviders.Simulated;
        SdkKey ??= "";
        InterstitialUnit ??= "";
        RewardedUnit ??= "";
        BannerUnit ??= "";
        if (SdkKey.Length > 0 && !SdkKeyForm().IsMatch(SdkKey))
            Log.Warning("ads: the SDK key is not 86 letters, digits, '_' or '-'");
        foreach ((string name, string unit) in new[] { ("interstitial", InterstitialUnit), ("rewarded", RewardedUnit), ("banner", BannerUnit) })
            if (unit.Length > 0 && !UnitForm().IsMatch(unit))
                Log.Warning($"ads: the {name} unit identifier is not 16 hexadecimal digits");
        if (!float.IsFinite(LoadSeconds) || LoadSeconds < 0) LoadSeconds = 3f;
        if (!float.IsFinite(InterstitialSeconds) || InterstitialSeconds < 0) InterstitialSeconds = 5f;
        if (!float.IsFinite(RewardedSeconds) || RewardedSeconds < 0) RewardedSeconds = 10f;
        if (!float.IsFinite(AutoCloseSeconds) || AutoCloseSeconds < 0) AutoCloseSeconds = 3f;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyForm();

    [GeneratedRegex("^[0-9A-Fa-f]{16}$")]
    private static partial Regex UnitForm();
}
