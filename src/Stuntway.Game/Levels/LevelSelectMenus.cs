/*
 * Drives the level selection menu and, in a level scene, the choice of mission objects. A group
 * button resolves its catalogue group by name and publishes it; a level page builds and fills one
 * button per level; a pressed level button publishes its level. The hand-over goes through the
 * static fields of LevelManager_Data, while progress is read back from Prefs records through
 * LevelManager_Functions. The unlock window changes those records, so buttons must be refreshed
 * afterwards to show it. MissionGroupSwitcher later reads the published group number and argument
 * to switch on one mission.
 */
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Services;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Levels;

/// <summary>
/// One season's button in the row of groups: its title, opened or locked state and its counters of
/// opened levels and earned goals. Pressing it makes its group the selected one.
/// </summary>
public class LevelManager_ModeLevelGroupsButtons : Component
{
    /// <summary>
    /// One more than the number of mode groups, written by each Init that finds the catalogue.
    /// </summary>
    public static int MaxGroupNum;

    static void ResetStatics() => MaxGroupNum = 0;

    public Button? ThisButton;
    /// <summary>The mode group's number in the menu order.</summary>
    public int GroupSwitch;
    /// <summary>
    /// Index into the level container's groups, looked up by name. It can differ from
    /// GroupNumForLevelGroups, which indexes the mode list, so the two must not be swapped.
    /// </summary>
    public int GroupNumForLevelsContainer;
    public int GroupNumForLevelGroups;
    public Text? ButtonText, ButtonLevelsText, ButtonStarsText, LockedText;
    public SceneObject? Locked_On;
    public Image? ButtonImage, UnUnLockedImage;
    public int LevelsUnlocked, StarsUnlocked, LevelsCount;
    public string _GroupName = "";
    /// <summary>
    /// Copied from the mode entry; when set, Init opens the group itself instead of waiting for a
    /// record.
    /// </summary>
    public bool _UnUnLocked;

    /// <summary>Runs after the selection changed (the menu refreshes its level page).</summary>
    public Action? Selected;

    protected override void OnCreate() => ThisButton?.OnClick.Add(ModeSelectedGroups);
    protected override void OnEnabled() => Init();
    protected override void OnFirstFrame() => Init();

