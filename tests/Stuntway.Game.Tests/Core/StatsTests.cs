/*
 * Covers the stored statistics, timers, session counters and remote values behind Stats,
 * Interaction, RemoteValues and RemoteSettingData. These keep static state, so the clock field
 * calls TestState.Fresh before each test body and hands back the manual clock that the game code
 * reads. Tests then advance that clock instead of waiting, which makes timer and day counts exact.
 * Remote tests install their own JsonRemoteSettings and call Apply to play the part of the
 * service's answer.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Services;
using Stuntway.Game.Core;

namespace Stuntway.Game.Tests.Core;

public class StatsTests
{
    readonly ManualClock _clock = TestState.Fresh();

    [Fact]
    public void TimerCountsDownAndGoesNegative()
    {
        Stats.Instance.SetTimer("banner_off", 1200);
        Assert.Equal(1200, Stats.Instance.GetTimer("banner_off"));
        _clock.Advance(TimeSpan.FromSeconds(200.5));
        // 1200 - 200.5 leaves 999.5 seconds, and the integer reading drops the fraction.
        Assert.Equal(999, Stats.Instance.GetTimer("banner_off"));
        _clock.Advance(TimeSpan.FromSeconds(1100));
        // 1300.5 seconds have now passed on a 1200 second timer, so the reading is about -100; it
        // is not held at zero.
        Assert.True(Stats.Instance.GetTimer("banner_off") < 0);
    }

    [Fact]
    public void TimerNeverSetIsAbsentAndReadsZero()
    {
        // GetTimer answers 0 for a timer that was never set, so a caller needs HasTimer or
        // IsTimerExist to tell that apart from one that has just run out.
        Assert.False(Stats.Instance.HasTimer("never"));
        Assert.Equal(0, Stats.Instance.GetTimer("never"));
        Assert.False(Interaction.IsTimerActive("never"));
        Assert.False(Interaction.IsTimerExist("never"));
        Assert.Equal(0f, Interaction.GetTimer("never"));
    }

    [Fact]
    public void TimerTextThatNoLongerParsesCountsAsAbsentAndIsLogged()
    {
        // Timers live under "timer_" plus their name, so planting unreadable text under this key
        // damages timer "x". It must read as 0 and be logged, not throw.
        Prefs.SetString("timer_x", "31/02/yesterday");
        var lines = new List<string>();
        void Listen(LogLevel _, string m) => lines.Add(m);
        Log.Message += Listen;
        try { Assert.Equal(0, Stats.Instance.GetTimer("x")); }
        finally { Log.Message -= Listen; }
        Assert.Contains(lines, l => l.Contains("timer_x"));
    }

    [Fact]
    public void TimerSurvivesALocaleChange()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-US");
            Stats.Instance.SetTimer("t", 90);
            Interaction.SetTimer("t", 30.5f);
            // The timers were written under en-US and are read under ru-RU, whose date and decimal
            // formats differ, so the stored text must not depend on the culture.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ru-RU");
            Assert.Equal(90, Stats.Instance.GetTimer("t"));
            // Both classes were given a timer named "t", yet 90 and 30.5 both survive: Stats and
            // Interaction do not share timer storage.
            Assert.Equal(30.5f, Interaction.GetTimer("t"), 3);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void DaysFromStartCountFromMidnightOfTheFirstDay()
    {
        Assert.Equal(0, Stats.Instance.DaysFromStart());
        _clock.Advance(TimeSpan.FromHours(9)); // 00:30 the next day
        // Only nine hours have passed, but the count goes by calendar date and not by full 24-hour
        // spans, so it is already 1.
        Assert.Equal(1, Stats.Instance.DaysFromStart());
        Assert.Equal("2026-03-10", Prefs.GetString("first_start_day"));
    }

    [Fact]
    public void ParamsAndIncrements()
    {
        Stats s = Stats.Instance;
        // An absent parameter counts from zero and the new total is returned: 0 + 2 = 2, then 2 +
        // 3 = 5. Both increment methods work on the same stored key.
        Assert.Equal(2, s.IncrementParam("x", 2));
        Assert.Equal(5, s.ParamIncInt("x", 3));
        Assert.Equal(5, Prefs.GetInt("x"));
        s.SetParam("f", 1.25f);
        s.SetParam("s", "text");
        Assert.Equal((1.25f, "text", 7), (s.GetParamFloat("f", 0), s.GetParamStr("s", ""), s.GetParamInt("absent", 7)));
        Assert.True(s.HasParam("f"));
        s.adCounter = 4;
        s.RewardedCount += 1;
        // The two properties are backed by Prefs, so setting or incrementing them shows up at once
        // under their keys.
        Assert.Equal((4, 1), (Prefs.GetInt("ad_counter"), Prefs.GetInt("rewarded_counter")));
    }

    [Fact]
    public void TempVarsLiveInMemory()
    {
        Stats s = Stats.Instance;
        Assert.Null(s.GetTempVar("a"));
        s.SetTempVar("a", 3);
        s.SetTempVar("a", 4);
        s.SetTempVar("b", "text");
        Assert.True(s.HasTempVar("a"));
        Assert.Equal(4, s.GetTempVarInt("a", 0));
        Assert.Equal(9, s.GetTempVarInt("b", 9)); // another kind gives the default, not a crash
        Assert.Equal(9, s.GetTempVarInt("c", 9));
        Assert.False(Prefs.HasKey("a"));
    }

    [Fact]
    public void RemoteValuesFallBackUntilTheServiceAnswers()
    {
        var service = new JsonRemoteSettings();
        RemoteSettings.Use(service);
        Assert.False(Stats.Instance.IsRemoteSettingsUpdated);
        // Before any answer, each property returns its built-in default.
        Assert.Equal((3, 20, 3, 3f, false, 99),
            (RemoteValues.AdBannerShowLevel, RemoteValues.BannerOffTime, RemoteValues.AdInterstitialRestart,
             RemoteValues.UnlockCarForAds, RemoteValues.ResetSkinProgres, RemoteValues.InappRateLevelAndroid));
        service.Apply("""{"banner_off_time": 5, "unlock_car_for_ads": 2.5, "reset_skin_progres": true}""", "test");
        Assert.True(Stats.Instance.IsRemoteSettingsUpdated);
        Assert.True(Stats.Instance.HasRemoteParam("banner_off_time"));
        // The answer held only three keys. InappRateLevelAndroid was not among them and keeps its
        // default of 99.
        Assert.Equal((5, 2.5f, true, 99), (RemoteValues.BannerOffTime, RemoteValues.UnlockCarForAds, RemoteValues.ResetSkinProgres, RemoteValues.InappRateLevelAndroid));
    }

    [Fact]
    public void AnAnswerBeforeFirstUseStillCountsAsUpdated()
    {
        var service = new JsonRemoteSettings();
        RemoteSettings.Use(service);
        // The answer lands before this test first touches Stats.Instance, so an update handler
        // attached only at that point would miss it. Even an empty object counts as an answer.
        service.Apply("{}", "test");
        Assert.True(Stats.Instance.IsRemoteSettingsUpdated);
    }

    [Fact]
    public void DiagnosticValuesFollowEachUpdate()
    {
        var service = new JsonRemoteSettings();
        RemoteSettings.Use(service);
        var lines = new List<string>();
        void Listen(LogLevel _, string m) => lines.Add(m);
        Log.Message += Listen;
        try
        {
            // The component must exist before Apply, because the test expects it to copy the
            // values and log them when the update arrives.
            new SceneObject("remote").Add<RemoteSettingData>();
            Assert.Equal("NOT LOADED", RemoteSettingData.ConfigLoaded);
            service.Apply("""{"ConfigLoaded": "v2", "ShowFPS": 1, "TestRenderScale": 0.75, "TutorSkip": true}""", "test");
        }
        finally { Log.Message -= Listen; }
        // ShowAddMoneyButtons was not in the answer and reads 0.
        Assert.Equal(("v2", 1, 0.75f, true, 0), (RemoteSettingData.ConfigLoaded, RemoteSettingData.ShowFPS, RemoteSettingData.TestRenderScale, RemoteSettingData.TutorSkip, RemoteSettingData.ShowAddMoneyButtons));
        Assert.Contains("ConfigLoaded Remote = v2", lines);
    }

    [Fact]
    public void InteractionCountsSessionsAndDays()
    {
        Interaction.Init();
        Assert.Equal((1, 0, 0), (Interaction.GameSession, Interaction.DayNumFromStart, Interaction.DayNumBetweenStart));
        _clock.Advance(TimeSpan.FromDays(2));
        Interaction.Init();
        // Each Init counts one session. The previous start is also the first one here, so days
        // since the first start and days since the last start are both 2.
        Assert.Equal((2, 2, 2), (Interaction.GameSession, Interaction.DayNumFromStart, Interaction.DayNumBetweenStart));
        Assert.Equal(2f, Interaction.DaysFromStart, 3);
        Assert.Equal(TestState.Start, Interaction.FirstStart);
    }

    [Fact]
    public void InteractionTimerIsActiveUntilItRunsOut()
    {
        Interaction.SetTimer("inter", 10);
        Assert.True(Interaction.IsTimerExist("inter"));
        Assert.True(Interaction.IsTimerActive("inter"));
        _clock.Advance(TimeSpan.FromSeconds(10.5));
        Assert.False(Interaction.IsTimerActive("inter"));
        // 10 - 10.5 = -0.5: unlike the integer timers of Stats, this one keeps fractions, and it
        // too runs below zero.
        Assert.Equal(-0.5f, Interaction.GetTimer("inter"), 3);
    }
}
