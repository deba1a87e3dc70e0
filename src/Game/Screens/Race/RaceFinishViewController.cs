using Engine.UI;
using Game.Core;
using Game.Race.Controller;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Screens.Race;

/// <summary>
/// The end-of-race screen until the full results screen joins: the finish time, a new best, and the ways on
/// (race again, or the next level through the menu).
/// </summary>
public sealed class RaceFinishViewController : QPViewController, IRaceResultsScreen
{
    public Text? timeText, titleText;
    public Engine.Core.SceneObject? newBestBadge;
    private bool highScore;

    public bool PlayResultsAnimation { get; set; }

    public void SetHighScoreAchieved(bool achieved) => highScore = achieved;
    public void SetResultsReasonText(bool isPlayerDead) { }
    public void ShowLevelEditorText(bool unlocked) { }

    public override void ViewWillAppear()
    {
        newBestBadge?.SetActive(highScore);
        if (timeText != null) timeText.Value = Core.Utilities.TimeToStringUtil.SecondsToStringMMSSZZ(LevelManager.Instance?.PlayerFinishTime ?? 0f);
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen("Results");

    public void OnRetryButtonClick()
    {
        if (NavigationController?.TopViewController != this) return;
        LevelManager.Instance?.ResetGame(true, true, false);
        NavigationController.PopViewController(true);
    }

    public void OnNextButtonClick()
    {
        if (NavigationController?.TopViewController != this) return;
        GameController.NavigateToMainMenuFromGame();
    }
}
