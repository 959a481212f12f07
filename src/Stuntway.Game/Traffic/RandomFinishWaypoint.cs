using Stuntway.Engine.Core;

namespace Stuntway.Game.Traffic;

/// <summary>
/// A waypoint that knows about parking: a place itself, a junction into several places, or a lane
/// waypoint that may turn in to park or drive on.
/// </summary>
public sealed class RandomFinishWaypoint : Component
{
    public Transform? thisTransform;

    /// <summary>Next waypoint when the car turns in to park.</summary>
    public Transform? wayParking;

    /// <summary>Next waypoint when the car drives on.</summary>
    public Transform? NoParking;

    /// <summary>Parking places reachable from here; each carries its own <see cref="RandomFinishWaypoint"/>.</summary>
    public Transform[] ParkingPlace = [];

    /// <summary>Per parking place, the waypoint leading into it (same order as <see cref="ParkingPlace"/>).</summary>
    public Transform[] ParkingWay = [];

    /// <summary>This waypoint is itself a parking place.</summary>
    public bool parkingPlace;

    /// <summary>This waypoint is a junction leading into several parking places.</summary>
    public bool parkingWay;

    public Transform? randomWayTransform;
    public int randomeRange;

    /// <summary>Occupied: a body on the default layer is inside.</summary>
    public bool TrigerActivate;

    public int MaxSpeedInWay = 1;
}
