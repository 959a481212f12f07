/*
 * Tests the saved progress of level groups: opening groups and levels, best times, advert counts,
 * crates and the text format beneath them. A group has three strings in Prefs, for levels, times
 * and adverts, each made of one slash-closed piece per level, and they have to grow and change
 * together. The tests install the fixture's catalogues, open a group, call the functions under
 * test and compare the raw strings, usually through Records. Dispose takes the static catalogues
 * away again.
 */
using Stuntway.Engine.Data;
using Stuntway.Game.Levels;
using Stuntway.Game.Tests.Core;
using F = Stuntway.Game.Levels.LevelManager_Functions;

namespace Stuntway.Game.Tests.Levels;

public sealed class LevelProgressTests : IDisposable
{
    /// <summary>
    /// Kept so that a test can add levels to the installed catalogue after a group has been opened.
    /// </summary>
    readonly LM_LevelsContainer _levels;

    public LevelProgressTests()
    {
        TestState.Fresh();
        (_levels, LM_ModeLevelGroups modes) = CatalogueFixture.Make();
        F.UseCatalogues(_levels, modes);
    }

    public void Dispose() => F.UseCatalogues(null, null);

    static (string, string, string) Records(int g) =>
        (Prefs.GetString("Unlocked_" + g, "<none>"), Prefs.GetString(F.GetGroupNameForMissionDataSave(g), "<none>"), Prefs.GetString(F.GetGroupNameForMissionData2Save(g), "<none>"));

    /// <summary>
    /// An open level is written as 0000, with time 0 and no adverts left; a locked one as ****,
    /// with time * and 3 adverts. Only the first fixture level is unlocked, hence one open piece
    /// and two locked ones.
    /// </summary>
    [Fact]
    public void UnlockGroupWritesFreshRecords()
    {
        F.UnlockGroup("Season1");
        Assert.Equal(("0000/****/****/", "0/*/*/", "0/3/3/"), Records(1));
        Assert.Equal("Mission_Season1_Data", F.GetGroupNameForMissionDataSave(1));
        Assert.Equal("Mission_Season1_Data2", F.GetGroupNameForMissionData2Save(1));
        Assert.Equal("Unlocked_1", F.GetGroupNameForSave(1, "ignored"));
    }

    /// <summary>
    /// Season2 asks for 5 adverts, which applies to its first level only; the second keeps the
    /// usual 3.
    /// </summary>
    [Fact]
    public void UnlockGroupGivesALockedFirstLevelTheModeGroupsAdvertCount()
    {
        F.UnlockGroup("Season2");
        Assert.Equal(("****/****/", "*/*/", "5/3/"), Records(2));
    }

    /// <summary>
    /// UnlockGroup does nothing once a record exists, so progress survives but added levels stay
    /// unknown. AddUnlockGroup appends pieces for the missing levels alone, each open or locked by
    /// its own flag, and calling it again changes nothing.
    /// </summary>
    [Fact]
    public void UnlockGroupLeavesAnOpenedGroupAndAddUnlockGroupAppendsNewLevels()
    {
        F.UnlockGroup("Season1");
        F.UnlockLevel("Season1", 2);
        _levels.Groups[1].SceneObject_.Add(CatalogueFixture.Level("Season14", false));
        _levels.Groups[1].SceneObject_.Add(CatalogueFixture.Level("Season15", true));
        F.UnlockGroup("Season1");
        Assert.Equal(("0000/0000/****/", "0/0/*/", "0/0/3/"), Records(1));
        F.AddUnlockGroup("Season1");
        Assert.Equal(("0000/0000/****/****/0000/", "0/0/*/*/0/", "0/0/3/3/0/"), Records(1));
        F.AddUnlockGroup("Season1"); // complete: nothing more
        Assert.Equal(("0000/0000/****/****/0000/", "0/0/*/*/0/", "0/0/3/3/0/"), Records(1));
    }

    /// <summary>
    /// This path adds single zeros until the level string is as many characters long as the group
    /// has levels. Two levels therefore give "00" and not two slash-closed pieces.
    /// </summary>
    [Fact]
    public void UnlockGroupLevelsPadsByCharacterCount()
    {
        F.UnlockGroupLevels("Menu");
        Assert.Equal(("00", "0/0/", "0/0/"), Records(0));
        F.UnlockGroupLevels("Twin"); // the last "Twin" has two levels
        Assert.Equal(("00", "0/0/", "0/0/"), Records(4));
        F.UnlockGroupLevels("Nowhere");
        Assert.False(Prefs.HasKey("Unlocked_3"));
    }

