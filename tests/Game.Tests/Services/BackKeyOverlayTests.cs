/*
 * Sends Escape through a headless host to three overlays: the achievements window, the privacy
 * settings and the odds panel of the special offer. Each test opens its overlay by clicking
 * through the game's own buttons, presses the key, then checks that the overlay has closed and
 * that the screen beneath did not react. Most objects come from statics such as
 * PrivacyPolicyHelper.Instance and the view controller referencers, so the fixture or host has to
 * be created, and stepped until the screen is up, before they are read.
 */
using Content.Scenes;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Progression.Rewards;
using Game.Race.Controller;
using Game.Screens.Menu;
using Game.Screens.Race;
using Game.Services.Achievements;
using Game.Services.Privacy;
using Game.Tests.Race.Results;
using Game.Tests.Screens;

namespace Game.Tests.Services;

/// <summary>Escape on the windows laid over the game's screens: it closes them, and the screens under them do not hear it.</summary>
public class BackKeyOverlayTests
{
    /// <summary>
    /// Steps three times after the tap, so that asserts placed right after a call see the screens
    /// once they have handled the key.
    /// </summary>
    private static void Escape(Engine.Hosting.HeadlessHost host)
    {
        host.Input.Tap(Key.Escape);
        host.Step(3);
    }

    [Fact]
    public void EscapeClosesTheAchievementsWindowAndLeavesTheMenuAsItWas()
    {
        using var m = new MenuFixture();
        m.ClickButton(MenuFixture.MainMenu!, "ButtonSocial");
        var service = Assert.IsType<DesktopGamesService>(SocialAchievements.Platform);
        Assert.True(m.Host.StepUntil(() => service.Screen != null, 120), "no achievements screen opened");
        var nav = MenuFixture.MainMenu!.NavigationController!;
        // Taken before the key press, as the reference for the later check that the menu did not
        // navigate.
        var top = nav.TopViewController;

        Escape(m.Host);
        Assert.Null(service.Screen);
        Assert.Empty(SceneObject.FindAllOfType<DesktopAchievementsPanel>());
        // Gives the menu time to open a popup or start a transition; checked at once, a late
        // reaction would go unnoticed.
        m.Host.Step(30);
        Assert.Same(top, nav.TopViewController);
        Assert.False(PopupUtil.IsShowingAnyPopup, "the menu under the window heard the key");
    }

    [Fact]
    public void EscapeOnThePrivacySettingsGoesBackAtTheFirstStartAndClosesThemFromTheGamesSettings()
    {
        using var game = new GameTestHost();
        // The launch scene with the consent question has to be registered before Boot.
        SceneCatalog.Register(LaunchScene.Name, scene => LaunchScene.Build(scene, consentScreen: true));
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        game.Boot();
        Assert.True(game.StepUntil(() => PrivacyPolicyHelper.Instance != null, 600), "no consent screen at the first start");
        game.Step(60);
        var screen = PrivacyPolicyHelper.Instance!;
        // The first start: the settings go back to the main panel, which waits for an answer.
        PointerTaps.Tap(game, screen.MainSettingsButton!.Object);
        Assert.True(screen.SettingsScreen!.ActiveSelf);
        Escape(game);
        Assert.True(screen.MainScreen!.ActiveSelf);
        Assert.False(screen.SettingsScreen.ActiveSelf);
        // On the main panel Escape must do nothing: the same screen stays up, because only an
        // answer lets the boot continue.
        Escape(game);
        Assert.Same(screen, PrivacyPolicyHelper.Instance);
        Assert.True(screen.MainScreen.ActiveSelf);
        PointerTaps.Tap(game, screen.MainAcceptButton!.Object);
        // Comparing with false means a menu controller that is still null counts as not ready, so
        // the wait covers both its creation and the end of the transition.
        Assert.True(game.StepUntil(() => GameTestHost.MenuIsUp && MainMenuViewControllerReferencer.MainMenuViewController?.NavigationController?.IsInTransition == false, 2000),
            "the boot did not go on to the menu");
        game.Step(30);

        // From the game's settings: Escape closes the privacy settings, and the settings screen stays.
        var main = MainMenuViewControllerReferencer.MainMenuViewController!;
        PointerTaps.Tap(game, main.Transform.Find("ButtonSettings")!.Object);
        var settings = MainMenuViewControllerReferencer.SettingsViewController!;
        Assert.True(game.StepUntil(() => main.NavigationController!.TopViewController == settings && !main.NavigationController.IsInTransition, 600));
        PointerTaps.Tap(game, settings.Transform.Find("Panel/ButtonPrivacySettings")!.Object);
        var again = Assert.IsAssignableFrom<PrivacyPolicyHelper>(PrivacyPolicyHelper.Instance);
        Assert.True(again.SettingsScreen!.ActiveSelf);
        // Read before Escape; the equal value afterwards shows that closing this way stores no new
        // choice.
        int value = Game.Sdk.Cindral.Instance.DesktopNative!.State.privValue;
        Escape(game);
        Assert.Null(PrivacyPolicyHelper.Instance);
        Assert.Equal(value, Game.Sdk.Cindral.Instance.DesktopNative!.State.privValue);
        // The settings screen must still be on top after these steps, so a key that leaked through
        // to it would show as a navigation.
        game.Step(30);
        Assert.Same(settings, main.NavigationController!.TopViewController);
    }

    [Fact]
    public void EscapeOnTheOffersOddsClosesThemWithoutPausingTheFinishedRaceThenLeaves()
    {
        using var f = new ResultsFixture();
        ResultsFixture.SetQuickFlow(false);
        var results = f.FinishLevel(1);
        f.RunFlowToTheEnd(results);
        PointerTaps.CollectRewards(f.b.Host, required: false);
        PointerTaps.Tap(f.b.Host, results.Transform.Find("Card/MenuNormal/NextButton")!.Object);
        PointerTaps.CollectRewards(f.b.Host);
        var offer = IngameViewControllerReferencer.SpecialOfferViewController!;
        var nav = ResultsFixture.M.gameHUDViewController!.NavigationController!;
        // Being on top is not enough: the tap on the odds button must wait until the transition
        // has ended.
        Assert.True(f.b.Host.StepUntil(() => nav.TopViewController == offer && !nav.IsInTransition, 1200), "no special offer");
        f.b.Host.StepSeconds(1f);

        PointerTaps.Tap(f.b.Host, offer.objectWinRatesButton!);
        Assert.True(offer.objectWinRatesPanel!.ActiveSelf, "the odds did not open");
        Escape(f.b.Host);
        f.b.Host.Step(10);
        Assert.False(offer.objectWinRatesPanel.ActiveSelf, "Escape left the odds open");
        Assert.Same(offer, nav.TopViewController);
        // Only active pause screens count, so one that exists but is hidden does not fail the
        // check.
        Assert.False(SceneObject.FindAllOfType<PausedViewController>().Any(p => p.Object.ActiveInHierarchy), "a pause screen showed after the race");
        Assert.Equal(GameState.Finished, ResultsFixture.M.GameState);

        // With the odds closed, the same key now reaches the offer itself, which leaves for the
        // menu.
        Escape(f.b.Host);
        Assert.True(f.b.Host.StepUntil(() => GameTestHost.MenuIsUp, 3000), "Escape on the offer did not leave for the menu");
    }
}
