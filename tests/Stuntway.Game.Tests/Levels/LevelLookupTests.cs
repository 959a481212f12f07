/*
 * Tests how names and numbers are turned into catalogue groups, level positions and mode groups,
 * and what comes back when nothing matches. Each test starts from a reset state with the fixture's
 * catalogues installed, and Dispose removes them again because they are held statically. Several
 * lookups also depend on LevelManager_Data, above all on the name of the level last loaded, so the
 * tests set that before calling.
 */
using Stuntway.Game.Levels;
using Stuntway.Game.Tests.Core;
using F = Stuntway.Game.Levels.LevelManager_Functions;

namespace Stuntway.Game.Tests.Levels;

public sealed class LevelLookupTests : IDisposable
{
    public LevelLookupTests()
    {
        TestState.Fresh();
        (LM_LevelsContainer levels, LM_ModeLevelGroups modes) = CatalogueFixture.Make();
        F.UseCatalogues(levels, modes);
    }

    public void Dispose() => F.UseCatalogues(null, null);

    [Theory]
    [InlineData("Season1", 7, 1)]
    [InlineData("Twin", 7, 4)]      // last match
    [InlineData("Nowhere", 7, 7)]   // fallback
    public void GroupByName(string name, int fallback, int expected) => Assert.Equal(expected, F.FindGroupNumForMode(fallback, name));

    [Theory]
    [InlineData("Season13", 9, 1)]
    [InlineData("Season12", 9, 4)]  // also in the last "Twin" group: the last match wins
    [InlineData("Nope", 9, 9)]
    public void GroupByLevelName(string name, int fallback, int expected) => Assert.Equal(expected, F.FindGroupNumByLevelName(fallback, name));

    /// <summary>
    /// Season13 selects group 1, and positions are then zero-based within that group, so Season13
    /// is 2 and Season11 is 0. A level outside the group returns the caller's fallback. With no
    /// loaded name the search runs in group 0, where FpsTest is at 1.
    /// </summary>
    [Fact]
    public void LevelPositionIsSearchedInTheGroupOfTheLevelLastLoaded()
    {
        LevelManager_Data.LevelManager_LevelNameToLoad = "Season13";
        Assert.Equal(1, F.FindGroupNum(0));
        Assert.Equal(2, F.FindLevelNum(0));
        Assert.Equal(0, F.FindLevelNumByLevelName(5, "Season11"));
        Assert.Equal(5, F.FindLevelNumByLevelName(5, "MainMenu")); // not in Season1
        LevelManager_Data.LevelManager_LevelNameToLoad = null;
        Assert.Equal(1, F.FindLevelNumByLevelName(0, "FpsTest"));
    }

    /// <summary>
    /// Level numbers count from 1 here, unlike the positions above. Season1 has three levels, so
    /// number 4 gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Season1", 2, "Season12")]
    [InlineData("Season2", 1, "Season21")]
    [InlineData("Season1", 4, "")]
    [InlineData(null, 1, "TwinB")] // no selection: the fallback group number (MissionGroupNum 4)
    public void LevelNameByNumber(string? selected, int level, string expected)
    {
        LevelManager_Data.SelectedGroups = selected;
        LevelManager_Data.MissionGroupNum = 4;
        Assert.Equal(expected, F.FindLevelNameByLevelNum(level));
    }

    /// <summary>
    /// The lookup goes from level to catalogue group, and from that group's name to the mode group.
    /// Only a level found in no group at all returns the fallback 6.
    /// </summary>
    [Theory]
    [InlineData("Season21", 1)]
    [InlineData("TwinA", 2)]      // catalogue group 3 named Twin: mode group 2
    [InlineData("MainMenu", 0)]   // Menu has no mode group: its catalogue number
    [InlineData("Nope", 6)]
    public void ModeGroupByLevelName(string level, int expected) => Assert.Equal(expected, F.FindGroup_Mode_NumByLevelName(6, level));

    /// <summary>
    /// The return value is just the caller's own text; the level's real arguments arrive through
    /// the static selection state, so callers must read them there.
    /// </summary>
    [Fact]
    public void LevelArgumentsAreCopiedIntoTheSelectionState()
    {
        LevelManager_Data.LevelManager_LevelNameToLoad = "Season11";
        Assert.Equal("keep", F.GetLevelArgument("Season11", "keep"));
        Assert.Equal("keep", F.GetLevelArgument2("Season11", "keep"));
        Assert.Equal(("2", "60"), (LevelManager_Data.Argument, LevelManager_Data.Argument_2));
    }

    [Fact]
    public void ArgumentsComeFromThePositionInTheGroupOfTheLevelLastLoaded()
    {
        // Season12 lives in Season1 and, last, in Twin: the group is Twin, the position Season1's
        LevelManager_Data.LevelManager_LevelNameToLoad = "Season11";
        // Season12 has position 1 in Season1, and position 1 of the last Twin has no target. The
        // result is therefore empty and not the 90 stored in Season1.
        F.GetLevelArgument2("Season12", null);
        Assert.Equal("", LevelManager_Data.Argument_2);
    }

    [Fact]
    public void ContainerAddsAndRemovesGroups()
    {
        var c = new LM_LevelsContainer();
        c.AddNew();
        c.AddNew();
        c.Remove(0);
        // An index beyond the list is ignored, so of the two added groups only the removal at 0
        // takes effect.
        c.Remove(5);
        Assert.Single(c.Groups);
        Assert.Empty(c.Groups[0].SceneObject_);
        Assert.Equal("newScene", new LM_LevelsContainer.Object_().NameScene);
        Assert.Equal(35, new LM_LevelsContainer.Object_()._fogWidth);
        Assert.Equal("NewName", new LM_ModeLevelGroups.GroupsClass().GroupName);
    }
}
