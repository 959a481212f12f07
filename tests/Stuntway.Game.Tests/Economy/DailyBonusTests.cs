/*
 * Tests the daily bonus panel: which day it offers, how it marks the others and how a claim pays
 * out. OnDay installs a clock for a chosen day of the year and OpenPanel builds a new panel, which
 * works out its offer from that clock and two stored numbers. Those are the day of the year last
 * seen, under DailyBonus, and the streak day, under OpenDayBonus. Calling both again within one
 * test imitates a later launch, since Prefs carries over while the panel does not.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Services;
using Stuntway.Game.Economy;
using Stuntway.Game.Tests.Services;

namespace Stuntway.Game.Tests.Economy;

public class DailyBonusTests
{
    public DailyBonusTests() => EconomyTestState.Fresh();

    /// <summary>A device clock on that day of the year (1 to 365) at noon.</summary>
    static void OnDay(int dayOfYear, int year = 2026) =>
        new ManualClock(new DateTime(year, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddDays(dayOfYear - 1)).Install();

    /// <summary>
    /// Builds a panel with one button per day and rewards of 10, 20, 30 and so on. The arrays are
    /// set in the Add callback, so the result can be read without stepping a host.
    /// </summary>
    static DailyBonus OpenPanel(int days = 7)
    {
        var buttons = Enumerable.Range(0, days).Select(i => new SceneObject("Day" + (i + 1))).ToArray();
        return new SceneObject("DailyBonus").Add<DailyBonus>(p =>
        {
            p.Button_Day = buttons;
            p.DayReward = Enumerable.Range(1, days).Select(i => 10 * i).ToArray();
        });
    }

    [Fact]
    public void FirstLaunchOffersDayOne()
    {
        OnDay(100);
        DailyBonus panel = OpenPanel();
        Assert.Equal(1, panel.OpenDay);
        Assert.Equal(100, DailyBonus.Day_DailyBonus);
        Assert.Equal((100, 1), (Prefs.GetInt("DailyBonus", 0), Prefs.GetInt("OpenDayBonus", 0)));
        Assert.Equal(DailyBonusDayState.Today, panel.DayStates[0]);
        Assert.All(panel.DayStates.Skip(1), s => Assert.Equal(DailyBonusDayState.Locked, s));
        // Only today's button can be pressed; the locked days cannot.
        Assert.Equal([true, false, false, false, false, false, false], panel.DayInteractable);
    }

    [Fact]
    public void PanelGivenItsDaysAfterBeingAddedIsSetUpBeforeItsFirstFrame()
    {
        OnDay(100);
        var panel = new SceneObject("DailyBonus").Add<DailyBonus>();
        // The buttons arrive after Add has returned, so setup cannot have used them yet. It has to
        // happen in the host's first step.
        panel.Button_Day = Enumerable.Range(0, 5).Select(i => new SceneObject("Day" + (i + 1))).ToArray();
        new HeadlessHost().Step();
        Assert.Equal(DailyBonusDayState.Today, panel.DayStates[0]);
        Assert.Equal(5, panel.DayCaptions.Length);
        Assert.Equal((100, 1), (Prefs.GetInt("DailyBonus", 0), Prefs.GetInt("OpenDayBonus", 0)));
    }

    /// <summary>
    /// The day after moves the streak on, while a skipped day or a clock set back restarts it at 1.
    /// Day 365 followed by day 1 counts as neighbouring across the new year, but 364 followed by 1
    /// leaves a gap.
    /// </summary>
    [Theory]
    [InlineData(100, 101, 0, 2)]
    [InlineData(100, 102, 0, 1)]
    [InlineData(100, 50, 0, 1)]
    [InlineData(365, 1, 1, 2)]
    [InlineData(364, 1, 1, 1)]
    public void StreakMovesOnAfterOneDayAndRestartsAfterAGap(int first, int second, int yearsLater, int offered)
    {
        OnDay(first);
        OpenPanel();
        OnDay(second, 2026 + yearsLater);
        Assert.Equal(offered, OpenPanel().OpenDay);
    }

    [Fact]
    public void AfterTheLastDayTheStreakStartsAgain()
    {
        Prefs.SetInt("DailyBonus", 40);
        // Day 7 was reached yesterday, so today would be day 8 of a 7-day panel, and the streak
        // wraps to 1.
        Prefs.SetInt("OpenDayBonus", 7);
        OnDay(41);
        Assert.Equal(1, OpenPanel(7).OpenDay);
    }

    [Fact]
    public void DaysBeforeTodayAreDone()
    {
        Prefs.SetInt("DailyBonus", 40);
        // A streak of 2 on day 40 becomes 3 on day 41, so the two days before it show as done and
        // the two after it as locked.
        Prefs.SetInt("OpenDayBonus", 2);
        OnDay(41);
        DailyBonus panel = OpenPanel(5);
        Assert.Equal(3, panel.OpenDay);
        Assert.Equal([DailyBonusDayState.Done, DailyBonusDayState.Done, DailyBonusDayState.Today, DailyBonusDayState.Locked, DailyBonusDayState.Locked], panel.DayStates);
    }

    [Fact]
    public void ReopeningOnTheSameDayChangesNothing()
    {
        OnDay(100);
        OpenPanel();
        OnDay(101);
        DailyBonus panel = OpenPanel();
        // Hiding and showing the panel must not count as another day, and neither must building a
        // new panel on the same date.
        panel.Owner.SetActive(false);
        panel.Owner.SetActive(true);
        Assert.Equal(2, panel.OpenDay);
        Assert.Equal(2, OpenPanel().OpenDay);
        Assert.Equal(2, Prefs.GetInt("OpenDayBonus", 0));
    }

    [Fact]
    public void ClaimPaysOnceAndLogsTheButton()
    {
        OnDay(100);
        DailyBonus panel = OpenPanel();
        var lines = new List<string>();
        // Keeps only the two kinds of line a claim writes, so other log output cannot upset the
        // exact comparison below.
        void Listen(LogLevel level, string message) { if (message.StartsWith("Add bonus") || message.StartsWith("Button down")) lines.Add(message); }
        Log.Message += Listen;
        try
        {
            panel.GetTodayBonus();
            panel.GetTodayBonus();
            // Pressing again and pressing on a new panel both pay nothing, so the claim has to be
            // remembered outside the panel object.
            OpenPanel().GetTodayBonus();
        }
        finally { Log.Message -= Listen; }
        Assert.Equal(10, Bank.Gold);
        // The button is logged by its zero-based index, so day 1 appears as 0.
        Assert.Equal(["Add bonus. Value = 10", "Button down = 0"], lines);
        Assert.Equal(DailyBonusDayState.Done, panel.DayStates[0]);
        Assert.False(panel.DayInteractable[0]);
    }
}
