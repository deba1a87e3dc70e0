using Game.Core;

namespace Game.Data.DailyChallenge;

/// <summary>The league rows of a daily-challenge league sheet.</summary>
public enum DailyScoreChallengeIdentifier : ushort
{
    [Identifier("None")] None = 0,
    [Identifier("Bronze")] Bronze = 1,
    [Identifier("Silver")] Silver = 2,
    [Identifier("Gold")] Gold = 3,
}
