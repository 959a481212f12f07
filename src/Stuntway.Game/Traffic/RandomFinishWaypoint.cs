using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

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

    /// <summary>
    /// The next waypoint: itself at a parking place; at a parking junction the last free place's way in
    /// (the previous choice when all are taken); elsewhere, one time in four, the turn into the lot
    /// when the drawn place is free, and otherwise on along the lane.
    /// </summary>
    public Transform? randomWay()
    {
        randomeRange = Rand.Range(0, ParkingPlace.Length);
        if (parkingPlace)
        {
            randomWayTransform = thisTransform ?? Transform;
            return randomWayTransform;
        }
        if (parkingWay)
        {
            for (int i = 0; i < ParkingPlace.Length; i++)
                if (IsFree(ParkingPlace[i]) && i < ParkingWay.Length) randomWayTransform = ParkingWay[i];
            return randomWayTransform;
        }
        bool placeFree = randomeRange < ParkingPlace.Length && IsFree(ParkingPlace[randomeRange]);
        randomWayTransform = placeFree && Rand.Range(0, 4) == 0 ? wayParking : NoParking;
        return randomWayTransform;
    }

    static bool IsFree(Transform? place) =>
        place != null && !(place.Owner.Get<RandomFinishWaypoint>()?.TrigerActivate ?? false);

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Layer == Layers.Default) TrigerActivate = true;
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (other.Owner.Layer == Layers.Default) TrigerActivate = true;
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.Owner.Layer == Layers.Default) TrigerActivate = false;
    }
}
