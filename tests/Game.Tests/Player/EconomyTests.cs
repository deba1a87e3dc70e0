using Game.Core;
using Game.Data.Player;
using Game.Data.SheetAssets;
using Game.Data.Upgrades;
using Game.Services.Wallet;

namespace Game.Tests.Player;

public class EconomyTests
{
    [Fact]
    public void SpendingMoreThanTheBalanceIsRefused()
    {
        using var host = new GameTestHost();
        var money = GameTestHost.Save.Currencies;
        Assert.True(money.AddGold(100, "r", "l", saveAutomatically: false));
        VostrelWalletUtil.SendAllQueuedEvents();
        Assert.False(money.AddGold(-101, "spend", "l", saveAutomatically: false));
        Assert.Equal(100, money.Gold);
        Assert.False(VostrelWalletUtil.Queue.ContainsKey("spend"));
        Assert.True(money.AddGold(-100, "spend", "l", saveAutomatically: false));
        Assert.Equal((0, 0), (money.Gold, money.currencyData.diffGoldSinceUpdate));
        Assert.False(money.AddDiamonds(-1, "spend", "l", saveAutomatically: false));
        Assert.True(money.AddDiamonds(int.MaxValue, "r", "l", saveAutomatically: false));
        Assert.False(money.AddDiamonds(1, "r", "l", saveAutomatically: false));
        Assert.True(money.AddGold(50, "r", "l", trackDifference: false, saveAutomatically: false));
        Assert.Equal((50, 0), (money.Gold, money.currencyData.diffGoldSinceUpdate));
    }

    [Fact]
    public void ChangeEventComesTwiceWhenSavingAndOnceTheSaveIsRefused()
    {
        using var host = new GameTestHost();
        var seen = new List<int>();
        PlayerCurrencyModel.OnUserCurrencyUpdateHandler handler = (gold, _) => seen.Add(gold);
        PlayerCurrencyModel.onUserCurrencyDataUpdated += handler;
        try
        {
            GameTestHost.Save.Currencies.AddGold(10, "r", "l");
            Assert.Equal(new[] { 10, 10 }, seen);
        }
        finally
        {
            PlayerCurrencyModel.onUserCurrencyDataUpdated -= handler;
        }
    }

    [Fact]
    public void BuyingUnknownOwnedAndUnaffordableSelectables()
    {
        using var host = new GameTestHost();
        var save = GameTestHost.Save;
        Assert.False(save.RideUnlocks.PurchaseRide("RI_NoSuchRide", true, "Item Bought", "Store"));
        Assert.False(save.CharacterUnlocks.PurchaseCharacter("CH_NoSuchOne", false, "Item Bought", "Store"));
        Assert.True(save.RideUnlocks.PurchaseRide("RI_Tube_Skin01", true, "Item Bought", "Store"));
        Assert.False(save.RideUnlocks.PurchaseRide("RI_Surfboard_Skin01", true, "Item Bought", "Store"));
        Assert.False(save.RideUnlocks.OwnsRide("RI_Surfboard_Skin01"));
        save.Currencies.AddGold(1000, "r", "l", saveAutomatically: false);
        Assert.True(save.RideUnlocks.PurchaseRide("RI_Surfboard_Skin01", true, "Item Bought", "Store"));
        Assert.Equal(100, save.Currencies.Gold);
        Assert.True(save.RideUnlocks.OwnsRide("RI_Surfboard_Skin01"));
        Assert.Equal(0, GameTestHost.Save.Currencies.Diamonds);
    }

    [Fact]
    public void FixedCounterpartsUnlockAndSelectTogether()
    {
        using var host = new GameTestHost();
        var save = GameTestHost.Save;
        VostrelWalletUtil.SendAllQueuedEvents();
        Assert.True(save.CharacterUnlocks.UnlockCharacter("CH_SuperheroMan_Skin01", "reason", "loc"));
        Assert.True(save.RideUnlocks.OwnsRide("RI_SuperheroMan_Skin01"));
        Assert.Equal(2, VostrelWalletUtil.Queue["reason"].TrackingItems.Count);
        Assert.False(save.CharacterUnlocks.UnlockCharacter("CH_SuperheroMan_Skin01", "reason", "loc"));
        Assert.Equal(2, VostrelWalletUtil.Queue["reason"].TrackingItems.Count);

        save.CharacterSkinSelections.SelectSkin("CH_SuperheroMan_Skin01");
        Assert.Equal("RI_SuperheroMan_Skin01", save.RideSkinSelections.GetSelectedIdentifier());
        Assert.Equal("RI_SuperheroMan_Skin01", Game.Screens.Menu.SelectedRideStats.Identifier.value);
    }

