/*
 * Plays returns to the main menu and checks which promotion is chosen, which screen comes up and
 * how it closes. PromoMenu builds a menu with promotions turned on, and Session runs one return
 * and reports the chosen type and screen; other tests call PromoScreenShower directly. The
 * rotation position, the pack position and the rate prompt's count live in PlayerData, so the
 * outcome of a session depends on those before it. IsShowingPromo tells when a promotion is over,
 * and tests wait for it to clear before they go on.
 */
using Game.Core;
using Game.Data.Levels;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Services.Promo;
using Game.Tests.Screens;
using Game.UIKit.QPGUI;

namespace Game.Tests.Services.Promo;

/// <summary>
/// The promotion on each return to the menu, over the shipped settings: the rotation "ANIMATEDPACK,
/// DAILYCHALLENGE, KZ, ANIMATEDPACK, KZOSTRA", pack previews "0, 22, 3, 4", the rate prompt from 6 finished
/// races and again every 10, popups from 3 finished levels.
/// </summary>
public class PromoRotationTests
{
    /// <summary>
    /// The prepare step runs after CanShowPopups is set, so a test can override it. The promotion
    /// switch belongs to the live shower and can only be set once the fixture has built the menu.
    /// </summary>
    private static MenuFixture PromoMenu(Action<global::Game.Data.Player.PlayerData>? prepare = null)
    {
        var menu = new MenuFixture(save =>
        {
            save.CanShowPopups = true;
            prepare?.Invoke(save);
        });
        PromoScreenShower.Instance!.showsPromosOnMenuReturn = true;
        // The save on disk, as the boot of a day's first login leaves it.
        GameController.SaveLocalPlayerData();
        menu.Host.StepSeconds(0.5f);
        return menu;
    }

    /// <summary>One return from a race: what the chooser answered and which screen came up (null: the menu stays).</summary>
    private static (PromoType Type, string? Screen) Session(MenuFixture menu, int racesFinished, bool won)
    {
        // Finished races and the result of the last one decide whether the rate prompt is due, so
        // both must be set before ShowPromoType makes its choice.
        var save = GameController.PlayerData;
        save.PlayerStatistics.timesFinishedAnyRace = racesFinished;
        LevelModel.lastLevelWasWon = won;
        var nav = MenuFixture.MainMenu!.NavigationController!;
        MenuFixture.MainMenu.ShowPromoType();
        menu.Host.StepSeconds(2.5f);
        // And binds tighter than or here, so there are two ways out: the menu is at rest with no
        // promotion running, or another screen is on top. The first covers types that show
        // nothing. The 2.5 seconds before it let a delayed promotion start, since the menu could
        // otherwise look at rest too early.
        Assert.True(menu.Host.StepUntil(() => !nav.IsInTransition && !PromoScreenShower.IsShowingPromo || nav.TopViewController != MenuFixture.MainMenu, 600));
        var top = nav.TopViewController;
        string? shown = top == MenuFixture.MainMenu ? null : top?.GetType().Name;
        if (shown != null)
        {
            nav.PopToRootViewController(false);
            // Waiting for the flag as well as for the menu keeps the next session from starting
            // while this promotion is still being closed.
            Assert.True(menu.Host.StepUntil(() => nav.TopViewController == MenuFixture.MainMenu && !nav.IsInTransition && !PromoScreenShower.IsShowingPromo, 600), "the promotion did not close");
            menu.Host.StepSeconds(0.6f);
        }
        return (MainMenuPromos.LastShown, shown);
    }

    /// <summary>
    /// Reads the field from the save file, not from memory, so it proves that the value was
    /// written.
    /// </summary>
    private static int SavedInt(MenuFixture menu, string field) =>
        System.Text.Json.JsonDocument.Parse(menu.Game.ReadSave()).RootElement.GetProperty(field).GetInt32();

