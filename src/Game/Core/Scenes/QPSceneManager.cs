/*
 * Carries out scene changes for the game and tracks their results. SwitchScenes hands a whole set
 * to LoadSceneLoader, while LoadScene and UnloadScene store the caller's callback by name or
 * index, start the engine operation and run the callback once it is done. Asynchronous work is
 * polled by routines on the singleton, and the static methods do nothing when there is no
 * instance. Loaded names and the active scene come from engine events, not from these calls.
 */
using System.Collections;
using Engine.Core;
using Game.Core.Singletons;

namespace Game.Core.Scenes;

/// <summary>
/// The scene service: switches scene sets through the loading screen (dropping a switch that comes
/// within 0.5 s of game time of the previous one), loads and unloads single scenes with callbacks, and
/// knows which scenes are loaded and which is active.
/// </summary>
public sealed class QPSceneManager : Singleton<QPSceneManager>
{
    /// <summary>
    /// Starts at 0, so a switch asked for in the first 0.5 s of game time is dropped as well.
    /// </summary>
    private float latestSceneSwitchTime;
    /// <summary>
    /// Holds one callback per scene name: a second request before the first has finished replaces
    /// it, while a request without a callback leaves it in place.
    /// </summary>
    private readonly Dictionary<string, Action> onNameSceneLoadCallbacks = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Action> onIndexSceneUnloadCallbacks = new();
    private readonly Dictionary<string, Action> onNameSceneUnloadCallbacks = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by engine events from OnCreated on, so scenes loaded earlier are not in it.
    /// </summary>
    private readonly List<string> activeSceneNames = new();
    /// <summary>
    /// Null until the first change of active scene after OnCreated; until then both IsActiveScene
    /// forms answer false for a real name or index.
    /// </summary>
    private Scene? activeScene;

    protected override void OnCreated()
    {
        SceneManager.SceneLoaded += OnEngineSceneLoaded;
        SceneManager.SceneUnloaded += OnEngineSceneUnloaded;
        SceneManager.ActiveSceneChanged += OnEngineActiveSceneChanged;
    }

    /// <summary>
    /// Mirrors OnCreated: a handler left on these static events would keep the destroyed manager
    /// alive and still be called.
    /// </summary>
    protected override void OnDestroyed()
    {
        SceneManager.SceneLoaded -= OnEngineSceneLoaded;
        SceneManager.SceneUnloaded -= OnEngineSceneUnloaded;
        SceneManager.ActiveSceneChanged -= OnEngineActiveSceneChanged;
        base.OnDestroyed();
    }

