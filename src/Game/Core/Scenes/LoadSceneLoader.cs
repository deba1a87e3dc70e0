using System.Collections;
using Engine.Core;
using Engine.Platform;
using Game.Core.Launch;
using Game.Core.Resources;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;
using Game.UIKit.QPGUI;

namespace Game.Core.Scenes;

public enum LoadSceneShowingState
{
    Off = 0,
    Started = 1,
    PopupWaitBeforeShow = 2,
    PopupFadingIn = 3,
    PopupShowing = 4,
    PopupDoneShowing = 5,
    PopupFadingOut = 6,
    WaitAfterPopupReady = 7,
    Done = 8,
}

/// <summary>
/// Runs one switch between scene sets from the "LoadingScreen" scene: shows the loading popup, unloads
/// the old scenes, loads the new ones additively, makes the first active, waits for every new scene's
/// initialiser, calls back, hides the popup and unloads its own scene. Frame rate 30 while it loads.
/// </summary>
public sealed class LoadSceneLoader : Component
{
    public const string LoadingSceneName = "LoadingScreen";

    [Serializable]
    public sealed class LoadingPopupObject
    {
        public List<QPEffectsGroupInOut> inOutEffectGroups = new();
        public float showDuration;
        public float fadeDuration;
    }

    public LoadingPopupObject loadingPopupObject = new();
    public float waitBeforeShowDuration = 1.0f;
    public QPNavigationController? NavigationController;
    public DailyChallengeRewardsPopupViewController? rewardsViewController;

    /// <summary>The switch state of one world.</summary>
    private sealed class SwitchState
    {
        public LoadSceneLoader? Active;
        public bool IsLoading, IsLoadingFromOtherScene, WarmUpPending;
        public Action<List<string>>? Unloaded, Loaded;
    }

    private static SwitchState State => World.CurrentService<SwitchState>();

    /// <summary>The loader of the switch in progress (a destroyed one counts as none).</summary>
    public static LoadSceneLoader? ActiveLoadSceneLoader
    {
        get => World.CurrentOrNull is { } world && world.Service<SwitchState>().Active is { IsAlive: true } active ? active : null;
        private set => State.Active = value;
    }

    /// <summary>True from the start of the new scenes' loads until every new scene is initialised.</summary>
    public static bool IsLoading
    {
        get => World.CurrentOrNull is { } world && world.Service<SwitchState>().IsLoading;
        private set => State.IsLoading = value;
    }

    /// <summary>True from the moment a switch is requested until its callback is about to run.</summary>
    public static bool IsLoadingFromOtherScene
    {
        get => World.CurrentOrNull is { } world && world.Service<SwitchState>().IsLoadingFromOtherScene;
        private set => State.IsLoadingFromOtherScene = value;
    }

    public static event Action<List<string>>? OnScenesHaveBeenUnloaded { add => State.Unloaded += value; remove => State.Unloaded -= value; }
    public static event Action<List<string>>? OnScenesHaveBeenLoaded { add => State.Loaded += value; remove => State.Loaded -= value; }

    private bool showLoadingPopup;
    private List<string> scenesToLoad = new();
    private List<string> scenesToUnload = new();
    private readonly List<AsyncOperation> unloadOperations = new();
    private readonly List<AsyncOperation> loadOperations = new();
    private Action<string>? onSceneSwitchedCallback;
    private LoadSceneShowingState showingLogoState = LoadSceneShowingState.Off;
    private readonly List<SceneInitializer> activeSceneInitializers = new();

    /// <summary>The state of the switch sequence (read by tests and the loading visuals).</summary>
    public LoadSceneShowingState ShowingState => showingLogoState;

    /// <summary>The share of the switch's scene work done, 0 to 1, for the progress indicator.</summary>
    public float Progress { get; private set; }

