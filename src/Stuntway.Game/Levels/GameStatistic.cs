/*
 * Keeps lifetime totals in the preferences store and shows them on a statistics page. AddRun is
 * static, so it needs no page: it adds one run to the stored totals and saves. Fill reads the same
 * keys back and formats each figure into its text widget, both when the page is enabled and on its
 * first frame. The *Key constants tie the two halves together.
 */
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.UI;
using Stuntway.Game.Economy;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Levels;

/// <summary>What one level run adds to the lifetime statistics.</summary>
public readonly record struct RunFigures(float DistanceKm, float DrivingSeconds, int Jumps, int Crashes, int PedestriansHit,
    float FuelLitres = 0, bool Finished = false);

/// <summary>
/// The lifetime statistics page. The figures are named parameters in the preferences store; a
/// level run adds its own with <see cref="AddRun"/>, and the bank's payments count the earnings.
/// </summary>
public class GameStatistic : Component
{
    /// <summary>
    /// These strings name the saved values, so changing one makes a player's existing total read as
    /// 0. The coin and gold totals are only read in this class, while AddRun writes the others.
    /// </summary>
    public const string CoinEarnKey = "TotalCoinEarn", GoldEarnKey = "TotalGoldEarn", TasksStartedKey = "TotalTasksStarted",
        TasksFinishedKey = "TotalTasksFinished", CarHitKey = "TotalCarHit", PedestrianHitKey = "TotalPedestrianHit",
        DrivingTimeKey = "TotalDrivingTime", DistanceKey = "TotalTraveledDistance", FuelKey = "TotalFuelSpend", JumpsKey = "TotalJumps";

    public Text? GameStatisticText, TotalCoinEarn, TotalGoldEarn, TotalStarsEarn, TotalTraveledDistance, TotalDrivingTime,
        TotalAverageSpeed, TotalFuelSpend, TotalTasksStarted, TotalTasksFinished, TotalCarHit, TotalPedestrianHit, TotalJumps,
        Rank, AllLicense, TotalXpEarn, RANK_Xp;
    public Image? RANK_Slider;

    /// <summary>Adds one run's figures (called by the level run when it ends, finished or not).</summary>
    public static void AddRun(RunFigures run)
    {
        // Each total is read, increased and written back, with a missing one starting at 0.
        // Math.Max turns a negative figure into 0, so a bad run figure cannot lower a total.
        Prefs.SetFloat(DistanceKey, Prefs.GetFloat(DistanceKey, 0) + Math.Max(0, run.DistanceKm));
        Prefs.SetFloat(DrivingTimeKey, Prefs.GetFloat(DrivingTimeKey, 0) + Math.Max(0, run.DrivingSeconds));
        Prefs.SetFloat(FuelKey, Prefs.GetFloat(FuelKey, 0) + Math.Max(0, run.FuelLitres));
        Prefs.SetInt(JumpsKey, Prefs.GetInt(JumpsKey, 0) + Math.Max(0, run.Jumps));
        Prefs.SetInt(CarHitKey, Prefs.GetInt(CarHitKey, 0) + Math.Max(0, run.Crashes));
        Prefs.SetInt(PedestrianHitKey, Prefs.GetInt(PedestrianHitKey, 0) + Math.Max(0, run.PedestriansHit));
        // The started count rises here, when the run is handed in, and not at the start of the
        // level. Both task counts therefore move in the same call, and a run that never reaches
        // AddRun appears in neither.
        Prefs.SetInt(TasksStartedKey, Prefs.GetInt(TasksStartedKey, 0) + 1);
        if (run.Finished) Prefs.SetInt(TasksFinishedKey, Prefs.GetInt(TasksFinishedKey, 0) + 1);
        // One save after all the writes stores the run's figures together.
        Prefs.Save();
    }

    protected override void OnEnabled() => Fill();
    protected override void OnFirstFrame() => Fill();

