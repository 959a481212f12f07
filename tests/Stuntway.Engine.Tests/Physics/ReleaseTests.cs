using System.Numerics;
using System.Runtime.CompilerServices;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Tests.Physics;

/// <summary>Parts taken off a body that stays in play must not be kept by the physics.</summary>
public class ReleaseTests : PhysicsFixture
{
    /// <summary>A part with a collider, on the body; taken off as told; only a weak reference is kept.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference PartTakenOff(SceneObject body, bool switchOffFirst)
    {
        var part = new SceneObject("Bumper", body.Transform);
        part.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        BoxCollider box = part.Add<BoxCollider>(b => b.Size = new Vector3(1, 0.5f, 0.5f));
        Steps(2);
        if (switchOffFirst)
        {
            box.Enabled = false;
            Steps(1);
        }
        World.Destroy(part);
        return new WeakReference(part);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APartDestroyedOnABodyIsLetGo(bool switchOffFirst)
    {
        Ground();
        SceneObject car = Box("Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4));
        WeakReference part = PartTakenOff(car, switchOffFirst);
        Steps(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(part.IsAlive);
        // The body keeps its own shape: a ray from above still meets it.
        Assert.True(PhysicsWorld.RayCast(new Vector3(0, 10, 0), -Vector3.UnitY, out RayHit hit, 20f));
        Assert.Same(car, hit.Object);
    }
}
