using Engine.Core;
using Engine.UI;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>The selection screen's offer icons, generated in the menus' palette: play button, gift box, pack box.</summary>
public static class OfferArt
{
    private static readonly Color Outline = new(0.04f, 0.16f, 0.38f, 1f);
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Cached(string name, int size, Action<IconPainter> paint)
    {
        if (Cache.TryGetValue(name, out var sprite)) return sprite;
        var painter = new IconPainter(size);
        paint(painter);
        return Cache[name] = painter.ToSprite(name);
    }

    /// <summary>A video's play button: a white triangle on a round screen.</summary>
    public static Sprite Play => Cached("icon_play", 96, p =>
    {
        p.Fill(Circle(64, 64, 52), MenuArt.Coral, 5f, Outline);
        p.Fill(Polygon(new(50, 36), new(50, 92), new(94, 64)), Color.White);
    });

    /// <summary>A wrapped present with a ribbon and bow.</summary>
    public static Sprite GiftBox => Cached("icon_giftbox", 128, p =>
    {
        p.Fill(Box(18, 16, 110, 78, 8), MenuArt.Pink, 5f, Outline);
        p.Fill(Box(12, 70, 116, 96, 8), new Color(1f, 0.5f, 0.72f, 1f), 5f, Outline);
        p.Fill(Union(Box(56, 16, 72, 96, 2), Box(12, 76, 116, 88, 2)), MenuArt.Sun);
        p.Fill(Union(Circle(48, 106, 14), Circle(80, 106, 14)), MenuArt.Sun, 4f, Outline);
        p.Fill(Circle(64, 100, 8), new Color(1f, 0.95f, 0.6f, 1f), 3f, Outline);
    });

    /// <summary>A pack: a box with a star on the lid, in a colour of its own.</summary>
    public static Sprite Pack(string name, Color body) => Cached("icon_pack_" + name, 96, p =>
    {
        p.Fill(Box(20, 14, 108, 84, 10), body, 5f, Outline);
        p.Fill(Box(14, 78, 114, 104, 8), new Color(body.R * 0.8f, body.G * 0.8f, body.B * 0.8f, 1f), 5f, Outline);
        p.Fill(Star(64, 50, 26, 11), MenuArt.Sun, 3f, Outline);
    });

    /// <summary>The small "i" of a win-rates button.</summary>
    public static Sprite Info => Cached("icon_info", 64, p =>
    {
        p.Fill(Circle(64, 64, 54), MenuArt.Pool, 6f, Outline);
        p.Fill(Union(Box(56, 24, 72, 76, 6), Circle(64, 96, 10)), Color.White);
    });
}
