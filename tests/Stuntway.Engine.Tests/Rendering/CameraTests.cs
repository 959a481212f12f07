/*
 * Checks the camera's mapping between world points and pixels, its depth range, and which camera
 * counts as the main one. Most tests build a camera with MakeCamera, project a point whose pixel
 * can be worked out by hand, and compare. The world is reset before and after each test, because
 * Camera.Main searches state that all tests share.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    public CameraTests() => World.Reset();
    public void Dispose() => World.Reset();

    /// <summary>
    /// The camera is tagged as the main one. With the default 90° view, half the picture's height
    /// equals the distance ahead, which keeps the expected pixels easy to work out.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 eulerDegrees, float fov = 90f, float near = 0.5f, float far = 100f)
    {
        var o = new SceneObject("Camera") { Tag = Tags.MainCamera };
        o.Transform.SetPose(position, MathX.FromEuler(eulerDegrees));
        return o.Add<Camera>(c => { c.FieldOfView = fov; c.NearClip = near; c.FarClip = far; });
    }

    // A 200 × 100 picture with a 90° vertical view: at 10 m ahead the picture spans ±10 m up and ±20 m across.
    [Theory]
    [InlineData(0f, 0f, 10f, 100f, 50f)]    // straight ahead: the centre
    [InlineData(10f, 0f, 10f, 150f, 50f)]   // +X: the right half
    [InlineData(-20f, 0f, 10f, 0f, 50f)]    // the left edge
    [InlineData(0f, 5f, 10f, 100f, 25f)]    // +Y: the upper half (pixel rows count from the top)
    [InlineData(0f, -10f, 10f, 100f, 100f)] // the bottom edge
    [InlineData(4f, 2f, 20f, 110f, 45f)]
    public void AKnownPointLandsOnAKnownPixel(float x, float y, float z, float px, float py)
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // For (4, 2, 20) the picture spans ±40 m across and ±20 m up, so x = 100 + 100 × 4/40 =
        // 110 and y = 50 - 50 × 2/20 = 45. Z returns the distance ahead in metres.
        Vector3 screen = cam.ToScreen(new Vector3(x, y, z), 200, 100);
        Assert.Equal(px, screen.X, 2);
        Assert.Equal(py, screen.Y, 2);
        Assert.Equal(z, screen.Z, 3);
    }

    [Fact]
    public void ATurnedAndMovedCameraSeesWhatIsOnItsRight()
    {
        // Yaw 90° turns the view from +Z to +X; its right is then −Z.
        Camera cam = MakeCamera(new Vector3(5, 2, 0), new Vector3(0, 90, 0));
        Vector3 ahead = cam.ToScreen(new Vector3(15, 2, 0), 200, 100);
        // This point is 10 m ahead and 4 m to the right, so it should land near x = 120.
        Vector3 right = cam.ToScreen(new Vector3(15, 2, -4), 200, 100);
        Assert.Equal(100f, ahead.X, 2);
        Assert.Equal(50f, ahead.Y, 2);
        Assert.True(right.X > 100f, $"a point on the camera's right landed at x = {right.X}");
    }

    [Fact]
    public void APointBehindTheCameraHasNegativeDepth()
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(cam.ToScreen(new Vector3(0, 0, -5), 200, 100).Z < 0);
    }

    [Theory]
    [InlineData(0.5f, -1f)]
    [InlineData(100f, 1f)]
    public void TheNearAndFarPlanesBoundTheDepthRange(float distance, float ndcDepth)
    {
        Matrix4x4 p = MakeCamera(Vector3.Zero, Vector3.Zero).ProjectionMatrix(2f);
        // Dividing by W gives the normalised depth, which runs from -1 at the near plane to 1 at
        // the far plane, not from 0.
        Vector4 clip = Vector4.Transform(new Vector4(0, 0, distance, 1), p);
        Assert.Equal(ndcDepth, clip.Z / clip.W, 4);
    }

    [Theory]
    [InlineData(100f, 50f)]
    [InlineData(13f, 91f)]
    [InlineData(180f, 7f)]
    public void ARayThroughAPixelComesBackToThatPixel(float px, float py)
    {
        Camera cam = MakeCamera(new Vector3(1, 3, -2), new Vector3(15, 30, 0), fov: 60);
        (Vector3 origin, Vector3 dir) = cam.RayThrough(px, py, 200, 100);
        // Any point along the ray must fall on the same pixel; 25 m lies well between the clip
        // planes.
        Vector3 screen = cam.ToScreen(origin + dir * 25f, 200, 100);
        Assert.Equal(px, screen.X, 2);
        Assert.Equal(py, screen.Y, 2);
    }

    [Fact]
    public void TheMainCameraIsTheOneTaggedSo()
    {
        // The untagged camera is made first, so taking the first one found would fail. It is still
        // enabled when the main one is switched off, yet must not stand in for it.
        var other = new SceneObject("Other");
        other.Add<Camera>();
        Camera main = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
