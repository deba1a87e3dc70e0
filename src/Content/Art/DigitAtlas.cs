using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Screens.Race;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>
/// The race clock's digit set: one texture with the digits 0-9, the minutes quote, the seconds dot and the
/// minus sign as rounded segment glyphs in white with a navy outline, each with its own layout advance.
/// </summary>
public static class DigitAtlas
{
    public const int CellWidth = 32, CellHeight = 64;
    public const float DigitAdvance = 27f, OneAdvance = 18f, SeparatorAdvance = 13f, MinusAdvance = 24f;
    // Each glyph's sprite: its left edge and width inside the cell; narrow glyphs are narrower sprites, so that
    // their images take their own advance.
    private static readonly (int X, int Width)[] Frames =
    {
        (0, 32), (4, 24), (0, 32), (0, 32), (0, 32), (0, 32), (0, 32), (0, 32), (0, 32), (0, 32), (6, 18), (7, 19), (0, 32),
    };
    private const int Size = 256;
    private const int Columns = Size / CellWidth;
    private static readonly Color Outline = new(0.04f, 0.16f, 0.38f, 1f);

    // Painted once per process by whichever thread asks first (the boot's art warm-up, else the race's HUD).
    private static readonly Lazy<Sprite[]> Painted = new(Paint);

    /// <summary>The glyphs: 0-9, then the quote (10), the dot (11) and the minus (12).</summary>
    public static Sprite[] Glyphs => Painted.Value;

    public static Sprite Digit(int digit) => Glyphs[digit];
    public static Sprite Quote => Glyphs[10];
    public static Sprite Dot => Glyphs[11];
    public static Sprite Minus => Glyphs[12];

    /// <summary>The digit records of a timer.</summary>
    public static ImageNumberTimer.SpriteNumber?[] SpriteNumbers() =>
        Enumerable.Range(0, 10).Select(d => (ImageNumberTimer.SpriteNumber?)new ImageNumberTimer.SpriteNumber
        {
            sprite = Digit(d),
            layoutWidth = d == 1 ? OneAdvance : DigitAdvance,
            number = d,
        }).ToArray();

    public static ImageNumberTimer.SpriteNumber QuoteRecord() => new() { sprite = Quote, layoutWidth = SeparatorAdvance, number = -1 };
    public static ImageNumberTimer.SpriteNumber DotRecord() => new() { sprite = Dot, layoutWidth = SeparatorAdvance, number = -1 };

    // Segment ends inside a 16 x 32 unit cell (the painter's 128-unit canvas at 2 pixels per unit).
    private const float L = 4.5f, R = 11.5f, T = 27f, M = 16f, B = 5f, W = 3.4f;
    private static readonly (float, float, float, float)[] Segments =
    {
        (L, T, R, T), // a: top
        (R, T, R, M), // b: upper right
        (R, M, R, B), // c: lower right
        (L, B, R, B), // d: bottom
        (L, M, L, B), // e: lower left
        (L, T, L, M), // f: upper left
        (L, M, R, M), // g: middle
    };
    private static readonly string[] DigitSegments = { "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg" };

    private static Sprite[] Paint()
    {
        var painter = new IconPainter(Size);
        for (int i = 0; i < 13; i++)
        {
            var shape = Glyph(i);
            float ox = i % Columns * 16f, oy = i / Columns * 32f;
            painter.Fill(p => shape(p - new Vector2(ox, oy)), Color.White, 1.1f, Outline);
        }
        var sheet = painter.ToSprite("race_digits");
        var result = new Sprite[13];
        for (int i = 0; i < 13; i++)
            result[i] = new Sprite(sheet.Texture, new Rect(i % Columns * CellWidth + Frames[i].X, i / Columns * CellHeight, Frames[i].Width, CellHeight), new Vector2(0.5f, 0.5f), 100f, default, "race_digit_" + i);
        return result;
    }

    private static Func<Vector2, float> Glyph(int index)
    {
        if (index == 1) return Union(Segment(9f, T, 9f, B, W), Segment(5.5f, 23.5f, 9f, T, W * 0.9f));
        if (index < 10) return Union(DigitSegments[index].Select(c => Seg(Segments[c - 'a'])).ToArray());
        return index switch
        {
            10 => Segment(9f, 27f, 7.5f, 22f, W * 0.8f),
            11 => Circle(8f, 6f, 2.3f),
            _ => Segment(4.5f, 16f, 11.5f, 16f, W),
        };
    }

    private static Func<Vector2, float> Seg((float X0, float Y0, float X1, float Y1) s) => Segment(s.X0, s.Y0, s.X1, s.Y1, W);
}
