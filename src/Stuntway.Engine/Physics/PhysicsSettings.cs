using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Physics;

/// <summary>World-wide physics settings: gravity, the layer collision matrix and solver effort. Scene loads keep them; a new game starts from the defaults.</summary>
public static class PhysicsSettings
{
    static readonly uint[] s_matrix = CreateMatrix();
    // Before s_gravity: static fields are set in the order written.
    static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);
    static Vector3 s_gravity = DefaultGravity;

    static void ResetStatics()
    {
        s_gravity = DefaultGravity;
        Substeps = DefaultSubsteps;
        SolverIterations = DefaultSolverIterations;
        ResetLayerCollisions();
    }

    const int DefaultSubsteps = 2, DefaultSolverIterations = 6;

    public static Vector3 Gravity
    {
        get => s_gravity;
        set
        {
            s_gravity = value;
            PhysicsSystem.Current?.ApplyGravity();
        }
    }

    /// <summary>Substeps per fixed step; the solver is documented for steps of 1/60 s at most, so keep at least 2.</summary>
    public static int Substeps { get; set; } = DefaultSubsteps;

    public static int SolverIterations { get; set; } = DefaultSolverIterations;

    public static void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0..31");
        if (collide)
        {
            s_matrix[a] |= 1u << b;
            s_matrix[b] |= 1u << a;
        }
        else
        {
            s_matrix[a] &= ~(1u << b);
            s_matrix[b] &= ~(1u << a);
        }
    }

    public static bool GetLayerCollision(int a, int b) =>
        (uint)a <= 31 && (uint)b <= 31 && (s_matrix[a] & (1u << b)) != 0;

    /// <summary>Every layer collides with every other again.</summary>
    public static void ResetLayerCollisions()
    {
        Array.Fill(s_matrix, ~0u);
    }

    internal static bool LayersCollide(int a, int b) => (s_matrix[a & 31] & (1u << (b & 31))) != 0;

    static uint[] CreateMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, ~0u);
        return m;
    }
}

/// <summary>Surface properties of a collider. Friction and bounciness are combined per pair as the average.</summary>
public sealed class PhysicsMaterial
{
    public static readonly PhysicsMaterial Default = new() { Name = "Default" };

    public string Name { get; init; } = "";
    public float Friction { get; init; } = 0.6f;
    /// <summary>0 keeps all energy out of a bounce, 1 bounces back at full speed.</summary>
    public float Bounciness { get; init; }
}

/// <summary>Whether a cast reports trigger volumes.</summary>
public enum TriggerHits
{
    Ignore,
    Collide,
}

/// <summary>One hit of a ray or line cast.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public RigidBody? Body => Collider.AttachedBody;
    public SceneObject Object => Collider.Owner;
    public Transform Transform => Collider.Owner.Transform;
}
