/*
 * Runs the gift offer shown after a race, from drawing one gift per tier to paying it out.
 * FillPanels and the ad-availability handler both fetch gifts through GetSpecialOfferForTier, so
 * whichever runs first makes the draw and the other sees the same gift. A purchase and a finished
 * video both end in GrantTier, which pays the reward, records the tier in completedTiers and
 * refills the panels so that the taken one disappears. The gift box runs beside this: its video
 * pays a wheel spin and completes no tier. OnEnabled and OnDisabled pair the subscriptions that
 * keep video buttons, prices and balances current.
 */
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Composition;
using Game.Core.Observables;
using Game.Core.Resources;
using Game.Data.Rewards;
using Game.Data.Store;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Screens.Menu.Effects;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Screens.Race.PostResults;

/// <summary>
/// After-race screen with up to three gifts, one per tier, each taken for a small diamond price or a rewarded
/// video, and a gift box that spins the diamond prize wheel for a video. The gifts are drawn once per screen
/// object and stay until the race's GUI scene goes; taken tiers stay hidden. Its next and back actions leave
/// the race for the menu.
/// </summary>
public class ResultsSpecialOfferViewController : QPViewController
{
    public const string Location = "Special Offer Results";
    public const string SpendReason = "Special Offer";
    public const string ScreenName = "Special Offer Overview";
    public const string GoldWheel = "PW_gold1";
    public const string DiamondWheel = "PW_diamond20";
    public const string GiftboxLocation = "diamond spin offer";
    public const string GiftboxPlacement = "Giftbox_diamond_prizewheel_special_screen";
    public const string GiftboxAnimation = "Giftbox";
    public const string GiftboxIdleAnimation = "gift_box_idle";

    public Sprite? diamondIconSprite, goldIconSprite;
    public Text? goldText, diamondsText;
    public List<GiftPanel> giftPanels = new();
    public SceneObject? objectWinRatesButton, objectWinRatesPanel;
    public SceneObject? objectGiftboxDiamondSpinWinRatesButton, objectGiftboxDiamondSpinWinRatesPanel;
    public SceneObject? objectGiftboxDiamondSpin;
    public SceneObject? objectGiftboxSpriteHolder;

    /// <summary>
    /// A missing key means the tier was not drawn yet; a key with a null value means it was drawn
    /// and gave no gift.
    /// </summary>
    [NotCopied] private readonly Dictionary<SpecialOfferTier, DataSpecialOffer?> tierDictionary = new();
    /// <summary>
    /// Grows only in GrantTier. FillPanels hides the panels of these tiers, and ViewDidAppear
    /// compares the count with the number of panels.
    /// </summary>
    [NotCopied] private readonly List<SpecialOfferTier> completedTiers = new();
    /// <summary>
    /// The panel whose video was asked for last. The ad callback receives only a bool, so
    /// OnRewardVideoDone finds its panel through this.
    /// </summary>
    [NotCopied] private int index;
    [NotCopied] private string location = "";
    /// <summary>
    /// Set once Tier1 is paid out, so that closing the gift box's odds panel does not bring the
    /// other odds button back.
    /// </summary>
    [NotCopied] private bool tier1RewardAlreadyShown;
    [NotCopied] private Animator? anim2;
    /// <summary>
    /// The very object subscribed to in OnEnabled, kept so that OnDisabled removes the handler from
    /// that one.
    /// </summary>
    [NotCopied] private EventVariable<VostrelAds, bool>? subscribedAds;
    [NotCopied] private EventVariable<VostrelAds, bool>.EventDelegate? onAdAvailable;

    /// <summary>Whether the after-race flow shows this screen: always.</summary>
    public static bool ShouldShow() => true;

    /// <summary>The diamond price of a tier without a video: 5, 10 and 20 for tiers 1 to 3, else the gift's own price.</summary>
    public static int PriceForTier(SpecialOfferTier tier, DataSpecialOffer? gift) => tier switch
    {
        SpecialOfferTier.Tier1 => 5,
        SpecialOfferTier.Tier2 => 10,
        SpecialOfferTier.Tier3 => 20,
        _ => gift?.NoAdsCost.amount ?? 0,
    };

    /// <summary>The rewarded-video placement of a tier, or null for a tier without one.</summary>
    public static string? PlacementForTier(SpecialOfferTier tier) => tier switch
    {
        SpecialOfferTier.Tier1 => "coins_special_screen",
        SpecialOfferTier.Tier2 => "outfits_special_screen",
        SpecialOfferTier.Tier3 => "rides_special_screen",
        _ => null,
    };

    public IReadOnlyList<SpecialOfferTier> CompletedTiers => completedTiers;
    public string SpinLocation => location;
    public bool Tier1RewardAlreadyShown => tier1RewardAlreadyShown;

