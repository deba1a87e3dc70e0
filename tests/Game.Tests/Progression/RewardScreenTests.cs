/*
 * Drives the reward screens headless, stepping a host frame by frame, and checks what they show,
 * what they grant and which taps they refuse. The fixture-based tests replace the fixture's
 * RewardManager with one built by RewardScreensContent, while the ad tests boot the whole game to
 * the menu and use the manager found there. In both, a reward is queued or granted through the
 * manager, the test steps until the screen is active and settled, and then it reads the panels or
 * presses the buttons. That wait matters, because some presses are refused while a screen
 * animates. RewardManager.Instance and the save are static state, so each test builds its own
 * fixture or host and disposes it at the end.
 */
using Content.Scenes.Rewards;
using Engine.Core;
using Game.Data.Rewards;
using Game.Core;
using Game.Progression.Rewards;
using Game.Sdk;
using Game.Sdk.Desktop;
using Game.Services.Ads;

namespace Game.Tests.Progression;

/// <summary>The reward screens headless: doubling by an ad, the daily-bonus week, the chest's layouts and taps.</summary>
public class RewardScreenTests
{
    /// <summary>
    /// Builds a fixture whose manager has real screens attached. Tests should use the manager
    /// handed out here, because the one the fixture started with is destroyed on the way. The
    /// caller owns the returned fixture and disposes it.
    /// </summary>
    private static RewardFixture WithScreens(out RewardManager manager)
    {
        RewardManager? built = null;
        var f = new RewardFixture();
        SceneObject.Destroy(f.Manager.Object);
        // A frame passes between the destroy and the rebuild, so the old manager is gone before
        // its successor is added.
        f.Host.Step();
        // The static is cleared by hand so that the new manager does not meet a reference to the
        // destroyed one.
        RewardManager.Instance = null;
        built = RewardScreensContent.AddTo(new SceneObject("GUI"));
        // Gives the freshly added screens a few frames to start before a test touches them.
        f.Host.Step(3);
        manager = built;
        // Shown is a plain list filled by the manager's event. Without this subscription the
        // assertions on f.Shown would not see entries played by the replacement manager.
        manager.EntryShowing += f.Shown.Add;
        return f;
    }

    /// <summary>
    /// Returns false when the condition has not come true within the frame limit, so callers wrap
    /// it in Assert.True to turn a screen that never arrives into a failure instead of an endless
    /// wait.
    /// </summary>
    private static bool Until(RewardFixture f, Func<bool> done, int frames = 600) => f.Host.StepUntil(done, frames);

    /// <summary>
    /// Gold and diamonds each have their own target on the manager. XP has none, so Fly returns
    /// null for it and creates no flight, which is why two flights exist after three calls.
    /// </summary>
    [Fact]
    public void WithoutATopBarWonCoinsFlyToTheRewardCanvasCorner()
    {
        using var f = WithScreens(out var manager);
        var from = manager.rewardViewController!.rewardPanelOne.parentObject!.Transform;
        Assert.Same(manager.goldFlightTarget, RewardCoinFlight.Fly(RewardTypes.Gold, from)!.Target);
        Assert.Same(manager.diamondFlightTarget, RewardCoinFlight.Fly(RewardTypes.Diamond, from)!.Target);
        Assert.Null(RewardCoinFlight.Fly(RewardTypes.XP, from));
        f.Host.Step();
        Assert.Equal(2, SceneObject.FindAllOfType<RewardCoinFlight>().Length);
    }

