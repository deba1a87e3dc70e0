using Content.Art;
using Game.Core;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Ghosts;

/// <summary>Checkpoints of a score challenge: noted in the run's recording and timed against the leading ghost.</summary>
public class ScoreChallengeCheckpointTests
{
    [Fact]
    public void ACheckpointShowsTheTimeAgainstTheFirstGhostAndTheRecordingKeepsIt()
    {
        using var race = new RaceFixture();
        Assert.Equal("ghost recording on", Engine.Platform.DebugConsole.Instance!.Execute("ghost on"));
        race.StartLevel(3);
        race.AttachBot();
        race.b.Host.StepSeconds(2f);
        var m = RaceFixture.Manager;
        var hud = m.gameHUDViewController!;
        var recorder = m.GhostRecorder!;
        Assert.True(recorder.IsRecording);
        GameController.Instance!.GameMode = GameMode.DailyScoreChallenge;
        var ghost = GhostMultiplayerController.Instance!.FirstGhost!;
        var pose = RaceFixture.Racer.Transform;

        // The ghost passed this checkpoint 3.25 s earlier on its clock: the banner shows +3.25.
        ghost.loadedRecording!.checkpointTimes.Add(new GhostCheckpointRecord(m.GameTime - 3.25f, "0-4"));
        float reachedAt = m.GameTime;
        m.SetCheckPoint("0-4", pose.Position, pose.Rotation);
        var comparison = hud.imageGameTimeComparison!;
        Assert.True(comparison.Object.ActiveSelf);
        Assert.False(comparison.negativeImage!.ActiveSelf);
        Assert.Equal(DigitAtlas.Digit(3).Name, comparison.timerSecond!.Sprite!.Name);
        Assert.Equal(DigitAtlas.Digit(2).Name, comparison.timerMillisecondTenth!.Sprite!.Name);
        Assert.Equal("0-4", m.currentCheckpointIdentifier);
        Assert.Contains(recorder.Recording!.checkpointTimes, c => c.checkpointID == "0-4" && c.timestamp == reachedAt);

        // Ahead of the ghost the difference is negative; a checkpoint the ghost has no time for shows the plain notice.
        ghost.loadedRecording.checkpointTimes.Add(new GhostCheckpointRecord(m.GameTime + 1.5f, "0-7"));
        m.SetCheckPoint("0-7", pose.Position, pose.Rotation);
        Assert.True(comparison.Object.ActiveSelf && comparison.negativeImage.ActiveSelf);
        m.SetCheckPoint("0-9", pose.Position, pose.Rotation);
        Assert.False(comparison.Object.ActiveSelf);
        Assert.Equal(new[] { "0-4", "0-7", "0-9" }, recorder.Recording.checkpointTimes.Select(c => c.checkpointID));
        Assert.Equal(3, m.scoreManager!.currentScoreData.checkpointsReached);
    }
}
