using Engine.Core;
using Game.Core.Scenes;

namespace Content.Scenes;

/// <summary>The scene every switch between scene sets runs from.</summary>
public static class LoadingScreenScene
{
    public static void Register() => SceneCatalog.Register(LoadSceneLoader.LoadingSceneName, Build);

    private static void Build(Scene scene)
    {
        var loaderObject = new SceneObject("LoadSceneLoader");
        var loader = loaderObject.AddComponent<LoadSceneLoader>();
        loader.waitBeforeShowDuration = 0.25f;
        loader.loadingPopupObject.showDuration = 0.25f;
        loader.loadingPopupObject.fadeDuration = 0.4f;
    }
}
