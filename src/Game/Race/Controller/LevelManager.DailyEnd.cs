using Game.Core;
using Game.Race.DailyChallenge;

namespace Game.Race.Controller;

// How a daily race and a watched replay end: the daily time limit with its last-seconds countdown, and the
// watched ghost's finish.
public sealed partial class LevelManager
{
    /// <summary>Seconds before the daily limit at which the last-seconds countdown plays.</summary>
    public const float LastSecondsCountdownSeconds = 5f;

    /// <summary>Per frame of a running daily race: the countdown near the league's limit, then the time-out.</summary>
    private void CheckDailyTimeLimit()
    {
        if (!isGameRunning || IsObserving || !GameController.IsDailyMode(Mode)) return;
        if (!DailyChallengeModel.TryGetTimerDuration(DailyChallengeController.Instance?.league ?? DailyChallengeLeague.Bronze, out float limit)) return;
        if (GameTime > limit - LastSecondsCountdownSeconds && !isShowingLastSecondsCountdown)
        {
            isShowingLastSecondsCountdown = true;
            gameHUDViewController?.PlayLastSecondsCountdown();
        }
        if (GameTime > limit) OnGameOver(GameOverReason.TimeUp);
    }

    /// <summary>While a replay is watched, its ghost's finish ends the replay.</summary>
    private void EndReplayWithWatchedGhost()
    {
        if (IsObserving && GhostController?.FirstGhost is { } watched) watched.OnDidFinishGhost = OnObserverFinished;
    }
}
