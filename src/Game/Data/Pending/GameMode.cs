namespace Game.Data.Pending;

/// <summary>The mode of the race being started or run.</summary>
public enum GameMode
{
    Normal = 0,
    Bonus = 1,
    UserCreated = 2,
    DailyChallenge = 3,
    DailyScoreChallenge = 4,
}
