using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.Mission;

/// <summary>Tells whether a traffic car (a body on the AI layer) is inside the volume.</summary>
public class TrigerCheckFinish : Component
{
    public bool TrigerActivate;

    static bool IsTraffic(Collider other) => other.Owner.Layer == Layers.ByName("AILayer");

    protected override void OnTriggerEntered(Collider other)
    {
        if (IsTraffic(other)) TrigerActivate = true;
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (IsTraffic(other)) TrigerActivate = true;
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (IsTraffic(other)) TrigerActivate = false;
    }

    public void FixUpdate() { }
}
