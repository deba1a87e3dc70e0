namespace Engine.Rendering;

/// <summary>Texture sampling filter.</summary>
public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

/// <summary>What a texture does beyond its edges.</summary>
public enum TextureWrapMode { Repeat = 0, Clamp = 1 }

/// <summary>An image the renderer can sample.</summary>
public abstract class Texture
{
    public string name = "";
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>Raised by every change of the pixels; the GPU copy compares it to re-upload.</summary>
    public int Version { get; protected set; }

    /// <summary>The window renderer's GPU copy (null headless).</summary>
    internal IDisposable? gpu;
}
