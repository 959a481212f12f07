/*
 * Draws particles as textured quads through raylib's vertex batch. Render calls DrawParticles for
 * each camera after the see-through surfaces, with depth writes off, the depth test on and that
 * camera's matrices loaded, since the vertices are in world space. The batch is drawn only when
 * flushed, so blend and culling state must hold until then.
 */
using System.Numerics;
using Raylib_cs;
using Stuntway.Engine.Rendering;
using Camera = Stuntway.Engine.Rendering.Camera;

namespace Stuntway.Desktop.Rendering;

internal sealed unsafe partial class Renderer
{
    readonly Texture2D _particleTexture;

    // A soft round dot, so quads read as puffs and sparks rather than squares.
    static Texture2D MakeParticleTexture()
    {
        const int size = 32;
        // White throughout with only alpha falling to 0, so the soft rim takes the particle's tint
        // without darkening.
        Image image = Raylib.GenImageGradientRadial(size, size, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        Texture2D tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>Every live particle as a quad facing the camera: blended ones first, then additive ones.</summary>
    void DrawParticles(Camera cam)
    {
        Vector3 right = cam.Transform.Right, up = cam.Transform.Up, eye = cam.Transform.Position;
        Stuntway.Engine.Rendering.Color fogColor = RenderSettings.SkyHorizonColor; // as the surfaces: fog melts into the horizon
        // The quads run counter-clockwise on screen, the side Render's flipped cull face throws
        // away.
        Rlgl.DisableBackfaceCulling();
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool drew = false;
            LiveList<ParticleEffect> effects = RenderRegistry.Particles;
            for (int e = 0; e < effects.Count; e++)
            {
                ParticleEffect fx = effects[e];
                if (fx.Additive != additive || fx.ParticleCount == 0) continue;
                // Layer n is bit n of the mask: layer 3 tests bit value 8.
                if ((cam.CullingMask & (1 << (fx.Owner.Layer & 31))) == 0) continue;
                // State changes wait for the first effect to draw, so a pass with none costs no
                // flush. What is already queued must go out under the old blend mode.
                if (!drew)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                    drew = true;
                }
                ReadOnlySpan<Particle> particles = fx.Particles;
                for (int i = 0; i < particles.Length; i++)
                {
                    ref readonly Particle p = ref particles[i];
                    Stuntway.Engine.Rendering.Color c = fx.ColorAt(p);
                    // Fog is taken once, at the particle's centre. At 0.25 a blended puff moves a
                    // quarter of the way to the horizon colour, and giving both ends the same
                    // alpha keeps its opacity.
                    float fog = RenderSettings.FogAmount(Vector3.Distance(p.Position, eye));
                    if (fog > 0)
                    {
                        // Blended puffs take the fog colour; added light simply fades.
                        c = additive ? c * (1 - fog) : Stuntway.Engine.Rendering.Color.Lerp(c, fogColor.WithAlpha(c.A), fog);
                    }
                    // SizeAt is the full side: size 2 gives h = 1, so the quad reaches 1 either
                    // way from its centre.
                    float h = fx.SizeAt(p) * 0.5f;
                    Vector3 r = right * h, u = up * h;
                    Vector3 a = p.Position - r - u, b = p.Position + r - u, cc = p.Position + r + u, d = p.Position - r + u;
                    // This may draw a full batch to make room, so it comes before Begin and not
                    // amid a quad's four vertices.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(_particleTexture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                    Rlgl.End();
                }
            }
            if (drew)
            {
                // Flush before the blend mode goes back, or the queued additive quads would be
                // drawn with alpha blending. The pass counts as one draw call even if the batch
                // filled up earlier.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetTexture(0);
                Rlgl.SetBlendMode(BlendMode.Alpha);
                DrawCalls++;
            }
        }
        Rlgl.EnableBackfaceCulling();
    }
}
