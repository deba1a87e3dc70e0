/*
 * Checks how splash campaigns are requested from Cindral and how a pack campaign becomes a pack
 * preview. A test fills the desktop device's catalogue if it needs a campaign, then triggers
 * requests by entering the ride selection or by calling CindralSplashScreens, and compares the
 * device's recorded calls, the navigation stack and the log. A preview needs a navigation
 * controller to be pushed on: the selection screen brings one, and a direct caller has to pass it
 * in.
 */
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Sdk;
using Game.Sdk.Desktop;
using Game.Sdk.Records;
using Game.Services.Promo;
using Game.Tests.Screens;
using Game.Tests.Screens.Selection;

namespace Game.Tests.Services.Promo;

public class SplashCampaignTests
{
    /// <summary>
    /// Reached through the Cindral singleton, so its recorded calls can include earlier ones. Tests
    /// therefore look at the last calls, or skip the number counted before they act.
    /// </summary>
    private static CindralDesktopNative Device => Cindral.Instance.DesktopNative!;

    /// <summary>
    /// The first argument of a recorded call is the campaign type. The calls keep their order, so
    /// the list also shows which campaign was asked for first.
    /// </summary>
    private static List<string?> SplashRequests() =>
        Device.RecentCalls.Where(c => c.Method == "requestSplashScreen").Select(c => c.Args[0] as string).ToList();

    /// <summary>
    /// Replaces the whole catalogue, so the given campaign is the only one on the device and a
    /// request for another type finds nothing. The data text is what later appears as the payload
    /// in the log.
    /// </summary>
    private static void Campaign(string type, string productId) =>
        Device.Catalogue = new NativeCatalogue { splashScreens = { new DesktopSplashCampaign { type = type, productId = productId, data = "{\"campaign\":\"summer\"}" } } };

    [Fact]
    public void TheSelectionScreenAsksForBothCampaignsAndAPackCampaignOpensItsPreview()
    {
        using var s = new SelectionFixture();
        // The limited offer's product id of pack 1 finds pack 1.
        var pack = GameTestHost.Sheet.IAPPacks.iapPacks.First(p => p.limitedOfferIap.Length > 0 && !p.IsStarterPack());
        Campaign(CindralSplashScreens.SendToPack, pack.limitedOfferIap);
        var nav = SelectionFixture.Screen.NavigationController!;
        // The fixture has already opened the selection screen, and the requests go out on entry.
        // It is closed here and opened again below, so that the request is made with the campaign
        // in place.
        nav.PopViewController(false);
        s.Host.StepSeconds(0.5f);
        Assert.True(SelectionViewController.Show(LevelSelectionType.Normal, SelectionType.Ride, true));
        var preview = MainMenuViewControllerReferencer.PackPreviewViewController!;
        Assert.True(s.Host.StepUntil(() => nav.TopViewController == preview && !nav.IsInTransition, 900), "no pack preview came up; top " + nav.TopViewController);
        Assert.Same(pack, preview.Pack);
        // Each entry asks for the pack campaign first and the direct offer second, even when the
        // first one is answered.
        Assert.Equal(new[] { CindralSplashScreens.SendToPack, CindralSplashScreens.DirectIAP }, SplashRequests().TakeLast(2));
        // Another second of frames gives a second preview the time to appear. It would then take
        // the place right below the top, where the selection screen is expected.
        s.Host.StepSeconds(1f);
        // One preview over the selection screen, and the stack is forgotten.
        Assert.Same(SelectionFixture.Screen, nav.NavigationStack[^2]);
        Assert.Null(CindralSplashScreens.Instance.CachedNavigationController);
        var log = s.Host.Log.Select(e => e.Message).ToList();
        Assert.Contains("SplashScreenCallbacks_OnSplashScreenAvailable", log);
        Assert.Contains("SplashScreenCallbacks_OnSplashScreenOpen", log);
        Assert.Contains("SplashScreenCallbacks_OnSplashScreenData payload = \"{\"campaign\":\"summer\"}\"", log);
        Assert.Contains("SplashScreenCallbacks_OnSplashScreenClosed", log);
        // The direct offer has no campaign on this device.
        Assert.Contains(s.Host.Log, e => e.Message == "SplashScreenCallbacks_OnSplashScreenNotAvailable" && e.Level == Engine.Platform.LogLevel.Warning);
    }

