/*
 * Runs the game as on a German device and reads the texts off the menu, the settings, the race HUD
 * and a popup. Each screen is checked for a few known German words, and the menu, settings and HUD
 * are also searched for leftover English by EnglishTextCheck. The tests then change the language
 * setting while labels are on screen and read them again, without stepping the host in between.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Localization;
using Game.Race.Controller;
using Game.Screens.Menu;
using Game.Tests.Race.Racing;

namespace Game.Tests.Screens;

/// <summary>A device set to German: the menu, the settings and the race's HUD read German and follow a language change.</summary>
public class LanguageTests
{
    /// <summary>
    /// Collects the text of each Text component under the root, parents before children. It does
    /// not ask whether an object is active, and it returns strings, so the list has to be taken
    /// again after a language change.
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

    [Fact]
    public void WithAGermanDeviceTheMenuSettingsAndHudReadGerman()
    {
        // The language is set in the fixture's save callback, with the save itself ignored, so it
        // is in place by the time the constructor returns.
        using var m = new MenuFixture(_ => AppInfo.SystemLanguage = SystemLanguage.German);
        var menu = TextsUnder(MenuFixture.MainMenu!);
        Assert.Contains("SPIELEN", menu);
        Assert.Contains("OPTIONEN", menu);
        Assert.DoesNotContain("SETTINGS", menu);
        // Why gives null for a text that does not count as English, so this covers the labels not
        // named above.
        Assert.DoesNotContain(menu, t => EnglishTextCheck.Why(t) != null);

        m.ClickButton(MenuFixture.MainMenu!, "ButtonSettings");
        var settings = MainMenuViewControllerReferencer.SettingsViewController!;
        Assert.True(m.Host.StepUntil(() => MenuFixture.MainMenu!.NavigationController!.TopViewController == settings, 600), "the settings did not open");
        m.Host.StepSeconds(0.2f);
        var settingTexts = TextsUnder(settings);
        Assert.Contains("MUSIK", settingTexts);
        Assert.Contains("STEUERUNG", settingTexts);
        Assert.Contains("DEINE FLAGGE", settingTexts);
        Assert.DoesNotContain("SOUND EFFECTS", settingTexts);
        Assert.DoesNotContain(settingTexts, t => EnglishTextCheck.Why(t) != null);

        // A language change reaches the labels already shown.
        var localization = QPLocalization.Instance!;
        // Kept so that the same setting can be put back after the switch to English.
        var german = localization.LocalizationSetting.value;
        localization.LocalizationSetting.value = localization.AllLanguagesNames.First(l => l.representative == SystemLanguage.English);
        Assert.Contains("MUSIC", TextsUnder(settings));
        localization.LocalizationSetting.value = german;
        Assert.Contains("MUSIK", TextsUnder(settings));

        RaceFixture.LoadLevel(m.Game, 1);
        // The level is initialised and its HUD controller set at different moments, so the wait
        // asks for both.
        Assert.True(m.Host.StepUntil(() => LevelManager.Instance is { IsInitialized: true, gameHUDViewController: not null }, 3600), "the race was never set up");
        var hudScene = LevelManager.Instance!.gameHUDViewController!.Object.Scene;
        // The search covers all loaded scenes and is narrowed to the HUD's own. Inactive texts are
        // included because the pause and crash messages are not showing at the start of a race.
        var hud = SceneObject.FindAllOfType<Text>(includeInactive: true).Where(t => t.Object.Scene == hudScene).Select(t => t.Value).ToList();
        Assert.Contains("PAUSE", hud);
        Assert.Contains("BEREIT", hud);
        Assert.Contains("ABGESTÜRZT!", hud);
        // "PAUSE" is also the German word, so the English "PAUSED" is what tells them apart;
        // Contains compares whole strings in a list.
        Assert.DoesNotContain("PAUSED", hud);
        Assert.DoesNotContain(hud, t => EnglishTextCheck.Why(t) != null);
    }

    [Fact]
    public void WithAGermanDeviceAPopupReadsGermanAndFollowsALanguageChange()
    {
        using var m = new MenuFixture(_ => AppInfo.SystemLanguage = SystemLanguage.German);
        PopupUtil.Show(PopupUtil.POPUP_ERROR_NO_INTERNET);
        var view = PopupController.Instance!.GetPopupViewController(PopupUtil.POPUP_ERROR_NO_INTERNET)!;
        Assert.True(m.Host.StepUntil(() => view.Object.ActiveInHierarchy && !view.IsInTransition, 600), "the popup did not show");
        Assert.Equal("KEINE VERBINDUNG", view.titleText!.Value);
        Assert.StartsWith("Dafür brauchst du eine Internetverbindung.", view.messageText!.Value);

        var localization = QPLocalization.Instance!;
        localization.LocalizationSetting.value = localization.AllLanguagesNames.First(l => l.representative == SystemLanguage.English);
        // Read straight after the setting changes, so an open popup must rewrite its title and
        // message at once.
        Assert.Equal("NO CONNECTION", view.titleText.Value);
        Assert.StartsWith("You need an internet connection for this.", view.messageText.Value);
    }
}
