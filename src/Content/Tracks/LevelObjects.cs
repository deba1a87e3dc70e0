using System.Numerics;
using Engine.Core;
using Game.Core.Geometry;
using Game.Race.Geometry.Topology;
using Game.Race.Tracks;

namespace Content.Tracks;

/// <summary>
/// Places the level objects of a campaign track along its slide: runs of coins on the racing line (stacks in
/// the loops, tunnels and banked turns), breakable obstacles of the world on the slide, water cannons on long
/// straights and geysers and decor beside it. Later levels and worlds get more obstacles and gadgets.
/// </summary>
internal static class LevelObjects
{
    private const float CoinHeight = 0.8f;
    private const float CoinSpacing = 2.2f;
    private const float RimBehind = 2.1f;

    private static readonly Dictionary<string, Curve3D> Curves = new();

    private static Curve3D CurveOf(string name)
    {
        lock (Curves)
        {
            if (Curves.TryGetValue(name, out var c)) return c;
            c = PieceCatalog.Get(name).Curve!();
            c.OnEnabled();
            Curves[name] = c;
            return c;
        }
    }

    /// <summary>The obstacles of each world, from the destructables sheet.</summary>
    public static string[] ObstaclesOf(int world) => world switch
    {
        1 => new[] { "Obstacle_Beachball", "Obstacle_Sandcastle", "Obstacle_Buoy", "Obstacle_Umbrella" },
        2 => new[] { "Obstacle_Crate", "Obstacle_Barrel", "Obstacle_Buoy", "Obstacle_Cone" },
        3 => new[] { "Obstacle_Cone", "Obstacle_Barrel", "Obstacle_Crate", "Obstacle_Sandcastle", "Obstacle_Umbrella" },
        _ => new[] { "Obstacle_IceBlock", "Obstacle_Crate", "Obstacle_Barrel", "Obstacle_Cone" },
    };

    /// <summary>The decor beside the slide in each world.</summary>
    public static string[] DecorOf(int world) => world switch
    {
        1 => new[] { DecorTemplates.AirDancer, DecorTemplates.Cyclist, DecorTemplates.Pinwheel, DecorTemplates.Balloon, DecorTemplates.ArrowSign },
        2 => new[] { DecorTemplates.Windmill, DecorTemplates.Campfire, DecorTemplates.WaterWheel, DecorTemplates.ArrowSign, DecorTemplates.AirDancer },
        3 => new[] { DecorTemplates.Beacon, DecorTemplates.SnowGroomer, DecorTemplates.Balloon, DecorTemplates.ArrowSign, DecorTemplates.Cyclist },
        _ => new[] { DecorTemplates.Windmill, DecorTemplates.Beacon, DecorTemplates.AirDancer, DecorTemplates.ArrowSign },
    };

    private static bool CarriesObstacles(string name) => name is "Straight_Short" or "Straight_Long" or "Slope_Down" or "Curve_Right_Wide" or "Curve_Left_Wide";

    private static bool IsHardPiece(string name) => name is "Loop" or "Tunnel" or "Corkscrew_Left" or "Corkscrew_Right";

    public static void Place(TrackLayouts.Chain chain, int world, int n, Random random)
    {
        var slide = chain.Blocks.Where(b => b.Source != "Diamond" && PieceCatalog.All.Any(d => d.Name == b.Source && d.Curve != null)).ToList();
        int obstacles = Math.Min(2 + n / 2 + 2 * (world - 1), 12);
        var obstacleAt = new HashSet<int>();
        var candidates = Enumerable.Range(2, Math.Max(0, slide.Count - 4)).Where(i => CarriesObstacles(slide[i].Source)).OrderBy(_ => random.Next()).ToList();
        foreach (var i in candidates.Take(obstacles)) obstacleAt.Add(i);
        int cannons = world == 1 ? (n >= 5 ? 1 : 0) : world;
        var cannonAt = Enumerable.Range(2, Math.Max(0, slide.Count - 4)).Where(i => slide[i].Source == "Straight_Long" && !obstacleAt.Contains(i)).Take(cannons).ToHashSet();
        var palette = ObstaclesOf(world);
        var decor = DecorOf(world);
        float coinShare = 0.55f + 0.1f * world;

        for (int i = 0; i < slide.Count; i++)
        {
            var block = slide[i];
            if (block.IsStart) continue;
            var curve = CurveOf(block.Source);
            if (obstacleAt.Contains(i))
            {
                var (p, r) = OnSlide(block, curve, 0.6f, 0f);
                chain.AddObject(palette[random.Next(palette.Length)], p, r);
                Coins(chain, block, curve, 0.1f, 0.4f);
            }
            else if (cannonAt.Contains(i))
            {
                var (p, r) = OnSlide(block, curve, 0.15f, 0f);
                chain.AddObject(LevelObjectTemplates.WaterCannon, p, r);
                Coins(chain, block, curve, 0.3f, 0.8f);
            }
            else if (IsHardPiece(block.Source))
            {
                var (p, r) = OnSlide(block, curve, 0.5f, CoinHeight);
                chain.AddObject(LevelObjectTemplates.CoinStack, p, r);
            }
            else if (!block.IsFinish && block.Source is not ("Ramp_Jump" or "Splash_Pool") && random.NextDouble() < coinShare)
                Coins(chain, block, curve, 0.1f, 0.9f);

            // Geysers spout in the pools; the world's decor stands on the slide's far rim.
            if (block.Source == "Splash_Pool")
            {
                var (p, r) = OnSlide(block, curve, 0.55f, 0f);
                chain.AddObject(LevelObjectTemplates.Geyser, p + Vector3.Transform(new Vector3(0f, 0f, 2.6f), r), r);
            }
            else if (i % 4 == 2 && !block.IsFinish && !IsHardPiece(block.Source) && block.Source is not ("Ramp_Jump" or "Halfpipe" or "Funnel"))
            {
                var (p, r) = OnSlide(block, curve, 0.5f, 0.9f);
                var name = decor[(i / 4) % decor.Length];
                // The figures stand upright whatever the slide's slope; the rest of the decor leans with it.
                bool upright = name is DecorTemplates.AirDancer or DecorTemplates.Cyclist;
                chain.AddObject(name, p + Vector3.Transform(new Vector3(0f, 0f, RimBehind), r), upright ? Quaternion.Identity : r);
            }
        }
    }

    private static void Coins(TrackLayouts.Chain chain, PieceData block, Curve3D curve, float from, float to)
    {
        float length = (float)curve.Length;
        int count = Math.Max(1, (int)((to - from) * length / CoinSpacing));
        for (int k = 0; k < count; k++)
        {
            float u = from + (to - from) * (count == 1 ? 0.5f : k / (float)(count - 1));
            var (p, r) = OnSlide(block, curve, u, CoinHeight);
            chain.AddObject(LevelObjectTemplates.Coin, p, r);
        }
    }

    /// <summary>A pose on the slide's centre line at u, raised along the slide's normal, turned with the slide about z.</summary>
    private static (Vector3 Position, Quaternion Rotation) OnSlide(PieceData block, Curve3D curve, float u, float height)
    {
        var frame = curve.EvaluateUpFrameED(u);
        var local = frame.Point() + frame.Normal() * height;
        var tangent = Vector3.Transform(frame.Tangent(), block.Rotation);
        float heading = MathF.Atan2(tangent.Y, tangent.X) * 180f / MathF.PI;
        return (block.Position + Vector3.Transform(local, block.Rotation), MathX.Euler(0f, 0f, heading));
    }
}
