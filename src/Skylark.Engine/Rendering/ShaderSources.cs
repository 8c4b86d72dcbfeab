namespace Skylark.Engine.Rendering;

/// <summary>
/// GLSL 330 sources of the renderer's shaders. World space in every shader is the
/// simulation's own left-handed frame; only the view matrix mirrors it (see
/// <see cref="Handedness"/>). Variants are made by prefixing #defines.
/// </summary>
public static class ShaderSources
{
    public const int MaxPointLights = Light.MaxPointLights;

    /// <summary>
    /// The #defines of a variant. <paramref name="expFog"/>: the fog thickens exp² with depth
    /// (a density above 0); without it the fragment shader works out only the linear fog, which
    /// spares every pixel an exp a software rasteriser would otherwise pay for on both paths.
    /// </summary>
    public static string Header(bool instanced, bool flat, bool unlit, bool points, bool textured, bool expFog = false) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (flat ? "#define FLAT\n" : "") + (unlit ? "#define UNLIT\n" : "")
        + (points ? "#define POINTS\n" : "") + (textured ? "#define TEXTURED\n" : "") + (expFog ? "#define EXP_FOG\n" : "");

    // Lighting is worked out per vertex and fog per pixel from the eye depth: on a software
    // rasteriser the per-pixel cost is what fills the frame, and low-poly facets light evenly
    // anyway. FLAT keeps one shade per triangle (from its last vertex).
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
        uniform vec4 colDiffuse;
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
        // Every varying costs a software rasteriser set-up work per triangle, so the material
        // colour, vertex colour and light travel as one.
        #ifdef FLAT
        flat out vec4 fragShade;
        #else
        out vec4 fragShade;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef UNLIT
            fragShade = colDiffuse * vertexColor;
        #else
        #ifdef INSTANCED
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
        #else
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
        #endif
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
            fragShade = colDiffuse * vertexColor * vec4(light, 1.0);
        #endif
        }
        """;

    // Static batches lit on the CPU (see LightBaker): the vertex colour is the final shade, so
    // all that is left per vertex is the transform. The fragment side is MeshFragment's.
    public const string BakedVertex = """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        #ifdef FLAT
        flat out vec4 fragShade;
        #else
        out vec4 fragShade;
        #endif
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragShade = vertexColor;
        }
        """;

    public const string MeshFragment = """
        #ifdef FLAT
        flat in vec4 fragShade;
        #else
        in vec4 fragShade;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        uniform vec3 emission;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragShade;
        #else
            vec4 base = fragShade;
        #endif
            vec3 color = base.rgb + emission;
        #ifndef UNLIT
            // Eye depth from the fragment's own w saves a varying. fogParams: linear scale and
            // offset on depth, exp² density, and 1 when fog is on.
            float depth = 1.0 / gl_FragCoord.w;
        #ifdef EXP_FOG
            float k = fogParams.z * depth;
            float fog = 1.0 - exp(-k * k);
        #else
            float fog = clamp(depth * fogParams.x + fogParams.y, 0.0, 1.0);
        #endif
            color = mix(color, fogColor, fog * fogParams.w);
        #endif
            finalColor = vec4(color, base.a);
        }
        """;
}
