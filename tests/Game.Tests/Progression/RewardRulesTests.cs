/*
 * Pins the rules beneath the reward screens: which items can be doubled, the order and callbacks
 * of the playback, the odds and the motion of the wheel, and which day the daily bonus pays. The
 * playback tests fill the manager's queue with small gold amounts that act as labels, and read the
 * order back from the fixture's Shown list or from EntryShowing. The wheel tests work on the model
 * and on PrizeWheelSpin without a screen. The daily bonus test replaces the clock's source, so no
 * real time passes.
 */
using Engine.Core;
using Game.Data.Cooldowns;
using Game.Data.Rewards;
using Game.Progression.Rewards;

namespace Game.Tests.Progression;

/// <summary>Doubling rules, the playback's order and callbacks, the wheel's draw and spin, and the daily bonus over the days.</summary>
public class RewardRulesTests
{
    [Fact]
    public void DoublingKeepsEligibleItemsDoubledAndDropsTheRest()
    {
        using var f = new RewardFixture();
        // Read from the sheet, so the two gold items stay on either side of the limit when the
        // setting changes: one above it is dropped, one exactly at it is doubled.
        int cap = GameTestHost.Sheet.Settings.GetInt(DataSettingIdentifier.GoldMultiplierCap);
        var items = new List<SingleReward>
        {
            new("gold", (cap + 1).ToString()), new("gold", cap.ToString()), new("xp", "10"), new("ride", "RI_Tube_Skin02"), new("diamond", "5"),
        };
        // One item that cannot be doubled is enough for false, even with eligible ones beside it.
        // The empty list further down gives true, as nothing in it stands in the way.
        Assert.False(RewardUtil.HasRewardsThatCanBeDoubled(items));
        var doubled = RewardUtil.DoubleRewardsQuantity(items);
        // The list is changed in place and returned, so a caller that still needs the old amounts
        // has to copy them first.
        Assert.Same(items, doubled);
        Assert.Equal(new SingleReward[] { new("gold", (cap * 2).ToString()), new("xp", "20"), new("diamond", "10") }, doubled);
        Assert.True(RewardUtil.HasRewardsThatCanBeDoubled(new List<SingleReward>()));
        // Asked for a single item that cannot be doubled, the method returns it unchanged, whereas
        // the list version removes it.
        Assert.Equal(new SingleReward("ride", "RI_X"), RewardUtil.DoubleSingleRewardQuantity("ride", "RI_X"));
    }

    [Theory]
    [InlineData(RewardItemFlags.Ride | RewardItemFlags.Character | RewardItemFlags.Currency, true, true, true, false)]
    [InlineData(RewardItemFlags.Powerup, false, false, false, true)]
    [InlineData(RewardItemFlags.All, true, true, true, true)]
    [InlineData(RewardItemFlags.None, false, false, false, false)]
    public void ItemFlagsSelectTheirKinds(RewardItemFlags flags, bool ride, bool character, bool currency, bool powerup)
    {
        Assert.Equal(ride, flags.ContainsRewardItemType(RewardItemType.Ride));
        Assert.Equal(character, flags.ContainsRewardItemType(RewardItemType.Character));
        Assert.Equal(currency, flags.ContainsRewardItemType(RewardItemType.Currency));
        Assert.Equal(powerup, flags.ContainsRewardItemType(RewardItemType.Powerup));
        // A kind outside the defined ones matches no flags, not even All.
        Assert.False(flags.ContainsRewardItemType((RewardItemType)7));
    }

    /// <summary>
    /// The amount doubles as a label that identifies the entry in the order it was shown.
    /// </summary>
    private static List<SingleReward> Gold(int amount) => new() { new SingleReward("gold", amount.ToString()) };

    /// <summary>
    /// The last argument is the depth. Depth 0 holds 2 and 3, depth 1 holds 1 and 5, depth 2 holds
    /// 4, so the order is 2, 3, 1, 5, 4: sorted by depth, with entries of equal depth left as they
    /// were queued.
    /// </summary>
    [Fact]
    public void EntriesPlayByDepthThenInTheOrderQueued()
    {
        using var f = new RewardFixture();
        f.Manager.AddRewardToCache(RewardSource.PrizeWheel, Gold(1), "", null, 1);
        f.Manager.AddRewardToCache(RewardSource.DailyBonus, Gold(2), "", null, 0);
        f.Manager.AddRewardToCache(RewardSource.Chest, Gold(3), "", null, 0);
        f.Manager.AddRewardToCache(RewardSource.LevelUp, Gold(4), "", null, 2);
        f.Manager.AddRewardToCache(RewardSource.Other, Gold(5), "", null, 1);
        // Adding to the cache does not start anything by itself; this call starts the playback.
        f.Manager.PlayAllRewards();
        Assert.True(f.Manager.RewardScreenIsShowing);
        f.PlayOut();
        Assert.Equal(new[] { "2", "3", "1", "5", "4" }, f.Shown.Select(s => s.rewards[0].rewardValue));
        Assert.False(f.Manager.RewardScreenIsShowing);
    }