    /// <summary>
    /// The second value is the index of today's cell among the six grid cells, with -1 meaning day
    /// seven, which has its own cell outside the grid. The week wraps: login 9 is day two of the
    /// second week, (9 - 1) % 7 = 1, while login 7 gives 6, one past the grid.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(9, 1)]
    [InlineData(7, -1)]
    public void TheWeekGridMarksTodayAndTheDaysReceived(int loginCount, int todayIndex)
    {
        using var f = WithScreens(out var manager);
        // The login count is set before the bonus is requested, since it decides which day the
        // screen marks.
        RewardFixture.Save.DailyLogins.dailyLoginData.dailyLoginCount = loginCount;
        manager.RewardBySource(RewardSource.DailyBonus, "Menu");
        var screen = manager.dailyBonusViewController!;
        Assert.True(Until(f, () => screen.Object.ActiveInHierarchy && screen.activeGridCells.Count == 6));
        var cells = screen.activeGridCells;
        for (int d = 0; d < 6; d++)
        {
            var cell = cells[d];
            Assert.Equal(d == todayIndex, cell.IsCurrentDayCell());
            // Past days are those before today. With index 1, cell 0 is received earlier, cell 1
            // is received today and cells 2 to 5 carry neither mark. On day seven all six cells
            // count as past.
            Assert.Equal(d < todayIndex || todayIndex == -1, cell.receivedInPastObjects[0]!.ActiveSelf);
            Assert.Equal(d == todayIndex, cell.receivedTodayObjects[0]!.ActiveSelf);
        }
        Assert.Equal(todayIndex == -1, screen.seventhDayCell!.IsCurrentDayCell());
        // Continue is refused until the week has appeared.
        screen.OnContinueClick();
        Assert.Same(screen, manager.rewardNavigationController!.LocalTopViewController);
        Assert.True(Until(f, () => !screen.IsAnimating));
        // Counted after the bonus was requested, so a day seven ride is already included. The same
        // count at the end shows that continuing granted no further ride.
        int owned = RewardFixture.Save.RideUnlocks.playerRideUnlocks.Count;
        screen.OnContinueClick();
        // Pressed twice on purpose: the second press must not bring up the final reward again or
        // change the rides owned.
        screen.OnContinueClick();
        if (todayIndex == -1)
        {
            // Day 7's ride was granted with the bonus; continue only shows it, granting nothing more.
            var generic = manager.rewardViewController!;
            Assert.True(Until(f, () => generic.Object.ActiveInHierarchy && !generic.IsShowingRewardAnimation && !generic.IsInTransition));
            Assert.Equal(RewardSource.DailyBonusFinal, generic.Source);
            Assert.Equal("ride", generic.ShownReward.rewardType);
            Assert.True(RewardFixture.Save.RideUnlocks.OwnsRide(generic.ShownReward.rewardValue));
            generic.OnOkButtonClick();
            f.PlayOut();
            // Exactly one final entry may be announced, even though continue was pressed twice.
            Assert.Single(f.Shown, e => e.source == RewardSource.DailyBonusFinal);
        }
        f.PlayOut();
        Assert.Equal(owned, RewardFixture.Save.RideUnlocks.playerRideUnlocks.Count);
        // The grid gives up its cells once the screen has played out, so a later showing starts
        // from an empty list.
        Assert.Empty(screen.activeGridCells);
    }

    /// <summary>The menu's watch-to-earn offer pays the row its button shows, undoubled, so its line makes no doubling claim.</summary>
    [Fact]
    public void TheMenusVideoOfferShowsTheAmountItsButtonShowedWithoutADoublingLine()
    {
        using var f = WithScreens(out var manager);
        // The expected amount comes from the same data row the offer pays, so the test follows a
        // change of the sheet. A doubled payout would show twice this number and fail.
        int amount = GameController.DataSheet!.Rewards.GetById(RewardManager.AdRowMainMenu)!.rewardData.diamondAmount;
        manager.RewardBySource(RewardSource.RewardDoubler, "Menu", RewardManager.AdKeyMainMenu);
        var screen = manager.rewardViewController!;
        Assert.True(Until(f, () => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation));
        Assert.Equal(amount.ToString(), screen.rewardPanelOne.textRewardValue!.Value);
        Assert.Equal(RewardUtil.Text("reward_for_video_txt"), screen.textRewardDescriptionOne!.Value);
        // Guards against both keys resolving to the same text, in which case the equality above
        // would prove nothing.
        Assert.NotEqual(RewardUtil.Text("reward_for_doubling_txt"), screen.textRewardDescriptionOne.Value);
        screen.OnOkButtonClick();
        f.PlayOut();
    }

