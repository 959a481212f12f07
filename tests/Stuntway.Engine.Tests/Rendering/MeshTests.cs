/*
 * Checks mesh editing and the built-in shapes. The editing tests cover the rule that a mesh hands
 * out copies of its arrays, so changes count once they are assigned back, and that bad indices are
 * refused. The shape tests measure the generated geometry: winding, normals, centring, size, and
 * the direction in which wedges, roads and ramps run.
 */
using System.Numerics;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void PushingAVertexInUpdatesNormalsAndBounds()
    {
        // A flat 2 × 2 grid of quads facing up; the middle vertex is dented down, as a car body is on impact.
        Mesh mesh = Primitives.Plane(2, 2, 2);
        // Kept to show later that the edit changed the version number, by which a user of the mesh
        // can tell that it was altered.
        int version = mesh.Version;
        Vector3[] v = mesh.Vertices;
        int middle = Array.FindIndex(v, p => p == Vector3.Zero);
        Assert.True(middle >= 0);
        v[middle] = new Vector3(0, -0.5f, 0);
        // The array is a copy, so the dent reaches the mesh here. Normals and bounds are then
        // recomputed from the new positions, and must come after this line.
        mesh.Vertices = v;
        mesh.RecomputeNormals();
        mesh.RecomputeBounds();

        Assert.NotEqual(version, mesh.Version);
        Assert.Equal(-0.5f, mesh.Bounds.Min.Y, 5);
        Assert.Equal(0f, mesh.Bounds.Max.Y, 5);
        Vector3[] n = mesh.Normals;
        // The dent's centre still faces up; a neighbour on its edge now leans towards the dent.
        Assert.Equal(1f, n[middle].Y, 3);
        // The neighbour itself has not moved, so it is still found at (1, 0, 0). The surface
        // beside it now falls towards the middle, which tips its normal to -X.
        int east = Array.FindIndex(v, p => p == new Vector3(1, 0, 0));
        Assert.True(n[east].X < -0.1f, $"the normal beside the dent is {n[east]}");
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 4));
    }

    [Fact]
    public void TheArraysHandedOutAreCopies()
    {
        Mesh mesh = Primitives.Box(1, 1, 1);
        Vector3[] v = mesh.Vertices;
        v[0] = new Vector3(99, 99, 99);
        Assert.NotEqual(v[0], mesh.Vertices[0]);
    }

    [Fact]
    public void IndicesPastTheVerticesAreRefused()
    {
        var mesh = new Mesh();
        // Starts with one valid triangle, so the last check can show that a refused assignment
        // leaves the old indices in place.
        mesh.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);
        // Three vertices allow indices 0 to 2, so 3 is out of range. The next case has two
        // indices, which do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.Indices = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Indices = [0, 1]);
        Assert.Equal(1, mesh.TriangleCount);
    }

    public static TheoryData<string, Mesh> ClosedShapes => new()
    {
        { "box", Primitives.Box(2, 1, 3) },
        { "wedge", Primitives.Wedge(new Vector3(2, 1, 3)) },
        { "cylinder", Primitives.Cylinder(0.5f, 2f, 12) },
        { "sphere", Primitives.Sphere(1f, 12, 8) },
        { "capsule", Primitives.Capsule(0.5f, 2f, 12) },
    };

    // Front faces must wind the same way everywhere or the renderer culls the wrong side.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void EveryFaceOfAClosedShapeFacesOutwards(string name, Mesh mesh)
    {
        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        ReadOnlySpan<int> idx = mesh.IndexSpan;
        // The mean of the corners lies inside every convex shape here (the box centre does not, for a wedge).
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in v) centre += p;
        centre /= v.Length;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            // The cross product points to the side from which the corners run in front-face order,
            // so its sign against a known direction reveals the winding.
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A triangle without area has no direction to test.
            if (face.LengthSquared() < 1e-12f) continue;
            Vector3 outward = (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name}: triangle {t / 3} faces inwards");
            // Winding and stored normals are separate data: a face could be wound correctly and
            // still be lit from the wrong side.
            Vector3 n = mesh.NormalSpan[idx[t]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: triangle {t / 3} winds against its normal");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ShapesAreCentredOnTheOrigin(string name, Mesh mesh)
    {
        Assert.True(mesh.Bounds.Center.Length() < 1e-3f, $"{name} is centred at {mesh.Bounds.Center}");
    }

    [Fact]
    public void ShapesHaveTheSizeAskedFor()
    {
        Assert.Equal(new Vector3(2, 1, 3), Primitives.Box(2, 1, 3).Bounds.Size);
        Assert.Equal(new Vector3(2, 1, 3), Primitives.Wedge(new Vector3(2, 1, 3)).Bounds.Size);
        // The height of 3 includes the round caps, and the width is twice the radius.
        Vector3 capsule = Primitives.Capsule(0.5f, 3f).Bounds.Size;
        Assert.Equal(3f, capsule.Y, 3);
        Assert.Equal(1f, capsule.X, 2);
    }

    [Fact]
    public void AWedgeRisesTowardsPlusZ()
    {
        Mesh wedge = Primitives.Wedge(new Vector3(2, 1, 4));
        // Max throws when no vertex lies at that z, so a wedge of the wrong length fails here too.
        float HighestAt(float z) => wedge.Vertices.Where(p => MathF.Abs(p.Z - z) < 1e-4f).Max(p => p.Y);
        Assert.Equal(-0.5f, HighestAt(-2f), 4);
        Assert.Equal(0.5f, HighestAt(2f), 4);
    }

    [Fact]
    public void AStraightRoadRunsAlongPlusZWithItsTopAtZero()
    {
        Mesh road = Primitives.RoadSegment(20, 8);
        // Length runs from z = 0 to 20 and the width of 8 is split about x = 0. The thickness goes
        // downwards, which leaves the driving surface at y = 0.
        Assert.Equal(new Vector3(-4, -0.2f, 0), road.Bounds.Min);
        Assert.Equal(new Vector3(4, 0, 20), road.Bounds.Max);
    }

    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(-90f, -1f)]
    public void ABentRoadTurnsTheWayItsAngleSays(float bend, float side)
    {
        // A quarter circle of length 10π/2 and radius 10 ends 10 m to the side and 10 m ahead.
        Mesh road = Primitives.RoadSegment(10 * MathF.PI / 2, 2, bend, 24, thickness: 0);
        Vector3[] v = road.Vertices;
        // At its end the road runs sideways, so its 2 m width lies along Z. The edge corners are
        // therefore at z = 9 and 11, and finding either one is enough.
        Assert.Contains(v, p => Vector3.Distance(p, new Vector3(side * 10, 0, 10) + new Vector3(0, 0, -1)) < 0.05f
                                || Vector3.Distance(p, new Vector3(side * 10, 0, 10) + new Vector3(0, 0, 1)) < 0.05f);
        Assert.All(road.Normals.Take(50), n => Assert.True(n.Y > 0.99f));
    }

    [Fact]
    public void ARampClimbsToItsHeightAtTheFarEnd()
    {
        Mesh ramp = Primitives.RampSegment(10, 4, 2.5f, curve: 0.5f);
        Assert.Equal(2.5f, ramp.Bounds.Max.Y, 4);
        Assert.Equal(0f, ramp.Bounds.Min.Y, 4);
        Assert.Equal(10f, ramp.Bounds.Max.Z, 4);
        // Looks at the far end alone, as the overall maximum would also accept a ramp that peaks
        // earlier.
        float top = ramp.Vertices.Where(p => p.Z > 9.99f).Max(p => p.Y);
        Assert.Equal(2.5f, top, 4);
    }
}
