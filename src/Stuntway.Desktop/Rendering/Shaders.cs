namespace Stuntway.Desktop.Rendering;

/// <summary>
/// The lit surface shader, the depth-only shader of the shadow map, the sky and the smoothing pass.
/// Surfaces and shadow casters draw instanced; the instance matrix sits at the same fixed attribute
/// slots in both, clear of the mesh's own attributes: instanced drawing leaves its set-up in the
/// mesh's vertex array, and a slot shared with the normals would corrupt the next shader's normals.
/// Colours from materials, textures and the sky settings are screen colours; lighting is summed in
/// linear light and turned back into screen colour before the fog, which blends into the sky seen
/// behind the surface.
/// </summary>
internal static class Shaders
{
    public const int MaxLamps = 4;
    public const int MaxCascades = 3;

    // The sky behind a direction, shared by the sky pass and the fog so fogged surfaces melt into it.
    const string SkyFunctions = """
        uniform vec3 u_skyZenith;
        uniform vec3 u_skyHorizon;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunGlow;

        // A wide soft haze and a brighter halo close round the sun.
        vec3 sunGlow(vec3 dir)
        {
            float s = max(dot(dir, -u_sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s32 = s8 * s8 * s8 * s8;
            return u_sunGlow * (0.16 * s8 + 0.3 * s32 * s32);
        }

        vec3 hazeColor(vec3 dir) { return u_skyHorizon + sunGlow(dir); }

        vec3 skyColor(vec3 dir)
        {
            // Pale near the horizon, deepening quickly over the first tens of degrees.
            float down = 1.0 - clamp(dir.y, 0.0, 1.0);
            float d2 = down * down;
            return mix(u_skyHorizon, u_skyZenith, 1.0 - d2 * d2) + sunGlow(dir);
        }
        """;

    /// <summary>
    /// The surface vertex shader for a number of shadow cascades (0 without shadows). The sun's
    /// view is orthographic, so each cascade's map coordinate, lifted off the surface and nudged
    /// towards the sun as the sun grazes it, is worked out here and interpolated: a pixel only picks
    /// its cascade by depth and looks it up.
    /// </summary>
    public static string LitVertexFor(int cascades) => $"#version 330\n#define CASCADES {cascades}\n" + LitVertexBody;

