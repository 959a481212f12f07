using Stuntway.Engine.Core;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Mission;

// The run's clock: it starts on the player's first input after the start tap (so reading the start
// panel costs nothing) and stops at the finish, where a better time becomes the level's best.
public partial class SkillMissionController
{
    /// <summary>Seconds of the run so far (scaled game time, so slow motion and pause count as the player sees them).</summary>
    public float RunTime;
    public bool RunClockRunning;
    /// <summary>The finish beat the stored best time (or there was none).</summary>
    public bool NewBestTime;

    /// <summary>The clock a checkpoint restart takes into the reloaded level: time lost before it stays lost.</summary>
    static float s_carriedRunTime;

    AxisCarController? _axis;

    /// <summary>Called as a checkpoint restart leaves the scene: the new scene's clock goes on from this run's.</summary>
    public static void CarryClock() => s_carriedRunTime = Instance?.RunTime ?? 0;

    void ClockCreate()
    {
        // Taken once: a level restart or the next level starts from zero.
        RunTime = s_carriedRunTime;
        s_carriedRunTime = 0;
        RunClockRunning = NewBestTime = false;
    }

    void ClockStep()
    {
        if (!RunClockRunning && StartMission && !Data.LevelFinished && !Data.GO_ExplodeCar)
        {
            if (!_axis.Alive()) _axis = PlayerCar.Alive() ? PlayerCar!.Get<AxisCarController>() : null;
            if (_axis != null && _axis.DriverInputGiven) RunClockRunning = true;
        }
        if (RunClockRunning && !Data.GO_ExplodeCar) RunTime += Time.FixedStep;
    }

    void ClockFinish()
    {
        RunClockRunning = false;
        int g = LevelManager_Data.MissionLoadGroupsNum, level = LevelManager_Data.MissionLoadLevelNum;
        if (RunTime <= 0 || !LevelManager_Functions.IsLevelOpen_forPrefs(g, level)) return;
        float best = LevelManager_Functions.GetMissionData_forPrefs(g, level);
        if (best > 0 && best <= RunTime) return;
        // Hundredths are what the panels show; a stored time never reads better than the one shown.
        float rounded = MathF.Ceiling(RunTime * 100f) / 100f;
        LevelManager_Functions.SetMissionData_forPrefs(g, level, rounded);
        NewBestTime = true;
    }
}
