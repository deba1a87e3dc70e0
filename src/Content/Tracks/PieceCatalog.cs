using System.Numerics;
using Game.Race.Geometry;
using Game.Race.Geometry.Topology;

namespace Content.Tracks;

/// <summary>
/// The pieces of the slide palette: their curves (in the piece's own space, starting at the origin heading +x),
/// the kind of knots they carry and what stands on them. Shared by the piece templates and the track layouts.
/// </summary>
public static class PieceCatalog
{
    public enum Knots { Slide, Boost, Tube, Pool }

    public enum Marker { None, Start, CheckPoint, LastPiece, Finish }

    public sealed record Definition(string Name, string UIName, Func<Curve3D>? Curve, Knots KnotKind = Knots.Slide, Marker Line = Marker.None, bool Persistent = false);

    public static readonly Definition[] All =
    {
        new("Start", "Start", () => Straight(10f), Line: Marker.Start, Persistent: true),
        new("Circle", "Round start", () => Straight(7.5f), Line: Marker.Start),
        new("Finish", "Finish", () => Straight(12.5f), Line: Marker.Finish),
        new("CheckPoint", "Checkpoint", () => Straight(5f), Line: Marker.CheckPoint),
        new("CheckPoint_10m", "Long checkpoint", () => Straight(10f), Line: Marker.CheckPoint),
        new("CheckPoint_Final", "Last checkpoint", () => Straight(5f), Line: Marker.LastPiece),
        new("Diamond", "Diamond", null),
        new("Straight_Short", "Short straight", () => Straight(5f)),
        new("Straight_Long", "Long straight", () => Straight(15f)),
        new("Curve_Left", "Bend up", () => new Arc3D { Radius = 12f, Arc = 20f }),
        new("Curve_Right", "Bend down", () => new Arc3D { Radius = -12f, Arc = 20f }),
        new("Curve_Left_Wide", "Wide bend up", () => new Arc3D { Radius = 30f, Arc = 15f }),
        new("Curve_Right_Wide", "Wide bend down", () => new Arc3D { Radius = -30f, Arc = 15f }),
        new("Slope_Down", "Drop", () => Spline(new(0, 0, 0), new(4, 0, 0), new(8, -2.5f, 0), new(12, -5, 0), new(16, -5, 0))),
        new("Slope_Up", "Climb", () => Spline(new(0, 0, 0), new(4, 0, 0), new(8, 1.5f, 0), new(12, 3, 0), new(16, 3, 0))),
        new("Ramp_Jump", "Jump ramp", () => Spline(new(0, 0, 0), new(3, -0.6f, 0), new(6, -1f, 0), new(9, -0.4f, 0), new(11.5f, 0.9f, 0))),
        new("Funnel", "Funnel", () => Spline(new(0, 0, 0), new(4, 0, 0), new(8, -1.2f, 0), new(12, -3.6f, 0), new(15, -4.8f, 0))),
        new("Halfpipe", "Half-pipe", () => Straight(15f)),
        new("Tunnel", "Tunnel", () => Straight(15f), Knots.Tube),
        new("Corkscrew_Left", "Banked turns left", () => Banked(+1f)),
        new("Corkscrew_Right", "Banked turns right", () => Banked(-1f)),
        new("Loop", "Loop", Loop),
        new("Booster", "Booster", () => Straight(7.5f), Knots.Boost),
        new("Splash_Pool", "Splash pool", () => Straight(12.5f), Knots.Pool),
    };

    public static Definition Get(string name) => All.First(d => d.Name == name);

    public static CubicBSpline3D Straight(float length) => Spline(Vector3.Zero, new Vector3(length, 0f, 0f));

    /// <summary>A spline through the given real points (phantoms added) with world-up hints, validated.</summary>
    public static CubicBSpline3D Spline(params Vector3[] points)
    {
        var ups = new Vector3[points.Length];
        for (int i = 0; i < ups.Length; i++) ups[i] = Vector3.UnitY;
        return SplineWithUps(points, ups);
    }

    public static CubicBSpline3D SplineWithUps(Vector3[] points, Vector3[] ups)
    {
        var spline = new CubicBSpline3D();
        spline.Positions.Add(Vector3.Zero);
        spline.UpVectors.Add(ups[0]);
        // Plain loops: no generic range copy over the vector type to compile on a piece's first build.
        foreach (var point in points) spline.Positions.Add(point);
        foreach (var up in ups) spline.UpVectors.Add(up);
        spline.Positions.Add(Vector3.Zero);
        spline.UpVectors.Add(ups[^1]);
        spline.OnValidated();
        return spline;
    }

    // Two banked swerves across the plane, back onto z = 0, dropping gently.
    private static CubicBSpline3D Banked(float side)
    {
        float bank = 0.45f * side;
        return SplineWithUps(
            new[] { new Vector3(0, 0, 0), new Vector3(4, -0.4f, 0), new Vector3(8, -0.9f, 2.4f * side), new Vector3(12, -1.4f, 2.4f * side), new Vector3(16, -1.9f, 0), new Vector3(20, -2.4f, 0) },
            new[] { Vector3.UnitY, Vector3.UnitY, Vector3.Normalize(new Vector3(0, 1, bank)), Vector3.Normalize(new Vector3(0, 1, -bank)), Vector3.UnitY, Vector3.UnitY });
    }

    // A loop that sidesteps itself along z so the way out passes beside the way in.
    private static CubicBSpline3D Loop()
    {
        var centre = new Vector3(9f, 5f, 0f);
        var points = new[]
        {
            new Vector3(0, 0, 0), new Vector3(5, -0.3f, 0), new Vector3(10, 0.2f, 0.6f), new Vector3(13.5f, 4, 1.4f),
            new Vector3(11, 9, 2.2f), new Vector3(6, 8.5f, 2.8f), new Vector3(4.5f, 4, 3.4f), new Vector3(8, 0.5f, 3.9f),
            new Vector3(14, -0.3f, 4f), new Vector3(19, -0.3f, 4f),
        };
        var ups = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
            ups[i] = i < 2 || i > points.Length - 3 ? Vector3.UnitY : Vector3.Normalize((centre - points[i]) with { Z = 0f });
        return SplineWithUps(points, ups);
    }

    /// <summary>The knots of a piece in one world: the slide's push grows world by world.</summary>
    public static List<TrackSegmentKnot> KnotsFor(Knots kind, int world)
    {
        float push = 5.5f + 0.75f * world;
        var white = new Engine.Core.Color(1f, 1f, 1f, 1f);
        return kind switch
        {
            Knots.Boost => new() { new(KnotType.Open, new Engine.Core.Color(1f, 0.95f, 0.55f, 1f), 2.5f, push * 2.4f), new(KnotType.Open, white, 2.5f, push * 2.4f) },
            Knots.Tube => new() { new(KnotType.Closed, white, 1f, push * 1.1f) },
            Knots.Pool => new() { new(KnotType.Invisible, white, 0.4f, push * 0.8f) },
            _ => new() { new(KnotType.Open, white, 1f, push) },
        };
    }
}
