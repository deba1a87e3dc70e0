/*
 * Reads the numbers on screen back through the game's own culture and compares them with the save
 * and with each other. Shown turns a text into a number, CollectAndCheckTheWallet closes the
 * reward screens and compares wallet and top bar, and RaceToTheResults prepares a finished race
 * for the tests that start from the results. The tests read the wallet before the step they
 * measure, then expect exactly that gain, so a reward paid twice or not at all fails. Rewards that
 * do not belong to the measured step have to be collected before the baseline is read.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Localization;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Tests.Race.Results;
using Game.Tests.Screens;

namespace Game.Tests.Progression;

/// <summary>
/// The numbers a screen shows, read as its language writes them, against each other and against what the wallet and
/// the progress take in: the results' total and the gold it pays, the experience bar, and the amounts of reward screens.
/// </summary>
public sealed class ShownNumbersTests
{
    /// <summary>A shown number read in the game's language, so that a German "1.000" is a thousand.</summary>
    /// <summary>Collects the reward screen's rewards: the wallet then holds the amounts given, and the top bar shows them.</summary>
    private static void CollectAndCheckTheWallet(Engine.Hosting.HeadlessHost host, int gold, int diamonds)
    {
        // The gold and diamonds passed in are the totals the wallet must end with, not the gain:
        // callers add the granted amounts to what they read beforehand.
        PointerTaps.CollectRewards(host);
        // The bar's texts are compared below without further waiting, so the bar gets two seconds
        // to arrive at the new amounts.
        host.StepSeconds(2f);
        var save = GameController.PlayerData;
        Assert.Equal((gold, diamonds), (save.Currencies.Gold, save.Currencies.Diamonds));
        var bar = MainMenuViewControllerReferencer.PlayerStatsView!;
        Assert.Equal(save.Currencies.Gold, Shown(bar.textGoldAmount));
        Assert.Equal(save.Currencies.Diamonds, Shown(bar.textDiamondAmount));
    }

    /// <summary>
    /// Reads a text as a whole number, after taking off a suffix that must be there if one is asked
    /// for: " XP" turns "1.250 XP" into "1.250", which is 1250 in German. A missing text, a missing
    /// suffix or anything that is no number fails the test.
    /// </summary>
    private static long Shown(Text? text, string suffix = "")
    {
        Assert.NotNull(text);
        string value = text!.Value.Trim();
        if (suffix.Length > 0)
        {
            Assert.EndsWith(suffix, value);
            value = value[..^suffix.Length].Trim();
        }
        // Signs and group separators are allowed, a decimal point is not. "1.000" is therefore
        // 1000 under German and no number under English, which exposes a text written in the wrong
        // language's format.
        Assert.True(long.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowThousands, QPLocalization.Culture, out long number),
            $"\"{text.Value}\" is no number in {QPLocalization.Culture.Name}");
        return number;
    }

    /// <summary>
    /// Switches the language of a game that is already running, through its setting. The tests in
    /// the menu set the system language in the fixture's callback instead.
    /// </summary>
    private static void SpeakGerman()
    {
        var localization = QPLocalization.Instance!;
        localization.LocalizationSetting.value = localization.AllLanguagesNames.First(l => l.representative == SystemLanguage.German);
        // The culture must have changed at once, since Shown reads every later number with it.
        Assert.Equal("de", QPLocalization.Culture.TwoLetterISOLanguageName);
    }

    /// <summary>
    /// Looks below the given object and skips inactive buttons of the same name. First throws when
    /// there is none, so a missing button ends the test here.
    /// </summary>
    private static Button ActiveButton(SceneObject under, string name) =>
        under.GetComponentsInChildren<Button>().First(b => b.Object.ActiveInHierarchy && b.Object.Name == name);

    /// <summary>Races level 1 to its results in the language and flow asked; the total shown is checked to be its rows (coins and star gold).</summary>
    private static (ResultsFixture f, Game.Screens.Race.Results.ResultsViewController screen, long total) RaceToTheResults(bool german, bool quickFlow, Action<Game.Data.Player.PlayerData>? prepare = null)
    {
        // The fixture is handed to the caller, who has to dispose it.
        var f = new ResultsFixture();
        if (german) SpeakGerman();
        ResultsFixture.SetQuickFlow(quickFlow);
        // Language, flow and the caller's changes to the save all come before the race, so that
        // the results are worked out and written with them in place.
        prepare?.Invoke(GameTestHost.Save);
        var screen = f.FinishLevel(1);
        long coins = Shown(screen.textGoldCollectedValue), starGold = Shown(screen.textGoldRankValue), total = Shown(screen.textGoldRewardValue);
        // The coins row is held against the race's own score, so the sum below does not merely
        // compare texts with one another.
        Assert.Equal(screen.scoreCollection.gameScore, coins);
        Assert.Equal(coins + starGold, total);
        // The doubling offer must name the same total, as that is the sum it would pay again.
        Assert.Equal(total, Shown(screen.textDoubleRewardValue));
        Assert.Equal(screen.scoreCollection.stuntCount, Shown(screen.textStuntsRewardValue));
        return (f, screen, total);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheResultsTotalIsItsRowsAndIsWhatNextPaysIntoTheWalletAndTheBarAgreesWithTheSave(bool german)
    {
        var (f, screen, total) = RaceToTheResults(german, quickFlow: false);
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the fixture at the end of the test.
        using var _ = f;
        var save = GameTestHost.Save;

        f.RunFlowToTheEnd(screen);
        // Whatever the flow itself gave is collected before the baseline below is read, so that
        // Next's payment can be measured alone.
        PointerTaps.CollectRewards(f.b.Host, required: false);
        var bar = screen.xpBar!;
        Assert.Equal(save.Experience.data.experience, Shown(bar.progressBarFillerMainXPText, " XP"));
        Assert.Equal(save.Experience.PlayerLevel, Shown(bar.textLevelNumber));
        int gold = save.Currencies.Gold, diamonds = save.Currencies.Diamonds;
        // Waits for the shown wallet to match, as its text may still be on its way to the saved
        // amount.
        Assert.True(f.b.Host.StepUntil(() => Shown(screen.textGoldAmount) == gold, 120), $"the results' wallet shows {screen.textGoldAmount!.Value}, not {gold}");
        Assert.Equal(diamonds, Shown(screen.textDiamondAmount));

        PointerTaps.Tap(f.b.Host, ActiveButton(screen.menuNormal!, "NextButton").Object);
        Assert.True(f.b.Host.StepUntil(() => RewardManager.IsShowingRewards, 300), "Next showed no coin reward");
        var reward = RewardManager.Instance!.rewardViewController!;
        Assert.True(f.b.Host.StepUntil(() => reward.Object.ActiveInHierarchy, 300), "the coin reward screen did not show");
        // The total read on the results before the flow ran is the amount the reward screen must
        // name, and below it is the wallet's exact gain.
        Assert.Equal(total, Shown(reward.rewardPanelOne.textRewardValue));
        PointerTaps.CollectRewards(f.b.Host);
        Assert.Equal(gold + total, save.Currencies.Gold);
        Assert.Equal(diamonds, save.Currencies.Diamonds);
        // The special offer follows with the wallet that took the reward in; its next leaves for the menu.
        var offer = Game.Screens.Race.IngameViewControllerReferencer.SpecialOfferViewController!;
        // The offer counts as up once it is the top controller and no transition is running; a tap
        // during a transition might not reach its button.
        Assert.True(f.b.Host.StepUntil(() => offer.NavigationController is { IsInTransition: false } nav && nav.TopViewController == offer, 1200), "the special offer did not follow");
        Assert.Equal(gold + total, Shown(offer.goldText));
        Assert.Equal(diamonds, Shown(offer.diamondsText));
        PointerTaps.Tap(f.b.Host, ActiveButton(offer.Object, "NextButton").Object);
        Assert.True(f.b.Host.StepUntil(() => GameTestHost.MenuIsUp, 3000), "the special offer's next did not lead to the menu");
        // The way from the offer to the menu must neither add gold nor pay the race's total again.
        Assert.Equal(gold + total, save.Currencies.Gold);
        var top = MainMenuViewControllerReferencer.PlayerStatsView!;
        Assert.True(f.b.Host.StepUntil(() => Shown(top.textGoldAmount) == gold + total, 300), $"the menu's top bar shows {top.textGoldAmount!.Value}, not {gold + total}");
    }

    /// <summary>The amounts the reward screen on top shows: the generic screen's one, or the panels of a screen of several.</summary>
    private static List<long> ShownAmounts(RewardSource source)
    {
        var manager = RewardManager.Instance!;
        // Level-up and daily-challenge rewards have screens with several panels; the other sources
        // fall through to null and are read from the generic screen's one panel.
        MultipleRewardsViewController? several = source switch
        {
            RewardSource.LevelUp => manager.levelUpViewController,
            RewardSource.DailyChallenge => manager.dailyChallengeViewController,
            _ => null,
        };
        if (several == null) return new() { Shown(manager.rewardViewController!.rewardPanelOne.textRewardValue) };
        // Panels that are switched off hold no item of this reward, so their texts are left out.
        return several.levelUpRewards.Where(p => p.panelObject is { ActiveSelf: true }).Select(p => Shown(p.textRewardValue)).ToList();
    }

    /// <summary>A currency reward's screen shows the amounts granted, grants them once when collected, and the top bar lands on the wallet.</summary>
    [Theory]
    [InlineData(RewardSource.Other, 0, 1500, false)]
    [InlineData(RewardSource.Other, 0, 1500, true)]
    [InlineData(RewardSource.Video, 40, 0, false)]
    [InlineData(RewardSource.Video, 40, 0, true)]
    [InlineData(RewardSource.DailyChallenge, 15, 2500, true)]
    [InlineData(RewardSource.LevelUp, 5, 1200, false)]
    [InlineData(RewardSource.LevelUp, 5, 1200, true)]
    public void ARewardScreenShowsWhatItGrantsOnceAndTheTopBarLandsOnTheWallet(RewardSource source, int diamonds, int gold, bool german)
    {
        using var m = new MenuFixture(_ => { if (german) AppInfo.SystemLanguage = SystemLanguage.German; });
        // Confirms that the language set in the fixture's callback took hold; otherwise the German
        // cases would quietly repeat the English ones.
        Assert.Equal(german ? "de" : "en", QPLocalization.Culture.TwoLetterISOLanguageName);
        var save = GameController.PlayerData;
        // Read before the reward is requested, so the gain is measured whether the wallet is paid
        // at the grant or at the collection.
        int goldBefore = save.Currencies.Gold, diamondsBefore = save.Currencies.Diamonds;
        var manager = RewardManager.Instance!;
        RewardManager.Reward(source, new DataReward(diamonds, gold, 0, 0, ""), "test");
        Assert.True(m.Host.StepUntil(() => manager.rewardNavigationController is { IsInTransition: false, TopViewController: { } top } && top.Object.ActiveInHierarchy, 300),
            "the reward screen did not show");
        m.Host.StepSeconds(1f);
        // Zero amounts have no panel and are dropped, and both sides are sorted because the
        // panels' order does not matter: 40 and 0 expect just 40, while 5 and 1200 expect both.
        Assert.Equal(new long[] { diamonds, gold }.Where(a => a > 0).Order(), ShownAmounts(source).Order());
        CollectAndCheckTheWallet(m.Host, goldBefore + gold, diamondsBefore + diamonds);
    }

    /// <summary>The slice the wheel lands on shows the prize the spin granted; it reaches the wallet once and the top bar lands on it.</summary>
    [Theory]
    [InlineData("PW_gold1", false)]
    [InlineData("PW_gold1", true)]
    [InlineData("PW_diamond20", false)]
    [InlineData("PW_diamond20", true)]
    public void TheWheelsWinningSliceShowsWhatTheSpinGrants(string wheelId, bool german)
    {
        using var m = new MenuFixture(_ => { if (german) AppInfo.SystemLanguage = SystemLanguage.German; });
        var save = GameController.PlayerData;
        int goldBefore = save.Currencies.Gold, diamondsBefore = save.Currencies.Diamonds;
        RewardManager.Reward(RewardSource.PrizeWheel, "Menu", wheelId);
        // The wallet gains the prize when the wheel is granted, before it is spun, so the
        // difference tells the test what was drawn.
        int gold = save.Currencies.Gold - goldBefore, diamonds = save.Currencies.Diamonds - diamondsBefore;
        Assert.True(gold + diamonds > 0, "the wheel granted no currency");
        var wheel = RewardManager.Instance!.prizeWheelViewController!;
        var spinner = wheel.prizeWheelInteractionController!;
        Assert.True(m.Host.StepUntil(() => wheel.Object.ActiveInHierarchy && !wheel.IsInTransition && wheel.IsReadyToPlay, 900), "the wheel did not show");
        // A slice shows a single amount. With a prize in one currency the other difference is 0,
        // so the sum is that amount: 20 diamonds and 0 gold must read as 20.
        Assert.Equal(gold + diamonds, Shown(spinner.pieceRewardTextValues[spinner.DesiredResult]));
        m.Host.StepSeconds(0.5f);
        m.ClickButton(wheel, "SpinButton");
        Assert.True(m.Host.StepUntil(() => spinner.IsDoneSpinning && !wheel.IsAnimating, 1500), "the wheel did not stop");
        // The pointer at the top marks the slice that was granted.
        float Off(int slice) => MathF.Abs(PrizeWheelSpin.Fmod(spinner.Rotation + spinner.pieceImages[slice]!.Transform.LocalEulerAngles.Z + 180f, 360f) - 180f);
        // Off is a slice's distance from the top in degrees, from 0 to 180. With the wheel at 45,
        // a slice at 315 gives 540, then 180 after Fmod, and so 0; a slice at 0 gives 45. The
        // nearest of the eight must be the granted one.
        Assert.Equal(spinner.DesiredResult, Enumerable.Range(0, 8).MinBy(Off));
        m.ClickButton(wheel, "ContinueButton");
        // The expected totals still hold the prize once, so a second payment at the spin or on
        // Continue would fail here.
        CollectAndCheckTheWallet(m.Host, goldBefore + gold, diamondsBefore + diamonds);
    }

    /// <summary>The daily bonus screen shows the gold and diamonds of the day it grants; the top bar lands on the wallet.</summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    public void TheDailyBonusShowsWhatItGrants(int loginsBefore, bool german)
    {
        int goldBefore = 0, diamondsBefore = 0;
        using var m = new MenuFixture(save =>
        {
            if (german) AppInfo.SystemLanguage = SystemLanguage.German;
            // A last login one day and five minutes ago puts the next bonus just past due, so the
            // menu grants it by itself and the test requests none.
            save.CooldownTimes.SetCooldown("dailylogin", Engine.Core.Clock.Now.AddDays(-1).AddMinutes(-5));
            save.DailyLogins.dailyLoginData.dailyLoginCount = loginsBefore;
            (goldBefore, diamondsBefore) = (save.Currencies.Gold, save.Currencies.Diamonds);
        });
        var manager = RewardManager.Instance!;
        var screen = manager.dailyBonusViewController!;
        // The balances were taken in the fixture's callback, as by now the bonus has already been
        // paid into the wallet.
        Assert.True(m.Host.StepUntil(() => manager.rewardNavigationController?.TopViewController == screen && !screen.IsInTransition, 300), "the daily-bonus screen did not show");
        m.Host.StepSeconds(1f);
        var save = GameController.PlayerData;
        int gold = save.Currencies.Gold - goldBefore, diamonds = save.Currencies.Diamonds - diamondsBefore;
        Assert.True(gold + diamonds > 0, "the day granted no currency");
        // Each text is visible exactly when its currency was granted. The amounts are then read
        // for visible texts alone, as a hidden one need not hold a number.
        Assert.Equal(gold > 0, screen.goldAmountText!.Object.ActiveSelf);
        Assert.Equal(diamonds > 0, screen.diamondAmountText!.Object.ActiveSelf);
        if (gold > 0) Assert.Equal(gold, Shown(screen.goldAmountText));
        if (diamonds > 0) Assert.Equal(diamonds, Shown(screen.diamondAmountText));
        CollectAndCheckTheWallet(m.Host, goldBefore + gold, diamondsBefore + diamonds);
    }

    /// <summary>
    /// A race that crosses a level: the level-up screen shows the items of the level's reward, the wallet gains the
    /// gold and diamonds of the entries shown, once, and the experience bar and the wallet on the results agree with the save.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelUpAfterARaceShowsWhatItGrantsAndTheBarAgreesWithTheSave(bool german)
    {
        // One point short of the required experience, whatever the race earns is enough to cross
        // the level. The previous milestone is set after the experience, so the race starts with
        // both milestones equal.
        var (f, screen, _) = RaceToTheResults(german, quickFlow: false, save =>
        {
            save.Experience.data.experience = GameTestHost.Sheet.UserLevels.userLevels[1].requiredXp - 1;
            save.Experience.PreviousMilestone = save.Experience.CurrentMilestone;
        });
        using var __ = f;
        var save = GameTestHost.Save;
        var shown = new List<RewardManager.ShowRewardCache>();
        // Subscribed before the flow runs, so that the list holds the entries in the order they
        // are played. It is the expected side of the checks below.
        RewardManager.Instance!.EntryShowing += shown.Add;
        // The race is already over at this point, so the level to beat is taken from
        // PreviousXPPlayerLevel and not from PlayerLevel.
        int gold = save.Currencies.Gold, diamonds = save.Currencies.Diamonds, level = save.Experience.PreviousXPPlayerLevel;

        f.RunFlowToTheEnd(screen);
        // The milestone's screen and the level's come in turn: each is read, then left with a tap.
        var manager = RewardManager.Instance;
        var levelUp = manager.levelUpViewController!;
        bool levelUpRead = false;
        var seen = new List<long>();
        Assert.True(f.b.Host.StepUntil(() => RewardManager.IsShowingRewards, 300), "the level-up paid nothing");
        // Each round reads one screen and leaves it. Ten rounds bound the loop, and rewards still
        // showing after that are caught by the wait behind it.
        for (int i = 0; i < 10 && RewardManager.IsShowingRewards; i++)
        {
            Game.UIKit.QPGUI.QPViewController? top = null;
            // Ends when the rewards are over or when a settled, active controller from
            // RewardManager's namespace is on top, so that another kind of screen is not read as a
            // reward. The condition itself assigns top, which is why top starts as null in each
            // round.
            Assert.True(f.b.Host.StepUntil(() => !RewardManager.IsShowingRewards
                || (manager.rewardNavigationController is { IsInTransition: false } nav && (top = nav.TopViewController) != null && top.Object.ActiveInHierarchy && top.GetType().Namespace == typeof(RewardManager).Namespace), 600), "no reward screen came up");
            if (top == null || !RewardManager.IsShowingRewards) break;
            f.b.Host.StepSeconds(1f);
            if (top == manager.rewardViewController) seen.Add(Shown(manager.rewardViewController.rewardPanelOne.textRewardValue));
            if (top == levelUp)
            {
                // The entry announced last for a level-up is the one now on screen. Its items and
                // the active panels are compared by position, so their counts have to match first.
                var items = shown.Last(e => e.source == RewardSource.LevelUp).rewards;
                var panels = levelUp.levelUpRewards.Where(p => p.panelObject is { ActiveSelf: true }).ToList();
                Assert.Equal(items.Count, panels.Count);
                // Items of other types need not show a number and are skipped. The entry's value
                // is stored in invariant form, while the panel writes it in the game's language.
                for (int k = 0; k < items.Count; k++)
                    if (items[k].rewardType is RewardTypes.Gold or RewardTypes.Diamond)
                        Assert.Equal(long.Parse(items[k].rewardValue, CultureInfo.InvariantCulture), Shown(panels[k].textRewardValue));
                levelUpRead = true;
            }
            // The screens name their leaving button differently; the first one that is active, can
            // be pressed and bears one of these names is used.
            var leave = top.Object.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Object.ActiveInHierarchy && b.IsInteractable()
                && b.Object.Name is "OkButton" or "NextButton" or "ContinueButton" or "CollectButton");
            Assert.True(leave != null, $"{top.GetType().Name} shows no button to leave it");
            PointerTaps.Tap(f.b.Host, leave!.Object);
        }
        Assert.True(f.b.Host.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the reward screens did not end");
        f.b.Host.StepSeconds(0.5f);
        // The one-by-one screen showed each currency item of the entries it played, in turn.
        Assert.Equal(shown.Where(e => e.source != RewardSource.LevelUp).SelectMany(e => e.rewards)
            .Where(r => r.rewardType is RewardTypes.Gold or RewardTypes.Diamond).Select(r => long.Parse(r.rewardValue, CultureInfo.InvariantCulture)), seen);
        // Works both ways: an announced level-up must have been read on its screen, and none may
        // be read without an entry.
        Assert.Equal(shown.Any(e => e.source == RewardSource.LevelUp), levelUpRead);

        int Sum(string type) => shown.SelectMany(e => e.rewards).Where(r => r.rewardType == type).Sum(r => int.Parse(r.rewardValue, CultureInfo.InvariantCulture));
        // The baseline was read before the flow, so the wallet's whole gain must equal the sum of
        // all announced entries: 100 and 250 gold have to add 350, no more and no less.
        Assert.Equal((gold + Sum(RewardTypes.Gold), diamonds + Sum(RewardTypes.Diamond)), (save.Currencies.Gold, save.Currencies.Diamonds));
        Assert.True(save.Experience.PlayerLevel > level, "no level was crossed");
        var bar = screen.xpBar!;
        Assert.Equal(save.Experience.data.experience, Shown(bar.progressBarFillerMainXPText, " XP"));
        Assert.Equal(save.Experience.PlayerLevel, Shown(bar.textLevelNumber));
        Assert.True(f.b.Host.StepUntil(() => Shown(screen.textGoldAmount) == save.Currencies.Gold && Shown(screen.textDiamondAmount) == save.Currencies.Diamonds, 300),
            $"the results' wallet shows {screen.textGoldAmount!.Value} gold and {screen.textDiamondAmount!.Value} diamonds, not {save.Currencies.Gold} and {save.Currencies.Diamonds}");
    }

    /// <summary>A chest shows the gold and diamonds it holds; opened with a tap and continued, the wallet has them once and the top bar lands on it.</summary>
    [Theory]
    [InlineData(7, 350, false)]
    [InlineData(7, 1250, true)]
    public void AChestShowsWhatItGrants(int diamonds, int gold, bool german)
    {
        using var m = new MenuFixture(_ => { if (german) AppInfo.SystemLanguage = SystemLanguage.German; });
        var save = GameController.PlayerData;
        int goldBefore = save.Currencies.Gold, diamondsBefore = save.Currencies.Diamonds;
        RewardManager.Reward(RewardSource.Chest, new DataReward(diamonds, gold, 0, 0, ""), "test");
        var chest = RewardManager.Instance!.chestRewardViewController!;
        Assert.True(m.Host.StepUntil(() => chest.Object.ActiveInHierarchy && !chest.IsInTransition, 300), "the chest did not show");
        m.Host.StepSeconds(1f);
        var view = chest.chestRewardView!;
        // Read while the chest is still closed, from the active panels of the layout chosen for
        // this number of rewards.
        var shown = view.ActiveRewardView!.chestRewards.Where(p => p.panelObject is { ActiveInHierarchy: true }).Select(p => Shown(p.textRewardValue)).Order();
        Assert.Equal(new long[] { diamonds, gold }.Order(), shown);
        PointerTaps.Tap(m.Host, view.activeChestObject!.buttonChest!.Object);
        // Being opened and having finished its animation are separate states, and the rewards are
        // collected only after both.
        Assert.True(m.Host.StepUntil(() => view.activeChestObject.IsOpened && !view.IsPlayingChestAnimation, 600), "the chest did not open");
        CollectAndCheckTheWallet(m.Host, goldBefore + gold, diamondsBefore + diamonds);
    }

    /// <summary>In the quick flow the doubling panel offers the results' total again for a video: watched, the wallet gains exactly that.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheResultsDoublingPaysTheTotalItShowsOnce(bool german)
    {
        var (f, screen, total) = RaceToTheResults(german, quickFlow: true);
        using var _ = f;
        var save = GameTestHost.Save;
        f.RunFlowToTheEnd(screen);
        PointerTaps.CollectRewards(f.b.Host, required: false);
        // The quick flow leaves the doubling on the results screen, and the rest of the test
        // depends on that offer.
        Assert.True(screen.doubleRewardsObject!.ActiveInHierarchy, "the doubling is not offered");
        Assert.True(f.b.Host.StepUntil(() => Game.Services.Ads.VostrelAds.Instance.rewardAdAvailable.value, 600), "no video to watch");
        // Taken after the flow's own rewards are collected, so that the video's payment is the one
        // gain left to measure.
        int gold = save.Currencies.Gold;

        PointerTaps.Tap(f.b.Host, screen.doubleRewardsView!.rewardContainer!);
        var device = Game.Sdk.Cindral.Instance.DesktopNative!;
        // The panel must first appear and then go; waiting only for its absence would succeed
        // before the video had started.
        Assert.True(f.b.Host.StepUntil(() => device.AdPanel != null, 60), "the doubling played no video");
        Assert.True(f.b.Host.StepUntil(() => device.AdPanel == null, 60 * 8), "the video did not end");
        var reward = RewardManager.Instance!.rewardViewController!;
        Assert.True(f.b.Host.StepUntil(() => reward.Object.ActiveInHierarchy && !reward.IsShowingRewardAnimation, 300), "the doubled gold showed no reward screen");
        // The screen names the extra payment and not the doubled sum: with a total of 300 it reads
        // 300, and the wallet rises by 300.
        Assert.Equal(total, Shown(reward.rewardPanelOne.textRewardValue));
        PointerTaps.CollectRewards(f.b.Host);
        Assert.Equal(gold + total, save.Currencies.Gold);
        // The offer has to vanish once used, or the same total could be claimed again.
        Assert.False(screen.doubleRewardsObject.ActiveSelf, "the doubling is still offered");
        Assert.True(f.b.Host.StepUntil(() => Shown(screen.textGoldAmount) == gold + total, 300), $"the results' wallet shows {screen.textGoldAmount!.Value}, not {gold + total}");
    }

    /// <summary>
    /// The special offer after the results: a gift's button takes the diamonds it shows, or nothing when short, and the
    /// screen's wallet follows the diamonds bought from the popup that opens then.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSpecialOffersGiftTakesItsShownPriceAndItsWalletFollowsABoughtBundle(bool german)
    {
        var (f, screen, _) = RaceToTheResults(german, quickFlow: true);
        using var __ = f;
        var save = GameTestHost.Save;
        f.RunFlowToTheEnd(screen);
        PointerTaps.CollectRewards(f.b.Host, required: false);
        // An empty diamond purse as the offer comes.
        save.Currencies.currencyData.diamondAmount = 0;
        PointerTaps.Tap(f.b.Host, ActiveButton(screen.menuNormal!, "NextButton").Object);
        var offer = Game.Screens.Race.IngameViewControllerReferencer.SpecialOfferViewController!;
        Assert.True(f.b.Host.StepUntil(() => offer.NavigationController is { IsInTransition: false } nav && nav.TopViewController == offer, 1200), "the special offer did not follow");
        Assert.Equal(save.Currencies.Gold, Shown(offer.goldText));
        Assert.Equal(save.Currencies.Diamonds, Shown(offer.diamondsText));
        // Picks a gift outside the first tier whose panel is visible. Its price is read from the
        // shown text, so the later deduction is checked against what the player sees.
        var panel = offer.giftPanels.First(p => p.GiftTierType != Game.Data.Store.SpecialOfferTier.Tier1 && p.ParentObj is { ActiveInHierarchy: true });
        var buy = panel.ParentObj!.GetComponentsInChildren<Button>().First(b => b.Object.Name == "BuyButton").Object;
        long price = Shown(panel.CostText);
        // A precondition: the purse was emptied above, and the first tap is meant to find too few
        // diamonds.
        Assert.True(price > save.Currencies.Diamonds, "the gift is not dearer than the wallet");

        // Short: nothing is taken; the popup sells a bundle, and the screen's wallet shows it once collected.
        int diamonds = save.Currencies.Diamonds;
        PointerTaps.Tap(f.b.Host, buy);
        var popup = Game.Screens.Race.IngameViewControllerReferencer.InstantBuyCurrencyPopup!;
        Assert.True(f.b.Host.StepUntil(() => popup.IsShowing, 60), "the diamond popup did not open");
        // The refused tap opens the popup and leaves the diamonds as they were.
        Assert.Equal(diamonds, save.Currencies.Diamonds);
        var desktop = Game.Sdk.Desktop.DesktopStore.Instance;
        // The store answers with success by itself, so the purchase runs through without waiting
        // for a choice.
        desktop.ForcedAnswer = Game.Sdk.Desktop.StorePurchaseAnswer.Success;
        try
        {
            popup.OnPurchaseDiamondsButtonClick();
            f.b.Host.StepSeconds(0.5f);
            PointerTaps.CollectRewards(f.b.Host);
            Assert.True(f.b.Host.StepUntil(() => !popup.Object.ActiveSelf, 120), "the popup stayed after the purchase");
        }
        finally
        {
            // The store is reached through a static instance, so the forced answer is taken back
            // even when a check fails; later purchases would otherwise succeed unasked.
            desktop.ForcedAnswer = Game.Sdk.Desktop.StorePurchaseAnswer.Ask;
        }
        diamonds = save.Currencies.Diamonds;
        // The bundle must cover the price, or the second tap would open the popup again instead of
        // buying.
        Assert.True(diamonds >= price);
        Assert.True(f.b.Host.StepUntil(() => Shown(offer.diamondsText) == diamonds, 120), $"the special offer's wallet shows {offer.diamondsText!.Value}, not {diamonds}");

        PointerTaps.Tap(f.b.Host, buy);
        // Checked before and after collecting the gift, so that collecting it neither charges the
        // price again nor changes the diamonds.
        Assert.Equal(diamonds - price, save.Currencies.Diamonds);
        PointerTaps.CollectRewards(f.b.Host, required: false);
        Assert.Equal(diamonds - price, save.Currencies.Diamonds);
        Assert.Equal(diamonds - price, Shown(offer.diamondsText));
    }
}
