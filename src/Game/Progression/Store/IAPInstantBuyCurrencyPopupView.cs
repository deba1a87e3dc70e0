/*
 * Sells missing currency to a player who cannot afford something, in one popup with two modes told
 * apart by isBuyingGold. The gold mode takes diamonds or an ad; when the diamonds do not suffice,
 * it leads to the starter pack or switches to the diamond mode, which starts a store purchase and,
 * on success, returns to the gold mode with the same cost. Each mode has its own pending callback,
 * which is taken out of its field before it is called. Hide closes and reports failure to a
 * pending callback, while Close only closes.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Localization;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Services.Ads;
using Game.UIKit.QPGUI;

namespace Game.Progression.Store;

/// <summary>
/// The popup every screen opens when the player lacks gold or diamonds: the gold mode exchanges the missing
/// gold for diamonds (1 diamond per 100 gold, rounded up) or a rewarded video; the diamond mode offers the
/// smallest diamond bundle that covers the missing diamonds. It reports to its caller through a callback.
/// </summary>
public sealed class IAPInstantBuyCurrencyPopupView : PopupPanel
{
    public const string Location = "Add Currency Via Popup";
    public const string GoldPlacement = "Reward_For_Gold";

    public Text? titleText, descriptionText;
    public SceneObject? containerBuyWithDiamonds, containerBuyWithMoney;
    public Text? diamondAmountInButtonText, goldAmountSubText, diamondAmountSubText, diamondPriceText;
    public Image? mainImage;
    public Sprite? goldSprite;
    public StoreIcons storeIcons = new();
    public QPNavigationController? fallbackNavigationController;

    /// <summary>
    /// Used to push the starter pack's screen; the diamond mode leaves it unchanged.
    /// </summary>
    private QPNavigationController? navigationController;
    private StoreProductData? diamondProduct;
    private Action<bool>? onGoldSuccess, onDiamondsSuccess;
    private int amountOfGoldToBuy, amountOfDiamondsToBuyGold, lastGoldCost;
    /// <summary>
    /// isPurchasing is true from the start of a store purchase until its answer, and blocks a
    /// second one meanwhile.
    /// </summary>
    private bool isBuyingGold, isPurchasing;

    public int AmountOfGoldToBuy => amountOfGoldToBuy;
    public int AmountOfDiamondsToBuyGold => amountOfDiamondsToBuyGold;
    public bool IsBuyingGold => isBuyingGold;
    public StoreProductData? DiamondProduct => diamondProduct;

    private static Game.Data.Player.PlayerData Save => GameController.PlayerData;

    /// <summary>The diamond price of missing gold: one per 100, rounded up.</summary>
    public static int DiamondsForGold(int gold) => (int)MathF.Ceiling(gold / 100f);

    public void ShowBuyGoldPopup(QPNavigationController? navigation, int productCostGold, Action<bool>? callback)
    {
        onGoldSuccess = callback;
        isBuyingGold = true;
        // Kept so that the gold mode can be opened again with the same cost after a diamond
        // purchase.
        lastGoldCost = productCostGold;
        navigationController = navigation ?? fallbackNavigationController;
        if (!Object.ActiveSelf) Object.SetActive(true);
        // A player who already has enough gives 0 rather than a negative amount. With 1000 gold
        // and a cost of 1250, 250 are missing.
        amountOfGoldToBuy = Math.Max(0, productCostGold - Save.Currencies.Gold);
        // For 250 missing gold the price is 3 diamonds, 2.5 rounded up; a whole-number division
        // would have cut it to 2 before the rounding.
        amountOfDiamondsToBuyGold = DiamondsForGold(amountOfGoldToBuy);
        containerBuyWithDiamonds?.SetActive(true);
        containerBuyWithMoney?.SetActive(false);
        if (titleText != null) titleText.Value = QPLocalization.GetTranslation("goldpopup_title");
        if (descriptionText != null) descriptionText.Value = QPLocalization.GetTranslation("goldpopup_message");
        if (mainImage != null) mainImage.Sprite = goldSprite;
        if (diamondAmountInButtonText != null) diamondAmountInButtonText.Value = amountOfDiamondsToBuyGold.ToString(CultureInfo.InvariantCulture);
        if (goldAmountSubText != null) goldAmountSubText.Value = amountOfGoldToBuy.ToString(CultureInfo.InvariantCulture);
        Open();
    }

    public void ShowBuyDiamondsPopup(int costDiamonds, Action<bool>? callback)
    {
        onDiamondsSuccess = callback;
        isBuyingGold = false;
        if (!Object.ActiveSelf) Object.SetActive(true);
        var sheet = GameController.DataSheet;
        var rows = sheet?.StoreItems.storeItems ?? new List<Game.Data.Store.DataStoreItem>();
        // Takes the first diamond row in sheet order that covers the cost, which is the smallest
        // only while the rows stand in ascending value. With bundles of 50, 120 and 300, a cost of
        // 100 picks the 120. A missing sheet counts as no rows and ends in the failure below.
        int at = rows.FindIndex(r => r.category == StoreItemType.Diamonds && r.value >= costDiamonds);
        if (at < 0)
        {
            Log.Error("No diamond product found to purchase!");
            diamondProduct = null;
            // The caller hears false whether or not the popup had shown.
            if (!Close()) Object.SetActive(false);
            ReportDiamonds(false);
            return;
        }
        // The index is the row's place in the whole store list, not among the diamond rows.
        diamondProduct = new StoreProductData(rows[at], at);
        containerBuyWithDiamonds?.SetActive(false);
        containerBuyWithMoney?.SetActive(true);
        if (titleText != null) titleText.Value = QPLocalization.GetTranslation("diamondpopup_title");
        if (descriptionText != null) descriptionText.Value = QPLocalization.GetTranslation("diamondpopup_message");
        if (mainImage != null) mainImage.Sprite = storeIcons.GetIconSpriteByImagePath(diamondProduct.productImagePath);
        if (diamondAmountSubText != null) diamondAmountSubText.Value = diamondProduct.title;
        if (diamondPriceText != null) diamondPriceText.Value = StorePurchases.PriceOf(diamondProduct.iap);
        Open();
    }

    /// <summary>Closes the popup and reports failure to the pending callback of the current mode.</summary>
    public void Hide()
    {
        // When Close returns false nothing is reported, and a pending callback stays pending.
        if (!Close()) return;
        if (isBuyingGold) ReportGold(false);
        else ReportDiamonds(false);
    }

    private void ReportGold(bool ok)
    {
        // The field is emptied before the call, so a callback that opens this popup again does not
        // have its new callback wiped out afterwards.
        var callback = onGoldSuccess;
        onGoldSuccess = null;
        callback?.Invoke(ok);
    }

    private void ReportDiamonds(bool ok)
    {
        var callback = onDiamondsSuccess;
        onDiamondsSuccess = null;
        callback?.Invoke(ok);
    }

    /// <summary>
    /// Tries three ways in turn: exchange the diamonds at once, promote the starter pack, or sell a
    /// diamond bundle first and come back to the exchange.
    /// </summary>
    public void OnPurchaseGoldButtonClick()
    {
        if (!IsShowing || !isBuyingGold) return;
        var currencies = Save.Currencies;
        // Gold is added only after the diamonds have been taken, so a refused payment changes no
        // gold and falls through to the other ways.
        if (currencies.AddDiamonds(-amountOfDiamondsToBuyGold, Services.Wallet.VostrelWalletUtil.Reason_ItemBought, Location, "", true, false, true, true))
        {
            currencies.AddGold(amountOfGoldToBuy, "Diamonds convert to gold (Instant Buy Currency)", Location, "", true, false, true, true);
            // Success is reported before Hide, which tells a still pending callback false; the
            // reverse order would report a completed exchange as failed.
            ReportGold(true);
            Hide();
            return;
        }
        var sheet = GameController.DataSheet!;
        // Needs the main menu, a starter pack that accepts this shortage, its contents screen and
        // a navigation controller to push it on; if one is lacking, the diamond mode follows. Hide
        // then reports false, as no gold was bought yet.
        if (MainMenuViewControllerReferencer.Exists && sheet.IAPPacks.TryGetStarterPack(out var starter) && starter!.CanPromoteForDiamondShortage(amountOfDiamondsToBuyGold)
            && MainMenuViewControllerReferencer.PackContentsViewController is { } contents && navigationController != null)
        {
            contents.pack.value = starter;
            navigationController.PushViewController(contents, true);
            Hide();
            return;
        }
        // Request data is moved into locals and the field emptied, so the gold caller stays
        // unanswered while the diamond mode is open and hears the final result from the closure
        // below.
        var goldCallback = onGoldSuccess;
        var navigation = navigationController;
        int cost = lastGoldCost;
        onGoldSuccess = null;
        DisableObject();
        ShowBuyDiamondsPopup(amountOfDiamondsToBuyGold, ok =>
        {
            // Reopening works out the missing gold anew from the same cost; the player still has
            // to confirm the exchange, now with the bought diamonds.
            if (ok) ShowBuyGoldPopup(navigation, cost, goldCallback);
            else goldCallback?.Invoke(false);
        });
    }

    public void OnWatchAdForGold()
    {
        if (!IsShowing || !isBuyingGold) return;
        // Copied because the field may hold another request's amount by the time the ad answers.
        int gold = amountOfGoldToBuy;
        VostrelAds.Instance.ShowRewardAd(watched =>
        {
            if (!watched) return;
            RewardManager.Reward(RewardSource.Purchase, new DataReward { goldAmount = gold }, Location);
            Hide();
        }, GoldPlacement);
    }

    public void OnPurchaseDiamondsButtonClick()
    {
        if (!IsShowing || isBuyingGold || diamondProduct == null || isPurchasing) return;
        var product = diamondProduct;
        var row = GameController.DataSheet!.StoreItems.storeItems.Find(r => r.iap == product.iap && r.category == StoreItemType.Diamonds);
        if (row == null) return;
        isPurchasing = true;
        StorePurchases.BuyRow(row, ok =>
        {
            isPurchasing = false;
            // After a failed purchase the popup stays open and the callback stays pending, so the
            // player can try again.
            if (!ok) return;
            // Taken out of the field before the reward is given, so that closing the popup cannot
            // report a failure for a purchase that went through.
            var callback = onDiamondsSuccess;
            onDiamondsSuccess = null;
            RewardManager.Reward(RewardSource.IAP, new DataReward { diamondAmount = product.value }, Location, "OnPurchaseDiamondsSuccess", () => callback?.Invoke(true));
            // Closed without failure: the success arrives when the reward screen has closed.
            Close();
        });
    }
}