    /// <summary>
    /// Publishes the values that an earlier Init cached, so the button must have been enabled with
    /// the catalogue present before it is pressed. MissionGroupNum has to be set before Init runs
    /// here, because LockedTextLoad reads it.
    /// </summary>
    public void ModeSelectedGroups()
    {
        LM_ModeLevelGroups? modes = LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null);
        LevelManager_Data.SelectedGroups = _GroupName;
        LevelManager_Data.MissionGroupNum = GroupNumForLevelGroups;
        LevelManager_Data.MissionLoadGroupsNum = GroupNumForLevelsContainer;
        Init();
        LevelManager_Data.GroupNameForSave = LevelManager_Functions.GetGroupNameForSave(GroupNumForLevelsContainer);
        Prefs.SetString("SelectedGroups", _GroupName);
        Prefs.Save();
        // GroupSwitch is set from outside, so it is checked against the list; out of range,
        // GroupArgument keeps the previous group's value.
        if (modes != null && GroupSwitch >= 0 && GroupSwitch < modes.ModeObject_.Count)
            LevelManager_Data.GroupArgument = modes.ModeObject_[GroupSwitch].Argument;
        // The page number restarts before Selected runs, so its handler already sees the new group
        // complete.
        LevelManager_Data.LevelManager_Page = 1;
        Selected?.Invoke();
    }

    /// <summary>
    /// Reloads everything from catalogue and records, so it may be run repeatedly. With no
    /// catalogue or a bad GroupSwitch it returns early and the button keeps its former look.
    /// </summary>
    public void Init()
    {
        LM_ModeLevelGroups? modes = LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null);
        LM_LevelsContainer? levels = LevelManager_Functions.LevelManager_LevelsContainerFind(null);
        if (modes == null || levels == null || GroupSwitch < 0 || GroupSwitch >= modes.ModeObject_.Count) return;
        MaxGroupNum = modes.ModeObject_.Count + 1;
        LM_ModeLevelGroups.GroupsClass mode = modes.ModeObject_[GroupSwitch];
        _GroupName = mode.GroupName;
        GroupNumForLevelsContainer = LevelManager_Functions.FindGroupNumForMode(0, _GroupName);
        GroupNumForLevelGroups = GroupSwitch;
        _UnUnLocked = mode.UnUnLocked;
        if (ButtonText != null) ButtonText.Content = TextLocalizerFunctions.GetText(mode.ButtonDescription);
        LevelsCount = GroupNumForLevelsContainer < levels.Groups.Count ? levels.Groups[GroupNumForLevelsContainer].SceneObject_.Count : 0;

        // A group is open when Prefs holds its record key at all; the text of the record is not
        // looked at here.
        bool hasRecord = Prefs.HasKey(LevelManager_Functions.GetGroupNameForSave(GroupNumForLevelsContainer));
        if (_UnUnLocked)
        {
            // Unlocking comes before CountProgress so that the count reads the records as they
            // stand after it.
            LevelManager_Functions.UnlockGroup(_GroupName);
            hasRecord = true;
        }
        CountProgress(hasRecord);
        // The counters are written for locked groups too; the locked branch below then blanks the
        // levels text, while the goals text stays at zero of the total.
        SetCounters();
        if (!hasRecord)
        {
            if (ThisButton != null) ThisButton.Interactable = false;
            // The two objects work opposite to what their names suggest: UnUnLockedImage shows on
            // a locked group, Locked_On on an open one.
            UnUnLockedImage?.Owner.SetActive(true);
            LockedTextLoad();
            Locked_On?.SetActive(false);
            if (ButtonLevelsText != null) ButtonLevelsText.Content = " ";
            return;
        }
        if (ThisButton != null) ThisButton.Interactable = true;
        UnUnLockedImage?.Owner.SetActive(false);
        Locked_On?.SetActive(true);
        LockedText?.Owner.SetActive(false);
    }

    // The counters the button is laid out for: opened levels, and goals earned (three per level).
    void CountProgress(bool hasRecord)
    {
        // Cleared first so that a group without a record shows zero rather than an old count.
        LevelsUnlocked = StarsUnlocked = 0;
        if (!hasRecord) return;
        int g = GroupNumForLevelsContainer;
        LM_LevelsContainer? levels = LevelManager_Functions.LevelManager_LevelsContainerFind(null);
        for (int n = 1; n <= LevelsCount; n++)
        {
            if (!LevelManager_Functions.IsLevelOpen_forPrefs(g, n)) continue;
            LevelsUnlocked++;
            // Level numbers start at 1 and list indexes at 0. The container cannot be null here,
            // since LevelsCount is above 0 only when Init found it.
            LM_LevelsContainer.Object_ entry = levels!.Groups[g].SceneObject_[n - 1];
            StarsUnlocked += LevelGoals.Count(g, n, entry.Argument, entry.Argument_2);
        }
    }

    void SetCounters()
    {
        if (ButtonLevelsText != null) ButtonLevelsText.Content = LevelsUnlocked + "/" + LevelsCount;
        if (ButtonStarsText != null) ButtonStarsText.Content = StarsUnlocked + "/" + LevelsCount * 3;
    }

    /// <summary>
    /// Visibility follows the number of the selected group, not this button's own: with group 0
    /// selected the text is blanked and hidden.
    /// </summary>
    public void LockedTextLoad()
    {
        if (LockedText == null) return;
        if (LevelManager_Data.MissionGroupNum > 0) LockedText.Owner.SetActive(true);
        else
        {
            LockedText.Owner.SetActive(false);
            LockedText.Content = " ";
        }
    }
}

