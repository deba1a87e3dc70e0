using System.Buffers.Binary;
using Engine.Platform;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// A TrueType font usable at any size. Glyph metrics and bitmaps come from the font file on the CPU
/// (no window needed); each pixel size gets a <see cref="FontFace"/> with its own atlas, uploaded by the
/// window host when first drawn.
/// </summary>
public sealed class Font
{
    /// <summary>The pixel size of the face whose metrics lay out text (scaled to the text's size).</summary>
    internal const int MetricSize = 64;

    private static readonly Lazy<Font> Shipped = new(LoadDefault);
    private readonly byte[] data;
    private readonly Dictionary<int, FontFace> faces = new();

    private Font(string name, byte[] data)
    {
        Name = name;
        this.data = data;
        ReadVerticalMetrics(data, out int ascent, out int descent, out int lineGap);
        float height = ascent - descent;
        if (height <= 0f) { Ascent = 0.8f; Descent = -0.2f; LineGap = 0f; }
        else { Ascent = ascent / height; Descent = descent / height; LineGap = lineGap / height; }
    }

    public string Name { get; }

    /// <summary>Ascender above the baseline as a fraction of the font size.</summary>
    public float Ascent { get; }
    /// <summary>Descender (negative) as a fraction of the font size.</summary>
    public float Descent { get; }
    public float LineGap { get; }

    /// <summary>Line height as a fraction of the font size.</summary>
    public float LineHeight => Ascent - Descent + LineGap;

    /// <summary>The bold companion used by bold styles and rich-text bold, when there is one.</summary>
    public Font? Bold { get; set; }

    /// <summary>The engine's shipped font (DejaVu Sans), with its bold face.</summary>
    public static Font Default => Shipped.Value;

    private static Font LoadDefault()
    {
        var font = LoadShipped("DejaVuSans.ttf") ?? throw new InvalidOperationException("Font: the shipped font is missing");
        font.Bold = LoadShipped("DejaVuSans-Bold.ttf");
        return font;
    }

    /// <summary>Names of the fonts the program carries (the stand-in for the device's installed fonts).</summary>
    public static string[] GetInstalledFontNames() => new[] { "DejaVu Sans", "DejaVu Sans Bold" };

    /// <summary>An installed font by name, or none (with a warning) when there is no such font.</summary>
    public static Font? CreateFromInstalledFont(string name)
    {
        if (name == "DejaVu Sans") return Default;
        if (name == "DejaVu Sans Bold") return Default.Bold;
        Log.Warning($"Font::CreateFromInstalledFont no font named '{name}'");
        return null;
    }

    private static Font? LoadShipped(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", file);
        if (!File.Exists(path)) return null;
        return new Font(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(path));
    }

    /// <summary>A font from TTF bytes; none (with an error) when they are not a TrueType font.</summary>
    public static Font? FromBytes(string name, byte[] ttf)
    {
        if (ttf.Length < 12 || !HasTable(ttf, "glyf") && !HasTable(ttf, "CFF "))
        {
            Log.Error($"Font::FromBytes '{name}' is not a TrueType font");
            return null;
        }
        return new Font(name, ttf);
    }

    public static Font? Load(string path)
    {
        try { return FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path)); }
        catch (IOException e) { Log.Error($"Font::Load '{path}': {e.Message}"); return null; }
    }

    /// <summary>The face of a pixel size (created on first use).</summary>
    public FontFace GetFace(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 256);
        lock (faces)
        {
            if (!faces.TryGetValue(pixelSize, out var face))
            {
                face = new FontFace(this, pixelSize);
                faces[pixelSize] = face;
            }
            return face;
        }
    }

    /// <summary>The face used to draw text of a size in pixels: sizes are bucketed to share atlases.</summary>
    internal FontFace GetDrawFace(float pixels)
    {
        int p = (int)MathF.Ceiling(pixels);
        p = p <= 32 ? (p + 1) & ~1 : p <= 64 ? (p + 3) & ~3 : (p + 7) & ~7;
        return GetFace(Math.Min(p, 96));
    }

    internal FontFace Metrics => GetFace(MetricSize);

    /// <summary>Something that takes the rasterised glyphs of <see cref="LoadGlyphs{TSink}"/> one by one.</summary>
    internal interface IGlyphSink
    {
        void Take(int codepoint, in GlyphInfo glyph);
    }

    /// <summary>Rasterises the characters at a pixel size and hands each to the sink (a struct: nothing is allocated for it).</summary>
    internal unsafe bool LoadGlyphs<TSink>(int pixelSize, ReadOnlySpan<int> codepoints, ref TSink sink) where TSink : struct, IGlyphSink
    {
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, pixelSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return false;
            for (int i = 0; i < codepoints.Length; i++) sink.Take(codepoints[i], in glyphs[i]);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return true;
    }

    // ---- TrueType tables -------------------------------------------------------------------------

    private static bool HasTable(byte[] ttf, string tag) => FindTable(ttf, tag) >= 0;

    private static int FindTable(byte[] ttf, string tag)
    {
        if (ttf.Length < 12) return -1;
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > ttf.Length) return -1;
            if (ttf[rec] == tag[0] && ttf[rec + 1] == tag[1] && ttf[rec + 2] == tag[2] && ttf[rec + 3] == tag[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 8));
        }
        return -1;
    }

    private static void ReadVerticalMetrics(byte[] ttf, out int ascent, out int descent, out int lineGap)
    {
        ascent = descent = lineGap = 0;
        int hhea = FindTable(ttf, "hhea");
        if (hhea < 0 || hhea + 10 > ttf.Length) return;
        ascent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 4));
        descent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 6));
        lineGap = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 8));
    }
}
