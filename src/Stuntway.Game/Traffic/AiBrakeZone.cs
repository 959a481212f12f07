using Stuntway.Engine.Core;

namespace Stuntway.Game.Traffic;

/// <summary>
/// A stretch of the route where the opponent must not go faster than <see cref="targetSpeed"/> (km/h):
/// before sharp bends and jumps. Sits on a trigger box; the traffic AI does not read it.
/// </summary>
public sealed class AiBrakeZone : Component
{
    public float targetSpeed = 50;
}

/// <summary>The level's brake zones, listed for tools and designers.</summary>
public sealed class AiBrakeZonesContainer : Component
{
    public List<Transform> brakeZones = new();
}
