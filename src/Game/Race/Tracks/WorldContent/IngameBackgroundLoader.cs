/*
 * On start, builds a scene name from the world being played and the device class, and loads that
 * scene unless it is already present or the starting-scene condition forbids it. An assigned scene
 * initializer is held under a key until the load's callback completes it.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Scenes;

namespace Game.Race.Tracks.WorldContent;

/// <summary>Loads the world's background scene ("GameBackground_World_{n}", "_lowend" on low-end devices) beside the race scene.</summary>
public class IngameBackgroundLoader : Component
{
    public const string BACKGROUND_SCENE_PREFIX = "GameBackground_World_";
    public const string LOWEND_SUFFIX = "_lowend";

    public SceneInitializer? sceneInitializer;
    public bool LoadAsync = true;
    public LoadSceneMode LoadSceneMode = LoadSceneMode.Additive;
    public string startingSceneName = "";
    public bool onlyWhenStartingFromCurrentScene;
    public string sceneToLoad = "";

    protected override void OnStarted() => Initialize();

    public void Initialize()
    {
        sceneToLoad = SceneNameFor(TrackManager.WorldToLoad, GameController.IsLowEndDevice);
        // A scene already present is not loaded again; with additive loading that would stack a
        // second copy.
        if (QPSceneManager.HasSceneLoaded(sceneToLoad) || SceneManager.GetSceneByName(sceneToLoad) != null) return;
        if (!onlyWhenStartingFromCurrentScene || (!LoadSceneLoader.IsLoadingFromOtherScene && QPSceneManager.IsActiveScene(startingSceneName)))
            LoadScene();
    }

    public static string SceneNameFor(int world, bool lowEnd) => BACKGROUND_SCENE_PREFIX + world + (lowEnd ? LOWEND_SUFFIX : "");

    private void LoadScene()
    {
        var key = Name + sceneToLoad;
        // The wait is registered before the load starts, so the callback finds its key even when
        // loading ends at once.
        sceneInitializer?.WaitForCompletion(key);
        QPSceneManager.LoadScene(sceneToLoad, LoadAsync, LoadSceneMode, () => sceneInitializer?.Complete(key));
    }
}
