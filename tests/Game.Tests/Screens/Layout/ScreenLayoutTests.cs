using Engine.Platform;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Content.Racer;
using Engine.Core;
using Game.Core;
using Game.Core.Identifiers;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Sdk.Desktop;
using Game.Race.Controller;
using Game.Race.Input;
using Game.Screens.Race.Lineup;
using Game.Screens.Race.Powerups;
using Game.Tests.Editor.Sharing;
using Game.Tests.Progression.Store;
using Game.Tests.Race.DailyChallenge;
using Game.Tests.Race.Racing;
using Game.Tests.Screens.Selection;

namespace Game.Tests.Screens.Layout;

/// <summary>The menu screens laid out as a player sees them, in English and in German: nothing overflows, overlaps or hides.</summary>
public class ScreenLayoutTests
{
    public static TheoryData<SystemLanguage> Languages => new() { SystemLanguage.English, SystemLanguage.German };

    public static TheoryData<SystemLanguage, SelectionType> Tabs => new()
    {
        { SystemLanguage.English, SelectionType.Ride }, { SystemLanguage.English, SelectionType.Character }, { SystemLanguage.English, SelectionType.IAPPack },
        { SystemLanguage.German, SelectionType.Ride }, { SystemLanguage.German, SelectionType.Character }, { SystemLanguage.German, SelectionType.IAPPack },
    };

    private static void WaitForTop(MenuFixture m, Game.UIKit.QPGUI.QPViewController screen)
    {
        Assert.True(m.Host.StepUntil(() => MenuFixture.MainMenu!.NavigationController!.TopViewController == screen
            && !MenuFixture.MainMenu.NavigationController.IsInTransition, 600), "not on top: " + screen.Name);
        m.Host.StepSeconds(0.5f);
    }

    private static void AssertClean(List<LayoutCheck.Finding> findings) => Assert.True(findings.Count == 0, LayoutCheck.Describe(findings));

