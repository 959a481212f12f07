using System.Numerics;
using Raylib_cs;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using EngineMesh = Stuntway.Engine.Rendering.Mesh;
using EngineTexture = Stuntway.Engine.Rendering.Texture;

namespace Stuntway.Desktop.Rendering;

/// <summary>
/// GPU copies of meshes and textures, made on first draw and refreshed when their version changes
/// (an edited mesh, such as a dented car, is written into its buffers in place when its size holds).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    sealed class GpuMesh
    {
        public Mesh Mesh;
        public int Version;
        /// <summary>
        /// Counts of the engine mesh, not of the native one, which has more or fewer vertices when
        /// its indices were unrolled.
        /// </summary>
        public int Vertices, Indices;
        public bool Dynamic;
        public long LastUsed;
    }

    long _frame;
    readonly List<EngineMesh> _stale = new();

    /// <summary>
    /// Compared by reference, so two meshes with equal contents get separate buffers. The entry
    /// also keeps the engine mesh alive until EndFrame or Dispose drops it.
    /// </summary>
    readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Failed loads are kept too, with texture id 0, so they are not tried again on each draw.
    /// </summary>
    readonly Dictionary<EngineTexture, (Texture2D tex, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<string> _reported = new();

    int _anisotropy = -1;
    static int? s_maxAnisotropy;

    /// <summary>
    /// Anisotropic filtering for every smooth texture, now and as they load (capped at what the
    /// driver offers): road markings seen at a grazing angle stay crisp along the road instead of
    /// blurring or shimmering.
    /// </summary>
    public void UseAnisotropy(int taps)
    {
        s_maxAnisotropy ??= (int)GlNative.MaxTextureAnisotropy();
        taps = Math.Min(taps, s_maxAnisotropy.Value);
        if (taps == _anisotropy) return;
        _anisotropy = taps;
        foreach ((EngineTexture texture, (Texture2D tex, int _)) in _textures)
            if (tex.Id != 0 && !texture.Pixelated) SetAnisotropy(tex.Id, taps);
    }

    static void SetAnisotropy(uint id, int taps)
    {
        if (s_maxAnisotropy > 0) Rlgl.TextureParameters(id, 0x3000, Math.Max(taps, 1));
    }

    /// <summary>
    /// The result is a struct copy holding native pointers. A later refresh may free what it points
    /// to, so ask again for each draw instead of storing it.
    /// </summary>
    public Mesh MeshFor(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out GpuMesh? g))
        {
            g.LastUsed = _frame;
            if (g.Version != mesh.Version) Refresh(mesh, g);
            return g.Mesh;
        }
        g = new GpuMesh { Mesh = Upload(mesh, dynamic: false), Version = mesh.Version, Vertices = mesh.VertexCount, Indices = mesh.IndexSpan.Length, LastUsed = _frame };
        _meshes[mesh] = g;
        return g.Mesh;
    }

    void Refresh(EngineMesh mesh, GpuMesh g)
    {
        // Writing in place needs buffers of the same size made for updates, and a mesh small
        // enough to have been uploaded without unrolling.
        if (g.Dynamic && g.Vertices == mesh.VertexCount && g.Indices == mesh.IndexSpan.Length && mesh.VertexCount <= ushort.MaxValue)
        {
            Fill(ref g.Mesh, mesh);
            // Sizes are in bytes: three floats make 12 and two make 8, so 100 vertices send 1200,
            // 800 and 1200. Buffers 0, 1 and 2 hold positions, uvs and normals.
            Raylib.UpdateMeshBuffer(g.Mesh, 0, g.Mesh.Vertices, g.Mesh.VertexCount * 12, 0);
            Raylib.UpdateMeshBuffer(g.Mesh, 1, g.Mesh.TexCoords, g.Mesh.VertexCount * 8, 0);
            Raylib.UpdateMeshBuffer(g.Mesh, 2, g.Mesh.Normals, g.Mesh.VertexCount * 12, 0);
        }
        else
        {
            // The first edit comes here, as MeshFor uploads static buffers; later edits of the
            // same size go in place. Meshes over 65,535 vertices are uploaded anew at each version
            // change.
            Raylib.UnloadMesh(g.Mesh);
            // A mesh edited once is likely to be edited again: keep it in buffers meant for updates.
            g.Mesh = Upload(mesh, dynamic: true);
            g.Dynamic = true;
            g.Vertices = mesh.VertexCount;
            g.Indices = mesh.IndexSpan.Length;
        }
        g.Version = mesh.Version;
    }

    static Mesh Upload(EngineMesh source, bool dynamic)
    {
        ReadOnlySpan<int> idx = source.IndexSpan;
        // Native indices are 16-bit. A mesh of 70,000 vertices and 300,000 indices is therefore
        // stored as 300,000 vertices in drawing order with no index array.
        bool indexed = source.VertexCount <= ushort.MaxValue;
        int count = indexed ? source.VertexCount : idx.Length;
        // The arrays come from Raylib's allocator because UnloadMesh frees them with it. An empty
        // mesh still asks for one byte.
        var m = new Mesh
        {
            VertexCount = count,
            TriangleCount = idx.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)Math.Max(1, count * 12)),
            TexCoords = (float*)Raylib.MemAlloc((uint)Math.Max(1, count * 8)),
            Normals = (float*)Raylib.MemAlloc((uint)Math.Max(1, count * 12)),
        };
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)Math.Max(1, idx.Length * 2));
            for (int i = 0; i < idx.Length; i++) m.Indices[i] = (ushort)idx[i];
        }
        Fill(ref m, source);
        Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    // Copies positions, uvs and normals into the native arrays (unrolling the indices for meshes too big for 16-bit indices).
    static void Fill(ref Mesh m, EngineMesh source)
    {
        ReadOnlySpan<Vector3> v = source.VertexSpan, n = source.NormalSpan;
        ReadOnlySpan<Vector2> uv = source.UvSpan;
        ReadOnlySpan<int> idx = source.IndexSpan;
        // The index array decides the layout, so Upload must set it before calling Fill.
        bool indexed = m.Indices != null;
        for (int i = 0; i < m.VertexCount; i++)
        {
            int k = indexed ? i : idx[i];
            m.Vertices[i * 3] = v[k].X; m.Vertices[i * 3 + 1] = v[k].Y; m.Vertices[i * 3 + 2] = v[k].Z;
            // A vertex without a normal points straight up and one without a uv gets (0, 0);
            // positions have no such fallback.
            Vector3 nk = k < n.Length ? n[k] : Vector3.UnitY;
            m.Normals[i * 3] = nk.X; m.Normals[i * 3 + 1] = nk.Y; m.Normals[i * 3 + 2] = nk.Z;
            Vector2 t = k < uv.Length ? uv[k] : default;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
        }
    }

    /// <summary>Once a frame: every few seconds, frees meshes no longer drawn (objects of an unloaded scene).</summary>
    public void EndFrame()
    {
        _frame++;
        // The sweep runs every 600 frames, ten seconds at 60 a second, and frees what was last
        // drawn more than 600 frames ago. At frame 1200 a mesh last used at 599 goes and one used
        // at 600 stays.
        if (_frame % 600 != 0) return;
        foreach (KeyValuePair<EngineMesh, GpuMesh> kv in _meshes)
            if (_frame - kv.Value.LastUsed > 600) _stale.Add(kv.Key);
        // Removal waits until the dictionary has been walked; clearing the list afterwards stops
        // it holding on to the freed meshes.
        foreach (EngineMesh m in _stale)
        {
            Raylib.UnloadMesh(_meshes[m].Mesh);
            _meshes.Remove(m);
        }
        _stale.Clear();
    }

    /// <summary>The texture on the GPU, or the plain white one when it has none or cannot be loaded.</summary>
    public Texture2D TextureFor(EngineTexture? texture, Texture2D white)
    {
        if (texture == null) return white;
        if (_textures.TryGetValue(texture, out var entry) && entry.version == texture.Version) return entry.tex.Id == 0 ? white : entry.tex;
        // On a miss entry is all zeros, so only a texture loaded for an older version is unloaded
        // here.
        if (entry.tex.Id != 0) Raylib.UnloadTexture(entry.tex);
        Texture2D tex = Load(texture);
        _textures[texture] = (tex, texture.Version);
        return tex.Id == 0 ? white : tex;
    }

    Texture2D Load(EngineTexture texture)
    {
        Texture2D tex;
        if (texture.Path != null)
        {
            string path = Path.IsPathRooted(texture.Path) ? texture.Path : Path.Combine(Resources.ContentRoot, texture.Path);
            if (!File.Exists(path))
            {
                if (_reported.Add(path)) Log.Warning($"texture {path} not found; drawing the surface plain");
                return default;
            }
            tex = Raylib.LoadTexture(path);
        }
        else
        {
            ReadOnlySpan<byte> px = texture.Pixels;
            void* data = Raylib.MemAlloc((uint)px.Length);
            px.CopyTo(new Span<byte>(data, px.Length));
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        if (tex.Id == 0) return tex;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureWrap(tex, texture.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        Raylib.SetTextureFilter(tex, texture.Pixelated ? TextureFilter.Point : TextureFilter.Trilinear);
        if (!texture.Pixelated) SetAnisotropy(tex.Id, _anisotropy);
        return tex;
    }

    public void Dispose()
    {
        foreach (GpuMesh g in _meshes.Values) Raylib.UnloadMesh(g.Mesh);
        _meshes.Clear();
        foreach (var (tex, _) in _textures.Values) if (tex.Id != 0) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
