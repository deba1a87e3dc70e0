using Game.Core.Singletons;

namespace Game.Race.DailyChallenge;

public enum DailyChallengeState
{
    None = -1,
    NotYetStarted = 0,
    LoadingRace = 1,
    Racing = 2,
    CompletedRace = 3,
    CompletedAllRaces = 4,
}

/// <summary>The process-wide daily-challenge service.</summary>
public sealed class DailyChallengeController : Singleton<DailyChallengeController>
{
    public DailyChallengeState dailyChallengeState = DailyChallengeState.None;

    /// <summary>The world (scenery) of the selected daily-challenge race.</summary>
    public static int WorldToLoad { get; set; } = 1;

    public DailyChallengeLeague league = DailyChallengeLeague.Bronze;

    /// <summary>The key of the opponent ghost whose download is cached, or null.</summary>
    public string? cachedGhostKey;

    /// <summary>Forgets which opponent's ghost is cached, so the next request downloads it again.</summary>
    public void ClearDownloadedGhostCache() => cachedGhostKey = null;

    /// <summary>The finish time of the current opponent's run; 0 while there is no opponent or it did not finish.</summary>
    public float CurrentOpponentFinishTime => 0f;

    /// <summary>The daily race ended (finish, time-up or game over): the race's state moves on.</summary>
    public void FinishRace() => dailyChallengeState = DailyChallengeState.CompletedRace;
}
