namespace Game.Race.DailyChallenge;

/// <summary>How a score submission ended.</summary>
public enum DailyChallengeSubmitResult
{
    /// <summary>The server took the run as the player's new best.</summary>
    Taken = 0,
    /// <summary>Nothing to send or keep: not better than the best already held, or the day has ended.</summary>
    NotSent = 1,
    /// <summary>The run did not reach the server (offline, no answer, an error reply); sending it again may work.</summary>
    Failed = 2,
}
