using System.Numerics;
using Content.Tracks;
using Engine.Core;
using Engine.UI;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>The level creator's generated art: world badges, rating and share icons, and the editor's poster.</summary>
public static class LevelCreatorArt
{
    private static readonly Color Outline = new(0.04f, 0.16f, 0.38f, 1f);
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Cached(string name, int size, Action<IconPainter> paint)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var sprite)) return sprite;
            var painter = new IconPainter(size);
            paint(painter);
            sprite = painter.ToSprite(name);
            Cache[name] = sprite;
            return sprite;
        }
    }

    private static Color Of(Color c) => new(c.R, c.G, c.B, 1f);

    /// <summary>A round badge of the world: its sky over its ground, with the world's own landmark.</summary>
    public static Sprite WorldBadge(int world) => Cached("lc_world_" + world, 128, p =>
    {
        var style = WorldStyles.For(world);
        var disc = Circle(64, 64, 58);
        p.Fill(disc, Of(style.SkyTop), 6f, Outline);
        p.Fill(Intersect(disc, Box(0, 0, 128, 70)), Of(style.SkyHorizon));
        p.Fill(Intersect(disc, Box(0, 0, 128, 46)), Of(style.Ground));
        switch (world)
        {
            case 2: // jungle: two palm crowns over a waterfall
                p.Fill(Intersect(disc, Box(54, 0, 74, 96, 4)), Of(style.Water));
                p.Fill(Box(28, 30, 34, 80, 2), Of(style.DecorB));
                p.Fill(Union(Ellipse(31, 84, 20, 8), Ellipse(31, 80, 8, 18)), Of(style.DecorA));
                p.Fill(Box(94, 30, 100, 74, 2), Of(style.DecorB));
                p.Fill(Union(Ellipse(97, 78, 18, 7), Ellipse(97, 74, 7, 16)), Of(style.DecorA));
                break;
            case 3: // frost: two snowy peaks
                p.Fill(Intersect(disc, Polygon(new(10, 40), new(50, 104), new(90, 40))), Of(style.DecorA), 3f, Outline);
                p.Fill(Polygon(new(38, 84), new(50, 104), new(62, 84)), Color.White);
                p.Fill(Intersect(disc, Polygon(new(56, 40), new(88, 88), new(124, 40))), Of(style.Slide), 3f, Outline);
                p.Fill(Polygon(new(79, 74), new(88, 88), new(97, 74)), Color.White);
                break;
            default: // the bay: a sun over the sea
                p.Fill(Circle(84, 86, 16), MenuArt.Sun, 3f, new Color(0.98f, 0.62f, 0.12f, 1f));
                p.Fill(Intersect(disc, Box(0, 34, 128, 48)), Of(style.Water));
                p.Fill(Box(28, 44, 32, 80, 2), Of(style.DecorB));
                p.Fill(Union(Ellipse(30, 84, 18, 6), Ellipse(30, 80, 6, 14)), Of(style.DecorA));
                break;
        }
        // The world's slide sweeps across the badge.
        p.Fill(Intersect(disc, Union(Segment(8, 58, 44, 40, 12), Segment(44, 40, 80, 56, 12), Segment(80, 56, 120, 30, 12))), Of(style.Slide), 2f, Of(style.Shell));
        p.Fill(Ring(64, 64, 58, 4), Outline);
    });

    public static Sprite Like => Cached("lc_like", 96, p =>
    {
        p.Fill(Circle(64, 64, 54), MenuArt.Lime, 5f, Outline);
        p.Fill(Union(Box(30, 34, 50, 78, 4), Box(50, 34, 94, 74, 12), Polygon(new(50, 70), new(66, 104), new(78, 100), new(72, 70))), Color.White);
    });

    public static Sprite Dislike => Cached("lc_dislike", 96, p =>
    {
        p.Fill(Circle(64, 64, 54), MenuArt.Coral, 5f, Outline);
        p.Fill(Union(Box(30, 50, 50, 94, 4), Box(50, 54, 94, 94, 12), Polygon(new(50, 58), new(66, 24), new(78, 28), new(72, 58))), Color.White);
    });

    /// <summary>A shared level: a globe.</summary>
    public static Sprite Shared => Cached("lc_shared", 96, p =>
    {
        p.Fill(Circle(64, 64, 52), MenuArt.Pool, 5f, Outline);
        p.Fill(Union(Ellipse(50, 76, 20, 14), Ellipse(80, 48, 18, 22)), MenuArt.Lime);
        p.Fill(Ring(64, 64, 52, 4), Outline);
    });

    /// <summary>A draft: a pencil.</summary>
    public static Sprite Draft => Cached("lc_draft", 96, p =>
    {
        p.Fill(Circle(64, 64, 52), new Color(0.85f, 0.88f, 0.95f, 1f), 5f, Outline);
        p.Fill(Segment(40, 40, 88, 88, 18), MenuArt.Sun, 3f, Outline);
        p.Fill(Polygon(new(30, 30), new(46, 36), new(36, 46)), Outline);
        p.Fill(Segment(84, 84, 92, 92, 18), MenuArt.Pink);
    });

    /// <summary>The trash can of a row's delete button.</summary>
    public static Sprite Trash => Cached("lc_trash", 64, p =>
    {
        p.Fill(Box(34, 18, 94, 88, 6), Color.White);
        p.Fill(Box(26, 92, 102, 104, 4), Color.White);
        p.Fill(Box(52, 104, 76, 114, 3), Color.White);
        p.Fill(Union(Box(46, 28, 52, 78, 2), Box(61, 28, 67, 78, 2), Box(76, 28, 82, 78, 2)), MenuArt.Coral);
    });

    /// <summary>The plus of an empty row.</summary>
    public static Sprite NewLevel => MenuArt.Plus;

    /// <summary>The level editor's badge: a hammer over a slide piece on a purple disc.</summary>
    public static Sprite EditorBadge => Cached("lc_editor_badge", 128, p =>
    {
        p.Fill(Circle(64, 64, 58), new Color(0.6f, 0.38f, 0.95f, 1f), 6f, Outline);
        // A curved slide piece along the bottom.
        p.Fill(Union(Segment(16, 50, 44, 36, 14), Segment(44, 36, 78, 38, 14), Segment(78, 38, 110, 58, 14)), new Color(0.25f, 0.82f, 0.95f, 1f), 3f, Outline);
        // The hammer: a wooden handle and a steel head.
        p.Fill(Segment(46, 40, 86, 92, 11), new Color(0.8f, 0.52f, 0.25f, 1f), 3f, Outline);
        p.Fill(Polygon(new(62, 100), new(84, 118), new(108, 88), new(86, 70)), new Color(0.78f, 0.82f, 0.9f, 1f), 3f, Outline);
    });

    /// <summary>
    /// The editor's poster: a blueprint board with a slide under construction, its move and turn handles and
    /// a pencil, under the words' space at the top.
    /// </summary>
    public static UITexture Poster() => Cached("lc_poster", 256, p =>
    {
        var board = Box(4, 4, 124, 124, 10);
        p.Fill(board, new Color(0.1f, 0.32f, 0.62f, 1f), 4f, Outline);
        var grid = new Color(0.35f, 0.6f, 0.9f, 0.45f);
        for (int i = 1; i < 8; i++)
        {
            p.Fill(Intersect(board, Box(i * 16 - 0.6f, 4, i * 16 + 0.6f, 124)), grid);
            p.Fill(Intersect(board, Box(4, i * 16 - 0.6f, 124, i * 16 + 0.6f)), grid);
        }
        var style = WorldStyles.For(1);
        var slide = Union(Segment(14, 96, 40, 86, 14), Segment(40, 86, 58, 62, 14), Segment(58, 62, 84, 56, 14), Segment(84, 56, 100, 34, 14));
        p.Fill(slide, Of(style.Shell), 3f, Outline);
        p.Fill(Union(Segment(14, 96, 40, 86, 7), Segment(40, 86, 58, 62, 7), Segment(58, 62, 84, 56, 7), Segment(84, 56, 100, 34, 7)), Of(style.Water));
        // The piece being placed, dashed, with its yellow move handle and pink turn handle.
        for (int i = 0; i < 4; i++) p.Fill(Segment(100 + i * 4, 34 - i * 5, 102 + i * 4, 31 - i * 5, 10), new Color(1f, 1f, 1f, 0.7f));
        p.Fill(Circle(84, 56, 8), new Color(1f, 0.85f, 0.15f, 1f), 3f, Outline);
        p.Fill(Circle(58, 62, 6), MenuArt.Pink, 3f, Outline);
        p.Fill(Segment(70, 100, 104, 112, 10), MenuArt.Sun, 3f, Outline);
        p.Fill(Polygon(new(64, 98), new(72, 94), new(70, 104)), Outline);
    }).Texture;
}
