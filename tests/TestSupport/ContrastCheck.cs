using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Finding = TestSupport.LayoutCheck.Finding;

namespace TestSupport;

/// <summary>
/// Reads a captured frame and finds the texts and marks that do not stand out from what is drawn behind them: a
/// text needs a contrast of 3:1 (4.5:1 under 18 px) against the pixels round its letters, or an outline of its
/// own that reaches it (a drop shadow carries only a face that already stands apart from its ground, and never a
/// stamp: a text whose object is named "Stamp…"); a mark (a picture whose sprite is named "mark_…": a check, a
/// cross) needs 3:1 against the pixels round it.
/// </summary>
public static class ContrastCheck
{
    public const float Large = 3f, Small = 4.5f;

    /// <summary>Text under this size (screen pixels) needs the small texts' contrast.</summary>
    public const float SmallBelow = 18f;

    /// <summary>What a text's face needs on its own for a drop shadow (one offset copy) to carry it.</summary>
    public const float ShadowedFace = 1.5f;

    /// <summary>The sprite names of marks: icon-like pictures judged for contrast as a text is.</summary>
    public const string MarkPrefix = "mark_";

    /// <summary>The object names of stamps: marks set in words ("OK!"), which a drop shadow never carries.</summary>
    public const string StampPrefix = "Stamp";

    /// <summary>An image's pixels, top row first, and its size.</summary>
    public sealed record Frame(int Width, int Height, int Channels, byte[] Pixels)
    {
        public static Frame Read(string png)
        {
            var (w, h, c, p) = PngCheck.Decode(File.ReadAllBytes(png));
            return new Frame(w, h, c, p);
        }

        /// <summary>The colour at a screen point (pixels, y up).</summary>
        public (float R, float G, float B) At(int x, int yUp)
        {
            int row = Height - 1 - yUp;
            int i = (row * Width + x) * Channels;
            return (Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f);
        }
    }

    /// <summary>The findings for the texts shown on the screen now, against the frame captured of it.</summary>
    public static List<Finding> Run(string screen, Frame frame)
    {
        UISystem.Current.UpdateCanvases();
        var drawn = LayoutCheck.TopLayer(LayoutCheck.CollectDrawn());
        var shown = LayoutCheck.Unhidden(drawn, LayoutCheck.Covers(drawn));
        var findings = new List<Finding>();
        var written = shown.Where(d => d.Graphic is Text t && !string.IsNullOrWhiteSpace(t.Value)).ToList();
        var texts = written.Where(d => !d.Clipped).ToList();
        foreach (var d in texts)
        {
            var text = (Text)d.Graphic;
            float alpha = text.Color.A * CanvasGroup.EffectiveAlpha(text.Object);
            if (alpha < 0.5f) continue;
            // An outline or shadow copy is judged with the text it outlines.
            if (IsCopy(text, written)) continue;
            float size = text.CachedTextGenerator.FontSizeUsedForBestFit * (text.Canvas?.ScaleFactor ?? 1f);
            float need = size < SmallBelow ? Small : Large;
            float ink = Veiled(Luminance(text.Color.R, text.Color.G, text.Color.B), d, drawn);
            float behind = Behind(frame, d.Bounds, ink);
            if (behind < 0f) continue;
            float ratio = Ratio(ink, behind);
            if (ratio >= need) continue;
            // Its own outline (copies of it in a contrasting colour) carries it over any background; a lone
            // drop shadow only a face that differs from its ground already. A copy cut at a list's edge (a
            // shadow a little lower than its text) is still drawn round it.
            var copies = written.Where(o => o != d && IsCopyOf((Text)o.Graphic, text)).Select(o => (Count: 1, ((Text)o.Graphic).Color)).ToList();
            // Copies laid into its own mesh (a shadow or outline effect) count as copies of it.
            foreach (var effect in text.Object.GetComponents<Content.Scenes.GlyphOutline>())
                if (effect.Enabled) copies.Add((Math.Max(1, effect.copies), effect.colour));
            bool outlined = copies.Count > 1 || copies.Any(c => c.Count > 1);
            bool stamp = text.Object.Name.StartsWith(StampPrefix, StringComparison.Ordinal);
            if ((outlined || (!stamp && ratio >= ShadowedFace)) && copies.Any(c => Ratio(ink, Veiled(Mixed(c.Color, behind), d, drawn)) >= need)) continue;
            findings.Add(new Finding("contrast", $"{screen}: \"{LayoutCheck.Short(text.Value)}\" at {LayoutCheck.Path(text.Object)} {LayoutCheck.Describe(d.Bounds)} has {ratio:0.0}:1 against what is behind it (needs {need:0.0}:1 at {size:0} px)"));
        }
        var covers = LayoutCheck.Covers(drawn);
        foreach (var d in drawn)
        {
            if (d.Graphic is not Image { Sprite: { } sprite } image || !sprite.Name.StartsWith(MarkPrefix, StringComparison.Ordinal) || d.Clipped) continue;
            if (image.Color.A * CanvasGroup.EffectiveAlpha(image.Object) < 0.5f) continue;
            if (covers.Any(c => c.Order > d.Order && LayoutCheck.Contains(c.Bounds, d.Bounds) && !LayoutCheck.Related(c.Graphic.Transform, d.Graphic.Transform))) continue;
            if (MarkRatio(frame, d.Bounds) is not { } ratio || ratio >= Large) continue;
            findings.Add(new Finding("contrast", $"{screen}: the mark {sprite.Name} at {LayoutCheck.Path(image.Object)} {LayoutCheck.Describe(d.Bounds)} has {ratio:0.0}:1 against what is round it (needs {Large:0.0}:1)"));
        }
        return findings;
    }

