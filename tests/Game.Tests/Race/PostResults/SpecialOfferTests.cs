/*
 * Checks the offer of three gifts that follows a race, from the rule that shows it to the way back
 * to the menu. The first class asks the static rules alone; the second pushes the real screen over
 * a paused race and presses its buttons through their handlers. Whether a video is ready and how
 * many diamonds the save holds are mostly set before the screen is shown. Results are read from
 * three places that must agree: the panels, the completed tiers and the save.
 */
using Engine.Animation;
using Engine.Platform;
using Game.Core;
using Game.Core.Identifiers;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Data.Store;
using Game.Progression.Rewards;
using Game.Screens.Race.PostResults;
using static Game.Tests.Race.PostResults.PostResultsFixture;

namespace Game.Tests.Race.PostResults;

/// <summary>Whether the special offer follows a race: it always does, for every kind of race; the upgrade screen never does.</summary>
public class SpecialOfferRuleTests
{
    [Theory]
    [InlineData(GameMode.Normal, true)]
    [InlineData(GameMode.Bonus, true)]
    [InlineData(GameMode.UserCreated, true)]
    [InlineData(GameMode.DailyChallenge, true)]
    [InlineData(GameMode.DailyScoreChallenge, true)]
    public void TheOfferFollowsEveryKindOfRaceAndTheUpgradeScreenNone(GameMode mode, bool shown)
    {
        using var host = new GameTestHost(loadData: true);
        host.BootToMenu();
        // The mode is set on the controller from the menu, as the rules can be asked without
        // running a race of that kind.
        GameController.Instance!.GameMode = mode;
        Assert.Equal(shown, ResultsSpecialOfferViewController.ShouldShow());
        Assert.False(PostResultsUpgradeViewController.ShouldShow());
    }

    [Theory]
    [InlineData(SpecialOfferTier.Tier1, 5, "coins_special_screen")]
    [InlineData(SpecialOfferTier.Tier2, 10, "outfits_special_screen")]
    [InlineData(SpecialOfferTier.Tier3, 20, "rides_special_screen")]
    [InlineData(SpecialOfferTier.None, 33, null)]
    public void EachTierHasItsPriceAndVideo(SpecialOfferTier tier, int price, string? placement)
    {
        // The gift carries a price of 33 that no tier has as its own. Tiers 1 to 3 answer 5, 10
        // and 20 regardless of it, and only None falls back to the gift's price and has no video
        // placement.
        var gift = new DataSpecialOffer(new DataReward(), new KZCurrency(CurrencyType.Diamonds, 33));
        Assert.Equal(price, ResultsSpecialOfferViewController.PriceForTier(tier, gift));
        Assert.Equal(placement, ResultsSpecialOfferViewController.PlacementForTier(tier));
    }
}

