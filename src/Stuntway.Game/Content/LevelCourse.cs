using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.City;

namespace Stuntway.Game.Content;

/// <summary>
/// The course of a loaded level as plain data, on the level's "Course" object: the run's
/// components, the autopilot and tools read the gates, the route and the level's settings here.
/// </summary>
public sealed class LevelCourse : Component
{
    public string SceneName = "";
    public string Variant = "default";
    public LevelFile File = new();
    public BuiltDistrict? District;

    /// <summary>Where the car is put at a fresh start.</summary>
    public Transform? StartPoint;

    /// <summary>The gates in course order; element 0 is the start point.</summary>
    public List<SceneObject> Checkpoints = new();
    public SceneObject? Finish;

    /// <summary>Route waypoints from start to finish.</summary>
    public List<Transform> Route = new();

    /// <summary>Per route waypoint, the speed in km/h to arrive with (0: the driver's choice).</summary>
    public List<float> RouteSpeeds = new();

    public List<SceneObject> KillVolumes = new();
    public float TargetTime;

    public Vector3 StartPosition => StartPoint?.Position ?? Vector3.Zero;
}

/// <summary>Marks a checkpoint or finish volume with its place in the course.</summary>
public sealed class CourseGate : Component
{
    /// <summary>Position in the course's checkpoint list (0 the start); the finish has the count of checkpoints.</summary>
    public int Index;
    public bool IsFinish;
}