    [Fact]
    public void TheChestOpensOnceAndShowsAtMostFourRewards()
    {
        using var f = WithScreens(out var manager);
        // Six rewards worth 10 to 60, two more than the chest's largest layout holds. The first
        // four are shown in order, and the surplus is reported as a logged error instead of an
        // exception.
        var items = Enumerable.Range(1, 6).Select(i => new SingleReward("gold", (i * 10).ToString())).ToList();
        manager.AddRewardToCache(RewardSource.Chest, items, "", null, 0);
        manager.PlayAllRewards();
        var chest = manager.chestRewardViewController!;
        Assert.True(Until(f, () => chest.Object.ActiveInHierarchy && !chest.IsInTransition));
        Assert.Contains(f.Host.Errors, e => e.Message == "Invalid reward count! Showing 4");
        var view = chest.chestRewardView!;
        Assert.Same(view.rewardViewFour, view.ActiveRewardView);
        Assert.Equal(new[] { "10", "20", "30", "40" }, view.rewardViewFour!.chestRewards.Select(p => p.textRewardValue!.Value));

        // Continue does nothing while the chest is still closed, so the chest stays on top.
        chest.OnContinueClick();
        Assert.Same(chest, manager.rewardNavigationController!.LocalTopViewController);
        chest.OnOpenChestClick();
        // The second tap arrives while the opening is already playing and must not disturb it.
        chest.OnOpenChestClick();
        Assert.True(view.IsPlayingChestAnimation);
        // Also refused during the opening animation. Only the press after the animation has ended,
        // with the chest marked opened, leaves the screen.
        chest.OnContinueClick();
        Assert.Same(chest, manager.rewardNavigationController.LocalTopViewController);
        Assert.True(Until(f, () => !view.IsPlayingChestAnimation));
        Assert.True(view.activeChestObject!.IsOpened);
        chest.OnContinueClick();
        f.PlayOut();
        // The whole list was cached as one entry, so the chest is announced once and not once per
        // reward.
        Assert.Equal(new[] { RewardSource.Chest }, f.Shown.Select(s => s.source));
    }
}

/// <summary>The pack-reward screen splits a pack's contents into its two lines.</summary>
public class PackRewardScreenTests
{
    /// <summary>
    /// Follows one pack from its "PACK_5" reward value to the two containers of the pack screen,
    /// checking both which container an item lands in and its position there.
    /// </summary>
    [Fact]
    public void APacksRidesCharactersAndCurrenciesGoOnTopAndItsPowerupsBelow()
    {
        using var f = new RewardFixture();
        SceneObject.Destroy(f.Manager.Object);
        f.Host.Step();
        // The same manager swap as in WithScreens, but without hooking f.Shown, which this test
        // does not read.
        RewardManager.Instance = null;
        var manager = Content.Scenes.Rewards.RewardScreensContent.AddTo(new SceneObject("GUI"));
        f.Host.Step(3);
        manager.AddRewardToCache(RewardSource.IAPPack, new List<SingleReward> { new("pack", "PACK_5") }, "", null, 0);
        manager.PlayAllRewards();
        var screen = manager.packRewardViewController!;
        Assert.True(f.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsInTransition, 600));
        Assert.Equal(5, screen.Pack!.id);
        // pack_5_starter_reward: 80 diamonds, 1500 gold, 3 coin doublers, 3 shields, a character and a ride.
        var top = screen.topContainer!.displayInstances;
        // Two currencies, the character and the ride. Gold stands first at index 0, and the
        // character and ride follow the currencies at 2 and 3.
        Assert.Equal(4, top.Count);
        Assert.Equal("1500", top[0].GetComponent<Game.Screens.Menu.Displays.CurrencyDisplay>()!.currencyAmountText!.Value);
        Assert.NotNull(top[2].GetComponent<Game.Screens.Menu.Displays.CharacterDisplayLarge>());
        Assert.NotNull(top[3].GetComponent<Game.Screens.Menu.Displays.RideDisplayLarge>());
        var powerups = screen.bottomContainer!.displayInstances.Select(d => d.GetComponent<Game.Screens.Race.Powerups.PowerupDisplay>()!.Data!).ToArray();
        // The expected entries are new objects, so the comparison depends on PowerupDisplayData
        // being equal by value. Order counts too: coin doublers come before shields.
        Assert.Equal(new[] { new Game.Screens.Race.Powerups.PowerupDisplayData(Game.Core.Identifiers.PowerupType.CoinDoubler, 3), new Game.Screens.Race.Powerups.PowerupDisplayData(Game.Core.Identifiers.PowerupType.Shield, 3) }, powerups);
        // The screen's own transition flag and the navigation controller's are separate, so the
        // controller is awaited as well before continue is pressed.
        Assert.True(f.Host.StepUntil(() => !manager.rewardNavigationController!.IsInTransition, 120));
        screen.OnContinueClick();
        f.PlayOut();
    }

    /// <summary>The reward screen of a pack shows as many items as its store row counts ("6×" for the crew pack's four riders and two currencies).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(22)]
    public void APacksRewardScreenShowsEveryItemItsStoreRowCounts(int packId)
    {
        using var f = new RewardFixture();
        SceneObject.Destroy(f.Manager.Object);
        f.Host.Step();
        RewardManager.Instance = null;
        var manager = Content.Scenes.Rewards.RewardScreensContent.AddTo(new SceneObject("GUI"));
        f.Host.Step(3);
        manager.AddRewardToCache(RewardSource.IAPPack, new List<SingleReward> { new("pack", "PACK_" + packId) }, "", null, 0);
        manager.PlayAllRewards();
        var screen = manager.packRewardViewController!;
        Assert.True(f.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsInTransition, 600));
        // An item may land in either container, so only the sum can be compared with the store's
        // count.
        int shown = screen.topContainer!.ShownCount + screen.bottomContainer!.ShownCount;
        // The expected number is asked of the data sheet instead of written into the cases, which
        // keeps the two counts tied together when a pack's contents change.
        Assert.Equal(Game.Core.GameController.DataSheet!.IAPPacks.GetPackContentCount(packId), shown);
        Assert.True(f.Host.StepUntil(() => !manager.rewardNavigationController!.IsInTransition, 120));
        screen.OnContinueClick();
        f.PlayOut();
    }
}

