using Raylib_cs;

namespace Engine.UI;

/// <summary>One glyph of a face, in the face's pixels.</summary>
public readonly struct Glyph
{
    public readonly float Advance;
    /// <summary>Offset of the bitmap's left edge from the pen, and of its top edge below the ascender line.</summary>
    public readonly float OffsetX, OffsetY;
    public readonly int Width, Height;
    /// <summary>Place in the atlas (pixels, from the atlas's top-left); width 0 when the glyph has no picture.</summary>
    public readonly int AtlasX, AtlasY;

    public Glyph(float advance, float offsetX, float offsetY, int width, int height, int atlasX, int atlasY)
    {
        Advance = advance; OffsetX = offsetX; OffsetY = offsetY; Width = width; Height = height; AtlasX = atlasX; AtlasY = atlasY;
    }
}

/// <summary>
/// A font at one pixel size: glyph metrics and an atlas texture of the glyph pictures (white with the
/// coverage in alpha). Each character is rasterised when first asked for, so a face costs only the glyphs its
/// texts show (a large size used for a few digits rasterises those digits, not whole scripts).
/// </summary>
public sealed class FontFace
{
    private readonly Font font;
    // Room for the characters a face usually shows (digits, letters, signs): a new one seen on a running screen
    // (a countdown's digit, a name) is added without the table growing.
    private readonly Dictionary<int, Glyph> glyphs = new(256);
    private int shelfX = 1, shelfY = 1, shelfHeight;

    internal FontFace(Font font, int pixelSize)
    {
        this.font = font;
        PixelSize = pixelSize;
        int side = pixelSize <= 24 ? 512 : pixelSize <= 48 ? 1024 : pixelSize <= 96 ? 2048 : 4096;
        Atlas = new UITexture(side, side, null, $"{font.Name} {pixelSize}px");
    }

    public int PixelSize { get; }
    public UITexture Atlas { get; }

    private const int BoldFlag = 1 << 24;

    /// <summary>
    /// The glyph of a character (from the bold companion font when <paramref name="bold"/>, in the same
    /// atlas); characters the font lacks come back as its missing-glyph box.
    /// </summary>
    public Glyph GetGlyph(int codepoint, bool bold = false)
    {
        bold &= font.Bold != null;
        int key = bold ? codepoint | BoldFlag : codepoint;
        // The shipped fonts' faces are shared by every world: their atlas grows under this lock.
        lock (glyphs)
        {
            if (glyphs.TryGetValue(key, out var g)) return g;
            Span<int> one = stackalloc int[] { codepoint };
            Load(one, bold);
            return glyphs.TryGetValue(key, out g) ? g : default;
        }
    }

    private void Load(ReadOnlySpan<int> codepoints, bool bold = false)
    {
        var source = bold ? font.Bold! : font;
        var writer = new AtlasWriter(this, bold ? BoldFlag : 0);
        source.LoadGlyphs(PixelSize, codepoints, ref writer);
        // Only the rows of the new glyphs go to the GPU copy again.
        if (writer.Bottom > writer.Top) Atlas.Apply(writer.Top, writer.Bottom - writer.Top);
    }

    /// <summary>Packs each rasterised glyph into the atlas and lists it, noting the rows it wrote.</summary>
    private struct AtlasWriter(FontFace face, int flag) : Font.IGlyphSink
    {
        public int Top = int.MaxValue, Bottom;

        public void Take(int codepoint, in GlyphInfo info)
        {
            int w = info.Image.Width, h = info.Image.Height;
            int ax = 0, ay = 0;
            var atlas = face.Atlas;
            if (w > 0 && h > 0 && face.Pack(w, h, out ax, out ay))
            {
                unsafe
                {
                    var src = (byte*)info.Image.Data;
                    var dst = atlas.Pixels;
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++)
                        {
                            int o = ((ay + y) * atlas.Width + ax + x) * 4;
                            dst[o] = 255; dst[o + 1] = 255; dst[o + 2] = 255;
                            dst[o + 3] = src[y * w + x];
                        }
                }
                Top = Math.Min(Top, ay);
                Bottom = Math.Max(Bottom, ay + h);
            }
            else { w = 0; h = 0; }
            face.glyphs[codepoint | flag] = new Glyph(info.AdvanceX, info.OffsetX, info.OffsetY, w, h, ax, ay);
        }
    }

    private bool Pack(int w, int h, out int x, out int y)
    {
        if (shelfX + w + 1 > Atlas.Width)
        {
            shelfX = 1;
            shelfY += shelfHeight + 1;
            shelfHeight = 0;
        }
        if (shelfY + h + 1 > Atlas.Height || w + 2 > Atlas.Width) { x = y = 0; return false; }
        x = shelfX;
        y = shelfY;
        shelfX += w + 1;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }
}