    [Fact]
    public void WithoutAStackThePackCampaignIsNotAskedForButTheDirectOfferIs()
    {
        using var menu = new MenuFixture();
        var splash = CindralSplashScreens.Instance;
        int before = SplashRequests().Count;
        // Without a controller there is nothing to push a preview on, so this logs an error and
        // sends no request. The direct offer opens no preview and needs no controller.
        splash.RequestPreviewPackContentsSplashScreen(null);
        splash.RequestDirectIAPSplashScreen();
        Assert.Equal(new[] { CindralSplashScreens.DirectIAP }, SplashRequests().Skip(before));
        Assert.Contains(menu.Host.Errors, e => e.Message == "Can't RequestPreviewPackContentsSplashScreen without a navigationController!");
    }

    [Fact]
    public void APreviewRequestOffTheSelectionScreenPushesThePreviewAndAnUnknownPackIsRefused()
    {
        using var menu = new MenuFixture();
        var splash = CindralSplashScreens.Instance;
        var nav = MenuFixture.MainMenu!.NavigationController!;
        // No controller has been remembered here, so the call stops at that check before it looks
        // for the pack.
        splash.PreviewPackContents("com.kelvanzorra.bz.pack.crew");
        Assert.Contains(menu.Host.Errors, e => e.Message == "PreviewPackContents: Can't preview pack without navigation controller");

        // This variant takes the controller as an argument and gets as far as the pack lookup. An
        // unknown product id must leave the stack untouched.
        splash.PreviewPackContentsTest(nav, "no.such.pack");
        Assert.Contains(menu.Host.Errors, e => e.Message == "PreviewPackContents: Failed to find valid pack with sent iap \"no.such.pack\"");
        Assert.Same(MenuFixture.MainMenu, nav.TopViewController);

        splash.PreviewPackContentsTest(nav, "com.kelvanzorra.bz.pack.crew");
        var preview = MainMenuViewControllerReferencer.PackPreviewViewController!;
        Assert.True(menu.Host.StepUntil(() => nav.TopViewController == preview && !nav.IsInTransition, 600));
        // The product id ending in "crew" belongs to pack 3 of the sheet.
        Assert.Equal(3, preview.Pack!.id);
    }

    [Fact]
    public void AnErrorReportIsLoggedWithItsRecord()
    {
        using var menu = new MenuFixture();
        // Read only for its effect: the splash object has to exist before the error is fired,
        // since it is the one that logs it.
        _ = CindralSplashScreens.Instance;
        Cindral.Instance.SplashScreenCallbacks.fireSplashScreenError(CindralErrorMessage.SplashScreenLoadError.ToJson());
        Assert.Contains(menu.Host.Errors, e => e.Message == "SplashScreenCallbacks_OnSplashScreenError = \"" + CindralErrorMessage.SplashScreenLoadError.ToJson() + "\"");
    }
}

public class SplashCampaignLogTests
{
    /// <summary>Each entry to the ride selection asks for both campaigns; neither has one here, and that is logged once per entry.</summary>
    [Fact]
    public void NoCampaignIsLoggedOncePerEntryToTheSelection()
    {
        using var menu = new MenuFixture();
        var nav = MenuFixture.MainMenu!.NavigationController!;
        var selection = MainMenuViewControllerReferencer.SelectionViewController!;
        // Counts over the whole log and is never reset, so the expected number equals the entry: 1
        // after the first, 2 after the second.
        int Told() => menu.Host.Log.Count(e => e.Message == "SplashScreenCallbacks_OnSplashScreenNotAvailable");
        for (int entry = 1; entry <= 2; entry++)
        {
            menu.ClickButton(MenuFixture.MainMenu, "ButtonRideSelect");
            Assert.True(menu.Host.StepUntil(() => nav.TopViewController == selection && !nav.IsInTransition, 600), "the ride selection did not open");
            // Leaves the answers to both requests time to arrive, so a surplus line would be
            // counted too.
            menu.Host.StepSeconds(1f);
            Assert.Equal(entry, Told());
            menu.Host.Input.Tap(Engine.Input.Key.Escape);
            // The menu must be back and at rest before the next round, which starts with a click
            // on its button.
            Assert.True(menu.Host.StepUntil(() => nav.TopViewController == MenuFixture.MainMenu && !nav.IsInTransition, 600), "back did not return to the menu");
            menu.Host.StepSeconds(0.5f);
        }
    }
}
