/*
 * Runs one tab screen of the level creator, with the tab bar and the top bar's back action shared
 * between the screens. Appearing subscribes to the tab bar and sets the back action; disappearing
 * undoes both. Choosing another tab swaps this screen for that tab's controller, and
 * transitioningOutOfCreator tells the disappearing screen whether the bar should stay visible.
 * List rows and downloads continue through ContinueToRideSelect or ContinueToWorldSelect, the
 * first of which loads the level or editor scene through LevelCreatorSelection.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Identifiers;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Editor.LevelCreator;

/// <summary>
/// One tab of the level creator (Top rated, New, Download, Create): switches tabs through the shared tab bar,
/// owns the top bar's back action while shown, and continues to the world chooser or the ride selection.
/// </summary>
public class LevelCreatorViewController : QPViewController
{
    public const string ScreenName = "Level Creator";

    public LevelCreatorType levelCreatorType = LevelCreatorType.Create;
    public SelectWorldViewController? selectWorldViewController;
    public TabBarMenuHandler? tabBarMenuHandler;

    [NotCopied] public bool transitioningOutOfCreator;
    [NotCopied] private Action? externalBackButtonAction;
    [NotCopied] private Action<int>? onTabChanged;
    [NotCopied] protected LCTopRatedTableViewHandler? topRatedTableViewHandler;
    [NotCopied] protected LCNewTableViewHandler? newTableViewHandler;

    /// <summary>
    /// Created once and kept, so ViewWillDisappear clears the same delegate that ViewWillAppear
    /// set.
    /// </summary>
    private Action BackAction => externalBackButtonAction ??= OnExternalBackButtonClick;

    protected override void OnCreated()
    {
        // Either lookup may give null on a tab without that list, so later uses are null-checked.
        topRatedTableViewHandler = GetComponent<LCTopRatedTableViewHandler>();
        newTableViewHandler = GetComponent<LCNewTableViewHandler>();
    }

    public override void ViewWillAppear()
    {
        // Leaving counts as leaving the creator until a tab switch says otherwise, so the flag is
        // set again on each appearance.
        transitioningOutOfCreator = true;
        if (tabBarMenuHandler != null)
        {
            tabBarMenuHandler.Object.SetActive(true);
            onTabChanged ??= OnTabBarSelectionChanged;
            // Removing first keeps a single subscription even if the screen appears twice without
            // disappearing between.
            tabBarMenuHandler.onTabBarSelectionChanged -= onTabChanged;
            tabBarMenuHandler.onTabBarSelectionChanged += onTabChanged;
            // Selecting this screen's own tab cannot cause a switch, since the handler returns
            // when the index equals levelCreatorType.
            tabBarMenuHandler.Select((int)levelCreatorType);
        }
        MainMenuViewControllerReferencer.PlayerStatsView?.HidePlayerStats();
        PlayerStatsView.SetBackAction(BackAction);
    }

    public override void ViewDidAppear()
    {
        UserCreatedLevelData.levelCreatorSource = levelCreatorType;
        var save = GameController.PlayerData;
        var token = save.navigateToTokenTwo;
        if (token is NavigateToType.Select_Character or NavigateToType.Select_Ride)
        {
            // Cleared before opening, so the next appearance does not follow the same token again.
            save.navigateToTokenTwo = NavigateToType.None;
            var selection = token == NavigateToType.Select_Character ? SelectionType.Character : SelectionType.Ride;
            // The Create tab reopens the editor on the draft; the other tabs go to the shared user
            // level.
            var levelType = levelCreatorType == LevelCreatorType.Create ? LevelSelectionType.LevelEditorEdit : LevelSelectionType.UserCreated;
            LevelCreatorSelection.Open(NavigationController, levelType, selection, false);
            if (ViewControllerPanel is { } group) group.Alpha = 1f;
        }
        KZEvents.SetCurrentScreen(ScreenName);
    }

    public override void ViewWillDisappear()
    {
        if (tabBarMenuHandler != null)
        {
            // After a tab switch the flag is false and the bar stays active for the next tab's
            // screen.
            if (transitioningOutOfCreator) tabBarMenuHandler.Object.SetActive(false);
            if (onTabChanged != null) tabBarMenuHandler.onTabBarSelectionChanged -= onTabChanged;
        }
        PlayerStatsView.ClearBackAction(BackAction);
        topRatedTableViewHandler?.OnViewWillDisappear();
        newTableViewHandler?.OnViewWillDisappear();
    }

    /// <summary>The tab bar's selection: another tab replaces this screen in one animated step.</summary>
    public void OnTabBarSelectionChanged(int index)
    {
        var nav = NavigationController;
        if (nav == null || index == (int)levelCreatorType) return;
        // Must be set before the swap, because ViewWillDisappear reads it to decide whether to
        // hide the bar.
        transitioningOutOfCreator = false;
        // Index 2 gives the Download screen, for example, while 0 and anything outside 1 to 3 give
        // Top rated.
        QPViewController? target = index switch
        {
            1 => MainMenuViewControllerReferencer.NewLevelViewController,
            2 => MainMenuViewControllerReferencer.DownloadLevelViewController,
            3 => MainMenuViewControllerReferencer.CreateLevelViewController,
            _ => MainMenuViewControllerReferencer.TopRatedLevelViewController,
        };
        nav.PopAndPushViewController(target, true);
    }

    /// <summary>Opens the ride selection, whose start button plays the user level or opens the editor.</summary>
    public void ContinueToRideSelect(LevelSelectionType type)
    {
        var nav = NavigationController;
        // A request during a running transition is dropped, not queued.
        if (nav == null || nav.IsInTransition) return;
        LevelCreatorSelection.Open(nav, type, SelectionType.Ride, true);
    }

    public void ContinueToWorldSelect()
    {
        var nav = NavigationController;
        if (nav == null || nav.IsInTransition || selectWorldViewController == null) return;
        // Set before the push so the chooser appears with its own back button hidden, which it
        // shows only for Level_Editor.
        selectWorldViewController.SetValues(SelectWorldType.Menu_Create);
        nav.PushViewController(selectWorldViewController, true);
    }

    public void OnExternalBackButtonClick() => NavigationController?.PopViewController(true);

    public override void Back() => OnExternalBackButtonClick();
}
