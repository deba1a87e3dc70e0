/*
 * Sells a single pack or a single store row in a popup and runs the banner and countdown of its
 * limited-time offer. A Show method stores the request, fills the widgets through UpdateValues and
 * then opens with UpdateBanner, which needs the offer key that UpdateValues sets. While the banner
 * shows, OnFrame refreshes the time text and may hide the popup at expiry. A buy press goes
 * through StorePurchases, whose callback grants the reward, closes the popup and reports back to
 * the caller.
 */
using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Utilities;
using Game.Data.Packs;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Progression.Store;

/// <summary>The offer popups' shared banner and countdown of a limited-time offer.</summary>
public abstract class OfferPopup : PopupPanel
{
    /// <summary>
    /// Lets the countdown close the popup: when set, GetPackOfferTimeLeft calls Hide once no
    /// seconds are left; otherwise the popup stays open and the time stands at zero.
    /// </summary>
    public bool disableWhenTimerIsOver;
    public QPEffectsGroupPlayer? limitedOfferInEffect, limitedOfferOutEffect;
    public Text? textLimitedOfferTimeValue;
    public SceneObject? limitedOfferBanner;

    /// <summary>
    /// Written by the subclasses' UpdateValues; it decides whether the banner is due and which
    /// cooldown the countdown reads.
    /// </summary>
    protected string currentPackLimitedOfferKey = "";
    /// <summary>
    /// True from the banner's entry until UpdateBanner or Hide takes it away, so opening again with
    /// the banner up does not replay the entry.
    /// </summary>
    protected bool isShowingLimitedOffer;
    protected float updateTextVisualsRefreshCooldown;

    public bool IsShowingLimitedOffer => isShowingLimitedOffer;

    /// <summary>How many times the banner played in (tests).</summary>
    public int BannerPlays { get; private set; }

    protected abstract bool BannerIsDue();

    /// <summary>
    /// Brings the banner in line with BannerIsDue and plays an effect just on a change. It has the
    /// iterator shape passed to Open, but does its work when called and returns null, so there is
    /// nothing to step through.
    /// </summary>
    protected IEnumerator? UpdateBanner()
    {
        if (BannerIsDue())
        {
            if (!isShowingLimitedOffer)
            {
                limitedOfferBanner?.SetActive(true);
                limitedOfferInEffect?.Play(true);
                BannerPlays++;
                isShowingLimitedOffer = true;
            }
        }
        else if (isShowingLimitedOffer)
        {
            limitedOfferOutEffect?.Play(true);
            limitedOfferBanner?.SetActive(false);
            isShowingLimitedOffer = false;
        }
        return null;
    }

    /// <summary>
    /// Reads the seconds left and, as a side effect, may hide the popup. With
    /// disableWhenTimerIsOver and 0 seconds left it hides and returns the minutes-and-seconds text
    /// of 0; with 75 left it returns the OfferTimeText of 75. Negative values are raised to 0.
    /// Expiry goes through Hide, so onClose is not run.
    /// </summary>
    public string GetPackOfferTimeLeft()
    {
        int left = GameController.PlayerData.CooldownTimes.GetTimeLeftInSecondsOnCooldown(currentPackLimitedOfferKey);
        if (left <= 0 && disableWhenTimerIsOver)
        {
            Hide();
            return TimeToStringUtil.SecondsToStringMMSS(Math.Max(0, left));
        }
        return PackPreviewViewController.OfferTimeText(Math.Max(0, left));
    }

    /// <summary>
    /// Resets the banner state, so the next opening can play the banner in again. IsShowing is read
    /// before Close, which may change it; the out effect needs both a successful Close and a
    /// visible banner.
    /// </summary>
    public void Hide()
    {
        bool was = IsShowing;
        if (Close() && isShowingLimitedOffer) limitedOfferOutEffect?.Play(true);
        if (was) limitedOfferBanner?.SetActive(false);
        isShowingLimitedOffer = false;
    }
}

