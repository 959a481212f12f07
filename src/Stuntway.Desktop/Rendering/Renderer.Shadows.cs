using System.Numerics;
using Raylib_cs;
using Stuntway.Engine.Rendering;
using Camera = Stuntway.Engine.Rendering.Camera;
using EngineMesh = Stuntway.Engine.Rendering.Mesh;
using Light = Stuntway.Engine.Rendering.Light;

namespace Stuntway.Desktop.Rendering;

internal sealed unsafe partial class Renderer
{
    /// <summary>Where a cascade of the sun's shadow map reaches and how it maps the world.</summary>
    struct Cascade
    {
        public Matrix4x4 ViewProj;
        public Vector3 Centre;
        public float Far, TexelWorld, DepthPerMetre, Radius;
    }

    readonly Cascade[] _cascades = new Cascade[Shaders.MaxCascades];
    int _cascadeCount;
    bool _shadowCompareWarned;
    // The far cascades are drawn every other frame (a shadow far off lags a frame behind); a
    // cascade whose slice of the view has moved out of its margin is drawn at once.
    int _shadowFrame;
    bool _cascadesValid;
    Camera? _shadowCamera;

    /// <summary>
    /// Splits the view up to the shadow distance into cascades (short near the camera, where a car's
    /// contact patch needs small texels; long far off) and renders the depth of shadow casters as
    /// seen from the sun into one tile of a depth strip per cascade. False when there is no map.
    /// </summary>
    bool RenderShadowMaps(Camera cam, Light sun, int width, int height)
    {
        int cascades = Math.Clamp(QualitySettings.ShadowCascades, 1, Shaders.MaxCascades);
        // The strip stays within 8192 texels, a width every desktop driver takes (three 4096 maps would not).
        int size = Math.Min(QualitySettings.ShadowMapSize(QualitySettings.ShadowResolution), (8192 / cascades) & ~255);
        if (!EnsureShadowTarget(size, cascades)) return false;
        // Kept maps are good only if they were drawn the frame before, for this camera.
        if (cascades != _cascadeCount || cam != _shadowCamera || _shadowFrame != _frameNumber - 1) _cascadesValid = false;
        _shadowCamera = cam;
        _shadowFrame = _frameNumber;

        float near = Math.Max(cam.NearClip, 0.3f);
        float dist = Math.Max(near + 1, Math.Min(QualitySettings.ShadowDistance, cam.FarClip));
        float tanV = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), tanH = tanV * width / height;
        float k2 = tanH * tanH + tanV * tanV;
        Quaternion rot = sun.Transform.Rotation;
        Vector3 sunForward = sun.Transform.Forward, eye = cam.Transform.Position, forward = cam.Transform.Forward;

        Raylib.BeginTextureMode(_shadowTarget);
        Rlgl.EnableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // as the camera pass: our front faces are clockwise, GL's front faces are culled
        float start = near;
        for (int c = 0; c < cascades; c++)
        {
            float end = c == cascades - 1 ? dist : SplitDistance(near, dist, c + 1, cascades);
            // The smallest sphere round this slice of the view: its size does not change as the
            // camera turns, and its centre moves in whole texels, so shadow edges do not swim.
            float centreAt = Math.Min(end, (end + start) * (1 + k2) * 0.5f);
            float radius = MathF.Sqrt((end - centreAt) * (end - centreAt) + end * end * k2) * 1.02f;
            float texel = 2 * radius / size;
            Vector3 inLight = Vector3.Transform(eye + forward * centreAt, Quaternion.Conjugate(rot));
            inLight.X = MathF.Floor(inLight.X / texel) * texel;
            inLight.Y = MathF.Floor(inLight.Y / texel) * texel;
            Vector3 centre = Vector3.Transform(inLight, rot);
            ref Cascade kept = ref _cascades[c];
            // The sphere is 2 % larger than the slice needs: a map drawn for a centre a little
            // off still covers the slice. The near cascade holds the car's shadow: every frame.
            bool stillCovers = _cascadesValid && kept.Radius == radius && kept.Far == end && sunForward == _shadowSunForward
                && Vector3.DistanceSquared(kept.Centre, centre) < radius * radius * (0.015f * 0.015f);
            bool turn = c == 0 || (_shadowFrame + c) % 2 == 0 || cascades == 1;
            if (stillCovers && !turn)
            {
                start = end;
                continue;
            }
            float back = radius + 150f; // room for tall casters between the sun and the covered sphere
            float depthRange = back + radius - 0.5f;
            Matrix4x4 viewProj = Camera.ViewFrom(centre - sunForward * back, rot) * Camera.Orthographic(radius, radius, 0.5f, back + radius);
            kept = new Cascade { ViewProj = viewProj, Centre = centre, Far = end, TexelWorld = texel, DepthPerMetre = 1f / depthRange, Radius = radius };

            CollectCasters(new Frustum(viewProj), sunForward);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(c * size, 0, size, size);
            Rlgl.Scissor(c * size, 0, size, size);
            Rlgl.ClearScreenBuffers();
            Raylib.SetShaderValueMatrix(_depth, _locDepthViewProj, Matrix4x4.Transpose(viewProj));
            Raylib.SetShaderValue(_depth, _locDepthGrow, CasterGrowth / size, ShaderUniformDataType.Float); // clip space spans 2: half a texel
            foreach (Bucket b in _casters)
            {
                Raylib.DrawMeshInstanced(_cache.MeshFor(b.Mesh), _depthMaterial, b.Transforms, b.Count);
                DrawCalls++;
                Sent(b);
            }
            start = end;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        _cascadeCount = cascades;
        _cascadesValid = true;
        _shadowSunForward = sunForward;
        return true;
    }

