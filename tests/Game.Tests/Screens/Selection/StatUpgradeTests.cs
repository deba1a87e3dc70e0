/*
 * Buys stat upgrades for one owned tube ride and checks that level, gold, diamonds, event count
 * and the busy flag agree after each outcome: bought, refused at the cap, popup closed, popup
 * paid, and video not available. The tests record the values first, send a request to the
 * StatPurchaseHandler on the open screen, then compare. With too little gold, the handler stays
 * busy while the currency popup is open, until it is closed or paid. OnPlayerStatUpgraded is
 * static, so each test that listens to it detaches its counter in a finally block. The last test
 * covers only the text of a gain.
 */
using Game.Core;
using Game.Data.Upgrades;
using Game.Progression.Upgrades;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;

namespace Game.Tests.Screens.Selection;

public class StatUpgradeTests
{
    private const string Tube = "RI_Tube_Skin01";

    /// <summary>
    /// Looked up on each use because the handler belongs to the screen of the current fixture; it
    /// needs an open selection screen.
    /// </summary>
    private static StatPurchaseHandler Handler => SelectionFixture.Screen.GetComponent<StatPurchaseHandler>()!;

    /// <summary>
    /// Save before calling this, or the level bought will not be in the file. After the relaunch,
    /// go through GameController.PlayerData again instead of a save reference taken earlier.
    /// </summary>
    private static int SavedLevel(SelectionFixture s, StatType stat)
    {
        // Read back from the save file as a new start would.
        GameTestHost.Relaunch();
        return GameController.PlayerData.RideUnlocks.GetRideById(Tube)!.GetUpgradeLevel(stat);
    }

    [Fact]
    public void TheGoldButtonBuysOneLevelChargesItsPriceOnceAndTheSaveKeepsIt()
    {
        // The gold is added without an automatic save. The test writes the save itself after the
        // purchase.
        using var s = new SelectionFixture(LevelSelectionType.None, SelectionType.Ride, save => save.Currencies.AddGold(5000, "Test", "Test", saveAutomatically: false));
        var save = SelectionFixture.Save;
        int level = save.RideUnlocks.GetRideById(Tube)!.GetUpgradeLevel(StatType.Speed);
        // The record depends on the current level: read now it gives the price of the next
        // purchase, and read again after the upgrade it gives the price the button must show then.
        int price = UpgradeModel.GetPlayerUpgradeRecord(Tube, StatType.Speed).goldCost;
        int gold = save.Currencies.Gold;
        Assert.True(price > 0);
        int raised = 0;
        void Count() => raised++;
        // A counter left on this static event would also be called by upgrades in later tests, so
        // the finally block removes it even when an assert fails.
        StatPurchaseHandler.OnPlayerStatUpgraded += Count;
        try
        {
            var block = SelectionFixture.Screen.recommendedStatBlocksController!.speedStatBlock!;
            Assert.Equal(price.ToString(), block.textUpgradePrice!.Value);
            var sparks = Engine.Core.SceneObject.FindFirstOfType<Game.Screens.Menu.Stats.RideUpgradeEffect>()!.upgradeParticles!;
            // Without this check, particles that were already running would make the assert after
            // the click meaningless.
            Assert.False(sparks.IsPlaying);
            s.Menu.Click(MenuFixture.ScreenCentre(block.upgradeWithGoldButton!));
            Assert.True(sparks.IsPlaying);
            // Gives a late second event or charge time to appear before the counts are compared.
            s.Host.StepSeconds(0.3f);
            Assert.Equal(1, raised);
            Assert.Equal(gold - price, save.Currencies.Gold);
            Assert.Equal(level + 1, save.RideUnlocks.GetRideById(Tube)!.GetUpgradeLevel(StatType.Speed));
            // The new level has to arrive in the save and in SelectedRideStats, which are read
            // separately; the button text below is the third place.
            Assert.Equal(level + 1, SelectedRideStats.SpeedLevel.value.upgradeLevel);
            Assert.Equal(UpgradeModel.GetPlayerUpgradeRecord(Tube, StatType.Speed).goldCost.ToString(), block.textUpgradePrice.Value);
            Assert.False(Handler.IsUpgradeUnderWay);
        }
        finally { StatPurchaseHandler.OnPlayerStatUpgraded -= Count; }
        // The explicit save must come before SavedLevel, which relaunches and reads the file.
        GameController.SaveLocalPlayerData();
        Assert.Equal(level + 1, SavedLevel(s, StatType.Speed));
        Assert.Equal(gold - price, GameController.PlayerData.Currencies.Gold);
    }

