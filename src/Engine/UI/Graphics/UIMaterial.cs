using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A UI graphic's material: a named set of shader values. The 2D drawing path uses its texture override
/// and tint; effects that animate shader values write them here.
/// </summary>
public sealed class UIMaterial
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Matrix4x4> matrices = new();
    private readonly Dictionary<string, Vector4> colors = new();

    public UIMaterial(string name = "") => Name = name;

    /// <summary>A copy with the same values.</summary>
    public UIMaterial(UIMaterial source)
    {
        Name = source.Name;
        MainTexture = source.MainTexture;
        Shader = source.Shader;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.matrices) matrices[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
    }

    public string Name { get; set; }
    public UITexture? MainTexture { get; set; }

    /// <summary>The program that draws the material's graphics; none draws them on the plain 2D path.</summary>
    public UIShader? Shader { get; set; }

    internal Dictionary<string, float> Floats => floats;
    internal Dictionary<string, Matrix4x4> Matrices => matrices;

    /// <summary>Multiplies the graphic's colour when drawn ("_Color").</summary>
    public Vector4 Tint => colors.TryGetValue("_Color", out var c) ? c : Vector4.One;

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetMatrix(string name, Matrix4x4 value) => matrices[name] = value;
    public Matrix4x4 GetMatrix(string name) => matrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;
    public void SetColor(string name, Vector4 value) => colors[name] = value;
    public Vector4 GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Vector4.One;
    public bool HasProperty(string name) => floats.ContainsKey(name) || matrices.ContainsKey(name) || colors.ContainsKey(name);
}
