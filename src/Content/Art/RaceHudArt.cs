/*
 * Paints the race HUD's icons in code and keeps each finished sprite by name. A property hands
 * Cached a name, a size and a paint action, which IconPainter.Once runs on a fresh painter when
 * the picture has to be made. Shapes sit on one 128 by 128 grid with y growing upwards, whatever
 * the size, and later fills cover earlier ones, so the order of Fill calls matters.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>The race HUD's generated pictures: button discs and icons, the progress bar's dots and flag, the marker arrow.</summary>
public static class RaceHudArt
{
    private static readonly Color Outline = new(0.04f, 0.16f, 0.38f, 1f);
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>
    /// The name is the cache key as well as the sprite's own name, so two pictures must not share
    /// one.
    /// </summary>
    private static Sprite Cached(string name, int size, Action<IconPainter> paint)
    {
        return IconPainter.Once(Cache, name, () =>
        {
            var painter = new IconPainter(size);
            paint(painter);
            return painter.ToSprite(name);
        });
    }

    /// <summary>A white disc with a soft navy rim, tinted by the image colour.</summary>
    public static Sprite Disc => Cached("hud_disc", 128, p => p.Fill(Circle(64, 64, 58), Color.White, 4f, new Color(1f, 1f, 1f, 0.6f)));

    public static Sprite Pause => Cached("hud_pause", 64, p => p.Fill(Union(Box(36, 30, 54, 98, 5), Box(74, 30, 92, 98, 5)), Color.White, 4f, Outline));

    /// <summary>A lightning bolt.</summary>
    public static Sprite Boost => Cached("hud_boost", 128, p =>
        p.Fill(Polygon(new(72, 118), new(30, 60), new(60, 60), new(50, 10), new(98, 72), new(66, 72), new(82, 118)), new Color(1f, 0.93f, 0.35f, 1f), 5f, Outline));

    public static Sprite RotateLeft => Cached("hud_rotate_left", 96, p => Turn(p, false));
    public static Sprite RotateRight => Cached("hud_rotate_right", 96, p => Turn(p, true));

    /// <summary>
    /// Draws the left arrow and mirrors it for the right. At flips x about the centre line: with
    /// right set, x 36 becomes 64 - (36 - 64) = 92. The ring is centred on x 64, so only the wedge
    /// and the head go through At.
    /// </summary>
    private static void Turn(IconPainter p, bool right)
    {
        float s = right ? -1f : 1f;
        Vector2 At(float x, float y) => new(64 + s * (x - 64), y);
        // The wedge from the ring's centre opens the arc on one side, and the head sits at the
        // gap's upper end.
        var arc = Subtract(Ring(64, 58, 36, 14), Polygon(At(64, 58), At(10, 120), At(10, 0)));
        var head = Polygon(At(36, 106), At(72, 116), At(50, 80));
        p.Fill(Union(Intersect(arc, Box(0, 0, 128, 128)), head), Color.White, 4f, Outline);
    }

    public static Sprite PlayerDot => Cached("hud_player_dot", 64, p =>
    {
        p.Fill(Circle(64, 64, 52), new Color(1f, 0.55f, 0.1f, 1f), 8f, Color.White);
        p.Fill(Circle(64, 64, 20), Color.White);
    });

    public static Sprite GhostDot => Cached("hud_ghost_dot", 64, p => p.Fill(Circle(64, 64, 50), new Color(0.55f, 0.85f, 1f, 0.95f), 8f, Outline));

    /// <summary>A chequered flag on a pole.</summary>
    public static Sprite FinishFlag => Cached("hud_finish_flag", 64, p =>
    {
        p.Fill(Box(18, 8, 28, 120, 4), Color.White, 3f, Outline);
        p.Fill(Box(28, 64, 112, 118, 4), Color.White, 3f, Outline);
        // Twelve cells of 21 by 18 fill the cloth exactly: 28 + 4 * 21 = 112 and 64 + 3 * 18 =
        // 118. Resizing the cloth means changing these steps too.
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 4; col++)
            if ((row + col) % 2 == 0) p.Fill(Box(28 + col * 21, 64 + row * 18, 49 + col * 21, 82 + row * 18), Outline);
    });

    /// <summary>An arrow pointing up (turned by its object for the other directions).</summary>
    public static Sprite Arrow => Cached("hud_arrow", 64, p => p.Fill(Polygon(new(64, 118), new(16, 40), new(64, 62), new(112, 40)), new Color(0.55f, 0.85f, 1f, 1f), 5f, Outline));

    /// <summary>A gold coin with a "2x" badge: the doubled coins.</summary>
    public static Sprite DoubleGold => Cached("hud_gold_doubled", 96, p =>
    {
        p.Fill(Circle(56, 60, 46), new Color(0.93f, 0.62f, 0.08f, 1f), 5f, Outline);
        p.Fill(Circle(56, 60, 32), new Color(1f, 0.84f, 0.18f, 1f));
        p.Fill(Circle(96, 96, 26), new Color(0.96f, 0.36f, 0.4f, 1f), 4f, Outline);
        p.Fill(Union(Segment(86, 106, 106, 86, 7), Segment(86, 86, 106, 106, 7)), Color.White);
    });
}
