/*
 * Runs the game in a window through WindowTestHost and checks the main menu, the world map, the
 * level editor's node and the star gate with assertions and screenshots. Each test boots until
 * WorldController reports itself initialised, changes level records held in static game state,
 * then calls RefreshNodes so the map is rebuilt from them before the play button opens it. Frames
 * are run between an action and its shot, because screens and camera are checked only after
 * transitions have had time to play. WorldCamera is snapped to a node to bring other worlds into
 * view.
 */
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
        // Six entries for seven open levels: index id - 1 gives level 4 one star, and level 7 has
        // no entry.
        int[] stars = { 3, 2, 3, 1, 2, 3 };
        for (int id = 1; id <= 7; id++)
        {
            var record = LevelModel.GetRecord(id);
            record.Unlock();
            record.UnlockVisually();
            // Level 7 stops here, unlocked but unfinished, which makes it the level the player
            // would race next.
            if (id > stars.Length) continue;
            record.levelFinished = true;
            // The star count is held both in the score entry and in the record; the chained
            // assignment keeps the two equal.
            record.starsEarned = scores.GetById(id).starsGained = stars[id - 1];
        }
        LevelModel.SelectedLevel.value = LevelModel.VisibleLevel.value = LevelModel.GetRecord(7);
        WorldController.Instance!.RefreshNodes();
        window.Run(90);
        Shot(window, "menu-main.png", "main menu");
        // Checked before the play button is pressed, so the later true can only come from that
        // press.
        Assert.False(GameController.Instance!.IsShowingWorldMap);

        MainMenuViewControllerReferencer.MainMenuViewController!.OnPlayButtonClick();
        window.Run(120);
        var nav = MainMenuViewControllerReferencer.MainMenuViewController!.NavigationController!;
        // The message carries the navigation state, so a failure tells a transition still running
        // or queued from a press that was ignored.
        Assert.True(GameController.Instance.IsShowingWorldMap, $"top {nav.TopViewController?.Name} transition {nav.IsInTransition} queue {nav.TransitionQueue.Count} ignore {MainMenuViewControllerReferencer.MainMenuViewController.IgnoreButtons}");
        Shot(window, "map-world1.png", "world 1");
        var camera = WorldCamera.Instance!;
        for (int world = 2; world <= 4; world++)
        {
            // With twelve levels to a world this picks the fourth of each: 16 for world 2, 28 for
            // world 3, 40 for world 4.
            var node = WorldController.Instance!.GetWorldNode((world - 1) * 12 + 4)!;
            camera.SnapToLocation(camera.PositionFor(node.Transform.Position));
            window.Run(10);
            Shot(window, $"map-world{world}.png", "world " + world);
        }
    }

    [SkippableFact]
    public void TheMapShowsTheLevelEditorsNodeAndTheStarGateSaysWhatItAsks()
    {
        using var window = WindowTestHost.Game("editor node and star gate");
        GameController.PlayerData.didPlayTutorial = true;
        window.BootToMenu(until: () => WorldController.Instance?.IsInitialised == true);
        // Level 13 is opened too, but no stars are granted here, so the later tap on it meets its
        // star gate.
        for (int id = 1; id <= 13; id++)
        {
            var record = LevelModel.GetRecord(id);
            record.Unlock();
            record.UnlockVisually();
        }
        LevelModel.SelectedLevel.value = LevelModel.VisibleLevel.value = LevelModel.GetRecord(3);
        var map = WorldController.Instance!;
        map.RefreshNodes();
        MainMenuViewControllerReferencer.MainMenuViewController!.OnPlayButtonClick();
        window.Run(120);
        Assert.True(GameController.Instance!.IsShowingWorldMap);
        Shot(window, "map-editor-locked.png", "the editor's node, locked, and the marker on its unlock level");

        // The editor unlocked: its node opens, the marker goes.
        GameController.PlayerData.LevelEditorModel.isUnlocked = true;
        // The flag alone is plain save data; the refresh comes before the node's state is read.
        map.RefreshNodes();
        window.Run(10);
        Assert.Equal(NodeState.Unlocked, map.GetWorldArenaNode()!.GeometryObject!.GetNodeState());
        Shot(window, "map-editor-unlocked.png", "the editor's node, open");

        // A tap on the star-gated level 13: the popup names the stars its gate asks for.
        var gated = map.GetWorldNode(13)!;
        var camera = WorldCamera.Instance!;
        camera.SnapToLocation(camera.PositionFor(gated.Transform.Position));
        window.Run(30);
        Shot(window, "map-stargate.png", "the star gate on level 13");
        map.OnNodeClicked(gated);
        window.RunUntil(() => PopupController.Instance?.ActiveIdentifier == PopupUtil.POPUP_LEVEL_STARLOCKED, 300);
        // The identifier becomes active as soon as a popup is requested, so more frames are needed
        // for the view to come in before its text is shot.
        window.Run(40);
        var popup = Engine.Core.SceneObject.FindFirstOfType<PopupViewControllerStarGate>(includeInactive: true)!;
        // The expected number is read from the level data, so the test holds when the requirement
        // of level 13 is changed.
        Assert.Equal(GameController.DataSheet!.Levels.GetLevelById(13)!.starRequirement.ToString(), popup.starsRemainingText!.Value);
        Shot(window, "map-stargate-popup.png", "the star-gate popup");
    }

    private void Shot(WindowTestHost window, string file, string what) => window.MeasuredShot(file, what, output.WriteLine, 60);
}