    private void OnEngineSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!activeSceneNames.Contains(scene.Name)) activeSceneNames.Add(scene.Name);
    }

    private void OnEngineSceneUnloaded(Scene scene) => activeSceneNames.Remove(scene.Name);

    private void OnEngineActiveSceneChanged(Scene? previous, Scene now) => activeScene = now;

    /// <summary>Switches scene sets through the loading screen; a request 0.5 s or less after the last accepted one is dropped.</summary>
    public static void SwitchScenes(IReadOnlyList<string> scenesToUnload, IReadOnlyList<string> scenesToLoad, bool showLoadingPopup, Action<string>? onSceneSwitched)
    {
        var manager = Instance;
        if (manager == null) return;
        // With the last switch accepted at 10.0, a request at 10.5 is dropped and one at 10.6 goes
        // through. A dropped request never calls onSceneSwitched and does not move the stored
        // time.
        if (Time.GameTime - manager.latestSceneSwitchTime <= 0.5f) return;
        manager.latestSceneSwitchTime = Time.GameTime;
        manager.StartRoutine(LoadSceneLoader.StartLoadRoutine(scenesToUnload, scenesToLoad, showLoadingPopup, onSceneSwitched));
    }

    /// <summary>
    /// The callback is stored before the load starts, because the synchronous path reaches
    /// LoadDone, and so the callback, before this method returns. A single-mode load also turns the
    /// UI event systems off first.
    /// </summary>
    public static void LoadScene(string levelName, bool loadAsync, LoadSceneMode loadSceneMode, Action? onSceneLoaded)
    {
        var manager = Instance;
        if (manager == null) return;
        if (onSceneLoaded != null) manager.onNameSceneLoadCallbacks[levelName] = onSceneLoaded;
        if (loadSceneMode == LoadSceneMode.Single) EventSystems.DisableAll();
        if (loadAsync)
        {
            var op = SceneManager.LoadSceneAsync(levelName, loadSceneMode);
            manager.StartRoutine(manager.WaitForLoad(op, levelName, loadSceneMode));
        }
        else
        {
            SceneManager.LoadScene(levelName, loadSceneMode);
            manager.LoadDone(levelName, loadSceneMode);
        }
    }

    private IEnumerator WaitForLoad(AsyncOperation op, string levelName, LoadSceneMode mode)
    {
        while (!op.IsDone) yield return null;
        LoadDone(levelName, mode);
    }

    /// <summary>
    /// Both load paths end here. The time scale is reset for single-mode loads alone, so adding a
    /// scene does not disturb it.
    /// </summary>
    private void LoadDone(string levelName, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single) GameController.Instance?.ResetTimeScale();
        // Removed before it runs, so a callback may request the same scene again and store a new
        // callback without losing it.
        if (onNameSceneLoadCallbacks.Remove(levelName, out var callback)) callback();
    }

    /// <summary>
    /// Searches the loaded scenes for the build index; if several share it, the last one found is
    /// unloaded. With no match the scene stays null, which Unload treats as already done.
    /// </summary>
    public static void UnloadScene(int levelIndex, bool unloadAsync, Action? onSceneUnloaded)
    {
        var manager = Instance;
        if (manager == null) return;
        if (onSceneUnloaded != null) manager.onIndexSceneUnloadCallbacks[levelIndex] = onSceneUnloaded;
        Scene? scene = null;
        for (int i = 0; i < SceneManager.SceneCount; i++)
            if (SceneManager.GetSceneAt(i).BuildIndex == levelIndex) scene = SceneManager.GetSceneAt(i);
        manager.Unload(scene, unloadAsync, () =>
        {
            // Looked up on completion, not captured at the request, so a newer callback stored for
            // this index is the one that runs.
            if (manager.onIndexSceneUnloadCallbacks.Remove(levelIndex, out var callback)) callback();
        });
    }

    public static void UnloadScene(string levelName, bool unloadAsync, Action? onSceneUnloaded)
    {
        var manager = Instance;
        if (manager == null) return;
        if (onSceneUnloaded != null) manager.onNameSceneUnloadCallbacks[levelName] = onSceneUnloaded;
        manager.Unload(SceneManager.GetSceneByName(levelName), unloadAsync, () =>
        {
            if (manager.onNameSceneUnloadCallbacks.Remove(levelName, out var callback)) callback();
        });
    }

    /// <summary>
    /// Each way through ends in done: at once for a missing scene, straight after a synchronous
    /// unload, or from WaitThen when the operation finishes. A caller may therefore get its
    /// callback before UnloadScene returns.
    /// </summary>
    private void Unload(Scene? scene, bool unloadAsync, Action done)
    {
        if (scene == null)
        {
            done();
            return;
        }
        if (unloadAsync) StartRoutine(WaitThen(SceneManager.UnloadSceneAsync(scene), done));
        else
        {
            SceneManager.UnloadScene(scene);
            done();
        }
    }

    private static IEnumerator WaitThen(AsyncOperation op, Action done)
    {
        while (!op.IsDone) yield return null;
        done();
    }

    /// <summary>
    /// With no manager or no active scene the left side is null, which equals no index, so the
    /// answer is false.
    /// </summary>
    public static bool IsActiveScene(int sceneIndex) => Instance?.activeScene?.BuildIndex == sceneIndex;

    public static bool IsActiveScene(string sceneName) => Instance?.activeScene?.Name == sceneName;

    /// <summary>
    /// The comparison with true turns the null of a missing manager into false.
    /// </summary>
    public static bool HasSceneLoaded(string sceneName) => Instance?.activeSceneNames.Contains(sceneName) == true;

    /// <summary>Hands a new scene initialiser to the switch (or launch) in progress.</summary>
    public static void OnSceneInitializeStarted(SceneInitializer initializer) => LoadSceneLoader.AddSceneInitializer(initializer);
}
