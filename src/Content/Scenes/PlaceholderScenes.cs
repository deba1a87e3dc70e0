using Game.Core.Constants;
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;

namespace Content.Scenes;

/// <summary>
/// Scenes of the menu and game sets that their own screens have not filled yet: each holds its
/// registered root and a scene initialiser, so that switching between the sets runs end to end.
/// </summary>
public static class PlaceholderScenes
{
    public static readonly string[] Names = KZConstants.MENU_SCENE_UNLOADS
        .Concat(KZConstants.GAME_SCENE_UNLOADS)
        .Append("Tutorial")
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
    }
}