    [Fact]
    public void SuccessiveReturnsWalkTheRotationAndTheRatePromptComesWhenDue()
    {
        using var menu = PromoMenu();
        // The pack entry opens the contents screen if the sheet has a starter pack and the preview
        // screen if not, so the expected name follows the sheet.
        string pack = GameTestHost.Sheet.IAPPacks.TryGetStarterPack(out _) ? nameof(PackContentsViewController) : nameof(PackPreviewViewController);
        const string rate = nameof(RateAppPromoViewController);
        // The order of the rows matters, since each session starts from the positions and the
        // prompt count left by the one before.
        var sessions = new (int Races, bool Won, PromoType Type, string? Screen)[]
        {
            (3, true, PromoType.AnimatedPack, pack),            // slot 0, pack 0
            (4, true, PromoType.DailychallengePromo, nameof(DailyChallengePromoViewController)), // slot 1
            (5, true, PromoType.KelvanZorra, null),             // slot 2, a sister title: nothing shows
            (6, true, PromoType.Rate, rate),                    // due from 6 races; the rate prompt takes slot 3
            (7, true, PromoType.KelvanZorraOstra, null),        // slot 4; asked once, due again from 16
            (15, true, PromoType.AnimatedPack, pack),           // slot 5 wraps to 0, pack 22
            (16, true, PromoType.Rate, rate),
            (30, false, PromoType.KelvanZorra, null),           // the last race lost: no prompt; slot 7 = 2
            (30, true, PromoType.Rate, rate),                   // asked twice, due from 26
        };
        // ToArray runs the nine sessions here, once and in order. Left lazy, they would run only
        // when the comparison reads them, and again on any further read.
        var seen = sessions.Select(s => Session(menu, s.Races, s.Won)).ToArray();
        Assert.Equal(sessions.Select(s => (s.Type, s.Screen)).ToArray(), seen);
        var save = GameController.PlayerData;
        Assert.Equal(3, save.PlayerStatistics.numberOfTimesAskedToRate);
        // After two pack entries the position rests on 1, which is pack 22 in the list "0, 22, 3,
        // 4".
        Assert.Equal(1, save.PreviewPackToShowIndex);
        // The stored position is not wrapped: nine returns give 9, the three rate prompts
        // included. The slot is the remainder by the five entries, so 7 means slot 2.
        Assert.Equal(9, save.PromotypeToShowIndex);
        Assert.Equal(9, SavedInt(menu, "PromotypeToShowIndex"));
    }

    [Fact]
    public void ARatedPlayerIsNeverAskedAgain()
    {
        using var menu = PromoMenu();
        Assert.Equal(PromoType.Rate, Session(menu, 40, true).Type);
        var shower = PromoScreenShower.Instance!;
        var rateScreen = (RateAppPromoViewController)shower.rateAppPromo!;
        var nav = MenuFixture.MainMenu!.NavigationController!;
        // Session closes the screen it opens, so the prompt is shown again directly, this time to
        // press its play button.
        shower.ShowPromo(PromoType.Rate, 0f);
        Assert.True(menu.Host.StepUntil(() => nav.TopViewController == rateScreen && !nav.IsInTransition, 600));
        rateScreen.OnPlayClicked();
        Assert.True(menu.Host.StepUntil(() => !PromoScreenShower.IsShowingPromo, 600));
        Assert.True(GameController.PlayerData.DidUserRateApp);
        Assert.Equal("market://details?id=" + Uri.EscapeDataString(KZConstants.C_APPID_ANDROID), Engine.Platform.AppInfo.OpenedUrls.Last());
        Assert.Contains("\"DidUserRateApp\":true", menu.Game.ReadSave().Replace(" ", ""));
        // Race counts 100 to 300 in steps of 50, each after a win, are far beyond the interval of
        // 10 races. Only the recorded rating can hold the prompt back.
        for (int i = 0; i < 5; i++) Assert.NotEqual(PromoType.Rate, Session(menu, 100 + i * 50, true).Type);
    }

    [Fact]
    public void TheChooserGivesUpAfterTenAttemptsAndSavesNothing()
    {
        using var menu = PromoMenu();
        var shower = PromoScreenShower.Instance!;
        var save = GameController.PlayerData;
        // Every pack bought: each pack entry moves the pack position twice per attempt and restarts it past the end.
        foreach (var id in new[] { 0, 22, 3, 4 }) save.Packs.packs.Add(new global::Game.Data.Player.PlayerPackData { identifier = id });
        // A lost race keeps the rate prompt out, so the answers below come from the rotation
        // alone.
        LevelModel.lastLevelWasWon = false;
        save.PromotypeToShowIndex = 0;
        var before = menu.Game.ReadSave();
        // Position 0 is a pack entry with nothing left to sell, so the chooser moves on to slot 1,
        // the daily challenge.
        Assert.Equal(PromoType.DailychallengePromo, shower.DeterminePromoPopup(0, 0));
        // From the daily-challenge token every slot but the sister titles is skipped; those are found.
        save.navigateToToken = NavigateToType.DailyChallenge;
        Assert.Equal(PromoType.KelvanZorra, shower.DeterminePromoPopup(0, 0));
        save.navigateToToken = NavigateToType.None;
        // Past ten attempts nothing is found or saved.
        File.WriteAllText(menu.Game.SaveFile, before);
        // The second argument is the number of attempts already made. The file was put back to its
        // earlier text first, so the comparison below would show a save made by this call.
        Assert.Equal(PromoType.Unkown, shower.DeterminePromoPopup(0, 10));
        Assert.Equal(before, menu.Game.ReadSave());
        // With popups off and the tutorial not played, nothing is chosen even on the first
        // attempt.
        save.CanShowPopups = false;
        save.didPlayTutorial = false;
        Assert.Equal(PromoType.Unkown, shower.DeterminePromoPopup(0, 0));
        save.didPlayTutorial = true;
    }

