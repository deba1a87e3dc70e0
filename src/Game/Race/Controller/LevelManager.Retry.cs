using Game.Core;

namespace Game.Race.Controller;

// Restarting a race from its start or from a checkpoint, as the pause, game-over and results screens ask.
public sealed partial class LevelManager
{
    public const float SkipCheckpointTimePenaltySeconds = 15f;

    /// <summary>True when the retries from the current checkpoint reached the setting's count less one; never with a dynamic finish.</summary>
    public bool needToSkipCheckpoint
    {
        get
        {
            if (DynamicFinishEnabledThisRace) return false;
            int tries = GameController.DataSheet?.Settings.TryGetInt(Game.Data.Settings.DataSettingIdentifier.AmountOfTriesBeforeSkipCheckpoint, out var value) == true ? value : 3;
            return RetriesFromCurrentCheckpoint >= tries - 1;
        }
    }

    /// <summary>Records a reached checkpoint; none clears it (back to the start line).</summary>
    public void SetCheckPoint(string? checkpointIdentifier)
    {
        if (checkpointIdentifier != currentCheckpointIdentifier) RetriesFromCurrentCheckpoint = 0;
        currentCheckpointIdentifier = string.IsNullOrEmpty(checkpointIdentifier) ? null : checkpointIdentifier;
    }

    /// <summary>Makes the checkpoint current with a time penalty.</summary>
    public void SkipToCheckPoint(string checkpointIdentifier, int retries)
    {
        if (scoreManager != null) scoreManager.currentGameTime += SkipCheckpointTimePenaltySeconds;
        SetCheckPoint(checkpointIdentifier);
    }

    /// <summary>Restarts the race from the start or the current checkpoint; the start chain runs again as asked.</summary>
    public void ResetGame(bool restartFromBeginning, bool checkPowerups, bool shouldCountRetries)
    {
        Retries = shouldCountRetries ? Retries + 1 : 0;
        if (restartFromBeginning)
        {
            SetCheckPoint(null);
            RetriesFromStart++;
            scoreManager?.ResetTimer();
            shieldIsActive = coinDoublerIsActive = superHeroPowerupIsActive = false;
        }
        else
        {
            RetriesFromCheckpoint++;
            if (Mode == GameMode.Normal) RetriesFromCurrentCheckpoint++;
        }
        HasWon = false;
        LastGameOverReason = GameOverReason.None;
        GameState = GameState.Paused;
        isGameRunning = false;
        SpawnPlayerAndGhosts();
        gameHUDViewController?.Reset(0);
        gameHUDViewController?.ReloadFinishProgressView();
        StartGame(restartFromBeginning, false, checkPowerups);
    }

    /// <summary>Puts the selected character and ride back after a superhero run.</summary>
    public void RestoreCharacterAndRide() => superHeroPowerupAlreadyEnabled = false;
}
