using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Physics;

/// <summary>A shape on a scene object that physics collides with, or, as a trigger, only detects.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a component learns about a contact that began: the other collider, how fast they met and where.</summary>
public sealed class Contact
{
    public Contact(Collider other, Collider self, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> points)
    {
        Other = other;
        Self = self;
        RelativeVelocity = relativeVelocity;
        Points = points;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Other { get; }
    /// <summary>This object's collider that was touched.</summary>
    public Collider Self { get; }
    /// <summary>Velocity of the other body relative to this one at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }
    public IReadOnlyList<ContactPoint> Points { get; }
    public SceneObject OtherObject => Other.Owner;
}
