/*
 * Draws the store's rows and carries a press on one through payment to the reward.
 * StoreTableViewCell.SetData binds a reusable cell to one StoreProductData, and its buy press then
 * branches to a rewarded video, a real-money purchase through StorePurchases, or a payment in
 * diamonds and gold. StorePackViewCell covers packs drawn as a line of contents, filling its views
 * whenever its data changes and always buying through StorePurchases.BuyPack. In both cells an
 * isPurchasing flag blocks a second press until the running purchase reports back, and
 * RewardManager is called only after payment or the video succeeded.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Localization;
using Game.Core.Utilities;
using Game.Data.Packs;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Screens.Menu;
using Game.Screens.Menu.Displays;
using Game.UIKit.QPGUI;

namespace Game.Progression.Store;

/// <summary>A row of the store list: a diamond, gold or offer-wall row, or a pack drawn with its own picture.</summary>
public sealed class StoreTableViewCell : RecyclingCellView
{
    [Serializable]
    public sealed class PurchaseButton
    {
        public SceneObject? buttonObject;
        public Text? currentPrice;
        public Text? secondText;

        /// <summary>The button's label and, under it, the store's price of a product paid with money (empty otherwise).</summary>
        public void SetTexts(string currentPriceText, string storePrice = "")
        {
            if (currentPrice != null) currentPrice.Value = currentPriceText;
            if (secondText == null) return;
            secondText.Value = storePrice;
            // The comparison with zero binds tighter than !=, so this asks whether the active
            // state differs from "there is a price to show" and calls SetActive only on a change.
            // With "" and an active label the label is hidden; with "" and a hidden label nothing
            // is called.
            if (secondText.Object.ActiveSelf != storePrice.Length > 0) secondText.Object.SetActive(storePrice.Length > 0);
        }
    }

    public Text? textProductTitle, textDiscount, textAmountBannerValue, textPackLimitedTimeValue;
    public Image? imageProductType, imageProduct, imagePurchaseWith;
    public SceneObject? objectPackTimeLeft, buttonDiscount, objectDisablesAds;
    public List<SceneObject?> specialHighlightObjects = new();
    public PurchaseButton purchaseButtonNormal = new();
    /// <summary>The buy button (wired by the row itself: copies of a template keep no listeners).</summary>
    public Button? buyButton;
    /// <summary>The world's currency pictures.</summary>
    private sealed class CurrencySprites
    {
        public Sprite? gold, diamond, video;
    }

    /// <summary>
    /// The pictures are held as a service of the current world. With no current world this is null,
    /// so the getters below return null and the setters drop the value; the content has to set the
    /// pictures while a world exists.
    /// </summary>
    private static CurrencySprites? Sprites => World.CurrentOrNull is { } world ? world.Service<CurrencySprites>() : null;

    /// <summary>The gold picture the row shows on its price (set by the content).</summary>
    public static Sprite? GoldSprite
    {
        get => Sprites?.gold;
        set
        {
            if (Sprites is { } sprites) sprites.gold = value;
        }
    }

    /// <summary>The diamond picture the row shows on its price (set by the content).</summary>
    public static Sprite? DiamondSprite
    {
        get => Sprites?.diamond;
        set
        {
            if (Sprites is { } sprites) sprites.diamond = value;
        }
    }

    /// <summary>The picture on the offer wall's button: it plays a video (set by the content).</summary>
    public static Sprite? VideoSprite
    {
        get => Sprites?.video;
        set
        {
            if (Sprites is { } sprites) sprites.video = value;
        }
    }

    /// <summary>The offer wall's video: its placement, its reason in the ad events and its label.</summary>
    public const string OfferWallPlacement = "Reward_For_Diamonds_Store";
    public const string OfferWallReason = "Offer Wall Button ( Store Screen )";
    public const string OfferWallButtonKey = "store_offerwall_btn";

    private StoreTableViewHandler? owner;
    private StoreProductData? cachedData;
    /// <summary>
    /// Written only when a pack with an offer key is bound, so it can still hold an earlier pack's
    /// key. OnFrame does not read it then, because SetData has hidden the timer object.
    /// </summary>
    private string currentPackLimitedOfferKey = "";
    private float updateTextValuesRefreshCooldown;
    /// <summary>
    /// Set when a press starts a purchase and cleared on each way out of it: success, refusal,
    /// missing currency or a missing product row. A new exit that forgets to clear it leaves the
    /// button dead until the next SetData.
    /// </summary>
    private bool isPurchasing;

    public StoreProductData? Product => cachedData;
    public bool IsPurchasing => isPurchasing;
    public string PriceText => purchaseButtonNormal.currentPrice?.Value ?? "";

    private static Game.Data.Player.PlayerData Save => GameController.PlayerData;

    /// <summary>Pressing a pack's picture previews the pack.</summary>
    public Button? previewButton;

    /// <summary>
    /// The listeners are added here and not in SetData, which runs again for each row the cell
    /// shows and would stack them. They read cachedData at the moment of the press, so rebinding
    /// needs no rewiring.
    /// </summary>
    protected override void OnCreated()
    {
        buyButton?.onClick.AddListener(OnPurchaseClicked);
        previewButton?.onClick.AddListener(OnPress_PreviewPack);
    }

    public void OnPress_PreviewPack()
    {
        if (cachedData?.pack is { } pack) PackPreviewViewController.Open(owner?.storeViewController?.NavigationController, pack, StoreOrigin, "pack" + pack.id);
    }

    public const string StoreOrigin = "Store";

    /// <summary>
    /// Binds the cell to a row. The cell may have shown another kind of row before, so a view that
    /// one branch hides has to be shown again by the other.
    /// </summary>
    public void SetData(StoreTableViewHandler handler, StoreProductData data)
    {
        owner = handler;
        cachedData = data;
        isPurchasing = false;
        // Only gold rows get the gold picture; diamond and offer-wall rows share the diamond one.
        // Packs are left out because their branch below hides this image.
        if (imageProductType != null && data.category is StoreItemType.Gold or StoreItemType.Diamonds or StoreItemType.OfferWall)
            imageProductType.Sprite = data.category == StoreItemType.Gold ? GoldSprite : DiamondSprite;
        if (textProductTitle != null) textProductTitle.Value = data.title;
        // The no-ads hint shows on what is paid with real money, that is packs and rows with a
        // moneyCost, and disappears for good once purchasedAnyIAP is set.
        objectDisablesAds?.SetActive(!Save.purchasedAnyIAP && (data.category == StoreItemType.Pack || !string.IsNullOrEmpty(data.moneyCost)));
        string price;
        foreach (var o in specialHighlightObjects) o?.SetActive(false);
        if (data.category == StoreItemType.Pack && data.pack is { } pack)
        {
            price = data.moneyCost;
            imagePurchaseWith?.Object.SetActive(false);
            objectPackTimeLeft?.SetActive(false);
            if (imageProduct != null) imageProduct.Sprite = PackIcons.GetInstance().GetSpriteThumbByPack(pack);
            imageProductType?.Object.SetActive(false);
            if (!string.IsNullOrEmpty(pack.limitedOfferKey))
            {
                objectPackTimeLeft?.SetActive(true);
                currentPackLimitedOfferKey = pack.limitedOfferKey;
            }
            if (textAmountBannerValue != null)
                textAmountBannerValue.Value = GameController.DataSheet!.IAPPacks.GetPackContentCount(pack.id).ToString(CultureInfo.InvariantCulture) + "×";
            // Being on cooldown means here that the limited offer is still running. A pack with
            // highlightCell is lit if it has no offer key, or while its key's cooldown runs; an
            // expired offer is not lit.
            bool lit = pack.highlightCell && (string.IsNullOrEmpty(pack.limitedOfferKey) || Save.CooldownTimes.IsOnCooldown(pack.limitedOfferKey));
            foreach (var o in specialHighlightObjects) o?.SetActive(lit);
        }
        else
        {
            price = "";
            // A money label wins over currency prices, and diamonds win over gold. A row with
            // diamondCost 50, goldCost 200 and no moneyCost shows "50" beside the diamond picture.
            if (string.IsNullOrEmpty(data.moneyCost) && data.diamondCost > 0)
            {
                price = data.diamondCost.ToString(CultureInfo.InvariantCulture);
                ShowPurchaseWith(DiamondSprite);
            }
            else if (string.IsNullOrEmpty(data.moneyCost) && data.goldCost > 0)
            {
                price = data.goldCost.ToString(CultureInfo.InvariantCulture);
                ShowPurchaseWith(GoldSprite);
            }
            if (!string.IsNullOrEmpty(data.moneyCost))
            {
                price = data.moneyCost;
                imagePurchaseWith?.Object.SetActive(false);
            }
            objectPackTimeLeft?.SetActive(false);
            if (imageProduct != null) imageProduct.Sprite = handler.GetIconSprite(data.productImagePath);
            // Needed because a pack shown earlier in this cell has hidden the image.
            imageProductType?.Object.SetActive(true);
            bool lit = !string.IsNullOrEmpty(data.limitedOfferKey) && Save.CooldownTimes.IsOnCooldown(data.limitedOfferKey);
            foreach (var o in specialHighlightObjects) o?.SetActive(lit);
        }
        // Stays empty for the offer wall and for currency prices, which makes SetTexts hide the
        // second label. For money products it is looked up by the pack's product id, or by the
        // row's iap when there is no pack.
        string storePrice = "";
        if (data.category == StoreItemType.OfferWall)
        {
            // The offer wall pays the menu's video reward: its button plays the video.
            price = Core.Localization.QPLocalization.GetTranslation(OfferWallButtonKey);
            ShowPurchaseWith(VideoSprite);
        }
        else if (!string.IsNullOrEmpty(data.moneyCost))
            storePrice = StorePurchases.PriceOf(data.pack is { } sold ? StorePurchases.ProductIdOf(sold) : data.iap);
        buttonDiscount?.SetActive(!string.IsNullOrEmpty(data.discount));
        if (textDiscount != null) textDiscount.Value = data.discount;
        purchaseButtonNormal.buttonObject?.SetActive(true);
        purchaseButtonNormal.SetTexts(price, storePrice);
    }

    /// <summary>The offer wall's press: a rewarded video, and once it was watched the menu's video reward.</summary>
    private void PlayOfferWallVideo()
    {
        KZEvents.TrackShowVideoAdEvent(OfferWallReason);
        VostrelAds.Instance.ShowRewardAd(watched =>
        {
            // Cleared before the outcome is checked, so a video that was not watched to its reward
            // still leaves the button usable.
            isPurchasing = false;
            if (watched) RewardManager.Reward(RewardSource.Video, StorePurchases.Location, RewardManager.AdKeyMainMenu);
        }, OfferWallPlacement);
    }

    private void ShowPurchaseWith(Sprite? sprite)
    {
        if (imagePurchaseWith == null) return;
        imagePurchaseWith.Object.SetActive(true);
        imagePurchaseWith.Sprite = sprite;
    }

    protected override void OnFrame()
    {
        // Runs only while the timer is visible. When the time is up GetPackOfferTimeLeft hides the
        // timer, which also ends this polling until SetData shows it again.
        if (objectPackTimeLeft == null || !objectPackTimeLeft.ActiveInHierarchy) return;
        if (updateTextValuesRefreshCooldown > 0f)
        {
            updateTextValuesRefreshCooldown -= Time.UnscaledDeltaTime;
            return;
        }
        if (textPackLimitedTimeValue != null) textPackLimitedTimeValue.Value = GetPackOfferTimeLeft();
        // Limits the text update to about five times a second instead of once a frame.
        updateTextValuesRefreshCooldown = 0.2f;
    }

    /// <summary>
    /// Besides building the text it hides the timer at zero or below. With 75 seconds left it
    /// formats 75; with -3 it hides the timer and formats 0, so no negative time is shown.
    /// </summary>
    public string GetPackOfferTimeLeft()
    {
        int left = Save.CooldownTimes.GetTimeLeftInSecondsOnCooldown(currentPackLimitedOfferKey);
        if (left <= 0) objectPackTimeLeft?.SetActive(false);
        return TimeToStringUtil.SecondsToStringHHMMSS(Math.Max(0, left));
    }

    public void OnPurchaseClicked()
    {
        if (cachedData == null) return;
        if (isPurchasing)
        {
            Log.Error("Already purchasing!");
            return;
        }
        isPurchasing = true;
        if (cachedData.category == StoreItemType.OfferWall)
        {
            PlayOfferWallVideo();
            return;
        }
        if (string.IsNullOrEmpty(cachedData.moneyCost))
        {
            PurchaseNonIAPProduct();
            return;
        }
        // Product and handler are copied to locals because the answer may come after the cell was
        // bound to another row; the reward must match what was bought, not what the cell shows by
        // then.
        var product = cachedData;
        var handler = owner;
        Action<bool> granted = ok =>
        {
            isPurchasing = false;
            if (!ok) return;
            if (product.pack is { } pack)
            {
                handler?.ReloadData();
                RewardManager.Reward(RewardSource.IAP, new DataReward { otherPrizes = DataIAPPackModel.GetPackRewardString(pack.id) }, StorePurchases.Location);
            }
            else RewardManager.Reward(RewardSource.IAP, new DataReward { diamondAmount = product.value }, StorePurchases.Location);
        };
        // A pack is bought directly, while another money product needs its StoreItems row, found
        // by iap and category together. If none matches, no purchase starts and the callback never
        // runs, so the flag is cleared by hand.
        if (product.pack != null) StorePurchases.BuyPack(product.pack, granted);
        else if (GameController.DataSheet!.StoreItems.storeItems.Find(r => r.iap == product.iap && r.category == product.category) is { } row) StorePurchases.BuyRow(row, granted);
        else
        {
            Log.Error("StoreTableViewCell: no StoreItems row for \"" + product.iap + "\"");
            isPurchasing = false;
        }
    }

    /// <summary>Pays the row's currency price (both prices checked before any is taken) and hands out what it buys.</summary>
    public void PurchaseNonIAPProduct()
    {
        var product = cachedData;
        if (product == null) { isPurchasing = false; return; }
        var save = Save;
        var result = StorePurchases.PayCurrency(product.diamondCost, product.goldCost, StorePurchases.Location, product.category.GetIdentifier());
        // A shortage of diamonds offers the starter pack when it qualifies for this price and both
        // its screen and a navigation controller exist; otherwise the popup to buy diamonds opens.
        // The purchase is not resumed afterwards.
        if (result == StorePurchases.PayResult.LacksDiamonds)
        {
            isPurchasing = false;
            var sheet = GameController.DataSheet!;
            if (sheet.IAPPacks.TryGetStarterPack(out var starter) && starter!.CanPromoteForDiamondShortage(product.diamondCost)
                && MainMenuViewControllerReferencer.PackContentsViewController is { } contents && owner?.storeViewController?.NavigationController is { } nav)
            {
                contents.pack.value = starter;
                nav.PushViewController(contents, true);
            }
            else MainMenuViewControllerReferencer.InstantCurrencyBuyPopup?.ShowBuyDiamondsPopup(product.diamondCost, null);
            return;
        }
        if (result == StorePurchases.PayResult.LacksGold)
        {
            isPurchasing = false;
            MainMenuViewControllerReferencer.InstantCurrencyBuyPopup?.ShowBuyGoldPopup(owner?.storeViewController?.NavigationController, product.goldCost, ok =>
            {
                // Retries the payment once the gold was bought, but only if the cell still shows
                // the same product object; otherwise the retry would charge for a different row.
                if (ok && cachedData == product) PurchaseNonIAPProduct();
            });
            return;
        }
        // A gold row with value 500 and diamondCost 20 takes 20 diamonds in PayCurrency and
        // credits 500 gold here.
        if (product.category == StoreItemType.Gold)
            RewardManager.Reward(RewardSource.Purchase, new DataReward { goldAmount = product.value }, StorePurchases.Location);
        isPurchasing = false;
    }
}

/// <summary>The data of a pack row: the pack and the list to reload after it was granted.</summary>
public sealed record StorePackViewCellData(DataIAPPack pack, StoreTableViewHandler? tableViewHandler);

/// <summary>A pack row of the store drawn as a line of its contents, with its offer timer and buy button.</summary>
public sealed class StorePackViewCell : DataDrivenEnhancedCell<StorePackViewCellData?>
{
    public PackContentsDoubleLine? packContents;
    public SceneObject? removeAdsContainer;
    public List<SceneObject?> onSaleComponents = new(), notOnSaleComponents = new();
    public Text? productTitleText;
    public TimerDisplay? limitedTimeDisplay;
    public ProductPriceButton? productPriceButton;

    /// <summary>Pressing the pack's contents previews the pack.</summary>
    public Button? previewButton;
    private bool isPurchasing;

    protected override void OnCreated()
    {
        base.OnCreated();
        previewButton?.onClick.AddListener(OnPress_PreviewPack);
    }

    public void OnPress_PreviewPack()
    {
        if (data is { } cell) PackPreviewViewController.Open(cell.tableViewHandler?.storeViewController?.NavigationController, cell.pack, StoreTableViewCell.StoreOrigin, "pack" + cell.pack.id);
    }

    protected override void OnValueChanged_Data(StorePackViewCellData? oldValue, StorePackViewCellData? newValue)
    {
        // A cleared cell keeps its last views; OnPress_BuyPack and OnPress_PreviewPack ignore
        // presses while data is null.
        if (newValue == null) return;
        var pack = newValue.pack;
        packContents?.SetData(new PackContentsLineData(pack, RewardItemFlags.Ride | RewardItemFlags.Character | RewardItemFlags.Currency));
        if (productTitleText != null) productTitleText.Value = QPLocalization.GetTranslation(pack.titleKey);
        removeAdsContainer?.SetActive(!GameController.PlayerData.purchasedAnyIAP);
        bool onSale = GameController.DataSheet!.IAPPacks.PackIsOnCooldown(pack);
        // The display takes an end moment and not a duration: 90 seconds left becomes the current
        // time plus 90 seconds. It is set only during a sale.
        if (onSale) limitedTimeDisplay?.SetData(Clock.Now.AddSeconds(GameController.PlayerData.CooldownTimes.GetTimeLeftInSecondsOnCooldown(pack.limitedOfferKey)));
        // The two lists are opposites, so exactly one of them is active for a given pack.
        foreach (var o in onSaleComponents) o?.SetActive(onSale);
        foreach (var o in notOnSaleComponents) o?.SetActive(!onSale);
        productPriceButton?.SetData(new ProductPriceButtonData(pack, OnPress_BuyPack));
    }

    public void OnPress_BuyPack()
    {
        // The pattern also captures the current data in cell, so the callback rewards and reloads
        // for the pack that was pressed even if the cell's data changes meanwhile.
        if (data is not { } cell || isPurchasing) return;
        isPurchasing = true;
        StorePurchases.BuyPack(cell.pack, ok =>
        {
            isPurchasing = false;
            if (!ok) return;
            RewardManager.Reward(RewardSource.IAPPack, new DataReward { otherPrizes = DataIAPPackModel.GetPackRewardString(cell.pack.id) }, StorePurchases.Location);
            cell.tableViewHandler?.ReloadData();
        });
    }
}
