using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Rendering;

public enum CameraClear { Color, DepthOnly }

/// <summary>
/// A view into the world from its object's pose, looking along the object's forward (+Z) with +X
/// to the right of the picture and +Y up. Cameras draw in rising <see cref="Depth"/>; a later one
/// that clears only depth draws over the earlier picture.
/// </summary>
public sealed class Camera : Component
{
    internal int RegistrySlot = -1;
    float _fov = 60f, _near = 0.3f, _far = 1000f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f);
    }

    public float NearClip
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 1e-4f ? value : 0.01f;
    }

    /// <summary>Nothing beyond this distance is drawn.</summary>
    public float FarClip
    {
        get => _far;
        set => _far = float.IsFinite(value) && value > 0 ? value : 1000f;
    }

    public Color Background { get; set; } = new(0.45f, 0.62f, 0.85f);
    public CameraClear Clear { get; set; } = CameraClear.Color;

    /// <summary>Drawing order: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The enabled camera on an active object tagged "MainCamera"; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            LiveList<Camera> all = RenderRegistry.Cameras;
            for (int i = 0; i < all.Count; i++)
                if (all[i].Owner.Tag == Tags.MainCamera) return all[i];
            return null;
        }
    }

    /// <summary>World to camera space (x right, y up, z along the view), row-vector form.</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    /// <summary>Camera space to clip space: x right and y up on screen, depth −1 at the near plane and 1 at the far one.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, NearClip, FarClip);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathX.RadiansPerDegree * 0.5f);
        if (aspect <= 0 || !float.IsFinite(aspect)) aspect = 1;
        if (far <= near) far = near + 1;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>A box-shaped projection (shadow maps): camera-space box to clip space.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>
    /// Where a world point lands on a picture of this size: x from the left and y from the top in
    /// pixels, z its distance along the view (negative behind the camera).
    /// </summary>
    public Vector3 ToScreen(Vector3 world, float width, float height)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1), ViewProjection(width / height));
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(width / 2, height / 2, 0);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3((x + 1) * 0.5f * width, (1 - y) * 0.5f * height, clip.W);
    }

    /// <summary>The ray from the camera through a pixel (x from the left, y from the top).</summary>
    public (Vector3 origin, Vector3 direction) RayThrough(float x, float y, float width, float height)
    {
        float t = MathF.Tan(FieldOfView * MathX.RadiansPerDegree * 0.5f);
        float nx = x / width * 2 - 1, ny = 1 - y / height * 2;
        var local = new Vector3(nx * t * width / height, ny * t, 1);
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    protected internal override void OnEnabled() => RenderRegistry.Cameras.Add(this, ref RegistrySlot);
    protected internal override void OnDisabled() => RenderRegistry.Cameras.Remove(this, ref RegistrySlot);
}
