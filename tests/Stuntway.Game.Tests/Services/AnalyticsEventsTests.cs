/*
 * Pins down the analytics events: their names, the order of their parameters, the game state they
 * report and the file they are written to by default. Most tests set static game state, call one
 * AnalyticsEvents method and read the result from a RecordingSink that the constructor installs
 * through EconomyTestState. The catalogue test runs once per row and uses Send to turn a method
 * name into a call. One test swaps the sink for the default delivery and reads the JSON lines
 * back, and the last covers start-up of the outside services.
 */
using System.Text.Json;
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;
using Stuntway.Game.Economy;
using Stuntway.Game.Garage;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Services;

namespace Stuntway.Game.Tests.Services;

public class AnalyticsEventsTests
{
    readonly RecordingSink _sink = new();

    public AnalyticsEventsTests() => EconomyTestState.Fresh(_sink);

    /// <summary>
    /// Closes most rows of the catalogue. LevelStart has no day and LevelFps has none of the three,
    /// so those rows, like GameStart, are written out in full.
    /// </summary>
    const string Tail = "version day event_timestamp";

    /// <summary>
    /// Each row holds the method to call, the expected event name and the parameter keys in order,
    /// separated by spaces. The C in the middle of LevelСontinue is a Cyrillic letter; as the name
    /// is looked up by reflection, retyping it in Latin would break the lookup.
    /// </summary>
    public static TheoryData<string, string, string> Catalogue => new()
    {
        { "GameStart", "game_start", "version day event_timestamp" },
        { "LevelStart", "level_start", "is_level_restart level_number level_name car_num level_diff level_ff version event_timestamp" },
        { "LevelRestart", "level_restart", "level_name level_number car_num level_diff level_ff " + Tail },
        { "LevelRestartForCheckPint", "level_restart_check_point", "level_name level_number check_point level_diff level_ff " + Tail },
        { "LevelСontinue", "level_continue", "level_name level_number check_point level_diff level_ff " + Tail },
        { "LevelFail", "level_fail", "level_name level_number car_num check_point int_check_point main_percent level_diff level_ff " + Tail },
        { "LevelFinish", "level_finish", "level_name level_number car_num level_diff level_ff " + Tail },
        { "LevelFps", "level_fps", "level_name level_number min_fps fps quality_num" },
        { "UnlockedOnFinish", "car_unlock_on_finish", "level_name level_number selected_car " + Tail },
        { "UnlockedCar", "car_unlock", "level_name level_number car_name " + Tail },
        { "UnlockedCarInShop", "car_unlock_shop", "level_name level_number " + Tail },
        { "UnlockedSkinInShop", "skin_unlock_shop", "level_name level_number " + Tail },
        { "RateUs", "rate_us", "rate_result level_name level_number " + Tail },
        { "BanerOff", "banner_off", "level_name level_number " + Tail },
        { "VideoAdsAvailable", "video_ads_available", "ad_type placement result connection level_number level_name " + Tail },
        { "VideoAdsStarted", "video_ads_started", "ad_type placement result connection level_number level_name count " + Tail },
        { "VideoAdsWatch", "video_ads_watch", "ad_type placement result connection level_number level_name count " + Tail },
        { "LevelLoad", "level_load", "is_level_restart level_number level_name " + Tail },
        { "OnClickShopOpen", "shop_open", "level_number level_name " + Tail },
        { "OnClickShopClose", "shop_closed", "level_number level_name " + Tail },
    };

    /// <summary>
    /// Maps a catalogue name to a call. Methods that need arguments have a case of their own with
    /// sample values; the rest are found by reflection.
    /// </summary>
    static void Send(string operation)
    {
        switch (operation)
        {
            case "LevelStart": AnalyticsEvents.LevelStart(false); break;
            case "UnlockedOnFinish": AnalyticsEvents.UnlockedOnFinish("car_unlock_on_finish", "3/1"); break;
            case "UnlockedCar": AnalyticsEvents.UnlockedCar("Beast Flame"); break;
            case "RateUs": AnalyticsEvents.RateUs("5"); break;
            case "VideoAdsAvailable": AnalyticsEvents.VideoAdsAvailable("rewarded", "x2", "success"); break;
            case "VideoAdsStarted": AnalyticsEvents.VideoAdsStarted("rewarded", "x2", "start", 4); break;
            case "VideoAdsWatch": AnalyticsEvents.VideoAdsWatch("rewarded", "x2", "watched", 5); break;
            case "LevelLoad": AnalyticsEvents.LevelLoad(true); break;
            // Only public static methods without parameters work here. An unknown name makes
            // GetMethod return null and the test fails, and a method that gains a parameter needs
            // its own case above.
            default: typeof(AnalyticsEvents).GetMethod(operation)!.Invoke(null, null); break;
        }
    }

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EventCarriesItsParametersInOrder(string operation, string name, string parameters)
    {
        Send(operation);
        // Single also proves that one call sends exactly one event.
        var sent = Assert.Single(_sink.Events);
        Assert.Equal(name, sent.Name);
        // Joining the keys compares their presence, number and order in one step; the values are
        // not checked here.
        Assert.Equal(parameters, string.Join(' ', sent.Parameters.Select(p => p.Key)));
    }

