/*
 * Loads the two level catalogues and checks them for the names, positions and value ranges that
 * other code looks up. The constructor runs before each test: it resets the shared state, selects
 * the catalogues with null arguments and keeps what the two finders return. Most tests read those
 * two fields, while the two that damage entries do so on a pair made by CatalogueFixture, so the
 * loaded catalogues stay as they were. The last test goes through the saved Prefs record instead.
 */
using Stuntway.Engine.Data;
using Stuntway.Game.Levels;
using Stuntway.Game.Tests.Core;
using F = Stuntway.Game.Levels.LevelManager_Functions;

namespace Stuntway.Game.Tests.Levels;

/// <summary>The shipped catalogues hold what the boot, loader and menus look up.</summary>
public class CatalogueContentTests
{
    readonly LM_LevelsContainer _levels;
    readonly LM_ModeLevelGroups _modes;

    public CatalogueContentTests()
    {
        TestState.Fresh();
        F.UseCatalogues(null, null);
        // The null-forgiving marks check nothing at run time. If a finder returned null the
        // constructor would still finish, and BothAssetsLoad is the test that would say so
        // plainly.
        _levels = F.LevelManager_LevelsContainerFind(null)!;
        _modes = F.LevelManager_ModeLevelGroupsFind(null)!;
    }

    [Fact]
    public void BothAssetsLoad()
    {
        Assert.NotNull(_levels);
        Assert.NotNull(_modes);
        Assert.False(string.IsNullOrEmpty(_levels.LoadingScenestring));
    }

    [Fact]
    public void FoggedLevelsCarryTheirFogColour()
    {
        var fogged = _levels.Groups.SelectMany(g => g.SceneObject_).Where(l => l._fogUsed).ToList();
        // Assert.All passes on an empty list, so this line is what keeps the next one from proving
        // nothing.
        Assert.NotEmpty(fogged);
        // Only red and alpha are tested, so a fog colour with no red in it would fail here even if
        // it was read correctly.
        Assert.All(fogged, l => Assert.True(l._fogColor.R > 0 && l._fogColor.A > 0, $"fog colour of a fogged level read as {l._fogColor}"));
    }

    [Fact]
    public void ShippedCataloguesHaveNoProblems()
    {
        Assert.Empty(CatalogueCheck.Problems(_levels));
        Assert.Empty(CatalogueCheck.Problems(_modes, _levels));
    }

    [Fact]
    public void CheckNamesTheOffendingEntries()
    {
        (LM_LevelsContainer levels, LM_ModeLevelGroups modes) = CatalogueFixture.Make();
        // The messages count groups from 0 but levels from 1, so SceneObject_[1] of Groups[1] is
        // reported as "group 1 ... level 2".
        levels.Groups[1].SceneObject_[1].Argument = "7";
        levels.Groups[1].SceneObject_[2].SceneLoadString = "";
        modes.ModeObject_.Add(new() { GroupName = "Lost" });
        Assert.Equal(["group 1 (Season1) level 2 (Season12): Argument \"7\" is not a crate count from 0 to 4",
                      "group 1 (Season1) level 3 (Season13): SceneLoadString is empty"], CatalogueCheck.Problems(levels));
        Assert.Equal(["mode group 3 (Lost) has no catalogue group of that name"], CatalogueCheck.Problems(modes, levels));
    }

    [Fact]
    public void EmptyEntriesAreReportedNotFollowed()
    {
        (LM_LevelsContainer levels, LM_ModeLevelGroups modes) = CatalogueFixture.Make();
        // A null entry has no name to print, which is why the expected message has empty brackets
        // after "level 2".
        levels.Groups[1].SceneObject_[1] = null!;
        levels.Groups.Add(null!);
        modes.ModeObject_.Add(null!);
        Assert.Equal(["group 1 (Season1) level 2 (): the entry is empty (null)", $"group {levels.Groups.Count - 1} is empty (null)"], CatalogueCheck.Problems(levels));
        // The level catalogue still holds its null group here, so this also proves that matching
        // mode names against it gets past an empty group.
        Assert.Equal([$"mode group {modes.ModeObject_.Count - 1} is empty (null)"], CatalogueCheck.Problems(modes, levels));
    }

    [Fact]
    public void MenuGroupHoldsTheSpecialScenes()
    {
        LM_LevelsContainer.GroupsClass menu = _levels.Groups.Single(g => g.GroupName == "Menu");
        Assert.Equal("1_MainMenu", menu.SceneObject_.Single(s => s.NameScene == "MainMenu").SceneLoadString);
        Assert.Equal("FPS_Test", menu.SceneObject_.Single(s => s.NameScene == "FpsTest").SceneLoadString);
        Assert.True(menu.SceneObject_.Count >= 2);
    }

    [Fact]
    public void FirstSeasonIsAtPositionOneAndFirstInTheModes()
    {
        Assert.Equal("Season1", _levels.Groups[1].GroupName);
        Assert.Equal(LM_MisionEnum.Season1.ToString(), _modes.ModeObject_[0].GroupName);
        // The two lists are numbered apart: mode position 0 leads to catalogue position 1.
        Assert.Equal(1, F.FindGroupNumForMode(0, "Season1"));
        Assert.True(_levels.Groups[1].SceneObject_[0].UnLocked);
    }

    [Fact]
    public void EveryModeGroupHasItsCatalogueGroupAndLevelsAreWellFormed()
    {
        // One set serves all the groups, because group name plus number can clash between them:
        // "Season1" level 12 and "Season11" level 2 would both be "Season112".
        var names = new HashSet<string>();
        foreach (LM_ModeLevelGroups.GroupsClass mode in _modes.ModeObject_)
        {
            LM_LevelsContainer.GroupsClass group = Assert.Single(_levels.Groups, g => g.GroupName == mode.GroupName);
            Assert.NotEmpty(group.SceneObject_);
            for (int n = 1; n <= group.SceneObject_.Count; n++)
            {
                LM_LevelsContainer.Object_ level = group.SceneObject_[n - 1];
                // a restart looks the level up as group name + level number
                Assert.Equal(mode.GroupName + n, level.NameScene);
                Assert.False(string.IsNullOrEmpty(level.SceneLoadString));
                // An empty argument is allowed and skips the parse. Text that is not a number
                // makes int.Parse throw, which fails the test without the level's name.
                Assert.True(level.Argument == "" || int.Parse(level.Argument) is >= 0 and <= 4, level.NameScene);
                Assert.True(level.Argument_2 == "" || int.Parse(level.Argument_2) > 0, level.NameScene);
                Assert.True(names.Add(level.NameScene), "duplicate " + level.NameScene);
            }
        }
    }

    [Fact]
    public void FirstGroupOpensWithTheShippedCatalogue()
    {
        F.UnlockGroup("Season1");
        string record = Prefs.GetString("Unlocked_1");
        Assert.StartsWith("0000/****/", record);
        // The length helper must find as many entries in the record as the group has levels, so a
        // catalogue that grows needs no change here.
        Assert.Equal(_levels.Groups[1].SceneObject_.Count, F.GetLengthCharSaveforPrefs(record));
    }
}
