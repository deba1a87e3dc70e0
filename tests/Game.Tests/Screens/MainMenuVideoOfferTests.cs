/*
 * Checks the menu's two rewarded video offers, the watch-to-earn button and the gift box that
 * spins the diamond wheel, and what a video closed early pays. The usual path is to boot a
 * MenuFixture, wait until a video is available, click the offer, let the device's ad panel play or
 * close it, and compare the diamonds with the data sheet. Ad availability, the player's currencies
 * and the reward screens are reached through singletons, so a fixture must exist before any helper
 * here is used.
 */
using Game.Core;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Sdk.Desktop;
using Game.Services.Ads;

namespace Game.Tests.Screens;

public class MainMenuVideoOfferTests
{
    private static MainMenuViewController Menu => MenuFixture.MainMenu!;

    /// <summary>
    /// Null while no video is on screen. It is read afresh each time, so the waits can see the
    /// panel come and go.
    /// </summary>
    private static DeviceAdPanel? AdPanel => global::Game.Sdk.Cindral.Instance.DesktopNative!.AdPanel;

    /// <summary>
    /// Treats a missing object as inactive, and counts an object as shown only if its parents are
    /// active too.
    /// </summary>
    private static bool Active(Engine.Core.SceneObject? obj) => obj != null && obj.ActiveInHierarchy;

    /// <summary>
    /// Waits for the flag and for the button, because the menu shows its offer in response to the
    /// flag. Call it before touching an offer.
    /// </summary>
    private static void WaitForVideo(MenuFixture m) =>
        Assert.True(m.Host.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value && Active(Menu.buttonWatchToEarn), 600), "no rewarded video was loaded");

    /// <summary>
    /// Watching runs half a second past the video's length so that the end is surely reached;
    /// otherwise the panel is closed straight away. The steps afterwards let the panel go and the
    /// result arrive before the caller reads the diamonds.
    /// </summary>
    private static void FinishVideo(MenuFixture m, bool watch)
    {
        Assert.True(m.Host.StepUntil(() => AdPanel != null, 60), "no video played");
        if (watch) m.Host.StepSeconds(DeviceAdPanel.RewardVideoSeconds + 0.5f);
        else AdPanel!.Close();
        m.Host.Step(5);
        Assert.Null(AdPanel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVideoButtonShowsTheSheetsAmountAndGrantsItOnceWatched(bool watch)
    {
        using var m = new MenuFixture();
        // Taken from the sheet, so the label and the payment are held to the same row. With a row
        // of 5 and 100 diamonds, the label reads "+5" and the balance ends at 105 if watched, or
        // 100 if not.
        int rowAmount = GameController.DataSheet!.Rewards.GetById(RewardManager.AdRowMainMenu)!.rewardData.diamondAmount;
        WaitForVideo(m);
        Assert.Equal("+" + rowAmount, Menu.textWatchToEarnRewardValue!.Value);
        int diamonds = GameController.PlayerData.Currencies.Diamonds;

        m.ClickButton(Menu, "ButtonWatchVideo");
        FinishVideo(m, watch);
        Assert.Equal(diamonds + (watch ? rowAmount : 0), GameController.PlayerData.Currencies.Diamonds);
        var manager = RewardManager.Instance!;
        if (watch) Assert.True(m.Host.StepUntil(() => manager.rewardNavigationController?.TopViewController == manager.rewardViewController, 120), "no reward screen");
        // Must hold in both cases, as a video closed early has to release the menu too.
        Assert.False(Menu.IgnoreButtons);
    }

    [Fact]
    public void TheVideoButtonFollowsAdAvailability()
    {
        using var m = new MenuFixture();
        WaitForVideo(m);
        // Changes the observed value by hand, then allows two steps for the menu to follow it.
        VostrelAds.Instance.rewardAdAvailable.value = false;
        m.Host.Step(2);
        Assert.False(Active(Menu.buttonWatchToEarn));
        // The gift box stays: its video is asked for when tapped.
        Assert.True(Active(Menu.objectGiftboxSpriteHolder));
        VostrelAds.Instance.rewardAdAvailable.value = true;
        m.Host.Step(2);
        Assert.True(Active(Menu.buttonWatchToEarn));
    }

    [Fact]
    public void AGermanOddsPanelWritesItsChancesWithTheDecimalComma()
    {
        // The language is set before the boot, so the texts are German from the start.
        using var m = new MenuFixture(_ => Engine.Platform.AppInfo.SystemLanguage = Engine.Platform.SystemLanguage.German);
        WaitForVideo(m);
        m.ClickButton(Menu, "GiftboxWinRatesButton");
        var lines = Menu.objectGiftboxDiamondSpinWinRatesPanel!.GetComponent<WinRatesDisplay>()!.lines.Select(l => l!.Value).ToList();
        Assert.Contains("1 Diamant  -  12,5%", lines);
        Assert.All(lines.Where(l => l.Length > 0), l => Assert.EndsWith("12,5%", l));
    }

    [Fact]
    public void TheGiftBoxSpinsTheDiamondWheelOnceAndItsOddsPanelListsTheWheel()
    {
        using var m = new MenuFixture();
        WaitForVideo(m);
        Assert.True(Active(Menu.objectGiftboxSpriteHolder));
        Assert.True(Active(Menu.objectGiftboxDiamondSpinWinRatesButton));

        // The odds: one line per slice of the diamond wheel; closing rests the box.
        m.ClickButton(Menu, "GiftboxWinRatesButton");
        Assert.True(Active(Menu.objectGiftboxDiamondSpinWinRatesPanel));
        Assert.False(Active(Menu.objectGiftboxDiamondSpinWinRatesButton));
        var wheel = GameController.DataSheet!.PrizeWheel.GetById(MainMenuViewController.DiamondSpinWheel)!;
        var lines = Menu.objectGiftboxDiamondSpinWinRatesPanel!.GetComponent<WinRatesDisplay>()!.lines.Select(l => l!.Value).ToList();
        // Every slice weighs the same; one diamond is named in the singular.
        Assert.Contains(wheel.options, o => o.amount == 1);
        // Compares count and order as well as text. Eight slices of equal weight give 100 / 8 =
        // 12.5 percent each.
        Assert.Equal(wheel.options.Select(o => (o.amount == 1 ? "1 diamond" : o.amount + " diamonds") + "  -  12.5%"), lines);
        Menu.WinRateGiftboxDiamondSpinCloseButtonClick();
        m.Host.Step(2);
        Assert.False(Active(Menu.objectGiftboxDiamondSpinWinRatesPanel));
        Assert.True(Active(Menu.objectGiftboxDiamondSpinWinRatesButton));
        var animator = Menu.objectGiftboxSpriteHolder!.GetComponent<Engine.Animation.Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(SelectionViewController.GiftboxIdleState));

        int diamonds = GameController.PlayerData.Currencies.Diamonds;
        m.ClickButton(Menu, "GiftboxSpriteHolder");
        FinishVideo(m, watch: true);
        // The slice is random, so the gain need only match one of the wheel's amounts. It is read
        // before the wheel shows because the diamonds are already credited when the video ends.
        int gained = GameController.PlayerData.Currencies.Diamonds - diamonds;
        Assert.Contains(gained, wheel.options.Select(o => o.amount));
        var manager = RewardManager.Instance!;
        Assert.True(m.Host.StepUntil(() => manager.rewardNavigationController?.TopViewController == manager.prizeWheelViewController, 120), "the wheel did not show");
        Assert.False(Active(Menu.objectGiftboxSpriteHolder));

        // Spent for the rest of the screen's life, also when the next video loads.
        Menu.UpdateAdAvailability(true);
        Assert.False(Active(Menu.objectGiftboxSpriteHolder));
        Assert.False(Active(Menu.objectGiftboxDiamondSpinWinRatesButton));
    }
}