/// <summary>The three goals of a level: finished, every crate taken, within the target time.</summary>
public static class LevelGoals
{
    /// <summary>
    /// Reads a crate count limited to the four slots a level can have: "3" gives 3, "7" gives 4,
    /// and "-1", null or text that is no number gives 0.
    /// </summary>
    public static int CratesOf(string? argument) =>
        int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, 0, 4) : 0;

    /// <summary>
    /// Reads the target time; a missing, unreadable or negative value becomes 0, which no positive
    /// best time can meet.
    /// </summary>
    public static int TargetOf(string? argument2) =>
        int.TryParse(argument2, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? Math.Max(0, n) : 0;

    /// <summary>Crates of the level's slots 1 to <paramref name="crates"/> that were taken.</summary>
    public static int TakenCrates(int group, int level, int crates)
    {
        int taken = 0;
        for (int s = 1; s <= crates; s++)
            if (LevelManager_Functions.Get_LootBoxData_forPrefs(group, level, s) is { Length: 1 } c && c[0] > '0' && c[0] <= '9') taken++;
        return taken;
    }

    /// <summary>
    /// Adds up 0 to 3 goals. With argument "3", argument2 "60", a best time of 52.5 and two crates
    /// taken, finishing and time count but crates do not, giving 2. A level without crates grants
    /// the crate goal on finishing; one with crates grants it from the crate records alone.
    /// </summary>
    public static int Count(int group, int level, string? argument, string? argument2)
    {
        float best = LevelManager_Functions.GetMissionData_forPrefs(group, level);
        int crates = CratesOf(argument);
        int target = TargetOf(argument2);
        int goals = 0;
        if (best > 0) goals++;
        if (best != 0 && best <= target) goals++;
        if (crates > 0 ? TakenCrates(group, level, crates) == crates : best > 0) goals++;
        return goals;
    }
}

/// <summary>
/// A page of level buttons for one catalogue group: it builds one button per level and shows them
/// <see cref="PageSize"/> at a time, starting on the page of the selected level.
/// </summary>
public class LevelManager_LevelPage : Component
{
    /// <summary>
    /// Must be set before the page is enabled, because OnEnabled builds from it.
    /// </summary>
    public string GroupName = "";
    public int LevelsCount;
    public float ButtonSpacing = 40;
    public int Buttonpaddingleft = 40;
    public List<LevelManager_LevelsGroupsButtons> Levels = new();
    public int lvlScriptNum;
    public int GroupNum;
    public int LevelCount;
    /// <summary>
    /// One-shot flag: OnEnabled raises it and the next frame clears it and moves to the selected
    /// level's page.
    /// </summary>
    public bool OnEnableStart;
    /// <summary>Buttons on one page.</summary>
    public int PageSize = 10;
    /// <summary>The page shown, from 0.</summary>
    public int Page;
    public Button? PageNext, PagePrev;
    public Text? PageText;

    /// <summary>Makes a level button under the page (the scene's look); set before the page is enabled.</summary>
    public Func<Transform, int, LevelManager_LevelsGroupsButtons>? ButtonFactory;

    /// <summary>
    /// Rounds up, so 20 buttons at 10 a page give 2 pages and 23 give 3. An empty list still counts
    /// as one page, which keeps the clamp in ShowPage valid.
    /// </summary>
    public int PageCount => Math.Max(1, (Levels.Count + PageSize - 1) / Math.Max(1, PageSize));

    protected override void OnCreate()
    {
        // Stepping past either end is harmless because ShowPage clamps the number.
        PageNext?.OnClick.Add(() => ShowPage(Page + 1));
        PagePrev?.OnClick.Add(() => ShowPage(Page - 1));
    }

    protected override void OnEnabled()
    {
        // Build has to come first: SetParameter fills the buttons and uses the group number that
        // it sets.
        Build();
        SetParameter(0);
        OnEnableStart = true;
    }

    protected override void OnFrame()
    {
        if (!OnEnableStart) return;
        OnEnableStart = false;
        SetOffset();
    }

    /// <summary>Builds the buttons of <see cref="GroupName"/>; an unknown group logs and builds none.</summary>
    public void Build()
    {
        LM_LevelsContainer? levels = LevelManager_Functions.LevelManager_LevelsContainerFind(null);
        // The page is rebuilt on each enable, so the former buttons are removed first; those
        // already destroyed are skipped.
        foreach (LevelManager_LevelsGroupsButtons b in Levels)
            if (b.Alive()) { b.Owner.SetActive(false); World.Destroy(b.Owner); }
        Levels.Clear();
        lvlScriptNum = 0;
        GroupNum = levels == null ? 0 : LevelManager_Functions.FindGroupNumForMode(0, GroupName);
        // Index 0 is taken as "name not found", so the container's first group can never be shown
        // by this page.
        if (levels == null || GroupNum == 0 || GroupNum >= levels.Groups.Count)
        {
            Log.Error("Incorrect GroupName in LevelManager");
            LevelsCount = 0;
            return;
        }
        LevelsCount = levels.Groups[GroupNum].SceneObject_.Count;
        LevelCount = LevelsCount;
        for (int n = 1; n <= LevelsCount; n++)
        {
            // Without a factory, or when it returns null, a bare button with no text or images is
            // made; the button code therefore checks each widget for null.
            LevelManager_LevelsGroupsButtons b = ButtonFactory?.Invoke(Owner.Transform, n)
                ?? new SceneObject("Level " + n, Owner.Transform).Add<LevelManager_LevelsGroupsButtons>();
            b.Owner.Name = "Level " + n;
            Levels.Add(b);
            lvlScriptNum++;
        }
    }

