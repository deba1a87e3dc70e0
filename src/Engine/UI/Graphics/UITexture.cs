using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An RGBA picture held in memory (rows top first) and uploaded to the GPU when first drawn by the window
/// host. Headless runs never upload. Edit the pixels, then call <see cref="Apply"/>.
/// </summary>
public class UITexture
{
    private byte[] pixels;

    public UITexture(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        pixels = rgba ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        dirtyBottom = height;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, rows from the top.</summary>
    public byte[] Pixels => pixels;

    /// <summary>Bumped by <see cref="Apply"/>; the window host re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Bilinear filtering when drawn (false: nearest).</summary>
    public bool Bilinear { get; set; } = true;

    internal uint gpuId;
    internal int gpuVersion = -1;
    internal int gpuGeneration;

    /// <summary>The GPU texture to draw with, for textures made elsewhere (render targets); 0 = upload the pixels.</summary>
    public virtual uint ExternalGpuId => 0;

    public void Apply() => Apply(0, Height);

    /// <summary>
    /// Like <see cref="Apply"/> after editing only <paramref name="count"/> rows from row <paramref name="top"/>
    /// (rows from the top): the GPU copy takes only the rows changed since it was last written.
    /// </summary>
    public void Apply(int top, int count)
    {
        lock (dirtyLock)
        {
            Version++;
            top = Math.Clamp(top, 0, Height);
            int bottom = Math.Clamp(top + Math.Max(count, 0), top, Height);
            if (dirtyTop >= dirtyBottom) (dirtyTop, dirtyBottom) = (top, bottom);
            else (dirtyTop, dirtyBottom) = (Math.Min(dirtyTop, top), Math.Max(dirtyBottom, bottom));
        }
    }

    // The rows changed since the GPU copy was last written, [dirtyTop, dirtyBottom) from the top (all at first).
    private readonly object dirtyLock = new();
    private int dirtyTop, dirtyBottom;

    /// <summary>The rows changed since the last call (all of them the first time) and the version they bring the copy to.</summary>
    internal (int Top, int Count, int Version) TakeChangedRows()
    {
        lock (dirtyLock)
        {
            var rows = (dirtyTop, Math.Max(0, dirtyBottom - dirtyTop), Version);
            dirtyTop = dirtyBottom = 0;
            return rows;
        }
    }

    /// <summary>A pixel with (0, 0) at the lower-left, as RGBA in 0..1.</summary>
    public Vector4 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = ((Height - 1 - y) * Width + x) * 4;
        return new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) / 255f;
    }

    public void SetPixel(int x, int y, Vector4 color)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = ((Height - 1 - y) * Width + x) * 4;
        pixels[i] = ToByte(color.X); pixels[i + 1] = ToByte(color.Y); pixels[i + 2] = ToByte(color.Z); pixels[i + 3] = ToByte(color.W);
    }

    /// <summary>The colour at texture coordinates (v up), filtered between the four nearest pixels; edges clamp.</summary>
    public Vector4 GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Vector4.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var b = Vector4.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Vector4.Lerp(a, b, fy);
    }

    /// <summary>A texture of one colour.</summary>
    public static UITexture Solid(int width, int height, Vector4 color, string name = "")
    {
        // One colour reads the same filtered or not; the nearest pixel is the cheaper read for a software renderer.
        var t = new UITexture(width, height, null, name) { Bilinear = false };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, color);
        return t;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
