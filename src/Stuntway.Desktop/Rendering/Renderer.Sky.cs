/*
 * Draws the two full-screen passes, the sky and the edge smoothing, both through ScreenQuad.
 * Render calls DrawSky between the opaque and see-through surfaces, with the depth test on. When
 * EnsureSceneTarget succeeds, Render draws the cameras into _sceneTarget, and DrawSmoothed puts
 * that on the window once texture mode has ended.
 */
using System.Numerics;
using Raylib_cs;
using Stuntway.Engine.Rendering;
using Camera = Stuntway.Engine.Rendering.Camera;
using Light = Stuntway.Engine.Rendering.Light;

namespace Stuntway.Desktop.Rendering;

internal sealed unsafe partial class Renderer
{
    /// <summary>
    /// The sky after the opaque surfaces, as a quad at the far plane: the depth test leaves only
    /// the pixels nothing covered, so it costs the visible sky and no more.
    /// </summary>
    void DrawSky(Camera cam, in Matrix4x4 viewProj, Light sun)
    {
        // The inverse leads from clip space back to the world. It is transposed because
        // System.Numerics multiplies row vectors and raylib's matrices are laid out for column
        // vectors.
        Matrix4x4.Invert(viewProj, out Matrix4x4 inverse);
        Raylib.SetShaderValueMatrix(_sky, _locSkyInvViewProj, Matrix4x4.Transpose(inverse));
        Raylib.SetShaderValue(_sky, _locSkyCameraPos, cam.Transform.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkySunDir, SunDirection(sun), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyZenithS, Rgb(RenderSettings.SkyZenithColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyHorizonS, Rgb(RenderSettings.SkyHorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkySunGlow, SunGlow(sun), ShaderUniformDataType.Vec3);
        // Brightness runs from 0.6 at intensity 0 to 1.1 at 1 and above, then each channel is
        // capped at 1: at full intensity 0.8 becomes 0.88, while 1 stays 1.
        Vector3 disc = Vector3.Min(Rgb(sun.Color) * (0.6f + 0.5f * Math.Clamp(sun.Intensity, 0f, 1f)), Vector3.One);
        Raylib.SetShaderValue(_sky, _locSkySunDisc, disc, ShaderUniformDataType.Vec3);
        // ScreenQuad winds counter-clockwise, which the camera pass culls.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        ScreenQuad(_sky, 0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>Clip-space quad through the batch with a given shader and texture.</summary>
    static void ScreenQuad(Shader shader, uint texture)
    {
        Raylib.BeginShaderMode(shader);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Texture v = 0 is at the bottom, matching the bottom-up rows of a render texture, so the
        // picture stays upright.
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        // Drawn at once, while the shader and the caller's depth and culling state are still in
        // force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    bool EnsureSceneTarget(int width, int height)
    {
        // The target is kept until the window's size changes, then unloaded and made anew.
        if (_sceneTarget.Id != 0 && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height) return true;
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(_sceneTarget))
        {
            Stuntway.Engine.Core.Log.Warning($"the {width}×{height} picture buffer for edge smoothing could not be made; drawing without it");
            // Id 0 marks that there is no target to unload, and turning SmoothEdges off stops
            // Render from trying and warning again every frame.
            _sceneTarget = default;
            SmoothEdges = false;
            return false;
        }
        Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>The finished picture onto the window through the edge-smoothing pass.</summary>
    void DrawSmoothed(int width, int height)
    {
        // One pixel's step in texture coordinates: 1/1280 by 1/720 for a 1280×720 window.
        Raylib.SetShaderValue(_smooth, _locSmoothTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        // The quad must cover every pixel whatever depth the window holds. The test stays off
        // afterwards, as Render leaves it after each camera.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        ScreenQuad(_smooth, _sceneTarget.Texture.Id);
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }
}
