using System.Numerics;
using Engine.Core;
using Game.Core.Geometry;
using Game.Race.Geometry.Topology;
using Game.Race.Tracks;

namespace Content.Tracks;

/// <summary>
/// Lays out the built-in tracks: one per campaign level plus "TEMPLATE". Pieces are chained end to end in the
/// x-y plane, each turned about z to the heading the previous one ended on, so every track is one continuous
/// slide that runs downhill overall; later levels and worlds are longer, steeper and use more of the palette.
/// </summary>
public static class TrackLayouts
{
    private sealed record Shape(Vector3 Start, Vector3 End, float Turn, float Length);

    private static readonly Dictionary<string, Shape> Shapes = new();

    private static Shape ShapeOf(string name)
    {
        lock (Shapes)
        {
            if (Shapes.TryGetValue(name, out var s)) return s;
            var curve = PieceCatalog.Get(name).Curve!();
            curve.OnEnabled();
            var t0 = curve.samplesED[0].Tangent();
            var t1 = curve.samplesED[^1].Tangent();
            float turn = (MathF.Atan2(t1.Y, t1.X) - MathF.Atan2(t0.Y, t0.X)) * 180f / MathF.PI;
            s = new Shape(curve.EvaluateED(0f), curve.EvaluateED(1f), turn, (float)curve.Length);
            Shapes[name] = s;
            return s;
        }
    }

    /// <summary>Every built-in track by name.</summary>
    public static IEnumerable<(string Name, Track Track)> All()
    {
        yield return (TrackManager.TEMPLATE_TRACK, Template());
        foreach (var level in ContentIds.Levels) yield return (level.TrackName, ForLevel(level.WorldId, level.LevelId));
    }

    /// <summary>The fallback and the editor's new track: a short, gentle run from start to finish.</summary>
    public static Track Template()
    {
        var chain = new Chain(1, -6f);
        foreach (var name in new[] { "Start", "Straight_Long", "Curve_Right_Wide", "Straight_Long", "Curve_Left_Wide", "Finish" }) chain.Add(name);
        return chain.Finish();
    }

    public static Track ForLevel(int world, int levelId)
    {
        int n = (levelId - 1) % 12;
        var random = new Random(levelId * 7919 + world);
        float maxDown = 14f + 4f * world + n * 0.5f;
        int body = 8 + n + 5 * (world - 1);
        var palette = Palette(world, n);
        var chain = new Chain(world, -6f);
        chain.Add("Start");
        chain.Add("Straight_Short");
        int checkpoints = Math.Min(3, 1 + body / 9);
        var checkpointAt = Enumerable.Range(1, checkpoints).Select(i => i * body / (checkpoints + 1)).ToHashSet();
        int diamondAt = body / 2 + random.Next(-2, 3);
        string? previous = null;
        for (int i = 0; i < body; i++)
        {
            if (checkpointAt.Contains(i)) chain.Add(i % 2 == 0 ? "CheckPoint" : "CheckPoint_10m");
            var next = PickNext(chain.Heading, maxDown, palette, previous, random);
            chain.Add(next);
            if (i == diamondAt) chain.AddDiamondOnLast();
            previous = next;
        }
        // Level out before the finish so the finish line is reached at a steady pace.
        while (chain.Heading < -12f) chain.Add("Curve_Left_Wide");
        while (chain.Heading > 2f) chain.Add("Curve_Right_Wide");
        chain.Add("CheckPoint_Final");
        chain.Add("Finish");
        LevelObjects.Place(chain, world, n, new Random(levelId * 104729 + world * 31));
        return chain.Finish();
    }

    private static (string Name, int Weight)[] Palette(int world, int n)
    {
        var list = new List<(string, int)>
        {
            ("Straight_Short", 3), ("Straight_Long", 3), ("Curve_Right_Wide", 4), ("Curve_Left_Wide", 2), ("Slope_Down", 4),
        };
        if (world >= 1 && n >= 4) list.Add(("Booster", 2));
        if (world >= 1 && n >= 7) list.Add(("Curve_Right", 2));
        if (world >= 2) list.AddRange(new[] { ("Curve_Right", 3), ("Curve_Left", 1), ("Corkscrew_Left", 2), ("Corkscrew_Right", 2), ("Splash_Pool", 1), ("Funnel", 2) });
        if (world >= 3) list.AddRange(new[] { ("Tunnel", 2), ("Ramp_Jump", 2), ("Slope_Up", 1), ("Halfpipe", 2) });
        if (world >= 4) list.AddRange(new[] { ("Curve_Right", 3), ("Ramp_Jump", 2), ("Slope_Down", 3), ("Booster", 1) });
        return list.ToArray();
    }

