/*
 * Captures the screens that rewards, achievements and ads open over the menu. The usual cycle is a
 * grant through RewardManager, a wait in RewardOnTop until its screen is at rest, a capture, and
 * closing until IsShowingRewards turns false. That last wait keeps the steps apart: they share one
 * manager and one reward stack, so a screen left over could be taken for the next grant's.
 * RewardScreen bundles the cycle after the grant, while the chest and the rewarded video go
 * through it by hand. Both public walks start and end at the menu.
 */
using Game.Core;
using Game.Data.DailyChallenge;
using Game.Data.Rewards;
using Game.Data.SheetAssets;
using Game.Progression.Rewards;
using Game.Services.Achievements;
using Game.Services.Ads;
using Game.Tests.Progression.Store;
using Game.UIKit.QPGUI;

namespace Game.Tests.Screens.Layout;

public static partial class ScreenWalks
{
    /// <summary>Steps until a reward screen is on top of the reward stack and done with its entrance; that screen.</summary>
    private static QPViewController RewardOnTop(ScreenStage s, string what)
    {
        var manager = RewardManager.Instance!;
        QPViewController? top = null;
        // The lambda writes top on every step, so after the wait it holds the screen to return.
        // The failure message is built after the wait too, and so describes the last state
        // reached.
        Assert.True(s.StepUntil(() =>
        {
            var nav = manager.rewardNavigationController;
            top = nav is { IsInTransition: false } ? nav.TopViewController : null;
            // The stack's root is no reward screen and does not count. Daily bonus and generic
            // reward screens also run an animation of their own: a RewardViewController whose
            // transition is over but whose IsShowingRewardAnimation is still true keeps the wait
            // going.
            return top is { IsInTransition: false } && top != nav!.rootViewController && top.Object.ActiveInHierarchy && top switch
            {
                DailyBonusViewController daily => !daily.IsAnimating,
                RewardViewController generic => !generic.IsShowingRewardAnimation,
                _ => true,
            };
        }, 1200), what + " did not show; on top: " + (top?.Object.Name ?? "none") + ", showing rewards: " + RewardManager.IsShowingRewards + ", queued: " + manager.showRewardCaches.Count);
        s.Seconds(1f);
        return top!;
    }

