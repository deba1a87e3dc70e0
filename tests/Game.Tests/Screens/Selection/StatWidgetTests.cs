/*
 * Compares what the stat widgets of the selection screen show with the data sheet and the save:
 * bars, numbers, prices, indicators, badges and the colour of the start button. The fixture opens
 * the screen for a chosen ride and level, and the widgets are then read in the fixed stat order
 * kept in Stats. Other tests change the selection or the saved level while the screen is open and
 * check that the widgets follow, including the short animation of the bar. The last one needs no
 * screen and checks the lookups by stat, with invalid values among them.
 */
using Game.Data.Levels;
using Game.Data.Upgrades;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Screens.Menu.Stats;

namespace Game.Tests.Screens.Selection;

public class StatWidgetTests
{
    /// <summary>
    /// The order matters: the arrays in the table test, the Blocks helper and the arguments of
    /// RecommendedStatData follow it by position. Reordering one means reordering all of them.
    /// </summary>
    private static readonly StatType[] Stats = { StatType.Acceleration, StatType.Speed, StatType.Balance, StatType.Boost };

    public static TheoryData<string, int> RidesAndLevels => new()
    {
        { "RI_Tube_Skin01", 1 },
        { "RI_Tube_Skin01", 4 },
        { "RI_Surfboard_Skin01", 7 },
        { "RI_Jetski_Skin01", 16 },
        { "RI_RaceCar_Skin01", 46 },
    };

