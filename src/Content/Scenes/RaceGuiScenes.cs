using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Race.Controller;
using Game.Screens.Race;

namespace Content.Scenes;

/// <summary>
/// The in-race GUI scenes "IngameGUI_Normal" and "IngameGUI_Observer": the HUD with the countdown, the
/// distance, the stunt notice, the pause and boost buttons, and the pause, results and game-over panels.
/// </summary>
public static class RaceGuiScenes
{
    private static readonly Color Orange = new(0.98f, 0.67f, 0.12f, 1f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.15f, 1f);
    private static readonly Color Dim = new(0.03f, 0.08f, 0.18f, 0.6f);

    public static readonly string[] Names = { LevelManager.GuiSceneNormal, LevelManager.GuiSceneObserver };

    public static void Register()
    {
        SceneCatalog.Register(LevelManager.GuiSceneNormal, _ => Build(LevelManager.GuiSceneNormal, true));
        SceneCatalog.Register(LevelManager.GuiSceneObserver, _ => Build(LevelManager.GuiSceneObserver, false));
    }

    private static void Build(string name, bool controls)
    {
        var root = new SceneObject(name);
        root.AddComponent<Game.Core.Scenes.SceneContainerObject>().startingSceneName = name;
        new SceneObject("EventSystem").AddComponent<EventSystem>().Transform.SetParent(root.Transform, false);
        var canvas = UiBuilder.ScreenCanvas("HUDCanvas", 10);
        canvas.Transform.SetParent(root.Transform, false);
        canvas.AddComponent<GraphicRaycaster>();
        var hud = root.AddComponent<GameHUDViewController>();
        // The results pay the race's coins through the reward manager and its screens.
        Rewards.RewardScreensContent.AddTo(root);

        var distance = UiBuilder.Child(canvas, "Distance", new Vector2(0.1f, 0.93f), new Vector2(0.1f, 0.93f), new Vector2(220, 60));
        hud.distanceText = UiBuilder.AddText(distance, "0 m", 40, Color.White);
        var stunt = UiBuilder.Child(canvas, "Stunt", new Vector2(0.5f, 0.78f), new Vector2(0.5f, 0.78f), new Vector2(500, 70));
        hud.stuntText = UiBuilder.AddText(stunt, "", 46, new Color(1f, 0.95f, 0.3f, 1f));
        stunt.SetActive(false);
        var countdown = UiBuilder.Child(canvas, "Countdown", new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.58f), new Vector2(400, 200));
        hud.countdownText = UiBuilder.AddText(countdown, "3", 150, Color.White);

        if (controls)
        {
            hud.pauseButton = RoundButton(canvas, "PauseButton", "II", new Vector2(0.95f, 0.91f), new Vector2(80, 80), 36);
            hud.boostButton = RoundButton(canvas, "BoostButton", "BOOST", new Vector2(0.88f, 0.14f), new Vector2(190, 110), 38);
        }

        hud.pausePanel = Panel(canvas, "PausePanel", "Paused");
        hud.continueButton = PanelButton(hud.pausePanel, "ContinueButton", "Continue", 0.48f);
        hud.menuButton = PanelButton(hud.pausePanel, "MenuButton", "Main menu", 0.3f);

        hud.resultsPanel = Panel(canvas, "ResultsPanel", "Finished!");
        var results = UiBuilder.Child(hud.resultsPanel, "Time", new Vector2(0.5f, 0.55f), new Vector2(0.5f, 0.55f), new Vector2(600, 70));
        hud.resultsText = UiBuilder.AddText(results, "", 40, Color.White);
        PanelButton(hud.resultsPanel, "ResultsMenuButton", "Main menu", 0.3f).onClick.AddListener(Game.Core.GameController.NavigateToMainMenuFromGame);

        hud.gameOverPanel = Panel(canvas, "GameOverPanel", "Wiped out!");
        hud.retryButton = PanelButton(hud.gameOverPanel, "RetryButton", "Try again", 0.48f);
        PanelButton(hud.gameOverPanel, "GameOverMenuButton", "Main menu", 0.3f).onClick.AddListener(Game.Core.GameController.NavigateToMainMenuFromGame);
    }

    private static Button RoundButton(SceneObject canvas, string name, string label, Vector2 at, Vector2 size, int fontSize)
    {
        var obj = UiBuilder.Child(canvas, name, at, at, size);
        UiBuilder.AddImage(obj, Orange, roundedPanel: true);
        var button = obj.AddComponent<Button>();
        var text = UiBuilder.Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddText(text, label, fontSize, Ink);
        return button;
    }

    private static SceneObject Panel(SceneObject canvas, string name, string title)
    {
        var panel = UiBuilder.Child(canvas, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(panel, Dim);
        var heading = UiBuilder.Child(panel, "Title", new Vector2(0.5f, 0.72f), new Vector2(0.5f, 0.72f), new Vector2(700, 110));
        UiBuilder.AddText(heading, title, 72, Color.White);
        panel.SetActive(false);
        return panel;
    }

    private static Button PanelButton(SceneObject panel, string name, string label, float y) =>
        RoundButton(panel, name, label, new Vector2(0.5f, y), new Vector2(340, 84), 34);
}