    [Fact]
    public void StatUpgradesChargeTheCurrentLevelAndStopAtTheCap()
    {
        using var host = new GameTestHost();
        GameTestHost.Save.didPlayTutorial = true;
        var rides = GameTestHost.Save.RideUnlocks;
        var ride = rides.GetRideById("RI_Tube_Skin01")!;
        var row = GameTestHost.Sheet.Rides.GetRideByIdentifier("RI_Tube_Skin01")!;
        Assert.Equal(row.startingSpeed, ride.GetUpgradeLevel(StatType.Speed));
        while (ride.GetUpgradeCostGold(StatType.Speed) == 0) Assert.True(rides.PurchaseStatWithGold("RI_Tube_Skin01", StatType.Speed, "Upgrade", "l"));
        int level = ride.GetUpgradeLevel(StatType.Speed);
        Assert.False(rides.PurchaseStatWithGold("RI_Tube_Skin01", StatType.Speed, "Upgrade", "l"));
        Assert.Equal(level, ride.GetUpgradeLevel(StatType.Speed));
        GameTestHost.Save.Currencies.AddGold(1_000_000, "r", "l", saveAutomatically: false);
        int cost = ride.GetUpgradeCostGold(StatType.Speed);
        Assert.True(rides.PurchaseStatWithGold("RI_Tube_Skin01", StatType.Speed, "Upgrade", "l"));
        Assert.Equal(1_000_000 - cost, GameTestHost.Save.Currencies.Gold);
        Assert.Equal(level + 1, ride.GetUpgradeLevel(StatType.Speed));
        while (ride.GetUpgradeLevel(StatType.Speed) < row.speedCap) Assert.True(rides.PurchaseStatWithGold("RI_Tube_Skin01", StatType.Speed, "Upgrade", "l"));
        int before = GameTestHost.Save.Currencies.Gold;
        Assert.False(rides.PurchaseStatWithGold("RI_Tube_Skin01", StatType.Speed, "Upgrade", "l"));
        Assert.Equal(before, GameTestHost.Save.Currencies.Gold);
        Assert.Throws<ArgumentException>(() => ride.GetUpgradeLevel((StatType)7));
    }

    [Fact]
    public void BoughtPackGrantsEverythingItHoldsInOnePass()
    {
        using var host = new GameTestHost();
        var save = GameTestHost.Save;
        Assert.False(save.ShouldAwardConsumables);
        save.Packs.PurchasePack(0, new DateTime(2026, 1, 1), "IAP", "Store");
        Assert.True(save.Packs.DidBuyPack(0));
        Assert.Equal((100, 2000), (save.Currencies.Diamonds, save.Currencies.Gold));
        foreach (var id in new[] { "RI_Tube_Skin03", "RI_Jetski_Skin03", "RI_Skateboard_Skin02" }) Assert.True(save.RideUnlocks.OwnsRide(id), id);

        save.Packs.PurchasePack(4, new DateTime(2026, 1, 2), "IAP", "Store");
        Assert.All(GameTestHost.Sheet.Rides.AvailableRides, r => Assert.True(save.RideUnlocks.OwnsRide(r.identifier)));
        Assert.Equal((10, 5), (save.Powerups.GetPowerupCount(PowerupType.Shield), save.Powerups.GetPowerupCount(PowerupType.SuperHero)));
        Assert.True(save.Packs.DidBuyPack(22));
        save.Packs.PurchasePack(22, new DateTime(2026, 1, 3), "IAP", "Store");
        Assert.Equal(2, save.Packs.packs.Count);
        Assert.Empty(GameTestHost.Sheet.IAPPacks.GetAllActivePacksIds());
    }

    [Fact]
    public void PackThreeCountsForTheContentsOfPacksOneAndTwo()
    {
        using var host = new GameTestHost();
        var packs = GameTestHost.Save.Packs;
        packs.packs.Add(new PlayerPackData { identifier = 3 });
        Assert.True(packs.DidPlayerBuyPackContents(1) && packs.DidPlayerBuyPackContents(2));
        Assert.False(packs.DidBuyPack(1));
        Assert.True(GameTestHost.Save.CharacterUnlocks.IsOwned("CH_Pirate_Skin01"));
        Assert.DoesNotContain(1, GameTestHost.Sheet.IAPPacks.GetAllActivePacksIds());
        Assert.Contains(0, GameTestHost.Sheet.IAPPacks.GetAllActivePacksIds());
    }

    [Fact]
    public void PowerupStockClampsAndTracksTheAppliedChange()
    {
        using var host = new GameTestHost();
        var powerups = GameTestHost.Save.Powerups;
        powerups.AddPowerupCount("PU_Shield", 1, "r", "l", saveAutomatically: false);
        powerups.AddPowerupCount("PU_Shield", -3, "spend", "l", saveAutomatically: false);
        var shield = powerups.GetById("PU_Shield");
        Assert.Equal((0, -0), (shield.powerupAmount, shield.diffpowerupSinceUpdate));
        Assert.Equal(-3, VostrelWalletUtil.Queue["spend"].TrackingItems[^1].delta);
        Assert.Equal(-1, powerups.GetPowerupCount(PowerupType.RemovedTurbo));
    }

    [Fact]
    public void ExperienceGivesLevelsAndMilestones()
    {
        using var host = new GameTestHost();
        var sheet = GameTestHost.Sheet;
        sheet.UserLevels = new Game.Data.Levels.DataUserLevelModel(new()
        {
            new() { level = 1, requiredXp = 0 }, new() { level = 2, requiredXp = 100 }, new() { level = 3, requiredXp = 300 },
        });
        var xp = GameTestHost.Save.Experience;
        foreach (var (points, level, milestone) in new[] { (0, 1, 0), (25, 1, 1), (75, 1, 3), (100, 2, 3), (300, 3, 10), (900, 3, 10) })
        {
            xp.data.experience = points;
            Assert.Equal((level, milestone), (xp.PlayerLevel, xp.CurrentMilestone));
        }
        Assert.Equal((2, 3), PlayerExperienceModel.MilestoneToLevelAndMilestone(5));
        xp.data.experience = 10;
        xp.AddExperience(150);
        Assert.Equal((2, 4, 10), (xp.PlayerLevel, xp.PreviousMilestone, xp.previousExperience));
        Assert.True(xp.IsLevelUp(false));
        xp.AddExperience(10_000);
        Assert.Equal(300, xp.data.experience);
        xp.AddExperience(5);
        Assert.Equal((300, 300), (xp.data.experience, xp.previousExperience));
    }
}
