/*
 * Checks that OwnMesh and OwnMaterial give one object a private copy and leave the shared
 * original, and the other objects using it, unchanged. The tests let two objects share one asset,
 * change the copy of the first, then look at both. Assigning a new mesh or material starts over:
 * the next call copies the new one.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.Tests.Rendering;

/// <summary>Meshes and materials are shared between objects until one object asks for its own copy.</summary>
public sealed class OwnCopyTests : IDisposable
{
    public OwnCopyTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Fact]
    public void DentingOneCarsOwnMeshLeavesTheOtherCarsAlone()
    {
        Mesh body = Primitives.Box(2, 1, 4);
        var paint = new Material("Paint", Color.Red);
        MeshFilter a = MeshRenderer.Create("CarA", body, paint, Vector3.Zero).Get<MeshFilter>()!;
        MeshFilter b = MeshRenderer.Create("CarB", body, paint, Vector3.One).Get<MeshFilter>()!;
        Vector3 before = body.Vertices[0];

        // Makes the copy and also puts it into the filter, so the car shows the dented mesh
        // without a further assignment.
        Mesh own = a.OwnMesh()!;
        Vector3[] v = own.Vertices;
        v[0] += new Vector3(0, -0.3f, 0);
        own.Vertices = v;

        Assert.Same(own, a.Mesh);
        Assert.Same(own, a.OwnMesh()); // made once, then kept
        Assert.Same(body, b.Mesh);
        Assert.Equal(before, body.Vertices[0]);
        Assert.Equal(body.VertexCount, own.VertexCount);
        // The copy takes over the shared mesh's bounds, and RecomputeBounds is not called after
        // the dent.
        Assert.Equal(body.Bounds, own.Bounds);
    }

    [Fact]
    public void ANewMeshPutInGetsItsOwnCopyAgain()
    {
        var obj = new SceneObject("Car");
        MeshFilter f = obj.Add<MeshFilter>();
        // With no mesh set there is nothing to copy, so the result is null and not an empty mesh.
        Assert.Null(f.OwnMesh());
        Mesh first = Primitives.Box(1, 1, 1), second = Primitives.Box(2, 2, 2);
        f.Mesh = first;
        Mesh ownFirst = f.OwnMesh()!;
        // Assigning a mesh must end the claim of the earlier copy. Otherwise the next call would
        // return ownFirst and the car would keep its old shape.
        f.Mesh = second; // a skin change
        Mesh ownSecond = f.OwnMesh()!;
        Assert.NotSame(ownFirst, ownSecond);
        Assert.NotSame(second, ownSecond);
        Assert.Equal(second.Bounds, ownSecond.Bounds);
    }

    [Fact]
    public void FadingOnePropsOwnMaterialLeavesTheSharedOneAsItWas()
    {
        var seeThrough = new Material("SeeThrough", Color.White) { Emission = Color.Gray };
        // A value of 1 counts as opaque; the 0.25 set on the copy below is what makes
        // IsTransparent true.
        seeThrough.SetFloat(Material.TransparencyProperty, 1);
        Mesh box = Primitives.Box(1, 1, 1);
        MeshRenderer a = MeshRenderer.Create("CargoA", box, seeThrough, Vector3.Zero).Get<MeshRenderer>()!;
        MeshRenderer b = MeshRenderer.Create("CargoB", box, seeThrough, Vector3.One).Get<MeshRenderer>()!;

        Material own = a.OwnMaterial()!;
        own.SetFloat(Material.TransparencyProperty, 0.25f);

        Assert.Same(own, a.Material);
        Assert.Same(own, a.OwnMaterial());
        Assert.True(a.Material!.IsTransparent);
        Assert.False(b.Material!.IsTransparent);
        Assert.Equal(1f, seeThrough.GetFloat(Material.TransparencyProperty));
        // The copy keeps the other settings of its source, here the emission.
        Assert.Equal(Color.Gray, own.Emission);

        var normal = new Material("Town", Color.White);
        a.Material = normal; // back to the normal look
        // The new material is shared as well, so asking again must copy it and not hand out the
        // original.
        Assert.NotSame(normal, a.OwnMaterial());
        Assert.Same(seeThrough, b.Material);
    }
}
