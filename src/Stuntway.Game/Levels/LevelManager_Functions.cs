/*
 * Reads and writes level progress in Prefs, using two catalogues that are loaded on first use and
 * then shared through static fields. A group has to be opened by one of the unlock methods before
 * its levels hold any progress, since the setters only replace pieces that already exist. Each
 * change reads the whole text, swaps or appends pieces ended by '/', and writes the text back. The
 * three texts of a group run in parallel, so piece n must mean the same level in each. Lookups
 * that start from the current level rely on the name that FindSceneName leaves in
 * LevelManager_Data.
 */
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Game.Levels;

/// <summary>
/// The player's progress through the level groups, kept as three record texts per opened
/// catalogue group, and the lookups between mode groups, catalogue groups and scene entries.
/// Lookups by name keep the last match and fall back to their first argument. A damaged record
/// piece reads as a locked level's piece: level locked, no best time, three adverts, no crates.
/// </summary>
public partial class LevelManager_Functions : Component
{
    /// <summary>
    /// Written for a fresh locked level and also returned when a stored count can't be parsed, so
    /// both cases ask for the same number of adverts.
    /// </summary>
    const int LockedAdverts = 3;

    static LM_LevelsContainer? s_levels;
    static LM_ModeLevelGroups? s_modes;
    /// <summary>
    /// True while UseCatalogues has supplied at least one catalogue; it stops the lookups from
    /// loading an asset for the one left null.
    /// </summary>
    static bool s_overridden;

    /// <summary>
    /// Mirrors s_levels as of the latest lookup or UseCatalogues call, so it stays null until one
    /// of them has run.
    /// </summary>
    public static LM_LevelsContainer? _LM_LevelsContainer { get; private set; }
    public static LM_ModeLevelGroups? _LM_ModeLevelGroups { get; private set; }

    // ---- asset lookups ----

    /// <summary>
    /// The level catalogue, or null (logged) when it cannot be loaded. The assets do not change while
    /// the game runs, so the first successful load is kept rather than reading the file on every call.
    /// </summary>
    public static LM_LevelsContainer? LevelManager_LevelsContainerFind(LM_LevelsContainer? _LM_LevelsContainer_)
    {
        // A failed load leaves s_levels null, so the next call tries again; the check runs once,
        // right after a load that succeeds.
        if (s_levels == null && !s_overridden)
        {
            s_levels = Resources.Load<LM_LevelsContainer>(LM_LevelsContainer.AssetName);
            if (s_levels != null) CatalogueCheck.Report(s_levels);
        }
        _LM_LevelsContainer = s_levels;
        return s_levels;
    }

    public static LM_ModeLevelGroups? LevelManager_ModeLevelGroupsFind(LM_ModeLevelGroups? _LM_ModeLevelGroups_)
    {
        if (s_modes == null && !s_overridden)
        {
            s_modes = Resources.Load<LM_ModeLevelGroups>(LM_ModeLevelGroups.AssetName);
            // The mode groups are checked against the level catalogue, which this call loads if
            // need be. The level lookup never calls back here, so the two can't recurse.
            if (s_modes != null) CatalogueCheck.Report(s_modes, LevelManager_LevelsContainerFind(null));
        }
        _LM_ModeLevelGroups = s_modes;
        return s_modes;
    }

    /// <summary>
    /// A missing catalogue becomes an empty list, so loops over it do nothing and counts are 0
    /// without a null test in the callers.
    /// </summary>
    static List<LM_LevelsContainer.GroupsClass> Groups => LevelManager_LevelsContainerFind(null)?.Groups ?? [];
    static List<LM_ModeLevelGroups.GroupsClass> Modes => LevelManager_ModeLevelGroupsFind(null)?.ModeObject_ ?? [];

    /// <summary>
    /// Null for a negative number or one past the end. Callers use this as their test that a group
    /// exists before they touch its records.
    /// </summary>
    static LM_LevelsContainer.GroupsClass? Group(int g)
    {
        List<LM_LevelsContainer.GroupsClass> groups = Groups;
        return g >= 0 && g < groups.Count ? groups[g] : null;
    }

