using System.Numerics;
using Raylib_cs;
using Stuntway.Engine.Rendering;
using Camera = Stuntway.Engine.Rendering.Camera;
using Color = Stuntway.Engine.Rendering.Color;

namespace Stuntway.Desktop.Rendering;

internal sealed unsafe partial class Renderer
{
    /// <summary>
    /// Draws what one camera sees into one cell of a texture target (x and y from the target's lower
    /// left), without shadows, fog or particles: the shop's car icons, many to a sheet. Clears the
    /// whole target first when <paramref name="clear"/> is given. The window's own frame is untouched.
    /// </summary>
    public void RenderCameraTo(Camera cam, RenderTexture2D target, int x, int y, int w, int h, Color? clear)
    {
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection(), savedModelView = Rlgl.GetMatrixModelview();
        bool fog = RenderSettings.Fog;
        RenderSettings.Fog = false;
        Raylib.BeginTextureMode(target);
        if (clear is { } background) Raylib.ClearBackground(ToRaylib(background));
        Rlgl.Viewport(x, y, w, h);
        Matrix4x4 view = cam.ViewMatrix, proj = cam.ProjectionMatrix(w / (float)h), viewProj = view * proj;
        DetailFrom(cam, h);
        CollectVisible(cam, new Frustum(viewProj));
        SetFrameUniforms(cam, viewProj, FindSun(), 0);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        foreach (Bucket b in _opaque) DrawLit(b);
        Rlgl.DisableDepthMask();
        foreach (Bucket b in _transparent) DrawLit(b);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        RenderSettings.Fog = fog;
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }
}
