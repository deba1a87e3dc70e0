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

[Collection(WindowTestHost.Collection)]
public class MenuMapWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheMainMenuAndTheMapOfEachWorldDrawInTheWindow()
    {
        using var window = WindowTestHost.Game("menu and map");
        window.BootToMenu(until: () => WorldController.Instance?.IsInitialised == true);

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
        window.Run(90);
        Shot(window, "menu-main.png", "main menu");
        Assert.False(GameController.Instance!.IsShowingWorldMap);

        MainMenuViewControllerReferencer.MainMenuViewController!.OnPlayButtonClick();
        window.Run(120);
        var nav = MainMenuViewControllerReferencer.MainMenuViewController!.NavigationController!;
        Assert.True(GameController.Instance.IsShowingWorldMap, $"top {nav.TopViewController?.Name} transition {nav.IsInTransition} queue {nav.TransitionQueue.Count} ignore {MainMenuViewControllerReferencer.MainMenuViewController.IgnoreButtons}");
        Shot(window, "map-world1.png", "world 1");
        var camera = WorldCamera.Instance!;
        for (int world = 2; world <= 4; world++)
        {
            var node = WorldController.Instance!.GetWorldNode((world - 1) * 12 + 4)!;
            camera.SnapToLocation(camera.PositionFor(node.Transform.Position));
            window.Run(10);
            Shot(window, $"map-world{world}.png", "world " + world);
        }
    }

    private void Shot(WindowTestHost window, string file, string what) => window.MeasuredShot(file, what, output.WriteLine, 60);
}
