/*
 * Takes the daily challenge through the game against the test backend, from fetching the day's
 * race to the score on the server. The first test calls the controller's steps itself, looks
 * closely at how the chain is laid out, and submits a distance with a made-up ghost from the
 * middle of the race. The second presses the buttons a player would, rides until the clock ends,
 * and submits the ghost the race recorded. Both step the game through the fixture's host and wait
 * for callbacks or states within a limit of steps, so a hang becomes a failed assertion.
 */
using Backend;
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Ghosts;
using Game.Race.Input;
using Game.Race.Tracks;
using Content.Racer;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>The day's challenge from the game flow: downloaded, raced by the bot on the streamed chain, submitted and ranked.</summary>
public sealed class DailyRaceFlowTests : IDisposable
{
    /// <summary>
    /// Made before the constructor's body runs, which already needs its host. xunit creates the
    /// class anew for each test, so each has its own backend and game.
    /// </summary>
    private readonly BackendFixture f = new();
    private static DailyChallengeController C => DailyChallengeController.Instance!;

    /// <summary>
    /// The save is moved past the tutorial before the boot, so the menu starts from that state.
    /// </summary>
    public DailyRaceFlowTests()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        f.host.BootToMenu();
    }

    /// <summary>
    /// xunit calls this after a failed test too, when the race may still be paused or running.
    /// Pause and controls are put back before the fixture goes.
    /// </summary>
    public void Dispose()
    {
        GameController.ResumeGame();
        InputController.Instance?.SetControls(false);
        f.Dispose();
    }

    /// <summary>
    /// Goes by the controller's own calls, so each step's result can be checked before the next is
    /// taken.
    /// </summary>
    [Fact]
    public void TheDaysRaceRunsOnItsTracksAndOrderAndItsDistanceIsSubmittedAndRanked()
    {
        // Null until one of the two callbacks answers, so the wait can tell a refusal from
        // silence.
        bool? ok = null;
        C.InitializeDailyChallengeMode(() => ok = true, () => ok = false);
        Assert.True(f.host.StepUntil(() => ok != null, 600) && ok == true, "the challenge was not initialised");
        string? outcome = null;
        C.StartMatchmaking(o => outcome = o);
        Assert.True(f.host.StepUntil(() => outcome != null, 600));
        Assert.Equal("", outcome);
        // Read only after matchmaking has answered; the race it chose is what the track list and
        // order are compared with below.
        var race = C.selectedRaceData!;

        var gc = GameController.Instance!;
        // The order matters: the mode is set up, then the selected race's chain is inserted, and
        // then the race starts.
        gc.InitializeDailyChallengeGameMode();
        C.InsertEndlessTrackForSelectedDailyChallengeRace();
        f.host.StepSeconds(0.3f);
        gc.StartCampaignGameFromMenu();
        Assert.True(f.host.StepUntil(() =>
            LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600), "the daily race was never set up");
        var tracks = TrackManager.Instance!;
        Assert.Equal(race.RandomizedEndlesTrack, tracks.tracks.Select(t => t.levelName));
        // The order is a list of indices into the tracks. With an order of 2, 0, 1 the first slot
        // would hold trackContainers[2] and the second trackContainers[0].
        Assert.Equal(race.RandomizedIndexOrder, TrackManager.EndlessIndexOrder);
        // The mark of an inserted order is down again once the race is set up, while the order
        // itself can still be read.
        Assert.False(TrackManager.hasInsertedEndlessIndexOrder);
        Assert.Equal("Start (Endless)", tracks.endlessStartPiece!.Name);
        // Only the first track of the chain is in play, placed on the raised start piece.
        Assert.Same(tracks.trackContainers[race.RandomizedIndexOrder[0]], tracks.activeTrackContainers![0]);
        // Counts over all the chain's containers, so a later track switched on too early would
        // fail here.
        Assert.Equal(1, tracks.trackContainers.Count(c => c.Object.ActiveSelf));

        // The duel's start screen comes first; its start button lets the countdown run.
        var duel = (Game.Screens.Race.Daily.IngameDailyChallengeViewController)LevelManager.Instance!.gameHUDViewController!.ingameDailyChallengeViewController!;
        Assert.True(f.host.StepUntil(() => duel.NavigationController is { IsInTransition: false } nav && nav.TopViewController == duel, 1200), "the duel's start screen did not come");
        duel.OnStartButtonClick();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 1200), "the countdown never ended");
        // The race must be filed under the fixture's day, the same day the second test uses to ask
        // the server for scores.
        Assert.Equal(f.Today, C.raceIdentifier);
        // The opponent's tag: its name beside a picture of an opponent, as a daily opponent has no flag.
        var marker = LevelManager.Instance!.gameHUDViewController!.ghostIndicators[0];
        Assert.True(marker.Object.ActiveSelf, "the opponent has no tag");
        Assert.Equal(C.CurrentOtherPlayer!.PlayerName, marker.playernameText!.Value);
        Assert.NotNull(marker.avatarImage!.Sprite);
        var bot = RaceBot.Attach(InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
        var first = tracks.activeTrackContainers[0]!;
        var racer = LevelManager.Instance!.PhysicalPlayer!;
        // The wait aims at 0.55 but the next assertion asks for 0.5, so a rider just past the aim
        // has room. It also ends with the race, and then that assertion decides.
        Assert.True(f.host.StepUntil(() => first.CalculateProgress(racer.Rigidbody!.Position) > 0.55f || LevelManager.Instance.GameState != GameState.Playing, 60 * 120),
            $"the bot never passed the middle: {racer.Rigidbody!.Position} start {first.Transform.TransformPoint(first.Nodes[0])} end {first.Transform.TransformPoint(first.Nodes[1])} startpiece {tracks.endlessStartPiece.Transform.Position} {tracks.endlessStartPiece.GetWorldNode(1)} state {LevelManager.Instance.GameState} {LevelManager.Instance.LastGameOverReason} {tracks.GetStartingPosition(null)} {first.Bounds.Min} {first.Bounds.Max}");
        Assert.True(first.CalculateProgress(racer.Rigidbody!.Position) > 0.5f, "the race ended before the middle of the first track");

        // Past the middle the next track of the order lies at the first one's end.
        var next = tracks.activeTrackContainers[1]!;
        Assert.Same(tracks.trackContainers[race.RandomizedIndexOrder[1]], next);
        // Index counts the place along the chain, so the second track has 1 whatever its place in
        // trackContainers.
        Assert.Equal(1, next.Index);
        Assert.True(next.Object.ActiveSelf);
        // Compares the first track's end node with the next one's start node in world space: the
        // joint may be open by less than a centimetre.
        Assert.True(System.Numerics.Vector3.Distance(first.Transform.TransformPoint(first.Nodes[1]), next.Transform.TransformPoint(next.Nodes[0])) < 0.01f);
        // The height the chain has dropped reaches the background camera, which keeps the far layer in view.
        var background = Game.Race.Cameras.Background.BackgroundCamera.Instance!;
        Assert.Equal(tracks.BackgroundOffset, background.Offset);
        // Equal offsets alone would also hold if both were still zero; a drop of more than 1
        // proves that the chain's fall was passed on.
        Assert.True(background.Offset.Y < -1f, "the chain's drop did not reach the background: " + background.Offset);

        // Taken as soon as the layout is checked, without waiting for the race to end. It is
        // rounded because the same number is sent and later compared exactly.
        float distance = MathF.Round(LevelManager.Instance.FurthestDistance);
        Assert.True(distance > 0f);
        // Replaces the race's recording with a straight run of the same distance in 60 seconds, so
        // that ghost and score agree. It must be set before the submission asks for it.
        C.RaceGhostData = callback => callback(GhostText.StraightRun(distance, 60f, "RI_Tube_Skin01", "CH_Surfer_Skin01"));
        bool? accepted = null;
        C.SubmitLeaderboardScore(distance, -1f, a => accepted = a);
        Assert.True(f.host.StepUntil(() => accepted != null, 600));
        Assert.Equal(true, accepted);
        DailyChallengeScoreRanksResponse? scores = null;
        C.GetScores(s => scores = s);
        Assert.True(f.host.StepUntil(() => scores != null, 600));
        Assert.Equal(distance, scores!.ownScore!.Score);
        // Counts the others who went strictly further: with two ahead the rank is 3. An equal
        // score does not push the player down.
        int better = scores.scores.Count(r => !r.IsUser && r.Score > distance);
        Assert.Equal(better + 1, scores.ownScore.Rank);
    }

    private static Game.Screens.Menu.MainMenuViewController Menu => Game.Screens.Menu.MainMenuViewControllerReferencer.MainMenuViewController!;

    /// <summary>Clicks the centre of the first active button in the loaded scenes whose label reads <paramref name="label"/>; false without one.</summary>
    private bool ClickLabelled(string label)
    {
        for (int i = 0; i < SceneManager.SceneCount; i++)
            foreach (var root in SceneManager.GetSceneAt(i).GetRootObjects())
                foreach (var button in root.GetComponentsInChildren<Engine.UI.Button>())
                {
                    // Passes over buttons on hidden panels. A button without a text gives null
                    // here and so does not match the label.
                    if (!button.Object.ActiveInHierarchy || button.Object.GetComponentInChildren<Engine.UI.Text>()?.Value != label) continue;
                    // Moves, presses and releases with a step after each, so the game meets them
                    // one at a time as from a real mouse.
                    f.host.Input.MoveMouse(Game.Tests.Screens.MenuFixture.ScreenCentre(button.Object));
                    f.host.Step();
                    f.host.Input.MouseDown();
                    f.host.Step();
                    f.host.Input.MouseUp();
                    f.host.Step();
                    // Leaves after one click, since the click may have changed the screens being
                    // searched.
                    return true;
                }
        return false;
    }

    /// <summary>
    /// Starts from the menu's button and presses real labels during the prize's pause, so the race
    /// must survive being stopped and resumed in the middle of the chain.
    /// </summary>
    [Fact]
    public void TheDaysRaceStreamsItsChainToTheEndOfTheClockThroughTheCoinPrizesPause()
    {
        // From the menu's button as a player starts it, with the coin event's prize a few coins away.
        GameController.PlayerData.Event_coin_status = 240;
        Menu.OnDailyChallengeModeButtonClick();
        f.PressSelectionStart();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600),
            "the daily race was never set up");
        var race = LevelManager.Instance!;
        var duel = (Game.Screens.Race.Daily.IngameDailyChallengeViewController)race.gameHUDViewController!.ingameDailyChallengeViewController!;
        Assert.True(f.host.StepUntil(() => duel.NavigationController is { IsInTransition: false } nav && nav.TopViewController == duel, 1200), "the duel's start screen did not come");
        duel.OnStartButtonClick();
        Assert.True(f.host.StepUntil(() => race.GameState == GameState.Playing, 1200), "the countdown never ended");
        var bot = RaceBot.Attach(InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
        var tracks = TrackManager.Instance!;
        // Taken from the league being raced; the final clock and the ghost's moving time are both
        // measured against it.
        float limit = DailyChallengeModel.GetTimerDuration(C.league);

        // Every ten seconds of the race clock the rider has gone on; a prize's pause is answered as a player does.
        int prizes = 0;
        // Clock and distance at the last check. They move on only after a stretch without a pause
        // or an end.
        float lastClock = race.GameTime, lastDistance = race.FurthestDistance;
        while (race.GameState == GameState.Playing)
        {
            // Ends after ten more seconds of the race clock, at the end of the race, or at a
            // pause. 1800 steps without any of them mean that the clock is stuck.
            Assert.True(f.host.StepUntil(() => race.GameTime >= lastClock + 10f || race.GameState != GameState.Playing || GameController.IsPaused, 60 * 30),
                $"the race clock stood still at {race.GameTime:F1} s");
            if (GameController.IsPaused && race.GameState == GameState.Playing)
            {
                prizes++;
                // The condition does the clicking itself: it is tried until a button with the
                // label is there, and that one click ends the wait.
                Assert.True(f.host.StepUntil(() => ClickLabelled("COLLECT"), 600), "the prize's reward screen did not come");
                Assert.True(f.host.StepUntil(() => ClickLabelled("PLAY"), 600), "the prize panel did not come");
                // The press on PLAY need not resume the race at once, so the pause's end is waited
                // for before the loop looks at the clock again.
                Assert.True(f.host.StepUntil(() => !GameController.IsPaused, 600), "the race did not go on after the prize");
                // The marks stay as they were. With a mark at 30 s and a prize at 34 s, the next
                // check still comes at 40 s and covers the riding on both sides of the pause.
                continue;
            }
            if (race.GameState != GameState.Playing) break;
            // More than 20 m of new distance in about ten seconds; a rider who hangs or slides
            // back fails here with the clock still running.
            Assert.True(race.FurthestDistance > lastDistance + 20f,
                $"the rider stood still at {race.FurthestDistance:F0} m from {lastClock:F0} s to {race.GameTime:F0} s of the clock");
            lastClock = race.GameTime;
            lastDistance = race.FurthestDistance;
        }
        Assert.True(prizes >= 1, "the coin prize never came");
        Assert.Equal(GameOverReason.TimeUp, race.LastGameOverReason);
        // The clock may run over by at most a second: a limit of 90 s must end between 90 and 91.
        Assert.InRange(race.GameTime, limit, limit + 1f);
        // The chain was streamed on track after track, the last pair placed end to end.
        var slots = tracks.activeTrackContainers!;
        // An empty slot counts as 0. As the second track has Index 1, a highest Index of 5 means
        // that the sixth track was laid.
        int furthest = slots.Max(c => c?.Index ?? 0);
        Assert.True(furthest >= 5, "the chain did not go past its first tracks: " + furthest);
        Assert.True(f.host.StepUntil(() => duel.NavigationController is { IsInTransition: false } nav && nav.TopViewController == duel && duel.isResultsScreen, 600),
            "the race did not end on the duel's results");

        // NEXT submits the run with the ghost the race recorded: the server takes both as they are.
        float distance = race.FurthestDistance;
        // The results screen comes before its buttons do, so NEXT is pressed only once they are
        // visible, and a second later.
        Assert.True(f.host.StepUntil(() => duel.resultObject!.ActiveInHierarchy, 1200), "the duel's result buttons did not come");
        f.host.StepSeconds(1f);
        duel.OnNextButtonClick();
        // The league's entry appears once the run has been taken, which makes it the sign to wait
        // for. The host's errors go into the message, as they may tell why it did not come.
        Assert.True(f.host.StepUntil(() => C.sessionHighscore.ContainsKey(C.league), 1200), "the run was not taken: " + string.Join("; ", f.host.Host.Errors.Select(e => e.Message)));
        // Asks the server itself for the list, so the score compared is the stored one and not
        // just the game's own copy.
        var own = f.Call(DailyChallengeProtocol.List(GameController.PlayerData.CindralUserId, C.league, f.Today))!.content!.ownScore!;
        Assert.Equal(C.sessionHighscore[C.league], own.Score);
        // The score may fall short of the distance by a tenth but not exceed it: 1000 m allows 900
        // to 1000.
        Assert.InRange(own.Score, distance * 0.9f, distance);
        // Fetches the ghost back from the server; it must equal the one the game kept, so nothing
        // was lost on the way there and back.
        var ghost = SerializedGhostData.FromJson(f.Call(DailyChallengeProtocol.DownloadGhost(own.UserId, C.league, f.Today))!.content!.JSONGhostData)!;
        Assert.Equal(C.cachedOwnHighscoreGhostData[C.league], ghost);
        // Null is the answer for a recording that can be read; the motion it gives out is then
        // used for the last check.
        Assert.Null(RunCheck.ReadRecording(ghost, out var motion));
        // The ghost must be moving for more than four fifths of the time, 72 s of a 90 s limit,
        // and the score must lie within the most that motion allows.
        Assert.True(motion.MovingSeconds > limit * 0.8f && own.Score <= RunCheck.MostDistance(motion),
            $"the ghost covers {motion.Distance:F0} m in {motion.MovingSeconds:F0} s of moving for {own.Score}");
    }
}
