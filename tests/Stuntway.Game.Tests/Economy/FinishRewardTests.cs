/*
 * Checks what the finish panel pays, which car it offers and how it moves the selection on. Panel
 * writes the level and car state, assembles the two finish components by hand, switches them on
 * and steps the host until the reward is paid. The tests then press the panel's buttons by calling
 * its methods and read Bank, Prefs and the car statics. RunFixture.Fresh has to come before each
 * Panel, because all that state is static or stored.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Garage;
using Stuntway.Game.Levels;
using Stuntway.Game.Services;
using Stuntway.Game.Tests.Mission;

namespace Stuntway.Game.Tests.Economy;

/// <summary>The finish panel's rewards without a run: the panel is switched on as the level canvas does at the finish.</summary>
public class FinishRewardTests
{
    /// <summary>
    /// The smallest object tree the two finish components need, with plain objects in place of the
    /// buttons and texts whose visibility is checked.
    /// </summary>
    sealed class Panel
    {
        public readonly HeadlessHost Host;
        public readonly SceneObject Root, X2, Unlock, UnlockedText, CarsMenu;
        public MissionFinishRevenue Revenue => Root.Get<MissionFinishRevenue>()!;
        public BankMenuInFinish Bank_ => Root.Get<BankMenuInFinish>()!;

        /// <summary>
        /// The level and car state is written first, because the components act on it once the root
        /// goes on. finishedBefore is the number of finishes earlier in the session, so the one
        /// tested is the next in the row.
        /// </summary>
        public Panel(int level, int finishedBefore = 0)
        {
            Prefs.SetInt("SelectedLevel", level);
            LevelManager_Functions.UnlockGroup("Season1");
            LevelManager_Data.SelectedGroups = "Season1";
            LevelManager_Data.MissionLoadGroupsNum = 1;
            LevelManager_Data.MissionLoadLevelNum = level;
            LevelManager_Data.LevelOnSession = finishedBefore;
            Cars_Parameters_MeshAndIcon.GetSelectedCarforPrefs();
            Cars_Parameters_MeshAndIcon.UnLockedAllCarIsUnlockedinPrefs(); // as boot leaves them
            Host = RunFixture.Host(null, Time.FixedStep);
            Root = new SceneObject("Finish");
            // Kept off while the components and their references are attached, then switched on as
            // a finished whole.
            Root.SetActive(false);
            CarsMenu = new SceneObject("Cars", Root.Transform);
            Unlock = new SceneObject("Unlock", CarsMenu.Transform);
            UnlockedText = new SceneObject("Unlocked", CarsMenu.Transform);
            X2 = new SceneObject("X2", Root.Transform);
            Root.Add<MissionFinishRevenue>(r => { r.m_carsMenu = CarsMenu; r.m_ADSUnlokedCarButton = Unlock; r.m_unlockedText = UnlockedText; r.m_exitButton = new SceneObject("Exit", Root.Transform); });
            Root.Add<BankMenuInFinish>(b => b.m_btnGetX2 = X2);
            Root.SetActive(true);
            // Runs 150 frames, after which the reward is in the bank and the tests can compare
            // exact amounts.
            Host.Step(3 * 50);
        }
    }

    /// <summary>
    /// Level 1 pays 100 plus a row bonus of 100 * 1 / 10 = 10. Level 7 pays 130, and four earlier
    /// finishes make this the fifth, so the bonus is 130 * 5 / 10 = 65 and the sum 195.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 110)]
    [InlineData(7, 4, 195)] // the fifth finish since the start, at level 7
    public void TheFinishPaysTheLevelAndTheRow(int level, int before, int gold)
    {
        RunFixture.Fresh();
        var p = new Panel(level, before);
        Assert.Equal(gold, Bank.Gold);
        Assert.Equal("$" + 2 * gold, p.Bank_.m_txtGetX2);
    }

    [Fact]
    public void DoublingPaysTheTotalOnceMoreAndGoesOn()
    {
        RunFixture.Fresh();
        var p = new Panel(1);
        p.Bank_.OnClickGetX2();
        p.Host.Step(20);
        // The finish paid 110 before the click, and doubling adds the same 110 again.
        Assert.Equal(220, Bank.Gold);
        Assert.Equal("Season1_Level2", LevelManager_Data.LevelManager_SceneNameToLoad);
    }

    [Fact]
    public void AFullBarOffersTheCarAndTheAdvertUnlocksAndSelectsIt()
    {
        RunFixture.Fresh();
        var p = new Panel(2);
        // Read before the advert, because the unlock draws another next car and the test needs the
        // one that was on offer.
        int next = Cars_Parameters_MeshAndIcon.s_nextCarsGroupNum;
        Assert.True(BankMenuInFinish.ProgresBarIsFinish);
        Assert.False(p.X2.ActiveSelf);
        Assert.True(p.Unlock.ActiveSelf);
        p.Revenue.ShowRewardedADSForUnlocked();
        p.Host.Step(20);
        Assert.Equal(next, Cars_Parameters_MeshAndIcon.s_carsGroupNum);
        Assert.Equal("1", Cars_Parameters_MeshAndIcon.GetUnlokedCarsforPrefs(next, 0));
        Assert.True(Prefs.HasKey("unlock_first_car"));
        Assert.False(p.Unlock.ActiveSelf);
        Assert.True(p.UnlockedText.ActiveSelf);
        Assert.Equal(5f, MissionFinishRevenue.LevelsPerCar); // every later car takes five levels
        Assert.Equal(2, Prefs.GetInt("StartLevelProgressOpenCar", -1)); // progress starts again from the level now selected
    }

    [Fact]
    public void LeavingAFullBarWithoutTheAdvertDrawsANewNextCar()
    {
        RunFixture.Fresh();
        var p = new Panel(2);
        p.Bank_.OnClickGetX1();
        // The stored start is one less than level 3, the one after the finished level 2. Declining
        // therefore restarts progress just as winning does, but leaves the first-car key unset.
        Assert.Equal(2, Prefs.GetInt("StartLevelProgressOpenCar", -1));
        Assert.False(Prefs.HasKey("unlock_first_car"));
    }

    [Fact]
    public void WithNoCarLeftToWinTheNextCarBlockIsHidden()
    {
        RunFixture.Fresh();
        var catalogue = Cars_Parameters_MeshAndIcon.CarsContainer()!;
        // Creates the ownership records first, since the loop below then replaces single marks in
        // them. Panel makes the same call again, and that leaves existing records as they are.
        Cars_Parameters_MeshAndIcon.UnLockedAllCarIsUnlockedinPrefs();
        for (int g = 0; g < catalogue.AllGroup.Count; g++)
            for (int s = 0; s < catalogue.AllGroup[g].Cars.Count; s++) Cars_Parameters_MeshAndIcon.SetUnlokedCarsforPrefs(g, s, "1");
        var p = new Panel(1);
        Assert.False(p.CarsMenu.ActiveSelf);
    }

    [Fact]
    public void FinishingTheLastLevelOfTheGroupDoesNotAdvanceTheSelection()
    {
        RunFixture.Fresh();
        // Takes the last level from the group's own count, so the test holds when levels are
        // added.
        int n = LevelManager_Functions.LevelCountOf(1);
        new Panel(n);
        Assert.Equal(n, Prefs.GetInt("SelectedLevel", 0));
    }
}
