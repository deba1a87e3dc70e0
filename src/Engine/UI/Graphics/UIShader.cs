namespace Engine.UI;

/// <summary>
/// A fragment program that draws the graphics of a material instead of the plain 2D path. It receives
/// raylib's 2D inputs (<c>fragTexCoord</c>, <c>fragColor</c>, <c>texture0</c>, <c>colDiffuse</c>), the
/// material's float and matrix values as uniforms of the same names, and <c>uiScreenToCanvas</c>, which
/// maps a window position (<c>gl_FragCoord.xy</c>, y up) to the local space of the graphic's canvas.
/// Compiled on first draw in the window; without a window it is never used.
/// </summary>
public sealed class UIShader
{
    public UIShader(string name, string fragmentSource)
    {
        Name = name;
        FragmentSource = fragmentSource;
    }

    public string Name { get; }
    /// <summary>GLSL 330 fragment source.</summary>
    public string FragmentSource { get; }

    internal Raylib_cs.Shader gpu;
    internal bool compiled;
    internal int gpuGeneration;
    internal readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    internal int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc)) locations[uniform] = loc = Raylib_cs.Raylib.GetShaderLocation(gpu, uniform);
        return loc;
    }

    public override string ToString() => Name;
}
