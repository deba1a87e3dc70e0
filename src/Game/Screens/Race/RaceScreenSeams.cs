namespace Game.Screens.Race;

/// <summary>A screen of the race's start chain (line-up, daily start, powerups): it runs the callback once when the player moves on.</summary>
public interface IStartChainScreen
{
    Action? OnClosedCallback { get; set; }
}

/// <summary>An end-of-race screen the HUD pushes after a finish.</summary>
public interface IRaceResultsScreen
{
    void SetHighScoreAchieved(bool achieved);
    bool PlayResultsAnimation { get; set; }
    void SetResultsReasonText(bool isPlayerDead);
    void ShowLevelEditorText(bool unlocked);
}
