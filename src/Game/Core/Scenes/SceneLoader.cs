using Engine.Core;

namespace Game.Core.Scenes;

/// <summary>Loads a further scene when created, holding a key on the scene's initialiser until it is loaded.</summary>
public sealed class SceneLoader : Component
{
    public SceneInitializer? sceneInitializer;
    public string Scene = "Debug";
    public bool LoadAsync = true;
    public LoadSceneMode LoadSceneMode = LoadSceneMode.Single;
    public bool onlyWhenStartingFromCurrentScene;

    private string Key => Name + Scene;

    protected override void OnCreated()
    {
        if (SceneManager.GetSceneByName(Scene) != null) return;
        // The editor-only start never applies on the desktop build.
        if (!onlyWhenStartingFromCurrentScene) LoadScene();
    }

    public void LoadScene()
    {
        sceneInitializer?.WaitForCompletion(Key);
        QPSceneManager.LoadScene(Scene, LoadAsync, LoadSceneMode, OnSceneLoaded);
    }

    private void OnSceneLoaded() => sceneInitializer?.Complete(Key);
}
