/*
 * Checks what unlocking a ride or character on the selection screen costs, grants and saves, by
 * gold, diamonds, rewarded video or store product. Each test opens the screen through a
 * SelectionFixture, whose callbacks prepare the level and balances, views an item, presses a
 * purchase method and then compares ownership, balances and the saved selection. Video purchases
 * need a fixed order: wait until an ad is loaded, press, then let the ad finish or close it.
 * Further tests check which buttons the locked view offers and what it shows for packs. Some tests
 * change shared sheet records or service settings, and where they put them back they do so in a
 * finally block.
 */
using Engine.Core;
using Game.Core;
using Game.Data.Selectables;
using Game.Data.SheetAssets;
using Game.Progression.Upgrades;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Sdk.Desktop;
using Game.Services.Ads;

namespace Game.Tests.Screens.Selection;

public class UnlockingTests
{
    private const string GoldRide = "RI_Surfboard_Skin01";      // 900 gold, level 2
    private const string DiamondRide = "RI_Tube_Skin02";        // 80 diamonds, level 1
    private const string CountedRide = "RI_Skateboard_Skin02";  // the edition's fifth counted-video ride
    /// <summary>
    /// The number CountedVideoRides gives for CountedRide; the videos still to watch are kept in
    /// the save's Ride5_ads.
    /// </summary>
    private const int CountedField = 5;

    /// <summary>
    /// Screen and Save are looked up at each use, so they follow the running game and are not held
    /// from one test to the next.
    /// </summary>
    private static SelectionViewController Screen => SelectionFixture.Screen;
    private static global::Game.Data.Player.PlayerData Save => SelectionFixture.Save;

    /// <summary>
    /// Adds experience in tens until the level property reports the wanted level, so it can end a
    /// little past the threshold. A save already at that level gains nothing, but its earlier
    /// values are still brought level.
    /// </summary>
    private static void ReachLevel(global::Game.Data.Player.PlayerData save, int level)
    {
        var experience = save.Experience;
        while (experience.PlayerLevel < level) experience.data.experience += 10;
        // Reached before this visit: no level-up is due.
        experience.previousExperience = experience.data.experience;
        experience.PreviousLevel = experience.PlayerLevel;
        experience.PreviousMilestone = experience.CurrentMilestone;
    }

    /// <summary>
    /// Adds the difference to the present balance, which is negative when there is too much: from
    /// 300 gold to a target of 0 it adds -300. The balances end exactly at the given amounts,
    /// whatever the game had credited before.
    /// </summary>
    private static void SetBalances(int gold, int diamonds)
    {
        var currencies = GameController.PlayerData.Currencies;
        currencies.AddGold(gold - currencies.Gold, "Test", "Test", saveAutomatically: false);
        currencies.AddDiamonds(diamonds - currencies.Diamonds, "Test", "Test", saveAutomatically: false);
    }

    /// <summary>
    /// Null while no ad is on the device, which is how FinishVideo tells that a video has begun and
    /// ended.
    /// </summary>
    private static DeviceAdPanel? AdPanel => global::Game.Sdk.Cindral.Instance.DesktopNative!.AdPanel;

