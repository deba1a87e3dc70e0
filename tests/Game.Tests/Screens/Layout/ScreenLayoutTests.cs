using Engine.Platform;
using Game.Core;
using Game.Tests.Editor.Sharing;
using Game.Tests.Race.DailyChallenge;

namespace Game.Tests.Screens.Layout;

/// <summary>The game's screens laid out as a player sees them, in English and in German: nothing overflows, overlaps or hides.</summary>
public class ScreenLayoutTests
{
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
        stage.AssertClean();
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheSplashAndEveryTutorialStep(SystemLanguage language)
    {
        using var game = new GameTestHost();
        AppInfo.SystemLanguage = language;
        game.Boot();
        var stage = new HeadlessStage(game.Host);
        ScreenWalks.FirstStart(stage);
        stage.AssertClean();
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheMenus(SystemLanguage language) => Walk(language, ScreenWalks.Menus);

    [Theory, MemberData(nameof(Languages))]
    public void APrizeWheelAndItsReward(SystemLanguage language) => Walk(language, ScreenWalks.PrizeWheel);

    [Theory, MemberData(nameof(Languages))]
    public void ARaceFromItsLineupToItsResults(SystemLanguage language) => Walk(language, s => ScreenWalks.Race(s));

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
        ScreenWalks.UseLanguage(language);
        var stage = new HeadlessStage(f.Host);
        ScreenWalks.LevelCreator(stage);
        stage.AssertClean();
    }
}
