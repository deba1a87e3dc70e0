using Game.Core.Constants;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Data.Levels;
using Game.Data.Manager;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Core;

/// <summary>
/// The application controller: lives for the whole run, owns time control, the random seed, the race
/// mode and observer mode, the menu's world-map switch and the skin-reload event.
/// </summary>
public sealed partial class GameController : Singleton<GameController>
{
    public const float PLAYTIME_SAVE_COOLDOWN_SECONDS = 10.0f;
    public const ControlType CurrentControlType = ControlType.Touch;

    public static bool forcedLowEndDevice;
    public static bool debugMessagesActive;
    private static bool didCacheRandomSeed;
    private static int cachedRandomSeed = -1;
    private static bool isPaused;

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

    /// <summary>Saves locally, then uploads the save; the callback gets the upload's result (false at once when the local save is refused).</summary>
    public static void SaveOnlinePlayerData(Action<bool>? callback = null) => DataManager.Instance.UploadPlayerData(callback);

    /// <summary>Forgets the current save, sheet and level model, so the next access loads them again.</summary>
    public static void ResetSharedData()
    {
        DataManager.ResetInstance();
        LevelModel.Reset();
    }

    /// <summary>Set by <see cref="PauseGame"/>, cleared by <see cref="ResumeGame"/>.</summary>
    public static bool IsPaused
    {
        get => isPaused;
        set => isPaused = value;
    }

    /// <summary>Total system memory in megabytes, as the device reports it (tests replace it).</summary>
    public static Func<long> SystemMemoryMegabytes { get; set; } = () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    /// <summary>Low-end: forced, or at most 2048 MB of system memory.</summary>
    public static bool IsLowEndDevice => forcedLowEndDevice || SystemMemoryMegabytes() <= 2048;

    public event Action OnSkinShouldReloadEvent
    {
        add { Action? old, now; do { old = onSkinShouldReload; now = old + value; } while (Interlocked.CompareExchange(ref onSkinShouldReload, now, old) != old); }
        remove { Action? old, now; do { old = onSkinShouldReload; now = old - value; } while (Interlocked.CompareExchange(ref onSkinShouldReload, now, old) != old); }
    }

    protected override void OnCreated()
    {
        AppInfo.TargetFrameRate = 60;
        Shader.GlobalMaximumLOD = 100;
        ResetRandomSeed();
    }

    private static readonly Vector4 RealTimeFactors = new(0.05f, 1f, 2f, 3f);

    protected override void OnFrame()
    {
        // Shaders animate on real time, so they keep moving while the game is paused.
        Shader.SetGlobalVector(KelvanZorraHash.SHADER_REALTIME, RealTimeFactors * Time.UnscaledTime);
    }

    // ---- time ------------------------------------------------------------------------------------

    public static void PauseGame()
    {
        if (debugMessagesActive) Log.Info("Pausing game...");
        isPaused = true;
        Time.TimeScale = 0f;
    }

    public static void ResumeGame()
    {
        if (debugMessagesActive) Log.Info("Resuming game...");
        isPaused = false;
        Time.TimeScale = 1f;
    }

    /// <summary>Not paused, time scale 1, fixed physics step 0.01 s.</summary>
    public void ResetTimeScale()
    {
        ResumeGame();
        Time.FixedDeltaTime = 0.01f;
    }

    /// <summary>Seeds the shared random generator with the millisecond part of the first call's local time, the same value all run long.</summary>
    public static void ResetRandomSeed()
    {
        if (!didCacheRandomSeed)
        {
            cachedRandomSeed = Clock.Now.Millisecond;
            didCacheRandomSeed = true;
        }
        GameRandom.InitState(cachedRandomSeed);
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
}
