/*
 * Checks the built-in consent screen from the question at the first start to its reopening from
 * the game's settings. Most tests run it in an SdkHost, where Initialize brings the screen up, a
 * click answers it, and the result is read from the device's stored value, its events and the
 * SDK's recorded methods. One test plays the same path in the real game with mouse input, and a
 * second class covers the links on the settings panel. The live screen is held in the static
 * PrivacyPolicyHelper.Instance, so it is fetched after the host has stepped and must be null once
 * the screen has closed.
 */
using Content.Scenes;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Screens.Menu;
using Game.Sdk;
using Game.Services.Privacy;
using Game.Tests.Sdk;

namespace Game.Tests.Services;

/// <summary>
/// The stored value follows the two choices throughout: 3 for ads and content, 1 for content alone,
/// 0 for neither.
/// </summary>
public class ConsentScreenTests
{
    /// <summary>A start with the privacy question on the built-in consent screen, from content.</summary>
    private static SdkHost ConsentHost(string? dir = null) => new(f =>
    {
        f.checkPrivacyPolicyAndroid = true;
        f.usePrivacyPolicyBuiltInScreen = true;
        // The template is built once and both orientations share that one object, so the screen is
        // found whichever way the display is turned.
        f.privacyPolicyLandscape = f.privacyPolicyPortrait = PrivacyPolicyScreen.BuildTemplate();
    }, dir: dir);

    /// <summary>
    /// Initializes, steps twice so the screen can appear, and returns it. The type assert also
    /// fails on null, so callers may use the result without a check of their own.
    /// </summary>
    private static PrivacyPolicyHelper Start(SdkHost sdk)
    {
        sdk.Facade.Initialize();
        sdk.Host.Step(2);
        return Assert.IsAssignableFrom<PrivacyPolicyHelper>(PrivacyPolicyHelper.Instance);
    }

    /// <summary>
    /// The query is lazy and walks the device's events again on each enumeration; take a list when
    /// a fixed snapshot is needed.
    /// </summary>
    private static IEnumerable<string?> PrivacyEvents(SdkHost sdk) => sdk.Device.Events.Where(e => e.name == "privacyChanged").Select(e => e.parameters);

    /// <summary>
    /// Compares each panel's active flag with whether it is the expected one, so a second panel
    /// left open fails as surely as a missing one.
    /// </summary>
    private static void ActiveOnly(PrivacyPolicyHelper screen, SceneObject? panel)
    {
        Assert.Equal(panel == screen.MainScreen, screen.MainScreen!.ActiveSelf);
        Assert.Equal(panel == screen.SettingsScreen, screen.SettingsScreen!.ActiveSelf);
        Assert.Equal(panel == screen.InfoScreen, screen.InfoScreen!.ActiveSelf);
    }