    /// <summary>
    /// Looked up on first use and then kept. While the holder or its animator is missing, the
    /// result stays null and the next use looks again.
    /// </summary>
    private Animator? GiftboxAnimator => anim2 ??= objectGiftboxSpriteHolder?.GetComponent<Animator>();

    /// <summary>The tier's gift, drawn on first use and kept (also when the draw gave nothing).</summary>
    public DataSpecialOffer? GetSpecialOfferForTier(SpecialOfferTier tier)
    {
        if (tierDictionary.TryGetValue(tier, out var gift)) return gift;
        gift = GameController.DataSheet?.SpecialOfferModel.GenerateRandomGiftBasedOnTier(tier);
        // Null is stored too, including when there is no data sheet yet, so a call made before the
        // sheet exists leaves the tier without a gift for the life of this object.
        tierDictionary[tier] = gift;
        return gift;
    }

    public DataReward? GetRewardForTier(SpecialOfferTier tier) => GetSpecialOfferForTier(tier)?.RewardData;

    /// <summary>Sets the tier's gift as if it had been drawn (tests).</summary>
    internal void SetGift(SpecialOfferTier tier, DataSpecialOffer? gift) => tierDictionary[tier] = gift;

    // ---- appearing -------------------------------------------------------------------------------------

    public override void ViewWillAppear()
    {
        // The panels need the sprites before prices are written: SetNoAdsCurrencyValues leaves the
        // cost icon alone while its diamondIconSprite is null.
        foreach (var panel in giftPanels)
        {
            panel.diamondIconSprite = diamondIconSprite;
            panel.goldIconSprite = goldIconSprite;
        }
        FillPanels();
        RefreshBalances();
        objectWinRatesPanel?.SetActive(false);
        objectWinRatesButton?.SetActive(true);
        // The gift box and its odds button start hidden; OnValueChanged_RewardAdAvailable shows
        // them when a video is available.
        objectGiftboxDiamondSpin?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesPanel?.SetActive(false);
    }

    public override void ViewDidAppear()
    {
        KZEvents.SetCurrentScreen(ScreenName);
        // Checked on each appearing, not right after a grant. With three panels, three taken tiers
        // lead to the menu and two keep the screen open; a panel hidden for want of a gift does
        // not count as taken.
        if (completedTiers.Count == giftPanels.Count) GameController.NavigateToMainMenuFromGame();
    }

    protected override void OnEnabled()
    {
        onAdAvailable ??= OnValueChanged_RewardAdAvailable;
        subscribedAds = VostrelAds.Instance.rewardAdAvailable;
        subscribedAds.onValueChangeImmediate += onAdAvailable;
        // Diamonds bought from a gift's popup reach the balances shown here.
        Game.Data.Player.PlayerCurrencyModel.onUserCurrencyDataUpdated += onCurrencyChanged ??= (_, _) => RefreshBalances();
    }

    /// <summary>
    /// The currency event is static, so a handler left on it would keep this screen referenced and
    /// go on refreshing its labels.
    /// </summary>
    protected override void OnDisabled()
    {
        if (subscribedAds != null && onAdAvailable != null) subscribedAds.onValueChange -= onAdAvailable;
        subscribedAds = null;
        if (onCurrencyChanged != null) Game.Data.Player.PlayerCurrencyModel.onUserCurrencyDataUpdated -= onCurrencyChanged;
    }

    /// <summary>
    /// Holds the lambda made in OnEnabled, since OnDisabled needs the same delegate to unsubscribe
    /// it.
    /// </summary>
    [NotCopied] private Game.Data.Player.PlayerCurrencyModel.OnUserCurrencyUpdateHandler? onCurrencyChanged;

    /// <summary>
    /// Only hides and fills: nothing in this class sets a ParentObj active again, so a panel hidden
    /// once stays hidden even if its tier later has a reward.
    /// </summary>
    private void FillPanels()
    {
        foreach (var panel in giftPanels)
        {
            var reward = GetRewardForTier(panel.GiftTierType);
            if (reward == null)
            {
                panel.ParentObj?.SetActive(false);
                continue;
            }
            // A reward made of several parts has no single picture to show, so its panel is
            // hidden. The switch below still runs for a panel hidden here, which only fills it out
            // of sight.
            if (panel.GiftTierType == SpecialOfferTier.None || !reward.IsSingleReward() || completedTiers.Contains(panel.GiftTierType))
                panel.ParentObj?.SetActive(false);
            switch (panel.GiftTierType)
            {
                // For Tier3 and Tier2, otherPrizes serves as the item's identifier, looked up
                // among the rides or the characters; Tier1 shows a reward type and value instead.
                case SpecialOfferTier.Tier3:
                    ShowItemPicture(panel, reward.otherPrizes, GameController.DataSheet?.Rides);
                    break;
                case SpecialOfferTier.Tier2:
                    ShowItemPicture(panel, reward.otherPrizes, GameController.DataSheet?.Characters);
                    break;
                case SpecialOfferTier.Tier1:
                    if (reward.TryGetSingleReward(out var single)) panel.SetReward(single.rewardType, single.rewardValue);
                    break;
            }
        }
    }

