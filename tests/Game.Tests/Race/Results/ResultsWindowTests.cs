using Engine.Core;
using Game.Race.Controller;
using Game.Screens.Race.Results;
using Game.Tests.Race.Racing;
using Game.Tests.Screens;
using Xunit.Abstractions;
using Game.Progression.Tutorials;

namespace Game.Tests.Race.Results;

public class ResultsWindowTests
{
    private readonly ITestOutputHelper output;

    public ResultsWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A campaign race finished by the bot in a window: the finish ranking, then the results card; screenshots under the test output.</summary>
    [SkippableFact]
    public void TheResultsOfACampaignRaceAreDrawnInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        var shots = WindowRace.ScreenshotFolder;
        WindowRace.Race("results", 1, (host, RunUntil) =>
        {
            Assert.True(RunUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 3000), "the race never started");
            var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
            new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
            Assert.True(RunUntil(() => LevelManager.Instance!.HasWon, 60 * 240), "the bot did not finish");
            var screen = (ResultsViewController)LevelManager.Instance!.gameHUDViewController!.resultsNormalViewController!;
            Game.Progression.Tutorials.Tutorial.HideCurrentStep();
            if (RunUntil(() => screen.isShowingRankings, 600))
            {
                RunUntil(() => false, 90);
                WindowShot.Take(host, shots, "results_ranking.png", "finish ranking", output, 30);
                screen.finishRankings!.OnContinueButtonClicked();
            }
            RunUntil(() => false, 100);
            WindowShot.Take(host, shots, "results_stars.png", "results with the stars", output, 10);
            Assert.True(RunUntil(() => screen.didCheckLevelUp, 60 * 30), "the results flow did not end");
            // A level-up or milestone reward at the flow's end is continued first.
            for (int i = 0; i < 8 && RunUntil(() => Game.Progression.Rewards.RewardManager.IsShowingRewards, 60); i++)
            {
                RunUntil(() => false, 70);
                foreach (var reward in SceneObject.FindAllOfType<Game.Progression.Rewards.RewardViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.Back();
                foreach (var reward in SceneObject.FindAllOfType<Game.Progression.Rewards.MultipleRewardsViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.OnContinueClick();
            }
            RunUntil(() => !Game.Progression.Rewards.RewardManager.IsShowingRewards, 600);
            RunUntil(() => false, 60);
            WindowShot.Take(host, shots, "results.png", "results", output, 60);
        });
    }
}