    [Fact]
    public void CallbacksRunByTheirKeyAfterTheirEntry()
    {
        using var f = new RewardFixture();
        var heard = new List<string>();
        f.Manager.EntryShowing += e => heard.Add("show " + e.rewards[0].rewardValue);
        // Passed with an empty key, this callback is missing from the expected list: a reward that
        // does show runs its callback only when a key was given.
        f.Manager.RewardBundle(RewardSource.Video, new DataReward(0, 10, 0, 0, ""), "Menu", "", () => heard.Add("no key"));
        f.PlayOut();
        f.Manager.AddRewardToCache(RewardSource.Video, Gold(20), "results", () => heard.Add("first"), 0);
        f.Manager.AddRewardToCache(RewardSource.Video, Gold(30), "results", () => heard.Add("second"), 0);
        f.Manager.PlayAllRewards();
        f.PlayOut();
        // The second call under the key joins the first; both run once the first of them has shown.
        Assert.Equal(new[] { "show 10", "show 20", "first", "second", "show 30" }, heard);
        // The key is removed once its callbacks have run, so showing the second entry under it
        // does not run them again.
        Assert.Empty(f.Manager.doneShowingRewardCallbacks);
    }

    [Fact]
    public void ARewardArrivingWhileThePlaybackHidesStartsAnotherPlayback()
    {
        // The panel is attached before anything is granted, and starts inactive so that the last
        // check can show that the playback switched it off again.
        using var f = new RewardFixture(m => m.backgroundPanel = new SceneObject("Background"));
        f.Manager.backgroundPanel!.SetActive(false);
        f.Manager.RewardBundle(RewardSource.Other, new DataReward(0, 10, 0, 0, ""), "Menu");
        // Stops at the moment the first playback is closing. A reward that arrives now comes too
        // late to join it, and would stay unshown if no new playback began.
        Assert.True(f.Host.StepUntil(() => f.Manager.playingRewardState == RewardManager.PlayingRewardState.Hiding, 200));
        f.Manager.RewardBundle(RewardSource.Other, new DataReward(0, 20, 0, 0, ""), "Menu");
        f.PlayOut();
        Assert.Equal(new[] { "10", "20" }, f.Shown.Select(s => s.rewards[0].rewardValue));
        Assert.False(f.Manager.backgroundPanel.ActiveSelf);
    }

    [Fact]
    public void TheDrawFollowsTheWeightsOver10000SeededSpins()
    {
        using var f = new RewardFixture();
        // The weights add up to 100, so each reads as a percentage: slice 0 is expected in 30
        // percent of the spins and passes between 2800 and 3200 out of 10,000.
        int[] weights = { 30, 15, 15, 15, 10, 10, 4, 1 };
        var wheel = new DataPrizeWheel { spinIdentifier = "PW_Test" };
        for (int i = 0; i < 8; i++) wheel.options.Add(new PrizeWheelOptionData("gold", 100 * (i + 1), weights[i]));
        var model = new DataPrizeWheelModel();
        model.prizeWheelDatas.Add(wheel);
        var sheetWheel = GameTestHost.Sheet.PrizeWheel;

        const int spins = 10_000;
        GameRandom.InitState(2024);
        var counts = new int[8];
        var sheetCounts = new int[8];
        for (int i = 0; i < spins; i++)
        {
            // Both wheels draw in turn from the same seeded generator, so removing or adding a
            // draw here changes the results of both.
            counts[model.GetRandomPrizeIndex("PW_Test")]++;
            sheetCounts[sheetWheel.GetRandomPrizeIndex("PW_Daily")]++;
        }
        int total = weights.Sum();
        for (int i = 0; i < 8; i++)
        {
            Assert.InRange(counts[i] / (double)spins, weights[i] / (double)total - 0.02, weights[i] / (double)total + 0.02);
            // The sheet's wheels give every slice the same weight.
            Assert.InRange(sheetCounts[i] / (double)spins, 0.125 - 0.02, 0.125 + 0.02);
        }

        // The same seed draws the same spins.
        GameRandom.InitState(2024);
        var again = Enumerable.Range(0, 50).Select(_ => model.GetRandomPrizeIndex("PW_Test")).ToArray();
        GameRandom.InitState(2024);
        Assert.Equal(again, Enumerable.Range(0, 50).Select(_ => model.GetRandomPrizeIndex("PW_Test")).ToArray());
    }

