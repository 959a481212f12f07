/*
 * Starts a headless world with layer collisions at their defaults and restores both afterwards,
 * since they are static state that would leak into the next test. Derived tests place objects with
 * the helpers, then advance time by steps or seconds.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Tests.Physics;

/// <summary>A fresh world stepped one fixed step per frame, with helpers to build simple scenes.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost Host;

    protected PhysicsFixture()
    {
        Host = HeadlessHost.Start(frameTime: Time.FixedStep);
        PhysicsSettings.ResetLayerCollisions();
    }

    public virtual void Dispose()
    {
        PhysicsSettings.ResetLayerCollisions();
        World.Reset();
    }

    /// <summary>Runs this many fixed steps.</summary>
    protected void Steps(int n) => Host.Step(n);

    /// <summary>
    /// Rounded to the nearest step, so float error in the division cannot drop one.
    /// </summary>
    protected void Seconds(float s) => Host.Step((int)MathF.Round(s / Time.FixedStep));

    /// <summary>
    /// The box is 1 m thick and centred half a metre lower, which puts its top face at y.
    /// </summary>
    protected static SceneObject Ground(float size = 200f, float y = 0f)
    {
        var g = new SceneObject("Ground");
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        g.Add<BoxCollider>(b => b.Size = new Vector3(size, 1f, size));
        return g;
    }

    /// <summary>
    /// With body false the result is a still collider and mass has no effect.
    /// </summary>
    protected static SceneObject Box(string name, Vector3 position, Vector3 size, float mass = 10f, bool trigger = false, bool body = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Add<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
        if (body) o.Add<RigidBody>(r => r.Mass = mass);
        return o;
    }
}
