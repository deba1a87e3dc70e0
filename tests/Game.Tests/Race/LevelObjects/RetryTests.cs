/*
 * Drives campaign races with a bot, forces crashes at chosen moments and checks what a retry
 * restores, keeps or counts. A test usually drives to a checkpoint, notes the score and the state
 * of the objects, crashes, retries through the shared helper and compares. The helpers read the
 * static race and track managers, so they work only after the fixture has started a level. A crash
 * must come before its retry, and the retry helper returns only once the race is playing again
 * with a rider in it.
 */
using System.Numerics;
using Game.Core;
using Game.Data.Settings;
using Game.Race.Controller;
using Game.Race.LevelObjects;
using Game.Race.Tracks;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.LevelObjects;

/// <summary>Retries from the start and from a checkpoint, the checkpoint skip and the powerups, in campaign races driven by the bot.</summary>
public sealed class RetryTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so no race, score or retry
    /// count carries over from one case to the next.
    /// </summary>
    private readonly RaceFixture race = new();

    public void Dispose() => race.Dispose();

    private static LevelManager M => RaceFixture.Manager;
    private static TrackManager Tracks => TrackManager.Instance!;

    /// <summary>
    /// Reads the live objects through the lists that a reset works through, on the first track
    /// only. The result is a new list of the same pickups, so their flags keep changing with the
    /// race.
    /// </summary>
    private static List<Pickup> Pickups() => Tracks.tracks[0].buildingBlocks.SelectMany(p => p.ResettableComponents).OfType<Pickup>().ToList();

    private static List<Destructible> Obstacles() => Tracks.tracks[0].buildingBlocks.SelectMany(p => p.ResettableComponents).OfType<Destructible>().ToList();

    private static CheckPoint FirstCheckpoint() => Tracks.cachedCheckpoints.First(c => c.owner!.Data.IsCheckpoint);

    /// <summary>
    /// A game over or a win also ends the wait, so that a failed run does not use up all 7,200
    /// steps. The condition is therefore asked once more afterwards: only that tells arriving from
    /// crashing or finishing early.
    /// </summary>
    private void DriveTo(Func<bool> condition, string what) =>
        Assert.True(race.b.Host.StepUntil(() => condition() || M.LastGameOverReason != GameOverReason.None || M.HasWon, 120 * 60) && condition(), what);

    /// <summary>
    /// Calls the head hit directly, so the crash does not depend on the terrain or on the bot. The
    /// assertion needs a rider without a shield, as a shielded one survives the hit.
    /// </summary>
    private void Crash()
    {
        M.PhysicalPlayer!.Character!.OnHitHead();
        Assert.Equal(GameOverReason.HitHead, M.LastGameOverReason);
    }

    private void RetryAndWaitForTheCountdown(bool fromStart, bool countRetries = true)
    {
        // As the game-over screen's retry does: its screen goes, then the race restarts.
        M.gameHUDViewController?.NavigationController?.PopToRootViewController(false);
        // With fromStart false the race resumes from the current checkpoint, otherwise from the
        // start line. countRetries decides whether the score's retry count goes up.
        M.ResetGame(fromStart, false, countRetries);
        // The reset does not have to be complete when the call returns, so callers can read the
        // new rider only after this wait, which fails after 600 steps.
        Assert.True(race.b.Host.StepUntil(() => M.GameState == GameState.Playing && M.PhysicalPlayer != null, 600), "the retry never started");
    }

    [Fact]
    public void TheBotCrashesAfterTheCheckpointRetriesFromItAndFinishesWithTheCheckpointsScoreAndObjects()
    {
        race.StartLevel(6);
        var checkpoint = FirstCheckpoint();
        race.AttachBot();
        DriveTo(() => M.currentCheckpointIdentifier == checkpoint.Id, "the bot never reached the checkpoint");
        // The comparisons after the retry need the values of this moment, so the score is taken
        // before the bot drives on.
        var atCheckpoint = M.scoreManager!.currentScoreData;
        // ToHashSet runs the filter now. A lazy query would be evaluated again after the retry and
        // would follow the changed flags.
        var takenBefore = Pickups().Where(p => p.isPickedUp).ToHashSet();
        var brokenBefore = Obstacles().Where(o => o.isDestroyed).ToHashSet();
        Assert.NotEmpty(takenBefore);
        Assert.Equal(atCheckpoint.pickupsHit, takenBefore.Count);

        // On past the checkpoint, collecting more, then a head hit at a known point.
        float crashAt = checkpoint.Transform.Position.X + 30f;
        DriveTo(() => M.PhysicalPlayer!.Transform.Position.X > crashAt, "the bot never got 30 m past the checkpoint");
        // These pickups and the higher score below give the retry something to undo. Without them,
        // a retry that restored nothing could pass as well.
        var takenAfter = Pickups().Where(p => p.isPickedUp && !takenBefore.Contains(p)).ToList();
        Assert.NotEmpty(takenAfter);
        Assert.True(M.scoreManager.NormalScore > atCheckpoint.normalCoinScore);
        Crash();

        RetryAndWaitForTheCountdown(false);
        Assert.Equal(checkpoint.Id, M.currentCheckpointIdentifier);
        Assert.True(Vector3.Distance(Tracks.GetStartingPosition(checkpoint.Id), M.PhysicalPlayer!.Rigidbody!.Position) < 3f, "not respawned at the checkpoint");
        var now = M.scoreManager.currentScoreData;
        // The checkpoint banked the combo that was running when it was reached.
        Assert.Equal(atCheckpoint.normalCoinScore + atCheckpoint.delayedCoinScore, now.normalCoinScore);
        Assert.Equal(0L, now.delayedCoinScore);
        Assert.Equal(atCheckpoint.pickupsHit, now.pickupsHit);
        Assert.Equal(atCheckpoint.obstaclesHit, now.obstaclesHit);
        Assert.Equal(atCheckpoint.checkpointsReached, now.checkpointsReached);
        Assert.Equal(atCheckpoint.retriesDone + 1, now.retriesDone);
        // What was taken before the checkpoint stays taken; what was taken after it is back.
        Assert.All(takenBefore, p => Assert.True(p.isPickedUp && p.meshParentObjects.All(o => o == null || !o.ActiveSelf)));
        Assert.All(takenAfter, p => Assert.True(!p.isPickedUp && p.meshParentObjects.All(o => o == null || o.ActiveSelf)));
        // Obstacles broken before the checkpoint are recognised here by their inactive object, not
        // by their isDestroyed flag.
        Assert.All(brokenBefore, o => Assert.False(o.Object.ActiveSelf));
        Assert.All(Obstacles().Where(o => !brokenBefore.Contains(o)), o => Assert.True(o.Object.ActiveSelf && !o.isDestroyed));

        Assert.True(race.RaceToTheEnd(240f), "the bot did not finish after the retry");
        // Every pickup taken counts once, whichever attempt took it.
        var final = M.scoreManager.currentScoreData;
        Assert.Equal(Pickups().Count(p => p.isPickedUp), final.pickupsHit);
        // Either sign counts as broken, because one broken before the checkpoint is known after
        // the retry only to be inactive, while one broken later may carry the flag.
        Assert.Equal(Obstacles().Count(o => o.isDestroyed || !o.Object.ActiveSelf), final.obstaclesHit);
    }

    [Fact]
    public void ARetryFromTheStartRestoresEveryObjectAndZeroesTheScore()
    {
        race.StartLevel(6);
        race.AttachBot();
        var checkpoint = FirstCheckpoint();
        DriveTo(() => M.currentCheckpointIdentifier == checkpoint.Id, "the bot never reached the checkpoint");
        Assert.Contains(Pickups(), p => p.isPickedUp);
        Crash();

        // Passing false for countRetries keeps retriesDone at 0 below, yet RetriesFromStart still
        // rises to 1: the two counters are separate.
        RetryAndWaitForTheCountdown(true, false);
        Assert.Null(M.currentCheckpointIdentifier);
        Assert.Equal(0L, M.scoreManager!.NormalScore);
        Assert.Equal(0, M.scoreManager.currentScoreData.pickupsHit);
        Assert.Equal(0, M.scoreManager.currentScoreData.retriesDone);
        // Compared to one decimal place, so the few hundredths of a second that may have run since
        // the restart do not matter.
        Assert.Equal(0f, M.GameTime, 1);
        Assert.All(Pickups(), p => Assert.False(p.isPickedUp));
        Assert.All(Obstacles(), o => Assert.True(o.Object.ActiveSelf && !o.isDestroyed));
        Assert.All(Tracks.cachedCheckpoints, c => Assert.False(c.isChecked));
        // A null identifier stands for the start line, here as well as in the current checkpoint.
        Assert.True(Vector3.Distance(Tracks.GetStartingPosition(null), M.PhysicalPlayer!.Rigidbody!.Position) < 3f);
        Assert.Equal(1, M.RetriesFromStart);
    }

    [Fact]
    public void AfterRepeatedFailuresAtACheckpointTheSkipMovesOnForFifteenSeconds()
    {
        race.StartLevel(6);
        var bot = race.AttachBot();
        var checkpoint = FirstCheckpoint();
        DriveTo(() => M.currentCheckpointIdentifier == checkpoint.Id, "the bot never reached the checkpoint");
        int tries = GameController.DataSheet!.Settings.GetInt(DataSettingIdentifier.AmountOfTriesBeforeSkipCheckpoint);
        int retries = 0;
        // The retries are counted until the skip is offered. With 3 tries on the data sheet that
        // takes 2 retries, since the crash that follows is the third try, and with 0 or 1 it is
        // offered at once. The limit of 10 turns an offer that never comes into a failure instead
        // of an endless loop.
        while (!M.needToSkipCheckpoint)
        {
            Crash();
            RetryAndWaitForTheCountdown(false);
            retries++;
            Assert.True(retries < 10, "the skip is never offered");
        }
        Assert.Equal(Math.Max(0, tries - 1), retries);
        Assert.Equal(checkpoint.Id, M.currentCheckpointIdentifier);

        // The game-over screen's skip: the next checkpoint, 15 s on the clock, then the retry counts from there.
        Crash();
        var next = Tracks.GetNextCheckPointIdentifier(M.currentCheckpointIdentifier);
        Assert.NotEqual(checkpoint.Id, next);
        // Read directly before the skip, so the difference is the time penalty alone and no
        // driving time gets into it.
        float before = M.GameTime;
        M.nextCheckpointIdentifier = next;
        M.SkipToCheckPoint(next, -1);
        Assert.Equal(before + 15f, M.GameTime, 2);
        // The counter starts at -1 because the retry that carries out the skip adds one. It then
        // stands at 0, and the new checkpoint begins with no failed attempts.
        Assert.Equal(-1, M.RetriesFromCurrentCheckpoint);
        RetryAndWaitForTheCountdown(false);
        Assert.Equal(0, M.RetriesFromCurrentCheckpoint);
        Assert.Equal(next, M.currentCheckpointIdentifier);
        Assert.True(Vector3.Distance(Tracks.GetStartingPosition(next), M.PhysicalPlayer!.Rigidbody!.Position) < 3f);
        Assert.False(M.needToSkipCheckpoint);

        // With the dynamic finish on, the skip is not offered however many retries there were. The
        // 99 rules out too low a count as the reason.
        M.DynamicFinishEnabledThisRace = true;
        M.RetriesFromCurrentCheckpoint = 99;
        Assert.False(M.needToSkipCheckpoint);
        _ = bot;
    }

    [Fact]
    public void ACheckpointReachedWhileTheRiderIsDeadIsIgnoredButTheStartLineIsNot()
    {
        race.StartLevel(6);
        var checkpoint = FirstCheckpoint();
        Crash();
        M.SetCheckPoint(checkpoint.Id, Vector3.Zero, Quaternion.Identity);
        Assert.Null(M.currentCheckpointIdentifier);
        // Set by hand, because the ignored call above left it null. Only a value that is present
        // can show that the start line clears it, even with the rider dead.
        M.currentCheckpointIdentifier = checkpoint.Id;
        M.SetCheckPoint(null, Vector3.Zero, Quaternion.Identity);
        Assert.Null(M.currentCheckpointIdentifier);
    }

    [Theory]
    [InlineData("PU_Shield")]
    [InlineData("PU_CoinDoubler")]
    [InlineData("PU_SuperHero")]
    public void APowerupWorksKeepsThroughACheckpointRetryAndEndsWithAFullRestart(string powerup)
    {
        race.StartLevel(6);
        var save = GameController.PlayerData;
        var selectedCharacter = save.CharacterSkinSelections.GetSelectedIdentifier();
        var selectedRide = save.RideSkinSelections.GetSelectedIdentifier();
        save.Powerups.AddPowerupCount(powerup, 2, "test", "test", false, false);
        // Read after the two have been added, so the check that one was used up does not depend on
        // what the save held before.
        int stock = save.Powerups.GetPowerupCount(powerup);
        Assert.True(M.UsePowerUp(powerup));
        Assert.Equal(stock - 1, save.Powerups.GetPowerupCount(powerup));

        // Checks the chosen powerup by its effects as well as its flag, and reads the player
        // afresh on each call because a retry may have replaced it.
        void AssertOn(bool on)
        {
            var player = M.playerInstance!;
            switch (powerup)
            {
                case "PU_Shield":
                    Assert.Equal(on, M.ShieldIsActive);
                    Assert.Equal(on, player.IsInvincible);
                    Assert.Equal(on, M.PhysicalPlayer!.ShieldCollider!.Object.ActiveSelf);
                    break;
                case "PU_CoinDoubler":
                    Assert.Equal(on, M.CoinDoublerIsActive);
                    long before = M.scoreManager!.NormalScore;
                    // Picks up one coin to measure the doubler: the score must rise by 2 while it
                    // is on and by 1 otherwise. The check itself therefore changes the score.
                    M.OnItemPickedUp("pickup_coin");
                    Assert.Equal(before + (on ? 2 : 1), M.scoreManager.NormalScore);
                    Assert.All(Tracks.tracks[0].buildingBlocks.Select(b => b.GetComponent<Coin>()).OfType<Coin>(), c => Assert.Equal(on, c.doubledEffectIsActive));
                    break;
                case "PU_SuperHero":
                    Assert.Equal(on, M.SuperHeroPowerupIsActive);
                    var hero = player.PlayerCharacterIdentifier;
                    if (on)
                    {
                        Assert.StartsWith("CH_Superhero", hero);
                        var fixedRide = GameController.DataSheet!.Characters.GetCharacterByIdentifier(hero)!.fixedRide;
                        Assert.Equal(fixedRide, player.PlayerRideIdentifier);
                        Assert.Equal(fixedRide, player.RideInstance!.rideIdentifier);
                    }
                    else Assert.Equal(selectedCharacter, hero);
                    break;
            }
        }

        if (powerup == "PU_CoinDoubler") M.ResumeGame(); // a start raises the coins' look
        AssertOn(true);
        if (powerup == "PU_Shield")
        {
            // The shield must absorb the head hit, which would otherwise end the race with
            // HitHead.
            M.PhysicalPlayer!.Character!.OnHitHead();
            Assert.Equal(GameOverReason.None, M.LastGameOverReason);
        }
        // Setting the checkpoint by hand saves the drive there; the retry below respawns from this
        // identifier.
        M.currentCheckpointIdentifier = FirstCheckpoint().Id;
        Crash(powerup == "PU_Shield");
        RetryAndWaitForTheCountdown(false);
        AssertOn(true);
        Crash(powerup == "PU_Shield");
        RetryAndWaitForTheCountdown(true);
        AssertOn(false);
        // The save's selection is the player's own again.
        Assert.Equal(selectedCharacter, save.CharacterSkinSelections.GetSelectedIdentifier());
        Assert.Equal(selectedRide, save.RideSkinSelections.GetSelectedIdentifier());
    }

    /// <summary>
    /// A head hit does not end a shielded race, so that case reports a fall below the level to the
    /// manager directly. Both ways leave a game over for the retry to follow.
    /// </summary>
    private void Crash(bool shielded)
    {
        if (shielded) M.OnGameOver(GameOverReason.BelowLevel);
        else Crash();
    }

    [Fact]
    public void ATryoutRideRacesWithoutChangingTheSavedSelection()
    {
        race.StartLevel(6);
        var save = GameController.PlayerData;
        var selected = save.RideSkinSelections.GetSelectedIdentifier();
        // Takes a ride that differs from the saved one, as the checks could not tell the two apart
        // otherwise.
        var other = GameController.DataSheet!.Rides.rides.Select(r => r.identifier).First(id => id != selected && id.StartsWith("RI_", StringComparison.Ordinal));
        M.InjectTryoutRide(other);
        Assert.Equal(other, M.playerInstance!.PlayerRideIdentifier);
        Assert.Equal(other, M.playerInstance.RideInstance!.rideIdentifier);
        Assert.Equal(selected, save.RideSkinSelections.GetSelectedIdentifier());
    }
}
