/*
 * Casts rays and lines through rows of boxes and checks which collider is found, how far away it
 * is and which way its surface faces. A test places its colliders, runs a step so the physics
 * world has them, and only then queries PhysicsWorld. Unit boxes are centred on their positions,
 * so a ray along +Z meets a box 0.5 m before its centre, and the expected distances follow from
 * that. The cases cover layer masks, triggers, starts inside a shape, ray length, order of hits,
 * moved colliders, meshes and invalid rays.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Tests.Physics;

public class CastTests : PhysicsFixture
{
    // Along +Z from the origin: a trigger at 2, a box on the ray-ignoring layer at 4, one on layer 9 at 6, a wall at 8.
    void Row()
    {
        Box("Trigger", new Vector3(0, 0, 2), Vector3.One, trigger: true, body: false);
        Box("Ignored", new Vector3(0, 0, 4), Vector3.One, body: false).Layer = Layers.IgnoreRays;
        Box("Stop", new Vector3(0, 0, 6), Vector3.One, body: false).Layer = Layers.STOP;
        Box("Wall", new Vector3(0, 0, 8), Vector3.One, body: false);
        // The faces towards the origin are now at 1.5, 3.5, 5.5 and 7.5. The step comes before any
        // query so that the new colliders are in the physics world.
        Steps(1);
    }

    /// <summary>
    /// A mask has one bit per layer, so 1 &lt;&lt; n selects layer n alone. The expected name is
    /// the nearest box that passes both the mask and the trigger choice; null means no hit, as with
    /// an empty mask even when triggers are asked for.
    /// </summary>
    public static TheoryData<string, int, TriggerHits, string?> Cases => new()
    {
        { "default mask skips layer 2 and triggers", Layers.DefaultRayMask, TriggerHits.Ignore, "Stop" },
        { "triggers when asked", Layers.DefaultRayMask, TriggerHits.Collide, "Trigger" },
        { "all layers see layer 2", Layers.AllMask, TriggerHits.Ignore, "Ignored" },
        { "mask of one layer", 1 << Layers.STOP, TriggerHits.Ignore, "Stop" },
        { "mask of the default layer", 1 << Layers.Default, TriggerHits.Ignore, "Wall" },
        { "mask of nothing", 0, TriggerHits.Collide, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RayFindsTheFirstColliderItsMaskAndTriggerChoiceAllow(string why, int mask, TriggerHits triggers, string? expected)
    {
        Row();
        bool found = PhysicsWorld.RayCast(Vector3.Zero, Vector3.UnitZ, out RayHit hit, 100f, mask, triggers);
        Assert.True(found == (expected != null), why);
        // Without a hit there is nothing in the hit record to check.
        if (expected == null) return;
        Assert.Equal(expected, hit.Object.Name);
        // The ray starts at z = 0, so the near face's Z is also the distance: for Stop, 6 - 0.5 =
        // 5.5. The normal must point back towards the start.
        float z = hit.Object.Transform.Position.Z - 0.5f;
        Assert.True(MathF.Abs(hit.Distance - z) < 1e-3f && MathF.Abs(hit.Point.Z - z) < 1e-3f, $"{why}: hit at {hit.Point}, distance {hit.Distance}");
        Assert.True(hit.Normal.Z < -0.99f, $"{why}: normal {hit.Normal}");
    }

    // A car's sensors start inside its own body: the body they start in must not hide what lies ahead.
    public static TheoryData<string, Vector3, bool, string> StartInsideCases => new()
    {
        { "from inside a box body", new Vector3(0, 0, 0), true, "Wall" },
        { "from inside a still box", new Vector3(0, 0, 0), false, "Wall" },
        { "from inside a sphere body", new Vector3(0, 0, 0.2f), true, "Wall" },
        { "from just outside, the body ahead", new Vector3(0, 0, -2f), true, "Car" },
    };

    [Theory]
    [MemberData(nameof(StartInsideCases))]
    public void RayStartingInsideAShapeLooksOutOfIt(string why, Vector3 origin, bool body, string expected)
    {
        SceneObject car = Box("Car", Vector3.Zero, new Vector3(2, 1, 1), body: body);
        // The case's label selects the shape, so renaming the sphere case would silently turn it
        // into a box case. The box is switched off so that only the sphere surrounds the start.
        if (why.Contains("sphere"))
        {
            car.Get<BoxCollider>()!.Enabled = false;
            car.Add<SphereCollider>(c => c.Radius = 0.8f);
        }
        // A falling car would no longer be where the case puts the ray's start.
        if (body) car.Get<RigidBody>()!.AffectedByGravity = false;
        Box("Wall", new Vector3(0, 0, 8), Vector3.One, body: false);
        Steps(1);

        Assert.True(PhysicsWorld.RayCast(origin, Vector3.UnitZ, out RayHit hit, 20f), why);
        Assert.Equal(expected, hit.Object.Name);
        RayHit[] all = PhysicsWorld.RayCastAll(origin, Vector3.UnitZ, 20f);
        Assert.Equal(expected, all[0].Object.Name);
        // From outside, the list holds the car and the wall. From inside, it holds the wall alone,
        // so both queries have to skip the shape they start in.
        Assert.Equal(expected == "Car" ? 2 : 1, all.Length);
    }

    [Fact]
    public void RayStopsAtItsLength()
    {
        Row();
        // The first box that counts has its face at 5.5 m, so 5 falls short and 5.6 reaches it.
        // The trigger at 1.5 and the ignored box at 3.5 must be skipped by default, or the short
        // ray would hit.
        Assert.False(PhysicsWorld.RayCast(Vector3.Zero, Vector3.UnitZ, 5f));
        Assert.True(PhysicsWorld.RayCast(Vector3.Zero, Vector3.UnitZ, 5.6f));
    }

    [Fact]
    public void RayCastAllListsHitsNearestFirst()
    {
        Row();
        RayHit[] hits = PhysicsWorld.RayCastAll(Vector3.Zero, Vector3.UnitZ, 100f, Layers.AllMask, TriggerHits.Collide);
        Assert.Equal(["Trigger", "Ignored", "Stop", "Wall"], hits.Select(h => h.Object.Name));
        // With the default mask only Stop and Wall remain. A length of 7 then leaves out Wall,
        // whose face is at 7.5.
        Assert.Equal(2, PhysicsWorld.RayCastAll(Vector3.Zero, Vector3.UnitZ, 100f).Length);
        Assert.Single(PhysicsWorld.RayCastAll(Vector3.Zero, Vector3.UnitZ, 7f));
    }

    [Fact]
    public void LineCastSeesOnlyBetweenItsEnds()
    {
        Row();
        // The line starts just behind Stop's back face at 6.5. Wall's face is at 7.5, so an end at
        // 7.4 misses and 7.6 hits.
        Assert.False(PhysicsWorld.LineCast(new Vector3(0, 0, 6.6f), new Vector3(0, 0, 7.4f)));
        Assert.True(PhysicsWorld.LineCast(new Vector3(0, 0, 6.6f), new Vector3(0, 0, 7.6f), out RayHit hit));
        Assert.Equal("Wall", hit.Object.Name);
    }

    [Fact]
    public void RaySeesAMovedStillColliderWhereItNowIs()
    {
        SceneObject wall = Box("Wall", new Vector3(0, 0, 8), Vector3.One, body: false);
        Steps(1);
        // The collider has no body, so the new place must be picked up from its transform: 3 - 0.5
        // gives 2.5, where the old place would give 7.5.
        wall.Transform.Position = new Vector3(0, 0, 3);
        Steps(1);
        Assert.True(PhysicsWorld.RayCast(Vector3.Zero, Vector3.UnitZ, out RayHit hit));
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void RayHitsATriangleMesh()
    {
        var road = new SceneObject("Road");
        // Two triangles form a flat square at y = 0, wound so that their normals point up, towards
        // the ray's start 5 m above.
        road.Add<MeshCollider>(m => m.SetMesh(
            [new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10)],
            [0, 2, 1, 0, 3, 2]));
        Steps(1);
        Assert.True(PhysicsWorld.RayCast(new Vector3(3, 5, 1), -Vector3.UnitY, out RayHit hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Same(road, hit.Object);
    }

    /// <summary>
    /// The row stands ahead so that a miss comes from the ray itself: a zero direction, a NaN
    /// origin or a negative length returns false and does not throw.
    /// </summary>
    [Fact]
    public void BadRaysFindNothing()
    {
        Row();
        Assert.False(PhysicsWorld.RayCast(Vector3.Zero, Vector3.Zero));
        Assert.False(PhysicsWorld.RayCast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
        Assert.False(PhysicsWorld.RayCast(Vector3.Zero, Vector3.UnitZ, -1f));
    }
}
