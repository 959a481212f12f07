using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.Mission;

/// <summary>
/// Occupancy sensor on a trigger volume: traffic spawn points, car bumpers, pedestrians and road
/// barriers read whether something stands in it and what it saw last.
/// </summary>
public sealed class TrigerCheck : Component
{
    public enum Select
    {
        AI = 0,
        Ticket_Booth = 1,
    }

    public const string IgnoredTag = "NoTriggerCheck";

    /// <summary>Something this sensor counts is inside.</summary>
    public bool TrigerActivate;

    public Select select;

    /// <summary>The last object the rules below looked at.</summary>
    public SceneObject? objectCollider;

    protected override void OnTriggerEntered(Collider other)
    {
        if (select == Select.Ticket_Booth)
        {
            TrigerActivate = true;
            objectCollider = other.Owner;
        }
        else if (select == Select.AI && other.Owner.Layer == Layers.Default)
            // On entering only the flag moves; the object is taken while it stays.
            TrigerActivate = other.Owner.Tag != IgnoredTag;
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (select == Select.Ticket_Booth)
        {
            TrigerActivate = true;
            objectCollider = other.Owner;
        }
        else if (select == Select.AI && other.Owner.Layer == Layers.Default)
        {
            TrigerActivate = other.Owner.Tag != IgnoredTag;
            objectCollider = other.Owner;
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (select == Select.Ticket_Booth || (select == Select.AI && other.Owner.Layer == Layers.Default))
        {
            TrigerActivate = false;
            objectCollider = other.Owner;
        }
    }
}
