using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Composition;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Core.Localization;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Data.Selectables;
using Game.Data.Settings;
using Game.Data.SheetAssets;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Progression.Upgrades;
using Game.Sdk.Desktop;
using Game.Services.Achievements;
using Game.Services.Ads;
using Game.Services.Wallet;

namespace Game.Screens.Menu.Selection;

/// <summary>
/// The locked view of the selection screen: buying the viewed character or ride with gold or diamonds, unlocking
/// it with videos (one, or a counted series for a few rides), its own store product, and what happens when gold
/// or diamonds run short.
/// </summary>
public sealed partial class SelectionViewController
{
    public const string BuyMethodVideo = "videowatched";
    public const string LocationRideSelection = "Ride Selection";
    public const string LocationCharacterSelection = "Character Selection";

    /// <summary>Rides up to this gold price and unlock level unlock with one video while one is available.</summary>
    public const int VideoRideMaxGold = 12000, VideoRideMaxLevel = 2;
    /// <summary>Characters up to this gold price and unlock level unlock with one video while one is available.</summary>
    public const int VideoCharacterMaxGold = 12400, VideoCharacterMaxLevel = 6;

    /// <summary>The promotion of the locked view, per edition: owning the marker hides it.</summary>
    public static string PromotionRideMarker => KZConstants.GAME_TYPE switch
    {
        GameType.Original => "RI_Shark_Skin03",
        GameType.Ostra => "RI_OstraTruck_Neon3",
        _ => "RI_Hovercraft_Skin07",
    };

    public static string PromotionCharacterMarker => KZConstants.GAME_TYPE == GameType.Ostra ? "CH_Snowman_Skin01" : "CH_SantaClaus_Skin01";

    public ButtonContainer buttonContainerGoldDiamondBuySkin = new(), buttonContainerOnlyDiamondBuySkin = new();
    public SceneObject? noButtonLockedView;
    public SceneObject? buttonContainerUnlockWithAds;
    public Text? Amount_of_ads_needed_Text;
    public SceneObject? buttonContainerIAPBuySkin;
    public Text? textIAPBuySkin;
    public List<Text?> diamondButtonUnlockTexts = new(), diamondButtonUnlockLevelTexts = new();
    /// <summary>Each holds one picture per edition (index = the edition's value).</summary>
    public SceneObject? AllPackContainer, AllCharacterContainer, AllVehiclesContainer;
    public List<SceneObject?> AllPackPictures = new(), AllCharacterPictures = new(), AllVehiclesPictures = new();
    public Text? timeRemainingTextCharacter, timeRemainingTextVehicles;

    [NotCopied] public bool Multiple_ads_allowed_to_show, Multiple_ads_allowed_to_show2, only1ad, Multiple_ads;
    [NotCopied] public string ad_text = "ads";
    /// <summary>The item (and its tab) that the video armed with <see cref="Multiple_ads"/> counts towards.</summary>
    [NotCopied] private string multipleAdsIdentifier = "";
    [NotCopied] private SelectionType multipleAdsType;
    [NotCopied] private bool isBuyingProduct;

    // ---- seams to the pack offers ------------------------------------------------------------------

    /// <summary>Opens the pack popup for a pack id and the viewed identifier (the pack offers' <c>ShowPackView</c>).</summary>
    partial void OpenPackViewForShortfall(int packId, string identifier);

    /// <summary>The try-out-by-video button, by video availability and the pack try-out rule (the pack offers' part).</summary>
    partial void UpdateTryOutByVideoButton(bool videoAvailable);

    /// <summary>The buttons of the promotion containers (the pack offers' handlers).</summary>
    partial void OnPromotionContainerClicked(PromotionContainer container);

    public enum PromotionContainer { AllPack = 0, AllCharacter = 1, AllVehicles = 2 }

    public void OnPromotionButtonClick(PromotionContainer container) => OnPromotionContainerClicked(container);

    // ---- filling the locked view -------------------------------------------------------------------