    static string L(string key) => TextLocalizerFunctions.GetText(key);
    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The driving time as the page shows it: "1H 02M", "00M".</summary>
    public static string DrivingTimeText(float seconds)
    {
        // Fractions of a second and leftover seconds are dropped, not rounded. 3725.9 becomes 3725
        // s, so h = 1 and m = 125 / 60 = 2, giving "1H 02M"; 59 s gives "00M".
        int s = (int)seconds;
        int h = s / 3600;
        int m = (s - 3600 * h) / 60;
        return (h > 0 ? h + "H " : "") + (m <= 9 ? "0" : "") + m + "M";
    }

    public void Fill()
    {
        float distance = Prefs.GetFloat(DistanceKey, 0), driving = Prefs.GetFloat(DrivingTimeKey, 0);
        Set(GameStatisticText, L("GameStatistic"));
        // Shows the larger of the stored earnings and the bank's own total, so the line never
        // reads lower than either. Gold follows the same rule.
        Set(TotalCoinEarn, "$ " + L("Earn") + " = " + Num(Math.Max(Prefs.GetInt(CoinEarnKey, 0), Bank.CoinsTotal)) + " $");
        Set(TotalGoldEarn, L("Gold") + " " + L("Earn") + " = " + Num(Math.Max(Prefs.GetInt(GoldEarnKey, 0), Bank.GoldTotal)));
        Set(TotalDrivingTime, L("DrivingTime") + " = " + DrivingTimeText(driving));
        Set(TotalTraveledDistance, L("TraveledDistance") + " = " + distance.ToString("f3", CultureInfo.InvariantCulture) + " KM");
        // Before the first whole second of driving there is no average: it shows 0, not "NaN" or "Infinity".
        int wholeSeconds = (int)driving;
        // Kilometres divided by hours; the float 3600f keeps the division from truncating to 0.
        // For example 1.5 km in 90.7 s counts 90 whole seconds, 0.025 h, and shows 60.0.
        float speed = wholeSeconds > 0 ? distance / (wholeSeconds / 3600f) : 0f;
        Set(TotalAverageSpeed, L("AverageSpeed") + " = " + speed.ToString("f1", CultureInfo.InvariantCulture) + " KM/H");
        Set(TotalFuelSpend, L("FuelSpend") + " = " + Prefs.GetFloat(FuelKey, 0).ToString("f1", CultureInfo.InvariantCulture) + " L");
        Set(TotalTasksStarted, L("TasksStarted") + " = " + Num(Prefs.GetInt(TasksStartedKey, 0)));
        Set(TotalTasksFinished, L("TasksFinished") + " = " + Num(Prefs.GetInt(TasksFinishedKey, 0)));
        Set(TotalCarHit, L("CarHit") + " = " + Num(Prefs.GetInt(CarHitKey, 0)));
        Set(TotalPedestrianHit, L("PedestrianHit") + " = " + Num(Prefs.GetInt(PedestrianHitKey, 0)));
        Set(TotalJumps, L("STAT_JUMPS") + " = " + Num(Prefs.GetInt(JumpsKey, 0)));
        Set(AllLicense, L("License") + " : " + Licenses() + ".");
    }

    /// <summary>
    /// Lists the titles of the mode groups that have a saved record, in menu order and separated by
    /// commas. Without a mode catalogue the list is empty.
    /// </summary>
    static string Licenses()
    {
        LM_ModeLevelGroups? modes = LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null);
        var names = new List<string>();
        foreach (LM_ModeLevelGroups.GroupsClass mode in modes?.ModeObject_ ?? [])
        {
            int g = LevelManager_Functions.FindGroupNumForMode(-1, mode.GroupName);
            // A negative index means no catalogue group has the mode's name, and it is tested
            // first so that no key is built from it. The presence of the key alone counts; the
            // record's content is not read.
            if (g >= 0 && Prefs.HasKey(LevelManager_Functions.GetGroupNameForSave(g))) names.Add(L(mode.ButtonDescription));
        }
        return string.Join(", ", names);
    }

    static void Set(Text? t, string s)
    {
        // A page may leave out any of the texts; a missing one is skipped.
        if (t != null) t.Content = s;
    }
}
