using System.Numerics;

namespace Engine.UI;

public enum TextAnchor { UpperLeft = 0, UpperCenter = 1, UpperRight = 2, MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5, LowerLeft = 6, LowerCenter = 7, LowerRight = 8 }
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>A character's place in generated text, in pixels relative to the text's pivot.</summary>
public struct UICharInfo
{
    /// <summary>The pen position before the character: x at its left, y at the top of its line.</summary>
    public Vector2 CursorPos;
    public float CharWidth;
}

/// <summary>A generated line, in pixels.</summary>
public struct UILineInfo
{
    public int StartCharIdx;
    public float Height;
    /// <summary>The top of the line relative to the pivot.</summary>
    public float TopY;
    public float Leading;
}

/// <summary>What a text asks of the generator.</summary>
public struct TextGenerationSettings
{
    public Font Font;
    public int FontSize;
    public FontStyle FontStyle;
    public float LineSpacing;
    public bool RichText;
    public TextAnchor TextAnchor;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public bool ResizeTextForBestFit;
    public int ResizeTextMinSize, ResizeTextMaxSize;
    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 GenerationExtents;
    public Vector2 Pivot;
    public Vector4 Color;
    /// <summary>Screen pixels per canvas unit (the canvas's scale factor).</summary>
    public float ScaleFactor;
}

/// <summary>
/// Lays out text: rich-text colour, size, bold and italic tags, wrapping at spaces, line spacing,
/// alignment, truncation and best fit. It keeps the position of every source character (tags included,
/// as zero-width entries, plus one past the end) and the lines, in pixels like the mesh's glyph size,
/// and builds the glyph quads in canvas units.
/// </summary>
public sealed class TextGenerator
{
    private readonly List<UICharInfo> characters = new();
    private readonly List<UILineInfo> lines = new();
    // The working lists of a layout: a world's texts lay out one at a time and share one set, so that a text
    // shown for the first time or grown longer in a race does not grow lists of its own.
    private List<Item> items = null!;
    private List<LineSpan> spans = null!;
    private List<Vector4> colorStack = null!;
    private List<float> sizeStack = null!;
    private Scratch? own;

    private sealed class Scratch
    {
        public readonly List<Item> Items = new();
        public readonly List<LineSpan> Spans = new();
        public readonly List<Vector4> ColorStack = new();
        public readonly List<float> SizeStack = new();
    }

    private void TakeScratch()
    {
        var scratch = Core.World.HasCurrent ? Core.World.Current.Service<Scratch>() : own ??= new Scratch();
        items = scratch.Items;
        spans = scratch.Spans;
        colorStack = scratch.ColorStack;
        sizeStack = scratch.SizeStack;
    }

    public IReadOnlyList<UICharInfo> Characters => characters;
    public IReadOnlyList<UILineInfo> Lines => lines;
    public int CharacterCount => characters.Count;
    public int LineCount => lines.Count;

    /// <summary>The font size that best fit chose (the set size without best fit).</summary>
    public int FontSizeUsedForBestFit { get; private set; }

    /// <summary>The laid-out size of the text in canvas units (widest line, all lines' height).</summary>
    public Vector2 TextSize { get; private set; }

    private struct Item
    {
        public int Codepoint;     // 0 for tag characters
        public Vector4 Color;
        public float SizeFactor;  // rich-text size over the base size
        public bool Bold, Italic;
        public float Advance;     // canvas units at the size used
        public float GlyphAdvance; // the glyph's advance in its font's metric face, looked up once per text
    }

    private struct LineSpan
    {
        public int Start, End;    // items [Start, End)
        public float Width, Height, MaxFactor;
    }

    /// <summary>Lays out <paramref name="text"/> and, when <paramref name="vh"/> is given, adds its glyph quads.</summary>
    public void Populate(ReadOnlySpan<char> text, in TextGenerationSettings s, VertexHelper? vh)
    {
        characters.Clear();
        lines.Clear();
        TakeScratch();
        var font = s.Font;
        int size = s.FontSize;
        ParseItems(text, s);
        if (s.ResizeTextForBestFit) size = FindBestFit(s);
        FontSizeUsedForBestFit = size;
        Measure(font, size);
        float width = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? s.GenerationExtents.X : float.PositiveInfinity;
        BreakLines(font, size, width, s.LineSpacing);
        Place(text, s, size, vh);
    }