    /// <summary>The request side of a switch, run as a routine on the scene manager.</summary>
    public static IEnumerator StartLoadRoutine(IReadOnlyList<string> scenesToUnload, IReadOnlyList<string> scenesToLoad, bool showLoadingPopup, Action<string>? onSceneSwitched)
    {
        IsLoadingFromOtherScene = true;
        SceneManager.LoadSceneAsync(LoadingSceneName, LoadSceneMode.Additive);
        while (true)
        {
            // Only a loader still waiting for its request takes it: one finishing the previous switch would drop it.
            if (ActiveLoadSceneLoader is { showingLogoState: LoadSceneShowingState.Off } loader)
            {
                loader.Load(scenesToUnload, scenesToLoad, showLoadingPopup, onSceneSwitched);
                yield break;
            }
            yield return null;
        }
    }

    public void Load(IReadOnlyList<string> toUnload, IReadOnlyList<string> toLoad, bool popup, Action<string>? onSceneSwitched)
    {
        scenesToUnload = new List<string>(toUnload);
        scenesToLoad = new List<string>(toLoad);
        showLoadingPopup = popup;
        onSceneSwitchedCallback = onSceneSwitched;
        activeSceneInitializers.Clear();
        showingLogoState = LoadSceneShowingState.Started;
        AppInfo.TargetFrameRate = 30;
    }

    /// <summary>A new scene initialiser joins the switch in progress, else the launch, else nobody waits for it.</summary>
    public static void AddSceneInitializer(SceneInitializer initializer)
    {
        if (ActiveLoadSceneLoader != null) ActiveLoadSceneLoader.activeSceneInitializers.Add(initializer);
        else if (!SplashScreenShower.IsDoneWithSplashScreens) SplashScreenShower.AddSceneInitializer(initializer);
    }

    private bool isWarmUp;

    /// <summary>
    /// Builds the loading screen once, lets it lay out for two frames and unloads it, so the first real switch
    /// of the run finds its code and content warm. Its loader takes no part in switches.
    /// </summary>
    public static IEnumerator WarmUpRoutine()
    {
        if (!SceneManager.IsInBuild(LoadingSceneName) || ActiveLoadSceneLoader != null || SceneManager.GetSceneByName(LoadingSceneName) != null) yield break;
        State.WarmUpPending = true;
        var load = SceneManager.LoadSceneAsync(LoadingSceneName, LoadSceneMode.Additive);
        while (!load.IsDone) yield return null;
        State.WarmUpPending = false;
        yield return null;
        yield return null;
        if (load.Scene is { IsLoaded: true } scene) SceneManager.UnloadSceneAsync(scene);
    }

    protected override void OnCreated()
    {
        var state = Object.World.Service<SwitchState>();
        if (state.WarmUpPending)
        {
            state.WarmUpPending = false;
            isWarmUp = true;
            return;
        }
        state.Active = this;
    }

    protected override IEnumerator? OnSceneStart() => isWarmUp ? null : SwitchSequence();

