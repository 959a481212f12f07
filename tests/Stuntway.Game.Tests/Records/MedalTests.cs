/*
 * Checks how a finish time is turned into a medal from a level's target time, and how MedalStore
 * keeps the best medal per group and level in Prefs. An in-memory store replaces the user's
 * preferences before anything is recorded.
 */
using Stuntway.Engine.Data;
using Stuntway.Game.Levels;
using Stuntway.Game.Records;

namespace Stuntway.Game.Tests.Records;

public class MedalTests
{
    /// <summary>
    /// Limits are inclusive. For a target of 60 s, silver reaches 75 s (1.25 times) and bronze 90 s
    /// (1.5 times). A time of 0 earns nothing, although it lies below the gold limit.
    /// </summary>
    [Theory]
    [InlineData(59.99f, Medal.Gold)]
    [InlineData(60f, Medal.Gold)]
    [InlineData(60.01f, Medal.Silver)]
    [InlineData(75f, Medal.Silver)]
    [InlineData(75.01f, Medal.Bronze)]
    [InlineData(90f, Medal.Bronze)]
    [InlineData(90.01f, Medal.None)]
    [InlineData(0f, Medal.None)]
    public void AFinishTimeEarnsTheMedalOfTheThresholdItMeets(float time, Medal expected) =>
        Assert.Equal(expected, MedalTimes.For(60f).Of(time));

    [Fact]
    public void ALevelWithoutATargetTimeGivesNoMedal() => Assert.Equal(Medal.None, MedalTimes.For(0).Of(1f));

    [Fact]
    public void TheStoreKeepsTheBestMedalUnderItsOwnKeysAndLeavesTheLevelRecordsAlone()
    {
        Prefs.Use(new MemoryPrefsStore());
        Prefs.SetFloat("unrelated", 1f);
        Assert.True(MedalStore.Record(1, 3, Medal.Silver));
        // Record returns true only when the medal beats the stored one, so bronze after silver
        // changes nothing.
        Assert.False(MedalStore.Record(1, 3, Medal.Bronze));
        Assert.Equal(Medal.Silver, MedalStore.Best(1, 3));
        Assert.True(MedalStore.Record(1, 3, Medal.Gold));
        Assert.Equal(Medal.Gold, MedalStore.Best(1, 3));
        Assert.Equal(Medal.None, MedalStore.Best(1, 4));
        Prefs.SetInt(MedalStore.Key(2, 1), 99); // a hand-edited store reads as no medal
        Assert.Equal(Medal.None, MedalStore.Best(2, 1));
        Assert.False(Prefs.HasKey($"level_{1}_{3}"));
        Assert.Equal(0f, LevelManager_Functions.GetMissionData_forPrefs(1, 3));
    }
}
