using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Scenes;
using Game.Editor;
using Game.Race.Geometry;
using Game.Race.Tracks;

namespace Game.Tests.Editor;

public class EditorWindowTests
{
    private static string Shots()
    {
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        return shots;
    }

    /// <summary>The game booted in a window and the editor opened; pieces dragged in from the palette; screenshots kept under the test output.</summary>
    [SkippableFact]
    public void TheEditorShowsTheSlideThePaletteAndTheHandles()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        var shots = Shots();
        var dir = Path.Combine(Path.GetTempPath(), "kz-editor-window-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        var input = new ScriptedInput();
        try
        {
            using var host = new WindowHost("level editor", 1280, 720, dir);
            host.InputSystem.Source = input;
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            GameController.ResetSharedData();
            host.Boot();
            bool RunUntil(Func<bool> done, int frames)
            {
                for (int i = 0; i < frames && !done(); i++) { host.Run(1); Thread.Sleep(1); }
                return done();
            }
            void Frames(int n) => RunUntil(() => false, n);
            Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null, 3000), "no menu");
            Frames(40);
            GameController.Instance!.LoadGameEditorScene(true, true, LevelEditorOpenReason.Create);
            Assert.True(RunUntil(() => LevelEditor.Instance is { IsReady: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3000), "the editor never opened");
            Frames(90);
            host.ScreenshotPath = Path.Combine(shots, "editor_tutorial.png");
            host.Run(1);

            var screen = LevelEditor.Instance!.editorScreen!;
            screen.OnTutorialOverlayClick();
            void Drag(Vector2 from, Vector2 to)
            {
                input.MoveMouse(from); host.Run(1);
                input.MouseDown(); host.Run(1);
                for (int i = 1; i <= 10; i++) { input.MoveMouse(Vector2.Lerp(from, to, i / 10f)); host.Run(1); }
                input.MouseUp(); host.Run(1);
            }
            var handler = screen.ScrollRect!.Object.GetComponent<LevelEditorTableViewHandler>()!;
            Vector2 CellAt(string id)
            {
                var cell = handler.cells.First(c => c.cachedPiece!.id == id || c.cachedPiece.name == id);
                var p = cell.Transform.Position;
                return new Vector2(p.X, p.Y);
            }
            var camera = Camera.Main!;
            var finish = Piece.Blocks.First(p => p.Data.IsFinish);
            var end = camera.WorldToScreenPoint(finish.PivotPosition);
            Drag(CellAt("Straight_Short"), new Vector2(end.X + 60f, end.Y - 20f));
            Drag(CellAt("Bend up"), new Vector2(end.X + 170f, end.Y + 30f));
            Frames(20);
            host.ScreenshotPath = Path.Combine(shots, "editor_pieces.png");
            host.Run(1);
            Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
            Assert.Equal(8, TrackManager.Instance!.GetTotalBlocksUsed());
            screen.OnSaveLevelButtonClick();
            Frames(40);
            host.ScreenshotPath = Path.Combine(shots, "editor_saved.png");
            host.Run(1);

            // Close the popup, play test, and come back from the user level to the editor on the saved draft.
            Vector2 At(string name)
            {
                var obj = SceneObject.FindAllOfType<Engine.UI.RectTransform>().First(r => r.Object.Name == name && r.Object.ActiveInHierarchy).Object;
                return new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
            }
            void Click(Vector2 at)
            {
                input.MoveMouse(at); host.Run(1);
                input.MouseDown(); host.Run(1);
                input.MouseUp(); host.Run(1);
            }
            Click(At("OkButton"));
            Frames(40);
            Click(At("PlayTestButton"));
            Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_GAMEUSERCREATED && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3000), "no play test");
            Frames(30);
            input.Tap(Key.Escape);
            Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_EDITOR && LevelEditor.Instance is { IsReady: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3000), "not back in the editor");
            Frames(90);
            LevelEditor.Instance!.editorScreen!.OnTutorialOverlayClick();
            Frames(2);
            host.ScreenshotPath = Path.Combine(shots, "editor_back_from_play_test.png");
            host.Run(1);
            Assert.Equal("local_0", TrackManager.Instance!.tracks[0].levelName);
            Assert.Equal(8, TrackManager.Instance!.GetTotalBlocksUsed());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Photo mode over a built slide: the camera freed from its rig, turned and zoomed with the mouse; the settings panel open.</summary>
    [SkippableFact]
    public void PhotoModeFliesTheRaceCameraOverTheSlide()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        var shots = Shots();
        var dir = Path.Combine(Path.GetTempPath(), "kz-photo-window-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        var input = new ScriptedInput();
        try
        {
            using var host = new WindowHost("photo mode", 1280, 720, dir);
            host.InputSystem.Source = input;
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            TrackManager.WorldOverride = 2;
            SceneManager.LoadScene(Game.Race.Tracks.WorldContent.IngameBackgroundLoader.SceneNameFor(2, false), LoadSceneMode.Additive);
            var manager = new SceneObject("TrackManager").AddComponent<TrackManager>();
            for (int w = 1; w <= Content.ContentIds.WorldCount; w++) manager.segmentSets.Add(Content.Tracks.WorldStyles.SegmentSet(w));
            manager.Object.AddComponent<Content.Tracks.SlideSupports>().trackManager = manager;
            new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = MathX.Euler(50f, -20f, 0f);
            new SceneObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
            manager.LoadAllASync(new List<TrackLoadData> { new("Level_2_18", TrackFileLocation.InternalFolder) });
            for (int i = 0; i < 600 && (manager.IsLoading || manager.trackContainers.Length == 0); i++) { host.Run(1); Thread.Sleep(2); }
            var pieces = manager.tracks[0].buildingBlocks.OfType<TrackPiece>().ToList();
            var focus = pieces[pieces.Count / 3].GetWorldNode(0);
            var rig = new SceneObject("CameraRig").Transform;
            rig.Position = focus + new Vector3(-6f, 10f, -22f);
            rig.LookAt(focus + new Vector3(4f, -1f, 0f));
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
            host.Run(2);
            screen.ViewWillAppear();
            screen.ViewDidAppear();
            Assert.Null(camera.Transform.Parent);

            input.Press(Key.LeftShift);
            input.MoveMouse(new Vector2(600, 360)); host.Run(1);
            input.MouseDown(); host.Run(1);
            for (int i = 1; i <= 10; i++) { input.MoveMouse(new Vector2(600 + 18 * i, 360 + 4 * i)); host.Run(1); }
            input.MouseUp(); host.Run(1);
            input.Release(Key.LeftShift);
            var turned = camera.Transform.Rotation;
            Assert.True(MathX.Angle(rig.Rotation, turned) > 5f, "the camera did not turn");
            for (int i = 0; i < 4; i++) { input.Scroll(new Vector2(0f, 1f)); host.Run(1); }
            screen.ToggleExtraSettings();
            host.Run(3);
            host.ScreenshotPath = Path.Combine(shots, "photo_mode.png");
            host.Run(1);
            Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
            Assert.False(hud.ActiveSelf);
            screen.ViewWillDisappear();
            Assert.Same(rig, camera.Transform.Parent);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
