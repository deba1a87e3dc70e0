/*
 * Runs the level editor and photo mode in a real window, saving screenshots on the way and
 * checking state between them. The first test goes through the editor as a player would: pieces
 * dragged from the palette, a save, a play test ridden by a bot, and the way back to the saved
 * draft. The second builds a world, a track, a camera rig and a HUD by hand and drives the photo
 * mode screen's lifecycle calls itself. Both replace the window's input source with a
 * ScriptedInput, and a change to that input takes effect only when frames are run after it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Scenes;
using Game.Editor;
using Game.Race.Geometry;
using Game.Race.Tracks;

namespace Game.Tests.Editor;

[Collection(WindowTestHost.Collection)]
public class EditorWindowTests
{
    /// <summary>The game booted in a window and the editor opened; pieces dragged in from the palette; screenshots kept under the test output.</summary>
    [SkippableFact]
    public void TheEditorShowsTheSlideThePaletteAndTheHandles()
    {
        var input = new ScriptedInput();
        using var window = WindowTestHost.Game("level editor");
        // The scripted source goes in before the boot, so the real mouse and keyboard do not steer
        // the frames that follow.
        window.Host.InputSystem.Source = input;
        window.BootToMenu(pastTutorial: false);
        window.Run(40);
        GameController.Instance!.LoadGameEditorScene(true, true, LevelEditorOpenReason.Create);
        // Two conditions: the editor reports ready and the loading scene has gone. Waiting for the
        // first alone could leave the loading scene over the screenshot and the clicks.
        Assert.True(window.RunUntil(() => LevelEditor.Instance is { IsReady: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3000), "the editor never opened");
        window.Run(90);
        window.Shot("editor_tutorial.png");

        var screen = LevelEditor.Instance!.editorScreen!;
        screen.OnTutorialOverlayClick();
        // Press, moves and release each get a frame of their own, so the UI sees them as separate
        // events. The way is cut into ten moves, which gives the drag frames in between rather
        // than one jump.
        void Drag(Vector2 from, Vector2 to)
        {
            input.MoveMouse(from); window.Run(1);
            input.MouseDown(); window.Run(1);
            for (int i = 1; i <= 10; i++) { input.MoveMouse(Vector2.Lerp(from, to, i / 10f)); window.Run(1); }
            input.MouseUp(); window.Run(1);
        }
        var handler = screen.ScrollRect!.Object.GetComponent<LevelEditorTableViewHandler>()!;
        Vector2 CellAt(string id)
        {
            // A cell matches by piece id or by piece name, since the calls below use both kinds:
            // "Straight_Short" and "Bend up". First throws if the palette has no such cell.
            var cell = handler.cells.First(c => c.cachedPiece!.id == id || c.cachedPiece.name == id);
            var p = cell.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        var camera = Camera.Main!;
        var finish = Piece.Blocks.First(p => p.Data.IsFinish);
        // The drop points are taken from where the finish piece's pivot appears on the screen, so
        // they follow the camera's view instead of being fixed pixels.
        var end = camera.WorldToScreenPoint(finish.PivotPosition);
        Drag(CellAt("Straight_Short"), new Vector2(end.X + 60f, end.Y - 20f));
        Drag(CellAt("Bend up"), new Vector2(end.X + 170f, end.Y + 30f));
        window.Run(20);
        window.Shot("editor_pieces.png");
        Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
        // The total after both drops. The same number is expected at the end of the test, which
        // shows that the save and the play test kept the pieces.
        Assert.Equal(8, TrackManager.Instance!.GetTotalBlocksUsed());
        screen.OnSaveLevelButtonClick();
        window.Run(40);
        window.Shot("editor_saved.png");

        // Close the popup, play test, and come back from the user level to the editor on the saved draft.
        Vector2 At(string name)
        {
            // Filtering on ActiveInHierarchy skips objects of the same name on hidden screens,
            // which could not take the click.
            var obj = SceneObject.FindAllOfType<Engine.UI.RectTransform>().First(r => r.Object.Name == name && r.Object.ActiveInHierarchy).Object;
            return new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
        }
        void Click(Vector2 at)
        {
            input.MoveMouse(at); window.Run(1);
            input.MouseDown(); window.Run(1);
            input.MouseUp(); window.Run(1);
        }
        Click(At("OkButton"));
        window.Run(40);
        // Play test: the editor screen goes and the track is ridden in the editor scene, to the test-complete screen.
        Click(At("PlayTestButton"));
        Assert.True(window.RunUntil(() => Game.Race.Controller.LevelManager.Instance is { IsLevelEditorTesting: true, GameState: Game.Race.Controller.GameState.Playing }, 3000), "the play test did not start");
        Assert.Equal(KZConstants.C_SCENE_EDITOR, SceneManager.GetActiveScene()?.Name);
        var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
        // The driver component is given the bot attached to the input controller, so the ride
        // needs no scripted mouse or keys.
        new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
        window.Run(50);
        window.Shot("play_test_race.png");
        Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
        Game.Editor.LevelCreator.TestCompleteViewController? Shown() => SceneObject.FindAllOfType<Game.Editor.LevelCreator.TestCompleteViewController>()
            .FirstOrDefault(t => t.Object.ActiveInHierarchy && t.isShowing && !t.IsInTransition);
        // The limit is 60 * 120 = 7200, far longer than the other waits, because a whole ride to
        // the finish has to fit in it.
        Assert.True(window.RunUntil(() => Shown() != null, 60 * 120), "the test-complete screen did not show");
        window.Run(30);
        window.Shot("test_complete.png");
        // The scripted source is cleared once the ride is over, before the clicks that go back to
        // the editor.
        Game.Race.Input.InputController.Instance!.ScriptedSource = null;

        // Edit brings the editor screen back on the saved draft.
        Click(At("ButtonEdit"));
        // The editor screen must be on top of the stack and the transition over; a screenshot
        // taken sooner could catch the screens halfway.
        Assert.True(window.RunUntil(() => LevelEditor.Instance!.navigationController is { IsInTransition: false } nav && nav.TopViewController == screen, 600), "not back in the editor");
        window.Run(30);
        window.Shot("editor_back_from_play_test.png");
        Assert.Equal("local_0", TrackManager.Instance!.tracks[0].levelName);
        Assert.Equal(8, TrackManager.Instance!.GetTotalBlocksUsed());
    }

    /// <summary>Photo mode over a built slide: the camera freed from its rig, turned and zoomed with the mouse; the settings panel open.</summary>
    [SkippableFact]
    public void PhotoModeFliesTheRaceCameraOverTheSlide()
    {
        var input = new ScriptedInput();
        using var window = WindowTestHost.Game("photo mode");
        window.Host.InputSystem.Source = input;
        TrackManager.WorldOverride = 2;
        SceneManager.LoadScene(Game.Race.Tracks.WorldContent.IngameBackgroundLoader.SceneNameFor(2, false), LoadSceneMode.Additive);
        var manager = new SceneObject("TrackManager").AddComponent<TrackManager>();
        // World numbers start at 1, so the loop runs up to and including WorldCount.
        for (int w = 1; w <= Content.ContentIds.WorldCount; w++) manager.segmentSets.Add(Content.Tracks.WorldStyles.SegmentSet(w));
        manager.Object.AddComponent<Content.Tracks.SlideSupports>().trackManager = manager;
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = MathX.Euler(50f, -20f, 0f);
        new SceneObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        manager.LoadAllASync(new List<TrackLoadData> { new("Level_2_18", TrackFileLocation.InternalFolder) });
        window.RunUntil(() => !manager.IsLoading && manager.trackContainers.Length > 0, 600);
        var pieces = manager.tracks[0].buildingBlocks.OfType<TrackPiece>().ToList();
        // A piece a third of the way along the track is the view's target: with 30 pieces, index
        // 10. At least one TrackPiece must have loaded, or the index is out of range.
        var focus = pieces[pieces.Count / 3].GetWorldNode(0);
        var rig = new SceneObject("CameraRig").Transform;
        rig.Position = focus + new Vector3(-6f, 10f, -22f);
        rig.LookAt(focus + new Vector3(4f, -1f, 0f));
        // The MainCamera tag is set as the object is made, and the camera is then put under the
        // rig, from which photo mode has to free it.
        var cameraObject = new SceneObject("RaceCamera") { Tag = "MainCamera" };
        cameraObject.Transform.SetParent(rig, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 600f;
        var hud = Content.Scenes.UiBuilder.ScreenCanvas("GameHUD", 5);
        Content.Scenes.UiBuilder.AddText(Content.Scenes.UiBuilder.Child(hud, "Timer", new Vector2(0.5f, 0.9f), new Vector2(0.5f, 0.9f), new Vector2(400, 80)), "00:12.34", 60, Color.White);
        hud.AddComponent<Engine.UI.CanvasGroup>();
        var canvas = SceneObject.Instantiate(Resources.Load<SceneObject>(Content.Scenes.PhotoModeScreen.TemplatePath)!);
        var screen = canvas.GetComponentInChildren<Game.Editor.PhotoMode.ScreenshotViewController>()!;
        screen.GameHUD = hud;
        window.Run(2);
        // No navigation controller shows the screen here, so the test calls the appear pair
        // itself, in order, and later ViewWillDisappear.
        screen.ViewWillAppear();
        screen.ViewDidAppear();
        Assert.Null(camera.Transform.Parent);

        // Shift is held from before the press until after the release, so the whole drag is made
        // with the modifier. The mouse goes from (600, 360) to (780, 400) in ten moves.
        input.Press(Key.LeftShift);
        input.MoveMouse(new Vector2(600, 360)); window.Run(1);
        input.MouseDown(); window.Run(1);
        for (int i = 1; i <= 10; i++) { input.MoveMouse(new Vector2(600 + 18 * i, 360 + 4 * i)); window.Run(1); }
        input.MouseUp(); window.Run(1);
        input.Release(Key.LeftShift);
        var turned = camera.Transform.Rotation;
        // The rig has not turned, so its rotation stands for the camera's pose before the drag.
        Assert.True(MathX.Angle(rig.Rotation, turned) > 5f, "the camera did not turn");
        for (int i = 0; i < 4; i++) { input.Scroll(new Vector2(0f, 1f)); window.Run(1); }
        screen.ToggleExtraSettings();
        window.Run(3);
        window.Shot("photo_mode.png");
        Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
        // The HUD is checked before ViewWillDisappear is called, while photo mode is still up.
        Assert.False(hud.ActiveSelf);
        screen.ViewWillDisappear();
        Assert.Same(rig, camera.Transform.Parent);
    }
}
