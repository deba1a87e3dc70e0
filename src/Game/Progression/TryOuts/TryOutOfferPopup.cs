/*
 * Sells the item of the last finished try-out and puts it on at once. Show stores the caller's two
 * callbacks, lets Fill choose the item and the way of payment, then opens the popup. A click takes
 * one of two paths, a diamond purchase through the player's unlocks or a store purchase through
 * StorePurchases, and both end in CompletePurchase, which selects the item, swaps the loaded
 * asset, saves, closes and calls back. The click handlers work from the id, kind and price that
 * Fill left in the fields, so Show has to run before them.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Core.Localization;
using Game.Core.Resources;
using Game.Data.Rewards;
using Game.Data.Selectables;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Race.Racer;
using Game.Screens.Menu.Effects;

namespace Game.Progression.TryOuts;

/// <summary>
/// After a try-out race: offers the character or ride just tried at a discounted diamond price, or through
/// its store product when the store sells it. It reads the last finished try-out once and clears it.
/// </summary>
public sealed class TryOutOfferPopup : PopupPanel
{
    public const string PurchaseReason = "Try-out Purchase";
    public const string PurchaseLocation = "Try Out Offer";

    /// <summary>The diamond buttons with the discounted and the crossed-out normal price.</summary>
    [Serializable]
    public sealed class ButtonContainer
    {
        public SceneObject? objectContainer;
        public Text? textButtonDiamonds;
        public Text? textButtonDiamondsCrossedOut;
    }

    public SceneObject? onsaleBannerParentObj;
    public ButtonContainer buttonContainerGoldDiamondBuySkin = new();
    public SceneObject? buyIAPParentObj;
    public Text? messageText;
    public Image? characterImage, rideImage;
    /// <summary>
    /// The share taken off the price, not the share left to pay: 0.2 turns 100 into 80.
    /// </summary>
    public float discount = 0.5f;

    [NotCopied] private string latestTryingOutIdentifier = "", storeProductIdentifier = "";
    [NotCopied] private bool wasTryingCharacter, wasTryingRide, isPurchasing;
    /// <summary>
    /// Set only when the item is sold for diamonds; the button text and the charge both use it, so
    /// the player pays the price that was shown.
    /// </summary>
    [NotCopied] private int cachedDiamondCost;
    [NotCopied] private Action<string>? onPurchaseSuccessCallback;
    [NotCopied] private Action<int>? notEnoughDiamondsCallback;

    public string LatestTryingOutIdentifier => latestTryingOutIdentifier;
    public int CachedDiamondCost => cachedDiamondCost;
    public string StoreProductIdentifier => storeProductIdentifier;

    /// <summary>The discounted price: halves go to the even integer (25 at 0.5 gives 12).</summary>
    public static int DiscountedPrice(int normalPrice, float discount) =>
        (int)Math.Round(normalPrice * (1.0 - discount), MidpointRounding.ToEven);

    /// <summary>Fills the popup from the last finished try-out and opens it.</summary>
    public void Show(Action<string>? onPurchaseSuccess, Action<int>? onNotEnoughDiamonds)
    {
        onPurchaseSuccessCallback = onPurchaseSuccess;
        notEnoughDiamondsCallback = onNotEnoughDiamonds;
        Fill();
        Open();
    }

    private void Fill()
    {
        var save = GameController.PlayerData;
        var id = save.TryOuts.LatestTryingOutIdentifier ?? "";
        if (id.Length == 0) return;
        latestTryingOutIdentifier = id;
        wasTryingCharacter = IdentifierUtil.IsCharacterId(id);
        wasTryingRide = IdentifierUtil.IsRideId(id);
        characterImage?.Object.SetActive(false);
        rideImage?.Object.SetActive(false);
        var sheet = GameController.DataSheet!;
        DataSelectable? item = wasTryingCharacter ? sheet.Characters.GetCharacterByIdentifier(id) : wasTryingRide ? sheet.Rides.GetRideByIdentifier(id) : null;
        // An id that matches no row gives a price of 0 and an empty product id, which leads to the
        // diamond branch below.
        int normalPrice = item?.diamondCost ?? 0;
        if (item != null) LoadPicture(item, wasTryingCharacter ? characterImage : rideImage);
        storeProductIdentifier = item?.iap ?? "";

        // The product id alone decides the way of payment: an item with one is never offered at
        // the diamond discount here.
        if (storeProductIdentifier.Length == 0)
        {
            cachedDiamondCost = DiscountedPrice(normalPrice, discount);
            var buttons = buttonContainerGoldDiamondBuySkin;
            if (buttons.textButtonDiamonds != null) buttons.textButtonDiamonds.Value = cachedDiamondCost.ToString(CultureInfo.InvariantCulture);
            if (buttons.textButtonDiamondsCrossedOut != null) buttons.textButtonDiamondsCrossedOut.Value = normalPrice.ToString(CultureInfo.InvariantCulture);
            onsaleBannerParentObj?.SetActive(true);
            if (messageText != null) messageText.Value = QPLocalization.GetTranslation("popup_tryout_description_txt");
            buttons.objectContainer?.SetActive(true);
            buyIAPParentObj?.SetActive(false);
        }
        else
        {
            onsaleBannerParentObj?.SetActive(false);
            if (messageText != null) messageText.Value = QPLocalization.GetTranslation("special_ride_txt");
            buyIAPParentObj?.SetActive(true);
            buttonContainerGoldDiamondBuySkin.objectContainer?.SetActive(false);
        }

        // Clearing the id and saving at once keeps a later Show, even after a restart, from
        // offering the same try-out again. The popup goes on with its own copy in
        // latestTryingOutIdentifier.
        save.TryOuts.LatestTryingOutIdentifier = "";
        GameController.SaveLocalPlayerData();
    }

    private static void LoadPicture(DataSelectable item, Image? image)
    {
        var path = item.GetLargeImagePath();
        if (image == null || path.Length == 0 || ResourceLoader.Instance is not { } loader) return;
        var material = item.shadingType.GetMaterial();
        loader.LoadSprite(path, asset =>
        {
            // The sprite can arrive after the image is gone, hence the IsAlive test. The image
            // stays hidden until this point, so a failed load shows no picture instead of an old
            // one.
            if (asset is not Sprite sprite || !image.IsAlive) return;
            image.Material = material;
            image.Sprite = sprite;
            image.Object.SetActive(true);
        });
    }

    public void OnPurchaseWithDiamondsClick()
    {
        if (!IsShowing || latestTryingOutIdentifier.Length == 0) return;
        var save = GameController.PlayerData;
        if (!save.Currencies.HasEnoughDiamondsForValue(cachedDiamondCost))
        {
            // The callback gets the whole price, not the missing part: with 30 diamonds and a
            // price of 50 it hears 50. The popup stays open, so the player can click again after
            // getting more.
            notEnoughDiamondsCallback?.Invoke(cachedDiamondCost);
            return;
        }
        // The custom amount makes the unlock charge the discounted price. An id that is neither
        // character nor ride gives false and buys nothing.
        bool bought = wasTryingCharacter
            ? save.CharacterUnlocks.PurchaseCharacterCustomAmount(latestTryingOutIdentifier, cachedDiamondCost, false, PurchaseReason, PurchaseLocation)
            : wasTryingRide && save.RideUnlocks.PurchaseRideCustomAmount(latestTryingOutIdentifier, cachedDiamondCost, false, PurchaseReason, PurchaseLocation);
        if (bought) CompletePurchase();
    }

    /// <summary>The store product's button: unlocks the tried item once the store has granted it.</summary>
    public void OnPurchaseIAPClick()
    {
        if (!IsShowing || isPurchasing || latestTryingOutIdentifier.Length == 0) return;
        var sheet = GameController.DataSheet!;
        DataSelectable? item = wasTryingCharacter ? sheet.Characters.GetCharacterByIdentifier(latestTryingOutIdentifier) : sheet.Rides.GetRideByIdentifier(latestTryingOutIdentifier);
        if (item == null || string.IsNullOrEmpty(item.iap)) return;
        // Set before the call, so that an answer given within BuySelectable is not overwritten and
        // the button left blocked.
        isPurchasing = true;
        var tried = latestTryingOutIdentifier;
        StorePurchases.BuySelectable(item, ok =>
        {
            // Reset before the result is looked at, so a cancelled or failed purchase can be tried
            // again.
            isPurchasing = false;
            if (!ok) return;
            RewardManager.Reward(RewardSource.IAP, new DataReward { otherPrizes = tried }, PurchaseLocation);
            CompletePurchase();
        });
    }

    private void CompletePurchase()
    {
        if (latestTryingOutIdentifier.Length == 0) return;
        var save = GameController.PlayerData;
        var selections = wasTryingCharacter ? save.CharacterSkinSelections : save.RideSkinSelections;
        // Has to be read before SelectSkin changes the selection; it names the asset to unload
        // below.
        var previous = selections.GetSelectedIdentifier();
        var bought = latestTryingOutIdentifier;
        selections.SelectSkin(bought);
        var folder = wasTryingCharacter ? KZConstants.C_PATH_PLAYER_CHARACTERS : KZConstants.C_PATH_PLAYER_RIDES;
        // Copied for the load callback, which may run after another Show has changed the field.
        bool character = wasTryingCharacter;
        ResourceLoader.Instance?.UnloadAndLoad(folder + previous, folder + bought, asset =>
        {
            // Without a racer in the scene only the visible swap is skipped; the selection is
            // still saved. Characters load as a CharacterAsset and rides as a SceneObject
            // template, so each kind has its own check.
            if (Player.PlayerReference is not { } rider) return;
            if (character && asset is CharacterAsset definition) rider.InitializeCharacter(definition);
            else if (!character && asset is SceneObject template) rider.Init(template, bought);
        });
        GameController.SaveLocalPlayerData();
        // Closing comes before the callback, so the caller may open its next screen without this
        // popup still up.
        Hide();
        onPurchaseSuccessCallback?.Invoke(bought);
    }

    public void Hide() => Close();
}
