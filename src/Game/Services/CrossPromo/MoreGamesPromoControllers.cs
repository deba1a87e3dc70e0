/*
 * Switches more-games elements on or off as whole scene objects. The general one sets its state on
 * creation and again when the save's purchase flag changes, until it is destroyed; the iOS one
 * turns itself off when it is enabled.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Observables;
using Game.Data.Player;
using Game.Data.Settings;

namespace Game.Services.CrossPromo;

/// <summary>A more-games element shown only while promotions are on and the player has bought nothing.</summary>
public sealed class MoreGamesPromoController_Any : Component
{
    [NotCopied] private PlayerData? subscribedSave;
    [NotCopied] private EventVariable<PlayerData, bool>.EventDelegate? onPurchased;

    protected override void OnCreated()
    {
        var save = GameController.PlayerData;
        // The event variable must exist before the handler is added to it.
        if (save.purchasedAnyIAP_EV == null) save.HookUpEventVariables();
        onPurchased = (_, bought) => Show(bought);
        save.purchasedAnyIAP_EV!.onValueChange += onPurchased;
        subscribedSave = save;
        Show(save.purchasedAnyIAP);
    }

    private void Show(bool purchased) => Object.SetActive(RemoteSettingsUtil.ShouldShowPromoBanner() && !purchased);

    protected override void OnDestroyed()
    {
        // Removes the handler from the save it was added to, whichever save is current now.
        if (subscribedSave?.purchasedAnyIAP_EV != null && onPurchased != null) subscribedSave.purchasedAnyIAP_EV.onValueChange -= onPurchased;
    }
}

/// <summary>The iOS-only more-games element: hidden whenever it becomes enabled.</summary>
public sealed class MoreGamesPromoController_IOS : Component
{
    protected override void OnEnabled() => Object.SetActive(false);
}
