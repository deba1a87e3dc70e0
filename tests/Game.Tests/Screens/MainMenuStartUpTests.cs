/*
 * Brings up the main menu in a headless game and checks what the start-up does: paying yesterday's
 * daily challenge rank, checking the version against the backend, following a saved navigation
 * token, counting the login day, and sending clicks to its buttons. The tests of the start-up
 * itself build a bare host or a BackendFixture and boot it themselves, while the rest begin from a
 * MenuFixture that already stands on the menu. Whatever the start-up should react to (save, server
 * state, settings file, connection) has to be set before the boot. Results are read from the
 * game's singletons after stepping the host until a condition holds.
 */
using Backend;
using Engine.Platform;
using Game.Core;
using Game.Data.Player;
using Game.Data.SheetAssets;
using Game.Data.Settings;
using Game.Progression.Rewards;
using Game.Race.DailyChallenge;
using Game.Screens.Menu;
using Game.Sdk.Desktop;
using Game.Services.Achievements;
using Game.Tests.Race.DailyChallenge;

namespace Game.Tests.Screens;

/// <summary>What the main menu does as it comes up after the boot, and its buttons' clicks.</summary>
public class MainMenuStartUpTests
{
    /// <summary>
    /// Looked up on each use, so it follows the menu of the current fixture. It is null until a
    /// menu has been loaded, so waits that may run earlier must test for that first.
    /// </summary>
    private static MainMenuViewController Menu => MenuFixture.MainMenu!;
    private static DailyChallengeController C => DailyChallengeController.Instance!;