    private IEnumerator SwitchSequence()
    {
        while (showingLogoState is LoadSceneShowingState.Off or LoadSceneShowingState.Done) yield return null;

        showingLogoState = LoadSceneShowingState.PopupWaitBeforeShow;
        yield return new WaitForSecondsRealtime(waitBeforeShowDuration);

        showingLogoState = LoadSceneShowingState.PopupFadingIn;
        if (showLoadingPopup)
        {
            var mode = GameController.Instance?.GameMode ?? GameMode.Normal;
            bool daily = mode is GameMode.DailyChallenge or GameMode.DailyScoreChallenge;
            if (daily && DailyChallengeController.Instance?.dailyChallengeState == DailyChallengeState.NotYetStarted)
            {
                if (NavigationController != null && rewardsViewController != null)
                    NavigationController.PushViewController(rewardsViewController, true);
            }
            else
            {
                yield return new WaitForSecondsRealtime(0.4f);
                foreach (var group in loadingPopupObject.inOutEffectGroups) group?.Play(true);
            }
            yield return new WaitForSecondsRealtime(loadingPopupObject.fadeDuration / 2f);
        }

        showingLogoState = LoadSceneShowingState.PopupShowing;
        GameController.Instance?.ResetTimeScale();

        int doneWork = 0;
        foreach (var name in scenesToUnload)
        {
            if (string.IsNullOrEmpty(name) || name == "PopupScene") continue;
            var scene = SceneManager.GetSceneByName(name);
            if (scene == null || !scene.IsLoaded) continue;
            unloadOperations.Add(SceneManager.UnloadSceneAsync(scene));
            if (GameController.debugMessagesActive) Log.Info("Unloading scene " + name);
        }
        // Progress counts the unloads started and the loads to come.
        int totalWork = Math.Max(1, unloadOperations.Count + scenesToLoad.Count(n => !string.IsNullOrEmpty(n) && SceneManager.IsInBuild(n)));
        foreach (var op in unloadOperations)
        {
            while (!op.IsDone) yield return null;
            Progress = ++doneWork / (float)totalWork;
        }
        unloadOperations.Clear();
        Object.World.Service<SwitchState>().Unloaded?.Invoke(scenesToUnload);
        // The old scenes' young objects are garbage now and the new ones are not begun: a collection here costs
        // little and leaves the whole young generation to the loads.
        SwitchCollector.CollectYoung();

        var loadNames = new List<string>();
        foreach (var name in scenesToLoad)
        {
            if (string.IsNullOrEmpty(name)) continue;
            if (!SceneManager.IsInBuild(name))
            {
                Log.Error("Could not find scene \"" + name + "\", did you add it to build settings?");
                continue;
            }
            loadOperations.Add(SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive));
            loadNames.Add(name);
            if (GameController.debugMessagesActive) Log.Info("loading scene " + name);
        }

        IsLoading = true;
        ResourceLoader.Instance?.ClearCache();
        Engine.Core.Resources.UnloadUnused();
        yield return new WaitForSecondsRealtime(loadingPopupObject.showDuration);

        for (int i = 0; i < loadOperations.Count; i++)
        {
            while (!loadOperations[i].IsDone) yield return null;
            Progress = ++doneWork / (float)totalWork;
            if (i == 0 && scenesToLoad.Count > 0 && !QPSceneManager.IsActiveScene(scenesToLoad[0]))
            {
                var first = SceneManager.GetSceneByName(scenesToLoad[0]);
                if (first == null) Log.Error("Unable to retrieve scene " + scenesToLoad[0]);
                else SceneManager.SetActiveScene(first);
            }
        }
        loadOperations.Clear();

        while (activeSceneInitializers.Count > 0)
        {
            var initializer = activeSceneInitializers[0];
            while (initializer != null && initializer.IsAlive && !initializer.IsInitialized) yield return null;
            activeSceneInitializers.RemoveAt(0);
        }
        Progress = 1f;
        // What the loads made and keeps is promoted while the loading screen still shows, not in the first
        // frames of the new scenes.
        SwitchCollector.CollectYoung();

        Object.World.Service<SwitchState>().Loaded?.Invoke(scenesToLoad);
        IsLoading = false;
        showingLogoState = LoadSceneShowingState.PopupDoneShowing;
        AppInfo.TargetFrameRate = 60;
        IsLoadingFromOtherScene = false;
        onSceneSwitchedCallback?.Invoke(scenesToLoad.Count > 0 ? scenesToLoad[0] : "");
        yield return new WaitForSecondsRealtime(0.5f);

        showingLogoState = LoadSceneShowingState.PopupFadingOut;
        if (showLoadingPopup)
        {
            foreach (var group in loadingPopupObject.inOutEffectGroups) group?.Play(false);
            yield return new WaitForSecondsRealtime(loadingPopupObject.fadeDuration / 2f);
        }

        showingLogoState = LoadSceneShowingState.Done;
        // A switch asked for during this one's fade-out has its own loading screen by now.
        if (ActiveLoadSceneLoader == this) ActiveLoadSceneLoader = null;
        var own = Object.Scene;
        if (own != null)
        {
            // Unloading our own scene ends this routine with it.
            SceneManager.UnloadSceneAsync(own);
        }
    }

    protected override void OnDestroyed()
    {
        var state = Object.World.Service<SwitchState>();
        if (state.Active == this) state.Active = null;
    }
}