/// <summary>Offers one pack on top of the current screen, with a buy button or a preview button.</summary>
public sealed class IAPPackView : OfferPopup
{
    [Serializable]
    public sealed class PurchaseButton
    {
        public SceneObject? buttonObject;
        public Text? currentPrice;
        public Text? priceText;

        public void SetTexts(string currentPriceText, string price = "")
        {
            if (currentPrice != null) currentPrice.Value = currentPriceText;
            if (priceText != null) priceText.Value = price;
        }
    }

    public bool useThumbnailImages;
    public Image? imagePack;
    public Text? textPackTitle, textRibbon;
    public SceneObject? objectDiscount, buttonPreview, buyButton, objectHighlightEffectsContainer, objectRibbonContainer, objectAlsoRemovesAds;
    public PurchaseButton purchaseButtonNormal = new();

    private int cellpackIndex;
    /// <summary>
    /// The origin and clicked identifier go into the tracking events; lastTimeStringSet is the
    /// countdown text last written, which lets OnFrame skip an unchanged one.
    /// </summary>
    private string originLocation = "", clickedCharacterOrRideIdentifier = "", lastTimeStringSet = "";
    private bool shouldShowPreviewButton, isPurchasing;
    private Action? onClickedPreview, onClose, onPurchaseCallback;

    public int PackId => cellpackIndex;
    public bool ShowsPreviewButton => shouldShowPreviewButton;

    /// <summary>
    /// Looked up by id on each read; null while the data sheet is missing or has no such pack.
    /// </summary>
    private DataIAPPack? Pack => GameController.DataSheet?.IAPPacks.GetById(cellpackIndex);

    /// <summary>
    /// Opens in buying mode. The fields come first because UpdateValues reads the pack id and the
    /// mode, and the tracking call reads the origin and identifier.
    /// </summary>
    public void ShowPurchaseButton(int packId, string origin, string clickedIdentifier, Action? onPurchase, Action? close)
    {
        cellpackIndex = packId;
        originLocation = origin ?? "";
        clickedCharacterOrRideIdentifier = clickedIdentifier ?? "";
        onPurchaseCallback = onPurchase;
        onClose = close;
        shouldShowPreviewButton = false;
        UpdateValues();
        Open(UpdateBanner);
        KZEvents.TrackBuyPackPopupClick(Pack?.iap ?? "", "OpenBuy", clickedCharacterOrRideIdentifier, originLocation);
    }

    /// <summary>
    /// Opens in preview mode. clickedPreview runs at once here and again on presses of the preview
    /// button. The popup opens just if its object is active after that call, while the tracking
    /// event is sent either way.
    /// </summary>
    public void ShowPreviewButton(int packId, string origin, string clickedIdentifier, Action? clickedPreview, Action? close)
    {
        cellpackIndex = packId;
        clickedPreview?.Invoke();
        onClickedPreview = clickedPreview;
        onClose = close;
        originLocation = origin ?? "";
        clickedCharacterOrRideIdentifier = clickedIdentifier ?? "";
        shouldShowPreviewButton = true;
        UpdateValues();
        if (Object.ActiveSelf) Open(UpdateBanner);
        KZEvents.TrackBuyPackPopupClick(Pack?.iap ?? "", "OpenPreview", clickedCharacterOrRideIdentifier, originLocation);
    }

