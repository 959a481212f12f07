using System.Numerics;
using Raylib_cs;
using Stuntway.Engine.Rendering;
using Camera = Stuntway.Engine.Rendering.Camera;
using EngineMesh = Stuntway.Engine.Rendering.Mesh;
using Light = Stuntway.Engine.Rendering.Light;

namespace Stuntway.Desktop.Rendering;

internal sealed unsafe partial class Renderer
{
    /// <summary>
    /// Renders the depth of shadow casters as seen from the sun into a depth-only target covering
    /// the part of the view within the shadow distance; returns the sun's view-projection.
    /// </summary>
    Matrix4x4 RenderShadowMap(Camera cam, Light sun, int width, int height)
    {
        int size = QualitySettings.ShadowMapSize(QualitySettings.ShadowResolution);
        if (!EnsureShadowTarget(size)) return Matrix4x4.Identity;

        float dist = Math.Min(QualitySettings.ShadowDistance, cam.FarClip);
        float tanV = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), tanH = tanV * width / height;
        // A sphere around the slice of the view up to the shadow distance: its size does not change
        // as the camera turns, so shadow edges do not swim.
        float radius = dist * MathF.Sqrt(0.25f + tanH * tanH + tanV * tanV);
        Vector3 centre = cam.Transform.Position + cam.Transform.Forward * (dist * 0.5f);
        Quaternion rot = sun.Transform.Rotation;
        Vector3 inLight = Vector3.Transform(centre, Quaternion.Conjugate(rot));
        float texel = 2 * radius / size;
        _shadowTexelWorld = texel;
        inLight.X = MathF.Floor(inLight.X / texel) * texel;
        inLight.Y = MathF.Floor(inLight.Y / texel) * texel;
        centre = Vector3.Transform(inLight, rot);
        float back = radius + 150f; // room for tall casters between the sun and the covered sphere
        Vector3 eye = centre - sun.Transform.Forward * back;
        Matrix4x4 viewProj = Camera.ViewFrom(eye, rot) * Camera.Orthographic(radius, radius, 0.5f, back + radius);

        CollectCasters(new Frustum(viewProj), sun.Transform.Forward);
        Raylib.BeginTextureMode(_shadowTarget);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // back faces only: a closed caster's lit side never meets its own depth
        Raylib.SetShaderValueMatrix(_depth, _locDepthViewProj, Matrix4x4.Transpose(viewProj));
        foreach (Bucket b in _casters)
        {
            Raylib.DrawMeshInstanced(_cache.MeshFor(b.Mesh), _depthMaterial, b.Transforms, b.Count);
            DrawCalls++;
        }
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        return viewProj;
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
            if (!_casterBuckets.TryGetValue(mesh, out Bucket? b))
            {
                b = new Bucket { Mesh = mesh };
                _casterBuckets[mesh] = b;
            }
            if (!b.Listed) { b.Listed = true; _casters.Add(b); }
            b.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld), Vector3.Dot(r.WorldBounds.Center, sunDirection));
        }
        // Nearest the sun first, so the depth test throws away what lies behind them early.
        foreach (Bucket b in _casters) b.SortNearFirst();
    }

    float _shadowTexelWorld;

    bool EnsureShadowTarget(int size)
    {
        if (_shadowTarget.Id != 0 && _shadowSize == size) return true;
        if (_shadowTarget.Id != 0) UnloadShadowTarget();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            Stuntway.Engine.Core.Log.Warning($"the shadow map ({size}×{size}) could not be made; drawing without shadows");
            QualitySettings.Shadows = ShadowQuality.Off;
            return false;
        }
        _shadowTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        _shadowSize = size;
        return true;
    }

    void UnloadShadowTarget()
    {
        Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        _shadowTarget = default;
        _shadowSize = 0;
    }
}
