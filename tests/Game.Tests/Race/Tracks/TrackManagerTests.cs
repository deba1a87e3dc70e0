/*
 * Runs TrackManager in a headless world, from reading a track file to built pieces, checkpoints,
 * bounds and editor operations. Tests write JSON with Text and WriteLocal, then call w.Load, which
 * steps the host until building has ended, and only then inspect the manager. Building is spread
 * over steps, so results read before Load returns would be incomplete. xUnit gives each test its
 * own instance and so its own TrackTestWorld, which has to exist before files are written.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Game.Core.Files;
using Game.Race.Geometry;
using Game.Race.Tracks;

namespace Game.Tests.Race.Tracks;

public class TrackManagerTests : IDisposable
{
    private readonly TrackTestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Gives each block the order -1, which means unset.
    /// </summary>
    private static string Text(params (int id, int prev, int next, string source, float x, float y)[] blocks) => Text(-1, blocks);

    /// <summary>
    /// Writes the newest layout with the same order on each block and no rotation. Ids and
    /// neighbours go in as bare numbers, -1 for an open end.
    /// </summary>
    private static string Text(int order, params (int id, int prev, int next, string source, float x, float y)[] blocks) =>
        "{\"trackVersion\":2,\"World\":1,\"Blocks\":[" + string.Join(",", blocks.Select(b =>
            $"{{\"ID\":{b.id},\"N\":[{b.prev},{b.next}],\"Source\":\"{b.source}\",\"P\":{{\"x\":{b.x},\"y\":{b.y},\"z\":0}},\"R\":{{\"x\":0,\"y\":0,\"z\":0}},\"C\":{order}}}")) + "]}";

    private void WriteLocal(string name, string text) => Assert.True(IOUtil.SaveText(text, name + ".json", "Tracks/"));

    /// <summary>
    /// Three linked pieces along x, used where a file only has to exist and be readable.
    /// </summary>
    private static readonly string Simple = Text((0, -1, 1, "Start", 0, 0), (1, 0, 2, "Straight_Long", 10, 0), (2, 1, -1, "Finish", 25, 0));

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"trackVersion\":7,\"Blocks\":[]}")]
    [InlineData("")]
    public void AnUnreadableLocalTrackBuildsTheTemplateAndLeavesTheFileAlone(string text)
    {
        WriteLocal("local_3", text);
        var path = Path.Combine(w.Dir, "Tracks", "local_3.json");
        // Taken before loading, so the comparison at the end shows any write of the template over
        // the player's file.
        var before = File.ReadAllBytes(path);
        using var log = new LogCapture();
        w.Load(TrackFileLocation.LocalFolder, "local_3");
        Assert.True(log.Contains("TrackManager::LoadSingleTrackRoutine track \"local_3\" could not be read; building \"TEMPLATE\" instead"));
        var template = Content.Tracks.TrackLayouts.Template();
        Assert.Equal(template.Blocks.Select(b => b.Source), w.Manager.tracks[0].trackData!.Blocks.Select(b => b.Source));
        // Equal counts show that each template block was really built, not just listed in the
        // data.
        Assert.Equal(template.Blocks.Count, w.Manager.tracks[0].buildingBlocks.Count);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void UnknownAndUnsafeSourcesBecomeOneSharedPlaceholderEach()
    {
        // Five blocks of which only Start has a template: NoSuchPiece twice, a path that climbs
        // out of the folder, and an empty name.
        WriteLocal("local_1", Text((0, -1, 1, "Start", 0, 0), (1, 0, 2, "NoSuchPiece", 10, 0), (2, 1, 3, "NoSuchPiece", 20, 0), (3, 2, -1, "../../Finish", 30, 0), (4, -1, -1, "", 40, 0)));
        using var log = new LogCapture();
        w.Load(TrackFileLocation.LocalFolder, "local_1");
        var pieces = w.Manager.tracks[0].buildingBlocks;
        Assert.Equal(5, pieces.Count);
        // Pieces are listed as their spawns complete: the placeholders need no load and come first.
        var placeholders = pieces.Where(p => p.Name == TrackManager.UNKNOWN_PIECE).ToList();
        Assert.Equal(4, placeholders.Count);
        // Four entries but three instances: both NoSuchPiece blocks point at the same placeholder,
        // so code walking this list can meet one object twice.
        Assert.Equal(3, placeholders.Distinct().Count());
        Assert.True(log.Has(LogLevel.Error, "TrackPiece \"NoSuchPiece\" not found in old folder."));
        Assert.True(log.Has(LogLevel.Error, "TrackPiece \"../../Finish\" not found in old folder."));
        // The start piece is built with an open end where its neighbour is missing.
        var start = pieces.OfType<TrackPiece>().Single();
        // Block 1 exists in the file, but it is a placeholder, so the start piece gets null in its
        // next slot.
        Assert.Null(start.Neighbors[1]);
        Assert.True(start.filterMesh!.VertexCount > 0);
        // Only the real piece is counted.
        Assert.Equal(1, w.Manager.GetTotalBlocksUsed());
    }

    [Fact]
    public void SavingKeepsTheBlocksThatHadNoTemplate()
    {
        WriteLocal("local_1", Text((0, -1, 1, "Start", 0, 0), (1, 0, -1, "FuturePiece", 10, 0)));
        w.Load(TrackFileLocation.LocalFolder, "local_1");
        Assert.True(w.Manager.Save());
        // The last event recorded, so nothing else may be reported after the save.
        var reported = Engine.Platform.Analytics.Current!.Events[^1];
        Assert.Equal("KZ_levelEditor_Saved", reported.Name);
        Assert.Equal("World_" + TrackManager.WorldToLoad, reported["World"]);
        // Read back from disk, since the scene only holds a placeholder for block 1: its source
        // name and its position at x 10 have to come from the block's data.
        var saved = Track.InternalLoadTrack(IOUtil.LoadText("local_1.json", "Tracks/"))!;
        Assert.Equal(new[] { "Start", "FuturePiece" }, saved.Blocks.Select(b => b.Source));
        Assert.Equal(new Vector3(10, 0, 0), saved.Blocks[1].Position);
    }

    [Fact]
    public void NeighbourIdsThatPointNowhereLeaveOpenEnds()
    {
        // 42 and 17 name no block, while 1 and 2 point at each other. One broken link must not
        // cost a piece its good one.
        WriteLocal("local_1", Text((0, -1, 42, "Start", 0, 0), (1, 17, 2, "Straight_Long", 10, 0), (2, 1, -1, "Finish", 25, 0)));
        using var log = new LogCapture();
        w.Load(TrackFileLocation.LocalFolder, "local_1");
        var pieces = w.Manager.tracks[0].buildingBlocks.Cast<TrackPiece>().ToList();
        Assert.Null(pieces[0].Neighbors[1]);
        Assert.Null(pieces[1].Neighbors[0]);
        Assert.Same(pieces[2], pieces[1].Neighbors[1]);
        // A dangling id is treated as an ordinary open end and is not worth a warning.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void CheckpointsWhoseOrdersAreAllUnsetKeepThem()
    {
        // This Text overload leaves each order at -1. Loading numbers checkpoints only when some
        // order is set; the next test gives them all 5 and sees them renumbered.
        WriteLocal("local_1", Text((0, -1, 1, "Start", 0, 0), (1, 0, 2, "CheckPoint", 10, 0), (2, 1, -1, "Finish", 20, 0)));
        w.Load(TrackFileLocation.LocalFolder, "local_1");
        Assert.All(w.Manager.tracks[0].buildingBlocks, p => Assert.Equal(-1, p.Data.CheckPointOrder));
        // Start and finish count as checkpoints too, which makes three with the one in the middle.
        Assert.Equal(3, w.Manager.cachedCheckpoints.Count);
    }

    [Fact]
    public void CheckpointsAreNumberedAlongXAndAnsweredInOrder()
    {
        // Block 1 stands at x 30 and block 2 at x 10, so file order and track order differ. Along
        // x the blocks run 0, 2, 1, 3, and the shared order 5 is replaced.
        WriteLocal("local_1", Text(5, (0, -1, 1, "Start", 0, 0), (1, 0, 2, "CheckPoint_10m", 30, 0), (2, 1, 3, "CheckPoint", 10, 0), (3, 2, -1, "Finish", 50, 0)));
        w.Load(TrackFileLocation.LocalFolder, "local_1");
        var m = w.Manager;
        // Sorted by id because the list follows the order in which spawns complete. Block 1 gets
        // order 2 and block 2 gets order 1.
        var orders = m.tracks[0].buildingBlocks.OrderBy(p => p.Data.ID).Select(p => p.Data.CheckPointOrder).ToArray();
        Assert.Equal(new[] { 0, 2, 1, 3 }, orders);
        // The number after the dash is the block's id, not its order: the first checkpoint past
        // the start is block 2, hence "0-2". Null asks from the start, and the finish answers with
        // itself.
        Assert.Equal("0-2", m.GetNextCheckPointIdentifier(null));
        Assert.Equal("0-1", m.GetNextCheckPointIdentifier("0-2"));
        Assert.Equal("0-3", m.GetNextCheckPointIdentifier("0-1"));
        Assert.Equal("0-3", m.GetNextCheckPointIdentifier("0-3"));
        // The empty identifier is a real key in the cache and stands for the start.
        Assert.Equal(m.cachedCheckpointPositions[""], m.GetStartingPosition(""));
        Assert.Equal(m.cachedCheckpointPositions["0-1"], m.GetStartingPosition("0-1"));
        var finishLine = m.tracks[0].buildingBlocks.Single(p => p.Data.IsFinish).GetComponentInChildren<Game.Race.Controller.FinishLine>()!;
        // The finish position lies 3 units before the line along x, not on it.
        Assert.Equal(finishLine.Transform.Position - new Vector3(3, 0, 0), m.GetFinishPosition());
    }

    [Fact]
    public void TheRiderIsInsideTheBoundsAboveTheTrackAndOutsideBelowIt()
    {
        w.Load(TrackFileLocation.InternalFolder, "Level_1_1");
        var bounds = w.Manager.trackContainers[0].Bounds;
        var middle = bounds.Center;
        // X and Z stay at the centre, so height alone decides: 1 and 900 pass, -1 fails. The box's
        // top does not limit the rider, so a high jump does not count as leaving the track.
        Assert.True(w.Manager.CheckPlayerInsideBounds(middle with { Y = 1f }));
        Assert.True(w.Manager.CheckPlayerInsideBounds(middle with { Y = 900f }));
        Assert.False(w.Manager.CheckPlayerInsideBounds(middle with { Y = -1f }));
    }

    [Fact]
    public void TwoTracksBuildTwoContainersBothOnTheGround()
    {
        w.Load(TrackFileLocation.InternalFolder, "Level_1_2", "Level_1_3");
        Assert.Equal(2, w.Manager.trackContainers.Length);
        Assert.Equal(new[] { "Level_1_2", "Level_1_3" }, w.Manager.trackContainers.Select(c => c.Name));
        // The lowest point of each container sits at height 0, compared to two decimals.
        Assert.All(w.Manager.trackContainers, c => Assert.Equal(0f, c.Bounds.Min.Y, 2));
    }

    /// <summary>
    /// The new number is the highest existing one plus one, compared as numbers: as text local_9
    /// would sort after local_10. Gaps are not filled, so local_4 alone leads to local_5. Names
    /// without digits after the prefix, and names that merely contain it, are ignored.
    /// </summary>
    [Theory]
    [InlineData(new[] { "local_0", "local_1", "local_2", "local_3", "local_4", "local_5", "local_6", "local_7", "local_8", "local_9", "local_10" }, "local_11")]
    [InlineData(new string[0], "local_0")]
    [InlineData(new[] { "local_abc", "local_", "mine" }, "local_0")]
    [InlineData(new[] { "local_4", "UCL_local_9" }, "local_5")]
    public void ANewLocalTrackTakesTheNextFreeNumber(string[] existing, string expected)
    {
        foreach (var name in existing) WriteLocal(name, Simple);
        Assert.Equal(expected, TrackManager.GetNewLocalTrackName());
    }

    [Fact]
    public void TheEditorSpawnsDeletesClearsAndSavesUnderAFreshName()
    {
        // A built-in track has no local file yet, so the first save further down has to pick a
        // name.
        w.Load(TrackFileLocation.InternalFolder, TrackManager.TEMPLATE_TRACK);
        var m = w.Manager;
        int before = m.GetTotalBlocksUsed();
        var template = Engine.Core.Resources.Load<Piece>("IPSpecific/Track Data/Pieces/Booster")!;
        // Selecting the piece matters for later: Delete takes no argument and removes the selected
        // one.
        var spawned = m.SpawnPieceAt(template, new Vector3(100f, 20f, 0f), select: true)!;
        Assert.Same(spawned, Piece.Selected);
        Assert.Equal(-1, spawned.Data.CheckPointOrder);
        Assert.Equal(Quaternion.Identity, spawned.Data.Rotation);
        Assert.Equal(before + 1, m.GetTotalBlocksUsed());
        Assert.Equal(1, m.GetBuildingBlockUsedAmount("Booster"));
        w.Host.Step();
        var pivot = spawned.PivotPosition;
        // The requested point is where the pivot ends up, not necessarily the object's origin; it
        // is read after a step and compared within 0.001.
        Assert.True(Vector3.Distance(new Vector3(100f, 20f, 0f), pivot) < 1e-3f, $"pivot {pivot}");

        m.Delete();
        w.Host.Step();
        Assert.Equal(0, m.GetBuildingBlockUsedAmount("Booster"));
        Assert.Null(Piece.Selected);

        // The start piece is persistent: clearing keeps it.
        m.Clear();
        w.Host.Step();
        Assert.Equal(1, m.GetTotalBlocksUsed());
        Assert.Equal("Start", Piece.Blocks.Single().Data.Source);

        // The first save names the track local_0. The second keeps that name and writes the same
        // text, so saving twice does not create local_1.
        Assert.True(m.Save());
        Assert.Equal("local_0", m.tracks[0].levelName);
        var first = m.GetSavedTrackData(0);
        Assert.True(m.Save());
        Assert.Equal(first, m.GetSavedTrackData(0));
        // Only one track is loaded, so index 1 is out of range; it gives null here and false
        // below, not an exception.
        Assert.Null(m.GetSavedTrackData(1));
        Assert.False(m.RenameTrackFile(1, "UCL_X"));
        Assert.True(m.RenameTrackFile(0, "UCL_X"));
        // Renaming moves the file on disk but leaves the loaded track's levelName as it was.
        Assert.Equal("local_0", m.tracks[0].levelName);
        Assert.True(IOUtil.FileExists("UCL_X.json", "Tracks/"));
    }
}