    const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 u_viewProj;
        uniform float u_meshBase;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out float fragAboveBase;
        out vec3 fragTint;
        #if CASCADES > 0
        uniform vec3 u_sunDir;
        uniform mat4 u_lightViewProj[CASCADES];
        uniform vec4 u_cascadeTexel;
        uniform vec4 u_cascadeDepthPerMetre;
        out vec3 fragShadow[CASCADES];
        #endif
        void main()
        {
            // The last row of the matrix holds the instance's colour instead of (0, 0, 0, 1).
            fragTint = vec3(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3]);
            vec4 world = vec4((instanceTransform * vec4(vertexPosition, 1.0)).xyz, 1.0);
            mat3 m = mat3(instanceTransform);
            // Inverse-transpose for scaled objects without inverting a matrix per vertex.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            fragWorld = world.xyz;
            fragUv = vertexTexCoord;
            // Height above the object's own foot, for the darkening where walls meet what they stand on.
            fragAboveBase = (vertexPosition.y - u_meshBase) * sqrt(s2.y);
        #if CASCADES > 0
            // Looked up a little off the surface and a little nearer the sun, both growing as the
            // sun grazes the surface: lit faces do not shadow themselves, contacts stay closed.
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -u_sunDir), 0.0);
            float sinA = sqrt(max(1.0 - ndl * ndl, 0.0));
            float slope = min(sinA / max(ndl, 0.05), 8.0);
            for (int c = 0; c < CASCADES; c++)
            {
                float texel = u_cascadeTexel[c];
                vec3 p = (u_lightViewProj[c] * vec4(world.xyz + n * texel * (0.4 + 1.2 * sinA), 1.0)).xyz * 0.5 + 0.5;
                p.z -= texel * (0.5 + 0.6 * slope) * u_cascadeDepthPerMetre[c];
                fragShadow[c] = p;
            }
        #endif
            gl_Position = u_viewProj * world;
        }
        """;

    /// <summary>
    /// The surface shader for a number of shadow lookups (0, 1 or 4) in a number of cascades, with
    /// or without the street lamps, a texture and fog. The software renderer runs every branch of a
    /// shader for every pixel, so what a frame or a material does not use is left out of the program
    /// rather than skipped inside it.
    /// </summary>
    public static string LitFragmentFor(int shadowTaps, int cascades, bool lamps, bool textured, bool fog) =>
        $"#version 330\n#define SHADOW_TAPS {shadowTaps}\n#define CASCADES {(shadowTaps > 0 ? cascades : 0)}\n"
        + $"#define LAMPS {(lamps ? 1 : 0)}\n#define TEXTURED {(textured ? 1 : 0)}\n#define FOG {(fog ? 1 : 0)}\n"
        + SkyFunctions + LitFragmentBody;

    const string LitFragmentBody = """

        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in float fragAboveBase;
        in vec3 fragTint;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec3 u_emission;
        uniform float u_opacity;
        uniform float u_unlit;
        uniform vec3 u_sunColor;
        uniform vec3 u_ambientSky;
        uniform vec3 u_ambientGround;
        uniform vec4 u_cascadeFar;
        uniform vec2 u_shadowTexel;
        uniform float u_shadowDistance;
        uniform vec4 u_lampPos[4];
        uniform vec4 u_lampColor[4];
        uniform int u_lampCount;
        uniform vec3 u_cameraPos;
        uniform vec3 u_cameraForward;
        uniform vec4 u_fog;
        out vec4 finalColor;

        #if SHADOW_TAPS > 0
        in vec3 fragShadow[CASCADES];

        float lightFromSun(float viewDepth)
        {
        #if CASCADES == 1
            vec3 p = fragShadow[0];
            float c = 0.0;
        #elif CASCADES == 2
            bool first = viewDepth < u_cascadeFar.x;
            vec3 p = first ? fragShadow[0] : fragShadow[1];
            float c = first ? 0.0 : 1.0;
        #else
            vec3 p = viewDepth < u_cascadeFar.x ? fragShadow[0] : viewDepth < u_cascadeFar.y ? fragShadow[1] : fragShadow[2];
            float c = viewDepth < u_cascadeFar.x ? 0.0 : viewDepth < u_cascadeFar.y ? 1.0 : 2.0;
        #endif
            // Outside the map, past the last cascade or past the far end of the map's depth: lit.
            float inside = step(0.0, p.x) * step(p.x, 1.0) * step(0.0, p.y) * step(p.y, 1.0) * step(p.z, 1.0)
                * step(viewDepth, u_cascadeFar[CASCADES - 1]);
            // Each cascade is one tile of a strip; keep the filter inside the tile.
            float edge = u_shadowTexel.x * 2.0 * float(CASCADES);
            p.x = (clamp(p.x, edge, 1.0 - edge) + c) * (1.0 / float(CASCADES));
        #if SHADOW_TAPS == 1
            float lit = texture(shadowMap, p);
        #else
            vec2 o = u_shadowTexel * 0.75;
            float lit = 0.25 * (texture(shadowMap, p + vec3(-o.x, -o.y, 0.0)) + texture(shadowMap, p + vec3(o.x, -o.y, 0.0))
                + texture(shadowMap, p + vec3(-o.x, o.y, 0.0)) + texture(shadowMap, p + vec3(o.x, o.y, 0.0)));
        #endif
            // Fade out towards the shadow distance so its edge does not show as a line.
            float fade = clamp((viewDepth - u_shadowDistance * 0.85) * (1.0 / (u_shadowDistance * 0.15)), 0.0, 1.0);
            return mix(1.0, lit, inside * (1.0 - fade));
        }
        #endif

        vec3 toLinear(vec3 c) { return c * c * (c * 0.3 + 0.7); }
        vec3 toScreen(vec3 c) { vec3 s = sqrt(max(c, vec3(0.0))); return s * (1.14 - 0.14 * s); }

        void main()
        {
        #if TEXTURED
            vec4 tex = texture(texture0, fragUv) * vec4(fragTint, 1.0);
        #else
            vec4 tex = vec4(fragTint, 1.0);
        #endif
            vec3 n = normalize(fragNormal);
            vec3 toEye = fragWorld - u_cameraPos;
            float ndl = max(dot(n, -u_sunDir), 0.0);
            // Walls darken towards their foot; floors and roofs are left alone.
            float foot = clamp(1.0 - fragAboveBase * 0.8, 0.0, 1.0);
            float ao = 1.0 - 0.45 * (1.0 - abs(n.y)) * foot * foot;
            vec3 ambient = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5) * ao;
            float sun = ndl * (0.6 + 0.4 * ao);
        #if SHADOW_TAPS > 0
            sun *= lightFromSun(dot(toEye, u_cameraForward));
        #endif
            vec3 light = ambient + u_sunColor * sun;
        #if LAMPS
            for (int i = 0; i < u_lampCount; i++)
            {
                vec3 d = u_lampPos[i].xyz - fragWorld;
                float len = length(d);
                float att = clamp(1.0 - len / u_lampPos[i].w, 0.0, 1.0);
                light += u_lampColor[i].rgb * (att * att * max(dot(n, d), 0.0) / max(len, 1e-4));
            }
        #endif
            // Unlit surfaces (lamp heads, markers) take their colour as it is.
            light = mix(light, vec3(1.0), u_unlit);
            vec3 color = toScreen(toLinear(tex.rgb) * light + u_emission);
        #if FOG
            float dist = length(toEye);
            // Multiplying by reciprocals of settings: a division costs the software renderer several multiplications.
            float fog = u_fog.x * clamp((dist - u_fog.y) * (1.0 / max(u_fog.z - u_fog.y, 1e-4)), 0.0, 1.0);
            color = mix(color, hazeColor(toEye * (1.0 / max(dist, 1e-4))), fog);
        #endif
            finalColor = vec4(color, tex.a * u_opacity);
        }
        """;

    /// <summary>
    /// Casters grow by a fraction of a texel across the sun's view, outwards along their normals,
    /// so a pole thinner than a texel still covers one and its shadow does not break into dashes.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 u_viewProj;
        uniform float u_grow;
        void main()
        {
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec2 across = (u_viewProj * vec4(m * (vertexNormal / max(s2, vec3(1e-8))), 0.0)).xy;
            vec4 p = u_viewProj * (instanceTransform * vec4(vertexPosition, 1.0));
            float len = length(across);
            if (len > 1e-6) p.xy += across / len * u_grow;
            gl_Position = p;
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>A screen-filling quad at the far plane: it shades only where nothing was drawn.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 u_invViewProj;
        uniform vec3 u_cameraPos;
        out vec3 fragDir;
        void main()
        {
            vec4 far = u_invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            fragDir = far.xyz / far.w - u_cameraPos;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = "#version 330\n" + SkyFunctions + """

        in vec3 fragDir;
        uniform vec3 u_sunDisc;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(fragDir);
            float s = dot(dir, -u_sunDir);
            // A disc of about one and a half degrees with a soft rim.
            float disc = smoothstep(0.99985, 0.99992, s);
            finalColor = vec4(skyColor(dir) + u_sunDisc * disc, 1.0);
        }
        """;

    /// <summary>
    /// Edge smoothing on the finished picture: where the brightness steps, blend along the edge.
    /// The edge is found from the pixel and its four diagonal neighbours read as they are (a plain
    /// read costs a software renderer a quarter of a filtered one); only the two reads along it filter.
    /// </summary>
    public const string SmoothVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 fragUv;
        void main()
        {
            fragUv = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string SmoothFragment = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec2 u_texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // The pixel and its four diagonal neighbours, read as they are.
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, at, 0).rgb;
            float lnw = luma(texelFetch(texture0, at + ivec2(-1, 1), 0).rgb), lne = luma(texelFetch(texture0, at + ivec2(1, 1), 0).rgb);
            float lsw = luma(texelFetch(texture0, at + ivec2(-1, -1), 0).rgb), lse = luma(texelFetch(texture0, at + ivec2(1, -1), 0).rgb);
            float lm = luma(m);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }
            // The edge runs across the brightness gradient; sample along it.
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-4.0), vec2(4.0)) * u_texel;
            vec3 b = 0.5 * (texture(texture0, fragUv - dir * 0.5).rgb + texture(texture0, fragUv + dir * 0.5).rgb);
            // A blend that left the local range crossed another edge: keep half of the pixel.
            float lb = luma(b);
            finalColor = vec4(lb < lo || lb > hi ? 0.5 * (m + b) : b, 1.0);
        }
        """;
}
