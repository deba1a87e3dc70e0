using Content.Scenes;
using Engine.Platform;
using Game.Core.Localization;
using Game.Sdk;
using Game.Services.Privacy;
using Game.Tests.Sdk;

namespace Game.Tests.Screens.Layout;

/// <summary>The first start's own screens (the consent screen's three pages, the age gate) laid out cleanly, in English and in German.</summary>
public class StartupLayoutTests
{
    public static TheoryData<SystemLanguage> Languages => ScreenWalks.Languages;

    private static void AssertClean(List<LayoutCheck.Finding> findings) => Assert.True(findings.Count == 0, LayoutCheck.Describe(findings));

    /// <summary>The device language, and the language table that the boot creates before the SDK starts.</summary>
    private static void UseLanguage(SystemLanguage language)
    {
        AppInfo.SystemLanguage = language;
        Content.Localization.LocalizationContent.Register();
        QPLocalization.Init();
    }

    /// <summary>
    /// The layout check, and in German the check for English texts (not on the consent screen's main and settings
    /// pages, which show the configuration's English policy whatever the device language).
    /// </summary>
    private static List<LayoutCheck.Finding> Check(string screen, bool englishPolicy = false)
    {
        var findings = LayoutCheck.Run(screen);
        if (!englishPolicy && EnglishTextCheck.GermanIsShown()) findings.AddRange(EnglishTextCheck.Run(screen));
        return findings;
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheConsentScreensPages(SystemLanguage language)
    {
        using var sdk = new SdkHost(f =>
        {
            UseLanguage(language);
            f.checkPrivacyPolicyAndroid = true;
            f.usePrivacyPolicyBuiltInScreen = true;
            f.privacyPolicyLandscape = f.privacyPolicyPortrait = PrivacyPolicyScreen.BuildTemplate();
        });
        sdk.Facade.Initialize();
        sdk.Host.Step(2);
        var screen = Assert.IsAssignableFrom<PrivacyPolicyHelper>(PrivacyPolicyHelper.Instance);
        sdk.Host.StepSeconds(0.5f);
        var findings = Check("consent", englishPolicy: true);
        sdk.Click(screen.MainSettingsButton!);
        sdk.Host.StepSeconds(0.5f);
        findings.AddRange(Check("consent settings", englishPolicy: true));
        screen.ShowInfoScreen();
        sdk.Host.StepSeconds(0.5f);
        findings.AddRange(Check("consent info"));
        AssertClean(findings);
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheAgeGate(SystemLanguage language)
    {
        using var sdk = new SdkHost(f =>
        {
            UseLanguage(language);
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
        var findings = Check("age gate");
        sdk.Click(gate.ageGateFirstChoiceButton!);
        sdk.Host.StepSeconds(0.5f);
        findings.AddRange(Check("age gate refused"));
        AssertClean(findings);
    }
}
