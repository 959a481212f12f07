using System.Numerics;

namespace Stuntway.Engine.Rendering;

/// <summary>
/// Collects triangles for procedural meshes. Every triangle is given the side it faces, and its
/// winding is turned to match, so builders never have to get the vertex order right by hand.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>A triangle of existing vertices, wound to face <paramref name="facing"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 facing)
    {
        Vector3 cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(cross, facing) < 0) (b, c) = (c, b);
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    /// <summary>A flat quad a-b-c-d (in order around its edge) facing along its normal.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvScale = default)
    {
        if (uvScale == default) uvScale = Vector2.One;
        int ia = AddVertex(a, normal, new Vector2(0, 0));
        int ib = AddVertex(b, normal, new Vector2(uvScale.X, 0));
        int ic = AddVertex(c, normal, new Vector2(uvScale.X, uvScale.Y));
        int id = AddVertex(d, normal, new Vector2(0, uvScale.Y));
        Triangle(ia, ib, ic, normal);
        Triangle(ia, ic, id, normal);
    }

    /// <summary>A flat triangle; its normal comes from the points, turned towards <paramref name="outward"/>.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, outward) < 0) n = -n;
        int ia = AddVertex(a, n, new Vector2(0, 0));
        int ib = AddVertex(b, n, new Vector2(1, 0));
        int ic = AddVertex(c, n, new Vector2(0, 1));
        Triangle(ia, ib, ic, n);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.Set(_v.ToArray(), _i.ToArray(), _n.ToArray(), _uv.ToArray());
        return mesh;
    }
}
