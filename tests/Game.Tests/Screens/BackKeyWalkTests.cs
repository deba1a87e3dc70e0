/*
 * Walks the booted game with simulated clicks, presses Escape and checks which screen ends up on
 * top. The Screens table says for each name how to open a screen, which controller it is and which
 * one lies under it, and one theory runs through its keys. Top is the synchronising step: it runs
 * the host until navigation has settled, and each click or key press should follow it. The static
 * accessors read controllers that exist only once the constructor has booted the menu.
 */
using Engine.Core;
using Engine.Input;
using Game.Core;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Tests.Race.DailyChallenge;
using Game.UIKit.QPGUI;

namespace Game.Tests.Screens;

/// <summary>
/// Every screen the player reaches from the main menu, the map and the daily challenge answers the back key:
/// Escape goes back to the screen it came from, and the menu's root keeps its buttons answering.
/// </summary>
public sealed class BackKeyWalkTests : IDisposable
{
    private readonly BackendFixture f = new();
    /// <summary>
    /// Looked up on each use, not stored, because the menu's controllers belong to the running game
    /// of the current test.
    /// </summary>
    private static MainMenuViewController Menu => MainMenuViewControllerReferencer.MainMenuViewController!;
    private static QPNavigationController Nav => Menu.NavigationController!;

