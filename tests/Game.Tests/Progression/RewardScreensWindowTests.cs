/*
 * Drives one RewardManager through a daily bonus, a gold reward doubled by a video, the prize
 * wheel and a chest, all in one window and against one save. Each part grants through the manager,
 * runs frames until its screen has settled, calls the controller's own click handlers, and waits
 * for RewardScreenIsShowing to fall before the next part starts. Because the parts run in sequence
 * on the same wallet, the order matters and the gold baseline is read again before the doubled
 * reward. Pictures are taken along the way, but the assertions look at state and not at them.
 */
using System.Numerics;
using Content.Scenes;
using Content.Scenes.Rewards;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Web;
using Game.Data.Rewards;
using Game.Progression.Rewards;

namespace Game.Tests.Progression;

/// <summary>The reward screens in a window: the daily bonus with its coin flight, a reward doubled by an ad, the wheel and the chest.</summary>
[Collection(WindowTestHost.Collection)]
public class RewardScreensWindowTests
{
    [SkippableFact]
    public void TheRewardScreensPlayWithTheirEffects()
    {
        using var window = WindowTestHost.Open("reward screens");
        AppInfo.Version = GameTestHost.RunningVersion;
        Content.ContentCatalog.Register(window.World, Game.Core.Composition.GameSettings.Unattended());
        var save = GameController.PlayerData;
        GameTestHost.PastTutorialToday(save);
        save.DailyLogins.dailyLoginData.dailyLoginCount = 3;
        // The static instance is dropped before the test adds its own manager under "GUI", so
        // nothing below can reach an earlier manager through it.
        RewardManager.Instance = null;
        // The SDK's facade and its device stand-in play the rewarded videos; its ads are ready as after a boot.
        new SceneObject(Game.Sdk.Cindral.ObjectName).AddComponent<Game.Sdk.Cindral>().initializeOnAwake = false;
        Game.Services.Ads.VostrelAds.Instance.OnAdsInitialized();

        // A bright menu backdrop under the reward canvas.
        var backdrop = UiBuilder.ScreenCanvas("Backdrop", 0);
        var sky = UiBuilder.Child(backdrop, "Sky", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(sky, new Color(0.35f, 0.78f, 0.98f, 1f));
        var water = UiBuilder.Child(backdrop, "Water", Vector2.Zero, new Vector2(1f, 0.35f), Vector2.Zero);
        UiBuilder.AddImage(water, new Color(0.05f, 0.6f, 0.85f, 1f));
        var root = new SceneObject("GUI");
        var manager = RewardScreensContent.AddTo(root);
        window.Run(5);

        bool RunUntil(Func<bool> done, int frames = 900) => window.RunUntil(done, frames);
        // The window's frames run as fast as they draw; effects run on unscaled time.
        void RunFor(float seconds)
        {
            // The end is fixed on the unscaled clock and the frames run until it is reached, so a
            // wait lasts equally long at a high or a low frame rate. The 5000 frames are an upper
            // bound.
            float end = Time.UnscaledTime + seconds;
            window.RunUntil(() => Time.UnscaledTime >= end, 5000);
        }
        int gold = save.Currencies.Gold;

        // Daily bonus of day 3: granted at once, then its week grid appears cell by cell.
        manager.RewardBySource(RewardSource.DailyBonus, "Menu");
        // The count was set to 3 in the save and the bonus is asked of the manager directly, so
        // the entry for day 3 is the one expected, with no further login counted.
        var bonus = DataSheetManager.DailyBonusModel.GetDailyBonus(3);
        Assert.Equal(gold + bonus.goldAmount, save.Currencies.Gold);
        var daily = manager.dailyBonusViewController!;
        Assert.True(RunUntil(() => daily.Object.ActiveInHierarchy && daily.activeGridCells.Count == 6));
        // Four of the six cells are enough: the picture is meant to catch the grid while it is
        // still filling.
        Assert.True(RunUntil(() => daily.activeGridCells.Count(c => c.Object.ActiveSelf) >= 4));
        RunFor(0.1f);
        window.Shot("reward-dailybonus-appearing.png");
        Assert.True(RunUntil(() => !daily.IsAnimating));
        window.Run(30);
        window.Shot("reward-dailybonus.png");
        // Day 3 is the third cell, index 2, and no other cell may claim to be the current day.
        Assert.Equal(new[] { false, false, true, false, false, false }, daily.activeGridCells.Select(c => c.IsCurrentDayCell()));
        daily.OnContinueClick();
        window.Run(30);
        Assert.True(RunUntil(() => SceneObject.FindAllOfType<RewardCoinFlight>().Length > 0, 200), "no coins flew");
        RunFor(0.45f);
        window.Shot("reward-dailybonus-coins.png");
        Assert.True(RunUntil(() => !manager.RewardScreenIsShowing));

        // A race's gold reward, doubled by an ad watched to its end on the device's ad panel: granted once more.
        Assert.True(RunUntil(() => Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value, 200), "no rewarded video was loaded");
        // Read again because the daily bonus has raised the wallet since the first reading.
        gold = save.Currencies.Gold;
        manager.RewardBundle(RewardSource.LevelComplete, new DataReward(0, 150, 0, 0, ""), "Game Results");
        var generic = manager.rewardViewController!;
        Assert.True(RunUntil(() => generic.Object.ActiveInHierarchy && !generic.IsShowingRewardAnimation && !generic.IsInTransition));
        window.Run(20);
        window.Shot("reward-generic.png");
        var doubler = generic.doubleRewardsView!;
        Assert.True(doubler.rewardContainer!.ActiveInHierarchy, "no doubling offered");
        // Pressed twice in a row on purpose. The gold has to stand at +150 while the ad runs and
        // at +300 after it, so a second press that paid as well would show as +450.
        doubler.OnPress_WatchRewardAd();
        doubler.OnPress_WatchRewardAd();
        var device = Game.Sdk.Cindral.Instance.DesktopNative!;
        Assert.True(RunUntil(() => device.AdPanel != null, 60), "no ad panel");
        RunFor(1f);
        window.Shot("reward-ad-panel.png");
        Assert.Equal(gold + 150, save.Currencies.Gold);
        Assert.True(RunUntil(() => device.AdPanel == null && !doubler.IsWaitingForAd, 5000), "the ad did not end");
        Assert.Equal(gold + 300, save.Currencies.Gold);
        window.Run(14);
        window.Shot("reward-generic-doubled.png");
        // The screen's own reward is rewritten to the doubled sum, 150 + 150, and not left at the
        // amount first granted.
        Assert.Equal("300", generic.ShownReward.rewardValue);
        window.Run(30);
        generic.OnOkButtonClick();
        Assert.True(RunUntil(() => !manager.RewardScreenIsShowing));

        // The prize wheel: idle, spinning, landed on the drawn slice; then the won item.
        GameRandom.InitState(11);
        manager.RewardBySource(RewardSource.PrizeWheel, "Menu", "PW_Daily");
        // The prize is drawn when the wheel is granted, before any spin. Peek reads the drawn
        // option without removing it, so the wheel can still use it.
        var option = manager.PrizewheelRewardedIndexes.Peek();
        var wheel = manager.prizeWheelViewController!;
        var spinner = wheel.prizeWheelInteractionController!;
        Assert.True(RunUntil(() => wheel.Object.ActiveInHierarchy && !wheel.IsInTransition && wheel.IsReadyToPlay));
        window.Run(20);
        window.Shot("reward-wheel.png");
        spinner.SpinButtonPressed();
        RunFor(0.5f);
        window.Shot("reward-wheel-spinning.png");
        Assert.True(RunUntil(() => spinner.IsDoneSpinning, 1200), "the wheel did not stop");
        window.Run(30);
        window.Shot("reward-wheel-landed.png");
        // Slices are 45 degrees wide and their centres lie half a slice off the axis. Index 0
        // gives (4 - 3.5) * 45 = 22.5 degrees, index 7 gives (3 - 3.5) * 45 = -22.5, and index 4
        // gives -157.5.
        float centre = (((option.RewardedIndex + 4) % 8) - 3.5f) * 45f;
        // Full turns drop out here: a rotation of 382.5 against a centre of 22.5 gives 540, which
        // leaves 180 after Fmod and an offset of 0.
        float off = PrizeWheelSpin.Fmod(spinner.Rotation - centre + 180f, 360f) - 180f;
        // Half a slice is 22.5 degrees, so a limit of 21 keeps the pointer inside the drawn slice
        // and clear of its edges.
        Assert.InRange(off, -21f, 21f);
        Assert.True(RunUntil(() => !wheel.IsAnimating));
        wheel.OnContinueClick();
        Assert.True(RunUntil(() => generic.Object.ActiveInHierarchy && !generic.IsShowingRewardAnimation && !generic.IsInTransition));
        window.Run(20);
        window.Shot("reward-wheel-won.png");
        generic.OnOkButtonClick();
        Assert.True(RunUntil(() => !manager.RewardScreenIsShowing));

        // A chest of three: closed and wobbling, then open with its rewards.
        manager.RewardBundle(RewardSource.Chest, new DataReward(0, 250, 0, 0, 0, 2, 0, "CH_Diver_Skin01"), "Chest");
        var chest = manager.chestRewardViewController!;
        Assert.True(RunUntil(() => chest.Object.ActiveInHierarchy && !chest.IsInTransition));
        window.Run(8);
        window.Shot("reward-chest-closed.png");
        chest.OnOpenChestClick();
        Assert.True(RunUntil(() => chest.DidOpenChest && !chest.chestRewardView!.IsPlayingChestAnimation));
        window.Run(20);
        window.Shot("reward-chest-open.png");
        // The bundle carries three filled values (250, 2 and the character's id), and the view
        // must have chosen its layout for three.
        Assert.Same(chest.chestRewardView!.rewardViewThree, chest.chestRewardView.ActiveRewardView);
        chest.OnContinueClick();
        Assert.True(RunUntil(() => !manager.RewardScreenIsShowing));
    }
}
