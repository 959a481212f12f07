using Stuntway.Engine.Core;

namespace Stuntway.Engine.Rendering;

/// <summary>The mesh an object shows; a <see cref="MeshRenderer"/> on the same object draws it.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with a material. Objects sharing a mesh
/// and a material are drawn together in one instanced call, so share both where looks allow.
/// </summary>
public sealed class MeshRenderer : Component
{
    MeshFilter? _filter;
    int _boundsVersion = int.MinValue, _boundsMeshVersion = int.MinValue;
    Mesh? _boundsMesh;
    Bounds _worldBounds;
    internal int RegistrySlot = -1;

    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The mesh of the filter beside it, if any.</summary>
    public Mesh? Mesh => (_filter ??= Owner.Get<MeshFilter>())?.Mesh;

    /// <summary>The box around the drawn mesh in world space; recomputed only after a move or an edit.</summary>
    public Bounds WorldBounds
    {
        get
        {
            Mesh? mesh = Mesh;
            if (mesh == null) return new Bounds(Transform.Position, default);
            int v = Transform.Version;
            if (v != _boundsVersion || mesh != _boundsMesh || mesh.Version != _boundsMeshVersion)
            {
                _worldBounds = mesh.Bounds.Transformed(Transform.LocalToWorld);
                _boundsVersion = v;
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
            }
            return _worldBounds;
        }
    }

    /// <summary>Adds a filter with the mesh and a renderer with the material to an object.</summary>
    public static MeshRenderer AddTo(SceneObject obj, Mesh mesh, Material material)
    {
        MeshFilter filter = obj.Get<MeshFilter>() ?? obj.Add<MeshFilter>();
        filter.Mesh = mesh;
        MeshRenderer r = obj.Get<MeshRenderer>() ?? obj.Add<MeshRenderer>();
        r.Material = material;
        return r;
    }

    /// <summary>A new object at a pose showing the mesh.</summary>
    public static SceneObject Create(string name, Mesh mesh, Material material, System.Numerics.Vector3 position, System.Numerics.Quaternion? rotation = null, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.SetPose(position, rotation ?? System.Numerics.Quaternion.Identity);
        AddTo(obj, mesh, material);
        return obj;
    }

    protected internal override void OnEnabled() => RenderRegistry.Renderers.Add(this, ref RegistrySlot);
    protected internal override void OnDisabled() => RenderRegistry.Renderers.Remove(this, ref RegistrySlot);
}
