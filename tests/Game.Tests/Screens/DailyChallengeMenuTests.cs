/*
 * Runs the daily challenge's menu screens, from the main menu's buttons to the start of a race,
 * against a local backend. Most tests open a screen, step the host until a condition holds or a
 * step limit runs out, and then compare widgets with the controller's state or the data sheet. The
 * menu, the challenge controller, the online flag and the server address are all reached through
 * statics, so a test changes the whole game's state when it sets one. The constructor must finish
 * booting before any test touches the menu. The last theories call the text formatters directly.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Scenes;
using Game.Core.Web;
using Game.Race.Controller;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;
using Game.Tests.Race.DailyChallenge;

namespace Game.Tests.Screens;

/// <summary>The daily challenge's menu screens over the stand-in backend on loopback.</summary>
public sealed class DailyChallengeMenuTests : IDisposable
{
    private readonly BackendFixture f = new();
    private static MainMenuViewController Menu => MainMenuViewControllerReferencer.MainMenuViewController!;
    private static DailyChallengeViewController Screen => Menu.dailyChallengeViewController!;
    private static DailyChallengeController C => DailyChallengeController.Instance!;

    public DailyChallengeMenuTests()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        // Started offline, the menu leaves the challenge to these tests (online, it would hold the day as it comes up).
        AppInfo.IsOnline = false;
        f.host.BootToMenu();
        AppInfo.IsOnline = true;
        // The boot can return while the menu is still moving in. Waiting for a navigation
        // controller that exists and is not in transition lets each test press a button straight
        // away.
        Assert.True(f.host.StepUntil(() => Menu.NavigationController is { IsInTransition: false }, 2000));
    }

    public void Dispose()
    {
        // The flag is static and the offline test leaves it false, so it is set back here before
        // the fixture is torn down; otherwise the value would carry over into later tests.
        AppInfo.IsOnline = true;
        f.Dispose();
    }

    /// <summary>
    /// Being on top is not enough: the screen may already be the top controller while it still
    /// slides in, so the wait also needs the transition to be over. It says nothing about rows,
    /// which arrive later; tests that need them wait for ListIsUp as well.
    /// </summary>
    private void OpenLeaderboard()
    {
        Menu.OnDailyChallengeLeaderboardButtonClick();
        Assert.True(f.host.StepUntil(() => Menu.NavigationController!.TopViewController == Screen && !Menu.NavigationController.IsInTransition, 600), "the daily challenge screen did not open");
    }

    /// <summary>
    /// Needs both rows in the data and the black overlay gone. After a change of league the old
    /// rows could still be there, so the overlay is what tells a finished load from a running one.
    /// </summary>
    private bool ListIsUp() => Screen.dailychallengeTableviewHandler!.cellData.Count > 0 && !Screen.dailychallengeTableviewHandler.blackOverlayObject!.ActiveSelf;

    [Fact]
    public void TheScreenShowsTheLeagueItsPrizesTimeLeftAndTheDaysLeaderboard()
    {
        OpenLeaderboard();
        Assert.True(f.host.StepUntil(ListIsUp, 600), "no leaderboard rows came");
        var handler = Screen.dailychallengeTableviewHandler!;
        Assert.All(handler.cellData, r => Assert.StartsWith(global::Backend.DailyChallengeService.BotPrefix, r.UserId));
        Assert.True(handler.enhancedScroller!.ActiveCellViews.Count > 0);
        // The active views are a keyed collection with no promised order, so they are sorted by
        // DataIndex to get the topmost row, which is then compared with the first data entry.
        var first = (DailyChallengeTableViewCell)handler.enhancedScroller.ActiveCellViews.Values.OrderBy(c => c.DataIndex).First();
        Assert.Equal(handler.cellData[0].Name, first.playername!.Value);
        Assert.EndsWith("m", first.score!.Value);
        Assert.NotNull(first.characterImage!.Sprite);

        Assert.Equal(DailyChallengeLeague.Bronze, C.league);
        Assert.True(Screen.raceButtonParentObject!.ActiveSelf);
        Assert.False(Screen.notificationContainerObject!.ActiveSelf);
        Assert.True(Screen.leagueTabs[0].ActiveTab!.ActiveSelf && !Screen.leagueTabs[1].ActiveTab!.ActiveSelf);
        var prize = GameController.DataSheet!.DailyChallengeRewards.GetRewardByRankAndLeague(1, DailyChallengeLeague.Bronze);
        Assert.Equal(prize.diamondAmount.ToString(), Screen.firstprize!.prizeText!.Value);
        // Two steps give the countdown label time to be written before it is compared with the
        // controller's remaining seconds.
        f.host.Step(2);
        Assert.True(Screen.timeleftParentObject!.ActiveSelf);
        Assert.Equal(Game.Core.Utilities.TimeToStringUtil.SecondsToStringHHMMSS(C.RemainingSeconds), Screen.timeleftText!.Value);

        // A locked league: the notice with its unlock level instead of the race button.
        Screen.OnClickedGoldLeague();
        // The league is checked together with the list, because ListIsUp alone could be true at
        // once from the Bronze rows.
        Assert.True(f.host.StepUntil(() => C.league == DailyChallengeLeague.Gold && ListIsUp(), 600));
        Assert.True(Screen.notificationContainerObject.ActiveSelf);
        Assert.False(Screen.raceButtonParentObject.ActiveSelf);
        Assert.Equal(DailyChallengeModel.GetUnlockLevel(DailyChallengeLeague.Gold).ToString(), Screen.notificationPlayerLevelText!.Value);
        // Tabs and icons are indexed in league order: 0 is Bronze and 2 is Gold.
        Assert.True(Screen.leagueIcons[2].ActiveTab!.ActiveSelf && !Screen.leagueIcons[0].ActiveTab!.ActiveSelf);
    }

    /// <summary>
    /// The place label has no field of its own on the box, so it is found as the child named Rank
    /// beside the prize text. Renaming that object or moving the prize text to another parent
    /// breaks this lookup.
    /// </summary>
    private static string PlaceOf(DailyPrizeObject box) => box.prizeText!.Object.Transform.Parent!.Find("Rank")!.Object.GetComponent<Text>()!.Value;

    /// <summary>The prize boxes name their places from the language table, in capitals, and follow a change of language.</summary>
    [Fact]
    public void ThePrizeBoxesPlacesComeFromTheLanguageTable()
    {
        OpenLeaderboard();
        var prizeList = Screen.dailychallengeRewardViewController!;
        // The leaderboard screen and the prize list each have their own three boxes, so both sets
        // are read, which is why the expected places appear twice.
        DailyPrizeObject[] boxes = { Screen.firstprize!, Screen.secondprize!, Screen.thirdprize!, prizeList.firstprize!, prizeList.secondprize!, prizeList.thirdprize! };
        Assert.Equal(new[] { "1ST", "2ND", "3RD", "1ST", "2ND", "3RD" }, boxes.Select(PlaceOf));

        var localization = Game.Core.Localization.QPLocalization.Instance!;
        // Setting the value is the only action taken; the boxes have to follow it while they are
        // already built, without the screen being opened again.
        localization.LocalizationSetting.value = localization.AllLanguagesNames.First(l => l.representative == SystemLanguage.German);
        f.host.Step(2);
        Assert.Equal(new[] { "1.", "2.", "3.", "1.", "2.", "3." }, boxes.Select(PlaceOf));
        Assert.Equal(Game.Core.Localization.QPLocalization.GetTranslation("rank_2nd"), PlaceOf(Screen.secondprize!));
    }

    /// <summary>The prize list's table holds every rank range below the header's three ranks, in every league.</summary>
    [Fact]
    public void ThePrizeTableListsEveryRangeBelowTheHeadersRanks()
    {
        // The handler is filled directly through ReloadData, so neither the prize list nor the
        // leaderboard has to be opened.
        var handler = Screen.dailychallengeRewardViewController!.dailychallengerewardTableviewHandler!;
        foreach (var league in new[] { DailyChallengeLeague.Bronze, DailyChallengeLeague.Silver, DailyChallengeLeague.Gold })
        {
            handler.ReloadData(league);
            // A maximum rank of -1 marks a range with no upper end, which the test against 3 alone
            // would drop. So 4 to 10 stays because 10 is above 3, an open range stays because of
            // the -1, and a row for rank 3 alone is left out. The sheet's order is kept, and the
            // handler's cells must match it too.
            var expected = GameController.DataSheet!.DailyChallengeRewards.dailyChallengeRewards
                .Where(r => r.league == league && (r.maximumRank == -1 || r.maximumRank > 3))
                .Select(r => (r.minimumRank, r.maximumRank)).ToList();
            // Guards the comparison below: if the filter returned nothing, two empty lists would
            // count as equal.
            Assert.Contains((4, 10), expected);
            Assert.Equal(expected, handler.cellData.Select(c => (c.MinimumRank, c.MaximumRank)).ToList());
        }
    }

    /// <summary>
    /// The prize list of each league shows for every rank what the next day pays for it: the header's boxes the
    /// diamonds of ranks 1 to 3, each row of the table the diamonds, gold and experience of its range, in English and German.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePrizeListShowsForEachRankWhatThatRankIsPaid(bool german)
    {
        // The language is chosen before the screen opens and before the culture is read, so the
        // labels and the parser below use the same number format.
        if (german)
        {
            var localization = Game.Core.Localization.QPLocalization.Instance!;
            localization.LocalizationSetting.value = localization.AllLanguagesNames.First(l => l.representative == SystemLanguage.German);
        }
        var culture = Game.Core.Localization.QPLocalization.Culture;
        // Amounts are parsed rather than compared as text, because the group separator depends on
        // the language: 1500 may read 1,500 in English and 1.500 in German.
        int Shown(Text text) => int.Parse(text.Value, System.Globalization.NumberStyles.AllowThousands, culture);
        var sheet = GameController.DataSheet!.DailyChallengeRewards;
        OpenLeaderboard();
        var list = Screen.dailychallengeRewardViewController!;
        foreach (var (league, tab) in new (DailyChallengeLeague, Action)[] { (DailyChallengeLeague.Bronze, Screen.OnClickedBronzeLeague), (DailyChallengeLeague.Silver, Screen.OnClickedSilverLeague), (DailyChallengeLeague.Gold, Screen.OnClickedGoldLeague) })
        {
            // The prize list shows the league selected on the screen below it, so the tab is
            // pressed first and the controller's league awaited before the list is opened.
            tab();
            Assert.True(f.host.StepUntil(() => C.league == league && !Menu.NavigationController!.IsInTransition, 600));
            Screen.OnClickedPrizesInfoButton();
            Assert.True(f.host.StepUntil(() => Menu.NavigationController!.TopViewController == list && !Menu.NavigationController.IsInTransition, 600), "the prize list did not open");
            f.host.Step(2);
            DailyPrizeObject[] header = { list.firstprize!, list.secondprize!, list.thirdprize! };
            for (int rank = 1; rank <= 3; rank++)
                Assert.Equal(sheet.GetRewardByRankAndLeague(rank, league).diamondAmount, Shown(header[rank - 1].prizeText!));

            var cells = list.dailychallengerewardTableviewHandler!.enhancedScroller!.ActiveCellViews.Values.Cast<DailyChallengeRewardTableViewCell>().ToList();
            Assert.NotEmpty(cells);
            foreach (var cell in cells)
            {
                // Splitting on the dash and the plus turns "4 - 10" into 4 and 10, "11 +" into 11,
                // and "4" into 4. The empty piece after a plus is removed, so the last element is
                // always a number.
                var range = cell.rankText!.Value.Split(new[] { '-', '+' }, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(r => int.Parse(r, culture)).ToList();
                // Both ends of the range are looked up. An open range has no last rank, so one
                // 1000 places further down stands for it: "11 +" checks ranks 11 and 1011. A
                // single rank is simply checked twice.
                foreach (int rank in new[] { range[0], range[^1] + (cell.rankText.Value.EndsWith('+') ? 1000 : 0) })
                {
                    var paid = sheet.GetRewardByRankAndLeague(rank, league);
                    foreach (var (prize, amount) in new[] { (cell.diamondPrize!, paid.diamondAmount), (cell.goldPrize!, paid.goldAmount), (cell.xpPrize!, paid.xpAmount) })
                    {
                        // A prize of zero must hide its whole parent object, and its text is then
                        // not read.
                        Assert.Equal(amount > 0, prize.ParentObject!.ActiveSelf);
                        if (amount > 0) Assert.Equal(amount, Shown(prize.ValueText!));
                    }
                }
            }
            // The next round presses a tab on the leaderboard screen, so the list has to be closed
            // and the transition finished first.
            list.Back();
            Assert.True(f.host.StepUntil(() => Menu.NavigationController!.TopViewController == Screen && !Menu.NavigationController.IsInTransition, 600), "the prize list did not close");
        }
    }

    [Fact]
    public void ARowsGhostIsRacedFromTheReplayPopup()
    {
        OpenLeaderboard();
        Assert.True(f.host.StepUntil(ListIsUp, 600));
        // A tap on the ghost button of a row in view, which wears the replay's picture.
        var handler = Screen.dailychallengeTableviewHandler!;
        var view = handler.enhancedScroller!.GetComponent<ScrollRect>()!.ViewRect;
        var corners = new System.Numerics.Vector3[4];
        view.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so they span the viewport. Taking the smaller
        // and larger Y makes the test hold whichever way the axis runs, and the margin of 10 keeps
        // the tap off the top and bottom edges.
        bool InView(System.Numerics.Vector2 p) => p.X > corners[0].X && p.X < corners[2].X && p.Y > MathF.Min(corners[0].Y, corners[2].Y) + 10f && p.Y < MathF.Max(corners[0].Y, corners[2].Y) - 10f;
        // A view can be active and still lie outside the viewport, where a tap would miss it. Only
        // rows with a ghost, a visible button and a centre inside the viewport qualify, and First
        // throws if there are none.
        var cell = handler.enhancedScroller.ActiveCellViews.Values.Cast<DailyChallengeTableViewCell>()
            .Where(c => c.cachedData!.HasGhostData && c.raceGhostButtonParentObj!.ActiveInHierarchy && InView(MenuFixture.ScreenCentre(c.raceGhostButtonParentObj)))
            .OrderBy(c => c.DataIndex).First();
        var row = cell.cachedData!;
        var icon = cell.raceGhostButtonParentObj!.Transform.Find("Icon")!.Object.GetComponent<Image>()!;
        Assert.Same(Content.Art.MenuArt.Replay, icon.Sprite);
        Assert.NotSame(Content.Art.MenuArt.PrizeWheel, icon.Sprite);
        var at = MenuFixture.ScreenCentre(cell.raceGhostButtonParentObj);
        // Move, press and release each get a step of their own, so the input system sees them as
        // separate frames and can make a click of them.
        f.host.Input.MoveMouse(at);
        f.host.Step();
        f.host.Input.MouseDown();
        f.host.Step();
        f.host.Input.MouseUp();
        f.host.Step();
        var popup = Screen.replayPopupViewController!;
        Assert.True(f.host.StepUntil(() => Menu.NavigationController!.TopViewController == popup && !Menu.NavigationController.IsInTransition, 600));
        Assert.Equal(row.Name, popup.opponentNameText!.Value);
        // The stat bars: the opponent's levels in its rows, and as the comparison of the player's bars.
        Assert.Equal(4, popup.opponentStatDisplays.Count);
        var balance = popup.opponentStatDisplays.Single(d => d.statType == global::Game.Data.Upgrades.StatType.Balance);
        // The row's raw level is clamped to 1 to 20 in the expectation as well, because the popup
        // shows clamped levels; the bar's fill is then that level times the fill per level.
        Assert.Equal(Math.Clamp(row.StatBalance, 1, 20), balance.rideValue);
        Assert.Equal(balance.rideValue * global::Game.Screens.Menu.Stats.StatDisplay.FILLAMOUNT_PER_LEVEL, balance.normalStatBar!.FillAmount, 3);
        Assert.Equal(balance.rideValue.ToString(), balance.statLevel!.Value);
        // Displays are paired by stat type and not by position, so the two lists may be ordered
        // differently.
        Assert.All(popup.playerStatDisplays, d => Assert.Equal(popup.opponentStatDisplays.Single(o => o.statType == d.statType).rideValue, d.recommendedValue));
        Assert.Equal(row.UserId, C.CurrentOtherPlayer!.PlayerId);
        // The list stays open under the popup.
        Assert.True(Screen.dailychallengeTableviewHandler!.Object.ActiveSelf);

        popup.OnPress_RaceForFree();
        // Racing for free leads to the ride selection first, and its start button is what begins
        // loading the race.
        f.PressSelectionStart();
        // An initialized level is not enough on its own: the loading scene must also be gone
        // before the race counts as started.
        Assert.True(f.host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600), "the race against the row's ghost did not start");
        Assert.Equal(GameMode.DailyChallenge, GameController.Instance!.GameMode);
        // The downloaded ghost must belong to the tapped row, which rules out a race against some
        // other opponent found by a search.
        Assert.Equal(row.UserId, C.cachedDownloadedGhostData.UserId);
        Assert.NotEmpty(C.GhostData!);
        Assert.Equal(C.selectedRaceData!.RandomizedEndlesTrack, global::Game.Race.Tracks.TrackManager.Instance!.tracks.Select(t => t.levelName));
    }

    [Fact]
    public void AReplayRowsStatLevelsOutsideTheStatRangeAreClampedIntoIt()
    {
        // Levels are held between 1 and 20: 0 and -4 become 1, 99 becomes 20, and 7 passes
        // unchanged.
        var stats = PopupReplayViewController.StatsOf(new DailyChallengeCellData { StatAcceleration = 0, StatSpeed = 99, StatBalance = -4, StatBoost = 7 })!;
        Assert.Equal(1, stats.GetUpgradeLevelForStat(global::Game.Data.Upgrades.StatType.Acceleration));
        Assert.Equal(20, stats.GetUpgradeLevelForStat(global::Game.Data.Upgrades.StatType.Speed));
        Assert.Equal(1, stats.GetUpgradeLevelForStat(global::Game.Data.Upgrades.StatType.Balance));
        Assert.Equal(7, stats.GetUpgradeLevelForStat(global::Game.Data.Upgrades.StatType.Boost));
    }

    [Fact]
    public void TheMenusDailyChallengeButtonFindsAnOpponentAndStartsTheDaysRaceFromTheRideSelection()
    {
        // The leaderboard is not opened here, so this one click has to load the day's races and
        // find the opponent before the ride selection can be started.
        Menu.OnDailyChallengeModeButtonClick();
        f.PressSelectionStart();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600), "the daily race did not start");
        Assert.StartsWith(global::Backend.DailyChallengeService.BotPrefix, C.CurrentOtherPlayer!.PlayerId);
        // The track manager must use the order drawn for the day's race, not one of its own.
        Assert.Equal(C.selectedRaceData!.RandomizedIndexOrder, global::Game.Race.Tracks.TrackManager.EndlessIndexOrder);
    }

    [Fact]
    public void ASearchThatEndsBeforeItsPopupIsUpLeavesTheRideSelectionUndimmedAndAnswering()
    {
        // The day's races are held, so the search starts while the loading popup is still going out, and its
        // reply comes before its own popup has come up.
        bool? ok = null;
        // The nullable flag tells three cases apart: null while no callback has run, true on
        // success, false on failure. Waiting for non-null ends the wait early on a failure as
        // well.
        C.InitializeDailyChallengeMode(() => ok = true, () => ok = false);
        Assert.True(f.host.StepUntil(() => ok != null, 600) && ok == true, "the challenge was not initialised");
        var popups = PopupController.Instance!;
        using var log = new LogCapture();
        Menu.OnDailyChallengeModeButtonClick();
        // The queue is checked rather than the active popup, since in this case the search's popup
        // is asked for but never gets to show.
        Assert.True(f.host.StepUntil(() => popups.QueuedIdentifiers.Contains(PopupUtil.POPUP_DOWNLOADING_MATCH), 600), "the search's popup was never asked for");
        Assert.True(f.host.StepUntil(() => log.Contains("Matchmaking Popup: Hide"), 600), "the search did not end");
        Assert.True(f.host.StepUntil(() => !popups.IsShowingAnyPopup, 600));
        // The half second leaves time for a fade to end, so the backdrop's alpha is read at rest.
        f.host.StepSeconds(0.5f);
        Assert.Equal(0f, popups.backgroundImage!.Color.A, 3);
        // A fully transparent image can still catch the pointer, so the raycast flag is checked
        // apart from the colour.
        Assert.False(popups.backgroundImage.RaycastTarget, "the popups' backdrop still covers the screen");
        Assert.False(log.Contains("Matchmaking Popup: Canceled"), "the search's popup came up after all");
        // The ride selection that follows answers the pointer: its start begins the race.
        f.PressSelectionStart();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600), "the daily race did not start");
    }

    /// <summary>The backend stops answering once the search has begun: the search finds nobody and the day's race is against the league's target.</summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("leaderboard")]
    public void ASearchThatFindsNobodyRacesTheLeaguesTargetAndLeavesNoScreenWithoutInput(string from)
    {
        if (from == "leaderboard")
        {
            OpenLeaderboard();
            Assert.True(f.host.StepUntil(ListIsUp, 600), "no leaderboard rows came");
        }
        var popups = PopupController.Instance!;
        using var log = new LogCapture();
        if (from == "menu") Menu.OnDailyChallengeModeButtonClick();
        else Screen.OnClickedRaceButton();
        // The popup may be waiting in the queue or already showing when it is first noticed,
        // depending on where the search was started, so either counts.
        Assert.True(f.host.StepUntil(() => popups.QueuedIdentifiers.Contains(PopupUtil.POPUP_DOWNLOADING_MATCH) || popups.ActiveIdentifier == PopupUtil.POPUP_DOWNLOADING_MATCH, 900),
            "the search's popup was never asked for");
        // The address is changed only after the popup has been asked for. Changed earlier, the
        // calls that lead up to the search would fail instead of the search itself.
        BackendSettings.server_url = "http://127.0.0.1:1";
        Assert.True(f.host.StepUntil(() => log.Contains("Matchmaking Popup: Hide"), 1200), "the search did not end");
        // Opponent and ghost must both be empty, as the race and its start screen choose the
        // league's target from that state.
        Assert.Null(C.CurrentOtherPlayer);
        Assert.Null(C.GhostData);

        // The ride selection opens and answers: its start begins the race, whose start screen names the target.
        f.PressSelectionStart();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600), "the daily race did not start");
        var duel = (global::Game.Screens.Race.Daily.IngameDailyChallengeViewController)LevelManager.Instance!.gameHUDViewController!.ingameDailyChallengeViewController!;
        Assert.True(f.host.StepUntil(() => duel.NavigationController is { IsInTransition: false } nav && nav.TopViewController == duel, 1200), "the duel's start screen did not come");
        Assert.Equal(global::Game.Core.Localization.QPLocalization.GetTranslation("daily_opponent_target_txt"), duel.otherNameText!.Value);
        Assert.True(duel.targetScoreObject!.ActiveSelf, "the league's target is not shown");
        // A missing ghost controller counts as having no ghost, so the check passes whether the
        // controller is absent or present and empty.
        Assert.False(global::Game.Race.Ghosts.GhostMultiplayerController.Instance?.HasGhostData ?? false, "the race has a ghost without an opponent");
    }

    [Fact]
    public void TheScreensRaceButtonOpensTheRideSelectionOverItWhoseStartRacesTheDaysOpponent()
    {
        OpenLeaderboard();
        // The rows are awaited first, so the race button is pressed on a screen that has finished
        // loading.
        Assert.True(f.host.StepUntil(ListIsUp, 600), "no leaderboard rows came");
        Screen.OnClickedRaceButton();
        f.PressSelectionStart();
        Assert.True(f.host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null, 3600), "the daily race did not start");
        Assert.Equal(GameMode.DailyChallenge, GameController.Instance!.GameMode);
        Assert.StartsWith(global::Backend.DailyChallengeService.BotPrefix, C.CurrentOtherPlayer!.PlayerId);
        Assert.Equal(C.selectedRaceData!.RandomizedEndlesTrack, global::Game.Race.Tracks.TrackManager.Instance!.tracks.Select(t => t.levelName));
    }

    [Fact]
    public void WithNoBackendAnsweringTheScreenSaysSoWithoutCallingAgainAndItsRetryLoadsTheListOnceTheBackendIsBack()
    {
        // The working address is kept for the last part of the test, and the counter's own address
        // takes its place so that each attempt to connect can be counted.
        var url = BackendSettings.server_url;
        using var counter = new ConnectionCounter();
        BackendSettings.server_url = counter.Url;
        OpenLeaderboard();
        var handler = Screen.dailychallengeTableviewHandler!;
        Assert.True(f.host.StepUntil(() => handler.failedObject!.ActiveSelf, 600), "the screen did not say the backend is out of reach");
        Assert.False(handler.blackOverlayObject!.ActiveSelf);
        Assert.True(handler.failedObject!.Transform.Find("ButtonRetry") != null);
        Assert.Empty(handler.cellData);
        Assert.Same(Screen, Menu.NavigationController!.TopViewController);
        // The count is taken once the failure shows and must be the same after five seconds of
        // stepping, which proves that the screen does not retry by itself.
        int calls = counter.Connections;
        f.host.StepSeconds(5f);
        Assert.Equal(calls, counter.Connections);

        // Retrying while it is still down asks once more and says so again.
        Screen.OnClickedRetryButton();
        // The failure notice may still be up from the first attempt, so a higher connection count
        // is required too; without it the wait could end before the retry had done anything.
        Assert.True(f.host.StepUntil(() => handler.failedObject.ActiveSelf && counter.Connections > calls, 600));

        BackendSettings.server_url = url;
        Screen.OnClickedRetryButton();
        Assert.True(f.host.StepUntil(ListIsUp, 600), "the retry did not load the list");
        Assert.False(handler.failedObject.ActiveSelf);
        Assert.True(C.HasRaceData);
    }

    /// <summary>A day nobody has raced yet: the board says so instead of showing an empty frame, and rows take the notice away.</summary>
    [Fact]
    public void AnEmptyBoardSaysItIsEmptyUntilRowsCome()
    {
        OpenLeaderboard();
        var handler = Screen.dailychallengeTableviewHandler!;
        Assert.True(f.host.StepUntil(ListIsUp, 600), "no leaderboard rows came");
        Assert.False(handler.emptyObject!.ActiveSelf);
        // An empty answer is handed straight to the handler, as the local backend fills the board
        // with rows of its own.
        handler.OnReceivedLeaderboardData(new DailyChallengeScoreRanksResponse { scores = new() });
        f.host.Step(2);
        Assert.True(handler.emptyObject.ActiveSelf && !handler.failedObject!.ActiveSelf);
        Assert.DoesNotContain(LayoutCheck.Run("empty board"), finding => finding.Kind == "empty");
        // Hiding the notice by hand must make the layout check report an empty area. This shows
        // that the clean result just before came from the notice and not from a check that finds
        // nothing.
        handler.emptyObject.SetActive(false);
        Assert.Contains(LayoutCheck.Run("empty board"), finding => finding.Kind == "empty");
        Screen.OnClickedGoldLeague();
        Assert.True(f.host.StepUntil(ListIsUp, 600), "the other league's rows did not come");
        Assert.False(handler.emptyObject.ActiveSelf);
    }

    [Fact]
    public void OfflineTheScreenTellsThePlayerAndCallsNothing()
    {
        // The flag goes down after the menu is up, so the click itself has to notice it. The
        // no-internet popup must show, no level may exist and no race data may have been loaded.
        AppInfo.IsOnline = false;
        Menu.OnDailyChallengeModeButtonClick();
        f.host.Step(5);
        Assert.Equal(PopupUtil.POPUP_ERROR_NO_INTERNET, PopupController.Instance!.ActiveIdentifier);
        Assert.Null(LevelManager.Instance);
        Assert.False(C.HasRaceData);
    }

    [Theory]
    [InlineData(23, 59, 58, "00:00:01")]
    [InlineData(0, 0, 0, "23:59:59")]
    [InlineData(12, 30, 0, "11:29:59")]
    public void TheTimeLeftReadsHoursMinutesAndSecondsToTheServersMidnight(int h, int m, int s, string shown)
    {
        // The clock is set before the screen opens, so the day is loaded with it. The expected
        // text is 86399 minus the seconds since midnight: 12:30:00 is 45000, which leaves 41399,
        // or 11:29:59.
        f.now = new DateTime(2026, 3, 14, h, m, s, DateTimeKind.Utc);
        OpenLeaderboard();
        Assert.True(f.host.StepUntil(() => C.dayIdentifier.Length > 0 && Screen.timeleftParentObject!.ActiveSelf, 600));
        Assert.Equal(shown, Screen.timeleftText!.Value);
    }

    /// <summary>
    /// Fifteen characters is the longest name shown whole. A longer one keeps only its first ten
    /// characters followed by two dots, so the sixteen-character name becomes twelve characters
    /// long. An empty name stays empty.
    /// </summary>
    [Theory]
    [InlineData("Fifteen_Chars15", "Fifteen_Chars15")]
    [InlineData("Sixteen_Chars_16", "Sixteen_Ch..")]
    [InlineData("", "")]
    public void AWinnersNameIsCutAfterFifteenCharacters(string name, string shown) => Assert.Equal(shown, DailyChallengeViewController.WinnerName(name));

    /// <summary>
    /// A maximum of -1 gives the minimum and a plus, equal ends give one number, and otherwise both
    /// ends are joined by a spaced dash. The prize list test above splits these same texts back
    /// into ranks.
    /// </summary>
    [Theory]
    [InlineData(11, -1, "11 +")]
    [InlineData(4, 4, "4")]
    [InlineData(4, 10, "4 - 10")]
    public void APrizeRowNamesItsRankRange(int min, int max, string shown) => Assert.Equal(shown, DailyChallengeRewardTableViewCell.RankRange(min, max));

    /// <summary>
    /// Halves go to the even neighbour, so 1234.5 becomes 1234 while 1235.5 becomes 1236. Cutting
    /// off the decimals would give 1235 for the second, and rounding halves up would give 1235 for
    /// the first.
    /// </summary>
    [Theory]
    [InlineData(1234.5f, "1234m")]
    [InlineData(1235.5f, "1236m")]
    [InlineData(0f, "0m")]
    public void ALeaderboardDistanceIsWholeMetres(float score, string shown) => Assert.Equal(shown, DailyChallengeTableViewCell.ScoreText(score));
}