    /// <summary>
    /// Level numbers start at 1. A number that is 0, past the end or already open leaves all three
    /// strings as they were, while a real opening changes the three together.
    /// </summary>
    [Theory]
    [InlineData(2, "0000/0000/****/", "0/0/*/", "0/0/3/")]
    [InlineData(1, "0000/****/****/", "0/*/*/", "0/3/3/")] // already open
    [InlineData(4, "0000/****/****/", "0/*/*/", "0/3/3/")] // beyond the record
    [InlineData(0, "0000/****/****/", "0/*/*/", "0/3/3/")]
    public void UnlockLevelOpensOnlyALockedLevelInTheRecord(int level, string levels, string times, string ads)
    {
        F.UnlockGroup("Season1");
        F.UnlockLevel("Season1", level);
        Assert.Equal((levels, times, ads), Records(1));
    }

    /// <summary>
    /// Groups without a record are skipped, so Season2 does not get one from this call.
    /// </summary>
    [Fact]
    public void UnlockAllLevelsOpensEveryOpenedGroupOnly()
    {
        F.UnlockGroup("Season1");
        F.UnlockAllLevels();
        Assert.Equal(("0000/0000/0000/", "0/0/0/", "0/0/0/"), Records(1));
        Assert.False(Prefs.HasKey("Unlocked_2"));
    }

    /// <summary>
    /// The threshold is inclusive: 10 XP opens a group that needs 10 but not one that needs 11.
    /// UnlockNextGroupByXP opens the mode group after the named one, here Twin, whose record is
    /// number 4 because the last group of that name wins.
    /// </summary>
    [Fact]
    public void GroupsOpenByExperience()
    {
        F.UnlockGroupByXP(10); // no XP stored
        Assert.False(Prefs.HasKey("Unlocked_1"));
        Prefs.SetInt("XP", 10);
        F.UnlockGroupByXP(10);
        Assert.Equal(("0000/****/****/", "0/*/*/", "0/3/3/"), Records(1));
        Assert.Equal(("****/****/", "*/*/", "3/3/"), Records(2)); // no advert rule here
        Assert.False(Prefs.HasKey("Unlocked_4")); // the last mode group is left out
        F.UnlockNextGroupByXP("Season2", 11);
        Assert.False(Prefs.HasKey("Unlocked_4"));
        F.UnlockNextGroupByXP("Season2", 10);
        Assert.True(Prefs.HasKey("Unlocked_4"));
    }

    /// <summary>
    /// Only text closed by a slash is a piece, so the trailing "12" is not found as piece 3. An
    /// empty piece and a missing one both read as an empty string.
    /// </summary>
    [Theory]
    [InlineData("0000/****/", 2, "****")]
    [InlineData("0000/****/", 3, "")]
    [InlineData("0000/****/12", 3, "")]
    [InlineData("0000//5/", 2, "")]
    [InlineData("", 1, "")]
    public void GetPiece(string text, int level, string expected) => Assert.Equal(expected, F.Get_NewCharSaveforPrefs(text, level));

    /// <summary>
    /// The text is rebuilt from its closed pieces, which drops an unclosed tail like "12" while
    /// replacing. A number beyond the last piece adds nothing.
    /// </summary>
    [Theory]
    [InlineData("0000/****/12", 2, "0000", "0000/0000/")]
    [InlineData("0000/****/", 3, "0000", "0000/****/")]
    [InlineData("a/b/c/", 1, "x", "x/b/c/")]
    public void SetPiece(string text, int level, string value, string expected) =>
        Assert.Equal(expected, F.Set_NewCharSaveforPrefs(text, level, value));

    [Theory]
    [InlineData("0000/****/12", 2)]
    [InlineData("", 0)]
    [InlineData("//", 2)]
    public void PieceCount(string text, int expected) => Assert.Equal(expected, F.GetLengthCharSaveforPrefs(text));

    [Fact]
    public void BestTimesAndAdvertCounts()
    {
        F.UnlockGroup("Season1");
        Assert.Equal(0f, F.GetMissionData_forPrefs(1, 2)); // locked
        Assert.Equal(0f, F.GetMissionData_forPrefs(1, 9)); // absent
        F.SetMissionData_forPrefs(1, 1, 75.5f);
        Assert.Equal("75.5/*/*/", Prefs.GetString("Mission_Season1_Data"));
        Assert.Equal(75.5f, F.GetMissionData_forPrefs(1, 1));
        // Counts the levels with a time above zero; the locked pieces marked * do not count.
        Assert.Equal(1, F.Get_SumFinifhLevel_forPref(1));
        F.SetMissionData2_forPrefs(1, 3, 1);
        Assert.Equal((3, 1, 0), (F.GetMissionData2_forPrefs(1, 2), F.GetMissionData2_forPrefs(1, 3), F.GetMissionData2_forPrefs(1, 1)));
    }

