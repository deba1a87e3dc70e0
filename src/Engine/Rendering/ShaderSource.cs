namespace Engine.Rendering;

/// <summary>
/// The GLSL 330 programs of the engine's shaders; the unlit one skips the sun. The sun's diffuse light and the
/// fog factor are worked out per vertex and interpolated, so a fragment only reads its texture, tints and
/// mixes in the fog: a software rasteriser pays for every instruction and every interpolated value of every
/// fragment. Linear fog interpolates exactly (it is linear in depth and clamped per fragment); the exponential
/// modes interpolate the depth and take the exponent per fragment. Each program is made in variants that leave
/// out what a draw does not use (the texture read of an untextured material, the fog of the other modes),
/// branches on uniforms being paid for too.
/// </summary>
internal static class ShaderSource
{
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 fogParams;
        #ifdef TEXTURED
        uniform vec4 texST;
        uniform vec2 scroll;
        uniform float time;
        out vec2 fragUV;
        #endif
        out vec4 fragColor;
        #if FOG != 0
        out float fragFog;
        #endif
        void main()
        {
        #ifdef TEXTURED
            fragUV = vertexTexCoord * texST.xy + texST.zw + scroll * time;
        #endif
            vec4 color = colDiffuse * vertexColor;
        #ifdef LIT
            vec3 n = mat3(matNormal) * vertexNormal;
            float len2 = dot(n, n);
            n = len2 > 1e-12 ? n * inversesqrt(len2) : vec3(0.0, 1.0, 0.0);
            float diffuse = max(dot(n, -sunDir), 0.0);
            // The scene's global colour is folded into both light terms on the CPU.
            color.rgb *= ambient + sunColor * diffuse;
        #endif
            fragColor = color;
        #if FOG != 0
            float d = max(-(matView * matModel * vec4(vertexPosition, 1.0)).z, 0.0);
        #if FOG == 1
            fragFog = (fogParams.y - d) * fogParams.x;
        #else
            fragFog = d;
        #endif
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        #ifdef TEXTURED
        in vec2 fragUV;
        uniform sampler2D texture0;
        #endif
        in vec4 fragColor;
        #if FOG != 0
        in float fragFog;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        #endif
        #ifdef FADE
        uniform float fade;
        uniform vec4 fadeTint;
        uniform vec2 fadeOpacity;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUV) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
            vec3 rgb = base.rgb;
        #ifdef FADE
            // The opacity runs from fadeOpacity.x (fade 0) to .y (fade 1); the more see-through, the more
            // the colour leans towards the tint.
            float opacity = clamp(mix(fadeOpacity.x, fadeOpacity.y, clamp(fade, 0.0, 1.0)), 0.0, 1.0);
            rgb = mix(rgb, fadeTint.rgb, (1.0 - opacity) * fadeTint.a);
            base.a *= opacity;
        #endif
        #if FOG == 0
            finalColor = vec4(rgb, base.a);
        #else
        #if FOG == 1
            float f = fragFog;
        #elif FOG == 2
            float f = exp(-fogParams.z * fragFog);
        #else
            float f = exp(-(fogParams.z * fragFog) * (fogParams.z * fragFog));
        #endif
            finalColor = vec4(mix(fogColor, rgb, clamp(f, 0.0, 1.0)), base.a);
        #endif
        }
        """;

    /// <summary>The lit program's vertex stage with its texture coordinates, without fog.</summary>
    public static readonly string Vertex = VertexOf(ProgramKind.Lit, true, 0);

    /// <summary>The lit program's fragment stage with its texture read, without fog.</summary>
    public static readonly string LitFragment = Fragment(ProgramKind.Lit, true, 0);

    /// <summary>The vertex stage of a kind, with or without texture coordinates, for a fog mode (see <see cref="Fragment"/>).</summary>
    public static string VertexOf(ProgramKind kind, bool textured, int fog) => Header(kind, textured, fog) + VertexBody;

    /// <summary>
    /// The fragment stage of a kind, with or without its texture read, for a fog mode (0 none, else the
    /// <see cref="FogMode"/> value).
    /// </summary>
    public static string Fragment(ProgramKind kind, bool textured, int fog) => Header(kind, textured, fog) + FragmentBody;

    private static string Header(ProgramKind kind, bool textured, int fog) =>
        "#version 330\n"
        + (kind != ProgramKind.Unlit ? "#define LIT\n" : "")
        + (kind == ProgramKind.Fade ? "#define FADE\n" : "")
        + (textured ? "#define TEXTURED\n" : "")
        + "#define FOG " + fog + "\n";
}

/// <summary>The engine's three programs: flat, lit by the sun, and lit with a fade.</summary>
internal enum ProgramKind { Unlit = 0, Lit = 1, Fade = 2 }