    /// <summary>
    /// Gives the move, the press and the release a step each, so the game meets them as separate
    /// input states. It repeats the sequence of MenuFixture.Click for tests that hold only a host.
    /// </summary>
    private static void ClickAt(Engine.Hosting.HeadlessHost host, Engine.Core.SceneObject obj)
    {
        host.Input.MoveMouse(MenuFixture.ScreenCentre(obj));
        host.Step();
        host.Input.MouseDown();
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    [Fact]
    public async Task TheMenuComingUpHoldsTheDayAndPaysYesterdaysRank()
    {
        using var f = new BackendFixture();
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        // Yesterday the player won the bronze league against its built-in opponents.
        string yesterday = DailyChallengeService.PreviousDay(f.Today);
        string userId = GameController.PlayerData.CindralUserId;
        Assert.NotEmpty(userId);
        var daily = f.server.DailyChallenges;
        // Yesterday has to be seeded before the run is submitted, so that there are opponents to
        // rank it against. The bind and the submission are asserted, so a refused setup fails here
        // and not later as a missing prize.
        await daily.EnsureSeededAsync(yesterday);
        Assert.True(await daily.Store.BindUserAsync(userId, "device-a"));
        Assert.True(await daily.Store.SubmitRunAsync(new DailyRun(yesterday, 0, userId, "Me", 99999f, 60f, "CH_Surfer_Skin01", "RI_Tube_Skin01", 1, 1, 1, 1, 1, "")));
        var prize = GameController.DataSheet!.DailyChallengeRewards.GetRewardByRankAndLeague(1, DailyChallengeLeague.Bronze);
        // With a prize of zero the range check below would also pass when nothing had been paid.
        Assert.True(prize.diamondAmount > 0);
        // Read before the boot, because the payment happens while the menu comes up.
        int diamonds = GameController.PlayerData.Currencies.Diamonds;

        f.host.BootToMenu();
        Assert.True(f.host.StepUntil(() => C.LastRank == 1, 900), "yesterday's rank was not paid as the menu came up");
        // The prize's experience may reach a level milestone of its own small prize.
        Assert.InRange(GameController.PlayerData.Currencies.Diamonds - diamonds, prize.diamondAmount, prize.diamondAmount + 1);
        Assert.True(C.HasRaceData);
        Assert.Equal(f.Today, C.dayIdentifier);
        var manager = RewardManager.Instance!;
        Assert.True(f.host.StepUntil(() => manager.RewardScreenIsShowing, 300), "the rank's reward screen did not show");
        // Asked again, the server has nothing more to pay.
        Assert.Equal(DailyChallengeProtocol.ERROR_NO_LAST_RANK_AVAILABLE, f.Call(DailyChallengeProtocol.GetLastRank("", DailyChallengeLeague.Bronze, f.Today))!.Error);
    }

    [Fact]
    public void TrackPiecesNewerThanTheGameAskForAnUpdateWhoseYesOpensTheStorePage()
    {
        using var f = new BackendFixture();
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        // Has to rank above the running game's version in the backend's number-by-number
        // comparison, and has to be set before the boot, because the menu asks as it comes up.
        f.server.DailyChallenges.TrackPiecesGameVersion = "99.0";
        // The popup comes as the launch screen fades out; the launch scene goes once it is answered.
        f.host.Boot();
        StartScreenPasser.Install();
        Assert.True(f.host.StepUntil(() => PopupController.Instance?.ActiveIdentifier == PopupUtil.POPUP_APP_UPDATE, 2000), "no update popup; active: " + PopupController.Instance?.ActiveIdentifier);
        var popups = PopupController.Instance!;
        var view = popups.GetPopupViewController(PopupUtil.POPUP_APP_UPDATE)!;
        // ScreenCentre measures the button once and the click then takes three steps, so a popup
        // still moving could slide out from under the pointer.
        Assert.True(f.host.StepUntil(() => !view.IsInTransition, 300));
        // The challenge is not held by a version without its pieces.
        Assert.False(C.HasRaceData);
        // The list is static and may already hold addresses, so the test looks for growth and
        // reads the last entry instead of expecting exactly one.
        int opened = AppInfo.OpenedUrls.Count;
        // The view exposes the label of the yes button, so the click goes to the label's parent
        // object.
        ClickAt(f.host, view.yesText!.Transform.Parent!.Object);
        Assert.True(f.host.StepUntil(() => AppInfo.OpenedUrls.Count > opened, 120), "the store page was not opened");
        Assert.Contains(Game.Core.Constants.KZConstants.C_APPID_ANDROID, AppInfo.OpenedUrls[^1]);
        Assert.True(f.host.StepUntil(() => !popups.IsShowingAnyPopup && TestSupport.GameTestHost.MenuIsUp, 600));
        Assert.Same(Menu, Menu.NavigationController!.TopViewController);
    }

    [Fact]
    public void ABackendThatDoesNotAnswerTheVersionCheckIsToldAsAnError()
    {
        using var b = new GameTestHost();
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        // A port nothing listens on: every call fails at once.
        using var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port. The chosen number can be read only while the
        // listener is active, hence the order of start, read and stop.
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        // Set before the boot, so the menu's version check already goes to the closed port.
        Game.Core.Web.BackendSettings.server_url = "http://127.0.0.1:" + port;
        b.Boot();
        StartScreenPasser.Install();
        Assert.True(b.StepUntil(() => PopupController.Instance?.ActiveIdentifier == PopupUtil.POPUP_ERROR_GENERIC, 2000), "no error popup; active: " + PopupController.Instance?.ActiveIdentifier);
        Assert.False(C.HasRaceData);
        // The failed check must also give the buttons back, or the menu would stay dead once the
        // popup is closed.
        Assert.False(Menu.IgnoreButtons);
    }

    /// <summary>
    /// Parts are compared as numbers and a missing part counts as zero. "2.100" beats "2.50"
    /// because 100 &gt; 50, although as text it would sort lower; "2.50.0" equals "2.50"; "1" loses
    /// on its first part. Only the sign of the result is part of the contract.
    /// </summary>
    [Theory]
    [InlineData("2.50.0", "2.50", 0)]
    [InlineData("2.100", "2.50", 1)]
    [InlineData("2.9.9", "2.50", -1)]
    [InlineData("1", "2.50", -1)]
    [InlineData("0.1", "0", 1)]
    public void TheBackendComparesVersionsNumberByNumber(string version, string oldest, int sign) =>
        Assert.Equal(sign, Math.Sign(DailyChallengeService.CompareVersions(version, oldest)));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRemoteSettingSwitchesTheDailyChallengesButtonsOff(bool disabled)
    {
        // The callback runs after the host is created and before it boots, so the data sheet can
        // already supply the key and the settings file is in place when the menu comes up.
        using var m = new MenuFixture(_ =>
        {
            var key = DataSheetManager.RemoteSettingsModel.GetDataSheetRecord(RemoteSettingsIdentifier.DisableDailyChallengeForSegment).firebaseConfigKey;
            var folder = Directory.CreateDirectory(Path.Combine(DataFolder.Root, CindralDesktopNative.FolderName)).FullName;
            // The key is written in both cases, so the test depends on its value and not on its
            // presence: the file reads {"key": true} or {"key": false}.
            File.WriteAllText(Path.Combine(folder, CindralDesktopNative.RemoteConfigFile), "{\"" + key + "\": " + (disabled ? "true" : "false") + "}");
        });
        // Checked ahead of the buttons, to tell a setting that was not read from a menu that
        // ignores it.
        Assert.Equal(disabled, RemoteSettingsUtil.ShouldDisableDailyChallengeForSegment());
        foreach (var entry in new[] { Menu.objectDailyChallengeButton, Menu.objectLeaderboardButton })
            Assert.Equal(!disabled, entry!.ActiveInHierarchy);
        // Demands something only when the challenge is disabled: the prize display must then be
        // off. When enabled, the condition is false at once and the line passes whatever the
        // display does.
        Assert.False(disabled && Menu.objectDailyChallengePrizeShow!.ActiveSelf);
        // A click where the button stood opens nothing.
        var nav = Menu.NavigationController!;
        // The position comes from the button's rectangle, which can be measured while the button
        // is hidden. The enabled case clicks the same spot and must open the challenge, which
        // shows that the click is aimed correctly.
        m.Click(MenuFixture.ScreenCentre(Menu.objectLeaderboardButton!));
        m.Host.StepSeconds(1f);
        Assert.Equal(disabled ? Menu : Menu.dailyChallengeViewController, nav.TopViewController);
        if (!disabled) return;
        // Back from another screen, they stay hidden.
        m.ClickButton(Menu, "ButtonPlay");
        Assert.True(m.Host.StepUntil(() => nav.TopViewController == MenuFixture.LevelSelection && !nav.IsInTransition, 600));
        nav.PopViewController(true);
        Assert.True(m.Host.StepUntil(() => nav.TopViewController == Menu && !nav.IsInTransition, 600));
        Assert.False(Menu.objectDailyChallengeButton!.ActiveInHierarchy);
    }

    [Fact]
    public void TheMainButtonsReportTheirClicks()
    {
        using var m = new MenuFixture();
        var nav = Menu.NavigationController!;
        var events = Analytics.Current!.Events;
        foreach (var (button, name) in new[] { ("ButtonPlay", "Play"), ("ButtonRideSelect", "Ride Select"), ("ButtonSettings", "Settings") })
        {
            // Skipping the events recorded so far leaves those of this click. Single then demands
            // exactly one click event among them and lets events of other names pass.
            int before = events.Count;
            m.ClickButton(Menu, button);
            Assert.True(m.Host.StepUntil(() => nav.TopViewController != Menu && !nav.IsInTransition, 600), button + " opened nothing");
            Assert.Equal(name, Assert.Single(events.Skip(before), e => e.Name == "KZ_clickedMainMenuButton")["Button"]);
            nav.PopToRootViewController(false);
            Assert.True(m.Host.StepUntil(() => nav.TopViewController == Menu && !nav.IsInTransition, 600));
            m.Host.StepSeconds(0.5f);
        }
        // Stands outside the loop because the achievements list belongs to the games service, so
        // the loop's wait for another top view controller does not fit it.
        int beforeSocial = events.Count;
        m.ClickButton(Menu, "ButtonSocial");
        Assert.Equal("Social", Assert.Single(events.Skip(beforeSocial), e => e.Name == "KZ_clickedMainMenuButton")["Button"]);
    }

    [Fact]
    public void AFailedAchievementsListUnblocksTheMenuAndSaysSo()
    {
        // The games service refuses the sign-in from the start.
        using var m = new MenuFixture(_ => Assert.IsType<DesktopGamesService>(SocialAchievements.Platform).SignInSucceeds = false);
        var service = (DesktopGamesService)SocialAchievements.Platform;
        m.ClickButton(Menu, "ButtonSocial");
        var popups = PopupController.Instance!;
        Assert.True(m.Host.StepUntil(() => popups.ActiveIdentifier == PopupUtil.POPUP_ERROR_GENERIC, 300), "no error popup");
        Assert.Null(service.Screen);
        // The flag and the overlay are checked separately, since either one left on would keep the
        // player from using the menu.
        Assert.False(Menu.IgnoreButtons);
        Assert.False(Menu.objectInputblockOverlay!.ActiveSelf);
    }

    [Fact]
    public void TheDailyChallengeTokenWithoutAConnectionOpensNothingAndTheMenuShows()
    {
        using var m = new MenuFixture(save =>
        {
            save.navigateToToken = NavigateToType.DailyChallenge;
            AppInfo.IsOnline = false;
        });
        var nav = Menu.NavigationController!;
        // The token is used up even though nothing opened, so it cannot redirect a later visit to
        // the menu.
        Assert.Equal(NavigateToType.None, GameController.PlayerData.navigateToToken);
        Assert.Same(Menu, nav.TopViewController);
        Assert.False(Menu.dailyChallengeViewController!.Object.ActiveSelf);
        Assert.True(Menu.Object.ActiveInHierarchy);
        Assert.Equal(1f, Menu.ViewControllerPanel!.Alpha, 3);
        // No version check either: nothing asks the backend while offline.
        Assert.Null(PopupController.Instance!.ActiveIdentifier);
    }

    /// <summary>The menu's scenes loaded on their own, with no launch screen to end: the GUI itself lets the bar slide in and the daily login run.</summary>
    [Fact]
    public void TheMenuLoadedWithoutTheLaunchStillSlidesTheBarInAndCountsTheLoginDay()
    {
        using var host = new GameTestHost(loadData: true);
        var save = GameController.PlayerData;
        save.didPlayTutorial = true;
        // Puts the time 24 hours and 5 minutes back: at noon this is 11:55 yesterday, so a new
        // login day is due with a little room to spare.
        save.CooldownTimes.SetCooldown("dailylogin", Engine.Core.Clock.Now.AddDays(-1).AddMinutes(-5));
        int logins = save.DailyLogins.DailyLoginCount;
        Engine.Core.SceneManager.LoadScene(Game.Core.Constants.KZConstants.C_SCENE_MAINMENU);
        // Exists comes first because Menu may still be null. The property pattern also rejects a
        // missing navigation controller.
        Assert.True(host.StepUntil(() => MainMenuViewControllerReferencer.Exists && Menu.NavigationController is { IsInTransition: false }, 2000), "the menu did not come up");
        Assert.True(host.StepUntil(() => save.DailyLogins.DailyLoginCount == logins + 1, 600), "the login day was not counted");
        var bar = MainMenuViewControllerReferencer.PlayerStatsView!;
        Assert.True(host.StepUntil(() => !PlayerStatsView.CanPlayTransition && bar.Object.ActiveInHierarchy, 600), "the top bar did not slide in");
    }

    /// <summary>While the menu waits on an answer its invisible overlay takes every touch, even for the buttons that never wait.</summary>
    [Fact]
    public void TheInputBlockOverlayTakesTheTouchesWhileTheMenuWaits()
    {
        using var m = new MenuFixture();
        var info = Menu.objectGiftboxDiamondSpinWinRatesButton!;
        var odds = Menu.objectGiftboxDiamondSpinWinRatesPanel!;
        Menu.SetIgnoreInput(true);
        Assert.True(Menu.objectInputblockOverlay!.ActiveSelf);
        m.Click(MenuFixture.ScreenCentre(info));
        Assert.False(odds.ActiveSelf, "a touch went through the overlay");
        Menu.SetIgnoreInput(false);
        // The same click now opens the panel, which shows that the first one was stopped by the
        // overlay and did not simply miss.
        m.Click(MenuFixture.ScreenCentre(info));
        Assert.True(odds.ActiveSelf);
    }
}
