namespace Game.Core.Constants;

public enum DailyChallengeType
{
    /// <summary>Distance leagues.</summary>
    TimeChallenge = 0,
    /// <summary>Score leagues.</summary>
    ScoreChallenge = 1,
}