    /// <summary>
    /// The far end of cascade <paramref name="i"/> of <paramref name="count"/>: mostly the even
    /// split of the distance in ratios (equal texel size on screen), a quarter the even split in metres.
    /// </summary>
    internal static float SplitDistance(float near, float far, int i, int count)
    {
        float t = i / (float)count;
        float ratio = near * MathF.Pow(far / near, t), even = near + (far - near) * t;
        return 0.75f * ratio + 0.25f * even;
    }

    void CollectCasters(in Frustum frustum, Vector3 sunDirection)
    {
        foreach (Bucket b in _casters) { b.Count = 0; b.Listed = false; }
        _casters.Clear();
        LiveList<MeshRenderer> renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.CastShadows) continue;
            EngineMesh? mesh = r.Mesh;
            Stuntway.Engine.Rendering.Material? material = r.Material;
            if (mesh == null || material == null || mesh.VertexCount == 0 || material.IsTransparent || material.Unlit) continue;
            if (!frustum.Intersects(r.WorldBounds)) continue;
            EngineMesh drawn = mesh.Coarse != null ? mesh.ForPixels(PixelsAcross(r.WorldBounds, Vector3.DistanceSquared(r.WorldBounds.Center, _detailEye))) : mesh;
            if (!_casterBuckets.TryGetValue(drawn, out Bucket? b))
            {
                for (EngineMesh? m = mesh; m != null && !_casterBuckets.ContainsKey(m); m = m.Coarse)
                    _casterBuckets[m] = new Bucket { Mesh = m };
                b = _casterBuckets[drawn];
            }
            if (!b.Listed) { b.Listed = true; _casters.Add(b); }
            b.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld), Vector3.Dot(r.WorldBounds.Center, sunDirection));
        }
        // Nearest the sun first, so the depth test throws away what lies behind them early.
        foreach (Bucket b in _casters) b.SortNearFirst();
    }

    bool EnsureShadowTarget(int size, int cascades)
    {
        if (_shadowTarget.Id != 0 && _shadowSize == size && _shadowTiles == cascades) return true;
        if (_shadowTarget.Id != 0) UnloadShadowTarget();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        int w = size * cascades;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(w, size, false);
        GlNative.MakeDepth16(depth, w, size); // on failure the map keeps the driver's usual depth
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // Filtered depth comparison: each lookup gives a smooth 2 × 2 blend of lit and shadowed.
        bool compare = complete && GlNative.MakeDepthCompare(depth);
        if (!complete || !compare)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            if (!_shadowCompareWarned)
                Stuntway.Engine.Core.Log.Warning($"the shadow map ({w}×{size}) could not be made; drawing without shadows");
            _shadowCompareWarned = true;
            QualitySettings.Shadows = ShadowQuality.Off;
            return false;
        }
        Rlgl.TextureParameters(depth, 0x2801, 0x2601); // minifying filter: linear
        Rlgl.TextureParameters(depth, 0x2800, 0x2601); // magnifying filter: linear
        _shadowTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = w, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = w, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        _shadowSize = size;
        _shadowTiles = cascades;
        _cascadesValid = false;
        return true;
    }

    int _shadowTiles;
    Vector3 _shadowSunForward;

    // Growth of casters in clip units times the map size: 1 is half a texel (a texel spans 2 / size).
    const float CasterGrowth = 1f;

    void UnloadShadowTarget()
    {
        Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        _shadowTarget = default;
        _shadowSize = 0;
        _shadowTiles = 0;
    }
}
