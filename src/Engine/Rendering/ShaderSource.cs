namespace Engine.Rendering;

/// <summary>
/// The GLSL 330 programs of the engine's shaders; the unlit one skips the sun. Each fragment program is made
/// in variants that leave out what a draw does not use (the texture read of an untextured material, the fog
/// formulas of the other modes): a software rasteriser pays for every instruction of every fragment, branches
/// on uniforms included.
/// </summary>
internal static class ShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform vec2 scroll;
        uniform float time;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDepth;
        void main()
        {
            fragUV = vertexTexCoord * texST.xy + texST.zw + scroll * time;
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragDepth = -(matView * matModel * vec4(vertexPosition, 1.0)).z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        #ifdef FADE
        uniform float fade;
        uniform vec4 fadeTint;
        uniform vec2 fadeOpacity;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 rgb = base.rgb;
        #ifdef LIT
            vec3 n = fragNormal;
            float len2 = dot(n, n);
            n = len2 > 1e-12 ? n * inversesqrt(len2) : vec3(0.0, 1.0, 0.0);
            float diffuse = max(dot(n, -sunDir), 0.0);
            // The scene's global colour is folded into both light terms on the CPU.
            rgb *= ambient + sunColor * diffuse;
        #endif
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
            float d = max(fragDepth, 0.0);
        #if FOG == 1
            float f = (fogParams.y - d) * fogParams.x;
        #elif FOG == 2
            float f = exp(-fogParams.z * d);
        #else
            float f = exp(-(fogParams.z * d) * (fogParams.z * d));
        #endif
            finalColor = vec4(mix(fogColor, rgb, clamp(f, 0.0, 1.0)), base.a);
        #endif
        }
        """;

    /// <summary>The lit program with its texture read, without fog.</summary>
    public static readonly string LitFragment = Fragment(ProgramKind.Lit, true, 0);

    /// <summary>
    /// The fragment program of a kind, with or without its texture read, for a fog mode (0 none, else the
    /// <see cref="FogMode"/> value).
    /// </summary>
    public static string Fragment(ProgramKind kind, bool textured, int fog) =>
        "#version 330\n"
        + (kind != ProgramKind.Unlit ? "#define LIT\n" : "")
        + (kind == ProgramKind.Fade ? "#define FADE\n" : "")
        + (textured ? "#define TEXTURED\n" : "")
        + "#define FOG " + fog + "\n"
        + FragmentBody;
}

/// <summary>The engine's three fragment programs: flat, lit by the sun, and lit with a fade.</summary>
internal enum ProgramKind { Unlit = 0, Lit = 1, Fade = 2 }
