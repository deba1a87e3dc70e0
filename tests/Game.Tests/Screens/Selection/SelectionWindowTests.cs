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
            Content.ContentCatalog.Register();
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

            screen.OnTabButtonClick(0);
            host.Run(120);
            Assert.Equal(SelectionType.Character, screen.SelectionType);
            Shot(host, Path.Combine(shots, "selection-character.png"), "character tab");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private void Shot(WindowHost host, string path, string what)
    {
        var watch = Stopwatch.StartNew();
        host.Run(30);
        double fps = 30 / watch.Elapsed.TotalSeconds;
        File.Delete(path);
        host.ScreenshotPath = path;
        host.Run(1);
        var stats = Graphics.LastFrame;
        output.WriteLine($"{what}: {fps:0} fps, {stats.Triangles} triangles, {stats.DrawCalls} draw calls");
        Assert.True(File.Exists(path), "no screenshot of the " + what);
        Assert.InRange(stats.Triangles, 1, 50_000);
    }
}
