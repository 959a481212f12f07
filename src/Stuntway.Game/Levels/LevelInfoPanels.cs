/*
 * Fills the menu and pause panels that describe the selected season and level, and lets the player
 * step through levels. The panels share no direct links: they read the selection from the static
 * LevelManager_Data and the saved results through LevelManager_Functions. The level and versus
 * panels compare that selection with the one they last drew on each fixed step, so a change made
 * elsewhere shows up without a call. The season and pause panels update when they are enabled. The
 * stepper changes the selected level and passes it to a static loader delegate.
 */
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Levels;

/// <summary>The selected season's lock panel: how the season opens; it closes itself when the season is open.</summary>
public class UI_SeasonsInfo : Component
{
    /// <summary>
    /// Two indexes for the same season, both from 0: its place in the level catalogue, found by
    /// name, and its place in the menu's mode list. They can differ, so one must not stand in for
    /// the other.
    /// </summary>
    public int GroupNumForLevelsContainer, GroupNumForLevelGroups;
    public Text? SeasonNameText, LockedText, LockedText2, GoalNum_text;
    public Image? UnUnLockedImage, Comlete_Image;
    public string _GroupName = "";
    public bool _UnUnLocked;
    /// <summary>The panel shown or hidden; the component's own object by default.</summary>
    public SceneObject? Panel;

    SceneObject Target => Panel ?? Owner;

    protected override void OnEnabled() => Init();

    /// <summary>
    /// Decides between open and locked in two steps: first the catalogue's open-from-start flag,
    /// then the player's saved record. The texts are written before either test, and the fields are
    /// set afresh on each call.
    /// </summary>
    public void Init()
    {
        LM_ModeLevelGroups? modes = LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null);
        if (modes == null || modes.ModeObject_.Count == 0) return;
        // An out-of-range selection falls back to the nearest season. The empty list has to be
        // ruled out first, because Math.Clamp throws when its upper bound is below its lower one.
        int m = Math.Clamp(LevelManager_Data.MissionGroupNum, 0, modes.ModeObject_.Count - 1);
        LM_ModeLevelGroups.GroupsClass mode = modes.ModeObject_[m];
        _GroupName = mode.GroupName;
        GroupNumForLevelsContainer = LevelManager_Functions.FindGroupNumForMode(0, _GroupName);
        GroupNumForLevelGroups = m;
        _UnUnLocked = mode.UnUnLocked;
        // The index counts from 0 and the shown number from 1, so the plain index doubles as the
        // number of the season before. With m = 1 the text says season 2 is locked and asks for
        // season 1.
        string season = (GroupNumForLevelGroups + 1).ToString(CultureInfo.InvariantCulture);
        if (SeasonNameText != null) SeasonNameText.Content = "SEASON " + season + " LOCKED";
        if (LockedText != null)
            LockedText.Content = "SEASON " + season + " IS LOCKED. COMPLETE SEASON " + GroupNumForLevelGroups.ToString(CultureInfo.InvariantCulture) + " TO UNLOCK.";
        // The advert count is looked up by MissionLoadGroupsNum, level 1, and not by the index
        // found above, so both selection numbers have to be set before Init runs.
        if (LockedText2 != null)
            LockedText2.Content = "or open by " + LevelManager_Functions.GetMissionData2_forPrefs(LevelManager_Data.MissionLoadGroupsNum, 1) + " ads views";
        // A season open from the start is also unlocked in the save here, each time the panel is
        // initialised, and the method returns before the saved record is consulted.
        if (_UnUnLocked)
        {
            LevelManager_Functions.UnlockGroup(_GroupName);
            UnUnLockedImage?.Owner.SetActive(false);
            LockedText?.Owner.SetActive(false);
            Target.SetActive(false);
            return;
        }
        // For the other seasons the saved record decides: its piece 1 is tested, and the season
        // counts as open as soon as that piece does, whatever the later pieces hold.
        string record = Prefs.GetString(LevelManager_Functions.GetGroupNameForSave(GroupNumForLevelsContainer), "");
        if (!LevelRecords.IsOpenLevelPiece(LevelManager_Functions.Get_NewCharSaveforPrefs(record, 1)))
        {
            UnUnLockedImage?.Owner.SetActive(true);
            LockedTextLoad();
            return;
        }
        _UnUnLocked = true;
        Target.SetActive(false);
        UnUnLockedImage?.Owner.SetActive(false);
        LockedText?.Owner.SetActive(false);
    }

    public void LockedTextLoad()
    {
        if (LockedText != null)
        {
            // The first season has no earlier one to complete, so its "COMPLETE SEASON 0" text is
            // blanked and hidden. The panel itself is still shown.
            if (LevelManager_Data.MissionGroupNum <= 0)
            {
                LockedText.Owner.SetActive(false);
                LockedText.Content = " ";
            }
            else LockedText.Owner.SetActive(true);
        }
        Target.SetActive(true);
    }
}

