/*
 * Exercises the static ad mediation layer against a provider whose loads fail every time, covering
 * start-up, retry timing and how a show ends when nothing is ready. The constructor resets the
 * shared statics and installs a new provider, then each test calls Init and reads what the
 * provider recorded. The provider raises its notices inside the very call that caused them, so a
 * result can arrive before that call returns.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;
using Stuntway.Game.Services;

namespace Stuntway.Game.Tests.Services;

public class AdsMediationTests
{
    /// <summary>A provider whose loads always fail, counting the requests by format.</summary>
    sealed class FailingProvider : IAdProvider
    {
        public readonly List<(double At, AdFormat Format)> Loads = [];
        public string Name => "failing";
        public bool IsStarted { get; private set; }
        public bool IsBannerVisible => false;
        public bool Consent;
        public event Action? Started;
        public event Action<AdFormat, AdNotice>? Notice;

        public void Start(AdsConfig config)
        {
            IsStarted = true;
            Started?.Invoke();
        }

        public void SetConsent(bool granted) => Consent = granted;

        public void Load(AdFormat format)
        {
            // Recorded before the notice goes out, since handlers run inside Invoke and Loads must
            // already hold this request by then.
            Loads.Add((Time.RealSinceStart, format));
            Notice?.Invoke(format, AdNotice.LoadFailed);
        }

        public bool IsReady(AdFormat format) => false;
        public void Show(AdFormat format) => Notice?.Invoke(format, AdNotice.OpenFailed);
        public void CreateBanner() => Notice?.Invoke(AdFormat.Banner, AdNotice.LoadFailed);
        public void DestroyBanner() { }
    }

    readonly FailingProvider _provider = new();

    public AdsMediationTests()
    {
        // Fresh resets AdsMediation with null arguments, so the failing provider has to be
        // installed after it.
        EconomyTestState.Fresh();
        AdsMediation.ResetForTests(_provider, new AdsConfig());
    }

    [Fact]
    public void StartGivesConsentAndLoadsBothFormats()
    {
        AdsMediation.Init(false);
        // The repeated Init must not load again: a second pass would leave four entries in Loads
        // instead of two.
        AdsMediation.Init(false);
        Assert.True(_provider.Consent);
        Assert.Equal([AdFormat.Rewarded, AdFormat.Interstitial], _provider.Loads.Select(l => l.Format));
    }

    [Fact]
    public void FailedLoadsAreRetriedThreeSecondsApartForInterstitialsAndFiveForVideos()
    {
        var host = new HeadlessHost(0.05f);
        AdsMediation.Init(false);
        // Stops just past the video retry due at 10 s and short of the interstitial retry due at
        // 12 s.
        host.RunSeconds(10.2);
        double[] interstitials = _provider.Loads.Where(l => l.Format == AdFormat.Interstitial).Select(l => Math.Round(l.At)).ToArray();
        double[] videos = _provider.Loads.Where(l => l.Format == AdFormat.Rewarded).Select(l => Math.Round(l.At)).ToArray();
        Assert.Equal([0, 3, 6, 9], interstitials);
        Assert.Equal([0, 5, 10], videos);
    }

    [Fact]
    public void OnlyOneShowIsTrackedAtATime()
    {
        AdsMediation.Init(false);
        var first = new List<Ads.AdResult>();
        var second = new List<Ads.AdResult>();
        // Setting the callback by hand imitates a show in progress. The new show replaces it, so
        // first hears nothing while second gets the error at once.
        AdsMediation.m_adsResult = first.Add;
        AdsMediation.ShowInterstitial(second.Add);
        Assert.Empty(first);
        Assert.Equal([Ads.AdResult.error], second);
        Assert.Null(AdsMediation.m_adsResult);
    }

    [Fact]
    public void RewardedShowWithNothingLoadedReturnsFalseAtOnce()
    {
        AdsMediation.Init(false);
        var results = new List<Ads.AdResult>();
        // Unlike the interstitial above, an unready video is reported through the return value
        // alone and the callback stays silent.
        Assert.False(AdsMediation.ShowRewarded(results.Add));
        Assert.Empty(results);
    }
}
