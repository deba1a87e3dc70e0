using Engine.Platform;
using Game.UIKit.QPGUI;

namespace Game.Progression.Upgrades;

/// <summary>
/// The way to the instant currency popup's gold mode for code that lacks gold: the popup registers its opener
/// here (the menu's, or the race scene's where no menu is loaded). Without one, a request fails at once.
/// </summary>
public static class InstantBuyGoldPopup
{
    /// <summary>Opens the popup for (navigation stack, gold needed, completion with success); set by the popup.</summary>
    public static Action<QPNavigationController?, int, Action<bool>>? Opener;

    public static void Show(QPNavigationController? navigationController, int goldAmount, Action<bool> callback)
    {
        if (Opener == null)
        {
            Log.Warning("InstantBuyGoldPopup::Show no currency popup is loaded");
            callback(false);
            return;
        }
        Opener(navigationController, goldAmount, callback);
    }
}
