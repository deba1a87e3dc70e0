using System.Numerics;
using Engine.UI;

namespace Content.Art;

/// <summary>Generated sprites of the screens: rounded panels (sliced) and plain white.</summary>
public static class UiSprites
{
    private static Sprite? roundedPanel, white;

    /// <summary>A white rounded rectangle, 64 px with 16 px corners, sliced so it stretches cleanly.</summary>
    public static Sprite RoundedPanel => roundedPanel ??= MakeRounded(64, 16);

    public static Sprite White => white ??= Sprite.Create(UITexture.Solid(4, 4, Vector4.One, "white"), default, "white");

    private static Sprite MakeRounded(int size, int radius)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Distance outside the rounded corner decides the pixel's coverage (soft one-pixel edge).
            float cx = Math.Clamp(x + 0.5f, radius, size - radius);
            float cy = Math.Clamp(y + 0.5f, radius, size - radius);
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
            float alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            int i = (y * size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)(alpha * 255);
        }
        return Sprite.FromPixels(size, size, rgba, new Vector4(radius, radius, radius, radius), "rounded_panel");
    }
}
