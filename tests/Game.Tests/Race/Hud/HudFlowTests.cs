/*
 * Drives the race HUD through whole races on a stepped host and checks what the player would see.
 * A test starts a level on its own RaceFixture, provokes an event by input, a direct call or a
 * changed save value, then steps until the HUD, the navigation stack and the LevelManager agree.
 * Screens change through animated transitions, so tests usually wait for the navigation to be
 * still before they act again. The game mode, the save, the tutorial step and the current
 * opponents are reached through static members, so several tests put them back at their end.
 * StubStartScreen stands for the start chain's screens, and the Fake opponents stand for other
 * racers.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Race.Racer;
using Game.Screens.Race;
using Game.Tests.Race.Racing;
using Game.Services.Ads;
using Game.UIKit.QPGUI;

namespace Game.Tests.Race.Hud;

/// <summary>A start-chain screen that records itself; the test moves on as its player would.</summary>
public sealed class StubStartScreen : QPViewController, IStartChainScreen
{
    /// <summary>
    /// Set while the start chain shows this screen. The test clears it before calling it, so a null
    /// value marks a screen whose step in the chain is already done.
    /// </summary>
    public Action? OnClosedCallback { get; set; }
}

/// <summary>The HUD over a campaign race: start chain, countdown, feedback, pause, game over, progress and markers.</summary>
public sealed class HudFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row also gets
    /// its own race and disposes it afterwards.
    /// </summary>
    private readonly RaceFixture race = new();

    public void Dispose() => race.Dispose();

    /// <summary>
    /// These three look the objects up at each use instead of keeping them, so a test reads the
    /// manager's current HUD and that HUD's current navigation controller.
    /// </summary>
    private static LevelManager M => RaceFixture.Manager;
    private static GameHUDViewController Hud => M.gameHUDViewController!;
    private static QPNavigationController Nav => Hud.NavigationController!;

    /// <summary>
    /// Turns seconds into a limit of steps at 60 per second, so the default 5 becomes 300 steps.
    /// Returns false when the limit runs out, which the callers assert on.
    /// </summary>
    private bool StepUntil(Func<bool> done, float seconds = 5f) => race.b.Host.StepUntil(done, (int)(seconds * 60));

    /// <summary>
    /// Builds a bare screen that the HUD can push in place of a real one. It goes under the HUD's
    /// own parent, as a sibling of the HUD.
    /// </summary>
    private static StubStartScreen Stub(string name)
    {
        var obj = new SceneObject(name);
        // Switched off before any component is added, so the stub is not visible or active until
        // the navigation shows it.
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<CanvasGroup>();
        obj.Transform.SetParent(Hud.Object.Transform.Parent, false);
        return obj.AddComponent<StubStartScreen>();
    }

    /// <summary>
    /// The columns are the mode, the three StartGame flags and the expected order. In the Normal
    /// rows the lineup and powerups flags each add their screen; in the daily rows the powerups
    /// flag brings the daily powerup screen, and "daily" appears where checkStart is true.
    /// DailyChallenge without checkStart and UserCreated expect an empty chain even with both other
    /// flags set.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, true, true, true, "lineup,powerups")]
    [InlineData(GameMode.Normal, false, false, true, "powerups")]
    [InlineData(GameMode.Normal, false, false, false, "")]
    [InlineData(GameMode.Bonus, false, true, false, "lineup")]
    [InlineData(GameMode.DailyChallenge, true, true, true, "lineup,daily,dailyPowerups")]
    [InlineData(GameMode.DailyChallenge, false, true, true, "")]
    [InlineData(GameMode.DailyScoreChallenge, false, false, true, "dailyPowerups")]
    [InlineData(GameMode.DailyScoreChallenge, true, true, false, "lineup,daily")]
    [InlineData(GameMode.UserCreated, true, true, true, "")]
    public void TheStartChainShowsTheScreensOfTheModeInOrderThenCountsDown(GameMode mode, bool checkStart, bool lineup, bool powerups, string expected)
    {
        race.StartLevel(2);
        // Each entry does two things: the assignment inside the index replaces the HUD's screen
        // with a stub, and the same stub becomes the key, so the polling code below can turn the
        // screen it finds on top back into a name.
        var stubs = new Dictionary<QPViewController, string>
        {
            [Hud.lineupViewController = Stub("lineup")] = "lineup",
            [Hud.powerupViewController = Stub("powerups")] = "powerups",
            [Hud.powerupDailyChallengeViewController = Stub("dailyPowerups")] = "dailyPowerups",
            [Hud.ingameDailyChallengeViewController = Stub("daily")] = "daily",
        };
        // Brings the race into the paused state and then takes the pause screen away without
        // animation, which leaves the HUD on top for StartGame. The mode is changed only after
        // that, once the level is loaded.
        M.ShowPause();
        Assert.True(StepUntil(() => Hud.pauseViewController!.isShowing));
        Nav.PopViewController(false);
        GameController.Instance!.GameMode = mode;

        M.StartGame(checkStart, lineup, powerups);
        var shown = new List<string>();
        // The condition also plays the part of the player. It waits for a still navigation,
        // records the stub on top, clears its callback and calls it to move the chain on. Clearing
        // first means a screen is listed once even if it is on top again later; such a spent
        // screen is popped. For "lineup,powerups" two callbacks are spent before the HUD is on top
        // and the race is playing, which ends the wait.
        Assert.True(StepUntil(() =>
        {
            if (Nav.IsInTransition || Nav.TransitionQueue.Count > 0) return false;
            var top = Nav.TopViewController;
            if (top is StubStartScreen stub)
            {
                Assert.True(Hud.IsShowingBlockingView());
                if (stub.OnClosedCallback is { } next)
                {
                    shown.Add(stubs[stub]);
                    stub.OnClosedCallback = null;
                    next();
                }
                else Nav.PopViewController(true);
                return false;
            }
            return top == Hud && M.GameState == GameState.Playing;
        }, 20f), "the race did not start; shown: " + string.Join(",", shown));
        Assert.Equal(expected, string.Join(",", shown));
    }

    [Fact]
    public void TheCountdownArmedDuringATransitionStartsAfterItAndTheRaceGoesAtGo()
    {
        race.StartLevel(3);
        M.ShowPause();
        var pause = Hud.pauseViewController!;
        Assert.True(StepUntil(() => pause.isShowing && !Nav.IsInTransition));
        pause.OnContinueButtonClick();
        // Armed while the pause screen leaves: nothing runs until the navigation is still.
        Assert.True(Hud.shouldPlayStartCountDown);
        // Counts the steps spent in a transition. Without the later check that it is above zero,
        // the assertion inside the branch could pass simply because it was never reached.
        int transitionFrames = 0;
        Assert.True(StepUntil(() =>
        {
            if (Nav.IsInTransition || Nav.TransitionQueue.Count > 0)
            {
                transitionFrames++;
                Assert.False(Hud.IsCountingDown);
            }
            return Hud.IsCountingDown;
        }));
        Assert.True(transitionFrames > 0, "the continue did not animate");
        // Measured on unscaled time from the first step that reports a countdown. The accepted
        // range of 1.95 to 2.07 seconds is about 117 to 124 steps, which leaves room for a few
        // steps around a two second countdown.
        float started = Time.UnscaledTime;
        Assert.True(StepUntil(() => M.GameState == GameState.Playing));
        Assert.InRange(Time.UnscaledTime - started, 1.95f, 2.07f);

        // The menu button during the countdown stops it; the race waits until the countdown is armed again.
        M.ShowPause();
        Assert.True(StepUntil(() => pause.isShowing && !Nav.IsInTransition));
        pause.OnContinueButtonClick();
        Assert.True(StepUntil(() => Hud.IsCountingDown));
        Hud.InterruptStartCountdown();
        // Three seconds is longer than the whole countdown, so one that was still running would
        // have started the race by now. The finish callback is still set after the interruption,
        // and the race starts only once PlayStartCountdown is called again.
        race.b.Host.StepSeconds(3f);
        Assert.Equal(GameState.Paused, M.GameState);
        Assert.NotNull(Hud.onStartCountdownFinished);
        Hud.PlayStartCountdown(M.OnCountdownFinished);
        Assert.True(StepUntil(() => M.GameState == GameState.Playing, 3f));
    }

    [Fact]
    public void ScriptedRaceEventsShowTheirFeedback()
    {
        race.StartLevel(4);
        var bonus = Hud.obstacleBonusEffects;

        M.OnPlayerDidFrontFlip();
        Assert.Equal("FRONT FLIP", Hud.textObstacleBonus!.Value);
        Assert.Equal("×1", Hud.textObstacleBonusMultiplier!.Value);
        Assert.Equal(GameHUDViewController.PlayState.In, bonus.playState);
        race.b.Host.StepSeconds(1f);
        Assert.True(Hud.textObstacleBonus.Object.Transform.Parent!.Object.GetComponent<CanvasGroup>()!.Alpha > 0.9f);
        // A second bonus within the combo time bounces the read-out and restarts its delay.
        Hud.OnObstacleDestroyed("Barrel", 3);
        Assert.Equal(("Barrel", "×3"), (Hud.textObstacleBonus.Value, Hud.textObstacleBonusMultiplier.Value));
        Assert.Equal(GameHUDViewController.PlayState.Bounce, bonus.playState);
        // This is 2.5 seconds after the first bonus but only 1.5 after the second. The read-out
        // must still be up, which shows that its delay counts from the latest bonus; only then may
        // it fade out within the next three seconds.
        race.b.Host.StepSeconds(1.5f);
        Assert.Equal(GameHUDViewController.PlayState.Bounce, bonus.playState);
        Assert.True(StepUntil(() => bonus.playState == GameHUDViewController.PlayState.None, 3f));
        Assert.True(Hud.textObstacleBonus.Object.Transform.Parent!.Object.GetComponent<CanvasGroup>()!.Alpha < 0.05f);

        // Air time below one second shows nothing. From there the read-out gives whole seconds
        // with the fraction cut off: 2.7 reads "2s", where rounding would give "3s".
        M.OnAirTimeChanged(0.99f);
        Assert.Equal(GameHUDViewController.PlayState.None, Hud.airtimeBonusEffects.playState);
        M.OnAirTimeChanged(2.7f);
        Assert.Equal("2s", Hud.textAirTimeAmount!.Value);
        Assert.Equal(GameHUDViewController.PlayState.In, Hud.airtimeBonusEffects.playState);

        Hud.OnGoldEarned(35, true);
        Assert.Equal("35", Hud.textGoldAmount!.Value);
        // The track's own coins may have shown the read-out already: then it bounces.
        Assert.Contains(Hud.goldEffects.playState, new[] { GameHUDViewController.PlayState.In, GameHUDViewController.PlayState.Bounce });

        var comparison = Hud.imageGameTimeComparison!;
        var banner = (Engine.UI.RectTransform)comparison.Transform.Parent!;
        var title = (Engine.UI.RectTransform)banner.Find("Title")!;
        // Corners 0 and 2 are diagonal opposites, so the mean of their Y values is the vertical
        // middle: 100 and 140 give 120. World corners let the title, the time and the banner be
        // compared although they are nested in each other.
        float Middle(Engine.UI.RectTransform r) { var c = r.GetWorldCorners(); return (c[0].Y + c[2].Y) / 2f; }
        Hud.OnCheckpointReached();
        race.b.Host.Step(2);
        Assert.False(comparison.Object.ActiveInHierarchy);
        // The title alone stands in the banner's middle.
        Assert.InRange(Middle(title) - Middle(banner), -2f, 2f);
        Assert.NotNull(Hud.activeCheckpointReachedRoutine);
        // The overload with a time difference replaces the banner that is still running. A
        // negative difference must bring up the negative image.
        Hud.OnCheckpointReached(-1.25f);
        race.b.Host.Step(2);
        // The time against the best shows under the title, both inside the banner.
        Assert.True(comparison.Object.ActiveInHierarchy && comparison.negativeImage!.ActiveInHierarchy);
        var b = banner.GetWorldCorners();
        var t = ((Engine.UI.RectTransform)comparison.Transform).GetWorldCorners();
        Assert.True(Middle((Engine.UI.RectTransform)comparison.Transform) < Middle(title) && t[0].Y >= b[0].Y - 1f, "the time is not under the title inside the banner");
        // Long enough for the banner to end by itself. The routine field going back to null is
        // what marks it as finished, so the hidden HUD check below starts from a clean null.
        race.b.Host.StepSeconds(1.3f);
        Assert.Null(Hud.activeCheckpointReachedRoutine);
        // A hidden HUD starts no banner, and asks for none of the inactive object's routines.
        int lines = race.b.Log.Count;
        Hud.Object.SetActive(false);
        Hud.OnCheckpointReached();
        Assert.Null(Hud.activeCheckpointReachedRoutine);
        Assert.DoesNotContain(race.b.Log.Skip(lines), e => e.Level >= Engine.Platform.LogLevel.Warning);
        Hud.Object.SetActive(true);

        Hud.SetCoinDoublerActive(true);
        Assert.Same(Hud.iconGoldMediumDoubled, Hud.imageIconGoldTopLeft!.Sprite);
        Assert.Same(Hud.iconGoldMediumDoubled, Hud.imageIconGoldObstacles!.Sprite);
    }

    /// <summary>The coin event's status line follows the count, from none up to one short of the target.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(249)]
    public void TheCoinEventStatusShowsTheCount(int coins)
    {
        race.StartLevel(5);
        // The count is written straight into the save, without an event, so the HUD has to pick it
        // up by itself during the next two steps. A count of 7 must read "7 / 250 COINS".
        GameController.PlayerData.Event_coin_status = coins;
        race.b.Host.Step(2);
        Assert.Equal($"{coins} / 250 COINS", Hud.event_status_Text!.Value);
    }

    [Fact]
    public void TheCoinPrizePausesTheRaceOnceAndItsPlayButtonRunsTheClockOn()
    {
        race.StartLevel(5);
        var save = GameController.PlayerData;
        // With the coin doubler the count passes the target by one: the prize pays all the same.
        save.Event_coin_status = 249 + 2;
        // The count stands at 251 here, and earning gold is what makes the HUD look at it. The
        // prize, the pause and the reset of count and slider to zero all happen inside this call,
        // so no step is needed before the assertions.
        Hud.OnGoldEarned(12, false);
        Assert.True(GameController.IsPaused);
        Assert.False(M.IsTimerRunning);
        Assert.True(Hud.event_paused_menu!.ActiveSelf);
        Assert.Equal((0, 0f), (save.Event_coin_status, save.Event_slider_progress));
        Assert.Equal("0 / 250 COINS", Hud.event_status_Text!.Value);
        // Granted once through the scene's reward manager (what it pays is the reward table's business).
        Assert.Equal("coin event", RewardManager.Instance!.LastLocation);
        // Counts the grant messages in the log so far. The second gold event finds the count back
        // at zero and must leave this number unchanged.
        int grants = race.b.Log.Count(e => e.Message.Contains("source: EventCoinCollect"));
        Hud.OnGoldEarned(13, false);
        Assert.Equal(grants, race.b.Log.Count(e => e.Message.Contains("source: EventCoinCollect")));

        float clock = M.GameTime;
        Hud.Event_pause_menu_play_button();
        Assert.False(GameController.IsPaused);
        Assert.False(Hud.event_paused_menu.ActiveSelf);
        race.b.Host.StepSeconds(1f);
        Assert.True(M.GameTime > clock + 0.9f, "the race clock stayed stopped");
    }

    /// <summary>
    /// Paused on the prize panel (the prize's reward screen collected) and continued, by the button or the back key:
    /// the race still waits on the panel as before the pause, and the panel's play button starts it again. A retry
    /// starts the race over from the start without the panel.
    /// </summary>
    [Theory]
    [InlineData("continue")]
    [InlineData("back key")]
    [InlineData("retry")]
    public void LeavingAPauseOverThePrizePanelNeverLeavesThePanelOverARunningRace(string leave)
    {
        race.StartLevel(5);
        race.b.Host.StepSeconds(1f);
        // Exactly the target, so the next gold event pays the prize and opens both the reward
        // screen and the panel.
        GameController.PlayerData.Event_coin_status = 250;
        Hud.OnGoldEarned(12, false);
        var rewards = RewardManager.Instance!;
        var screen = rewards.rewardViewController!;
        // The property patterns also fail on null, so the wait simply goes on while the screen has
        // no navigation controller. The OK button is pressed only when the reward animation and
        // the transition are both over.
        Assert.True(StepUntil(() => screen is { IsShowingRewardAnimation: false } && screen.Object.ActiveInHierarchy
            && screen.NavigationController is { IsInTransition: false }), "the prize's reward screen did not come up");
        screen.OnOkButtonClick();
        Assert.True(StepUntil(() => !RewardManager.IsShowingRewards && !Nav.IsInTransition), "the reward screen did not close");
        var panel = Hud.event_paused_menu!;
        Assert.True(panel.ActiveInHierarchy);
        // Clock and position are taken while the panel holds the race. They are compared for exact
        // equality later, so even a single step of racing under the panel would be noticed.
        float clock = M.GameTime;
        var at = RaceFixture.Racer.Transform.Position;

        M.ShowPause();
        var pause = Hud.pauseViewController!;
        Assert.True(StepUntil(() => pause.isShowing && !Nav.IsInTransition));
        // A retry has its own expected end: panel gone, race playing and the clock close to zero.
        // The checks below about waiting under the panel do not apply to it, hence the return.
        if (leave == "retry")
        {
            pause.OnRetryButtonClick();
            Assert.True(StepUntil(() => M.GameState == GameState.Playing && !GameController.IsPaused), "the race did not start over");
            Assert.False(panel.ActiveInHierarchy, "the prize panel stayed over the new start");
            Assert.InRange(M.GameTime, 0f, 0.2f);
            return;
        }
        if (leave == "back key") race.b.Host.Input.Tap(Engine.Input.Key.Escape);
        else pause.OnContinueButtonClick();
        Assert.True(StepUntil(() => Nav.TopViewController == Hud && !Nav.IsInTransition), "the pause screen did not close");
        // More than the two seconds a start countdown takes. If leaving the pause had armed one,
        // it would have run out by now and the race would be moving.
        race.b.Host.StepSeconds(3f);
        Assert.True(panel.ActiveInHierarchy, "the prize panel went away");
        Assert.True(GameController.IsPaused, "the race runs under the prize panel");
        Assert.Equal(clock, M.GameTime);
        Assert.Equal(at, RaceFixture.Racer.Transform.Position);
        Assert.Equal(1f, Hud.ViewControllerPanel!.Alpha);
        Assert.False(Hud.IsCountingDown);

        Hud.Event_pause_menu_play_button();
        Assert.False(panel.ActiveSelf);
        Assert.True(StepUntil(() => M.GameState == GameState.Playing && !GameController.IsPaused), "the race did not start again");
        race.b.Host.StepSeconds(1f);
        Assert.True(M.GameTime > clock + 0.9f, "the race clock stayed stopped");
    }

    [Fact]
    public void PauseContinuesRestartsFromTheStartAndLeavesForTheMenu()
    {
        race.StartLevel(6);
        race.b.Host.StepSeconds(2f);
        race.b.Host.Input.Tap(Engine.Input.Key.Escape);
        var pause = Hud.pauseViewController!;
        Assert.True(StepUntil(() => pause.isShowing && !Nav.IsInTransition));
        Assert.Same(pause, Nav.TopViewController);
        Assert.True(pause.menuNormal!.ActiveSelf);
        Assert.False(pause.menuMultiplayer!.ActiveSelf || pause.menuTutorial!.ActiveSelf || pause.menuObserver!.ActiveSelf);
        Assert.Equal(Game.Core.Utilities.TimeToStringUtil.SecondsToStringMMSSZZ(M.GameTime), pause.scoreText!.Value);
        // The pause screen's race time and the HUD's clock read the same digits, each in its own format.
        Assert.Equal(HudPartsTests.Read(Hud.imageGameTime!).Replace('\'', ':').Replace('.', ':'), pause.scoreText.Value);

        // The back key (Escape) continues, once, after a frame.
        race.b.Host.Input.Tap(Engine.Input.Key.Escape);
        Assert.True(StepUntil(() => Nav.TopViewController == Hud && M.GameState == GameState.Playing));
        Assert.DoesNotContain(pause, Nav.NavigationStack);

        float startX = TrackStartX();
        race.b.Host.StepSeconds(2f);
        // Proves that the racer has left the start by more than 3 units. The check after the retry
        // allows at most 2 units either way, so the two ranges cannot overlap and the retry must
        // really have moved the racer back.
        Assert.True(RaceFixture.Racer.Transform.Position.X > startX + 3f);
        M.ShowPause();
        Assert.True(StepUntil(() => pause.isShowing && !Nav.IsInTransition));
        pause.OnRetryButtonClick();
        // The retry is counted inside the button's call, before the restarted race is playing. The
        // clock and the position are checked only after the wait.
        Assert.Equal(1, M.RetriesFromStart);
        Assert.True(StepUntil(() => M.GameState == GameState.Playing));
        Assert.InRange(M.GameTime, 0f, 0.2f);
        Assert.InRange(RaceFixture.Racer.Transform.Position.X, startX - 2f, startX + 2f);

        M.ShowPause();
        Assert.True(StepUntil(() => pause.isShowing && !Nav.IsInTransition));
        pause.OnMenuButtonClick();
        // Leaving the race for the menu gets 30 seconds of steps instead of the usual 5.
        Assert.True(StepUntil(() => GameTestHost.MenuIsUp, 30f), "the menu did not come back");
    }

    /// <summary>The pause screen's race time reads the HUD's clock: the time so far, or in the daily modes the time left.</summary>
    [Theory]
    [InlineData(GameMode.Normal)]
    [InlineData(GameMode.DailyChallenge)]
    public void ThePauseScreensTimeReadsTheHudsClock(GameMode mode)
    {
        race.StartLevel(11);
        GameController.Instance!.GameMode = mode;
        race.b.Host.StepSeconds(1.5f);
        M.ShowPause();
        var pause = Hud.pauseViewController!;
        Assert.True(StepUntil(() => pause.isShowing && !Nav.IsInTransition));
        Assert.Equal(HudPartsTests.Read(Hud.imageGameTime!).Replace('\'', ':').Replace('.', ':'), pause.scoreText!.Value);
        // Ends the pause that the test opened, as pausing is switched through static calls on
        // GameController.
        GameController.ResumeGame();
    }

    /// <summary>
    /// The last row sets the tutorial flag in a daily mode and still expects the daily buttons, so
    /// the mode wins over the tutorial. The daily set is the object named menuMultiplayer.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, false, "normal")]
    [InlineData(GameMode.Normal, true, "tutorial")]
    [InlineData(GameMode.DailyChallenge, false, "daily")]
    [InlineData(GameMode.DailyScoreChallenge, true, "daily")]
    public void ThePauseScreenShowsTheButtonsOfTheMode(GameMode mode, bool tutorial, string set)
    {
        race.StartLevel(11);
        GameController.Instance!.GameMode = mode;
        GameController.PlayerData.didPlayTutorial = !tutorial;
        var pause = Hud.pauseViewController!;
        // Called directly, so the screen picks its buttons from the mode and the save without
        // being pushed or animated.
        pause.ViewWillAppear();
        // The chained conditions name the first active set and would hide a second one. The count
        // on the next line closes that gap by requiring exactly one.
        Assert.Equal(set, pause.menuNormal!.ActiveSelf ? "normal" : pause.menuTutorial!.ActiveSelf ? "tutorial" : pause.menuMultiplayer!.ActiveSelf ? "daily" : "none");
        Assert.Equal(1, new[] { pause.menuNormal, pause.menuTutorial, pause.menuMultiplayer }.Count(m => m!.ActiveSelf));
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
    }

    /// <summary>At the tutorial's boost steps the boost button stays as the tutorial left it when the race resumes.</summary>
    [Theory]
    [InlineData(12, false)]
    [InlineData(13, true)]
    [InlineData(14, true)]
    public void ResumingLeavesTheBoostVisualsAloneAtTheBoostTutorialSteps(int step, bool keptShowing)
    {
        race.StartLevel(11);
        GameController.PlayerData.didPlayTutorial = false;
        Game.Progression.Tutorials.Tutorial.Step = step;
        try
        {
            // Switched on by hand so that the result can only come from ResumeGame: at step 12
            // resuming turns the button off, while at 13 and 14 it must leave it on.
            Hud.boostButton!.SetActive(true);
            M.ResumeGame();
            Assert.Equal(keptShowing, Hud.boostButton.ActiveSelf);
        }
        finally
        {
            // The step is static and would outlive this test, so it is put back even when the
            // assertion fails.
            Game.Progression.Tutorials.Tutorial.Step = -1;
            GameController.PlayerData.didPlayTutorial = true;
        }
    }

    [Fact]
    public void InTheDailyChallengeAGameOverPushesNoScreenButHidesTheMarkers()
    {
        race.StartLevel(12);
        var opponents = new FakeOpponents();
        opponents.ghosts.Add(new FakeGhost { Name = "Ana" });
        RaceOpponents.Current = opponents;
        try
        {
            // The marker must be visible first; otherwise finding it hidden after the game over
            // would prove nothing.
            Hud.UpdateGhostTargets();
            Assert.True(Hud.ghostIndicators[0].Object.ActiveSelf);
            GameController.Instance!.GameMode = GameMode.DailyChallenge;
            Hud.ShowGameOver(GameOverReason.TimeUp);
            // Half a second of steps gives a wrongly pushed screen time to appear on the stack
            // before the HUD is checked to be on top.
            race.b.Host.Step(30);
            Assert.Same(Hud, Nav.TopViewController);
            Assert.False(Hud.ghostIndicators[0].Object.ActiveSelf);
        }
        finally
        {
            // The current opponents are static, so they are cleared whether the test passes or
            // not; a following race would otherwise meet these fakes.
            RaceOpponents.Current = null;
        }
    }

    private static float TrackStartX() => Game.Race.Tracks.TrackManager.Instance!.GetStartingPosition(null).X;

    [Fact]
    public void GameOverOffersTheRetriesItsRulesAllow()
    {
        race.StartLevel(7);
        var save = GameController.PlayerData;
        // The video becomes available some time after the level starts. The table below needs one
        // ready for its first three rows.
        Assert.True(StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value), "no rewarded video was loaded");
        var racer = RaceFixture.Racer;
        // Drops the racer 400 units below its place, so the race itself reaches the game over and
        // opens the screen, without the test calling ShowGameOver.
        racer.SetPositionOfRigidbody(racer.Rigidbody!.Position + new Vector3(0f, -400f, 0f), Quaternion.Identity, true);
        var over = Hud.gameOverViewController!;
        Assert.True(StepUntil(() => over.isShowing && !Nav.IsInTransition));
        Assert.True(Hud.IsShowingBlockingView());
        // No checkpoint reached: only a retry from the start and the menu.
        Assert.False(over.checkpointRestartParentObj!.ActiveSelf);
        Assert.True(over.retryButtonRightSide!.ActiveSelf && over.menuButton!.ActiveSelf);
        Assert.False(over.nextButton!.ActiveSelf || over.backButton!.ActiveSelf || over.retryButtonLeftSide!.ActiveSelf);

        // With a checkpoint: the first two checkpoint retries of the race are free, then they cost diamonds or a
        // video. The video fails to play once the device's ads fail, and with none loaded only diamonds are offered.
        M.currentCheckpointIdentifier = "checkpoint-a";
        // Each row gives the retries already made, whether a video is loaded, the price text and
        // whether the video button shows. With 0 or 1 retries the price reads "OK" and has no
        // diamond icon; with 2 it is "5", and the video button replaces the diamond button only
        // while a video is available.
        foreach (var (retries, ad, cost, adButton) in new[] { (0, true, "OK", false), (1, true, "OK", false), (2, true, "5", true), (2, false, "5", false) })
        {
            M.RetriesFromCheckpoint = retries;
            // Entered only for the last row, the one that wants no video. The ad service is told
            // to answer with errors, a video retry is tried and fails, and the availability flag
            // drops. The service then goes back to normal answers, and the screen must have
            // changed its buttons without restarting the race.
            if (!ad && VostrelAds.Instance.rewardAdAvailable.value)
            {
                Assert.Equal("answers: errors", race.b.Host.Console.Execute("sdk mode errors"));
                over.OnRetryToCheckpointUsingAd();
                Assert.True(StepUntil(() => !VostrelAds.Instance.rewardAdAvailable.value, 1f), "the failed video stayed available");
                race.b.Host.Console.Execute("sdk mode normal");
                // The video becoming unavailable while the screen shows swaps the buttons back; nothing restarted.
                race.b.Host.Step();
                Assert.True(over.diamondRestartToCheckpointButton!.ActiveSelf && !over.adRestartToCheckpointButton!.ActiveSelf);
                Assert.Same(over, Nav.TopViewController);
            }
            // The retry count was written directly into the manager, so the screen is told to
            // appear again to read it and rebuild its buttons.
            over.ViewWillAppear();
            race.b.Host.Step();
            Assert.True(over.checkpointRestartParentObj.ActiveSelf);
            Assert.Equal(cost, over.restartCheckpointDiamondsCostText!.Value);
            Assert.Equal(cost != "OK", over.diamondIcon!.ActiveSelf);
            Assert.Equal(adButton, over.adRestartToCheckpointButton!.ActiveSelf);
            Assert.Equal(!adButton, over.diamondRestartToCheckpointButton!.ActiveSelf);
        }

        // Short of diamonds: nothing is taken and the screen stays.
        save.Currencies.currencyData.diamondAmount = 4;
        over.OnRetryToCheckpointUsingDiamonds();
        race.b.Host.Step();
        Assert.Equal(4, save.Currencies.Diamonds);
        Assert.Same(over, Nav.TopViewController);
        // Enough: paid once, the race restarts from the checkpoint.
        save.Currencies.currencyData.diamondAmount = 12;
        over.OnRetryToCheckpointUsingDiamonds();
        // 12 less the price of 5 leaves 7. The checkpoint count rises from the 2 set by the last
        // row to 3, while the count of retries from the start stays at zero.
        Assert.Equal(7, save.Currencies.Diamonds);
        Assert.Equal(3, M.RetriesFromCheckpoint);
        Assert.Equal(0, M.RetriesFromStart);
        Assert.True(StepUntil(() => M.GameState == GameState.Playing && Nav.TopViewController == Hud));

        // A retry from the start clears the checkpoint.
        racer = RaceFixture.Racer;
        racer.SetPositionOfRigidbody(racer.Rigidbody!.Position + new Vector3(0f, -400f, 0f), Quaternion.Identity, true);
        Assert.True(StepUntil(() => over.isShowing && !Nav.IsInTransition));
        over.OnRetryButtonClick();
        Assert.Null(M.currentCheckpointIdentifier);
        Assert.Equal(1, M.RetriesFromStart);
        Assert.True(StepUntil(() => M.GameState == GameState.Playing && Nav.TopViewController == Hud));
    }

    [Fact]
    public void TheProgressBarAndTheGhostMarkersFollowTheRacers()
    {
        race.StartLevel(8);
        var opponents = new FakeOpponents();
        opponents.ghosts.Add(new FakeGhost { Name = "Mia", Progress = 0.5f });
        opponents.ghosts.Add(new FakeGhost { Name = "", Progress = 1.4f });
        RaceOpponents.Current = opponents;
        try
        {
            // The opponents were set after the level had started, so the markers and the progress
            // bar have to be told to read them again.
            Hud.UpdateGhostTargets();
            Hud.ReloadFinishProgressView();
            race.b.Host.Step(2);
            // Two ghosts, three markers: the third is hidden.
            Assert.Equal(new[] { true, true, false }, Hud.ghostIndicators.Select(i => i.Object.ActiveSelf));
            Assert.Equal("Mia", Hud.ghostIndicators[0].playernameText!.Value);
            Assert.Equal("Ghost", Hud.ghostIndicators[1].playernameText!.Value);

            // With the race paused the rider stays where it is, so the offsets set below are
            // exactly the distances the markers must show.
            GameController.PauseGame();
            race.b.Host.Step();
            var rider = RaceFixture.Racer.Transform.Position;
            // Distances are rounded to the nearest metre and carry a sign for a ghost behind: 2.4
            // gives "2m", -7.4 gives "-7m", and 3.6 further down gives "4m", which cutting off the
            // fraction would not.
            opponents.ghosts[0].body.Position = rider + new Vector3(2.4f, 0f, 0f);
            opponents.ghosts[1].body.Position = rider + new Vector3(-7.4f, 0f, 0f);
            race.b.Host.Step();
            var near = ((RectTransform)Hud.ghostIndicators[0].Transform).AnchoredPosition;
            Assert.Equal("2m", Hud.ghostIndicators[0].distanceText!.Value);
            Assert.Equal("-7m", Hud.ghostIndicators[1].distanceText!.Value);
            opponents.ghosts[0].body.Position = rider + new Vector3(3.6f, 0f, 0f);
            race.b.Host.Step();
            Assert.Equal("4m", Hud.ghostIndicators[0].distanceText!.Value);
            Assert.NotEqual(near, ((RectTransform)Hud.ghostIndicators[0].Transform).AnchoredPosition);
            // Far behind the camera's view: stuck to an edge with the arrow of that side.
            opponents.ghosts[1].body.Position = rider + new Vector3(-300f, 0f, 0f);
            race.b.Host.Step(2);
            var follower = Hud.ghostIndicators[1].objectFollowerScript!;
            Assert.NotEqual(Direction.None, follower.ClampDirection);
            // Collects the directions of the arrows that are switched on. Comparing it with a list
            // of one entry checks both that the right arrow shows and that no other does.
            var shownArrows = Hud.ghostIndicators[1].arrows.Where(a => a.objects[0]!.ActiveSelf).Select(a => a.direction).ToList();
            Assert.Equal(new[] { follower.ClampDirection }, shownArrows);
            GameController.ResumeGame();

            // The bar: a cell per racer (ghosts, then the player), placed by progress clamped to 0..1.
            var view = Hud.finishProgressView!;
            Assert.Equal(3, view.playerProgressCells.Count);
            float begin = view.progressLeftAnchor!.AnchoredPosition.X, end = view.progressRightAnchor!.AnchoredPosition.X;
            float X(int i) => view.playerProgressCells[i].mainContainer!.AnchoredPosition.X;
            // A cell's place is a straight line between the two anchors. With anchors at 0 and
            // 200, a progress of 0.5 lands at 100, and 1.4 is clamped to 1 and lands at 200. The
            // last argument compares to two decimals.
            Assert.Equal(begin + (end - begin) * 0.5f, X(0), 2);
            Assert.Equal(end, X(1), 2);
            Assert.True(view.playerProgressCells[2].localPlayerOnlyObjects[0]!.ActiveSelf);
            Assert.False(view.playerProgressCells[0].localPlayerOnlyObjects[0]!.ActiveSelf);
            opponents.ghosts[0].Progress = 0.75f;
            race.b.Host.Step();
            Assert.Equal(begin + (end - begin) * 0.75f, X(0), 2);
            // The player has barely left the start, while the ghosts stand at 0.75 and 1.4, so
            // both are ahead and the rank is third.
            Assert.Equal("3rd", view.currentRankText!.Value);

            // A game over hides every marker.
            Hud.ShowGameOver(GameOverReason.HitHead);
            Assert.All(Hud.ghostIndicators, i => Assert.False(i.Object.ActiveSelf));
        }
        finally
        {
            RaceOpponents.Current = null;
        }
    }

    [Fact]
    public void TheBoostButtonAndSpaceBoostOnceThenWaitForTheCooldown()
    {
        race.StartLevel(9);
        var body = RaceFixture.Racer;
        Assert.True(Hud.useBoostCollider!.Interactable);
        // The key must have the same effect as the button: it starts both the boost and its
        // cooldown, and the cooldown locks the button and shows its image.
        race.b.Host.Input.Tap(Engine.Input.Key.Space);
        race.b.Host.Step(2);
        Assert.NotNull(body.activeBoostRoutine);
        Assert.NotNull(Hud.boostCooldownRoutine);
        Assert.False(Hud.useBoostCollider.Interactable);
        Assert.True(Hud.boostCooldownImage!.Object.ActiveSelf);
        float duration = Hud.BoostCooldownDuration();
        // The cooldown is not a fixed time. It comes from the ride's boost stat mapped onto the
        // HUD's range, so the waits below use this duration instead of a constant.
        Assert.Equal(Game.Data.Upgrades.UpgradeModel.MapStat(body.Ride!.Boost, Hud.boostCooldownStatRange), duration);

        // Pressing again during the cooldown does nothing, even after the boost itself ended.
        Assert.True(StepUntil(() => body.activeBoostRoutine == null, duration));
        race.b.Host.Input.Tap(Engine.Input.Key.Space);
        race.b.Host.Step(2);
        Assert.Null(body.activeBoostRoutine);
        float fill = Hud.boostCooldownImage.FillAmount;
        Assert.InRange(fill, 0.01f, 0.99f);

        Assert.True(StepUntil(() => Hud.boostCooldownRoutine == null, duration + 1f));
        Assert.True(Hud.useBoostCollider.Interactable);
        Assert.False(Hud.boostCooldownImage.Object.ActiveSelf);
        // Fires the button's own press event this time, which covers the second way to boost and
        // shows that the cooldown has really released it.
        Hud.useBoostCollider.onPress.Invoke();
        race.b.Host.Step(2);
        Assert.NotNull(body.activeBoostRoutine);
    }

    [Fact]
    public void TheLastSecondsCountdownPlaysFromItsStartEachTime()
    {
        race.StartLevel(10);
        var effect = Hud.lastSecondsCountdownEffects[0]!;
        var group = effect.Object.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Hud.PlayLastSecondsCountdown();
        var seen = new List<string>();
        // Half a second of steps, each noted as alpha, "p" while playing and "a" or "i" for active
        // or inactive, for example "0.35pa". The list is used only in the failure message, to show
        // where the effect stopped.
        for (int i = 0; i < 30; i++) { race.b.Host.Step(); seen.Add(group.Alpha.ToString("0.00") + (effect.IsPlaying ? "p" : "") + (effect.Object.ActiveInHierarchy ? "a" : "i")); }
        Assert.True(group.Alpha > 0.9f, "alpha " + string.Join(" ", seen));
        race.b.Host.StepSeconds(3f);
        Assert.True(group.Alpha < 0.05f);
        // The first run has ended with the alpha near zero. Only an effect that starts over from
        // its beginning can be above 0.9 again half a second later.
        Hud.PlayLastSecondsCountdown();
        race.b.Host.StepSeconds(0.5f);
        Assert.True(group.Alpha > 0.9f);
    }
}