/// <summary>
/// Doubling in the booted menu through the ads service and the SDK's own rewarded video: one press plays one ad
/// on the device's ad panel, and only an ad watched to its end pays, once.
/// </summary>
public class RewardDoublingAdTests
{
    /// <summary>A press on the doubling button while the screen still slides in, through the pointer, plays the ad.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(30)]
    public void APressOnTheDoublingButtonDuringTheSlideInPlaysTheAd(int framesIn)
    {
        using var host = new GameTestHost();
        // Applied to the player data before the boot, so that the menu comes up for a player who
        // is past the tutorial.
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        host.BootToMenu();
        var manager = RewardManager.Instance!;
        // Waiting for a loaded video first makes a missing ad fail with its own message, not later
        // as a missing doubling button.
        Assert.True(host.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value, 120), "no rewarded video was loaded");
        host.StepSeconds(1f);

        manager.RewardBundle(RewardSource.LevelComplete, new DataReward(0, 150, 0, 0, ""), "Game Results");
        var screen = manager.rewardViewController!;
        var doubler = screen.doubleRewardsView!;
        Assert.True(host.StepUntil(() => screen.Object.ActiveInHierarchy && doubler.rewardContainer!.ActiveInHierarchy, 600), "the screen did not come");
        // The cases press 1 to 30 frames after the button becomes active, covering different
        // moments of the slide.
        host.Step(framesIn);
        var device = Cindral.Instance.DesktopNative!;
        // Calls recorded before the press are counted first, so the later check looks only at the
        // difference.
        int videos = device.RecentCalls.Count(c => c.Method == "playVideo");
        // Taken after the extra frames, because the button is moving and an earlier position could
        // miss it.
        var at = Game.Tests.Screens.MenuFixture.ScreenCentre(doubler.rewardContainer!);
        host.Input.MoveMouse(at);
        // Move, press and release are spread over frames so that the pointer is over the button
        // before it goes down, and the press is seen before the release.
        host.Step();
        host.Input.MouseDown();
        host.Step();
        host.Input.MouseUp();
        Assert.True(host.StepUntil(() => doubler.IsWaitingForAd, 60), "the press did not play the ad");
        host.Step(2);
        Assert.Equal(videos + 1, device.RecentCalls.Count(c => c.Method == "playVideo"));
        // Nothing under the screen took the press: the menu stays where it was.
        Assert.Same(Game.Screens.Menu.MainMenuViewControllerReferencer.MainMenuViewController, Game.Screens.Menu.MainMenuViewControllerReferencer.MainMenuViewController!.NavigationController!.TopViewController);
    }

    /// <summary>
    /// The 150 gold is granted as soon as the reward is given. Watching the ad to its end adds
    /// another 150, making 300, while closing the panel early leaves the 150.
    /// </summary>
    [Theory]
    [InlineData(true, 300)]
    [InlineData(false, 150)]
    public void TheDevicesAdPanelPaysTheDoublingOnlyWhenWatchedToTheEnd(bool watch, int goldGranted)
    {
        using var host = new GameTestHost();
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        host.BootToMenu();
        var manager = RewardManager.Instance!;
        Assert.True(host.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value, 120), "no rewarded video was loaded");

        int gold = GameTestHost.Save.Currencies.Gold;
        manager.RewardBundle(RewardSource.LevelComplete, new DataReward(0, 150, 0, 0, ""), "Game Results");
        var screen = manager.rewardViewController!;
        var doubler = screen.doubleRewardsView!;
        Assert.True(host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation && !screen.IsInTransition, 600));
        Assert.True(host.StepUntil(() => doubler.rewardContainer!.ActiveInHierarchy, 60), "no doubling offered");
        var device = Cindral.Instance.DesktopNative!;
        int videos = device.RecentCalls.Count(c => c.Method == "playVideo");
        doubler.OnPress_WatchRewardAd();
        // A second press while the first ad is starting must not play another one; the count below
        // rises by one only.
        doubler.OnPress_WatchRewardAd();
        host.Step(2);
        Assert.NotNull(device.AdPanel);
        Assert.Equal(videos + 1, device.RecentCalls.Count(c => c.Method == "playVideo"));
        // Stops one second before the video ends, when only the plain 150 may have been paid.
        host.StepSeconds(DeviceAdPanel.RewardVideoSeconds - 1f);
        Assert.Equal(gold + 150, GameTestHost.Save.Currencies.Gold);
        // One second was left, so 1.5 seconds runs half a second past the end. The other case
        // closes the panel before the video is complete.
        if (watch) host.StepSeconds(1.5f);
        else device.AdPanel!.CloseButton!.onClick.Invoke();
        host.Step(3);
        Assert.Null(device.AdPanel);
        Assert.Equal(gold + goldGranted, GameTestHost.Save.Currencies.Gold);
        Assert.Equal(goldGranted.ToString(), screen.ShownReward.rewardValue);
        Assert.Equal(watch ? 1 : 0, screen.TimesDoubled);
        Assert.False(doubler.IsWaitingForAd);
        // The next video loads; the offer comes back only for an item not doubled yet (an item doubles once).
        Assert.Equal(!watch, host.StepUntil(() => doubler.rewardContainer!.ActiveInHierarchy, 120));

        // Closing the screen and reloading the save keeps exactly that.
        host.StepSeconds(0.5f);
        screen.OnOkButtonClick();
        Assert.True(host.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the reward playback did not end");
        GameTestHost.Relaunch();
        // Read after the relaunch, so this checks the saved amount and not the value held in
        // memory before it.
        Assert.Equal(gold + goldGranted, GameController.PlayerData.Currencies.Gold);
    }
}

