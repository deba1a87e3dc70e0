namespace Engine.Rendering;

/// <summary>The GLSL 330 programs of the engine's shaders; the unlit one skips the sun.</summary>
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
        uniform vec4 globalColor;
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
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
        #ifdef LIT
            vec3 n = fragNormal;
            float len = length(n);
            n = len > 1e-6 ? n / len : vec3(0.0, 1.0, 0.0);
            float diffuse = max(dot(n, -sunDir), 0.0);
            rgb *= (ambient + sunColor * diffuse) * globalColor.rgb;
        #endif
        #ifdef FADE
            // The opacity runs from fadeOpacity.x (fade 0) to .y (fade 1); the more see-through, the more
            // the colour leans towards the tint.
            float opacity = clamp(mix(fadeOpacity.x, fadeOpacity.y, clamp(fade, 0.0, 1.0)), 0.0, 1.0);
            rgb = mix(rgb, fadeTint.rgb, (1.0 - opacity) * fadeTint.a);
            base.a *= opacity;
        #endif
            float f = 1.0;
            if (fogParams.w > 0.5)
            {
                float d = max(fragDepth, 0.0);
                if (fogParams.w < 1.5) f = (fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-6);
                else if (fogParams.w < 2.5) f = exp(-fogParams.z * d);
                else f = exp(-(fogParams.z * d) * (fogParams.z * d));
                f = clamp(f, 0.0, 1.0);
            }
            finalColor = vec4(mix(fogColor, rgb, f), base.a);
        }
        """;

    public const string LitFragment = "#version 330\n#define LIT\n" + FragmentBody;
    public const string UnlitFragment = "#version 330\n" + FragmentBody;
    public const string FadeFragment = "#version 330\n#define LIT\n#define FADE\n" + FragmentBody;
}
