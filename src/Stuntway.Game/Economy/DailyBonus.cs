using Stuntway.Engine.Core;
using Stuntway.Engine.Services;
using Stuntway.Game.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Economy;

/// <summary>How a day of the streak is shown on the panel.</summary>
public enum DailyBonusDayState
{
    /// <summary>Before today: claimed or passed, greyed out.</summary>
    Done,
    /// <summary>Today's reward, ready to be claimed.</summary>
    Today,
    /// <summary>After today: still to come.</summary>
    Locked,
}

/// <summary>
/// The daily-bonus streak. When the panel opens on a new calendar day the streak moves on by one
/// day if the panel was opened the day before, and starts again at day 1 after a gap or after the
/// last day. The panel shows <see cref="DayStates"/> and the captions; the menus give it its look.
/// </summary>
public class DailyBonus : Component
{
    public const string DailyBonusKey = "DailyBonus";
    public const string OpenDayBonusKey = "OpenDayBonus";
    /// <summary>The day of the year whose reward was last claimed; keeps a claim to one per day across restarts.</summary>
    public const string ClaimedDayKey = "DailyBonusClaimed";

    /// <summary>Today's day of the year.</summary>
    public static int Day_DailyBonus = 1;

    /// <summary>The day buttons, one per day of the streak: their count is the streak's length.</summary>
    public SceneObject[] Button_Day = [];
    // The panel's parts per day (same length as Button_Day); the menus draw them from DayStates.
    public SceneObject[] Image_Day = [];
    public SceneObject[] Text_Day = [];
    public SceneObject[] CoinsImage = [];
    public SceneObject[] GoldImage = [];
    public SceneObject[] CoinsText = [];
    public SceneObject[] GoldText = [];
    public SceneObject[] BackGroundImage = [];
    public SceneObject[] GetText = [];
    /// <summary>Icon ids of a done and a locked day.</summary>
    public string OpenButtonIcon = "";
    public string LockButtonIcon = "";
    /// <summary>The reward credited (as gold) when each day's button is pressed.</summary>
    public int[] DayReward = [];

    /// <summary>The streak day offered today, 1 to the streak's length.</summary>
    public int OpenDay = 1;

    public DailyBonusDayState[] DayStates { get; private set; } = [];
    public string[] DayCaptions { get; private set; } = [];
    public string[] StatusCaptions { get; private set; } = [];
    public bool[] DayInteractable { get; private set; } = [];

    int DayCount => Button_Day.Length;

    protected override void OnEnabled() => SetUp();

    // Again before the first frame: a panel whose day buttons were given after it was added has
    // had nothing to set up when it was enabled.
    protected override void OnFirstFrame() => SetUp();

    void SetUp()
    {
        Day_DailyBonus = Clock.Now.DayOfYear;
        int n = DayCount;
        if (DayCaptions.Length != n)
        {
            DayCaptions = new string[n];
            StatusCaptions = new string[n];
            DayStates = new DailyBonusDayState[n];
            DayInteractable = new bool[n];
        }
        string dayWord = TextLocalizerFunctions.GetText("Day");
        for (int i = 0; i < n; i++) DayCaptions[i] = dayWord + " " + (i + 1);
        if (n == 0) return;

        int today = Day_DailyBonus;
        int stored = SaveDataCore.GetInt(DailyBonusKey, 0);
        if (stored == today)
        {
            // The streak has moved today already; a fresh panel (after a restart) shows that state.
            OpenDay = Math.Clamp(SaveDataCore.GetInt(OpenDayBonusKey, 1), 1, n);
            ShowDays();
            return;
        }

        int d = Math.Abs(today - stored);
        OpenDay = d >= 2 && d <= 363 ? 1 : SaveDataCore.GetInt(OpenDayBonusKey, 0) + 1;
        if (OpenDay > n || OpenDay < 1) OpenDay = 1;
        SaveDataCore.SetInt(DailyBonusKey, today);
        SaveDataCore.SetInt(OpenDayBonusKey, OpenDay);
        ShowDays();
    }

    void ShowDays()
    {
        bool claimed = SaveDataCore.GetInt(ClaimedDayKey, 0) == Day_DailyBonus;
        for (int i = 0; i < DayCount; i++)
        {
            int day = i + 1;
            if (day < OpenDay || (day == OpenDay && claimed)) SetDay(i, DailyBonusDayState.Done, "Done", false);
            else if (day > OpenDay) SetDay(i, DailyBonusDayState.Locked, "NextTime", false);
            else SetDay(i, DailyBonusDayState.Today, "GetDailyBonus", true);
        }
    }

    void SetDay(int i, DailyBonusDayState state, string captionKey, bool interactable)
    {
        DayStates[i] = state;
        StatusCaptions[i] = TextLocalizerFunctions.GetText(captionKey);
        DayInteractable[i] = interactable;
    }

    /// <summary>Today's button: claims the day's reward once and shows the day as done.</summary>
    public void GetBonus_button(int value)
    {
        int i = OpenDay - 1;
        if (i < 0 || i >= DayCount || !DayInteractable[i]) return;
        SetDay(i, DailyBonusDayState.Done, "Done", false);
        if (Button_Day[i].Alive()) Button_Day[i].Transform.LocalScale = System.Numerics.Vector3.One;
        SaveDataCore.SetInt(ClaimedDayKey, Day_DailyBonus);
        Log.Info("Add bonus. Value = " + value);
        Log.Info("Button down = " + i);
        if (value > 0) Bank.AddGold(value);
    }

    /// <summary>Today's button with the reward set for its day.</summary>
    public void GetTodayBonus() => GetBonus_button(OpenDay - 1 < DayReward.Length ? DayReward[OpenDay - 1] : 0);

    internal static void ResetStatics() => Day_DailyBonus = 1;
}

/// <summary>A daily mission's description; data only.</summary>
public class DailyMission : Component
{
    public int GroupModeNum;
    public int GroupNum;
    public int LevelNum;
    public string LevelName = "";
    public int Day;
    /// <summary>Colour of an inactive mission, RGBA 0 to 1.</summary>
    public Stuntway.Engine.Rendering.Color NoActive = new(0.5f, 0.5f, 0.5f, 1f);
}
