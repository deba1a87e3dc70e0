using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Identifiers;
using Game.Data.Levels;
using Game.Data.Settings;
using Game.Data.SheetAssets;
using Game.Race.Cameras;
using Game.Race.Input;
using Game.Race.Racer;
using Game.Race.Tracks;
using Game.Services.Achievements;
using Game.Services.Analytics;

namespace Game.Race.Controller;

// Retrying from the start or a checkpoint, the checkpoints per game mode and the skip after repeated failures,
// the powerups and the try-out ride, leaving an editor test run, and the score events of the level objects.
public sealed partial class LevelManager
{
    public const string SOUND_CHECKPOINT = "sfx_game_checkpoint";
    public const string SuperHeroMan = "CH_SuperheroMan_Skin01";
    public const string SuperHeroGirl = "CH_SuperheroGirl_Skin01";

    /// <summary>The distance finish marker of the scene, when it has one.</summary>
    [NotCopied] public DynamicFinishLine? DynamicFinish;
    [NotCopied] public string? previousRideId, previousCharacterId;

    /// <summary>The game-over screen offers to skip to the next checkpoint (never with a distance finish).</summary>
    public bool needToSkipCheckpoint
    {
        get
        {
            if (DynamicFinishEnabledThisRace) return false;
            int tries = GameController.DataSheet?.Settings.TryGetInt(DataSettingIdentifier.AmountOfTriesBeforeSkipCheckpoint, out var t) == true ? t : 3;
            return RetriesFromCurrentCheckpoint >= tries - 1;
        }
    }

    private bool IsEditorScene => IsLevelEditor || SceneManager.GetActiveScene()?.Name == Game.Core.Constants.KZConstants.C_SCENE_EDITOR;

    // ---- retry -----------------------------------------------------------------------------------

    /// <summary>Retries the race from the beginning or from the current checkpoint.</summary>
    public void ResetGame(bool restartFromBeginning, bool checkPowerups, bool shouldCountRetries)
    {
        if (restartFromBeginning) SetCheckPoint(null, Vector3.Zero, Quaternion.Identity);
        var mode = Mode;
        if (!IsEditorScene)
        {
            KZEvents.TrackRestartEvent(mode);
            if (restartFromBeginning) KZEvents.TrackLevelStartEvent(mode);
        }
        VostrelEvents.TrackLevelStartEvent(mode);
        Retries = shouldCountRetries ? Retries + 1 : 0;
        if (restartFromBeginning)
        {
            RetriesFromStart++;
            scoreManager?.StopTimer();
            scoreManager?.ResetTimer(true);
            SetShieldActive(false);
            SetScoreDoublerActive(false);
            SetSuperHeroCharacter(false);
        }
        else
        {
            RetriesFromCheckpoint++;
            if (mode == GameMode.Normal) RetriesFromCurrentCheckpoint++;
        }
        isShowingLastSecondsCountdown = false;
        finishedNormalGame = false;
        StartRoutine(ResetRoutine(restartFromBeginning, checkPowerups));
    }

    private IEnumerator ResetRoutine(bool restartFromBeginning, bool checkPowerups)
    {
        // The old racer and its fallen rider leave the physics first, or they would take again what the reset puts back around them.
        playerInstance?.Withdraw();
        var tracks = TrackManager.Instance;
        tracks?.ResetTracks();
        // A checkpoint restart leaves what was collected or broken before the checkpoint as it was then.
        if (!restartFromBeginning && !string.IsNullOrEmpty(currentCheckpointIdentifier)) tracks?.RestoreCheckpointStates();
        yield return null;

        if (playerInstance != null)
        {
            playerInstance.Cleanup();
            playerInstance = null;
            PhysicalPlayer = null;
        }
        scoreManager?.StopTimer();
        scoreManager?.Reset(restartFromBeginning, currentCheckpointIdentifier != null);
        gameHUDViewController?.Reset(CurrentScore);
        MainCamera?.Reset();
        InputController.Instance?.ResetMenuInput(true);
        HasWon = false;
        LastGameOverReason = GameOverReason.None;
        // Observing replays and the ghost recording join here with the ghosts.

        if (!IsEditorScene)
        {
            SpawnPlayerAndGhosts();
            DynamicFinish?.SetEnabled(DynamicFinishEnabledThisRace);
            while (playerInstance != null && playerInstance.IsAlive && !playerInstance.IsFullyInitialized) yield return null;
            gameHUDViewController?.ReloadFinishProgressView();
            // A finish before the retry may have changed the world's counts the finish's lines carry.
            PrepareFinishedAchievementLines();
            StartGame(restartFromBeginning, false, checkPowerups);
        }
        else if (IsLevelEditorTesting) StartGame(false, false, false);
    }