    [Fact]
    public void AnUpgradeAtTheCapIsRefusedAndChargesNothing()
    {
        // Far more gold than needed, so that the refusal can only come from the cap.
        using var s = new SelectionFixture(LevelSelectionType.None, SelectionType.Ride, save => save.Currencies.AddGold(90000, "Test", "Test", saveAutomatically: false));
        var save = SelectionFixture.Save;
        var unlock = save.RideUnlocks.GetRideById(Tube)!;
        // The loop below raises the level straight on the unlock, past the purchase handler, so no
        // gold is spent and no popup can open.
        int cap = GameTestHost.Sheet.Rides.GetRideByIdentifier(Tube)!.boostCap;
        while (unlock.GetUpgradeLevel(StatType.Boost) < cap) unlock.UpgradeStat(StatType.Boost);
        int gold = save.Currencies.Gold, raised = 0;
        void Count() => raised++;
        StatPurchaseHandler.OnPlayerStatUpgraded += Count;
        try
        {
            // The refusal is complete when the call returns: no step runs before the asserts, and
            // the busy flag is already down, so later requests are not blocked.
            Handler.InitiateStatPurchaseWithGold(Tube, StatType.Boost, "Ride Selection");
            Assert.Equal(0, raised);
            Assert.Equal(gold, save.Currencies.Gold);
            Assert.Equal(cap, unlock.GetUpgradeLevel(StatType.Boost));
            Assert.False(Handler.IsUpgradeUnderWay);
        }
        finally { StatPurchaseHandler.OnPlayerStatUpgraded -= Count; }
    }

    private static Game.Progression.Store.IAPInstantBuyCurrencyPopupView Popup => MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!;