    private void HideLockedViewButtons()
    {
        buttonContainerGoldDiamondBuySkin.objectContainer?.SetActive(false);
        buttonContainerOnlyDiamondBuySkin.objectContainer?.SetActive(false);
        buttonContainerUnlockWithAds?.SetActive(false);
        noButtonLockedView?.SetActive(false);
        objectPackView?.SetActive(false);
        buttonContainerIAPBuySkin?.SetActive(false);
        if (textIAPBuySkin != null) textIAPBuySkin.Value = "";
    }

    /// <summary>The offers of the locked view for a record the player does not own.</summary>
    private void UpdateLockedView(DataSelectable record)
    {
        UpdateTryOutByVideoButton(Multiple_ads_allowed_to_show);

        var sheet = GameController.DataSheet!;
        var save = GameController.PlayerData;
        int playerLevel = save.Experience.PlayerLevel;
        bool levelReached = playerLevel >= record.goldUnlockLevel;
        bool unlockableByLevel = record.goldUnlockLevel != -1;
        bool noProduct = string.IsNullOrEmpty(record.iap);
        bool packExclusive = sheet.IAPPacks.TryGetPackWithContent(record.identifier, out var pack) && pack != null
            && sheet.Rewards.RewardIsInRewardKey(pack.packRewardKey, record.identifier);
        bool diamondsBeforeLevel = RemoteSettingsUtil.EnableLockedRideBuyWithDiamonds();
        bool goldAndDiamonds = levelReached && noProduct && !packExclusive && unlockableByLevel;
        bool diamondsOnly = playerLevel < record.goldUnlockLevel && diamondsBeforeLevel && noProduct && !packExclusive && unlockableByLevel;

        objectPackView?.SetActive(noProduct && packExclusive);
        noButtonLockedView?.SetActive(playerLevel < record.goldUnlockLevel && !diamondsBeforeLevel && noProduct && !packExclusive && unlockableByLevel);

        buttonContainerGoldDiamondBuySkin.UpdateCosts(record.diamondCost, record.goldCost);
        buttonContainerOnlyDiamondBuySkin.UpdateCosts(record.diamondCost, record.goldCost);

        if (CountedVideoRides.TryGetField(record.identifier, out int field))
        {
            int left = CountedVideoRides.GetVideosLeft(save, field);
            ad_text = left == 1 ? "ad" : "ads";
            if (Amount_of_ads_needed_Text != null) Amount_of_ads_needed_Text.Value = left == 1
                ? QPLocalization.GetTranslation("selection_watchad_txt")
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, QPLocalization.GetTranslation("selection_watchads_txt"), left);
            only1ad = false;
            Multiple_ads_allowed_to_show2 = true;
        }
        else
        {
            if (Amount_of_ads_needed_Text != null) Amount_of_ads_needed_Text.Value = QPLocalization.GetTranslation("selection_watchad_txt");
            only1ad = true;
            Multiple_ads_allowed_to_show2 = false;
        }

        if (IsCheapEnoughForOneVideo(record) && Multiple_ads_allowed_to_show)
        {
            buttonContainerUnlockWithAds?.SetActive(true);
            buttonContainerGoldDiamondBuySkin.objectContainer?.SetActive(false);
            buttonContainerOnlyDiamondBuySkin.objectContainer?.SetActive(false);
        }
        else
        {
            // A counted-video ride shows its video button beside whatever buying its record allows.
            buttonContainerUnlockWithAds?.SetActive(Multiple_ads_allowed_to_show2);
            buttonContainerGoldDiamondBuySkin.objectContainer?.SetActive(goldAndDiamonds);
            buttonContainerOnlyDiamondBuySkin.objectContainer?.SetActive(diamondsOnly);
        }

        buttonContainerIAPBuySkin?.SetActive(!noProduct);
        if (textIAPBuySkin != null) textIAPBuySkin.Value = "";

