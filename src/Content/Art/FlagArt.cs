/*
 * Turns short text designs into 60 by 40 flag sprites, each painted once and then shared under the
 * country's identifier. Register hands the resource system one painting callback per country,
 * while PaintAll paints them all ahead of need; both go through Shared, so they fill and read the
 * same cache. Paint parses a design into parts, then asks Sample for the colour at four points in
 * every pixel. Sample takes the background from Base and lets each Emblem in turn cover or keep
 * it. Coordinates u and v run from 0 to 1, from the hoist and from the top edge.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core.Identifiers;
using Game.Data.SheetAssets;

namespace Content.Art;

/// <summary>
/// The flags of the countries ("FlagsOfTheWorld/" + identifier), painted from short designs: bands ("h:" top to
/// bottom, "v:" hoist to fly, "*2" for a double band) or a base pattern, then emblems ("+disc:R", "+starc:W" ...).
/// </summary>
public static class FlagArt
{
    /// <summary>
    /// The 3:2 ratio is also built into Emblem, which scales u by 1.5 and centres shapes at 0.75.
    /// Another ratio here would stretch discs and stars unless those numbers change with it.
    /// </summary>
    public const int Width = 60, Height = 40;

    /// <summary>
    /// Letters are case-sensitive, and each one used in a design must have an entry here.
    /// Components stay within 0 to 1 because Paint multiplies them by 255 and casts to a byte.
    /// </summary>
    private static readonly Dictionary<char, Vector4> Colours = new()
    {
        ['R'] = new(0.82f, 0.1f, 0.16f, 1f), ['W'] = new(1f, 1f, 1f, 1f), ['B'] = new(0.02f, 0.2f, 0.52f, 1f),
        ['L'] = new(0.36f, 0.66f, 0.92f, 1f), ['G'] = new(0f, 0.56f, 0.28f, 1f), ['Y'] = new(1f, 0.8f, 0.08f, 1f),
        ['K'] = new(0.08f, 0.08f, 0.1f, 1f), ['O'] = new(1f, 0.52f, 0.1f, 1f), ['M'] = new(0.58f, 0.12f, 0.2f, 1f),
        ['P'] = new(0.6f, 0.36f, 0.92f, 1f), ['A'] = new(0.2f, 0.88f, 0.82f, 1f),
    };

    /// <summary>
    /// The first word is the background and the later ones are emblems laid over it in order, so a
    /// star on a canton must come after the canton. Chile's "h:W,R +canton:B +starc:W" gives a
    /// white half over a red half, a blue upper hoist corner, then a white star inside that corner.
    /// Spaces separate words, so none may follow a comma. Listing a country twice raises no error:
    /// the later design replaces the earlier one.
    /// </summary>
    private static readonly Dictionary<CountryIdentifier, string> Designs = new()
    {
        [CountryIdentifier.ANY] = "h:L +ring:W +disc:G", [CountryIdentifier.Afghanistan] = "v:K,R,G +disc:W", [CountryIdentifier.Albania] = "h:R +star:K",
        [CountryIdentifier.Algeria] = "v:G,W +disc:R", [CountryIdentifier.Andorra] = "v:B,Y,R", [CountryIdentifier.AntiguaandBarbuda] = "h:K,B,W +tri:R +disc:Y",
        [CountryIdentifier.Argentina] = "h:L,W,L +disc:Y", [CountryIdentifier.Armenia] = "h:R,B,O", [CountryIdentifier.Australia] = "h:B +union +star:W",
        [CountryIdentifier.Austria] = "h:R,W,R", [CountryIdentifier.Azerbaijan] = "h:L,R,G +disc:W", [CountryIdentifier.Bahamas] = "h:L,Y,L +tri:K",
        [CountryIdentifier.Bahrain] = "v:W,R*3", [CountryIdentifier.Bangladesh] = "h:G +discl:R", [CountryIdentifier.Belgium] = "v:K,Y,R",
        [CountryIdentifier.Benin] = "h:Y,R +hoist:G", [CountryIdentifier.Boliva] = "h:R,Y,G", [CountryIdentifier.Brazil] = "h:G +diamond:Y +disc:B",
        [CountryIdentifier.Bulgaria] = "h:W,G,R", [CountryIdentifier.BurkinaFaso] = "h:R,G +star:Y", [CountryIdentifier.Cameroon] = "v:G,R,Y +star:Y",
        [CountryIdentifier.Canada] = "v:R,W*2,R +star:R", [CountryIdentifier.Chad] = "v:B,Y,R", [CountryIdentifier.Chile] = "h:W,R +canton:B +starc:W",
        [CountryIdentifier.China] = "h:R +starc:Y", [CountryIdentifier.Columbia] = "h:Y*2,B,R", [CountryIdentifier.CongoKinshasa] = "h:L +diag:R +starc:Y",
        [CountryIdentifier.CostaRica] = "h:B,W,R*2,W,B", [CountryIdentifier.CoteDIvoire] = "v:O,W,G", [CountryIdentifier.Cuba] = "h:B,W,B,W,B +tri:R +starl:W",
        [CountryIdentifier.CzechRepublic] = "h:W,R +tri:B", [CountryIdentifier.Denmark] = "cross:R,W", [CountryIdentifier.Djibouti] = "h:L,G +tri:W +starl:R",
        [CountryIdentifier.DominicanRepublic] = "quarters:B,R,R,B +scross:W", [CountryIdentifier.EastTimor] = "h:R +tri:K", [CountryIdentifier.Ecuador] = "h:Y*2,B,R +disc:L",
        [CountryIdentifier.Egypt] = "h:R,W,K +disc:Y", [CountryIdentifier.ElSalvador] = "h:B,W,B +disc:Y", [CountryIdentifier.England] = "scross:W,R",
        [CountryIdentifier.Eritrea] = "h:G,L +tri:R +starl:Y", [CountryIdentifier.Estonia] = "h:L,K,W", [CountryIdentifier.Ethiopia] = "h:G,Y,R +disc:B",
        [CountryIdentifier.Finland] = "cross:W,B", [CountryIdentifier.France] = "v:B,W,R", [CountryIdentifier.Germany] = "h:K,R,Y",
        [CountryIdentifier.Ghana] = "h:R,Y,G +star:K", [CountryIdentifier.GuineaBissau] = "h:Y,G +hoist:R +starl:K", [CountryIdentifier.Guyana] = "h:G +tri:Y",
        [CountryIdentifier.Haiti] = "h:B,R +disc:W", [CountryIdentifier.Honduras] = "h:B,W,B +star:B", [CountryIdentifier.Hungary] = "h:R,W,G",
        [CountryIdentifier.Iceland] = "cross:B,W,R", [CountryIdentifier.India] = "h:O,W,G +ring:B", [CountryIdentifier.Indonesia] = "h:R,W",
        [CountryIdentifier.Iran] = "h:G,W,R +disc:R", [CountryIdentifier.Iraq] = "h:R,W,K +star:G", [CountryIdentifier.Ireland] = "v:G,W,O",
        [CountryIdentifier.Israel] = "h:W,B,W*4,B,W +star:B", [CountryIdentifier.Italy] = "v:G,W,R", [CountryIdentifier.Jamaica] = "saltire:G,Y",
        [CountryIdentifier.Japan] = "h:W +disc:R", [CountryIdentifier.Jordan] = "h:K,W,G +tri:R", [CountryIdentifier.Kuwait] = "h:G,W,R +tri:K",
        [CountryIdentifier.Laos] = "h:R,B*2,R +disc:W", [CountryIdentifier.Latvia] = "h:M*2,W,M*2", [CountryIdentifier.Lebanon] = "h:R,W*2,R +star:G",
        [CountryIdentifier.Liberia] = "h:R,W,R,W,R,W,R,W,R,W,R +canton:B +starc:W", [CountryIdentifier.Libya] = "h:R,K*2,G +disc:W", [CountryIdentifier.Lithuania] = "h:Y,G,R",
        [CountryIdentifier.Luxembourg] = "h:R,W,L", [CountryIdentifier.Madagascar] = "h:R,G +hoist:W", [CountryIdentifier.Malaysia] = "h:R,W,R,W,R,W,R +canton:B +starc:Y",
        [CountryIdentifier.Mali] = "v:G,Y,R", [CountryIdentifier.Mexico] = "v:G,W,R +disc:M", [CountryIdentifier.Moldova] = "v:B,Y,R +disc:M",
        [CountryIdentifier.Morocco] = "h:R +star:G", [CountryIdentifier.Mozambique] = "h:G,W,K,W,Y +tri:R +starl:Y", [CountryIdentifier.Namibia] = "split:B,G +diag:R +starc:Y",
        [CountryIdentifier.NewZealand] = "h:B +union +star:R", [CountryIdentifier.Nicaragua] = "h:B,W,B +disc:L", [CountryIdentifier.Nigeria] = "v:G,W,G",
        [CountryIdentifier.NorthKorea] = "h:B,W,R*4,W,B +discl:W", [CountryIdentifier.Norway] = "cross:R,W,B", [CountryIdentifier.Oman] = "h:W,R,G +hoist:R",
        [CountryIdentifier.Pakistan] = "v:W,G*3 +disc:W", [CountryIdentifier.Palestine] = "h:K,W,G +tri:R", [CountryIdentifier.Panama] = "quarters:W,R,B,W +starc:B",
        [CountryIdentifier.PapuaNewGuinea] = "split:R,K +starc:Y", [CountryIdentifier.Paraguay] = "h:R,W,B +disc:Y", [CountryIdentifier.Peru] = "v:R,W,R",
        [CountryIdentifier.Philippines] = "h:B,R +tri:W +starl:Y", [CountryIdentifier.Poland] = "h:W,R", [CountryIdentifier.Portugal] = "v:G*2,R*3 +discl:Y",
        [CountryIdentifier.PuertaRico] = "h:R,W,R,W,R +tri:L +starl:W", [CountryIdentifier.Romania] = "v:B,Y,R", [CountryIdentifier.Russia] = "h:W,B,R",
        [CountryIdentifier.Rwanda] = "h:L*2,Y,G +starc:Y", [CountryIdentifier.SaintKittsandNevis] = "split:G,R +diag:K", [CountryIdentifier.Samoa] = "h:R +canton:B +starc:W",
        [CountryIdentifier.SanMarino] = "h:W,L +disc:Y", [CountryIdentifier.SaudiArabia] = "h:G +band:W", [CountryIdentifier.Scotland] = "saltire:B,W",
        [CountryIdentifier.Senegal] = "v:G,Y,R +star:G", [CountryIdentifier.Seychelles] = "h:B,Y,R,W,G", [CountryIdentifier.SierraLeone] = "h:G,W,L",
        [CountryIdentifier.SolomonIslands] = "split:L,G +diag:Y", [CountryIdentifier.Somalia] = "h:L +star:W", [CountryIdentifier.SouthAfrica] = "h:R,W,G,W,B +tri:K",
        [CountryIdentifier.SouthKorea] = "h:W +disc:R", [CountryIdentifier.Spain] = "h:R,Y*2,R", [CountryIdentifier.Sudan] = "h:R,W,K +tri:G",
        [CountryIdentifier.Sweden] = "cross:B,Y", [CountryIdentifier.Syria] = "h:R,W,K +star:G", [CountryIdentifier.Taiwan] = "h:R +canton:B +starc:W",
        [CountryIdentifier.Tanzania] = "split:G,L +diag:K", [CountryIdentifier.Thailand] = "h:R,W,B*2,W,R", [CountryIdentifier.TheNetherlands] = "h:R,W,B",
        [CountryIdentifier.BrenvoltZorra] = "v:O,W*2,O +star:O", [CountryIdentifier.Togo] = "h:G,Y,G,Y,G +canton:R +starc:W", [CountryIdentifier.Tonga] = "h:R +canton:W",
        [CountryIdentifier.TrinidadandTobago] = "h:R +diag:K", [CountryIdentifier.Turkey] = "h:R +discl:W", [CountryIdentifier.Ukraine] = "h:L,Y",
        [CountryIdentifier.UnitedArabEmirates] = "h:G,W,K +hoist:R", [CountryIdentifier.UnitedKingdom] = "h:B +unionfull", [CountryIdentifier.KelvanZorraOstraRacing] = "h:A,B +star:Y",
        [CountryIdentifier.KelvanZorraLumoRacing] = "h:P,L +ring:Y +star:Y", [CountryIdentifier.Uruguay] = "h:W,L,W,L,W,L,W,L,W +canton:W +starc:Y", [CountryIdentifier.Ostra] = "h:L,A +disc:W",
        [CountryIdentifier.Venezuela] = "h:Y,B,R +star:W", [CountryIdentifier.Vietnam] = "h:R +star:Y", [CountryIdentifier.Yemen] = "h:R,W,K",
    };

    /// <summary>Registers every flag under "FlagsOfTheWorld/" + the country's identifier.</summary>
    public static void Register()
    {
        foreach (var (country, design) in Designs)
        {
            var name = EnumExtensions.GetIdentifier(country);
            // The callback only captures the design and the name, so registering costs no
            // painting; the flag is painted when the callback first runs, unless PaintAll got
            // there before.
            Resources.RegisterAsset(Game.Data.Player.UserProfileModel.FlagsFolder + "/" + name, () => Shared(design, name));
        }
    }

    /// <summary>
    /// Keyed by identifier, not by design, so two countries with equal identifiers would share
    /// whichever flag was painted first. Several threads may ask at once and a plain Dictionary
    /// does not allow concurrent writes, so go through Shared and its IconPainter.Once call instead
    /// of touching it directly.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Painted = new();

    /// <summary>A flag painted once for the whole run (worlds side by side share it), by whichever thread asks first.</summary>
    private static Sprite Shared(string design, string name) => IconPainter.Once(Painted, name, () => Paint(design, name));

    /// <summary>Paints every flag into the run's cache (the race's ghosts show theirs as a race loads).</summary>
    public static void PaintAll()
    {
        // The key must be built just as in Register, or the flags painted here would not be found
        // later. A design that throws ends the loop, leaving the flags after it to be painted on
        // demand.
        foreach (var (country, design) in Designs) Shared(design, EnumExtensions.GetIdentifier(country));
    }

    public static IReadOnlyDictionary<CountryIdentifier, string> AllDesigns => Designs;

    /// <summary>
    /// Paints a new sprite on each call and bypasses the cache; the name only labels the result.
    /// The design needs at least one word, since Sample reads the first part unconditionally.
    /// </summary>
    public static Sprite Paint(string design, string name)
    {
        // The design is read once; every sample of every pixel reuses its parts.
        var words = design.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var parts = new Part[words.Length];
        // Only later words lose their plus sign. A design that starts with an emblem keeps it in
        // the kind, which Base does not recognise and paints as plain white.
        for (int i = 0; i < words.Length; i++) parts[i] = Part.Parse(i == 0 ? words[i] : words[i].TrimStart('+'));
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            // Four samples per pixel smooth the edges of discs, stars and diagonals.
            var sum = Vector4.Zero;
            for (int s = 0; s < 4; s++)
            {
                // The low bit of s picks the left or right sample and the high bit the upper or
                // lower one, at 0.25 and 0.75 of the pixel. For x = 0 that gives u = 0.25/60 and
                // 0.75/60, so u and v stay strictly between 0 and 1.
                float u = (x + 0.25f + 0.5f * (s & 1)) / Width, v = (y + 0.25f + 0.5f * (s >> 1)) / Height; // v from the top
                sum += Sample(parts, u, v);
            }
            var c = sum / 4f;
            // Rows are written bottom first while y counts from the top: y = 0 lands in row 39, at
            // byte 39 * 60 * 4 = 9360. Without the flip the flag would come out upside down
            // relative to v.
            int i = ((Height - 1 - y) * Width + x) * 4;
            // The cast truncates, so a component of 0.82 becomes 209 (from 209.1). An average of
            // values within 0 to 1 cannot overflow the byte.
            rgba[i] = (byte)(c.X * 255f);
            rgba[i + 1] = (byte)(c.Y * 255f);
            rgba[i + 2] = (byte)(c.Z * 255f);
            rgba[i + 3] = 255;
        }
        return Sprite.FromPixels(Width, Height, rgba, default, name);
    }

    /// <summary>One word of a design: its kind, the text after the colon and that text's comma-separated items.</summary>
    private readonly record struct Part(string Kind, string Arg, string[] Args)
    {
        public static Part Parse(string word)
        {
            var (kind, arg) = Split(word);
            return new Part(kind, arg, arg.Split(','));
        }
    }

    /// <summary>
    /// Each emblem receives the colour beneath it and returns either its own or that one, so the
    /// last emblem covering a point wins.
    /// </summary>
    private static Vector4 Sample(Part[] parts, float u, float v)
    {
        var colour = Base(parts[0], u, v);
        for (int i = 1; i < parts.Length; i++) colour = Emblem(parts[i], u, v, colour);
        return colour;
    }

    /// <summary>
    /// Throws KeyNotFoundException for a letter missing from Colours, which aborts the painting of
    /// that flag.
    /// </summary>
    private static Vector4 C(char c) => Colours[c];

    /// <summary>
    /// Colours are read from the first character of each item, and a kind with too few items throws
    /// on the index. An unknown kind gives white instead of failing.
    /// </summary>
    private static Vector4 Base(in Part part, float u, float v)
    {
        var args = part.Args;
        switch (part.Kind)
        {
            // "h" stacks its bands down the flag, so it measures along v; "v" sets them side by
            // side and measures along u.
            case "h": return Bands(args, v);
            case "v": return Bands(args, u);
            case "cross":
            {
                // A Nordic cross towards the hoist, with a narrower inner cross when a third colour is given.
                const float cx = 0.36f;
                // The inner cross lies within the wider one, so it has to be tested first or it
                // would never show. In "cross:B,W,R" the field is blue, the cross white and its
                // core red.
                bool inner = args.Length > 2 && (MathF.Abs(u - cx) < 0.045f || MathF.Abs(v - 0.5f) < 0.07f);
                if (inner) return C(args[2][0]);
                // The half-widths differ because u spans 60 pixels and v only 40: 0.065 * 60 = 3.9
                // and 0.1 * 40 = 4, so both arms look equally thick.
                float halfU = args.Length > 2 ? 0.085f : 0.065f, halfV = args.Length > 2 ? 0.13f : 0.1f;
                return MathF.Abs(u - cx) < halfU || MathF.Abs(v - 0.5f) < halfV ? C(args[1][0]) : C(args[0][0]);
            }
            case "scross": return MathF.Abs(u - 0.5f) < 0.08f || MathF.Abs(v - 0.5f) < 0.12f ? C(args[1][0]) : C(args[0][0]);
            // Both diagonals run corner to corner because u and v are fractions of the flag's own
            // sides.
            case "saltire": return MathF.Abs(v - u) < 0.1f || MathF.Abs(v - (1f - u)) < 0.1f ? C(args[1][0]) : C(args[0][0]);
            // Items go upper hoist, upper fly, lower hoist, lower fly, and all four are needed.
            case "quarters": return C(args[(u < 0.5f ? 0 : 1) + (v < 0.5f ? 0 : 2)][0]);
            // The dividing line climbs from the lower hoist corner to the upper fly corner; the
            // first colour fills the upper hoist side.
            case "split": return v < 1f - u ? C(args[0][0]) : C(args[1][0]);
            default: return C('W');
        }
    }

    /// <summary>
    /// Walks the running sum of weights until it passes the point. For "R,Y*2,R" the total is 4, so
    /// t = 0.5 gives 2, which is past R (1) but inside Y (3).
    /// </summary>
    private static Vector4 Bands(string[] bands, float t)
    {
        int total = 0;
        foreach (var b in bands) total += Weight(b);
        float at = t * total;
        int run = 0;
        foreach (var b in bands)
        {
            run += Weight(b);
            if (at < run) return C(b[0]);
        }
        // Reached only if t comes to 1 or more; the last band then extends to the edge.
        return C(bands[^1][0]);
    }

    /// <summary>
    /// Reads a single digit, so weights run up to 9; "R*12" would count as 1.
    /// </summary>
    private static int Weight(string band) => band.Length > 2 && band[1] == '*' ? band[2] - '0' : 1;

    private static Vector4 Emblem(in Part part, float u, float v, Vector4 under)
    {
        var (kind, arg) = (part.Kind, part.Arg);
        // Looked up before any shape is tested, so an unknown letter throws even for points
        // outside the emblem. With no letter, the emblem has the colour beneath and does not show.
        Vector4 c = arg.Length > 0 ? C(arg[0]) : under;
        // Distances in flag heights, so round things stay round on the 3:2 flag.
        float x = u * 1.5f, y = v;
        switch (kind)
        {
            case "disc": return Len(x - 0.75f, y - 0.5f) < 0.2f ? c : under;
            case "discl": return Len(x - 0.6f, y - 0.5f) < 0.2f ? c : under;
            case "ring": { float d = Len(x - 0.75f, y - 0.5f); return d < 0.26f && d > 0.18f ? c : under; }
            case "star": return InStar(x - 0.75f, y - 0.5f, 0.22f) ? c : under;
            case "starl": return InStar(x - 0.2f, y - 0.5f, 0.14f) ? c : under;
            case "starc": return InStar(x - 0.22f, y - 0.24f, 0.13f) ? c : under;
            case "canton": return u < 0.42f && v < 0.5f ? c : under;
            // The triangle stands on the hoist edge with its point at u = 0.42 halfway down; at v
            // = 0.25 it reaches only 0.21.
            case "tri": return u < 0.42f * (1f - MathF.Abs(v - 0.5f) * 2f) ? c : under;
            case "hoist": return u < 0.33f ? c : under;
            case "band": return MathF.Abs(v - 0.62f) < 0.05f ? c : under;
            case "diag": return MathF.Abs(v - (1f - u)) < 0.12f ? c : under;
            case "diamond": return MathF.Abs(u - 0.5f) / 0.42f + MathF.Abs(v - 0.5f) / 0.4f < 1f ? c : under;
            // Doubling u and v maps the upper hoist quarter onto the full 0 to 1 range that Union
            // expects.
            case "union": return u < 0.5f && v < 0.5f ? Union(u * 2f, v * 2f) : under;
            case "unionfull": return Union(u, v);
            // An unknown emblem is skipped without a warning, so a misspelt kind simply leaves the
            // flag without it.
            default: return under;
        }
    }

    /// <summary>
    /// Layers are tested from the top down and the first hit decides: red cross, its white border,
    /// red diagonals, their white border, then blue. At u = 0.2, v = 0.27 both crosses miss, the
    /// nearer diagonal is 0.07 away, and the result is white.
    /// </summary>
    private static Vector4 Union(float u, float v)
    {
        if (MathF.Abs(u - 0.5f) < 0.07f || MathF.Abs(v - 0.5f) < 0.1f) return C('R');
        if (MathF.Abs(u - 0.5f) < 0.12f || MathF.Abs(v - 0.5f) < 0.18f) return C('W');
        float a = MathF.Abs(v - u), b = MathF.Abs(v - (1f - u));
        if (MathF.Min(a, b) < 0.04f) return C('R');
        if (MathF.Min(a, b) < 0.1f) return C('W');
        return C('B');
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>Inside a five-pointed star of tip radius <paramref name="r"/> pointing up.</summary>
    private static bool InStar(float x, float y, float r)
    {
        const float sector = MathF.PI * 2f / 5f;
        // Negating y makes angle 0 point up, because v grows downwards.
        float angle = MathF.Atan2(x, -y);
        // The remainder keeps the sign of a negative angle in C#, so the sector is added and the
        // remainder taken again. With 72 degree sectors, -10 becomes 62, and the next line takes
        // the nearer tip, 10 degrees away.
        float fromTip = ((angle % sector) + sector) % sector;
        float f = MathF.Min(fromTip, sector - fromTip) / (sector * 0.5f);
        // The limit falls evenly with the angle from r at a tip (f = 0) to 0.4r midway between
        // tips (f = 1). For r = 0.22 the valleys sit at 0.088.
        return Len(x, y) < r + (r * 0.4f - r) * f;
    }

    private static (string Kind, string Arg) Split(string part)
    {
        // Cuts at the first colon, so "canton:B" becomes "canton" and "B"; a word without one,
        // such as "union", is all kind.
        int colon = part.IndexOf(':');
        return colon < 0 ? (part, "") : (part[..colon], part[(colon + 1)..]);
    }
}
