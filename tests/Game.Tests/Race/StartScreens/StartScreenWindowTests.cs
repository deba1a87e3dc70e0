/*
 * Takes a campaign race through its two pre-race screens, the line-up and then the powerups, until
 * play begins, with a screenshot of each. Each click is made only after a wait has seen the screen
 * ready, so waits and clicks must keep their order.
 */
using Game.Race.Controller;
using Game.Screens.Race.Lineup;
using Game.Screens.Race.Powerups;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.StartScreens;

[Collection(WindowTestHost.Collection)]
public class StartScreenWindowTests
{
    /// <summary>A campaign race's line-up and powerup screens in the window; screenshots under the test output.</summary>
    [SkippableFact]
    public void TheLineupAndThePowerupScreenDrawInTheWindow()
    {
        using var window = WindowRace.Start("start-screens", 3, passStartScreens: false);
        var save = Game.Core.GameController.PlayerData;
        save.Currencies.AddGold(2500, "Test", "Test");
        save.Powerups.AddPowerupCount("PU_CoinDoubler", 2, "Test", "Test");
        var hud = LevelManager.Instance!.gameHUDViewController!;
        var lineup = (LineupViewController)hud.lineupViewController!;
        // The line-up must be the top screen and its transition over; a missing navigation
        // controller also counts as not ready, since the pattern fails on null.
        Assert.True(window.RunUntil(() => lineup.NavigationController is { IsInTransition: false } nav && nav.TopViewController == lineup, 600), "no line-up");
        window.Run(40);
        window.Shot("start_lineup.png");
        // Read straight after the shot, while the line-up is still the screen on show.
        Assert.True(Engine.Rendering.Graphics.LastFrame.Triangles < 50_000, $"{Engine.Rendering.Graphics.LastFrame.Triangles} triangles drawn");

        lineup.OnStartLevelButtonClicked();
        var powerups = (PowerupViewController)hud.powerupViewController!;
        Assert.True(window.RunUntil(() => powerups.AcceptsInput, 600), "no powerup screen");
        window.Run(40);
        window.Shot("start_powerups.png");
        powerups.OnStartLevelButtonClicked();
        Assert.True(window.RunUntil(() => LevelManager.Instance!.GameState == GameState.Playing, 600), "the race never started");
    }
}
