using System.Globalization;
using Game.Core;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Sdk;
using Game.Tests.Screens;

namespace Game.Tests.Progression;

/// <summary>Rewards played on the booted menu by the player's clicks: what the top bar's counters show on the way.</summary>
public sealed class RewardPlaybackFlowTests : IDisposable
{
    private readonly MenuFixture m = new();

    public void Dispose() => m.Dispose();

    private static RewardManager Manager => RewardManager.Instance!;
    private static PlayerStatsView Bar => MainMenuViewControllerReferencer.PlayerStatsView!;
    private static string Shown(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Spins the wheel on view and checks the gold counter on every frame of the spin.</summary>
    private void SpinAndWatchTheCounter(string goldBeforeStop, int goldAfter)
    {
        var wheel = Manager.prizeWheelViewController!;
        var spinner = wheel.prizeWheelInteractionController!;
        Assert.True(m.Host.StepUntil(() => wheel.Object.ActiveInHierarchy && !wheel.IsInTransition && wheel.IsReadyToPlay, 900), "the wheel did not show");
        m.Host.StepSeconds(0.5f);
        Assert.Equal(goldBeforeStop, Bar.textGoldAmount!.Value);
        m.ClickButton(wheel, "SpinButton");
        for (int frame = 0; frame < 1200 && !spinner.IsDoneSpinning; frame++)
        {
            Assert.Equal(goldBeforeStop, Bar.textGoldAmount!.Value);
            m.Host.Step();
        }
        Assert.True(spinner.IsDoneSpinning, "the wheel did not stop");
        // Its clicks and its landing chime are sounds the game has.
        Assert.Contains(spinner.TickSoundEffect, m.Host.Sound.Played);
        Assert.Equal(spinner.PrizeSoundEffect, m.Host.Sound.Played[^1]);
        Assert.DoesNotContain(m.Game.Log, e => e.Message.Contains("unknown sound"));
        Assert.True(m.Host.StepUntil(() => !wheel.IsAnimating, 60));
        Assert.Equal(Shown(goldAfter), Bar.textGoldAmount!.Value);
        m.ClickButton(wheel, "ContinueButton");
    }

    private void CollectTheItemsOnView()
    {
        var screen = Manager.rewardViewController!;
        Assert.True(m.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation && !screen.IsInTransition, 900), "the reward screen did not show");
        m.Host.StepSeconds(0.3f);
        while (screen.RewardsWaiting > 0)
        {
            m.ClickButton(screen, "Card/Buttons/OkButton");
            Assert.True(m.Host.StepUntil(() => !screen.IsShowingRewardAnimation, 120));
        }
        m.ClickButton(screen, "Card/Buttons/OkButton");
    }

    [Fact]
    public void AWheelsPrizeReachesTheTopBarOnlyWhenTheWheelHasStopped()
    {
        var save = GameController.PlayerData.Currencies;
        int before = save.Gold;
        Assert.Equal(Shown(before), Bar.textGoldAmount!.Value);

        RewardManager.Reward(RewardSource.PrizeWheel, "Menu", "PW_gold1");
        int won = save.Gold - before;
        Assert.True(won >= 100, "the wheel granted nothing");
        Assert.Equal(Shown(before), Bar.textGoldAmount!.Value);

        SpinAndWatchTheCounter(Shown(before), before + won);
        CollectTheItemsOnView();
        Assert.True(m.Host.StepUntil(() => !RewardManager.IsShowingRewards, 900), "the playback did not end");
        Assert.Equal(Shown(save.Gold), Bar.textGoldAmount!.Value);
        Assert.Equal(0, Manager.HeldGold);
    }

    [Fact]
    public void ARewardWithANestedWheelShowsItsOwnGoldFirstAndTheWheelsPrizeAfterTheSpin()
    {
        var save = GameController.PlayerData.Currencies;
        int before = save.Gold;
        RewardManager.Reward(RewardSource.Other, new DataReward(0, 70, 0, 0, "PW_gold1"), "Menu");
        int wheelPrize = save.Gold - before - 70;
        Assert.True(wheelPrize >= 100, "the nested wheel granted nothing");
        Assert.Equal(Shown(before), Bar.textGoldAmount!.Value);

        // The outer reward's own screen shows first: its 70 gold, not yet the wheel's prize.
        var screen = Manager.rewardViewController!;
        Assert.True(m.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation, 900), "the reward screen did not show");
        Assert.Equal(Shown(before + 70), Bar.textGoldAmount!.Value);
        CollectTheItemsOnView();

        SpinAndWatchTheCounter(Shown(before + 70), before + 70 + wheelPrize);
        CollectTheItemsOnView();
        Assert.True(m.Host.StepUntil(() => !RewardManager.IsShowingRewards, 900), "the playback did not end");
        Assert.Equal(Shown(save.Gold), Bar.textGoldAmount!.Value);
    }

    [Fact]
    public void TheFirstPressOfWatchAdOnTheRunsFirstRewardScreenPlaysTheAdAndDoublesTheItemOnTheTopBar()
    {
        var save = GameController.PlayerData.Currencies;
        int before = save.Gold;
        RewardManager.Reward(RewardSource.Other, new DataReward(0, 90, 0, 0, ""), "Menu");
        var screen = Manager.rewardViewController!;
        Assert.True(m.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation && !screen.IsInTransition, 900), "the reward screen did not show");
        m.Host.StepSeconds(0.3f);
        Assert.Equal(Shown(before + 90), Bar.textGoldAmount!.Value);
        var watch = screen.doubleRewardsView!.rewardContainer!;
        Assert.True(watch.ActiveInHierarchy, "no doubling offered");

        m.Click(MenuFixture.ScreenCentre(watch));
        var device = Cindral.Instance.DesktopNative!;
        Assert.True(m.Host.StepUntil(() => device.AdPanel != null, 30), "the first press played no ad");
        Assert.True(m.Host.StepUntil(() => device.AdPanel == null && !screen.doubleRewardsView.IsWaitingForAd, 60 * 8), "the ad did not end");
        m.Host.Step(3);
        Assert.Equal("180", screen.ShownReward.rewardValue);
        Assert.Equal(before + 180, save.Gold);
        Assert.Equal(Shown(before + 180), Bar.textGoldAmount!.Value);
    }
}
