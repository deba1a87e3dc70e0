/*
 * Decides which video offers the selection screen shows and pays out the one whose video was
 * watched. Availability changes reach UpdateAdAvailability, which hides everything and then shows
 * what the selected level and the ad state allow. A button handler goes through PlayOfferVideo,
 * which stores the offer in location, and the callback later switches on that value. So only one
 * video may be pending at a time, or an answer would be paid by the wrong offer. The field
 * current_level holds the level whose offer was used or closed, which keeps that offer hidden
 * there.
 */
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Observables;
using Game.Data.Levels;
using Game.Progression.Rewards;
using Game.Services.Ads;
using Game.Services.Analytics;

using Game.Progression;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu.Selection;

/// <summary>
/// The rewarded-video offers of the selection screen: the special offer and the diamond spin on some campaign
/// levels (once per level visit), the gift box, the video for a reward and the win-rates panels. All their
/// videos answer in <see cref="OnCallback_RewardAdReward"/>, which grants by the offer whose video ran.
/// </summary>
public sealed partial class SelectionViewController
{
    /// <summary>
    /// The offer names double as keys: the callback switches on them and passes them to
    /// RewardManager, so those used as cases must stay distinct.
    /// </summary>
    public const string LocationMainMenuDiamondAd = "main menu diamond ad button";
    public const string LocationSpinForGold = "ride select watch ad for Spin";
    public const string LocationDiamondSpin = "diamond spin offer";
    public const string LocationSpecialOffer = "special offer";
    public const string LocationMultipleAds = "multiple ads for shop content";
    /// <summary>The video-for-reward button's own offer: it grants the selection screen's ad reward row.</summary>
    public const string LocationVideoForReward = "selection video for reward";
    public const string GiftboxIdleState = "gift_box_idle";

    public SceneObject? objectOfferYouCantRefuse, objectOfferDiamondPrizewheel, objectGiftboxDiamondSpin, objectGiftboxSpriteHolder;
    public SceneObject? objectWatchVideoForReward;
    public Text? textWatchVideoForReward;
    public SceneObject? objectWinRatesButton, objectWinRatesPanel, objectWinRatesButton2, objectWinRatesPanel2;
    public SceneObject? objectGiftboxDiamondSpinWinRatesButton, objectGiftboxDiamondSpinWinRatesPanel;

    /// <summary>
    /// The numbers 1 to 59 without multiples of ten, as text: "9" and "11" are in, "10" is not. As
    /// the diamond list holds just the tens, a level has at most one of the two offers.
    /// </summary>
    [NotCopied] public string[] allowedLevels_coinspin = Enumerable.Range(1, 59).Where(n => n % 10 != 0).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
    [NotCopied] public string[] allowedLevels_diamondspin = { "10", "20", "30", "40", "50", "60" };
    /// <summary>
    /// Level whose offer has been taken or closed. The initial "0" is in neither list, so it holds
    /// no offer back.
    /// </summary>
    [NotCopied] public string current_level = "0";
    /// <summary>
    /// The offer of the latest video. It must stay unchanged until the video has answered.
    /// </summary>
    [NotCopied] public string location = "";
    /// <summary>
    /// Makes the next update show the gift box already at rest. An update that shows offers uses it
    /// up; one without video or during the tutorial leaves it set.
    /// </summary>
    [NotCopied] public bool skip_playing_giftbox_fall;
    [NotCopied] private Animator? anim;
    [NotCopied] private EventVariable<VostrelAds, bool>.EventDelegate? onRewardAdAvailable;
    /// <summary>
    /// The instance listened to, kept so that detaching addresses that one and not whatever
    /// Instance returns later.
    /// </summary>
    [NotCopied] private VostrelAds? subscribedAds;

    /// <summary>
    /// Formatted with the invariant culture like the level lists, since the ids are compared as
    /// text.
    /// </summary>
    private static string SelectedLevelId => LevelModel.SelectedLevel.value.levelID.ToString(CultureInfo.InvariantCulture);

    // ---- availability ------------------------------------------------------------------------------

