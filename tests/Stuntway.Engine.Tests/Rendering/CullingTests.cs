/*
 * Checks which objects the renderer keeps: the frustum test against world bounds, how those bounds
 * follow an object's pose, and the registry of renderers to draw. ViewOf makes a frustum for a
 * camera at the origin looking along +Z, and Cube makes the objects held against it. The world is
 * reset around each test, since the registry counts whatever is alive.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.Tests.Rendering;

public sealed class CullingTests : IDisposable
{
    public CullingTests() => World.Reset();
    public void Dispose() => World.Reset();

    static Frustum ViewOf(float far)
    {
        var o = new SceneObject("Camera");
        Camera cam = o.Add<Camera>(c => { c.FieldOfView = 60; c.NearClip = 0.3f; c.FarClip = far; });
        return new Frustum(cam.ViewProjection(16f / 9f));
    }

    static MeshRenderer Cube(Vector3 at, float size = 1f)
    {
        SceneObject o = MeshRenderer.Create("Cube", Primitives.Box(size, size, size), new Material("m"), at);
        return o.Get<MeshRenderer>()!;
    }

    [Theory]
    [InlineData(0f, 0f, 50f, true)]     // ahead, well inside
    [InlineData(0f, 0f, 149f, true)]    // just inside the far plane
    [InlineData(0f, 0f, 152f, false)]   // beyond the far plane
    [InlineData(0f, 0f, -5f, false)]    // behind the camera
    [InlineData(-60f, 0f, 20f, false)]  // far off to the left
    [InlineData(60f, 0f, 20f, false)]   // far off to the right
    [InlineData(0f, 40f, 20f, false)]   // above the view
    [InlineData(0f, 0f, 0.5f, true)]    // just past the near plane
    public void OnlyObjectsInTheViewVolumeAreKept(float x, float y, float z, bool kept)
    {
        // Cubes are 1 m wide, so the one at 152 starts at 151.5, past the far plane at 150. At 20
        // m ahead the view reaches about 11.5 m up and 20.5 m sideways, well short of the cubes at
        // 40 and 60.
        Frustum view = ViewOf(150f);
        Assert.Equal(kept, view.Intersects(Cube(new Vector3(x, y, z)).WorldBounds));
    }

    [Fact]
    public void ALargeObjectReachingIntoTheViewIsKept()
    {
        // The cube spans z = 145 to 175, so a test of its centre alone would wrongly drop it.
        Frustum view = ViewOf(150f);
        // Its centre is beyond the far plane but its near half is inside.
        Assert.True(view.Intersects(Cube(new Vector3(0, 0, 160f), size: 30f).WorldBounds));
    }

    [Fact]
    public void MovingAnObjectMovesItsBoundsWithIt()
    {
        Frustum view = ViewOf(150f);
        MeshRenderer cube = Cube(new Vector3(0, 0, 50));
        Assert.True(view.Intersects(cube.WorldBounds));
        cube.Transform.Position = new Vector3(0, 0, 400);
        Assert.False(view.Intersects(cube.WorldBounds));
        var parent = new SceneObject("Parent");
        // The old world pose is given up, as the local position is set next. Moving the parent
        // afterwards must carry the cube's bounds along: 20 + 10 = 30.
        cube.Transform.SetParent(parent.Transform, keepWorldPose: false);
        cube.Transform.LocalPosition = new Vector3(0, 0, 10);
        parent.Transform.Position = new Vector3(0, 0, 20);
        Assert.Equal(new Vector3(0, 0, 30), cube.WorldBounds.Center);
        Assert.True(view.Intersects(cube.WorldBounds));
    }

    [Fact]
    public void ScaledAndTurnedObjectsHaveTheirWorldBox()
    {
        MeshRenderer r = Cube(new Vector3(5, 0, 0));
        r.Transform.LocalScale = new Vector3(2, 1, 4);
        // A quarter turn swaps X and Z. The scaled size of 2 × 1 × 4 becomes 4 × 1 × 2 in the
        // world, and extents are half of that.
        r.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        Bounds b = r.WorldBounds;
        Assert.Equal(new Vector3(5, 0, 0), b.Center);
        Assert.Equal(2f, b.Extents.X, 4); // the 4 m depth now lies along X
        Assert.Equal(0.5f, b.Extents.Y, 4);
        Assert.Equal(1f, b.Extents.Z, 4);
    }

    [Fact]
    public void OnlyLiveRenderersAreListedForDrawing()
    {
        MeshRenderer a = Cube(Vector3.Zero), b = Cube(Vector3.One);
        Assert.Equal(2, RenderRegistry.Renderers.Count);
        b.Owner.SetActive(false);
        Assert.Equal(1, RenderRegistry.Renderers.Count);
        // Checks who is left as well as how many, so removing the wrong entry would be noticed.
        Assert.Same(a, RenderRegistry.Renderers[0]);
        World.DestroyNow(a.Owner);
        Assert.Equal(0, RenderRegistry.Renderers.Count);
        // Switching the object on again must list its renderer once more, without creating a new
        // one.
        b.Owner.SetActive(true);
        Assert.Same(b, RenderRegistry.Renderers[0]);
    }
}
