using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Scenes;

namespace Content.Scenes;

/// <summary>
/// Scenes of the menu and game sets that their own content has not filled yet: each holds its
/// registered root and a scene initialiser, so that switching between the sets runs end to end.
/// </summary>
public static class PlaceholderScenes
{
    public static readonly string[] Names = KZConstants.MENU_SCENE_UNLOADS
        .Concat(KZConstants.GAME_SCENE_UNLOADS)
        .Where(name => name != PopupScene.Name)
        .Where(name => name != LevelEditorScene.Name)
        .Except(RaceGuiScenes.Names)
        .Where(name => !Menu.MenuScenes.Names.Contains(name))
        .Distinct()
        .ToArray();

    public static void Register()
    {
        foreach (var name in Names)
        {
            var sceneName = name;
            SceneCatalog.Register(sceneName, _ => Build(sceneName));
        }
    }

    private static void Build(string sceneName)
    {
        var root = new SceneObject(sceneName);
        root.AddComponent<SceneContainerObject>().startingSceneName = sceneName;
        root.AddComponent<SceneInitializer>().SceneName = sceneName;
        if (RaceSceneContent.RaceScenes.Contains(sceneName)) RaceSceneContent.AddTo(root, sceneName);
        if (sceneName is "GUI") Rewards.RewardScreensContent.AddTo(root);
        switch (sceneName)
        {
            case KZConstants.C_SCENE_GAMEUSERCREATED:
                // Until the race's own way back lands: a user level's scene goes back (to the editor during a play test).
                var leave = SwitchScreen(root, "User level", "Back", GameController.NavigateToMainMenuFromGame, new Vector2(0.5f, 0.93f), new Vector2(0.84f, 0.1f));
                leave.Object.AddComponent<BackKeyClick>().button = leave;
                break;
        }
    }

    private static Button SwitchScreen(SceneObject root, string title, string buttonLabel, Action onClick, Vector2 titleAt, Vector2 buttonAt)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>().Transform.SetParent(root.Transform, false);
        var canvas = UiBuilder.ScreenCanvas("PlaceholderCanvas", 0);
        canvas.Transform.SetParent(root.Transform, false);
        canvas.AddComponent<GraphicRaycaster>();

        var heading = UiBuilder.Child(canvas, "Title", titleAt, titleAt, new Vector2(800, 90));
        UiBuilder.AddText(heading, title, 56, Color.White);

        var button = UiBuilder.Child(canvas, "SwitchButton", buttonAt, buttonAt, new Vector2(360, 90));
        UiBuilder.AddImage(button, new Color(0.98f, 0.67f, 0.12f, 1f), roundedPanel: true);
        var switchButton = button.AddComponent<Button>();
        switchButton.onClick.AddListener(onClick);
        var label = UiBuilder.Child(button, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddText(label, buttonLabel, 34, new Color(0.1f, 0.1f, 0.15f, 1f));
        return switchButton;
    }
}
