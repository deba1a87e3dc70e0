/*
 * Paints the icons, clip parts and rating picture for promoted titles, and keeps them in a
 * dictionary of its own. Icon and Hero take their colours from Palette and share Emblem, which
 * draws one title's symbol at a chosen scale; RatePicture reuses it under an arch of stars.
 * CrossIcon maps the menus' own type onto Icon where a matching title exists and paints a separate
 * tile otherwise. Everything passes through the local Cached, so a sprite's name is its identity
 * and must differ between pictures.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Services.Promo;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>The promoted titles' icons and the moving parts of their promo clips, generated.</summary>
public static class PromoArt
{
    private static readonly Color Outline = new(0.04f, 0.12f, 0.3f, 1f);
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>Each title's colours: sky, ground, accent.</summary>
    public static (Color Sky, Color Ground, Color Accent) Palette(FallbackTitle title) => title switch
    {
        FallbackTitle.Original => (new Color(0.36f, 0.76f, 0.98f, 1f), new Color(0.1f, 0.5f, 0.86f, 1f), MenuArt.Sun),
        FallbackTitle.Ostra => (new Color(0.99f, 0.62f, 0.34f, 1f), new Color(0.45f, 0.42f, 0.5f, 1f), MenuArt.Aqua),
        FallbackTitle.BrenvoltZorra => (new Color(0.42f, 0.82f, 0.52f, 1f), new Color(0.06f, 0.46f, 0.5f, 1f), MenuArt.Coral),
        _ => (new Color(0.2f, 0.14f, 0.42f, 1f), new Color(0.33f, 0.2f, 0.55f, 1f), new Color(1f, 0.9f, 0.45f, 1f)),
    };

    /// <summary>
    /// Being a member of this class, it wins over the imported IconPainter.Cached of the same name,
    /// so the calls here fill this class's Cache.
    /// </summary>
    private static Sprite Cached(string name, int size, Action<IconPainter> paint)
    {
        return IconPainter.Once(Cache, name, () =>
        {
            // The size sets the pixels only. Shapes stay on the 128-unit grid, so the 64-pixel
            // disc and the 256-pixel rating picture use the same coordinates.
            var painter = new IconPainter(size);
            paint(painter);
            return painter.ToSprite(name);
        });
    }

    public static Sprite Disc => Cached("promo_disc", 64, p => p.Fill(Circle(64, 64, 62), Color.White));

    /// <summary>The title's app icon: its emblem on a rounded tile in its colours.</summary>
    public static Sprite Icon(FallbackTitle title) => Cached("promo_icon_" + title, 128, p =>
    {
        var (sky, ground, accent) = Palette(title);
        p.Fill(Box(6, 6, 122, 122, 24), sky, 5f, Outline);
        // Intersecting with the tile's own box keeps the ground inside the rounded lower corners.
        p.Fill(Intersect(Box(6, 6, 122, 122, 24), Box(0, 0, 128, 44)), ground);
        Emblem(p, title, accent, 1f);
    });

    /// <summary>The title's hero as a moving part of its clip.</summary>
    public static Sprite Hero(FallbackTitle title) => Cached("promo_hero_" + title, 128, p => Emblem(p, title, Palette(title).Accent, 1.15f));

    /// <summary>
    /// The accent colours only the Ostra emblem and the default one; the other two use fixed
    /// colours.
    /// </summary>
    private static void Emblem(IconPainter p, FallbackTitle title, Color accent, float scale)
    {
        // Scales a coordinate about the centre, 64, so the emblem stays in the middle. At 1.15,
        // Ostra's bar from 18 to 110 runs from 11.1 to 116.9, still inside the grid. Radii and
        // widths are lengths, not positions, and are multiplied by scale directly; the outline
        // widths stay unscaled.
        float S(float v) => 64 + (v - 64) * scale;
        switch (title)
        {
            case FallbackTitle.Original:
                p.Fill(Subtract(Ellipse(S(64), S(62), 42 * scale, 28 * scale), Ellipse(S(64), S(66), 17 * scale, 10 * scale)), MenuArt.Orange, 4f, Outline);
                p.Fill(Segment(S(36), S(62), S(46), S(80), 7 * scale), Color.White);
                p.Fill(Segment(S(82), S(80), S(92), S(62), 7 * scale), Color.White);
                break;
            case FallbackTitle.Ostra:
                p.Fill(Box(S(18), S(60), S(110), S(76), 8 * scale), accent, 4f, Outline);
                p.Fill(Circle(S(38), S(52), 9 * scale), Outline);
                p.Fill(Circle(S(90), S(52), 9 * scale), Outline);
                break;
            case FallbackTitle.BrenvoltZorra:
                p.Fill(Polygon(new(S(30), S(50)), new(S(74), S(104)), new(S(98), S(50))), new Color(0.45f, 0.55f, 0.68f, 1f), 4f, Outline);
                p.Fill(Segment(S(20), S(48), S(108), S(48), 8 * scale), Color.White);
                break;
            default:
                // Taking a second, shifted circle out of the first leaves a crescent, open towards
                // the upper right.
                p.Fill(Subtract(Circle(S(58), S(72), 34 * scale), Circle(S(76), S(84), 30 * scale)), accent, 4f, Outline);
                p.Fill(Star(S(92), S(54), 16 * scale, 7 * scale), Color.White, 3f, Outline);
                break;
        }
    }

    /// <summary>The rate screen's picture: five stars arched over the tube.</summary>
    public static UITexture RatePicture() => Cached("promo_rate", 256, p =>
    {
        p.Fill(Circle(64, 64, 60), new Color(0.36f, 0.76f, 0.98f, 1f), 4f, Outline);
        p.Fill(Intersect(Circle(64, 64, 60), Box(0, 0, 128, 42)), new Color(0.1f, 0.5f, 0.86f, 1f));
        Emblem(p, FallbackTitle.Original, MenuArt.Sun, 0.7f);
        for (int i = 0; i < 5; i++)
        {
            // The angles run from 0.15 to 0.85 of a half turn, evenly spaced about the top. The
            // minus before the cosine orders the stars from left to right: the first lies near
            // (25, 78), the third at (64, 102).
            float angle = MathF.PI * (0.15f + 0.175f * i);
            p.Fill(Star(64 - 44 * MathF.Cos(angle), 58 + 44 * MathF.Sin(angle), 12, 5), MenuArt.Sun, 2.5f, Outline);
        }
    }).Texture;

    /// <summary>The icon of a title the menus cross-promote.</summary>
    public static Sprite CrossIcon(Game.Core.Identifiers.CrossGameType type) => type switch
    {
        Game.Core.Identifiers.CrossGameType.Original => Icon(FallbackTitle.Original),
        Game.Core.Identifiers.CrossGameType.Ostra => Icon(FallbackTitle.Ostra),
        Game.Core.Identifiers.CrossGameType.BrenvoltZorra => Icon(FallbackTitle.BrenvoltZorra),
        Game.Core.Identifiers.CrossGameType.Quorvane => Cached("promo_icon_quorvane", 128, p =>
        {
            p.Fill(Box(6, 6, 122, 122, 24), new Color(0.98f, 0.44f, 0.56f, 1f), 5f, Outline);
            p.Fill(Ring(64, 64, 34, 12), Color.White, 3f, Outline);
            // Painted last so that the stroke crosses over the ring at its lower right.
            p.Fill(Segment(82, 46, 102, 26, 12), Color.White, 3f, Outline);
        }),
        _ => Cached("promo_icon_tessival", 128, p =>
        {
            // Any type without an arm above lands here, so all such values share this one cached
            // tile.
            p.Fill(Box(6, 6, 122, 122, 24), new Color(0.2f, 0.7f, 0.62f, 1f), 5f, Outline);
            p.Fill(Polygon(new(64, 108), new(104, 40), new(24, 40)), MenuArt.Sun, 4f, Outline);
        }),
    };
}
