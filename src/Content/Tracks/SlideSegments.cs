using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Editor;
using Game.Race.Geometry;

namespace Content.Tracks;

/// <summary>
/// The slide's segment meshes, swept along +x over one segment length: a half-pipe trough with a shell and rims, the water running in it, a glass roof for tunnels, a wide basin for pools and end walls at open
/// piece ends. Collider meshes hold the surface the ride touches, with the channels the physics reads.
/// </summary>
public static class SlideSegments
{
    public const float SegmentLength = 2.5f;
    public const float Radius = 1.7f;
    public const float ShellThickness = 0.2f;
    public const float RimAngle = 80f;
    public const float WaterHeight = 0.5f;
    public const float PoolHalfWidth = 4f;

    // Sub-mesh order of every style's materials.
    public const int MatInner = 0, MatShell = 1, MatWater = 2, MatSupport = 3, MatGlass = 4, MatRim = 5, MaterialCount = 6;

    private static readonly Color FlowAlong = new(1f, 1f, 1f, 1f);

    private enum Variant { Open, CapStart, CapEnd, CapBoth, Tube, Pool }

    /// <summary>The 16 variants, indexed start kind × 4 + end kind.</summary>
    public static TrackSegment[] BuildVariants()
    {
        var built = new Dictionary<Variant, TrackSegment>();
        var result = new TrackSegment[16];
        for (int s = 0; s < 4; s++)
            for (int e = 0; e < 4; e++)
            {
                var v = Pick((KnotType)s, (KnotType)e);
                if (!built.TryGetValue(v, out var segment)) built[v] = segment = Build(v);
                result[s * 4 + e] = segment;
            }
        return result;
    }

    private static Variant Pick(KnotType start, KnotType end)
    {
        if (start == KnotType.Invisible || end == KnotType.Invisible) return Variant.Pool;
        if (start == KnotType.Closed || end == KnotType.Closed) return Variant.Tube;
        bool capStart = start == KnotType.None, capEnd = end == KnotType.None;
        return capStart && capEnd ? Variant.CapBoth : capStart ? Variant.CapStart : capEnd ? Variant.CapEnd : Variant.Open;
    }

    private static TrackSegment Build(Variant variant)
    {
        var visible = new MeshData[MaterialCount];
        for (int i = 0; i < MaterialCount; i++) visible[i] = new MeshData();
        var collider = new MeshData();
        if (variant == Variant.Pool)
        {
            Pool(visible, collider);
        }
        else
        {
            Trough(visible, collider);
            if (variant == Variant.Tube) Roof(visible[MatGlass]);
            if (variant is Variant.CapStart or Variant.CapBoth) Cap(visible[MatShell], collider, 0f, +1f);
            if (variant is Variant.CapEnd or Variant.CapBoth) Cap(visible[MatShell], collider, SegmentLength, -1f);
        }
        return new TrackSegment
        {
            ColliderMesh = collider.ToMesh("Slide Collider " + variant),
            SubMeshes = visible.Select((m, i) => m.TriangleCount > 0 ? m.ToMesh($"Slide {variant} {i}") : null).ToArray(),
            // In the level editor every segment offers a point above its water where a diamond snaps on.
            Fixtures = new[] { Resources.Load<Fixture>(PickupPointPath) },
        };
    }

    public static readonly string PickupPointPath = "IPSpecific/Track Data/Fixtures/PickupPoint";

    /// <summary>The editor-only fixture template of the segments: a pickup point in the middle of the segment, above the water.</summary>
    public static void RegisterFixtures() => Resources.RegisterTemplate(PickupPointPath, () =>
    {
        var point = new SceneObject("PickupPoint");
        point.Transform.LocalPosition = new Vector3(SegmentLength * 0.5f, 1.1f, 0f);
        var fixture = point.AddComponent<Fixture>();
        fixture.fixtureType = FixtureType.Pickup;
        fixture.InEditorOnly = true;
        return point;
    });

    private static Vector2 Uv2(float x) => new(x / SegmentLength, 0f);

    private static Vector3 At(float x, Vector2 zy) => new(x, zy.Y, zy.X);