/// <summary>The special offer in the race's GUI after a race: the gifts, paying for them, videos, the gift box and leaving.</summary>
public sealed class SpecialOfferTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own race, so gifts drawn, tiers completed and money spent in one do
    /// not reach the next.
    /// </summary>
    private readonly PostResultsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Single fails when a tier has no panel or more than one, so each lookup also checks that the
    /// tier has exactly one.
    /// </summary>
    private static GiftPanel Panel(SpecialOfferTier tier) => Offer.giftPanels.Single(p => p.GiftTierType == tier);
    /// <summary>
    /// The click handlers take a position in the panel list, not a tier.
    /// </summary>
    private static int IndexOf(SpecialOfferTier tier) => Offer.giftPanels.IndexOf(Panel(tier));

    [Fact]
    public void TheGiftsAreDrawnOncePerTierAndFillTheirPanels()
    {
        // Without a video the panels show diamond prices, which the checks below read.
        f.SetVideoAvailable(false);
        f.Show(Offer);
        var sheet = GameTestHost.Sheet;
        var coins = Offer.GetSpecialOfferForTier(SpecialOfferTier.Tier1)!;
        var outfit = Offer.GetSpecialOfferForTier(SpecialOfferTier.Tier2)!;
        var ride = Offer.GetSpecialOfferForTier(SpecialOfferTier.Tier3)!;
        Assert.Null(Offer.GetSpecialOfferForTier(SpecialOfferTier.None));

        // Tier 1: one row of the tier-1 table, a single currency or powerup; tiers 2 and 3 a locked character and ride.
        var tier1Rows = sheet.SpecialOfferModel.specialOfferRows.Where(r => r.chanceTier1 > 0).Select(r => new DataReward(r));
        // Which row is drawn is not fixed, so the test asks only that the gift equals one of the
        // rows with a chance in tier 1.
        Assert.Contains(tier1Rows, r => SameReward(r, coins.RewardData));
        Assert.True(IdentifierUtil.IsCharacterId(outfit.RewardData.otherPrizes));
        Assert.False(Save.CharacterUnlocks.IsOwned(outfit.RewardData.otherPrizes));
        Assert.True(IdentifierUtil.IsRideId(ride.RewardData.otherPrizes));
        Assert.False(Save.RideUnlocks.OwnsRide(ride.RewardData.otherPrizes));
        // Asking again must return the same object. A new draw on each call could grant another
        // ride than the one on the panel.
        Assert.Same(ride, Offer.GetSpecialOfferForTier(SpecialOfferTier.Tier3));

        // The panels show them, with the diamond prices while no video can be had.
        if (coins.RewardData.TryGetSingleReward(out var single))
        {
            Assert.Equal(single.rewardValue, Panel(SpecialOfferTier.Tier1).AmountText!.Value);
            Assert.NotNull(Panel(SpecialOfferTier.Tier1).RewardImg!.Sprite);
        }
        // The pictures of the character and the ride are checked only after a few more steps,
        // unlike the tier 1 icon.
        f.Step(3);
        Assert.NotNull(Panel(SpecialOfferTier.Tier2).RewardImg!.Sprite);
        Assert.NotNull(Panel(SpecialOfferTier.Tier3).RewardImg!.Sprite);
        // The order matters too: the panels stand in the list from tier 1 to tier 3.
        Assert.Equal(new[] { "5", "10", "20" }, Offer.giftPanels.Select(p => p.CostText!.Value));
        Assert.All(Offer.giftPanels, p => Assert.False(p.WatchAdsButton!.ActiveSelf));
        Assert.All(Offer.giftPanels, p => Assert.True(p.ParentObj!.ActiveSelf));
        Assert.Equal(Save.Currencies.Diamonds.ToString(), Offer.diamondsText!.Value);
        Assert.Equal(Save.Currencies.Gold.ToString(), Offer.goldText!.Value);
        Assert.False(Offer.objectGiftboxDiamondSpin!.ActiveSelf);
        Assert.True(Offer.objectWinRatesButton!.ActiveSelf);

        // The same gifts when the screen shows again in this scene.
        Navigation.PopViewController(false);
        f.Step(5);
        f.Show(Offer);
        Assert.Same(ride, Offer.GetSpecialOfferForTier(SpecialOfferTier.Tier3));
    }

    /// <summary>
    /// Compares field by field, because a reward built from a table row is another object than the
    /// one the screen drew.
    /// </summary>
    private static bool SameReward(DataReward a, DataReward b) =>
        a.diamondAmount == b.diamondAmount && a.goldAmount == b.goldAmount && a.xpAmount == b.xpAmount && a.shieldAmount == b.shieldAmount
        && a.coinDoublerAmount == b.coinDoublerAmount && a.superHeroAmount == b.superHeroAmount && a.otherPrizes == b.otherPrizes;

    /// <summary>A currency gift shows its icon and amount; a character the sheet lacks still has a panel, with an empty picture.</summary>
    [Fact]
    public void PanelsShowTheirGiftsAndACharacterTheSheetLacksStaysWithoutAPicture()
    {
        // The gifts are set before the screen is shown, so the panels fill with them and not with
        // drawn ones.
        Offer.SetGift(SpecialOfferTier.Tier1, new DataSpecialOffer(new DataReward(0, 1500, 0, 0, ""), new KZCurrency(CurrencyType.Diamonds, 12)));
        Offer.SetGift(SpecialOfferTier.Tier2, new DataSpecialOffer(new DataReward { otherPrizes = "CH_Nobody_Skin01" }, new KZCurrency(CurrencyType.Diamonds, 99)));
        f.Show(Offer);
        f.Step(3);
        Assert.Equal("1500", Panel(SpecialOfferTier.Tier1).AmountText!.Value);
        Assert.Same(RewardManager.GetSprite(SpriteSize.Large, RewardTypes.Gold, RewardTypes.Gold), Panel(SpecialOfferTier.Tier1).RewardImg!.Sprite);
        Assert.True(Panel(SpecialOfferTier.Tier2).ParentObj!.ActiveSelf);
        Assert.Null(Panel(SpecialOfferTier.Tier2).RewardImg!.Sprite);
    }

    /// <summary>
    /// The rows sit on and around the prices: 20 and 10 pay exactly and leave nothing, 9 and 4 are
    /// one short for tiers 2 and 1, and 25 leaves 20 after tier 1.
    /// </summary>
    [Theory]
    [InlineData(SpecialOfferTier.Tier3, 20, true)]
    [InlineData(SpecialOfferTier.Tier3, 9, false)]
    [InlineData(SpecialOfferTier.Tier2, 10, true)]
    [InlineData(SpecialOfferTier.Tier2, 9, false)]
    [InlineData(SpecialOfferTier.Tier1, 25, true)]
    [InlineData(SpecialOfferTier.Tier1, 4, false)]
    public void TakingAGiftForDiamondsPaysOnlyWithEnoughAndGrantsIt(SpecialOfferTier tier, int diamonds, bool enough)
    {
        f.SetVideoAvailable(false);
        SetDiamonds(diamonds);
        f.Show(Offer);
        // No gift is needed for the price, as these three tiers have fixed ones.
        int price = ResultsSpecialOfferViewController.PriceForTier(tier, null);
        // Read before the purchase, so the ownership checks below ask for the item that was on
        // offer.
        string item = Offer.GetRewardForTier(tier)!.otherPrizes;
        var popup = Game.Screens.Race.IngameViewControllerReferencer.InstantBuyCurrencyPopup!;
        var shown = new List<RewardManager.ShowRewardCache>();
        // Records the rewards as they are shown, since the wheel's win is needed later for the
        // diamond balance. The finally block takes the handler off even when a check in between
        // throws.
        Rewards.EntryShowing += shown.Add;
        try
        {
            Offer.OnClickedBuy(IndexOf(tier));
            f.Step(3);
            // Short diamonds open the race scene's diamond popup with a bundle that covers the price.
            Assert.Equal(!enough, popup.IsShowing);
            if (!enough) Assert.True(!popup.IsBuyingGold && popup.DiamondProduct!.value >= price, "the diamond popup does not offer a bundle for the price");
            // Only the first tier leads to a wheel, which may need some time to come up, so the
            // wait allows 300 steps.
            if (tier == SpecialOfferTier.Tier1 && enough) Assert.True(f.b.Host.StepUntil(() => Rewards.LastPrizeWheelIdentifer != "", 300), "no wheel came up");
        }
        finally
        {
            Rewards.EntryShowing -= shown.Add;
        }

        Assert.Equal(enough, Offer.CompletedTiers.Contains(tier));
        Assert.Equal(!enough, Panel(tier).ParentObj!.ActiveSelf);
        // The wheel can pay out diamonds itself, and these must go into the balance. With 25
        // diamonds, a price of 5 and a win of 10, the save ends at 30.
        int won = shown.Where(s => s.source == RewardSource.PrizeWheel).SelectMany(s => s.rewards).Where(r => r.rewardType == RewardTypes.Diamond).Sum(r => int.Parse(r.rewardValue));
        Assert.Equal(enough ? diamonds - price + won : diamonds, Save.Currencies.Diamonds);
        Assert.Equal(Save.Currencies.Diamonds.ToString(), Offer.diamondsText!.Value);
        switch (tier)
        {
            case SpecialOfferTier.Tier3:
                Assert.Equal(enough, Save.RideUnlocks.OwnsRide(item));
                break;
            case SpecialOfferTier.Tier2:
                Assert.Equal(enough, Save.CharacterUnlocks.IsOwned(item));
                break;
            case SpecialOfferTier.Tier1:
                // The first gift spins the gold wheel; its odds button is gone from then on.
                Assert.Equal(enough, shown.Any(s => s.source == RewardSource.PrizeWheel));
                Assert.Equal(enough ? ResultsSpecialOfferViewController.GoldWheel : null, Rewards.LastPrizeWheelIdentifer is "" ? null : Rewards.LastPrizeWheelIdentifer);
                Assert.Equal(!enough, Offer.objectWinRatesButton!.ActiveSelf);
                // Opening and closing the gift box's own odds must not bring the first gift's odds
                // button back once that gift is taken.
                Offer.WinRateGiftDiamondSpinOpenButtonClick();
                Offer.WinRateGiftboxDiamondSpinCloseButtonClick();
                Assert.Equal(!enough, Offer.objectWinRatesButton.ActiveSelf);
                break;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TakingAGiftForAVideoGrantsItOnlyWhenTheVideoIsWatched(bool watch)
    {
        f.SetVideoAvailable(true);
        f.Show(Offer);
        Assert.True(Panel(SpecialOfferTier.Tier3).WatchAdsButton!.ActiveSelf);
        string ride = Offer.GetRewardForTier(SpecialOfferTier.Tier3)!.otherPrizes;
        // Kept to show that a video gift costs no diamonds, whether the video is watched or closed
        // early.
        int diamonds = Save.Currencies.Diamonds;
        Offer.OnClickedWatchAd(IndexOf(SpecialOfferTier.Tier3));
        // The reward depends on how the video ends: watched to the end it grants the ride and
        // hides the panel, closed early it leaves both as they were.
        f.FinishVideo(watch);
        Assert.Equal(watch, Save.RideUnlocks.OwnsRide(ride));
        Assert.Equal(watch, Offer.CompletedTiers.Contains(SpecialOfferTier.Tier3));
        Assert.Equal(!watch, Panel(SpecialOfferTier.Tier3).ParentObj!.ActiveSelf);
        Assert.Equal(diamonds, Save.Currencies.Diamonds);
    }

    [Fact]
    public void AVideoThatBecomesAvailableBringsTheButtonsAndTheFallingGiftBox()
    {
        f.SetVideoAvailable(false);
        f.Show(Offer);
        Assert.False(Offer.objectGiftboxDiamondSpin!.ActiveSelf);
        Assert.False(Offer.objectGiftboxDiamondSpinWinRatesButton!.ActiveSelf);
        // The video becomes ready while the screen is already up, so this tests the reaction to
        // the change and not the first filling of the panels.
        f.SetVideoAvailable(true);
        Assert.All(Offer.giftPanels, p => Assert.True(p.WatchAdsButton!.ActiveSelf));
        Assert.True(Offer.objectGiftboxDiamondSpin.ActiveSelf);
        Assert.True(Offer.objectGiftboxDiamondSpinWinRatesButton.ActiveSelf);
        var animator = Offer.objectGiftboxSpriteHolder!.GetComponent<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(ResultsSpecialOfferViewController.GiftboxAnimation));
        // It falls in and comes to rest rocking.
        f.b.Host.StepSeconds(1.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(ResultsSpecialOfferViewController.GiftboxIdleAnimation));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGiftBoxSpinsTheDiamondWheelForAWatchedVideo(bool watch)
    {
        f.SetVideoAvailable(true);
        f.Show(Offer);
        int diamonds = Save.Currencies.Diamonds;
        var shown = new List<RewardManager.ShowRewardCache>();
        Rewards.EntryShowing += shown.Add;
        try
        {
            Offer.GiftboxButtonClick();
            // The box disappears on the click, before the video has ended, so it cannot be pressed
            // a second time meanwhile.
            Assert.False(Offer.objectGiftboxDiamondSpin!.ActiveSelf);
            Assert.Equal(ResultsSpecialOfferViewController.GiftboxLocation, Offer.SpinLocation);
            f.FinishVideo(watch);
            f.Step(5);
        }
        finally { Rewards.EntryShowing -= shown.Add; }
        var spins = shown.Where(s => s.source == RewardSource.PrizeWheel).ToList();
        Assert.Equal(watch ? 1 : 0, spins.Count);
        int won = spins.SelectMany(s => s.rewards).Where(r => r.rewardType == RewardTypes.Diamond).Sum(r => int.Parse(r.rewardValue));
        // A watched video must win at least one diamond and a closed one nothing, so the balance
        // check below cannot pass on an empty spin.
        Assert.Equal(watch, won > 0);
        Assert.Equal(diamonds + won, Save.Currencies.Diamonds);
        // The gift box belongs to no tier, so its spin must not mark a gift as taken.
        Assert.Empty(Offer.CompletedTiers);
    }

    [Fact]
    public void APanelIndexOutsideTheListIsLoggedAndChangesNothing()
    {
        f.Show(Offer);
        // 100 diamonds would pay for any tier, so a lack of money cannot be the reason that
        // nothing is bought.
        SetDiamonds(100);
        using var log = new LogCapture();
        // One index lies past the end of the list and one before its start, which covers both
        // bounds and both handlers.
        Offer.OnClickedBuy(7);
        Offer.OnClickedWatchAd(-1);
        Assert.True(log.Has(LogLevel.Error, "Panel at index 7 does not exist!"));
        Assert.True(log.Has(LogLevel.Error, "Panel at index -1 does not exist!"));
        Assert.Equal(100, Save.Currencies.Diamonds);
        Assert.Empty(Offer.CompletedTiers);
    }

    [Theory]
    [InlineData("next")]
    [InlineData("back")]
    [InlineData("all taken")]
    public void TheOfferLeavesTheRaceForTheMenu(string how)
    {
        f.SetVideoAvailable(false);
        f.Show(Offer);
        if (how == "all taken")
        {
            // All three gifts cost 5 + 10 + 20 = 35 diamonds, so 100 is enough for the loop to
            // take every one.
            SetDiamonds(100);
            for (int i = 0; i < Offer.giftPanels.Count; i++) Offer.OnClickedBuy(i);
            Navigation.PopViewController(false);
            f.Step(5);
            // Shown again in the same scene with nothing left to take: it leaves as soon as it is up.
            Navigation.PushViewController(Offer, true);
        }
        else
        {
            if (how == "next") Offer.OnClickedNextButton();
            else Offer.HandleBackPress();
            // Both buttons store the world map as the destination before the scene is left. The
            // case with all gifts taken is checked only for reaching the menu.
            Assert.Equal(NavigateToType.Worldmap, Save.navigateToToken);
        }
        Assert.True(f.ReachesTheMenu(), "the race was not left for the menu");
    }
}