/// <summary>The selected level's three goals: finished, every crate taken, within the target time.</summary>
public class UI_LevelInfoMenu : Component
{
    public Text? LevelNum_text, BestTimeData_text, GoalNum_text, Finish_In_Data_text;
    public Sprite? CratesNoDone, CratesDone, ComleteNoDone, ComleteDone;
    public Image? Comlete_Level_Image, Comlete_Time_Image, Comlete_Crates_Image, Comlete_Crates;
    /// <summary>
    /// One slot per crate, slot s standing for crate s + 1. A null slot is skipped, and the four
    /// places match the catalogue's limit of four crates.
    /// </summary>
    public List<Image?> CratesPanel = [null, null, null, null];
    /// <summary>The crates row's caption, and the one shown instead on a level without crates.</summary>
    public Text? CratesCaption, NoCratesCaption;
    /// <summary>The best medal won here, and the three medal times.</summary>
    public Image? Medal_Image;
    public Text? MedalTimes_text, MedalName_text;
    public List<SceneObject?> VersusBattleEnabled = new(), VersusBattleDisabled = new();
    /// <summary>
    /// levelNum and GroupNum hold the selection last drawn, which Refresh compares with the current
    /// one. GoalNum is the number of goals met, 0 to 3.
    /// </summary>
    public int levelNum, GroupNum, GoalNum;

    static readonly Color Dim = new(1, 1, 1, 0.3f);

    protected override void OnCreate() => levelNum = GroupNum = 0;
    protected override void OnEnabled() => Refresh(force: true);
    protected override void OnFixedStep() => Refresh(force: false);

    void ShowMedal(int group, int level, int target)
    {
        Records.Medal best = Records.MedalStore.Best(group, level);
        if (Medal_Image != null) Medal_Image.Color = best == Records.Medal.None ? Dim : Records.MedalStore.ColorOf(best);
        if (MedalName_text != null) MedalName_text.Content = Records.MedalStore.Name(best);
        if (MedalTimes_text != null) MedalTimes_text.Content = Records.MedalTimes.For(target).Caption();
    }

    public void Refresh(bool force)
    {
        // Skips the work when the drawn selection is still current. While Data.LevelFinished is
        // set the panel redraws on each fixed step, because new results can arrive without a
        // change of level.
        if (!force && LevelManager_Data.MissionLoadLevelNum == levelNum && LevelManager_Data.MissionLoadGroupsNum == GroupNum && !Data.LevelFinished) return;
        int level = LevelManager_Data.MissionLoadLevelNum, group = LevelManager_Data.MissionLoadGroupsNum;
        if (LevelNum_text != null) LevelNum_text.Content = "Level " + level;
        // Must be reset before the crates are handled, since EnabledLootBoxIcon adds to this count
        // as well.
        GoalNum = 0;
        // The best time drives the goals below: above 0 means the level was finished, 0 means
        // there is no time yet.
        float t = LevelManager_Functions.GetMissionData_forPrefs(group, level);
        int crateCount = LevelGoals.CratesOf(LevelManager_Data.Argument);
        CratesCaption?.Owner.SetActive(crateCount > 0);
        NoCratesCaption?.Owner.SetActive(crateCount == 0);
        if (crateCount > 0) EnabledLootBoxIcon(crateCount);
        else
        {
            // No crates to find: that goal is met by finishing, as the season's count has it.
            foreach (Image? slot in CratesPanel) slot?.Owner.SetActive(false);
            Mark(Comlete_Crates_Image, t > 0 ? ComleteDone : ComleteNoDone, t > 0);
            if (t > 0) GoalNum++;
        }
        int target = LevelGoals.TargetOf(LevelManager_Data.Argument_2);
        if (BestTimeData_text != null) BestTimeData_text.Content = Data.floatTimeToString(t, false);
        if (Finish_In_Data_text != null) Finish_In_Data_text.Content = Data.floatTimeToString(target, false);
        bool finished = t > 0;
        Mark(Comlete_Crates, finished ? CratesDone : CratesNoDone, finished);
        Mark(Comlete_Level_Image, finished ? ComleteDone : ComleteNoDone, finished);
        if (finished) GoalNum++;
        // The test against 0 keeps an unplayed level from passing, as 0 would be within the
        // target. With a target of 90, a best time of 84.5 or exactly 90 meets the goal and 95
        // does not.
        bool inTime = t != 0 && t <= target;
        Mark(Comlete_Time_Image, inTime ? ComleteDone : ComleteNoDone, inTime);
        if (inTime) GoalNum++;
        if (GoalNum_text != null) GoalNum_text.Content = GoalNum + "/3";
        ShowMedal(group, level, target);
        levelNum = level;
        GroupNum = group;
    }

