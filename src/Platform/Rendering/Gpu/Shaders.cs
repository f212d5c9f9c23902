/*
 * Builds the GLSL sources for drawing the lit world, the sun's depth map and the sky. Both lit
 * vertex sources splice in the same shade() function and feed one fragment source; the depth
 * sources fill the map that the SUNMAP variant looks up. Variants come from With, which puts a
 * #define straight after the version line, so that line must stay exactly as it is, ended by a
 * bare line feed, or the text comes back unchanged. LAMP and SUNMAP add vertex outputs and the
 * fragment inputs that read them: define them on both sources of a pair, or the fragment side has
 * inputs nothing writes.
 */
namespace TaigaEngine.Gpu;

/// <summary>The light-and-fog shaders: one sun, ambient light, vertex colours, fog by distance.</summary>
internal static class Shaders
{
    // Light and fog are worked out per vertex: on software GL the per-pixel work is what costs, and flat,
    // low-poly surfaces look the same either way.
    const string LitCommon = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        #ifdef LAMP
        out vec3 fragWorld;
        out vec3 fragNormal;
        #endif
        #ifdef SUNMAP
        uniform mat4 sunVP;
        out vec3 fragShadowPos;
        out float fragSun;
        #endif
        void shade(vec3 world, vec3 normal)
        {
        #ifdef LAMP
            fragWorld = world;
            fragNormal = normal;
        #endif
            float d = max(dot(normalize(normal), -sunDir), 0.0);
        #ifdef SUNMAP
            // The sun's share is kept apart so the map can take it away where something stands in the way; one
            // number, not a colour: every value passed on is worked out again in every pixel.
            fragLight = mix(ambient, vec3(1.0), unlit);
            fragSun = d * (1.0 - unlit);
            fragShadowPos = (sunVP * vec4(world, 1.0)).xyz * 0.5 + 0.5;
        #else
            fragLight = mix(ambient + sunColor * d, vec3(1.0), unlit);
        #endif
            float dist = length(world - viewPos) * fogDensity;
            fragFog = exp(-dist * dist);
        }
        """;

    // The per-copy matrix sits past every slot a mesh uses (position, uv, normal, colour, tangent, second uv,
    // bones: 0 to 7). Left to the linker, the depth-only shader put it on 1 to 4, and an instanced draw leaves
    // its copy buffer wired to those slots in the mesh's vertex array: every later draw of that mesh read its
    // colours and normals from the matrices and came out clear.
    const string InstanceInput = "layout(location = 8) in mat4 instanceTransform;";

    /// <summary>
    /// Here mvp takes the mesh's own coordinates straight to the screen, so it must include the
    /// model matrix; matModel serves only light and fog. The normal goes in with w = 0, which drops
    /// any translation, and shade() normalises it. sunDir points away from the sun: with (0, -1, 0)
    /// an upward normal gets d = 1. Raw strings end without a line break, so LitCommon's first line
    /// lands right behind matNormal's semicolon; a # directive at either end of a spliced piece
    /// would break the shader.
    /// </summary>
    public const string LitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + LitCommon + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlike in LitVertexSource, mvp multiplies a point already in world space, so it must hold
    /// view and projection only; a model matrix in it would be applied on top of each copy's own.
    /// The normal uses the upper 3x3 of the copy's matrix, which drops the translation and keeps
    /// directions right for rotation and even scaling, as shade() normalises the length. The mat4
    /// input takes four locations, 8 to 11, so those must stay free of mesh data.
    /// </summary>
    public const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        """ + InstanceInput + """
        uniform mat4 mvp;
        """ + LitCommon + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            shade(world.xyz, mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// fragFog is the share of the surface that stays visible: 1 is clear, 0 is pure fogColor, and
    /// alpha is left alone. With SUNMAP, full sunlight gives the same sum as the plain variant;
    /// faces turned from the sun and unlit ones have fragSun = 0 and skip the lookup. The map fades
    /// out at its rim: at p.x = 0.04 inside is 0.5, so a fully shadowed point still gets half the
    /// sun. shadowBias pulls the compared depth towards the sun, so a surface does not shadow
    /// itself. lampDir must have unit length, because the cone limits 0.86 and 0.975 are cosines,
    /// about 31 and 13 degrees off the axis.
    /// </summary>
    public const string LitFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        #ifdef LAMP
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform float unlit;
        uniform vec3 lampPos;
        uniform vec3 lampDir;
        uniform vec3 lampColor;
        uniform float lampRange;
        #endif
        #ifdef SUNMAP
        in vec3 fragShadowPos;
        in float fragSun;
        uniform vec3 sunColor;
        uniform sampler2DShadow shadowMap;
        uniform float shadowBias;
        // How much sun reaches this point; full sun outside the map, fading towards its rim.
        float sunlight()
        {
            vec3 p = fragShadowPos;
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float inside = smoothstep(0.0, 0.08, min(edge.x, edge.y));
            if (inside <= 0.0) return 1.0;
            // One filtered lookup: the texture compares its four nearest texels and blends them.
            float s = texture(shadowMap, vec3(p.xy, p.z - shadowBias));
            return mix(1.0, s, inside);
        }
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef PLAIN
            // Nothing textured: the map's lookup takes the place of the blank texture's.
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #endif
        #ifdef SUNMAP
            vec3 light = fragLight;
            if (fragSun > 0.0) light += sunColor * (fragSun * sunlight());
        #else
            vec3 light = fragLight;
        #endif
        #ifdef LAMP
            // The car's headlights, worked out per pixel: per vertex the beam would smear over coarse ground.
            if (unlit < 0.5)
            {
                vec3 to = fragWorld - lampPos;
                float d = length(to);
                vec3 l = to / max(d, 0.001);
                float cone = smoothstep(0.86, 0.975, dot(l, lampDir));
                float fall = clamp(1.0 - d / lampRange, 0.0, 1.0);
                // Ground right at the bumper would glare: the beam builds up over the first few metres.
                float near = 0.25 + 0.75 * smoothstep(1.5, 12.0, d);
                float facing = 0.55 + 0.45 * max(dot(normalize(fragNormal), -l), 0.0);
                light += lampColor * (cone * fall * near * facing);
            }
        #endif
            finalColor = vec4(mix(fogColor, base.rgb * light, fragFog), base.a);
        }
        """;

    /// <summary>The same shader with the headlight beam worked in (used only while a lamp is on: it costs per pixel).</summary>
    public static string WithLamp(string source) => With(source, "LAMP");

    /// <summary>The same shader with one more switch defined.</summary>
    public static string With(string source, string define) => source.Replace("#version 330\n", $"#version 330\n#define {define}\n", StringComparison.Ordinal);

    // The sun's view for the shadow map: depth only, into a depth texture.
    public const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Places a copy just as InstancedVertexSource does, so the shadow falls where the copy is
    /// drawn; change both together. mvp is the sun's view and projection without a model matrix,
    /// and must match the sunVP the lit shaders use to look the map up.
    /// </summary>
    public const string DepthInstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        """ + InstanceInput + """
        uniform mat4 mvp;
        void main() { gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }
        """;

