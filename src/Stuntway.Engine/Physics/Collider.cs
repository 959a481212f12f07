using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Stuntway.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stuntway.Engine.Physics;

/// <summary>
/// A shape on a scene object that physics collides with, or, as a trigger, only detects. It joins the
/// nearest <see cref="RigidBody"/> on its object or above it (one body made of several shapes), or stands
/// still on its own when there is none.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    PhysicsMaterial? _material;
    Vector3 _center;

    internal List<RigidBodyShape> Shapes = new(1);
    CopyGuard _self;

    protected Collider() => _self = new CopyGuard(this);
    internal JBody? StaticBody;
    internal int StaticSlot = -1;
    internal int StaticVersion;
    internal int MoveCount;
    internal bool Sweeping, SweptThisStep;
    internal Vector3 SweepPosition;
    internal Quaternion SweepRotation;
    static int s_serials;

    static void ResetStatics() => s_serials = 0;
    internal int Serial = ++s_serials; // creation order, for repeatable event order

    /// <summary>A trigger reports bodies entering, staying and leaving, and never pushes them.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Friction and bounciness. A body made of several shapes takes the material of its first one.</summary>
    public PhysicsMaterial Material
    {
        get => _material ?? PhysicsMaterial.Default;
        set
        {
            _material = value;
            if (StaticBody != null) ApplyMaterial(StaticBody, value);
            else AttachedBody?.RefreshMaterial();
        }
    }

    /// <summary>Offset of the shape from its object, in the object's own axes.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Refresh();
        }
    }

    /// <summary>The rigid body this shape moves with, or null for a still one.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool InWorld => StaticBody != null || AttachedBody != null;

    /// <summary>Makes the collider's shapes at unit centre, in its object's frame, scaled by the object's world scale.</summary>
    internal abstract void CreateShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>True for shapes that cannot move (triangle meshes): they are never attached to a moving body.</summary>
    internal virtual bool StaticOnly => false;

    protected internal override void OnEnabled()
    {
        if (!_self.Owns(this))
        {
            // A clone starts with the original's shapes and body; it makes its own.
            _self = new CopyGuard(this);
            Serial = ++s_serials;
            Shapes = new List<RigidBodyShape>(1);
            StaticBody = null;
            StaticSlot = -1;
            AttachedBody = null;
            MoveCount = 0;
            Sweeping = SweptThisStep = false;
        }
        PhysicsSystem.Get().AddCollider(this);
    }

    protected internal override void OnDisabled() => PhysicsSystem.Current?.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a size change.</summary>
    protected void Refresh()
    {
        if (!IsActiveAndEnabled || PhysicsSystem.Current == null) return;
        PhysicsSystem.Current.RemoveCollider(this);
        PhysicsSystem.Current.AddCollider(this);
    }

    /// <summary>Shapes placed in a frame at the given offset and rotation (both relative to that frame).</summary>
    internal void BuildShapes(Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        var raw = new List<RigidBodyShape>(1);
        CreateShapes(Vector3.Abs(Transform.WorldScale), raw);
        Vector3 scale = Transform.WorldScale;
        Vector3 pos = offset + Vector3.Transform(_center * scale, rotation);
        bool moved = pos.LengthSquared() > 1e-12f || !IsIdentity(rotation);
        foreach (RigidBodyShape s in raw)
        {
            if (!moved || s is TriangleShape)
            {
                into.Add(s);
                continue;
            }
            JMatrix m = JMatrix.CreateFromQuaternion(rotation.ToJ());
            into.Add(new TransformedShape(s, pos.ToJ(), m));
        }
    }

    static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    internal static void ApplyMaterial(JBody body, PhysicsMaterial m)
    {
        body.Friction = m.Friction;
        body.Restitution = m.Bounciness;
    }

    /// <summary>The centre of the world bounds of this collider's shapes.</summary>
    public Vector3 BoundsCenter
    {
        get
        {
            if (Shapes.Count == 0) return Transform.PointToWorld(_center);
            JBoundingBox box = Shapes[0].WorldBoundingBox;
            JVector min = box.Min, max = box.Max;
            for (int i = 1; i < Shapes.Count; i++)
            {
                JBoundingBox b = Shapes[i].WorldBoundingBox;
                min = JVector.Min(min, b.Min);
                max = JVector.Max(max, b.Max);
            }
            return ((min + max) * 0.5f).ToV();
        }
    }
}

public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(value, new Vector3(1e-3f));
            Refresh();
        }
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into) =>
        into.Add(new BoxShape(Vector3.Max(_size * scale, new Vector3(1e-3f)).ToJ()));
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(value, 1e-3f);
            Refresh();
        }
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into) =>
        into.Add(new SphereShape(MathF.Max(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-3f)));
}

/// <summary>A capsule standing along its object's up axis; <see cref="Height"/> includes both round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(value, 1e-3f);
            Refresh();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(value, 1e-3f);
            Refresh();
        }
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        float r = _radius * MathF.Max(scale.X, scale.Z);
        float h = _height * scale.Y;
        into.Add(new CapsuleShape(MathF.Max(r, 1e-3f), MathF.Max(h - 2 * r, 0f)));
    }
}

/// <summary>The convex hull of a set of points (a car body, a crate with bevels). It may move.</summary>
public sealed class ConvexMeshCollider : Collider
{
    Vector3[] _points = [];

    public Vector3[] Points
    {
        get => _points;
        set
        {
            _points = value ?? [];
            Refresh();
        }
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (_points.Length < 4)
        {
            Log.Warning($"ConvexMeshCollider on \"{Owner.Name}\" needs at least 4 points; it has {_points.Length}");
            return;
        }
        var scaled = new JVector[_points.Length];
        for (int i = 0; i < _points.Length; i++) scaled[i] = (_points[i] * scale).ToJ();
        into.Add(new PointCloudShape(scaled));
    }
}

/// <summary>A still triangle mesh (roads, ramps, buildings). It never moves with a body; on a moving object it is placed where the object is each step.</summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = [];
    int[] _indices = [];

    public Vector3[] Vertices => _vertices;
    public int[] Indices => _indices;

    /// <summary>Sets the mesh: three indices per triangle; a triangle collides on the side its normal (b − a) × (c − a) points to.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(indices));
        _vertices = vertices;
        _indices = indices;
        Refresh();
    }

    internal override bool StaticOnly => true;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        var scaled = new JVector[_vertices.Length];
        for (int i = 0; i < _vertices.Length; i++) scaled[i] = ((_vertices[i] + Center) * scale).ToJ();
        var mesh = new TriangleMesh(scaled, _indices);
        foreach (TriangleShape s in TriangleShape.CreateAllShapes(mesh)) into.Add(s);
    }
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
    /// <summary>Where they touch; each normal points away from the other collider, towards this one.</summary>
    public IReadOnlyList<ContactPoint> Points { get; }
    public SceneObject OtherObject => Other.Owner;
    public RigidBody? OtherBody => Other.AttachedBody;
}