    [Theory, MemberData(nameof(Languages))]
    public void TheMainMenuSettingsFlagsAndStore(SystemLanguage language)
    {
        using var m = new MenuFixture(_ => AppInfo.SystemLanguage = language);
        var findings = new List<LayoutCheck.Finding>();
        m.Host.StepSeconds(1f);
        findings.AddRange(LayoutCheck.Run("main menu"));

        m.ClickButton(MenuFixture.MainMenu!, "ButtonSettings");
        WaitForTop(m, MainMenuViewControllerReferencer.SettingsViewController!);
        findings.AddRange(LayoutCheck.Run("settings"));
        m.ClickButton(MainMenuViewControllerReferencer.SettingsViewController!, "Panel/ButtonProfile");
        WaitForTop(m, MainMenuViewControllerReferencer.FlagSelectionViewController!);
        findings.AddRange(LayoutCheck.Run("flags"));
        PlayerStatsView.CurrentBackAction!.Invoke();
        WaitForTop(m, MainMenuViewControllerReferencer.SettingsViewController!);
        PlayerStatsView.CurrentBackAction!.Invoke();
        WaitForTop(m, MenuFixture.MainMenu!);

        m.ClickButton(MenuFixture.MainMenu!, "ButtonShop");
        WaitForTop(m, MainMenuViewControllerReferencer.StoreViewController!);
        findings.AddRange(LayoutCheck.Run("store"));
        AssertClean(findings);
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheWorldMap(SystemLanguage language)
    {
        using var m = new MenuFixture(_ => AppInfo.SystemLanguage = language);
        m.OpenMap();
        AssertClean(LayoutCheck.Run("world map"));
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheRaceHudPauseAndResults(SystemLanguage language)
    {
        using var m = new MenuFixture(_ => AppInfo.SystemLanguage = language);
        var host = m.Host;
        var findings = new List<LayoutCheck.Finding>();
        RaceFixture.LoadLevel(m.Game, 2);
        Assert.True(host.StepUntil(() => LevelManager.Instance is { IsInitialized: true, GameState: GameState.Playing }, 4200), "the race never started");
        var bot = RaceBot.Attach(InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
        host.StepSeconds(3f);
        findings.AddRange(LayoutCheck.Run("race hud"));

        var manager = LevelManager.Instance!;
        var hud = manager.gameHUDViewController!;
        manager.ShowPause();
        Assert.True(host.StepUntil(() => hud.pauseViewController!.isShowing && !hud.NavigationController!.IsInTransition, 300), "the pause did not show");
        host.StepSeconds(0.5f);
        findings.AddRange(LayoutCheck.Run("pause"));
        hud.pauseViewController!.OnContinueButtonClick();
        Assert.True(host.StepUntil(() => manager.GameState == GameState.Playing, 300), "the race did not go on");

        Assert.True(host.StepUntil(() => manager.HasWon || manager.LastGameOverReason != GameOverReason.None, 240 * 60), "the bot did not finish");
        var results = (Game.Screens.Race.Results.ResultsViewController)hud.resultsNormalViewController!;
        Assert.True(host.StepUntil(() => hud.NavigationController is { IsInTransition: false } nav && nav.TopViewController == results, 600), "the results did not show");
        host.StepSeconds(3f);
        findings.AddRange(LayoutCheck.Run("results rankings"));
        Assert.True(host.StepUntil(() =>
        {
            if (results.isShowingRankings) results.finishRankings!.OnContinueButtonClicked();
            return results.didCheckLevelUp && results.flowRoutine == null;
        }, 60 * 60), "the results flow did not end");
        host.StepSeconds(1f);
        if (RewardManager.IsShowingRewards) findings.AddRange(LayoutCheck.Run("reward"));
        for (int i = 0; i < 8 && RewardManager.IsShowingRewards; i++)
        {
            foreach (var reward in SceneObject.FindAllOfType<MultipleRewardsViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.OnContinueClick();
            foreach (var reward in SceneObject.FindAllOfType<RewardViewController>().Where(r => r.Object.ActiveInHierarchy)) reward.Back();
            host.StepSeconds(1.2f);
        }
        Assert.True(host.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the reward screens did not end");
        host.StepSeconds(1f);
        findings.AddRange(LayoutCheck.Run("results"));
        GameController.ResumeGame();
        InputController.Instance?.SetControls(false);
        AssertClean(findings);
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheDailyChallengeScreens(SystemLanguage language)
    {
        using var f = new BackendFixture();
        AppInfo.SystemLanguage = language;
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        f.host.BootToMenu();
        var menu = MainMenuViewControllerReferencer.MainMenuViewController!;
        Assert.True(f.host.StepUntil(() => menu.NavigationController is { IsInTransition: false }, 2000));
        var findings = new List<LayoutCheck.Finding>();
        var screen = menu.dailyChallengeViewController!;
        menu.OnDailyChallengeLeaderboardButtonClick();
        var handler = screen.dailychallengeTableviewHandler!;
        Assert.True(f.host.StepUntil(() => menu.NavigationController!.TopViewController == screen && !menu.NavigationController.IsInTransition
            && handler.cellData.Count > 0 && !handler.blackOverlayObject!.ActiveSelf, 900), "the daily leaderboard did not come up");
        f.host.StepSeconds(0.5f);
        findings.AddRange(LayoutCheck.Run("daily challenge"));

        screen.OnClickedGoldLeague();
        f.host.StepSeconds(1f);
        findings.AddRange(LayoutCheck.Run("daily challenge locked league"));

        screen.OnClickedShowReplayPopup(handler.cellData.First(r => r.HasGhostData));
        var popup = screen.replayPopupViewController!;
        Assert.True(f.host.StepUntil(() => menu.NavigationController!.TopViewController == popup && !menu.NavigationController.IsInTransition, 600));
        f.host.StepSeconds(0.5f);
        findings.AddRange(LayoutCheck.Run("replay popup"));
        AssertClean(findings);
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheStartScreensAndGameOver(SystemLanguage language)
    {
        using var m = new MenuFixture(save =>
        {
            AppInfo.SystemLanguage = language;
            save.Currencies.AddGold(2500, "Test", "Test", saveAutomatically: false);
            save.Powerups.AddPowerupCount("PU_CoinDoubler", 2, "Test", "Test");
        });
        var host = m.Host;
        StartScreenPasser.Remove();
        var findings = new List<LayoutCheck.Finding>();
        RaceFixture.LoadLevel(m.Game, 3);
        Assert.True(host.StepUntil(() => LevelManager.Instance is { IsInitialized: true, gameHUDViewController: not null }, 4200), "the race was never set up");
        var hud = LevelManager.Instance!.gameHUDViewController!;
        var lineup = (LineupViewController)hud.lineupViewController!;
        Assert.True(host.StepUntil(() => lineup.NavigationController is { IsInTransition: false } nav && nav.TopViewController == lineup, 900), "no line-up");
        host.StepSeconds(0.7f);
        findings.AddRange(LayoutCheck.Run("lineup"));
        lineup.OnStartLevelButtonClicked();
        var powerups = (PowerupViewController)hud.powerupViewController!;
        Assert.True(host.StepUntil(() => powerups.AcceptsInput, 600), "no powerup screen");
        host.StepSeconds(0.7f);
        findings.AddRange(LayoutCheck.Run("powerups"));
        powerups.OnStartLevelButtonClicked();
        var manager = LevelManager.Instance!;
        Assert.True(host.StepUntil(() => manager.GameState == GameState.Playing, 600), "the race never started");

        host.StepSeconds(1f);
        var racer = manager.PhysicalPlayer!;
        racer.SetPositionOfRigidbody(racer.Rigidbody!.Position + new System.Numerics.Vector3(0f, -400f, 0f), System.Numerics.Quaternion.Identity, true);
        var over = hud.gameOverViewController!;
        Assert.True(host.StepUntil(() => over.isShowing && !hud.NavigationController!.IsInTransition, 900), "no game over");
        host.StepSeconds(0.7f);
        findings.AddRange(LayoutCheck.Run("game over"));
        GameController.ResumeGame();
        AssertClean(findings);
    }

    /// <summary>Switches the running game's language (as the settings do).</summary>
    private static void UseLanguage(SystemLanguage language)
    {
        var localization = Game.Core.Localization.QPLocalization.Instance!;
        localization.LocalizationSetting.value = localization.AllLanguagesNames.First(l => l.representative == language);
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheLevelCreatorTabs(SystemLanguage language)
    {
        using var f = new LevelCreatorFixture(unlocked: true);
        UseLanguage(language);
        var findings = new List<LayoutCheck.Finding>();
        var create = MainMenuViewControllerReferencer.CreateLevelViewController!;
        f.OpenLevelEditorFromTheMap();
        f.WaitForTop(create);
        f.Host.StepSeconds(0.5f);
        findings.AddRange(LayoutCheck.Run("level creator create"));
        foreach (var (tab, screen) in new (string, Game.UIKit.QPGUI.QPViewController?)[]
        {
            ("TabNEW", MainMenuViewControllerReferencer.NewLevelViewController),
            ("TabDOWNLOAD", MainMenuViewControllerReferencer.DownloadLevelViewController),
        })
        {
            f.Click(create.tabBarMenuHandler!.Object.Transform.Find(tab)!.Object);
            f.WaitForTop(screen);
            f.Host.StepSeconds(1f);
            findings.AddRange(LayoutCheck.Run("level creator " + tab));
        }
        AssertClean(findings);
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheStoreItsPanelsAndPackPreviews(SystemLanguage language)
    {
        using var m = new MenuFixture(save =>
        {
            AppInfo.SystemLanguage = language;
            save.Currencies.AddGold(2500, "Test", "Test", saveAutomatically: false);
            save.Currencies.AddDiamonds(45, "Test", "Test", saveAutomatically: false);
        });
        var host = m.Host;
        var findings = new List<LayoutCheck.Finding>();
        MainMenuViewControllerReferencer.PlayerStatsView!.OnDiamondAddButtonClick();
        var store = MainMenuViewControllerReferencer.StoreViewController!;
        WaitForTop(m, store);
        foreach (var type in new[] { StoreItemType.Diamonds, StoreItemType.Gold, StoreItemType.Pack })
        {
            store.NavigateTo(type, true);
            host.StepSeconds(0.3f);
            findings.AddRange(LayoutCheck.Run("store " + type));
        }

        store.NavigateTo(StoreItemType.Diamonds, true);
        host.StepSeconds(0.3f);
        var gems = store.tableViewHandler!.scrollList!.ActiveCellViews.Values.OfType<StoreTableViewCell>().First(c => c.Product?.category == StoreItemType.Diamonds);
        gems.OnPurchaseClicked();
        host.StepSeconds(0.4f);
        findings.AddRange(LayoutCheck.Run("store confirmation"));
        DesktopStore.Instance.Panel!.Finish(StorePurchaseAnswer.Success);
        host.StepSeconds(1f);
        if (RewardManager.IsShowingRewards) findings.AddRange(LayoutCheck.Run("store reward"));
        StoreFixture.CloseRewardScreens(host);

        var save = GameController.PlayerData;
        MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!.ShowBuyGoldPopup(null, save.Currencies.Gold + 740, null);
        host.StepSeconds(0.7f);
        findings.AddRange(LayoutCheck.Run("instant gold popup"));
        MainMenuViewControllerReferencer.InstantCurrencyBuyPopup.Hide();
        host.StepSeconds(0.5f);

        foreach (var pack in new[] { 3, 22 })
        {
            PackPreviewViewController.Open(store.NavigationController!, GameController.DataSheet!.IAPPacks.GetById(pack)!, "Store", "pack" + pack);
            host.StepSeconds(2.5f);
            findings.AddRange(LayoutCheck.Run("pack preview " + pack));
            MainMenuViewControllerReferencer.PackPreviewViewController!.Back();
            host.StepSeconds(1f);
        }
        AssertClean(findings);
    }

    [Theory, MemberData(nameof(Tabs))]
    public void TheSelectionTabs(SystemLanguage language, SelectionType tab)
    {
        using var s = new SelectionFixture(prepare: _ => AppInfo.SystemLanguage = language);
        if (tab != SelectionType.Ride) s.SwitchTab(tab);
        AssertClean(LayoutCheck.Run("selection " + tab));
    }
}