    /// <summary>
    /// Eight slices of 45 degrees put the centre of slice n at 22.5 + 45 * n. Slice 4 gives 202.5,
    /// written as -157.5, and slice 6 gives 292.5, written as -67.5.
    /// </summary>
    [Theory]
    [InlineData(0, 22.5f)]
    [InlineData(4, -157.5f)]
    [InlineData(6, -67.5f)]
    public void ASpinLandsOnItsSliceWithinTheJitterAndTolerance(int slice, float centre)
    {
        foreach (float jitter in new[] { -0.4f, 0f, 0.4f })
        foreach (float speed in new[] { 360f, 720f, 1440f })
        foreach (float startRotation in new[] { 0f, 95f, -170f, 400f })
        {
            // The jitter is a fraction of a slice, so 0.4 moves the resting point 18 degrees away
            // from the centre.
            var spin = new PrizeWheelSpin(startRotation, slice, speed, 2f, jitter);
            Assert.True(spin.Total > 0f);
            // Of the turns that end on the point, the one nearest the natural travel from the start angle.
            Assert.InRange(spin.Total - (speed / MathF.Log(2f) + spin.Start), -180.01f, 180.01f);
            // Run the spin frame by frame as the wheel does.
            float t = 0f, travelled = 0f;
            // Caps the loop at 3600 steps of a sixtieth of a second, one minute of spinning, so a
            // spin that never settles fails instead of hanging.
            int frames = 0;
            while (!spin.IsDone(travelled) && frames < 60 * 60)
            {
                t += 1f / 60f;
                travelled = spin.Travelled(t);
                frames++;
            }
            Assert.True(spin.IsDone(travelled), "the wheel never stopped");
            // Folds the distance from the centre into -180 to 180 degrees, so both sides of the
            // turn compare alike: 359 becomes 539, then 179, then -1.
            float rest = PrizeWheelSpin.Fmod(spin.Start + travelled - centre + 180f, 360f) - 180f;
            // The largest jitter of 18 degrees plus 3 of tolerance makes 21, still inside the half
            // slice of 22.5, so the wheel cannot rest on a neighbour.
            Assert.InRange(rest, -0.4f * 45f - 3f, 0.4f * 45f + 3f);
        }
    }

    /// <summary>
    /// Works one spin through: 720 / ln 2 is about 1038.7 degrees. The turns ending on slice 0 are
    /// 22.5 plus whole circles, and 1102.5 is the one nearest to that, 63.8 away.
    /// </summary>
    [Fact]
    public void TheNaturalTravelOfTheExampleSpin()
    {
        var spin = new PrizeWheelSpin(0f, 0, 720f, 2f, 0f);
        Assert.InRange(720f / MathF.Log(2f), 1038f, 1039f);
        Assert.InRange(spin.Total, 1038.7f - 180f, 1038.7f + 180f);
        Assert.Equal(22.5f, PrizeWheelSpin.Fmod(spin.Total, 360f), 3);
        // Fmod wraps negative angles upwards, unlike the % operator, which would give -10 for the
        // last example.
        Assert.Equal(0f, PrizeWheelSpin.Fmod(-360f, 360f));
        Assert.Equal(350f, PrizeWheelSpin.Fmod(-10f, 360f));
    }

    /// <summary>The clock is moved; each step says which week day pays (0: none).</summary>
    [Fact]
    public void TheDailyBonusPaysTheRightDayOfTheWeekAcrossDayAndClockChanges()
    {
        using var f = new RewardFixture();
        var t0 = new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);
        // The hours count from t0 and not from the step before. At 23.9 hours the calendar date
        // has already changed but nothing is paid, so a full 24 hours have to pass.
        var steps = new (double hours, int paysDay)[]
        {
            (0, 1), (1, 0), (23.9, 0), (24, 2),
            (-72, 0),          // the clock set back three days pays nothing
            (25, 0),           // back to the right time: still the same day as the last payment
            (48, 3), (72, 4), (96, 5), (120, 6), (144, 7),
            (140, 0),          // a few hours back
            (168, 1),          // the week starts again
            (24 * 30, 2),      // a month away pays one day, the next of the week
        };
        var logins = RewardFixture.Save.DailyLogins;
        var bonus = DataSheetManager.DailyBonusModel;
        foreach (var (hours, day) in steps)
        {
            Clock.Source = () => t0.AddHours(hours);
            f.Shown.Clear();
            int goldBefore = RewardFixture.Save.Currencies.Gold;
            // The login check decides whether a bonus is due, and the caller has to ask it first,
            // as here.
            if (logins.IsANewLoginDay()) f.Manager.RewardBySource(RewardSource.DailyBonus, "Menu");
            f.PlayOut();
            var paid = f.Shown.Where(s => s.source == RewardSource.DailyBonus).ToList();
            if (day == 0)
            {
                // A step that pays nothing must show no bonus and leave the gold as it was.
                Assert.Empty(paid);
                Assert.Equal(goldBefore, RewardFixture.Save.Currencies.Gold);
                continue;
            }
            var entry = Assert.Single(paid);
            var expected = bonus.GetDailyBonus((DailyBonusIdentifier)day);
            Assert.Contains(new SingleReward("gold", expected.goldAmount.ToString()), entry.rewards);
            // The login count has to match the day just paid. The ninth payment comes after a
            // month away and is day 2, so missed days do not move the week on.
            Assert.Equal(day, (int)DailyBonusModel.DayOf(logins.DailyLoginCount));
            // At least, not exactly: the bonus can also bring experience, and a level reached
            // through it may pay gold of its own.
            Assert.True(RewardFixture.Save.Currencies.Gold >= goldBefore + expected.goldAmount);
        }
    }
}
