/*
 * Builds track pieces from their templates, first each one alone in every world and then a short
 * track with a curveless piece in its middle. Both tests capture the log, since a piece that
 * cannot be built reports itself there: the first allows no warning, the second looks for the
 * message. World indices count from 0 here, as they index the segment sets directly.
 */
using Engine.Core;
using Engine.Platform;
using Game.Race.Controller;
using Game.Race.Geometry;
using Game.Race.Tracks;

namespace Game.Tests.Race.Tracks;

public class PieceTemplateTests
{
    /// <summary>
    /// Joins the content's piece ids with names the tests need in any case; Distinct keeps a name
    /// found in both from running twice.
    /// </summary>
    public static IEnumerable<object[]> PieceNames() =>
        Content.ContentIds.TrackPieceIds.Concat(new[] { "Start", "Circle", "CheckPoint", "CheckPoint_10m", "Finish", "Diamond" })
            .Distinct().Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(PieceNames))]
    public void EveryPieceTemplateExistsAndBuildsAloneInEveryWorld(string name)
    {
        using var w = new TrackTestWorld();
        using var log = new LogCapture();
        var template = Resources.Load<Piece>("IPSpecific/" + TrackManager.PIECES_PATH + name);
        Assert.NotNull(template);
        Assert.Equal(name, template!.Name);
        // The diamond is a plain Piece without a slide to build, so the curve, mesh and line
        // checks do not apply to it.
        if (name == "Diamond")
        {
            Assert.IsNotType<TrackPiece>(template);
            return;
        }
        var slide = Assert.IsType<TrackPiece>(template);
        Assert.NotNull(slide.Curve);
        Assert.Equal(Content.ContentIds.WorldCount, slide.WorldSettings.Count);
        for (int world = 0; world < Content.ContentIds.WorldCount; world++)
        {
            // A new instance for each world, so a mesh left from the previous world cannot satisfy
            // the checks. World index and segment set must be assigned before Rebuild, which
            // builds from them.
            var piece = (TrackPiece)SceneObject.Instantiate(template.Object).GetComponent<Piece>()!;
            piece.WorldIndex = world;
            piece.SegmentSet = w.Manager.segmentSets[world];
            piece.Rebuild();
            Assert.True(piece.filterMesh!.VertexCount > 0 && piece.colliderMesh!.VertexCount > 0);
            // Each submesh needs its own material, so the two counts must agree.
            Assert.Equal(piece.filterMesh.SubMeshCount, piece.meshRenderer!.SharedMaterials.Length);
            // Every collider vertex carries a flow direction (frames blended beyond an open end are not
            // re-normalised, so within a percent of unit length) and grip or water flags.
            Assert.All(piece.colliderMesh.Tangents, t => Assert.InRange(new System.Numerics.Vector3(t.X, t.Y, t.Z).Length(), 0.99f, 1.01f));
            // At least one vertex must have both values set; the rest may have either or neither.
            Assert.Contains(piece.colliderMesh.UV2, uv => uv.X > 0.5f && uv.Y > 0.5f);
        }
        // Checked after the loop, so it covers loading the template as well as the builds in all
        // worlds.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);

        // Start and finish lines are themselves CheckPoints, which lets one variable hold
        // whichever line the piece's name calls for.
        CheckPoint? line = name switch
        {
            "Start" or "Circle" => template.GetComponentInChildren<StartLine>(),
            "Finish" => template.GetComponentInChildren<FinishLine>(),
            "CheckPoint" or "CheckPoint_10m" => template.GetComponentInChildren<CheckPoint>(),
            _ => null,
        };
        // A line must point back to the very template it sits in. Where none was found, the piece
        // must not hold a checkpoint of any kind.
        if (line != null) Assert.Same(template, line.owner);
        else Assert.Null(template.GetComponentInChildren<CheckPoint>());
    }

    [Fact]
    public void APieceWithoutACurveBuildsNothingAndItsNeighboursStillBuild()
    {
        using var w = new TrackTestWorld();
        // The last part of this path must equal the "Source" of the middle block below. The object
        // has all the components a slide piece uses, so the curve is the only thing it lacks.
        Resources.RegisterTemplate("IPSpecific/" + TrackManager.PIECES_PATH + "Test_NoCurve", () =>
        {
            var obj = new SceneObject("Test_NoCurve");
            obj.AddComponent<Engine.Rendering.MeshFilter>();
            obj.AddComponent<Engine.Rendering.MeshRenderer>();
            obj.AddComponent<Engine.Physics.MeshCollider>();
            obj.AddComponent<TrackPiece>();
            return obj;
        });
        // Three blocks in a row, 10 units apart. "N" holds the previous and next block's ID, with
        // -1 for none, so the curveless piece is linked on both sides.
        Assert.True(Game.Core.Files.IOUtil.SaveText(
            "{\"trackVersion\":2,\"Blocks\":[" +
            "{\"ID\":0,\"N\":[-1,1],\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":0},\"C\":-1}," +
            "{\"ID\":1,\"N\":[0,2],\"Source\":\"Test_NoCurve\",\"P\":{\"x\":10,\"y\":0,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":0},\"C\":-1}," +
            "{\"ID\":2,\"N\":[1,-1],\"Source\":\"Finish\",\"P\":{\"x\":20,\"y\":0,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":0},\"C\":-1}]}",
            "local_5.json", "Tracks/"));
        using var log = new LogCapture();
        // Loaded by the name it was saved under, without the extension.
        w.Load(TrackFileLocation.LocalFolder, "local_5");
        var pieces = w.Manager.tracks[0].buildingBlocks.OfType<TrackPiece>().ToList();
        Assert.Equal(3, pieces.Count);
        // The piece stays in the track but gets no mesh, while the start and finish beside it must
        // still have theirs.
        Assert.Null(pieces.Single(p => p.Name == "Test_NoCurve").filterMesh);
        Assert.All(pieces.Where(p => p.Name != "Test_NoCurve"), p => Assert.True(p.filterMesh!.VertexCount > 0));
        Assert.True(log.Contains("Trackpiece has no Curve"));
    }
}
