/*
 * Brings up reward screens through RewardManager, plays them to the point where a part has grown
 * or appeared, and compares screen rectangles there, once per language. Menu builds the fixture,
 * Box reads a transform's bounds and Overlap tests two of them with some tolerance. The daily
 * bonus is opened several times in one fixture, while the wheel and the doubled reward are each
 * played through once. Every measurement follows a wait for the screen's own state, a further
 * second and a canvas update.
 */
using Engine.Platform;
using Engine.Core;
using Engine.UI;
using Game.Progression.Rewards;

namespace Game.Tests.Screens.Layout;

/// <summary>Reward screens whose parts grow or come and go: what grows stays clear of its neighbours, what comes stays on its card.</summary>
public class RewardScreensLayoutTests
{
    public static TheoryData<SystemLanguage> Languages => ScreenWalks.Languages;

    /// <summary>
    /// The callback sets the language and save as part of building the fixture, so the tests can
    /// ask for rewards as soon as it returns.
    /// </summary>
    private static MenuFixture Menu(SystemLanguage language) => new(save =>
    {
        AppInfo.SystemLanguage = language;
        ScreenWalks.PrepareSave(save);
    });

    /// <summary>A rectangle's screen corners: (left, bottom, right, top), y up.</summary>
    private static (float l, float b, float r, float t) Box(Transform transform)
    {
        var c = ((RectTransform)transform).GetWorldCorners();
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    /// <summary>
    /// An overlap has to exceed Slack on both axes, so neighbours that merely touch are not
    /// reported.
    /// </summary>
    private static bool Overlap((float l, float b, float r, float t) a, (float l, float b, float r, float t) o) =>
        a.l < o.r - LayoutCheck.Slack && o.l < a.r - LayoutCheck.Slack && a.b < o.t - LayoutCheck.Slack && o.b < a.t - LayoutCheck.Slack;

    /// <summary>Today's enlarged cell, its glow and its tag keep off every other day of the grid.</summary>
    [Theory, MemberData(nameof(Languages))]
    public void TodaysDayCellStaysClearOfTheOtherDays(SystemLanguage language)
    {
        using var m = Menu(language);
        foreach (int logins in new[] { 2, 3, 5 })
        {
            // The login count is set before the reward is requested, so the grid is filled for
            // that day.
            Game.Core.GameController.PlayerData.DailyLogins.dailyLoginData.dailyLoginCount = logins;
            RewardManager.Reward(RewardSource.DailyBonus, "Menu");
            var screen = RewardManager.Instance!.dailyBonusViewController!;
            // Visibility alone is not enough: the six cells must be in the grid and the animation
            // over, or positions would be read while they still change.
            Assert.True(m.Host.StepUntil(() => screen.Object.ActiveInHierarchy && screen.activeGridCells.Count == 6 && !screen.IsAnimating, 900), "the daily bonus did not show");
            m.Host.StepSeconds(1f);
            UISystem.Current.UpdateCanvases();
            // Single also checks the grid, as it throws unless exactly one cell calls itself the
            // current day.
            var today = screen.activeGridCells.Single(c => c.IsCurrentDayCell());
            var glow = Box(today.Transform.Find("DayContainer/TodayGlow")!);
            var tag = Box(today.Transform.Find("DayContainer/Tile/TodayMark")!);
            foreach (var other in screen.activeGridCells.Where(c => c != today))
            {
                // The other days are measured by their tiles alone, while today counts with its
                // glow and tag, the parts that reach furthest towards the neighbours.
                var tile = Box(other.Transform.Find("DayContainer/Tile")!);
                Assert.False(Overlap(glow, tile), $"day {logins}: today's frame {glow} reaches into {other.Object.Name} {tile}");
                Assert.False(Overlap(tag, tile), $"day {logins}: today's tag {tag} reaches into {other.Object.Name} {tile}");
            }
            // The same fixture serves all the login counts, so the screen must be closed and
            // RewardManager idle before the next round requests its reward.
            Game.Tests.Progression.Store.StoreFixture.CloseRewardScreens(m.Host.StepSeconds);
            Assert.True(m.Host.StepUntil(() => !RewardManager.IsShowingRewards, 900), "the daily bonus did not close");
        }
    }

    /// <summary>After a wheel's spin the reward card lengthens to hold "spin again" below its own buttons.</summary>
    [Theory, MemberData(nameof(Languages))]
    public void SpinAgainSitsOnTheRewardCardBelowItsButtons(SystemLanguage language)
    {
        using var m = Menu(language);
        var manager = RewardManager.Instance!;
        RewardManager.Reward(RewardSource.PrizeWheel, "Menu", "PW_gold1");
        var wheel = manager.prizeWheelViewController!;
        Assert.True(m.Host.StepUntil(() => wheel.Object.ActiveInHierarchy && wheel.IsReadyToPlay, 900), "the wheel did not show");
        wheel.prizeWheelInteractionController!.SpinButtonPressed();
        // The wheel must have stopped and finished animating before continue is pressed, since
        // that leads on to the reward card measured below.
        Assert.True(m.Host.StepUntil(() => wheel.prizeWheelInteractionController!.IsDoneSpinning && !wheel.IsAnimating, 1500), "the wheel did not stop");
        wheel.OnContinueClick();
        var screen = manager.rewardViewController!;
        var band = screen.buttonSpinAgain.parentObject!;
        // The band is the spin again button's parent object and is waited for separately, because
        // the card can be showing before the band is.
        Assert.True(m.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation && band.ActiveInHierarchy, 900), "spin again did not show");
        m.Host.StepSeconds(1f);
        UISystem.Current.UpdateCanvases();
        var card = Box(screen.Transform.Find("Card")!);
        var row = Box(screen.Transform.Find("Card/Buttons")!);
        var under = Box(band.Transform);
        var spin = Box(band.Transform.Find("SpinAgainButton")!);
        Assert.True(spin.l >= card.l && spin.r <= card.r, $"spin again {spin} sticks out of the card {card}");
        // From here the edges are compared without Slack, y pointing up. With the button row's
        // bottom at 230, the card's at 200, a band from 80 to 210 and spin again from 100 to 180,
        // all holds: 180 is below 230, 100 is above 80, and the band's top at 210 reaches the
        // card, leaving no gap.
        Assert.True(spin.t <= row.b, $"spin again {spin} reaches into the card's buttons {row}");
        Assert.True(spin.b >= under.b && under.t >= card.b, $"spin again {spin} is not on the card's band {under} joined to the card {card}");
        Assert.True(under.b >= 0f, $"the card's band {under} runs off the screen");
    }
    /// <summary>A reward doubled by a watched video: its "x2" mark lies inside the card, and the amount stays clear of the buttons.</summary>
    [Theory, MemberData(nameof(Languages))]
    public void ADoubledRewardsMarkStaysOnTheCard(SystemLanguage language)
    {
        using var m = Menu(language);
        var manager = RewardManager.Instance!;
        // A video has to be available before the reward is given, as the test relies on the card
        // offering to double it.
        Assert.True(m.Host.StepUntil(() => Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value, 120), "no rewarded video was loaded");
        manager.RewardBundle(RewardSource.LevelComplete, new Game.Data.Rewards.DataReward(0, 150, 0, 0, ""), "Game Results");
        var screen = manager.rewardViewController!;
        var doubler = screen.doubleRewardsView!;
        Assert.True(m.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation && !screen.IsInTransition
            && doubler.rewardContainer!.ActiveInHierarchy, 600), "no doubling offered");
        // The click goes to the button's place on the screen rather than to its handler, so the
        // button must really be reachable there.
        m.Click(MenuFixture.ScreenCentre(doubler.rewardContainer!.GetComponentInChildren<Button>()!.Object));
        var device = Game.Sdk.Cindral.Instance.DesktopNative!;
        // The panel is null before the video as well as after it, so it must be seen open first;
        // waiting only for null could succeed before anything had played.
        Assert.True(m.Host.StepUntil(() => device.AdPanel != null, 60), "the tap played no video");
        // The panel closing is not the end: the doubling view must also have stopped waiting for
        // the ad before the card is measured.
        Assert.True(m.Host.StepUntil(() => device.AdPanel == null && !doubler.IsWaitingForAd, 1200), "the video did not end");
        m.Host.StepSeconds(1f);
        UISystem.Current.UpdateCanvases();
        var card = Box(screen.Transform.Find("Card")!);
        var mark = Box(screen.Transform.Find("Card/Multiplier1")!);
        // The mark must lie fully inside the card on all four sides, with no Slack allowed.
        Assert.True(mark.l >= card.l && mark.r <= card.r && mark.b >= card.b && mark.t <= card.t, $"the x2 mark {mark} runs past the card {card}");
        var amount = Box(screen.rewardPanelOne.textRewardValue!.Transform);
        var row = Box(screen.Transform.Find("Card/Buttons/OkButton")!);
        // The amount's whole rectangle is used, not just its letters, and its lower edge may touch
        // the button's upper edge but not go below it.
        Assert.True(amount.b >= row.t, $"the amount {amount} runs into the button {row}");
    }
}
