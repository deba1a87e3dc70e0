using Content.Scenes;
using Game.Sdk;
using Game.Services.Privacy;
using Game.Tests.Sdk;

namespace Game.Tests.Screens.Layout;

/// <summary>The first start's own screens (the consent screen's three pages, the age gate) laid out cleanly.</summary>
public class StartupLayoutTests
{
    private static void AssertClean(List<LayoutCheck.Finding> findings) => Assert.True(findings.Count == 0, LayoutCheck.Describe(findings));

    [Fact]
    public void TheConsentScreensPages()
    {
        using var sdk = new SdkHost(f =>
        {
            f.checkPrivacyPolicyAndroid = true;
            f.usePrivacyPolicyBuiltInScreen = true;
            f.privacyPolicyLandscape = f.privacyPolicyPortrait = PrivacyPolicyScreen.BuildTemplate();
        });
        sdk.Facade.Initialize();
        sdk.Host.Step(2);
        var screen = Assert.IsAssignableFrom<PrivacyPolicyHelper>(PrivacyPolicyHelper.Instance);
        sdk.Host.StepSeconds(0.5f);
        var findings = LayoutCheck.Run("consent");
        sdk.Click(screen.MainSettingsButton!);
        sdk.Host.StepSeconds(0.5f);
        findings.AddRange(LayoutCheck.Run("consent settings"));
        screen.ShowInfoScreen();
        sdk.Host.StepSeconds(0.5f);
        findings.AddRange(LayoutCheck.Run("consent info"));
        AssertClean(findings);
    }

    [Fact]
    public void TheAgeGate()
    {
        using var sdk = new SdkHost(f =>
        {
            f.ageGateEnabledAndroid = true;
            f.checkPrivacyPolicyAndroid = true;
            f.useAgeGateBuiltInScreen = true;
            f.ShouldBlock = true;
            f.MinimumAgeRequirement = 16;
            f.ageGateLandscape = f.ageGatePortrait = AgeGateScreen.BuildTemplate();
        });
        sdk.Facade.Initialize();
        sdk.Host.Step(2);
        var gate = Assert.IsAssignableFrom<AgeGateHelper>(AgeGateHelper.Instance);
        sdk.Host.StepSeconds(0.5f);
        var findings = LayoutCheck.Run("age gate");
        sdk.Click(gate.ageGateFirstChoiceButton!);
        sdk.Host.StepSeconds(0.5f);
        findings.AddRange(LayoutCheck.Run("age gate refused"));
        AssertClean(findings);
    }
}
