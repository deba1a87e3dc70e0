using Engine.Core;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// A texture whose pixels live on the CPU as <see cref="Color32"/> rows, bottom row first. The window renderer
/// uploads it when first drawn and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int w, h;
    private Color32[] pixels;

    public Texture2D(int width, int height)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        pixels = new Color32[w * h];
        Version = 1;
    }

    public override int Width => w;
    public override int Height => h;

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != pixels.Length)
        {
            Log.Error($"Texture2D::SetPixels32 '{name}' got {colors.Length} pixels for {w}x{h}");
            return;
        }
        pixels = (Color32[])colors.Clone();
    }

    public Color GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)];

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)w && (uint)y < (uint)h) pixels[y * w + x] = color;
    }

    /// <summary>Marks the pixels for upload.</summary>
    public void Apply() => Version++;

    internal Color32[] RawPixels => pixels;

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(Color color, int size = 4)
    {
        var t = new Texture2D(size, size) { name = "Solid" };
        Array.Fill(t.pixels, color);
        return t;
    }

    private static readonly Lazy<Texture2D> White = new(() => Solid(Color.White));
    public static Texture2D WhiteTexture => White.Value;

    /// <summary>Reads a PNG file; null (with a logged error) when it cannot be read.</summary>
    public static Texture2D? LoadPng(string path) => PngReader.Read(path);
}
