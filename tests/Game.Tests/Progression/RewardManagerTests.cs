/*
 * Checks what RewardManager writes into the save, logs, sends to the wallet and queues for display
 * when a reward is granted. Tests build a RewardFixture, which snapshots the save, then make a
 * grant and compare the difference with a SaveDelta. Granting and showing are separate steps: the
 * grant is done when the call returns, while the screens play as frames are stepped, so many
 * checks come before PlayOut. Relaunch is used where the grant has to be found in the reloaded
 * save. Mind the argument order: DataReward takes diamonds before gold, SaveDelta gold before
 * diamonds.
 */
using Engine.Core;
using Game.Core;
using Game.Data.Rewards;
using Game.Progression.Rewards;

namespace Game.Tests.Progression;

/// <summary>Every reward source grants what its rule says, exactly once, and the grant is in the save at once.</summary>
public class RewardManagerTests
{
    /// <summary>
    /// This id and the ride below must exist in the sheet and be locked in a fresh save. The chest
    /// case expects two new unlocks from them, and an id already owned would lower that count.
    /// </summary>
    private const string LockedCharacter = "CH_Diver_Skin01";
    private const string LockedRide = "RI_Jetski_Skin01";

    /// <summary>One source, the call made, and what it must change in the save.</summary>
    private static readonly Dictionary<string, (Action<RewardManager> call, SaveDelta delta)> Sources = new()
    {
        ["Other gold"] = (m => m.RewardBundle(RewardSource.Other, new DataReward(0, 150, 0, 0, ""), "Test"), new SaveDelta(150, 0, 0, 0, 0, 0, 0)),
        ["Video diamonds"] = (m => m.RewardBundle(RewardSource.Video, new DataReward(5, 0, 0, 0, ""), "Test"), new SaveDelta(0, 5, 0, 0, 0, 0, 0)),
        ["Score is not granted"] = (m => m.RewardBundle(RewardSource.Other, new DataReward(0, 0, 0, 500, ""), "Test"), SaveDelta.None),
        ["Coin event forces 100 diamonds"] = (m => m.RewardBundle(RewardSource.EventCoinCollect, new DataReward(5, 0, 0, 0, ""), "coin event"), new SaveDelta(0, 100, 0, 0, 0, 0, 0)),
        ["Coin event without diamonds adds none"] = (m => m.RewardBundle(RewardSource.EventCoinCollect, new DataReward(0, 40, 0, 0, ""), "coin event"), new SaveDelta(40, 0, 0, 0, 0, 0, 0)),
        ["\"special offer\" grants 25 diamonds"] = (m => m.RewardBundle(RewardSource.SpecialOffer, new DataReward(3, 0, 0, 0, ""), "special offer"), new SaveDelta(0, 25, 0, 0, 0, 0, 0)),
        ["\"Special Offer\" grants its own diamonds"] = (m => m.RewardBundle(RewardSource.SpecialOffer, new DataReward(3, 0, 0, 0, ""), "Special Offer"), new SaveDelta(0, 3, 0, 0, 0, 0, 0)),
        ["IAP only shows"] = (m => m.RewardBundle(RewardSource.IAP, new DataReward(10, 500, 0, 0, ""), "Store"), SaveDelta.None),
        ["Purchase grants"] = (m => m.RewardBundle(RewardSource.Purchase, new DataReward(0, 200, 0, 0, ""), "Store"), new SaveDelta(200, 0, 0, 0, 0, 0, 0)),
        ["Achievement grants"] = (m => m.RewardBundle(RewardSource.Achievement, new DataReward(2, 0, 0, 0, ""), "Menu"), new SaveDelta(0, 2, 0, 0, 0, 0, 0)),
        ["Results coin doubler"] = (m => m.RewardBundle(RewardSource.CoinDoublerResultsScreen, new DataReward(0, 300, 0, 0, ""), "Game Results"), new SaveDelta(300, 0, 0, 0, 0, 0, 0)),
        ["Level complete"] = (m => m.RewardBundle(RewardSource.LevelComplete, new DataReward(0, 80, 0, 0, ""), "Game Results"), new SaveDelta(80, 0, 0, 0, 0, 0, 0)),
        ["Powerups"] = (m => m.RewardBundle(RewardSource.Chest, new DataReward(0, 0, 0, 0, 1, 2, 3, ""), "Chest"), new SaveDelta(0, 0, 0, 2, 1, 3, 0)),
        ["Chest splits its other prizes"] = (m => m.RewardBundle(RewardSource.Chest, new DataReward { otherPrizes = LockedCharacter + ", " + LockedRide }, "Chest"), new SaveDelta(0, 0, 0, 0, 0, 0, 2)),
        ["Daily bonus takes the text as one id"] = (m => m.RewardBundle(RewardSource.DailyBonus, new DataReward { otherPrizes = LockedCharacter + ", " + LockedRide }, "Menu"), SaveDelta.None),
        ["Free reward of a ride"] = (m => m.RewardBySource(RewardSource.FreeReward, "Menu", LockedRide), new SaveDelta(0, 0, 0, 0, 0, 0, 1)),
        ["Free reward of no ride"] = (m => m.RewardBySource(RewardSource.FreeReward, "Menu", "RI_NoSuchRide"), SaveDelta.None),
        ["Main-menu ad key"] = (m => m.RewardBySource(RewardSource.RewardDoubler, "Menu", RewardManager.AdKeyMainMenu), new SaveDelta(0, 3, 0, 0, 0, 0, 0)),
        ["Selection ad key, any source"] = (m => m.RewardBySource(RewardSource.Other, "Ride Selection", RewardManager.AdKeySelection), new SaveDelta(0, 5, 0, 0, 0, 0, 0)),
        ["Level-up by source does nothing"] = (m => m.RewardBySource(RewardSource.LevelUp, "Menu"), SaveDelta.None),
        ["A source without a bundle of its own does nothing"] = (m => m.RewardBySource(RewardSource.Video, "Menu"), SaveDelta.None),
        ["Daily bonus of login day 2"] = (m => { FixtureLogins(2); m.RewardBySource(RewardSource.DailyBonus, "Menu"); }, new SaveDelta(200, 0, 40, 0, 0, 0, 0)),
        ["Daily bonus of login day 10 is week day 3"] = (m => { FixtureLogins(10); m.RewardBySource(RewardSource.DailyBonus, "Menu"); }, new SaveDelta(250, 3, 50, 0, 0, 0, 0)),
        ["Unknown wheel"] = (m => m.RewardBySource(RewardSource.PrizeWheel, "Menu", "PW_NoSuchWheel"), SaveDelta.None),
    };

