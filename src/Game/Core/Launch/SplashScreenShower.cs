using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Scenes;
using Game.Screens.Menu;
using Game.Services.Achievements;

namespace Game.Core.Launch;

/// <summary>
/// The launch sequence of "LaunchScene": once the boot has created the services it loads the menu scene
/// behind the splash overlay, waits for the save and the data sheet, counts the start, makes the menu
/// active, waits for every scene initialiser registered during the launch, starts the menu music, fades
/// the overlay out and unloads the launch scene.
/// </summary>
public sealed class SplashScreenShower : Component
{
    public enum ShowingLogoState
    {
        Off = 0,
        Started = 1,
        InitialWaiting = 2,
        SplashScreenStart = 3,
        SplashScreenWaitBeforeShow = 4,
        SplashScreenFadingIn = 5,
        SplashScreenShowing = 6,
        SplashScreenFadingOut = 7,
        SplashScreenFadedOut = 8,
        WaitForSceneLoad = 9,
        WaitForBlackOverlay = 10,
        Done = 11,
    }

    [Serializable]
    public sealed class SplashScreenObject
    {
        public SceneObject? logoImage;
        public float showDuration;
        public float fadeDuration;
    }

    public const string MainThemeMusic = "music_MainTheme";

    /// <summary>The launch flags of one world; a new run starts from the defaults.</summary>
    private sealed class LaunchState
    {
        public bool DidStartFromSplashscreensScene, IsDoneWithSplashScreens, IsWaitingToLoadNewScene = true;
        public readonly List<SceneInitializer> Initializers = new();
        // Messages for the player told while the splash covers the screen, and whether it has gone.
        public readonly List<Action> HeldMessages = new();
        public bool SplashGone;
    }

    private static LaunchState Launch => World.CurrentService<LaunchState>();

    public CanvasGroup? splashScreenGroup;
    public string nextScene = KZConstants.C_SCENE_MAINMENU;
    public float backgroundFadeDuration = 2.0f;
    public List<SplashScreenObject> logoImages = new();
    public float waitBeforeShowDuration = 1.0f;

    private AsyncOperation? loadOperation;
    private string currentScene = "";
    private int currentLogoShowingIndex = -1;
    private ShowingLogoState showingLogoState = ShowingLogoState.Off;
    private float waitingTimeRemaining;
    private Routine? fadeRoutine;

    /// <summary>Set when the launch scene's sequence was created.</summary>
    public static bool DidStartFromSplashscreensScene
    {
        get => World.CurrentOrNull is { } world && world.Service<LaunchState>().DidStartFromSplashscreensScene;
        set => Launch.DidStartFromSplashscreensScene = value;
    }

    /// <summary>True once the menu scenes are initialised; stays true for the rest of the run.</summary>
    public static bool IsDoneWithSplashScreens
    {
        get => World.CurrentOrNull is { } world && world.Service<LaunchState>().IsDoneWithSplashScreens;
        set => Launch.IsDoneWithSplashScreens = value;
    }

    /// <summary>True until the boot routine has created the services.</summary>
    public static bool IsWaitingToLoadNewScene
    {
        get => World.CurrentOrNull is not { } world || world.Service<LaunchState>().IsWaitingToLoadNewScene;
        set => Launch.IsWaitingToLoadNewScene = value;
    }

    /// <summary>The initialisers registered during the launch, in registration order.</summary>
    public static IReadOnlyList<SceneInitializer> PendingInitializers => Launch.Initializers;

    public ShowingLogoState State => showingLogoState;

    public int CurrentLogoShowingIndex => currentLogoShowingIndex;

    public static void AddSceneInitializer(SceneInitializer initializer) => Launch.Initializers.Add(initializer);

    protected override void OnCreated() => DidStartFromSplashscreensScene = true;

    protected override void OnDestroyed() => TellHeldMessages();

    /// <summary>True while the launch's splash covers the screen: the menu is not up yet.</summary>
    public static bool SplashShows =>
        World.CurrentOrNull is { } world && world.Service<LaunchState>() is { DidStartFromSplashscreensScene: true, SplashGone: false };

    /// <summary>
    /// Holds a message for the player (<paramref name="tell"/> shows it) while the launch's splash covers the
    /// screen, where a popup would be hidden and hold the launch behind it; it is told once the splash has gone.
    /// False, holding nothing, when no splash covers the screen: the caller tells it now.
    /// </summary>
    public static bool HoldWhileSplashShows(Action tell)
    {
        if (World.CurrentOrNull is not { } world) return false;
        var launch = world.Service<LaunchState>();
        if (!launch.DidStartFromSplashscreensScene || launch.SplashGone) return false;
        launch.HeldMessages.Add(tell);
        return true;
    }

    private static void TellHeldMessages()
    {
        if (World.CurrentOrNull is not { } world) return;
        var launch = world.Service<LaunchState>();
        launch.SplashGone = true;
        var held = launch.HeldMessages.ToArray();
        launch.HeldMessages.Clear();
        foreach (var tell in held) tell();
    }

