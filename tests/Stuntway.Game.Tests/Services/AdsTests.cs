/*
 * Runs the Ads front end on top of AdsMediation and a simulated provider, with time moved by hand.
 * Each test lets time pass so that loads finish, asks for an ad, drives the provider's Panel by
 * advancing and closing it, and then checks the answers, counters and analytics events. Both the
 * provider's time and the manual clock have to move together, which is the job of Pass. Ads,
 * AdsMediation and Prefs are static, so the constructor rebuilds their state for each test.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Services;
using Stuntway.Game.Core;
using Stuntway.Game.Services;

namespace Stuntway.Game.Tests.Services;

public class AdsTests
{
    readonly RecordingSink _events = new();
    readonly ManualClock _clock;
    readonly SimulatedAdProvider _provider;
    readonly List<bool> _answers = [];
    /// <summary>
    /// The provider reads this field through a lambda, so each change made by Pass is visible to it
    /// without another call.
    /// </summary>
    double _now;

    public AdsTests()
    {
        // The order counts: Fresh clears Ads and the mediation, the provider is then installed,
        // and only after that may InitAds start it.
        _clock = EconomyTestState.Fresh(_events);
        _provider = new SimulatedAdProvider(() => _now);
        AdsMediation.ResetForTests(_provider, new AdsConfig { LoadSeconds = 3, InterstitialSeconds = 5, RewardedSeconds = 10 });
        Ads.InitAds();
    }

    /// <summary>Real time passes for both the wall clock and the provider.</summary>
    void Pass(double seconds)
    {
        // Both times grow by the same amount, so cool-down timers and ad loads agree on how long
        // has passed.
        _now += seconds;
        _clock.Advance(TimeSpan.FromSeconds(seconds));
    }

    (string Result, object? Count)[] AdEvents(string name) =>
        _events.Events.Where(e => e.Name == name)
            .Select(e => ((string)e.Parameters.Single(p => p.Key == "result").Value!, e.Parameters.SingleOrDefault(p => p.Key == "count").Value))
            .ToArray();

    [Fact]
    public void NoInterstitialInTheFirstMinuteThenThirtySecondsBetween()
    {
        // The ad has had its 3 s to load by now, so the silence comes from the first-minute rule
        // and not from a missing ad.
        Pass(20);
        Ads.ShowInterstatialAds("level_restart");
        Assert.Empty(_events.Events);

        Pass(50);
        Ads.ShowInterstatialAds("level_restart");
        Assert.NotNull(_provider.Panel);
        // The panel is still open here, yet the count is already raised and the watch event
        // already sent: an interstitial counts as watched once it opens.
        Assert.Equal(1, Ads.InterstatialCount);
        Assert.Equal(["video_ads_available", "video_ads_started", "video_ads_watch"], _events.Names);
        // The availability event has no count parameter, so AdEvents gives null for it; the other
        // two carry the raised count, 1.
        Assert.Equal([("success", null), ("start", (object)1), ("watched", 1)],
            AdEvents("video_ads_available").Concat(AdEvents("video_ads_started")).Concat(AdEvents("video_ads_watch")));

        Pass(5);
        _provider.Panel!.Advance(5);
        _provider.Panel!.Close();
        _events.Events.Clear();
        // This makes 25 s since the show and 20 s since the close, under 30 either way. The
        // further 11 s bring these to 36 and 31, past the limit.
        Pass(20);
        Ads.ShowInterstatialAds("load_next_level");
        Assert.Empty(_events.Events);
        Pass(11);
        Ads.ShowInterstatialAds("load_next_level");
        Assert.Equal(2, Ads.InterstatialCount);
        Assert.Equal("load_next_level", Ads.m_placement);
    }

    [Fact]
    public void InterstitialWithNothingLoadedIsNotCountedAndReportsCancel()
    {
        // The first interstitial is still loading one second after start.
        Pass(1);
        // This entry point skips the first-minute check that kept ShowInterstatialAds silent, so
        // the attempt goes through and leaves events behind.
        Ads.ShowInterstatial("load_main_menu");
        Assert.Equal(0, Ads.InterstatialCount);
        Assert.Null(_provider.Panel);
        Assert.Equal([("not_available", null)], AdEvents("video_ads_available"));
        // A started event follows even though nothing opened; its result is cancel and its count
        // stays 0.
        Assert.Equal([("cancel", (object)0)], AdEvents("video_ads_started"));
        Assert.True(Interaction.GetTimer(Ads.m_timerName) > 29, "even a failed show restarts the cool-down");
    }

    [Fact]
    public void RewardedWatchedToTheEndAnswersTrueOnce()
    {
        // Equal to LoadSeconds, the shortest wait after which a video is ready.
        Pass(3);
        Ads.ShowRewardedAds("x2", _answers.Add);
        Assert.Empty(_answers);
        // Runs the full RewardedSeconds. The answer comes only once the panel has closed, and only
        // a complete view gives true.
        _provider.Panel!.Advance(10);
        _provider.Panel!.Close();
        Assert.Equal([true], _answers);
        Assert.Equal(1, Ads.RewardedCount);
        Assert.Equal(1, Prefs.GetInt("ads_rewarded_count", 0));
        // The start event carries the count from before this view, 0, and the watch event the
        // raised one, 1. Interstitials differ: their start event already has the new count.
        Assert.Equal([("start", (object)0)], AdEvents("video_ads_started"));
        Assert.Equal([("watched", (object)1)], AdEvents("video_ads_watch"));
    }

    [Fact]
    public void RewardedClosedEarlyIsASkipAndAnswersFalse()
    {
        Pass(3);
        Ads.ShowRewardedAds("continue", _answers.Add);
        // Closing after 4 of the 10 seconds is a skip: the answer is false and the count is not
        // raised.
        _provider.Panel!.Advance(4);
        _provider.Panel!.Close();
        Assert.Equal([false], _answers);
        Assert.Equal(0, Ads.RewardedCount);
        Assert.Equal([("canceled", (object)0)], AdEvents("video_ads_watch"));
    }

    [Fact]
    public void RewardedWithNothingLoadedSendsOnlyNotAvailable()
    {
        // No time has passed, so the video is still loading. The callback is not called at all,
        // not even with false, so a caller can't rely on it to continue.
        Ads.ShowRewardedAds("lootbox_open", _answers.Add);
        Assert.Equal(["video_ads_available"], _events.Names);
        Assert.Equal("not_available", _events.Value(0, "result"));
        Assert.Equal("rewarded", _events.Value(0, "ad_type"));
        Assert.Null(_provider.Panel);
        Assert.Empty(_answers);
    }

    [Fact]
    public void NextVideoIsAvailableOnlyAfterItsOwnLoad()
    {
        Pass(3);
        Ads.ShowRewardedAds("x2", _answers.Add);
        _provider.Panel!.Advance(10);
        _provider.Panel!.Close();
        // A finished show uses up the loaded video. Advancing the panel doesn't move the
        // provider's time, so the next load needs its own 3 s from Pass.
        Assert.False(Ads.HasRewardedVideo());
        Pass(3);
        Assert.True(Ads.HasRewardedVideo());
    }

    [Fact]
    public void NoneProviderNeverOffersAVideo()
    {
        // Replaces the provider set up by the constructor, so InitAds has to run again for the new
        // one.
        AdsMediation.ResetForTests(new NoAdProvider(), new AdsConfig { Provider = "none" });
        Ads.InitAds();
        Pass(100);
        Ads.ShowRewardedAds("free_gold", _answers.Add);
        Assert.Empty(_answers);
        Assert.Equal("not_available", _events.Value(0, "result"));
        Assert.False(Ads.HasRewardedVideo());
    }

    [Fact]
    public void BannerCallbackHearsOfItsLoad()
    {
        var heard = new List<bool>();
        // The first request returns false because no banner is loaded. The same callback hears
        // false for that and then true when the load completes.
        Assert.False(AdsMediation.ShowBanner(heard.Add));
        Pass(3);
        // The finished banner load reaches the callback through Poll; moving the time alone is not
        // relied on here.
        _provider.Poll();
        Assert.Equal([false, true], heard);
        Assert.True(_provider.IsBannerVisible);
        Assert.True(AdsMediation.ShowBanner(heard.Add));
        Ads.HideBannerAds();
        Assert.False(_provider.IsBannerVisible);
    }

    /// <summary>
    /// The fourth column is 50 * dpi / 160 in whole pixels: 250 dpi gives 78.125, so 78. For the
    /// last column, the shorter side divided by dpi / 160 is 720, 800 and 1800 in the rows
    /// expecting 90, and 432 and 576 in those expecting 50.
    /// </summary>
    [Theory]
    [InlineData(160f, 1280, 720, 50, 90)]
    [InlineData(400f, 1080, 2340, 125, 50)]
    [InlineData(320f, 2560, 1600, 100, 90)]
    [InlineData(96f, 1920, 1080, 30, 90)]
    [InlineData(250f, 1600, 900, 78, 50)]
    public void BannerSizesFollowTheScreen(float dpi, int width, int height, int heightFor50, int maxHeight)
    {
        (Ads.ScreenDpi, Ads.ScreenPixelWidth, Ads.ScreenPixelHeight) = (dpi, width, height);
        // The screen values are static and outlive the test, so the finally block sets 96 dpi and
        // 1280 x 720 again even when an assertion fails.
        try
        {
            Assert.Equal(heightFor50, Ads.CalcBannerHeight(50));
            Assert.Equal(maxHeight, Ads.CalculateMaxBannerHeightPx());
            Assert.Equal(Math.Min(width, height), Ads.ScreenWidth);
        }
        finally { (Ads.ScreenDpi, Ads.ScreenPixelWidth, Ads.ScreenPixelHeight) = (96f, 1280, 720); }
    }
}
