/*
 * Presses the results screen's buttons with pointer taps and compares the saved gold before and
 * after. Each test finishes level 1 through a ResultsFixture, runs the results flow to its end and
 * collects the waiting rewards before it reads the gold, so the difference belongs to the tap
 * alone. xUnit builds a new instance of the class for each test, so no fixture is shared between
 * them, and Dispose ends it.
 */
using Game.Core;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Tests.Screens;

namespace Game.Tests.Race.Results;

/// <summary>The results' ways on, pressed with the pointer: what they pay and what shows before them.</summary>
public sealed class ResultsWaysOnTests : IDisposable
{
    private readonly ResultsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A button that is missing or hidden fails here with its path, not later as a payment that did
    /// not come.
    /// </summary>
    private void TapButton(Game.Screens.Race.Results.ResultsViewController screen, string path)
    {
        var button = screen.Transform.Find(path) ?? throw new InvalidOperationException("no " + path);
        Assert.True(button.Object.ActiveInHierarchy, path + " does not show");
        PointerTaps.Tap(f.b.Host, button.Object);
    }

    [Fact]
    public void RetryPaysTheRacesGoldBeforeRacingAgainAndOnlyOnce()
    {
        ResultsFixture.SetQuickFlow(false);
        var screen = f.FinishLevel(1);
        f.RunFlowToTheEnd(screen);
        PointerTaps.CollectRewards(f.b.Host, required: false);
        var save = GameTestHost.Save;
        int gold = save.Currencies.Gold;
        // Read before the tap, because Retry starts another race. It must be above zero, or the
        // sum at the end would also hold if nothing were paid.
        int raceGold = screen.RaceGold;
        Assert.True(raceGold > 0);

        TapButton(screen, "Card/MenuNormal/RetryButton");
        Assert.True(f.b.Host.StepUntil(() => ResultsFixture.M.GameState == GameState.Playing, 1200), "Retry did not race again");
        Assert.False(RewardManager.IsShowingRewards, "Retry showed a reward screen over the race");
        // Equality catches a double payment as well as a missing one: with 100 gold and a race
        // worth 40, only 140 passes.
        Assert.Equal(gold + raceGold, save.Currencies.Gold);
    }

    [Fact]
    public void RetryInTheQuickFlowPaysNothingMoreThanTheFinishDid()
    {
        ResultsFixture.SetQuickFlow(true);
        var screen = f.FinishLevel(1);
        f.RunFlowToTheEnd(screen);
        PointerTaps.CollectRewards(f.b.Host, required: false);
        // Already holds what the finish paid, so Retry must leave it as it is.
        int gold = GameTestHost.Save.Currencies.Gold;
        TapButton(screen, "Card/MenuNormal/RetryButton");
        Assert.True(f.b.Host.StepUntil(() => ResultsFixture.M.GameState == GameState.Playing, 1200), "Retry did not race again");
        Assert.Equal(gold, GameTestHost.Save.Currencies.Gold);
    }

    [Fact]
    public void ASharedLevelsResultsOfferNextAndRetryBeforeItIsRatedAndNoEmptyBadge()
    {
        f.FinishLevel(1);
        var manager = ResultsFixture.M;
        // The mode changes only after a campaign finish; the other results screen is then pushed
        // by hand over that same race.
        GameController.Instance!.GameMode = GameMode.UserCreated;
        var screen = ResultsFixture.Other;
        screen.SetHighScoreAchieved(false);
        screen.PlayResultsAnimation = true;
        manager.gameHUDViewController!.NavigationController!.PushViewController(screen, true);
        Assert.True(f.b.Host.StepUntil(() => ResultsFixture.IsTop(screen), 300), "the other results did not show");
        f.RunFlowToTheEnd(screen);
        PointerTaps.CollectRewards(f.b.Host, required: false);

        Assert.False(screen.Transform.Find("Card/NewBest")!.Object.ActiveInHierarchy, "the badge shows without its text");
        Assert.False(screen.didRateLevel);
        var menu = screen.menuUserCreated!.GetComponent<Engine.UI.CanvasGroup>();
        // A menu without a CanvasGroup counts as visible once active; with one, it must also be
        // almost fully faded in.
        Assert.True(screen.menuUserCreated.ActiveInHierarchy && (menu == null || menu.Alpha > 0.9f), "NEXT and RETRY do not show before the level is rated");
        int gold = GameTestHost.Save.Currencies.Gold;
        TapButton(screen, "Card/MenuUserCreated/NextButton");
        Assert.True(f.b.Host.StepUntil(() => RewardManager.IsShowingRewards, 300), "NEXT before rating did nothing");
        Assert.Equal(gold + screen.RaceGold, GameTestHost.Save.Currencies.Gold);
    }
}
