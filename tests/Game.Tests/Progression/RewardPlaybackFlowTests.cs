/*
 * Follows the gold counter of the top bar while rewards are clicked through on a booted menu. A
 * grant reaches the save at once, but the counter keeps the old amount until the item is
 * collected, so the tests compare the two at every stage. The helpers form the usual path:
 * SpinAndWatchTheCounter plays the wheel, CollectTheItemsOnView clicks through the reward screen,
 * and CountsTo waits for the counter to arrive. They act on whichever screen the manager shows
 * next, so they must be called in playback order.
 */
using System.Globalization;
using Game.Core;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Sdk;
using Game.Tests.Screens;

namespace Game.Tests.Progression;

/// <summary>
/// Rewards played on the booted menu by the player's clicks: what the top bar's counters show on the way. A reward
/// reaches them as the player collects it (leaves its screens), and they count up to it.
/// </summary>
public sealed class RewardPlaybackFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts from its own
    /// booted menu and disposes of it afterwards.
    /// </summary>
    private readonly MenuFixture m = new();

    public void Dispose() => m.Dispose();

    /// <summary>
    /// Looked up on each use and not stored, so it follows the current instance; it needs the
    /// booted menu to be there.
    /// </summary>
    private static RewardManager Manager => RewardManager.Instance!;
    private static PlayerStatsView Bar => MainMenuViewControllerReferencer.PlayerStatsView!;
    /// <summary>
    /// The label is compared as text, so the number is formatted with the invariant culture and
    /// does not depend on the machine's language.
    /// </summary>
    private static string Shown(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Spins the wheel on view and checks the gold counter on every frame of the spin: the prize waits for its collect.</summary>
    private void SpinAndWatchTheCounter(string goldBeforeStop)
    {
        var wheel = Manager.prizeWheelViewController!;
        var spinner = wheel.prizeWheelInteractionController!;
        Assert.True(m.Host.StepUntil(() => wheel.Object.ActiveInHierarchy && !wheel.IsInTransition && wheel.IsReadyToPlay, 900), "the wheel did not show");
        // Waits half a second before the check, so that a counter which had wrongly begun to count
        // would have moved by now.
        m.Host.StepSeconds(0.5f);
        Assert.Equal(goldBeforeStop, Bar.textGoldAmount!.Value);
        m.ClickButton(wheel, "SpinButton");
        // The counter is checked before each step, which covers the frames of the spin one by one.
        // After 1200 frames the loop gives up, and the assert below it reports the wheel as stuck.
        for (int frame = 0; frame < 1200 && !spinner.IsDoneSpinning; frame++)
        {
            Assert.Equal(goldBeforeStop, Bar.textGoldAmount!.Value);
            m.Host.Step();
        }
        Assert.True(spinner.IsDoneSpinning, "the wheel did not stop");
        // Its clicks and its landing chime are sounds the game has.
        Assert.Contains(spinner.TickSoundEffect, m.Host.Sound.Played);
        // The chime must be the last sound played, so this has to stay ahead of the Continue
        // click, which could add a sound of its own.
        Assert.Equal(spinner.PrizeSoundEffect, m.Host.Sound.Played[^1]);
        Assert.DoesNotContain(m.Game.Log, e => e.Message.Contains("unknown sound"));
        // The spinner can be done while the view is still animating, so the view gets up to 60
        // more frames before Continue is pressed.
        Assert.True(m.Host.StepUntil(() => !wheel.IsAnimating, 60));
        Assert.Equal(goldBeforeStop, Bar.textGoldAmount!.Value);
        m.ClickButton(wheel, "ContinueButton");
    }

    /// <summary>
    /// Presses OK until no item is waiting, and once more to leave the screen. A reward with a
    /// single item skips the loop and needs just that last press.
    /// </summary>
    private void CollectTheItemsOnView()
    {
        var screen = Manager.rewardViewController!;
        Assert.True(m.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation && !screen.IsInTransition, 900), "the reward screen did not show");
        m.Host.StepSeconds(0.3f);
        while (screen.RewardsWaiting > 0)
        {
            m.ClickButton(screen, "Card/Buttons/OkButton");
            // The next item has to finish its entrance before OK is pressed again.
            Assert.True(m.Host.StepUntil(() => !screen.IsShowingRewardAnimation, 120));
        }
        m.ClickButton(screen, "Card/Buttons/OkButton");
    }

    /// <summary>The gold counter reaches the amount (its screen closes, then it counts up), passing only through smaller numbers.</summary>
    private void CountsTo(int amount)
    {
        // Remembers the last value seen, so the checks can tell a step forward from a step back.
        // The amount must not be below what the counter shows at the start.
        int last = int.Parse(Bar.textGoldAmount!.Value, CultureInfo.InvariantCulture);
        Assert.True(m.Host.StepUntil(() =>
        {
            int now = int.Parse(Bar.textGoldAmount!.Value, CultureInfo.InvariantCulture);
            // Asserting inside the condition fails on the very frame the counter drops or
            // overshoots, which a check of the final value would miss.
            Assert.True(now >= last && now <= amount, $"the counter went from {last} to {now} on its way to {amount}");
            last = now;
            return now == amount;
        }, 240), $"the gold counter shows {Bar.textGoldAmount!.Value}, not {amount}");
    }

    [Fact]
    public void AWheelsPrizeReachesTheTopBarOnlyWhenItIsCollected()
    {
        var save = GameController.PlayerData.Currencies;
        int before = save.Gold;
        Assert.Equal(Shown(before), Bar.textGoldAmount!.Value);

        RewardManager.Reward(RewardSource.PrizeWheel, "Menu", "PW_gold1");
        // The prize is already in the save, before the wheel has appeared, so the difference is
        // what the player is about to win.
        int won = save.Gold - before;
        Assert.True(won >= 100, "the wheel granted nothing");
        Assert.Equal(Shown(before), Bar.textGoldAmount!.Value);

        SpinAndWatchTheCounter(Shown(before));
        CollectTheItemsOnView();
        Assert.True(m.Host.StepUntil(() => !RewardManager.IsShowingRewards, 900), "the playback did not end");
        CountsTo(save.Gold);
        // Nothing may stay held back after the last collect, or the bar would keep showing less
        // than the save holds.
        Assert.Equal(0, Manager.HeldGold);
    }

    [Fact]
    public void ARewardWithANestedWheelShowsItsOwnGoldFirstAndTheWheelsPrizeAfterTheSpin()
    {
        var save = GameController.PlayerData.Currencies;
        int before = save.Gold;
        RewardManager.Reward(RewardSource.Other, new DataReward(0, 70, 0, 0, "PW_gold1"), "Menu");
        // Both grants are in the save already, so the wheel's share is what remains after the old
        // balance and the outer 70 are taken off.
        int wheelPrize = save.Gold - before - 70;
        Assert.True(wheelPrize >= 100, "the nested wheel granted nothing");
        Assert.Equal(Shown(before), Bar.textGoldAmount!.Value);

        // The outer reward's own screen shows first: its 70 gold reach the counter once collected, not yet the wheel's prize.
        var screen = Manager.rewardViewController!;
        Assert.True(m.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation, 900), "the reward screen did not show");
        Assert.Equal(Shown(before), Bar.textGoldAmount!.Value);
        CollectTheItemsOnView();
        CountsTo(before + 70);

        // From here the counter rests at the old balance plus 70. With 1000 at the start it would
        // show 1070 through the whole spin, and move on after the second collect.
        SpinAndWatchTheCounter(Shown(before + 70));
        CollectTheItemsOnView();
        Assert.True(m.Host.StepUntil(() => !RewardManager.IsShowingRewards, 900), "the playback did not end");
        CountsTo(save.Gold);
        Assert.Equal(before + 70 + wheelPrize, save.Gold);
    }

    /// <summary>
    /// Offers 90 gold, presses the ad button once and expects 180 on the screen and in the save.
    /// The bar must still show the old balance after the ad, and then take the 180 when OK is
    /// pressed.
    /// </summary>
    [Fact]
    public void TheFirstPressOfWatchAdOnTheRunsFirstRewardScreenPlaysTheAdAndDoublesTheItemOnTheTopBar()
    {
        var save = GameController.PlayerData.Currencies;
        int before = save.Gold;
        RewardManager.Reward(RewardSource.Other, new DataReward(0, 90, 0, 0, ""), "Menu");
        var screen = Manager.rewardViewController!;
        Assert.True(m.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation && !screen.IsInTransition, 900), "the reward screen did not show");
        m.Host.StepSeconds(0.3f);
        Assert.Equal(Shown(before), Bar.textGoldAmount!.Value);
        var watch = screen.doubleRewardsView!.rewardContainer!;
        Assert.True(watch.ActiveInHierarchy, "no doubling offered");

        // Clicks the middle of the button's area on the screen, so the press travels through the
        // pointer input like a player's.
        m.Click(MenuFixture.ScreenCentre(watch));
        var device = Cindral.Instance.DesktopNative!;
        Assert.True(m.Host.StepUntil(() => device.AdPanel != null, 30), "the first press played no ad");
        // Two conditions, because the panel closing and the view noticing the end of the ad need
        // not fall on the same frame.
        Assert.True(m.Host.StepUntil(() => device.AdPanel == null && !screen.doubleRewardsView.IsWaitingForAd, 60 * 8), "the ad did not end");
        m.Host.Step(3);
        Assert.Equal("180", screen.ShownReward.rewardValue);
        // The first 90 came with the grant, so the ad adds another 90 to the save and not 180.
        Assert.Equal(before + 180, save.Gold);
        // The doubled item is collected whole.
        Assert.Equal(Shown(before), Bar.textGoldAmount!.Value);
        m.ClickButton(screen, "Card/Buttons/OkButton");
        Assert.True(m.Host.StepUntil(() => !RewardManager.IsShowingRewards, 900), "the playback did not end");
        CountsTo(before + 180);
    }
}
