/*
 * Plays the level editor through from the main menu to the end of a test ride and captures its
 * screens on the stage. Each step starts from the screen the step before left on top, so the order
 * cannot be changed freely. The waits stand between an action and its capture, so that loading and
 * transitions are over when the picture is taken. The walk ends on the test-complete screen and
 * does not return to the menu.
 */
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;
using Game.Editor;
using Game.Editor.LevelCreator;
using Game.Race.Controller;
using Game.Race.Tracks;
using Game.Screens.Menu;

namespace Game.Tests.Screens.Layout;

public static partial class ScreenWalks
{
    /// <summary>
    /// From the map's editor button (the editor locked: its promotion's try button opens a new level): the editor's
    /// first-start hint, its palette, a placed piece with its handles, its world select, and the test-complete
    /// screen after a test ride.
    /// </summary>
    public static void Editor(ScreenStage s)
    {
        Top(s, Menu);
        s.Press(Menu, "ButtonPlay");
        var map = MainMenuViewControllerReferencer.LevelSelectViewController!;
        Top(s, map);
        s.Press(map, "BottomBar/ButtonLevelEditor");
        var promo = MainMenuViewControllerReferencer.LevelEditorPromoViewController!;
        Top(s, promo);
        s.Press(promo, "Card/Details/ButtonPlay");
        // An active editor scene is not enough: the loading scene must be gone and the editor must
        // report itself ready, or the first capture could show a half-loaded screen.
        Assert.True(s.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_EDITOR
            && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null && LevelEditor.Instance is { IsReady: true }, 3600), "the editor never opened");
        s.Seconds(1.5f);
        var editor = LevelEditor.Instance!;
        var screen = editor.editorScreen!;
        s.Capture("editor first start");
        screen.OnTutorialOverlayClick();
        s.Seconds(0.5f);
        s.Capture("editor palette");

        var handler = screen.ScrollRect!.Object.GetComponent<LevelEditorTableViewHandler>()!;
        // First throws if no palette cell holds this piece, so the id must match one in the
        // handler's cells.
        var template = handler.cells.First(c => c.cachedPiece!.id == "Straight_Short").cachedPiece!.pieceRef!;
        var finish = Piece.Blocks.First(p => p.Data.IsFinish);
        // The piece goes beside the finish, 6 along x and 1 down: a finish pivot at (40, 3, 0)
        // gives (46, 2, 0). A null result stops the walk before it captures a track without the
        // new piece.
        Assert.NotNull(TrackManager.Instance!.SpawnPieceAt(template, finish.PivotPosition + new Vector3(6f, -1f, 0f), true));
        s.Seconds(0.5f);
        s.Capture("editor handles");

        screen.OnWorldSelectButtonClick();
        var chooser = screen.selectWorldViewController!;
        Top(s, chooser);
        s.Capture("editor world select");
        chooser.Back();
        Top(s, screen);

        screen.OnPlayTestButtonClick();
        Assert.True(s.StepUntil(() => LevelManager.Instance is { IsLevelEditorTesting: true, GameState: GameState.Playing }, 1200), "the test ride did not start");
        // The bot drives the ride, which must bring up the test-complete screen within 7200
        // frames.
        var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
        TestCompleteViewController? shown = null;
        Assert.True(s.StepUntil(() => (shown = SceneObject.FindAllOfType<TestCompleteViewController>()
            .FirstOrDefault(t => t.Object.ActiveInHierarchy && t.isShowing && !t.IsInTransition)) != null, 60 * 120), "the test-complete screen did not show");
        s.Seconds(1f);
        s.Capture("test complete");
        // Cleared only after the ride and its capture, so no scripted input outlives the walk.
        Game.Race.Input.InputController.Instance!.ScriptedSource = null;
    }
}
