/*
 * Measures how long the level with the greatest slide length takes to go from its JSON text to a
 * bent, bounded track in a headless host. The host, content catalog, world override and segment
 * sets are set up once and shared by the rounds. Each round parses the text, makes, links and
 * rebuilds the pieces and recalculates the bounds, then times one host step apart and destroys the
 * track again. The warm-up rounds do the same work but leave no times in the lists.
 */
using System.Diagnostics;
using Content;
using Content.Tracks;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Race.Geometry;
using Game.Race.Tracks;

// Builds the longest built-in level as the track manager does (templates instantiated, neighbours linked, every
// piece's visible and collider mesh bent, bounds) and reports the time and the triangles made. Goal: < 50 ms.
const int Warmup = 3, Rounds = 15;

Log.ConsoleEnabled = false;
var longest = ContentIds.Levels.OrderByDescending(l => TrackLayouts.SlideLength(TrackLayouts.ForLevel(l.WorldId, l.LevelId))).First();
var dir = Directory.CreateTempSubdirectory("track-bench").FullName;
using var host = new HeadlessHost(dir);
ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
TrackManager.WorldOverride = longest.WorldId;
var manager = new SceneObject("TrackManager").AddComponent<TrackManager>();
for (int w = 1; w <= ContentIds.WorldCount; w++) manager.segmentSets.Add(WorldStyles.SegmentSet(w));
// The text is read once, outside the timing, so a round pays for parsing but not for the file.
var text = Track.LoadJson(longest.TrackName, TrackFileLocation.InternalFolder)!;

var build = new List<double>();
var spawn = new List<double>();
var bend = new List<double>();
var bounds = new List<double>();
var firstStep = new List<double>();
int visible = 0, collider = 0, pieceCount = 0;
for (int round = 0; round < Warmup + Rounds; round++)
{
    // One stopwatch runs through the whole build and the stages are differences: readings of 4, 30
    // and 33 ms mean 4 for spawning, 26 for bending and 3 for bounds.
    var sw = Stopwatch.StartNew();
    var track = Track.InternalLoadTrack(text)!;
    var container = new SceneObject(longest.TrackName).AddComponent<TrackContainer>();
    var pieces = new List<Piece>();
    foreach (var block in track.Blocks)
    {
        var template = Resources.Load<Piece>("IPSpecific/" + TrackManager.PIECES_PATH + block.Source)!;
        var obj = SceneObject.Instantiate(template.Object, container.Transform);
        obj.Transform.SetLocalPositionAndRotation(block.Position, block.Rotation);
        var piece = obj.GetComponent<Piece>()!;
        piece.Data = block;
        piece.trackContainer = container;
        if (piece is TrackPiece tp) manager.SetTrackPieceInstanceSegmentSet(tp);
        pieces.Add(piece);
    }
    double spawnMs = sw.Elapsed.TotalMilliseconds;
    // Linking takes the whole list, so it waits until the last piece exists.
    TrackManager.InitializeNeighbors(pieces);
    foreach (var piece in pieces) piece.Rebuild();
    double bendMs = sw.Elapsed.TotalMilliseconds - spawnMs;
    // The bounds read the colliders' world boxes, which enters them into the physics world.
    container.RecalculateBounds();
    double buildMs = sw.Elapsed.TotalMilliseconds;
    sw.Restart();
    host.Step();
    double stepMs = sw.Elapsed.TotalMilliseconds;
    // Rounds 0 to 2 are dropped and rounds 3 to 17 recorded, which gives each list 15 values.
    if (round >= Warmup)
    {
        spawn.Add(spawnMs);
        bend.Add(bendMs);
        bounds.Add(buildMs - spawnMs - bendMs);
        build.Add(buildMs);
        firstStep.Add(stepMs);
    }
    var slide = pieces.OfType<TrackPiece>().ToList();
    pieceCount = pieces.Count;
    // Three indices make a triangle, and a piece without a mesh counts as zero. The counts are
    // overwritten each round, so the last round's are printed.
    visible = slide.Sum(p => p.filterMesh?.Triangles.Length / 3 ?? 0);
    collider = slide.Sum(p => p.colliderMesh?.Triangles.Length / 3 ?? 0);
    SceneObject.Destroy(container.Object);
    host.Step();
}
// Orders a copy and takes the element at half the count, the eighth smallest of 15.
static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
// These two lists are sorted in place because the best and the median are read from them by index
// below.
build.Sort();
firstStep.Sort();
Console.WriteLine($"track {longest.TrackName}: {pieceCount} pieces, {TrackLayouts.SlideLength(TrackLayouts.ForLevel(longest.WorldId, longest.LevelId)):F0} m of slide");
Console.WriteLine($"triangles: {visible:N0} visible, {collider:N0} collider");
Console.WriteLine($"build (parse, instantiate, link, bend meshes and colliders, bounds): best {build[0]:F2} ms, median {build[build.Count / 2]:F2} ms (goal < 50 ms)");
Console.WriteLine($"  medians: parse and instantiate {Median(spawn):F2} ms, link and bend {Median(bend):F2} ms, colliders into physics and bounds {Median(bounds):F2} ms");
Console.WriteLine($"first frame after the build: best {firstStep[0]:F2} ms, median {firstStep[firstStep.Count / 2]:F2} ms");
TrackManager.WorldOverride = 0;
try { Directory.Delete(dir, true); } catch (IOException) { }
return 0;
