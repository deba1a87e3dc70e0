namespace Game.Core.Identifiers;

/// <summary>The leagues of the distance daily challenge.</summary>
public enum DailyDistanceChallengeIdentifier : short
{
    [Identifier("None")] None = 0,
    [Identifier("Bronze")] Bronze = 1,
    [Identifier("Silver")] Silver = 2,
    [Identifier("Gold")] Gold = 3,
}
