using System.Numerics;

namespace Stuntway.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals and texture coordinates. Arrays handed in or out are
/// copies, so an edit is always a read, a change and a write back; every write bumps
/// <see cref="Version"/> so drawing uploads the new data. Front faces wind so that
/// (b − a) × (c − a) points out of the surface.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector2[] _uvs = [];
    int[] _indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Changes on every edit; drawing compares it to know when to upload again.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    /// <summary>
    /// A simpler stand-in drawn instead of this mesh wherever the middle one of the object's three
    /// sides (a pole's width, a wheel's face, a sphere's diameter) covers fewer than
    /// <see cref="CoarseBelowPixels"/> pixels of the picture: a round shape far off
    /// needs fewer sides, and every triangle costs drawing time whatever its size. It should fill
    /// the same bounds. It may have a stand-in of its own; replacing the whole mesh with
    /// <see cref="Set"/> drops it, edits of single arrays keep it (a dent does not show far off).
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>Below this size on screen, in pixels, <see cref="Coarse"/> is drawn.</summary>
    public float CoarseBelowPixels { get; set; }

    /// <summary>The mesh to draw for an object whose middle side covers this many pixels.</summary>
    public Mesh ForPixels(float pixels)
    {
        Mesh m = this;
        // A few steps at most: a stand-in chain that loops back must not hang the frame.
        for (int i = 0; i < 8 && m.Coarse != null && pixels < m.CoarseBelowPixels; i++) m = m.Coarse;
        return m;
    }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = (Vector3[])value.Clone(); Version++; }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = (Vector3[])value.Clone(); Version++; }
    }

    public Vector2[] Uvs
    {
        get => (Vector2[])_uvs.Clone();
        set { _uvs = (Vector2[])value.Clone(); Version++; }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices
    {
        get => (int[])_indices.Clone();
        set
        {
            if (value.Length % 3 != 0) throw new ArgumentException("indices must come in threes", nameof(value));
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"index {i} is past the {_vertices.Length} vertices", nameof(value));
            _indices = (int[])value.Clone();
            Version++;
        }
    }

    /// <summary>Read-only views for drawing and physics, without copying.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<Vector2> UvSpan => _uvs;
    public ReadOnlySpan<int> IndexSpan => _indices;

    /// <summary>Replaces everything at once and recomputes the bounds (normals too when none are given).</summary>
    public void Set(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        _vertices = (Vector3[])vertices.Clone();
        _indices = [];
        Coarse = null;
        Indices = indices;
        _uvs = uvs != null && uvs.Length == vertices.Length ? (Vector2[])uvs.Clone() : new Vector2[vertices.Length];
        if (normals != null && normals.Length == vertices.Length) _normals = (Vector3[])normals.Clone();
        else RecomputeNormals();
        RecomputeBounds();
    }

    /// <summary>Smooth normals from the triangles, weighted by their area; shared vertices blend their faces.</summary>
    public void RecomputeNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        _normals = n;
        Version++;
    }

    public void RecomputeBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
        Version++;
    }

    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        m._vertices = (Vector3[])_vertices.Clone();
        m._normals = (Vector3[])_normals.Clone();
        m._uvs = (Vector2[])_uvs.Clone();
        m._indices = (int[])_indices.Clone();
        m.Bounds = Bounds;
        m.Coarse = Coarse;
        m.CoarseBelowPixels = CoarseBelowPixels;
        return m;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