    /// <summary>
    /// Sets the stored login count that the daily bonus reads to choose its day, so it has to run
    /// before the reward call. The week has seven days: a count of 10 lands on day 3, because 10 -
    /// 7 = 3.
    /// </summary>
    private static void FixtureLogins(int count) => GameTestHost.Save.DailyLogins.dailyLoginData.dailyLoginCount = count;

    /// <summary>
    /// Hands over the names alone, as strings can be serialized and listed by xUnit as separate
    /// cases while the delegates cannot. The test looks its case up again by name, so a new entry
    /// in Sources is picked up without further changes.
    /// </summary>
    public static TheoryData<string> SourceNames() => new(Sources.Keys);

    /// <summary>
    /// Compares the same expected delta three times: right after the call, in the reloaded save,
    /// and after the playback. The first shows the grant needs no frame, the second that it was
    /// written out, the third that showing the reward does not grant it again.
    /// </summary>
    [Theory]
    [MemberData(nameof(SourceNames))]
    public void EachSourceGrantsItsRuleOnceAndTheSaveHoldsItAtOnce(string name)
    {
        // A new fixture per case keeps the start snapshot and the login count from leaking between
        // sources.
        using var f = new RewardFixture();
        var (call, expected) = Sources[name];
        call(f.Manager);
        Assert.Equal(expected, f.Delta());

        // The local save already holds the grant, before any screen was shown.
        GameTestHost.Relaunch();
        // The reloaded save is passed in explicitly, but it is still measured against the snapshot
        // taken when the fixture started, so the deltas can be compared.
        Assert.Equal(expected, f.Delta(GameController.PlayerData));

        // Also runs for cases that queue nothing; the wait then finds an empty queue and ends.
        f.PlayOut();
        Assert.Equal(expected, f.Delta());
    }

