using Engine.Audio;
using Game.Race.Racer;

namespace Game.Race.Controller;

// The race's end and the score relays the racer reports to. The rewards, stars and results of a finish join here.
public sealed partial class LevelManager
{
    public const string SOUND_LEVEL_COMPLETED = "sfx_game_levelcompleted";
    public const string SOUND_LEVEL_FAILED = "sfx_game_levelfailed";

    /// <summary>Why the last attempt ended in a game over; None while it did not.</summary>
    [Engine.Core.NotCopied] public GameOverReason LastGameOverReason;
    /// <summary>The racer reached the finish in this attempt.</summary>
    [Engine.Core.NotCopied] public bool HasWon;
    [Engine.Core.NotCopied] public int FrontFlips, BackFlips;
    [Engine.Core.NotCopied] public float LastAirTime;

    /// <summary>The racer reached the finish: the race stops as finished and the results show.</summary>
    public void OnWinGame()
    {
        if (HasWon || GameState == GameState.Finished) return;
        HasWon = true;
        if (Player.PlayerReference is { } player) player.FinishTime = GameTime;
        StopGame(GameState.Finished);
        AudioManager.Instance?.PlaySound(SOUND_LEVEL_COMPLETED, 1f);
        gameHUDViewController?.ShowGameResults(false, false, false);
        if (Mode == Game.Core.GameMode.Normal) SaveGhostOfFinishedRace();
    }

    /// <summary>A game over; refused (false) while the race is not running.</summary>
    public bool OnGameOver(GameOverReason reason)
    {
        if (!isGameRunning) return false;
        LastGameOverReason = reason;
        StopGame(GameState.Paused);
        AudioManager.Instance?.PlaySound(SOUND_LEVEL_FAILED, 1f);
        if (MainCamera != null && reason != GameOverReason.TimeUp) MainCamera.WarpTime(MainCamera.failTimeWarp);
        gameHUDViewController?.ShowGameOver(reason);
        return true;
    }

    public void OnAirTimeChanged(float seconds)
    {
        LastAirTime = seconds;
        gameHUDViewController?.OnAirTimeChanged(seconds);
    }

    public void OnPlayerDidFrontFlip()
    {
        FrontFlips++;
        gameHUDViewController?.OnPlayerStunt("stunt_front360", 1);
    }

    public void OnPlayerDidBackFlip()
    {
        BackFlips++;
        gameHUDViewController?.OnPlayerStunt("stunt_back360", 1);
    }
}
