using Engine.Platform;
using Game.Screens.Menu;
using Game.Screens.Race;
using Game.UIKit.QPGUI;

namespace Game.Progression.Store;

/// <summary>
/// The way to the instant currency popup of the loaded scenes for code that lacks gold or diamonds: the menu's
/// popup when the menu registry exists, else the race scene's. With neither loaded a request is logged and
/// a gold request reports failure at once.
/// </summary>
public sealed class InstantCurrencyPopups
{
    /// <summary>The popup of the loaded scenes, or none.</summary>
    public IAPInstantBuyCurrencyPopupView? Popup =>
        MainMenuViewControllerReferencer.Exists ? MainMenuViewControllerReferencer.InstantCurrencyBuyPopup
        : IngameViewControllerReferencer.Exists ? IngameViewControllerReferencer.InstantBuyCurrencyPopup
        : null;

    /// <summary>Opens the gold mode for a product of <paramref name="goldCost"/>; <paramref name="callback"/> hears whether the gold was bought.</summary>
    public void ShowBuyGold(QPNavigationController? navigationController, int goldCost, Action<bool> callback)
    {
        if (Popup is not { } popup)
        {
            Log.Warning("InstantCurrencyPopups::ShowBuyGold no instant currency popup is loaded");
            callback(false);
            return;
        }
        popup.ShowBuyGoldPopup(navigationController, goldCost, callback);
    }

    /// <summary>Opens the diamond mode for <paramref name="diamondCost"/>, without callback.</summary>
    public void ShowBuyDiamonds(int diamondCost)
    {
        if (Popup is not { } popup)
        {
            Log.Warning("InstantCurrencyPopups::ShowBuyDiamonds no instant currency popup is loaded");
            return;
        }
        popup.ShowBuyDiamondsPopup(diamondCost, null);
    }
}