    /// <summary>Captures the reward screen a grant leads to, then plays out every screen it queued.</summary>
    private static void RewardScreen(ScreenStage s, string screen)
    {
        RewardOnTop(s, screen);
        s.Capture(screen);
        // One grant can queue several screens; only the first is captured, and the rest are closed
        // here with the stage's own clock.
        StoreFixture.CloseRewardScreens(s.Seconds);
        Assert.True(s.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the rewards after " + screen + " did not end");
        s.Seconds(0.3f);
    }

    /// <summary>
    /// From the menu: the daily bonus, a level's milestone rewards, the level-up screen, a league's prize, the
    /// achievements screen (an achievement's reward is granted without a screen), a free gift, a chest before and after opening, and a pack's contents.
    /// </summary>
    public static void Rewards(ScreenStage s)
    {
        Top(s, Menu);
        var manager = RewardManager.Instance!;
        var save = GameController.PlayerData;
        var sheet = GameController.DataSheet!;

        // The grant below carries no day, so the login count is written into the save before it.
        save.DailyLogins.dailyLoginData.dailyLoginCount = 3;
        RewardManager.Reward(RewardSource.DailyBonus, "Menu");
        RewardScreen(s, "daily bonus");
        save.DailyLogins.dailyLoginData.dailyLoginCount = 7;
        RewardManager.Reward(RewardSource.DailyBonus, "Menu");
        RewardScreen(s, "daily bonus day 7");

        // Only the experience still missing is granted, read after the daily bonuses so that
        // anything they added counts: with 500 required and 120 held it is 380. The save must
        // still be below level 3, or the amount is zero or negative.
        int toLevel3 = sheet.UserLevels.userLevels.First(l => l.level == 3).requiredXp - save.Experience.data.experience;
        RewardManager.Reward(RewardSource.Other, new DataReward(0, 0, toLevel3, 0, ""), "Menu");
        RewardScreen(s, "level rewards");
        manager.RewardBundle(RewardSource.LevelUp, new DataReward(5, 300, 0, 0, 1, 0, 0, ""), "Menu");
        RewardScreen(s, "level up");

        RewardManager.Reward(RewardSource.DailyChallenge, sheet.DailyChallengeRewards.GetRewardByRankAndLeague(1, DailyChallengeLeague.Silver), "DailyChallenge");
        RewardScreen(s, "league reward");

        SocialAchievements.SetAchievementProgress(AchievementIdentifier.Tutorialcomplete, 100);
        s.Press(Menu, "ButtonSocial");
        // IsType accepts exactly this type, not a subclass. The typed service gives access to
        // Screen, which stays null until the achievements screen opens.
        var service = Assert.IsType<DesktopGamesService>(SocialAchievements.Platform);
        Assert.True(s.StepUntil(() => service.Screen != null, 300), "no achievements screen opened");
        s.Seconds(0.5f);
        s.Capture("achievements");
        service.Screen!.CloseButton!.onClick.Invoke();
        s.Seconds(0.5f);

        manager.RewardBySource(RewardSource.FreeReward, "Push Notification", "RI_Surfboard_Skin02");
        RewardScreen(s, "free gift");

        manager.RewardBundle(RewardSource.Chest, new DataReward(0, 250, 0, 0, 0, 2, 0, "CH_Diver_Skin01"), "Chest");
        // The chest is captured closed and open, so it cannot use RewardScreen, which would close
        // it after the first capture.
        var chest = (SimpleChestRewardViewController)RewardOnTop(s, "the chest");
        s.Capture("chest");
        chest.OnOpenChestClick();
        // DidOpenChest alone could let the capture fall in the middle of the opening animation.
        Assert.True(s.StepUntil(() => chest.DidOpenChest && !chest.chestRewardView!.IsPlayingChestAnimation, 900), "the chest did not open");
        s.Seconds(1f);
        s.Capture("chest open");
        StoreFixture.CloseRewardScreens(s.Seconds);
        Assert.True(s.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the chest's rewards did not end");

        // The pack's contents travel as a string in otherPrizes; the initializer sets no other
        // amount.
        RewardManager.Reward(RewardSource.IAPPack, new DataReward { otherPrizes = Game.Data.Packs.DataIAPPackModel.GetPackRewardString(3) }, "Store");
        RewardScreen(s, "pack reward");
        Top(s, Menu);
    }

    /// <summary>From the menu: the device's rewarded video (offered by the menu's video button), its reward, and an interstitial the SDK plays.</summary>
    public static void Ads(ScreenStage s)
    {
        Top(s, Menu);
        var device = Game.Sdk.Cindral.Instance.DesktopNative!;
        // The video button is pressed only once a rewarded video is available, since the walk then
        // expects a panel within 120 frames.
        Assert.True(s.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value, 900), "no rewarded video was loaded");
        Menu.OnWatchVideoButtonClick();
        Assert.True(s.StepUntil(() => device.AdPanel != null, 120), "no rewarded video panel");
        s.Seconds(1.5f);
        s.Capture("rewarded video");
        // Nothing closes this panel: the video has to run out by itself, and its reward screen is
        // awaited after that.
        Assert.True(s.StepUntil(() => device.AdPanel == null, 900), "the rewarded video did not end");
        RewardOnTop(s, "the video's reward");
        s.Capture("video reward");
        StoreFixture.CloseRewardScreens(s.Seconds);
        Assert.True(s.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the video's reward did not end");

        // The interstitial is asked of the SDK directly, with no menu button involved, and unlike
        // the video it is ended through its close button.
        Game.Sdk.Cindral.In(Engine.Core.World.Current).PlayInterstitial("desktop");
        Assert.True(s.StepUntil(() => device.AdPanel != null, 300), "no interstitial panel");
        s.Seconds(1f);
        s.Capture("interstitial");
        device.AdPanel!.CloseButton!.onClick.Invoke();
        Assert.True(s.StepUntil(() => device.AdPanel == null, 120), "the interstitial did not close");
        s.Seconds(0.5f);
        Top(s, Menu);
    }
}
