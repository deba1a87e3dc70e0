using Engine.Core;
using Engine.UI;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>The offers' art: gift box, video and odds badges, play button, pack box, info button.</summary>
public static class OfferArt
{
    private static readonly Color Outline = new(0.04f, 0.16f, 0.38f, 1f);

    /// <summary>A wrapped present: coral box, lighter lid, a golden ribbon cross and bow.</summary>
    public static Sprite GiftBox => Cached("offer_giftbox", 160, p =>
    {
        var ribbon = new Color(1f, 0.84f, 0.18f, 1f);
        var ribbonShade = new Color(0.93f, 0.62f, 0.08f, 1f);
        p.Fill(Ellipse(64, 8, 46, 6), new Color(0f, 0f, 0f, 0.18f));
        p.Fill(Box(18, 10, 110, 76, 8), new Color(0.96f, 0.36f, 0.4f, 1f), 5f, Outline);
        p.Fill(Box(22, 58, 106, 72, 4), new Color(0.85f, 0.25f, 0.32f, 1f));
        p.Fill(Box(12, 70, 116, 94, 8), new Color(1f, 0.5f, 0.55f, 1f), 5f, Outline);
        p.Fill(Box(56, 12, 72, 92, 2), ribbon);
        p.Fill(Box(56, 12, 60, 92, 1), ribbonShade);
        p.Fill(Ellipse(46, 106, 20, 12), ribbon, 4f, Outline);
        p.Fill(Ellipse(82, 106, 20, 12), ribbon, 4f, Outline);
        p.Fill(Ellipse(46, 106, 9, 5), ribbonShade);
        p.Fill(Ellipse(82, 106, 9, 5), ribbonShade);
        p.Fill(Circle(64, 100, 10), ribbon, 4f, Outline);
        p.Fill(Box(24, 78, 40, 88, 3), new Color(1f, 1f, 1f, 0.45f));
    });

    /// <summary>A small screen with a play triangle: "watch a video".</summary>
    public static Sprite Video => Cached("offer_video", 96, p =>
    {
        p.Fill(Box(14, 28, 114, 100, 14), Color.White, 5f, Outline);
        p.Fill(Polygon(new(52, 44), new(52, 84), new(86, 64)), new Color(0.16f, 0.74f, 0.46f, 1f));
    });

    /// <summary>A round question badge for the odds buttons.</summary>
    public static Sprite Odds => Cached("offer_odds", 96, p =>
    {
        p.Fill(Circle(64, 64, 54), Color.White, 5f, Outline);
        p.Fill(Subtract(Ring(64, 78, 18, 9), Box(30, 52, 64, 78)), Outline);
        p.Fill(Box(59, 44, 69, 62, 3), Outline);
        p.Fill(Circle(64, 30, 7), Outline);
    });

    /// <summary>A video's play button: a white triangle on a round screen.</summary>
    public static Sprite Play => Cached("icon_play", 96, p =>
    {
        p.Fill(Circle(64, 64, 52), MenuArt.Coral, 5f, Outline);
        p.Fill(Polygon(new(50, 36), new(50, 92), new(94, 64)), Color.White);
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
