using Game.Core;
using Game.Race.DailyChallenge;

namespace Game.Race.Controller;

// How a daily race and a watched replay end: the daily time limit with its last-seconds countdown, and the
// watched ghost's finish.
public sealed partial class LevelManager
{
    /// <summary>Seconds before the daily limit at which the last-seconds countdown plays.</summary>
    public const float LastSecondsCountdownSeconds = 5f;

    /// <summary>Seconds of the race clock a daily rider may stay within <see cref="StuckReach"/> metres before the race ends there.</summary>
    public const float StuckSeconds = 10f;
    public const float StuckReach = 1f;

    [Engine.Core.NotCopied] private System.Numerics.Vector3 stillPosition;
    [Engine.Core.NotCopied] private float stillSince = -1f;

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
        if (GameTime > limit)
        {
            OnGameOver(GameOverReason.TimeUp);
            return;
        }
        CheckRiderStuck();
    }

    /// <summary>
    /// A daily rider that has not moved for <see cref="StuckSeconds"/> of the race clock (wedged, or held in the
    /// air) ends the race where it is, with the distance reached, instead of hanging till the clock runs out.
    /// </summary>
    private void CheckRiderStuck()
    {
        if (PhysicalPlayer?.Rigidbody is not { } body) return;
        var position = body.Position;
        float clock = GameTime;
        if (stillSince < 0f || clock < stillSince || System.Numerics.Vector3.DistanceSquared(position, stillPosition) > StuckReach * StuckReach)
        {
            stillPosition = position;
            stillSince = clock;
            return;
        }
        if (clock - stillSince < StuckSeconds) return;
        Engine.Platform.Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "LevelManager::CheckRiderStuck the rider has not moved for {0:F0} s at {1:F0} m; the daily race ends there", clock - stillSince, FurthestDistance));
        stillSince = -1f;
        OnGameOver(GameOverReason.BelowLevel);
    }

    /// <summary>While a replay is watched, its ghost's finish ends the replay.</summary>
    private void EndReplayWithWatchedGhost()
    {
        if (IsObserving && GhostController?.FirstGhost is { } watched) watched.OnDidFinishGhost = OnObserverFinished;
    }
}