    /// <summary>
    /// A text's ink (or its outline's) as drawn: a see-through panel laid over it later (a received day's veil,
    /// an unselected tab's) tints its letters as it tints what is behind them.
    /// </summary>
    private static float Veiled(float ink, LayoutCheck.Drawn text, List<LayoutCheck.Drawn> drawn)
    {
        foreach (var p in drawn)
        {
            if (p.Order <= text.Order || p.Graphic is not Image { Sprite: { } sprite } image || !LayoutCheck.IsFrame(sprite.Name)) continue;
            float a = image.Color.A * CanvasGroup.EffectiveAlpha(image.Object);
            if (a >= LayoutCheck.CoverAlpha || !LayoutCheck.Contains(p.Bounds, text.Bounds) || LayoutCheck.Related(p.Graphic.Transform, text.Graphic.Transform)) continue;
            ink = Mixed(image.Color with { A = a }, ink);
        }
        return ink;
    }

    /// <summary>
    /// A mark's contrast: the pixels of its middle that differ most from its ground (its strokes, or their
    /// outline) against the ground read along the edge of its box, where the painted mark leaves a margin.
    /// Null when the box is off the frame or too small to read.
    /// </summary>
    private static float? MarkRatio(Frame frame, Rect box)
    {
        int x0 = Math.Max(0, (int)MathF.Ceiling(box.X) + 1), x1 = Math.Min(frame.Width - 1, (int)box.XMax - 1);
        int y0 = Math.Max(0, (int)MathF.Ceiling(box.Y) + 1), y1 = Math.Min(frame.Height - 1, (int)box.YMax - 1);
        if (x1 - x0 < 6 || y1 - y0 < 6) return null;
        var edge = new List<float>();
        for (int x = x0; x <= x1; x++) { edge.Add(LuminanceAt(frame, x, y0)); edge.Add(LuminanceAt(frame, x, y1)); }
        for (int y = y0 + 1; y < y1; y++) { edge.Add(LuminanceAt(frame, x0, y)); edge.Add(LuminanceAt(frame, x1, y)); }
        edge.Sort();
        float ground = edge[edge.Count / 2];
        int ix = (x1 - x0) / 5, iy = (y1 - y0) / 5;
        var apart = new List<float>();
        for (int y = y0 + iy; y <= y1 - iy; y++)
            for (int x = x0 + ix; x <= x1 - ix; x++)
                apart.Add(LuminanceAt(frame, x, y));
        // The tenth of the middle that stands out most (the strokes or their outline), not a stray edge pixel.
        apart.Sort((a, b) => Ratio(b, ground).CompareTo(Ratio(a, ground)));
        float ink = apart[Math.Min(apart.Count - 1, apart.Count / 10)];
        return Ratio(ink, ground);
    }

    private static float LuminanceAt(Frame frame, int x, int y)
    {
        var (r, g, b) = frame.At(x, y);
        return Luminance(r, g, b);
    }

    private static bool IsCopyOf(Text copy, Text of) => copy != of && copy.Value == of.Value
        && (copy.Transform.Parent == of.Transform || copy.Transform.Parent == of.Transform.Parent);

    /// <summary>An outline copy: same words as a text beside or above it in the tree, drawn under it.</summary>
    private static bool IsCopy(Text text, List<LayoutCheck.Drawn> texts) =>
        texts.Any(o => o.Graphic is Text other && other != text && IsCopyOf(text, other)
            && (text.Transform.Parent == other.Transform || text.Object.Name.StartsWith("Outline", StringComparison.Ordinal) || text.Object.Name.EndsWith("Shadow", StringComparison.Ordinal)));

    /// <summary>
    /// The luminance of what is behind a text: the median of the pixels in its box that lie far from its own
    /// colour (its letters cover less than half of the box). Negative when the box is off the frame.
    /// </summary>
    private static float Behind(Frame frame, Rect box, float ink)
    {
        int x0 = Math.Max(0, (int)box.X), x1 = Math.Min(frame.Width - 1, (int)box.XMax);
        int y0 = Math.Max(0, (int)box.Y), y1 = Math.Min(frame.Height - 1, (int)box.YMax);
        if (x1 <= x0 || y1 <= y0) return -1f;
        var values = new List<float>();
        int stepX = Math.Max(1, (x1 - x0) / 60), stepY = Math.Max(1, (y1 - y0) / 20);
        for (int y = y0; y <= y1; y += stepY)
            for (int x = x0; x <= x1; x += stepX)
            {
                var (r, g, b) = frame.At(x, y);
                values.Add(Luminance(r, g, b));
            }
        values.Sort((a, b) => MathF.Abs(b - ink).CompareTo(MathF.Abs(a - ink)));
        var far = values.Take(Math.Max(1, values.Count / 2)).OrderBy(v => v).ToList();
        return far[far.Count / 2];
    }

    private static float Mixed(Color over, float behind)
    {
        float l = Luminance(over.R, over.G, over.B);
        return l * over.A + behind * (1f - over.A);
    }

    public static float Ratio(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static float Luminance(float r, float g, float b) => 0.2126f * Linear(r) + 0.7152f * Linear(g) + 0.0722f * Linear(b);

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
