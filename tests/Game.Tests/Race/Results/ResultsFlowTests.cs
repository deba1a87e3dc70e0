/*
 * Plays a level to its results with the bot and checks what the screen shows, what it pays, and
 * when its buttons are obeyed or refused. FinishLevel returns while the timed flow is still
 * running; a test then either lets it run out with RunFlowToTheEnd or interrupts it with Back or
 * Next. Rewards lie over the results and have to be dismissed before the next step. Gold and
 * experience are read from the shared save before and after, so where a baseline is taken matters.
 * The quick flow setting is written before the race in the tests that depend on it.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Core.Utilities;
using Game.Data.Levels;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Screens.Menu.Effects;
using Game.Screens.Race.Results;

namespace Game.Tests.Race.Results;

/// <summary>The results of a campaign race finished by the bot: values, the timed flow, and the ways on.</summary>
public sealed class ResultsFlowTests : IDisposable
{
    /// <summary>
    /// One fixture per test case, as xUnit creates the class anew for each; the edits to save,
    /// record and game mode below are made on that case's own host.
    /// </summary>
    private readonly ResultsFixture f = new();

    public void Dispose() => f.Dispose();


    /// <summary>
    /// Takes bare digits only. A text with a unit, such as the XP values, makes the parse throw, so
    /// those are compared as strings.
    /// </summary>
    private static int Number(Engine.UI.Text? text) => int.Parse(text!.Value, CultureInfo.InvariantCulture);

    [Fact]
    public void TheResultsShowTheRunsValuesAndNextPaysCoinsAndStarGoldOnceThenLeavesForTheMenu()
    {
        ResultsFixture.SetQuickFlow(false);
        var screen = f.FinishLevel(1);
        var manager = ResultsFixture.M;
        var save = GameTestHost.Save;
        var sheet = GameTestHost.Sheet;
        var record = LevelModel.GetRecord(1);
        int stars = record.starsEarned;
        var collection = screen.scoreCollection;
        // Worked out from the sheet and the recorded stars, independently of the screen, so the
        // texts below are checked against a second source.
        int starGold = sheet.Rewards.GetTotalGoldRewardForStars(stars, GameMode.Normal);

        Assert.Equal(stars, screen.starsEarned);
        Assert.Equal(TimeToStringUtil.SecondsToStringMMSSZZ(manager.PlayerFinishTime), screen.textFinishTimeValue!.Value);
        Assert.Equal(collection.gameScore, Number(screen.textGoldCollectedValue));
        Assert.Equal(starGold, Number(screen.textGoldRankValue));
        // The total is the sum of the two lines above it: the gold collected on the slide and the
        // gold for the stars.
        Assert.Equal(collection.gameScore + starGold, Number(screen.textGoldRewardValue));
        for (int star = 1; star <= 3; star++)
            Assert.Equal(sheet.Rewards.GetSingleXPRewardForStar(star, GameMode.Normal) + " XP", screen.textStarExperienceRewardValues[star - 1]!.Value);
        // Under the first star: its time limit, or in a race against ghosts the time of the slowest of them (the one to beat for it).
        var ghosts = GhostMultiplayerController.Instance is { HasGhosts: true } g ? g.GhostPlayers.Select(p => p.FinishTime).OrderBy(t => t).Take(3).ToList() : null;
        Assert.Equal(TimeToStringUtil.SecondsToStringMMSSZZ(ghosts != null ? Game.Race.Ghosts.MultiplayerPlayerData.RoundToHundredths(ghosts[^1]) : record.maximumSecondsOneStar),
            screen.starRequirements[0].textNormalRequirementValue!.Value);
        Assert.True(screen.menuNormal!.ActiveSelf);
        Assert.False(screen.menuButton!.ActiveSelf, "the menu button shows only in the quick flow");
        Assert.False(screen.doubleRewardsObject!.ActiveSelf);

        // Retry is refused while the flow runs.
        Assert.True(screen.IsFlowRunning);
        // A refused press must leave no trace: after three steps the results are still on top and
        // the race is still in its finished state.
        screen.OnRetryButtonClick();
        f.b.Host.Step(3);
        Assert.True(ResultsFixture.IsTop(screen));
        Assert.Equal(GameState.Finished, manager.GameState);

        f.RunFlowToTheEnd(screen);
        Assert.True(GameController.IsPaused, "the game is not paused at the end of the flow");
        Assert.Equal(save.Experience.data.experience, screen.xpBar!.targetExperience);
        Assert.Equal(save.Experience.data.experience + " XP", screen.xpBar.progressBarFillerMainXPText!.Value);
        f.DismissRewards(required: false); // a level-up or milestone at the flow's end

        // The baseline is taken only now, because a level-up or milestone dismissed just above may
        // itself have paid gold.
        int gold = save.Currencies.Gold;
        // Two presses of Next and one Back in the same frame. Only the first may pay and leave; a
        // second payment would break the exact sum below.
        screen.OnNextButtonClick();
        screen.OnNextButtonClick();
        screen.Back();
        Assert.True(f.b.Host.StepUntil(() => RewardManager.IsShowingRewards, 300), "the coin reward did not show");
        // The gold is already in the save while the reward is showing, so dismissing it must not
        // add to it. The score is cut to a whole number before it is paid.
        Assert.Equal(gold + (int)collection.gameScore + starGold, save.Currencies.Gold);
        f.DismissRewards(required: true);
        f.LeaveThroughTheSpecialOffer();
        // The same sum once more at the menu: neither the reward screen nor the way through the
        // special offer paid again.
        Assert.Equal(gold + (int)collection.gameScore + starGold, save.Currencies.Gold);
    }

    [Fact]
    public void BackSkipsTheFlowWhoseLevelUpCheckStillRunsAndRetryThenRacesAgain()
    {
        ResultsFixture.SetQuickFlow(false);
        // Just below level 2: the race's experience crosses it.
        var save = GameTestHost.Save;
        int threshold = GameTestHost.Sheet.UserLevels.userLevels[1].requiredXp;
        // One point short of the second level, so even the smallest gain from the race crosses the
        // threshold.
        save.Experience.data.experience = threshold - 1;
        // The previous milestone is brought level with the current one before the race, so the
        // level-up found later belongs to the race and not to the experience planted here.
        save.Experience.PreviousMilestone = save.Experience.CurrentMilestone;
        var screen = f.FinishLevel(1);
        int levelBefore = save.Experience.PreviousLevel;

        screen.Back();
        if (screen.isShowingRankings) screen.Back(); // the first press closed the ranking overlay
        f.b.Host.Step(2);
        // How many presses are needed depends on whether the overlay was up, so this last one is
        // made only if the flow is still running.
        if (screen.IsFlowRunning) screen.Back();
        // The short limit is the point of the check: a skipped flow that still played out its
        // timings would not get to the level-up check in so few steps.
        Assert.True(f.b.Host.StepUntil(() => screen.didCheckLevelUp, 30), "a skipped flow still waited");
        Assert.False(screen.xpBar!.IsAnimating);
        // Skipped adds set both fills at once: full when the last add crossed the level, else the new level's progress.
        Assert.Equal(screen.xpBar.SegmentFill, screen.xpBar.MainFill);
        // Covers both outcomes, a bar left full at 1 and a fraction of the new level.
        Assert.InRange(screen.xpBar.MainFill, 0f, 1f);
        Assert.Equal(save.Experience.data.experience + " XP", screen.xpBar.progressBarFillerMainXPText!.Value);
        Assert.True(f.b.Host.StepUntil(() => RewardManager.IsShowingRewards, 300), "the level-up reward did not show");
        Assert.True(save.Experience.PlayerLevel > levelBefore);
        f.DismissRewards(required: true);

        screen.OnRetryButtonClick();
        Assert.True(f.b.Host.StepUntil(() => ResultsFixture.M.GameState == GameState.Playing, 1200), "Retry did not race again");
        // The race is running again, so the results must be switched off and not just covered.
        Assert.False(screen.Object.ActiveSelf);
    }

    [Fact]
    public void NextDuringTheFlowPaysTheLevelUpOnceWithTheCoinsAndLeaves()
    {
        ResultsFixture.SetQuickFlow(false);
        var save = GameTestHost.Save;
        save.Experience.data.experience = GameTestHost.Sheet.UserLevels.userLevels[1].requiredXp - 1;
        save.Experience.PreviousMilestone = save.Experience.CurrentMilestone;
        var screen = f.FinishLevel(1);
        var shown = new List<RewardSource>();
        // Subscribed before Next is pressed, so the rewards that the press brings up are recorded
        // by their source as they show.
        RewardManager.Instance!.EntryShowing += entry => shown.Add(entry.source);

        Assert.True(screen.IsFlowRunning);
        // Unlike Retry, Next is obeyed while the flow runs. The level-up that the flow had not yet
        // handed out must still be paid on the way.
        screen.OnNextButtonClick();
        f.DismissRewards(required: true);
        f.LeaveThroughTheSpecialOffer();
        // The level-up pays its milestone once; the race's coins once.
        Assert.Equal(1, shown.Count(s => s == RewardSource.LevelMileStoneReached));
        Assert.Equal(1, shown.Count(s => s == RewardSource.LevelComplete));
        // The race began one point below level 2, so reaching it shows that the experience was
        // kept although the flow was cut short.
        Assert.True(save.Experience.PlayerLevel >= 2);
    }

    [Fact]
    public void WithTheQuickFlowNextGoesStraightOnAndMenuWaitsForTheFlowsEnd()
    {
        ResultsFixture.SetQuickFlow(true);
        var save = GameTestHost.Save;
        var screen = f.FinishLevel(1);
        int paid = save.Currencies.Gold;
        Assert.True(screen.menuButton!.ActiveSelf);
        // The doubling offer is checked after two steps, while the menu button is checked as soon
        // as the results are on top.
        f.b.Host.Step(2);
        Assert.True(screen.doubleRewardsObject!.ActiveSelf, "the doubling is offered in the quick flow");

        screen.OnMenuButtonClick();
        f.b.Host.Step(3);
        Assert.True(ResultsFixture.IsTop(screen), "Menu left during the flow");
        f.RunFlowToTheEnd(screen);
        f.DismissRewards(required: false);
        // Read after the flow and its rewards, which may have changed the gold. From here on the
        // balance must stand still.
        paid = save.Currencies.Gold;

        screen.OnNextButtonClick();
        // False is the wanted result: the whole wait passes without a reward appearing.
        Assert.False(f.b.Host.StepUntil(() => RewardManager.IsShowingRewards, 60), "the quick flow showed a coin reward");
        f.LeaveThroughTheSpecialOffer();
        Assert.Equal(paid, save.Currencies.Gold);
    }

    [Fact]
    public void MenuAfterTheFlowPopsTheResultsAndLeavesForTheMenu()
    {
        ResultsFixture.SetQuickFlow(true);
        var screen = f.FinishLevel(1);
        f.RunFlowToTheEnd(screen);
        f.DismissRewards(required: false);
        // The same press that is refused during the flow is obeyed here, since the flow has run
        // out and no reward is left on top.
        screen.OnMenuButtonClick();
        Assert.True(f.b.Host.StepUntil(() => GameTestHost.MenuIsUp, 3000), "Menu did not lead to the menu");
    }

    /// <summary>The stars of the run and those the level had: star flights, the star counter and the star gold.</summary>
    [Theory]
    [InlineData(3, 1, 2, 1)]
    [InlineData(1, 3, 0, 1)]
    [InlineData(2, 2, 0, 2)]
    [InlineData(2, 0, 2, 2)]
    public void StarsFlyOnlyForStarsTheLevelDidNotHaveAndStarGoldPaysEveryStarTimesTheDoubler(int run, int before, int flights, int multiplier)
    {
        // The real finish is played out first, so that its own flow and rewards cannot mix with
        // the replay below, which runs on edited stars.
        var screen = f.FinishLevel(1);
        f.RunFlowToTheEnd(screen);
        f.DismissRewards(required: false);

        // The level's record as if this run earned `run` stars over `before`.
        var record = LevelModel.GetRecord(1);
        record.starsEarned = run;
        var score = GameTestHost.Save.LevelScores.GetById(1);
        score.previousStarsGained = before;
        // The level keeps its best: a run of 1 star over 3 leaves 3 gained, so nothing new is
        // earned.
        score.starsGained = Math.Max(run, before);
        // Summed after the edit, so it already holds the new stars and is the number the counter
        // must end on.
        int total = LevelModel.GetTotalStarsEarned();
        ResultsFixture.M.scoreManager!.coinDoublerMultiplier = multiplier;

        // Templates and a spawner: one flight per newly earned star, counted when its first particle arrives.
        var spawner = new SceneObject("Spawner").AddComponent<UIParticleMoveToPlayer>();
        var templates = new ParticleToTargetEmitter?[3];
        // Built detached from the running world, so the templates themselves do not play; they are
        // only there for the flow to take its flights from.
        for (int i = 0; i < 3; i++) templates[i] = World.Current.BuildDetached(() => Template().Object).GetComponent<ParticleToTargetEmitter>();
        screen.resultsFlow.particleToTargetEmitterTemplates = templates;
        // The counter runs on over the screen's life and may hold flights from the first showing,
        // so only the difference is checked.
        int flightsBefore = screen.starFlights;

        // Showing the same screen a second time by hand replays the flow with the edited values.
        screen.PlayResultsAnimation = true;
        screen.ViewWillAppear();
        screen.ViewDidAppear();
        // The counter starts without the new stars. With 3 over 1 it begins at total - 2 and
        // climbs as they land; with 1 over 3 the difference is held at 0 and it begins at the
        // total.
        Assert.Equal(total - Math.Max(0, run - before), Number(screen.textStarAmount));
        var rewards = GameTestHost.Sheet.Rewards;
        // Star gold follows the stars of the run, not the new ones: 2 over 2 sends no flights but
        // still pays for two stars, doubled.
        Assert.Equal(rewards.GetTotalGoldRewardForStars(run, GameMode.Normal) * multiplier, Number(screen.textGoldRankValue));
        f.RunFlowToTheEnd(screen);
        // The flow may end while a particle is still travelling. Two seconds are well beyond the
        // 0.3 of a flight, so the counter has settled.
        f.b.Host.StepSeconds(2f);
        Assert.Equal(flights, screen.starFlights - flightsBefore);
        Assert.Equal(total, Number(screen.textStarAmount));
        spawner.Object.SetActive(false);
    }

    [Fact]
    public void AUserCreatedRaceShowsItsFailsAndTheRatingPanelAndRatesOnce()
    {
        f.FinishLevel(1);
        var manager = ResultsFixture.M;
        // The mode is changed after an ordinary finish and before the other results are pushed, so
        // they fill themselves as for a user-created race.
        GameController.Instance!.GameMode = GameMode.UserCreated;
        // The number of retries is what the screen shows as fails.
        manager.scoreManager!.currentScoreData.retriesDone = 4;
        var screen = ResultsFixture.Other;
        screen.PlayResultsAnimation = true;
        manager.gameHUDViewController!.NavigationController!.PushViewController(screen, true);
        Assert.True(f.b.Host.StepUntil(() => ResultsFixture.IsTop(screen), 300), "the other results did not show");

        Assert.Equal("4", screen.textFailsRewardValue!.Value);
        Assert.True(screen.scoreFailsContainer!.ActiveSelf);
        Assert.False(screen.scoreDiamondContainer!.ActiveSelf);
        Assert.False(screen.menuNormal!.ActiveSelf);
        Assert.True(screen.menuRateUserCreated!.ActiveSelf);
        Assert.Equal(0, screen.starsEarned);
        Assert.Equal("0", screen.textGoldRankValue!.Value);
        f.RunFlowToTheEnd(screen);
        f.DismissRewards(required: false);

        using var log = new LogCapture();
        screen.OnRateUpButtonClick();
        f.b.Host.StepSeconds(1f);
        // Either message counts as an attempt: one about the rating itself or one saying there is
        // no internet. The test therefore needs no server that accepts the vote.
        int after = log.Entries.Count(e => e.Message.Contains("rate", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("nointernet", StringComparison.Ordinal));
        Assert.True(after > 0, "the rating was not sent");
        Assert.True(screen.didRateLevel);
        Assert.True(screen.menuUserCreated!.ActiveSelf);
        Assert.False(screen.menuRateUserCreated.ActiveSelf);
        screen.OnRateDownButtonClick();
        f.b.Host.StepSeconds(1f);
        // Same filter as before. The vote down after the vote up must add no entry, which shows
        // that it was not sent.
        Assert.Equal(after, log.Entries.Count(e => e.Message.Contains("rate", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("nointernet", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Builds a flight of exactly one particle, so that arrivals can be counted one by one.
    /// </summary>
    private static ParticleToTargetEmitter Template()
    {
        var obj = new SceneObject("StarFlight");
        var system = obj.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        // Together with playOnAwake off, a rate of 0 keeps the system from emitting by itself; the
        // single particle has to come from the emitter.
        system.rateOverTime = 0f;
        system.startSpeed = 0f;
        // Longer than the travel time of 0.3, so the particle does not die before it reaches its
        // target.
        system.startLifetime = 2f;
        system.simulationSpace = ParticleSystemSimulationSpace.World;
        var emitter = obj.AddComponent<ParticleToTargetEmitter>();
        emitter.pSystem = system;
        emitter.totalEmitCount = 1;
        emitter.emitPerFrame = 1;
        emitter.travelDuration = 0.3f;
        return emitter;
    }
}
