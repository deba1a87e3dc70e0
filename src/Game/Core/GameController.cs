using Game.Core.Constants;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Core.Composition;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Data.Levels;
using Game.Data.Manager;
using Game.Data.Player;
using Game.Data.Settings;
using Game.Data.Sheet;
using Game.Core.Web;
using Game.Progression;
using Game.Race.Racer;
using Game.Services.Ads;
using Game.Services.Wallet;
using Game.Progression.Tutorials;

namespace Game.Core;

/// <summary>
/// The application controller: lives for the whole run, owns time control, the random seed, the race
/// mode and observer mode, the menu's world-map switch and the skin-reload event.
/// </summary>
public sealed partial class GameController : Singleton<GameController>
{
    public const float PLAYTIME_SAVE_COOLDOWN_SECONDS = 10.0f;
    public const ControlType CurrentControlType = ControlType.Touch;

    /// <summary>The world's device switches and the seed of its run.</summary>
    private sealed class RunState
    {
        public bool forcedLowEndDevice;
        public bool debugMessagesActive;
        public bool didCacheRandomSeed;
        public int cachedRandomSeed = -1;
    }

    private static RunState? Run => World.CurrentOrNull is { } world ? world.Service<RunState>() : null;

    /// <summary>Treats the device as low-end whatever its memory.</summary>
    public static bool forcedLowEndDevice
    {
        get => Run?.forcedLowEndDevice ?? false;
        set
        {
            if (Run is { } run) run.forcedLowEndDevice = value;
        }
    }

    /// <summary>Logs the flow's debug lines.</summary>
    public static bool debugMessagesActive
    {
        get => Run?.debugMessagesActive ?? false;
        set
        {
            if (Run is { } run) run.debugMessagesActive = value;
        }
    }

    private Action? onSkinShouldReload;
    public bool IsShowingWorldMap;
    public bool IsObserving;
    public GameMode GameMode = GameMode.Normal;
    public List<string>? downloadedEndlessTrackData;
    public float focusStartTime;
    private Routine? showWorldmapRoutine, hideWorldmapRoutine;
    public readonly Dictionary<int, List<string>> loadedEndlessLevels = new();

    /// <summary>The data manager, created with the save and the sheet on first access.</summary>
    public static DataManager DataManager => DataManager.Instance;

    /// <summary>The parsed data sheet (the data manager's); setting it replaces the sheet in use.</summary>
    public static ParsedDataSheet? DataSheet
    {
        get => DataManager.DataSheet;
        set => DataManager.DataSheet = value!;
    }

    /// <summary>The player's save (the data manager's).</summary>
    public static PlayerData PlayerData
    {
        get => DataManager.playerData;
        set => DataManager.playerData = value;
    }

    /// <summary>Writes the current save locally; false while the tutorial still has to play or when the write fails.</summary>
    public static bool SaveLocalPlayerData() => DataManager.SavePlayerDataLocally(PlayerData);

    /// <summary>Queues the local save's write off the frame (see <see cref="DataManager.QueuePlayerDataSave"/>).</summary>
    public static void QueueLocalPlayerDataSave() => DataManager.QueuePlayerDataSave(PlayerData);

    /// <summary>Saves locally, then uploads the save; the callback gets the upload's result (false at once when the local save is refused).</summary>
    public static void SaveOnlinePlayerData(Action<bool>? callback = null) => DataManager.Instance.UploadPlayerData(callback);

    /// <summary>Forgets the current save, sheet and level model, so the next access loads them again.</summary>
    public static void ResetSharedData()
    {
        DataManager.ResetInstance();
        LevelModel.Reset();
        Game.Screens.Menu.SelectedRideStats.Reset();
        Game.Screens.Menu.SelectedCharacter.Reset();
    }

    /// <summary>Set by <see cref="PauseGame"/>, cleared by <see cref="ResumeGame"/>.</summary>
    public static bool IsPaused
    {
        get => World.CurrentOrNull is { } world && world.GetService<PauseState>() is { paused: true };
        set
        {
            if (World.CurrentOrNull is { } world) world.Service<PauseState>().paused = value;
        }
    }

    /// <summary><see cref="IsPaused"/> of a given world: a component's per-frame check asks its own world.</summary>
    public static bool IsPausedIn(World world) => world.GetService<PauseState>() is { paused: true };

    /// <summary>The world's paused flag (each world pauses on its own).</summary>
    private sealed class PauseState
    {
        public bool paused;
    }

    /// <summary>Total system memory in megabytes, as the world's <see cref="ISystemMemory"/> reports it.</summary>
    public static long SystemMemoryMegabytes => GameRoot.Current<ISystemMemory>().Megabytes;

    /// <summary>Low-end: forced, or at most 2048 MB of system memory.</summary>
    public static bool IsLowEndDevice => forcedLowEndDevice || SystemMemoryMegabytes <= 2048;