    /// <summary>
    /// The empty main is enough: the depth comes from gl_Position and is written without any colour
    /// output. No texture is read either, so see-through parts of a picture cast a solid shadow.
    /// </summary>
    public const string DepthFragmentSource = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// The raw vertex position serves as the view direction, so the sky mesh must be centred on the
    /// viewer. Copying w into z makes the depth exactly 1 after the divide, equal to a cleared
    /// depth buffer, so the depth test has to accept equal values or no sky appears.
    /// </summary>
    public const string SkyVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            // At the far plane: drawn last, it fills only what nothing else covered.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    /// <summary>
    /// Layers are painted in order: gradient, sun, clouds over the sun, then stars and moon added
    /// on top of the clouds. The gradient reaches zenith at y = 0.25 and ground at y = -1/6; below
    /// the horizon nothing else is drawn. sunDir points away from the sun, hence its minus sign,
    /// while moonDir points towards the moon. In the cloud plane, y + 0.08 keeps the division
    /// finite at the horizon, where the y * 6 factor also fades the clouds out. At night = 1 they
    /// keep 40% of their cover.
    /// </summary>
    public const string SkyFragmentSource = """
        #version 330
        in vec3 dir;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 moonDir;
        uniform float night;
        uniform float clouds;
        uniform float time;
        out vec4 finalColor;
        // A cheap hash: no sine, which software GL evaluates slowly.
        float hash(vec2 p) { p = fract(p * vec2(0.1031, 0.1030)); p += dot(p, p.yx + 33.33); return fract((p.x + p.y) * p.x); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        void main()
        {
            vec3 d = normalize(dir);
            float y = d.y;
            vec3 c = y >= 0.0 ? mix(horizon, zenith, pow(min(1.0, y * 4.0), 0.7)) : mix(horizon, ground, min(1.0, -y * 6.0));
            if (y > 0.0)
            {
                // Sun disc with a soft glow round it.
                float s = max(dot(d, -sunDir), 0.0);
                c += sunColor * (smoothstep(0.9985, 0.9992, s) * 1.5 + pow(s, 64.0) * 0.25);
                // Clouds: two layers of soft noise on a flat sky plane, drifting.
                if (clouds > 0.0)
                {
                    vec2 p = d.xz / (y + 0.08) * 1.6 + vec2(time * 0.004, time * 0.0015);
                    float n = noise(p);
                    float k = smoothstep(0.55, 0.85, n) * clouds * min(1.0, y * 6.0);
                    vec3 cloud = mix(vec3(0.95, 0.95, 0.93), vec3(0.3, 0.32, 0.4), night) * mix(vec3(1.0), zenith + 0.4, 0.25);
                    c = mix(c, cloud, k * (1.0 - 0.6 * night));
                }
                if (night > 0.0)
                {
                    // Stars: a sparse grid of points over the dome, fading out near the horizon.
                    vec2 g = vec2(atan(d.x, d.z) * 120.0, y * 190.0);
                    float h = hash(floor(g));
                    float star = step(0.994, h) * smoothstep(0.45, 0.1, length(fract(g) - 0.5)) * smoothstep(0.05, 0.3, y);
                    c += vec3(0.85, 0.88, 1.0) * star * night * (0.5 + 0.5 * hash(floor(g) + 7.0));
                    float m = max(dot(d, moonDir), 0.0);
                    c += vec3(0.9, 0.92, 0.85) * night * (smoothstep(0.9990, 0.9995, m) + pow(m, 200.0) * 0.15);
                }
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
