/*
 * Drives the running game through its screens in the order a player meets them and captures each
 * one on the stage passed in. Each walk repeats one pattern: press or call something, wait through
 * StepUntil until the expected screen or state is there, let it settle for a moment, then capture.
 * A wait that runs out fails the test with its own message, so a walk also proves that the screens
 * can be reached. Walks from the menu begin by requiring it on top and some end on another screen,
 * so BackToMenu belongs between them. The race walks load their own level and read the current
 * LevelManager.
 */
using Content.Racer;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Identifiers;
using Game.Core.Localization;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Race.Controller;
using Game.Race.Input;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Screens.Race.Lineup;
using Game.Screens.Race.Powerups;
using Game.Screens.Race.Results;
using Game.Sdk.Desktop;
using Game.Tests.Progression.Store;
using Game.UIKit.QPGUI;

namespace Game.Tests.Screens.Layout;

/// <summary>
/// Walks through the game's screens as a player reaches them, capturing each on a <see cref="ScreenStage"/>:
/// the same walks check the layout headless and make the screen gallery in the window.
/// </summary>
public static partial class ScreenWalks
{
    /// <summary>
    /// StartupLayoutTests passes this same list on to its theories, so a language added here runs
    /// there too. German matters beyond its longer words: the startup check looks for leftover
    /// English texts when German is shown.
    /// </summary>
    public static TheoryData<SystemLanguage> Languages => new() { SystemLanguage.English, SystemLanguage.German };

    /// <summary>The save a walk starts from: past the tutorial today, with money to spend and a powerup.</summary>
    public static void PrepareSave(Game.Data.Player.PlayerData save)
    {
        TestSupport.GameTestHost.PastTutorialToday(save);
        // Both currency calls are told not to save on their own. The amounts are added to whatever
        // the save already holds, so a save that starts with 100 gold ends with 2600.
        save.Currencies.AddGold(2500, "Test", "Test", saveAutomatically: false);
        save.Currencies.AddDiamonds(45, "Test", "Test", saveAutomatically: false);
        save.Powerups.AddPowerupCount("PU_CoinDoubler", 2, "Test", "Test");
    }

    /// <summary>Switches the running game's language, as the settings do.</summary>
    public static void UseLanguage(SystemLanguage language)
    {
        var localization = QPLocalization.Instance!;
        // First throws if the game offers no entry for the language, so a missing language stops
        // the walk here instead of capturing screens in the wrong one.
        localization.LocalizationSetting.value = localization.AllLanguagesNames.First(l => l.representative == language);
    }

    /// <summary>
    /// Looked up again on each use and not kept in a field, so a walk gets the menu that the
    /// referencer holds at that moment.
    /// </summary>
    private static MainMenuViewController Menu => MainMenuViewControllerReferencer.MainMenuViewController!;

    /// <summary>
    /// Waits until the screen is the top one and its navigation has stopped moving. A screen with
    /// no navigation controller yet simply fails the pattern and is waited for, without a null
    /// error. The extra half second lets the screen settle before a capture or a press.
    /// </summary>
    private static void Top(ScreenStage s, QPViewController screen)
    {
        Assert.True(s.StepUntil(() => screen.NavigationController is { IsInTransition: false } nav && nav.TopViewController == screen, 900),
            "not on top: " + screen.Object.Name);
        s.Seconds(0.5f);
    }

    private static void Back(ScreenStage s)
    {
        // Throws when no back action is set, so call it only on a screen that offers one. It steps
        // a single frame and does not wait for the transition; callers follow it with Top.
        PlayerStatsView.CurrentBackAction!.Invoke();
        s.Frames(1);
    }

    /// <summary>Goes back through the top bar's back button until the main menu is on top.</summary>
    public static void BackToMenu(ScreenStage s)
    {
        // Tries at most four steps back, so a back action that leads nowhere cannot loop forever.
        // From two screens deep it goes back twice and stops as soon as the menu is on top.
        for (int i = 0; i < 4 && Menu.NavigationController!.TopViewController != Menu; i++)
        {
            // Without a back action the round only lets a second pass, which gives a screen still
            // opening or closing time to set one.
            if (PlayerStatsView.CurrentBackAction is { } back) back();
            s.Seconds(1f);
        }
        // The loop may have ended by running out of tries or during a transition, so this check
        // decides whether the menu was really reached.
        Top(s, Menu);
    }

