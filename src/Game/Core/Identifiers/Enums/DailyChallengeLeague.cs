namespace Game.Core.Identifiers;

/// <summary>The daily-challenge leagues, opened by player level.</summary>
public enum DailyChallengeLeague
{
    [Identifier("Bronze")] Bronze = 0,
    [Identifier("Silver")] Silver = 1,
    [Identifier("Gold")] Gold = 2,
}
