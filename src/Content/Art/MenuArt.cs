/*
 * Paints the menus' pictures from signed-distance shapes when first asked for and hands out the
 * kept sprite afterwards. Sprite members pass a name, a pixel size and a painting lambda to the
 * private Cached, which paints only on a miss. Shapes use 128-unit coordinates with y up whatever
 * the pixel size, and each Fill lies over the earlier ones, so call order is depth order. Ride and
 * Character split an identifier into model and skin: the model picks the drawing, the skin tints
 * it. The sunburst glow differs: its bytes are written directly and held in a Lazy.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Content.Art.IconPainter;

namespace Content.Art;

/// <summary>
/// The menus' shared art, generated: currency, star, lock and powerup icons, ride and character portraits,
/// the loading ring, in one bright water-park palette.
/// </summary>
public static class MenuArt
{
    // ---- palette -----------------------------------------------------------------------------------
    public static readonly Color Sky = new(0.33f, 0.74f, 0.96f, 1f);
    public static readonly Color Pool = new(0.13f, 0.55f, 0.86f, 1f);
    public static readonly Color DeepWater = new(0.04f, 0.24f, 0.52f, 1f);
    public static readonly Color Navy = new(0.04f, 0.16f, 0.38f, 1f);
    public static readonly Color Foam = new(0.93f, 0.98f, 1f, 1f);
    public static readonly Color Sun = new(1f, 0.84f, 0.18f, 1f);
    public static readonly Color Orange = new(0.98f, 0.55f, 0.1f, 1f);
    public static readonly Color Lime = new(0.35f, 0.82f, 0.3f, 1f);
    public static readonly Color Coral = new(0.96f, 0.36f, 0.4f, 1f);
    public static readonly Color Pink = new(0.93f, 0.3f, 0.6f, 1f);
    public static readonly Color Purple = new(0.55f, 0.35f, 0.9f, 1f);
    public static readonly Color Aqua = new(0.25f, 0.9f, 0.85f, 1f);

    /// <summary>
    /// Holds the same numbers as Navy. LevelCreatorArt and LeagueBadgeArt repeat them in their own
    /// fields while LogoArt reads Navy, so a new outline colour has to be set in each place to keep
    /// the icons matching.
    /// </summary>
    private static readonly Color Outline = new(0.04f, 0.16f, 0.38f, 1f);
    private static readonly Color Blue2 = new(0.2f, 0.5f, 0.95f, 1f);
    /// <summary>
    /// Also serves as the lock object inside IconPainter.Once. Nothing here removes entries, so a
    /// sprite stays for the whole run, and keys cannot clash with those of IconPainter's own
    /// dictionary.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>
    /// Hides the IconPainter.Cached brought in by the static using, because a class's own member
    /// wins. Only name and size form the key, so whatever else changes the picture (league,
    /// identifier) must be part of the name, or the first version painted is returned for the
    /// others.
    /// </summary>
    private static Sprite Cached(string name, int size, Action<IconPainter> paint)
    {
        // Once paints outside its lock, so two threads that miss together may both run this
        // lambda; the first result stored is returned to both. Painting must therefore depend on
        // its captured values alone and have no side effects.
        return IconPainter.Once(Cache, name + "@" + size, () =>
        {
            // A new painter starts with zeros in all channels, so whatever the shapes leave
            // uncovered stays transparent.
            var painter = new IconPainter(size);
            paint(painter);
            return painter.ToSprite(name);
        });
    }

    // ---- icons -------------------------------------------------------------------------------------

    public static Sprite Gold => Cached("icon_gold", 96, p =>
    {
        // An outline grows outwards from the shape: radius 50 plus 5 gives a coin 55 units in
        // radius. At 96 pixels a unit is 0.75 pixel, so the line is 3.75 pixels wide.
        p.Fill(Circle(64, 64, 50), new Color(0.93f, 0.62f, 0.08f, 1f), 5f, Outline);
        p.Fill(Circle(64, 64, 38), Sun);
        p.Fill(Star(64, 63, 24, 10), new Color(1f, 0.95f, 0.6f, 1f));
    });

    /// <summary>A league's medal: a ribboned disc with a star, in bronze (0), silver (1) or gold (2).</summary>
    public static Sprite LeagueMedal(int league) => Cached("icon_league_" + league, 128, p =>
    {
        // Metal treats values other than 1 and 2 as bronze, so league 3 would give a bronze medal
        // kept under its own key.
        var (rim, face, shine) = LeagueBadgeArt.Metal(league);
        // The ribbons come before the disc because their lower ends at y 74 must vanish behind it;
        // the disc reaches up to y 94.
        p.Fill(Polygon(new(34, 124), new(58, 124), new(70, 74), new(46, 74)), Coral, 4f, Outline);
        p.Fill(Polygon(new(70, 124), new(94, 124), new(82, 74), new(58, 74)), Blue2, 4f, Outline);
        p.Fill(Circle(64, 50, 44), rim, 5f, Outline);
        p.Fill(Circle(64, 50, 33), face);
        p.Fill(Star(64, 50, 24, 10), shine);
    });

    public static Sprite Diamond => Cached("icon_diamond", 96, p =>
    {
        var gem = Polygon(new(20, 80), new(40, 104), new(88, 104), new(108, 80), new(64, 22));
        p.Fill(gem, new Color(0.2f, 0.75f, 1f, 1f), 5f, Outline);
        // The facets reuse corners of the gem and have no outline of their own. The gem's outline
        // lies outside its edge, so facets that share that edge leave the dark line whole.
        p.Fill(Polygon(new(20, 80), new(108, 80), new(64, 22)), new Color(0.1f, 0.55f, 0.95f, 1f));
        p.Fill(Polygon(new(44, 80), new(84, 80), new(64, 34)), new Color(0.55f, 0.92f, 1f, 1f));
        p.Fill(Polygon(new(40, 104), new(52, 80), new(34, 80)), new Color(0.8f, 0.98f, 1f, 1f));
    });

    /// <summary>
    /// The centre sits below 64 because a five-pointed star reaches 56 units up but only about 45
    /// down: this one spans y 15 to 116, roughly the middle of the canvas.
    /// </summary>
    public static Sprite StarIcon => Cached("icon_star", 96, p => p.Fill(Star(64, 60, 56, 24), Sun, 5f, Outline));

    /// <summary>
    /// Shape, size and outline match StarIcon, so one can take the other's place without a jump;
    /// change both together.
    /// </summary>
    public static Sprite StarEmpty => Cached("icon_star_empty", 96, p => p.Fill(Star(64, 60, 56, 24), new Color(0.55f, 0.7f, 0.85f, 1f), 5f, Outline));

    public static Sprite Lock => Cached("icon_lock", 96, p =>
    {
        // The shackle ends at y 60, behind the body that is painted next and reaches y 72. The
        // cut-out is 32 wide, so its radius of 16 is the largest that fits; a larger one would
        // make Box's half extents negative.
        p.Fill(Subtract(Box(36, 60, 92, 112, 26), Box(48, 60, 80, 100, 16)), new Color(0.75f, 0.8f, 0.88f, 1f), 4f, Outline);
        p.Fill(Box(24, 14, 104, 72, 12), new Color(0.98f, 0.72f, 0.12f, 1f), 5f, Outline);
        p.Fill(Union(Circle(64, 48, 9), Box(60, 26, 68, 46, 3)), Navy);
    });

    public static Sprite Experience => Cached("icon_xp", 96, p =>
    {
        p.Fill(Circle(64, 64, 52), Purple, 5f, Outline);
        p.Fill(Star(64, 62, 36, 16), new Color(0.85f, 0.75f, 1f, 1f));
    });

    /// <summary>The games service's leaderboards: a winners' podium, first place in gold under a star.</summary>
    public static Sprite Podium => Cached("icon_podium", 96, p =>
    {
        p.Fill(Circle(64, 64, 54), Pool, 5f, Outline);
        p.Fill(Box(26, 30, 52, 64, 3), new Color(0.8f, 0.85f, 0.92f, 1f), 3f, Outline);
        p.Fill(Box(76, 30, 102, 54, 3), Orange, 3f, Outline);
        // The middle block comes last because it overlaps its neighbours by 2 units on either side
        // (x 50 to 52 and 76 to 78), which keeps its outline unbroken in front.
        p.Fill(Box(50, 30, 78, 80, 3), Sun, 3f, Outline);
        p.Fill(Star(64, 96, 14, 6), Foam, 2f, Outline);
    });

    public static Sprite PrizeWheel => Cached("icon_prizewheel", 96, p =>
    {
        p.Fill(Circle(64, 64, 54), Foam, 5f, Outline);
        Color[] slices = { Coral, Sun, Lime, Pool, Pink, Orange };
        // The count of 6, the step of a third of pi and the length of the colour array belong
        // together; changing one alone leaves a gap or runs past the array.
        for (int i = 0; i < 6; i++)
        {
            float a0 = i * MathF.PI / 3f, a1 = (i + 1) * MathF.PI / 3f;
            // A fourth point at radius 52, halfway round, bends the outer edge, since a straight
            // chord would sink to about 41.6 in the middle. Slice 0 runs from (112, 64) through
            // about (109, 90) to (88, 105.6).
            p.Fill(Polygon(new(64, 64), new(64 + MathF.Cos(a0) * 48, 64 + MathF.Sin(a0) * 48),
                new(64 + MathF.Cos((a0 + a1) / 2) * 52, 64 + MathF.Sin((a0 + a1) / 2) * 52), new(64 + MathF.Cos(a1) * 48, 64 + MathF.Sin(a1) * 48)), slices[i]);
        }
        // The hub covers the point where the slices' soft edges meet, so it has to follow the
        // loop.
        p.Fill(Circle(64, 64, 10), Foam, 3f, Outline);
        p.Fill(Polygon(new(54, 124), new(74, 124), new(64, 104)), Coral, 3f, Outline);
    });

    /// <summary>A racer's replay: a pale ghost with a play mark, so it reads apart from the prize wheel.</summary>
    public static Sprite Replay => Cached("icon_replay", 96, p =>
    {
        var body = Union(Circle(64, 52, 36), Box(28, 52, 100, 100, 4), Circle(40, 100, 12), Circle(64, 100, 12), Circle(88, 100, 12));
        p.Fill(body, Foam, 5f, Outline);
        p.Fill(Circle(52, 48, 6), Navy);
        p.Fill(Circle(76, 48, 6), Navy);
        p.Fill(Polygon(new(54, 66), new(54, 92), new(80, 79)), Purple, 3f, Outline);
    });

    /// <summary>
    /// LevelCreatorArt.NewLevel returns this same sprite, so a change here also shows in the level
    /// creator's empty rows.
    /// </summary>
    public static Sprite Plus => Cached("icon_plus", 64, p =>
    {
        p.Fill(Circle(64, 64, 56), Lime, 6f, Outline);
        p.Fill(Union(Box(56, 28, 72, 100, 6), Box(28, 56, 100, 72, 6)), Color.White);
    });

    public static Sprite BackArrow => Cached("icon_back", 64, p =>
    {
        p.Fill(Circle(64, 64, 56), Orange, 6f, Outline);
        // The shaft starts at x 56, inside the head that ends at x 62, so the union has no gap
        // between them.
        p.Fill(Union(Polygon(new(26, 64), new(62, 98), new(62, 30)), Box(56, 52, 100, 76, 8)), Color.White);
    });

    public static Sprite Alert => Cached("icon_alert", 96, p =>
    {
        p.Fill(Circle(64, 64, 54), Coral, 5f, Outline);
        p.Fill(Union(Box(56, 50, 72, 104, 8), Circle(64, 30, 9)), Color.White);
    });

    public static Sprite CheckBadge => Cached("icon_check_badge", 96, p =>
    {
        p.Fill(Circle(64, 64, 54), Lime, 5f, Outline);
        p.Fill(Union(Segment(36, 64, 56, 44, 16), Segment(56, 44, 94, 86, 16)), Color.White);
    });

    // Marks are named "mark_…": the layout check judges their contrast against what is round them.
    public static Sprite Check => Cached("mark_check", 64, p => p.Fill(CheckShape(), Color.White));

    public static Sprite Cross => Cached("mark_cross", 64, p => p.Fill(CrossShape(), Color.White));

    /// <summary>The check and the cross in a navy outline: they stay readable on light rows.</summary>
    public static Sprite OutlinedCheck => Cached("mark_check_outlined", 64, p => p.Fill(CheckShape(), Color.White, 10f, Outline));

    public static Sprite OutlinedCross => Cached("mark_cross_outlined", 64, p => p.Fill(CrossShape(), Color.White, 10f, Outline));

    /// <summary>
    /// Both strokes share the point (54, 38) and the same width, so their round ends form a smooth
    /// corner. The outlined variant needs 9 units of stroke plus 10 of outline around the centre
    /// line, x 11 to 119, which still fits the canvas.
    /// </summary>
    private static Func<Vector2, float> CheckShape() => Union(Segment(30, 64, 54, 38, 18), Segment(54, 38, 100, 92, 18));

    private static Func<Vector2, float> CrossShape() => Union(Segment(34, 34, 94, 94, 18), Segment(34, 94, 94, 34, 18));

    /// <summary>The loading ring: a bright arc that fades along its length (spun by the spinner's effects).</summary>
    public static Sprite SpinnerRing => Cached("spinner_ring", 96, p =>
    {
        // The angle divides by 24 so that the last dot stops one step before the first, while
        // alpha and radius divide by 23 so that the last dot reaches full strength: alpha runs
        // from 0.15 to 1 and radius from 5 to 10. Dots lie about 11.5 units apart, so the larger
        // ones overlap into a band.
        for (int i = 0; i < 24; i++)
        {
            float a = i / 24f * MathF.PI * 2f;
            float alpha = 0.15f + 0.85f * i / 23f;
            p.Fill(Circle(64 + MathF.Cos(a) * 44, 64 + MathF.Sin(a) * 44, 5f + 5f * i / 23f), new Color(1f, 1f, 1f, alpha));
        }
    });

    /// <summary>Twelve soft wedges of light (laid behind a reward, turned slowly by its effects).</summary>
    public static Sprite SunRays => Cached("sun_rays", 256, p =>
    {
        const int rays = 12;
        for (int i = 0; i < rays; i++)
        {
            // Rays stand 30 degrees apart and each takes a quarter step to either side, so ray 0
            // spans -7.5 to 7.5 degrees and the gaps are as wide as the rays.
            float a0 = (i - 0.25f) * MathF.PI * 2f / rays, a1 = (i + 0.25f) * MathF.PI * 2f / rays;
            var wedge = Polygon(new(64, 64), new(64 + MathF.Cos(a0) * 64, 64 + MathF.Sin(a0) * 64), new(64 + MathF.Cos(a1) * 64, 64 + MathF.Sin(a1) * 64));
            // The wedge's straight outer edge is never nearer the centre than about 63.5 units, so
            // the circle of 62 cuts it fully and the ray ends in an arc.
            p.Fill(Intersect(wedge, Circle(64, 64, 62)), new Color(1f, 0.97f, 0.75f, 0.55f));
        }
    });

    /// <summary>
    /// Lazy runs MakeGlow once, on the first read, even when several threads ask together. The
    /// result is a UITexture, which the sprite cache cannot hold.
    /// </summary>
    private static readonly Lazy<UITexture> Glow = new(() => MakeGlow());

    /// <summary>A radial glow texture for the sunburst fan: bright at the centre (u = 0), clear at the rim (u = 1).</summary>
    public static UITexture SunburstGlow => Glow.Value;

    private static UITexture MakeGlow()
    {
        const int w = 64, h = 4;
        var rgba = new byte[w * h * 4];
        for (int x = 0; x < w; x++)
        {
            // Dividing by w - 1 makes the last column exactly u = 1, so the rim ends at alpha 0.
            float u = x / (w - 1f);
            // The fade follows 1 - u², slow near the centre and steeper at the rim: column 0 gives
            // 255, column 32 gives 189 and column 63 gives 0. The cast drops the fraction.
            byte a = (byte)(Math.Clamp(1f - u * u, 0f, 1f) * 255f);
            for (int y = 0; y < h; y++)
            {
                int i = (y * w + x) * 4;
                // Colour stays white even where alpha is 0, so mixing neighbouring texels changes
                // only the alpha and brings in no dark tint.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = a;
            }
        }
        return new UITexture(w, h, rgba, "sunburst_glow");
    }

    /// <summary>The icon of a powerup by its identifier ("PU_Shield", "PU_CoinDoubler", "PU_SuperHero", "PU_SuperTurbo").</summary>
    public static Sprite Powerup(string identifier) => Cached("powerup_" + identifier, 96, p =>
    {
        switch (identifier)
        {
            case "PU_Shield":
                p.Fill(Circle(64, 64, 54), Aqua, 5f, Outline);
                p.Fill(Polygon(new(30, 96), new(64, 108), new(98, 96), new(92, 52), new(64, 20), new(36, 52)), Pool, 4f, Outline);
                p.Fill(Polygon(new(64, 100), new(88, 92), new(84, 56), new(64, 32)), new Color(0.45f, 0.8f, 1f, 1f));
                break;
            case "PU_CoinDoubler":
                p.Fill(Circle(64, 64, 54), Lime, 5f, Outline);
                // The left coin goes first so that the right one overlaps it; the "×2" is centred
                // on the right coin, about x 77.
                p.Fill(Circle(50, 70, 28), Sun, 4f, Outline);
                p.Fill(Circle(78, 58, 28), Sun, 4f, Outline);
                // "×2" on the front coin: twice the coins, not a cross that reads as "none".
                p.Fill(Union(Segment(61, 52, 71, 64, 4.5f), Segment(61, 64, 71, 52, 4.5f)), Outline);
                // Six strokes joined end to end draw the 2: up the hook from (77, 65), along the
                // top, down to (92, 61), diagonally to (77, 47) and along the foot. A moved point
                // must be changed in both strokes that share it.
                p.Fill(Union(Segment(77, 65, 81, 70, 5f), Segment(81, 70, 88, 70, 5f), Segment(88, 70, 92, 65, 5f), Segment(92, 65, 92, 61, 5f),
                    Segment(92, 61, 77, 47, 5f), Segment(77, 47, 93, 47, 5f)), Outline);
                break;
            case "PU_SuperHero":
                p.Fill(Circle(64, 64, 54), Coral, 5f, Outline);
                p.Fill(Polygon(new(64, 104), new(96, 84), new(84, 24), new(64, 40), new(44, 24), new(32, 84)), Sun, 4f, Outline);
                p.Fill(Polygon(new(54, 70), new(74, 70), new(64, 48)), Coral);
                break;
            // "PU_SuperTurbo" has no case of its own and lands here, as does an unknown
            // identifier, which therefore shows the bolt instead of failing.
            default:
                p.Fill(Circle(64, 64, 54), Orange, 5f, Outline);
                p.Fill(Polygon(new(72, 108), new(36, 58), new(60, 58), new(52, 20), new(92, 72), new(66, 72)), Sun, 4f, Outline);
                break;
        }
    });

    // ---- portraits ---------------------------------------------------------------------------------

    private static readonly Color[] SkinColours =
    {
        new(0.98f, 0.45f, 0.15f, 1f), new(0.2f, 0.78f, 0.35f, 1f), new(0.55f, 0.35f, 0.9f, 1f), new(0.93f, 0.3f, 0.6f, 1f),
    };

    /// <summary>The model name and skin number of an identifier such as "RI_Tube_Skin02" ("Tube", 1).</summary>
    public static (string Model, int Skin) ParseIdentifier(string identifier)
    {
        // "RI_Tube_Skin02" splits into "RI", "Tube" and "Skin02". Split returns at least one part,
        // so taking the last is valid even without an underscore; the whole text is then the
        // model.
        var parts = identifier.Split('_');
        string model = parts.Length > 1 ? parts[1] : identifier;
        int skin = 0;
        var last = parts[^1];
        // Skin numbers count from 1 in identifiers and from 0 here: "02" becomes 1. "Skin00",
        // "Skin01", an unreadable number or no suffix give 0, and the result is never negative,
        // which the array lookups by skin rely on.
        if (last.StartsWith("Skin", StringComparison.Ordinal) && int.TryParse(last.AsSpan(4), out int n)) skin = Math.Max(0, n - 1);
        return (model, skin);
    }

    /// <summary>
    /// The round backing a portrait sits on where a tile shows one: a light disc in a navy rim. Portraits are
    /// drawn on a clear background so that a tinted (locked) portrait keeps its outline against this disc.
    /// </summary>
    public static Sprite PortraitDisc => Cached("portrait_disc", 128, p =>
    {
        // Radius 60 plus the 4-unit rim comes to 64, exactly the canvas edge; anything larger
        // would be cut off flat at the sides.
        p.Fill(Circle(64, 64, 60), new Color(0.75f, 0.93f, 1f, 1f), 4f, Outline);
        p.Fill(Ellipse(64, 40, 44, 14), new Color(0.55f, 0.83f, 0.98f, 1f));
    });

    /// <summary>
    /// The portrait of a ride in the skin's colour on a clear background (the large one is sized to fill a
    /// selection tile's backing disc).
    /// </summary>
    public static Sprite Ride(string identifier, bool large) => Cached("ride_" + identifier, large ? 128 : 96, p =>
    {
        var (model, skin) = ParseIdentifier(identifier);
        // The remainder wraps skins beyond the four colours: "Skin05" gives skin 4 and so colour 0
        // again.
        var body = SkinColours[skin % SkinColours.Length];
        var trim = Color.White;
        switch (model)
        {
            case "Tube":
                // The hole stays clear, so the backing disc shows through it. Ellipse only
                // approximates distance, scaling by its smaller radius, so the 4-unit outline
                // comes out about 6 wide at the left and right ends.
                p.Fill(Subtract(Ellipse(64, 56, 46, 30), Ellipse(64, 60, 20, 11)), body, 4f, Outline);
                p.Fill(Ellipse(46, 66, 10, 6), new Color(1f, 1f, 1f, 0.6f));
                break;
            case "Surfboard":
                p.Fill(Polygon(new(18, 40), new(40, 58), new(80, 78), new(112, 90), new(100, 72), new(64, 50), new(26, 34)), body, 4f, Outline);
                p.Fill(Segment(30, 42, 100, 80, 4), trim);
                break;
            case "BananaBoat":
                // The hull keeps its yellow in every skin; only the three dots on it take the
                // skin's colour.
                p.Fill(Polygon(new(14, 62), new(34, 44), new(64, 38), new(96, 44), new(116, 66), new(100, 58), new(64, 54), new(30, 58)), Sun, 4f, Outline);
                p.Fill(Union(Circle(44, 60, 6), Circle(64, 58, 6), Circle(84, 60, 6)), body);
                break;
            case "Jetski":
                p.Fill(Polygon(new(16, 44), new(108, 44), new(96, 62), new(60, 66), new(44, 80), new(28, 64)), body, 4f, Outline);
                p.Fill(Segment(48, 74, 66, 94, 6), Navy);
                p.Fill(Segment(58, 96, 76, 92, 6), Navy);
                break;
            case "Scooter":
                p.Fill(Box(30, 40, 98, 50, 5), body, 4f, Outline);
                p.Fill(Segment(90, 46, 84, 100, 7), body, 2f, Outline);
                p.Fill(Segment(74, 100, 96, 100, 7), Navy);
                p.Fill(Union(Circle(38, 34, 12), Circle(92, 34, 12)), Navy);
                break;
            case "Skateboard":
                p.Fill(Box(16, 52, 112, 66, 7), body, 4f, Outline);
                p.Fill(Union(Circle(36, 44, 9), Circle(92, 44, 9)), Navy);
                p.Fill(Segment(24, 60, 104, 60, 2), trim);
                break;
            case "Hovercraft":
                // The dark skirt reaches y 56 and the hull starts at y 46, so the skirt must be
                // painted first to show only below the hull.
                p.Fill(Ellipse(64, 42, 50, 14), Navy);
                p.Fill(Box(24, 46, 104, 76, 14), body, 4f, Outline);
                p.Fill(Box(50, 72, 96, 94, 10), new Color(0.7f, 0.92f, 1f, 1f), 3f, Outline);
                break;
            case "MonsterTruck":
                p.Fill(Box(22, 56, 106, 84, 8), body, 4f, Outline);
                p.Fill(Box(46, 80, 88, 102, 8), body, 4f, Outline);
                p.Fill(Union(Circle(38, 40, 18), Circle(90, 40, 18)), Navy);
                p.Fill(Union(Circle(38, 40, 7), Circle(90, 40, 7)), new Color(0.7f, 0.75f, 0.8f, 1f));
                break;
            case "RaceCar":
                p.Fill(Polygon(new(12, 44), new(116, 44), new(110, 58), new(72, 64), new(56, 78), new(30, 70), new(14, 58)), body, 4f, Outline);
                p.Fill(Segment(16, 70, 16, 84, 8), body);
                p.Fill(Union(Circle(34, 42, 11), Circle(94, 42, 11)), Navy);
                p.Fill(Segment(24, 52, 104, 52, 4), trim);
                break;
            case "Rocket":
                p.Fill(Polygon(new(50, 36), new(36, 22), new(40, 46)), Coral, 3f, Outline);
                p.Fill(Polygon(new(78, 36), new(92, 22), new(88, 46)), Coral, 3f, Outline);
                p.Fill(Polygon(new(56, 30), new(64, 10), new(72, 30)), Sun);
                // Body and nose are one union so that the outline runs round both and not across
                // the joint. It follows the fins and the flame to cover their inner ends.
                p.Fill(Union(Ellipse(64, 64, 16, 40), Polygon(new(50, 90), new(64, 116), new(78, 90))), body, 4f, Outline);
                p.Fill(Circle(64, 74, 7), new Color(0.7f, 0.92f, 1f, 1f), 2f, Outline);
                break;
            // An unknown model gets this starred shape, whatever its skin, so a new ride without a
            // case still shows a picture.
            default:
                p.Fill(Polygon(new(34, 100), new(94, 100), new(110, 28), new(18, 28)), Coral, 4f, Outline);
                p.Fill(Star(64, 64, 30, 13), Sun, 3f, Outline);
                break;
        }
    });

    private static readonly Color SkinTone = new(1f, 0.8f, 0.62f, 1f);

    private static Color ShirtOf(string model, int skin)
    {
        Color baseColour = model switch
        {
            "Surfer" => Aqua,
            "Lifeguard" => Coral,
            "Diver" => Navy,
            "Mermaid" => Aqua,
            "Pirate" => new Color(0.3f, 0.3f, 0.35f, 1f),
            "Captain" => Navy,
            "Astronaut" => Foam,
            "Skater" => Lime,
            "SantaClaus" => Coral,
            "SnowQueen" => new Color(0.6f, 0.85f, 1f, 1f),
            "SuperheroMan" => Pool,
            "SuperheroGirl" => Purple,
            _ => Orange,
        };
        // Skin 0 keeps the model's own shirt; others are blended towards their colour with weight
        // 0.6, so the model's colour still counts. Entry 0 of the array is first used at skin 4,
        // after the wrap.
        return skin == 0 ? baseColour : Color.Lerp(baseColour, SkinColours[skin % SkinColours.Length], 0.6f);
    }

    /// <summary>
    /// The portrait of a character on a clear background: head and shoulders with the hair, hat or helmet of its
    /// kind, cut round at the bottom to sit on a tile's backing disc.
    /// </summary>
    public static Sprite Character(string identifier, bool large) => Cached("character_" + identifier, large ? 192 : 96, p =>
    {
        var (model, skin) = ParseIdentifier(identifier);
        var shirt = ShirtOf(model, skin);
        // The circle of radius 56 cuts the shoulders round at the bottom, inside the backing
        // disc's 60. They come before the head, whose chin at y 32 overlaps their top at y 42.
        p.Fill(Intersect(Ellipse(64, 14, 42, 28), Circle(64, 64, 56)), shirt);
        p.Fill(Intersect(Ring(64, 14, 42, 6), Intersect(Ellipse(64, 14, 45, 31), Circle(64, 64, 56))), Outline);
        var tone = model is "Pirate" or "Captain" ? new Color(0.87f, 0.64f, 0.45f, 1f) : SkinTone;
        // Long hair hangs behind the face, so it needs its own switch before the head is painted;
        // the second switch adds what lies in front. Head and outline together are as wide as the
        // hair box, x 30 to 98, so the hair shows mainly at its corners.
        switch (model)
        {
            case "Mermaid":
            case "SnowQueen":
            case "SuperheroGirl":
                p.Fill(Box(30, 36, 98, 96, 26), model == "SnowQueen" ? new Color(0.75f, 0.9f, 1f, 1f) : model == "Mermaid" ? Coral : new Color(0.35f, 0.22f, 0.12f, 1f), 4f, Outline);
                break;
        }
        p.Fill(Circle(64, 62, 30), tone, 4f, Outline);
        // Only a shape so far: each case paints it or draws its own eyes, glasses or mask. A new
        // case must do the same, or the face stays without eyes.
        var eyes = Union(Circle(53, 64, 4), Circle(75, 64, 4));
        // Taking away the same circle moved up by 6 leaves a crescent with its ends up, 6 units
        // thick at the middle (y 44 to 50).
        var smile = Subtract(Circle(64, 54, 10), Circle(64, 60, 10));
        switch (model)
        {
            case "Surfer":
                p.Fill(Polygon(new(34, 70), new(44, 96), new(64, 100), new(88, 96), new(96, 70), new(64, 82)), skin == 0 ? Sun : Orange, 3f, Outline);
                p.Fill(Union(Box(42, 58, 62, 70, 5), Box(66, 58, 86, 70, 5), Box(60, 64, 68, 67)), Navy);
                break;
            case "Lifeguard":
                // The box removes whatever lies below y 76, leaving a dome from there to y 102 as
                // the cap. Pirate, Skater and SuperheroMan get their headwear or hair by the same
                // cut.
                p.Fill(Subtract(Circle(64, 70, 32), Box(0, 0, 128, 76)), Coral, 3f, Outline);
                p.Fill(Box(60, 78, 104, 84, 3), Coral, 2f, Outline);
                p.Fill(eyes, Navy);
                p.Fill(Circle(82, 42, 6), Sun, 2f, Outline);
                break;
            case "Diver":
                p.Fill(Box(38, 54, 90, 76, 10), new Color(0.7f, 0.92f, 1f, 1f), 4f, Navy);
                p.Fill(Segment(96, 60, 96, 100, 7), skin == 0 ? Sun : Lime, 2f, Outline);
                break;
            case "Mermaid":
                p.Fill(eyes, Navy);
                p.Fill(Star(84, 86, 10, 5), Sun, 2f, Outline);
                break;
            case "Pirate":
                p.Fill(Subtract(Circle(64, 70, 32), Box(0, 0, 128, 76)), Coral, 3f, Outline);
                p.Fill(Union(Circle(52, 64, 7), Segment(36, 74, 92, 60, 3)), Navy);
                p.Fill(Circle(75, 64, 4), Navy);
                break;
            case "Captain":
                p.Fill(Box(36, 82, 92, 100, 8), Foam, 3f, Outline);
                p.Fill(Box(32, 76, 96, 84, 3), Navy);
                p.Fill(Circle(64, 90, 5), Sun);
                p.Fill(eyes, Navy);
                break;
            case "Astronaut":
                p.Fill(Ring(64, 62, 36, 8), Foam, 3f, Outline);
                p.Fill(eyes, Navy);
                p.Fill(Ellipse(48, 80, 8, 4), new Color(1f, 1f, 1f, 0.7f));
                break;
            case "Skater":
                p.Fill(Subtract(Circle(64, 72, 32), Box(0, 0, 128, 76)), shirt, 3f, Outline);
                p.Fill(Box(20, 74, 44, 82, 4), shirt, 3f, Outline);
                p.Fill(eyes, Navy);
                break;
            case "SantaClaus":
                p.Fill(Polygon(new(30, 78), new(98, 78), new(88, 112), new(64, 100)), Coral, 3f, Outline);
                p.Fill(Circle(90, 112, 8), Foam);
                // The fur band follows the hat to hide its lower edge at y 78.
                p.Fill(Box(30, 74, 98, 84, 5), Foam, 2f, Outline);
                // The beard is the part of the circle below y 56, the reverse of the cap's cut,
                // and covers the mouth area until the smile is painted.
                p.Fill(Subtract(Circle(64, 50, 28), Box(0, 56, 128, 128)), Foam, 3f, Outline);
                p.Fill(eyes, Navy);
                break;
            case "SnowQueen":
                p.Fill(Polygon(new(42, 88), new(48, 104), new(56, 92), new(64, 110), new(72, 92), new(80, 104), new(86, 88)), new Color(0.6f, 0.9f, 1f, 1f), 3f, Outline);
                p.Fill(eyes, Navy);
                break;
            case "SuperheroMan":
            case "SuperheroGirl":
                p.Fill(Box(38, 58, 90, 72, 7), model == "SuperheroMan" ? Coral : Purple);
                p.Fill(Union(Circle(53, 65, 4), Circle(75, 65, 4)), Color.White);
                // Only SuperheroMan gets hair here; SuperheroGirl's was painted behind the head by
                // the first switch.
                if (model == "SuperheroMan") p.Fill(Subtract(Circle(64, 70, 31), Box(0, 0, 128, 82)), Navy, 3f, Outline);
                break;
            default:
                p.Fill(eyes, Navy);
                break;
        }
        // The smile is shared by the models and comes last because SantaClaus's beard would
        // otherwise cover it.
        p.Fill(smile, Navy);
    });
}
