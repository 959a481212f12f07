/*
 * Tests how AutoDifficulty picks the easy, default or hard course from the fails recorded on
 * earlier levels. Scene sets the level number, builds three course objects and adds the component,
 * which has made its choice by the time Add returns. The factor compares real with expected fails,
 * each with 0.01 added: above the band around 1 the player struggles and gets the easy course,
 * below it the hard one. Fail counts live in Prefs, so a second Scene call in the same test sees
 * the fails of the first.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Economy;
using Stuntway.Game.Levels;
using Stuntway.Game.Tests.Services;

namespace Stuntway.Game.Tests.Economy;

public class AutoDifficultyTests
{
    public AutoDifficultyTests() => EconomyTestState.Fresh();

    /// <summary>
    /// Passing false for easy or hard leaves that course unassigned. The fields are filled in the
    /// Add callback because the tests read the chosen course straight afterwards, without stepping
    /// a host.
    /// </summary>
    static (AutoDifficulty Difficulty, SceneObject Easy, SceneObject Default, SceneObject Hard) Scene(int level, bool easy = true, bool hard = true)
    {
        LevelManager_Data.MissionLoadLevelNum = level;
        var e = new SceneObject("easy");
        var d = new SceneObject("default");
        var h = new SceneObject("hard");
        var difficulty = new SceneObject("AutoDifficulty").Add<AutoDifficulty>(c =>
        {
            c.m_easy_1 = easy ? e : null;
            c.m_default = d;
            c.m_hard_1 = hard ? h : null;
        });
        return (difficulty, e, d, h);
    }

    [Fact]
    public void FirstLevelHasNothingToCompareAndPlaysTheDefault()
    {
        var (difficulty, easy, def, hard) = Scene(1);
        // Level 1 has no earlier level, so the factor is a neutral 1, which falls inside the
        // default band.
        Assert.Equal(1f, difficulty.totalFF);
        Assert.Equal(0, difficulty.m_difficultyNum);
        Assert.Equal((false, true, false), (easy.ActiveSelf, def.ActiveSelf, hard.ActiveSelf));
    }

    [Fact]
    public void PlayerWithoutFailsGetsTheHardCourse()
    {
        var (difficulty, easy, def, hard) = Scene(4);
        // No fails over three levels, against 0.42 + 0.52 + 0.48 expected, gives 0.01 / 1.43,
        // about 0.007. The 0.01 in the divisor keeps it from being zero.
        Assert.Equal(0.01f / (0.01f + 0.48f + 0.52f + 0.42f), difficulty.totalFF, 4);
        Assert.Equal(1, difficulty.m_difficultyNum);
        Assert.Equal((false, false, true), (easy.ActiveSelf, def.ActiveSelf, hard.ActiveSelf));
    }

    [Fact]
    public void ThreeRestartsOfLevelOneMakeLevelTwoEasy()
    {
        var (first, _, _, _) = Scene(1);
        for (int i = 0; i < 3; i++) first.FailRestart();
        // Fail keys count from zero, so level 1 is stored as fails_0.
        Assert.Equal(3f, Prefs.GetFloat("fails_0", 0));

        var (difficulty, easy, def, _) = Scene(2);
        // (3 + 0.01) / (0.42 + 0.01) = 7.0, far above the band.
        Assert.Equal(7.0f, difficulty.totalFF, 3);
        Assert.Equal(-1, difficulty.m_difficultyNum);
        Assert.Equal((true, false), (easy.ActiveSelf, def.ActiveSelf));
    }

    [Fact]
    public void StrugglingPlayerFallsBackToTheDefaultWithoutAnEasyCourse()
    {
        AutoDifficulty.AddLevelFail(1);
        AutoDifficulty.AddLevelFail(1);
        var (difficulty, _, def, hard) = Scene(2, easy: false);
        // Two fails give 2.01 / 0.43, about 4.7, which calls for the easy course. None is
        // assigned, so both the number and the active object fall back to the default.
        Assert.Equal(0, difficulty.m_difficultyNum);
        Assert.Equal((true, false), (def.ActiveSelf, hard.ActiveSelf));
    }

    [Fact]
    public void FailsAreCountedUnderTheLevelBeforeItsNumber()
    {
        var (difficulty, _, _, _) = Scene(5);
        difficulty.FailRestart();
        difficulty.FailRestart();
        Assert.Equal(2f, Prefs.GetFloat("fails_4", 0));
        Assert.False(Prefs.HasKey("fails_5"));
    }

    /// <summary>
    /// Both edges of the band, 0.9 and 1.1, belong to the default. A higher factor means more fails
    /// than expected and so an easier course, numbered -1.
    /// </summary>
    [Theory]
    [InlineData(1.11f, -1)]
    [InlineData(1.1f, 0)]
    [InlineData(0.9f, 0)]
    [InlineData(0.89f, 1)]
    public void BandAroundTheFactorIsTheDefault(float ff, int expected)
    {
        var (difficulty, _, _, _) = Scene(1);
        Assert.Equal(expected, difficulty.GetDifficilty(ff));
    }

    [Fact]
    public void StoredTuningAndTableOverrideAreUsed()
    {
        // Level 2 with one fail of level 1: expected 0.42 by default, 1.0 once overridden.
        Prefs.SetString("diff_level_fails", "1.0;bad");
        Prefs.SetFloat("diff_defualt_delta", 0.5f);
        AutoDifficulty.AddLevelFail(1);
        var (difficulty, _, _, _) = Scene(2);
        // One fail against an expected count of 1.0 gives exactly 1. With the table's own 0.42 it
        // would be 1.01 / 0.43, about 2.35.
        Assert.Equal(1.01f / 1.01f, difficulty.totalFF, 4);
        Assert.Equal(0.5f, difficulty.m_diffDefualtDelta);
        // The second override entry, "bad", cannot be read as a number, so the table's own value
        // stays in place.
        Assert.Equal(0.52f, AutoDifficultyData.Instance.levelFails[1]);
    }

    [Fact]
    public void LevelsPastTheTableUseItsLastEntry()
    {
        Assert.Equal(9.67f, AutoDifficultyData.Instance.ExpectedFails(72));
        // Level 130 gets the same answer as 72 instead of an index error.
        Assert.Equal(9.67f, AutoDifficultyData.Instance.ExpectedFails(130));
    }

    [Fact]
    public void ContentAssetHoldsTheWholeTable()
    {
        var asset = Resources.Load<AutoDifficultyData>(nameof(AutoDifficultyData));
        Assert.NotNull(asset);
        // The table exists both in code and in the content asset. Whoever changes one must change
        // the other, or this comparison fails.
        Assert.Equal(new AutoDifficultyData().levelFails, asset!.levelFails);
        Assert.Equal(0.5f, asset.m_weight3Level);
    }
}