    static int LevelCount(int g) => Group(g)?.SceneObject_.Count ?? 0;

    // ---- keys ----

    public static string GetGroupNameForSave(int GroupNum, string? GroupNameForSave = null) =>
        "Unlocked_" + GroupNum.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// This key and the Data2 key use the group's name, while the level key uses its number: group
    /// 2 named "City" has "Unlocked_2", "Mission_City_Data" and "Mission_City_Data2". Reordering
    /// the catalogue therefore moves the level text to another group but not the times and adverts,
    /// and renaming a group cuts it off from its times and adverts.
    /// </summary>
    public static string GetGroupNameForMissionDataSave(int GroupNum, string? GroupNameForMissionDataSave = null) =>
        "Mission_" + (Group(GroupNum)?.GroupName ?? "") + "_Data";

    public static string GetGroupNameForMissionData2Save(int GroupNum, string? GroupNameForMissionData2Save = null) =>
        "Mission_" + (Group(GroupNum)?.GroupName ?? "") + "_Data2";

    // ---- lookups ----

    public static int FindGroupNumForMode(int GroupNum, string? GroupName)
    {
        // The fallback is returned unchecked, so callers still test Group(g) for null. Those that
        // pass 0 end up on the first group when the name is unknown.
        List<LM_LevelsContainer.GroupsClass> groups = Groups;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].GroupName == GroupName) GroupNum = i;
        return GroupNum;
    }

    public static int FindGroupNum(int GroupNum) => FindGroupNumByLevelName(GroupNum, LevelManager_Data.LevelManager_LevelNameToLoad);

    public static int FindGroupNumByLevelName(int GroupNum, string? LevelName)
    {
        List<LM_LevelsContainer.GroupsClass> groups = Groups;
        for (int i = 0; i < groups.Count; i++)
            foreach (LM_LevelsContainer.Object_ scene in groups[i].SceneObject_)
                if (scene.NameScene == LevelName) GroupNum = i;
        return GroupNum;
    }

    public static int FindLevelNum(int LevelNum) => FindLevelNumByLevelName(LevelNum, LevelManager_Data.LevelManager_LevelNameToLoad);

    /// <summary>Position (from 0) of the level within the group of the level last loaded.</summary>
    public static int FindLevelNumByLevelName(int LevelNum, string? LevelName)
    {
        // The group comes from the level last loaded, not from LevelName, so a level of another
        // group isn't found and LevelNum comes back. If the last loaded name matches no entry
        // either, LevelNum also serves as the group number.
        LM_LevelsContainer.GroupsClass? group = Group(FindGroupNum(LevelNum));
        if (group == null) return LevelNum;
        for (int j = 0; j < group.SceneObject_.Count; j++)
            if (group.SceneObject_[j].NameScene == LevelName) LevelNum = j;
        return LevelNum;
    }

    /// <summary>The entry name of level LevelNum (from 1) of the selected group; empty when there is no such level.</summary>
    public static string FindLevelNameByLevelNum(int LevelNum)
    {
        // The selected group's name decides; MissionGroupNum counts only when no catalogue group
        // has that name.
        LM_LevelsContainer.GroupsClass? group = Group(FindGroupNumForMode(LevelManager_Data.MissionGroupNum, LevelManager_Data.SelectedGroups));
        if (group == null || LevelNum < 1 || LevelNum > group.SceneObject_.Count) return "";
        return group.SceneObject_[LevelNum - 1].NameScene;
    }

    /// <summary>
    /// Goes from level name to catalogue group, then to the mode group with the same name. Without
    /// such a mode the catalogue number itself is returned, so the result isn't always an index
    /// into Modes.
    /// </summary>
    public static int FindGroup_Mode_NumByLevelName(int GroupNum, string? LevelName)
    {
        int g = FindGroupNumByLevelName(GroupNum, LevelName);
        LM_LevelsContainer.GroupsClass? group = Group(g);
        if (group == null) return g;
        int m = g;
        List<LM_ModeLevelGroups.GroupsClass> modes = Modes;
        for (int i = 0; i < modes.Count; i++)
            if (modes[i].GroupName == group.GroupName) m = i;
        return m;
    }

    /// <summary>
    /// The result is delivered through LevelManager_Data.Argument; the return value is just the
    /// second parameter handed back. When no entry is found, the earlier Argument stays in place.
    /// </summary>
    public static string? GetLevelArgument(string? LevelName, string? LevelArgument)
    {
        LM_LevelsContainer.Object_? scene = SceneOf(LevelName);
        if (scene != null) LevelManager_Data.Argument = scene.Argument;
        return LevelArgument;
    }

    /// <summary>
    /// Works as GetLevelArgument does, but delivers into LevelManager_Data.Argument_2.
    /// </summary>
    public static string? GetLevelArgument2(string? LevelName, string? LevelArgument)
    {
        LM_LevelsContainer.Object_? scene = SceneOf(LevelName);
        if (scene != null) LevelManager_Data.Argument_2 = scene.Argument_2;
        return LevelArgument;
    }

    static LM_LevelsContainer.Object_? SceneOf(string? LevelName)
    {
        LM_LevelsContainer.GroupsClass? group = Group(FindGroupNumByLevelName(0, LevelName));
        int j = FindLevelNumByLevelName(0, LevelName);
        // The position j was searched in the group of the level last loaded, which may be longer
        // than this group, so it has to be checked against this group's count.
        return group != null && j >= 0 && j < group.SceneObject_.Count ? group.SceneObject_[j] : null;
    }

    public static bool IsNextLevel(int GroupNum, int LevelNum, bool _IsNextLevel)
    {
        // After the last level the caller's default decides: with 10 levels, LevelNum 10 gives 11
        // > 10 and returns _IsNextLevel.
        if (LevelNum + 1 > LevelCount(GroupNum)) return _IsNextLevel;
        // The length is in characters of the stored text, not in pieces, and a default of true
        // wins whatever the record holds.
        return Prefs.GetString(GetGroupNameForSave(GroupNum), "").Length >= LevelNum + 1 || _IsNextLevel;
    }

    public static bool IsNextGroup_Mode(int GroupNum, bool IsNextGroupBool_Mode) => GroupNum < Modes.Count;
    public static bool IsNextGroup(int GroupNum, bool IsNextGroupBool) => GroupNum < Modes.Count;

    // ---- record text helpers ----

    public static int GetLengthCharSaveforPrefs(string? PrefsSave) => LevelRecords.Count(PrefsSave);

    public static string Get_NewCharSaveforPrefs(string? PrefsSave, int LevelNum)
    {
        string[] pieces = LevelRecords.Pieces(PrefsSave);
        return LevelNum >= 1 && LevelNum <= pieces.Length ? pieces[LevelNum - 1] : "";
    }

    /// <summary>The text rebuilt with piece LevelNum replaced (any unterminated tail dropped); unchanged when there is no such piece.</summary>
    public static string Set_NewCharSaveforPrefs(string? PrefsSave, int LevelNum, string ValueSave)
    {
        string[] pieces = LevelRecords.Pieces(PrefsSave);
        if (LevelNum < 1 || LevelNum > pieces.Length) return PrefsSave ?? "";
        pieces[LevelNum - 1] = ValueSave;
        return LevelRecords.Join(pieces);
    }

    // ---- opening groups and levels ----

    static int ModeNumByName(string? GroupName)
    {
        // An unknown name gives 0, the first mode. The result is an index only if Modes isn't
        // empty, so callers check the count before or after using it.
        int m = 0;
        List<LM_ModeLevelGroups.GroupsClass> modes = Modes;
        for (int i = 0; i < modes.Count; i++)
            if (modes[i].GroupName == GroupName) m = i;
        return m;
    }

    /// <summary>Fresh pieces for levels from (from 1) to the group's end; firstLevelAdverts overrides a locked first level's advert count.</summary>
    static (string level, string time, string ads) FreshPieces(int g, int from, int? firstLevelAdverts)
    {
        var level = new System.Text.StringBuilder();
        var time = new System.Text.StringBuilder();
        var ads = new System.Text.StringBuilder();
        // The group must exist; callers have tested Group(g) already. A start past the last level
        // yields three empty texts.
        List<LM_LevelsContainer.Object_> scenes = Group(g)!.SceneObject_;
        for (int n = from; n <= scenes.Count; n++)
        {
            if (scenes[n - 1].UnLocked)
            {
                level.Append(LevelRecords.OpenLevel).Append('/');
                time.Append("0/");
                ads.Append("0/");
            }
            else
            {
                level.Append(LevelRecords.LockedLevel).Append('/');
                time.Append("*/");
                // The override applies to level 1 alone, and only while it is locked: with an
                // override of 2 and three locked levels, the adverts are "2/3/3/".
                int adverts = n == 1 && firstLevelAdverts.HasValue ? firstLevelAdverts.Value : LockedAdverts;
                ads.Append(adverts.ToString(CultureInfo.InvariantCulture)).Append('/');
            }
        }
        return (level.ToString(), time.ToString(), ads.ToString());
    }

    /// <summary>
    /// Writes the three texts together so that their piece counts can't drift apart. Storing the
    /// level key is also what marks the group as opened for the HasKey tests.
    /// </summary>
    static void WriteRecords(int g, string level, string time, string ads)
    {
        Prefs.SetString(GetGroupNameForSave(g), level);
        Prefs.SetString(GetGroupNameForMissionDataSave(g), time);
        Prefs.SetString(GetGroupNameForMissionData2Save(g), ads);
    }

    /// <summary>
    /// Replaces whatever is stored, so callers first make sure that the group exists and has no
    /// level key yet.
    /// </summary>
    static void WriteFreshRecords(int g, int? firstLevelAdverts)
    {
        (string level, string time, string ads) = FreshPieces(g, 1, firstLevelAdverts);
        WriteRecords(g, level, time, ads);
    }

    public static void UnlockGroup(string? GroupName)
    {
        List<LM_ModeLevelGroups.GroupsClass> modes = Modes;
        if (modes.Count == 0) return;
        LM_ModeLevelGroups.GroupsClass mode = modes[ModeNumByName(GroupName)];
        int g = FindGroupNumForMode(0, mode.GroupName);
        // An existing key means that the group was opened before; writing fresh records over it
        // would wipe the player's times, crates and advert counts.
        if (Group(g) == null || Prefs.HasKey(GetGroupNameForSave(g))) return;
        WriteFreshRecords(g, mode.UnLockedAds);
    }

    /// <summary>Extends an opened group's records when the catalogue has gained levels.</summary>
    public static void AddUnlockGroup(string? GroupName)
    {
        List<LM_ModeLevelGroups.GroupsClass> modes = Modes;
        if (modes.Count == 0) return;
        int g = FindGroupNumForMode(0, modes[ModeNumByName(GroupName)].GroupName);
        if (Group(g) == null) return;
        string level = Prefs.GetString(GetGroupNameForSave(g), "");
        string time = Prefs.GetString(GetGroupNameForMissionDataSave(g), "");
        string ads = Prefs.GetString(GetGroupNameForMissionData2Save(g), "");
        // The number of stored times decides where all three texts continue. With 3 times and 5
        // levels in the catalogue, pieces are made for levels 4 and 5.
        int k = LevelRecords.Count(time);
        if (k == LevelCount(g)) return;
        (string l, string t, string a) = FreshPieces(g, k + 1, null);
        // Old text goes first and is kept as it is, so progress survives and the new pieces line
        // up with the new levels. If the catalogue has shrunk, nothing is appended and surplus
        // pieces remain.
        WriteRecords(g, level + l, time + t, ads + a);
    }

    public static void UnlockGroupLevels(string? GroupName)
    {
        // Starts at -1 rather than 0 so that an unknown name changes nothing instead of falling
        // back to the first group.
        int g = -1;
        List<LM_LevelsContainer.GroupsClass> groups = Groups;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].GroupName == GroupName) g = i;
        if (g < 0 || LevelCount(g) < 2) return;
        string level = Prefs.GetString(GetGroupNameForSave(g), "");
        string time = Prefs.GetString(GetGroupNameForMissionDataSave(g), "");
        string ads = Prefs.GetString(GetGroupNameForMissionData2Save(g), "");
        while (level.Length < LevelCount(g))
        {
            level += "0";
            time += "0/";
            ads += "0/";
        }
        WriteRecords(g, level, time, ads);
    }

    public static void UnlockLevel(string? GroupName, int LevelNum)
    {
        int g = FindGroupNumForMode(0, GroupName);
        if (Group(g) == null) return;
        string record = Prefs.GetString(GetGroupNameForSave(g), "");
        // A group without a record has length 0 and is left alone. The length is only a rough
        // bound in characters; OpenLevel compares LevelNum with the real piece count.
        if (LevelNum >= 1 && LevelNum - 1 < record.Length) OpenLevel(g, LevelNum, record);
    }

    /// <summary>Opens a locked (or damaged) level piece with its best time and advert count at 0.</summary>
    static void OpenLevel(int g, int LevelNum, string record)
    {
        string piece = Get_NewCharSaveforPrefs(record, LevelNum);
        // A level that is already open is left untouched, as opening it again would reset its
        // crate digits, best time and advert count.
        if (LevelNum > LevelRecords.Count(record) || LevelRecords.IsOpenLevelPiece(piece)) return;
        // The record passed in is written back whole with one piece changed, so it must be the
        // text currently stored, or changes made since it was read are lost.
        Prefs.SetString(GetGroupNameForSave(g), Set_NewCharSaveforPrefs(record, LevelNum, LevelRecords.OpenLevel));
        SetMissionData_forPrefs(g, LevelNum, 0);
        SetMissionData2_forPrefs(g, LevelNum, 0);
    }

    public static void UnlockAllLevels()
    {
        foreach (LM_ModeLevelGroups.GroupsClass mode in Modes)
        {
            int g = FindGroupNumForMode(0, mode.GroupName);
            string key = GetGroupNameForSave(g);
            // Only groups with a stored record take part; a group that hasn't been opened stays
            // closed.
            if (Group(g) == null || !Prefs.HasKey(key)) continue;
            // The text is read again for each level because OpenLevel has just stored a changed
            // one; reusing an earlier copy would undo the levels opened so far.
            for (int n = 1; n <= LevelCount(g); n++) OpenLevel(g, n, Prefs.GetString(key, ""));
        }
    }

    public static void UnlockGroupByXP(int YouXP)
    {
        List<LM_ModeLevelGroups.GroupsClass> modes = Modes;
        // The loop stops before the last mode group, so this method never opens that one on its
        // own account.
        for (int m = 0; m < modes.Count - 1; m++)
        {
            int g = FindGroupNumForMode(0, modes[m].GroupName);
            // YouXP is the amount required and is compared with the saved "XP": 500 required opens
            // the group at 500 saved, but not at 499. The HasKey test keeps existing progress.
            if (Group(g) != null && YouXP <= Prefs.GetInt("XP", 0) && !Prefs.HasKey(GetGroupNameForSave(g)))
                WriteFreshRecords(g, null);
        }
    }

    public static void UnlockNextGroupByXP(string? GroupName, int YouXP)
    {
        List<LM_ModeLevelGroups.GroupsClass> modes = Modes;
        // An unknown name counts as mode 0, so the group tried is then the second one.
        int n = ModeNumByName(GroupName) + 1;
        // The last mode has no successor, and an empty list ends here too, since n is at least 1.
        if (n >= modes.Count) return;
        int g = FindGroupNumForMode(0, modes[n].GroupName);
        // Passing null below means that a locked first level gets the standard advert count,
        // unlike UnlockGroup, which uses the mode's UnLockedAds.
        if (Group(g) != null && !Prefs.HasKey(GetGroupNameForSave(g)) && YouXP <= Prefs.GetInt("XP", 0))
            WriteFreshRecords(g, null);
    }

    public void UnlockGroup_NonStatic(string GroupName) => UnlockGroup(GroupName);
    public void UnlockAllLevels_NonStatic() => UnlockAllLevels();
    public void UnlockGroupLevels_NonStatic(string GroupName) => UnlockGroupLevels(GroupName);

    // ---- results ----

    public static void SetMissionData_forPrefs(int GroupNum, int LevelNum, float value)
    {
        if (Group(GroupNum) == null) return;
        string key = GetGroupNameForMissionDataSave(GroupNum);
        // The invariant culture keeps 12.5 as "12.5" on every device, which is the form
        // GetMissionData_forPrefs parses. For a level without a piece the text is stored back
        // unchanged.
        Prefs.SetString(key, Set_NewCharSaveforPrefs(Prefs.GetString(key, ""), LevelNum, value.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The level's best time in seconds; 0 when locked, absent or unreadable.</summary>
    public static float GetMissionData_forPrefs(int GroupNum, int LevelNum)
    {
        if (Group(GroupNum) == null) return 0;
        string piece = Get_NewCharSaveforPrefs(Prefs.GetString(GetGroupNameForMissionDataSave(GroupNum), ""), LevelNum);
        // The "*" of a locked level fails to parse and gives 0. NaN and infinity do parse, so
        // IsFinite is needed to keep them from reaching callers as times.
        return float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : 0;
    }

    public static void SetMissionData2_forPrefs(int GroupNum, int LevelNum, int value)
    {
        if (Group(GroupNum) == null) return;
        string key = GetGroupNameForMissionData2Save(GroupNum);
        Prefs.SetString(key, Set_NewCharSaveforPrefs(Prefs.GetString(key, ""), LevelNum, value.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Rewarded adverts still needed to open the level; 0 when absent, a locked level's 3 when unreadable.</summary>
    public static int GetMissionData2_forPrefs(int GroupNum, int LevelNum)
    {
        if (Group(GroupNum) == null) return 0;
        // An empty piece means that the level has no entry and gives 0, whereas text that isn't a
        // whole number gives LockedAdverts, so damage doesn't open a level for free.
        string piece = Get_NewCharSaveforPrefs(Prefs.GetString(GetGroupNameForMissionData2Save(GroupNum), ""), LevelNum);
        if (piece.Length == 0) return 0;
        return int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : LockedAdverts;
    }

    public static int Get_SumFinifhLevel_forPref(int GroupNum)
    {
        if (Group(GroupNum) == null) return 0;
        int sum = 0;
        foreach (string piece in LevelRecords.Pieces(Prefs.GetString(GetGroupNameForMissionDataSave(GroupNum), "")))
            if (piece != LevelRecords.LockedTime && float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0) sum++;
        return sum;
    }

    /// <summary>True when the level's piece is open (four crate digits); locked, absent and damaged pieces are not.</summary>
    public static bool IsLevelOpen_forPrefs(int GroupNum, int LevelNum) =>
        Group(GroupNum) != null && LevelRecords.IsOpenLevelPiece(Get_NewCharSaveforPrefs(Prefs.GetString(GetGroupNameForSave(GroupNum), ""), LevelNum));

    // ---- crates ----

    public static void Set_LootBoxData_forPrefs(int GroupNum, int LevelNum, int NumLootBox, int valueNumLootBox)
    {
        // Each crate slot is a single character, so only 0 to 9 fit; a longer value would change
        // the piece's length and the level would no longer read as open.
        if (Group(GroupNum) == null || valueNumLootBox < 0 || valueNumLootBox > 9) return;
        string key = GetGroupNameForSave(GroupNum);
        string record = Prefs.GetString(key, "");
        string piece = Get_NewCharSaveforPrefs(record, LevelNum);
        if (!LevelRecords.IsOpenLevelPiece(piece) || NumLootBox < 1 || NumLootBox > piece.Length) return;
        char[] slots = piece.ToCharArray();
        // Slots count from 1: slot 2 of "0000" set to 1 gives "0100". The other slots keep their
        // digits.
        slots[NumLootBox - 1] = (char)('0' + valueNumLootBox);
        Prefs.SetString(key, Set_NewCharSaveforPrefs(record, LevelNum, new string(slots)));
    }

    /// <summary>The crate digit of the slot as text; empty for a locked, absent or damaged level.</summary>
    public static string Get_LootBoxData_forPrefs(int GroupNum, int LevelNum, int NumLootBox)
    {
        string piece = LevelPiece(GroupNum, LevelNum);
        if (!LevelRecords.IsOpenLevelPiece(piece) || NumLootBox < 1 || NumLootBox > piece.Length) return "";
        return piece[NumLootBox - 1].ToString();
    }

    public static int Get_SumOpenLootBox_forPref(int GroupNum)
    {
        int sum = 0;
        // Adds up single slots, not levels, so one level with two waiting crates counts 2. Pieces
        // that aren't open are skipped, as their characters aren't crate digits.
        foreach (string piece in LevelPieces(GroupNum))
            if (LevelRecords.IsOpenLevelPiece(piece)) sum += piece.Count(LevelRecords.IsWaitingLootBox);
        return sum;
    }

    public static int Find_LevelisOpenLootBox_forPref(int GroupNum)
    {
        string[] pieces = LevelPieces(GroupNum);
        // Returns at the first match, so the result is the lowest level number with a waiting
        // crate; 0 can mean "none" because levels count from 1.
        for (int n = 1; n <= pieces.Length; n++)
            if (LevelRecords.IsOpenLevelPiece(pieces[n - 1]) && pieces[n - 1].Any(LevelRecords.IsWaitingLootBox)) return n;
        return 0;
    }

    public static int Find_isOpenLootBox_forPref(int GroupNum, int LevelNum)
    {
        string piece = LevelPiece(GroupNum, LevelNum);
        if (!LevelRecords.IsOpenLevelPiece(piece)) return 0;
        int slot = 0;
        // Runs through all slots without stopping, so with several waiting crates the highest slot
        // wins; 0 means none, or a level that isn't open.
        for (int s = 1; s <= piece.Length; s++)
            if (LevelRecords.IsWaitingLootBox(piece[s - 1])) slot = s;
        return slot;
    }

    /// <summary>
    /// The level key holds only the group number, so without this test a record left under a number
    /// outside the catalogue would still be read.
    /// </summary>
    static string[] LevelPieces(int GroupNum) =>
        Group(GroupNum) == null ? [] : LevelRecords.Pieces(Prefs.GetString(GetGroupNameForSave(GroupNum), ""));

    static string LevelPiece(int GroupNum, int LevelNum) =>
        Group(GroupNum) == null ? "" : Get_NewCharSaveforPrefs(Prefs.GetString(GetGroupNameForSave(GroupNum), ""), LevelNum);

    /// <summary>
    /// Drops the loaded catalogues and the override together, so the next lookup loads the assets
    /// afresh.
    /// </summary>
    static void ResetStatics() => UseCatalogues(null, null);

    /// <summary>Puts test catalogues in place of the assets; null for both loads the assets again.</summary>
    internal static void UseCatalogues(LM_LevelsContainer? levels, LM_ModeLevelGroups? modes)
    {
        s_levels = levels;
        s_modes = modes;
        // One catalogue is enough to switch off asset loading for both. With levels given and
        // modes null, Modes is empty and UnlockGroup returns at once.
        s_overridden = levels != null || modes != null;
        _LM_LevelsContainer = levels;
        _LM_ModeLevelGroups = modes;
    }
}