/// <summary>
/// Closes the video with pointer input on its X, whereas the tests above call the panel's Close
/// directly.
/// </summary>
public class RewardedAdCloseTests
{
    private static MainMenuViewController Menu => MenuFixture.MainMenu!;

    private static DeviceAdPanel? AdPanel => global::Game.Sdk.Cindral.Instance.DesktopNative!.AdPanel;

    /// <summary>The gift box's video closed by its X after a second: no wheel, no diamonds, and the box stays.</summary>
    [Fact]
    public void TheGiftBoxsVideoClosedEarlyByItsXPaysNothing()
    {
        using var m = new MenuFixture();
        Assert.True(m.Host.StepUntil(() => VostrelAds.Instance.rewardAdAvailable.value && Menu.objectGiftboxSpriteHolder!.ActiveInHierarchy, 600), "no rewarded video was loaded");
        int diamonds = GameController.PlayerData.Currencies.Diamonds;
        m.ClickButton(Menu, "GiftboxSpriteHolder");
        Assert.True(m.Host.StepUntil(() => AdPanel != null, 60), "no video played");
        m.Host.StepSeconds(1f);
        // A tap as a touch lands: the pointer arrives and presses in one frame.
        m.Host.Input.MoveMouse(MenuFixture.ScreenCentre(AdPanel!.CloseButton!.Object));
        m.Host.Input.MouseDown();
        m.Host.Step();
        m.Host.Input.MouseUp();
        m.Host.Step();
        Assert.Null(AdPanel);
        // Waits longer than the whole video would have lasted, so a reward still running on a
        // timer would show up in the checks below.
        m.Host.StepSeconds(DeviceAdPanel.RewardVideoSeconds + 1f);
        Assert.Null(AdPanel);
        var manager = RewardManager.Instance!;
        // Also holds when no reward screen was ever opened, since the left-out controller then
        // reads as null.
        Assert.NotEqual(manager.prizeWheelViewController, manager.rewardNavigationController?.TopViewController);
        Assert.Equal(diamonds, GameController.PlayerData.Currencies.Diamonds);
    }
}
