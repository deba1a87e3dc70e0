/*
 * Works the settings screen and the flag grid as a player would and checks that the choices reach
 * the save. A MenuFixture opens settings from the main menu, and WaitForTop follows each change of
 * screen before the next click. Leaving goes through the top bar or Escape when coming from the
 * main menu, but through the screen's own back button when coming from the tutorial's first step.
 * The restart test carries the save's text from one game host into a second one.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Data.Player;
using Game.Progression;
using Game.Screens.Menu;
using Game.Screens.Menu.Settings;
using Game.Progression.Tutorials;

namespace Game.Tests.Screens;

public class SettingsTests
{
    private static SettingsViewController Settings => MainMenuViewControllerReferencer.SettingsViewController!;
    private static FlagSelectionViewController Flags => MainMenuViewControllerReferencer.FlagSelectionViewController!;

    /// <summary>
    /// Being on top is not enough: the transition must be over too, or the next click could land on
    /// a screen that is still moving. The screen's name goes into the failure message.
    /// </summary>
    private static void WaitForTop(MenuFixture m, Game.UIKit.QPGUI.QPViewController screen) =>
        Assert.True(m.Host.StepUntil(() => MenuFixture.MainMenu!.NavigationController!.TopViewController == screen
            && !MenuFixture.MainMenu.NavigationController.IsInTransition, 600), "not on top: " + screen.Name);

    [Fact]
    public void ControlsVolumesAndTheFlagChosenInSettingsAreKeptAcrossARestart()
    {
        // Declared outside the using block because the first game must be gone before its save is
        // handed to the second.
        string saveJson;
        using (var m = new MenuFixture())
        {
            m.ClickButton(MenuFixture.MainMenu!, "ButtonSettings");
            WaitForTop(m, Settings);
            // Coming from the main menu, the top bar does the going back, so the screen's own
            // button is hidden.
            Assert.False(Settings.backButton!.ActiveSelf);
            Assert.True(Settings.changeCountryButton!.Interactable);
            Assert.StartsWith("VERSION " + GameTestHost.RunningVersion, Settings.textBuildVersion!.Value);
            Assert.Equal(0, Settings.radioGroupControls!.selectedRadioButton);

            m.ClickButton(Settings, "Panel/ControlsRadio/OptionTILT");
            Assert.Equal(PlayerControlType.Tilt, GameController.PlayerData.controlType!.value);
            // The file is read at once, so the click itself must have saved. Spaces are stripped
            // so that the check does not depend on the JSON's layout.
            Assert.Contains("\"activeControlType\":1", File.ReadAllText(m.Game.SaveFile).Replace(" ", ""));
            // Moving a slider must write through to the save's volume without any confirming step.
            Settings.sliderMusic!.Value = 0.25f;
            Settings.sliderSoundFX!.Value = 0.5f;
            Assert.Equal((0.25f, 0.5f), (GameController.PlayerData.musicVolume, GameController.PlayerData.sfxVolume));

            // The flag grid: one pick marks exactly one cell and the header follows.
            m.ClickButton(Settings, "Panel/ButtonProfile");
            WaitForTop(m, Flags);
            Assert.Equal(UserProfileModel.LoadFlags().Length, Flags.flagCells.Count);
            // A cell is found by the name of its icon's sprite and then clicked at its place on
            // the screen, so the cell must really be within reach.
            var germany = Flags.flagCells.First(c => c.flagIcon!.Sprite!.Name == "Germany");
            m.Click(MenuFixture.ScreenCentre(germany.Object));
            Assert.Equal(CountryIdentifier.Germany, GameController.PlayerData.userProfileModel.flagIdentifier);
            Assert.Equal("Germany", Flags.selectedCountryIcon!.Sprite!.Name);
            // Single fails for no mark as well as for two, so the cell marked before must have
            // been cleared.
            Assert.Single(Flags.flagCells, c => c.flagSelected!.ActiveSelf);
            Assert.Equal("Germany", Flags.flagCells.Single(c => c.flagSelected!.ActiveSelf).flagIcon!.Sprite!.Name);

            Assert.False(Flags.backButton!.ActiveSelf);
            PlayerStatsView.CurrentBackAction!.Invoke(); // the top bar's back button
            WaitForTop(m, Settings);
            // Settings must show the new flag on return, and the radio group must now stand at 1
            // for tilt where it stood at 0.
            Assert.Equal("Germany", Settings.flagButtonIcon!.Sprite!.Name);
            Assert.Equal(1, Settings.radioGroupControls.selectedRadioButton);
            PlayerStatsView.CurrentBackAction!.Invoke();
            WaitForTop(m, MenuFixture.MainMenu!);
            // Read only after settings has closed, so it holds the controls, the volumes and the
            // flag together.
            saveJson = File.ReadAllText(m.Game.SaveFile);
        }

        // The file is written into the new game's folder by the callback, with a byte order mark,
        // so the game starts from it.
        using var again = new GameTestHost(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "Player"));
            File.WriteAllText(Path.Combine(folder, "Player", "PlayerData.txt"), saveJson, new System.Text.UTF8Encoding(true));
        });
        var save = GameController.PlayerData;
        Assert.Equal(PlayerControlType.Tilt, save.controlType!.value);
        Assert.Equal((0.25f, 0.5f), (save.musicVolume, save.sfxVolume));
        Assert.Equal(CountryIdentifier.Germany, save.userProfileModel.flagIdentifier);
    }

    /// <summary>The first visit of a run leaves by the top bar's back arrow and by Escape without opening the flag grid first.</summary>
    [Fact]
    public void TheFirstVisitLeavesByTheBackArrowAndByEscape()
    {
        using var m = new MenuFixture();
        m.ClickButton(MenuFixture.MainMenu!, "ButtonSettings");
        WaitForTop(m, Settings);
        // The bar's button is clicked on the screen, not its action called, so a button that is
        // covered or out of place fails here.
        var bar = SceneObject.FindFirstOfType<PlayerStatsView>()!;
        m.Click(MenuFixture.ScreenCentre(bar.buttonBack!.Object));
        WaitForTop(m, MenuFixture.MainMenu!);

        m.ClickButton(MenuFixture.MainMenu!, "ButtonSettings");
        WaitForTop(m, Settings);
        // The key is held for one step so that the game sees the press, then released so that it
        // does not act on the next screen as well.
        m.Host.Input.Press(Engine.Input.Key.Escape);
        m.Host.Step();
        m.Host.Input.Release(Engine.Input.Key.Escape);
        WaitForTop(m, MenuFixture.MainMenu!);
    }

    [Fact]
    public void TheCopyButtonsCopyTheIdLinesAndThePagesOpenInTheBrowser()
    {
        using var m = new MenuFixture();
        m.ClickButton(MenuFixture.MainMenu!, "ButtonSettings");
        WaitForTop(m, Settings);
        // The id lines show only when the SDK's instance exists, so both cases are valid and the
        // rest depends on which one it is.
        bool sdk = Game.Sdk.Cindral.FindMonoInstance() != null;
        Assert.Equal(sdk, Settings.textUserId!.Object.ActiveSelf);
        Assert.Equal(sdk, Settings.textDeviceId!.Object.ActiveSelf);
        if (sdk)
        {
            Assert.StartsWith("User ID:\n", Settings.textUserId.Value);
            // The text needs a step to be laid out before its lines can be read.
            m.Host.Step();
            // Each caption reads whole on its first line, the id under it.
            foreach (var (text, caption) in new[] { (Settings.textUserId, "User ID:"), (Settings.textDeviceId, "Device ID:") })
            {
                var lines = text.CachedTextGenerator.Lines;
                // The second line's start marks the end of the first. For "User ID:" and its line
                // break that is 9, so the slice trims to the whole caption; a caption that wrapped
                // would give a shorter piece.
                Assert.True(lines.Count >= 2, text.Value);
                Assert.Equal(caption, text.Value[..lines[1].StartCharIdx].Trim());
            }
            m.ClickButton(Settings, "Panel/DeviceId/ButtonCopy");
            // The copy holds the whole text with its caption, not the bare id.
            Assert.Equal(Settings.textDeviceId.Value, AppInfo.ClipboardText);
        }
        m.ClickButton(Settings, "Panel/ButtonPrivacyPolicy");
        m.ClickButton(Settings, "Panel/ButtonTermsOfUse");
        // Only the last two entries are compared, in click order, so pages opened earlier do not
        // matter.
        Assert.Equal(new[] { Content.Scenes.Menu.SettingsScreens.PrivacyPolicyUrl, Content.Scenes.Menu.SettingsScreens.TermsOfUseUrl }, AppInfo.OpenedUrls.TakeLast(2));
        // The world's browser was handed both pages, and no popup came.
        var opener = Assert.IsType<RecordingUrlOpener>(m.Host.World.GetService<IUrlOpener>());
        Assert.Equal(new[] { Content.Scenes.Menu.SettingsScreens.PrivacyPolicyUrl, Content.Scenes.Menu.SettingsScreens.TermsOfUseUrl }, opener.Opened.TakeLast(2));
        Assert.False(PopupUtil.IsShowingAnyPopup);
    }

    /// <summary>A device without a browser: the page's button says so in a popup, whose OK closes it.</summary>
    [Fact]
    public void WithoutABrowserTheSettingsLinksSaySo()
    {
        using var m = new MenuFixture();
        // Switched off before the click, because the answer is needed when the page is opened.
        Assert.IsType<RecordingUrlOpener>(m.Host.World.GetService<IUrlOpener>()).HasBrowser = false;
        m.ClickButton(MenuFixture.MainMenu!, "ButtonSettings");
        WaitForTop(m, Settings);
        m.ClickButton(Settings, "Panel/ButtonTermsOfUse");
        var popups = PopupController.Instance!;
        Assert.True(m.Host.StepUntil(() => popups.ActiveIdentifier == PopupUtil.POPUP_NO_BROWSER, 120), "no popup told of the missing browser");
        // Gives the popup time to settle before its message is read and its button clicked.
        m.Host.StepSeconds(0.5f);
        var popup = SceneObject.FindAllOfType<PopupViewController>().Single(p => p.popupData.identifier == PopupUtil.POPUP_NO_BROWSER);
        Assert.Equal(Game.Core.Localization.QPLocalization.GetTranslation("popup_nobrowser_message"), popup.messageText!.Value);
        m.ClickButton(popup, "Frame/Panel/YesButton");
        Assert.True(m.Host.StepUntil(() => !PopupUtil.IsShowingAnyPopup, 120), "the popup did not close");
    }

    [Fact]
    public void SettingsFromTheFirstScreenShowTheirOwnBackAndTheStepComesBackAfterThem()
    {
        // A bare host with a new save, because the tutorial's first step must be playing.
        using var b = new GameTestHost();
        b.BootToMenu();
        // Inactive objects are included, since the step need not be showing yet.
        var choice = SceneObject.FindFirstOfType<TutorialViewController>(includeInactive: true)!;
        Assert.True(b.Host.StepUntil(() => Tutorial.IsShowing("step_1"), 600));
        b.Host.StepSeconds(0.5f);
        choice.OnSettingsButtonClick();
        Assert.True(b.Host.StepUntil(() => MenuFixture.MainMenu!.NavigationController!.TopViewController == Settings
            && !MenuFixture.MainMenu.NavigationController.IsInTransition, 600));
        b.Host.StepSeconds(0.5f);
        Assert.True(Settings.backButton!.ActiveSelf);
        // The step's panel is hidden while settings is open, yet the step still counts as showing,
        // so the tutorial neither moves on nor ends.
        Assert.False(Tutorial.Instance!.Steps["step_1"].Transform.Find("Panel")!.Object.ActiveSelf);
        Assert.True(Tutorial.IsShowing("step_1"));

        // Here the screen's own button leads back to the first screen and not to the main menu,
        // and the panel must return with it.
        Settings.OnBackButtonClick();
        Assert.True(b.Host.StepUntil(() => MenuFixture.MainMenu!.NavigationController!.TopViewController == choice, 600));
        b.Host.StepSeconds(0.5f);
        Assert.True(Tutorial.Instance.Steps["step_1"].Transform.Find("Panel")!.Object.ActiveSelf);
        Assert.False(File.Exists(b.SaveFile)); // the save stays refused while the tutorial plays
    }
}
