/*
 * Compares the gold in the save with the gold shown on screen while rewards are paid out, on the
 * menu's top bar and on the results screen. In both tests the save receives the gold first and the
 * counter must still read the old amount. Only after the tap that collects the reward does
 * CountsUpTo step the host and follow the counter to the saved balance.
 */
using System.Globalization;
using Engine.UI;
using Game.Core;
using Game.Data.SheetAssets;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Tests.Race.Results;
using Game.Tests.Screens;

namespace Game.Tests.Progression;

/// <summary>The balance counters take a reward in when the player collects it, counting up, and not before.</summary>
public class CollectedBalancesTests
{
    /// <summary>
    /// Takes plain digits only; a counter showing thousands separators would throw here.
    /// </summary>
    private static int Number(Text text) => int.Parse(text.Value, CultureInfo.InvariantCulture);

    /// <summary>Steps until the counter reads the amount, checking it only rises on the way and passes a number between.</summary>
    private static void CountsUpTo(Engine.Hosting.HeadlessHost host, Text counter, int amount)
    {
        int first = Number(counter), last = first;
        bool between = false;
        Assert.True(host.StepUntil(() =>
        {
            int now = Number(counter);
            // Checked inside the condition, so a counter that drops back or overshoots fails on
            // the very step it happens.
            Assert.True(now >= last && now <= amount, $"the counter went from {last} to {now} on its way to {amount}");
            between |= now > first && now < amount;
            last = now;
            return now == amount;
        }, 300), $"the counter shows {counter.Value}, not {amount}");
        // A rise of 0 or 1 has no whole number in between and is excused; from 10 to 12 the
        // counter must be seen at 11.
        Assert.True(between || amount - first < 2, "the counter jumped instead of counting up");
    }

    [Fact]
    public void TheDailyBonusReachesTheTopBarWhenItIsCollected()
    {
        int goldBefore = 0;
        using var m = new MenuFixture(save =>
        {
            // The last login lies a little over a day back with three days counted, so the bonus
            // due is that of day 4.
            save.CooldownTimes.SetCooldown("dailylogin", Engine.Core.Clock.Now.AddDays(-1).AddMinutes(-5));
            save.DailyLogins.dailyLoginData.dailyLoginCount = 3;
            goldBefore = save.Currencies.Gold;
        });
        var bonus = DataSheetManager.DailyBonusModel.GetDailyBonus(4);
        Assert.True(bonus.goldAmount > 0, "day 4 gives no gold");
        var manager = RewardManager.Instance!;
        Assert.True(m.Host.StepUntil(() => manager.rewardNavigationController?.TopViewController == manager.dailyBonusViewController, 300),
            "the daily-bonus screen did not show");
        // Gives the counter time to move too early: the save already holds the bonus, while the
        // bar must still show the old gold.
        m.Host.StepSeconds(2f);
        var bar = MainMenuViewControllerReferencer.PlayerStatsView!;
        Assert.Equal(goldBefore + bonus.goldAmount, GameController.PlayerData.Currencies.Gold);
        Assert.Equal(goldBefore, Number(bar.textGoldAmount!));

        PointerTaps.Tap(m.Host, Engine.Core.SceneObject.FindAllOfType<Button>().First(b => b.Object.ActiveInHierarchy && b.Object.Name == "CollectButton").Object);
        CountsUpTo(m.Host, bar.textGoldAmount!, goldBefore + bonus.goldAmount);
    }

    [Fact]
    public void TheResultsWalletCountsUpAsTheLevelUpsRewardsAreCollected()
    {
        using var f = new ResultsFixture();
        ResultsFixture.SetQuickFlow(false);
        // Just below level 2: the race's experience crosses it, and the flow's end pays the level's rewards.
        var save = GameTestHost.Save;
        // The list counts from zero, so entry 1 is level 2. One point short of it, any experience
        // from the race crosses the line.
        save.Experience.data.experience = GameTestHost.Sheet.UserLevels.userLevels[1].requiredXp - 1;
        // Brought level with the experience just set, so that the race is what crosses the
        // milestone and not this setup.
        save.Experience.PreviousMilestone = save.Experience.CurrentMilestone;
        var screen = f.FinishLevel(1);
        // Read once the results screen is up, so gold it already shows is part of the starting
        // amount and only the level-up's reward is left to count.
        int shown = Number(screen.textGoldAmount!);
        f.RunFlowToTheEnd(screen);
        Assert.True(f.b.Host.StepUntil(() => RewardManager.IsShowingRewards, 300), "the level-up paid nothing");
        f.b.Host.StepSeconds(1f);
        Assert.True(save.Currencies.Gold > shown, "the level-up gave no gold");
        Assert.Equal(shown, Number(screen.textGoldAmount!));
        PointerTaps.CollectRewards(f.b.Host);
        CountsUpTo(f.b.Host, screen.textGoldAmount!, save.Currencies.Gold);
    }
}