    private static string PickNext(float heading, float maxDown, (string Name, int Weight)[] palette, string? previous, Random random)
    {
        // After a jump ramp (heading up) the slide always bends back down.
        if (heading > 4f) return "Curve_Right";
        var fitting = new List<(string, int)>();
        foreach (var (name, weight) in palette)
        {
            if (name == previous && name is "Ramp_Jump" or "Splash_Pool" or "Tunnel" or "Booster") continue;
            var shape = ShapeOf(name);
            float after = heading + shape.Turn;
            if (after < -maxDown || after > 2f) continue;
            // Climbs need the speed of a slope before them.
            if (name is "Slope_Up" && heading > -14f) continue;
            if (name is "Ramp_Jump" && heading > -12f) continue;
            int w = weight;
            // Lean downhill: while nearly level, prefer the pieces that tip the slide down.
            if (heading > -8f && shape.Turn < -1f) w += 4;
            if (heading > -8f && shape.Turn > 1f) w = Math.Max(0, w - 2);
            if (w > 0) fitting.Add((name, w));
        }
        if (fitting.Count == 0) return "Straight_Short";
        int total = fitting.Sum(f => f.Item2);
        int roll = random.Next(total);
        foreach (var (name, w) in fitting)
        {
            if (roll < w) return name;
            roll -= w;
        }
        return fitting[^1].Item1;
    }

    /// <summary>Blocks laid end to end, each linked to the one before.</summary>
    internal sealed class Chain
    {
        private readonly Track track;
        private Vector3 end;
        private int nextId;
        private PieceData? last;

        public float Heading { get; private set; }

        public Chain(int world, float heading)
        {
            track = new Track { WorldIndex = world };
            Heading = heading;
        }

        public void Add(string name)
        {
            var shape = ShapeOf(name);
            var rotation = MathX.Euler(0f, 0f, Heading);
            var position = end - Vector3.Transform(shape.Start, rotation);
            var block = new PieceData(name, Round(position), rotation, Vector3.One, -1) { ID = (nextId++).ToString() };
            block.Neighbors = new string?[] { last?.ID ?? "", "" };
            if (last != null) last.Neighbors[1] = block.ID;
            track.Blocks.Add(block);
            end = block.Position + Vector3.Transform(shape.End, rotation);
            Heading += shape.Turn;
            last = block;
        }

        /// <summary>The slide blocks laid so far, in order.</summary>
        public IReadOnlyList<PieceData> Blocks => track.Blocks;

        /// <summary>A free-standing block (a level object) at a pose in the track's space.</summary>
        public void AddObject(string name, Vector3 position, Quaternion rotation)
        {
            var block = new PieceData(name, Round(position), rotation, Vector3.One, -1) { ID = (nextId++).ToString() };
            block.Neighbors = new string?[] { "", "" };
            track.Blocks.Add(block);
        }

        public void AddDiamondOnLast()
        {
            if (last == null) return;
            var shape = ShapeOf(last.Source);
            var middle = last.Position + Vector3.Transform((shape.Start + shape.End) * 0.5f, last.Rotation);
            var diamond = new PieceData("Diamond", Round(middle + new Vector3(0f, 1.1f, 0f)), Quaternion.Identity, Vector3.One, -1) { ID = (nextId++).ToString() };
            diamond.Neighbors = new string?[] { "", "" };
            track.Blocks.Add(diamond);
        }

        public Track Finish()
        {
            int order = 0;
            foreach (var b in track.Blocks)
                if (b.IsStart || b.IsCheckpoint || b.IsFinish) b.CheckPointOrder = order++;
            return track;
        }

        // Positions are stored to the millimetre; the next piece starts where the stored one ends.
        private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
    }

    /// <summary>The total slide length of a track's pieces.</summary>
    public static float SlideLength(Track track) =>
        track.Blocks.Where(b => b.Source != "Diamond" && PieceCatalog.All.Any(d => d.Name == b.Source)).Sum(b => ShapeOf(b.Source).Length);
}
