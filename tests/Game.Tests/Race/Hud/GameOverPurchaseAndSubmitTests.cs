/*
 * Takes the game-over screen along two ways out of the race. The first test calls the screen's
 * handlers directly for a checkpoint retry the wallet can't cover, buys the offered bundle and
 * retries again. The second sets up a daily challenge on a backend fixture, turns a campaign race
 * into a score run, ends it with a known score and looks for that score in the session's best and
 * in the leaderboard. Both act on the live LevelManager, so M and Over are valid only once a level
 * is loaded.
 */
using Engine.Core;
using Game.Core;
using Game.Progression.Store;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Input;
using Game.Screens.Race;
using Game.Sdk.Desktop;
using Game.Tests.Race.DailyChallenge;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Hud;

/// <summary>What the game-over screen reaches outside the race: the diamond popup of a short checkpoint retry and the daily leaderboard.</summary>
public sealed class GameOverPurchaseAndSubmitTests
{
    private static LevelManager M => RaceFixture.Manager;
    private static GameOverNoLivesViewController Over => M.gameHUDViewController!.gameOverViewController!;

    /// <summary>
    /// Writes the amount straight into the save's currency data, without a purchase or reward.
    /// </summary>
    private static void SetDiamonds(int diamonds) => GameController.PlayerData.Currencies.currencyData.diamondAmount = diamonds;

    [Fact]
    public void ACheckpointRetryShortOfDiamondsOpensTheRacesDiamondPopupAndPaysOnceBought()
    {
        using var race = new RaceFixture();
        race.StartLevel(4);
        M.PhysicalPlayer!.Character!.OnHitHead();
        Assert.True(race.b.Host.StepUntil(() => Over.isShowing && !Over.NavigationController!.IsInTransition, 600), "no game over");
        // The first two checkpoint retries are free; the third costs diamonds.
        M.currentCheckpointIdentifier = Game.Race.Tracks.TrackManager.Instance!.cachedCheckpoints.First(c => c.owner!.Data.IsCheckpoint).Id;
        M.RetriesFromCheckpoint = 2;
        // The screen opened before the checkpoint and retry count were set, so it is made to
        // appear again before its cost is read.
        Over.ViewWillAppear();
        int cost = Over.restartToCheckpointDiamondsCost;
        Assert.True(cost > 0);
        SetDiamonds(cost - 1);
        var popup = IngameViewControllerReferencer.InstantBuyCurrencyPopup!;
        Assert.NotNull(popup);
        Assert.False(popup.IsShowing);

        Over.OnRetryToCheckpointUsingDiamonds();
        race.b.Host.Step(3);
        Assert.True(popup.IsShowing);
        Assert.False(popup.IsBuyingGold);
        // The bundle must cover the whole cost, not just the missing diamond, for the popup to
        // offer it here.
        Assert.True(popup.DiamondProduct!.value >= cost, "the offered bundle does not cover the retry");
        Assert.Equal(cost - 1, GameController.PlayerData.Currencies.Diamonds);
        Assert.Same(Over, Over.NavigationController!.TopViewController);
        // A refused retry must not use up an attempt: the wallet, the top screen and the counter
        // all stay as they were.
        Assert.Equal(2, M.RetriesFromCheckpoint);

        var desktop = DesktopStore.Instance;
        desktop.ForcedAnswer = StorePurchaseAnswer.Success;
        try
        {
            popup.OnPurchaseDiamondsButtonClick();
            race.b.Host.StepSeconds(0.5f);
            // The bundle adds to what was there: with a cost of 5 and a bundle of 50, the wallet
            // goes from 4 to 54.
            Assert.Equal(cost - 1 + popup.DiamondProduct.value, GameController.PlayerData.Currencies.Diamonds);
            // The purchase brings up reward screens, which are closed before the popup is expected
            // to go.
            Progression.Store.StoreFixture.CloseRewardScreens(race.b.Host);
            Assert.True(race.b.Host.StepUntil(() => !popup.Object.ActiveSelf, 120), "the popup stayed after the purchase");
        }
        finally
        {
            desktop.ForcedAnswer = StorePurchaseAnswer.Ask;
        }
        int diamonds = GameController.PlayerData.Currencies.Diamonds;
        Over.OnRetryToCheckpointUsingDiamonds();
        Assert.Equal(diamonds - cost, GameController.PlayerData.Currencies.Diamonds);
        // The paid retry counts like the free ones, taking the counter from 2 to 3.
        Assert.Equal(3, M.RetriesFromCheckpoint);
        Assert.True(race.b.Host.StepUntil(() => M.GameState == GameState.Playing && M.PhysicalPlayer != null, 600), "the checkpoint retry never started");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEndOfADailyScoreRunSubmitsItsTrialScoreToTheDaysLeaderboard(bool byBackKey)
    {
        using var f = new BackendFixture();
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        f.host.BootToMenu();
        try
        {
            var c = DailyChallengeController.Instance!;
            // Null until a callback answers, which tells a challenge still waiting from one that
            // failed.
            bool? ok = null;
            c.InitializeDailyChallengeMode(() => ok = true, () => ok = false);
            Assert.True(f.host.StepUntil(() => ok != null, 600) && ok == true, "the challenge was not initialised");
            string? outcome = null;
            c.StartMatchmaking(o => outcome = o);
            Assert.True(f.host.StepUntil(() => outcome != null, 600) && outcome == "", "no opponent");

            RaceFixture.LoadLevel(f.host, 5);
            Assert.True(f.host.StepUntil(() => LevelManager.Instance is { IsInitialized: true, GameState: GameState.Playing }, 1800), "the race never ran");
            // The campaign level stands in for the score race: the mode and the started day are set as its start would.
            GameController.Instance!.GameMode = GameMode.DailyScoreChallenge;
            c.SetStartedRaceIdentifier();
            // The recording is started by hand because the race began in campaign mode, before the
            // mode was switched.
            M.GhostRecorder!.StartRecording();
            f.host.StepSeconds(2f);
            // A planted score that the later checks can recognise, set before the game over so
            // that the run ends with it.
            M.scoreManager!.currentScoreData.normalTrialScore = 4321;
            M.OnGameOver(GameOverReason.TimeUp);
            Assert.True(f.host.StepUntil(() => Over.isShowing && !Over.NavigationController!.IsInTransition, 600), "no game over");
            Assert.True(Over.nextButton!.ActiveSelf);
            // The back key and the next button must both submit the score and leave for the menu.
            if (byBackKey) Over.Back();
            else Over.OnNextButtonClick();

            // Kept from before the wait, so each poll looks under the same league.
            var league = c.league;

            Assert.True(f.host.StepUntil(() => c.sessionHighscore.TryGetValue(league, out var best) && best == 4321f, 600), "the score was not submitted");
            DailyChallengeScoreRanksResponse? scores = null;
            // A flag of its own, because the answer itself may be null and could not mark the
            // callback's arrival.
            bool listed = false;
            c.GetScores(s => { scores = s; listed = true; });
            Assert.True(f.host.StepUntil(() => listed, 600));
            Assert.Equal(4321f, scores!.ownScore!.Score);
            Assert.True(f.host.StepUntil(() => GameTestHost.MenuIsUp, 1200), "not back in the menu");
        }
        finally
        {
            // Game pause and input controls are shared beyond this test, so they are reset even
            // after a failure.
            GameController.ResumeGame();
            InputController.Instance?.SetControls(false);
        }
    }
}
