using Engine.Core;
using Game.Core.Scenes;

namespace Content.Scenes;

/// <summary>
/// The scenes of the menu and game sets that no builder of their own makes: the race scenes (practice, endless and
/// user-level races) with the race content, the menu's "GUI" with the reward screens, and the rest as a registered
/// root with its scene initialiser, so that switching between the sets runs end to end.
/// </summary>
public static class SceneSetContent
{
    public static readonly string[] Names = Game.Core.Constants.KZConstants.MENU_SCENE_UNLOADS
        .Concat(Game.Core.Constants.KZConstants.GAME_SCENE_UNLOADS)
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

    private static System.Collections.IEnumerable Build(string sceneName)
    {
        bool race = RaceSceneContent.RaceScenes.Contains(sceneName);
        // A race scene makes the racer and ghost templates a stage each, the worlds' slide styles with them (made once a run).
        if (race)
            foreach (var stage in RaceSceneContent.PrepareTemplates(sceneName))
                yield return stage;
        var root = new SceneObject(sceneName);
        root.AddComponent<SceneContainerObject>().startingSceneName = sceneName;
        root.AddComponent<SceneInitializer>().SceneName = sceneName;
        if (RaceSceneContent.RaceScenes.Contains(sceneName)) RaceSceneContent.AddTo(root, sceneName);
        if (sceneName is "GUI") Rewards.RewardScreensContent.AddTo(root);
        // A race scene's activation takes a frame of its own.
        if (race) yield return null;
    }
}
