using Engine.Core;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader with its values: colour, main texture with offset and scale, and named values. Renderers share
/// materials; a renderer's <c>material</c> makes an own copy on first use.
/// </summary>
public sealed class Material : PropertySheet
{
    public string name = "";
    public Shader shader;
    private int queueOverride = -1;

    public Material(Shader? shader = null)
    {
        this.shader = shader ?? Shader.Lit;
        SetColor(ShaderIds.Color, Color.White);
        SetVector(ShaderIds.MainTexST, new Vector4(1, 1, 0, 0));
    }

    /// <summary>A copy of another material with all its values.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        queueOverride = source.queueOverride;
        source.CopyInto(this);
    }

    /// <summary>The colour "_Color".</summary>
    public Color color
    {
        get => GetColor(ShaderIds.Color);
        set => SetColor(ShaderIds.Color, value);
    }

    /// <summary>The texture "_MainTex".</summary>
    public Texture? mainTexture
    {
        get => GetTexture(ShaderIds.MainTex);
        set => SetTexture(ShaderIds.MainTex, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(ShaderIds.MainTex);
        set => SetTextureOffset(ShaderIds.MainTex, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(ShaderIds.MainTex);
        set => SetTextureScale(ShaderIds.MainTex, value);
    }

    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));
    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));
    public void SetTextureOffset(string name, Vector2 value) => SetTextureOffset(Shader.PropertyToID(name), value);
    public void SetTextureScale(string name, Vector2 value) => SetTextureScale(Shader.PropertyToID(name), value);

    public Vector2 GetTextureOffset(int textureId)
    {
        var st = ST(textureId);
        return new Vector2(st.Z, st.W);
    }

    public Vector2 GetTextureScale(int textureId)
    {
        var st = ST(textureId);
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureOffset(int textureId, Vector2 value)
    {
        var st = ST(textureId);
        vectors[StId(textureId)] = new Vector4(st.X, st.Y, value.X, value.Y);
    }

    public void SetTextureScale(int textureId, Vector2 value)
    {
        var st = ST(textureId);
        vectors[StId(textureId)] = new Vector4(value.X, value.Y, st.Z, st.W);
    }

    private Vector4 ST(int textureId) => vectors.TryGetValue(StId(textureId), out var v) ? v : new Vector4(1, 1, 0, 0);

    // Read every frame by scrolling textures: a lookup of a known texture takes no lock and allocates nothing.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, int> StIds = new();

    private static int StId(int textureId) =>
        textureId == ShaderIds.MainTex ? ShaderIds.MainTexST : StIds.GetOrAdd(textureId, static id => Shader.PropertyToID("#ST" + id));

    /// <summary>Draw order queue: the shader's unless set.</summary>
    public int renderQueue
    {
        get => queueOverride >= 0 ? queueOverride : shader.RenderQueue;
        set => queueOverride = value;
    }

    /// <summary>Drawn blended, after the opaque queue, back to front.</summary>
    public bool IsTransparent => renderQueue >= 2500;

    /// <summary>Copies every value (not the shader) from another material.</summary>
    public void CopyPropertiesFromMaterial(Material other) => other.CopyInto(this);

    public override string ToString() => $"{name} ({shader.Name})";
}