    private void SubscribeToRewardAdAvailability(bool subscribe)
    {
        onRewardAdAvailable ??= OnValueChanged_RewardAdAvailable;
        // Leaving stops listening to the controller listened to, without a last call.
        if (subscribedAds != null) subscribedAds.rewardAdAvailable.onValueChange -= onRewardAdAvailable;
        subscribedAds = null;
        if (!subscribe) return;
        subscribedAds = VostrelAds.Instance;
        subscribedAds.rewardAdAvailable.onValueChangeImmediate += onRewardAdAvailable;
    }

    private void OnValueChanged_RewardAdAvailable(bool oldValue, bool newValue) => UpdateAdAvailability(newValue);

    /// <summary>Recomputes every offer for whether a rewarded video can be played.</summary>
    public void UpdateAdAvailability(bool available)
    {
        // Everything is switched off first, so each object below only needs the condition under
        // which it appears, and open win-rates panels close too.
        objectOfferYouCantRefuse?.SetActive(false);
        objectOfferDiamondPrizewheel?.SetActive(false);
        objectWinRatesButton?.SetActive(false);
        objectWinRatesPanel?.SetActive(false);
        objectWinRatesButton2?.SetActive(false);
        objectWinRatesPanel2?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesPanel?.SetActive(false);
        objectGiftboxDiamondSpin?.SetActive(false);
        objectWatchVideoForReward?.SetActive(false);
        Multiple_ads_allowed_to_show = false;
        // The tutorial holds the video offers back.
        if (Tutorial.ShouldPlay) available = false;
        if (available)
        {
            objectWinRatesButton?.SetActive(true);
            objectWatchVideoForReward?.SetActive(true);
            objectGiftboxDiamondSpin?.SetActive(true);
            objectGiftboxDiamondSpinWinRatesButton?.SetActive(true);
            if (skip_playing_giftbox_fall) GiftboxAnimator()?.Play(GiftboxIdleState, 0, 0f);
            else GiftboxAnimator()?.Play(GiftboxFallState, 0, 0f);
            // Read separately from the parameter, because CloseWinRates passes true whatever the
            // ad state is. Without a ready video the gift box and win-rates button appear, but the
            // level offers do not.
            bool videoNow = VostrelAds.Instance.rewardAdAvailable.value;
            Multiple_ads_allowed_to_show = videoNow;
            var id = SelectedLevelId;
            // With a video ready, level "7" shows this offer and level "10" the diamond wheel.
            // Once current_level equals the selected level, neither appears there.
            if (videoNow && id != current_level && allowedLevels_coinspin.Contains(id)) objectOfferYouCantRefuse?.SetActive(true);
            if (videoNow && id != current_level && allowedLevels_diamondspin.Contains(id))
            {
                objectOfferDiamondPrizewheel?.SetActive(true);
                objectWinRatesButton2?.SetActive(true);
            }
            // A level offer takes the place of the gift box, so the two are not shown together.
            if (IsActive(objectOfferYouCantRefuse) || IsActive(objectOfferDiamondPrizewheel) || IsActive(objectWinRatesPanel2) || IsActive(objectWinRatesPanel))
            {
                objectGiftboxDiamondSpin?.SetActive(false);
                objectGiftboxDiamondSpinWinRatesButton?.SetActive(false);
            }
            skip_playing_giftbox_fall = false;
        }
        UpdateUserValues(false);
        // Gets the value after the tutorial has overridden it, so the try-out video is held back
        // as well.
        UpdateTryOutByVideoButton(available);
    }

    /// <summary>The gift box's first state: it drops in.</summary>
    public const string GiftboxFallState = "gift_box_fall";

    private static bool IsActive(SceneObject? obj) => obj != null && obj.ActiveSelf;

    private Animator? GiftboxAnimator() => anim ??= objectGiftboxSpriteHolder?.GetComponent<Animator>();

    private void CacheGiftboxAnimator() => anim = objectGiftboxSpriteHolder?.GetComponent<Animator>();

    /// <summary>The video-for-reward label: what the selection screen's ad reward row grants.</summary>
    public void UpdateInitialValues()
    {
        // Without a label or a reward row the text stays as it is.
        if (textWatchVideoForReward == null) return;
        var row = GameController.DataSheet?.Rewards.GetById(RewardManager.AdRowSelection);
        if (row == null) return;
        textWatchVideoForReward.Value = row.rewardData.diamondAmount.ToString(CultureInfo.InvariantCulture);
    }

