using Engine.Core;
using Game.Editor.PhotoMode;
using Game.Race.Controller;

namespace Game.Tests.Screens.Layout;

public static partial class ScreenWalks
{
    /// <summary>
    /// Photo mode over a paused campaign race: its screen from its template, pushed by the pause screen's photo-mode
    /// handler (the pause screen hides its button, so a walk hands it the screen); the free camera's controls, then its settings panel.
    /// </summary>
    public static void PhotoMode(ScreenStage s, int level = 2)
    {
        TestSupport.StartScreenPasser.Install();
        LoadLevel(s, level);
        var manager = LevelManager.Instance!;
        Assert.True(s.StepUntil(() => manager.GameState == GameState.Playing, 1200), "the race never started");
        s.Seconds(2f);
        var hud = manager.gameHUDViewController!;
        manager.ShowPause();
        Assert.True(s.StepUntil(() => hud.pauseViewController!.isShowing && !hud.NavigationController!.IsInTransition, 300), "the pause did not show");
        s.Seconds(0.5f);

        var canvas = SceneObject.Instantiate(Resources.Load<SceneObject>(Content.Scenes.PhotoModeScreen.TemplatePath)!);
        var screen = canvas.GetComponentInChildren<ScreenshotViewController>()!;
        screen.GameHUD = hud.Object;
        s.Frames(1);
        var pause = hud.pauseViewController!;
        pause.screenshotViewController = screen;
        pause.OnScreenshotModeButtonClick();
        var nav = hud.NavigationController!;
        Assert.True(s.StepUntil(() => nav.TopViewController == screen && !nav.IsInTransition, 300), "photo mode did not show");
        s.Seconds(0.5f);
        s.Capture("photo mode");
        screen.ToggleExtraSettings();
        s.Seconds(0.3f);
        s.Capture("photo mode settings");
        screen.OnBackButtonClick();
        Assert.True(s.StepUntil(() => nav.TopViewController == pause && !nav.IsInTransition, 300), "photo mode did not go back to the pause");
        pause.screenshotViewController = null;
        SceneObject.Destroy(canvas);
        s.Seconds(0.3f);
        pause.OnContinueButtonClick();
        Assert.True(s.StepUntil(() => manager.GameState == GameState.Playing, 300), "the race did not go on after photo mode");
    }
}
