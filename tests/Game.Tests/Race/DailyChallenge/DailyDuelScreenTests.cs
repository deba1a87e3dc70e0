/*
 * Plays the daily race's in-race screens by stepping a booted game: from the menu into a race,
 * through the duel's start and results, then on to submitting, retrying or watching a replay. Each
 * test gets a freshly booted menu from the constructor, and the helpers carry it further:
 * StartTheDaysRace must come before RaceUntilTheTimeIsUp, while WatchOwnRun starts from the menu
 * by itself. Progress is made by pressing a screen's handler and then stepping the host until a
 * condition holds or a step limit runs out. Settings, currencies, the level manager and the daily
 * controller are shared static state, so values are read before the step that changes or removes
 * them. The theories at the end need no race and pin down the rounding and win rules.
 */
using Backend;
using Content.Racer;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Scenes;
using Game.Core.Web;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Input;
using Game.Screens.Menu;
using Game.Screens.Race;
using Game.Screens.Race.Daily;
using Game.UIKit.QPGUI;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>The daily race's in-race screens over the stand-in backend: the duel before and after the race, submitting, the replay's end.</summary>
public sealed class DailyDuelScreenTests : IDisposable
{
    private readonly BackendFixture f = new();
    private static MainMenuViewController Menu => MainMenuViewControllerReferencer.MainMenuViewController!;
    /// <summary>
    /// The accessors from here to Nav look their object up on each use, so they follow a scene
    /// change. Hud, Duel and Nav go through LevelManager.Instance and can be used while a race
    /// scene exists; a value needed after leaving the race has to be copied out first.
    /// </summary>
    private static DailyChallengeController C => DailyChallengeController.Instance!;
    private static GameHUDViewController Hud => LevelManager.Instance!.gameHUDViewController!;
    private static IngameDailyChallengeViewController Duel => (IngameDailyChallengeViewController)Hud.ingameDailyChallengeViewController!;
    private static QPNavigationController Nav => Hud.NavigationController!;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one, the theories' rows included,
    /// boots to the menu. The player data is prepared before the boot, and the wait lets the menu's
    /// opening transition end so that a button press does not land in the middle of it.
    /// </summary>
    public DailyDuelScreenTests()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        f.host.BootToMenu();
        Assert.True(f.host.StepUntil(() => Menu.NavigationController is { IsInTransition: false }, 2000));
    }

    /// <summary>
    /// Puts back static state that a test can leave changed, such as the pause that comes with the
    /// duel's results, and does so before the fixture is torn down. The input controller may be
    /// missing when no race was started, hence the null check.
    /// </summary>
    public void Dispose()
    {
        AppInfo.IsOnline = true;
        GameController.ResumeGame();
        InputController.Instance?.SetControls(false);
        f.Dispose();
    }

    /// <summary>
    /// Both halves are needed: the level manager can be initialised while the loading scene still
    /// stands. A missing level manager fails the pattern and gives false, so this can be polled
    /// from the menu onwards.
    /// </summary>
    private bool RaceSceneIsUp() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null;

    /// <summary>
    /// A screen counts as on top once the navigation has settled: no transition running, none
    /// queued, and the screen itself as top controller. Without the queue check, a screen about to
    /// be covered by a waiting transition would pass. A missing level manager, HUD or navigation
    /// controller gives false.
    /// </summary>
    private bool IsOnTop(QPViewController screen) => LevelManager.Instance?.gameHUDViewController?.NavigationController is { IsInTransition: false } nav
        && nav.TransitionQueue.Count == 0 && nav.TopViewController == screen;

    /// <summary>From the menu's daily-challenge button over the ride selection to the duel's start state in the race scene.</summary>
    private void StartTheDaysRace()
    {
        Menu.OnDailyChallengeModeButtonClick();
        f.PressSelectionStart();
        // The order of the two waits matters: Duel is reached through the level manager, so it is
        // asked for after the race scene is known to be up.
        Assert.True(f.host.StepUntil(RaceSceneIsUp, 3600), "the daily race did not start");
        Assert.True(f.host.StepUntil(() => IsOnTop(Duel), 1200), "the duel's start screen did not come");
    }

    /// <summary>Start pressed, the bot races a few seconds, then the league's clock runs out.</summary>
    private void RaceUntilTheTimeIsUp(float seconds = 6f)
    {
        Duel.OnStartButtonClick();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 1200), "the countdown never ended");
        // Fails if the duel is both active and the top controller during play; either one alone is
        // accepted.
        Assert.False(Duel.Object.ActiveSelf && Nav.TopViewController == Duel);
        var bot = RaceBot.Attach(InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
        f.host.StepSeconds(seconds);
        var race = LevelManager.Instance!;
        // The ride may have ended by itself during the stepped seconds, and then the clock is left
        // alone. The wait that follows accepts either ending, so a test that needs a time-out has
        // to check LastGameOverReason itself.
        if (race.GameState == GameState.Playing)
        {
            RunOutTheClock(race);
        }
        Assert.True(f.host.StepUntil(() => IsOnTop(Duel) && Duel.isResultsScreen, 600),
            $"the race did not end on the duel's results: {race.GameState} {race.LastGameOverReason} {race.GameTime} top {Nav.TopViewController?.Object.Name} results {Duel.isResultsScreen} queue {Nav.TransitionQueue.Count} {Nav.IsInTransition}");
    }

    /// <summary>
    /// The jackpot, the versus mark and a draw's label stand between the players' boxes and clear of the winners'
    /// ribbons, which show with the jackpot while it flies; the jackpot also clears the header. Measured at full size.
    /// </summary>
    private static void AssertTheMiddleColumnStandsClear()
    {
        // Box gives a part's left, bottom, right and top in one common space, so that parts with
        // different parents, such as OwnSide and OwnSide/Winner, can be compared.
        var card = Duel.Transform.Find("Card")!;
        (float L, float B, float R, float T) Box(string path)
        {
            var t = card.Find(path)!;
            Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
            ((Engine.UI.RectTransform)t).GetLocalCorners(c);
            // The part's local position is added by hand and the parent's matrix applied, which
            // leaves out the part's own scale and rotation. A banner scaled down by its animation
            // is thus still measured at full size: a corner at (-50, -20) in a part placed at (10,
            // 100) enters the parent's matrix as (-40, 80).
            var m = t.Parent!.LocalToWorldMatrix;
            for (int i = 0; i < 4; i++) c[i] = System.Numerics.Vector3.Transform(c[i] + t.LocalPosition, m);
            // Corners 0 and 2 lie diagonally opposite, so they are enough for the box; Min and Max
            // keep left below right even if a parent mirrors the part.
            return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
        }
        const float gap = 8f;
        // Two boxes are clear when a gap of at least 8 separates them along one axis; they may
        // overlap along the other. With a.R at 100, an o.L of 108 passes and 107 does not, unless
        // another side separates them.
        bool Clear((float L, float B, float R, float T) a, (float L, float B, float R, float T) o) =>
            a.R + gap <= o.L || o.R + gap <= a.L || a.T + gap <= o.B || o.T + gap <= a.B;
        var middle = new[] { "JackpotBanner", "Versus", "DrawLabel" };
        foreach (var part in middle)
            foreach (var other in new[] { "OwnSide", "OtherSide", "OwnSide/Winner", "OtherSide/OtherWinner" })
                Assert.True(Clear(Box(part), Box(other)), $"the duel's {part} {Box(part)} meets {other} {Box(other)}");
        // Starting j at i + 1 compares each pair once and keeps a part from being tested against
        // itself: three parts give three pairs.
        for (int i = 0; i < middle.Length; i++)
            for (int j = i + 1; j < middle.Length; j++)
                Assert.True(Clear(Box(middle[i]), Box(middle[j])), $"the duel's {middle[i]} {Box(middle[i])} meets {middle[j]} {Box(middle[j])}");
        // No gap is asked for here: the jackpot's top may touch the header's bottom edge.
        Assert.True(Box("JackpotBanner").T <= Box("Header").B, $"the jackpot {Box("JackpotBanner")} reaches into the header {Box("Header")}");
    }

    /// <summary>Moves the race clock to the league's limit; the next frame ends the race as a time-out.</summary>
    internal static void RunOutTheClock(LevelManager race)
    {
        // The clock is halted before GameTime is read, so the penalty fits the time it is added
        // to. With a limit of 60 and 6 seconds raced, the penalty is 54.1 and the clock stands at
        // 60.1; the extra 0.1 puts it past the limit, not just on it.
        var clock = race.scoreManager!;
        clock.StopTimer();
        clock.GiveTimePenalty(DailyChallengeModel.GetTimerDuration(C.league) - race.GameTime + 0.1f);
        clock.StartTimer();
    }

    /// <summary>A condition part that presses the after-race special offer's next once it is the top screen; always true.</summary>
    private static Func<bool> ThroughTheSpecialOffer()
    {
        // The flag belongs to the returned function, so next is pressed at most once per function,
        // however many steps poll it. Put the call first in an && chain: behind a condition that
        // is still false it would not run, and the offer would keep the race from leaving.
        bool pressed = false;
        return () =>
        {
            var screen = Game.Screens.Race.IngameViewControllerReferencer.SpecialOfferViewController;
            if (!pressed && screen?.NavigationController is { IsInTransition: false } nav && nav.TopViewController == screen)
            {
                pressed = true;
                screen.OnClickedNextButton();
            }
            return true;
        };
    }

    /// <summary>
    /// Follows one run through every place that shows or stores it: names, distance, jackpot,
    /// submission and rank are each compared with a value captured earlier in the same run.
    /// </summary>
    [Fact]
    public void TheDaysRaceRunsFromTheMenuThroughTheDuelToTheLeaderboardWithTheSubmittedRank()
    {
        StartTheDaysRace();
        AssertTheMiddleColumnStandsClear();
        var opponent = C.CurrentOtherPlayer!;
        Assert.False(Duel.isResultsScreen);
        Assert.True(Duel.startButtonObject!.ActiveSelf);
        Assert.False(Duel.resultObject!.ActiveSelf);
        Assert.Equal(opponent.PlayerName, Duel.otherNameText!.Value);
        // The player goes by one readable name on every screen: the duel, the race's racer (line-up, HUD, ranking) and the leaderboard.
        var ownName = GameController.PlayerData.userProfileModel.GetUserName();
        Assert.Matches("^Guest [0-9a-f]{8}$", ownName);
        Assert.Equal(ownName, Duel.nameText!.Value);
        Assert.Equal(ownName, LevelManager.Instance!.playerInstance!.PlayerName);
        // The cast cuts the fraction off, so an opponent at 812.9 is expected as "812 m". The
        // player's own distance further down is expected rounded instead.
        Assert.Equal((long)opponent.Score + " m", Duel.otherScoreText!.Value);
        Assert.False(Duel.targetScoreObject!.ActiveSelf);
        int jackpot = IngameDailyChallengeViewController.Jackpot(C.league);
        Assert.True(jackpot > 0);
        f.host.StepSeconds(2.5f);
        Assert.Equal(jackpot.ToString(), Duel.totalAnteText!.Value);

        int goldBefore = GameController.PlayerData.Currencies.Gold;
        int finishedBefore = GameController.PlayerData.PlayerStatistics.timesFinishedDailyChallengeRace;
        RaceUntilTheTimeIsUp();
        var race = LevelManager.Instance!;
        Assert.Equal(GameOverReason.TimeUp, race.LastGameOverReason);
        // The race's ghost and the rankings carry the name the duel showed.
        var ghosts = Game.Race.Ghosts.GhostMultiplayerController.Instance!;
        Assert.NotEmpty(ghosts.GhostPlayers);
        Assert.All(ghosts.GhostPlayers, g => Assert.Equal(opponent.PlayerName, g.PlayerName));
        Assert.All(ghosts.Ranking.Where(r => !r.IsLocalPlayer), r => Assert.Equal(opponent.PlayerName, r.Name));
        Assert.Equal(ownName, Assert.Single(ghosts.Ranking, r => r.IsLocalPlayer).Name);
        Assert.Equal(DailyChallengeState.CompletedRace, C.DailyChallengeState);
        // The run's distance is the furthest point when the results came in (the ride may slide on under them).
        float distance = Duel.distanceScore;
        Assert.True(distance > 0f, "the bot did not move");
        Assert.InRange(distance, race.FurthestDistance - 5f, race.FurthestDistance);
        // The outcome is worked out again from the raw distances with the screen's own helper, so
        // the test holds whether the bot wins, draws or loses.
        var expected = IngameDailyChallengeViewController.GetWinstateFromDistances(distance, opponent.Score, out float ownRounded, out _);
        Assert.Equal(expected, Duel.winState);
        Assert.Equal(ownRounded + " m", Duel.scoreText!.Value);
        Assert.True(Duel.resultObject.ActiveSelf);
        Assert.False(Duel.startButtonObject.ActiveSelf);
        Assert.Equal(finishedBefore + 1, GameController.PlayerData.PlayerStatistics.timesFinishedDailyChallengeRace);

        // The jackpot flies and is paid once; the game pauses a second after the results came in.
        int goldAfterRace = GameController.PlayerData.Currencies.Gold;
        Assert.True(f.host.StepUntil(() => Duel.JackpotPaid, 600), "the jackpot was never paid");
        // A win pays the whole jackpot, a draw the rounded half and a loss nothing: a jackpot of
        // 25 gives 25, 12 or 0.
        int share = expected switch { WinState.Win => jackpot, WinState.Draw => IngameDailyChallengeViewController.HalfJackpot(jackpot), _ => 0 };
        Assert.Equal(goldAfterRace + share, GameController.PlayerData.Currencies.Gold);
        Assert.True(goldAfterRace >= goldBefore);
        Assert.True(GameController.IsPaused);
        // Two more seconds leave room for a second payment to show up in the gold.
        f.host.StepSeconds(2f);
        Assert.Equal(goldAfterRace + share, GameController.PlayerData.Currencies.Gold);

        // Next, twice: the run is submitted once, then the menu opens the daily screen.
        int submissions = 0;
        // The delegate is wrapped to count how often the ghost is asked for, which stands for the
        // number of submissions. The previous delegate has to be kept in a local: calling
        // C.RaceGhostData inside the lambda would call the lambda itself without end.
        var record = C.RaceGhostData;
        C.RaceGhostData = cb => { submissions++; record(cb); };
        Duel.OnNextButtonClick();
        Duel.Back();
        var offer = ThroughTheSpecialOffer();
        Assert.True(f.host.StepUntil(() => offer() && Menu is { } menu && menu.NavigationController?.TopViewController == menu.dailyChallengeViewController
            && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600), "the menu's daily screen did not open after the race");
        Assert.Equal(1, submissions);
        Assert.Null(LevelManager.Instance);

        DailyChallengeScoreRanksResponse? scores = null;
        C.GetScores(s => scores = s);
        Assert.True(f.host.StepUntil(() => scores != null, 600));
        // An exact comparison: the submitted score must come back unrounded, although the duel
        // shows whole metres.
        Assert.Equal(distance, scores!.ownScore!.Score);
        // The rank is one more than the number of other players with a strictly higher score. With
        // two ahead and one level, better is 2 and the expected rank is 3.
        int better = scores.scores.Count(r => !r.IsUser && r.Score > distance);
        Assert.Equal(better + 1, scores.ownScore.Rank);
        // The menu's leaderboard lists the run at that rank, in the list or in the separate player row.
        var handler = Menu.dailyChallengeViewController!.dailychallengeTableviewHandler!;
        Assert.True(f.host.StepUntil(() => handler.cellData.Any(r => r.IsUser) || handler.playerCell is { Object.ActiveSelf: true }, 600), "the leaderboard does not show the player's run");
        // The rank is checked here if the player's row is in the list; when the run stands in the
        // separate row instead, this check is skipped.
        if (handler.cellData.FirstOrDefault(r => r.IsUser) is { } own) Assert.Equal(better + 1, own.Rank);
        Assert.Equal(ownName, scores.ownScore.Name);
        Assert.Equal(ownName, DailyChallengeCellData.From(scores.ownScore).Name);
    }

    /// <summary>
    /// Points the backend address at a connection counter, so that each attempt to send can be seen
    /// and a silent automatic retry would raise the count.
    /// </summary>
    [Fact]
    public void WithNoBackendAnsweringNextSaysSoOffersARetryLosesNothingAndCallsOnlyWhenAsked()
    {
        StartTheDaysRace();
        RaceUntilTheTimeIsUp(3f);
        Assert.True(f.host.StepUntil(() => Duel.JackpotPaid, 600));
        int gold = GameController.PlayerData.Currencies.Gold;
        float distance = Duel.distanceScore;

        // The working address is kept because the last part of the test puts it back to let the
        // retry succeed.
        var url = BackendSettings.server_url;
        using var counter = new ConnectionCounter();
        BackendSettings.server_url = counter.Url;
        Duel.OnNextButtonClick();
        Assert.True(f.host.StepUntil(() => Duel.IsWaitingAfterFailedSubmit, 1200), "the screen did not say the run could not be sent");
        Assert.Equal(DailyChallengeSubmitResult.Failed, Duel.LastSubmitResult);
        Assert.True(IsOnTop(Duel));
        // One press may open more than one connection, so the count is not fixed at 1; what
        // matters is that it stays unchanged over the next five seconds.
        int calls = counter.Connections;
        Assert.True(calls > 0);
        f.host.StepSeconds(5f);
        Assert.Equal(calls, counter.Connections);
        Assert.True(Duel.IsWaitingAfterFailedSubmit);
        Assert.Equal(gold, GameController.PlayerData.Currencies.Gold);

        // A retry while it is still down asks once more and says so again.
        Duel.OnRetrySubmitButtonClick();
        // The waiting flag may still be set from the first failure, so by itself it could end this
        // wait at once. Asking for a higher count as well proves that the retry went out.
        Assert.True(f.host.StepUntil(() => counter.Connections > calls && Duel.IsWaitingAfterFailedSubmit, 1200));
        int second = counter.Connections;
        f.host.StepSeconds(3f);
        Assert.Equal(second, counter.Connections);

        // Back up: the retry sends the run and the race leaves for the menu.
        BackendSettings.server_url = url;
        Duel.OnRetrySubmitButtonClick();
        var offer = ThroughTheSpecialOffer();
        Assert.True(f.host.StepUntil(() => offer() && LevelManager.Instance == null && Menu != null
            && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600), "the race did not leave after the retry");
        DailyChallengeScoreRanksResponse? scores = null;
        C.GetScores(s => scores = s);
        Assert.True(f.host.StepUntil(() => scores != null, 600));
        Assert.Equal(distance, scores!.ownScore!.Score);
        // The gold equals the amount held after the jackpot was paid, so neither the failures nor
        // the successful retry paid or took any.
        Assert.Equal(gold, GameController.PlayerData.Currencies.Gold);
    }

    /// <summary>
    /// Presses the free retry straight after the results, before the pause that follows them a
    /// second later, and then checks that this pause does not reach the new race.
    /// </summary>
    [Fact]
    public void TheFreeRetryRestartsTheRaceAndThePauseDueOnTheResultsDoesNotStopIt()
    {
        StartTheDaysRace();
        RaceUntilTheTimeIsUp(2f);
        Assert.True(Duel.retryForFreeButton!.ActiveSelf);
        int retries = LevelManager.Instance!.RetriesFromStart;
        Duel.OnRetryButtonClick();
        // The retry starts from the beginning, with the duel's start screen again.
        Assert.True(f.host.StepUntil(() => IsOnTop(Duel) && !Duel.isResultsScreen, 1200), "the retry did not come back to the duel's start");
        Duel.OnStartButtonClick();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 1200), "the race did not start again");
        Assert.Equal(retries + 1, LevelManager.Instance!.RetriesFromStart);
        // Two seconds are longer than the one-second delay of the pause, so a pause left over from
        // the old results would have struck by now.
        f.host.StepSeconds(2f);
        Assert.False(GameController.IsPaused);
        Assert.Equal(GameState.Playing, LevelManager.Instance.GameState);

        // The free restarts are used up: the second results offer the retry only for a video, and only while one can play.
        RunOutTheClock(LevelManager.Instance);
        Assert.True(f.host.StepUntil(() => IsOnTop(Duel) && Duel.isResultsScreen, 600));
        Assert.False(Duel.retryForFreeButton.ActiveSelf);
        Assert.True(f.host.StepUntil(() => Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value, 120), "no rewarded video was loaded");
        // The availability flag is set outside the duel; two steps give the screen time to take it
        // over into its button.
        f.host.Step(2);
        Assert.True(Duel.retryAdButtonObject!.ActiveSelf);
        // The device's ads fail: the video cannot play, nothing restarts, and without a loaded video the offer goes.
        Assert.Equal("answers: errors", f.host.Console.Execute("sdk mode errors"));
        // The finally block returns the ads to normal mode even when an assertion throws, so the
        // error mode does not outlast this part.
        try
        {
            Duel.OnClick_RetryWithAdButton();
            Assert.True(f.host.StepUntil(() => !Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value, 60), "the failed video stayed available");
            f.host.Step(2);
            Assert.False(Duel.retryAdButtonObject.ActiveSelf);
            Assert.True(IsOnTop(Duel) && Duel.isResultsScreen);
        }
        finally { f.host.Console.Execute("sdk mode normal"); }
    }

    /// <summary>Submits the player's own short run and starts watching it from the daily leaderboard.</summary>
    private void WatchOwnRun()
    {
        // The player's own short run, with its ghost, so the replay ends in a few seconds.
        bool? ok = null;
        // The order counts: the day's race must be held before it is marked as started, and the
        // ghost source must be in place before the score is submitted. The nullable results keep
        // "no answer yet" apart from a refusal.
        C.InitializeDailyChallengeMode(() => ok = true, () => ok = false);
        Assert.True(f.host.StepUntil(() => ok != null, 600) && ok == true);
        C.SetStartedRaceIdentifier();
        // Replaces the recorded ghost with a made-up straight run of 90 in 4 seconds, the same
        // figures as the submitted score, so no race has to be played first.
        C.RaceGhostData = cb => cb(GhostText.StraightRun(90f, 4f, "RI_Tube_Skin01", "CH_Surfer_Skin01"));
        bool? taken = null;
        C.SubmitLeaderboardScore(90f, 4f, a => taken = a);
        Assert.True(f.host.StepUntil(() => taken != null, 600) && taken == true, "own run not taken: " + taken);

        Menu.OnDailyChallengeLeaderboardButtonClick();
        var screen = Menu.dailyChallengeViewController!;
        Assert.True(f.host.StepUntil(() => Menu.NavigationController!.TopViewController == screen && !Menu.NavigationController.IsInTransition, 600));
        var handler = screen.dailychallengeTableviewHandler!;
        // Waits for a row that is the player's own and has a ghost, since the replay popup is
        // opened from that row.
        Assert.True(f.host.StepUntil(() => handler.cellData.Any(r => r.IsUser && r.HasGhostData), 600), "the player's run is not listed");
        screen.OnClickedShowReplayPopup(handler.cellData.First(r => r.IsUser));
        var popup = screen.replayPopupViewController!;
        Assert.True(f.host.StepUntil(() => Menu.NavigationController!.TopViewController == popup && !Menu.NavigationController.IsInTransition, 600));
        popup.OnPress_ObserveForFree();
        Assert.True(f.host.StepUntil(RaceSceneIsUp, 3600), "the replay did not start");
        Assert.True(GameController.Instance!.IsObserving);
    }

    /// <summary>
    /// Lets a replay run out twice, to show that the rewatch screen returns after a second viewing,
    /// and then leaves through its next button.
    /// </summary>
    [Fact]
    public void WatchingARunEndsOnTheRewatchScreenWhoseButtonsWatchAgainAndLeave()
    {
        WatchOwnRun();
        var rewatch = (RewatchDailyChallengeViewController)Hud.rewatchDailyChallengeViewcontroller!;
        Assert.True(f.host.StepUntil(() => IsOnTop(rewatch), 60 * 20),
            $"the replay did not end on the rewatch screen: ghosts {LevelManager.Instance!.GhostController?.ghostPlayers.Count} finished {LevelManager.Instance.GhostController?.FirstGhost?.didFinishGhost} finish {LevelManager.Instance.GhostController?.FirstGhost?.FinishTime} time {LevelManager.Instance.GameTime} {LevelManager.Instance.GameState} top {Nav.TopViewController?.Object.Name}");
        Assert.Equal(GameController.PlayerData.Currencies.Diamonds.ToString(), rewatch.diamondAmountText!.Value);

        rewatch.OnClickedWatchButton();
        // The rewatch screen must first be seen to give way to the HUD. Otherwise the following
        // wait could be met by the screen still standing from the first viewing.
        Assert.True(f.host.StepUntil(() => Nav.TopViewController == Hud && !Nav.IsInTransition, 600));
        Assert.True(f.host.StepUntil(() => IsOnTop(rewatch), 60 * 20), "the second viewing did not end on the rewatch screen");

        // Leaving while a ride is tried out opens the world map and then the character selection.
        GameController.PlayerData.TryOuts.CurrentTryingOutIdentifier = "RI_Tube_Skin01";
        rewatch.OnClickedNextButton();
        // Checked without stepping in between: the button's handler itself must set the try-out
        // flag and both navigation targets.
        Assert.True(GameController.PlayerData.TryOuts.IsComingBackFromTryoutSession);
        Assert.Equal(NavigateToType.Worldmap, GameController.PlayerData.navigateToToken);
        Assert.Equal(NavigateToType.Select_Character, GameController.PlayerData.navigateToTokenTwo);
    }

    /// <summary>
    /// Goes from watching to racing by way of the pause screen, and checks the track order twice:
    /// right after the press and again in the loaded scene.
    /// </summary>
    [Fact]
    public void RaceNowFromThePauseOfAWatchedRunHandsTheDaysTracksToTheRace()
    {
        WatchOwnRun();
        // Kept before the press as the expected value, for the order of indices as well as for the
        // track names.
        var race = C.selectedRaceData!;
        // Whatever the watched run left behind is gone: the pause's button must hand the tracks in itself.
        GameController.Instance!.SetEndlessTrackData(null);
        Game.Race.Tracks.TrackManager.ClearEndlessIndexOrder();
        Hud.ShowPause();
        var pause = Hud.pauseViewController!;
        Assert.True(f.host.StepUntil(() => IsOnTop(pause), 600), "the pause did not show");
        pause.OnClickedRaceButton();
        Assert.True(Game.Race.Tracks.TrackManager.hasInsertedEndlessIndexOrder);
        Assert.Equal(race.RandomizedIndexOrder, Game.Race.Tracks.TrackManager.EndlessIndexOrder);
        Assert.False(GameController.Instance.IsObserving);
        Assert.True(f.host.StepUntil(() => RaceSceneIsUp() && LevelManager.Instance!.CurrentLevelType == GameMode.DailyChallenge, 3600), "the played race did not start");
        var loaded = Game.Race.Tracks.TrackManager.Instance!.trackContainers.Select(t => t.Name).ToList();
        // Compares as many of the day's tracks as have been loaded: with three containers, the
        // first three names must match in the same order.
        Assert.Equal(race.RandomizedEndlesTrack.Take(loaded.Count), loaded);
    }

    /// <summary>
    /// Shows the results directly instead of racing to them: the game is stopped as finished and
    /// the mode switched to the score challenge, whose results put the score sequence before the
    /// duel.
    /// </summary>
    [Fact]
    public void TheScoreSequenceShowsItsBonusesAndGivesWayToTheDuelOnUnscaledTime()
    {
        StartTheDaysRace();
        Duel.OnStartButtonClick();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 1200));
        f.host.StepSeconds(1f);
        var race = LevelManager.Instance!;
        race.StopGame(GameState.Finished);
        GameController.Instance!.GameMode = GameMode.DailyScoreChallenge;
        var sequence = (SequenceViewController)Hud.finishedSequenceViewController!;
        float limit = DailyChallengeModel.GetTimerDuration(C.league);

        Hud.ShowGameResults(true, false, false);
        GameController.PauseGame();
        // The time bonus is the time left under the league's limit with the fraction cut off: a
        // limit of 60 and a finish at 45.3 leave 14.7, shown as "14".
        Assert.Equal(((int)(limit - race.PlayerFinishTime)).ToString(), Hud.timeBonusText!.Value);
        Assert.Equal(Hud.winBonusText!.Value, GameHUDViewController.Setting(Game.Data.Settings.DataSettingIdentifier.WinScoreTrialBonus, 0).ToString());
        Assert.NotEqual("0", Hud.winBonusText.Value);
        Assert.True(f.host.StepUntil(() => IsOnTop(sequence), 600));
        Assert.True(Duel.isResultsScreen);
        // Halfway through its duration the sequence must still be on top, so a sequence that gave
        // way at once would fail here.
        f.host.StepSeconds(sequence.totalDuration * 0.5f);
        Assert.True(IsOnTop(sequence));
        // Paused (time scale 0): the wait runs on unscaled time all the same.
        Assert.True(f.host.StepUntil(() => IsOnTop(Duel), 600), "the sequence did not give way to the duel");
        Assert.True(Duel.scoreIcon!.ActiveSelf && !Duel.distanceIcon!.ActiveSelf);
        Assert.Equal(Duel.ownScore.ToString(System.Globalization.CultureInfo.InvariantCulture), Duel.scoreText!.Value);

        // Without the first flag the win bonus is 0; a sequence of no duration goes on in the first frame after it came in.
        GameController.ResumeGame();
        // Going back to the HUD first gives the second results a clean start, with neither the
        // duel nor the old sequence left on the stack.
        Nav.PopToRootViewController(false);
        Assert.True(f.host.StepUntil(() => Nav.TopViewController == Hud && !Nav.IsInTransition, 600));
        sequence.totalDuration = 0f;
        Hud.ShowGameResults(false, false, false);
        Assert.Equal("0", Hud.winBonusText.Value);
        // Catches the sequence while it is shown and not yet completed, so that the completion two
        // steps later belongs to this second showing and not to the first.
        Assert.True(f.host.StepUntil(() => sequence.Object.ActiveSelf && !sequence.isCompleted, 600));
        f.host.Step(2);
        Assert.True(sequence.isCompleted);
    }

    /// <summary>
    /// Both distances are rounded before they are compared: 120.4 and 120.5 both become 120, 121.5
    /// and 122.5 both become 122, while 122.6 against 122.4 is 123 to 122 and wins. 99.4 becomes 99
    /// and loses to 100.
    /// </summary>
    [Theory]
    [InlineData(120.4f, 120.5f, WinState.Draw)]
    [InlineData(121.5f, 122.5f, WinState.Draw)]
    [InlineData(122.6f, 122.4f, WinState.Win)]
    [InlineData(99.4f, 100f, WinState.Lose)]
    public void DistancesAreComparedInWholeMetresWithHalvesToEven(float own, float other, WinState expected) =>
        Assert.Equal(expected, IngameDailyChallengeViewController.GetWinstateFromDistances(own, other, out _, out _));

    /// <summary>
    /// An opponent at zero or below counts as beaten before the scores are compared, so 0 against 0
    /// is a win although 800 against 800 is a draw.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, WinState.Win)]
    [InlineData(0f, 0f, WinState.Win)]
    [InlineData(5f, -3f, WinState.Win)]
    [InlineData(500f, 800f, WinState.Lose)]
    [InlineData(800f, 800f, WinState.Draw)]
    public void ScoresAgainstAnOpponentAtZeroAlwaysWin(float own, float other, WinState expected) =>
        Assert.Equal(expected, IngameDailyChallengeViewController.GetWinstateFromScores(own, other));

    /// <summary>
    /// Half of 25 is 12.5 and goes to the even 12, half of 35 is 17.5 and goes to 18; a draw can
    /// therefore pay slightly less or slightly more than the exact half.
    /// </summary>
    [Theory]
    [InlineData(25, 12)]
    [InlineData(35, 18)]
    [InlineData(100, 50)]
    public void ADrawPaysHalfTheJackpotWithHalvesToEven(int jackpot, int half) => Assert.Equal(half, IngameDailyChallengeViewController.HalfJackpot(jackpot));

    /// <summary>
    /// 2.5 goes down to 2 and 3.5 up to 4, each to its even neighbour; 12.49 lies below the half
    /// and gives 12.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(12.49f, "12")]
    public void CountsShowWholeNumbersWithHalvesToEven(float value, string shown) => Assert.Equal(shown, IngameDailyChallengeViewController.ValueToIntString(value));
}
