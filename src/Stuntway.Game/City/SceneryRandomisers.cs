using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Game.City;

/// <summary>Shows one scenery variant four visits in seven, another the rest of the time.</summary>
public sealed class RandomEnableDesable : Component
{
    public SceneObject? Enable, Disable, Disable2;
    public float RandomNum;

    protected override void OnCreate()
    {
        RandomNum = Rand.Range(0, 7);
        if (Disable.Alive()) Disable!.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        if (RandomNum > 2)
        {
            World.Destroy(Disable);
            World.Destroy(Disable2);
            if (Enable.Alive()) Enable!.SetActive(true);
        }
        else if (Disable.Alive()) Disable!.SetActive(true);
    }
}

/// <summary>Draws the object's mesh from a list.</summary>
public sealed class RandomMesh : Component
{
    public Mesh?[] mesh = [];

    protected override void OnCreate()
    {
        if (mesh.Length == 0) return;
        Mesh? drawn = mesh[Rand.Range(0, mesh.Length)];
        if (drawn != null && TryGet(out MeshFilter filter)) filter.Mesh = drawn;
    }
}

/// <summary>Draws the object's material from a list.</summary>
public sealed class RandomTexture : Component
{
    public Material?[] material = [];

    protected override void OnFirstFrame()
    {
        if (material.Length == 0) return;
        Material? drawn = material[Rand.Range(0, material.Length)];
        if (drawn != null && TryGet(out MeshRenderer r)) r.Material = drawn;
    }
}

/// <summary>Turns slowly about its own vertical axis (7 degrees a second).</summary>
public sealed class RotateObject : Component
{
    public bool rotate = true;

    protected override void OnFrame()
    {
        if (rotate) Transform.Rotate(new Vector3(0, 7f * Time.Delta, 0));
    }
}

/// <summary>Turns about its own vertical axis at <see cref="RotationSpeed"/> degrees a second.</summary>
public sealed class Rotator : Component
{
    public float RotationSpeed = 70;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0, RotationSpeed * Time.Delta, 0));
}

/// <summary>
/// Makes cargo that blocks the camera's view see-through: fades out in half a second while
/// <see cref="hit"/>, waits 75 frames once clear, fades back in a second, and leaves 1000 frames later.
/// </summary>
public sealed class Renderer_Transparency : Component
{
    public const int ClearFrames = 75, LeaveFrames = 1000;

    /// <summary>1 is opaque.</summary>
    public float Renderer_ProgressFloat = 1;
    public bool hit;
    public int timer;
    public int DestroyTime;
    public MeshRenderer? Rendererobject;
    public Material? simpleTownes, Transparency, oldMaterial;
    public int changeMaterialOne;

    protected override void OnFirstFrame()
    {
        Renderer_ProgressFloat = 1;
        changeMaterialOne = 0;
        Rendererobject = Owner.Transform.Parent?.Owner.GetInParents<MeshRenderer>() ?? Get<MeshRenderer>();
        oldMaterial = Rendererobject?.Material;
        simpleTownes ??= oldMaterial;
    }

    protected override void OnFrame()
    {
        if (Rendererobject == null) return;
        float dt = Time.Delta;
        if (hit)
        {
            if (changeMaterialOne == 0 && Transparency != null)
            {
                // A copy of its own, so fading one crate does not fade every crate.
                Rendererobject.Material = new Material(Transparency);
                changeMaterialOne = 1;
            }
            Renderer_ProgressFloat = MathF.Max(0, Renderer_ProgressFloat - 2 * dt);
            timer = 0;
            DestroyTime = 0;
        }
        else if (Renderer_ProgressFloat < 1)
        {
            timer += 1;
            if (timer > ClearFrames)
            {
                Renderer_ProgressFloat += dt;
                if (Renderer_ProgressFloat >= 1)
                {
                    Renderer_ProgressFloat = 1;
                    timer = 0;
                    if (simpleTownes != null) Rendererobject.Material = simpleTownes;
                    changeMaterialOne = 0;
                }
            }
        }
        if (Renderer_ProgressFloat < 1) Rendererobject.Material?.SetFloat(Material.TransparencyProperty, Renderer_ProgressFloat);
        else if (++DestroyTime > LeaveFrames) World.Destroy(this);
    }
}