    [Theory]
    [MemberData(nameof(RidesAndLevels))]
    public void TheStatBlocksAndBadgesShowTheRidesLevelsAgainstTheLevelsRecommendation(string rideId, int levelId)
    {
        // The ride is unlocked and selected in the save, and the level chosen, before the screen
        // opens.
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride, save =>
        {
            save.RideUnlocks.UnlockRide(rideId);
            save.RideSkinSelections.SelectSkin(rideId);
        }, () => LevelModel.SelectedLevel.value = LevelModel.GetRecord(levelId));
        var screen = SelectionFixture.Screen;
        var sheetRide = GameTestHost.Sheet.Rides.GetRideByIdentifier(rideId)!;
        // Single also fails when the sheet holds two levels with the same id.
        var sheetLevel = GameTestHost.Sheet.Levels.GetRecords().Single(l => l.id == levelId);
        // The sheet's starting levels stand for the ride's current levels, which holds as long as
        // the fixture's save has bought no upgrades for it.
        int[] own = { sheetRide.startingAcceleration, sheetRide.startingSpeed, sheetRide.startingBalance, sheetRide.startingBoost };
        int[] caps = { sheetRide.accelerationCap, sheetRide.speedCap, sheetRide.balanceCap, sheetRide.boostCap };
        int[] recommended = { sheetLevel.rideAcceleration, sheetLevel.rideSpeed, sheetLevel.rideBalance, sheetLevel.rideBoost };
        var blocks = screen.recommendedStatBlocksController!;
        var byStat = new[] { blocks.accelerationStatBlock!, blocks.speedStatBlock!, blocks.balanceStatBlock!, blocks.boostStatBlock! };
        var badges = screen.recommendedStatsDisplay!.stats;
        Assert.Equal(rideId, SelectedRideStats.Identifier.value);
        for (int i = 0; i < 4; i++)
        {
            var block = byStat[i];
            Assert.Equal(Stats[i], block.statType);
            Assert.Equal(own[i], block.statDisplay!.rideValue);
            Assert.Equal(own[i].ToString(), block.statDisplay.statLevel!.Value);
            Assert.Equal(caps[i], block.statDisplay.maxUpgradeLevel);
            // The bar grows by a fixed share per level and is compared to three decimals, since
            // the product is a floating-point value.
            Assert.Equal(own[i] * StatDisplay.FILLAMOUNT_PER_LEVEL, block.statDisplay.normalStatBar!.FillAmount, 3);
            Assert.Equal(recommended[i], block.statDisplay.recommendedValue);
            // Strictly below: a ride at level 4 with 4 recommended counts as good enough, so it
            // gets a green badge and no indicator.
            bool below = own[i] < recommended[i];
            Assert.Equal(below, block.upgradeIndicator!.ActiveSelf);
            var price = UpgradeModel.GetPlayerUpgradeRecord(rideId, Stats[i]).goldCost;
            Assert.Equal(price.ToString(), block.textUpgradePrice!.Value);
            Assert.True(block.upgradeWithGoldButton!.ActiveSelf);

            // Found by stat and not by index, so the order of the badges is free, but a missing or
            // doubled badge fails.
            var badge = badges.Single(b => b.statType == Stats[i]);
            Assert.Equal(recommended[i].ToString(), badge.statLevelText!.Value);
            Assert.Equal(!below, badge.greenBackground!.ActiveSelf);
            Assert.Equal(below, badge.redBackground!.ActiveSelf);
        }
        // One weak stat is enough to turn the start button red: levels 5, 5, 5, 2 against 3, 3, 3,
        // 3 do not meet the recommendation.
        bool met = own.Zip(recommended).All(p => p.First >= p.Second);
        Assert.Equal(met, screen.selectionStartController!.greenStartButton!.ActiveSelf);
    }

    [Fact]
    public void ALockedRideShowsTheDisabledButtonsAndNoIndicatorAndAStatAtItsCapShowsMax()
    {
        // Level 16 is above what the starting tube meets, so an indicator would have a reason to
        // show if the ride were not locked.
        using var s = new SelectionFixture(LevelSelectionType.Normal, SelectionType.Ride, beforeShow: () => LevelModel.SelectedLevel.value = LevelModel.GetRecord(16));
        var screen = SelectionFixture.Screen;
        var locked = SelectionFixture.Table.selectables.First(r => !SelectionFixture.Save.RideUnlocks.OwnsRide(r.identifier));
        SelectionFixture.Table.OnCellClicked(locked);
        s.Host.StepSeconds(0.5f);
        Assert.True(SelectedRideStats.Locked.value);
        foreach (var block in Blocks(screen))
        {
            Assert.True(block.disabledUpgradeButton!.ActiveSelf);
            Assert.False(block.upgradeWithGoldButton!.ActiveSelf);
            Assert.False(block.upgradeWithAdButton!.ActiveSelf);
            Assert.False(block.upgradeIndicator!.ActiveSelf);
        }

        // Back on the owned tube: its speed bought up to the cap shows the maximum display only.
        var tube = GameTestHost.Sheet.Rides.GetRideByIdentifier("RI_Tube_Skin01")!;
        // Levels are raised directly in the save, without gold. The click on the tube that follows
        // the loop then moves the screen from the locked ride back to this one.
        var unlock = SelectionFixture.Save.RideUnlocks.GetRideById(tube.identifier)!;
        while (unlock.GetUpgradeLevel(StatType.Speed) < tube.speedCap) unlock.UpgradeStat(StatType.Speed);
        SelectionFixture.Table.OnCellClicked(tube);
        s.Host.StepSeconds(0.5f);
        var speed = screen.recommendedStatBlocksController!.speedStatBlock!;
        // At the cap the maximum display replaces all three buttons: gold, disabled and ad.
        Assert.True(speed.maxStatsDisplay!.ActiveSelf);
        Assert.False(speed.upgradeWithGoldButton!.ActiveSelf);
        Assert.False(speed.disabledUpgradeButton!.ActiveSelf);
        Assert.False(speed.upgradeWithAdButton!.ActiveSelf);
        Assert.Equal(tube.speedCap, speed.statDisplay!.rideValue);
    }

    [Fact]
    public void TheBarFillsTowardsANewLevelOnUnscaledTimeWhileTheTextChangesAtOnce()
    {
        using var s = new SelectionFixture(LevelSelectionType.None);
        var display = SelectionFixture.Screen.recommendedStatBlocksController!.accelerationStatBlock!.statDisplay!;
        int before = display.rideValue;
        // Only the save is changed, with no click or refresh, so the display has to react to the
        // save itself.
        SelectionFixture.Save.RideUnlocks.GetRideById(SelectedRideStats.Identifier.value)!.UpgradeStat(StatType.Acceleration);
        Assert.Equal((before + 1).ToString(), display.statLevel!.Value);
        // The text already shows the new level while the bar's value is still near the old one,
        // because no step has run yet.
        Assert.InRange(display.currentValue, before, before + 0.5f);
        s.Host.Step();
        // After one step the value must have moved without arriving, which rules out both a stuck
        // bar and a jump.
        Assert.InRange(display.currentValue, before + 0.01f, before + 0.999f);
        // About 0.117 seconds in all (0.067 plus 0.05). By then the value must equal the new level
        // exactly, so the animation has to stop on its target and not overshoot.
        s.Host.StepSeconds(1f / 15f + 0.05f);
        Assert.Equal(before + 1, display.currentValue);
        Assert.Equal((before + 1) * StatDisplay.FILLAMOUNT_PER_LEVEL, display.normalStatBar!.FillAmount, 3);
    }

    private static StatBlocksContainer[] Blocks(SelectionViewController screen)
    {
        var b = screen.recommendedStatBlocksController!;
        return new[] { b.accelerationStatBlock!, b.speedStatBlock!, b.balanceStatBlock!, b.boostStatBlock! };
    }

    [Fact]
    public void TheRecommendedDataAndNamesRejectAnInvalidStat()
    {
        using var host = new GameTestHost(loadData: true);
        var data = new RecommendedStatData(3, 4, 5, 6);
        Assert.True(data.HideUpgradeIndication);
        Assert.Equal(new[] { 3, 4, 5, 6 }, Stats.Select(data.GetUpgradeLevelForStat));
        // C# does not check a cast from a number to an enum, so undefined stats can reach these
        // methods. Assert.Throws wants the exact type: a derived exception such as
        // ArgumentOutOfRangeException would fail.
        Assert.Throws<ArgumentException>(() => data.GetUpgradeLevelForStat((StatType)7));
        Assert.Throws<ArgumentException>(() => ((StatType)7).GetStatName());
        Assert.Throws<ArgumentException>(() => SelectedRideStats.GetRecordForStat((StatType)9));
        // Boost uses the sprite held in SpeedIconWithRide_BZ, whatever the field's name suggests.
        // Same compares references, so an equal copy would not pass.
        Assert.Same(StatIconReferencer.SpeedIconWithRide_BZ, StatType.Boost.GetStatIconWithRideSprite());
        Assert.NotNull(StatType.Balance.GetStatIconSprite());
    }
}