    /// <summary>Fills the buttons from <paramref name="StartLevel"/> on from the catalogue's entries and refreshes them.</summary>
    public void SetParameter(int StartLevel)
    {
        LM_LevelsContainer? levels = LevelManager_Functions.LevelManager_LevelsContainerFind(null);
        if (levels == null || GroupNum <= 0 || GroupNum >= levels.Groups.Count) return;
        List<LM_LevelsContainer.Object_> entries = levels.Groups[GroupNum].SceneObject_;
        // Stops at whichever ends first: the level count, the buttons or the catalogue entries.
        for (int i = 0; i < LevelCount && StartLevel + i < Levels.Count && i < entries.Count; i++)
        {
            LevelManager_LevelsGroupsButtons b = Levels[StartLevel + i];
            LM_LevelsContainer.Object_ e = entries[i];
            b.GroupNum = GroupNum;
            b.GroupName = GroupName;
            b.LevelNum = i + 1;
            b.LevelName = e.NameScene;
            b.Argument = e.Argument;
            b.Argument_2 = e.Argument_2;
            b.AdsRestartLevel = e.AdsRestartLevel;
            b.UnLocked = e.UnLocked;
            // Comes last because it draws from the fields just assigned.
            b.AwakeInit();
        }
    }

    /// <summary>Shows the page that holds the selected level.</summary>
    public void SetOffset() => ShowPage(Math.Max(0, LevelManager_Data.SelectedLevel - 1) / Math.Max(1, PageSize));

    /// <summary>
    /// Clamps the page and shows only its buttons. The button at index i belongs to page i /
    /// PageSize: at 10 a page, level 10 (index 9) is on page 0 and level 11 (index 10) on page 1.
    /// </summary>
    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        for (int i = 0; i < Levels.Count; i++)
            if (Levels[i].Alive()) Levels[i].Owner.SetActive(i / PageSize == Page);
        if (PageNext != null) PageNext.Interactable = Page < PageCount - 1;
        if (PagePrev != null) PagePrev.Interactable = Page > 0;
        if (PageText != null) PageText.Content = (Page + 1) + "/" + PageCount;
    }

    /// <summary>Refreshes every button from the records (after an unlock).</summary>
    public void Refresh()
    {
        foreach (LevelManager_LevelsGroupsButtons b in Levels)
            if (b.Alive()) b.AwakeInit();
    }
}

/// <summary>One level's button: number, lock, goal mark, crates and the selection frame.</summary>
public class LevelManager_LevelsGroupsButtons : Component
{
    /// <summary>
    /// Set by LoadLevel and cleared when another button takes over the selection; it survives
    /// AwakeInit, which uses it to restore the frame.
    /// </summary>
    public bool Selected;
    public Text? LevelNumTex;
    public string GroupName = "";
    public string LevelName = "";
    public string Argument = "";
    public string Argument_2 = "";
    public int AdsRestartLevel;
    public Image? Background_Icons, SelectionFrame, Check, Lock;
    public Sprite? CheckDone, CheckNoDone, GoldCheckDone;
    /// <summary>One image per crate slot (up to 4); taken crates are lit.</summary>
    public Image[] Crates = [];
    public int LevelNum;
    public int GroupNum;
    public string LevelToLoad = "";
    public Button? ThisButton;
    /// <summary>
    /// The catalogue's own flag: the level is open whatever its record says.
    /// </summary>
    public bool UnLocked;
    /// <summary>
    /// The whole group's record text, not just this level's piece. It is a copy, so it is read
    /// again before each lock check.
    /// </summary>
    public string CongifPrefs = "";

    /// <summary>Runs after this level was picked (the menu shows the level panel).</summary>
    public static Action<LevelManager_LevelsGroupsButtons>? Picked;

