using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>Small daily-challenge league badges (a shield with a star) and the label pills behind them.</summary>
public static class LeagueBadgeArt
{
    private static readonly Color Outline = new(0.04f, 0.16f, 0.38f, 1f);

    /// <summary>Rim, face and shine of bronze (0), silver (1) and gold (2).</summary>
    public static (Color rim, Color face, Color shine) Metal(int league) => league switch
    {
        2 => (new Color(0.85f, 0.58f, 0.05f, 1f), new Color(1f, 0.82f, 0.2f, 1f), new Color(1f, 0.95f, 0.62f, 1f)),
        1 => (new Color(0.5f, 0.58f, 0.68f, 1f), new Color(0.8f, 0.86f, 0.93f, 1f), new Color(0.96f, 0.98f, 1f, 1f)),
        _ => (new Color(0.58f, 0.33f, 0.14f, 1f), new Color(0.84f, 0.54f, 0.3f, 1f), new Color(0.98f, 0.78f, 0.58f, 1f)),
    };

    public static Sprite Badge(int league) => Cached("badge_league_" + league, 64, p =>
    {
        var (rim, face, shine) = Metal(league);
        var shield = Polygon(new(18, 116), new(110, 116), new(110, 66), new(64, 10), new(18, 66));
        p.Fill(shield, rim, 6f, Outline);
        p.Fill(Polygon(new(30, 104), new(98, 104), new(98, 70), new(64, 26), new(30, 70)), face);
        p.Fill(Star(64, 76, 24, 10), shine, 3f, rim);
        // One to three pips under the star tell the leagues apart at a glance.
        for (int i = 0; i <= league; i++)
        {
            float x = 64 + (i - league * 0.5f) * 14f;
            p.Fill(Circle(x, 42, 4.5f), Outline);
        }
    });

    public static Sprite LabelBackground(int league) => Cached("badge_league_label_" + league, 64, p =>
    {
        var (rim, face, _) = Metal(league);
        p.Fill(Box(6, 34, 122, 94, 28), face, 5f, rim);
    });
}
