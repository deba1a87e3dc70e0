using System.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Game.Core;
using Game.Data.Levels;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Screens.Menu.WorldMap;
using Xunit.Abstractions;

namespace Game.Tests.Screens.Selection;

public class SelectionWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheSelectionScreenShowsTheRideAndRiderOnTheStandWithTheStatsAndTheStart()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-selection-window-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        try
        {
            using var host = new WindowHost("selection", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            GameController.ResetSharedData();
            var save = GameController.PlayerData;
            save.didPlayTutorial = true;
            save.Currencies.AddGold(5000, "Test", "Window", saveAutomatically: false);
            host.Boot();
            for (int i = 0; i < 3000 && !(WorldController.Instance?.IsInitialised == true && GameTestHost.MenuIsUp); i++) host.Run(1);
            Assert.True(WorldController.Instance?.IsInitialised, "the menu did not come up");
            var level = LevelModel.GetRecord(3);
            level.Unlock();
            LevelModel.SelectedLevel.value = level;

            Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, false));
            host.Run(120);
            var screen = MainMenuViewControllerReferencer.SelectionViewController!;
            Assert.NotNull(screen.currentVisualData);
            Shot(host, Path.Combine(shots, "selection-ride.png"), "ride tab");

            // A locked ride: the locked view replaces the start view; then the character tab.
            var locked = screen.tableView!.selectables.First(r => !save.RideUnlocks.OwnsRide(r.identifier));
            screen.tableView.OnCellClicked(locked);
            host.Run(60);
            Assert.True(screen.objectLockedView!.ActiveSelf);
            Shot(host, Path.Combine(shots, "selection-ride-locked.png"), "locked ride");

            // The player picks another owned character, upgrades a stat of the ride and starts the race on them.
            screen.OnTabButtonClick(0);
            host.Run(120);
            Assert.Equal(SelectionType.Character, screen.SelectionType);
            var character = screen.tableView.selectables.First(c => save.CharacterUnlocks.IsOwned(c.identifier) && c.identifier != save.CharacterSkinSelections.GetSelectedIdentifier());
            screen.tableView.OnCellClicked(character);
            host.Run(60);
            Assert.Equal(character.identifier, save.CharacterSkinSelections.GetSelectedIdentifier());
            Shot(host, Path.Combine(shots, "selection-character.png"), "character tab");

            screen.OnTabButtonClick(1);
            host.Run(120);
            var ride = save.RideSkinSelections.GetSelectedIdentifier();
            int speed = save.RideUnlocks.GetRideById(ride)!.GetUpgradeLevel(Game.Data.Upgrades.StatType.Speed);
            screen.recommendedStatBlocksController!.speedStatBlock!.OnPress_UpgradeWithGoldButton();
            host.Run(2);
            Assert.Equal(speed + 1, save.RideUnlocks.GetRideById(ride)!.GetUpgradeLevel(Game.Data.Upgrades.StatType.Speed));
            Shot(host, Path.Combine(shots, "selection-upgraded.png"), "after an upgrade", 4);
            screen.selectionStartController!.OnStartLevelButtonNormalClicked();
            for (int i = 0; i < 3000 && !(Engine.Core.SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMETEST && Game.Core.Scenes.LoadSceneLoader.ActiveLoadSceneLoader == null); i++) host.Run(1);
            Assert.Equal(KZConstants.C_SCENE_GAMETEST, Engine.Core.SceneManager.GetActiveScene()?.Name);
            Assert.Equal(character.identifier, global::Game.Race.Racer.Player.PlayerReference?.PlayerCharacterIdentifier);
            host.Run(120);
            Shot(host, Path.Combine(shots, "selection-race.png"), "the race started from the selection");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private void Shot(WindowHost host, string path, string what, int frames = 30)
    {
        var watch = Stopwatch.StartNew();
        host.Run(frames);
        double fps = frames / watch.Elapsed.TotalSeconds;
        File.Delete(path);
        host.ScreenshotPath = path;
        host.Run(1);
        var stats = Graphics.LastFrame;
        output.WriteLine($"{what}: {fps:0} fps, {stats.Triangles} triangles, {stats.DrawCalls} draw calls");
        Assert.True(File.Exists(path), "no screenshot of the " + what);
        Assert.InRange(stats.Triangles, 1, 50_000);
    }
}
