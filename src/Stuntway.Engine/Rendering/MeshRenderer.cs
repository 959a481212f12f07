using Stuntway.Engine.Core;

namespace Stuntway.Engine.Rendering;

/// <summary>The mesh an object shows; a <see cref="MeshRenderer"/> on the same object draws it.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _own;

    /// <summary>Often shared between many objects: editing it changes every one of them.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// This object's own copy of its mesh, made on the first call (and again after another mesh is
    /// put in), so a dent in one car's body leaves the others alone. Null when there is no mesh.
    /// </summary>
    public Mesh? OwnMesh()
    {
        if (Mesh == null) return null;
        if (Mesh != _own) Mesh = _own = Mesh.Clone();
        return _own;
    }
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

    Material? _own;

    /// <summary>Often shared between many renderers: changing it changes every one of them.</summary>
    public Material? Material { get; set; }

    /// <summary>
    /// This renderer's own copy of its material, made on the first call (and again after another
    /// material is put in), so fading one prop or tinting one car leaves the rest alone. Own copies
    /// are drawn apart from the shared ones, so keep them for the few objects that need them.
    /// Null when there is no material.
    /// </summary>
    public Material? OwnMaterial()
    {
        if (Material == null) return null;
        if (Material != _own) Material = _own = new Material(Material);
        return _own;
    }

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
