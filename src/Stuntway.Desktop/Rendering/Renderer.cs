/*
 * Draws the registered mesh renderers for each registered camera, batching instances that share a
 * mesh and material. Render runs the frame: CollectCameras orders the cameras and FindSun picks
 * the sun, then each camera goes through an optional shadow pass, CollectVisible,
 * SetFrameUniforms, DrawLit per bucket and DrawParticles. The shadow pass must come before
 * SetFrameUniforms, which reads the target, map size and texel size it leaves in fields. Buckets
 * outlive a frame so their arrays are reused, while the opaque and transparent lists hold just
 * those filled for the current camera.
 */
using System.Numerics;
using Raylib_cs;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Camera = Stuntway.Engine.Rendering.Camera;
using Color = Stuntway.Engine.Rendering.Color;
using EngineMaterial = Stuntway.Engine.Rendering.Material;
using EngineMesh = Stuntway.Engine.Rendering.Mesh;
using Light = Stuntway.Engine.Rendering.Light;

namespace Stuntway.Desktop.Rendering;

/// <summary>
/// Draws the render model of the world every frame: for each camera in depth order, the sun's
/// shadow map, then every visible renderer grouped by mesh and material into instanced draws
/// (opaque first, then see-through ones), then the particles. The world's picture is left-handed
/// (+X right, +Y up, +Z into the screen); the projection maps it straight to clip space, so front
/// faces come out clockwise on screen and the culled face is flipped to match.
/// </summary>
internal sealed unsafe partial class Renderer : IDisposable
{
    /// <summary>
    /// The instances of one instanced draw. Transforms and Distances are parallel arrays in which
    /// only the first Count entries are live; resetting Count to 0 keeps the grown arrays for the
    /// next pass.
    /// </summary>
    sealed class Bucket
    {
        public EngineMesh Mesh = null!;
        /// <summary>
        /// Left unset in shadow-caster buckets, which are drawn with the depth material instead.
        /// </summary>
        public EngineMaterial Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        /// <summary>
        /// Sort keys: squared distance to the camera, negated for see-through materials, or
        /// distance along the sun's direction for casters.
        /// </summary>
        public float[] Distances = new float[8];
        public int Count;
        /// <summary>
        /// True while the bucket sits in one of the draw lists, so a second instance does not list
        /// it again.
        /// </summary>
        public bool Listed;

