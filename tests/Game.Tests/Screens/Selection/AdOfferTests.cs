/*
 * Checks which video offers the selection screen shows for a level and what they pay out. OnLevel
 * opens the screen with a chosen level already selected. The visibility tests then force the
 * availability flag with SetVideo, while the reward tests wait for a loaded video with
 * WaitForVideo, press an offer's button and end the video with FinishVideo. Rewards are measured
 * as the difference in the save's currencies before and after.
 */
using Game.Core;
using Game.Data.Levels;
using Game.Screens.Menu.Selection;
using Game.Sdk.Desktop;
using Game.Services.Ads;

namespace Game.Tests.Screens.Selection;

public class AdOfferTests
{
    private static SelectionViewController Screen => SelectionFixture.Screen;
    private static global::Game.Data.Player.PlayerData Save => SelectionFixture.Save;

    /// <summary>
    /// Null while no video is playing; FinishVideo relies on this to see a video start and to
    /// confirm that it is gone.
    /// </summary>
    private static DeviceAdPanel? AdPanel => global::Game.Sdk.Cindral.Instance.DesktopNative!.AdPanel;

    /// <summary>
    /// The level is unlocked and selected in beforeShow, which runs before the screen is pushed, so
    /// the screen comes up with this level and needs no later refresh.
    /// </summary>
    private static SelectionFixture OnLevel(int level) => new(LevelSelectionType.Normal, SelectionType.Ride, beforeShow: () =>
    {
        LevelModel.GetRecord(level).Unlock();
        LevelModel.SelectedLevel.value = LevelModel.GetRecord(level);
    });

    /// <summary>
    /// Writes the flag directly, without waiting for a video to load, then runs two steps so that
    /// the screen can react before anything is asserted.
    /// </summary>
    private static void SetVideo(SelectionFixture s, bool available)
    {
        VostrelAds.Instance.rewardAdAvailable.value = available;
        s.Host.Step(2);
    }