    /// <summary>
    /// Generic so that rides and characters share one path. If the image, model, loader or picture
    /// path is missing it returns quietly and the panel keeps the picture it had.
    /// </summary>
    private static void ShowItemPicture<T>(GiftPanel panel, string identifier, Data.Selectables.DataSelectableModel<T>? model) where T : Data.Selectables.DataSelectable
    {
        var image = panel.RewardImg;
        if (image == null || model == null || ResourceLoader.Instance is not { } loader) return;
        string path = model.GetLargeImagePath(identifier);
        if (string.IsNullOrEmpty(path)) return;
        var shading = model.GetOverrideMaterialForIdentfier(identifier);
        loader.LoadSprite(path, loaded =>
        {
            // The image may be gone by the time the sprite arrives. No check for a newer request
            // is needed, because a drawn tier keeps its gift and repeated loads for a panel ask
            // for the same picture.
            if (loaded is not Sprite sprite || !image.IsAlive) return;
            image.Material = shading.GetMaterial();
            image.Sprite = sprite;
            image.Enabled = true;
        });
    }

    private void RefreshBalances()
    {
        var currencies = GameController.PlayerData.Currencies;
        if (goldText != null) goldText.Value = currencies.Gold.ToString(CultureInfo.InvariantCulture);
        if (diamondsText != null) diamondsText.Value = currencies.Diamonds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Switches each panel that has a gift between video and price. When no video is available a
    /// Tier2 panel hides its video button and shows 10; when one is, the button returns and the
    /// price label is left as it was.
    /// </summary>
    private void OnValueChanged_RewardAdAvailable(bool oldValue, bool available)
    {
        foreach (var panel in giftPanels)
        {
            var gift = GetSpecialOfferForTier(panel.GiftTierType);
            if (gift == null) continue;
            panel.WatchAdsButton?.SetActive(available);
            if (!available) panel.SetNoAdsCurrencyValues(PriceForTier(panel.GiftTierType, gift));
        }
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(available);
        objectGiftboxDiamondSpin?.SetActive(available);
        if (available) GiftboxAnimator?.Play(GiftboxAnimation);
    }

    // ---- taking a gift ---------------------------------------------------------------------------------

    /// <summary>Takes the panel's gift for its diamond price; short diamonds open the diamond popup and change nothing.</summary>
    public void OnClickedBuy(int panelIndex)
    {
        if (!TryGetPanel(panelIndex, out var panel)) return;
        var gift = GetSpecialOfferForTier(panel.GiftTierType);
        if (gift == null)
        {
            Log.Error(string.Format("Unable to find gift tier {0}", panel.GiftTierType));
            return;
        }
        int price = PriceForTier(panel.GiftTierType, gift);
        // Spending is adding a negative amount, -20 for Tier3. The result must be checked before
        // GrantTier, since false means nothing was paid.
        if (!GameController.PlayerData.Currencies.AddDiamonds(-price, SpendReason, Location, "", true, true, true, true))
        {
            // The popup gets the whole price, not the shortfall: with 4 diamonds and a price of 10
            // it is given 10. Nothing here resumes the purchase afterwards, so the player has to
            // press buy again.
            GameRoot.Get<InstantCurrencyPopups>(Object.World).ShowBuyDiamonds(price);
            return;
        }
        GrantTier(panel.GiftTierType);
    }

    /// <summary>Takes the panel's gift for a rewarded video; only a video watched to its end grants it.</summary>
    public void OnClickedWatchAd(int panelIndex)
    {
        if (!TryGetPanel(panelIndex, out var panel)) return;
        // Must be set before the ad is shown, because the callback reads it to know which tier to
        // grant.
        index = panelIndex;
        KZEvents.TrackShowVideoAdEvent("Special Offer after level complete");
        if (PlacementForTier(panel.GiftTierType) is { } placement)
        {
            Log.Info("ResultsSpecialOfferViewController::OnClickedWatchAd placement " + placement);
            VostrelAds.Instance.ShowRewardAd(OnRewardVideoDone, placement);
        }
        RefreshBalances();
    }

    private void OnRewardVideoDone(bool watched)
    {
        // The video can end after the screen has gone, and the list is public and may have
        // changed, so both are checked before the index is used.
        if (!watched || !IsAlive || index < 0 || index >= giftPanels.Count) return;
        GrantTier(giftPanels[index].GiftTierType);
        RefreshBalances();
    }

    /// <summary>
    /// The common end of buying and watching. It does no payment check of its own, so callers must
    /// have taken the diamonds or seen the video finish first.
    /// </summary>
    private void GrantTier(SpecialOfferTier tier)
    {
        if (tier == SpecialOfferTier.Tier1)
        {
            // Tier1 pays out as a spin of the gold wheel, not as the drawn reward its panel shows;
            // the other tiers hand out their drawn reward.
            RewardManager.Reward(RewardSource.PrizeWheel, location, GoldWheel);
            objectWinRatesButton?.SetActive(false);
            tier1RewardAlreadyShown = true;
        }
        else if (GetRewardForTier(tier) is { } reward) RewardManager.Reward(RewardSource.SpecialOffer, reward, Location);
        else
        {
            Log.Error(string.Format("Unable to find gift tier {0}", tier));
            return;
        }
        // Recorded before FillPanels, which reads this list to hide the panel. The error branch
        // above returns earlier, so a tier that paid nothing is not marked as taken.
        completedTiers.Add(tier);
        FillPanels();
        RefreshBalances();
    }

    /// <summary>
    /// The index is a position in giftPanels, not a tier number; the tier comes from the panel
    /// found there. On false the panel is null, so callers must return without touching it.
    /// </summary>
    private bool TryGetPanel(int panelIndex, out GiftPanel panel)
    {
        if (panelIndex >= 0 && panelIndex < giftPanels.Count)
        {
            panel = giftPanels[panelIndex];
            return true;
        }
        Log.Error(string.Format("Panel at index {0} does not exist!", panelIndex));
        panel = null!;
        return false;
    }

    // ---- the gift box ----------------------------------------------------------------------------------

    /// <summary>The gift box: a rewarded video that spins the diamond prize wheel when watched.</summary>
    public void GiftboxButtonClick()
    {
        KZEvents.TrackClickedMainMenuButton("Giftbox special screen");
        KZEvents.TrackShowVideoAdEvent("Special Offer");
        VostrelAds.Instance.ShowRewardAd(OnGiftboxVideoDone, GiftboxPlacement);
        location = GiftboxLocation;
        // Hidden as soon as the video is asked for. OnGiftboxVideoDone does not show the box
        // again, even after a video broken off; the next report that a video is available does.
        objectGiftboxDiamondSpin?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesPanel?.SetActive(false);
    }

    private void OnGiftboxVideoDone(bool watched)
    {
        if (!watched || !IsAlive || index < 0 || index >= giftPanels.Count) return;
        // No tier is added to completedTiers, so the spin neither hides a gift nor counts towards
        // leaving in ViewDidAppear.
        RewardManager.Reward(RewardSource.PrizeWheel, GiftboxLocation, DiamondWheel);
        FillPanels();
        RefreshBalances();
    }

    // ---- odds panels -----------------------------------------------------------------------------------

    public void WinRateOpenButtonClick()
    {
        objectWinRatesButton?.SetActive(false);
        objectWinRatesPanel?.SetActive(true);
    }

    public void WinRateCloseButtonClick()
    {
        objectWinRatesButton?.SetActive(true);
        objectWinRatesPanel?.SetActive(false);
    }

    /// <summary>
    /// Also hides the gift box and the other odds button, so this panel stands alone until its
    /// close handler restores them.
    /// </summary>
    public void WinRateGiftDiamondSpinOpenButtonClick()
    {
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesPanel?.SetActive(true);
        objectGiftboxDiamondSpin?.SetActive(false);
        objectWinRatesButton?.SetActive(false);
    }

    public void WinRateGiftboxDiamondSpinCloseButtonClick()
    {
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(true);
        objectGiftboxDiamondSpinWinRatesPanel?.SetActive(false);
        objectGiftboxDiamondSpin?.SetActive(true);
        // Once Tier1 is taken its odds button stays hidden here, as GrantTier left it.
        if (!tier1RewardAlreadyShown) objectWinRatesButton?.SetActive(true);
        GiftboxAnimator?.Play(GiftboxIdleAnimation);
    }

    // ---- leaving ---------------------------------------------------------------------------------------

    public void OnClickedNextButton() => GameController.NavigateToMainMenuFromGame();

    /// <summary>Leaves for the menu as Next does; an open odds panel closes first.</summary>
    public override void Back()
    {
        // One press closes one panel, this one first if both are open. A panel missing from the
        // layout fails the pattern and counts as closed.
        if (objectWinRatesPanel is { ActiveSelf: true }) WinRateCloseButtonClick();
        else if (objectGiftboxDiamondSpinWinRatesPanel is { ActiveSelf: true }) WinRateGiftboxDiamondSpinCloseButtonClick();
        else GameController.NavigateToMainMenuFromGame();
    }
}
