using System.Globalization;
using Engine.Platform;
using Game.Core;
using Game.Core.Identifiers;
using Game.Data.Packs;
using Game.Data.Rewards;
using Game.Data.Selectables;
using Game.Data.Store;
using Game.Progression.Rewards;
using Game.Sdk.Desktop;
using Game.Services.Wallet;

namespace Game.Progression.Store;

/// <summary>
/// Buying store products. A product without a currency price (a diamond bundle, a pack) is paid through the
/// platform's store and granted only when the store answers that it was paid: the grant, the record of the
/// transaction and the save happen in one step, and the store is told afterwards, so a purchase that a quit
/// interrupts is granted on the next start (<see cref="DeliverPending"/>) or not at all, never twice.
/// </summary>
public static class StorePurchases
{
    public const string Location = VostrelWalletUtil.Location_Store;

    private static DesktopStore Platform => DesktopStore.Instance;

    /// <summary>Whether a real-money purchase is waiting for the store's answer.</summary>
    public static bool IsPurchasing => Platform.IsPurchasing;

    /// <summary>Gives the store the sheet's products (StoreItems rows and packs with a product id) and their prices.</summary>
    public static void EnsureProducts()
    {
        var sheet = GameController.DataSheet;
        if (sheet == null) return;
        var store = Platform;
        foreach (var row in sheet.StoreItems.storeItems)
        {
            string title = row.category == StoreItemType.Diamonds
                ? string.Format(CultureInfo.InvariantCulture, Game.Core.Localization.QPLocalization.GetTranslation("store_product_diamonds_txt"), row.value)
                : row.name;
            Add(store, row.iap, title);
            Add(store, row.limitedOfferIap, title);
        }
        foreach (var pack in sheet.IAPPacks.iapPacks)
        {
            string title = Game.Core.Localization.QPLocalization.GetTranslation(pack.titleKey);
            Add(store, pack.iap, title);
            Add(store, pack.limitedOfferIap, title);
        }
    }

    private static void Add(DesktopStore store, string productId, string title)
    {
        if (!string.IsNullOrEmpty(productId) && store.GetProduct(productId) == null)
            store.AddProduct(new StoreProduct(productId, title, DesktopStore.PriceOf(productId)));
    }

    /// <summary>The store's price text of a product, or empty.</summary>
    public static string PriceOf(string productId)
    {
        EnsureProducts();
        return Platform.GetProduct(productId)?.Price ?? "";
    }

    /// <summary>The product id a pack is sold under: its offer's id while the offer runs, else its own.</summary>
    public static string ProductIdOf(DataIAPPack pack) =>
        !string.IsNullOrEmpty(pack.limitedOfferIap) && GameController.DataSheet!.IAPPacks.PackIsOnCooldown(pack) ? pack.limitedOfferIap : pack.iap;

    /// <summary>Buys a diamond bundle; <paramref name="done"/> hears once whether it was paid and granted.</summary>
    public static void BuyRow(DataStoreItem row, Action<bool> done) => Buy(row.iap, done);

    /// <summary>Buys a pack; <paramref name="done"/> hears once whether it was paid and granted.</summary>
    public static void BuyPack(DataIAPPack pack, Action<bool> done) => Buy(ProductIdOf(pack), done);

    private static void Buy(string productId, Action<bool> done)
    {
        EnsureProducts();
        Platform.Purchase(productId, (answer, transaction) =>
        {
            if (answer != StorePurchaseAnswer.Success || transaction == null)
            {
                if (answer == StorePurchaseAnswer.Failure) Log.Warning("StorePurchases: the purchase of \"" + productId + "\" failed");
                done(false);
                return;
            }
            bool granted = GrantTransaction(transaction);
            done(granted);
        });
    }

    /// <summary>Grants a paid transaction unless the save already holds it, then tells the store it is done.</summary>
    private static bool GrantTransaction(StoreTransaction transaction)
    {
        var save = GameController.PlayerData;
        if (save.grantedStoreTransactions?.Contains(transaction.transactionId) == true)
        {
            Platform.Finish(transaction.transactionId);
            return false;
        }
        var sheet = GameController.DataSheet;
        var row = sheet?.StoreItems.storeItems.Find(r => !string.IsNullOrEmpty(transaction.productId) && (r.iap == transaction.productId || r.limitedOfferIap == transaction.productId));
        var pack = row == null ? sheet?.IAPPacks.iapPacks.Find(p => !string.IsNullOrEmpty(transaction.productId) && (p.iap == transaction.productId || p.limitedOfferIap == transaction.productId)) : null;
        var item = row == null && pack == null ? SelectableOfProduct(transaction.productId) : null;
        if (row == null && pack == null && item == null)
        {
            Log.Error("StorePurchases: paid product \"" + transaction.productId + "\" is not in the data sheet; nothing granted");
            return false;
        }
        (save.grantedStoreTransactions ??= new List<string>()).Add(transaction.transactionId);
        if (row != null) GrantRow(row.value);
        else if (pack != null) GrantPack(pack);
        else GrantSelectable(item!);
        // The save holds the grant and its transaction: the store may forget it now.
        Platform.Finish(transaction.transactionId);
        ForgetGranted(save, transaction.transactionId);
        return true;
    }

    private static void ForgetGranted(Game.Data.Player.PlayerData save, string transactionId)
    {
        if (save.grantedStoreTransactions == null) return;
        save.grantedStoreTransactions.Remove(transactionId);
        if (save.grantedStoreTransactions.Count == 0) save.grantedStoreTransactions = null;
    }

