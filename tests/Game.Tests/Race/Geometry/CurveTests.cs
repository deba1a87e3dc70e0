/*
 * Checks the curve classes that track pieces are laid along, against positions and directions
 * worked out by hand. An arc must run PrepareED, and a spline OnValidated, before its length or
 * its look-ups are read, so the tests that read them make that call first. Look-ups take a share
 * of the curve's length from 0 to 1 and blend the entries of a table of frames. The spline tests
 * also cover building a curve node by node and snapping its start direction.
 */
using System.Numerics;
using Game.Core.Geometry;
using Game.Race.Geometry.Topology;

namespace Game.Tests.Race.Geometry;

public class CurveTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{what}: expected {expected}, got {actual}");

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(64)]
    [InlineData(100)]
    [InlineData(128)]
    [InlineData(200)]
    [InlineData(255)]
    [InlineData(256)]
    public void ArcFramesMatchTheFramesComputedByHand(int k)
    {
        // On an arc equal distances are equal angles: entry k lies at angle 90° × k / 256.
        var arc = new Arc3D { Radius = 10f, Arc = 90f };
        arc.PrepareED();
        float a = MathF.PI / 2f * k / 256f;
        var frame = arc.samplesED[k];
        // The arc starts at the origin along +X and bends towards +Y around the centre (0, 10, 0).
        // For k = 128 the angle is 45°, so the point is about (7.071, 2.929, 0).
        Near(new Vector3(10f * MathF.Sin(a), 10f * (1f - MathF.Cos(a)), 0f), frame.Point(), 2e-3f, "point");
        Near(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f), frame.Tangent(), 2e-3f, "tangent");
        Near(new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f), frame.Normal(), 2e-3f, "normal");
        Near(Vector3.UnitZ, frame.Binormal(), 2e-3f, "binormal");
        Assert.Equal(1f, frame.M44);
    }

    [Fact]
    public void AnArcsTableSpansItsLengthAndItsLookUpsBlendNeighbouringEntries()
    {
        var arc = new Arc3D { Radius = 10f, Arc = 90f };
        arc.PrepareED();
        Assert.Equal(257, arc.samplesED.Length);
        Assert.Equal(5.0 * Math.PI, arc.Length, 3);
        Assert.Equal(arc.samplesED[0].Point(), arc.EvaluateED(0f));
        Assert.Equal(arc.samplesED[256].Point(), arc.EvaluateED(1f));
        // Entry 100.25 of 256 lies a quarter of the way from entry 100 to entry 101. Dividing by
        // 256 is exact in binary, so the two frames can be compared without a tolerance.
        var mid = MatrixExtension.Lerp(arc.samplesED[100], arc.samplesED[101], 0.25f);
        Assert.Equal(mid, arc.EvaluateUpFrameED(100.25f / 256f));
        // Beyond the ends the first and last intervals are extrapolated.
        var before = arc.EvaluateUpFrameED(-0.1f);
        // A share of -0.1 is -25.6 intervals of 1/256, so the first interval is extended backwards
        // by that factor.
        Assert.Equal(MatrixExtension.Lerp(arc.samplesED[0], arc.samplesED[1], -25.6f).Point(), before.Point());
        Assert.True(before.Point().X < 0f);
        Assert.True(arc.EvaluateED(1.1f).Y > 10f);
    }

    /// <summary>
    /// The sign of the radius picks the side: with 1 the arc climbs to (1, 1) and its up turns to
    /// -X, with -1 it drops to (1, -1) and its up turns to +X.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, -1f, 0f)]
    [InlineData(-1f, 1f, -1f, 1f, 0f)]
    public void UnitArcsEndWhereTheirRadiusBendsThem(float radius, float endX, float endY, float upX, float upY)
    {
        var arc = new Arc3D { Radius = radius, Arc = 90f };
        arc.PrepareED();
        Near(new Vector3(endX, endY, 0f), arc.EvaluateED(1f), 1e-4f, "end");
        Near(new Vector3(upX, upY, 0f), arc.EvaluateUpED(1f), 1e-3f, "up");
    }

    [Fact]
    public void AStraightSplineMeasuresItsLengthAndHalvesAtItsMiddle()
    {
        var spline = new CubicBSpline3D();
        // The curve runs from Positions[1] to Positions[2]. The outer two entries add no length,
        // which is why four nodes measure 10 here.
        spline.Positions.AddRange(new[] { Vector3.Zero, Vector3.Zero, new Vector3(10, 0, 0), Vector3.Zero });
        spline.UpVectors.AddRange(Enumerable.Repeat(Vector3.UnitY, 4));
        spline.OnValidated();
        Assert.Equal(10.0, spline.Length, 4);
        Near(new Vector3(5, 0, 0), spline.EvaluateED(0.5f), 1e-3f, "middle");
        Near(Vector3.Zero, spline.EvaluateED(0f), 1e-5f, "start");
        Near(new Vector3(10, 0, 0), spline.EvaluateED(1f), 1e-4f, "end");
    }

    [Fact]
    public void NodesAddedToAnEmptySplineRunStraightAlongX()
    {
        var spline = new CubicBSpline3D();
        for (int i = 0; i < 4; i++) spline.AddNode();
        Assert.Equal(new[] { new Vector3(-4, 0, 0), Vector3.Zero, new Vector3(4, 0, 0), new Vector3(8, 0, 0) }, spline.Positions);
        spline.OnValidated();
        Assert.Equal(4.0, spline.Length, 4);
    }

    /// <summary>
    /// Angles round to the nearest multiple of 15, ties going to the even one: 22.5 is 1.5 steps
    /// and becomes 2, 37.5 is 2.5 steps and becomes 2 as well.
    /// </summary>
    [Theory]
    [InlineData(50f, 45f)]
    [InlineData(22.5f, 30f)]
    [InlineData(37.5f, 30f)]
    [InlineData(-8f, -15f)]
    public void FixSnapsTheStartDirectionToFifteenDegreesAndKeepsItsLength(float degrees, float snapped)
    {
        var spline = new CubicBSpline3D();
        float a = degrees * MathF.PI / 180f;
        spline.Positions.AddRange(new[] { Vector3.Zero, Vector3.Zero, new Vector3(5 * MathF.Cos(a), 5 * MathF.Sin(a), 2f), new Vector3(10, 0, 0), new Vector3(15, 0, 0), Vector3.Zero });
        spline.UpVectors.AddRange(Enumerable.Repeat(Vector3.UnitY, 6));
        spline.Fix();
        var d = spline.Positions[2] - spline.Positions[1];
        // The length kept is the one in the XY plane. With its Z of 2 the vector measured about
        // 5.39, and Fix flattens that Z to 0.
        Assert.Equal(5f, d.Length(), 3);
        Assert.Equal(snapped, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, 3);
        Assert.Equal(0f, spline.Positions[2].Z);
    }

    [Fact]
    public void AnUpHintAlongTheTangentGivesTheWorldUp()
    {
        var spline = new CubicBSpline3D();
        spline.Positions.AddRange(new[] { Vector3.Zero, Vector3.Zero, new Vector3(4, 0, 0), Vector3.Zero });
        // A hint parallel to the tangent has no part at right angles to it, so no up can be
        // derived from it and UnitY takes its place.
        spline.UpVectors.AddRange(new[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX });
        spline.OnValidated();
        Assert.Equal(Vector3.UnitY, spline.UpVector(1));
    }
}