    protected override IEnumerator? OnSceneStart()
    {
        while (IsWaitingToLoadNewScene) yield return null;
        showingLogoState = ShowingLogoState.Started;
        currentScene = SceneManager.GetActiveScene()?.Name ?? Object.Scene?.Name ?? "";
        if (string.IsNullOrEmpty(nextScene)) yield break;
        if (!SceneManager.IsInBuild(nextScene))
        {
            Log.Error("Could not find scene \"" + nextScene + "\", did you add it to build settings?");
            yield break;
        }
        loadOperation = SceneManager.LoadSceneAsync(nextScene, LoadSceneMode.Additive);
    }

    protected override void OnFrame()
    {
        if (PopupUtil.IsShowingAnyPopup) return;
        if (showingLogoState is ShowingLogoState.Off or ShowingLogoState.Done) return;
        UpdateShowAllLogos();
    }

    private void UpdateShowAllLogos()
    {
        if (waitingTimeRemaining > 0f)
        {
            waitingTimeRemaining -= Time.DeltaTime;
            return;
        }
        switch (showingLogoState)
        {
            case ShowingLogoState.Started:
                // The sheet's first load runs on a worker from the boot on; the first access of either loads them.
                if (Game.Data.Manager.DataSheetCache.IsPreparing) return;
                bool hasSave = GameController.PlayerData is not null;
                bool hasSheet = GameController.DataSheet != null;
                if (hasSave && hasSheet)
                {
                    showingLogoState = ShowingLogoState.InitialWaiting;
                    // The remote configuration starts in this quiet frame, not in the menu's first frame (its first read).
                    Game.Services.RemoteConfig.FirebaseRemoteConfigUtil.EnsureStarted();
                }
                else Log.Warning(string.Format("SplashScreenShower::UpdateShowAllLogos -- waiting for PlayerData(available={0}) and Datasheet(available={1}) being available", hasSave ? "True" : "False", hasSheet ? "True" : "False"));
                return;
            case ShowingLogoState.InitialWaiting:
                var save = GameController.PlayerData;
                SocialAchievements.Authenticate(null, silent: save.timesApplicationStarted > 0);
                save.timesApplicationStarted++;
                showingLogoState = ShowingLogoState.SplashScreenFadedOut;
                goto case ShowingLogoState.SplashScreenFadedOut;
            case ShowingLogoState.SplashScreenFadedOut:
                if (loadOperation != null && loadOperation.Progress < 1f && !loadOperation.IsDone) return;
                var menu = SceneManager.GetSceneByName(nextScene);
                if (menu == null || !SceneManager.SetActiveScene(menu)) Log.Error("Unable to retrieve scene " + nextScene);
                showingLogoState = ShowingLogoState.WaitForSceneLoad;
                waitingTimeRemaining = 0.5f;
                return;
            case ShowingLogoState.WaitForSceneLoad:
                foreach (var initializer in PendingInitializers)
                    if (initializer.IsAlive && !initializer.IsInitialized) return;
                IsDoneWithSplashScreens = true;
                BootWarmUp.StartLoadingScreen();
                // The race's code compiles on a worker while the player is on the menu, not while the first race runs.
                RaceWarmUp.Start();
                PlayerStatsView.CanPlayTransition = true;
                MainMenuViewController.CanShowDailyLogin = true;
                AudioManager.Instance?.PlayMusic(MainThemeMusic, 1f);
                if (splashScreenGroup != null) fadeRoutine = StartRoutine(Fade(splashScreenGroup, 1f, 0f, backgroundFadeDuration));
                showingLogoState = ShowingLogoState.WaitForBlackOverlay;
                waitingTimeRemaining = backgroundFadeDuration;
                return;
            case ShowingLogoState.WaitForBlackOverlay:
                RemoveSplashScreenScene();
                showingLogoState = ShowingLogoState.Done;
                // The menu is in view: what the player was told during the launch shows on it.
                TellHeldMessages();
                return;
        }
    }

    /// <summary>Alpha from source to target over the duration of game time, set at each frame end.</summary>
    private static IEnumerator Fade(CanvasGroup group, float source, float target, float duration)
    {
        float start = Time.GameTime;
        while (Time.GameTime < start + duration)
        {
            yield return WaitForEndOfFrame.Instance;
            float t = duration > 0f ? Math.Clamp((Time.GameTime - start) / duration, 0f, 1f) : 1f;
            if (group.IsAlive) group.Alpha = source + (target - source) * t;
        }
    }

    /// <summary>Starts the asynchronous unload of the launch scene.</summary>
    public void RemoveSplashScreenScene()
    {
        StopRoutine(fadeRoutine);
        if (SceneManager.GetSceneByName(currentScene) is { } scene) SceneManager.UnloadSceneAsync(scene);
    }

    /// <summary>A routine nothing starts in this build: skips to the menu once its load is complete.</summary>
    public IEnumerator SkipSplashscreenRoutine()
    {
        while (loadOperation != null && !loadOperation.IsDone) yield return null;
        if (showingLogoState is ShowingLogoState.WaitForSceneLoad or ShowingLogoState.Done) yield break;
        PlayerStatsView.CanPlayTransition = true;
        MainMenuViewController.CanShowDailyLogin = true;
        RemoveSplashScreenScene();
    }
}