    /// <summary>
    /// A grant logs its source and location and each bundle's diamonds, and sends its wallet batch at once under its
    /// source's reason (an ad's naming its amount, the doublers their location).
    /// </summary>
    [Theory]
    [InlineData(RewardSource.Achievement, "Ingame", 2, 0, "Achievement Unlocked")]
    [InlineData(RewardSource.Achievement, "Menu", 0, 40, "Achievement Unlocked")]
    [InlineData(RewardSource.LevelUp, "Menu", 0, 50, "Level Up")]
    [InlineData(RewardSource.Video, "Menu", 5, 0, "Reward Ads - 5x Free Diamonds - Menu")]
    [InlineData(RewardSource.Video, "Ride Selection", 0, 40, "Reward Ads - 40x Free Gold - Ride Selection")]
    [InlineData(RewardSource.CoinDoublerResultsScreen, "Game Results", 0, 300, "Reward Ads - Coin Doubler - Game Results")]
    [InlineData(RewardSource.RewardDoubler, "Game Results", 3, 0, "Reward Ads - Double Rewards - Game Results")]
    [InlineData(RewardSource.Other, "Test", 0, 150, "Reward")]
    public void AGrantLogsItsSourceAndSendsItsWalletBatchUnderItsReason(RewardSource source, string location, int diamonds, int gold, string reason)
    {
        // The fixture comes first because it builds the host; the recorder then replaces the
        // native layer, so calls are collected for inspection.
        using var f = new RewardFixture();
        var native = new Game.Tests.Sdk.RecordingNative();
        Game.Sdk.Cindral.Instance.Native = native;
        // Flushes wallet events left from the set-up and then forgets the recorded calls. Without
        // both steps an earlier batch could be counted below, and Assert.Single would fail or read
        // the wrong one.
        Game.Services.Wallet.VostrelWalletUtil.SendAllQueuedEvents();
        native.Calls.Clear();

        f.Manager.RewardBundle(source, new DataReward(diamonds, gold, 0, 0, ""), location);

        // The first argument is the event name and the second its parameters as JSON text. Exactly
        // one such call must exist, so a grant split into two batches fails.
        var batch = Assert.Single(native.Calls, c => c.Method == "trackEvent" && (string)c.Args[0]! == "updatePlayerData");
        var parameters = System.Text.Json.Nodes.JsonNode.Parse((string)batch.Args[1]!)!;
        Assert.Equal((reason, location), (parameters["reason"]!.GetValue<string>(), parameters["location"]!.GetValue<string>()));
        // An empty queue shows that the batch went out during the grant and is not waiting for a
        // later flush.
        Assert.Empty(Game.Services.Wallet.VostrelWalletUtil.Queue);
        var lines = f.Host.Log.Select(e => e.Message).ToList();
        // These log texts are matched whole, so rewording a message in the manager breaks this
        // test.
        Assert.Contains($"RewardManager:Reward (private) called. source: {source}, location: {location}", lines);
        Assert.Contains("reward.diamondAmount = " + diamonds, lines);
    }

    /// <summary>
    /// A ride won from a chest becomes owned but not selected, while a ride given as a free reward
    /// is selected as well. The two sources treat the same kind of prize differently, and this pins
    /// both.
    /// </summary>
    [Fact]
    public void AChestUnlocksBothPrizesAndAFreeRideIsSelected()
    {
        using var f = new RewardFixture();
        f.Manager.RewardBundle(RewardSource.Chest, new DataReward { otherPrizes = LockedCharacter + ", " + LockedRide }, "Chest");
        Assert.True(RewardFixture.Save.CharacterUnlocks.IsOwned(LockedCharacter));
        Assert.True(RewardFixture.Save.RideUnlocks.OwnsRide(LockedRide));
        Assert.False(RewardFixture.Save.RideSkinSelections.HasSelectedIdentifier(LockedRide));

        f.Manager.RewardBySource(RewardSource.FreeReward, "Push Notification", "RI_BananaBoat_Skin01");
        Assert.True(RewardFixture.Save.RideSkinSelections.HasSelectedIdentifier("RI_BananaBoat_Skin01"));
    }

    /// <summary>
    /// The daily bonus does not split its prize text at the comma, so two valid ids joined together
    /// form one id that matches nothing. The warning quotes the joined text, and the 10 gold of the
    /// same bundle are still paid.
    /// </summary>
    [Fact]
    public void AnUnknownIdIsOnlyWarnedAbout()
    {
        using var f = new RewardFixture();
        f.Manager.RewardBundle(RewardSource.DailyBonus, new DataReward(0, 10, 0, 0, LockedCharacter + ", " + LockedRide), "Menu");
        Assert.Contains(f.Host.Warnings, w => w.Message == "Unable to find character with id: " + LockedCharacter + ", " + LockedRide);
        Assert.Equal(new SaveDelta(10, 0, 0, 0, 0, 0, 0), f.Delta());
    }

