using Stuntway.Engine.Core;
using Stuntway.Engine.Paths;
using Stuntway.Game.Mission;

namespace Stuntway.Game.City;

/// <summary>
/// A walker's brakes: it stops while its forward sensor reports a stop marker, a car or the player, and
/// while a crossing it is about to step on holds walkers; stopped, it is itself a stop marker for others.
/// </summary>
public sealed class PedestrianCityMoveRaycast : Component
{
    public TrigerCheck? TrigerCheck;
    public float speed = Pedestrians.WalkSpeed;

    PathWalker? _agent;

    PathWalker? Agent => _agent ??= Get<PathWalker>();

    protected override void OnCreate() => Go();
    protected override void OnEnabled() => Go();
    protected override void OnDisabled() => Go();

    void Go()
    {
        if (TrigerCheck != null) TrigerCheck.TrigerActivate = false;
        if (Agent != null) Agent.Speed = Pedestrians.WalkSpeed;
        speed = Pedestrians.WalkSpeed;
    }

    protected override void OnFixedStep()
    {
        bool sensed = TrigerCheck != null && TrigerCheck.TrigerActivate;
        bool blocked = sensed && TrigerCheck!.objectCollider is { } seen && seen.Exists && Pedestrians.IsStopper(seen.Tag);
        // A walker waits at the edge of a crossing that holds walkers, never in the middle of one.
        if (!blocked)
            blocked = Pedestrians.InStopVolume(Transform.PointToWorld(new System.Numerics.Vector3(0, 0, 1f))) && !Pedestrians.InStopVolume(Transform.Position);
        if (blocked && speed != 0)
        {
            if (Agent != null) Agent.Speed = 0;
            speed = 0;
            Owner.Tag = Traffic.AITraficCarController.StopColliderTag;
        }
        else if (!blocked && !sensed && speed != Pedestrians.WalkSpeed)
        {
            if (Agent != null) Agent.Speed = Pedestrians.WalkSpeed;
            speed = Pedestrians.WalkSpeed;
            Owner.Tag = Pedestrians.PedestrianTag;
        }
        else if (!blocked && speed == 0 && sensed && !(TrigerCheck!.objectCollider is { } o && o.Exists && Pedestrians.IsStopper(o.Tag)))
        {
            // What the sensor sees no longer holds it.
            if (Agent != null) Agent.Speed = Pedestrians.WalkSpeed;
            speed = Pedestrians.WalkSpeed;
            Owner.Tag = Pedestrians.PedestrianTag;
        }
    }
}
