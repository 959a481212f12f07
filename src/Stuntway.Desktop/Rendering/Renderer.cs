using System.Diagnostics;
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
    /// What a material looks like apart from its colour. Materials that differ only in colour (the
    /// walls of a street, car paints) draw as one bucket: each instance carries its colour in the
    /// unused last row of its matrix, so fewer draw calls are made and the whole bucket goes
    /// nearest first, which leaves hidden surfaces for the depth test to throw away.
    /// </summary>
    readonly record struct Look(Stuntway.Engine.Rendering.Texture? Texture, Color Emission, bool Unlit, float Opacity)
    {
        public static Look Of(EngineMaterial m) => new(m.Texture, m.Emission, m.Unlit, m.Opacity);
        public bool IsTransparent => Opacity < 0.999f;
    }

    sealed class Bucket
    {
        public EngineMesh Mesh = null!;
        public Look Look;
        // Room for a street's worth of one thing at once, so buckets seldom grow during play.
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public float[] Distances = new float[64];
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
    readonly Dictionary<(EngineMesh, Look), Bucket> _buckets = new();
    readonly List<Bucket> _opaque = new(), _transparent = new(), _casters = new();
    readonly Dictionary<EngineMesh, Bucket> _casterBuckets = new(ReferenceEqualityComparer.Instance);
    readonly List<Camera> _cameras = new();
    readonly Light?[] _lamps = new Light?[Shaders.MaxLamps];
    readonly Vector4[] _lampPos = new Vector4[Shaders.MaxLamps], _lampColor = new Vector4[Shaders.MaxLamps];

    readonly Shader _depth, _sky, _smooth;
    Raylib_cs.Material _litMaterial, _depthMaterial;
    readonly Texture2D _white;
    RenderTexture2D _shadowTarget;
    int _shadowSize;
    RenderTexture2D _sceneTarget;

    readonly int _locDepthViewProj, _locDepthGrow,
        _locSkyInvViewProj, _locSkyCameraPos, _locSkySunDir, _locSkyZenithS, _locSkyHorizonS, _locSkySunGlow, _locSkySunDisc,
        _locSmoothTexel;

    int _frameNumber;

    /// <summary>Draw calls issued in the last frame (instanced calls, shadow calls and particle batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Objects drawn in the last frame after culling (all cameras).</summary>
    public int ObjectsDrawn { get; private set; }

    /// <summary>
    /// Smooths edges with a pass over the finished picture (the anti-aliasing the quality settings
    /// ask for when the window has no multisampling).
    /// </summary>
    public bool SmoothEdges { get; set; }

    /// <summary>
    /// Waits for each pass to finish and adds its time to <see cref="PassTimes"/>; for the
    /// benchmark only, as the waits slow drawing down.
    /// </summary>
    public bool MeasurePasses { get; set; }

    /// <summary>Milliseconds spent in each pass while <see cref="MeasurePasses"/> is on, summed over frames.</summary>
    public PassTimes Passes { get; } = new();

    public sealed class PassTimes
    {
        public double Shadows, Surfaces, Sky, SeeThrough, Smoothing;
        public void Clear() => Shadows = Surfaces = Sky = SeeThrough = Smoothing = 0;
    }

    public Renderer()
    {
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _smooth = Raylib.LoadShaderFromMemory(Shaders.SmoothVertex, Shaders.SmoothFragment);
        if (!Raylib.IsShaderValid(_depth) || !Raylib.IsShaderValid(_sky) || !Raylib.IsShaderValid(_smooth))
            Log.Error("the shadow, sky or smoothing shader did not compile; the picture will be wrong");
        _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        _lit = _litPlain = _litTextured = LitFor(0, 0, false, true, false);
        _locDepthViewProj = Raylib.GetShaderLocation(_depth, "u_viewProj");
        _locDepthGrow = Raylib.GetShaderLocation(_depth, "u_grow");
        _locSkyInvViewProj = Raylib.GetShaderLocation(_sky, "u_invViewProj");
        _locSkyCameraPos = Raylib.GetShaderLocation(_sky, "u_cameraPos");
        _locSkySunDir = Raylib.GetShaderLocation(_sky, "u_sunDir");
        _locSkyZenithS = Raylib.GetShaderLocation(_sky, "u_skyZenith");
        _locSkyHorizonS = Raylib.GetShaderLocation(_sky, "u_skyHorizon");
        _locSkySunGlow = Raylib.GetShaderLocation(_sky, "u_sunGlow");
        _locSkySunDisc = Raylib.GetShaderLocation(_sky, "u_sunDisc");
        _locSmoothTexel = Raylib.GetShaderLocation(_smooth, "u_texel");

        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _particleTexture = MakeParticleTexture();
    }

    public void Render(int width, int height)
    {
        DrawCalls = 0;
        ObjectsDrawn = 0;
        _frameNumber++;
        if (width <= 0 || height <= 0) return;
        _cache.UseAnisotropy(QualitySettings.AnisotropicFiltering);
        CollectCameras();
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 24, 255));
            return;
        }
        Light? sun = FindSun();
        float aspect = width / (float)height;
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection(), savedModelView = Rlgl.GetMatrixModelview();
        long mark = MeasurePasses ? Stopwatch.GetTimestamp() : 0;
        bool smooth = SmoothEdges && EnsureSceneTarget(width, height);
        if (smooth) Raylib.BeginTextureMode(_sceneTarget);
        // One shadow map a frame, for the main camera (or the last one drawn); background cameras go without.
        Camera shadowCamera = Camera.Main ?? _cameras[^1];
        for (int ci = 0; ci < _cameras.Count; ci++)
        {
            Camera cam = _cameras[ci];
            Matrix4x4 view = cam.ViewMatrix, proj = cam.ProjectionMatrix(aspect), viewProj = view * proj;
            int taps = 0;
            DetailFrom(cam, height);
            if (cam == shadowCamera && sun != null && sun.CastShadows && QualitySettings.ShadowsOn)
            {
                if (smooth) Raylib.EndTextureMode();
                if (RenderShadowMaps(cam, sun, width, height)) taps = QualitySettings.Shadows == ShadowQuality.HardAndSoft ? 4 : 1;
                if (smooth) Raylib.BeginTextureMode(_sceneTarget);
                mark = Lap(mark, ref Passes.Shadows);
            }

            // The sky fills the back of the picture: the first camera that clears to a colour in a sunlit scene.
            bool sky = ci == 0 && cam.Clear == CameraClear.Color && sun != null;
            if (cam.Clear == CameraClear.Color) Raylib.ClearBackground(ToRaylib(sky ? RenderSettings.SkyHorizonColor : cam.Background));
            else
            {
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }

            CollectVisible(cam, new Frustum(viewProj));
            SetFrameUniforms(cam, viewProj, sun, taps);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0); // front in GL's counter-clockwise sense: our front faces are clockwise on screen
            foreach (Bucket b in _opaque) DrawLit(b);
            mark = Lap(mark, ref Passes.Surfaces);
            if (sky)
            {
                DrawSky(cam, viewProj, sun!);
                mark = Lap(mark, ref Passes.Sky);
            }
            Rlgl.DisableDepthMask();
            foreach (Bucket b in _transparent) DrawLit(b);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            DrawParticles(cam);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            mark = Lap(mark, ref Passes.SeeThrough);
        }
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        if (smooth)
        {
            Raylib.EndTextureMode();
            DrawSmoothed(width, height);
            Lap(mark, ref Passes.Smoothing);
        }
        _cache.EndFrame();
    }

    long Lap(long mark, ref double total)
    {
        if (!MeasurePasses) return 0;
        GlNative.Finish();
        long now = Stopwatch.GetTimestamp();
        total += Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
        return now;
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
            if ((cam.CullingMask & (1 << (r.Owner.Layer & 31))) == 0) continue;
            if (!frustum.Intersects(r.WorldBounds)) continue;
            float d = Vector3.DistanceSquared(r.WorldBounds.Center, eye);
            EngineMesh drawn = mesh.Coarse != null ? mesh.ForPixels(PixelsAcross(r.WorldBounds, d)) : mesh;
            Look look = Look.Of(material);
            if (!_buckets.TryGetValue((drawn, look), out Bucket? b))
            {
                // The stand-ins' buckets are made with the mesh's own, so an object that shrinks
                // into its stand-in later does not allocate in the middle of play.
                for (EngineMesh? m = mesh; m != null && !_buckets.ContainsKey((m, look)); m = m.Coarse)
                    _buckets[(m, look)] = new Bucket { Mesh = m, Look = look };
                b = _buckets[(drawn, look)];
            }
            if (!b.Listed)
            {
                b.Listed = true;
                (look.IsTransparent ? _transparent : _opaque).Add(b);
            }
            // The colour rides in the matrix's last row, which is (0, 0, 0, 1) for every placement.
            Matrix4x4 placed = Matrix4x4.Transpose(r.Transform.LocalToWorld);
            Color c = material.Color;
            placed.M41 = c.R;
            placed.M42 = c.G;
            placed.M43 = c.B;
            // See-through surfaces blend over what is behind them: farthest first.
            b.Add(placed, look.IsTransparent ? -d : d);
            ObjectsDrawn++;
        }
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

    // Pixels a metre covers a metre from the camera being drawn, and where it stands: shadow casters
    // take the stand-in mesh the camera draws, so a shadow never comes from a rounder shape.
    float _pixelsPerMetre;
    Vector3 _detailEye;

    /// <summary>Stand-ins are chosen for this camera drawing a picture this many pixels high.</summary>
    void DetailFrom(Camera cam, int height)
    {
        _pixelsPerMetre = height / (2 * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        _detailEye = cam.Transform.Position;
    }

    /// <summary>
    /// How many pixels the middle one of a box's three sides covers at this squared distance: the
    /// width of a pole, the face of a wheel, a sphere's diameter.
    /// </summary>
    float PixelsAcross(in Bounds bounds, float distanceSquared) =>
        bounds.MiddleSide * _pixelsPerMetre / MathF.Sqrt(Math.Max(distanceSquared, 1e-4f));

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

    void TrimBuckets()
    {
        var keep = new Dictionary<(EngineMesh, Look), Bucket>();
        foreach (Bucket b in _opaque) keep[(b.Mesh, b.Look)] = b;
        foreach (Bucket b in _transparent) keep[(b.Mesh, b.Look)] = b;
        _buckets.Clear();
        foreach (var kv in keep) _buckets[kv.Key] = kv.Value;
    }

    void SetFrameUniforms(Camera cam, in Matrix4x4 viewProj, Light? sun, int taps)
    {
        int lamps = RenderSettings.LampsOn ? PickLamps(cam.Transform.Position) : 0;
        // Surfaces without a texture draw with a build that reads none; both builds take the frame's settings.
        _litPlain = LitFor(taps, _cascadeCount, lamps > 0, textured: false, RenderSettings.Fog);
        _litTextured = LitFor(taps, _cascadeCount, lamps > 0, textured: true, RenderSettings.Fog);
        SetLitUniforms(_litPlain, cam, viewProj, sun, taps, lamps);
        SetLitUniforms(_litTextured, cam, viewProj, sun, taps, lamps);
    }

    void SetLitUniforms(LitProgram p, Camera cam, in Matrix4x4 viewProj, Light? sun, int taps, int lamps)
    {
        _lit = p;
        Shader s = p.Shader;
        Raylib.SetShaderValueMatrix(s, p.ViewProj, Matrix4x4.Transpose(viewProj));
        Vector3 sunDir = SunDirection(sun);
        SetVec3(p.SunDir, sunDir);
        SetVec3(p.SunColor, LinearLight(sun));
        SetVec3(p.AmbientSky, Linear(RenderSettings.AmbientLight));
        SetVec3(p.AmbientGround, Linear(RenderSettings.GroundAmbientColor));
        SetVec3(p.SkyZenith, Rgb(RenderSettings.SkyZenithColor));
        SetVec3(p.SkyHorizon, Rgb(RenderSettings.SkyHorizonColor));
        SetVec3(p.SunGlow, SunGlow(sun));
        if (taps > 0)
        {
            Vector4 far = new(float.MaxValue), texel = default, depth = default;
            for (int c = 0; c < _cascadeCount; c++)
            {
                Raylib.SetShaderValueMatrix(s, p.LightViewProj[c], Matrix4x4.Transpose(_cascades[c].ViewProj));
                far[c] = _cascades[c].Far;
                texel[c] = _cascades[c].TexelWorld;
                depth[c] = _cascades[c].DepthPerMetre;
            }
            Raylib.SetShaderValue(s, p.CascadeFar, far, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, p.CascadeTexel, texel, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, p.CascadeDepth, depth, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, p.ShadowTexel, new Vector2(1f / (_shadowSize * _shadowTiles), 1f / _shadowSize), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, p.ShadowDistance, Math.Max(1f, QualitySettings.ShadowDistance), ShaderUniformDataType.Float);
        }
        _litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = taps > 0
            ? new Texture2D { Id = _shadowTarget.Depth.Id, Width = _shadowSize * _shadowTiles, Height = _shadowSize, Mipmaps = 1 }
            : _white;
        if (lamps > 0)
        {
            Raylib.SetShaderValue(s, p.LampCount, lamps, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(s, p.LampPos, _lampPos, ShaderUniformDataType.Vec4, Shaders.MaxLamps);
            Raylib.SetShaderValueV(s, p.LampColor, _lampColor, ShaderUniformDataType.Vec4, Shaders.MaxLamps);
        }
        SetVec3(p.CameraPos, cam.Transform.Position);
        SetVec3(p.CameraForward, cam.Transform.Forward);
        var fog = new Vector4(RenderSettings.Fog ? 1 : 0, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, 0);
        Raylib.SetShaderValue(s, p.Fog, fog, ShaderUniformDataType.Vec4);
    }

    static Vector3 SunDirection(Light? sun) => sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, -1, 0.4f));

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>A screen colour in linear light (close to the display curve, cheap to undo in the shader).</summary>
    internal static Vector3 Linear(Color c)
    {
        static float L(float v) => v * v * (v * 0.3f + 0.7f);
        return new Vector3(L(c.R), L(c.G), L(c.B));
    }

    static Vector3 LinearLight(Light? sun) => sun != null ? Linear(sun.Color) * sun.Intensity : Vector3.Zero;

    // The haze round the sun takes the sun's colour, weaker for a weak sun (dusk, night).
    static Vector3 SunGlow(Light? sun) => sun != null ? Rgb(sun.Color) * Math.Clamp(sun.Intensity, 0f, 1.5f) : Vector3.Zero;

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit.Shader, loc, v, ShaderUniformDataType.Vec3);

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

    void DrawLit(Bucket b)
    {
        if (b.Count == 0) return;
        Look m = b.Look;
        Raylib_cs.Mesh mesh = _cache.MeshFor(b.Mesh);
        Texture2D texture = _cache.TextureFor(m.Texture, _white);
        _lit = texture.Id == _white.Id ? _litPlain : _litTextured;
        _litMaterial.Shader = _lit.Shader;
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        SetVec3(_lit.Emission, Linear(m.Emission) * m.Emission.A);
        Raylib.SetShaderValue(_lit.Shader, _lit.MeshBase, b.Mesh.Bounds.Min.Y, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit.Shader, _lit.Opacity, m.Opacity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit.Shader, _lit.Unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.DrawMeshInstanced(mesh, _litMaterial, b.Transforms, b.Count);
        DrawCalls++;
        Sent(b);
    }

    // Triangles sent since the driver was last handed the frame's work.
    long _unsentTriangles;

    /// <summary>
    /// Hands the frame's work to the driver every so many triangles. A software renderer bins a
    /// frame on this thread and draws it on its worker threads only when handed it, so without
    /// this the workers wait for the whole frame to be sent and this thread waits for them.
    /// </summary>
    void Sent(Bucket b)
    {
        _unsentTriangles += (long)b.Mesh.TriangleCount * b.Count;
        if (_unsentTriangles < FlushTriangles) return;
        GlNative.Flush();
        _unsentTriangles = 0;
    }

    // Large enough that the worker threads' fixed cost per hand-over stays small.
    const int FlushTriangles = 24_000;

    internal static Raylib_cs.Color ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _cache.Dispose();
        if (_shadowTarget.Id != 0) UnloadShadowTarget();
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        if (_particleTexture.Id != 0) Raylib.UnloadTexture(_particleTexture);
        UnloadLitPrograms();
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_smooth);
    }
}