    static void Mark(Image? image, Sprite? sprite, bool done)
    {
        if (image == null) return;
        // Without a sprite for this state the image keeps its present one, and the colour alone
        // shows whether the goal is met.
        image.Sprite = sprite ?? image.Sprite;
        image.Color = done ? UiTheme.Positive : Dim;
    }

    /// <summary>
    /// Draws the crate slots and adds the crates goal to GoalNum when all are taken. Refresh resets
    /// that count first and calls this only for a level with crates; a further call without the
    /// reset would count the goal twice.
    /// </summary>
    public void EnabledLootBoxIcon(int countLootBox)
    {
        int level = LevelManager_Data.MissionLoadLevelNum, group = LevelManager_Data.MissionLoadGroupsNum;
        int taken = 0;
        for (int s = 0; s < CratesPanel.Count; s++)
        {
            Image? slot = CratesPanel[s];
            if (slot == null) continue;
            slot.Sprite = CratesNoDone ?? slot.Sprite;
            slot.Color = Dim;
            // With three crates, slots 0 to 2 are shown and slot 3 is hidden. Hidden slots are
            // still set to the untaken look first, so nothing remains from the level shown before.
            slot.Owner.SetActive(s < countLootBox);
            if (s >= countLootBox) continue;
            // A crate counts as taken only when its saved text is a single digit from 1 to 9.
            // Null, "0" and longer texts leave it untaken.
            if (LevelManager_Functions.Get_LootBoxData_forPrefs(group, level, s + 1) is { Length: 1 } c && c[0] > '0' && c[0] <= '9')
            {
                slot.Sprite = CratesDone ?? slot.Sprite;
                slot.Color = UiTheme.Gold;
                taken++;
            }
        }
        // Only slots that exist can add to taken, so the goal can be reached only if the panel has
        // a non-null slot for each crate. Two taken out of three leaves it open.
        bool all = taken == countLootBox;
        Mark(Comlete_Crates_Image, all ? ComleteDone : ComleteNoDone, all);
        if (all) GoalNum++;
    }

    /// <summary>
    /// Hides the objects in VersusBattleEnabled and shows those in VersusBattleDisabled, so the
    /// list names describe the state before completion. Nothing in this class switches them back.
    /// </summary>
    public void VersusBattleComplite()
    {
        Log.Info("VersusBattleComplite = ");
        foreach (SceneObject? o in VersusBattleEnabled) o?.SetActive(false);
        foreach (SceneObject? o in VersusBattleDisabled) o?.SetActive(true);
    }
}

/// <summary>The pause panel's level line: how far the course was driven.</summary>
public class UI_LevelInfoMenuPause : Component
{
    public Text? Passed_text, LevelNum_text, Finish_In_Data_text;
    /// <summary>The run's progress fraction, 0 to 1 (the level run sets it).</summary>
    public Func<float>? Progress;

    protected override void OnEnabled()
    {
        // Without a Progress source the line shows 0. The fraction becomes a whole percentage,
        // with halves going to the even number: 0.125 gives 12.5 and shows 12%. One digit gets a
        // leading zero, so 0.07 shows "PASSED 07%".
        int percent = (int)Math.Round((Progress?.Invoke() ?? 0f) * 100.0, MidpointRounding.ToEven);
        if (Passed_text != null) Passed_text.Content = percent < 10 ? "PASSED 0" + percent + "%" : "PASSED " + percent + "%";
        // Shows the saved counter and not the level loaded. The two can differ: LM_StartGame lets
        // the counter rise past the last level while it picks random levels to replay.
        if (LevelNum_text != null) LevelNum_text.Content = "Level " + Prefs.GetInt("SelectedLevel", 1);
    }
}

/// <summary>The versus season's race counter.</summary>
public class UI_VersusBattleInfo : Component
{
    /// <summary>
    /// Mission data group under which the race wins are read. The level number within it is the
    /// menu group's index plus 1, so menu group 2 reads level 3.
    /// </summary>
    const int WinCounterGroup = 3;

    public Text? LevelNum_text, BestTimeData_text, GoalNum_text, Comlete_Text;
    public Sprite? ComleteNoDone, ComleteDone;
    public Image? Comlete_VersusBattle_Image;
    public int levelNum, GroupNum, GoalNum;

