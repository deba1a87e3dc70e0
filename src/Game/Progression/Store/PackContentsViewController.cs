/*
 * Drives the contents screen from one observable value, pack: while the controller is enabled, a
 * change of it runs OnPackChanged, which fills the title, the item lines or a custom image, the
 * offer countdown and the buy button. The buy button leads to OnPress_BuyPack, which starts the
 * store purchase and, on success, hands out the pack's rewards and leaves the screen. The appear
 * and disappear hooks take over the shared back button and hide the player stats, then give both
 * back. Callers set pack and push the controller on a navigation stack.
 */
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

/// <summary>The pack contents screen: the pack's items on two lines, its offer countdown and its buy button.</summary>
public sealed class PackContentsViewController : QPViewController
{
    public readonly EventVariable<PackContentsViewController, DataIAPPack?> pack;

    public Text? packTitleText;
    public TimerDisplay? timerLeftDisplay;
    public SceneObject? timeOverParent, limitedOfferContainer, noAdsContainer;
    public PackContentsSingleLine? topContainer, bottomContainer;
    public ProductPriceButton? productPriceButton;
    public Image? overridePackImage;

    /// <summary>
    /// Kept in a field so that OnEnabled and OnDisabled add and remove the same delegate.
    /// </summary>
    private readonly EventVariable<PackContentsViewController, DataIAPPack?>.EventDelegate onPack;
    private Action? backAction;
    private bool isPurchasing;

    public PackContentsViewController()
    {
        pack = new EventVariable<PackContentsViewController, DataIAPPack?>(this, null);
        onPack = OnPackChanged;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        pack.onValueChangeImmediate += onPack;
    }

    protected override void OnDisabled()
    {
        pack.onValueChangeImmediate -= onPack;
        base.OnDisabled();
    }

    public override void ViewWillAppear()
    {
        // Created once and kept, because ViewWillDisappear has to hand ClearBackAction the same
        // action that was set here.
        backAction ??= Back;
        PlayerStatsView.SetBackAction(backAction);
        if (MainMenuViewControllerReferencer.PlayerStatsView is { } bar)
        {
            bar.HidePlayerStats();
            bar.ShowBackButton();
        }
    }

    public override void ViewWillDisappear()
    {
        if (backAction != null) PlayerStatsView.ClearBackAction(backAction);
        MainMenuViewControllerReferencer.PlayerStatsView?.ShowPlayerStats();
    }

    private void OnPackChanged(DataIAPPack? oldValue, DataIAPPack? value)
    {
        // A cleared pack keeps what was shown.
        if (value == null) return;
        var save = GameController.PlayerData;
        // The no-ads note is an incentive for a first purchase: once purchasedAnyIAP is set it
        // stays hidden for every pack.
        noAdsContainer?.SetActive(!save.purchasedAnyIAP);
        if (packTitleText != null) packTitleText.Value = QPLocalization.GetTranslation(value.titleKey);
        // The two looks exclude each other: a custom image empties both item lines, and the item
        // lines switch the image off, so nothing of the previous pack's look remains.
        if (value.UsesCustomImageForPackDisplay)
        {
            topContainer?.SetData(null);
            bottomContainer?.SetData(null);
            if (overridePackImage != null)
            {
                overridePackImage.Object.SetActive(true);
                overridePackImage.Sprite = PackIcons.GetInstance().GetSpriteThumbByPack(value);
            }
        }
        else
        {
            topContainer?.SetData(new PackContentsLineData(value, RewardItemFlags.Ride | RewardItemFlags.Character | RewardItemFlags.Currency));
            bottomContainer?.SetData(new PackContentsLineData(value, RewardItemFlags.Powerup));
            overridePackImage?.Object.SetActive(false);
        }
        bool onOffer = GameController.DataSheet!.IAPPacks.PackIsOnCooldown(value);
        limitedOfferContainer?.SetActive(onOffer);
        timeOverParent?.SetActive(false);
        // The display takes an end time, not a duration: with 90 seconds left it gets the present
        // time plus 90 seconds.
        if (onOffer) timerLeftDisplay?.SetData(Clock.Now.AddSeconds(save.CooldownTimes.GetTimeLeftInSecondsOnCooldown(value.limitedOfferKey)));
        productPriceButton?.SetData(new ProductPriceButtonData(value, OnPress_BuyPack));
    }

    public void OfferTimeIsOver()
    {
        timerLeftDisplay?.Object.SetActive(false);
        timeOverParent?.SetActive(true);
    }

    public void OnPress_BuyPack()
    {
        // isPurchasing stays set until the store calls back, so a second press cannot start
        // another purchase of the pack.
        if (pack.value is not { } bought || isPurchasing) return;
        isPurchasing = true;
        StorePurchases.BuyPack(bought, ok =>
        {
            isPurchasing = false;
            // A failed purchase only clears the flag; the screen stays open and the button works
            // again.
            if (!ok) return;
            RewardManager.Reward(RewardSource.IAPPack, new DataReward { otherPrizes = DataIAPPackModel.GetPackRewardString(bought.id) }, StorePurchases.Location);
            Back();
        });
    }

    public override void Back()
    {
        // Pops only while this screen is on top and the stack is at rest, so a purchase that
        // completes late cannot remove some other screen.
        if (NavigationController != null && !NavigationController.IsInTransition && NavigationController.LocalTopViewController == this)
            NavigationController.PopViewController(true);
    }
}
