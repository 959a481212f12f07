/*
 * Checks what Data does when it is created, while frames run and when the game pauses, along with
 * its time text and banner check. Nearly all the state involved is static: the fields of Data, the
 * stored Prefs, the current LocalizationData and Stats. Each case therefore begins with
 * TestState.Fresh. Adding Data to a scene object makes it read the stored values, so a test must
 * set Prefs and call LocalizationData.UseForTests before that, and then compares the static fields
 * with what was stored.
 */
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Services;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Core;

public class DataTests
{
    /// <summary>
    /// Runs for each case, since the test framework makes a new instance every time. The returned
    /// clock moves only when a test advances it.
    /// </summary>
    readonly ManualClock _clock = TestState.Fresh();

    /// <summary>
    /// The flag set to true leaves out the hundredths: 75.5 s is 1 min 15.5 s, so "01:15.50"
    /// becomes "01:15". The row with 59.99 makes sure that the text does not round up to a full
    /// minute.
    /// </summary>
    [Theory]
    [InlineData(75.5f, false, "01:15.50")]
    [InlineData(75.5f, true, "01:15")]
    [InlineData(5.07f, false, "00:05.07")]
    [InlineData(600f, false, "10:00.00")]
    [InlineData(0f, false, "00:00.00")]
    [InlineData(0f, true, "00:00")]
    [InlineData(9.5f, false, "00:09.50")]
    [InlineData(59.99f, false, "00:59.99")]
    [InlineData(61f, false, "01:01.00")]
    [InlineData(3599f, true, "59:59")]
    public void TimeToText(float timer, bool milisecondOff, string expected) =>
        Assert.Equal(expected, Data.floatTimeToString(timer, milisecondOff));

