/*
 * Checks how track pieces join when dropped near each other and how pickups snap onto a slide in
 * the level editor. Pieces are ten units long and laid along X, so the gap between two ends can be
 * read from their positions. A snap both moves the piece and links it: each side holds the other
 * as an object and by ID, and the mesh of the piece before the joint changes with the link. The
 * tests therefore check both directions of a link after each step.
 */
using System.Numerics;
using Game.Race.Geometry;
using Game.Race.Geometry.Topology;

namespace Game.Tests.Race.Geometry;

public class SnapTests : IDisposable
{
    private readonly BendFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static TrackPiece Straight(string id, float x)
    {
        var spline = new CubicBSpline3D();
        spline.Positions.AddRange(new[] { Vector3.Zero, Vector3.Zero, new Vector3(10, 0, 0), Vector3.Zero });
        spline.UpVectors.AddRange(Enumerable.Repeat(Vector3.UnitY, 4));
        spline.OnValidated();
        var piece = BendFixture.Bent(spline, BendFixture.StripSet());
        piece.Data.ID = id;
        // Both neighbour slots start open. Slot 0 belongs to the start of the piece at x and slot
        // 1 to its end at x + 10, matching GetWorldNode(0) and GetWorldNode(1).
        piece.Data.Neighbors = new[] { "", "" };
        piece.Transform.Position = new Vector3(x, 0.3f, 0f);
        piece.Rebuild();
        return piece;
    }

    [Fact]
    public void APieceDroppedNearAFreeEndSnapsOntoItAndBothLinks()
    {
        var a = Straight("a", 0f);
        // Piece a ends at x = 10, so this start is 1.5 away and within reach. The next test leaves
        // a gap of 2.6, which is too far.
        var b = Straight("b", 11.5f);
        // Snap takes no target: the dropped piece looks for a free end itself, and it is the one
        // that moves.
        b.Snap();
        Assert.True(Vector3.Distance(a.GetWorldNode(1), b.GetWorldNode(0)) < 1e-4f);
        Assert.Same(b, a.Neighbors[1]);
        Assert.Same(a, b.Neighbors[0]);
        Assert.Null(b.Neighbors[1]);
        Assert.Equal("b", a.Data.Neighbors[1]);
        Assert.Equal("a", b.Data.Neighbors[0]);
        // Joined, the first piece leaves the joint segment to the second.
        Assert.Equal(4 * 6, a.filterMesh!.VertexCount);
        Assert.Equal(5 * 6, b.filterMesh!.VertexCount);
    }

    [Fact]
    public void APieceBeyondTheSnapDistanceStaysWhereItIs()
    {
        var a = Straight("a", 0f);
        var b = Straight("b", 12.6f);
        b.Snap();
        Assert.Equal(12.6f, b.Transform.Position.X, 4);
        Assert.Null(a.Neighbors[1]);
        Assert.Null(b.Neighbors[0]);
    }

    [Fact]
    public void APieceFillingAGapWithOneShiftLinksBothNeighbours()
    {
        var a = Straight("a", 0f);
        var c = Straight("c", 20f);
        // The piece spans 11 to 21 in a gap from 10 to 20, so the single shift of -1 closes both
        // joints and both get linked.
        var b = Straight("b", 11f);
        b.Snap();
        Assert.Equal(10f, b.Transform.Position.X, 4);
        Assert.Same(a, b.Neighbors[0]);
        Assert.Same(c, b.Neighbors[1]);
        Assert.Same(b, c.Neighbors[0]);
        Assert.Equal("c", b.Data.Neighbors[1]);
    }

    [Fact]
    public void DisconnectOpensBothEndsAndSnappingBackLinksAgain()
    {
        var a = Straight("a", 0f);
        var b = Straight("b", 11f);
        b.Snap();
        b.Disconnect();
        Assert.Null(a.Neighbors[1]);
        Assert.Null(b.Neighbors[0]);
        Assert.Equal("", a.Data.Neighbors[1]);
        Assert.Equal("", b.Data.Neighbors[0]);
        // With its end open again, the first piece takes back the ring of six vertices it had left
        // out while joined.
        Assert.Equal(5 * 6, a.filterMesh!.VertexCount);
        // Exactly on the free end there is no shift to snap by; moved off it, the piece snaps back.
        b.Snap();
        Assert.Null(a.Neighbors[1]);
        // The shift moves the start about 0.81 from the free end, partly upwards, so the snap has
        // to correct the height too.
        b.Transform.Position += new Vector3(0.7f, 0.4f, 0f);
        b.Snap();
        Assert.Same(b, a.Neighbors[1]);
    }

    [Fact]
    public void SettingTheSameNeighbourAgainChangesNothing()
    {
        var a = Straight("a", 0f);
        var b = Straight("b", 10f);
        // The second argument is the slot of the other piece: b goes into slot 1 of a, its end.
        b.SetNeighbor(a, 1);
        var mesh = a.filterMesh;
        // The version shows whether the mesh was written again, so an unchanged number means the
        // repeated link caused no rebuild.
        int version = mesh!.Version;
        b.SetNeighbor(a, 1);
        Assert.Equal(version, mesh.Version);
        // Linking a third piece in that slot unlinks the old one.
        var c = Straight("c", -10f);
        // Piece c ends at x = 0 while b was placed at x = 10, so the link is made by the call
        // alone and not by closeness. Both the object and the ID left in a must go, or a would
        // still point at a piece joined elsewhere.
        b.SetNeighbor(c, 1);
        Assert.Null(a.Neighbors[1]);
        Assert.Equal("", a.Data.Neighbors[1]);
        Assert.Same(b, c.Neighbors[1]);
    }
}

public class FixtureSnapTests : IDisposable
{
    private readonly Game.Tests.Race.Tracks.TrackTestWorld w = new();

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(true, 0.6f, true)]
    [InlineData(true, 1.2f, false)]
    [InlineData(false, 0.6f, false)]
    public void InTheEditorADiamondSnapsOntoTheNearestPickupPointOfTheSlide(bool editor, float offset, bool snaps)
    {
        // Set before the slide is created and rebuilt, since the slide has snap points only in the
        // editor: one more than it has segments, and none in play.
        w.Manager.isLevelEditor = editor;
        var slide = (TrackPiece)Engine.Core.SceneObject.Instantiate(Engine.Core.Resources.Load<Game.Race.Tracks.Piece>("IPSpecific/Track Data/Pieces/Straight_Long")!.Object).GetComponent<Game.Race.Tracks.Piece>()!;
        slide.Rebuild();
        Assert.Equal(editor ? slide.SegmentCount + 1 : 0, slide.fixtures.Count);
        w.Host.Step();
        var diamond = Engine.Core.SceneObject.Instantiate(Engine.Core.Resources.Load<Game.Race.Tracks.Piece>("IPSpecific/Track Data/Pieces/Diamond")!.Object).GetComponent<Game.Race.Tracks.Piece>()!;
        // One of the slide's pickup points, given in the slide's own space. An offset of 0.6 above
        // it is within reach and 1.2 is not.
        var point = slide.Transform.TransformPoint(new Vector3(5f, 1.1f, 0f));
        diamond.Transform.Position = point + new Vector3(0f, offset, 0f);
        diamond.Snap();
        if (snaps) Assert.True(Vector3.Distance(point, diamond.Transform.Position) < 1e-3f, $"diamond at {diamond.Transform.Position}, point {point}");
        else Assert.Equal(point + new Vector3(0f, offset, 0f), diamond.Transform.Position);
    }
}
