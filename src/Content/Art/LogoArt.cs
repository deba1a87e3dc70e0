using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>
/// The game's mark, generated in the menus' palette: a water drop riding a wave for the emblem, a sun with
/// rays and foaming wave crests for the splash, all with the navy outline the icons share.
/// </summary>
public static class LogoArt
{
    private static readonly Color Outline = MenuArt.Navy;
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Cached(string name, int size, Action<IconPainter> paint) =>
        IconPainter.Once(Cache, name + "@" + size, () =>
        {
            var painter = new IconPainter(size);
            paint(painter);
            return painter.ToSprite(name);
        });

    /// <summary>The emblem: a drop with a highlight over a curling wave.</summary>
    public static Sprite Emblem => Cached("logo_emblem", 192, p =>
    {
        var drop = Union(Circle(64, 56, 34), Polygon(new(64, 122), new(36, 74), new(92, 74)));
        p.Fill(drop, MenuArt.Pool, 6f, Outline);
        p.Fill(Intersect(Circle(64, 56, 26), Circle(50, 70, 26)), MenuArt.Aqua);
        p.Fill(Ellipse(52, 70, 7, 11), MenuArt.Foam);
        var wave = Subtract(Union(Box(6, 10, 122, 34, 10), Circle(100, 34, 20)), Circle(88, 44, 14));
        p.Fill(wave, MenuArt.DeepWater, 5f, Outline);
        p.Fill(Subtract(Box(12, 26, 110, 32, 3), Circle(88, 44, 16)), MenuArt.Foam);
    });

    /// <summary>The sun of the splash: a disc in a ring of rays.</summary>
    public static Sprite Sun => Cached("logo_sun", 192, p =>
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var c = new Vector2(64, 64);
            p.Fill(Polygon(c + dir * 36 + side * 7, c + dir * 62, c + dir * 36 - side * 7), new Color(1f, 0.93f, 0.55f, 0.9f));
        }
        p.Fill(Circle(64, 64, 32), MenuArt.Sun, 5f, MenuArt.Orange);
        p.Fill(Circle(54, 74, 10), new Color(1f, 0.97f, 0.8f, 1f));
    });

    /// <summary>One foaming wave crest; a row of them edges the splash's sea.</summary>
    public static Sprite WaveCrest => Cached("logo_wave", 128, p =>
    {
        p.Fill(Union(Box(0, 0, 128, 60, 0), Circle(64, 52, 40)), MenuArt.Pool);
        p.Fill(Subtract(Circle(64, 52, 40), Circle(64, 42, 32)), MenuArt.Foam);
        p.Fill(Circle(92, 86, 6), MenuArt.Foam);
    });
}