    static readonly Color Grey = new(0.55f, 0.58f, 0.66f);
    static readonly Color CrateOff = new(1, 1, 1, 0.28f);

    /// <summary>
    /// Picked is static and would otherwise keep a reference to the handler of an earlier menu.
    /// </summary>
    static void ResetStatics() => Picked = null;

    protected override void OnCreate() => ThisButton?.OnClick.Add(() =>
    {
        // Selecting first means that Picked's handler finds LevelManager_Data already describing
        // this level.
        LoadLevel();
        Picked?.Invoke(this);
    });

    /// <summary>
    /// Valid only after CongifPrefs was loaded. A piece such as "0000" is open; "****" or a damaged
    /// "01a0" is locked, so broken data never opens a level.
    /// </summary>
    public bool IsLockedRecord => LevelManager_Functions.Get_NewCharSaveforPrefs(CongifPrefs, LevelNum) == LevelRecords.LockedLevel
        || !LevelRecords.IsOpenLevelPiece(LevelManager_Functions.Get_NewCharSaveforPrefs(CongifPrefs, LevelNum));

    /// <summary>
    /// Redraws the button in layers: the unfinished look first, then lock state, finished mark and
    /// gold mark, each overriding the one before. GroupNum, LevelNum and the arguments must be set
    /// beforehand.
    /// </summary>
    public void AwakeInit()
    {
        // Hidden by default; LoadLevel below shows it again if this level is the selected one.
        SelectionFrame?.Owner.SetActive(false);
        LevelToLoad = LevelName;
        CongifPrefs = Prefs.GetString(LevelManager_Functions.GetGroupNameForSave(GroupNum), "");
        if (LevelNumTex != null) LevelNumTex.Content = LevelNum.ToString(CultureInfo.InvariantCulture);
        if (Check != null)
        {
            Check.Owner.SetActive(true);
            Check.Sprite = CheckNoDone;
            Check.Color = Grey;
        }
        int crates = LevelGoals.CratesOf(Argument);
        if (UnLocked) Lock?.Owner.SetActive(false);
        else if (IsLockedRecord)
        {
            // A locked level shows its crates unlit and stops here, before the selection step.
            // ThisButton is not disabled, so that a press can still select the level and report it
            // as locked.
            Lock?.Owner.SetActive(true);
            if (LevelNumTex != null) LevelNumTex.Color = Grey;
            Check?.Owner.SetActive(false);
            ShowCrates(crates, 0);
            return;
        }
        else
        {
            if (ThisButton != null) ThisButton.Interactable = true;
            Lock?.Owner.SetActive(false);
            if (LevelNumTex != null) LevelNumTex.Color = Color.White;
        }
        float best = LevelManager_Functions.GetMissionData_forPrefs(GroupNum, LevelNum);
        if (best > 0 && Check != null)
        {
            Check.Sprite = CheckDone;
            Check.Color = UiTheme.Positive;
        }
        // Refreshing the selected button publishes its level again, so LevelManager_Data is
        // rewritten even though nobody pressed anything.
        if (Selected || LevelNum == LevelManager_Data.SelectedLevel) LoadLevel();
        int taken = crates > 0 ? LevelGoals.TakenCrates(GroupNum, LevelNum, crates) : 0;
        ShowCrates(crates, taken);
        int target = LevelGoals.TargetOf(Argument_2);
        // Gold needs a target, a finish inside it and all crates. A level without crates passes
        // the crate test as 0 == 0.
        if (Argument_2.Length > 0 && best > 0 && best < target && taken == crates && Check != null)
        {
            Check.Sprite = GoldCheckDone;
            Check.Color = UiTheme.Gold;
        }
    }

    /// <summary>
    /// Lights as many images as crates were taken, counted from the first: two of three lights the
    /// first two, whichever slots they came from. Images beyond the level's crate count are hidden.
    /// </summary>
    void ShowCrates(int crates, int taken)
    {
        for (int s = 0; s < Crates.Length; s++)
        {
            Crates[s].Owner.SetActive(s < crates);
            Crates[s].Color = s < taken ? UiTheme.Gold : CrateOff;
        }
    }