        public void Add(in Matrix4x4 m, float distance = 0)
        {
            // Both arrays double together (8, 16, 32), because SortNearFirst reorders them as key
            // and value pairs.
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref Distances, Count * 2);
            }
            Distances[Count] = distance;
            Transforms[Count++] = m;
        }

        /// <summary>Nearest first, so hidden surfaces behind fail the depth test before they are shaded.</summary>
        public void SortNearFirst() => Array.Sort(Distances, Transforms, 0, Count);
    }

    readonly GpuCache _cache = new();
    readonly Dictionary<(EngineMesh, EngineMaterial), Bucket> _buckets = new();
    readonly List<Bucket> _opaque = new(), _transparent = new(), _casters = new();
    /// <summary>
    /// Shadow casters ignore the material, so one bucket per mesh is enough, matched by object
    /// identity.
    /// </summary>
    readonly Dictionary<EngineMesh, Bucket> _casterBuckets = new(ReferenceEqualityComparer.Instance);
    readonly List<Camera> _cameras = new();
    readonly Light?[] _lamps = new Light?[Shaders.MaxLamps];
    readonly Vector4[] _lampPos = new Vector4[Shaders.MaxLamps], _lampColor = new Vector4[Shaders.MaxLamps];

    readonly Shader _lit, _depth;
    Raylib_cs.Material _litMaterial, _depthMaterial;
    readonly Texture2D _white;
    /// <summary>
    /// An Id of 0 means no shadow target exists, and _shadowSize is then 0 too.
    /// </summary>
    RenderTexture2D _shadowTarget;
    int _shadowSize;

    readonly int _locViewProj, _locLightViewProj, _locEmission, _locOpacity, _locUnlit, _locSunDir, _locSunColor, _locAmbient,
        _locShadowTaps, _locShadowTexel, _locShadowDistance, _locNormalOffset, _locLampPos, _locLampColor, _locLampCount, _locCameraPos, _locFog, _locFogColor,
        _locDepthViewProj;

    /// <summary>Draw calls issued in the last frame (instanced calls, shadow calls and particle batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Objects drawn in the last frame after culling (all cameras).</summary>
    public int ObjectsDrawn { get; private set; }

    /// <summary>
    /// Needs an open raylib window, since the shaders and textures are made in its GL context.
    /// </summary>
    public Renderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!Raylib.IsShaderValid(_lit) || !Raylib.IsShaderValid(_depth)) Log.Error("the surface shaders did not compile; the picture will be wrong");
        // DrawMeshInstanced takes the attribute slot of the per-instance matrix from the
        // MatrixModel entry, so both shaders must point it at instanceTransform.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        // raylib binds each material map's texture to the sampler listed for that map. Pointing
        // the metalness entry at shadowMap lets SetFrameUniforms hand over the depth texture as an
        // ordinary material map.
        _lit.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(_lit, "shadowMap");
        _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        _locViewProj = Raylib.GetShaderLocation(_lit, "u_viewProj");
        _locLightViewProj = Raylib.GetShaderLocation(_lit, "u_lightViewProj");
        _locEmission = Raylib.GetShaderLocation(_lit, "u_emission");
        _locOpacity = Raylib.GetShaderLocation(_lit, "u_opacity");
        _locUnlit = Raylib.GetShaderLocation(_lit, "u_unlit");
        _locSunDir = Raylib.GetShaderLocation(_lit, "u_sunDir");
        _locSunColor = Raylib.GetShaderLocation(_lit, "u_sunColor");
        _locAmbient = Raylib.GetShaderLocation(_lit, "u_ambient");
        _locShadowTaps = Raylib.GetShaderLocation(_lit, "u_shadowTaps");
        _locShadowTexel = Raylib.GetShaderLocation(_lit, "u_shadowTexel");
        _locShadowDistance = Raylib.GetShaderLocation(_lit, "u_shadowDistance");
        _locNormalOffset = Raylib.GetShaderLocation(_lit, "u_normalOffset");
        _locLampPos = Raylib.GetShaderLocation(_lit, "u_lampPos");
        _locLampColor = Raylib.GetShaderLocation(_lit, "u_lampColor");
        _locLampCount = Raylib.GetShaderLocation(_lit, "u_lampCount");
        _locCameraPos = Raylib.GetShaderLocation(_lit, "u_cameraPos");
        _locFog = Raylib.GetShaderLocation(_lit, "u_fog");
        _locFogColor = Raylib.GetShaderLocation(_lit, "u_fogColor");
        _locDepthViewProj = Raylib.GetShaderLocation(_depth, "u_viewProj");

        // Wraps raylib's own default texture, which is why Dispose does not unload it.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _particleTexture = MakeParticleTexture();
    }

    public void Render(int width, int height)
    {
        // Cleared ahead of the early returns, so a frame that draws nothing reports zero.
        DrawCalls = 0;
        ObjectsDrawn = 0;
        if (width <= 0 || height <= 0) return;
        CollectCameras();
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 24, 255));
            return;
        }
        Light? sun = FindSun();
        float aspect = width / (float)height;
        // Flushes what raylib has batched so far, because batched vertices are drawn with the
        // matrices and state in force at the flush, and both change below.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection(), savedModelView = Rlgl.GetMatrixModelview();
        // One shadow map a frame, for the main camera (or the last one drawn); background cameras go without.
        Camera shadowCamera = Camera.Main ?? _cameras[^1];
        foreach (Camera cam in _cameras)
        {
            Matrix4x4 view = cam.ViewMatrix, proj = cam.ProjectionMatrix(aspect), viewProj = view * proj;
            Matrix4x4 lightViewProj = Matrix4x4.Identity;
            // 0 makes the shader skip the shadow lookup, 1 gives hard edges and 4 averages four
            // samples.
            int taps = 0;
            if (cam == shadowCamera && sun != null && sun.CastShadows && QualitySettings.ShadowsOn)
            {
                lightViewProj = RenderShadowMap(cam, sun, width, height);
                taps = QualitySettings.Shadows == ShadowQuality.HardAndSoft ? 4 : 1;
            }

            // ClearBackground wipes colour and depth. The other branch masks colour out, so only
            // depth is wiped and the picture of the cameras before stays underneath.
            if (cam.Clear == CameraClear.Color) Raylib.ClearBackground(ToRaylib(cam.Background));
            else
            {
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }

            CollectVisible(cam, new Frustum(viewProj));
            SetFrameUniforms(cam, viewProj, lightViewProj, sun, taps);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0); // front in GL's counter-clockwise sense: our front faces are clockwise on screen
            foreach (Bucket b in _opaque) DrawLit(b);
            // See-through surfaces are still tested against the opaque depth but do not write
            // their own, so one cannot hide another that is drawn after it.
            Rlgl.DisableDepthMask();
            foreach (Bucket b in _transparent) DrawLit(b);
            // The lit shader gets its matrix as a uniform, but raylib's batch uses these global
            // matrices, so they are set for the particles. The flush after DrawParticles must come
            // before the state below is undone.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            DrawParticles(cam);
            Rlgl.DrawRenderBatchActive();
            // Depth writes have to be on again before the next camera, as clearing the depth
            // buffer has no effect while they are masked.
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
        }
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        _cache.EndFrame();
    }

    /// <summary>
    /// Orders cameras by ascending Depth, so higher ones draw over lower ones. The strict
    /// comparison keeps equals in registry order: depths 0, -1, 0 become -1, 0, 0 with the first 0
    /// still ahead of the second.
    /// </summary>
    void CollectCameras()
    {
        _cameras.Clear();
        LiveList<Camera> all = RenderRegistry.Cameras;
        for (int i = 0; i < all.Count; i++) _cameras.Add(all[i]);
        // Few cameras: an insertion sort keeps it stable and allocation-free.
        for (int i = 1; i < _cameras.Count; i++)
        {
            Camera c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
    }

    /// <summary>
    /// Picks the sun with the highest intensity; on a tie the one registered earlier stays. Null
    /// means there is no sun, and SetFrameUniforms then uses black sunlight.
    /// </summary>
    static Light? FindSun()
    {
        Light? best = null;
        LiveList<Light> lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.Kind == LightKind.Sun && (best == null || l.Intensity > best.Intensity)) best = l;
        }
        return best;
    }

    /// <summary>
    /// Refills the buckets for one camera: skips what cannot show, files the rest by mesh and
    /// material, then sorts instances and opaque buckets.
    /// </summary>
    void CollectVisible(Camera cam, in Frustum frustum)
    {
        ResetBuckets();
        Vector3 eye = cam.Transform.Position;
        LiveList<MeshRenderer> renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            EngineMesh? mesh = r.Mesh;
            EngineMaterial? material = r.Material;
            if (mesh == null || material == null || mesh.VertexCount == 0 || material.Opacity <= 0.001f) continue;
            // Each layer is one bit of the mask, so layer 3 tests bit value 8. The & 31 wraps
            // larger numbers: layer 33 tests the same bit as layer 1.
            if ((cam.CullingMask & (1 << (r.Owner.Layer & 31))) == 0) continue;
            if (!frustum.Intersects(r.WorldBounds)) continue;
            if (!_buckets.TryGetValue((mesh, material), out Bucket? b))
            {
                b = new Bucket { Mesh = mesh, Material = material };
                _buckets[(mesh, material)] = b;
            }
            if (!b.Listed)
            {
                b.Listed = true;
                (material.IsTransparent ? _transparent : _opaque).Add(b);
            }
            // Squared distance sorts the same as distance and saves the root. See-through
            // instances at 4 and 9 get keys -4 and -9, so the ascending sort puts the farther one
            // first.
            float d = Vector3.DistanceSquared(r.WorldBounds.Center, eye);
            // See-through surfaces blend over what is behind them: farthest first.
            b.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld), material.IsTransparent ? -d : d);
            // Counted per camera, so an object seen by two cameras adds two.
            ObjectsDrawn++;
        }
        // Must run before the buckets are ordered below, which reads Distances[0] as the nearest
        // instance. A listed bucket holds at least one instance, so that entry is live.
        foreach (Bucket b in _opaque) b.SortNearFirst();
        foreach (Bucket b in _transparent) b.SortNearFirst();
        // Buckets too, by their nearest instance: near buildings hide most of the far ground plane.
        for (int i = 1; i < _opaque.Count; i++)
        {
            Bucket b = _opaque[i];
            int j = i - 1;
            while (j >= 0 && _opaque[j].Distances[0] > b.Distances[0]) { _opaque[j + 1] = _opaque[j]; j--; }
            _opaque[j + 1] = b;
        }
        // Buckets that stay empty for a while are dropped so unloaded scenes do not pile up.
        if (_buckets.Count > 4 * (_opaque.Count + _transparent.Count) + 64) TrimBuckets();
    }

    /// <summary>
    /// Only listed buckets need resetting, since an unlisted one already has Count 0 and Listed
    /// false. The loops must run before the lists are cleared.
    /// </summary>
    void ResetBuckets()
    {
        foreach (Bucket b in _opaque) { b.Count = 0; b.Listed = false; }
        foreach (Bucket b in _transparent) { b.Count = 0; b.Listed = false; }
        _opaque.Clear();
        _transparent.Clear();
    }

    /// <summary>
    /// Rebuilds the dictionary from the buckets used by the current camera, keeping the same
    /// objects and their filled arrays. With 10 in use the limit is 4 * 10 + 64 = 104, so the 105th
    /// bucket sets it off.
    /// </summary>
    void TrimBuckets()
    {
        var keep = new Dictionary<(EngineMesh, EngineMaterial), Bucket>();
        foreach (Bucket b in _opaque) keep[(b.Mesh, b.Material)] = b;
        foreach (Bucket b in _transparent) keep[(b.Mesh, b.Material)] = b;
        _buckets.Clear();
        foreach (var kv in keep) _buckets[kv.Key] = kv.Value;
    }

    void SetFrameUniforms(Camera cam, in Matrix4x4 viewProj, in Matrix4x4 lightViewProj, Light? sun, int taps)
    {
        // System.Numerics multiplies row vectors and the shader column vectors, hence the
        // transpose of each matrix on its way to the GPU.
        Raylib.SetShaderValueMatrix(_lit, _locViewProj, Matrix4x4.Transpose(viewProj));
        Raylib.SetShaderValueMatrix(_lit, _locLightViewProj, Matrix4x4.Transpose(lightViewProj));
        // Without a sun the colour is black, so this fallback direction adds no light; ambient
        // light and lamps remain.
        Vector3 sunDir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, -1, 0.4f));
        Color sunColor = sun != null ? sun.Color * sun.Intensity : Color.Black;
        SetVec3(_locSunDir, sunDir);
        SetVec3(_locSunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B));
        Color amb = RenderSettings.AmbientLight;
        SetVec3(_locAmbient, new Vector3(amb.R, amb.G, amb.B));
        Raylib.SetShaderValue(_lit, _locShadowTaps, taps, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _locShadowTexel, _shadowSize > 0 ? 1f / _shadowSize : 0f, ShaderUniformDataType.Float);
        // One and a half shadow texels in world units. A covered radius of 50 with a 2048 map
        // gives a texel of 100 / 2048, about 0.049, and an offset of about 0.073.
        Raylib.SetShaderValue(_lit, _locNormalOffset, _shadowTexelWorld * 1.5f, ShaderUniformDataType.Float);
        // At least 1, because the shader divides by a fraction of this distance to fade shadows
        // out.
        Raylib.SetShaderValue(_lit, _locShadowDistance, Math.Max(1f, QualitySettings.ShadowDistance), ShaderUniformDataType.Float);
        _litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = taps > 0
            ? new Texture2D { Id = _shadowTarget.Depth.Id, Width = _shadowSize, Height = _shadowSize, Mipmaps = 1 }
            : _white;
        // Has to run before the two array uploads, as it fills _lampPos and _lampColor.
        int lamps = PickLamps(cam.Transform.Position);
        Raylib.SetShaderValue(_lit, _locLampCount, lamps, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(_lit, _locLampPos, _lampPos, ShaderUniformDataType.Vec4, Shaders.MaxLamps);
        Raylib.SetShaderValueV(_lit, _locLampColor, _lampColor, ShaderUniformDataType.Vec4, Shaders.MaxLamps);
        SetVec3(_locCameraPos, cam.Transform.Position);
        var fog = new Vector4(RenderSettings.Fog ? 1 : 0, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, 0);
        Raylib.SetShaderValue(_lit, _locFog, fog, ShaderUniformDataType.Vec4);
        Color fc = RenderSettings.FogColor;
        SetVec3(_locFogColor, new Vector3(fc.R, fc.G, fc.B));
    }

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);

    // The lamps nearest the camera that reach into view; the shader lights with these few.
    int PickLamps(Vector3 eye)
    {
        // Drops the previous camera's choice, so slots beyond the returned count end up zeroed.
        Array.Clear(_lamps);
        LiveList<Light> lights = RenderRegistry.Lights;
        int n = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            // A positive range is required because the shader divides by it.
            if (l.Kind != LightKind.Point || l.Intensity <= 0 || l.Range <= 0) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, eye);
            // Free slots fill in registry order; after that a nearer lamp takes the farthest one's
            // slot. With squared distances 1, 4, 9, 16 kept, a lamp at 5 replaces the 16, and the
            // slots stay unsorted.
            int slot = n < _lamps.Length ? n++ : -1;
            if (slot < 0)
            {
                // Replace the farthest kept lamp if this one is nearer.
                int far = 0;
                for (int k = 1; k < _lamps.Length; k++)
                    if (Vector3.DistanceSquared(_lamps[k]!.Transform.Position, eye) > Vector3.DistanceSquared(_lamps[far]!.Transform.Position, eye)) far = k;
                if (Vector3.DistanceSquared(_lamps[far]!.Transform.Position, eye) <= d) continue;
                slot = far;
            }
            _lamps[slot] = l;
        }
        for (int i = 0; i < _lamps.Length; i++)
        {
            Light? l = _lamps[i];
            if (l == null) { _lampPos[i] = default; _lampColor[i] = default; continue; }
            Vector3 p = l.Transform.Position;
            _lampPos[i] = new Vector4(p, l.Range);
            _lampColor[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, 1);
        }
        return n;
    }

    /// <summary>
    /// Sets only what differs per material; the camera's uniforms, culling and depth state must
    /// already be in place.
    /// </summary>
    void DrawLit(Bucket b)
    {
        if (b.Count == 0) return;
        EngineMaterial m = b.Material;
        Raylib_cs.Mesh mesh = _cache.MeshFor(b.Mesh);
        // Alpha is forced to 1 because the shader multiplies it by u_opacity, which carries the
        // transparency.
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color.WithAlpha(1));
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.TextureFor(m.Texture, _white);
        SetVec3(_locEmission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B) * m.Emission.A);
        Raylib.SetShaderValue(_lit, _locOpacity, m.Opacity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locUnlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.DrawMeshInstanced(mesh, _litMaterial, b.Transforms, b.Count);
        DrawCalls++;
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Must run while the GL context still exists. The shadow target is made on first use, so it
    /// may be absent.
    /// </summary>
    public void Dispose()
    {
        _cache.Dispose();
        if (_shadowTarget.Id != 0) UnloadShadowTarget();
        if (_particleTexture.Id != 0) Raylib.UnloadTexture(_particleTexture);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
    }
}
