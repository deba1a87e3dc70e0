using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Scenes;
using Game.Editor;
using Game.Race.Controller;
using Game.Race.Geometry;
using Game.Race.Tracks;

namespace Game.Tests.Editor;

/// <summary>The game booted to the menu and the level editor opened on a draft (or a new level), ready to edit.</summary>
public sealed class EditorFixture : IDisposable
{
    public readonly GameTestHost Game;

    public EditorFixture(Action<string>? prepareDataFolder = null, bool pastTutorial = true)
    {
        Game = new GameTestHost(prepareDataFolder);
        // Past the tutorial, so that its steps never run under the editor.
        if (pastTutorial) TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        Game.BootToMenu();
    }

    public Engine.Hosting.HeadlessHost Host => Game.Host;
    public Engine.Input.ScriptedInput Input => Game.Host.Input;
    public TrackManager Manager => TrackManager.Instance!;
    public LevelEditor Editor => LevelEditor.Instance!;
    public LevelEditorViewController Screen => Editor.editorScreen!;
    public Camera MainCamera => Camera.Main!;

    /// <summary>Opens the editor on a draft (empty: a new level) and steps until its track is built and the camera has arrived.</summary>
    public void Open(string draft = "")
    {
        UserCreatedLevelData.currentUCLName = draft;
        Host.StepSeconds(0.6f);
        GameController.Instance!.LoadGameEditorScene(true, true, LevelEditorOpenReason.Edit);
        WaitForEditor();
    }

    /// <summary>Opens the editor as <see cref="Open"/> does and dismisses the tutorial overlay, so input reaches the editor.</summary>
    public void OpenForEditing(string draft = "")
    {
        Open(draft);
        Screen.OnTutorialOverlayClick();
        Host.Step();
    }

    public void WaitForEditor()
    {
        Assert.True(Host.StepUntil(() =>
            SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_EDITOR && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null
            && LevelEditor.Instance is { IsReady: true }, 3600), "the editor never opened; loaded: " + string.Join(", ", GameTestHost.LoadedScenes()));
        Host.StepSeconds(1.2f);
    }

    /// <summary>Presses Play test and steps until the edited track is being ridden in the editor scene (past the countdown).</summary>
    public void PlayTest()
    {
        Screen.OnPlayTestButtonClick();
        Assert.True(Host.StepUntil(() => LevelManager.Instance is { IsLevelEditorTesting: true, GameState: GameState.Playing }, 1200),
            "the test ride did not start");
    }

    /// <summary>Steps until the editor screen is back on top of the in-race stack.</summary>
    public void WaitForEditingAgain()
    {
        Assert.True(Host.StepUntil(() => Editor.navigationController is { IsInTransition: false } nav && nav.TopViewController == Screen
            && LevelManager.Instance is { IsLevelEditorTesting: false }, 1200), "the editor screen did not come back");
        Host.Step(2);
    }

    /// <summary>How many analytics events of that name the game has written.</summary>
    public int AnalyticsCount(string eventName)
    {
        Engine.Platform.Analytics.Current?.Flush();
        var file = Game.Folder[Engine.Platform.Analytics.FileName];
        return File.Exists(file) ? File.ReadAllLines(file).Count(l => l.Contains("\"" + eventName + "\"", StringComparison.Ordinal)) : 0;
    }

    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = MainCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A mouse drag from one screen point to another in a few steps, then released.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Input.MoveMouse(from);
        Host.Step();
        Input.MouseDown();
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Input.MouseUp();
        Host.Step();
    }

    public void Click(Vector2 at)
    {
        Input.MoveMouse(at);
        Host.Step();
        Input.MouseDown();
        Host.Step();
        Input.MouseUp();
        Host.Step();
    }

    public void Dispose()
    {
        Game.Dispose();
        Log.ConsoleEnabled = false;
    }
}