    [Fact]
    public void FailureReportsTruncatedProgressAndTheRunState()
    {
        // As a percentage this is 37.9, which must be reported as 37, not rounded to 38.
        SkillMissionController.StatusBar_fillAmount = 0.379f;
        SkillMissionController.intSavePoint = 2;
        SkillMissionController.intCheckPoint = 14;
        Cars_Parameters_MeshAndIcon.s_carsGroupNum = 5;
        LevelManager_Data.MissionLoadLevelNum = 3;
        AnalyticsEvents.LevelFail();
        Assert.Equal(37, _sink.Value(0, "main_percent"));
        // The names cross over: check_point comes from intSavePoint, while int_check_point comes
        // from intCheckPoint. The casts unbox, so each value must have been sent as an int.
        Assert.Equal((2, 14, 5, 3), ((int)_sink.Value(0, "check_point")!, (int)_sink.Value(0, "int_check_point")!, (int)_sink.Value(0, "car_num")!, (int)_sink.Value(0, "level_number")!));
    }

    /// <summary>
    /// Cutting off the fraction means that 100 is reported only for a full bar: 0.999 gives 99,
    /// where rounding would give 100.
    /// </summary>
    [Theory]
    [InlineData(0.379f, 37)]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    public void MainPercentTruncates(float fill, int percent) => Assert.Equal(percent, AnalyticsEvents.MainPercent(fill));

    [Fact]
    public void FirstLevelStartReportsTheDefaultDifficulty()
    {
        LevelManager_Data.MissionLoadLevelNum = 1;
        // The component is put in the scene before the event is sent, so the difficulty values
        // come from a freshly reset AutoDifficulty: level 0 and factor 1.
        new SceneObject("AutoDifficulty").Add<AutoDifficulty>();
        AnalyticsEvents.LevelStart(false);
        Assert.Equal(0, _sink.Value(0, "level_diff"));
        Assert.Equal(1f, _sink.Value(0, "level_ff"));
        Assert.Equal(false, _sink.Value(0, "is_level_restart"));
    }

    [Fact]
    public void TimestampIsWholeUnixSecondsOfTheClock()
    {
        AnalyticsEvents.GameStart();
        // Computed apart from the game code: seconds from the Unix epoch to the start time of the
        // test clock, with any fraction dropped. The sent value is unboxed as a double, so it must
        // be sent as one.
        double expected = Math.Floor((Tests.Core.TestState.Start - DateTime.UnixEpoch).TotalSeconds);
        Assert.Equal(expected, (double)_sink.Value(0, "event_timestamp")!, 0);
    }

    [Fact]
    public void DefaultDeliveryWritesOneJsonLinePerEventInTheDataFolder()
    {
        string previous = Application.DataFolder;
        // A unique name keeps parallel or repeated runs from reading each other's events, as the
        // test counts the lines in the file.
        string folder = Path.Combine(Path.GetTempPath(), "stuntway-events-" + Guid.NewGuid().ToString("N"));
        Application.SetDataFolder(folder);
        try
        {
            // Called without arguments, this puts the default file delivery in place of the
            // recording sink. The data folder is switched first so that the file lands in the
            // temporary one.
            Analytics.UseSinks();
            AnalyticsEvents.VideoAdsWatch("interstitial", "load_next_level", "watched", 2);
            AnalyticsEvents.BanerOff();
            // Read without a Flush in between, so each event must be in the file as soon as it has
            // been sent.
            string[] lines = File.ReadAllLines(Path.Combine(folder, JsonLinesAnalyticsSink.DefaultFileName));
            Assert.Equal(2, lines.Length);
            using JsonDocument first = JsonDocument.Parse(lines[0]);
            // The event name comes first and the parameters follow in the order they were sent, so
            // the order is part of the file format too.
            Assert.Equal(["name", "ad_type", "placement", "result", "connection", "level_number", "level_name", "count", "version", "day", "event_timestamp"],
                first.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal("video_ads_watch", first.RootElement.GetProperty("name").GetString());
            Assert.Equal(2, first.RootElement.GetProperty("count").GetInt32());
        }
        finally
        {
            // The data folder is static, so it is put back before the temporary one is deleted,
            // also after a failed assertion.
            Application.SetDataFolder(previous);
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void StartUpServicesAreAcceptedWithoutAnyOutsideService()
    {
        // Fresh turned off the reading of services.json, so these services start without settings:
        // attribution counts as started but not configured.
        Analytics.Initialize();
        SocialMan.Init();
        SocialMan.Init();
        Assert.True(Analytics.isInitialized);
        Assert.True(InstallAttribution.IsStarted);
        Assert.False(InstallAttribution.IsConfigured);
        Assert.True(SocialMan.isInitialized);
        // Init may be called again, but it is not a no-op: each call reports one more activation.
        Assert.Equal(2, SocialNetwork.ActivationReports);
    }
}
