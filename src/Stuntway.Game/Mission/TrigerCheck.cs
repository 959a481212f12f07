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

    /// <summary>The last object the rules below looked at. Never one that has left play: a removed traffic
    /// car held here stays in memory with its whole hierarchy, its own sensors holding more.</summary>
    public SceneObject? objectCollider;

    // On entering, an AI sensor only sets its flag; it takes the object while the body stays.
    protected override void OnTriggerEntered(Collider other) => Seen(other, takeObject: select == Select.Ticket_Booth);

    protected override void OnTriggerStaying(Collider other) => Seen(other, takeObject: true);

    void Seen(Collider other, bool takeObject)
    {
        bool counts = select == Select.Ticket_Booth || (select == Select.AI && other.Owner.Layer == Layers.Default);
        if (!counts) return;
        TrigerActivate = select == Select.Ticket_Booth || other.Owner.Tag != IgnoredTag;
        if (takeObject) objectCollider = other.Owner;
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (select == Select.Ticket_Booth || (select == Select.AI && other.Owner.Layer == Layers.Default))
        {
            TrigerActivate = false;
            // Things leave through here when they are switched off or removed (removal follows at the end
            // of the frame). A booth keeps a car that vanished under its arm, so the arm still comes down.
            SceneObject o = other.Owner;
            objectCollider = o.Alive() && (o.ActiveInHierarchy || select == Select.Ticket_Booth) ? o : null;
        }
    }

    // A sensor switched off (a spawn point between uses, a pooled car or walker) sees nothing.
    protected override void OnDisabled() => objectCollider = null;

    protected override void OnDestroyed() => objectCollider = null;
}