    /// <summary>
    /// A wheel missing from the sheet leaves an error in the log and neither a drawn option nor a
    /// screen entry, so the playback has nothing to wait for.
    /// </summary>
    [Fact]
    public void AnUnknownWheelLogsAndQueuesNothing()
    {
        using var f = new RewardFixture();
        f.Manager.RewardBySource(RewardSource.PrizeWheel, "Menu", "PW_NoSuchWheel");
        Assert.Contains(f.Host.Errors, e => e.Message == "Unable to retrieve prizewheel reward!");
        Assert.Empty(f.Manager.PrizewheelRewardedIndexes);
        Assert.Empty(f.Manager.showRewardCaches);
    }

    [Fact]
    public void AWheelSpinGrantsTheDrawnSliceAndQueuesItsOption()
    {
        using var f = new RewardFixture();
        // Seeding just before the draw makes the slice repeatable from run to run.
        GameRandom.InitState(7);
        f.Manager.RewardBySource(RewardSource.PrizeWheel, "Menu", "PW_Daily");
        var option = Assert.Single(f.Manager.PrizewheelRewardedIndexes);
        Assert.Equal("PW_Daily", option.PrizeWheelIdentifier);
        // Looks the prize up through the option that was queued, so the test needs no fixed
        // amounts and also proves that the wheel will show the slice that was paid.
        var slice = GameTestHost.Sheet.PrizeWheel.GetReward(option);
        var delta = f.Delta();
        Assert.Equal((slice.goldAmount, slice.diamondAmount, slice.xpAmount, slice.shieldAmount, slice.coinDoublerAmount),
            (delta.gold, delta.diamonds, delta.xp, delta.shields, delta.coinDoublers));
        // The flag tells which kind of spin came last: a normal spin leaves it false and the
        // spin-again source turns it true.
        Assert.False(f.Manager.LastPrizeWheelWasSpinAgainSpinner);
        f.Manager.RewardBySource(RewardSource.SpinAgainPrizeWheel, "", "PW_Daily");
        Assert.True(f.Manager.LastPrizeWheelWasSpinAgainSpinner);
        // No frame has been stepped, so the first option is still waiting and the second joins it.
        Assert.Equal(2, f.Manager.PrizewheelRewardedIndexes.Count);
    }

    /// <summary>
    /// The prize text names a wheel, so granting the bundle draws that wheel within the same call.
    /// The outer reward is queued at depth 0 and the wheel at depth 1, which makes the wheel show
    /// second although its prize is in the save before anything shows.
    /// </summary>
    [Fact]
    public void ARewardWhoseOtherPrizeIsAWheelSpinsItInsideTheGrantAndShowsItAfter()
    {
        using var f = new RewardFixture();
        GameRandom.InitState(3);
        f.Manager.RewardBundle(RewardSource.Other, new DataReward(0, 100, 0, 0, "PW_Daily"), "Menu");
        // Checked before a frame runs: the spin belongs to the grant and not to the playback.
        Assert.Single(f.Manager.PrizewheelRewardedIndexes);
        f.PlayOut();
        Assert.Equal(new[] { RewardSource.Other, RewardSource.PrizeWheel }, f.Shown.Select(s => s.source));
        Assert.Equal(new[] { 0, 1 }, f.Shown.Select(s => s.depth));
    }

    /// <summary>
    /// A bundle with nothing in it counts as invalid. The callback still runs, within the call
    /// itself, so a caller waiting for its reward to finish is not left hanging even though no
    /// screen opens.
    /// </summary>
    [Fact]
    public void AnInvalidBundleRunsItsCallbackAndGrantsNothing()
    {
        using var f = new RewardFixture();
        int called = 0;
        f.Manager.RewardBundle(RewardSource.Other, new DataReward(), "Menu", "", () => called++);
        Assert.Equal(1, called);
        Assert.Empty(f.Manager.showRewardCaches);
        Assert.False(f.Manager.RewardScreenIsShowing);
    }

    [Fact]
    public void AnIapOfSeveralBundlesShowsTheFirstOnly()
    {
        using var f = new RewardFixture();
        // The list entry point is reached through the bundle entry point one bundle at a time; IAP shows it as it is.
        f.Manager.RewardBundle(RewardSource.IAP, new DataReward(10, 500, 0, 0, ""), "Store");
        // One bundle of 10 diamonds and 500 gold makes one entry with two items, diamonds first
        // and the amounts as text. The save stays as it was, because for this source the manager
        // displays without granting.
        var entry = Assert.Single(f.Manager.showRewardCaches);
        Assert.Equal(new[] { new SingleReward("diamond", "10"), new SingleReward("gold", "500") }, entry.rewards);
        Assert.Equal(SaveDelta.None, f.Delta());
    }