/// <summary>
/// Uses pointer taps throughout, so the second tap tests what the player can still reach on the
/// screen, not how a direct call to the button's handler behaves.
/// </summary>
public class RewardDoublingOnceTests
{
    /// <summary>The doubling button tapped and its video watched: the item shows doubled and is not offered again, so a second tap there plays nothing.</summary>
    [Fact]
    public void AShownRewardIsDoubledByAnAdOnlyOnce()
    {
        using var host = new GameTestHost();
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        host.BootToMenu();
        var manager = RewardManager.Instance!;
        Assert.True(host.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value, 120), "no rewarded video was loaded");
        int gold = GameTestHost.Save.Currencies.Gold;
        manager.RewardBundle(RewardSource.LevelComplete, new DataReward(0, 150, 0, 0, ""), "Game Results");
        var screen = manager.rewardViewController!;
        var doubler = screen.doubleRewardsView!;
        Assert.True(host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation && !screen.IsInTransition
            && doubler.rewardContainer!.ActiveInHierarchy, 600), "no doubling offered");
        var button = doubler.rewardContainer!.GetComponentInChildren<Engine.UI.Button>()!;
        // Fixed once the screen has settled. The second tap reuses it to hit the spot where the
        // button was, since by then the button is hidden.
        var at = Game.Tests.Screens.MenuFixture.ScreenCentre(button.Object);
        var device = Cindral.Instance.DesktopNative!;
        int videos = device.RecentCalls.Count(c => c.Method == "playVideo");
        // One full tap with a frame after each step. It is shared by both taps so that they differ
        // only in the state of the screen.
        void Tap()
        {
            host.Input.MoveMouse(at);
            host.Step();
            host.Input.MouseDown();
            host.Step();
            host.Input.MouseUp();
            host.Step();
        }

        Tap();
        Assert.True(host.StepUntil(() => device.AdPanel != null, 60), "the tap played no video");
        host.StepSeconds(DeviceAdPanel.RewardVideoSeconds + 0.5f);
        Assert.Null(device.AdPanel);
        Assert.Equal(gold + 300, GameTestHost.Save.Currencies.Gold);
        Assert.Equal("300", screen.ShownReward.rewardValue);
        // The next video loads; the doubled item is not offered again.
        Assert.True(host.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value, 120), "no next video was loaded");
        host.Step(5);
        Assert.False(doubler.rewardContainer!.ActiveInHierarchy);
        Tap();
        host.Step(5);
        Assert.Null(device.AdPanel);
        // One video in total over both taps; the gold below likewise stays at the once-doubled
        // amount.
        Assert.Equal(videos + 1, device.RecentCalls.Count(c => c.Method == "playVideo"));
        Assert.Equal(gold + 300, GameTestHost.Save.Currencies.Gold);
    }
}
