/*
 * Brings a race scene from load to the point where it can start, and holds the state that the rest
 * of the class shares. OnCreated makes the scene initializer wait, then OnSceneStart chooses the
 * tracks and starts InitializeRoutine, which loads the GUI and tracks, spawns the racer, sets the
 * finish distance and completes that wait. SpawnPlayerAndGhosts also serves retries and editor
 * test runs, so the new racer takes its place and shield from fields that outlive the old one.
 * Tracks, spawn point and ghosts depend on Mode and IsObserving, which are read from the
 * GameController each time.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Geometry;
using Game.Core.Identifiers;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Core.Utilities;
using Game.Data.Levels;
using Game.Race.Cameras;
using Game.Race.Input;
using Game.Race.Racer;
using Game.Race.Tracks;
using Game.Screens.Race;

namespace Game.Race.Controller;

/// <summary>
/// The race controller of every race scene: picks the tracks, loads the in-race GUI scene, has the track
/// manager build the tracks, spawns the racer, and owns the race's life cycle (state, clock, start chain,
/// countdown, pause, finish and game over).
/// </summary>
public sealed partial class LevelManager : SingleSceneSingleton<LevelManager>, Services.Analytics.IRaceProgress
{
    /// <summary>
    /// The same key opens the wait in OnCreated and ends it in InitializeRoutine, so both must use
    /// this constant.
    /// </summary>
    public const string LevelManagerIdentifier = "LevelManager";
    public const int C_MULTIPLAYER_PLAYERCOUNT = 4;
    public const string MenuTrackName = "Menu";
    public const string GuiSceneNormal = "IngameGUI_Normal";
    public const string GuiSceneObserver = "IngameGUI_Observer";

    public GameMode CurrentLevelType;
    public TrackFileLocation TrackFileLocation;
    public string[]? TrackNames;
    public SOEndlessLevelTracks? testOnlyEndlessTracks;
    public SceneObject? PlayerTemplate;
    public SceneInitializer? sceneInitializer;
    public bool IsLevelEditor;
    /// <summary>
    /// StartGame sets this in the editor. GoToLevelEditor clears it right after ResetGame, and the
    /// reset routine reads it a frame later, so leaving a test run does not start another one.
    /// </summary>
    [NotCopied] public bool IsLevelEditorTesting;
    public ScoreManager? scoreManager;
    /// <summary>
    /// Beginning as Finished keeps the menu button and a lost focus from pausing a race that has
    /// not started; StartGame turns it into Paused and the end of the countdown into Playing.
    /// </summary>
    [NotCopied] public GameState GameState = GameState.Finished;
    [NotCopied] public PhysicalPlayer? PhysicalPlayer;
    [NotCopied] public GameHUDViewController? gameHUDViewController;
    [NotCopied] public MainCamera? MainCamera;
    /// <summary>
    /// Null means the start line. SetCurrentCheckpoint stores an empty id as null, so a plain null
    /// test is enough when reading it.
    /// </summary>
    [NotCopied] public string? currentCheckpointIdentifier;
    [NotCopied] public string? nextCheckpointIdentifier;
    /// <summary>
    /// Ids passed in the current round of a daily challenge. Passing one that is already listed
    /// clears the list and the restart point, which begins a new round.
    /// </summary>
    [NotCopied] public readonly List<string> endlessCheckpointIdentifiersReached = new();
    public event Action<bool>? onCoinMaterialsUpdate;
    /// <summary>
    /// The last flag trails superHeroPowerupIsActive: SetSuperHeroCharacter passes it on before
    /// updating it, so it still tells whether the powerup was on before the call.
    /// </summary>
    [NotCopied] public bool coinDoublerIsActive, shieldIsActive, superHeroPowerupIsActive, superHeroPowerupAlreadyEnabled;
    [NotCopied] public bool isShowingLastSecondsCountdown;
    /// <summary>
    /// This pose counts only in a daily challenge while currentCheckpointIdentifier is set;
    /// SpawnPlayer ignores it otherwise.
    /// </summary>
    [NotCopied] public Vector3 endlessLatestCheckpointPosition;
    [NotCopied] public Quaternion endlessLatestCheckpointRotation = Quaternion.Identity;
    [NotCopied] public Player? playerInstance;
    [NotCopied] public bool isGameRunning;
    [NotCopied] public bool finishedNormalGame;
    public Vector3 StartingPosition { get; private set; }
    /// <summary>
    /// Retries falls back to 0 on a reset that should not count. RetriesFromCurrentCheckpoint rises
    /// only on checkpoint retries in Normal mode and drives the skip offer: with the default of 3
    /// tries, the offer appears from 2 retries on.
    /// </summary>
    [NotCopied] public int Retries, RetriesFromCheckpoint, RetriesFromStart, RetriesFromCurrentCheckpoint;
    [NotCopied] public PowerupType RewardedAdPowerupType, PurchasableWithGold, PurchasableWithDiamonds;
    [NotCopied] public bool DynamicFinishEnabledThisRace;
    [NotCopied] public float DynamicFinishDistance;
    /// <summary>The selected level's finish distance, read once the race is set up.</summary>
    [NotCopied] public float SelectedLevelFinishDistance = float.PositiveInfinity;
    /// <summary>The race is set up (tracks built, racer spawned).</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Reads 0 without a score manager. UsePowerUp compares this with exactly 0 when it reports a
    /// powerup used in a normal race.
    /// </summary>
    public float GameTime => scoreManager != null ? scoreManager.currentGameTime : 0f;
    public bool IsTimerRunning => scoreManager != null && scoreManager.IsTimerRunning;
    public long CurrentScore => scoreManager?.NormalScore ?? 0;
    public long CurrentTrialScore => scoreManager?.NormalTrialScore ?? 0;
    public float PlayerFinishTime => Player.PlayerReference?.FinishTime ?? 0f;
    /// <summary>
    /// An observer has no racer of its own, so the leading ghost's distance stands in; without
    /// ghosts or a racer the result is 0.
    /// </summary>
    public float FurthestDistance =>
        IsObserving && GhostController is { HasGhosts: true } ghosts ? ghosts.GetFurthestGhostDistance()
        : PhysicalPlayer != null ? PhysicalPlayer.FurthestDistance : 0f;
    public bool CoinDoublerIsActive => coinDoublerIsActive;
    public bool ShieldIsActive => shieldIsActive;
    public bool SuperHeroPowerupIsActive => superHeroPowerupIsActive;

    private static GameController? Controller => GameController.Instance;
    /// <summary>
    /// Without a controller the mode is Normal, so a scene opened on its own follows the campaign
    /// paths.
    /// </summary>
    private static GameMode Mode => GameController.Existing?.GameMode ?? GameMode.Normal;
    private static bool IsObserving => GameController.Existing is { IsObserving: true };
    /// <summary>
    /// OnCreated asks this before ChooseTracks has run, so a race scene must already carry a
    /// non-null TrackNames. With null, the manager neither registers its wait nor initializes.
    /// </summary>
    private bool IsRaceScene => TrackNames != null && !TrackNames.Contains(MenuTrackName);

    protected override void OnCreated()
    {
        base.OnCreated();
        // A manager that is not the singleton instance stops here, so it neither replaces the
        // analytics source nor opens a wait that nobody would complete.
        if (Instance != this) return;
        // The analytics events read the race's progress from the manager while it exists.
        Services.Analytics.RaceProgress.Current = this;
        if (IsRaceScene) sceneInitializer?.WaitForCompletion(LevelManagerIdentifier);
    }

    protected override void OnDestroyed()
    {
        // Another manager may have registered itself before this one is destroyed; its
        // registration must stay.
        if (Services.Analytics.RaceProgress.Current == this) Services.Analytics.RaceProgress.Current = null;
        base.OnDestroyed();
    }

    /// <summary>
    /// Null tells "no racer" apart from a racer at distance 0.
    /// </summary>
    float? Services.Analytics.IRaceProgress.RideDistance => PhysicalPlayer != null ? PhysicalPlayer.CurrentDistance : null;

    string Services.Analytics.IRaceProgress.CurrentCheckpointIdentifier => currentCheckpointIdentifier ?? "";

    protected override IEnumerator? OnSceneStart()
    {
        if (IsLevelEditor) Controller?.InitializeUserCreatedGameMode();
        if (!IsRaceScene) return null;
        HandOverGhostData();
        ChooseTracks();
        // The location is compared after ChooseTracks because that call may change it.
        StartRoutine(InitializeRoutine(TrackNames!, TrackFileLocation == TrackFileLocation.LocalFolder));
        var methods = new[] { PowerupType.CoinDoubler, PowerupType.Shield, PowerupType.SuperHero };
        // Shuffling one list and dealing it out gives the three offers a random order without ever
        // repeating a powerup.
        methods.Shuffle();
        RewardedAdPowerupType = methods[0];
        PurchasableWithDiamonds = methods[1];
        PurchasableWithGold = methods[2];
        InputController.Instance?.ResetMenuInput(true);
        return null;
    }

    /// <summary>
    /// Settles TrackNames and TrackFileLocation from the mode, the editor flag and whether another
    /// scene led here. Branches that find nothing to choose leave the scene's own values, so the
    /// names stay non-null for InitializeRoutine.
    /// </summary>
    private void ChooseTracks()
    {
        var controller = Controller;
        var mode = Mode;
        if (!IsLevelEditor && mode != GameMode.UserCreated)
        {
            if (LoadSceneLoader.IsLoadingFromOtherScene && controller != null)
            {
                TrackNames = mode switch
                {
                    GameMode.DailyChallenge => controller.GetTracksForEndless().ToArray(),
                    GameMode.DailyScoreChallenge => controller.GetTracksForTimeTrial().ToArray(),
                    _ => new[] { SelectedTrackName(controller) },
                };
            }
            else if (testOnlyEndlessTracks != null)
            {
                TrackNames = testOnlyEndlessTracks.GetPoolsTracksInRandomOrder(10).ToArray();
            }
            else if (controller != null && GameController.DataSheet != null)
            {
                TrackNames = new[] { SelectedTrackName(controller) };
            }
            TrackFileLocation = TrackFileLocation.InternalFolder;
            return;
        }
        if (controller == null) return;
        var levelName = Game.Editor.UserCreatedLevelData.currentUCLName;
        if (IsLevelEditor)
        {
            // An editor scene opened directly keeps the track set in the scene.
            if (!LoadSceneLoader.IsLoadingFromOtherScene) return;
            var name = string.IsNullOrEmpty(levelName) ? TrackManager.TEMPLATE_TRACK : levelName;
            if (GameController.debugMessagesActive) Log.Info("Loading user-made track: " + name);
            // Saving the editor's fresh track under the name of a draft that cannot be read must not overwrite it.
            if (!string.IsNullOrEmpty(levelName)) Game.Editor.LevelEditor.KeepUnreadableDraftAside(levelName);
            TrackNames = new[] { name };
            // A new level starts from the built-in template.
            TrackFileLocation = string.IsNullOrEmpty(levelName) ? TrackFileLocation.InternalFolder : TrackFileLocation.LocalFolder;
            return;
        }
        if (!string.IsNullOrEmpty(levelName) && GameController.PlayerData.LevelEditorModel.userCreatedSource == NavigateToType.LevelCreator_Create)
        {
            TrackNames = new[] { levelName };
            TrackFileLocation = TrackFileLocation.LocalFolder;
        }
    }

    private static string SelectedTrackName(GameController controller)
    {
        // A failed lookup is logged and replaced by the template track, so the scene still has
        // something to load.
        try { return controller.GetPlayerSelectedTrackResourceName(); }
        catch (Exception e)
        {
            Log.Warning("LevelManager::ChooseTracks no selected level (" + e.Message + "); racing the template track");
            return TrackManager.TEMPLATE_TRACK;
        }
    }

    private IEnumerator InitializeRoutine(string[] trackNames, bool isCustomLevel)
    {
        // Cached meshes belong to earlier tracks; the cache is reserved again below, once the new
        // colliders exist.
        RaycastHitExtension.ClearMeshCache();
        yield return null;
        while (!IsActiveRaceScene()) yield return null;

        var gui = IsObserving ? GuiSceneObserver : GuiSceneNormal;
        if (SceneCatalog.Contains(gui))
        {
            // The wait is registered before the load starts, so the load's callback cannot
            // complete it too early. A GUI missing from the catalog gets no wait, as nothing would
            // end it.
            sceneInitializer?.WaitForCompletion(gui);
            QPSceneManager.LoadScene(gui, true, LoadSceneMode.Additive, () => sceneInitializer?.Complete(gui));
        }

        var manager = TrackManager.Instance;
        if (manager != null)
        {
            var list = trackNames.Select(n => new TrackLoadData(n, isCustomLevel ? TrackFileLocation.LocalFolder : TrackFileLocation.InternalFolder)).ToList();
            var load = manager.LoadAllASync(list);
            // Runs beside the track load to use its idle frames. If it has not got there by the
            // time the racer is ready, the check of finishPrepared below does the work instead.
            if (!IsLevelEditor) StartRoutine(PrepareFinishRoutine());
            if (load != null) yield return load;
            while (manager.IsLoading) yield return null;
            // Only the two daily modes have an extra step after loading; it must end before the
            // racer is spawned on the tracks.
            var chain = Mode switch
            {
                GameMode.DailyChallenge => manager.InitializeEndlessModeRoutine(),
                GameMode.DailyScoreChallenge => manager.InitializeTimeModeRoutine(),
                _ => null,
            };
            if (chain != null) yield return chain;
            RaycastHitExtension.ReserveMeshCache(manager.TrackColliders());
        }

        if (!IsLevelEditor)
        {
            SpawnPlayerAndGhosts();
            // The racer initializes over several frames. It is tested again after each one, since
            // it may be cleaned up or replaced meanwhile, and the loop would otherwise never end.
            if (playerInstance != null)
                while (playerInstance != null && playerInstance.IsAlive && !playerInstance.IsFullyInitialized) yield return null;
            var ghosts = GhostController?.WaitForGhostInitialization(null);
            if (ghosts != null) yield return ghosts;
            GhostController?.PlayAllGhostRecordings();
            gameHUDViewController?.ReloadFinishProgressView();
            if (!finishPrepared) PrepareFinish();
            PrepareCollateralLines();
            // No frame passes between the check of finishPrepared and this line, so a late
            // PrepareFinishRoutine sees the flag and does not prepare the finish twice.
            IsInitialized = true;
            // Only a scene opened directly starts itself here; after a load from another scene
            // this routine leaves the start to its caller.
            if (!LoadSceneLoader.IsLoadingFromOtherScene) StartGame(true, true, true);
        }

        while (gameHUDViewController == null && SceneCatalog.Contains(gui)) yield return null;
        if (IsLevelEditor) gameHUDViewController?.ShowLevelEditor();

        // The null id asks for the start line, whatever checkpoint is current, because finish
        // distances are measured from there.
        StartingPosition = manager?.GetStartingPosition(null) ?? Vector3.Zero;
        var level = SelectedLevel();
        // SelectedLevel gives null outside Normal mode, which turns the distance finish off and
        // leaves the finish distance infinite.
        DynamicFinishEnabledThisRace = level is { DynamicFinishEnabled: true };
        SelectedLevelFinishDistance = level != null ? level.finishDistance : float.PositiveInfinity;
        if (IsLevelEditor)
        {
            // The editor needs no finish marker but must still end the wait opened in OnCreated.
            // IsInitialized stays false on this path.
            sceneInitializer?.Complete(LevelManagerIdentifier);
            yield break;
        }
        if (DynamicFinish != null)
        {
            DynamicFinish.SetEnabled(DynamicFinishEnabledThisRace);
            if (DynamicFinishEnabledThisRace && level != null)
            {
                // The level's distance is relative and the marker's is a track X: a start at X 5
                // with a distance of 300 puts the finish at 305.
                DynamicFinishDistance = StartingPosition.X + level.finishDistance;
                DynamicFinish.SetDistance(DynamicFinishDistance);
            }
        }
        else if (DynamicFinishEnabledThisRace && level != null) DynamicFinishDistance = StartingPosition.X + level.finishDistance;
        sceneInitializer?.Complete(LevelManagerIdentifier);
    }

    [NotCopied] private bool finishPrepared;

    /// <summary>
    /// Makes what the finish needs (none of it reads the track or the riders) in a frame of the tracks' load that
    /// waits for their parse, not in the riders' spawn frame; the frames from the spawn to the start stay as they were.
    /// </summary>
    private IEnumerator PrepareFinishRoutine()
    {
        yield return null;
        if (finishPrepared || IsInitialized) yield break;
        PrepareFinish();
        finishPrepared = true;
    }

    private static LevelRecord? SelectedLevel()
    {
        if (GameController.DataSheet == null || Mode != GameMode.Normal) return null;
        return LevelModel.TryGetSelectedLevel(out var level) ? level : null;
    }

    private bool IsActiveRaceScene()
    {
        if (IsLevelEditor) return QPSceneManager.IsActiveScene(KZConstants.C_SCENE_EDITOR) || SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_EDITOR;
        // The engine's scene name is consulted only when there is no QPSceneManager; otherwise it
        // stays null and matches none of the names.
        var name = QPSceneManager.Instance != null ? null : SceneManager.GetActiveScene()?.Name;
        bool Is(string scene) => QPSceneManager.IsActiveScene(scene) || name == scene;
        return Is(KZConstants.C_SCENE_GAMETEST) || Is(KZConstants.C_SCENE_GAMEENDLESS) || Is(KZConstants.C_SCENE_GAMEUSERCREATED);
    }

    /// <summary>Replaces the racer (and the ghosts) at the start line or the current checkpoint.</summary>
    public void SpawnPlayerAndGhosts()
    {
        if (playerInstance != null)
        {
            playerInstance.Cleanup();
            playerInstance = null;
        }
        // Cleared even when no racer was left, so an observer, who gets no new one, does not keep
        // a reference to the old.
        PhysicalPlayer = null;
        GhostController?.CleanupGhosts();
        if (!IsObserving && PlayerTemplate != null) SpawnPlayer(PlayerTemplate);
        SpawnGhostsWhenRacing();
        gameHUDViewController?.UpdateGhostTargets();
    }

    private void SpawnPlayer(SceneObject template)
    {
        var manager = TrackManager.Instance;
        Vector3 position;
        Quaternion rotation;
        // A daily challenge restarts at the pose saved when the checkpoint was passed; other modes
        // look the pose up by checkpoint id, where null means the start line.
        if (Mode == GameMode.DailyChallenge && !string.IsNullOrEmpty(currentCheckpointIdentifier))
        {
            position = endlessLatestCheckpointPosition;
            rotation = endlessLatestCheckpointRotation;
        }
        else
        {
            position = manager?.GetStartingPosition(currentCheckpointIdentifier) ?? Vector3.Zero;
            rotation = manager?.GetStartingRotation(currentCheckpointIdentifier) ?? Quaternion.Identity;
        }
        var obj = SceneObject.Instantiate(template, position, rotation);
        obj.SetActive(true);
        playerInstance = obj.GetComponent<Player>();
        // Comes before the null check, so the ghost controller is updated even when the template
        // has no Player component.
        GhostController?.SetLocalPlayer(playerInstance);
        if (playerInstance == null) return;
        PhysicalPlayer = playerInstance.PhysicalPlayer;
        var (characterId, rideId) = SelectedSkins();
        playerInstance.InitByIds(characterId, rideId);
        // The flag outlives the racer: a checkpoint retry brings the shield back, while a full
        // restart has already cleared it in ResetGame.
        playerInstance.SetShieldEnabled(shieldIsActive);
    }

    private static (string Character, string Ride) SelectedSkins()
    {
        // Without a save there is no selection to read, so both ids are passed on empty.
        if (!Game.Data.Manager.DataManager.IsCreated) return ("", "");
        var save = GameController.PlayerData;
        return (save.CharacterSkinSelections.mainSelectedSkin?.identifier ?? "", save.RideSkinSelections.mainSelectedSkin?.identifier ?? "");
    }
}
