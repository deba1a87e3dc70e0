/*
 * Plays two races in a real window and takes screenshots of the finish ranking and the results
 * card on the way. The first lets the bot reach the finish line; the second holds the bot back and
 * ends the race by hand at a chosen time. Both then take the same path: leave the ranking, wait
 * for the results flow to end, close the rewards that follow and take the last picture. The waits
 * are bounded, so a stalled screen ends the test rather than hanging it.
 */
using Engine.Core;
using Game.Race.Controller;
using Game.Screens.Race.Results;
using Game.Tests.Race.Racing;
using Xunit.Abstractions;
using Game.Progression.Tutorials;

namespace Game.Tests.Race.Results;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, so these two never hold a
/// window at the same time.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class ResultsWindowTests
{
    private readonly ITestOutputHelper output;

    public ResultsWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A campaign race finished by the bot in a window: the finish ranking, then the results card; screenshots under the test output.</summary>
    [SkippableFact]
    public void TheResultsOfACampaignRaceAreDrawnInTheWindow()
    {
        using var window = WindowRace.Start("results", 1);
        Assert.True(window.RunUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 3000), "the race never started");
        var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
        Assert.True(window.RunUntil(() => LevelManager.Instance!.HasWon, 60 * 240), "the bot did not finish");
        var screen = (ResultsViewController)LevelManager.Instance!.gameHUDViewController!.resultsNormalViewController!;
        // Hides a tutorial step that may be showing, so that it does not cover the pictures.
        Tutorial.HideCurrentStep();
        // The ranking is optional here: if it does not come up in time, the test goes straight on
        // to the card.
        if (window.RunUntil(() => screen.isShowingRankings, 600))
        {
            window.Run(90);
            window.MeasuredShot("results_ranking.png", "finish ranking", output.WriteLine, 30);
            screen.finishRankings!.OnContinueButtonClicked();
        }
        window.Run(100);
        window.MeasuredShot("results_stars.png", "results with the stars", output.WriteLine, 10);
        Assert.True(window.RunUntil(() => screen.didCheckLevelUp, 60 * 30), "the results flow did not end");
        // A level-up or milestone reward at the flow's end is continued first.
        for (int i = 0; i < 8 && window.RunUntil(() => Game.Progression.Rewards.RewardManager.IsShowingRewards, 60); i++)
        {
            window.Run(70);
            // The two kinds of reward screen are closed by different calls, so both are looked
            // for, and hidden ones are skipped. The loop stops when no further reward comes up, or
            // after eight rounds.
            foreach (var reward in SceneObject.FindAllOfType<Game.Progression.Rewards.RewardViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.Back();
            foreach (var reward in SceneObject.FindAllOfType<Game.Progression.Rewards.MultipleRewardsViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.OnContinueClick();
        }
        // Not asserted: it only gives the last reward time to leave before the picture.
        window.RunUntil(() => !Game.Progression.Rewards.RewardManager.IsShowingRewards, 600);
        window.Run(60);
        window.MeasuredShot("results.png", "results", output.WriteLine, 60);
    }

    /// <summary>A finish between the fastest and the middle ghost: the ranking puts the player second and the card shows two stars.</summary>
    [SkippableFact]
    public void AFinishBehindTheFastestGhostShowsTwoStarsInTheWindow()
    {
        using var window = WindowRace.Start("two stars", 2);
        Assert.True(window.RunUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 3000), "the race never started");
        var manager = LevelManager.Instance!;
        var times = Game.Race.Ghosts.GhostMultiplayerController.Instance!.GhostPlayers.Select(g => g.FinishTime).OrderBy(t => t).ToList();
        // The indexes below rely on this count and on the ascending order: 0 is the fastest ghost,
        // 1 the middle one.
        Assert.Equal(3, times.Count);
        var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
        // The low speed and the missing boost keep the bot from crossing the line before the
        // chosen time.
        bot.SpeedLimit = 5f;
        bot.UseBoost = false;
        new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
        // Halfway between the two: with ghosts at 40 and 44 seconds the player finishes at 42,
        // behind one ghost and ahead of two, which gives two stars.
        float finishAt = (times[0] + times[1]) / 2f;
        Assert.True(window.RunUntil(() => manager.GameTime >= finishAt, 60 * 60), "the clock never reached the finish time");
        manager.OnWinGame();
        var screen = (ResultsViewController)manager.gameHUDViewController!.resultsNormalViewController!;
        Tutorial.HideCurrentStep();
        if (window.RunUntil(() => screen.isShowingRankings, 600))
        {
            window.Run(90);
            window.MeasuredShot("two_stars_ranking.png", "finish ranking, second place", output.WriteLine, 30);
            screen.finishRankings!.OnContinueButtonClicked();
        }
        Assert.True(window.RunUntil(() => screen.didCheckLevelUp, 60 * 30), "the results flow did not end");
        // The rewards of the flow's end (a level-up, the diamond) are continued first.
        for (int i = 0; i < 8 && window.RunUntil(() => Game.Progression.Rewards.RewardManager.IsShowingRewards, 60); i++)
        {
            window.Run(70);
            foreach (var reward in SceneObject.FindAllOfType<Game.Progression.Rewards.RewardViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.Back();
            foreach (var reward in SceneObject.FindAllOfType<Game.Progression.Rewards.MultipleRewardsViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.OnContinueClick();
        }
        window.RunUntil(() => !Game.Progression.Rewards.RewardManager.IsShowingRewards, 600);
        window.Run(60);
        window.MeasuredShot("two_stars.png", "results with two stars", output.WriteLine, 10);
        Assert.Equal(2, screen.starsEarned);
    }
}
