using Backend;
using Content.Racer;
using Content.TrackData;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Game.Core;
using Game.Core.Scenes;
using Game.Core.Web;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Race.Input;
using Game.Screens.Menu;
using Game.Screens.Race.Daily;
using Xunit.Abstractions;

namespace Game.Tests.Race.DailyChallenge;

public class DailyDuelWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheDuelDrawsItsStartAndItsResultsOverTheDailyRaceInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-duel-window-" + Guid.NewGuid().ToString("N"));
        var serverDir = Path.Combine(Path.GetTempPath(), "kz-duel-window-server-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        var server = BackendServer.StartAsync(serverDir, 0, builtIn).GetAwaiter().GetResult();
        try
        {
            server.DailyChallenges.UseTrackPools(EndlessTrackPools.TrackNamesByWorld());
            using var host = new WindowHost("daily duel", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended(server.BaseUrl));
            GameController.ResetSharedData();
            GameController.PlayerData.didPlayTutorial = true;
            host.Boot();
            TestSupport.StartScreenPasser.Install();
            bool RunUntil(Func<bool> done, int frames)
            {
                for (int i = 0; i < frames && !done(); i++) host.Run(1);
                return done();
            }
            Assert.True(RunUntil(() => GameTestHost.MenuIsUp, 3000), "the menu did not come up");
            GameController.PlayerData.LoginToken = server.IssueToken("duel-window-device");
            host.Run(30);

            MainMenuViewControllerReferencer.MainMenuViewController!.OnDailyChallengeModeButtonClick();
            var selection = MainMenuViewControllerReferencer.SelectionViewController!;
            Assert.True(RunUntil(() => selection.NavigationController is { IsInTransition: false } nav && nav.TopViewController == selection, 3000),
                "the ride selection did not open");
            host.Run(60);
            selection.selectionStartController!.OnStartDailyChallengeWithGoldButtonClicked();
            Assert.True(RunUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 6000),
                "the daily race did not start");
            IngameDailyChallengeViewController Duel() => (IngameDailyChallengeViewController)LevelManager.Instance!.gameHUDViewController!.ingameDailyChallengeViewController!;
            bool OnTop() => Duel().NavigationController is { IsInTransition: false } nav && nav.TopViewController == Duel();
            Assert.True(RunUntil(OnTop, 1200), "the duel's start did not come");
            host.Run(150);
            Shoot(host, Path.Combine(shots, "daily-duel-start.png"), "start");

            Duel().OnStartButtonClick();
            Assert.True(RunUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 1200));
            new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = RaceBot.Attach(InputController.Instance!);
            host.Run(240);
            var race = LevelManager.Instance!;
            if (race.GameState == GameState.Playing) DailyDuelScreenTests.RunOutTheClock(race);
            Assert.True(RunUntil(() => OnTop() && Duel().isResultsScreen, 600), "the duel's results did not come");
            Assert.True(RunUntil(() => Duel().JackpotPaid, 600), "the jackpot was not paid");
            host.Run(150);
            Shoot(host, Path.Combine(shots, "daily-duel-results.png"), "results");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            if (Directory.Exists(serverDir)) Directory.Delete(serverDir, true);
        }
    }

    private void Shoot(WindowHost host, string path, string what)
    {
        File.Delete(path);
        host.ScreenshotPath = path;
        host.Run(1);
        var stats = Graphics.LastFrame;
        output.WriteLine($"daily duel {what}: {stats.Triangles} triangles, {stats.DrawCalls} draw calls");
        Assert.True(File.Exists(path));
        Assert.InRange(stats.Triangles, 1, 50_000);
    }
}