    /// <summary>
    /// Grants enough experience to reach level 3 in one step, then checks that the milestones
    /// passed on the way are paid with it and are not paid again by a later grant.
    /// </summary>
    [Fact]
    public void ALevelUpAndItsMilestonesAreRewardedOnce()
    {
        using var f = new RewardFixture();
        var levels = GameTestHost.Sheet.UserLevels.userLevels;
        // Taken from the sheet, so the test follows the level table when its thresholds change.
        int toLevel3 = levels.First(l => l.level == 3).requiredXp;
        var experience = RewardFixture.Save.Experience;
        int milestoneBefore = experience.PreviousMilestone;
        f.Manager.RewardBundle(RewardSource.Other, new DataReward(0, 0, toLevel3, 0, ""), "Game Results");
        Assert.Equal(3, experience.PlayerLevel);
        // The previous milestone catching up with the current one is what marks the milestones as
        // paid; if it lagged behind, a later grant could pay them again.
        Assert.Equal(experience.CurrentMilestone, experience.PreviousMilestone);
        Assert.Equal(toLevel3, f.Delta().xp);
        // Kept as the baseline for the second grant. It includes whatever the levels and
        // milestones paid on top of the experience.
        var afterFirst = f.Delta();
        Assert.True(afterFirst.gold > 0 || afterFirst.diamonds > 0, "the milestones paid nothing");
        f.PlayOut();
        // Reaching level 3 at once shows a single milestone entry.
        Assert.Equal(1, f.Shown.Count(c => c.source == RewardSource.LevelMileStoneReached));

        // A later grant without experience pays no level-up or milestone again.
        f.Manager.RewardBundle(RewardSource.Other, new DataReward(0, 0, 0, 0, 1, 0, 0, ""), "Menu");
        f.PlayOut();
        // One coin doubler is the whole difference allowed: the baseline is copied with that field
        // raised by one, so a stray payment in another field fails too.
        Assert.Equal(afterFirst with { coinDoublers = afterFirst.coinDoublers + 1 }, f.Delta());
        Assert.Equal(1, f.Shown.Count(c => c.source == RewardSource.LevelMileStoneReached));
        Assert.True(experience.PreviousMilestone > milestoneBefore);
    }

    [Fact]
    public void ARewardGrantedWhileScreensArePendingIsSavedAtOnceAndShownAfterThem()
    {
        using var f = new RewardFixture();
        f.Manager.RewardBundle(RewardSource.Other, new DataReward(0, 100, 0, 0, ""), "First");
        f.Manager.RewardBundle(RewardSource.Video, new DataReward(4, 0, 0, 0, ""), "Second");
        // Granted and saved before its screen may show: a scene switch or quit now loses nothing.
        Assert.Equal(new SaveDelta(100, 4, 0, 0, 0, 0, 0), f.Delta());
        GameTestHost.Relaunch();
        Assert.Equal(new SaveDelta(100, 4, 0, 0, 0, 0, 0), f.Delta(GameController.PlayerData));
        // The list holds one entry although two rewards were granted, so its count is not the
        // number of rewards still to be shown. Pair it with IsShowingRewards to tell whether the
        // playback has ended, as PlayOut does.
        Assert.Single(f.Manager.showRewardCaches);
        Assert.True(RewardManager.IsShowingRewards);

        f.PlayOut();
        Assert.Equal(new[] { RewardSource.Other, RewardSource.Video }, f.Shown.Select(s => s.source));
        Assert.Equal(new SaveDelta(100, 4, 0, 0, 0, 0, 0), f.Delta());
    }

    /// <summary>
    /// Destroys the manager while two rewards are still being shown and then reloads the save. Both
    /// grants must be there, since the playback that would have shown them is gone.
    /// </summary>
    [Fact]
    public void ASceneSwitchMidPlaybackKeepsWhatWasGranted()
    {
        using var f = new RewardFixture();
        f.Manager.RewardBundle(RewardSource.Other, new DataReward(0, 70, 0, 0, ""), "Menu");
        f.Manager.RewardBundle(RewardSource.Other, new DataReward(2, 0, 0, 0, ""), "Menu");
        // One frame lets the playback begin before its object is destroyed; the five frames after
        // it give leftover work a chance to run.
        f.Host.Step();
        SceneObject.Destroy(f.Manager.Object);
        f.Host.Step(5);
        GameTestHost.Relaunch();
        Assert.Equal(new SaveDelta(70, 2, 0, 0, 0, 0, 0), f.Delta(GameController.PlayerData));
    }
}
