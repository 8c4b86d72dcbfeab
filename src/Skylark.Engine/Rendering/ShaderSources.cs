namespace Skylark.Engine.Rendering;

/// <summary>
/// GLSL 330 sources of the renderer's shaders. World space in every shader is the
/// simulation's own left-handed frame; only the view matrix mirrors it (see
/// <see cref="Handedness"/>). Variants are made by prefixing #defines.
/// </summary>
internal static class ShaderSources
{
    public const int MaxPointLights = Light.MaxPointLights;

    public static string Header(bool instanced, bool flat, bool unlit, bool points, bool textured) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (flat ? "#define FLAT\n" : "") + (unlit ? "#define UNLIT\n" : "")
        + (points ? "#define POINTS\n" : "") + (textured ? "#define TEXTURED\n" : "");

    // Lighting is worked out per vertex and fog from the interpolated eye depth: on a software
    // rasteriser the per-pixel cost is what fills the frame, and low-poly facets light evenly
    // anyway. FLAT keeps one colour and one light per triangle (from its last vertex).
    public const string MeshVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        #ifndef UNLIT
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        #endif
        #ifdef POINTS
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        #endif
        #ifdef FLAT
        #define VARY flat out
        #else
        #define VARY out
        #endif
        out vec2 fragTexCoord;
        VARY vec4 fragColor;
        VARY vec3 fragLight;
        out float fragDepth;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragDepth = gl_Position.w; // eye depth, for perspective projections
        #ifdef UNLIT
            fragLight = vec3(1.0);
        #else
            // A touch of sky-versus-ground ambient keeps faces that miss the sun from going flat grey.
            vec3 light = ambientColor * (0.75 + 0.25 * n.y) + sunColor * max(dot(n, -sunDirection), 0.0);
        #ifdef POINTS
            // Only compiled in when lamps are near: even an empty loop costs a software vertex shader dearly.
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - world.xyz;
                float len = length(d);
                float att = clamp(1.0 - len / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * att * att * max(dot(n, d / max(len, 0.0001)), 0.0);
            }
        #endif
            fragLight = light;
        #endif
        }
        """;

    public const string MeshFragment = """
        #ifdef FLAT
        #define VARY flat in
        #else
        #define VARY in
        #endif
        in vec2 fragTexCoord;
        VARY vec4 fragColor;
        VARY vec3 fragLight;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            // Untextured surfaces skip the sampler: filtering is a big share of a software pixel.
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 color = base.rgb * fragLight + emission;
        #ifndef UNLIT
            // fogParams: linear scale and offset on depth, exp² density, and 1 when fog is on.
            float k = fogParams.z * fragDepth;
            float fog = fogParams.z > 0.0 ? 1.0 - exp(-k * k) : clamp(fragDepth * fogParams.x + fogParams.y, 0.0, 1.0);
            color = mix(color, fogColor, fog * fogParams.w);
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

}
