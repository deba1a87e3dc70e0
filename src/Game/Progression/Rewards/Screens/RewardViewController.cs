/*
 * Presents granted rewards one after another and offers two extras for a rewarded ad: doubling the
 * item on view and one more spin of the wheel. A caller hands over the items with SetRewards
 * before the screen is enabled; enabling starts a routine that takes the first item off the list,
 * and each accepted press takes the next until none is left and the screen pops itself.
 * DoubleRewardsView runs the doubling button and raises an event after a paid ad, which the
 * controller answers by granting the item again and showing it anew. The doubling count lives in a
 * world service, so it has to be reset for each new item.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Observables;
using Game.Core.Singletons;
using Game.Data.Rewards;
using Game.Services.Ads;
using Game.UIKit.QPGUI;

namespace Game.Progression.Rewards;

/// <summary>
/// The generic reward screen: the items of one reward entry, one at a time, with doubling by a rewarded ad
/// and, right after a prize-wheel spin, one more spin of the same wheel for an ad.
/// </summary>
public class RewardViewController : QPViewController
{
    public const string SpinAgainPlacement = "Reward_For_SpinAgain";

    /// <summary>The panel showing the current item (or the spin-again button).</summary>
    public sealed class RewardPanel
    {
        public List<QPEffectsGroupPlayer?> inEffects = new();
        public List<QPEffectsGroupPlayer?> outEffects = new();
        public SceneObject? parentObject;
        public Text? textRewardValue;
        public RewardIconView? imageReward;

        public void PlayInEffects() { foreach (var e in inEffects) e?.Play(true); }

        public void PlayOutEffects() { foreach (var e in outEffects) e?.Play(true); }
    }

    public Text? textRewardTitle;
    public Text? textRewardDescriptionOne;
    public Text? textRewardDescriptionTwo;
    public RewardPanel rewardPanelOne = new();
    public RewardPanel buttonSpinAgain = new();
    public DoubleRewardsView? doubleRewardsView;
    public SceneObject? nextButtonContainer;
    /// <summary>The collect button, which does nothing while the next button is in use: hidden meanwhile.</summary>
    public SceneObject? okButtonContainer;
    /// <summary>
    /// Indexed by the number of doublings already made, so entry 0 plays on the first one; a count
    /// beyond the list plays nothing.
    /// </summary>
    public List<QPEffectsGroupPlayer?> doubleRewardMultiplierEffects = new();

    private bool useNextButton;
    private RewardSource source;
    /// <summary>
    /// Items still to come, without the one on view. It is the very list the caller passed in, and
    /// showing an item removes it from there.
    /// </summary>
    private List<SingleReward> rewardsToShow = new();
    private SingleReward singleRewardToShow;
    /// <summary>
    /// Blocks the next button while an item pops in and while the screen closes. It starts true, so
    /// a press before the first item has settled does nothing.
    /// </summary>
    private bool isShowingRewardAnimation = true;
    private bool spinAgainPending;
    /// <summary>
    /// Last state given to the spin-again button, so that an availability event which changes
    /// nothing does not replay the effects.
    /// </summary>
    private bool spinAgainShown;
    /// <summary>
    /// Unscaled time at which the current pop began, or -1 when none is running.
    /// </summary>
    private float popStart = -1f;
    /// <summary>
    /// The variable subscribed to on enable, kept so that OnDisabled acts on the same object
    /// without asking the ads singleton again.
    /// </summary>
    private EventVariable<VostrelAds, bool>? subscribedAds;

    /// <summary>How often the item on view has been doubled, shared by every generic screen of the world.</summary>
    private sealed class DoublingCount
    {
        public int timesDoubled;
    }

    private DoublingCount Doubling => Object.World.Service<DoublingCount>();

    /// <summary>How often the item on view has been doubled.</summary>
    public int TimesDoubled => Doubling.timesDoubled;

    public RewardSource Source => source;
    public SingleReward ShownReward => singleRewardToShow;
    public bool IsShowingRewardAnimation => isShowingRewardAnimation;
    public int RewardsWaiting => rewardsToShow.Count;

    /// <summary>
    /// Setting it swaps the two containers: true shows the next button, false the collect button.
    /// Either may be missing.
    /// </summary>
    public bool UseNextButton
    {
        get => useNextButton;
        set
        {
            useNextButton = value;
            nextButtonContainer?.SetActive(value);
            okButtonContainer?.SetActive(!value);
        }
    }

    /// <summary>
    /// Only fills the texts and stores the list; the first item appears when OnEnabled finds the
    /// list non-empty. On a screen that is already enabled, new items wait for the next press.
    /// </summary>
    public void SetRewards(RewardSource source, List<SingleReward> items)
    {
        // Bought items get the received title and hide both description lines, which is why no
        // description text is set for them below.
        bool received = source is RewardSource.IAP or RewardSource.Purchase;
        if (textRewardTitle != null)
            textRewardTitle.Value = received
                ? RewardUtil.Text("common_item_received_title_txt")
                : RewardUtil.Text("common_reward_title_txt");
        textRewardDescriptionOne?.Object.SetActive(!received);
        textRewardDescriptionTwo?.Object.SetActive(!received);
        if (textRewardDescriptionOne != null && !received) textRewardDescriptionOne.Value = RewardUtil.Text(DescriptionKey(source));
        this.source = source;
        rewardsToShow = items;
    }

    /// <summary>The line under the title: what the reward is for.</summary>
    public static string DescriptionKey(RewardSource source) => source switch
    {
        RewardSource.LevelComplete => "reward_for_race_txt",
        RewardSource.LevelMileStoneReached => "reward_for_milestone_txt",
        RewardSource.DailyBonus or RewardSource.DailyBonusFinal => "reward_for_dailybonus_txt",
        RewardSource.PrizeWheel or RewardSource.SpinAgainPrizeWheel => "reward_for_prizewheel_txt",
        // The menu's watch-to-earn offer grants under RewardDoubler, but the amount its button showed, undoubled.
        RewardSource.Video or RewardSource.RewardDoubler => "reward_for_video_txt",
        RewardSource.CoinDoublerResultsScreen or RewardSource.CoinRewardDoubler => "reward_for_doubling_txt",
        RewardSource.SpecialOffer => "reward_for_specialoffer_txt",
        RewardSource.EventCoinCollect => "reward_for_coinevent_txt",
        _ => "reward_welldone_txt",
    };

    protected override void OnCreated()
    {
        base.OnCreated();
        // Subscribed for the life of the screen rather than while it is enabled, so an ad answer
        // that comes while the screen is disabled still grants the item.
        if (doubleRewardsView != null) doubleRewardsView.onRewardsDoubled += OnRewardsDoubled;
    }

    protected override void OnDestroyed()
    {
        if (doubleRewardsView != null) doubleRewardsView.onRewardsDoubled -= OnRewardsDoubled;
        base.OnDestroyed();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        subscribedAds = VostrelAds.Instance.rewardAdAvailable;
        subscribedAds.onValueChangeImmediate += OnValueChanged_RewardAdAvailable;
        if (rewardsToShow.Count > 0)
        {
            StartRoutine(ShowNextRewardRoutine());
            RewardScreenServices.Of(this).SetCurrentScreen("Reward Popup");
        }
    }

    protected override void OnDisabled()
    {
        if (subscribedAds != null) subscribedAds.onValueChange -= OnValueChanged_RewardAdAvailable;
        subscribedAds = null;
        base.OnDisabled();
    }

    private void OnValueChanged_RewardAdAvailable(bool oldValue, bool available) => UpdateSpinAgainButton(available);

    private static bool RewardAdAvailable => VostrelAds.Instance.rewardAdAvailable.value;

    public override void ViewWillAppear() => RewardScreenServices.Of(this).SetPackHighlight(false);

    public override void ViewDidDisappear() => RewardScreenServices.Of(this).SetPackHighlight(true);

    protected override void OnFrame()
    {
        // Pops the panel over 0.35 seconds. An eased value of 0 gives a scale of 0.4, 0.5 gives
        // 0.7 and 1 gives the full size. Unscaled time keeps it moving while game time is slowed
        // or stopped.
        if (popStart >= 0f && rewardPanelOne.parentObject != null)
        {
            float t = (Time.UnscaledTime - popStart) / 0.35f;
            RewardMotion.SetScale(rewardPanelOne.parentObject.Transform, 0.4f + 0.6f * RewardMotion.BackOut(t));
            // Ends only after the scale for a t of 1 or more has been written, so the panel does
            // not stop short of its final size.
            if (t >= 1f) popStart = -1f;
        }
    }

    /// <summary>
    /// Needs at least one waiting item, because index 0 is read unchecked; both callers test the
    /// count first.
    /// </summary>
    private IEnumerator ShowNextRewardRoutine()
    {
        isShowingRewardAnimation = true;
        rewardPanelOne.PlayInEffects();
        foreach (var effect in doubleRewardMultiplierEffects) effect?.ResetToStart();
        // Must come before SetReward, which reads the count through OffersDoubling: a 1 left over
        // from the previous item would deny this one its offer.
        Doubling.timesDoubled = 0;
        var next = rewardsToShow[0];
        rewardsToShow.RemoveAt(0);
        SetReward(next.rewardType, next.rewardValue);
        popStart = Time.UnscaledTime;
        // These 0.4 seconds outlast the 0.35 second pop, so presses count again only once the
        // panel is at rest.
        yield return RoutineUtil.WaitForSecondsRealtime(0.4f);
        isShowingRewardAnimation = false;
    }

    /// <summary>
    /// Shows the next item, or closes the screen when none is waiting. Presses during an item's
    /// entrance are dropped, not queued.
    /// </summary>
    public void OnPress_NextButton()
    {
        if (isShowingRewardAnimation || NavigationController == null) return;
        if (rewardsToShow.Count > 0)
        {
            StartRoutine(ShowNextRewardRoutine());
            return;
        }
        rewardPanelOne.PlayOutEffects();
        // Raised again for the closing transition, so that a second press cannot pop another
        // screen.
        isShowingRewardAnimation = true;
        NavigationController.PopViewController(true);
    }

    public void OnOkButtonClick()
    {
        if (useNextButton) return;
        OnPress_NextButton();
    }

    public override void Back() => OnPress_NextButton();

    /// <summary>Whether the item on view may be doubled by an ad on this screen: once per item.</summary>
    private bool OffersDoubling =>
        Doubling.timesDoubled == 0 && source is not (RewardSource.IAP or RewardSource.Purchase or RewardSource.SpecialOffer or RewardSource.EventCoinCollect
            or RewardSource.CoinDoublerResultsScreen or RewardSource.RewardDoubler or RewardSource.CoinRewardDoubler)
        && RewardUtil.SingleRewardIsEgibleForDoubler(singleRewardToShow.rewardType, singleRewardToShow.rewardValue);

    /// <summary>
    /// Fills the panel for one item and settles whether doubling is offered. It runs for a new item
    /// and again for the doubled version of the same item, so the caller must have the doubling
    /// count right beforehand.
    /// </summary>
    private void SetReward(string type, string value)
    {
        string iconValue = RewardIconView.IconValueOf(type, value, out int amount);
        // Drops the first five characters of a pack's icon value: 7 characters leave the last 2,
        // while 5 or fewer stay whole.
        if (type == RewardTypes.Pack && iconValue.Length > 5) iconValue = iconValue[5..];
        rewardPanelOne.imageReward?.Show(SpriteSize.Large, type, iconValue, value);
        // This lookup serves only the log line; the picture has already been handed to the icon
        // view above.
        if (RewardManager.GetSprite(SpriteSize.Large, type, iconValue) == null)
            Log.Info("Unable to get sprite! rewardType = " + type + ", rewardValue = " + value + ", iconValue = " + iconValue);
        // The amount is written only when the icon value equals the type; otherwise the text stays
        // blank, as it does for PrizeWheel and NoAds in either case.
        string text = iconValue != type || type is RewardTypes.PrizeWheel or "NoAds" ? "" : amount.ToString(CultureInfo.InvariantCulture);
        // A ride or character is named under its picture.
        if (type is RewardTypes.Ride or RewardTypes.Character) text = ItemName(type, value);
        // Stored before the switch, since OffersDoubling judges this field and not the parameters.
        singleRewardToShow = new SingleReward(type, value);
        switch (source)
        {
            // Leaves the doubling button in the state it already has; the other cases set it anew.
            case RewardSource.CoinRewardDoubler:
                break;
            case RewardSource.EventCoinCollect:
                doubleRewardsView?.SetOffered(false);
                text = RewardManager.EventCoinCollectDiamonds.ToString(CultureInfo.InvariantCulture);
                break;
            case RewardSource.SpecialOffer:
                doubleRewardsView?.SetOffered(false);
                // Characters and rides keep the name chosen above; other items show the
                // special-offer diamond amount instead of their own value.
                if (type is not (RewardTypes.Character or RewardTypes.Ride)) text = RewardManager.SpecialOfferDiamonds.ToString(CultureInfo.InvariantCulture);
                break;
            default:
                doubleRewardsView?.SetOffered(OffersDoubling);
                break;
        }
        if (rewardPanelOne.textRewardValue != null) rewardPanelOne.textRewardValue.Value = text;
    }

    /// <summary>
    /// Gives an empty name while there is no data sheet. Whatever is not a ride is looked up as a
    /// character, which holds because SetReward calls this for those two types only.
    /// </summary>
    private static string ItemName(string type, string identifier)
    {
        var sheet = Game.Core.GameController.DataSheet;
        if (sheet == null) return "";
        return type == RewardTypes.Ride ? sheet.Rides.GetLocalizedNameForRide(identifier) : sheet.Characters.GetLocalizedNameForCharacter(identifier);
    }

    /// <summary>The rewarded ad of the double-rewards view has paid: grant the shown item once more and show it doubled.</summary>
    public void OnRewardsDoubled()
    {
        var manager = RewardManager.Instance;
        // The field still holds the item as it was on view, so that amount is granted once more.
        // With 50 gold on view, 50 are added and 100 are then shown; granting after SetReward
        // would add 100.
        manager?.GivePlayerRewardsDoubled(source, new List<DataReward?> { new DataReward(singleRewardToShow) });
        var doubled = RewardUtil.DoubleSingleRewardQuantity(singleRewardToShow.rewardType, singleRewardToShow.rewardValue);
        var doubling = Doubling;
        // The old count picks the effect. The raised count must stand before SetReward runs, so
        // that OffersDoubling turns false and the same item is not offered a second time.
        if (doubling.timesDoubled >= 0 && doubling.timesDoubled < doubleRewardMultiplierEffects.Count) doubleRewardMultiplierEffects[doubling.timesDoubled]?.Play(true);
        doubling.timesDoubled++;
        SetReward(doubled.rewardType, doubled.rewardValue);
        popStart = Time.UnscaledTime;
        // The or belongs to the type pattern, so the null check applies to gold and diamonds
        // alike.
        if (singleRewardToShow.rewardType is RewardTypes.Gold or RewardTypes.Diamond && rewardPanelOne.parentObject != null)
            RewardCoinFlight.Fly(singleRewardToShow.rewardType, rewardPanelOne.parentObject.Transform);
    }

    /// <summary>
    /// One more spin needs an available ad, a last wheel that was not itself a spin-again, a
    /// recorded wheel identifier and no entries among the rewarded indexes.
    /// </summary>
    private bool SpinAgainAllowed(bool adAvailable)
    {
        var manager = RewardManager.Instance;
        return adAvailable && manager != null && !manager.LastPrizeWheelWasSpinAgainSpinner
            && !string.IsNullOrEmpty(manager.LastPrizeWheelIdentifer) && manager.PrizewheelRewardedIndexes.Count == 0;
    }

    /// <summary>
    /// Runs on ad availability events. The entrance effects play only when the button turns from
    /// hidden to shown on an active screen, and a running spin-again ad keeps the button hidden.
    /// </summary>
    private void UpdateSpinAgainButton(bool adAvailable)
    {
        bool allowed = !spinAgainPending && SpinAgainAllowed(adAvailable);
        if (allowed == spinAgainShown) return;
        spinAgainShown = allowed;
        buttonSpinAgain.parentObject?.SetActive(allowed);
        if (allowed && Object.ActiveInHierarchy) buttonSpinAgain.PlayInEffects();
    }

    public void ShowButtonSpinAgainEffects() => buttonSpinAgain.PlayInEffects();

    public void OnSpinAgainButtonClick()
    {
        if (spinAgainPending || !RewardAdAvailable) return;
        spinAgainPending = true;
        buttonSpinAgain.PlayOutEffects();
        buttonSpinAgain.parentObject?.SetActive(false);
        spinAgainShown = false;
        bool answered = false;
        VostrelAds.Instance.ShowRewardAd(success =>
        {
            // Only the first answer counts; a later one must neither pop a second screen nor grant
            // a second spin.
            if (answered) return;
            answered = true;
            spinAgainPending = false;
            if (!success) return;
            NavigationController?.PopViewController(true);
            var manager = RewardManager.Instance;
            if (manager == null) return;
            // Copied before the property is overwritten, because the new reward needs this wheel's
            // identifier.
            string wheel = manager.LastPrizeWheelIdentifer;
            manager.LastPrizeWheelIdentifer = "";
            manager.RewardBySource(RewardSource.SpinAgainPrizeWheel, "", wheel, "", null, 0, false);
        }, SpinAgainPlacement);
    }
}

/// <summary>The watch-an-ad button that doubles a reward: shown while doubling is offered and a rewarded ad can play.</summary>
public class DoubleRewardsView : Component
{
    public const string Placement = "Reward_For_Double_Reward";

    public SceneObject? rewardContainer;
    public CanvasGroup? watchRewardAdCanvasGroup;
    public event Action? onRewardsDoubled;

    /// <summary>
    /// Starts true, so until SetOffered is called the button depends on the ad state alone.
    /// </summary>
    private bool offered = true;
    private bool waitingForAd;
    private bool shown;
    private EventVariable<VostrelAds, bool>? subscribedAds;

    public bool IsWaitingForAd => waitingForAd;

    /// <summary>Whether the screen offers doubling for the item on view.</summary>
    public void SetOffered(bool value)
    {
        offered = value;
        Refresh(VostrelAds.Instance.rewardAdAvailable.value);
    }

    protected override void OnEnabled()
    {
        subscribedAds = VostrelAds.Instance.rewardAdAvailable;
        subscribedAds.onValueChangeImmediate += OnValueChanged_RewardAdAvailable;
    }

    protected override void OnDisabled()
    {
        if (subscribedAds != null) subscribedAds.onValueChange -= OnValueChanged_RewardAdAvailable;
        subscribedAds = null;
    }

    private void OnValueChanged_RewardAdAvailable(bool oldValue, bool available) => Refresh(available);

    private void Refresh(bool available)
    {
        bool show = offered && !waitingForAd && available;
        // The container's real state is compared as well: the field starts false while the
        // container may start active, and trusting the field alone would leave such a button
        // visible.
        if (show == shown && rewardContainer?.ActiveSelf == show) return;
        shown = show;
        rewardContainer?.SetActive(show);
        if (watchRewardAdCanvasGroup != null)
        {
            watchRewardAdCanvasGroup.BlocksRaycasts = show;
            watchRewardAdCanvasGroup.Interactable = show;
        }
    }

    public void OnPress_WatchRewardAd()
    {
        if (waitingForAd || !offered) return;
        // Set before the ad is requested, so a second press cannot ask for another and an
        // availability event cannot bring the button back meanwhile.
        waitingForAd = true;
        Refresh(false);
        bool answered = false;
        VostrelAds.Instance.ShowRewardAd(success =>
        {
            // One doubling per watched ad, however often the answer arrives.
            if (answered) return;
            answered = true;
            // Cleared before the event is raised, because the screen's handler can call
            // SetOffered, whose Refresh would otherwise still count the ad as running.
            waitingForAd = false;
            if (success) TriggerOnRewardsDoubled();
            // The answer may come after this component is gone, so its button is refreshed only
            // while it lives; the event above is raised either way.
            if (IsAlive) Refresh(VostrelAds.Instance.rewardAdAvailable.value);
        }, Placement);
    }

    public void TriggerOnRewardsDoubled() => onRewardsDoubled?.Invoke();
}
