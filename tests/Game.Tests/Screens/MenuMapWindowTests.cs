using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Game.Core;
using Game.Data.Levels;
using Game.Screens.Menu;
using Game.Screens.Menu.WorldMap;
using Xunit.Abstractions;

namespace Game.Tests.Screens;

public class MenuMapWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheMainMenuAndTheMapOfEachWorldDrawInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): the window test runs under xvfb-run");
        var dir = Path.Combine(Path.GetTempPath(), "kz-menu-map-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        try
        {
            using var host = new WindowHost("menu and map", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            GameController.ResetSharedData();
            GameController.PlayerData.didPlayTutorial = true;
            host.Boot();
            for (int i = 0; i < 3000 && !(WorldController.Instance?.IsInitialised == true && GameTestHost.MenuIsUp); i++) host.Run(1);
            Assert.True(WorldController.Instance?.IsInitialised, "the menu did not come up");

            // A save part-way through world 1: levels 1 to 7 open, six finished with 1 to 3 stars.
            var scores = GameController.PlayerData.LevelScores;
            int[] stars = { 3, 2, 3, 1, 2, 3 };
            for (int id = 1; id <= 7; id++)
            {
                var record = LevelModel.GetRecord(id);
                record.Unlock();
                record.UnlockVisually();
                if (id > stars.Length) continue;
                record.levelFinished = true;
                record.starsEarned = scores.GetById(id).starsGained = stars[id - 1];
            }
            LevelModel.SelectedLevel.value = LevelModel.VisibleLevel.value = LevelModel.GetRecord(7);
            WorldController.Instance!.RefreshNodes();
            host.Run(90);
            Shot(host, shots, "menu-main.png", "main menu");
            Assert.False(GameController.Instance!.IsShowingWorldMap);

            MainMenuViewControllerReferencer.MainMenuViewController!.OnPlayButtonClick();
            host.Run(120);
            var nav = MainMenuViewControllerReferencer.MainMenuViewController!.NavigationController!;
            Assert.True(GameController.Instance.IsShowingWorldMap, $"top {nav.TopViewController?.Name} transition {nav.IsInTransition} queue {nav.TransitionQueue.Count} ignore {MainMenuViewControllerReferencer.MainMenuViewController.IgnoreButtons}");
            Shot(host, shots, "map-world1.png", "world 1");
            var camera = WorldCamera.Instance!;
            for (int world = 2; world <= 4; world++)
            {
                var node = WorldController.Instance!.GetWorldNode((world - 1) * 12 + 4)!;
                camera.SnapToLocation(camera.PositionFor(node.Transform.Position));
                host.Run(10);
                Shot(host, shots, $"map-world{world}.png", "world " + world);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private void Shot(WindowHost host, string shots, string file, string what) => WindowShot.Take(host, shots, file, what, output, 60);
}
