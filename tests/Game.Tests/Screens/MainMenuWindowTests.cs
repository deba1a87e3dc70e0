/*
 * Walks the booted game through the menu's main looks in a window and takes a screenshot of each:
 * daily bonus, video offers, gift box odds, challenge promotion and night background. The steps
 * build on each other in one session, so each screen has to be closed before the next is opened. A
 * shot is checked only for having been written; the state of the game is asserted separately.
 */
using Engine.Core;
using Game.Core;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Screens.Menu.WorldMap;
using Game.Services.Ads;

namespace Game.Tests.Screens;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps the tests
/// sharing this collection from running at the same time.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class MainMenuWindowTests
{
    [SkippableFact]
    public void TheDailyBonusShowsOverTheMenuThenTheVideoOffersAndTheGiftBoxOddsDraw()
    {
        using var window = WindowTestHost.Game("main menu");
        var save = GameController.PlayerData;
        save.didPlayTutorial = true;
        // The last login was yesterday, on day 2 of the week.
        save.CooldownTimes.SetCooldown("dailylogin", Clock.Now.AddDays(-1).AddMinutes(-5));
        // Set before the boot, so that the login counted during it raises 2 to the 3 asserted
        // below.
        save.DailyLogins.dailyLoginData.dailyLoginCount = 2;
        window.Host.Boot();
        Assert.True(window.RunUntil(() => GameTestHost.MenuIsUp && WorldController.Instance?.IsInitialised == true, 3000), "the boot did not reach the menu");

        var manager = RewardManager.Instance!;
        var bonus = manager.dailyBonusViewController!;
        Assert.True(window.RunUntil(() => manager.rewardNavigationController?.TopViewController == bonus && !bonus.IsAnimating, 900), "the daily bonus did not show");
        window.Run(30);
        Assert.True(File.Exists(window.Shot("daily-bonus.png")));
        Assert.Equal(3, save.DailyLogins.DailyLoginCount);

        bonus.OnContinueClick();
        var menu = MainMenuViewControllerReferencer.MainMenuViewController!;
        // The bonus closing, the video loading and the button appearing may come in any order, so
        // the wait asks for all three together.
        Assert.True(window.RunUntil(() => manager.rewardNavigationController?.TopViewController != bonus && VostrelAds.Instance.rewardAdAvailable.value
            && menu.buttonWatchToEarn!.ActiveSelf, 900), "the menu did not come back with its video offer");
        window.Run(90);
        Assert.True(File.Exists(window.Shot("menu-video-offers.png")));

        menu.WinRateGiftDiamondSpinOpenButtonClick();
        window.Run(20);
        Assert.True(File.Exists(window.Shot("menu-giftbox-odds.png")));
        Assert.True(menu.objectGiftboxDiamondSpinWinRatesPanel!.ActiveInHierarchy);
        menu.WinRateGiftboxDiamondSpinCloseButtonClick();

        // The daily-challenge promotion, as the rotation shows it on a return from a race.
        var promo = menu.dailyChallengePromoViewcontroller!;
        menu.NavigationController!.PushViewController(promo, true);
        // The top controller alone does not show that the slide is over, so the transition is
        // checked as well before the picture is taken.
        Assert.True(window.RunUntil(() => menu.NavigationController.TopViewController == promo && !menu.NavigationController.IsInTransition, 600));
        window.Run(40);
        Assert.True(File.Exists(window.Shot("menu-daily-challenge-promo.png")));
        promo.Back();
        Assert.True(window.RunUntil(() => menu.NavigationController.TopViewController == menu && !menu.NavigationController.IsInTransition, 600));

        // A ride of the night background: the menu's background cross-fades to the night.
        SelectedRideStats.Identifier.value = "RI_Tube_Skin03";
        // Leaves time for the cross-fade to finish, so the picture shows the night and not a
        // mixture.
        window.Run(60);
        Assert.True(File.Exists(window.Shot("menu-night.png")));
    }
}