    /// <summary>
    /// Both Chinese cultures share one language, and cultures without a match start in English.
    /// That includes tr-TR, although Turkish can be stored as a choice.
    /// </summary>
    [Theory]
    [InlineData("uk-UA", AvailableLanguage.Ukrainian)]
    [InlineData("ru-RU", AvailableLanguage.Russian)]
    [InlineData("en-GB", AvailableLanguage.English)]
    [InlineData("zh-CN", AvailableLanguage.Chinese)]
    [InlineData("zh-TW", AvailableLanguage.Chinese)]
    [InlineData("de-DE", AvailableLanguage.English)]
    [InlineData("tr-TR", AvailableLanguage.English)]
    public void FirstRunPicksTheLanguageFromTheSystemLanguage(string culture, AvailableLanguage expected)
    {
        CultureInfo before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo(culture);
            var data = new LocalizationData();
            // Must come before Data is added, because creating Data is what picks the language for
            // this object and stores its enum name.
            LocalizationData.UseForTests(data);
            new SceneObject("data").Add<Data>();
            Assert.Equal(expected, data.CurrentLanguage);
            Assert.Equal(expected.ToString(), Prefs.GetString(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY));
        }
        finally { CultureInfo.CurrentUICulture = before; }
    }

    [Fact]
    public void AStoredLanguageIsKept()
    {
        // None of the system cultures tested above leads to Turkish, so finding it afterwards
        // shows that it came from the store.
        Prefs.SetString(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY, "Turkish");
        var data = new LocalizationData();
        LocalizationData.UseForTests(data);
        new SceneObject("data").Add<Data>();
        Assert.Equal(AvailableLanguage.Turkish, data.CurrentLanguage);
        Assert.Equal("Turkish", Prefs.GetString(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY));
    }

    [Fact]
    public void CreationResetsTheLevelFlagsAndStoresVolumeDefaults()
    {
        // The fields are first set to values other than their defaults; otherwise the checks would
        // pass even if creation reset nothing.
        Data.LevelFinished = Data.GO_ExplodeCar = Data.GameOver = Data.IsCheckPoint = true;
        Data.TouchSteerGS = 1; Data.CarSpeed = 80; Data.GearUp = true; Data.ReversActive = true;
        LocalizationData.UseForTests(new LocalizationData());
        new SceneObject("data").Add<Data>();
        Assert.False(Data.LevelFinished || Data.GO_ExplodeCar || Data.GameOver || Data.IsCheckPoint || Data.GearUp || Data.ReversActive);
        Assert.Equal((0f, 0f), (Data.TouchSteerGS, Data.CarSpeed));
        // With nothing stored, creation has to write the defaults to Prefs as well as to the
        // static fields.
        Assert.Equal((1f, 0.65f), (Prefs.GetFloat("SoundEffectsVolume"), Prefs.GetFloat("MusicVolume")));
        Assert.Equal((1f, 0.65f), (Data.SoundEffects, Data.MusicVolume));
    }

    [Fact]
    public void StoredVolumesAreRestored()
    {
        Prefs.SetFloat("SoundEffectsVolume", 0.2f);
        // A stored 0 means muted and must not be taken for a missing value and replaced by 0.65.
        Prefs.SetFloat("MusicVolume", 0f);
        LocalizationData.UseForTests(new LocalizationData());
        new SceneObject("data").Add<Data>();
        Assert.Equal((0.2f, 0f), (Data.SoundEffects, Data.MusicVolume));
    }

    [Fact]
    public void FirstFrameFindsTheCameraAndTheTimerGrowsWithScaledTime()
    {
        LocalizationData.UseForTests(new LocalizationData());
        var camera = new SceneObject("cam") { Tag = "MainCamera" };
        new SceneObject("data").Add<Data>();
        var host = new HeadlessHost(0.1f);
        host.Step(10);
        Assert.Same(camera.Transform, Data.CameraTransform);
        Assert.True(Data.RewardedVideoIsLoaded);
        // Ten frames of 0.1 s add 1 s, so about 301 means that the timer began at 300. The margin
        // of 0.1 is one frame.
        Assert.InRange(Data.s_refreshTimerShowUnlockButton, 300.9f, 301.1f);
    }

    [Fact]
    public void PausingSavesTheSessionAndResumingDoesNot()
    {
        LocalizationData.UseForTests(new LocalizationData());
        new SceneObject("data").Add<Data>();
        Data.s_refreshTimerShowUnlockButton = 42;
        Application.SetPaused(true);
        Assert.Equal(42f, Prefs.GetFloat("refresh_timer_show_unlock_button"));
        // This is the manual clock's time in round-trip format with seven decimals; an exact match
        // is possible because that clock stands still.
        Assert.Equal("2026-03-10T15:30:00.0000000", Prefs.GetString("LastSession"));
        // With the key removed, a second save on resuming would bring it back and be noticed.
        Prefs.DeleteKey("LastSession");
        Application.SetPaused(false);
        Assert.False(Prefs.HasKey("LastSession"));
    }

    /// <summary>
    /// Level 2 is below the configured level and reports nothing. From level 3 the text depends on
    /// whether the timer has run out.
    /// </summary>
    [Theory]
    [InlineData(2, false, null)]
    [InlineData(3, false, "BANNER OFF")]
    [InlineData(3, true, "BANNER ON")]
    public void BannerCheckReportsFromTheConfiguredLevel(int level, bool expired, string? expected)
    {
        LevelManager_Data.SelectedLevel = level;
        if (expired)
        {
            // A timer of length 0 followed by 5 s on the manual clock has surely expired.
            Stats.Instance.SetTimer("banner_off", 0);
            _clock.Advance(TimeSpan.FromSeconds(5));
        }
        var lines = new List<string>();
        void Listen(LogLevel _, string m) => lines.Add(m);
        Log.Message += Listen;
        // Log.Message is static, so the listener is removed even after an exception; otherwise it
        // would go on collecting lines from later tests.
        try { Data.CheckShowBanner(); }
        finally { Log.Message -= Listen; }
        // The timer must exist after the call in each case, even at the level that reports
        // nothing.
        Assert.True(Stats.Instance.HasTimer("banner_off"));
        if (expected == null) Assert.DoesNotContain(lines, l => l.StartsWith("BANNER"));
        else Assert.Contains(expected, lines);
    }
}
