/*
 * Races a bot, loads a level and steps a bare scene to check the parts of a track that fire or are
 * restored around a race. Checkpoint passes are sampled from the race manager's current
 * identifier, while the reset order is read from recorders that write numbers into one shared
 * list. The distance marker is checked against a camera placed by hand. The second class
 * instantiates the level object templates and compares their resettable components with the list
 * on their piece, because a track reset works through those lists.
 */
using System.Numerics;
using Engine.Core;
using Game.Race.Controller;
using Game.Race.Tracks;
using Game.Tests.Race.Racing;
using Game.Tests.Race.Tracks;

namespace Game.Tests.Race.LevelObjects;

public class LineTriggerTests
{
    /// <summary>
    /// Writes its number into a list shared by the recorders, so the order of the list is the order
    /// of the reset calls. Log starts out null and must be set before a reset runs.
    /// </summary>
    private sealed class ResetRecorder : ResettableComponent
    {
        public List<int>? Log;
        public int Number;
        public override void ResetComponent() => Log!.Add(Number);
    }

    [Fact]
    public void TheBotReachesEveryCheckpointOnceInTrackOrder()
    {
        using var race = new RaceFixture();
        race.StartLevel(5);
        var m = RaceFixture.Manager;
        var tracks = TrackManager.Instance!;
        var expected = tracks.cachedCheckpoints.Where(c => c.owner!.Data.IsCheckpoint).Select(c => c.Id).ToList();
        Assert.NotEmpty(expected);
        var seen = new List<string>();
        race.AttachBot();
        // The identifier stays the same over many steps, so only a change is added. Coming back to
        // an earlier checkpoint would add it a second time and fail the comparison below. A win, a
        // game over or 14,400 steps end the wait.
        race.b.Host.StepUntil(() =>
        {
            var id = m.currentCheckpointIdentifier;
            if (id != null && (seen.Count == 0 || seen[^1] != id)) seen.Add(id);
            return m.HasWon || m.LastGameOverReason != GameOverReason.None;
        }, 240 * 60);
        Assert.True(m.HasWon);
        Assert.Equal(expected, seen);
        Assert.Equal(expected.Count, m.scoreManager!.currentScoreData.checkpointsReached);
        Assert.All(tracks.cachedCheckpoints.Where(c => c.owner!.Data.IsCheckpoint), c => Assert.True(c.isChecked));
        Assert.All(expected, id => Assert.Matches(@"^0-\d+$", id));

        // A reset clears the passes, so the next attempt reports every checkpoint again.
        tracks.ResetTracks();
        Assert.All(tracks.cachedCheckpoints, c => Assert.False(c.isChecked));
    }

    [Fact]
    public void ResetsRunPieceByPieceInBuildOrderAndSkipDestroyedEntries()
    {
        using var w = new TrackTestWorld(1);
        w.Load(TrackFileLocation.InternalFolder, "Level_1_3");
        var log = new List<int>();
        var pieces = w.Manager.tracks[0].buildingBlocks;
        for (int i = 0; i < pieces.Count; i++)
        {
            pieces[i].ResettableComponents.Clear();
            for (int k = 0; k < 2; k++)
            {
                var r = pieces[i].Object.AddComponent<ResetRecorder>();
                r.Log = log;
                // Two recorders per piece keep the numbers unique: piece 3 writes 30 and 31.
                r.Number = i * 10 + k;
                pieces[i].ResettableComponents.Add(r);
            }
        }
        // This is the recorder numbered 10. Its entry stays in the piece's list, so the reset
        // meets it and has to pass over it: the log reads 0, 1, 11, 20, 21 and so on.
        SceneObject.Destroy(pieces[1].ResettableComponents[0]);
        w.Host.Step();
        w.Manager.ResetTracks();
        var expected = Enumerable.Range(0, pieces.Count).SelectMany(i => new[] { i * 10, i * 10 + 1 }).Where(n => n != 10).ToList();
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// The height is cut toward zero to a multiple of the step: 7.3 / 2 = 3.65 gives 3 steps, so 6,
    /// and -3 / 2 = -1.5 gives -1 step, so -2, where rounding down would give -4.
    /// </summary>
    [Theory]
    [InlineData(7.3f, 2f, 6f)]
    [InlineData(12f, 2f, 12f)]
    [InlineData(-3f, 2f, -2f)]
    public void TheDistanceFinishMarkerFollowsTheCameraHeightInSteps(float cameraY, float snap, float expectedY)
    {
        using var test = new TestHost();
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, cameraY, -20f);
        var line = new SceneObject("DynamicFinish").AddComponent<DynamicFinishLine>();
        line.snapDistance = snap;
        line.cameraTransform = camera.Transform;
        line.SetDistance(500f);
        test.Host.Step(2);
        Assert.Equal(new Vector3(500f, expectedY, -2f), line.Transform.Position);
    }
}

public class LevelObjectTemplateTests
{
    public static IEnumerable<object[]> Names() =>
        Content.Tracks.LevelObjectTemplates.Names.Concat(Content.Tracks.DecorTemplates.Names).Append("Diamond").Select(n => new object[] { n });

    /// <summary>Every level object is a piece of its own whose resettable parts its piece lists, and none is made of more than a few hundred triangles.</summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void EveryLevelObjectTemplateIsAPieceThatListsWhatARetryResets(string name)
    {
        using var w = new TrackTestWorld();
        using var log = new LogCapture();
        var template = Engine.Core.Resources.Load<Piece>("IPSpecific/" + TrackManager.PIECES_PATH + name);
        Assert.NotNull(template);
        var copy = SceneObject.Instantiate(template!.Object).GetComponent<Piece>()!;
        foreach (var resettable in copy.GetComponentsInChildren<ResettableComponent>(true))
            Assert.Contains(resettable, copy.ResettableComponents);
        // A listed component must sit under the copy's own root. An entry that still pointed into
        // the template would reset the wrong object.
        Assert.All(copy.ResettableComponents, r => Assert.Same(copy.Object, r.Object.Transform.Root.Object));
        int triangles = copy.GetComponentsInChildren<Engine.Rendering.MeshFilter>(true).Sum(f => (f.sharedMesh?.Triangles.Length ?? 0) / 3);
        Assert.InRange(triangles, 8, 1500);
        Assert.DoesNotContain(log.Entries, e => e.Level >= Engine.Platform.LogLevel.Warning);
    }
}
