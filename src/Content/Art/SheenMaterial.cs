using Engine.UI;

namespace Content.Art;

/// <summary>
/// The sheen material: a soft diagonal highlight that sweeps across a graphic's rectangle as "_SheenAnim"
/// runs from 0 to 1 (at 0 and 1 it lies just outside the rectangle). The rectangle comes from
/// "rect_WorldToObject" (canvas space to rect widths and heights from the pivot).
/// </summary>
public static class SheenMaterial
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform mat4 uiScreenToCanvas;
        uniform mat4 rect_WorldToObject;
        uniform float _SheenAnim;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec4 canvasPos = uiScreenToCanvas * vec4(gl_FragCoord.xy, 0.0, 1.0);
            vec2 r = (rect_WorldToObject * canvasPos).xy;
            float d = r.x + r.y * 0.5;
            float centre = mix(-1.0, 1.0, _SheenAnim);
            float band = 1.0 - smoothstep(0.02, 0.14, abs(d - centre));
            finalColor = vec4(mix(base.rgb, vec3(1.0), band * 0.7), base.a);
        }
        """;

    private static readonly Lazy<UIMaterial> Template = new(() => Create());

    /// <summary>The shared template; every sheen draws with its own copy of it.</summary>
    public static UIMaterial Material => Template.Value;

    private static UIMaterial Create()
    {
        var m = new UIMaterial("Sheen") { Shader = new UIShader("Kelvan Zorra/UI Sheen", Fragment) };
        m.SetFloat("_SheenAnim", 0f);
        return m;
    }
}