    /// <summary>
    /// Clicks through real mouse input at the middle of the target, found by averaging two opposite
    /// corners: (100, 40) and (300, 100) give (200, 70). Move, press and release each get their own
    /// step, so that the UI sees them as separate states.
    /// </summary>
    private static void Click(Engine.Hosting.HeadlessHost host, Component target)
    {
        var corners = ((RectTransform)target.Object.Transform).GetWorldCorners();
        host.Input.MoveMouse(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        host.Step();
        host.Input.MouseDown();
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    /// <summary>
    /// Each row gives a path through the panels, the stored value, and the ads and content flags
    /// expected in the event. Saving untouched settings gives 0, as both toggles start off;
    /// switching content on first gives 1.
    /// </summary>
    [Theory]
    [InlineData("accept", 3, true, true)]
    [InlineData("reject", 0, false, false)]
    [InlineData("settings-save", 0, false, false)]
    [InlineData("settings-content-save", 1, false, true)]
    [InlineData("settings-reject", 0, false, false)]
    public void EveryAnswerAtTheFirstStartStoresItsValueAndStartsTheSdk(string path, int value, bool ads, bool content)
    {
        using var sdk = ConsentHost();
        var screen = Start(sdk);
        ActiveOnly(screen, screen.MainScreen);
        Assert.Equal("Accept", screen.MainAcceptButton!.GetComponentInChildren<Text>()!.Value);
        Assert.StartsWith("We and our partners", screen.MainDescription!.Value);
        // The SDK must not start before the question is answered; the single init further down
        // belongs to the click.
        Assert.DoesNotContain("init", sdk.Methods);
        // Subscribed before the click, since the answer is reported during it.
        var started = new List<bool>();
        sdk.Sdk.PrivacyPolicyCallbacks.OnPrivacyPolicyStatus += started.Add;

        if (path == "accept") sdk.Click(screen.MainAcceptButton);
        else if (path == "reject") sdk.Click(screen.MainRejectButton!);
        else
        {
            sdk.Click(screen.MainSettingsButton!);
            ActiveOnly(screen, screen.SettingsScreen);
            Assert.Equal(3, screen.spawnedPartnerContainers.Count);
            Assert.Equal("Analytics partner", screen.spawnedPartnerContainers[0].titleLabel!.Value);
            // Nothing stored yet: both toggles start off.
            Assert.False(screen.SettingsContentToggle!.IsOn);
            Assert.False(screen.SettingsAdsToggle!.IsOn);
            // Only this path flips a toggle. The other two settings paths leave both off, which is
            // why saving and rejecting end in the same value.
            if (path == "settings-content-save") sdk.Click(screen.SettingsContentToggle);
            sdk.Click(path == "settings-reject" ? screen.SettingsRejectButton! : screen.SettingsContinueButton!);
        }

        Assert.Equal(value, sdk.Device.State.privValue);
        // This key is 1 for a rejection too: it records that an answer was given, while privValue
        // holds which one. The callback likewise reports true once on each path.
        Assert.Equal(1, Prefs.GetInt(CindralImplementationBase.PrivacyPolicyStatusKey));
        Assert.Equal(new[] { true }, started);
        Assert.Single(sdk.Methods, m => m == "init");
        // Closing has to clear three things: the scene object, the static instance and the SDK's
        // own reference.
        Assert.False(screen.Object.IsAlive);
        Assert.Null(PrivacyPolicyHelper.Instance);
        Assert.Null(sdk.Sdk.PrivacyPolicyObject);
        var sent = Assert.Single(PrivacyEvents(sdk));
        // The flags are spelled out because C# would format a bool as True or False, while the
        // event holds lower-case JSON.
        Assert.Contains($"\"personalizedAds\":{(ads ? "true" : "false")}", sent);
        Assert.Contains($"\"personalizedContents\":{(content ? "true" : "false")}", sent);
        Assert.Contains("\"location\":\"StartScreen\"", sent);
        Assert.Contains("\"acceptGDPR\":true", sent);
    }

    /// <summary>
    /// Runs two hosts one after the other on the same folder. The first is disposed at the end of
    /// its block, before the second opens the stored answer.
    /// </summary>
    [Fact]
    public void AnAnswerGivenOnceIsNotAskedAgainAtTheNextStart()
    {
        // A fresh GUID keeps this run from finding an answer stored by another one, which would
        // suppress the first question.
        var dir = Path.Combine(Path.GetTempPath(), "kz-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var sdk = ConsentHost(dir))
            {
                var screen = Start(sdk);
                sdk.Click(screen.MainAcceptButton!);
            }
            using var again = ConsentHost(dir);
            again.Facade.Initialize();
            // Waits far longer than the two steps in which the screen normally appears, so that
            // its absence means something.
            again.Host.Step(20);
            Assert.Null(PrivacyPolicyHelper.Instance);
            Assert.Single(again.Methods, m => m == "init");
        }
        finally
        {
            // Both hosts are already disposed here, as their scopes end before the finally block.
            // A folder that cannot be deleted is ignored, so cleanup does not hide the test's own
            // result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The screen reopened from the game: an unchanged choice closes silently, a changed one shows the info panel and reports once.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FromTheSettingsAnUnchangedChoiceClosesAndAChangedOneIsReported(bool change)
    {
        using var sdk = ConsentHost();
        sdk.Click(Start(sdk).MainAcceptButton!);
        // Baseline after the first answer: reopening the settings must not initialize the SDK a
        // second time.
        int inits = sdk.Methods.Count(m => m == "init");

        sdk.Sdk.ShowPrivacyPolicySettings();
        sdk.Host.Step(2);
        var screen = Assert.IsAssignableFrom<PrivacyPolicyHelper>(PrivacyPolicyHelper.Instance);
        ActiveOnly(screen, screen.SettingsScreen);
        Assert.Equal(1, screen.openId);
        Assert.True(screen.SettingsContentToggle!.IsOn);
        Assert.True(screen.SettingsAdsToggle!.IsOn);
        // Accepting left both toggles on, value 3; switching ads off leaves content alone, value
        // 1.
        if (change) sdk.Click(screen.SettingsAdsToggle);
        sdk.Click(screen.SettingsContinueButton!);

        Assert.Equal(change ? 1 : 3, sdk.Device.State.privValue);
        Assert.Equal(inits, sdk.Methods.Count(m => m == "init"));
        var events = PrivacyEvents(sdk).ToList();
        if (!change)
        {
            // The one event is from the acceptance at the first start; the unchanged choice added
            // none.
            Assert.Single(events);
            Assert.False(screen.Object.IsAlive);
            Assert.Null(PrivacyPolicyHelper.Instance);
            return;
        }
        Assert.Equal(2, events.Count);
        // Index 0 is the first start's event, index 1 the change. The change carries its own
        // location and leaves out acceptGDPR, which belongs to the first question.
        Assert.Contains("\"location\":\"GeneralSettingsScreen\"", events[1]);
        Assert.DoesNotContain("acceptGDPR", events[1]);
        ActiveOnly(screen, screen.InfoScreen);
        Assert.StartsWith("Your privacy settings are saved", screen.InfoDescription!.Value);
        sdk.Click(screen.InfoOkButton!);
        Assert.False(screen.Object.IsAlive);
        // Every close forgets the screen, the info panel's OK as well.
        Assert.Null(PrivacyPolicyHelper.Instance);
        Assert.Null(sdk.Sdk.PrivacyPolicyObject);
    }

    [Fact]
    public void TheTextsFallBackToEnglishAndAStrangeStoredValueKeepsTheChoice()
    {
        using var sdk = ConsentHost();
        AppInfo.SystemLanguage = SystemLanguage.Czech;
        var screen = Start(sdk);
        // Ads is set on and content left off before 7 is stored, a value no answer in these tests
        // produces. Resetting the flags would turn ads off, and reading 7 as bits would turn
        // content on; either would fail the asserts below.
        screen.withPersonalisedAds = true;
        sdk.Sdk.SavePrivValue(7);
        screen.SetupScreens();
        Assert.True(screen.withPersonalisedAds);
        Assert.False(screen.withPersonalisedContent);
        screen.ShowInfoScreen();
        Assert.Equal("OK", screen.InfoOkButton!.GetComponentInChildren<Text>()!.Value);
        ActiveOnly(screen, screen.InfoScreen);
    }

    /// <summary>
    /// Here the host gets a RecordingNative. The request for the settings panel then leaves the
    /// main panel showing, and the failed lookup of the configuration is logged as an error instead
    /// of being thrown.
    /// </summary>
    [Fact]
    public void WithoutAConfigurationThePanelsStayAsTheTemplateHasThem()
    {
        using var sdk = new SdkHost(f =>
        {
            f.checkPrivacyPolicyAndroid = true;
            f.usePrivacyPolicyBuiltInScreen = true;
            f.privacyPolicyLandscape = PrivacyPolicyScreen.BuildTemplate();
        }, native: new RecordingNative());
        sdk.Facade.Initialize();
        sdk.Host.Step(2);
        var screen = Assert.IsAssignableFrom<PrivacyPolicyHelper>(PrivacyPolicyHelper.Instance);
        screen.ShowSettingsScreen(0);
        ActiveOnly(screen, screen.MainScreen);
        Assert.Equal("", screen.MainDescription!.Value);
        Assert.Contains(sdk.Host.Errors, e => e.Message.Contains("PrivacyPolicyHelper::GetPrivacyPolicyConfiguration"));
    }

    /// <summary>The real game: the consent screen holds the boot at the first start; the settings screen reopens it.</summary>
    [Fact]
    public void TheGameAsksAtTheFirstStartAndTheSettingsReopenTheScreen()
    {
        using var game = new GameTestHost();
        SceneCatalog.Register(LaunchScene.Name, scene => LaunchScene.Build(scene, consentScreen: true));
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        game.Boot();
        Assert.True(game.StepUntil(() => PrivacyPolicyHelper.Instance != null, 600), "no consent screen at the first start");
        // The question is left open for 120 steps to show that the boot really waits for it and is
        // not merely slow.
        game.Step(120);
        Assert.False(GameTestHost.MenuIsUp);
        var screen = PrivacyPolicyHelper.Instance!;
        Click(game, screen.MainAcceptButton!);
        Assert.True(game.StepUntil(() => GameTestHost.MenuIsUp && MainMenuViewControllerReferencer.MainMenuViewController?.NavigationController?.IsInTransition == false, 2000),
            "the boot did not go on to the menu");
        Assert.Equal(3, Cindral.Instance.DesktopNative!.State.privValue);

        var main = MainMenuViewControllerReferencer.MainMenuViewController!;
        Click(game, main.Transform.Find("ButtonSettings")!.Object.GetComponent<Button>()!);
        var settings = MainMenuViewControllerReferencer.SettingsViewController!;
        Assert.True(game.StepUntil(() => main.NavigationController!.TopViewController == settings && !main.NavigationController.IsInTransition, 600));
        Click(game, settings.Transform.Find("Panel/ButtonPrivacySettings")!.Object.GetComponent<Button>()!);
        var again = Assert.IsAssignableFrom<PrivacyPolicyHelper>(PrivacyPolicyHelper.Instance);
        // The reopened screen carries openId 1, as it does when ShowPrivacyPolicySettings is
        // called directly.
        Assert.Equal(1, again.openId);
        Assert.True(again.SettingsScreen!.ActiveSelf);
        Click(game, again.SettingsContinueButton!);
        Assert.Null(PrivacyPolicyHelper.Instance);
        // Covers the whole run, so an error logged during boot or in either visit to the screen
        // fails here.
        Assert.Empty(game.Errors);
    }
}

public class ConsentScreenLinkTests
{
    /// <summary>Learn more and the privacy policy open in the device's browser; with none, the screen says so in its own words.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSettingsLinksOpenInTheBrowserOrTheScreenSaysThereIsNone(bool hasBrowser)
    {
        using var sdk = new SdkHost(f =>
        {
            f.checkPrivacyPolicyAndroid = true;
            f.usePrivacyPolicyBuiltInScreen = true;
            f.privacyPolicyLandscape = f.privacyPolicyPortrait = PrivacyPolicyScreen.BuildTemplate();
        });
        // The exact type is required because the test reads the recorder's list of opened
        // addresses.
        var opener = Assert.IsType<RecordingUrlOpener>(sdk.Host.World.GetService<IUrlOpener>());
        opener.HasBrowser = hasBrowser;
        sdk.Facade.Initialize();
        sdk.Host.Step(2);
        var screen = Assert.IsAssignableFrom<PrivacyPolicyHelper>(PrivacyPolicyHelper.Instance);
        sdk.Click(screen.MainSettingsButton!);
        // The message must start hidden, or its later appearance would prove nothing.
        Assert.False(screen.linkNotOpenedText!.Object.ActiveInHierarchy);

        sdk.Click(screen.SettingsLearnMoreButton!);
        sdk.Click(screen.SettingsPrivacyPolicyButton!);
        // The opener records both addresses in click order even without a browser, so the two
        // cases differ only in whether the message shows.
        Assert.Equal(new[] { screen.settingsLearnMoreUrl, screen.settingsPrivacyPolicyUrl }, opener.Opened);
        Assert.All(opener.Opened, url => Assert.StartsWith("https://", url));
        Assert.Equal(!hasBrowser, screen.linkNotOpenedText.Object.ActiveInHierarchy);
        // The expected text is looked up by the same key, so rewording the translation does not
        // break the test.
        if (!hasBrowser) Assert.Equal(Game.Core.Localization.QPLocalization.GetTranslation(PrivacyPolicyHelper.LinkNotOpenedKey), screen.linkNotOpenedText.Value);
    }
}
