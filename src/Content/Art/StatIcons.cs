/*
 * Paints the ride-stat icons and fills the referencer object that menu code reads them from. Each
 * icon is a coloured badge with a white glyph; Cached paints it under its name, Badge lays down
 * the discs, and a glyph method passed as a delegate draws on top. WithRide adds a ride shape and
 * lightens the colour by edition. BuildReferencer asks for the icons one by one, so building it
 * paints those not yet cached.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>The four ride-stat icons (a plain badge, and one on a small ride for each edition) and the referencer that holds them.</summary>
public static class StatIcons
{
    private static readonly Color Outline = new(0.04f, 0.16f, 0.38f, 1f);
    private static readonly Dictionary<string, Sprite> Cache = new();

    public static readonly Color AccelerationColour = new(0.98f, 0.55f, 0.1f, 1f);
    public static readonly Color SpeedColour = new(0.25f, 0.62f, 1f, 1f);
    public static readonly Color BalanceColour = new(0.35f, 0.82f, 0.3f, 1f);
    public static readonly Color BoostColour = new(0.93f, 0.3f, 0.6f, 1f);

    /// <summary>
    /// Stat and edition must both be part of the name, as in "stat_speed_ride_BZ", or one variant
    /// would be handed out for another.
    /// </summary>
    private static Sprite Cached(string name, Action<IconPainter> paint)
    {
        return IconPainter.Once(Cache, name, () =>
        {
            var painter = new IconPainter(96);
            paint(painter);
            return painter.ToSprite(name);
        });
    }

    public static Sprite Acceleration => Cached("stat_acceleration", p => Badge(p, AccelerationColour, false, Chevrons));
    public static Sprite Speed => Cached("stat_speed", p => Badge(p, SpeedColour, false, Gauge));
    public static Sprite Balance => Cached("stat_balance", p => Badge(p, BalanceColour, false, Scale));
    public static Sprite Boost => Cached("stat_boost", p => Badge(p, BoostColour, false, Flame));

    /// <summary>The icon on a small ride; each edition's is tinted its own way.</summary>
    public static Sprite WithRide(string stat, string edition) => Cached("stat_" + stat + "_ride_" + edition, p =>
    {
        // "speed" has no arm of its own: it takes the default, as would any unlisted stat. The
        // cast gives the first tuple a delegate type that the other arms' method groups convert
        // to.
        var (colour, glyph) = stat switch
        {
            "acceleration" => (AccelerationColour, (Action<IconPainter>)Chevrons),
            "balance" => (BalanceColour, Scale),
            _ => (SpeedColour, Gauge),
        };
        // The share of white mixed in: at 0.3 the speed colour's red goes from 0.25 to 0.25 + 0.75
        // * 0.3 = 0.475. An edition not named here also gets 0.3.
        float tint = edition switch { "OG" => 0f, "Ostra" => 0.15f, _ => 0.3f };
        Badge(p, Color.Lerp(colour, Color.White, tint), true, glyph);
    });

    /// <summary>
    /// Paints from back to front: rim and disc, a lighter circle set 8 units higher as a highlight,
    /// the glyph, then the ride. The ride spans y 22 to 34, below the three glyphs WithRide uses,
    /// whose shapes start at y 40 or higher; Flame reaches down to 28 and would be partly covered.
    /// </summary>
    private static void Badge(IconPainter p, Color colour, bool withRide, Action<IconPainter> glyph)
    {
        p.Fill(Circle(64, 64, 58), colour, 5f, Outline);
        p.Fill(Circle(64, 72, 44), Color.Lerp(colour, Color.White, 0.25f));
        glyph(p);
        if (withRide) p.Fill(Polygon(new(18, 22), new(110, 22), new(100, 34), new(28, 34)), new Color(1f, 0.9f, 0.2f, 1f), 3f, Outline);
    }

    private static void Chevrons(IconPainter p)
    {
        p.Fill(Polygon(new(34, 40), new(54, 64), new(34, 88), new(48, 88), new(68, 64), new(48, 40)), Color.White, 3f, Outline);
        // The same chevron moved 28 units to the right.
        p.Fill(Polygon(new(62, 40), new(82, 64), new(62, 88), new(76, 88), new(96, 64), new(76, 40)), Color.White, 3f, Outline);
    }

    private static void Gauge(IconPainter p)
    {
        // Taking the inner circle away leaves a ring 10 units thick, and the box cuts off all of
        // it below y 52, which leaves the dial's arch.
        p.Fill(Subtract(Subtract(Circle(64, 56, 34), Circle(64, 56, 24)), Box(20, 10, 108, 52)), Color.White, 3f, Outline);
        // The needle runs 24 units across and 24 up, about 33.9 long, so it ends at the dial's
        // outer radius of 34. The hub is painted last to cover its start.
        p.Fill(Segment(64, 56, 88, 80, 6), new Color(0.98f, 0.3f, 0.3f, 1f));
        p.Fill(Circle(64, 56, 8), Outline);
    }

    private static void Scale(IconPainter p)
    {
        p.Fill(Segment(30, 70, 98, 70, 7), Color.White, 3f, Outline);
        p.Fill(Polygon(new(52, 40), new(76, 40), new(64, 66)), Color.White, 3f, Outline);
        p.Fill(Circle(36, 82, 10), Color.White, 3f, Outline);
        p.Fill(Circle(92, 82, 10), Color.White, 3f, Outline);
    }

    private static void Flame(IconPainter p)
    {
        p.Fill(Polygon(new(64, 100), new(88, 70), new(82, 40), new(64, 28), new(46, 40), new(40, 70)), new Color(1f, 0.85f, 0.2f, 1f), 3f, Outline);
        p.Fill(Polygon(new(64, 78), new(74, 60), new(64, 40), new(54, 60)), Color.White);
    }

    /// <summary>The template "CommonResources/GUI/Referencers/StatIconReferencer".</summary>
    public static SceneObject BuildReferencer() => World.Current.BuildDetached(() =>
    {
        var obj = new SceneObject("StatIconReferencer");
        var r = obj.AddComponent<Game.Screens.Menu.Stats.StatIconReferencer>();
        r.accelerationIcon_OG = Acceleration;
        r.speedIcon_OG = Speed;
        r.balanceIcon_OG = Balance;
        r.boostIcon_OG = Boost;
        r.accelerationIconWithRide_OG = WithRide("acceleration", "OG");
        r.accelerationIconWithRide_Ostra = WithRide("acceleration", "Ostra");
        r.accelerationIconWithRide_BZ = WithRide("acceleration", "BZ");
        r.speedIconWithRide_OG = WithRide("speed", "OG");
        r.speedIconWithRide_Ostra = WithRide("speed", "Ostra");
        r.speedIconWithRide_BZ = WithRide("speed", "BZ");
        r.balanceIconWithRide_OG = WithRide("balance", "OG");
        r.balanceIconWithRide_Ostra = WithRide("balance", "Ostra");
        r.balanceIconWithRide_BZ = WithRide("balance", "BZ");
        return obj;
    });
}
