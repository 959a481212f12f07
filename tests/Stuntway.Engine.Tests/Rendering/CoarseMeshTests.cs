using System.Numerics;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.Tests.Rendering;

/// <summary>The simpler stand-ins round shapes are drawn with when they are small on screen.</summary>
public sealed class CoarseMeshTests
{
    public static TheoryData<string, Mesh, float> RoundShapes => new()
    {
        { "sphere 10×7 (tree crown)", Primitives.Sphere(1.5f, 10, 7), 1.5f },
        { "sphere 8×6 (lamp head)", Primitives.Sphere(0.35f, 8, 6), 0.35f },
        { "sphere 16×12", Primitives.Sphere(1f), 1f },
        { "cylinder of 8", Primitives.Cylinder(0.18f, 1f, 8), 0.18f },
        { "cylinder of 6 (pole)", Primitives.Cylinder(0.09f, 6f, 6), 0.09f },
        { "capsule of 12", Primitives.Capsule(0.3f, 1.8f, 12), 0.3f },
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void AStandInHasFewerTrianglesAndIsDrawnOnlyWhenSmall(string name, Mesh mesh, float radius)
    {
        Mesh? coarse = mesh.Coarse;
        Assert.NotNull(coarse);
        Assert.True(coarse!.Bounds.Extents.X < radius * 1.6f, name);
        Assert.True(coarse!.TriangleCount * 2 <= mesh.TriangleCount, $"{name}: {coarse.TriangleCount} of {mesh.TriangleCount} triangles");
        // A few pixels across at most, never at the size a player looks at a thing.
        Assert.InRange(mesh.CoarseBelowPixels, 2f, 40f);
        Assert.Same(mesh, mesh.ForPixels(mesh.CoarseBelowPixels));
        Assert.Same(mesh, mesh.ForPixels(500f));
        Assert.Same(coarse, mesh.ForPixels(mesh.CoarseBelowPixels * 0.99f));
    }

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void AStandInCoversTheRoundShapesAreaSeenFromAbove(string name, Mesh mesh, float radius)
    {
        // Coverage is what a few pixels show: the outline seen down the axis keeps the circle's area
        // (a polygon inside the circle would make far lamps and poles dimmer and thinner).
        float circle = MathF.PI * radius * radius;
        Assert.InRange(AreaFromAbove(mesh.Coarse!) / circle, 0.97f, 1.03f);
        Assert.True(AreaFromAbove(mesh.Coarse!) >= AreaFromAbove(mesh) * 0.99f, name);
    }

    [Fact]
    public void AChainOfStandInsEndsAtTheSimplestAndALoopDoesNotHang()
    {
        Mesh sphere = Primitives.Sphere(1f, 16, 12);
        Mesh tiny = sphere.ForPixels(0.5f);
        Assert.Null(tiny.Coarse);
        Assert.True(tiny.TriangleCount < sphere.Coarse!.TriangleCount);

        var a = new Mesh("A") { CoarseBelowPixels = 10 };
        var b = new Mesh("B") { CoarseBelowPixels = 10, Coarse = a };
        a.Coarse = b;
        Mesh picked = a.ForPixels(1f);
        Assert.True(picked == a || picked == b);
    }

    [Fact]
    public void ReplacingAMeshDropsItsStandInAndACopyKeepsIt()
    {
        Mesh sphere = Primitives.Sphere(1f, 12, 8);
        Mesh copy = sphere.Clone("Dented");
        Assert.Same(sphere.Coarse, copy.Coarse);
        Assert.Equal(sphere.CoarseBelowPixels, copy.CoarseBelowPixels);

        Mesh box = Primitives.Box(1, 1, 1);
        sphere.Set(box.Vertices, box.Indices, box.Normals, box.Uvs);
        Assert.Null(sphere.Coarse);
        Assert.Same(sphere, sphere.ForPixels(0.1f));
    }

    [Theory]
    [InlineData("pole", 0.18f, 6f, 0.18f, 0.18f)]
    [InlineData("wheel on its axle", 0.25f, 0.7f, 0.7f, 0.7f)]
    [InlineData("ball", 1f, 1f, 1f, 1f)]
    [InlineData("flat disc", 2f, 0.1f, 2f, 2f)]
    public void HowLargeARoundThingLooksIsItsMiddleSide(string name, float x, float y, float z, float expected)
    {
        // Not the thinnest side: a wheel seen face on would count as a quarter metre and lose its roundness close up.
        var bounds = new Bounds(Vector3.Zero, new Vector3(x, y, z) * 0.5f);
        Assert.True(MathF.Abs(bounds.MiddleSide - expected) < 1e-5f, $"{name}: {bounds.MiddleSide}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(64)]
    public void ThePolygonWidenedToTheCirclesAreaHasThatArea(int sides)
    {
        float r = Primitives.CoveringScale(sides);
        float area = 0.5f * sides * r * r * MathF.Sin(MathF.Tau / sides);
        Assert.Equal(MathF.PI, area, 3);
    }

    // The area of the mesh's outline projected on the ground plane: its upward faces, summed.
    static float AreaFromAbove(Mesh mesh)
    {
        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        ReadOnlySpan<int> idx = mesh.IndexSpan;
        float area = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            float up = Vector3.Cross(b - a, c - a).Y * 0.5f;
            if (up > 0) area += up;
        }
        return area;
    }
}