    /// <summary>
    /// Both flags must be up: the service's, for a loaded ad, and the screen's own, which lets its
    /// video button be offered. A press before that would test a missing ad and not the purchase.
    /// </summary>
    private static void WaitForVideo(SelectionFixture s)
    {
        Assert.True(s.Host.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value && Screen.Multiple_ads_allowed_to_show, 600), "no rewarded video was loaded");
    }

    /// <summary>Lets the device's ad run to its end, or closes it early.</summary>
    private static void FinishVideo(SelectionFixture s, bool watch)
    {
        // The panel may come some steps after the press, so it is awaited before the clock runs or
        // the panel is closed.
        Assert.True(s.Host.StepUntil(() => AdPanel != null, 60), "no video played");
        // Half a second past the reward length lets the video end by itself; closing the panel at
        // once earns no reward.
        if (watch) s.Host.StepSeconds(DeviceAdPanel.RewardVideoSeconds + 0.5f);
        else AdPanel!.Close();
        // A few steps let the ad's result reach the screen before the caller checks the save.
        s.Host.Step(3);
        Assert.Null(AdPanel);
    }

    /// <summary>
    /// GoldPopup is the popup in its gold mode; DiamondShortfall is met by either the starter pack
    /// or the popup; Nothing leaves ownership and balances as they were.
    /// </summary>
    public enum Outcome { Bought, GoldPopup, DiamondShortfall, Nothing }

    /// <summary>
    /// The rows sit on both sides of each price: 1000 gold pays for the 900 ride and 899 does not,
    /// 80 diamonds pay for the other ride and 79 do not. The single diamond beside the 899 gold is
    /// there for the exchange at the end of the test. An unknown ride gets plenty of both
    /// currencies, so a refusal cannot come from a lack of money.
    /// </summary>
    [Theory]
    [InlineData("gold", GoldRide, 1000, 0, true, Outcome.Bought)]
    [InlineData("gold", GoldRide, 899, 1, true, Outcome.GoldPopup)]
    [InlineData("diamonds", DiamondRide, 0, 80, true, Outcome.Bought)]
    [InlineData("diamonds", DiamondRide, 0, 79, true, Outcome.DiamondShortfall)]
    [InlineData("videowatched", DiamondRide, 0, 0, true, Outcome.Bought)]
    [InlineData("videowatched", DiamondRide, 0, 0, false, Outcome.Nothing)]
    [InlineData("gold", "RI_NotInTheSheet", 5000, 500, true, Outcome.Nothing)]
    [InlineData("diamonds", "RI_NotInTheSheet", 5000, 500, true, Outcome.Nothing)]
    [InlineData("gold", DiamondRide, 5000, 0, true, Outcome.Nothing)] // sold for diamonds only: gold buys nothing
    public void EachWayToUnlockARidePaysOnceOrChangesNothing(string method, string ride, int gold, int diamonds, bool watch, Outcome expected)
    {
        // The first-ride achievement (and its reward) is had already: the balances show only the price.
        using var s = new SelectionFixture(LevelSelectionType.None, SelectionType.Ride, save =>
        {
            // Level 2 is enough for both rides, so the level never decides the outcome.
            ReachLevel(save, 2);
            save.Achievements.SetAchievementProgress(AchievementIdentifier.FirstRide, 100);
        }, () => SetBalances(gold, diamonds));
        var saved = Save.RideSkinSelections.GetSelectedIdentifier();
        // An unknown identifier has no cell to view, so it is put straight into the field that
        // names the ride on view.
        if (ride.StartsWith("RI_NotInTheSheet", StringComparison.Ordinal)) Screen.currentViewingSkinIdentifier = ride;
        else s.View(ride);
        Assert.True(Screen.objectLockedView!.ActiveSelf || ride.StartsWith("RI_NotInTheSheet", StringComparison.Ordinal));
        if (method == SelectionViewController.BuyMethodVideo) WaitForVideo(s);

        var popup = MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!;
        // Capturing starts after the setup, so the errors searched below come from the purchase.
        using var log = new LogCapture();
        Screen.OnPurchaseSkinButtonClick(method);
        if (method == SelectionViewController.BuyMethodVideo) FinishVideo(s, watch);
        s.Host.Step(3);

        bool owned = Save.RideUnlocks.OwnsRide(ride);
        // The result is read from the save. What the test expects of the price and the selection
        // below follows from it.
        Assert.Equal(expected == Outcome.Bought, owned);
        Assert.Equal(expected == Outcome.GoldPopup, popup.IsShowing && popup.IsBuyingGold);
        // A price is expected only for a completed purchase and only in its own currency: 1000
        // gold less 900 leaves 100, while a ride won by video leaves both balances alone.
        int spentGold = method == "gold" && owned ? 900 : 0, spentDiamonds = method == "diamonds" && owned ? 80 : 0;
        Assert.Equal(gold - spentGold, Save.Currencies.Gold);
        Assert.Equal(diamonds - spentDiamonds, Save.Currencies.Diamonds);
        // A bought ride becomes the saved one and the start view comes back; otherwise the saved ride stays.
        Assert.Equal(owned ? ride : saved, Save.RideSkinSelections.GetSelectedIdentifier());
        if (owned) Assert.False(Screen.objectLockedView!.ActiveSelf);
        if (expected == Outcome.DiamondShortfall)
        {
            // Two answers to the shortfall are accepted, the pack's contents on top of the stack
            // or the currency popup, and either may take some steps to appear.
            var contents = MainMenuViewControllerReferencer.PackContentsViewController;
            Assert.True(s.Host.StepUntil(() => Screen.NavigationController!.TopViewController == contents || popup.IsShowing, 120),
                "the diamond shortfall opened neither the starter pack nor the diamond popup");
        }
        // The refusal must also be logged, with the identifier in the message.
        if (ride.StartsWith("RI_NotInTheSheet", StringComparison.Ordinal)) Assert.Contains(log.Errors, e => e.Message.Contains("RI_NotInTheSheet"));

        if (expected == Outcome.GoldPopup)
        {
            // The popup's gold mode offers the missing gold; exchanging it runs the purchase again at once.
            Assert.Equal(1, popup.AmountOfGoldToBuy);
            // 899 gold plus the 1 bought makes the price of 900. The exchange takes the only
            // diamond and the repeated purchase takes all the gold, so both balances end at 0. No
            // step is run in between, which holds the purchase to finishing within this call.
            popup.OnPurchaseGoldButtonClick();
            Assert.True(Save.RideUnlocks.OwnsRide(ride));
            Assert.Equal(0, Save.Currencies.Gold);
            Assert.Equal(0, Save.Currencies.Diamonds);
            Assert.False(popup.IsShowing);
            Assert.Equal(ride, Save.RideSkinSelections.GetSelectedIdentifier());
        }
    }

    [Fact]
    public void ABoughtCharacterIsSavedAndSurvivesARestart()
    {
        // With no gold at all, only the diamonds can pay for the character.
        using var s = new SelectionFixture(LevelSelectionType.None, SelectionType.Character, save => ReachLevel(save, 2), () => SetBalances(0, 100));
        s.View("CH_Surfer_Skin02");
        // Either container will do here, because a loaded video can put the ad button in place of
        // the prices.
        Assert.True(Screen.buttonContainerGoldDiamondBuySkin.objectContainer!.ActiveSelf || Screen.buttonContainerUnlockWithAds!.ActiveSelf);
        Screen.OnPurchaseSkinButtonClick("diamonds");
        Assert.NotNull(Save.CharacterUnlocks.GetCharacterById("CH_Surfer_Skin02"));
        Assert.Equal("CH_Surfer_Skin02", Save.CharacterSkinSelections.GetSelectedIdentifier());
        Assert.True(global::Game.Services.Achievements.SocialAchievements.DidCompletedAchievement(AchievementIdentifier.PurchaseACharacter));
        int diamonds = Save.Currencies.Diamonds;
        // Of the 100 diamonds at most 80 may be gone. This is a lower bound, so a credit made
        // along the way does not fail it.
        Assert.True(diamonds >= 20, "the price was taken more than once");
        GameTestHost.Relaunch();
        // Read from the relaunched game's own data, so the character and the balance must have
        // reached the save without an explicit save call here.
        Assert.NotNull(GameController.PlayerData.CharacterUnlocks.GetCharacterById("CH_Surfer_Skin02"));
        Assert.Equal(diamonds, GameController.PlayerData.Currencies.Diamonds);
    }

    [Fact]
    public void ACountedVideoRideCountsEachWatchedVideoOnceAndUnlocksOnTheLast()
    {
        // Ride5_ads counts down the videos still needed, so this ride starts with two to go.
        using var s = new SelectionFixture(LevelSelectionType.None, SelectionType.Ride, save => save.Ride5_ads = 2);
        Assert.True(CountedVideoRides.TryGetField(CountedRide, out int field));
        Assert.Equal(CountedField, field);
        // Kept to show later that a counted but still locked ride does not replace the selection.
        var saved = Save.RideSkinSelections.GetSelectedIdentifier();
        s.View(CountedRide);
        WaitForVideo(s);
        Assert.True(Screen.buttonContainerUnlockWithAds!.ActiveSelf);
        Assert.Equal("Watch 2 ads to unlock", Screen.Amount_of_ads_needed_Text!.Value);

        // Closed early: nothing counts.
        Screen.OnPurchaseSkinButtonClick(SelectionViewController.BuyMethodVideo);
        FinishVideo(s, watch: false);
        // The count and the screen's Multiple_ads flag must both be back where they were, so the
        // next press starts afresh.
        Assert.Equal(2, Save.Ride5_ads);
        Assert.False(Screen.Multiple_ads);

        // Watched: one video less, still locked, and the locked ride is not saved as the selection.
        WaitForVideo(s);
        Screen.OnPurchaseSkinButtonClick(SelectionViewController.BuyMethodVideo);
        // Two presses and one watched video: the count must go from 2 to 1, not to 0, and the ride
        // must stay locked.
        Screen.OnPurchaseSkinButtonClick(SelectionViewController.BuyMethodVideo); // a second press while it plays does nothing
        FinishVideo(s, watch: true);
        Assert.Equal(1, Save.Ride5_ads);
        Assert.False(Save.RideUnlocks.OwnsRide(CountedRide));
        Assert.Equal(saved, Save.RideSkinSelections.GetSelectedIdentifier());
        // The caption follows the count, down to the singular "ad".
        Assert.Equal("Watch 1 ad to unlock", Screen.Amount_of_ads_needed_Text.Value);

        // The last one unlocks it; the save holds it.
        WaitForVideo(s);
        // With one video left, this one grants the ride and, unlike the one before, also selects
        // it.
        Screen.OnPurchaseSkinButtonClick(SelectionViewController.BuyMethodVideo);
        FinishVideo(s, watch: true);
        Assert.True(Save.RideUnlocks.OwnsRide(CountedRide));
        Assert.Equal(CountedRide, Save.RideSkinSelections.GetSelectedIdentifier());
        GameTestHost.Relaunch();
        Assert.True(GameController.PlayerData.RideUnlocks.OwnsRide(CountedRide));
    }

    [Fact]
    public void TheInHousePanelsCreditCountsTheSameWay()
    {
        // Here the credit is given directly, without an ad, from a count of three.
        using var s = new SelectionFixture(LevelSelectionType.None, SelectionType.Ride, save => save.Ride5_ads = 3);
        s.View(CountedRide);
        Screen.CountWatchedVideo(CountedRide);
        Assert.Equal(2, Save.Ride5_ads);
        Screen.CountWatchedVideo(CountedRide);
        // The calls run 3 to 2, 2 to 1, and then the unlock. The last one grants the ride without
        // lowering the count, so Ride5_ads stays at 1.
        Screen.CountWatchedVideo(CountedRide);
        Assert.True(Save.RideUnlocks.OwnsRide(CountedRide));
        Assert.Equal(1, Save.Ride5_ads);
        // Any other ride of the tab unlocks at once; an unknown one unlocks nothing.
        Screen.CountWatchedVideo(GoldRide);
        Assert.True(Save.RideUnlocks.OwnsRide(GoldRide));
        Screen.CountWatchedVideo("RI_NotInTheSheet");
        Assert.False(Save.RideUnlocks.OwnsRide("RI_NotInTheSheet"));
    }

    /// <summary>
    /// One row for each answer the store can be forced to give; only Success may grant the ride.
    /// </summary>
    [Theory]
    [InlineData(StorePurchaseAnswer.Success, true)]
    [InlineData(StorePurchaseAnswer.Cancel, false)]
    [InlineData(StorePurchaseAnswer.Failure, false)]
    public void ARideWithItsOwnProductIsGrantedOnlyWhenTheStoreAnswersPaid(StorePurchaseAnswer answer, bool granted)
    {
        // Level 3 is above the ride's level 2, so the level is no reason to hold the ride back.
        using var s = new SelectionFixture(LevelSelectionType.None, SelectionType.Ride, save => ReachLevel(save, 3));
        var record = GameController.DataSheet!.Rides.GetRideByIdentifier(GoldRide)!;
        // A product on the record makes the locked view show the store button instead of the gold
        // price.
        record.iap = "com.kelvanzorra.bz.ride.surfboard1";
        int gold = Save.Currencies.Gold;
        var saved = Save.RideSkinSelections.GetSelectedIdentifier();
        s.View(GoldRide);
        Assert.True(Screen.buttonContainerIAPBuySkin!.ActiveSelf);
        Assert.False(Screen.buttonContainerGoldDiamondBuySkin.objectContainer!.ActiveSelf); // a product of its own: no currency price
        var store = DesktopStore.Instance;
        // The store is a shared instance, so the forced answer is set back to Ask in the finally
        // block even when a check fails.
        store.ForcedAnswer = answer;
        try
        {
            Screen.OnPurchaseProductButtonClick();
            // The store answers some steps after the press; checking ownership before IsPurchasing
            // drops would be too early.
            Assert.True(s.Host.StepUntil(() => !store.IsPurchasing, 300), "the store did not answer");
            s.Host.Step(5);
            Assert.Equal(granted, Save.RideUnlocks.OwnsRide(GoldRide));
            // A cancelled or failed purchase leaves the old selection, and no answer may touch the
            // gold.
            Assert.Equal(granted ? GoldRide : saved, Save.RideSkinSelections.GetSelectedIdentifier());
            Assert.Equal(gold, Save.Currencies.Gold);
            // Whatever the answer, no purchase may be left open in the store.
            Assert.Empty(store.Unfinished);
        }
        finally { store.ForcedAnswer = StorePurchaseAnswer.Ask; }
    }

    /// <summary>
    /// NoButton is a view of its own that names the unlock level; Nothing means that neither this
    /// view nor a button container is up.
    /// </summary>
    public enum Shown { Video, GoldAndDiamonds, DiamondsOnly, NoButton, Nothing }

    /// <summary>
    /// The rows test each limit from both sides. A ride at level 2 gets the video button at 12000
    /// gold but not at 12001, and one that unlocks at level 3 gets the prices even at 5000. An
    /// unlock level of 9 against player level 3 is the case below the level, and -1 stands for
    /// never.
    /// </summary>
    [Theory]
    // A ride needs an unlock level of at most 2 for the one-video button.
    [InlineData(SelectionType.Ride, 5000, 3, 3, true, false, Shown.GoldAndDiamonds)]
    [InlineData(SelectionType.Ride, 12000, 2, 3, true, false, Shown.Video)]
    [InlineData(SelectionType.Ride, 12001, 2, 3, true, false, Shown.GoldAndDiamonds)]
    [InlineData(SelectionType.Ride, 900, 2, 3, false, false, Shown.GoldAndDiamonds)]
    // A character: up to 12400 gold and level 6.
    [InlineData(SelectionType.Character, 12400, 6, 6, true, false, Shown.Video)]
    [InlineData(SelectionType.Character, 12401, 6, 6, true, false, Shown.GoldAndDiamonds)]
    // Never by level: no buttons at all, not even the no-button view.
    [InlineData(SelectionType.Ride, 5000, -1, 3, false, false, Shown.Nothing)]
    [InlineData(SelectionType.Ride, 5000, -1, 3, false, true, Shown.Nothing)]
    // Below the level: nothing to buy yet, unless the remote setting allows diamonds.
    [InlineData(SelectionType.Ride, 5000, 9, 3, false, false, Shown.NoButton)]
    [InlineData(SelectionType.Ride, 5000, 9, 3, false, true, Shown.DiamondsOnly)]
    public void TheLockedViewOffersWhatTheRecordAllows(SelectionType tab, int goldCost, int unlockLevel, int playerLevel, bool video, bool diamondsBeforeLevel, Shown expected)
    {
        using var s = new SelectionFixture(LevelSelectionType.None, tab, save => ReachLevel(save, playerLevel));
        // This is the model's shared record, so its three values are kept here and put back in the
        // finally block.
        var record = RemoteRecord();
        string old = record.defaultValue, oldKey = record.remoteSettingsKey;
        bool oldFirebase = record.useFirebaseConfig;
        try
        {
            // With the other sources switched off, the default value alone decides whether
            // diamonds may buy before the level.
            record.useFirebaseConfig = false;
            record.remoteSettingsKey = "";
            record.defaultValue = diamondsBeforeLevel ? "true" : "false";
            // An item of the tab that is no counted-video ride and in no pack.
            var sheet = GameController.DataSheet!;
            // Counted-video rides and pack items have rules of their own that would hide the ones
            // tested here, and an owned item would not show the locked view.
            var item = SelectionFixture.Table.selectables.First(e => Screen.GetOwnedSelectable(e.identifier) == null
                && !CountedVideoRides.TryGetField(e.identifier, out _) && !sheet.IAPPacks.TryGetPackWithContent(e.identifier, out _));
            // The row's price and levels overwrite those of the item found, so the result does not
            // hang on which item it is.
            item.goldCost = goldCost;
            item.diamondCost = 60;
            item.goldUnlockLevel = unlockLevel;
            // The flag is set by hand, and the steps let the screen take it over before the item
            // is viewed.
            VostrelAds.Instance.rewardAdAvailable.value = video;
            s.Host.Step(2);
            s.View(item.identifier);
            Assert.True(Screen.objectLockedView!.ActiveSelf);
            Assert.Equal(video, Screen.Multiple_ads_allowed_to_show);
            // Each container is compared with the one expected result, so a second one showing by
            // mistake fails too.
            Assert.Equal(expected == Shown.Video, Screen.buttonContainerUnlockWithAds!.ActiveSelf);
            Assert.Equal(expected == Shown.GoldAndDiamonds, Screen.buttonContainerGoldDiamondBuySkin.objectContainer!.ActiveSelf);
            Assert.Equal(expected == Shown.DiamondsOnly, Screen.buttonContainerOnlyDiamondBuySkin.objectContainer!.ActiveSelf);
            Assert.Equal(expected == Shown.NoButton, Screen.noButtonLockedView!.ActiveSelf);
            // The caption is filled in even when the ad button is hidden, and an item without a
            // count needs one video.
            Assert.Equal("Watch 1 ad to unlock", Screen.Amount_of_ads_needed_Text!.Value);
            if (expected == Shown.GoldAndDiamonds) Assert.Equal(goldCost.ToString(), Screen.buttonContainerGoldDiamondBuySkin.textButtonGold!.Value);
            if (expected == Shown.DiamondsOnly)
                Assert.Equal("Unlocks at level 9 - or buy it now", Screen.diamondButtonUnlockTexts[0]!.Value);
            if (expected == Shown.NoButton) Assert.Equal("9", Screen.diamondButtonUnlockLevelTexts[0]!.Value);
        }
        finally
        {
            record.defaultValue = old;
            record.remoteSettingsKey = oldKey;
            record.useFirebaseConfig = oldFirebase;
        }
    }

    /// <summary>
    /// Hands out the record the game itself reads, so a change made to it takes effect at once and
    /// lasts until it is undone.
    /// </summary>
    private static RemoteSettingsRecord RemoteRecord() =>
        DataSheetManager.RemoteSettingsModel.GetDataSheetRecord(RemoteSettingsIdentifier.EnableLockedRidesPurhcaseWithDiamonds);

    [Fact]
    public void APackExclusiveRideShowsThePackViewAndThePromotionFollowsItsMarker()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        var sheet = GameController.DataSheet!;
        // The ride must be unowned, shown while not purchased, listed on the screen, and really
        // among the rewards of the pack that claims it. When the sheet has no such ride, this half
        // of the test is passed over.
        var exclusive = sheet.Rides.AvailableRides.FirstOrDefault(r => (r.showIfNotPurchased) && !Save.RideUnlocks.OwnsRide(r.identifier)
            && sheet.IAPPacks.TryGetPackWithContent(r.identifier, out var p) && p != null && sheet.Rewards.RewardIsInRewardKey(p.packRewardKey, r.identifier)
            && SelectionFixture.Table.selectables.Contains(r));
        if (exclusive != null)
        {
            s.View(exclusive.identifier);
            Assert.True(Screen.objectPackView!.ActiveSelf);
            Assert.False(Screen.buttonContainerGoldDiamondBuySkin.objectContainer!.ActiveSelf);
            // The ride promotion and the character promotion must not show together.
            Assert.False(Screen.AllPackContainer!.ActiveSelf && Screen.AllCharacterContainer!.ActiveSelf);
        }
        // A plain locked ride promotes the edition's ride pack while its marker is not owned.
        s.View(GoldRide);
        Assert.False(Screen.objectPackView!.ActiveSelf);
        // The marker is an entry among the ride unlocks: owning it takes the promotion away.
        Assert.Equal(!Save.RideUnlocks.OwnsRide(SelectionViewController.PromotionRideMarker), Screen.AllPackContainer!.ActiveSelf);
        Assert.False(Screen.AllCharacterContainer!.ActiveSelf);
        // Of the three pictures only the last belongs to this promotion.
        if (Screen.AllPackContainer.ActiveSelf)
            Assert.Equal(new[] { false, false, true }, Screen.AllPackPictures.Select(p => p!.ActiveSelf));
    }
}
