/*
 * Checks text layout, glyph loading and the promise that changing a label's characters allocates
 * nothing once it is warmed up. Most tests make a label with MakeText and read
 * CachedTextGenerator, which brings the layout up to date without a host step; the generator's
 * characters, lines and sizes are then compared with the text and the rectangle. The allocation
 * tests first run the same work unmeasured, or reserve room, so that only repeated costs are
 * counted. Font faces are shared between tests, so the glyph sizes used here matter.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// The rectangle is centred on the canvas, and cursor positions are relative to it: a width of
    /// 120 spans -60 to 60.
    /// </summary>
    private static Text MakeText(UIFixture ui, string value, Vector2 size, int fontSize = 20)
    {
        var rt = UIFixture.Rect(ui.Canvas.Transform, "text", Vector2.Zero, size);
        var text = rt.Object.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Value = value;
        return text;
    }

    /// <summary>Characters given as a span lay out as the same string does, read back as that string and survive a clone.</summary>
    [Theory]
    [InlineData("12:34:56")]
    [InlineData("<b>bold</b> and a long line that wraps twice over")]
    [InlineData("<color=#ff0000>red</color> <i>x</i> <b")]
    public void CharactersSetFromASpanMatchTheString(string value)
    {
        using var ui = new UIFixture();
        var byString = MakeText(ui, value, new Vector2(120, 300));
        var bySpan = MakeText(ui, "before", new Vector2(120, 300));
        // Read only for its effect: it lays out "before", so that the span set next has to replace
        // a finished layout and not merely fill an empty one.
        _ = bySpan.CachedTextGenerator;
        bySpan.SetValue(value.AsSpan());

        Assert.True(bySpan.verticesDirty);
        // Cursor positions cover wrapping, tag handling and the unclosed "<b" in one comparison,
        // since a difference in any of them would move characters.
        Assert.Equal(byString.CachedTextGenerator.Characters.Select(c => c.CursorPos), bySpan.CachedTextGenerator.Characters.Select(c => c.CursorPos));
        Assert.Equal(byString.CachedTextGenerator.LineCount, bySpan.CachedTextGenerator.LineCount);
        Assert.Equal(byString.PreferredWidth, bySpan.PreferredWidth);
        // A clone must carry over characters that were given as a span and not as a string.
        var copy = SceneObject.Instantiate(bySpan, ui.Canvas.Transform);
        Assert.Equal(value, copy.Value);
        Assert.Equal(value, bySpan.Value);

        // The same characters again change nothing; the old string set back is a change.
        bySpan.SetValue(value.AsSpan());
        // The flag was up after the first SetValue and no step has run, so the reads in between
        // have lowered it; equal characters must not raise it again.
        Assert.False(bySpan.verticesDirty);
        // A comparison with the string known before the span came in would take the next
        // assignment for no change and leave "other" on show.
        bySpan.SetValue("other".AsSpan());
        bySpan.Value = value;
        Assert.Equal(value, bySpan.Characters.ToString());
        // The generator holds one entry more than the text has characters, for the position after
        // the last one.
        Assert.Equal(value.Length + 1, bySpan.CachedTextGenerator.CharacterCount);
    }

    [Fact]
    public void ACountdownSetFromASpanRedrawsWithoutGarbage()
    {
        using var ui = new UIFixture();
        var text = MakeText(ui, "", new Vector2(200, 40));
        // One buffer is reused for all texts, so the test's own code adds nothing to the count.
        // Second 47, for example, writes '4' and '7' into the last two places.
        var digits = new char[8];
        void Show(int second)
        {
            "00:00:00".AsSpan().CopyTo(digits);
            digits[6] = (char)('0' + second / 10 % 6);
            digits[7] = (char)('0' + second % 10);
            text.SetValue(digits);
            _ = text.CachedTextGenerator;
        }
        // An unmeasured pass over all sixty texts, so that glyphs and buffers exist before
        // counting starts.
        for (int s = 0; s < 60; s++) Show(s);

        long least = long.MaxValue;
        // The smallest of three rounds counts, so a one-off allocation in one round does not fail
        // the test, while one that comes with each text still does.
        for (int round = 0; round < 3; round++)
        {
            // This counter covers the current thread only and never falls on a collection, so
            // tests on other threads do not disturb the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int s = 0; s < 60; s++) Show(s);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Checked after measuring, so that a string made for Value is not counted.
        Assert.Equal("00:00:59", text.Value);
        Assert.Equal(0, least);
    }

    /// <summary>A label given room for its longest text shows ever longer texts without garbage; the room changes nothing it shows.</summary>
    [Fact]
    public void AReservedLabelGrowsToItsLongestTextWithoutGarbage()
    {
        using var ui = new UIFixture();
        const string longest = "-9223372036854775808 m";
        var warm = MakeText(ui, "7", new Vector2(400, 40));
        var text = MakeText(ui, "7", new Vector2(400, 40));
        _ = text.CachedTextGenerator;
        // Copied into arrays, so that the comparison after Reserve is with the earlier state and
        // not with the live buffers.
        var before = text.CachedTextGenerator.Characters.Select(c => c.CursorPos).ToArray();
        var mesh = text.Mesh.Vertices.ToArray();

        // Must make room without showing: the value, cursor positions and mesh all stay those of
        // "7".
        text.Reserve(longest);
        Assert.Equal("7", text.Value);
        Assert.Equal(before, text.CachedTextGenerator.Characters.Select(c => c.CursorPos));
        Assert.Equal(mesh, text.Mesh.Vertices);

        // Another label takes the same texts first: the world's shared buffers and the glyphs are ready.
        for (int n = 1; n <= longest.Length; n++)
        {
            warm.SetValue(longest.AsSpan(0, n));
            _ = warm.CachedTextGenerator;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // Each pass sets a text one character longer than the last, up to 22, so a buffer that had
        // to grow would show up as an allocation.
        for (int n = 1; n <= longest.Length; n++)
        {
            text.SetValue(longest.AsSpan(0, n));
            _ = text.CachedTextGenerator;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Both labels share place, size and final text, so equal meshes show that the reserved
        // room leaves no extra vertices behind.
        Assert.Equal(warm.Mesh.Vertices, text.Mesh.Vertices);
        Assert.Equal(0, allocated);
    }

    /// <summary>A character a running screen shows for the first time (a countdown's digit, a name) is rasterised into the atlas without garbage.</summary>
    [Fact]
    public void ACharacterSeenTheFirstTimeIsAddedWithoutGarbage()
    {
        // A size no other test draws at: the shipped fonts' faces are shared.
        var face = Font.Default.GetFace(77);
        // Loads the regular and the bold style before counting. '#' lies outside the range '0' to
        // 'z', so it uses up none of the measured characters.
        Assert.True(face.GetGlyph('#').Advance > 0 && face.GetGlyph('#', bold: true).Advance > 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Covers 75 characters: even codes are drawn bold and odd ones regular, so both styles get
        // new glyphs.
        for (char c = '0'; c <= 'z'; c++) face.GetGlyph(c, bold: c % 2 == 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 'W' (87) and 'i' (105) have odd codes, so these are the regular glyphs just added, and
        // the check shows that they were really measured.
        Assert.True(face.GetGlyph('W').Width > face.GetGlyph('i').Width);
    }

    [Fact]
    public void FontMetricsLoadWithoutAWindow()
    {
        var font = Font.Default;
        var face = font.GetFace(32);
        var m = face.GetGlyph('M');
        var i = face.GetGlyph('i');
        Assert.True(m.Advance > i.Advance && i.Advance > 0);
        Assert.True(m.Width > 0 && m.Height > 0);
        // The font's ascent is a fraction of the size, not a pixel count for the face of 32.
        Assert.InRange(font.Ascent, 0.6f, 0.95f);
        // Comes after the glyph requests, because those are what draw pixels into the atlas.
        Assert.Contains(face.Atlas.Pixels, b => b != 0);
        Assert.True(face.GetGlyph('Ж').Advance > 0);
    }

    [Fact]
    public void TextWrapsAtSpacesWithinItsWidth()
    {
        using var ui = new UIFixture();
        var text = MakeText(ui, "the quick brown fox jumps over the lazy dog", new Vector2(120, 300));
        var gen = text.CachedTextGenerator;
        Assert.True(gen.LineCount >= 3, $"{gen.LineCount} lines");
        Assert.Equal(text.Value.Length + 1, gen.CharacterCount);
        // Every line starts after a space and stays within the rectangle.
        for (int l = 1; l < gen.LineCount; l++) Assert.Equal(' ', text.Value[gen.Lines[l].StartCharIdx - 1]);
        foreach (var c in gen.Characters) Assert.InRange(c.CursorPos.X, -60.01f, 60.01f);
        Assert.True(gen.Lines[1].TopY < gen.Lines[0].TopY);
        // Y grows upwards, and lines follow without a gap: the next top is this top less this
        // height.
        Assert.Equal(gen.Lines[0].TopY - gen.Lines[0].Height, gen.Lines[1].TopY, 3);

        // Changing the wrap mode must discard the finished layout; the whole text then stands on
        // one line and may be wider than the rectangle.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, text.CachedTextGenerator.LineCount);
        Assert.True(text.PreferredWidth > 120);
    }

    /// <summary>Texts laid out one after another keep their own characters, lines and sizes.</summary>
    [Fact]
    public void TextsLaidOutInTurnKeepTheirOwnLayout()
    {
        using var ui = new UIFixture();
        var wide = MakeText(ui, "<b>bold</b> and a long line that wraps twice over", new Vector2(120, 300));
        var small = MakeText(ui, "ok", new Vector2(120, 300));
        var wideLines = wide.CachedTextGenerator.LineCount;
        float widePreferred = wide.PreferredWidth;
        // The last entry is the position after the text, so ^2 is the last real character, the one
        // most likely to show a layout that was cut short.
        var first = wide.CachedTextGenerator.Characters[^2];

        // Lays out a much shorter text in between. Were working buffers shared without care, the
        // long label would now report the short one's counts or positions.
        small.Value = "no";
        ui.Host.Step();
        _ = small.PreferredWidth;
        Assert.Equal(3, small.CachedTextGenerator.CharacterCount);
        Assert.Equal(1, small.CachedTextGenerator.LineCount);
        Assert.Equal(wide.Value.Length + 1, wide.CachedTextGenerator.CharacterCount);
        Assert.Equal(wideLines, wide.CachedTextGenerator.LineCount);
        Assert.Equal(first.CursorPos, wide.CachedTextGenerator.Characters[^2].CursorPos);
        Assert.Equal(widePreferred, wide.PreferredWidth);
        Assert.True(wideLines >= 3 && widePreferred > small.PreferredWidth * 5);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        using var ui = new UIFixture();
        var text = MakeText(ui, "a rather long label that needs to shrink", new Vector2(150, 40));
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 6;
        text.ResizeTextMaxSize = 60;
        int used = text.CachedTextGenerator.FontSizeUsedForBestFit;
        // Strictly between the limits of 6 and 60, so the size comes from a search and not from
        // hitting a bound.
        Assert.InRange(used, 7, 59);
        var gen = text.CachedTextGenerator;
        // The wrapped lines together have to fit the height of 40, not just each line by itself.
        float height = gen.Lines.Sum(l => l.Height);
        Assert.True(height <= 40.01f, $"height {height} at size {used}");

        text.Value = "ok";
        // A shorter text must be fitted afresh and not keep the size found for the long one.
        Assert.True(text.CachedTextGenerator.FontSizeUsedForBestFit > used);

        // Two lines fit the height at a larger size only by breaking the word: best fit shrinks it whole onto one.
        text.Value = "FAHRZEUGE";
        text.RectTransform.SizeDelta = new Vector2(90, 50);
        gen = text.CachedTextGenerator;
        Assert.Equal(1, gen.LineCount);
        Assert.True(gen.TextSize.X <= 90.01f, $"width {gen.TextSize.X} at size {gen.FontSizeUsedForBestFit}");
    }

    [Fact]
    public void RichTextTagsColourCharactersAndTakeNoSpace()
    {
        using var ui = new UIFixture();
        var text = MakeText(ui, "a<color=#ff0000>b</color>c", new Vector2(300, 50));
        var gen = text.CachedTextGenerator;
        // Tag characters keep their entries, so indexes in the generator match those of the raw
        // text: the opening tag is 1 to 15 and "b" is 16.
        Assert.Equal(text.Value.Length + 1, gen.CharacterCount);
        // The tag characters sit where "b" starts.
        Assert.Equal(gen.Characters[1].CursorPos.X, gen.Characters[16].CursorPos.X, 3);
        Assert.Equal(0f, gen.Characters[2].CharWidth);
        // Only a, b and c are drawn, with four vertices each, so "b" starts at vertex 4. Tags add
        // no quads.
        Assert.Equal(3 * 4, text.Mesh.Vertices.Count);
        Assert.Equal(new Vector4(1, 0, 0, 1), text.Mesh.Vertices[4].Color);
        Assert.Equal(Vector4.One, text.Mesh.Vertices[0].Color);
    }

    [Fact]
    public void CharacterPositionsAreInPixelsOfTheCanvasScale()
    {
        // With a scale of 2 the 300x50 rectangle covers 600x100 pixels, so its left edge is at
        // -300 and its top at 50 from the centre. Code that mixes these positions with canvas
        // units has to divide by the scale.
        using var ui = new UIFixture(scale: 2f);
        var text = MakeText(ui, "ab", new Vector2(300, 50));
        var gen = text.CachedTextGenerator;
        // Upper-left aligned: the first character starts at the rectangle's left edge, in pixels.
        Assert.Equal(-150f * 2f, gen.Characters[0].CursorPos.X, 2);
        Assert.Equal(25f * 2f, gen.Lines[0].TopY, 2);
    }
}
