/*
 * Checks the built-in tracks at three levels: the stored files against the layouts in code, each
 * loaded track as one joined downhill chain, and the averages of whole worlds against each other.
 * TrackLayouts is the source for all three, and it also supplies the names and world numbers that
 * feed the load test. The file check doubles as the generator when its environment variable is
 * set, so after a layout change it has to be run in that mode once.
 */
using System.Numerics;
using Content.Tracks;
using Engine.Platform;
using Game.Core.Geometry;
using Game.Race.Geometry;
using Game.Race.Tracks;

namespace Game.Tests.Race.Tracks;

public class BuiltInTrackTests
{
    private static string SourceFolder
    {
        get
        {
            // Climbs from the test binaries' folder until the solution file is found, so the path
            // points at the source tree and not at a copied output. Running out of parents leaves
            // null, which the assert reports.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KelvanZorra.slnx"))) dir = dir.Parent;
            Assert.NotNull(dir);
            return Path.Combine(dir!.FullName, "src", "Content", "Resources", "IPSpecific", "Track Data", "Tracks");
        }
    }

    public static IEnumerable<object[]> TrackNames() => TrackLayouts.All().Select(t => new object[] { t.Name, t.Track.WorldIndex });

    /// <summary>The shipped track files are the layouts' output; KZ_WRITE_TRACKS=1 rewrites them.</summary>
    [Fact]
    public void ShippedTrackFilesMatchTheirLayouts()
    {
        // In write mode nothing is added to the stale list, so the test passes after rewriting the
        // files.
        bool write = Environment.GetEnvironmentVariable("KZ_WRITE_TRACKS") == "1";
        if (write) Directory.CreateDirectory(SourceFolder);
        // Names are collected before the assert so that a single failure lists every stale track.
        var stale = new List<string>();
        foreach (var (name, track) in TrackLayouts.All())
        {
            var path = Path.Combine(SourceFolder, name + Track.fileExtension);
            // The comparison is on exact text, so a change in number format or spacing from ToJson
            // makes a file stale just as a moved piece does.
            var text = track.ToJson();
            if (write) File.WriteAllText(path, text);
            else if (!File.Exists(path) || File.ReadAllText(path) != text) stale.Add(name);
        }
        Assert.True(stale.Count == 0, "stale track files (run the tests with KZ_WRITE_TRACKS=1): " + string.Join(", ", stale));
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void EveryBuiltInTrackLoadsAndBuildsWithoutAWarning(string name, int world)
    {
        using var w = new TrackTestWorld(world);
        using var log = new LogCapture();
        w.Load(TrackFileLocation.InternalFolder, name);
        var warnings = log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));

        var track = w.Manager.tracks[0];
        Assert.NotNull(track.trackData);
        Assert.Equal(world, track.trackData!.WorldIndex);
        Assert.DoesNotContain(track.buildingBlocks, p => p.Name == TrackManager.UNKNOWN_PIECE);
        Assert.Equal(name, w.Manager.trackContainers[0].Name);

        // One chain from the start to the finish: every joint meets, every piece has built both meshes.
        var pieces = track.buildingBlocks.OfType<TrackPiece>().ToList();
        // Follows the second neighbour from the only start piece. The count guard ends the walk if
        // the links form a loop: with 5 pieces the list stops at 6, and the equality below then
        // fails.
        var slide = new List<TrackPiece> { pieces.Single(p => p.Data.IsStart) };
        while (slide[^1].Neighbors[1] is { } next && slide.Count <= pieces.Count) slide.Add(next);
        Assert.Equal(pieces.Count, slide.Count);
        Assert.True(slide[^1].Data.IsFinish, "the track ends with its finish piece");
        for (int i = 0; i < slide.Count; i++)
        {
            // The visible mesh and the collider mesh are separate, so a piece could have one and
            // lack the other.
            Assert.True(slide[i].filterMesh!.VertexCount > 0 && slide[i].colliderMesh!.VertexCount > 0, slide[i].Name + " has no mesh");
            if (i == 0) continue;
            // Links are checked from both sides, because the walk above has followed only the
            // forward ones.
            Assert.Same(slide[i - 1], slide[i].Neighbors[0]);
            Assert.Same(slide[i], slide[i - 1].Neighbors[1]);
            // Node 1 is a piece's end and node 0 its start, so this is the world distance across
            // the joint.
            var gap = Vector3.Distance(slide[i - 1].GetWorldNode(1), slide[i].GetWorldNode(0));
            Assert.True(gap < 0.01f, $"gap of {gap} between {slide[i - 1].Name} and {slide[i].Name}");
        }

        // Downhill overall, and nowhere a climb the slide's speed cannot carry.
        var start = slide[0].GetWorldNode(0);
        var finish = slide[^1].GetWorldNode(1);
        Assert.True(finish.X > start.X + 40f, "the track runs along +x");
        Assert.True(finish.Y < start.Y - 5f, "the finish lies below the start");
        // Compares each piece's end with the lowest end so far, not with the piece before, so
        // several small climbs in a row add up. From a start at 10 with ends at 6 and 9, the climb
        // is 3 and passes; a next end at 11 would make it 5 and fail.
        float lowest = start.Y;
        foreach (var piece in slide)
        {
            var end = piece.GetWorldNode(1);
            Assert.True(end.Y - lowest < 4.5f, $"{piece.Name} climbs {end.Y - lowest} above the lowest point before it");
            lowest = MathF.Min(lowest, end.Y);
        }

        // The start, checkpoints and finish are cached, numbered along x.
        Assert.True(w.Manager.cachedCheckpointPositions.ContainsKey(""));
        // The template track may consist of a start and a finish alone; the others need at least
        // one checkpoint between them.
        Assert.True(w.Manager.cachedCheckpoints.Count >= (name == TrackManager.TEMPLATE_TRACK ? 2 : 3), "the start, a checkpoint and the finish");
        // The cache must already be in running order: its entries carry 0, 1, 2 and so on without
        // a gap or a duplicate.
        Assert.Equal(Enumerable.Range(0, w.Manager.cachedCheckpoints.Count), w.Manager.cachedCheckpoints.Select(c => c.owner!.Data.CheckPointOrder));
        // Lifted onto the ground.
        Assert.Equal(0f, w.Manager.trackContainers[0].Bounds.Min.Y, 2);
    }

    [Fact]
    public void LevelsGrowLongerAndSteeperWorldByWorld()
    {
        // Averages per level, so that worlds with different numbers of levels can be compared.
        float Length(int world) => Content.ContentIds.Levels.Where(l => l.WorldId == world).Average(l => TrackLayouts.SlideLength(TrackLayouts.ForLevel(world, l.LevelId)));
        float Drop(int world) => Content.ContentIds.Levels.Where(l => l.WorldId == world).Average(l =>
        {
            var t = TrackLayouts.ForLevel(world, l.LevelId);
            // Start height minus finish height, hence positive for a descent. The first block is
            // taken as the start.
            return t.Blocks[0].Position.Y - t.Blocks.Last(b => b.IsFinish).Position.Y;
        });
        // Worlds count from 1, so the first pair compared is 2 against 1.
        for (int world = 2; world <= Content.ContentIds.WorldCount; world++)
        {
            Assert.True(Length(world) > Length(world - 1), $"world {world} is not longer than world {world - 1}");
            Assert.True(Drop(world) > Drop(world - 1), $"world {world} does not drop further than world {world - 1}");
        }
    }
}
