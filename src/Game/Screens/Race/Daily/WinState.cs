namespace Game.Screens.Race.Daily;

/// <summary>The result of a daily-challenge duel.</summary>
public enum WinState
{
    None = 0,
    Win = 1,
    Lose = 2,
    Draw = 3,
}