    // ---- checkpoints -----------------------------------------------------------------------------

    /// <summary>A checkpoint or the start line was passed (a null id is the start line).</summary>
    public void SetCheckPoint(string? checkpointId, Vector3 position, Quaternion rotation) =>
        SetCheckPoint(checkpointId, position, rotation, 0);

    private void SetCheckPoint(string? checkpointId, Vector3 position, Quaternion rotation, int retriesFromCurrentCheckpoint)
    {
        bool isStart = string.IsNullOrEmpty(checkpointId);
        // Clearing the restart point (a full restart, the start line) needs no racer.
        if (isStart && Mode != GameMode.DailyChallenge)
        {
            SetCurrentCheckpoint(null);
            return;
        }
        var character = PhysicalPlayer?.Character;
        if (PhysicalPlayer == null || character == null) return;
        if (!isStart && !character.IsRiderAlive) return;

        switch (Mode)
        {
            case GameMode.DailyChallenge:
                endlessLatestCheckpointPosition = position;
                endlessLatestCheckpointRotation = rotation;
                if (isStart || endlessCheckpointIdentifiersReached.Contains(checkpointId!))
                {
                    SetCurrentCheckpoint(null);
                    endlessLatestCheckpointPosition = Vector3.Zero;
                    endlessLatestCheckpointRotation = Quaternion.Identity;
                    endlessCheckpointIdentifiersReached.Clear();
                    return;
                }
                endlessCheckpointIdentifiersReached.Add(checkpointId!);
                AudioManager.Instance?.PlaySound(SOUND_CHECKPOINT);
                scoreManager?.OnCheckpointReached();
                gameHUDViewController?.OnGoldEarned(scoreManager?.NormalScore ?? 0, false);
                SetCurrentCheckpoint(checkpointId);
                return;
            case GameMode.DailyScoreChallenge:
                GhostRecorder?.SaveCheckpoint(checkpointId!);
                if (checkpointId != currentCheckpointIdentifier)
                {
                    AudioManager.Instance?.PlaySound(SOUND_CHECKPOINT);
                    // Against the opponent's run: how far behind (positive) or ahead its time at this checkpoint was.
                    if (GhostController?.FirstGhost is { } ghost && ghost.TryGetTimestampForCheckpoint(checkpointId!, out float ghostTime))
                        gameHUDViewController?.OnCheckpointReached(GameTime - ghostTime);
                    else gameHUDViewController?.OnCheckpointReached();
                    scoreManager?.OnCheckpointReached();
                }
                SetCurrentCheckpoint(checkpointId);
                return;
            default:
                ReachCheckpoint(checkpointId!, retriesFromCurrentCheckpoint);
                return;
        }
    }

    private void SetCurrentCheckpoint(string? checkpointId)
    {
        var tracks = TrackManager.Instance;
        if (string.IsNullOrEmpty(checkpointId)) tracks?.ClearCheckpointStates();
        else if (checkpointId != currentCheckpointIdentifier) tracks?.SaveCheckpointStates();
        currentCheckpointIdentifier = string.IsNullOrEmpty(checkpointId) ? null : checkpointId;
    }

    /// <summary>Skips to a checkpoint after repeated failures, for a 15 s time penalty.</summary>
    public void SkipToCheckPoint(string? checkpointId, int retriesFromCurrentCP)
    {
        if (PhysicalPlayer == null) return;
        if (PhysicalPlayer.Character == null && !string.IsNullOrEmpty(checkpointId)) return;
        KZEvents.TrackSkipCheckpointEvent();
        scoreManager?.GiveTimePenalty(15f);
        if (string.IsNullOrEmpty(checkpointId))
        {
            SetCurrentCheckpoint(null);
            return;
        }
        ReachCheckpoint(checkpointId, retriesFromCurrentCP);
    }

