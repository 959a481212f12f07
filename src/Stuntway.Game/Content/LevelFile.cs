using System.Text.Json;

namespace Stuntway.Game.Content;

/// <summary>
/// A level as a designer writes it (content/levels/SCENE.json). Points are [x, y, z] in metres;
/// yaw is in degrees about the vertical (0 faces +Z).
/// </summary>
public sealed class LevelFile
{
    /// <summary>Files older than this are refused with a message rather than read half right.</summary>
    public const int CurrentVersion = 1;

    public int version;
    /// <summary>Name of the district file the course is laid in.</summary>
    public string district = "";
    public PoseData start = new();
    /// <summary>Checkpoints in course order (the start is checkpoint 0 and is not listed).</summary>
    public List<GateData> checkpoints = new();
    public GateData? finish;
    /// <summary>The course from start to finish; the run's progress and the autopilot follow it.</summary>
    public List<RoutePoint> route = new();
    public List<PieceData> pieces = new();
    public List<VolumeData> killVolumes = new();
    /// <summary>Loot-box crates to pick up.</summary>
    public List<float[]> crates = new();
    public List<float[]> coins = new();
    public CityLife city = new();
    /// <summary>Changes to the district's sky, fog and light for this level.</summary>
    public LevelLook? look;
    /// <summary>Seconds a good run takes; 0 for none.</summary>
    public float targetTime;
}

public sealed class PoseData
{
    public float[] at = [0, 0, 0];
    public float yaw;
}

/// <summary>A checkpoint or finish gate: a trigger across the course.</summary>
public sealed class GateData
{
    public string id = "";
    public float[] at = [0, 0, 0];
    public float yaw;
    public float width = 14;
    public float height = 6;
}

public sealed class RoutePoint
{
    public float[] at = [0, 0, 0];
    /// <summary>Speed in km/h to arrive here with (a jump's take-off); 0 lets the driver choose.</summary>
    public float speed;
}

/// <summary>One stunt piece: a kit name, a pose, a size and field overrides by name.</summary>
public sealed class PieceData
{
    public string kit = "";
    public string id = "";
    public float[] at = [0, 0, 0];
    public float yaw;
    /// <summary>[width, height, length] in metres; the kit's own size when left out.</summary>
    public float[]? size;
    public Dictionary<string, JsonElement>? overrides;
    /// <summary>The course variants this piece belongs to ("easy", "default", "hard"); all when left out.</summary>
    public string[]? variants;
}

/// <summary>A box that destroys the car: water, gaps, the void.</summary>
public sealed class VolumeData
{
    public string id = "";
    public float[] at = [0, 0, 0];
    public float[] size = [10, 4, 10];
    /// <summary>The course variants this volume belongs to; all when left out.</summary>
    public string[]? variants;
}

public sealed class CityLife
{
    public bool traffic;
    public int trafficCars = 15;
    /// <summary>Streets the course blocks, as [from, to] node ids: traffic keeps off them (and off every street a piece stands on).</summary>
    public List<string[]> blockedStreets = new();
    public bool pedestrians;
    public int pedestrianCount = 20;
    public bool trains;
}

public sealed class LevelLook
{
    public float[]? skyZenith, skyHorizon, ambient, sunColor;
    public float? fogStart, fogEnd, sunPitch, sunYaw;
    public bool? lampsOn;
}
