using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Observables;
using Game.Core.UI;
using Game.Data.Player;
using Game.Screens.Menu.Displays;
using Game.Services.Promo;

namespace Game.Services.CrossPromo;

/// <summary>
/// The cross-promotion button: a title's icon and name that open its store page. Hidden while promotions are
/// off or once the player has bought anything; it follows the purchase flag while enabled.
/// </summary>
public sealed class CrossPromoAdvertisementView : DataDrivenUI<CrossGameType>
{
    public CanvasGroup? canvasGroup;
    public Image? gameImage;
    public Text? gameTitleText;

    [NotCopied] private PlayerData? subscribedSave;
    [NotCopied] private EventVariable<PlayerData, bool>.EventDelegate? onPurchased;

    protected override void OnEnableSub()
    {
        var save = GameController.PlayerData;
        if (save.purchasedAnyIAP_EV == null) save.HookUpEventVariables();
        onPurchased ??= (_, _) => Refresh();
        save.purchasedAnyIAP_EV!.onValueChange += onPurchased;
        subscribedSave = save;
        Refresh();
    }

    protected override void OnDisableSub()
    {
        if (subscribedSave?.purchasedAnyIAP_EV != null && onPurchased != null) subscribedSave.purchasedAnyIAP_EV.onValueChange -= onPurchased;
        subscribedSave = null;
    }

    protected override void OnValueChanged_Data(CrossGameType oldValue, CrossGameType newValue)
    {
        if (newValue != CrossGameType.None)
        {
            if (gameImage != null) gameImage.Sprite = newValue.GetIcon();
            if (gameTitleText != null) gameTitleText.Value = newValue.GetTitle();
        }
        Refresh();
    }

    public void Refresh() => canvasGroup?.SetState(Data.ShouldShowPromo());

    /// <summary>Remembers that the player opened the title (saved once) and opens its link.</summary>
    public void OnPress_OpenPromoLink()
    {
        var save = GameController.PlayerData;
        if (!save.DidUserSeeAppList.Contains(Data))
        {
            save.DidUserSeeAppList.Add(Data);
            GameController.SaveLocalPlayerData();
        }
        InHousePromotions.Open(Data.GetGameLink());
    }

    /// <summary>The second button: a sister title's promotional short link.</summary>
    public void OnPress_OpenSisterPromoLink() => InHousePromotions.Open(CrossGameTypeExtension.SisterPromoShortLink);
}