    [Fact]
    public void ShowPromoWithATypeItDoesNotOwnShowsNothingAndClearsTheFlagAfterTheDelay()
    {
        using var menu = PromoMenu();
        var nav = MenuFixture.MainMenu!.NavigationController!;
        // This type has no screen in the shower. The flag is up from the first frame, during the 1
        // s delay, and must still be cleared after it; left up, it would make the menu look busy
        // for good.
        PromoScreenShower.Instance!.ShowPromo(PromoType.KelvanZorra, 1f);
        menu.Host.Step();
        Assert.True(PromoScreenShower.IsShowingPromo);
        menu.Host.StepSeconds(1.2f);
        Assert.False(PromoScreenShower.IsShowingPromo);
        Assert.Same(MenuFixture.MainMenu, nav.TopViewController);
    }

    [Fact]
    public void NoThanksWhileTheStackIsInATransitionDoesNothing()
    {
        using var menu = PromoMenu();
        var shower = PromoScreenShower.Instance!;
        var rate = (RateAppPromoViewController)shower.rateAppPromo!;
        var nav = MenuFixture.MainMenu!.NavigationController!;
        shower.ShowPromo(PromoType.Rate, 0f);
        // Waits only until the prompt is on top, not until the transition ends, so that the press
        // below can fall into the transition. If the push is already over, that part is skipped.
        Assert.True(menu.Host.StepUntil(() => nav.TopViewController == rate, 600));
        if (nav.IsInTransition)
        {
            rate.OnNoThanksClicked();
            Assert.True(menu.Host.StepUntil(() => !nav.IsInTransition, 600));
            Assert.Same(rate, nav.TopViewController);
        }
        // The background panel belongs to the promotion: it is up while the prompt shows and must
        // go down with it.
        Assert.True(shower.backgroundPanel!.ActiveSelf);
        rate.OnNoThanksClicked();
        Assert.True(menu.Host.StepUntil(() => !PromoScreenShower.IsShowingPromo, 600));
        Assert.Same(MenuFixture.MainMenu, nav.TopViewController);
        Assert.False(shower.backgroundPanel.ActiveSelf);
        Assert.False(GameController.PlayerData.DidUserRateApp);
    }

    [Fact]
    public void TheLevelEditorButtonShowsTheTeaseThroughTheShower()
    {
        using var menu = PromoMenu(save =>
        {
            // The tease comes up for an editor that is still locked.
            save.LevelEditorModel.isUnlocked = false;
            // The map's pack tease has just been shown: nothing covers the bottom bar.
            save.CooldownTimes.SetCooldownUtcNow(LevelSelectionViewController.WorldmapTeaseCooldown);
        });
        var nav = MenuFixture.MainMenu!.NavigationController!;
        menu.OpenMap();
        menu.ClickButton(MenuFixture.LevelSelection!, "BottomBar/ButtonLevelEditor");
        Assert.True(menu.Host.StepUntil(() => nav.TopViewController == MainMenuViewControllerReferencer.LevelEditorPromoViewController && !nav.IsInTransition, 600));
        // The flag is set for this screen too, although the button opened it and not the rotation,
        // so closing it has to clear the flag.
        Assert.True(PromoScreenShower.IsShowingPromo);
        MainMenuViewControllerReferencer.LevelEditorPromoViewController!.OnNoThanksClicked();
        Assert.True(menu.Host.StepUntil(() => !PromoScreenShower.IsShowingPromo, 600));
    }
}
