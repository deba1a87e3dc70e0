using Engine.Core;
using Engine.UI;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>The duel screen's own pictures: a player without a profile picture, and the league's target.</summary>
public static class DailyDuelArt
{
    private static readonly Color Outline = new(0.04f, 0.16f, 0.38f, 1f);

    /// <summary>A rider's silhouette on a pool-blue disc.</summary>
    public static Sprite Avatar => Cached("daily_avatar", 128, p =>
    {
        p.Fill(Circle(64, 64, 60), MenuArt.Pool, 4f, Outline);
        var body = Intersect(Union(Circle(64, 78, 21), Ellipse(64, 16, 38, 30)), Circle(64, 64, 56));
        p.Fill(body, MenuArt.Foam);
    });

    /// <summary>A red and white bullseye: the target to beat when nobody else raced the day yet.</summary>
    public static Sprite Target => Cached("daily_target", 128, p =>
    {
        p.Fill(Circle(64, 64, 60), MenuArt.Coral, 4f, Outline);
        p.Fill(Circle(64, 64, 44), MenuArt.Foam);
        p.Fill(Circle(64, 64, 29), MenuArt.Coral);
        p.Fill(Circle(64, 64, 14), MenuArt.Foam);
    });

    /// <summary>The badge between the two players.</summary>
    public static Sprite Versus => Cached("daily_versus", 128, p =>
    {
        p.Fill(Star(64, 64, 60, 42, 12), MenuArt.Orange, 4f, Outline);
        p.Fill(Circle(64, 64, 36), MenuArt.Sun);
    });
}