    // ---- video buttons -----------------------------------------------------------------------------

    public void OnWatchVideoButtonClick() =>
        PlayOfferVideo("Watch Video", "Diamonds Button ( Selection Screen )", "Reward_For_DiamondButtonMainmenu", LocationMainMenuDiamondAd);

    public void OnWatchSpinButtonClick() =>
        PlayOfferVideo("Watch video spin ride select", "Diamonds Button ( Selection Screen )", "Reward_For_SpinButtonSelection", LocationSpinForGold);

    public void OnWatchSpinButtonDiamondClick()
    {
        // Checked before current_level is written, so that a press refused because of a pending
        // video does not use up the level's offer. PlayOfferVideo checks again for the buttons
        // that have no such step.
        if (IsVideoPending) return;
        current_level = SelectedLevelId;
        PlayOfferVideo("Watch video spin ride select", "Diamonds Spin Button ( Selection Screen )", "DiamondSpinButtonSelection", LocationDiamondSpin);
    }

    public void SpecialOfferOnWatchVideoButtonClick()
    {
        if (IsVideoPending) return;
        current_level = SelectedLevelId;
        // This offer disappears on the press, whereas the diamond wheel stays until its video has
        // been watched.
        objectOfferYouCantRefuse?.SetActive(false);
        PlayOfferVideo("Watch video Special Offer Ride select", "Special Offer", "Reward_For_SpecialOfferButtonSelection", LocationSpecialOffer);
    }

    public void GiftboxButtonClick()
    {
        if (IsVideoPending) return;
        objectGiftboxDiamondSpin?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(false);
        // The gift box shares the diamond spin's location and therefore its reward. It leaves
        // current_level alone, so it does not use up the level's own offer.
        PlayOfferVideo("Giftbox ride select", "Special Offer", "Giftbox_diamond_prizewheel_selection_screen", LocationDiamondSpin);
    }

    public void OnWatchVideoForRewardButtonClick() =>
        PlayOfferVideo(null, "Diamonds Button ( Selection Screen )", "Reward_For_DiamondsButtonSelection", LocationVideoForReward);

    /// <summary>A video of this screen is playing: the offer buttons wait, so its answer keeps its own offer.</summary>
    private bool IsVideoPending => Multiple_ads || VostrelAds.Instance.IsRewardPending;

    /// <summary>Reports the click and the video, names the offer and plays its video (refused at once when none can play).</summary>
    private void PlayOfferVideo(string? clickedButton, string videoReason, string placement, string offerLocation)
    {
        if (IsVideoPending) return;
        if (clickedButton != null) KZEvents.TrackClickedMainMenuButton(clickedButton);
        KZEvents.TrackShowVideoAdEvent(videoReason);
        // Must be set before the video is requested, because a refusal can answer within the call
        // itself.
        location = offerLocation;
        VostrelAds.Instance.ShowRewardAd(OnCallback_RewardAdReward, placement);
    }

    /// <summary>The one answer of every video of this screen: a watched one grants the offer's reward.</summary>
    public void OnCallback_RewardAdReward(bool success)
    {
        // While a series of videos runs, its answers are credited here, successful or not, and
        // never reach the single offers below.
        if (Multiple_ads)
        {
            if (success) location = LocationMultipleAds;
            CreditArmedVideo(success);
            if (success) HideGiftbox();
            UpdateUserValues(false);
            return;
        }
        // An unsuccessful video grants nothing and leaves the offers as they are; only the user
        // values are refreshed.
        if (success)
        {
            HideGiftbox();
            switch (location)
            {
                case LocationSpecialOffer:
                    // Uses the same reward key as the video-for-reward button; the two differ in
                    // the reported source and location.
                    RewardManager.Reward(RewardSource.SpecialOffer, location, RewardManager.AdKeySelection);
                    objectOfferYouCantRefuse?.SetActive(false);
                    break;
                case LocationDiamondSpin:
                    RewardManager.Reward(RewardSource.PrizeWheel, location, "PW_diamond20");
                    objectOfferDiamondPrizewheel?.SetActive(false);
                    break;
                case LocationSpinForGold:
                    RewardManager.Reward(RewardSource.PrizeWheel, location, "PW_gold1");
                    break;
                case LocationVideoForReward:
                    RewardManager.Reward(RewardSource.Video, location, RewardManager.AdKeySelection);
                    break;
                default:
                    Log.Info("SelectionViewController::OnCallback_RewardAdReward nothing to grant for \"" + location + "\"");
                    break;
            }
        }
        UpdateUserValues(false);
    }

