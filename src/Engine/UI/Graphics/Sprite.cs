using Engine.Core;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A region of a texture drawn by images: its rectangle in texture pixels (from the lower-left), a border
/// for sliced drawing (left, bottom, right, top in pixels), a pivot and its pixels per canvas unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(UITexture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0f ? 100f : pixelsPerUnit;
        Border = border;
        Name = name;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(UITexture texture, Vector4 border = default, string name = "") =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, border, name);

    /// <summary>A sprite over a new texture made from RGBA pixels (rows from the top).</summary>
    public static Sprite FromPixels(int width, int height, byte[] rgba, Vector4 border = default, string name = "") =>
        Create(new UITexture(width, height, rgba, name), border, name);

    public string Name { get; set; }
    public UITexture Texture { get; }
    public Rect Rect { get; }
    /// <summary>Pivot as a fraction of the rectangle.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Left, bottom, right, top border in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>The rectangle in texture coordinates: (uMin, vMin, uMax, vMax).</summary>
    public Vector4 OuterUV => new(Rect.XMin / Texture.Width, Rect.YMin / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    // What the sprite's pixels allow when drawn, for the texture version they were read at.
    private int readVersion = -1;
    private bool opaque, opaqueCentre, uniform;

    /// <summary>Every pixel fully opaque.</summary>
    internal bool Opaque { get { Read(); return opaque; } }

    /// <summary>The inner rectangle and the ring of pixels around it fully opaque (what a filtered read of the centre reaches).</summary>
    internal bool OpaqueCentre { get { Read(); return opaqueCentre; } }

    /// <summary>Every pixel the same colour: any part of the sprite draws as any other.</summary>
    internal bool Uniform { get { Read(); return uniform; } }

    private void Read()
    {
        if (readVersion == Texture.Version) return;
        readVersion = Texture.Version;
        var px = Texture.Pixels;
        int w = Texture.Width, h = Texture.Height;
        int x0 = Math.Clamp((int)MathF.Floor(Rect.XMin), 0, w), x1 = Math.Clamp((int)MathF.Ceiling(Rect.XMax), x0, w);
        int y0 = Math.Clamp((int)MathF.Floor(Rect.YMin), 0, h), y1 = Math.Clamp((int)MathF.Ceiling(Rect.YMax), y0, h);
        int ix0 = Math.Clamp((int)MathF.Floor(Rect.XMin + Border.X) - 1, x0, x1), ix1 = Math.Clamp((int)MathF.Ceiling(Rect.XMax - Border.Z) + 1, ix0, x1);
        int iy0 = Math.Clamp((int)MathF.Floor(Rect.YMin + Border.Y) - 1, y0, y1), iy1 = Math.Clamp((int)MathF.Ceiling(Rect.YMax - Border.W) + 1, iy0, y1);
        opaque = uniform = x1 > x0 && y1 > y0;
        opaqueCentre = ix1 > ix0 && iy1 > iy0;
        int first = ((h - 1 - y0) * w + x0) * 4;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // Rows are stored from the top; sprite rectangles count from the bottom.
                int i = ((h - 1 - y) * w + x) * 4;
                bool solid = px[i + 3] == 255;
                if (!solid)
                {
                    opaque = false;
                    if (x >= ix0 && x < ix1 && y >= iy0 && y < iy1) opaqueCentre = false;
                }
                if (px[i] != px[first] || px[i + 1] != px[first + 1] || px[i + 2] != px[first + 2] || px[i + 3] != px[first + 3]) uniform = false;
            }
    }

    /// <summary>The inner (non-border) rectangle in texture coordinates.</summary>
    public Vector4 InnerUV => new((Rect.XMin + Border.X) / Texture.Width, (Rect.YMin + Border.Y) / Texture.Height,
        (Rect.XMax - Border.Z) / Texture.Width, (Rect.YMax - Border.W) / Texture.Height);
}
