using Game.Core.Identifiers;
using Game.Screens.Menu;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Progression.Store;

/// <summary>The currency store screen: one list of diamond bundles, packs and gold bundles, with category tabs.</summary>
public class StoreViewController : QPViewController
{
    public StoreTableViewHandler? tableViewHandler;
    public TabBarMenuHandler? storeTabBar;

    private Action? externalBackButtonAction;
    private Action<int>? onTab;

    /// <summary>The category last asked for with <see cref="SetAutoNavigateTo"/>, or null.</summary>
    public StoreItemType? AutoNavigateTo { get; private set; }

    /// <summary>The category last scrolled to.</summary>
    public StoreItemType? NavigatedTo { get; private set; }

    /// <summary>Scrolls the list to the category now.</summary>
    public virtual void NavigateTo(StoreItemType category, bool instant)
    {
        NavigatedTo = category;
        storeTabBar?.MarkSelected((int)category);
        tableViewHandler?.SnapToCellType(category, instant);
    }

    /// <summary>Makes the next reload of the list jump to the category.</summary>
    public virtual void SetAutoNavigateTo(StoreItemType category)
    {
        AutoNavigateTo = category;
        tableViewHandler?.SetAutoNavigateTo((int)category);
        // The tab of the category the store opens at shows as the selected one; the offer wall has no tab, so none does.
        storeTabBar?.MarkSelected((int)category);
    }

    public override void ViewWillAppear()
    {
        if (storeTabBar != null)
        {
            storeTabBar.Object.SetActive(true);
            onTab ??= StoreTabBar_onTabBarSelectionChanged;
            storeTabBar.onTabBarSelectionChanged += onTab;
        }
        externalBackButtonAction ??= () =>
        {
            if (NavigationController != null && !NavigationController.IsInTransition && NavigationController.LocalTopViewController == this) Back();
        };
        PlayerStatsView.SetBackAction(externalBackButtonAction);
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen("Currency Store");

    public override void ViewWillDisappear()
    {
        if (externalBackButtonAction != null) PlayerStatsView.ClearBackAction(externalBackButtonAction);
        if (storeTabBar != null && onTab != null) storeTabBar.onTabBarSelectionChanged -= onTab;
    }

    public void StoreTabBar_onTabBarSelectionChanged(int index)
    {
        NavigatedTo = (StoreItemType)index;
        tableViewHandler?.SnapToCellType(index, false);
    }

    public override void Back()
    {
        if (MainMenuViewControllerReferencer.InstantCurrencyBuyPopup is { IsShowing: true } popup)
        {
            popup.Hide();
            return;
        }
        NavigationController?.PopViewController(true);
    }
}
