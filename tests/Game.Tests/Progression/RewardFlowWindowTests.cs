/*
 * Plays two reward flows in a real game window and saves screenshots along the way. The first test
 * goes through one booted menu: it spins a wheel, collects the prize, opens the achievements
 * screen and declines a diamond purchase, each part starting from the menu the part before left
 * behind. The second boots into the tutorial in German and then asks for a reward itself. Both
 * wait with RunUntil for a screen to settle before they click or take a shot, and the numbers
 * passed to Run and RunUntil count frames.
 */
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Identifiers;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Screens.Menu.WorldMap;
using Game.Sdk.Desktop;
using Game.Services.Achievements;
using Game.Tests.Progression.Store;
using TutorialService = Game.Progression.Tutorials.Tutorial;

namespace Game.Tests.Progression;

/// <summary>
/// On the menu in a window: a wheel spun while the top bar still shows the balance before it, the won item,
/// the achievements screen and a declined card; and a German first start's tutorial card and reward screen.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class RewardFlowWindowTests
{
    /// <summary>
    /// SkippableFact lets the run report this test as skipped, not failed, when something below it
    /// asks for a skip.
    /// </summary>
    [SkippableFact]
    public void TheWheelTheTopBarTheAchievementsAndADeclinedCardDrawInTheWindow()
    {
        using var window = WindowTestHost.Game("reward flow");
        window.BootToMenu(until: () => WorldController.Instance?.IsInitialised == true);
        window.Run(90);
        var bar = MainMenuViewControllerReferencer.PlayerStatsView!;
        // Read before the spin, because the grant changes the save at once and the old balance
        // could not be read from it afterwards.
        int before = GameController.PlayerData.Currencies.Gold;

        RewardManager.Reward(RewardSource.PrizeWheel, "Menu", "PW_gold1");
        var manager = RewardManager.Instance!;
        var wheel = manager.prizeWheelViewController!;
        Assert.True(window.RunUntil(() => wheel.Object.ActiveInHierarchy && !wheel.IsInTransition && wheel.IsReadyToPlay, 600));
        window.Run(30);
        // Starts the spin on its controller directly, so no pointer position is involved; the 40
        // frames that follow leave the wheel still turning for the shot.
        wheel.prizeWheelInteractionController!.SpinButtonPressed();
        window.Run(40);
        // The save already holds the prize here, so a bar bound straight to the save would fail
        // this check.
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.textGoldAmount!.Value);
        window.Shot("flow-wheel-spinning.png");
        Assert.True(window.RunUntil(() => !wheel.IsAnimating, 1500), "the wheel did not stop");
        window.Run(20);
        // The prize reaches the top bar once it is collected.
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.textGoldAmount!.Value);
        window.Shot("flow-wheel-landed.png");
        wheel.OnContinueClick();
        var generic = manager.rewardViewController!;
        Assert.True(window.RunUntil(() => generic.Object.ActiveInHierarchy && !generic.IsShowingRewardAnimation && !generic.IsInTransition, 600));
        window.Run(20);
        window.Shot("flow-wheel-won.png");
        // The helper waits in seconds while the window runs in frames, so the callback converts at
        // 60 frames a second: half a second becomes 30 frames.
        StoreFixture.CloseRewardScreens(seconds => window.Run((int)(seconds * 60)));
        Assert.True(window.RunUntil(() => !RewardManager.IsShowingRewards, 600));
        // Compares with the live save and not with a computed sum, since the slice drawn is not
        // fixed by a seed here.
        Assert.True(window.RunUntil(() => bar.textGoldAmount!.Value == GameController.PlayerData.Currencies.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), 120),
            "the top bar did not count up to the collected prize");

        // One finished achievement and one at 40 percent, so that the shot shows both states.
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.Tutorialcomplete, 100);
        SocialAchievements.SetAchievementProgress(AchievementIdentifier.OneHundredThousandGold, 40);
        MainMenuViewControllerReferencer.MainMenuViewController!.OnSocialButtonClick();
        var service = (DesktopGamesService)SocialAchievements.Platform;
        Assert.True(window.RunUntil(() => service.Screen != null, 60), "no achievements screen");
        window.Run(10);
        window.Shot("flow-achievements.png");
        service.Screen!.Close();
        window.Run(10);

        MainMenuViewControllerReferencer.PlayerStatsView!.OnDiamondAddButtonClick();
        window.Run(90);
        var list = MainMenuViewControllerReferencer.StoreViewController!.tableViewHandler!;
        // The table holds cells just for the rows in view, so First throws if no diamond product
        // is scrolled into sight.
        var gems = list.scrollList!.ActiveCellViews.Values.OfType<StoreTableViewCell>().First(c => c.Product?.category == StoreItemType.Diamonds);
        gems.OnPurchaseClicked();
        window.Run(20);
        var panel = DesktopStore.Instance.Panel!;
        panel.Decline();
        window.Run(10);
        Assert.True(panel.IsShowingDeclined);
        window.Shot("flow-card-declined.png");
    }

    [SkippableFact]
    public void AGermanFirstStartShowsItsTutorialCardAndRewardScreenInGerman()
    {
        using var window = WindowTestHost.Game("german");
        // Set after the window exists but before the boot, so the menu and its first card are
        // built with German already chosen.
        AppInfo.SystemLanguage = SystemLanguage.German;
        // Stops short of passing the tutorial, because step_1 is the card this test wants to see.
        window.BootToMenu(pastTutorial: false);
        Assert.True(window.RunUntil(() => TutorialService.Instance?.CurrentShowingStep == "step_1", 1200), "the first card did not show");
        window.Run(40);
        window.Shot("german-tutorial-card.png");
        var manager = RewardManager.Instance!;
        // The reward is 120 gold; the constructor takes diamonds first and gold second.
        manager.RewardBundle(RewardSource.Other, new Game.Data.Rewards.DataReward(0, 120, 0, 0, ""), "Menu");
        var generic = manager.rewardViewController!;
        Assert.True(window.RunUntil(() => generic.Object.ActiveInHierarchy && !generic.IsShowingRewardAnimation && !generic.IsInTransition, 600));
        window.Run(20);
        window.Shot("german-reward.png");
    }
}