    private void UpdateValues()
    {
        var pack = Pack;
        if (pack == null)
        {
            Log.Warning("No pack found for ID: " + cellpackIndex);
            return;
        }
        var icons = PackIcons.GetInstance();
        var sprite = useThumbnailImages ? icons.GetSpriteThumbByPack(pack) : icons.GetSpriteBannerByPackId(pack);
        if (imagePack != null && sprite != null) imagePack.Sprite = sprite;
        currentPackLimitedOfferKey = pack.limitedOfferKey;
        if (textPackTitle != null) textPackTitle.Value = QPLocalization.GetTranslation(pack.titleKey);
        objectDiscount?.SetActive(false);
        buttonPreview?.SetActive(shouldShowPreviewButton);
        buyButton?.SetActive(!shouldShowPreviewButton);
        purchaseButtonNormal.buttonObject?.SetActive(!shouldShowPreviewButton);
        purchaseButtonNormal.SetTexts(QPLocalization.GetTranslation(ProductPriceButton.BUY_LOCALIZATION_KEY), StorePurchases.PriceOf(StorePurchases.ProductIdOf(pack)));
        var save = GameController.PlayerData;
        // A pack marked for highlight lights up if it has no offer key or its offer is running;
        // with a key whose cooldown has ended the effects stay off.
        objectHighlightEffectsContainer?.SetActive(pack.highlightCell && (string.IsNullOrEmpty(pack.limitedOfferKey) || save.CooldownTimes.IsOnCooldown(pack.limitedOfferKey)));
        objectRibbonContainer?.SetActive(!string.IsNullOrEmpty(pack.ribbonTextKey));
        if (textRibbon != null && !string.IsNullOrEmpty(pack.ribbonTextKey)) textRibbon.Value = QPLocalization.GetTranslation(pack.ribbonTextKey);
        objectAlsoRemovesAds?.SetActive(!save.purchasedAnyIAP);
    }

    /// <summary>
    /// Requires a running offer, so a pack whose key is off cooldown gets no banner and no
    /// countdown.
    /// </summary>
    protected override bool BannerIsDue() =>
        !string.IsNullOrEmpty(currentPackLimitedOfferKey) && GameController.PlayerData.CooldownTimes.IsOnCooldown(currentPackLimitedOfferKey);

    /// <summary>
    /// After writing a text it waits 0.2 s, then compares on each frame until the text differs,
    /// since an unchanged text returns before the wait is set again. This catches a change of
    /// second promptly.
    /// </summary>
    protected override void OnFrame()
    {
        if (textLimitedOfferTimeValue == null || !isShowingLimitedOffer) return;
        if (updateTextVisualsRefreshCooldown > 0f)
        {
            updateTextVisualsRefreshCooldown -= Time.UnscaledDeltaTime;
            return;
        }
        var text = GetPackOfferTimeLeft();
        if (text == lastTimeStringSet) return;
        lastTimeStringSet = text;
        textLimitedOfferTimeValue.Value = text;
        updateTextVisualsRefreshCooldown = 0.2f;
    }

    public void OnCloseRequest()
    {
        // The event is sent first, then the popup hides, and onClose runs last.
        KZEvents.TrackBuyPackPopupClick(Pack?.iap ?? "", "Close", clickedCharacterOrRideIdentifier, originLocation);
        Hide();
        onClose?.Invoke();
    }

    public void OnPreviewPackButtonClick() => onClickedPreview?.Invoke();

    public void OnPurchaseButtonClick()
    {
        // One purchase at a time. The callback below uses the pack captured here, so switching the
        // popup to another id meanwhile does not change which pack is rewarded.
        if (Pack is not { } pack || isPurchasing) return;
        isPurchasing = true;
        StorePurchases.BuyPack(pack, ok =>
        {
            // Cleared before the result is checked, so a failed purchase leaves the popup open and
            // the button usable.
            isPurchasing = false;
            if (!ok) return;
            RewardManager.Reward(RewardSource.IAP, new DataReward { otherPrizes = DataIAPPackModel.GetPackRewardString(pack.id) }, StorePurchases.Location);
            if (!string.IsNullOrEmpty(pack.limitedOfferKey)) GameController.PlayerData.CooldownTimes.SetCooldown(pack.limitedOfferKey, default);
            Hide();
            onPurchaseCallback?.Invoke();
        });
    }
}

/// <summary>Offers one StoreItems row (a diamond bundle on a limited-time offer), optionally once per game version.</summary>
public sealed class IAPStoreView : OfferPopup
{
    public const string PurchaseLocation = "Limited time offer ( 1 Hour promotion )";

    public bool buyOnlyOncePerGameversion;
    public SceneObject? discountObject;
    public StoreTableViewCell.PurchaseButton purchaseButtonNormal = new();
    public Image? mainImage;
    public Text? titleText, priceText;
    public StoreIcons storeIcons = new();