    public BackKeyWalkTests()
    {
        // Applied before booting, so the menu comes up with the tutorial already behind the
        // player.
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        f.host.BootToMenu();
        Top(Menu, "the main menu");
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Being on top is not enough: a running transition or a queued one could still change the
    /// screen after the check. The failure message names the screen that was on top instead.
    /// </summary>
    private void Top(QPViewController screen, string what) =>
        Assert.True(f.host.StepUntil(() => Nav.TopViewController == screen && !Nav.IsInTransition && !Nav.TransitionQueue.Any(), 900),
            what + " was not on top; top: " + Nav.TopViewController?.Object.Name);

    private void Escape()
    {
        // Lets the screen under test run for a moment before the key, then steps twice after it so
        // the press is handled before the caller looks.
        f.host.StepSeconds(0.6f);
        f.host.Input.Tap(Key.Escape);
        f.host.Step(2);
    }

    private void Click(Component screen, string path)
    {
        // The path is relative to the screen. A missing object throws, and a hidden one fails the
        // assertion, so a renamed button is not mistaken for one that ignores clicks.
        var obj = screen.Transform.Find(path)?.Object ?? throw new InvalidOperationException("no object " + path);
        Assert.True(obj.ActiveInHierarchy, path + " is hidden");
        // Goes through the real pointer, with move, press and release each in a step of their own.
        // Anything lying over the button would take the click, which calling the handler directly
        // would not show.
        f.host.Input.MoveMouse(MenuFixture.ScreenCentre(obj));
        f.host.Step();
        f.host.Input.MouseDown();
        f.host.Step();
        f.host.Input.MouseUp();
        f.host.Step();
    }

    private void OpenLevelEditorFromTheMap(bool unlocked)
    {
        // Has to be set before the click, since it decides whether the button leads to the offer
        // or to the level creator.
        GameController.PlayerData.LevelEditorModel.isUnlocked = unlocked;
        Click(Menu, "ButtonPlay");
        Top(Map, "the map");
        f.host.StepSeconds(0.6f);
        Click(Map, "BottomBar/ButtonLevelEditor");
    }

    private static QPViewController Selection => MainMenuViewControllerReferencer.SelectionViewController!;
    private static QPViewController Map => MainMenuViewControllerReferencer.LevelSelectViewController!;
    private static DailyChallengeViewController Daily => Menu.dailyChallengeViewController!;

    /// <summary>How a screen is reached from the main menu, and the screen it sits over.</summary>
    private static readonly Dictionary<string, (Action<BackKeyWalkTests> open, Func<QPViewController> screen, Func<QPViewController> under)> Screens = new()
    {
        ["settings"] = (t => t.Click(Menu, "ButtonSettings"), () => MainMenuViewControllerReferencer.SettingsViewController!, () => Menu),
        ["flags"] = (t =>
        {
            t.Click(Menu, "ButtonSettings");
            // The profile button is on the settings panel, so that screen has to settle before the
            // second click.
            t.Top(MainMenuViewControllerReferencer.SettingsViewController!, "the settings");
            t.f.host.StepSeconds(0.5f);
            t.Click(MainMenuViewControllerReferencer.SettingsViewController!, "Panel/ButtonProfile");
        }, () => MainMenuViewControllerReferencer.FlagSelectionViewController!, () => MainMenuViewControllerReferencer.SettingsViewController!),
        ["store"] = (t => t.Click(Menu, "ButtonShop"), () => MainMenuViewControllerReferencer.StoreViewController!, () => Menu),
        ["rides"] = (t => t.Click(Menu, "ButtonRideSelect"), () => Selection, () => Menu),
        ["map"] = (t => t.Click(Menu, "ButtonPlay"), () => Map, () => Menu),
        ["level selection from the map"] = (t =>
        {
            t.Click(Menu, "ButtonPlay");
            t.Top(Map, "the map");
            t.f.host.StepSeconds(0.6f);
            t.Click(Map, "BottomBar/ButtonPlay");
        }, () => Selection, () => Map),
        ["level editor offer from the map"] = (t => t.OpenLevelEditorFromTheMap(false), () => MainMenuViewControllerReferencer.LevelEditorPromoViewController!, () => Map),
        ["level creator from the map"] = (t => t.OpenLevelEditorFromTheMap(true), () => MainMenuViewControllerReferencer.CreateLevelViewController!, () => Map),
        ["pack preview from the store"] = (t =>
        {
            t.Click(Menu, "ButtonShop");
            t.Top(MainMenuViewControllerReferencer.StoreViewController!, "the store");
            // Opened by a direct call, not by a click in the store; the data sheet has to contain
            // the pack with id 3.
            Game.Progression.Store.PackPreviewViewController.Open(Nav, GameController.DataSheet!.IAPPacks.GetById(3)!, "Store", "pack3");
        }, () => MainMenuViewControllerReferencer.PackPreviewViewController!, () => MainMenuViewControllerReferencer.StoreViewController!),
        ["daily leaderboard"] = (t => t.Click(Menu, "ButtonLeaderboard"), () => Daily, () => Menu),
        ["daily prizes"] = (t =>
        {
            t.Click(Menu, "ButtonLeaderboard");
            t.Top(Daily, "the daily screen");
            Daily.OnClickedPrizesInfoButton();
        }, () => Daily.dailychallengeRewardViewController!, () => Daily),
        ["daily replay popup"] = (t =>
        {
            t.Click(Menu, "ButtonLeaderboard");
            t.Top(Daily, "the daily screen");
            var handler = Daily.dailychallengeTableviewHandler!;
            // The rows arrive after the screen is on top, so the wait also needs data in the table
            // and the overlay gone.
            Assert.True(t.f.host.StepUntil(() => handler.cellData.Count > 0 && !handler.blackOverlayObject!.ActiveSelf, 900), "no leaderboard rows");
            // Takes the first row that has a ghost; if none had one, First would throw.
            Daily.OnClickedShowReplayPopup(handler.cellData.First(r => r.HasGhostData));
        }, () => Daily.replayPopupViewController!, () => Daily),
        ["daily ride selection from the leaderboard"] = (t =>
        {
            t.Click(Menu, "ButtonLeaderboard");
            t.Top(Daily, "the daily screen");
            var handler = Daily.dailychallengeTableviewHandler!;
            Assert.True(t.f.host.StepUntil(() => handler.cellData.Count > 0 && !handler.blackOverlayObject!.ActiveSelf, 900), "no leaderboard rows");
            Daily.OnClickedRaceButton();
        }, () => Selection, () => Daily),
        ["daily promotion"] = (_ => Nav.PushViewController(Menu.dailyChallengePromoViewcontroller, true), () => Menu.dailyChallengePromoViewcontroller!, () => Menu),
        ["daily ride selection from the menu"] = (t => t.Click(Menu, "ButtonDailyChallenge"), () => Selection, () => Menu),
    };

    /// <summary>
    /// Only the names go to xUnit, and the test looks up the delegates by name. A new entry in
    /// Screens becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void EscapeLeadsBackToTheScreenUnder(string name)
    {
        var (open, screen, under) = Screens[name];
        open(this);
        Top(screen(), name);
        // Kept from before Escape, because the delegate reads the live controller each time it is
        // called.
        var shown = screen();
        Escape();
        Top(under(), "the screen under " + name);
        Assert.NotSame(shown, Nav.TopViewController);
    }

    /// <summary>Each popup the menus raise closes on Escape, over the menu and over the map, and the screen under it answers again.</summary>
    [Theory]
    [InlineData(PopupUtil.POPUP_PLAY_LEVEL, false)]
    [InlineData(PopupUtil.POPUP_ERROR_GENERIC, false)]
    [InlineData(PopupUtil.POPUP_ERROR_NO_INTERNET, true)]
    [InlineData(PopupUtil.POPUP_DAILYCHALLENGE_ENDED, true)]
    public void EscapeClosesAPopupAndTheScreenUnderAnswers(string popup, bool overTheMenu)
    {
        // Over the map, one more screen lies between the popup and the menu, which makes the
        // second Escape below do something different.
        QPViewController under = Menu;
        if (!overTheMenu)
        {
            Click(Menu, "ButtonPlay");
            Top(Map, "the map");
            under = Map;
        }
        f.host.StepSeconds(0.6f);
        PopupUtil.Show(popup);
        var popups = PopupController.Instance!;
        // Escape is sent only when the popup is the active one and has finished its transition.
        Assert.True(f.host.StepUntil(() => popups.ActiveIdentifier == popup && !popups.GetPopupViewController(popup)!.IsInTransition, 600), popup + " did not show");
        Escape();
        Assert.True(f.host.StepUntil(() => !popups.IsShowingAnyPopup, 600), popup + " stayed on Escape");
        f.host.StepSeconds(0.5f);
        // A backdrop that still took raycasts would swallow the later click on the settings
        // button.
        Assert.False(popups.backgroundImage!.RaycastTarget, "the popups' backdrop still covers the screen");
        // The popup took that Escape alone; the next one reaches the screen under it.
        Assert.Same(under, Nav.TopViewController);
        // From the map this goes back to the menu; on the menu, the root, it changes nothing. Both
        // cases therefore end on the menu, and the click that follows shows that it takes input
        // again.
        Escape();
        Top(Menu, "the menu");
        Click(Menu, "ButtonSettings");
        Top(MainMenuViewControllerReferencer.SettingsViewController!, "the settings");
    }

    [Fact]
    public void EscapeOnTheMainMenuLeavesItsButtonsAnswering()
    {
        // The root has no screen under it to go back to. The press must neither request a quit nor
        // leave the menu deaf, which is why a button is clicked afterwards.
        Escape();
        Assert.False(f.host.World.QuitRequested, "the back key quit the game");
        Click(Menu, "ButtonSettings");
        Top(MainMenuViewControllerReferencer.SettingsViewController!, "the settings");
    }
}