    public event Action OnSkinShouldReloadEvent
    {
        add { Action? old, now; do { old = onSkinShouldReload; now = old + value; } while (Interlocked.CompareExchange(ref onSkinShouldReload, now, old) != old); }
        remove { Action? old, now; do { old = onSkinShouldReload; now = old - value; } while (Interlocked.CompareExchange(ref onSkinShouldReload, now, old) != old); }
    }

    protected override void OnCreated()
    {
        // The desktop has no games-services client whose warning log would need silencing.
        AppInfo.TargetFrameRate = 60;
        Shader.GlobalMaximumLOD = 100;
        FreeRideNotificationHandler.CancelScheduledNotifications();
        ResetRandomSeed();
    }

    protected override void OnStarted() => OnSkinShouldReloadEvent += OnSkinShouldReload;

    private static readonly Vector4 RealTimeFactors = new(0.05f, 1f, 2f, 3f);

    protected override void OnFrame()
    {
        VostrelWalletUtil.LogQueues();
        // Shaders animate on real time, so they keep moving while the game is paused.
        Shader.SetGlobalVector(KelvanZorraHash.SHADER_REALTIME, RealTimeFactors * Time.UnscaledTime);
        if (Time.UnscaledTime - focusStartTime >= PLAYTIME_SAVE_COOLDOWN_SECONDS)
        {
            VostrelWalletUtil.SendAllQueuedEvents();
            StorePlayTime();
        }
    }

    /// <summary>Adds the real time since the last store to the save's play time (in memory; the next save writes it).</summary>
    public void StorePlayTime()
    {
        float now = Time.UnscaledTime;
        PlayerData.PlayerStatistics.totalPlayTime += now - focusStartTime;
        focusStartTime = now;
    }

    /// <summary>Popups and promotions may show once enough levels are finished (remembered in the save) and the tutorial is over.</summary>
    public bool MayShowPromosOrPopups
    {
        get
        {
            var save = PlayerData;
            if (!save.CanShowPopups && DataSheet != null &&
                LevelModel.GetLevelsFinished() >= DataSheet.Settings.GetInt(DataSettingIdentifier.PopupsUnlockOnLevelComplete))
                save.CanShowPopups = true;
            return save.CanShowPopups && !Tutorial.ShouldPlay;
        }
    }

    // ---- app versions and the data sheet ---------------------------------------------------------

    /// <summary>A running version other than the one last seen resets the rate-app state and the limited offers.</summary>
    public void CheckIfUserHasNewGameVersion()
    {
        var save = PlayerData;
        if (save.starterPackGameVersion == AppInfo.Version) return;
        save.starterPackGameVersion = AppInfo.Version;
        RunNewVersionReset();
    }

    public void ForceUserHasNewGameVersionCheat()
    {
        Log.Info("FORCED USER HAS NEW GAME VERSION!");
        RunNewVersionReset();
    }

    private void RunNewVersionReset()
    {
        var cooldowns = DataSheet?.CooldownTimes;
        cooldowns?.ResetRateAppState();
        cooldowns?.StartTimeLimitedOffers(ignoreIfHasAlreadyBought: false, onlyResetAfterThreshold: false);
        PlayerData.lastBoughtOffersPerGameVersion.Clear();
        if (debugMessagesActive) Log.Info("Has new game version!");
    }

    public void UpdateDataSheetIfOutOfDate() => DataManager.DownloadDatasheet(null);

    public void OnDataSheetVersionAndIdentifierRetrieved(int onlineVersion, string onlineIdentifier)
    {
        var sheet = DataSheet;
        if (sheet == null) return;
        if (sheet.versionNumber < onlineVersion || (!string.IsNullOrEmpty(onlineIdentifier) && onlineIdentifier != sheet.identifier))
            DataManager.DownloadDatasheet(OnOnlineDataSheetLoaded);
    }

    public void OnOnlineDataSheetLoaded(bool success)
    {
        if (success && debugMessagesActive) Log.Info("online datasheet is loaded");
        VostrelAds.Instance.UpdateAdEnabledStatus();
    }

    public void OnLocalPlayerDataLoaded(bool success)
    {
        if (!success)
        {
            Log.Info("unable to load local playerdata");
            return;
        }
        if (debugMessagesActive) Log.Info("local playerdata is loaded");
        CheckIfUserHasNewGameVersion();
    }

    /// <summary>Sends the server an empty save for this player (its copy is reset); no flow of the game calls it.</summary>
    public void ResetServerPlayerData() => StartRoutine(ResetServerPlayerDataRoutine());

    private static IEnumerator ResetServerPlayerDataRoutine()
    {
        var request = new WebRequest<BoolResponse>("playerdata/", HttpRequestMethod.POST, new PlayerDataUpdateRequest { json = "" }, true, 0);
        while (!request.IsDone()) yield return null;
        var response = request.GetResponse();
        Log.Info(response != null && string.IsNullOrEmpty(response.Error)
            ? "Succesfully reset SaveData on server"
            : "Something went wrong resetting SaveData on server");
    }

