/*
 * Turns a world number into what the track needs to draw that world. SegmentSet picks a row of the
 * Worlds table through For, has Materials build that world's materials, and joins them to the one
 * array of segment meshes every world shares. The finished set is cached, so later calls return
 * the same object. The two textures are computed pixel by pixel through MakeTexture on first use
 * and then reused by every world's materials.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Race.Geometry;

namespace Content.Tracks;

/// <summary>The look of each world: slide, water and decor colours, the sky, and the segment set built from them.</summary>
public static class WorldStyles
{
    /// <summary>
    /// Materials reads the slide, shell, rim, water, support and glass colours and FlowSpeed; the
    /// sky, ground, decor and fog colours do not enter the segment set.
    /// </summary>
    public sealed record Style(
        string Name,
        Color Slide, Color Shell, Color Rim, Color Water, Color Support, Color Glass,
        Color SkyTop, Color SkyHorizon, Color Ground, Color DecorA, Color DecorB, Color Fog,
        float FlowSpeed);

    /// <summary>
    /// Position decides the world number: the first entry is world 1, so inserting or reordering
    /// entries renumbers the worlds.
    /// </summary>
    public static readonly Style[] Worlds =
    {
        new("Sunny Bay",
            Slide: new(1.00f, 0.62f, 0.16f), Shell: new(0.95f, 0.36f, 0.12f), Rim: new(1f, 0.97f, 0.9f), Water: new(0.25f, 0.85f, 0.95f, 0.78f),
            Support: new(0.92f, 0.92f, 0.95f), Glass: new(0.55f, 0.9f, 1f, 0.35f),
            SkyTop: new(0.22f, 0.56f, 0.95f), SkyHorizon: new(0.72f, 0.9f, 1f), Ground: new(0.96f, 0.86f, 0.6f),
            DecorA: new(0.2f, 0.7f, 0.3f), DecorB: new(0.55f, 0.36f, 0.2f), Fog: new(0.75f, 0.9f, 1f), FlowSpeed: 1.2f),
        new("Jungle Falls",
            Slide: new(0.45f, 0.85f, 0.2f), Shell: new(0.98f, 0.72f, 0.15f), Rim: new(1f, 0.95f, 0.7f), Water: new(0.18f, 0.75f, 0.7f, 0.78f),
            Support: new(0.45f, 0.3f, 0.18f), Glass: new(0.6f, 1f, 0.7f, 0.35f),
            SkyTop: new(0.35f, 0.7f, 0.85f), SkyHorizon: new(0.95f, 0.92f, 0.7f), Ground: new(0.22f, 0.5f, 0.2f),
            DecorA: new(0.1f, 0.55f, 0.2f), DecorB: new(0.5f, 0.45f, 0.4f), Fog: new(0.8f, 0.9f, 0.75f), FlowSpeed: 1.4f),
        new("Frosty Peaks",
            Slide: new(0.35f, 0.6f, 1.0f), Shell: new(0.2f, 0.35f, 0.85f), Rim: new(0.95f, 0.97f, 1f), Water: new(0.6f, 0.9f, 1f, 0.75f),
            Support: new(0.75f, 0.8f, 0.9f), Glass: new(0.85f, 0.95f, 1f, 0.4f),
            SkyTop: new(0.45f, 0.55f, 0.85f), SkyHorizon: new(0.92f, 0.95f, 1f), Ground: new(0.95f, 0.97f, 1f),
            DecorA: new(0.55f, 0.8f, 0.95f), DecorB: new(0.2f, 0.45f, 0.35f), Fog: new(0.9f, 0.93f, 1f), FlowSpeed: 1.6f),
        new("Lava Lagoon",
            Slide: new(0.95f, 0.3f, 0.6f), Shell: new(0.55f, 0.12f, 0.45f), Rim: new(1f, 0.75f, 0.3f), Water: new(0.3f, 0.95f, 0.85f, 0.8f),
            Support: new(0.45f, 0.4f, 0.45f), Glass: new(1f, 0.6f, 0.4f, 0.35f),
            SkyTop: new(0.25f, 0.12f, 0.35f), SkyHorizon: new(1f, 0.55f, 0.3f), Ground: new(0.25f, 0.2f, 0.22f),
            DecorA: new(0.95f, 0.35f, 0.1f), DecorB: new(0.18f, 0.15f, 0.18f), Fog: new(0.6f, 0.35f, 0.35f), FlowSpeed: 1.8f),
    };

    /// <summary>
    /// World numbers start at 1 and out-of-range ones take the nearest entry: with four worlds, 0
    /// gives index 0 and 9 gives index 3. The table needs at least one entry, since Clamp throws
    /// when its maximum is below its minimum.
    /// </summary>
    public static Style For(int world) => Worlds[Math.Clamp(world, 1, Worlds.Length) - 1];

    /// <summary>
    /// Keyed by the number as passed in, before For clamps it, and touched only under the lock in
    /// SegmentSet.
    /// </summary>
    private static readonly Dictionary<int, TrackSegmentSet> Sets = new();
    // The slide's segment meshes, one set for every world.
    private static readonly Lazy<TrackSegment[]> Variants = new(SlideSegments.BuildVariants);

    /// <summary>The segment set of a world (built once; its meshes are shared by every world).</summary>
    public static TrackSegmentSet SegmentSet(int world)
    {
        // Held through the lookup and the build, so two threads asking for a new world cannot both
        // build it.
        lock (Sets)
        {
            if (Sets.TryGetValue(world, out var set)) return set;
            var style = For(world);
            // Segments is the same array in every set, so a change to one of its elements shows in
            // all worlds.
            set = new TrackSegmentSet
            {
                Name = style.Name,
                SegmentLength = SlideSegments.SegmentLength,
                Materials = Materials(style),
                Segments = Variants.Value,
            };
            Sets[world] = set;
            return set;
        }
    }

    private static Material?[] Materials(Style s)
    {
        // Indexed by the Mat constants of SlideSegments; a slot not filled below stays null.
        var materials = new Material?[SlideSegments.MaterialCount];
        materials[SlideSegments.MatInner] = new Material(Shader.Lit) { name = s.Name + " Slide", color = s.Slide, mainTexture = RibTexture };
        materials[SlideSegments.MatShell] = new Material(Shader.Lit) { name = s.Name + " Shell", color = s.Shell };
        var water = new Material(Shader.Transparent) { name = s.Name + " Water", color = s.Water, mainTexture = WaterTexture };
        // The flow speed goes in negated, so Sunny Bay's 1.2 becomes -1.2; the small second
        // component is the same for every world.
        water.SetVector("_ScrollSpeed", new Vector4(-s.FlowSpeed, 0.05f, 0f, 0f));
        materials[SlideSegments.MatWater] = water;
        materials[SlideSegments.MatSupport] = new Material(Shader.Lit) { name = s.Name + " Support", color = s.Support };
        materials[SlideSegments.MatGlass] = new Material(Shader.Transparent) { name = s.Name + " Glass", color = s.Glass };
        materials[SlideSegments.MatRim] = new Material(Shader.Lit) { name = s.Name + " Rim", color = s.Rim };
        return materials;
    }

    private static readonly Lazy<Texture2D> Ribs = new(() => MakeTexture("Slide Ribs", 32, 32, (u, v) =>
    {
        // A bell curve across u: 1 at the middle, about 0.37 a ninth away, and practically 0 at
        // both ends, so neighbouring tiles meet without a seam.
        float rib = MathF.Exp(-MathF.Pow((u - 0.5f) * 9f, 2f));
        // Zero until v comes within 0.075 of either side, then rises to at most 0.3.
        float edge = MathF.Max(0f, MathF.Abs(v - 0.5f) * 2f - 0.85f) * 2f;
        // Stays between about 0.77 and 1: the rib takes off up to 0.16 and the edge up to 0.075.
        float shade = 1f - 0.16f * rib - 0.25f * edge;
        return new Color(shade, shade, shade, 1f);
    }));

    /// <summary>Soft ribs across the slide, one per segment, so that speed shows.</summary>
    public static Texture2D RibTexture => Ribs.Value;

    private static readonly Lazy<Texture2D> Water = new(() => MakeTexture("Water Streaks", 64, 32, (u, v) =>
    {
        // Whole numbers of waves in u and v keep the tile seamless; the inner sine bends the two
        // streaks by up to 0.15 of a turn.
        float streak = 0.5f + 0.5f * MathF.Sin((u * 2f + MathF.Sin(v * MathF.PI * 4f) * 0.15f) * MathF.PI * 2f);
        // The sixth power narrows the streaks: 1 stays 1 but 0.5 drops to about 0.016. The second
        // factor varies foam between 0.2 and 1 of that along v.
        float foam = MathF.Pow(streak, 6f) * (0.6f + 0.4f * MathF.Sin(v * MathF.PI * 6f));
        float c = 0.82f + 0.18f * foam;
        return new Color(c, c, c, 0.75f + 0.25f * foam);
    }));

    /// <summary>Streaks of foam on clear water; tiles along and across the flow.</summary>
    public static Texture2D WaterTexture => Water.Value;

    /// <summary>
    /// Calls shade once per pixel with the pixel's centre, so u and v never reach 0 or 1: at width
    /// 32, u runs from 0.0156 to 0.984.
    /// </summary>
    public static Texture2D MakeTexture(string name, int w, int h, Func<float, float, Color> shade)
    {
        var t = new Texture2D(w, h) { name = name };
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = (Color32)shade((x + 0.5f) / w, (y + 0.5f) / h);
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }
}
