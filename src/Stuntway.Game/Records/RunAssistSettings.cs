using Stuntway.Engine.Data;

namespace Stuntway.Game.Records;

/// <summary>
/// The player's driving-aid switches, kept in the preferences store under keys of their own:
/// the ghost of the best run, the beam over the next checkpoint and the colour-blind markers.
/// </summary>
public static class RunAssistSettings
{
    public const string GhostKey = "assist_ghost", NextCheckpointBeamKey = "assist_next_checkpoint", ColourBlindKey = "assist_colour_blind";

    public static bool Ghost { get => Get(GhostKey, true); set => Set(GhostKey, value); }
    public static bool NextCheckpointBeam { get => Get(NextCheckpointBeamKey, true); set => Set(NextCheckpointBeamKey, value); }
    public static bool ColourBlindMarkers { get => Get(ColourBlindKey, false); set => Set(ColourBlindKey, value); }

    static bool Get(string key, bool fallback) => Prefs.GetInt(key, fallback ? 1 : 0) != 0;

    static void Set(string key, bool value)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        Prefs.Save();
    }
}
