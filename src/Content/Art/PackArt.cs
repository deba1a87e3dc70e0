/*
 * Paints a pack's picture from filled shapes, chosen by the pack's numeric id. Thumb caches the
 * picture under a key made from that id and hands a painter to the method that draws it; all but
 * Neon lay down Card first and draw on top of it. Shapes are placed on a 128-unit grid with y
 * pointing up, whatever pixel size is asked for. A later fill covers an earlier one, so the order
 * of the calls is the layering.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>
/// Each pack's own picture: a card in the pack's colours with what sets it apart (the neon glow, the riders of a
/// character pack, the crew, the treasure of everything, the starter's rocket, the vehicles' wheels).
/// </summary>
public static class PackArt
{
    private static readonly Color Outline = new(0.04f, 0.16f, 0.38f, 1f);
    private static readonly Color Skin = new(1f, 0.8f, 0.62f, 1f);

    /// <summary>
    /// The id is the whole variable part of the cache key, so anything else that should change a
    /// picture has to go into the key too. An id without a case still gets a picture, the violet
    /// card with a star, under its own key.
    /// </summary>
    public static Sprite Thumb(int packId) => IconPainter.Cached("pack_art_" + packId, 192, p =>
    {
        switch (packId)
        {
            case 0: Neon(p); break;
            case 1: Riders(p, new Color(0.16f, 0.55f, 0.95f, 1f), new Color(0.5f, 0.8f, 1f, 1f), 2, false); break;
            case 2: Riders(p, new Color(0.98f, 0.38f, 0.62f, 1f), new Color(1f, 0.75f, 0.85f, 1f), 2, true); break;
            case 3: Riders(p, new Color(0.1f, 0.7f, 0.65f, 1f), new Color(0.6f, 0.95f, 0.85f, 1f), 4, false); break;
            case 4: Everything(p); break;
            case 5: Starter(p, new Color(0.25f, 0.75f, 0.35f, 1f)); break;
            case 6: Starter(p, new Color(0.55f, 0.8f, 0.25f, 1f)); break;
            case 22: Vehicles(p); break;
            default: Card(p, new Color(0.6f, 0.38f, 0.95f, 1f), new Color(0.8f, 0.65f, 1f, 1f)); p.Fill(Star(64, 64, 34, 14), MenuArt.Sun, 4f, Outline); break;
        }
    });

    /// <summary>The card behind every picture: a rounded body with a lighter band.</summary>
    private static void Card(IconPainter p, Color body, Color band)
    {
        p.Fill(Box(6, 6, 122, 122, 16), body, 5f, Outline);
        // The band is a slanted strip 26 units high that climbs 40 units from left to right.
        // Cutting it with a box 3 units inside the body, its corner radius lowered from 16 to 13
        // to match, keeps it within the rounded corners.
        p.Fill(Intersect(Box(9, 9, 119, 119, 13), Polygon(new(0, 30), new(128, 70), new(128, 96), new(0, 56))), band);
    }

    private static void Neon(IconPainter p)
    {
        // Paints its own dark body instead of calling Card, so no lighter band runs behind the
        // rings.
        p.Fill(Box(6, 6, 122, 122, 16), new Color(0.1f, 0.05f, 0.22f, 1f), 5f, Outline);
        p.Fill(Ring(64, 64, 46, 5), new Color(1f, 0.25f, 0.85f, 1f));
        p.Fill(Ring(64, 64, 36, 4), new Color(0.2f, 0.95f, 1f, 1f));
        p.Fill(Polygon(new(70, 104), new(44, 60), new(62, 60), new(54, 24), new(84, 72), new(66, 72)), new Color(1f, 0.95f, 0.3f, 1f), 3f, new Color(1f, 0.6f, 0.1f, 1f));
    }

    /// <summary>Rider heads and shoulders in a row; <paramref name="tails"/> gives them pony tails.</summary>
    private static void Riders(IconPainter p, Color body, Color band, int count, bool tails)
    {
        Card(p, body, band);
        Color[] shirts = { MenuArt.Orange, new(0.2f, 0.45f, 0.9f, 1f), MenuArt.Sun, new(0.95f, 0.3f, 0.35f, 1f) };
        float step = 96f / count;
        for (int i = 0; i < count; i++)
        {
            // Each rider stands in the middle of an equal slot between x 16 and 112: two riders
            // give centres 40 and 88, four give 28, 52, 76 and 100.
            float x = 16f + step * (i + 0.5f);
            // Four riders stand 24 units apart, so heads of radius 15 would overlap; radius 11
            // leaves a gap of 2.
            float r = count > 2 ? 11f : 15f;
            p.Fill(Intersect(Ellipse(x, 22, r * 1.6f, r * 1.7f), Box(0, 10, 128, 128)), shirts[i % shirts.Length], 3f, Outline);
            // Painted before the head, which then hides the inner part of the tail.
            if (tails) p.Fill(Ellipse(x + r * 0.9f, 48 + r, r * 0.45f, r * 0.9f), new Color(0.55f, 0.3f, 0.15f, 1f), 2f, Outline);
            p.Fill(Circle(x, 46 + r, r), Skin, 3f, Outline);
            // The hair is the head's circle again, kept only above a height that follows r: for r
            // 15 it runs from y 70 to the top of the head at 76.
            p.Fill(Intersect(Circle(x, 46 + r, r), Box(0, 52 + r * 1.2f, 128, 128)), new Color(0.55f, 0.3f, 0.15f, 1f));
        }
        p.Fill(Star(104, 102, 14, 6), MenuArt.Sun, 3f, Outline);
    }

    private static void Everything(IconPainter p)
    {
        Card(p, new Color(0.95f, 0.62f, 0.1f, 1f), new Color(1f, 0.85f, 0.35f, 1f));
        // A treasure chest spilling stars.
        p.Fill(Box(26, 18, 102, 62, 6), new Color(0.6f, 0.35f, 0.15f, 1f), 4f, Outline);
        p.Fill(Box(22, 58, 106, 80, 8), new Color(0.72f, 0.45f, 0.2f, 1f), 4f, Outline);
        p.Fill(Box(58, 40, 70, 66, 3), MenuArt.Sun, 3f, Outline);
        p.Fill(Star(44, 94, 14, 6), MenuArt.Sun, 3f, Outline);
        p.Fill(Star(66, 104, 17, 7), Color.White, 3f, Outline);
        p.Fill(Star(88, 94, 14, 6), MenuArt.Sun, 3f, Outline);
    }

    private static void Starter(IconPainter p, Color body)
    {
        // The band is the body colour with a fixed amount added per channel, so (0.25, 0.75, 0.35)
        // becomes (0.5, 0.9, 0.65). A body with red above 0.75, green above 0.85 or blue above 0.7
        // would push a channel past 1.
        Card(p, body, new Color(body.R + 0.25f, body.G + 0.15f, body.B + 0.3f, 1f));
        // A rocket lifting off.
        p.Fill(Polygon(new(52, 30), new(76, 30), new(76, 84), new(64, 108), new(52, 84)), Color.White, 4f, Outline);
        p.Fill(Circle(64, 72, 8), new Color(0.3f, 0.7f, 1f, 1f), 3f, Outline);
        p.Fill(Polygon(new(52, 30), new(38, 20), new(52, 52)), new Color(0.95f, 0.3f, 0.35f, 1f), 3f, Outline);
        p.Fill(Polygon(new(76, 30), new(90, 20), new(76, 52)), new Color(0.95f, 0.3f, 0.35f, 1f), 3f, Outline);
        p.Fill(Polygon(new(56, 28), new(72, 28), new(64, 10)), MenuArt.Orange, 2f, new Color(1f, 0.85f, 0.2f, 1f));
    }

    private static void Vehicles(IconPainter p)
    {
        Card(p, new Color(0.98f, 0.5f, 0.15f, 1f), new Color(1f, 0.75f, 0.45f, 1f));
        // A racer body on two wheels.
        p.Fill(Polygon(new(18, 50), new(30, 72), new(62, 78), new(84, 66), new(110, 62), new(110, 48)), new Color(0.9f, 0.2f, 0.25f, 1f), 4f, Outline);
        p.Fill(Polygon(new(44, 74), new(58, 92), new(74, 92), new(82, 70)), new Color(0.6f, 0.85f, 1f, 1f), 3f, Outline);
        foreach (var x in new[] { 38f, 92f })
        {
            // The wheels come after the body so that they cover its lower edge, and each hub after
            // its tyre.
            p.Fill(Circle(x, 44, 14), new Color(0.15f, 0.15f, 0.2f, 1f), 3f, Outline);
            p.Fill(Circle(x, 44, 6), new Color(0.8f, 0.82f, 0.9f, 1f));
        }
    }
}
