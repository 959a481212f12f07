/*
 * Compiles variants of the surface shader on demand and keeps each with its uniform locations.
 * SetFrameUniforms asks LitFor for an untextured and a textured build and fills both; DrawLit then
 * points _lit at one of them per bucket, and SetVec3 writes to whichever shader _lit holds.
 * Locations belong to a single program, so _lit must be switched before another build's locations
 * are used.
 */
using Raylib_cs;

namespace Stuntway.Desktop.Rendering;

internal sealed unsafe partial class Renderer
{
    /// <summary>What one build of the surface shader does: shadow lookups (0, 1 or 4) in a number of cascades, lamps, a texture, fog.</summary>
    readonly record struct LitBuild(int ShadowTaps, int Cascades, bool Lamps, bool Textured, bool Fog);

    /// <summary>One build of the surface shader and where its uniforms sit.</summary>
    sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int ViewProj, Emission, Opacity, Unlit, SunDir, SunColor, AmbientSky, AmbientGround,
            CascadeFar, CascadeTexel, CascadeDepth, ShadowTexel, ShadowDistance,
            LampPos, LampColor, LampCount, CameraPos, CameraForward, Fog, MeshBase, SkyZenith, SkyHorizon, SunGlow;
        /// <summary>
        /// Sized for the largest cascade count whatever the build; a matrix the build does not
        /// declare gets location -1, which a uniform write ignores.
        /// </summary>
        public readonly int[] LightViewProj = new int[Shaders.MaxCascades];

        public LitProgram(LitBuild b)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertexFor(b.Cascades),
                Shaders.LitFragmentFor(b.ShadowTaps, b.Cascades, b.Lamps, b.Textured, b.Fog));
            if (!Raylib.IsShaderValid(Shader)) Stuntway.Engine.Core.Log.Error("the surface shader did not compile; the picture will be wrong");
            // DrawMeshInstanced finds the per-instance matrix attribute through this slot. Locs is
            // a pointer, so copies of the Shader struct, such as the one in _litMaterial, see the
            // change.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            // The shadow map travels in the material's metalness slot, where SetLitUniforms puts
            // the depth texture.
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
            ViewProj = Loc("u_viewProj");
            for (int c = 0; c < Shaders.MaxCascades; c++) LightViewProj[c] = Loc($"u_lightViewProj[{c}]");
            Emission = Loc("u_emission");
            Opacity = Loc("u_opacity");
            Unlit = Loc("u_unlit");
            SunDir = Loc("u_sunDir");
            SunColor = Loc("u_sunColor");
            AmbientSky = Loc("u_ambientSky");
            AmbientGround = Loc("u_ambientGround");
            CascadeFar = Loc("u_cascadeFar");
            CascadeTexel = Loc("u_cascadeTexel");
            CascadeDepth = Loc("u_cascadeDepthPerMetre");
            ShadowTexel = Loc("u_shadowTexel");
            ShadowDistance = Loc("u_shadowDistance");
            LampPos = Loc("u_lampPos");
            LampColor = Loc("u_lampColor");
            LampCount = Loc("u_lampCount");
            CameraPos = Loc("u_cameraPos");
            CameraForward = Loc("u_cameraForward");
            Fog = Loc("u_fog");
            MeshBase = Loc("u_meshBase");
            SkyZenith = Loc("u_skyZenith");
            SkyHorizon = Loc("u_skyHorizon");
            SunGlow = Loc("u_sunGlow");
        }

        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    // Built when first wanted; a scene uses a few.
    readonly Dictionary<LitBuild, LitProgram> _litPrograms = new();
    // The build the next draw uses, and this frame's builds for surfaces without and with a texture.
    LitProgram _lit = null!, _litPlain = null!, _litTextured = null!;

    LitProgram LitFor(int shadowTaps, int cascades, bool lamps, bool textured, bool fog)
    {
        // Without shadow taps the cascade count folds to 0, so (0, 3) and (0, 0) share one build
        // instead of compiling two alike; with taps it is at least 1.
        var build = new LitBuild(shadowTaps, shadowTaps == 0 ? 0 : Math.Clamp(cascades, 1, Shaders.MaxCascades), lamps, textured, fog);
        if (!_litPrograms.TryGetValue(build, out LitProgram? p)) _litPrograms[build] = p = new LitProgram(build);
        return p;
    }

    void UnloadLitPrograms()
    {
        foreach (LitProgram p in _litPrograms.Values) Raylib.UnloadShader(p.Shader);
        // Emptied so that a later LitFor compiles afresh rather than returning an unloaded shader.
        _litPrograms.Clear();
    }
}