    /// <summary>Makes this level the selected one; a locked level is selected with LevelIsLocked set.</summary>
    public void LoadLevel()
    {
        // Read afresh so that the lock check below sees an unlock made since the last redraw.
        CongifPrefs = Prefs.GetString(LevelManager_Functions.GetGroupNameForSave(GroupNum), "");
        // The old number must be saved before MissionLoadLevelNum is overwritten further down.
        LevelManager_Data.MissionLastSelectedLevelNum = LevelManager_Data.MissionLoadLevelNum;
        LevelManager_Data.SelectedGroups = GroupName;
        LevelManager_Data.MissionLoadGroupsNum = GroupNum;
        LevelManager_Data.MissionLoadLevelNum = LevelNum;
        LevelManager_Data.Argument = Argument;
        LevelManager_Data.Argument_2 = Argument_2;
        LevelManager_Data.AdsRestartLevel = AdsRestartLevel;
        LevelManager_Data.LevelIsLocked = false;
        SelectionFrame?.Owner.SetActive(true);
        LevelManager_Data.SelectedLevel = LevelNum;
        Selected = true;
        // Runs before LevelButton is replaced, since it finds the previously selected button
        // there.
        OnDeselectLevelButton();
        // For a locked level the name to load keeps its previous value, so callers must check
        // LevelIsLocked before loading.
        if (!IsLockedRecord || UnLocked) LevelManager_Data.LevelManager_LevelNameToLoad = LevelToLoad;
        else LevelManager_Data.LevelIsLocked = true;
        LevelManager_Data.LevelButton = Owner;
    }

    public void OnDeselectLevelButton()
    {
        SceneObject? previous = LevelManager_Data.LevelButton;
        // Pressing the selected button again must not clear its own frame, and the previous button
        // may have been destroyed when a page was rebuilt.
        if (previous == null || previous == Owner || !previous.Alive()) return;
        if (previous.Get<LevelManager_LevelsGroupsButtons>() is { } b)
        {
            b.Selected = false;
            b.SelectionFrame?.Owner.SetActive(false);
        }
    }
}

/// <summary>
/// The window offered for a locked level: a completed rewarded advert takes one off the level's
/// adverts still needed and opens it at none; a skipped or missing one opens nothing.
/// </summary>
public class UnlockLevelWindows : Component
{
    public const string Placement = "level_unlock";

    public Text? MessageText;
    public Button? UnlockButton, NoButton;
    /// <summary>Runs after the level was opened (the menu refreshes its page).</summary>
    public Action? Unlocked;
    public UI_OpenAnimation? Window;

    /// <summary>
    /// The level on offer, set by Offer; the advert callback applies its result to whatever these
    /// hold when it arrives.
    /// </summary>
    int _group, _level;

    public int Group => _group;
    public int Level => _level;

    protected override void OnCreate()
    {
        UnlockButton?.OnClick.Add(WatchToUnlock);
        NoButton?.OnClick.Add(Close);
    }

    /// <summary>
    /// The numbers are stored before the text is refreshed, because AdvertsNeeded looks up the
    /// record through them.
    /// </summary>
    public void Offer(int group, int level)
    {
        _group = group;
        _level = level;
        RefreshText();
        Window?.UIOpen();
    }

    /// <summary>
    /// At least 1, so a level whose stored count is 0 still costs one advert.
    /// </summary>
    public int AdvertsNeeded => Math.Max(1, LevelManager_Functions.GetMissionData2_forPrefs(_group, _level));

    void RefreshText()
    {
        if (MessageText == null) return;
        // Availability is checked only when the text is refreshed, so an advert that loads later
        // does not change an open window.
        MessageText.Content = Ads.HasRewardedVideo()
            ? TextLocalizerFunctions.GetText("WATCH_SHORT_ADS") + " x" + AdvertsNeeded
            : TextLocalizerFunctions.GetText("VIDEO_NOT_AVAILABLE");
        if (UnlockButton != null) UnlockButton.Interactable = Ads.HasRewardedVideo();
    }

    public void WatchToUnlock() => Ads.ShowRewardedAds(Placement, OnAdvert);

