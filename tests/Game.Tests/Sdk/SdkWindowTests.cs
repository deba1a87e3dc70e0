/*
 * Shows the SDK's built-in age gate, ad panel and consent screens in a real window and checks them
 * by eye of a screenshot. Open creates the facade and applies the test's flags and templates
 * before Initialize reads them; Run then steps the frames a screen needs to appear or close. A
 * helper's static Instance tells whether its screen is up, and a count of colours in the shot
 * tells whether anything was drawn.
 */
using System.Runtime.CompilerServices;
using Content.Scenes;
using Engine.Core;
using Game.Sdk;
using Game.Services.Privacy;

namespace Game.Tests.Sdk;

[Collection(WindowTestHost.Collection)]
public class SdkWindowTests
{
    /// <summary>A 1280x720 window with an SDK facade set up by the test; the test skips without a display.</summary>
    private static (WindowTestHost Window, Cindral Facade) Open(string title, Action<Cindral> configure, [CallerMemberName] string test = "")
    {
        var window = WindowTestHost.Open(title, test: test);
        Cindral facade = null!;
        window.World.Deferred(() =>
        {
            // Deferred has run this block by the time it returns, so facade is set for the return
            // below; clearing initializeOnAwake leaves the start to the test's own Initialize
            // call.
            facade = new SceneObject(Cindral.ObjectName).AddComponent<Cindral>();
            facade.initializeOnAwake = false;
            configure(facade);
        });
        return (window, facade);
    }

    [SkippableFact]
    public void TheAgeGateAndTheAdPanelShowInTheWindow()
    {
        var (window, sdk) = Open("SDK screens", facade =>
        {
            facade.ageGateEnabledAndroid = true;
            facade.useAgeGateBuiltInScreen = true;
            facade.ShouldBlock = true;
            facade.MinimumAgeRequirement = 16;
            facade.ageGateLandscape = AgeGateScreen.BuildTemplate();
        });
        // Open hands the window back inside a tuple, so this second variable is what disposes it,
        // also when an assertion fails.
        using var _ = window;
        sdk.Initialize();
        window.Run(5);
        var gate = Assert.IsAssignableFrom<AgeGateHelper>(AgeGateHelper.Instance);
        var shown = window.Shot("sdk-age-gate.png");
        Assert.True(PngCheck.GridColours(shown) > 4, "the age gate shows nothing");

        // The range 13-15 lies below the minimum of 16, so the gate stays open with its refusal
        // text; the later 16-plus answer closes it and clears Instance.
        gate.CheckAgeGate(AgeGateHelper.Range13To15);
        window.Run(2);
        window.Shot("sdk-age-gate-refused.png");
        Assert.Equal("Sorry! You need to be at least 16 years old to play.", gate.ageGateRejectMessage!.Value);

        gate.CheckAgeGate(AgeGateHelper.Range16Plus);
        window.Run(3);
        Assert.Null(AgeGateHelper.Instance);

        Cindral.Instance.PlayRewardVideo("Selection Screen", null);
        window.Run(90);
        Assert.NotNull(Cindral.Instance.DesktopNative!.AdPanel);
        var ad = window.Shot("sdk-ad-panel.png");
        Assert.True(PngCheck.GridColours(ad) > 4, "the ad panel shows nothing");
    }

    [SkippableFact]
    public void TheConsentScreenShowsItsPanelsInTheWindow()
    {
        var (window, sdk) = Open("consent screen", facade =>
        {
            facade.checkPrivacyPolicyAndroid = true;
            facade.usePrivacyPolicyBuiltInScreen = true;
            facade.privacyPolicyLandscape = PrivacyPolicyScreen.BuildTemplate();
        });
        using var _ = window;
        sdk.Initialize();
        window.Run(5);
        var screen = Assert.IsAssignableFrom<PrivacyPolicyHelper>(PrivacyPolicyHelper.Instance);
        var main = window.Shot("consent-main.png");
        Assert.True(PngCheck.GridColours(main) > 4, "the consent screen shows nothing");

        screen.ShowSettingsScreen(0);
        var settings = window.Shot("consent-settings.png");
        Assert.True(PngCheck.GridColours(settings) > 4, "the consent settings show nothing");

        // The info panel is left through InfoAccepted, which ends the whole consent screen.
        screen.ShowInfoScreen();
        window.Shot("consent-info.png");
        screen.InfoAccepted();
        window.Run(2);
        Assert.Null(PrivacyPolicyHelper.Instance);
    }
}
