namespace Game.Core.Scenes;

/// <summary>How a scene came to be loaded: started directly, or loaded by a switch or by another scene.</summary>
public static class SceneStart
{
    /// <summary>No switch is in progress and the named scene is the active one.</summary>
    public static bool IsStartingFromScene(string sceneName) =>
        !LoadSceneLoader.IsLoadingFromOtherScene && QPSceneManager.IsActiveScene(sceneName);
}