    // Points (z, y) of an arc about the trough's centre line, with their normals (pointing to the centre when inward).
    private static (Vector2 p, Vector2 n)[] Arc(float radius, float fromDeg, float toDeg, int steps, bool inward)
    {
        var result = new (Vector2, Vector2)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            var p = new Vector2(radius * MathF.Sin(a), Radius - radius * MathF.Cos(a));
            var n = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            result[i] = (p, inward ? n : -n);
        }
        return result;
    }

    /// <summary>A strip swept from x = 0 to the segment's end; uv.y runs 0..1 across the profile.</summary>
    private static void Sweep(MeshData m, (Vector2 p, Vector2 n)[] profile, Func<float, float, Vector2>? uv = null)
    {
        int n = profile.Length;
        var ring0 = new int[n];
        var ring1 = new int[n];
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            var normal = At(0f, profile[i].n) with { X = 0f };
            ring0[i] = m.Add(At(0f, profile[i].p), normal, uv?.Invoke(0f, t) ?? new Vector2(0f, t), Uv2(0f), FlowAlong);
            ring1[i] = m.Add(At(SegmentLength, profile[i].p), normal, uv?.Invoke(1f, t) ?? new Vector2(1f, t), Uv2(SegmentLength), FlowAlong);
        }
        for (int i = 0; i + 1 < n; i++)
        {
            var front = At(0f, (profile[i].n + profile[i + 1].n) * 0.5f) with { X = 0f };
            m.Quad(ring0[i], ring0[i + 1], ring1[i + 1], ring1[i], front);
        }
    }

    private static void Trough(MeshData[] visible, MeshData collider)
    {
        var inner = Arc(Radius, -RimAngle, RimAngle, 10, inward: true);
        var outer = Arc(Radius + ShellThickness, -RimAngle, RimAngle, 10, inward: false);
        Sweep(visible[MatInner], inner);
        Sweep(visible[MatShell], outer);
        // Rims: the flat tops joining inner and outer walls, tilted along the wall's end.
        foreach (int side in new[] { 0, inner.Length - 1 })
        {
            var a = inner[side].p;
            var b = outer[side].p;
            var up = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X));
            if (up.Y < 0) up = -up;
            Sweep(visible[MatRim], new[] { (a, up), (b, up) });
        }
        // Water runs in the bottom of the trough.
        float w = MathF.Sqrt(Radius * Radius - (Radius - WaterHeight) * (Radius - WaterHeight)) - 0.02f;
        Sweep(visible[MatWater], new[] { (new Vector2(-w, WaterHeight), Vector2.UnitY), (new Vector2(w, WaterHeight), Vector2.UnitY) });

        // The collider: the trough's inner surface is wet and grippy; the rim tops are dry.
        Sweep(collider, inner, (_, _) => new Vector2(1f, 1f));
        foreach (int side in new[] { 0, inner.Length - 1 })
        {
            var a = inner[side].p;
            var b = outer[side].p;
            var up = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X));
            if (up.Y < 0) up = -up;
            Sweep(collider, new[] { (a, up), (b, up) }, (_, _) => new Vector2(1f, 0f));
        }
    }

    private static void Roof(MeshData m)
    {
        var outside = Arc(Radius + 0.35f, 180f - RimAngle + 5f, 180f + RimAngle - 5f, 8, inward: false);
        var inside = Arc(Radius + 0.3f, 180f - RimAngle + 5f, 180f + RimAngle - 5f, 8, inward: true);
        Sweep(m, outside);
        Sweep(m, inside);
        // Rings that hold the glass, at the segment's start.
        var ring = Arc(Radius + 0.42f, -RimAngle, 360f - RimAngle - 20f, 16, inward: false);
        for (int i = 0; i + 1 < ring.Length; i++)
        {
            var a = At(0.05f, ring[i].p);
            var b = At(0.05f, ring[i + 1].p);
            m.Box(Vector3.Min(a, b) - new Vector3(0.05f, 0.05f, 0.05f), Vector3.Max(a, b) + new Vector3(0.15f, 0.05f, 0.05f), Color.White, SegmentLength);
        }
    }

    // A wall across the trough at x, facing +x (dir 1) or −x (dir −1) on the inside.
    private static void Cap(MeshData visible, MeshData collider, float x, float dir)
    {
        var outer = Arc(Radius + ShellThickness, -RimAngle, RimAngle, 10, inward: false);
        foreach (var m in new[] { visible, collider })
        {
            bool isCollider = ReferenceEquals(m, collider);
            for (int face = 0; face < (isCollider ? 1 : 2); face++)
            {
                var normal = new Vector3(face == 0 ? dir : -dir, 0f, 0f);
                var centre = m.Add(new Vector3(x, Radius * 0.8f, 0f), normal, isCollider ? Vector2.Zero : new Vector2(0.5f, 0.5f), Uv2(x), FlowAlong);
                var ids = outer.Select(o => m.Add(At(x, o.p), normal, isCollider ? Vector2.Zero : new Vector2(0.5f + o.p.X * 0.2f, o.p.Y * 0.2f), Uv2(x), FlowAlong)).ToArray();
                for (int i = 0; i + 1 < ids.Length; i++) m.Triangle(centre, ids[i], ids[i + 1], normal);
                m.Triangle(centre, ids[^1], ids[0], normal);
            }
        }
    }

    private static void Pool(MeshData[] visible, MeshData collider)
    {
        float h = PoolHalfWidth;
        // Floor and side walls of the basin, tiled along the flow.
        var floor = new[] { (new Vector2(-h, 0f), Vector2.UnitY), (new Vector2(h, 0f), Vector2.UnitY) };
        var left = new[] { (new Vector2(-h, 1.4f), Vector2.UnitX), (new Vector2(-h, 0f), Vector2.UnitX) };
        var right = new[] { (new Vector2(h, 0f), -Vector2.UnitX), (new Vector2(h, 1.4f), -Vector2.UnitX) };
        Sweep(visible[MatInner], floor);
        Sweep(visible[MatInner], left);
        Sweep(visible[MatInner], right);
        Sweep(visible[MatRim], new[] { (new Vector2(-h - 0.4f, 1.4f), Vector2.UnitY), (new Vector2(-h, 1.4f), Vector2.UnitY) });
        Sweep(visible[MatRim], new[] { (new Vector2(h, 1.4f), Vector2.UnitY), (new Vector2(h + 0.4f, 1.4f), Vector2.UnitY) });
        Sweep(visible[MatShell], new[] { (new Vector2(-h - 0.4f, -0.3f), -Vector2.UnitX), (new Vector2(-h - 0.4f, 1.4f), -Vector2.UnitX) });
        Sweep(visible[MatShell], new[] { (new Vector2(h + 0.4f, 1.4f), Vector2.UnitX), (new Vector2(h + 0.4f, -0.3f), Vector2.UnitX) });
        Sweep(visible[MatWater], new[] { (new Vector2(-h, 0.7f), Vector2.UnitY), (new Vector2(h, 0.7f), Vector2.UnitY) });
        Sweep(collider, floor, (_, _) => new Vector2(1f, 1f));
        Sweep(collider, left, (_, _) => new Vector2(0f, 1f));
        Sweep(collider, right, (_, _) => new Vector2(0f, 1f));
    }
}
