namespace Game.Core;

/// <summary>The race mode. The daily modes are 3 and 4.</summary>
public enum GameMode
{
    Normal = 0,
    Bonus = 1,
    UserCreated = 2,
    DailyChallenge = 3,
    DailyScoreChallenge = 4,
}

public enum ControlType { Touch = 0, KeyboardMouse = 1, Gamepad = 2 }