    private string iap = "", openedWithIap = "", originLocation = "";
    private Action? onClose;
    /// <summary>
    /// Null until a row is found, and a null product makes the buy button do nothing.
    /// </summary>
    private StoreProductData? storeProductData;
    private bool isPurchasing;

    public StoreProductData? Product => storeProductData;

    public void ShowPurchaseButton(string key, string location, Action? close)
    {
        // An offer already bought returns before any state changes, without calling close.
        if (buyOnlyOncePerGameversion && GameController.PlayerData.lastBoughtOffersPerGameVersion.Contains(key)) return;
        iap = openedWithIap = key ?? "";
        originLocation = location ?? "";
        onClose = close;
        UpdateValues();
        Open(UpdateBanner);
    }

    private void UpdateValues()
    {
        var rows = GameController.DataSheet!.StoreItems.storeItems;
        int at = rows.FindIndex(r => r.iap == iap);
        if (at < 0)
        {
            Log.Error(string.Format("Unable to find iap identifier '{0}' , unable to show IAP store popup!", iap));
            // Clearing the product keeps a previously shown one from being bought under this key.
            storeProductData = null;
            return;
        }
        storeProductData = new StoreProductData(rows[at], at);
        if (mainImage != null && storeIcons.GetIconSpriteByImagePath(storeProductData.productImagePath) is { } sprite) mainImage.Sprite = sprite;
        currentPackLimitedOfferKey = rows[at].limitedOfferKey;
        if (titleText != null) titleText.Value = storeProductData.title;
        if (priceText != null) priceText.Value = StorePurchases.PriceOf(storeProductData.iap);
        discountObject?.SetActive(false);
        purchaseButtonNormal.buttonObject?.SetActive(true);
        purchaseButtonNormal.SetTexts(QPLocalization.GetTranslation(ProductPriceButton.BUY_LOCALIZATION_KEY));
    }

    /// <summary>
    /// Due for any row with an offer key, running or not. If the time is already up, OnFrame reads
    /// 0 and, with disableWhenTimerIsOver, hides the popup.
    /// </summary>
    protected override bool BannerIsDue() => !string.IsNullOrEmpty(currentPackLimitedOfferKey);

    protected override void OnFrame()
    {
        if (!isShowingLimitedOffer) return;
        if (updateTextVisualsRefreshCooldown > 0f)
        {
            updateTextVisualsRefreshCooldown -= Time.UnscaledDeltaTime;
            return;
        }
        // Read even without a text widget, because this call also hides the popup at expiry.
        var text = GetPackOfferTimeLeft();
        if (textLimitedOfferTimeValue != null) textLimitedOfferTimeValue.Value = text;
        updateTextVisualsRefreshCooldown = 0.2f;
    }

    public void OnCloseRequest()
    {
        // Runs before Hide, the reverse of IAPPackView's order.
        onClose?.Invoke();
        Hide();
    }

    public void OnPurchaseButtonClick()
    {
        if (storeProductData is not { } product || isPurchasing) return;
        // BuyRow takes the row itself, so it is looked up again; a missing row ends the press
        // before isPurchasing is set.
        var row = GameController.DataSheet!.StoreItems.storeItems.Find(r => r.iap == product.iap);
        if (row == null) return;
        isPurchasing = true;
        StorePurchases.BuyRow(row, ok =>
        {
            isPurchasing = false;
            if (!ok) return;
            RewardManager.Reward(RewardSource.IAP, new DataReward { diamondAmount = product.value }, PurchaseLocation);
            if (buyOnlyOncePerGameversion)
            {
                var save = GameController.PlayerData;
                if (!save.lastBoughtOffersPerGameVersion.Contains(openedWithIap)) save.lastBoughtOffersPerGameVersion.Add(openedWithIap);
                if (!string.IsNullOrEmpty(row.limitedOfferKey)) save.CooldownTimes.SetCooldown(row.limitedOfferKey, default);
                // Saved after the bought key and the cooldown are changed, so that the written
                // data holds both.
                GameController.SaveLocalPlayerData();
                GameController.SaveOnlinePlayerData();
            }
            // A purchase ends like a close request, so onClose is the caller's signal for both.
            OnCloseRequest();
        });
    }
}
