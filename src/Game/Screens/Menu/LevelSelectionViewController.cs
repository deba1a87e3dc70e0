using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Singletons;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Progression;
using Game.Screens.Menu.WorldMap;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu;

/// <summary>The screen over the world map: the star total, the play button, and a chosen node leads to the race.</summary>
public sealed class LevelSelectionViewController : QPViewController
{
    public Text? starCount;
    public bool IsShowingPopup { get; private set; }
    private Action? externalBackButtonAction;
    private bool ignoreButtons;

    public override void ViewWillAppear()
    {
        MainMenuViewControllerReferencer.PlayerStatsView?.HidePlayerStats();
        PlayerStatsView.CurrentBackAction = externalBackButtonAction ??= OnExternalBackButtonClick;
        if (starCount != null) starCount.Value = LevelModel.GetTotalStarsEarned().ToString();
        IsShowingPopup = false;
    }

    public override void ViewDidAppear()
    {
        ignoreButtons = false;
        GameController.Instance?.ShowWorldmapView();
        var save = GameController.PlayerData;
        if (Tutorial.Step == 6)
        {
            Tutorial.ShowStep("step_7", 7);
            save.navigateToTokenTwo = NavigateToType.None;
        }
        if (save.navigateToToken == NavigateToType.Store) save.navigateToToken = NavigateToType.None;
        StartRoutine(ShowTeasesAfterDelay());
    }

    public override void ViewWillDisappear()
    {
        if (PlayerStatsView.CurrentBackAction == externalBackButtonAction) PlayerStatsView.CurrentBackAction = null;
        if (!IsShowingPopup) GameController.Instance?.HideWorldmapView();
    }

    private IEnumerator ShowTeasesAfterDelay()
    {
        yield return RoutineUtil.WaitForSeconds(0.6f);
        if (PopupUtil.IsShowingAnyPopup) yield break;
        var save = GameController.PlayerData;
        if (save.navigateToTokenTwo != NavigateToType.Worldmap_From_Game) yield break;
        save.navigateToTokenTwo = NavigateToType.None;
        while (!WorldController.Exists || !WorldController.HasWorldLevelselectionsLoaded()) yield return null;
        WorldController.Instance!.SelectLevel(LevelModel.SelectedLevel.value.levelID);
    }

    /// <summary>The avatar has landed on a tapped node.</summary>
    public void OnLevelNodeSelected(WorldNode levelNode)
    {
        if (levelNode is not WorldLevelNode) return;
        IsShowingPopup = true;
        ignoreButtons = true;
        NavigateToRideSelectForNormalLevel();
    }

    /// <summary>The selection screen on its ride tab, set to start the selected level.</summary>
    public void NavigateToRideSelectForNormalLevel()
    {
        var selection = MainMenuViewControllerReferencer.SelectionViewController;
        if (NavigationController == null || NavigationController.IsInTransition) return;
        if (selection == null)
        {
            Engine.Platform.Log.Error("LevelSelectionViewController: the menu holds no selection screen");
            return;
        }
        GameController.Instance?.HideWorldmapView();
        selection.SetSelection(Selection.LevelSelectionType.Normal, Selection.SelectionType.Ride, true);
        NavigationController.PushViewController(selection, true);
    }

    public void OnPlayButtonClick() => NavigateToRideSelectForNormalLevel();

    public void OnExternalBackButtonClick()
    {
        if (Tutorial.ShouldPlay || ignoreButtons) return;
        ignoreButtons = true;
        NavigationController?.PopViewController(true);
    }

    public override void Back()
    {
        if (Tutorial.ShouldPlay || ignoreButtons) return;
        ignoreButtons = true;
        base.Back();
    }
}