    /// <summary>
    /// With 2 adverts needed, the first stores 1 and keeps the window open showing x1; the second
    /// stores 0 and opens the level.
    /// </summary>
    void OnAdvert(bool completed)
    {
        if (!completed) return;
        int left = AdvertsNeeded - 1;
        LevelManager_Functions.SetMissionData2_forPrefs(_group, _level, left);
        if (left <= 0)
        {
            string name = LevelManager_Functions.LevelManager_LevelsContainerFind(null)?.Groups[_group].GroupName ?? "";
            // Levels are unlocked by group name, while the records above use the group number,
            // hence the catalogue lookup.
            LevelManager_Functions.UnlockLevel(name, _level);
            Prefs.Save();
            Close();
            // Called after the record is saved and the window closed, so a page refresh in the
            // handler shows the level as open.
            Unlocked?.Invoke();
            return;
        }
        Prefs.Save();
        RefreshText();
    }

    public void Close() => Window?.UIClose();
}

/// <summary>In a level scene: switches on the objects of the mission being played.</summary>
public class MissionGroupSwitcher : Component
{
    public bool UseTestmissionNum;
    public LM_MisionEnum LM_MisionEnum;
    /// <summary>
    /// Mission number, from 1, used only when no level was chosen in the menu.
    /// </summary>
    public int MissionLevel;
    public List<MissionSwitcher?> MissionsGroup = new();

    /// <summary>
    /// Not a lifecycle method, so it has to be called explicitly. It turns every switcher off, then
    /// turns on the one for the published group.
    /// </summary>
    public void Aawke_mision()
    {
        LM_ModeLevelGroups? modes = LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null);
        List<MissionSwitcher> all = World.FindAll<MissionSwitcher>().ToList();
        MissionsGroup.Clear();
        // Keeps MissionsGroup parallel to the mode list, with null where a mode has no switcher
        // here, so MissionGroupNum indexes both. If two switchers share a group, the last one
        // found is used.
        foreach (LM_ModeLevelGroups.GroupsClass mode in modes?.ModeObject_ ?? [])
            MissionsGroup.Add(all.LastOrDefault(s => s.LM_MisionEnum.ToString() == mode.GroupName));
        foreach (MissionSwitcher s in all) s.Owner.SetActive(false);
        // No level name means the scene was entered without a menu choice; the component's own
        // fields then supply the selection.
        if (string.IsNullOrEmpty(LevelManager_Data.LevelManager_LevelNameToLoad))
        {
            MissionLevel = Math.Max(1, MissionLevel);
            // The enum's numeric value serves as an index into the mode list, so the two must keep
            // the same order.
            LevelManager_Data.MissionGroupNum = (int)LM_MisionEnum;
            LevelManager_Data.SelectedGroups = LM_MisionEnum.ToString();
            LevelManager_Data.MissionLoadGroupsNum = LevelManager_Functions.FindGroupNumForMode(0, LM_MisionEnum.ToString());
            LevelManager_Data.MissionLoadLevelNum = MissionLevel;
            LevelManager_Data.Argument = MissionLevel.ToString(CultureInfo.InvariantCulture);
            UseTestmissionNum = true;
        }
        int g = LevelManager_Data.MissionGroupNum;
        // Leaves all switchers off when the group number is out of range or has no switcher.
        if (g < 0 || g >= MissionsGroup.Count || MissionsGroup[g] is not { } switcher) return;
        switcher.Owner.SetActive(true);
        // The argument is a mission number from 1, so "3" activates index 2; unreadable text falls
        // back to the first mission.
        int n = int.TryParse(LevelManager_Data.Argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) ? a : 1;
        switcher.CallMissionSwitcher(n - 1);
    }
}

/// <summary>The mission objects of one group; exactly one is active.</summary>
public class MissionSwitcher : Component
{
    /// <summary>
    /// Its name must equal a mode's GroupName, or MissionGroupSwitcher does not find this switcher.
    /// </summary>
    public LM_MisionEnum LM_MisionEnum;
    public List<SceneObject?> Missions = new();

    /// <summary>
    /// Takes an index from 0. All missions go off first, so a bad index leaves none active; the
    /// warning gives the number counted from 1.
    /// </summary>
    public void CallMissionSwitcher(int MissionNum)
    {
        foreach (SceneObject? m in Missions) m?.SetActive(false);
        if (MissionNum >= 0 && MissionNum < Missions.Count) Missions[MissionNum]?.SetActive(true);
        else Log.Warning($"mission {MissionNum + 1} is not among the {Missions.Count} missions of {LM_MisionEnum}");
    }
}
