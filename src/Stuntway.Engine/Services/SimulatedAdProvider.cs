using Stuntway.Engine.Core;

namespace Stuntway.Engine.Services;

/// <summary>
/// The desktop's own ads: a load takes a few real seconds, a shown ad is a full-screen panel of
/// the game (<see cref="SimulatedAdPanel"/>) and the banner is a strip at the bottom of the screen.
/// Between a show and the next load's end nothing is ready, as with a real network.
/// </summary>
public sealed class SimulatedAdProvider : IAdProvider
{
    readonly Func<double> _now;
    readonly Dictionary<AdFormat, double> _readyAt = new();
    readonly HashSet<AdFormat> _reportedReady = new();
    AdsConfig _config = new();
    SimulatedAdPanel? _panel;
    bool _bannerWanted;

    /// <param name="now">Real seconds; the frame loop's real time by default.</param>
    public SimulatedAdProvider(Func<double>? now = null) => _now = now ?? (() => Time.RealSinceStart);

    public string Name => AdProviders.Simulated;
    public bool IsStarted { get; private set; }
    public bool IsBannerVisible { get; private set; }
    public bool Consent { get; private set; }

    /// <summary>The panel of the ad on screen, or null.</summary>
    public SimulatedAdPanel? Panel => _panel.Alive() && _panel!.IsOpen ? _panel : null;

    public event Action? Started;
    public event Action<AdFormat, AdNotice>? Notice;

    public void Start(AdsConfig config)
    {
        if (IsStarted) return;
        _config = config;
        IsStarted = true;
        Started?.Invoke();
    }

    public void SetConsent(bool granted) => Consent = granted;

    public void Load(AdFormat format)
    {
        if (!IsStarted || _readyAt.ContainsKey(format)) return;
        _readyAt[format] = _now() + _config.LoadSeconds;
        _reportedReady.Remove(format);
        EnsurePanel(); // its frame reports the load when it comes due, asked or not
    }

    void EnsurePanel()
    {
        if (_panel.Alive()) return;
        var host = new SceneObject("Ad Panel");
        host.KeepAcrossLoads();
        _panel = host.Add<SimulatedAdPanel>();
        _panel.Attach(this);
    }

    public bool IsReady(AdFormat format)
    {
        Poll();
        return _reportedReady.Contains(format);
    }

    /// <summary>Reports loads that have come due; called by the queries and by the panel every frame.</summary>
    public void Poll()
    {
        double now = _now();
        if (_readyAt.Count == 0) return;
        // A snapshot on the stack, since a listener may load or show (this runs every frame).
        Span<(AdFormat Format, double At)> due = stackalloc (AdFormat, double)[_readyAt.Count];
        int n = 0;
        foreach (KeyValuePair<AdFormat, double> kv in _readyAt) due[n++] = (kv.Key, kv.Value);
        foreach ((AdFormat format, double at) in due)
        {
            if (now < at || _reportedReady.Contains(format)) continue;
            _reportedReady.Add(format);
            if (format == AdFormat.Banner)
            {
                IsBannerVisible = _bannerWanted;
                Notice?.Invoke(AdFormat.Banner, AdNotice.Ready);
            }
            else Notice?.Invoke(format, AdNotice.Ready);
        }
    }

    public void Show(AdFormat format)
    {
        if (format == AdFormat.Banner || !IsReady(format) || Panel != null)
        {
            Notice?.Invoke(format, AdNotice.OpenFailed);
            return;
        }
        _readyAt.Remove(format);
        _reportedReady.Remove(format);
        EnsurePanel();
        float seconds = format == AdFormat.Rewarded ? _config.RewardedSeconds : _config.InterstitialSeconds;
        _panel!.Open(this, format, seconds, _config.AutoCloseSeconds);
        Notice?.Invoke(format, AdNotice.Opened);
    }

    internal void Report(AdFormat format, AdNotice notice) => Notice?.Invoke(format, notice);

    public void CreateBanner()
    {
        _bannerWanted = true;
        if (!IsStarted)
        {
            Notice?.Invoke(AdFormat.Banner, AdNotice.LoadFailed);
            return;
        }
        Load(AdFormat.Banner);
        Poll();
    }

    public void DestroyBanner()
    {
        _bannerWanted = false;
        IsBannerVisible = false;
        _readyAt.Remove(AdFormat.Banner);
        _reportedReady.Remove(AdFormat.Banner);
    }
}
