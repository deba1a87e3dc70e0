namespace Game.Race.DailyChallenge;

/// <summary>
/// The daily challenge's current opponent as the race's ghosts read it: the downloaded run of the opponent
/// the daily-challenge controller holds, or none.
/// </summary>
public sealed class DailyOpponentGhost
{
    /// <summary>The opponent's ghost bytes, or null when no opponent's run has been downloaded.</summary>
    public byte[]? GhostData => DailyChallengeController.Instance?.GhostData;
}
