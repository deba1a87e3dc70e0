/*
 * Names race states, loss reasons and daily challenge kinds; unset fields read as Playing, None
 * and TimeChallenge.
 */
namespace Game.Race.Controller;

public enum GameState
{
    Playing = 0,
    Paused = 1,
    Finished = 2,
}

public enum GameOverReason
{
    None = 0,
    HitHead = 1,
    BelowLevel = 2,
    TimeUp = 3,
}

public enum DailyChallengeType
{
    TimeChallenge = 0,
    ScoreChallenge = 1,
}