    /// <summary>Buys the store product of a character or ride row; <paramref name="done"/> hears once whether it was paid and granted.</summary>
    public static void BuySelectable(DataSelectable item, Action<bool> done) => Buy(item.iap, done);

    private static DataSelectable? SelectableOfProduct(string productId)
    {
        var sheet = GameController.DataSheet;
        if (sheet == null || string.IsNullOrEmpty(productId)) return null;
        return (DataSelectable?)sheet.Rides.AvailableRides.Find(r => r.iap == productId) ?? sheet.Characters.AvailableCharacters.Find(c => c.iap == productId);
    }

    /// <summary>Unlocks a character or ride sold as a product; saved at once.</summary>
    private static void GrantSelectable(DataSelectable item)
    {
        var save = GameController.PlayerData;
        if (item is DataRide) save.RideUnlocks.UnlockRide(item.identifier, VostrelWalletUtil.Reason_ItemBought, Location);
        else save.CharacterUnlocks.UnlockCharacter(item.identifier, VostrelWalletUtil.Reason_ItemBought, Location);
        MarkPurchased();
    }

    /// <summary>Grants a StoreItems row without a currency price: its value in diamonds; saved at once.</summary>
    public static void GrantRow(int diamonds)
    {
        var save = GameController.PlayerData;
        save.Currencies.AddDiamonds(diamonds, VostrelWalletUtil.Reason_ItemBought, Location, "", true, false, false, true);
        MarkPurchased();
    }

    /// <summary>Grants a pack: everything it holds, unless it was bought already; saved at once.</summary>
    public static void GrantPack(DataIAPPack pack)
    {
        var save = GameController.PlayerData;
        if (!save.Packs.DidBuyPack(pack.id)) save.Packs.PurchasePack(pack.id, Engine.Core.Clock.UtcNow, VostrelWalletUtil.Reason_ItemBought, Location);
        MarkPurchased();
    }

    private static void MarkPurchased()
    {
        var save = GameController.PlayerData;
        if (save.purchasedAnyIAP_EV != null) save.purchasedAnyIAP_EV.value = true;
        save.purchasedAnyIAP = true;
        GameController.SaveLocalPlayerData();
        save.Currencies.RaiseUpdateCurrencyEventManually();
    }

    /// <summary>
    /// Grants the purchases the store still holds from an earlier run (paid, then interrupted) and shows them;
    /// those the save already holds are only confirmed to the store.
    /// </summary>
    public static void DeliverPending()
    {
        var store = Platform;
        store.AttachConsole();
        var save = GameController.PlayerData;
        // Ids the store no longer delivers need no guard any more.
        if (save.grantedStoreTransactions is { Count: 0 }) save.grantedStoreTransactions = null;
        foreach (var id in save.grantedStoreTransactions?.ToList() ?? new List<string>())
            if (!store.Unfinished.Any(t => t.transactionId == id)) ForgetGranted(save, id);
        foreach (var transaction in store.Unfinished.ToList())
        {
            var sheet = GameController.DataSheet;
            bool already = save.grantedStoreTransactions?.Contains(transaction.transactionId) == true;
            if (!GrantTransaction(transaction) || already || sheet == null) continue;
            Log.Info("StorePurchases: delivered the interrupted purchase of \"" + transaction.productId + "\"");
            if (RewardManager.Instance == null) continue;
            var row = sheet.StoreItems.storeItems.Find(r => r.iap == transaction.productId || r.limitedOfferIap == transaction.productId);
            if (row != null) RewardManager.Reward(RewardSource.IAP, new DataReward { diamondAmount = row.value }, Location);
            else if (sheet.IAPPacks.iapPacks.Find(p => p.iap == transaction.productId || p.limitedOfferIap == transaction.productId) is { } pack)
                RewardManager.Reward(RewardSource.IAPPack, new DataReward { otherPrizes = DataIAPPackModel.GetPackRewardString(pack.id) }, Location);
        }
    }

    /// <summary>The outcome of paying a currency price.</summary>
    public enum PayResult { Paid = 0, LacksDiamonds = 1, LacksGold = 2 }

    /// <summary>
    /// Pays a diamond and a gold price together: both are checked before either is taken, each is taken once,
    /// and a shortage of either takes nothing.
    /// </summary>
    public static PayResult PayCurrency(int diamondCost, int goldCost, string location, string itemId)
    {
        var currencies = GameController.PlayerData.Currencies;
        if (diamondCost > 0 && !currencies.HasEnoughDiamondsForValue(diamondCost)) return PayResult.LacksDiamonds;
        if (goldCost > 0 && !currencies.HasEnoughGoldForValue(goldCost)) return PayResult.LacksGold;
        if (diamondCost > 0 && !currencies.AddDiamonds(-diamondCost, VostrelWalletUtil.Reason_ItemBought, location, itemId, true, false, true, true))
            return PayResult.LacksDiamonds;
        if (goldCost > 0 && !currencies.AddGold(-goldCost, VostrelWalletUtil.Reason_ItemBought, location, itemId, true, false, true, false))
        {
            if (diamondCost > 0) currencies.AddDiamonds(diamondCost, VostrelWalletUtil.Reason_ItemBought, location, itemId, true, false, false, true);
            return PayResult.LacksGold;
        }
        return PayResult.Paid;
    }
}