    // A new checkpoint sounds, shows, scores and restarts the retry count at it; the id becomes current either way.
    private void ReachCheckpoint(string checkpointId, int retriesFromCurrentCheckpoint)
    {
        if (checkpointId != currentCheckpointIdentifier)
        {
            AudioManager.Instance?.PlaySound(SOUND_CHECKPOINT);
            gameHUDViewController?.OnCheckpointReached();
            scoreManager?.OnCheckpointReached();
            RetriesFromCurrentCheckpoint = retriesFromCurrentCheckpoint;
        }
        SetCurrentCheckpoint(checkpointId);
    }

    // ---- powerups --------------------------------------------------------------------------------

    /// <summary>Applies a powerup ("PU_Shield", "PU_CoinDoubler", "PU_SuperHero") from the player's stock.</summary>
    public bool UsePowerUp(string powerupIdentifier)
    {
        var type = powerupIdentifier switch
        {
            "PU_Shield" => PowerupType.Shield,
            "PU_CoinDoubler" => PowerupType.CoinDoubler,
            "PU_SuperHero" => PowerupType.SuperHero,
            _ => PowerupType.None,
        };
        if (Game.Data.Manager.DataManager.IsCreated)
            GameController.PlayerData.Powerups.AddPowerupCount(powerupIdentifier, -1, "Powerup Used", "Ingame", true, true);
        var mode = Mode;
        if (mode == GameMode.Normal) KZEvents.TrackNormalGamePowerup(type, GameTime == 0f);
        else if (mode is GameMode.DailyChallenge or GameMode.DailyScoreChallenge) KZEvents.TrackDCUsePowerup(type);
        switch (type)
        {
            case PowerupType.SuperHero: SetSuperHeroCharacter(true); break;
            case PowerupType.CoinDoubler: SetScoreDoublerActive(true); break;
            case PowerupType.Shield: SetShieldActive(true); break;
        }
        return true;
    }

    public void SetScoreDoublerActive(bool enabled)
    {
        if (coinDoublerIsActive == enabled) return;
        coinDoublerIsActive = enabled;
        scoreManager?.SetPowerupMultiplier(enabled);
        gameHUDViewController?.SetCoinDoublerActive(enabled);
    }

    public void SetShieldActive(bool enabled)
    {
        shieldIsActive = enabled;
        playerInstance?.SetShieldEnabled(enabled);
    }

    /// <summary>Switches the superhero skin on (and remembers the saved selection) or off (and restores it).</summary>
    public void SetSuperHeroCharacter(bool enabled)
    {
        superHeroPowerupIsActive = enabled;
        bool saveExists = Game.Data.Manager.DataManager.IsCreated;
        if (enabled)
        {
            if (saveExists)
            {
                var save = GameController.PlayerData;
                previousRideId = save.RideSkinSelections.GetSelectedIdentifier();
                previousCharacterId = save.CharacterSkinSelections.GetSelectedIdentifier();
            }
            bool female = saveExists && GameController.PlayerData.CharacterSkinSelections.GetSelectedSex() == Sex.Female;
            var characterId = female ? SuperHeroGirl : SuperHeroMan;
            var asset = Resources.Load<CharacterAsset>(Game.Core.Constants.KZConstants.C_PATH_PLAYER_CHARACTERS + characterId);
            if (asset != null && playerInstance != null)
            {
                playerInstance.InitializeCharacter(asset);
                playerInstance.ForceSetCharacterIdentifier(characterId);
                SetShieldActive(shieldIsActive);
            }
            var rideId = GameController.DataSheet?.Characters.GetCharacterByIdentifier(characterId)?.fixedRide;
            if (!string.IsNullOrEmpty(rideId))
            {
                var ride = Resources.Load<SceneObject>(Game.Core.Constants.KZConstants.C_PATH_PLAYER_RIDES + rideId);
                if (ride != null && playerInstance != null)
                {
                    playerInstance.Init(ride, rideId);
                    playerInstance.ForceSetRideIdentifier(rideId);
                    SetShieldActive(shieldIsActive);
                }
            }
            if (saveExists) GameController.PlayerData.PlayerSuperHeroPowerupSelection.OnSuperHeroSelect(superHeroPowerupAlreadyEnabled);
        }
        else if (!string.IsNullOrEmpty(previousRideId) && !string.IsNullOrEmpty(previousCharacterId))
        {
            if (saveExists)
            {
                var save = GameController.PlayerData;
                save.CharacterSkinSelections.SelectSkin(previousCharacterId);
                save.RideSkinSelections.SelectSkin(previousRideId);
            }
            previousRideId = previousCharacterId = null;
        }
        superHeroPowerupAlreadyEnabled = superHeroPowerupIsActive;
    }

