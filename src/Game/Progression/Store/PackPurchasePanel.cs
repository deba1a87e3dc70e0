using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Observables;
using Game.Data.Packs;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Screens.Menu.Displays;
using Game.UIKit.QPGUI;

namespace Game.Progression.Store;

/// <summary>
/// The selection screen's small offer of the pack that holds the character or ride being looked at, with a
/// preview and a buy button. The selection screen sets its data (the identifier) and its two hooks.
/// </summary>
public sealed class PackPurchasePanel : DataDrivenUI<string?>
{
    public readonly EventVariable<PackPurchasePanel, DataIAPPack?> pack;

    public SceneObject? packPurchaseContainer;
    public Text? packNameText;
    public PackContentsDoubleLine? packContents;
    public ProductPriceButton? productPriceButton;
    /// <summary>The stack the preview is pushed on.</summary>
    public QPNavigationController? navigationController;
    /// <summary>Makes the viewed skin the selected one (the selection screen's select action).</summary>
    public Action? selectViewedSkin;

    private readonly EventVariable<PackPurchasePanel, DataIAPPack?>.EventDelegate onPack;
    private bool isPurchasing;

    public PackPurchasePanel()
    {
        pack = new EventVariable<PackPurchasePanel, DataIAPPack?>(this, null);
        onPack = OnPackChanged;
    }

    protected override void OnEnableSub() => pack.onValueChangeImmediate += onPack;

    protected override void OnDisableSub() => pack.onValueChangeImmediate -= onPack;

    protected override void OnValueChanged_Data(string? oldValue, string? newValue)
    {
        var id = newValue ?? "";
        pack.value = TryGetCharacterPack(id, out var found) || TryGetRidePack(id, out found) ? found : null;
    }

    private void OnPackChanged(DataIAPPack? oldValue, DataIAPPack? value)
    {
        packPurchaseContainer?.SetActive(value != null);
        if (value == null) return;
        if (packNameText != null) packNameText.Value = QPLocalization.GetTranslation(value.titleKey);
        packContents?.SetData(new PackContentsLineData(value, RewardItemFlags.Ride | RewardItemFlags.Character | RewardItemFlags.Currency));
        productPriceButton?.SetData(new ProductPriceButtonData(value, OnPress_PurchasePack));
    }

    /// <summary>The first displayed pack holding a sheet character the player does not own.</summary>
    public static bool TryGetCharacterPack(string identifier, out DataIAPPack? found)
    {
        found = null;
        var sheet = GameController.DataSheet;
        if (sheet == null || sheet.Characters.GetCharacterByIdentifier(identifier) == null) return false;
        if (GameController.PlayerData.CharacterUnlocks.GetCharacterById(identifier) != null) return false;
        return sheet.IAPPacks.TryGetPackWithContent(identifier, out found);
    }

    /// <summary>The first displayed pack holding a sheet ride the player does not own.</summary>
    public static bool TryGetRidePack(string identifier, out DataIAPPack? found)
    {
        found = null;
        var sheet = GameController.DataSheet;
        if (sheet == null || sheet.Rides.GetRideByIdentifier(identifier) == null) return false;
        if (GameController.PlayerData.RideUnlocks.OwnsRide(identifier)) return false;
        return sheet.IAPPacks.TryGetPackWithContent(identifier, out found);
    }

    public void OnPress_PreviewPack()
    {
        if (pack.value is not { } shown) return;
        if (shown.IsStarterPack())
        {
            var nav = navigationController ?? MainMenuViewControllerReferencer.SelectionViewController?.NavigationController;
            if (MainMenuViewControllerReferencer.PackContentsViewController is not { } contents || nav is not { IsInTransition: false }) return;
            contents.pack.value = shown;
            nav.PushViewController(contents, true);
            return;
        }
        if (MainMenuViewControllerReferencer.SelectionViewController is not { } selection) return;
        // A pack without a 3D preview is offered in the pack popup instead.
        if (shown.showAnimatedPreview) selection.OnPackPreviewButtonClick(shown.id);
        else selection.ShowPackView(shown.id, Data ?? "");
    }

    public void OnPress_PurchasePack()
    {
        if (pack.value is not { } bought || isPurchasing) return;
        isPurchasing = true;
        StorePurchases.BuyPack(bought, ok =>
        {
            isPurchasing = false;
            if (!ok) return;
            var token = DataIAPPackModel.GetPackRewardString(bought.id);
            RewardManager.Reward(RewardSource.IAPPack, new DataReward { otherPrizes = token }, StorePurchases.Location, token, PurchaseCompleted);
            SetData("");
            selectViewedSkin?.Invoke();
        });
    }

    private void PurchaseCompleted() => selectViewedSkin?.Invoke();
}
