/*
 * Reads the text held by the tutorial's cards and the reward screens and compares it with literal
 * German and English strings. Both tests put German in AppInfo.SystemLanguage, the first before
 * booting the menu, the second in a callback given to MenuFixture. Each steps the host until its
 * view is up and gathers the strings with TextsUnder. The first then changes the localization
 * setting and reads the same cards again, while the second plays the prize wheel through to the
 * reward screen.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Localization;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Tests.Screens;
using TutorialService = Game.Progression.Tutorials.Tutorial;

namespace Game.Tests.Progression.Tutorial;

/// <summary>A device set to German: the tutorial's cards and the reward screens read German and follow a language change.</summary>
public class TutorialLanguageTests
{
    /// <summary>
    /// Collects the texts of the root and its descendants, parents before children. It does not
    /// look at whether an object is active, so step_13 can be read while step_1 is the card on
    /// screen.
    /// </summary>
    private static List<string> TextsUnder(Component root)
    {
        var found = new List<string>();
        void Walk(Transform t)
        {
            if (t.Object.GetComponent<Text>() is { } text) found.Add(text.Value);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(root.Transform);
        return found;
    }

    /// <summary>
    /// First throws when no language has this representative, so a missing language ends the test
    /// here.
    /// </summary>
    private static LanguageSetting Language(SystemLanguage language) =>
        QPLocalization.Instance!.AllLanguagesNames.First(l => l.representative == language);

    [Fact]
    public void WithAGermanDeviceEveryTutorialCardReadsGermanAndFollowsALanguageChange()
    {
        using var b = new GameTestHost();
        AppInfo.SystemLanguage = SystemLanguage.German;
        b.BootToMenu();
        Assert.True(b.Host.StepUntil(() => TutorialService.Instance?.CurrentShowingStep == "step_1", 1200), "the tutorial's first card did not show");
        b.Host.StepSeconds(0.5f);
        var steps = TutorialService.Instance!.Steps;
        // With fewer steps the loop below would still pass, leaving cards unchecked.
        Assert.Equal(16, steps.Count);

        Assert.Contains("Tippe auf einen Fahrer, um ihn auf dem Fahrzeug auszuprobieren!", TextsUnder(steps["step_1"]));
        Assert.Contains("Bereit? Starte das Rennen!", TextsUnder(steps["step_13"]));
        foreach (var (key, step) in steps)
        {
            // The key loses its underscore: "step_13" looks up "tutorial_step13_txt".
            string textKey = "tutorial_" + key.Replace("_", "") + "_txt";
            string german = QPLocalization.GetTranslation(textKey, false);
            Assert.False(string.IsNullOrEmpty(german), textKey + " has no German text");
            Assert.Contains(german, TextsUnder(step));
        }

        // A language change reaches the card on screen and those still to come.
        var localization = QPLocalization.Instance!;
        // No frame is stepped between the assignment and the reads, so the cards must already give
        // the new language when it returns.
        localization.LocalizationSetting.value = Language(SystemLanguage.English);
        Assert.Contains("Tap a racer to try them on the ride!", TextsUnder(steps["step_1"]));
        Assert.Contains("Ready? Start the race!", TextsUnder(steps["step_13"]));
        localization.LocalizationSetting.value = Language(SystemLanguage.German);
        Assert.Contains("Tippe auf einen Fahrer, um ihn auf dem Fahrzeug auszuprobieren!", TextsUnder(steps["step_1"]));
    }

    [Fact]
    public void WithAGermanDeviceTheRewardScreenAndTheWheelReadGerman()
    {
        using var m = new MenuFixture(_ => AppInfo.SystemLanguage = SystemLanguage.German);
        var manager = RewardManager.Instance!;
        RewardManager.Reward(RewardSource.PrizeWheel, "Menu", "PW_gold1");
        var wheel = manager.prizeWheelViewController!;
        Assert.True(m.Host.StepUntil(() => wheel.Object.ActiveInHierarchy && wheel.IsReadyToPlay, 900), "the wheel did not show");
        var wheelTexts = TextsUnder(wheel);
        Assert.Contains("DREH DAS GLÜCKSRAD!", wheelTexts);
        Assert.Contains("DREHEN!", wheelTexts);
        Assert.Contains("WEITER", wheelTexts);
        Assert.DoesNotContain("SPIN THE WHEEL!", wheelTexts);

        wheel.prizeWheelInteractionController!.SpinButtonPressed();
        // IsDoneSpinning alone would not rule out a view still animating when OnContinueClick is
        // called.
        Assert.True(m.Host.StepUntil(() => wheel.prizeWheelInteractionController!.IsDoneSpinning && !wheel.IsAnimating, 1500), "the wheel did not stop");
        wheel.OnContinueClick();
        var screen = manager.rewardViewController!;
        Assert.True(m.Host.StepUntil(() => screen.Object.ActiveInHierarchy && !screen.IsShowingRewardAnimation, 900), "the reward screen did not show");
        var texts = TextsUnder(screen);
        Assert.Contains("BELOHNUNG ERHALTEN!", texts);
        Assert.Contains("Dein Gewinn vom Glücksrad!", texts); // what the reward is for
        Assert.Contains("EINSAMMELN", texts);
        Assert.Contains("x2  VIDEO", texts);
        Assert.DoesNotContain("COLLECT", texts);
    }
}