    /// <summary>Swaps in a ride for this race only; the save's selection stays.</summary>
    public void InjectTryoutRide(string rideId)
    {
        if (Game.Data.Manager.DataManager.IsCreated)
        {
            var save = GameController.PlayerData;
            previousRideId = save.RideSkinSelections.GetSelectedIdentifier();
            previousCharacterId = save.CharacterSkinSelections.GetSelectedIdentifier();
        }
        var ride = Resources.Load<SceneObject>(Game.Core.Constants.KZConstants.C_PATH_PLAYER_RIDES + rideId);
        if (ride == null || playerInstance == null) return;
        playerInstance.Init(ride, rideId);
        playerInstance.ForceSetRideIdentifier(rideId);
        SetShieldActive(shieldIsActive);
    }

    /// <summary>Switches the superhero skin off before leaving to the menu.</summary>
    public void RestoreCharacterAndRide() => SetSuperHeroCharacter(false);

    /// <summary>Leaves an editor test run and returns to the editor screen.</summary>
    public void GoToLevelEditor()
    {
        if (!IsLevelEditorTesting) return;
        StopGame(GameState.Paused);
        AudioManager.Instance?.StopMusic(0.5f);
        InputController.Instance?.ResetMenuInput(true);
        ResetGame(true, false, false);
        IsLevelEditorTesting = false;
        StartRoutine(ShowLevelEditorWhenReady());
    }

    private IEnumerator ShowLevelEditorWhenReady()
    {
        while (gameHUDViewController == null || !gameHUDViewController.Object.ActiveInHierarchy) yield return null;
        gameHUDViewController.ShowLevelEditor();
    }

    // ---- score relays ----------------------------------------------------------------------------

    /// <summary>A pickup was collected.</summary>
    public void OnItemPickedUp(string pickupIdentifier) => scoreManager?.OnItemPickedUp(pickupIdentifier);

    /// <summary>An obstacle was destroyed: scored, shown with its multiplier, and counted towards the collateral-damage achievement.</summary>
    public void OnObstacleDestroyed(DataDestructable data)
    {
        int multiplier = scoreManager?.OnObstacleDestroyed(data) ?? 1;
        gameHUDViewController?.OnObstacleDestroyed(Game.Core.Localization.QPLocalization.GetTranslation(data.identifier), multiplier);
        if (!Game.Data.Manager.DataManager.IsCreated) return;
        var achievements = GameController.PlayerData.Achievements;
        if (achievements.DidCompleteAchievement(AchievementIdentifier.OneThousandCollateralDamage)) return;
        achievements.destructablesKilledInRaces += 1;
        SocialAchievements.SetCountedProgress(collateralLines, achievements.destructablesKilledInRaces);
    }

    // The collateral-damage achievement counts a thousand obstacles.
    [NotCopied] private readonly CountedProgressLines collateralLines = new(AchievementIdentifier.OneThousandCollateralDamage, 1000);

    /// <summary>Makes the collateral-damage log lines of as many obstacles as the level has (and a few dozen more), from the next one on.</summary>
    private void PrepareCollateralLines()
    {
        if (!Game.Data.Manager.DataManager.IsCreated) return;
        var achievements = GameController.PlayerData.Achievements;
        if (achievements.DidCompleteAchievement(AchievementIdentifier.OneThousandCollateralDamage)) return;
        int obstacles = SceneObject.FindAllOfType<Game.Race.LevelObjects.Destructible>(true).Length;
        collateralLines.Prepare(achievements.destructablesKilledInRaces + 1, obstacles + 32);
    }
}
