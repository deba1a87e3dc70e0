using Engine.Core;
using Game.Race.Controller;
using Game.Screens.Race.Results;
using Game.Tests.Race.Racing;
using Xunit.Abstractions;
using Game.Progression.Tutorials;

namespace Game.Tests.Race.Results;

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
        Tutorial.HideCurrentStep();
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
            foreach (var reward in SceneObject.FindAllOfType<Game.Progression.Rewards.RewardViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.Back();
            foreach (var reward in SceneObject.FindAllOfType<Game.Progression.Rewards.MultipleRewardsViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.OnContinueClick();
        }
        window.RunUntil(() => !Game.Progression.Rewards.RewardManager.IsShowingRewards, 600);
        window.Run(60);
        window.MeasuredShot("results.png", "results", output.WriteLine, 60);
    }
}
