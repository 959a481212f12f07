/*
 * Exercises the simulated ad provider on a clock that the tests set by hand, the provider that has
 * no ads, the choice between the two, and the reading of the ad settings from disk.
 * AdProviderTests shares one provider whose notices collect in a list: a test calls Load, moves
 * _now to the end of the load, calls Show, then drives the panel with Advance and Close and
 * compares the notices in order. ServiceConfigurationTests points the static data folder at a
 * temporary one, writes a settings file there and listens to the log while the file is read or
 * checked.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;

namespace Stuntway.Engine.Tests.Services;

public class AdProviderTests
{
    /// <summary>
    /// Seconds, read by the provider through the lambda given to it, so an assignment here moves
    /// its clock without any waiting.
    /// </summary>
    double _now;
    /// <summary>
    /// Kept in the order raised, so the order can be compared and _notices[^1] is the latest one.
    /// </summary>
    readonly List<(AdFormat Format, AdNotice Notice)> _notices = [];
    readonly SimulatedAdProvider _provider;

    public AdProviderTests()
    {
        World.Reset();
        _provider = new SimulatedAdProvider(() => _now);
        // Subscribed before Start, so nothing the provider raises from then on is missed.
        _provider.Notice += (f, n) => _notices.Add((f, n));
        _provider.Start(new AdsConfig { LoadSeconds = 3, InterstitialSeconds = 5, RewardedSeconds = 10 });
    }

    [Fact]
    public void AdIsReadyOnlySecondsAfterTheLoadRequest()
    {
        Assert.False(_provider.IsReady(AdFormat.Rewarded), "nothing was asked for");
        _provider.Load(AdFormat.Rewarded);
        // The load was asked for at 0 and takes 3 seconds: 2.9 is just short, and exactly 3.0
        // already counts as ready.
        _now = 2.9;
        Assert.False(_provider.IsReady(AdFormat.Rewarded));
        _now = 3.0;
        Assert.True(_provider.IsReady(AdFormat.Rewarded));
        // Neither Poll nor a frame loop runs here, so the Ready notice has to come out of the
        // IsReady call itself.
        Assert.Equal([(AdFormat.Rewarded, AdNotice.Ready)], _notices);
    }

    [Fact]
    public void ShowingUsesTheAdUpSoTheNextIsNotAvailableUntilLoaded()
    {
        _provider.Load(AdFormat.Rewarded);
        _now = 3;
        _provider.Show(AdFormat.Rewarded);
        Assert.NotNull(_provider.Panel);
        Assert.False(_provider.IsReady(AdFormat.Rewarded));
        _provider.Panel!.Close();
        // This load is asked for at 3 and so ends at 6. At 5 the first load's time is long past,
        // which shows that the wait is counted anew.
        _provider.Load(AdFormat.Rewarded);
        _now = 5;
        Assert.False(_provider.IsReady(AdFormat.Rewarded), "a new video needs its own load time");
        _now = 6;
        Assert.True(_provider.IsReady(AdFormat.Rewarded));
    }

    [Fact]
    public void RewardedClosedBeforeTheEndIsClosedWithoutReward()
    {
        _provider.Load(AdFormat.Rewarded);
        _now = 3;
        _provider.Show(AdFormat.Rewarded);
        SimulatedAdPanel panel = _provider.Panel!;
        // Half a second short of the 10-second video: closing is allowed, but it costs the reward.
        panel.Advance(9.5f);
        Assert.True(panel.CanClose, "a rewarded video may be closed at any time");
        Assert.True(panel.Close());
        Assert.DoesNotContain((AdFormat.Rewarded, AdNotice.RewardEarned), _notices);
        Assert.Equal((AdFormat.Rewarded, AdNotice.Closed), _notices[^1]);
        Assert.Null(_provider.Panel);
    }

    [Fact]
    public void RewardedRunToItsEndEarnsTheRewardThenCloses()
    {
        _provider.Load(AdFormat.Rewarded);
        _now = 3;
        _provider.Show(AdFormat.Rewarded);
        SimulatedAdPanel panel = _provider.Panel!;
        // The steps of 6 and 4 add up to exactly 10, so elapsed time must accumulate over calls
        // and reaching the length counts as finished.
        panel.Advance(6);
        panel.Advance(4);
        Assert.True(panel.Finished);
        panel.Close();
        // Ready comes first although IsReady was never called, so Show has to notice the finished
        // load before it opens the panel.
        Assert.Equal(
            [(AdFormat.Rewarded, AdNotice.Ready), (AdFormat.Rewarded, AdNotice.Opened), (AdFormat.Rewarded, AdNotice.RewardEarned), (AdFormat.Rewarded, AdNotice.Closed)],
            _notices);
    }

    [Fact]
    public void RewardedVideoOfNoLengthEarnsTheRewardWhenClosedAtOnce()
    {
        var provider = new SimulatedAdProvider(() => _now);
        var notices = new List<AdNotice>();
        provider.Notice += (_, n) => notices.Add(n);
        // With both lengths at 0 the load is over as soon as it is asked for, and the video has
        // ended before any Advance. Close must still give the reward ahead of the Closed notice.
        provider.Start(new AdsConfig { LoadSeconds = 0, RewardedSeconds = 0 });
        provider.Load(AdFormat.Rewarded);
        provider.Show(AdFormat.Rewarded);
        Assert.True(provider.Panel!.Close());
        Assert.Equal([AdNotice.Ready, AdNotice.Opened, AdNotice.RewardEarned, AdNotice.Closed], notices);
    }

    [Fact]
    public void InterstitialOffersItsCloseButtonOnlyAfterTheCountdown()
    {
        _provider.Load(AdFormat.Interstitial);
        _now = 3;
        _provider.Show(AdFormat.Interstitial);
        SimulatedAdPanel panel = _provider.Panel!;
        // Close refuses by returning false while the 5-second countdown runs, and the panel stays
        // usable for the second attempt.
        Assert.False(panel.Close());
        panel.Advance(5);
        Assert.True(panel.Close());
        Assert.Equal((AdFormat.Interstitial, AdNotice.Closed), _notices[^1]);
    }

    [Fact]
    public void PanelCountsDownInRealTimeOnTheFrameLoop()
    {
        var host = new HeadlessHost(0.1f);
        _provider.Load(AdFormat.Rewarded);
        _now = 3;
        _provider.Show(AdFormat.Rewarded);
        // Stops game time only. A panel counting scaled time would never get past its start.
        Time.Scale = 0;
        // Half a second beyond the 10-second video, at a moment when the panel must still be open
        // to be asked.
        host.RunSeconds(10.5);
        Assert.True(_provider.Panel!.Finished, "the countdown runs while the game is paused");
    }

    [Fact]
    public void PanelLeftAloneClosesItselfAfterItsCountdown()
    {
        _provider.Load(AdFormat.Interstitial);
        _now = 3;
        _provider.Show(AdFormat.Interstitial);
        SimulatedAdPanel panel = _provider.Panel!;
        // Five seconds of countdown and three more in which the button is offered. At exactly 8
        // the panel is still open; the next 0.1 closes it.
        panel.Advance(5 + 3);
        Assert.True(panel.IsOpen, "the close button is offered for a while first");
        panel.Advance(0.1f);
        Assert.False(panel.IsOpen);
        Assert.Equal((AdFormat.Interstitial, AdNotice.Closed), _notices[^1]);
    }

    [Fact]
    public void ShowingWithNothingLoadedFails()
    {
        // The failure arrives as a notice, not as an exception, and no panel is left behind.
        _provider.Show(AdFormat.Interstitial);
        Assert.Equal([(AdFormat.Interstitial, AdNotice.OpenFailed)], _notices);
        Assert.Null(_provider.Panel);
    }

    [Fact]
    public void RequestedBannerAppearsOnItsOwnWithNothingAskingWhetherAnAdIsReady()
    {
        _provider.CreateBanner();
        var host = new HeadlessHost();
        // The clock is still at 0 here, so this step must not bring the banner up.
        host.Step();
        Assert.False(_provider.IsBannerVisible);
        _now = 3;
        // The test calls neither Poll nor IsReady, so stepping the host is what must reach the
        // provider.
        host.Step();
        Assert.True(_provider.IsBannerVisible, "the frame loop alone must report the banner's load");
        Assert.Contains((AdFormat.Banner, AdNotice.Ready), _notices);
    }

    [Fact]
    public void BannerIsShownWhenItsLoadEndsAndGoneWhenDestroyed()
    {
        _provider.CreateBanner();
        Assert.False(_provider.IsBannerVisible);
        _now = 3;
        // There is no host in this test, so the provider is polled by hand to notice that the load
        // has ended.
        _provider.Poll();
        Assert.True(_provider.IsBannerVisible);
        Assert.Contains((AdFormat.Banner, AdNotice.Ready), _notices);
        _provider.DestroyBanner();
        Assert.False(_provider.IsBannerVisible);
    }

    [Fact]
    public void NoneProviderNeverLoadsAndFailsEveryShow()
    {
        var none = new NoAdProvider();
        var notices = new List<(AdFormat, AdNotice)>();
        none.Notice += (f, n) => notices.Add((f, n));
        none.Start(new AdsConfig());
        // Raises no notice at all: the list compared at the end holds just the failed show and the
        // failed banner.
        none.Load(AdFormat.Rewarded);
        Assert.False(none.IsReady(AdFormat.Rewarded));
        none.Show(AdFormat.Interstitial);
        none.CreateBanner();
        Assert.Equal([(AdFormat.Interstitial, AdNotice.OpenFailed), (AdFormat.Banner, AdNotice.LoadFailed)], notices);
    }

    /// <summary>
    /// A name that matches no provider, such as "other", gives the provider without ads instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("", "simulated")]
    [InlineData("simulated", "simulated")]
    [InlineData(" None ", "none")]
    [InlineData("other", "none")]
    public void ProviderIsChosenByName(string configured, string chosen) =>
        Assert.Equal(chosen, AdProviders.Create(new AdsConfig { Provider = configured }).Name);
}

public class ServiceConfigurationTests : IDisposable
{
    /// <summary>
    /// A fresh Guid in the name keeps runs and tests from sharing a settings file.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntway-services-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder in use before
    /// the test replaces it.
    /// </summary>
    readonly string _previous = Application.DataFolder;

    public ServiceConfigurationTests()
    {
        ServiceSection.ReadFiles = true;
        // The tests write into the folder without creating it, so it has to exist once this call
        // returns.
        Application.SetDataFolder(_folder);
    }

    public void Dispose()
    {
        // The setting is static, so it is put back before the folder it points to is deleted.
        Application.SetDataFolder(_previous);
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void AdsSectionOfTheDataFolderFileIsRead()
    {
        File.WriteAllText(Path.Combine(_folder, ServiceSection.FileName),
            """{ "Ads": { "Provider": "none", "RewardedUnit": "0123456789abcdef", "LoadSeconds": 1.5 } }""");
        // SdkKey is not in the file and keeps its default, while the values that are present
        // replace theirs.
        AdsConfig config = AdsConfig.Read();
        Assert.Equal("none", config.Provider);
        Assert.Equal("0123456789abcdef", config.RewardedUnit);
        Assert.Equal("", config.SdkKey);
        Assert.Equal(1.5f, config.LoadSeconds);
    }

    [Fact]
    public void DamagedFileGivesDefaultsAndAWarning()
    {
        // Cut off in the middle of a value, so the text cannot be parsed and Read has to fall back
        // without throwing.
        File.WriteAllText(Path.Combine(_folder, ServiceSection.FileName), "{ \"Ads\": { \"Provider\": ");
        var warnings = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        // Log.Message outlives the test, so the listener is taken off in the finally block even
        // when an assert fails.
        Log.Message += Listen;
        try
        {
            Assert.Equal(AdProviders.Simulated, AdsConfig.Read().Provider);
        }
        finally { Log.Message -= Listen; }
        Assert.Single(warnings);
    }

    [Fact]
    public void ANullUnitOrSectionGivesDefaultsNamedInTheLog()
    {
        string path = Path.Combine(_folder, ServiceSection.FileName);
        File.WriteAllText(path, """{ "Ads": { "Provider": "none", "RewardedUnit": null }, "Analytics": null }""");
        var lines = new List<string>();
        void Listen(LogLevel level, string message) => lines.Add(message);
        Log.Message += Listen;
        try
        {
            AdsConfig ads = AdsConfig.Read();
            ads.Check();
            Assert.Equal(("none", ""), (ads.Provider, ads.RewardedUnit));
            Assert.Equal("", AnalyticsConfig.Read().AttributionAppId);
            // A null set in code, with no file involved, must also have become a real string by
            // the end of Check.
            var built = new AdsConfig { BannerUnit = null! };
            built.Check();
            Assert.Equal("", built.BannerUnit);
        }
        finally { Log.Message -= Listen; }
        // One null lies in a unit and one in a whole section. The two lines must both name the
        // file, so that its owner can find it.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains(path, l));
    }

    [Fact]
    public void MalformedIdentifiersAreReportedWithoutTheirValues()
    {
        // Two malformed values give two lines, which must report the problem without quoting what
        // was configured, or a key would end up in the log.
        var config = new AdsConfig { SdkKey = "secret-but-short", BannerUnit = "xyz" };
        var lines = new List<string>();
        void Listen(LogLevel level, string message) => lines.Add(message);
        Log.Message += Listen;
        try { config.Check(); }
        finally { Log.Message -= Listen; }
        Assert.Equal(2, lines.Count);
        Assert.DoesNotContain(lines, l => l.Contains("secret-but-short") || l.Contains("xyz"));
    }
}
