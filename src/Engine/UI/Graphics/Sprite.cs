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

    /// <summary>The inner (non-border) rectangle in texture coordinates.</summary>
    public Vector4 InnerUV => new((Rect.XMin + Border.X) / Texture.Width, (Rect.YMin + Border.Y) / Texture.Height,
        (Rect.XMax - Border.Z) / Texture.Width, (Rect.YMax - Border.W) / Texture.Height);
}