    protected override void OnCreate() => levelNum = GroupNum = 0;
    protected override void OnEnabled() => Refresh(true);
    protected override void OnFixedStep() => Refresh(false);

    public void Refresh(bool force)
    {
        if (!force && LevelManager_Data.MissionLoadLevelNum == levelNum && LevelManager_Data.MissionLoadGroupsNum == GroupNum && !Data.LevelFinished) return;
        LM_ModeLevelGroups? modes = LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null);
        int m = LevelManager_Data.MissionGroupNum;
        // The goal is 0 when there is no mode catalogue or the selection is outside it, so the
        // index is checked before use.
        int goal = modes != null && m >= 0 && m < modes.ModeObject_.Count ? modes.ModeObject_[m].VersusBattleWin : 0;
        // Wins are capped at the goal for display: 7 saved wins against a goal of 5 show "5/5".
        int wins = Math.Min((int)LevelManager_Functions.GetMissionData_forPrefs(WinCounterGroup, m + 1), goal);
        GoalNum = wins;
        if (GoalNum_text != null) GoalNum_text.Content = wins + "/" + goal;
        if (Comlete_Text != null) Comlete_Text.Content = "WIN " + goal + " RACE " + wins + "/" + goal;
        // With a goal of 0 the counter reads "0/0" and wins >= goal holds, so the extra goal > 0
        // test keeps it from showing as complete.
        if (Comlete_VersusBattle_Image != null) Comlete_VersusBattle_Image.Sprite = goal > 0 && wins >= goal ? ComleteDone : ComleteNoDone;
        levelNum = LevelManager_Data.MissionLoadLevelNum;
        GroupNum = LevelManager_Data.MissionLoadGroupsNum;
    }
}

/// <summary>A level stepper that starts the chosen level of the selected group.</summary>
public class UI_ChangeLevelsMenu : Component
{
    public Button? m_nextLevelButton, m_prevLevelButton;
    public Text? m_loadedLevelText;
    /// <summary>Loads a level by its entry (the level loader); logs when unset.</summary>
    public static Action<string, int>? LoadLevelByLevelName;

    static void ResetStatics() => LoadLevelByLevelName = null;

    protected override void OnCreate()
    {
        m_nextLevelButton?.OnClick.Add(() => NextLevel(1));
        m_prevLevelButton?.OnClick.Add(() => PrevLevel(1));
    }

    protected override void OnFirstFrame() => LoadedLevelText();

    /// <summary>
    /// Number of levels in the selected catalogue group, or 1 when there is no catalogue or the
    /// group index is out of range, which keeps the stepper on level 1.
    /// </summary>
    int LevelCount
    {
        get
        {
            LM_LevelsContainer? levels = LevelManager_Functions.LevelManager_LevelsContainerFind(null);
            int g = LevelManager_Data.MissionLoadGroupsNum;
            return levels != null && g >= 0 && g < levels.Groups.Count ? levels.Groups[g].SceneObject_.Count : 1;
        }
    }

    public void NextLevel(int value)
    {
        // The inner Math.Max keeps the limit at 1 or more, so an empty group cannot push the level
        // to 0. In a group of 10, stepping 5 on from level 9 stops at 10.
        LevelManager_Data.MissionLoadLevelNum = Math.Min(LevelManager_Data.MissionLoadLevelNum + value, Math.Max(1, LevelCount));
        LoadedLevelText();
    }

    public void PrevLevel(int value)
    {
        // Only the lower end is limited here, as level numbers start at 1.
        LevelManager_Data.MissionLoadLevelNum = Math.Max(1, LevelManager_Data.MissionLoadLevelNum - value);
        LoadedLevelText();
    }

    public void LoadedLevelText()
    {
        if (m_loadedLevelText != null) m_loadedLevelText.Content = "Loaded Level = " + LevelManager_Data.MissionLoadLevelNum;
    }

    /// <summary>
    /// Starts the chosen level. Stepping changes only the selection in memory; the choice is saved
    /// here, before the loader is called, so it is kept even when no loader is set and just a
    /// warning is logged.
    /// </summary>
    public void LoadedLevel()
    {
        Prefs.SetInt("SelectedLevel", LevelManager_Data.MissionLoadLevelNum);
        Prefs.Save();
        string name = LevelManager_Functions.FindLevelNameByLevelNum(LevelManager_Data.MissionLoadLevelNum);
        if (LoadLevelByLevelName != null) LoadLevelByLevelName(name, LevelManager_Data.MissionLoadGroupsNum);
        else Log.Warning("no level loader to start " + name);
    }
}