    private void HideGiftbox()
    {
        objectGiftboxDiamondSpin?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesPanel?.SetActive(false);
    }

    // ---- close and win-rates buttons ---------------------------------------------------------------

    public void SpecialOfferCloseButtonButtonClick()
    {
        objectOfferYouCantRefuse?.SetActive(false);
        // Marks the offer as dismissed for this level, so the next update does not bring it back.
        current_level = SelectedLevelId;
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(true);
        objectGiftboxDiamondSpinWinRatesPanel?.SetActive(false);
        objectGiftboxDiamondSpin?.SetActive(true);
        GiftboxAnimator()?.Play(GiftboxIdleState, 0, 0f);
        // The box was just put back in its resting state; the flag keeps the next update from
        // dropping it in again.
        skip_playing_giftbox_fall = true;
    }

    public void OfferDiamondPrizewheelCloseButtonButtonClick()
    {
        objectOfferDiamondPrizewheel?.SetActive(false);
        objectWinRatesButton2?.SetActive(false);
        // The rest is the same as closing the special offer: the level is marked and the gift box
        // returns.
        SpecialOfferCloseButtonButtonClick();
    }

    /// <summary>
    /// The panel replaces the offers and the gift box. Closing it brings them back through a full
    /// update rather than from remembered states.
    /// </summary>
    public void WinRateOpenButtonClick()
    {
        objectWinRatesButton?.SetActive(false);
        objectWinRatesPanel?.SetActive(true);
        objectOfferYouCantRefuse?.SetActive(false);
        objectOfferDiamondPrizewheel?.SetActive(false);
        objectWinRatesButton2?.SetActive(false);
        HideGiftbox();
    }

    public void WinRateDiamondOpenButtonClick()
    {
        objectWinRatesButton2?.SetActive(false);
        objectWinRatesPanel2?.SetActive(true);
        objectOfferYouCantRefuse?.SetActive(false);
        objectOfferDiamondPrizewheel?.SetActive(false);
    }

    /// <summary>
    /// The box is hidden while its own panel is open; the update on closing decides whether it
    /// returns.
    /// </summary>
    public void WinRateGiftDiamondSpinOpenButtonClick()
    {
        objectGiftboxDiamondSpinWinRatesButton?.SetActive(false);
        objectGiftboxDiamondSpinWinRatesPanel?.SetActive(true);
        objectGiftboxDiamondSpin?.SetActive(false);
        objectOfferYouCantRefuse?.SetActive(false);
        objectOfferDiamondPrizewheel?.SetActive(false);
    }

    public void WinRateCloseButtonClick() => CloseWinRates(objectWinRatesButton, objectWinRatesPanel);

    public void WinRateDiamondCloseButtonClick() => CloseWinRates(objectWinRatesButton2, objectWinRatesPanel2);

    public void WinRateGiftboxDiamondSpinCloseButtonClick() => CloseWinRates(objectGiftboxDiamondSpinWinRatesButton, objectGiftboxDiamondSpinWinRatesPanel);

    private void CloseWinRates(SceneObject? button, SceneObject? panel)
    {
        button?.SetActive(true);
        panel?.SetActive(false);
        // Must be set before the update, which reads and clears it; otherwise the gift box would
        // drop in again each time a panel closes.
        skip_playing_giftbox_fall = true;
        // Has the last word on visibility: it hides the button just shown and shows it again only
        // if its condition holds. The diamond button, for example, stays hidden if no video is
        // ready, and in the tutorial everything does.
        UpdateAdAvailability(true);
    }
}