    [Fact]
    public void BestTimeIsWrittenTheSameWhateverTheLocale()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, which would make the stored time
            // unreadable under another locale. The old culture is restored in the finally block
            // because it would otherwise stay set on this thread.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            F.UnlockGroup("Season1");
            F.SetMissionData_forPrefs(1, 1, 12.25f);
            Assert.Equal("12.25/*/*/", Prefs.GetString("Mission_Season1_Data"));
            Assert.Equal(12.25f, F.GetMissionData_forPrefs(1, 1));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Having four characters is not enough: "0x0a" contains a letter, so the level counts as
    /// closed and has no crate data. An unreadable time gives 0 and an unreadable advert count
    /// gives 3, the same values a locked level has.
    /// </summary>
    [Fact]
    public void DamagedPiecesReadAsLocked()
    {
        Prefs.SetString("Unlocked_1", "0000/0x0a/****/");
        Prefs.SetString("Mission_Season1_Data", "abc/0/*/");
        Prefs.SetString("Mission_Season1_Data2", "zz/0/3/");
        Assert.False(F.IsLevelOpen_forPrefs(1, 2));
        Assert.True(F.IsLevelOpen_forPrefs(1, 1));
        Assert.Equal("", F.Get_LootBoxData_forPrefs(1, 2, 2));
        Assert.Equal(0f, F.GetMissionData_forPrefs(1, 1));
        Assert.Equal(3, F.GetMissionData2_forPrefs(1, 1));
        F.UnlockLevel("Season1", 2); // a damaged level can still be opened
        Assert.Equal("0000/0000/****/", Prefs.GetString("Unlocked_1"));
    }

    /// <summary>
    /// Each digit of a piece is one crate, with crates and levels counted from 1. The queries look
    /// for the digit 3 and not 5, so they find level 2, crate 2, and return 0 when nothing matches.
    /// Overwriting that 3 with 5 brings both results to 0.
    /// </summary>
    [Fact]
    public void CrateQueries()
    {
        Prefs.SetString("Unlocked_1", "0500/0300/");
        Assert.Equal(2, F.Find_LevelisOpenLootBox_forPref(1));
        Assert.Equal(2, F.Find_isOpenLootBox_forPref(1, 2));
        Assert.Equal(0, F.Find_isOpenLootBox_forPref(1, 1));
        Assert.Equal(1, F.Get_SumOpenLootBox_forPref(1));
        Assert.Equal(("5", "3", "0", ""), (F.Get_LootBoxData_forPrefs(1, 1, 2), F.Get_LootBoxData_forPrefs(1, 2, 2), F.Get_LootBoxData_forPrefs(1, 2, 1), F.Get_LootBoxData_forPrefs(1, 3, 1)));
        F.Set_LootBoxData_forPrefs(1, 2, 2, 5);
        Assert.Equal("0500/0500/", Prefs.GetString("Unlocked_1"));
        Assert.Equal((0, 0), (F.Find_LevelisOpenLootBox_forPref(1), F.Get_SumOpenLootBox_forPref(1)));
    }

    [Fact]
    public void CrateOnALockedLevelIsNotWritten()
    {
        Prefs.SetString("Unlocked_1", "0000/****/");
        F.Set_LootBoxData_forPrefs(1, 2, 1, 5);
        // A piece has four digits, so crate 5 does not exist and the write is dropped.
        F.Set_LootBoxData_forPrefs(1, 1, 5, 5);
        Assert.Equal("0000/****/", Prefs.GetString("Unlocked_1"));
        Assert.Equal("", F.Get_LootBoxData_forPrefs(1, 2, 1));
    }

    /// <summary>
    /// Group 9 has no name to build a key from, so a write without a range check would end up under
    /// "Mission__Data".
    /// </summary>
    [Fact]
    public void NoRecordIsWrittenForAGroupOutsideTheCatalogue()
    {
        F.SetMissionData_forPrefs(9, 1, 3);
        F.SetMissionData2_forPrefs(9, 1, 3);
        F.Set_LootBoxData_forPrefs(9, 1, 1, 5);
        F.UnlockLevel("Nowhere", 1); // resolves to group 0, which has no record
        Assert.False(Prefs.HasKey("Mission__Data") || Prefs.HasKey("Unlocked_9") || Prefs.HasKey("Unlocked_0"));
    }

    /// <summary>
    /// The fallback is returned both after the last level and for a group without a record, as the
    /// two rows for level 3 show.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, true)]
    [InlineData(1, 3, false, false)] // the last level
    [InlineData(1, 3, true, true)]
    [InlineData(2, 1, false, false)] // group without a record
    public void IsNextLevel(int group, int level, bool fallback, bool expected)
    {
        F.UnlockGroup("Season1");
        Assert.Equal(expected, F.IsNextLevel(group, level, fallback));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void IsNextGroup(int group, bool expected)
    {
        // Passing the opposite of the expected value as fallback shows that the answer is worked
        // out and not just handed back.
        Assert.Equal(expected, F.IsNextGroup_Mode(group, !expected));
        Assert.Equal(expected, F.IsNextGroup(group, !expected));
    }
}