    /// <summary>Size of the text laid out at a width (infinite: no wrapping), without building quads.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, in TextGenerationSettings s, float width)
    {
        TakeScratch();
        ParseItems(text, s);
        int size = s.FontSize;
        Measure(s.Font, size);
        BreakLines(s.Font, size, width, s.LineSpacing);
        return TotalSize();
    }

    private Vector2 TotalSize()
    {
        float w = 0f, h = 0f;
        foreach (var l in spans) { w = MathF.Max(w, l.Width); h += l.Height; }
        return new Vector2(w, h);
    }

    // ---- parsing ---------------------------------------------------------------------------------

    private void ParseItems(ReadOnlySpan<char> text, in TextGenerationSettings s)
    {
        items.Clear();
        colorStack.Clear();
        sizeStack.Clear();
        var color = s.Color;
        float factor = 1f;
        int boldDepth = s.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic ? 1 : 0;
        int italicDepth = s.FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? 1 : 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (s.RichText && text[i] == '<' && TryTag(text, i, s, ref color, ref factor, ref boldDepth, ref italicDepth, out int end))
            {
                for (int k = i; k <= end; k++) items.Add(new Item { Codepoint = 0, Color = color, SizeFactor = factor });
                i = end;
                continue;
            }
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                items.Add(new Item { Codepoint = cp, Color = color, SizeFactor = factor, Bold = boldDepth > 0, Italic = italicDepth > 0 });
                items.Add(new Item { Codepoint = 0, Color = color, SizeFactor = factor });
                i++;
                continue;
            }
            items.Add(new Item { Codepoint = cp, Color = color, SizeFactor = factor, Bold = boldDepth > 0, Italic = italicDepth > 0 });
        }
        LookUpAdvances(s.Font);
    }

    /// <summary>Each character's advance in its metric face, so that measuring at the sizes best fit tries looks up no glyphs.</summary>
    private void LookUpAdvances(Font font)
    {
        FontFace? regular = null, bold = null;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Codepoint == 0 || it.Codepoint == '\n' || it.Codepoint == '\r') continue;
            var metrics = it.Bold ? bold ??= FontOf(font, true).Metrics : regular ??= font.Metrics;
            it.GlyphAdvance = metrics.GetGlyph(it.Codepoint).Advance;
            items[i] = it;
        }
    }

    private bool TryTag(ReadOnlySpan<char> text, int start, in TextGenerationSettings s, ref Vector4 color, ref float factor, ref int bold, ref int italic, out int end)
    {
        end = text[(start + 1)..].IndexOf('>');
        if (end < 0) return false;
        end += start + 1;
        var tag = text.Slice(start + 1, end - start - 1);
        if (tag.SequenceEqual("b")) { bold++; return true; }
        if (tag.SequenceEqual("/b")) { if (bold > 0) bold--; return true; }
        if (tag.SequenceEqual("i")) { italic++; return true; }
        if (tag.SequenceEqual("/i")) { if (italic > 0) italic--; return true; }
        if (tag.StartsWith("color=") && TryParseColor(tag[6..], out var c))
        {
            colorStack.Add(color);
            color = c;
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            if (colorStack.Count > 0) { color = colorStack[^1]; colorStack.RemoveAt(colorStack.Count - 1); }
            return true;
        }
        if (tag.StartsWith("size=") && float.TryParse(tag[5..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float px) && px > 0f)
        {
            sizeStack.Add(factor);
            factor = px / MathF.Max(1, s.FontSize);
            return true;
        }
        if (tag.SequenceEqual("/size"))
        {
            if (sizeStack.Count > 0) { factor = sizeStack[^1]; sizeStack.RemoveAt(sizeStack.Count - 1); }
            return true;
        }
        return false;
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or a colour name, with optional quotes.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Vector4 color)
    {
        color = Vector4.One;
        value = value.Trim('"').Trim('\'');
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Vector4((v >> 24) & 0xFF, (v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF) / 255f;
            return true;
        }
        switch (value)
        {
            case "white": color = new Vector4(1, 1, 1, 1); return true;
            case "black": color = new Vector4(0, 0, 0, 1); return true;
            case "red": color = new Vector4(1, 0, 0, 1); return true;
            case "green": color = new Vector4(0, 0.5f, 0, 1); return true;
            case "lime": color = new Vector4(0, 1, 0, 1); return true;
            case "blue": color = new Vector4(0, 0, 1, 1); return true;
            case "yellow": color = new Vector4(1, 1, 0, 1); return true;
            case "orange": color = new Vector4(1, 0.65f, 0, 1); return true;
            case "grey" or "gray": color = new Vector4(0.5f, 0.5f, 0.5f, 1); return true;
            case "cyan" or "aqua": color = new Vector4(0, 1, 1, 1); return true;
            case "magenta": color = new Vector4(1, 0, 1, 1); return true;
            default: return false;
        }
    }

    // ---- measuring and breaking ------------------------------------------------------------------

    private static Font FontOf(Font font, bool bold) => bold && font.Bold != null ? font.Bold : font;

    private void Measure(Font font, int size)
    {
        // Every metric face has the same pixel size, the bold companion's too.
        float metricPixels = font.Metrics.PixelSize;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var it = ref span[i];
            if (it.Codepoint == 0 || it.Codepoint == '\n' || it.Codepoint == '\r') { it.Advance = 0f; continue; }
            float scale = size * it.SizeFactor / metricPixels;
            it.Advance = it.GlyphAdvance * scale;
        }
    }

    /// <summary>Whether the last line breaking had to break inside a word.</summary>
    private bool brokeWord;

    private void BreakLines(Font font, int size, float maxWidth, float lineSpacing)
    {
        spans.Clear();
        brokeWord = false;
        int start = 0, paragraph = 0;
        while (start <= items.Count)
        {
            float width = 0f, maxFactor = 0f;
            int lastSpace = -1;
            float widthAtSpace = 0f;
            int i = start;
            bool hardBreak = false;
            for (; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Codepoint == '\n') { hardBreak = true; break; }
                if (it.Codepoint != 0) maxFactor = MathF.Max(maxFactor, it.SizeFactor);
                if (it.Codepoint == ' ') { lastSpace = i; widthAtSpace = width; }
                if (width + it.Advance > maxWidth + 1e-3f && it.Codepoint != ' ' && i > start)
                {
                    if (lastSpace >= start)
                    {
                        // Break after the last space; the space itself ends the line.
                        AddSpan(start, lastSpace, widthAtSpace, maxFactor, font, size, lineSpacing);
                        start = lastSpace + 1;
                    }
                    else
                    {
                        // A word wider than the line: broken where it overflows.
                        brokeWord = true;
                        AddSpan(start, i, width, maxFactor, font, size, lineSpacing);
                        start = i;
                    }
                    goto next;
                }
                width += it.Advance;
            }
            AddSpan(start, i, TrimTrailing(start, i, width), maxFactor, font, size, lineSpacing);
            KeepLastWordCompany(paragraph, maxWidth, font, size, lineSpacing);
            paragraph = spans.Count;
            if (!hardBreak) break;
            start = i + 1;
            if (start == items.Count) { AddSpan(start, start, 0f, 0f, font, size, lineSpacing); break; }
            next:;
        }
    }

    /// <summary>
    /// A wrapped paragraph whose last line holds one word takes the word before it down too, where the last line
    /// still fits: no word stands alone under a full line.
    /// </summary>
    private void KeepLastWordCompany(int first, float maxWidth, Font font, int size, float lineSpacing)
    {
        int last = spans.Count - 1;
        if (last <= first || float.IsInfinity(maxWidth)) return;
        var prev = spans[last - 1];
        var tail = spans[last];
        if (Factor(tail.Start, tail.End) <= 0f || WordStart(tail.Start, tail.End) > tail.Start) return;
        int cut = WordStart(prev.Start, prev.End) - 1;
        if (cut <= prev.Start) return;
        float tailWidth = TrimTrailing(cut + 1, tail.End, Advances(cut + 1, tail.End));
        if (tailWidth > maxWidth + 1e-3f) return;
        spans.RemoveRange(last - 1, 2);
        AddSpan(prev.Start, cut, TrimTrailing(prev.Start, cut, Advances(prev.Start, cut)), Factor(prev.Start, cut), font, size, lineSpacing);
        AddSpan(cut + 1, tail.End, tailWidth, Factor(cut + 1, tail.End), font, size, lineSpacing);
    }

    /// <summary>Where the last word of the items [start, end) begins, past a space between words (start for one word).</summary>
    private int WordStart(int start, int end)
    {
        int k = end - 1;
        while (k >= start && items[k].Codepoint == ' ') k--;
        while (k >= start && items[k].Codepoint != ' ') k--;
        int wordStart = k + 1;
        while (k >= start && items[k].Codepoint == ' ') k--;
        return k < start ? start : wordStart;
    }

    private float Advances(int start, int end)
    {
        float width = 0f;
        for (int k = start; k < end; k++) width += items[k].Advance;
        return width;
    }

    private float Factor(int start, int end)
    {
        float factor = 0f;
        for (int k = start; k < end; k++) if (items[k].Codepoint != 0) factor = MathF.Max(factor, items[k].SizeFactor);
        return factor;
    }

    private float TrimTrailing(int start, int end, float width)
    {
        for (int k = end - 1; k >= start && items[k].Codepoint == ' '; k--) width -= items[k].Advance;
        return width;
    }

    private void AddSpan(int start, int end, float width, float maxFactor, Font font, int size, float lineSpacing)
    {
        if (maxFactor <= 0f) maxFactor = 1f;
        float height = font.LineHeight * size * maxFactor * (lineSpacing <= 0f ? 1f : lineSpacing);
        spans.Add(new LineSpan { Start = start, End = end, Width = width, Height = height, MaxFactor = maxFactor });
    }

    private int FindBestFit(in TextGenerationSettings s)
    {
        int lo = Math.Max(1, s.ResizeTextMinSize), hi = Math.Max(lo, s.ResizeTextMaxSize);
        int best = lo;
        float width = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? s.GenerationExtents.X : float.PositiveInfinity;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Measure(s.Font, mid);
            BreakLines(s.Font, mid, width, s.LineSpacing);
            var size = TotalSize();
            // Fitting means whole words: a size at which a word has to be broken is too large.
            bool fits = size.Y <= s.GenerationExtents.Y + 1e-3f && size.X <= s.GenerationExtents.X + 1e-3f && !brokeWord;
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    // ---- placing ---------------------------------------------------------------------------------

    private void Place(ReadOnlySpan<char> text, in TextGenerationSettings s, int size, VertexHelper? vh)
    {
        var ext = s.GenerationExtents;
        var rectMin = -s.Pivot * ext;
        int anchor = (int)s.TextAnchor;
        int column = anchor % 3, row = anchor / 3;

        // Lines that do not fit are dropped when truncating (the first line always stays).
        int lineCount = spans.Count;
        float total = 0f;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            for (int i = 0; i < spans.Count; i++)
            {
                if (i > 0 && total + spans[i].Height > ext.Y + 1e-3f) { lineCount = i; break; }
                total += spans[i].Height;
            }
        }
        else foreach (var l in spans) total += l.Height;

        characters.EnsureCapacity(text.Length + 1);
        lines.EnsureCapacity(lineCount);
        float widest = 0f;
        for (int i = 0; i < lineCount; i++) widest = MathF.Max(widest, spans[i].Width);
        TextSize = new Vector2(widest, total);

        float top = row switch
        {
            0 => rectMin.Y + ext.Y,
            1 => rectMin.Y + ext.Y * 0.5f + total * 0.5f,
            _ => rectMin.Y + total,
        };
        float scale = s.ScaleFactor <= 0f ? 1f : s.ScaleFactor;
        int visibleEnd = lineCount < spans.Count ? spans[lineCount].Start : items.Count;
        FontFace? face = null;
        float y = top;
        float lastX = rectMin.X;
        for (int li = 0; li < spans.Count; li++)
        {
            var line = spans[li];
            bool visible = li < lineCount;
            float x = column switch
            {
                0 => rectMin.X,
                1 => rectMin.X + (ext.X - line.Width) * 0.5f,
                _ => rectMin.X + ext.X - line.Width,
            };
            if (visible)
                lines.Add(new UILineInfo { StartCharIdx = line.Start, Height = line.Height * scale, TopY = y * scale, Leading = (line.Height - s.Font.LineHeight * size * line.MaxFactor) * scale });
            // The gap between this line and the next (the newline or broken space) belongs to this line.
            int end = li + 1 < spans.Count ? spans[li + 1].Start : items.Count;
            for (int i = line.Start; i < end; i++)
            {
                var it = items[i];
                if (!visible || i >= visibleEnd) break;
                characters.Add(new UICharInfo { CursorPos = new Vector2(x * scale, y * scale), CharWidth = it.Advance * scale });
                if (vh != null && it.Codepoint > ' ' && i < line.End)
                    AddGlyph(vh, s, face ??= DrawFace(s, size), size, it, x, y, line);
                if (i < line.End) x += it.Advance;
            }
            lastX = x;
            if (visible) y -= line.Height;
        }
        // One entry past the end, where a caret after the last character sits.
        while (characters.Count < text.Length + 1)
        {
            var last = lines.Count > 0 ? lines[^1] : default;
            characters.Add(new UICharInfo { CursorPos = new Vector2(lastX * scale, last.TopY), CharWidth = 0f });
        }
    }

    /// <summary>The face whose atlas holds every glyph of a text at this size.</summary>
    public static FontFace DrawFace(in TextGenerationSettings s, int size) =>
        s.Font.GetDrawFace(size * (s.ScaleFactor <= 0f ? 1f : s.ScaleFactor));

    private static void AddGlyph(VertexHelper vh, in TextGenerationSettings s, FontFace face, int size, in Item it, float penX, float lineTop, in LineSpan line)
    {
        var font = FontOf(s.Font, it.Bold);
        float units = size * it.SizeFactor;
        var g = face.GetGlyph(it.Codepoint, it.Bold);
        if (g.Width == 0) return;
        float k = units / face.PixelSize;
        // Glyphs of a smaller size sit on the line's baseline.
        float baseline = lineTop - font.Ascent * size * line.MaxFactor;
        float glyphTop = baseline + font.Ascent * units - g.OffsetY * k;
        float x0 = penX + g.OffsetX * k, x1 = x0 + g.Width * k;
        float y1 = glyphTop, y0 = glyphTop - g.Height * k;
        var atlas = face.Atlas;
        float u0 = (float)g.AtlasX / atlas.Width, u1 = (float)(g.AtlasX + g.Width) / atlas.Width;
        float vTop = 1f - (float)g.AtlasY / atlas.Height, vBottom = 1f - (float)(g.AtlasY + g.Height) / atlas.Height;
        float skew = it.Italic ? 0.2f : 0f;
        int start = vh.CurrentVertCount;
        var c = it.Color;
        vh.AddVert(new Vector3(x0 + skew * (y0 - baseline), y0, 0f), c, new Vector2(u0, vBottom));
        vh.AddVert(new Vector3(x0 + skew * (y1 - baseline), y1, 0f), c, new Vector2(u0, vTop));
        vh.AddVert(new Vector3(x1 + skew * (y1 - baseline), y1, 0f), c, new Vector2(u1, vTop));
        vh.AddVert(new Vector3(x1 + skew * (y0 - baseline), y0, 0f), c, new Vector2(u1, vBottom));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }
}