    [Fact]
    public void WithoutGoldThePopupOpensAndClosingItChangesNothingAndANewRequestIsTaken()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        var save = SelectionFixture.Save;
        // Adding the negative balance brings it to exactly zero: 350 plus -350 leaves 0.
        save.Currencies.AddGold(-save.Currencies.Gold, "Test", "Test", saveAutomatically: false);
        int level = save.RideUnlocks.GetRideById(Tube)!.GetUpgradeLevel(StatType.Acceleration);
        int price = UpgradeModel.GetPlayerUpgradeRecord(Tube, StatType.Acceleration).goldCost;
        int diamonds = save.Currencies.Diamonds, raised = 0;
        void Count() => raised++;
        StatPurchaseHandler.OnPlayerStatUpgraded += Count;
        try
        {
            Handler.InitiateStatPurchaseWithGold(Tube, StatType.Acceleration, "Ride Selection");
            // The popup may take some steps to open, so it is awaited and not checked at once.
            Assert.True(s.Host.StepUntil(() => Popup.IsShowing, 60), "the gold popup did not open");
            Assert.True(Popup.IsBuyingGold);
            // The popup asks for the missing gold, which is the full price here because the
            // balance is 0.
            Assert.Equal(price, Popup.AmountOfGoldToBuy);
            Assert.True(Handler.IsUpgradeUnderWay);

            // Hiding the popup cancels the request within the same call: the busy flag below is
            // down before another step runs.
            Popup.Hide();
            Assert.Equal(0, raised);
            Assert.Equal(0, save.Currencies.Gold);
            Assert.Equal(diamonds, save.Currencies.Diamonds);
            Assert.Equal(level, save.RideUnlocks.GetRideById(Tube)!.GetUpgradeLevel(StatType.Acceleration));
            Assert.False(Handler.IsUpgradeUnderWay);

            s.Host.Step(30);
            // The same request is repeated to prove that cancelling left nothing pending. If the
            // handler were still busy, it would ignore this one and the popup would not open
            // again.
            Handler.InitiateStatPurchaseWithGold(Tube, StatType.Acceleration, "Ride Selection");
            Assert.True(Handler.IsUpgradeUnderWay);
            Assert.True(s.Host.StepUntil(() => Popup.IsShowing, 60), "the gold popup did not open again");
        }
        finally { StatPurchaseHandler.OnPlayerStatUpgraded -= Count; }
    }

    [Fact]
    public void GoldBoughtThroughThePopupRaisesTheEventOnceForTheExchangeAndOnceForTheUpgrade()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        var save = SelectionFixture.Save;
        save.Currencies.AddGold(-save.Currencies.Gold, "Test", "Test", saveAutomatically: false);
        // Tops up or takes away to reach exactly 1000: with 40 diamonds it adds 960, with 1200 it
        // adds -200.
        save.Currencies.AddDiamonds(1000 - save.Currencies.Diamonds, "Test", "Test", saveAutomatically: false);
        int balance = save.RideUnlocks.GetRideById(Tube)!.GetUpgradeLevel(StatType.Balance);
        int speed = save.RideUnlocks.GetRideById(Tube)!.GetUpgradeLevel(StatType.Speed);
        int price = UpgradeModel.GetPlayerUpgradeRecord(Tube, StatType.Balance).goldCost;
        int raised = 0;
        void Count() => raised++;
        StatPurchaseHandler.OnPlayerStatUpgraded += Count;
        try
        {
            Handler.InitiateStatPurchaseWithGold(Tube, StatType.Balance, "Ride Selection");
            Assert.True(s.Host.StepUntil(() => Popup.IsShowing, 60), "the gold popup did not open");
            Assert.Equal(price, Popup.AmountOfGoldToBuy);
            Assert.True(Handler.IsUpgradeUnderWay);
            // A second request while the popup waits is ignored, whatever its stat.
            Handler.InitiateStatPurchaseWithGold(Tube, StatType.Speed, "Ride Selection");

            // The popup exchanges diamonds for exactly the gold needed; the upgrade then spends it.
            Popup.OnPurchaseGoldButtonClick();
            // One raise is for the exchange and one for the upgrade. A listener must therefore
            // cope with a raise that brings no new level, and must not count raises as upgrades.
            Assert.Equal(2, raised);
            // Back to zero, since the gold bought equals the price and is spent at once.
            Assert.Equal(0, save.Currencies.Gold);
            Assert.Equal(1000 - Game.Progression.Store.IAPInstantBuyCurrencyPopupView.DiamondsForGold(price), save.Currencies.Diamonds);
            Assert.Equal(balance + 1, save.RideUnlocks.GetRideById(Tube)!.GetUpgradeLevel(StatType.Balance));
            // The ignored speed request must not have been queued and carried out after the
            // balance upgrade.
            Assert.Equal(speed, save.RideUnlocks.GetRideById(Tube)!.GetUpgradeLevel(StatType.Speed));
            Assert.False(Handler.IsUpgradeUnderWay);
            Assert.False(Popup.IsShowing);
        }
        finally { StatPurchaseHandler.OnPlayerStatUpgraded -= Count; }
    }

    [Fact]
    public void AVideoThatDoesNotPlayChangesNothing()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        var save = SelectionFixture.Save;
        int level = save.RideUnlocks.GetRideById(Tube)!.GetUpgradeLevel(StatType.Speed), raised = 0;
        void Count() => raised++;
        StatPurchaseHandler.OnPlayerStatUpgraded += Count;
        try
        {
            // With no ad available, the request has to end inside the call, leaving neither a
            // level nor a busy handler behind.
            Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value = false;
            Handler.InitiateStatPurchaseWithRewardAd(Tube, StatType.Speed, "Ride Selection");
            Assert.Equal(0, raised);
            Assert.Equal(level, save.RideUnlocks.GetRideById(Tube)!.GetUpgradeLevel(StatType.Speed));
            Assert.False(Handler.IsUpgradeUnderWay);
        }
        finally { StatPurchaseHandler.OnPlayerStatUpgraded -= Count; }
    }

    /// <summary>
    /// A gain is written only when the next value is higher: 3 to 7 gives +4. Equal values give 5
    /// without a sign, and a drop from 6 to 2.5 shows the next value itself, not the difference.
    /// </summary>
    [Theory]
    [InlineData(3f, 7f, "+4")]
    [InlineData(5f, 5f, "5")]
    [InlineData(6f, 2.5f, "2.5")]
    public void TheBoostViewWritesTheGainOrThePlainValue(float current, float next, string shown)
    {
        // A bare host is enough here, as the description needs nothing but a text component to
        // write to.
        using var host = new GameTestHost();
        var obj = new Engine.Core.SceneObject("Value");
        obj.AddComponent<Engine.UI.RectTransform>();
        var description = new BoostView.StatUpgradeDescription { textValue = obj.AddComponent<Engine.UI.Text>() };
        description.SetValues(current, next);
        Assert.Equal(shown, description.textValue.Value);
    }
}
