/*
 * Checks how TrackPiece bends a flat strip along a curve into a render mesh and a collider mesh.
 * BendFixture supplies the strip and a piece whose Init has run; a test then calls Rebuild and
 * reads filterMesh or colliderMesh, while segment counts and knots are available without it.
 * Vertex indices follow from the strip: six per segment, three at its start and three at its end.
 * Mesh segments are offset by half a segment from the piece's start, which explains the recurring
 * 1.25.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core.Geometry;
using Game.Race.Geometry;
using Game.Race.Geometry.Topology;
using Game.Race.Tracks;

namespace Game.Tests.Race.Geometry;

/// <summary>Pieces bent from a flat test strip: three lengthwise lines at z = −1, 0, 1 over one segment of 2.5.</summary>
public sealed class BendFixture : IDisposable
{
    /// <summary>
    /// The static helpers create scene objects and meshes, so a fixture has to be alive while they
    /// are used.
    /// </summary>
    private readonly TestHost host = new();

    /// <summary>
    /// The optional flow colour applies to the lines at z = −1 and 0. The line at z = 1 keeps red
    /// at 0.5, the value at which the collider's tangent is reversed.
    /// </summary>
    public static TrackSegmentSet StripSet(Color? flow = null)
    {
        // Vertices 0 to 2 lie at x = 0 and 3 to 5 at x = 2.5, in the order of z. The collider
        // differs from the visible strip only in its UV, which holds the grip and water values.
        Mesh Strip(bool collider)
        {
            var vertices = new List<Vector3>();
            var uv2 = new List<Vector2>();
            var colours = new List<Color>();
            foreach (float x in new[] { 0f, 2.5f })
                foreach (float z in new[] { -1f, 0f, 1f })
                {
                    vertices.Add(new Vector3(x, 0f, z));
                    uv2.Add(new Vector2(x / 2.5f, 0f));
                    colours.Add(z > 0.5f ? new Color(0.5f, 0, 0, 1) : flow ?? Color.White);
                }
            var mesh = new Mesh { Vertices = vertices.ToArray() };
            mesh.Normals = Enumerable.Repeat(Vector3.UnitY, 6).ToArray();
            mesh.UV2 = uv2.ToArray();
            mesh.UV = Enumerable.Repeat(collider ? new Vector2(0.8f, 0.3f) : Vector2.Zero, 6).ToArray();
            mesh.Colors = colours.ToArray();
            // Two triangles for each quad between neighbouring lines, wound so that their faces
            // point to +Y like the normals.
            mesh.Triangles = new[] { 0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4 };
            return mesh;
        }
        var segment = new TrackSegment { ColliderMesh = Strip(true), SubMeshes = new Mesh?[] { Strip(false) } };
        var set = new TrackSegmentSet { Materials = new Material?[] { new Material() } };
        // Every slot shares one segment, so the geometry is the same whichever slot a pair of
        // knots selects.
        for (int i = 0; i < 16; i++) set.Segments[i] = segment;
        return set;
    }

    /// <summary>
    /// Curve, segment set and knots must be assigned before Init. Without knots the piece gets a
    /// single open one. No mesh is built here, so a test that reads one has to call Rebuild.
    /// </summary>
    public static TrackPiece Bent(Curve3D curve, TrackSegmentSet set, params TrackSegmentKnot[] knots)
    {
        var obj = new SceneObject("Bent");
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>();
        obj.AddComponent<MeshCollider>();
        var piece = obj.AddComponent<TrackPiece>();
        curve.OnEnabled();
        piece.Curve = curve;
        piece.SegmentSet = set;
        piece.WorldSettings.Add(new TrackPiece.WorldSpecificSettings { Knots = knots.Length > 0 ? knots.ToList() : new() { new TrackSegmentKnot(KnotType.Open, Color.White, 1f, 6f) } });
        piece.Init();
        return piece;
    }

    public void Dispose() => host.Dispose();
}

/// <summary>
/// xUnit creates an instance for each test case, so each case has its own fixture and host.
/// </summary>
public class BendingTests : IDisposable
{
    private readonly BendFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void AStraightSegmentBentAlongAnArcKeepsItsLengthsAndLiesOnTheArc()
    {
        // Arc of radius 10 over 90°: length 15.71, 6 segments of 2.5 stretched by 15.71 / 15.
        var piece = BendFixture.Bent(new Arc3D { Radius = 10f, Arc = 90f }, BendFixture.StripSet());
        piece.Rebuild();
        Assert.Equal(6, piece.SegmentCount);
        Assert.Equal(15f, piece.MeshLength);
        var mesh = piece.filterMesh!;
        // A lone piece builds one segment more, half of it beyond each end.
        Assert.Equal(7 * 6, mesh.VertexCount);
        // The arc starts at the origin along +X and rises towards +Y, which puts its centre one
        // radius above the start.
        var centre = new Vector3(0f, 10f, 0f);
        // About 15.708 / 15 = 1.047: six whole segments have to cover the full arc.
        float stretch = (float)piece.Curve!.Length / piece.MeshLength;
        for (int s = 0; s < 7; s++)
        {
            for (int line = 0; line < 3; line++)
            {
                var start = mesh.Vertices[s * 6 + line];
                var end = mesh.Vertices[s * 6 + 3 + line];
                // Each line stays in its plane across the slide.
                Assert.Equal(line - 1f, start.Z, 4);
                // The half segments beyond the piece's ends are extrapolated; the others lie on the arc's circle.
                if (s == 0 || s == 6) continue;
                Assert.Equal(10f, Vector3.Distance(start with { Z = 0 }, centre), 3);
                Assert.Equal(10f, Vector3.Distance(end with { Z = 0 }, centre), 3);
                // A segment's chord is the chord of its stretched arc length.
                float angle = 2.5f * stretch / 10f;
                // The angle is 2.5 × 1.0472 / 10 = 0.2618 rad, or 15°, so the chord is 20 × sin
                // 7.5° ≈ 2.61.
                Assert.Equal(2f * 10f * MathF.Sin(angle / 2f), Vector3.Distance(start, end), 3);
                // Normals turn with the arc, pointing to its centre.
                var n = mesh.Normals[s * 6 + line];
                Assert.True(Vector3.Dot(n, Vector3.Normalize(centre - (start with { Z = 0 }))) > 0.999f);
            }
            // Across the slide the width is kept.
            Assert.Equal(2f, Vector3.Distance(mesh.Vertices[s * 6], mesh.Vertices[s * 6 + 2]), 4);
        }
        // Segment 1 begins at mesh x = 1.25: on the arc at 1.25 × stretch from the start.
        float a1 = 1.25f * stretch / 10f;
        // Vertex 7 is the middle line at the start of segment 1. With a1 ≈ 0.131 it lies near
        // (1.305, 0.086).
        var p = mesh.Vertices[6 + 1];
        Assert.Equal(10f * MathF.Sin(a1), p.X, 2);
        Assert.Equal(10f * (1 - MathF.Cos(a1)), p.Y, 2);
    }

    [Fact]
    public void TheColliderCarriesFlowLateralPositionGripAndWater()
    {
        // Two different knots make neighbouring segments differ, so a blend between the wrong pair
        // would show.
        var knots = new[] { new TrackSegmentKnot(KnotType.Open, Color.White, 1f, 4f), new TrackSegmentKnot(KnotType.Open, Color.White, 3f, 8f) };
        var piece = BendFixture.Bent(new Arc3D { Radius = 10f, Arc = 90f }, BendFixture.StripSet(), knots);
        piece.Rebuild();
        var c = piece.colliderMesh!;
        Assert.Equal("Collider Mesh", c.name);
        Assert.Same(c, piece.meshCollider!.SharedMesh);
        var all = piece.GetKnots();
        for (int v = 0; v < c.VertexCount; v++)
        {
            int segment = v / 6, line = v % 3;
            float s = (v % 6) < 3 ? 0f : 1f;
            // First channel: minus the authored z, and the water's push blended between the segment's knots.
            Assert.Equal(-(line - 1f), c.UV[v].X);
            Assert.Equal(all[segment].Acceleration + (all[segment + 1].Acceleration - all[segment].Acceleration) * s, c.UV[v].Y, 4);
            // Second channel: the authored grip and water flags.
            Assert.Equal(new Vector2(0.8f, 0.3f), c.UV2[v]);
            // Tangent: along the curve, reversed where red is 0.5 or less.
            var frame = piece.EvaluateUpFrame(segment * 2.5f - 1.25f + 2.5f * s);
            var tangent = new Vector3(c.Tangents[v].X, c.Tangents[v].Y, c.Tangents[v].Z);
            Assert.True(Vector3.Distance(line == 2 ? -frame.Tangent() : frame.Tangent(), tangent) < 1e-3f, $"vertex {v} tangent {tangent}");
        }
        piece.StickyOverride = true;
        piece.Rebuild();
        // The override replaces the grip 0.8 with 1 and leaves the second value, 0.3, as authored.
        Assert.All(piece.colliderMesh!.UV2, uv => Assert.Equal(new Vector2(1f, 0.3f), uv));
    }

    [Fact]
    public void KnotListsRepeatAlongThePieceAndOpenEndsAreNone()
    {
        var a = new TrackSegmentKnot(KnotType.Open, Color.White, 0f, 1f);
        var b = new TrackSegmentKnot(KnotType.Closed, Color.White, 0f, 2f);
        var piece = BendFixture.Bent(PieceCurve(12.5f), BendFixture.StripSet(), a, b);
        Assert.Equal(5, piece.SegmentCount);
        var knots = piece.GetKnots();
        Assert.Equal(7, knots.Length);
        // The list repeats by index, so a, b gives b at index 1 and a at index 2. Indices 0 and 6
        // are the open ends.
        Assert.Equal(new[] { b, a, b, a, b }, knots[1..6]);
        Assert.Same(b, piece.LastSegmentKnot);
        Assert.Equal(KnotType.None, knots[0].Type);
        Assert.Equal(KnotType.None, knots[6].Type);
        // Index 0 would repeat a; marking that end as None must not write into the caller's knot.
        Assert.Equal(KnotType.Open, a.Type);
    }

    /// <summary>
    /// 11.25 / 2.5 = 4.5 rounds to 4 and 13.75 / 2.5 = 5.5 rounds to 6. A length of 1 would round
    /// to 0, but a piece keeps at least one segment.
    /// </summary>
    [Theory]
    [InlineData(11.25f, 4, 10f)]
    [InlineData(1f, 1, 2.5f)]
    [InlineData(13.75f, 6, 15f)]
    public void SegmentCountsRoundHalvesToEven(float length, int segments, float meshLength)
    {
        var piece = BendFixture.Bent(PieceCurve(length), BendFixture.StripSet());
        Assert.Equal(segments, piece.SegmentCount);
        Assert.Equal(meshLength, piece.MeshLength);
    }

    [Fact]
    public void APieceWithANextNeighbourLeavesTheJointToIt()
    {
        var first = BendFixture.Bent(PieceCurve(10f), BendFixture.StripSet());
        var second = BendFixture.Bent(PieceCurve(10f), BendFixture.StripSet());
        // The joint is built from both curves, so position and both neighbour links are set before
        // either rebuild.
        second.Transform.Position = new Vector3(10f, 0f, 0f);
        first.Neighbors[1] = second;
        second.Neighbors[0] = first;
        first.Rebuild();
        second.Rebuild();
        // The first piece builds its 4 segments, ending at 8.75. The second adds the joint from
        // 8.75 to 11.25 and its own half segment beyond the open end, which makes 5.
        Assert.Equal(4 * 6, first.filterMesh!.VertexCount);
        Assert.Equal(5 * 6, second.filterMesh!.VertexCount);
        // The joint segment starts on the first piece's curve, 1.25 before its end.
        var jointStart = second.Transform.TransformPoint(second.filterMesh.Vertices[1]);
        Assert.Equal(8.75f, jointStart.X, 3);
        // This is the middle line at the end of the last segment; matching the joint's start means
        // the two meshes meet without a gap.
        var lastOfFirst = first.Transform.TransformPoint(first.filterMesh.Vertices[3 * 6 + 3 + 1]);
        Assert.Equal(8.75f, lastOfFirst.X, 3);
    }

    [Fact]
    public void AMirroredPieceSwapsItsEndNodes()
    {
        var piece = BendFixture.Bent(PieceCurve(10f), BendFixture.StripSet());
        piece.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // Init has to run again, since the helper's call came before the scale changed. The nodes
        // trade places but keep unmirrored coordinates, 10 and not −10.
        piece.Init();
        Assert.Equal(10f, piece.Nodes[0].X, 3);
        Assert.Equal(0f, piece.Nodes[1].X, 3);
    }

    [Fact]
    public void APieceWithoutACurveOrStyleKeepsItsMeshesAndAMissingWorldIsLogged()
    {
        using var log = new LogCapture();
        var piece = BendFixture.Bent(PieceCurve(10f), BendFixture.StripSet());
        // The curve is removed after Init, so the null mesh shows that Rebuild stops without
        // building anything.
        piece.Curve = null;
        piece.Rebuild();
        Assert.Null(piece.filterMesh);
        var other = BendFixture.Bent(PieceCurve(10f), BendFixture.StripSet());
        other.WorldSettings.Clear();
        other.Rebuild();
        Assert.Null(other.filterMesh);
        Assert.True(log.Contains("Please make sure the WorldSettings list is filled for trackpiece Bent , it tries to look for index -1"));
    }

    /// <summary>
    /// A straight curve along +X whose measured length has to equal the argument: the rounding
    /// cases sit exactly on halves, and a small error would tip them.
    /// </summary>
    private static CubicBSpline3D PieceCurve(float length)
    {
        var spline = new CubicBSpline3D();
        spline.Positions.AddRange(new[] { Vector3.Zero, Vector3.Zero, new Vector3(length, 0, 0), Vector3.Zero });
        spline.UpVectors.AddRange(Enumerable.Repeat(Vector3.UnitY, 4));
        spline.OnValidated();
        return spline;
    }
}