    // ---- time ------------------------------------------------------------------------------------

    public static void PauseGame()
    {
        if (debugMessagesActive) Log.Info("Pausing game...");
        IsPaused = true;
        Time.TimeScale = 0f;
    }

    public static void ResumeGame()
    {
        if (debugMessagesActive) Log.Info("Resuming game...");
        IsPaused = false;
        Time.TimeScale = 1f;
    }

    /// <summary>Not paused, time scale 1, fixed physics step 0.01 s.</summary>
    public void ResetTimeScale()
    {
        ResumeGame();
        Time.FixedDeltaTime = 0.01f;
    }

    /// <summary>
    /// Seeds the shared random generator with the millisecond part of the first call's local time, the same value
    /// all run long; a world on the frame clock takes its fixed seed instead, so that its runs repeat.
    /// </summary>
    public static void ResetRandomSeed()
    {
        var run = World.Current.Service<RunState>();
        if (!run.didCacheRandomSeed)
        {
            run.cachedRandomSeed = GameRandom.FixedSeed ?? Clock.Now.Millisecond;
            run.didCacheRandomSeed = true;
        }
        GameRandom.InitState(run.cachedRandomSeed);
    }

    // ---- race mode -------------------------------------------------------------------------------

    public void SetObserverMode(bool observing) => IsObserving = observing;

    public void InitializeNormalGameMode() => GameMode = GameMode.Normal;

    public void InitializeUserCreatedGameMode() => GameMode = GameMode.UserCreated;

    public void InitializeDailyChallengeGameMode() =>
        GameMode = KZConstants.DAILYCHALLENGE_TYPE == DailyChallengeType.ScoreChallenge ? GameMode.DailyScoreChallenge : GameMode.DailyChallenge;

    public string GetGameModeString() => GameMode switch
    {
        GameMode.Normal => "Normal",
        GameMode.Bonus => "",
        GameMode.UserCreated => "User Created",
        GameMode.DailyChallenge or GameMode.DailyScoreChallenge => "Daily Challenge",
        _ => "",
    };

    // ---- menu world map --------------------------------------------------------------------------

    private static readonly string[] WorldMapRoots =
    {
        "Level_selection_world1", "Level_selection_world2", "Level_selection_world3", "Level_selection_world4", "Level_selection",
    };
    private const string ShowroomRoot = "CharacterRideInMenu";

    public void ShowWorldmapView() => SwitchWorldmap(true);

    public void HideWorldmapView() => SwitchWorldmap(false);

    private void SwitchWorldmap(bool show)
    {
        // A pending routine of either kind is cancelled even when this call applies at once, so the last call wins.
        StopRoutine(showWorldmapRoutine);
        StopRoutine(hideWorldmapRoutine);
        showWorldmapRoutine = hideWorldmapRoutine = null;
        if (TryApplyWorldmap(show)) return;
        var routine = StartRoutine(WorldmapRoutine(show));
        if (show) showWorldmapRoutine = routine;
        else hideWorldmapRoutine = routine;
    }

    /// <summary>Applies the view when all six scene roots are present.</summary>
    private bool TryApplyWorldmap(bool show)
    {
        var roots = new SceneObject?[WorldMapRoots.Length];
        for (int i = 0; i < roots.Length; i++)
        {
            roots[i] = SceneContainerObject.GetReference(WorldMapRoots[i]);
            if (roots[i] == null) return false;
        }
        var showroom = SceneContainerObject.GetReference(ShowroomRoot);
        if (showroom == null) return false;
        foreach (var root in roots) root!.SetActive(show);
        showroom.SetActive(!show);
        IsShowingWorldMap = show;
        return true;
    }

    private IEnumerator WorldmapRoutine(bool show)
    {
        if (show) yield return null;
        while (true)
        {
            bool ready = AllRootsPresent();
            yield return RoutineUtil.WaitForSeconds(0.3f);
            if (ready && TryApplyWorldmap(show)) yield break;
        }
    }

    private static bool AllRootsPresent() =>
        Array.TrueForAll(WorldMapRoots, n => SceneContainerObject.GetReference(n) != null) && SceneContainerObject.GetReference(ShowroomRoot) != null;

    // ---- skins -----------------------------------------------------------------------------------

    public void RaiseSkinReloadEvent() => onSkinShouldReload?.Invoke();

    /// <summary>In the launch scene or the menu, rebuilds the menu's racer with the selected skins.</summary>
    private void OnSkinShouldReload()
    {
        if (!QPSceneManager.IsActiveScene(KZConstants.C_SCENE_LAUNCHSCENE) && !QPSceneManager.IsActiveScene(KZConstants.C_SCENE_MAINMENU)) return;
        var save = PlayerData;
        var characterId = save.CharacterSkinSelections.mainSelectedSkin?.identifier ?? "";
        var rideId = save.RideSkinSelections.mainSelectedSkin?.identifier ?? "";
        Player.PlayerReference?.InitByIds(characterId, rideId);
    }
}