        if (noProduct && packExclusive)
        {
            AllCharacterContainer?.SetActive(false);
            AllVehiclesContainer?.SetActive(false);
            return;
        }

        string unlockText = string.Format(QPLocalization.GetTranslation("menu_charselect_diamondbtn_description_txt"), record.goldUnlockLevel);
        foreach (var text in diamondButtonUnlockTexts)
            if (text != null) text.Value = unlockText;
        foreach (var text in diamondButtonUnlockLevelTexts)
            if (text != null) text.Value = record.goldUnlockLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        timeRemainingTextCharacter?.Object.SetActive(false);
        timeRemainingTextVehicles?.Object.SetActive(false);
        AllPackContainer?.SetActive(false);
        AllCharacterContainer?.SetActive(false);
        AllVehiclesContainer?.SetActive(false);

        if (SelectionType == SelectionType.Ride)
        {
            bool promote = !save.RideUnlocks.OwnsRide(PromotionRideMarker);
            AllPackContainer?.SetActive(promote);
            if (promote) ShowEditionPicture(AllPackPictures);
        }
        else if (SelectionType == SelectionType.Character && save.CharacterUnlocks.GetCharacterById(PromotionCharacterMarker) == null)
        {
            AllCharacterContainer?.SetActive(true);
            ShowEditionPicture(AllCharacterPictures);
        }
    }

    /// <summary>A ride or character cheap and early enough to unlock with a single video.</summary>
    public bool IsCheapEnoughForOneVideo(DataSelectable record) => SelectionType switch
    {
        SelectionType.Ride => record.goldCost <= VideoRideMaxGold && record.goldUnlockLevel <= VideoRideMaxLevel,
        SelectionType.Character => record.goldCost <= VideoCharacterMaxGold && record.goldUnlockLevel <= VideoCharacterMaxLevel,
        _ => false,
    };

    private static void ShowEditionPicture(List<SceneObject?> pictures)
    {
        for (int i = 0; i < pictures.Count; i++) pictures[i]?.SetActive(i == (int)KZConstants.GAME_TYPE);
    }

    // ---- buying ------------------------------------------------------------------------------------

    /// <summary>
    /// The locked view's buttons: <see cref="BuyMethodVideo"/> unlocks by video, "gold" buys with gold, anything
    /// else with diamonds. A refused purchase takes nothing and leads to more gold or diamonds.
    /// </summary>
    public void OnPurchaseSkinButtonClick(string buyMethod)
    {
        if (buyMethod == BuyMethodVideo)
        {
            WatchVideoForViewedItem();
            return;
        }
        bool buyWithGold = buyMethod == StoreItemType.Gold.GetIdentifier();
        var id = currentViewingSkinIdentifier;
        var save = GameController.PlayerData;
        var record = SelectionType == SelectionType.IAPPack ? null : GetDataSelectable(id);
        if (SelectionType != SelectionType.IAPPack && record == null)
        {
            Log.Error("SelectionViewController::OnPurchaseSkinButtonClick no " + SelectionType + " with the identifier \"" + id + "\"; nothing bought");
            return;
        }
        if (record != null && (buyWithGold ? record.goldCost : record.diamondCost) <= 0)
        {
            Log.Warning("SelectionViewController::OnPurchaseSkinButtonClick \"" + id + "\" is not sold for " + (buyWithGold ? "gold" : "diamonds"));
            return;
        }
        bool bought = SelectionType switch
        {
            SelectionType.Ride => save.RideUnlocks.PurchaseRide(id, buyWithGold, VostrelWalletUtil.Reason_ItemBought, LocationRideSelection),
            SelectionType.Character => save.CharacterUnlocks.PurchaseCharacter(id, buyWithGold, VostrelWalletUtil.Reason_ItemBought, LocationCharacterSelection),
            _ => true,
        };
        if (!bought)
        {
            // Only a balance too small leads on to more currency; any other refusal just logs.
            var currencies = save.Currencies;
            if (buyWithGold && !currencies.HasEnoughGoldForValue(record!.goldCost)) HandleNotEnoughGoldToPurchaseSelectedSkin();
            else if (!buyWithGold && !currencies.HasEnoughDiamondsForValue(record!.diamondCost)) HandleNotEnoughDiamondsToPurchaseSelectedSkin();
            else Log.Warning("SelectionViewController::OnPurchaseSkinButtonClick the purchase of \"" + id + "\" was refused");
            return;
        }
        if (SelectionType == SelectionType.Character) SocialAchievements.SetAchievementProgress(AchievementIdentifier.PurchaseACharacter, 100);
        else if (SelectionType == SelectionType.Ride) SocialAchievements.SetAchievementProgress(AchievementIdentifier.FirstRide, 100);
        RefreshAfterUnlock();
    }

    /// <summary>Saves the viewed item as the selection once owned, re-reads it, redraws and saves.</summary>
    private void RefreshAfterUnlock()
    {
        var id = currentViewingSkinIdentifier;
        if (SelectionType == SelectionType.IAPPack || GetOwnedSelectable(id) != null) SaveSkinSelection(true);
        if (SelectionType != SelectionType.IAPPack)
        {
            currentVisualData = GetDataSelectable(id) ?? currentVisualData;
            currentPlayerSelectableUnlock = GetOwnedSelectable(id);
        }
        UpdateUserValues(false);
        GameController.SaveLocalPlayerData();
    }

    /// <summary>Opens the currency popup in gold mode; when it got the gold, the purchase runs again.</summary>
    public void HandleNotEnoughGoldToPurchaseSelectedSkin()
    {
        if (currentVisualData == null) return;
        var id = currentViewingSkinIdentifier;
        var type = SelectionType;
        GameRoot.Get<InstantCurrencyPopups>(Object.World).ShowBuyGold(NavigationController, currentVisualData.goldCost, ok =>
        {
            if (ok && IsAlive && SelectionType == type && currentViewingSkinIdentifier == id) OnPurchaseSkinButtonClick(StoreItemType.Gold.GetIdentifier());
        });
    }

    /// <summary>The starter pack when it covers the shortage, else the diamond popup or the sheet's pack offer.</summary>
    public void HandleNotEnoughDiamondsToPurchaseSelectedSkin()
    {
        if (currentVisualData == null) return;
        var sheet = GameController.DataSheet!;
        int cost = currentVisualData.diamondCost;
        if (sheet.IAPPacks.TryGetStarterPack(out var starter) && starter!.CanPromoteForDiamondShortage(cost)
            && MainMenuViewControllerReferencer.PackContentsViewController is { } contents && NavigationController is { } nav)
        {
            contents.pack.value = starter;
            nav.PushViewController(contents, true);
            return;
        }
        if (sheet.Settings.GetBool(DataSettingIdentifier.NoDiamondsShowPurchaseDiamonds))
        {
            if (MainMenuViewControllerReferencer.InstantCurrencyBuyPopup is { } popup) popup.ShowBuyDiamondsPopup(cost, null);
            else Log.Warning("SelectionViewController::HandleNotEnoughDiamondsToPurchaseSelectedSkin no currency popup is loaded");
            return;
        }
        OpenPackViewForShortfall(sheet.Settings.GetInt(DataSettingIdentifier.NoDiamondsPackShownID), currentViewingSkinIdentifier);
    }

    // ---- videos ------------------------------------------------------------------------------------

    /// <summary>
    /// The video button: a loaded rewarded video counts towards the viewed item when watched to its end; without
    /// one the in-house video panel stands in. Either way one press counts at most one video.
    /// </summary>
    private void WatchVideoForViewedItem()
    {
        var id = currentViewingSkinIdentifier;
        if (id.Length == 0 || IsVideoPending) return;
        if (Multiple_ads_allowed_to_show)
        {
            Multiple_ads = true;
            multipleAdsIdentifier = id;
            multipleAdsType = SelectionType;
            VostrelAds.Instance.ShowRewardAd(OnCallback_RewardAdReward, PlacementVideoUnlock);
            return;
        }
        Log.Info("SelectionViewController: no rewarded video loaded; the in-house video panel stands in for " + id);
        ShowFallbackVideoPanel(id);
    }

    /// <summary>The placement of a video watched towards an item.</summary>
    public const string PlacementVideoUnlock = "Reward_For_ShopContent";

    /// <summary>Shows the in-house video panel for an identifier; it credits the video through <see cref="CountWatchedVideo"/>.</summary>
    partial void ShowFallbackVideoPanel(string identifier);

    /// <summary>
    /// One watched video towards an item: a counted-video ride counts down its save field and unlocks on its last
    /// video; any other ride or character of the open tab unlocks at once. The screen then redraws and the save is
    /// written. The in-house video panel calls this when its countdown has run out.
    /// </summary>
    public void CountWatchedVideo(string identifier) => CreditVideo(identifier, SelectionType);

    private void CreditVideo(string identifier, SelectionType type)
    {
        var save = GameController.PlayerData;
        string reason = VostrelWalletUtil.Reason_ItemBought;
        bool unlocked = false;
        if (type == SelectionType.Ride && CountedVideoRides.TryGetField(identifier, out int field))
        {
            int left = CountedVideoRides.GetVideosLeft(save, field);
            if (left < 2) unlocked = save.RideUnlocks.UnlockRide(identifier, reason, LocationRideSelection);
            else CountedVideoRides.SetVideosLeft(save, field, left - 1);
        }
        else if (type == SelectionType.Ride) unlocked = save.RideUnlocks.UnlockRide(identifier, reason, LocationRideSelection);
        else if (type == SelectionType.Character) unlocked = save.CharacterUnlocks.UnlockCharacter(identifier, reason, LocationCharacterSelection);
        if (unlocked || type == SelectionType.IAPPack) VostrelWalletUtil.SendWalletEvent(reason);
        else VostrelWalletUtil.ResetWalletQueue(reason);
        if (type == SelectionType) RefreshAfterUnlock();
        else GameController.SaveLocalPlayerData();
    }

    /// <summary>The video armed by the video button has ended: a watched one counts towards its item.</summary>
    private void CreditArmedVideo(bool success)
    {
        var id = multipleAdsIdentifier;
        var type = multipleAdsType;
        Multiple_ads = false;
        multipleAdsIdentifier = "";
        if (success && id.Length > 0) CreditVideo(id, type);
    }

    // ---- the item's own store product --------------------------------------------------------------

    /// <summary>The product button: buys the viewed record's own store product and grants the item once paid.</summary>
    public void OnPurchaseProductButtonClick()
    {
        var record = currentVisualData;
        if (record == null || string.IsNullOrEmpty(record.iap) || isBuyingProduct) return;
        var store = DesktopStore.Instance;
        if (store.GetProduct(record.iap) == null) store.AddProduct(new StoreProduct(record.iap, QPLocalization.GetTranslation(record.GetTranslationKey()), DesktopStore.PriceOf(record.iap)));
        isBuyingProduct = true;
        var identifier = record.identifier;
        store.Purchase(record.iap, (answer, transaction) =>
        {
            isBuyingProduct = false;
            if (answer != StorePurchaseAnswer.Success || transaction == null) return;
            OnProductGranted(identifier);
            store.Finish(transaction.transactionId);
        });
    }

    private void OnProductGranted(string identifier)
    {
        RewardManager.Reward(RewardSource.IAPPack, new DataReward { otherPrizes = identifier }, LocationRideSelection, "");
        if (!IsAlive) return;
        currentVisualData = GetDataSelectable(identifier) ?? currentVisualData;
        currentViewingSkinIdentifier = identifier;
        SaveSkinSelection(true);
        SwitchSelectionView();
    }
}