    /// <summary>From the menu: settings and flags, the store's lists and panels, pack previews, the map and the selection's tabs.</summary>
    public static void Menus(ScreenStage s)
    {
        // Fails unless the menu is already on top. The walk itself ends on the selection screen,
        // so go back to the menu before starting another walk that needs it.
        Top(s, Menu);
        s.Seconds(0.5f);
        s.Capture("main menu");

        s.Press(Menu, "ButtonSettings");
        var settings = MainMenuViewControllerReferencer.SettingsViewController!;
        Top(s, settings);
        s.Capture("settings");
        s.Press(settings, "Panel/ButtonProfile");
        Top(s, MainMenuViewControllerReferencer.FlagSelectionViewController!);
        s.Capture("flags");
        Back(s);
        Top(s, settings);
        Back(s);
        Top(s, Menu);

        MainMenuViewControllerReferencer.PlayerStatsView!.OnDiamondAddButtonClick();
        var store = MainMenuViewControllerReferencer.StoreViewController!;
        Top(s, store);
        foreach (var type in new[] { StoreItemType.Diamonds, StoreItemType.Gold, StoreItemType.Pack })
        {
            store.NavigateTo(type, true);
            s.Seconds(0.3f);
            s.Capture("store " + type);
        }
        // The loop above leaves the store on its packs. Going back to diamonds first puts diamond
        // cells among the active ones, where the search below looks; it throws if it finds none.
        store.NavigateTo(StoreItemType.Diamonds, true);
        s.Seconds(0.3f);
        var gems = store.tableViewHandler!.scrollList!.ActiveCellViews.Values.OfType<StoreTableViewCell>().First(c => c.Product?.category == StoreItemType.Diamonds);
        gems.OnPurchaseClicked();
        s.Seconds(0.4f);
        s.Capture("store confirmation");
        // Answers the open purchase panel as the player would. The confirmation has to be captured
        // before this, and the second after it gives the reward time to appear.
        DesktopStore.Instance.Panel!.Finish(StorePurchaseAnswer.Success);
        s.Seconds(1f);
        if (RewardManager.IsShowingRewards) s.Capture("store reward");
        // Receives the stage's Seconds method so it can advance the game while it closes the
        // rewards. They must be gone before the walk goes on with the store.
        StoreFixture.CloseRewardScreens(s.Seconds);

        var save = GameController.PlayerData;
        // The price is set from the current balance, so the player is 740 gold short whatever the
        // purchase above added: a balance of 2500 asks for 3240.
        MainMenuViewControllerReferencer.InstantCurrencyBuyPopup!.ShowBuyGoldPopup(null, save.Currencies.Gold + 740, null);
        s.Seconds(0.7f);
        s.Capture("instant gold popup");
        MainMenuViewControllerReferencer.InstantCurrencyBuyPopup.Hide();
        s.Seconds(0.5f);
        foreach (var pack in new[] { 3, 22 })
        {
            PackPreviewViewController.Open(store.NavigationController!, GameController.DataSheet!.IAPPacks.GetById(pack)!, "Store", "pack" + pack);
            s.Seconds(2.5f);
            s.Capture("pack preview " + pack);
            // Each preview is closed before the next one opens on the store's navigation
            // controller, and the store must be on top again for the Back after the loop.
            MainMenuViewControllerReferencer.PackPreviewViewController!.Back();
            s.Seconds(1f);
        }
        Back(s);
        Top(s, Menu);

        s.Press(Menu, "ButtonPlay");
        var map = MainMenuViewControllerReferencer.LevelSelectViewController!;
        Top(s, map);
        // Being the top screen is not enough here: the world map has its own flag for being shown,
        // and it is awaited before the first map capture.
        Assert.True(s.StepUntil(() => GameController.Instance!.IsShowingWorldMap, 600), "the map did not open");
        s.Seconds(0.6f);
        MapCapture(s, "world map");
        var worldMap = Game.Screens.Menu.WorldMap.WorldController.Instance!;
        var camera = Game.Screens.Menu.WorldMap.WorldCamera.Instance!;
        // Each pair holds a world's number, used only to name the capture, and the level whose
        // node the camera goes to. The levels lie 12 apart: world 2 starts at 13, world 3 at 25
        // and world 4 at 37.
        foreach (var (world, firstLevel) in new[] { (2, 13), (3, 25), (4, 37) })
        {
            camera.SnapToLocation(camera.PositionFor(worldMap.GetWorldNode(firstLevel)!.Transform.Position));
            s.Seconds(0.5f);
            MapCapture(s, "world map " + world);
        }
        Back(s);
        Top(s, Menu);

        // Ride has to stay first: it pushes the selection screen, while the other tabs are clicked
        // on the screen that is then already open.
        foreach (var tab in new[] { SelectionType.Ride, SelectionType.Character, SelectionType.IAPPack })
        {
            var selection = MainMenuViewControllerReferencer.SelectionViewController!;
            if (tab == SelectionType.Ride)
            {
                Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, tab, false), "the selection screen was not pushed");
                Assert.True(s.StepUntil(() => selection.NavigationController?.TopViewController == selection && !selection.NavigationController.IsInTransition
                    && selection.currentVisualData != null, 600), "the selection screen did not come up");
            }
            else
            {
                // Tab buttons are numbered one below the enum's values, so a tab with the value 2
                // is button 1.
                selection.OnTabButtonClick((int)tab - 1);
                // The selected type alone does not end the wait; the tab must also have visual
                // data, so that its capture has something to show.
                Assert.True(s.StepUntil(() => selection.SelectionType == tab && selection.currentVisualData != null, 300), "the tab did not open: " + tab);
            }
            s.Seconds(0.8f);
            s.Capture("selection " + tab);
        }
    }

    /// <summary>From the menu: a prize wheel before and after its spin, and the reward screen it leads to.</summary>
    public static void PrizeWheel(ScreenStage s)
    {
        Top(s, Menu);
        var manager = RewardManager.Instance!;
        // Grants the wheel directly by its reward id, so the walk does not have to earn one in
        // play.
        RewardManager.Reward(RewardSource.PrizeWheel, "Menu", "PW_gold1");
        var wheel = manager.prizeWheelViewController!;
        Assert.True(s.StepUntil(() => wheel.Object.ActiveInHierarchy && wheel.IsReadyToPlay, 900), "the wheel did not show");
        s.Seconds(0.3f);
        s.Capture("prize wheel");
        wheel.prizeWheelInteractionController!.SpinButtonPressed();
        // Waits for both the spin and the wheel's own animation to end, so the capture shows it at
        // rest and Continue is clicked only after that.
        Assert.True(s.StepUntil(() => wheel.prizeWheelInteractionController!.IsDoneSpinning && !wheel.IsAnimating, 1500), "the wheel did not stop");
        s.Seconds(0.3f);
        s.Capture("prize wheel stopped");
        wheel.OnContinueClick();
        var screen = manager.rewardViewController!;
        Assert.True(s.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation, 900), "the reward screen did not show");
        s.Seconds(0.3f);
        s.Capture("wheel reward");
        StoreFixture.CloseRewardScreens(s.Seconds);
    }

    /// <summary>A campaign level from its line-up to its results: line-up, powerups, the HUD with ghosts, pause, rankings, rewards, results.</summary>
    public static void Race(ScreenStage s, int level = 2)
    {
        // This walk presses through the line-up and powerup screens itself to capture them, so the
        // passer that GameOver installs must not be active. Each race walk sets this for itself,
        // whichever ran before.
        TestSupport.StartScreenPasser.Remove();
        LoadLevel(s, level);
        var hud = LevelManager.Instance!.gameHUDViewController!;
        var lineup = (LineupViewController)hud.lineupViewController!;
        Assert.True(s.StepUntil(() => lineup.NavigationController is { IsInTransition: false } nav && nav.TopViewController == lineup, 900), "no line-up");
        s.Seconds(0.7f);
        s.Capture("lineup");
        lineup.OnStartLevelButtonClicked();
        var powerups = (PowerupViewController)hud.powerupViewController!;
        // Waits for the screen to accept input and not merely to be visible, because the start
        // button is pressed next.
        Assert.True(s.StepUntil(() => powerups.AcceptsInput, 600), "no powerup screen");
        s.Seconds(0.7f);
        s.Capture("powerups");
        powerups.OnStartLevelButtonClicked();
        var manager = LevelManager.Instance!;
        Assert.True(s.StepUntil(() => manager.GameState == GameState.Playing, 600), "the race never started");

        // The bot steers through the input controller, and a driver component on a new scene
        // object holds it. It is attached only once the race is playing.
        var bot = RaceBot.Attach(InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
        s.Seconds(3f);
        s.Capture("race hud");
        manager.ShowPause();
        Assert.True(s.StepUntil(() => hud.pauseViewController!.isShowing && !hud.NavigationController!.IsInTransition, 300), "the pause did not show");
        s.Seconds(0.5f);
        s.Capture("pause");
        hud.pauseViewController!.OnContinueButtonClick();
        Assert.True(s.StepUntil(() => manager.GameState == GameState.Playing, 300), "the race did not go on");

        // Winning or any game over reason ends the wait, so a lost race does not use up the limit
        // of 14400. The normal results screen must still follow.
        Assert.True(s.StepUntil(() => manager.HasWon || manager.LastGameOverReason != GameOverReason.None, 240 * 60), "the bot did not finish");
        var results = (ResultsViewController)hud.resultsNormalViewController!;
        Assert.True(s.StepUntil(() => hud.NavigationController is { IsInTransition: false } nav && nav.TopViewController == results, 600), "the results did not show");
        s.Seconds(3f);
        // The ranking fills a row as each racer finishes: captured once every racer is in, each once with a time of its own.
        var ghosts = Game.Race.Ghosts.GhostMultiplayerController.Instance!;
        // Cells count from 0 and ranks from 1, so cell 0 is checked as rank 1. Cells whose rank
        // has no ghost data are left out, since no racer would ever fill them.
        var rows = results.finishRankings!.rankingCells.Where((_, i) => ghosts.GetSupplementalDataOfPlayerRank(i + 1) != null).ToList();
        // Also ends when the ranking is no longer shown, and the checks on its rows are then
        // skipped.
        Assert.True(s.StepUntil(() => rows.All(r => r?.data != null) || !results.isShowingRankings, 60 * 60), "a racer never reached the ranking");
        if (results.isShowingRankings)
        {
            // Each racer may appear only once: four rows named A, B, B and C give three distinct
            // names and fail. The next check asks the same of the rows' data.
            Assert.Equal(rows.Count, rows.Select(r => r!.data!.Name).Distinct().Count());
            Assert.Equal(rows.Count, rows.Select(r => r!.data!).Distinct().Count());
        }
        s.Capture("results rankings");
        // The condition also acts: on each check it presses Continue while the ranking is up, then
        // asks whether the flow is over. That takes both the level-up check done and no flow
        // routine left.
        Assert.True(s.StepUntil(() =>
        {
            if (results.isShowingRankings) results.finishRankings!.OnContinueButtonClicked();
            return results.didCheckLevelUp && results.flowRoutine == null;
        }, 60 * 60), "the results flow did not end");
        s.Seconds(1f);
        if (RewardManager.IsShowingRewards) s.Capture("race reward");
        StoreFixture.CloseRewardScreens(s.Seconds);
        s.Seconds(1f);
        s.Capture("results");

        var nav = hud.NavigationController!;
        results.OnRankingsButtonClick();
        Assert.True(s.StepUntil(() => nav.TopViewController is Game.Screens.Race.Results.RankingsDisplayViewController { IsInTransition: false }, 300), "the rankings did not open");
        s.Seconds(1f);
        s.Capture("rankings");
        ((Game.Screens.Race.Results.RankingsDisplayViewController)nav.TopViewController!).OnClosebuttonClicked();
        Assert.True(s.StepUntil(() => nav.TopViewController == results && !nav.IsInTransition, 300), "closing the rankings did not return to the results");

        results.OnNextButtonClick();
        s.Seconds(1f);
        // Rewards that appear after Next are closed first, so they do not stand in the way of the
        // special offer awaited below.
        StoreFixture.CloseRewardScreens(s.Seconds);
        var offer = Game.Screens.Race.IngameViewControllerReferencer.SpecialOfferViewController;
        Assert.True(s.StepUntil(() => offer is { NavigationController: { IsInTransition: false } offerNav } && offerNav.TopViewController == offer, 1200), "Next did not lead to the special offer");
        s.Seconds(0.5f);
        s.Capture("special offer");
        InputController.Instance?.SetControls(false);
    }

    /// <summary>A campaign level whose ride falls off the slide: the game over screen.</summary>
    public static void GameOver(ScreenStage s, int level = 3)
    {
        // Nothing here presses the line-up or powerup buttons, so the passer must be in place
        // before the level loads for the race to reach Playing.
        TestSupport.StartScreenPasser.Install();
        LoadLevel(s, level);
        var manager = LevelManager.Instance!;
        Assert.True(s.StepUntil(() => manager.GameState == GameState.Playing, 1200), "the race never started");
        s.Seconds(1f);
        var racer = manager.PhysicalPlayer!;
        // Drops the ride 400 units straight down from where it is, far below the slide, and lets
        // the game's own rules end the race.
        racer.SetPositionOfRigidbody(racer.Rigidbody!.Position + new System.Numerics.Vector3(0f, -400f, 0f), System.Numerics.Quaternion.Identity, true);
        var hud = manager.gameHUDViewController!;
        var over = hud.gameOverViewController!;
        Assert.True(s.StepUntil(() => over.isShowing && !hud.NavigationController!.IsInTransition, 900), "no game over");
        s.Seconds(0.7f);
        s.Capture("game over");
        GameController.ResumeGame();
    }

    private static void LoadLevel(ScreenStage s, int levelId)
    {
        // Remembers the manager of an earlier race. It may still be the initialized instance just
        // after loading, and without the comparison below the wait could end at once on the old
        // race.
        var before = LevelManager.Instance;
        Game.Tests.Race.Racing.RaceFixture.LoadLevel(levelId, s.Seconds);
        Assert.True(s.StepUntil(() => LevelManager.Instance is { IsInitialized: true, gameHUDViewController: not null } manager && manager != before, 4200),
            "the race was never set up");
    }

    private static bool Overlap(Engine.UI.RectTransform a, Engine.UI.RectTransform b)
    {
        var p = a.GetWorldCorners(); var q = b.GetWorldCorners();
        // Corners 0 and 2 are taken as opposite ones. Min and Max put them in order, so a mirrored
        // rectangle still gives a proper range.
        float ax0 = MathF.Min(p[0].X, p[2].X), ax1 = MathF.Max(p[0].X, p[2].X), ay0 = MathF.Min(p[0].Y, p[2].Y), ay1 = MathF.Max(p[0].Y, p[2].Y);
        float bx0 = MathF.Min(q[0].X, q[2].X), bx1 = MathF.Max(q[0].X, q[2].X), by0 = MathF.Min(q[0].Y, q[2].Y), by1 = MathF.Max(q[0].Y, q[2].Y);
        // The comparisons are strict, so boxes that only touch do not overlap: 0 to 10 beside 10
        // to 20 fails on 10 < 10.
        return ax0 < bx1 && bx0 < ax1 && ay0 < by1 && by0 < ay1;
    }

    /// <summary>From the menu (with a backend answering): the daily challenge's board, a locked league and the replay popup.</summary>
    public static void DailyChallenge(ScreenStage s)
    {
        Top(s, Menu);
        var screen = Menu.dailyChallengeViewController!;
        Menu.OnDailyChallengeLeaderboardButtonClick();
        var handler = screen.dailychallengeTableviewHandler!;
        // The board can be on top before its rows arrive, so the wait also needs at least one row
        // and the black overlay gone.
        Assert.True(s.StepUntil(() => Menu.NavigationController!.TopViewController == screen && !Menu.NavigationController.IsInTransition
            && handler.cellData.Count > 0 && !handler.blackOverlayObject!.ActiveSelf, 900), "the daily board did not come up");
        s.Seconds(0.5f);
        s.Capture("daily challenge");
        var info = (Engine.UI.RectTransform)screen.Transform.Find("Prizes")!.Find("ButtonPrizesInfo")!;
        // Measures the box around each prize, the parent of its text, because the button could
        // cover the box without touching the text.
        foreach (var prize in new[] { screen.firstprize!, screen.secondprize!, screen.thirdprize! })
            Assert.False(Overlap(info, (Engine.UI.RectTransform)prize.prizeText!.Transform.Parent!),
                "the prizes' info button covers the prize box " + prize.prizeText.Transform.Parent!.Object.Name);
        screen.OnClickedGoldLeague();
        s.Seconds(1f);
        s.Capture("daily challenge locked league");
        // Leaves the locked league again before a row is picked for the replay. That row must
        // carry ghost data, and First throws if none does.
        screen.OnClickedBronzeLeague();
        s.Seconds(1f);
        screen.OnClickedShowReplayPopup(handler.cellData.First(r => r.HasGhostData));
        Top(s, screen.replayPopupViewController!);
        s.Capture("replay popup");
    }

    /// <summary>From the menu (the editor unlocked, shared levels on the backend): the level creator's three tabs.</summary>
    public static void LevelCreator(ScreenStage s)
    {
        Top(s, Menu);
        s.Press(Menu, "ButtonPlay");
        var map = MainMenuViewControllerReferencer.LevelSelectViewController!;
        Top(s, map);
        s.Press(map, "BottomBar/ButtonLevelEditor");
        var create = MainMenuViewControllerReferencer.CreateLevelViewController!;
        Top(s, create);
        s.Capture("level creator create");
        foreach (var (tab, screen) in new (string, QPViewController?)[]
        {
            ("TabTOPRATED", MainMenuViewControllerReferencer.TopRatedLevelViewController),
            ("TabNEW", MainMenuViewControllerReferencer.NewLevelViewController),
            ("TabDOWNLOAD", MainMenuViewControllerReferencer.DownloadLevelViewController),
        })
        {
            // The tab bar belongs to the create screen, and its handler is used for every tab,
            // even after another tab's screen has come to the top.
            s.Press(create.tabBarMenuHandler!, tab);
            Top(s, screen!);
            s.Seconds(1f);
            s.Capture("level creator " + tab);
        }
    }
}
