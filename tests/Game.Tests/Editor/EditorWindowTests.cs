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
        Piece.Blocks.Clear();
        TrackPiece.Pieces.Clear();
        UserCreatedLevelData.currentUCLName = "";
        var input = new ScriptedInput();
        try
        {
            using var host = new WindowHost("level editor", 1280, 720, dir);
            host.InputSystem.Source = input;
            Content.ContentCatalog.Register();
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
        }
        finally
        {
            Piece.Blocks.Clear();
            TrackPiece.Pieces.Clear();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
