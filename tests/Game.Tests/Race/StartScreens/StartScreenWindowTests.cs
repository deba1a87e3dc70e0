using Game.Race.Controller;
using Game.Screens.Race.Lineup;
using Game.Screens.Race.Powerups;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.StartScreens;

public class StartScreenWindowTests
{
    /// <summary>A campaign race's line-up and powerup screens in the window; screenshots under the test output.</summary>
    [SkippableFact]
    public void TheLineupAndThePowerupScreenDrawInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        WindowRace.Race("start-screens", 3, (host, runUntil) =>
        {
            void Shot(string name)
            {
                var path = Path.Combine(WindowRace.ScreenshotFolder, name);
                File.Delete(path);
                host.ScreenshotPath = path;
                host.Run(1);
                Assert.True(File.Exists(path), "no screenshot " + name);
            }
            var save = Game.Core.GameController.PlayerData;
            save.Currencies.AddGold(2500, "Test", "Test");
            save.Powerups.AddPowerupCount("PU_CoinDoubler", 2, "Test", "Test");
            var hud = LevelManager.Instance!.gameHUDViewController!;
            var lineup = (LineupViewController)hud.lineupViewController!;
            Assert.True(runUntil(() => lineup.NavigationController is { IsInTransition: false } nav && nav.TopViewController == lineup, 600), "no line-up");
            runUntil(() => false, 40);
            Shot("start_lineup.png");
            Assert.True(Engine.Rendering.Graphics.LastFrame.Triangles < 50_000, $"{Engine.Rendering.Graphics.LastFrame.Triangles} triangles drawn");

            lineup.OnStartLevelButtonClicked();
            var powerups = (PowerupViewController)hud.powerupViewController!;
            Assert.True(runUntil(() => powerups.AcceptsInput, 600), "no powerup screen");
            runUntil(() => false, 40);
            Shot("start_powerups.png");
            powerups.OnStartLevelButtonClicked();
            Assert.True(runUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 600), "the race never started");
        }, passStartScreens: false);
    }
}