    /// <summary>
    /// Waits for the flag to turn true without setting it, and also for the screen's own flag,
    /// because the buttons are pressed right afterwards.
    /// </summary>
    private static void WaitForVideo(SelectionFixture s) =>
        Assert.True(s.Host.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value && Screen.Multiple_ads_allowed_to_show, 600), "no rewarded video was loaded");

    /// <summary>
    /// A watched video runs half a second past its reward length; an unwatched one is closed as
    /// soon as its panel is seen. The three steps afterwards give the result time to reach the
    /// screen, and the panel must be gone by then.
    /// </summary>
    private static void FinishVideo(SelectionFixture s, bool watch)
    {
        Assert.True(s.Host.StepUntil(() => AdPanel != null, 60), "no video played");
        if (watch) s.Host.StepSeconds(DeviceAdPanel.RewardVideoSeconds + 0.5f);
        else AdPanel!.Close();
        s.Host.Step(3);
        Assert.Null(AdPanel);
    }

    private static bool Active(Engine.Core.SceneObject? obj) => obj != null && obj.ActiveSelf;

    /// <summary>
    /// The columns are the level, whether a video is available, and whether the special offer and
    /// the diamond wheel are expected. Level 7 gets the special offer, 10 and 30 get the wheel, and
    /// 61 gets neither, which leaves the gift box.
    /// </summary>
    [Theory]
    [InlineData(7, true, true, false)]
    [InlineData(10, true, false, true)]
    [InlineData(30, true, false, true)]
    [InlineData(7, false, false, false)]
    [InlineData(61, true, false, false)]
    public void TheLevelDecidesTheOfferAndAnOfferHidesTheGiftBox(int level, bool video, bool specialOffer, bool diamondSpin)
    {
        using var s = OnLevel(Math.Min(level, 40));
        var selected = LevelModel.SelectedLevel.value;
        // Kept so that the finally block can put the record's own level ID back even when an
        // assertion fails.
        int id = selected.levelID;
        try
        {
            selected.levelID = level; // the sheet stops before 61: the record stands in for one above 60
            // The opposite value is written first, so the next write is a real change whatever the
            // flag held when the screen opened.
            SetVideo(s, !video);
            SetVideo(s, video);
            Assert.Equal(specialOffer, Active(Screen.objectOfferYouCantRefuse));
            Assert.Equal(diamondSpin, Active(Screen.objectOfferDiamondPrizewheel));
            Assert.Equal(diamondSpin, Active(Screen.objectWinRatesButton2));
            bool offer = specialOffer || diamondSpin;
            // The gift box fills in when a video is there but no offer is: level 61 with a video
            // shows it, level 7 with a video hides it.
            Assert.Equal(video && !offer, Active(Screen.objectGiftboxDiamondSpin));
            Assert.Equal(video && !offer, Active(Screen.objectGiftboxDiamondSpinWinRatesButton));
            Assert.Equal(video, Active(Screen.objectWatchVideoForReward));
            Assert.Equal(video, Active(Screen.objectWinRatesButton));
            Assert.Equal(video, Screen.Multiple_ads_allowed_to_show);

            // Losing the video hides every offer at once.
            SetVideo(s, false);
            Assert.False(Active(Screen.objectOfferYouCantRefuse) || Active(Screen.objectOfferDiamondPrizewheel) || Active(Screen.objectGiftboxDiamondSpin)
                || Active(Screen.objectWatchVideoForReward) || Active(Screen.objectWinRatesButton) || Active(Screen.objectWinRatesButton2));
            Assert.False(Screen.Multiple_ads_allowed_to_show);
        }
        finally { selected.levelID = id; }
    }

    [Fact]
    public void AnOfferTakenOrClosedStaysAwayOnThatLevelUntilAnotherIsSelected()
    {
        using var s = OnLevel(7);
        SetVideo(s, true);
        Assert.True(Active(Screen.objectOfferYouCantRefuse));

        // Closing it brings back the gift box at rest.
        Screen.SpecialOfferCloseButtonButtonClick();
        Assert.False(Active(Screen.objectOfferYouCantRefuse));
        Assert.True(Active(Screen.objectGiftboxDiamondSpin));
        s.Host.Step(2);
        var animator = Screen.objectGiftboxSpriteHolder!.GetComponent<Engine.Animation.Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(SelectionViewController.GiftboxIdleState));
        // Losing the video and getting it back makes the screen choose its offers again; the
        // closed offer must stay hidden and the gift box must return in its place.
        SetVideo(s, false);
        SetVideo(s, true);
        Assert.False(Active(Screen.objectOfferYouCantRefuse));
        Assert.True(Active(Screen.objectGiftboxDiamondSpin));

        // Another level shows it again; taking it there keeps it away from that level too.
        LevelModel.GetRecord(8).Unlock();
        LevelModel.SelectedLevel.value = LevelModel.GetRecord(8);
        Screen.UpdateAdAvailability(true);
        Assert.True(Active(Screen.objectOfferYouCantRefuse));
        Screen.SpecialOfferOnWatchVideoButtonClick();
        Assert.False(Active(Screen.objectOfferYouCantRefuse));
        Assert.Equal("8", Screen.current_level);
        // The video is closed early on purpose: pressing the offer is enough to use it up for this
        // level, whether or not a reward follows.
        FinishVideo(s, watch: false);
        Screen.UpdateAdAvailability(true);
        Assert.False(Active(Screen.objectOfferYouCantRefuse));
    }

    /// <summary>
    /// Picks the button that the theory below presses; its switch maps each value to one click
    /// handler of the screen.
    /// </summary>
    public enum Offer { SpecialOffer, DiamondSpin, GoldSpin, Giftbox, VideoForReward }

    /// <summary>
    /// The columns are the offer, whether its video is watched to the end, and the expected gain in
    /// gold and in diamonds. An unwatched video must gain nothing in either currency.
    /// </summary>
    [Theory]
    [InlineData(Offer.SpecialOffer, true, 0, 25)] // the "special offer" location grants 25 diamonds
    [InlineData(Offer.SpecialOffer, false, 0, 0)]
    [InlineData(Offer.VideoForReward, true, 0, 5)]
    [InlineData(Offer.VideoForReward, false, 0, 0)]
    [InlineData(Offer.DiamondSpin, true, 0, -1)]
    [InlineData(Offer.Giftbox, true, 0, -1)]
    [InlineData(Offer.GoldSpin, true, -1, 0)]
    [InlineData(Offer.GoldSpin, false, 0, 0)]
    public void TheVideoCallbackGrantsTheOffersRewardOnceAndOnlyWhenWatched(Offer offer, bool watch, int gold, int diamonds)
    {
        // The diamond wheel needs a level that offers it, such as 10; level 7 shows the special
        // offer instead.
        using var s = OnLevel(offer == Offer.DiamondSpin ? 10 : 7);
        WaitForVideo(s);
        // The balances are read after the screen is up and before the button is pressed, so the
        // differences below contain only what the offer granted.
        int goldBefore = Save.Currencies.Gold, diamondsBefore = Save.Currencies.Diamonds;
        switch (offer)
        {
            case Offer.SpecialOffer: Screen.SpecialOfferOnWatchVideoButtonClick(); break;
            case Offer.DiamondSpin: Screen.OnWatchSpinButtonDiamondClick(); break;
            case Offer.GoldSpin: Screen.OnWatchSpinButtonClick(); break;
            case Offer.Giftbox: Screen.GiftboxButtonClick(); break;
            case Offer.VideoForReward: Screen.OnWatchVideoForRewardButtonClick(); break;
        }
        FinishVideo(s, watch);
        s.Host.Step(5);
        int gainedGold = Save.Currencies.Gold - goldBefore, gainedDiamonds = Save.Currencies.Diamonds - diamondsBefore;
        // -1: one slice of the wheel, whichever it was.
        if (gold >= 0) Assert.Equal(gold, gainedGold);
        else Assert.Contains(gainedGold, GameController.DataSheet!.PrizeWheel.GetById("PW_gold1")!.options.Select(o => o.amount));
        if (diamonds >= 0) Assert.Equal(diamonds, gainedDiamonds);
        else Assert.Contains(gainedDiamonds, GameController.DataSheet!.PrizeWheel.GetById("PW_diamond20")!.options.Select(o => o.amount));
        // The "or" belongs to the pattern, so this means watch and (SpecialOffer or
        // VideoForReward). An unwatched video does not enter the block, since there is no reward
        // screen to wait for.
        if (watch && offer is Offer.SpecialOffer or Offer.VideoForReward)
        {
            // The button's amount, and the reward screen's, are what was granted.
            if (offer == Offer.VideoForReward) Assert.Equal(gainedDiamonds.ToString(), Screen.textWatchVideoForReward!.Value);
            var reward = global::Game.Progression.Rewards.RewardManager.Instance!.rewardViewController!;
            // The amount is read only after the reward animation has ended, so the text compared
            // below is the final one.
            Assert.True(s.Host.StepUntil(() => reward.Object.ActiveInHierarchy && !reward.IsShowingRewardAnimation, 300), "the reward screen did not show");
            Assert.Equal(gainedDiamonds.ToString(), reward.rewardPanelOne.textRewardValue!.Value);
        }
        // A taken offer does not come back on its level, also once the next video is loaded.
        Screen.UpdateAdAvailability(true);
        if (offer == Offer.DiamondSpin) Assert.False(Active(Screen.objectOfferDiamondPrizewheel));
        if (offer == Offer.SpecialOffer) Assert.False(Active(Screen.objectOfferYouCantRefuse));
    }

    [Fact]
    public void AVideoForALockedItemCountsTowardsItOnlyAndLeavesTheNextOffersRewardAlone()
    {
        using var s = OnLevel(7);
        const string ride = "RI_Tube_Skin02";
        s.View(ride);
        WaitForVideo(s);
        Assert.True(Screen.buttonContainerUnlockWithAds!.ActiveSelf);
        int diamonds = Save.Currencies.Diamonds;
        Screen.OnPurchaseSkinButtonClick(SelectionViewController.BuyMethodVideo);
        Assert.True(Screen.Multiple_ads);
        // The offers' buttons wait while it plays.
        Screen.SpecialOfferOnWatchVideoButtonClick();
        FinishVideo(s, watch: true);
        // One watched video is enough to unlock this ride.
        Assert.True(Save.RideUnlocks.OwnsRide(ride));
        Assert.False(Screen.Multiple_ads);
        Assert.Equal(SelectionViewController.LocationMultipleAds, Screen.location);
        // An unchanged balance also shows that the press on the special offer during the video was
        // ignored; otherwise its diamonds would have been added.
        Assert.Equal(diamonds, Save.Currencies.Diamonds);

        // The next video is the special offer's own.
        WaitForVideo(s);
        Screen.UpdateAdAvailability(true);
        Assert.True(Active(Screen.objectOfferYouCantRefuse));
        Screen.SpecialOfferOnWatchVideoButtonClick();
        FinishVideo(s, watch: true);
        // The full 25 diamonds show that the location left over from the ride's video did not
        // decide this reward.
        Assert.Equal(diamonds + 25, Save.Currencies.Diamonds);
    }

    [Fact]
    public void TheWinRatesPanelsListTheWheelsOddsAndClosingReturnsToTheOffers()
    {
        using var s = OnLevel(12);
        SetVideo(s, true);
        Screen.WinRateOpenButtonClick();
        Assert.True(Active(Screen.objectWinRatesPanel));
        Assert.False(Active(Screen.objectOfferYouCantRefuse) || Active(Screen.objectGiftboxDiamondSpin) || Active(Screen.objectWinRatesButton));
        s.Host.Step();
        var lines = Screen.objectWinRatesPanel!.GetComponent<WinRatesDisplay>()!.lines.Select(l => l!.Value).ToList();
        // Eight lines go with the 12.5% checked next: 100 / 8 = 12.5, an equal share for each
        // slice.
        Assert.Equal(8, lines.Count);
        Assert.Equal(GameController.DataSheet!.PrizeWheel.GetById("PW_gold1")!.options[0].amount + " gold  -  12.5%", lines[0]);
        Screen.WinRateCloseButtonClick();
        Assert.False(Active(Screen.objectWinRatesPanel));
        Assert.True(Active(Screen.objectWinRatesButton));
        Assert.True(Active(Screen.objectOfferYouCantRefuse));
        Assert.True(Screen.objectWatchVideoForReward!.ActiveSelf);
    }
}
