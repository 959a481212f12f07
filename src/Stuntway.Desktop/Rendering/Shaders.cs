/*
 * Holds the GLSL sources that Renderer compiles into its lit and depth shaders. The depth pair
 * fills the shadow map from the sun's view, and the lit pair then projects each surface point with
 * that same matrix and compares depths. Renderer looks up uniforms and the instance attribute by
 * name, so a rename here must be matched there.
 */
namespace Stuntway.Desktop.Rendering;

/// <summary>
/// The lit surface shader and the depth-only shader of the shadow map; both draw instanced. The
/// instance matrix sits at the same fixed attribute slots in both, clear of the mesh's own
/// attributes: instanced drawing leaves its set-up in the mesh's vertex array, and a slot shared
/// with the normals would corrupt the next shader's normals.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Must equal the array length 4 written out in LitFragment, since Renderer uploads this many
    /// elements to u_lampPos and u_lampColor.
    /// </summary>
    public const int MaxLamps = 4;

    /// <summary>
    /// The matrix attribute takes four slots, 8 to 11. Dividing the normal by the squared column
    /// lengths and then multiplying by the matrix leaves the inverse scale: with x scaled by 2, 1 /
    /// 4 * 2 = 1 / 2. This holds while the matrix's axes are perpendicular, and the 1e-8 floor
    /// guards against a zero scale.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 u_viewProj;
        uniform mat4 u_lightViewProj;
        uniform float u_normalOffset;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragLight;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Inverse-transpose for scaled objects without inverting a matrix per vertex.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            fragWorld = world.xyz;
            fragUv = vertexTexCoord;
            // Looking the shadow map up a little off the surface keeps lit faces from shadowing themselves.
            fragLight = u_lightViewProj * vec4(world.xyz + normalize(fragNormal) * u_normalOffset, 1.0);
            gl_Position = u_viewProj * world;
        }
        """;

    /// <summary>
    /// lightFromSun returns 1 for fully lit, also for points outside the map. The depth bias grows
    /// as light grazes the surface: 0.0012 head-on, 0.002 at ndl 0.5. Each soft sample adds 0.25,
    /// so two blocked out of four give 0.5. With a shadow distance of 100 the fade runs from 85 to
    /// 100. Lamp light falls with the square of the remaining range: halfway out it is 0.25. Fog is
    /// mixed in last, so it covers emission too.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 u_emission;
        uniform float u_opacity;
        uniform float u_unlit;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        uniform vec3 u_ambient;
        uniform int u_shadowTaps;
        uniform float u_shadowTexel;
        uniform float u_shadowDistance;
        uniform vec4 u_lampPos[4];
        uniform vec4 u_lampColor[4];
        uniform int u_lampCount;
        uniform vec3 u_cameraPos;
        uniform vec4 u_fog;
        uniform vec3 u_fogColor;
        out vec4 finalColor;

        float lightFromSun(float ndl, float dist)
        {
            if (u_shadowTaps == 0 || ndl <= 0.0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - ndl), 0.0012);
            float lit;
            if (u_shadowTaps == 1)
                lit = p.z - bias > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
            else
            {
                lit = 0.0;
                for (int i = -1; i <= 1; i += 2)
                    for (int j = -1; j <= 1; j += 2)
                        lit += p.z - bias > texture(shadowMap, p.xy + vec2(i, j) * u_shadowTexel * 0.75).r ? 0.0 : 0.25;
            }
            // Fade out towards the shadow distance so its edge does not show as a line.
            float fade = clamp((dist - u_shadowDistance * 0.85) / (u_shadowDistance * 0.15), 0.0, 1.0);
            return mix(lit, 1.0, fade);
        }

        void main()
        {
            vec4 tex = texture(texture0, fragUv) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float dist = length(fragWorld - u_cameraPos);
            vec3 color;
            if (u_unlit > 0.5)
                color = tex.rgb;
            else
            {
                float ndl = max(dot(n, -u_sunDir), 0.0);
                vec3 light = u_ambient * (0.75 + 0.25 * n.y) + u_sunColor * ndl * lightFromSun(ndl, dist);
                for (int i = 0; i < u_lampCount; i++)
                {
                    vec3 d = u_lampPos[i].xyz - fragWorld;
                    float len = length(d);
                    float att = clamp(1.0 - len / u_lampPos[i].w, 0.0, 1.0);
                    light += u_lampColor[i].rgb * att * att * max(dot(n, d / max(len, 1e-4)), 0.0);
                }
                color = tex.rgb * light;
            }
            color += u_emission;
            float fog = u_fog.x > 0.5 ? clamp((dist - u_fog.y) / max(u_fog.z - u_fog.y, 1e-4), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(color, u_fogColor, fog), tex.a * u_opacity);
        }
        """;

    /// <summary>
    /// Here u_viewProj is the sun's matrix. The world position must be computed as in LitVertex, or
    /// stored depths would not line up with the surfaces compared against them.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 u_viewProj;
        void main()
        {
            gl_Position = u_viewProj * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The shadow target has no colour texture, so this output is not kept; the depth test writes
    /// the value that matters.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
