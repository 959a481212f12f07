using Raylib_cs;

namespace Stuntway.Desktop.Rendering;

internal sealed unsafe partial class Renderer
{
    /// <summary>
    /// One build of the surface shader (a number of shadow lookups and cascades, lamps or not, a
    /// texture or not) and where its uniforms sit.
    /// </summary>
    sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int ViewProj, Emission, Opacity, Unlit, SunDir, SunColor, AmbientSky, AmbientGround,
            CascadeFar, CascadeTexel, CascadeDepth, ShadowTexel, ShadowDistance,
            LampPos, LampColor, LampCount, CameraPos, CameraForward, Fog, MeshBase, SkyZenith, SkyHorizon, SunGlow;
        public readonly int[] LightViewProj = new int[Shaders.MaxCascades];

        public LitProgram(int shadowTaps, int cascades, bool lamps, bool textured)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertexFor(shadowTaps > 0 ? cascades : 0),
                Shaders.LitFragmentFor(shadowTaps, cascades, lamps, textured));
            if (!Raylib.IsShaderValid(Shader)) Stuntway.Engine.Core.Log.Error("the surface shader did not compile; the picture will be wrong");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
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

    // Built when first wanted: [no shadows, 1 or 4 lookups in 1 to 3 cascades] × [without, with lamps] × [untextured, textured].
    readonly LitProgram?[] _litPrograms = new LitProgram?[4 * (1 + 2 * Shaders.MaxCascades)];
    // The build the next draw uses, and this frame's builds for surfaces without and with a texture.
    LitProgram _lit = null!, _litPlain = null!, _litTextured = null!;

    LitProgram LitFor(int shadowTaps, int cascades, bool lamps, bool textured)
    {
        cascades = shadowTaps == 0 ? 0 : Math.Clamp(cascades, 1, Shaders.MaxCascades);
        int shadows = shadowTaps == 0 ? 0 : (shadowTaps == 1 ? 0 : Shaders.MaxCascades) + cascades;
        int i = 4 * shadows + (lamps ? 2 : 0) + (textured ? 1 : 0);
        return _litPrograms[i] ??= new LitProgram(shadowTaps, cascades, lamps, textured);
    }

    void UnloadLitPrograms()
    {
        foreach (LitProgram? p in _litPrograms)
            if (p != null) Raylib.UnloadShader(p.Shader);
    }
}
