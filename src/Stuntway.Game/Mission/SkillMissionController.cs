using Stuntway.Engine.Core;

namespace Stuntway.Game.Mission;

/// <summary>The run state of the level being played, shared with the loader, the interface and analytics.</summary>
public partial class SkillMissionController : Component
{
    /// <summary>The player tapped to start: inputs reach the car.</summary>
    public static bool StartMission;
    /// <summary>Index in the route waypoint list of the last waypoint reached.</summary>
    public static int intCheckPoint;
    /// <summary>Index of the checkpoint to restart from.</summary>
    public static int intSavePoint;
    public static int intCheckPointRestart;
    public static int intCheckPointRestartForADS;
    public static bool TriggerCheckPoint;
    /// <summary>Progress shown by the interface, 0 to 1.</summary>
    public static float StatusBar_fillAmount;
    public static bool RestartForADS;
    public static bool IsLevelRestart;

    internal static void ResetStatics()
    {
        StartMission = TriggerCheckPoint = RestartForADS = IsLevelRestart = false;
        intCheckPoint = intSavePoint = intCheckPointRestart = intCheckPointRestartForADS = 0;
        StatusBar_fillAmount = 0;
    }
}
