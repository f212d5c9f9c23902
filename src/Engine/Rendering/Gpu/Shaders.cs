/*
 * Holds the GLSL sources for two kinds of drawing: lit, fogged surfaces and a sky gradient. The
 * single-object and instanced vertex stages write the same four outputs, so either one links with
 * the shared lit fragment stage. The sky pair stands apart and passes only a direction. Names and
 * types of outputs and inputs must match between paired stages, and uniforms are set by name, so a
 * rename has to be made on both sides.
 */
namespace TaigaEngine.Gpu;

/// <summary>The light-and-fog shaders: one sun, ambient light, vertex colours, fog by distance.</summary>
internal static class Shaders
{
    /// <summary>
    /// sunDir is the way the light travels, so it is negated before the dot product. The unlit
    /// value blends the lighting away before fog is mixed in. Fog follows exp(-d²): at distance
    /// 1/fogDensity about 37% of the surface colour remains.
    /// </summary>
    const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float d = max(dot(n, -sunDir), 0.0);
            vec3 lit = base.rgb * (ambient + sunColor * d);
            lit = mix(lit, base.rgb, unlit);
            float dist = length(fragPosition - viewPos) * fogDensity;
            float f = exp(-dist * dist);
            finalColor = vec4(mix(fogColor, lit, f), base.a);
        }
        """;

    /// <summary>
    /// The normal is transformed with w = 0 so that translation cannot shift it.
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Each instance's matrix already takes the vertex to world space, so mvp must carry only view
    /// and projection here; including a model matrix would apply it twice.
    /// </summary>
    public const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragmentSource = LitFragment;

    /// <summary>
    /// The untransformed vertex position serves as the view direction, which relies on a sky mesh
    /// built around the origin.
    /// </summary>
    public const string SkyVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Interpolation changes the length of dir, hence the normalize. Above the horizon y = 0.5
    /// gives about 66% zenith; below it the ground colour is complete by y = -1/6.
    /// </summary>
    public const string SkyFragmentSource = """
        #version 330
        in vec3 dir;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(dir).y;
            vec3 c = y >= 0.0 ? mix(horizon, zenith, pow(y, 0.6)) : mix(horizon, ground, min(1.0, -y * 6.0));
            finalColor = vec4(c, 1.0);
        }
        """;
}
