/*
 * Runs the ScreenWalks walks as theories, once per language, and fails on what the stage has found
 * by the end. Walk holds the usual path: a menu fixture with language and save prepared, a
 * HeadlessStage over its host, the walk, then AssertClean. Tests that need another start, such as
 * a first launch, the daily challenge or the level creator, build their own host but still finish
 * with AssertClean. The prize wheel's title test uses no stage and compares two rectangles itself.
 */
using Engine.Platform;
using Game.Core;
using Game.Tests.Editor.Sharing;
using Game.Tests.Race.DailyChallenge;

namespace Game.Tests.Screens.Layout;

/// <summary>The game's screens laid out as a player sees them, in English and in German: nothing overflows, overlaps or hides.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// MemberData looks the name up on the test class, so the list kept in ScreenWalks is passed on
    /// from here.
    /// </summary>
    public static TheoryData<SystemLanguage> Languages => ScreenWalks.Languages;

    private static void Walk(SystemLanguage language, Action<ScreenStage> walk)
    {
        using var m = new MenuFixture(save =>
        {
            AppInfo.SystemLanguage = language;
            ScreenWalks.PrepareSave(save);
        });
        var stage = new HeadlessStage(m.Host);
        walk(stage);
        // Walks add to the stage's findings as they go, and these are judged only here. An Assert
        // that fails inside a walk throws first, so this check is then not reached.
        stage.AssertClean();
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheSplashAndEveryTutorialStep(SystemLanguage language)
    {
        using var game = new GameTestHost();
        AppInfo.SystemLanguage = language;
        // The language is set before the boot. No save is prepared, because FirstStart expects a
        // game just launched and waits for the splash first; stepping the host before the walk
        // could miss it.
        game.Boot();
        var stage = new HeadlessStage(game.Host);
        ScreenWalks.FirstStart(stage);
        stage.AssertClean();
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheMenus(SystemLanguage language) => Walk(language, ScreenWalks.Menus);

    [Theory, MemberData(nameof(Languages))]
    public void APrizeWheelAndItsReward(SystemLanguage language) => Walk(language, ScreenWalks.PrizeWheel);

    /// <summary>The wheel's title sits under the top bar, whose counters show through the wheel's backdrop.</summary>
    [Theory, MemberData(nameof(Languages))]
    public void ThePrizeWheelsTitleStandsClearOfTheTopBar(SystemLanguage language)
    {
        using var m = new MenuFixture(save =>
        {
            AppInfo.SystemLanguage = language;
            ScreenWalks.PrepareSave(save);
        });
        var manager = Game.Progression.Rewards.RewardManager.Instance!;
        Game.Progression.Rewards.RewardManager.Reward(Game.Progression.Rewards.RewardSource.PrizeWheel, "Menu", "PW_gold1");
        var wheel = manager.prizeWheelViewController!;
        Assert.True(m.Host.StepUntil(() => wheel.Object.ActiveInHierarchy && wheel.IsReadyToPlay, 900), "the wheel did not show");
        // Brings the layout up to date before the corners are read.
        Engine.UI.UISystem.Current.UpdateCanvases();
        var title = (Engine.UI.RectTransform)wheel.Transform.Find("Title")!;
        var bar = (Engine.UI.RectTransform)Game.Screens.Menu.MainMenuViewControllerReferencer.PlayerStatsView!.Transform;
        // Against a hidden bar the comparison below would prove nothing.
        Assert.True(bar.Object.ActiveInHierarchy);
        // Screen-space canvases: world corners are screen pixels, y up.
        float titleTop = title.GetWorldCorners()[1].Y, barBottom = bar.GetWorldCorners()[0].Y;
        // With y up, the title's top edge may not lie above the bar's bottom edge by more than the
        // slack: with the bar's bottom at 980, a title top of 975 passes and 980 plus the slack is
        // the last value that does.
        Assert.True(titleTop <= barBottom + LayoutCheck.Slack, $"the title reaches {titleTop:0}, the top bar starts at {barBottom:0}");
    }

    [Theory, MemberData(nameof(Languages))]
    public void ARaceFromItsLineupToItsResults(SystemLanguage language) => Walk(language, s => ScreenWalks.Race(s));

    /// <summary>
    /// PhotoMode has an optional level parameter, so its method group does not convert to
    /// Action&lt;ScreenStage&gt;; the lambda fills in the default, level 2.
    /// </summary>
    [Theory, MemberData(nameof(Languages))]
    public void PhotoModeOverAPausedRace(SystemLanguage language) => Walk(language, s => ScreenWalks.PhotoMode(s));

    [Theory, MemberData(nameof(Languages))]
    public void TheGameOver(SystemLanguage language) => Walk(language, s => ScreenWalks.GameOver(s));

    [Theory, MemberData(nameof(Languages))]
    public void TheRewardScreens(SystemLanguage language) => Walk(language, ScreenWalks.Rewards);

    [Theory, MemberData(nameof(Languages))]
    public void TheLockedViews(SystemLanguage language) => Walk(language, ScreenWalks.Locked);

    [Theory, MemberData(nameof(Languages))]
    public void TheLevelEditor(SystemLanguage language) => Walk(language, ScreenWalks.Editor);

    [Theory, MemberData(nameof(Languages))]
    public void TheDevicesAdPanels(SystemLanguage language) => Walk(language, ScreenWalks.Ads);

    [Theory, MemberData(nameof(Languages))]
    public void TheDailyChallengeScreens(SystemLanguage language)
    {
        using var f = new BackendFixture();
        AppInfo.SystemLanguage = language;
        // Language and save are in place before BootToMenu, so the menu comes up with both.
        ScreenWalks.PrepareSave(GameController.PlayerData);
        f.host.BootToMenu();
        var stage = new HeadlessStage(f.host);
        ScreenWalks.DailyChallenge(stage);
        stage.AssertClean();
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheLevelCreatorTabs(SystemLanguage language)
    {
        using var f = new LevelCreatorFixture(unlocked: true);
        // No boot call follows in this test, so the language goes through UseLanguage once the
        // fixture exists.
        ScreenWalks.UseLanguage(language);
        var stage = new HeadlessStage(f.Host);
        ScreenWalks.LevelCreator(stage);
        stage.AssertClean();
    }
}
