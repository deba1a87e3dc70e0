/*
 * Shows the player's settings and writes changes back to the save held by GameController. The
 * build text is set once on creation, the control type is followed from OnEnabled to OnDisabled,
 * and the remaining values are refreshed in ViewWillAppear. Volume changes act on the audio at
 * once and are saved when the view disappears, while a control choice is saved immediately.
 * Opening the flag grid also makes this view disappear, so showingFlags tells that case from
 * really leaving, which decides whether the tutorial step returns.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Audio;
using Game.Core.Localization;
using Game.Data.Player;
using Game.Progression;
using Game.Sdk;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;
using QPRadioButtonGroup = Game.UIKitLegacy.QPGUIOld.QPRadioButtonGroup;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu.Settings;

/// <summary>
/// The settings screen: controls (buttons or tilt), music and effects volumes, the build version, the SDK's
/// user and device ids with copy buttons, the publisher's pages and privacy settings, and the profile flag.
/// Every value lives in the save.
/// </summary>
public sealed class SettingsViewController : QPViewController
{
    public const string ScreenName = "Settings";

    public Slider? sliderMusic, sliderSoundFX;
    public QPRadioButtonGroup? radioGroupControls;
    public Text? textBuildVersion, textUserId, textDeviceId;
    public Image? flagButtonIcon;
    public SceneObject? backButton;
    public Button? changeCountryButton;
    /// <summary>The deployment's addresses of the publisher's pages.</summary>
    public string privacyPolicyUrl = "", termsOfUseUrl = "";

    private Action? externalBackButtonAction;
    /// <summary>
    /// useLocalBackButton is read in ViewWillAppear; showingFlags is true from opening the flag
    /// grid until this view appears again.
    /// </summary>
    private bool useLocalBackButton, showingFlags;
    private Action<int>? radioListener;
    private Game.Core.Observables.EventVariable<PlayerData, PlayerControlType>.EventDelegate? controlTypeListener;
    /// <summary>
    /// The variable actually subscribed to, kept so OnDisabled unsubscribes from that one even if
    /// the save's controlType is another object by then.
    /// </summary>
    private Game.Core.Observables.EventVariable<PlayerData, PlayerControlType>? followedControlType;

    public bool UseLocalBackButton => useLocalBackButton;

    /// <summary>
    /// Has to be called before the view appears, since the button is switched in ViewWillAppear.
    /// </summary>
    public void SetUseLocalBackButton(bool value) => useLocalBackButton = value;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (textBuildVersion == null) return;
        var format = QPLocalization.GetTranslation("menu_settings_buildversion_txt").ToUpperInvariant() + " ";
        // The version fills {0}: "BUILD {0} " with 1.2 gives "BUILD 1.2 ". A translation with
        // malformed braces makes Format throw, and the version is then put after the raw text.
        try { textBuildVersion.Value = string.Format(CultureInfo.InvariantCulture, format, AppInfo.Version); }
        catch (FormatException) { textBuildVersion.Value = format + AppInfo.Version; }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        followedControlType = GameController.PlayerData.controlType;
        if (followedControlType == null) return;
        // The enum's numeric value serves as the option index, so the radio options must stand in
        // the enum's order; OnControlsRadioButtonSelected maps 0 and 1 back.
        controlTypeListener ??= (_, value) => radioGroupControls?.SetSelectedIndex((int)value);
        followedControlType.onValueChangeImmediate += controlTypeListener;
    }

    protected override void OnDisabled()
    {
        if (followedControlType != null && controlTypeListener != null) followedControlType.onValueChange -= controlTypeListener;
        followedControlType = null;
        base.OnDisabled();
    }

    public override void ViewWillAppear()
    {
        // Coming back from the flag grid passes here too, so the next disappearance counts as
        // leaving unless the grid is opened again.
        showingFlags = false;
        UpdateUserValues();
        if (radioGroupControls != null) radioGroupControls.OnOptionSelected.AddListener(radioListener ??= OnControlsRadioButtonSelected);
        // The screen may appear before its object was ever active: the action is made here, not on creation.
        PlayerStatsView.CurrentBackAction = externalBackButtonAction ??= OnBackButtonClick;
        // The flag screen is reached through the main menu's referencer; without one the button
        // would have nothing to open.
        if (changeCountryButton != null) changeCountryButton.Interactable = MainMenuViewControllerReferencer.Exists;
        if (flagButtonIcon != null) flagButtonIcon.Sprite = UserProfileModel.GetFlag(GameController.PlayerData.userProfileModel.FlagIdentifier);
        backButton?.SetActive(useLocalBackButton);
    }

    /// <summary>"User ID: {0}" and "Device ID: {0}".</summary>
    public const string UserIdKey = "menu_settings_userid_txt", DeviceIdKey = "menu_settings_deviceid_txt";

    private void UpdateUserValues()
    {
        var save = GameController.PlayerData;
        // Set without notifying, so filling the sliders from the save does not run the volume
        // handlers.
        sliderMusic?.SetValueWithoutNotify(save.musicVolume);
        sliderSoundFX?.SetValueWithoutNotify(save.sfxVolume);
        // Without an SDK instance both id texts are hidden and their values left as they were.
        bool sdk = Cindral.FindMonoInstance() != null;
        if (textUserId != null)
        {
            textUserId.Object.SetActive(sdk);
            if (sdk) textUserId.Value = string.Format(QPLocalization.Culture, QPLocalization.GetTranslation(UserIdKey), save.CindralUserId);
        }
        if (textDeviceId != null)
        {
            textDeviceId.Object.SetActive(sdk);
            if (sdk) textDeviceId.Value = string.Format(QPLocalization.Culture, QPLocalization.GetTranslation(DeviceIdKey), save.DeviceId);
        }
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen(ScreenName);

    public override void ViewWillDisappear()
    {
        if (radioGroupControls != null && radioListener != null) radioGroupControls.OnOptionSelected.RemoveListener(radioListener);
        if (PlayerStatsView.CurrentBackAction == externalBackButtonAction) PlayerStatsView.CurrentBackAction = null;
        GameController.SaveLocalPlayerData();
        // The step waits while the flag grid covers the screen; it comes back when the settings are left.
        if (Tutorial.ShouldPlay && !showingFlags && Tutorial.IsShowingAnyStep) Tutorial.ShowCurrentStep();
    }

    // ---- controls ----

    public void OnBackButtonClick() => NavigationController?.PopViewController(true);

    public void OnControlsRadioButtonSelected(int option)
    {
        var controlType = GameController.PlayerData.controlType;
        if (controlType != null)
        {
            // Any other index leaves the control type as it was, though the save below still runs.
            if (option == 0) controlType.value = PlayerControlType.Buttons;
            else if (option == 1) controlType.value = PlayerControlType.Tilt;
        }
        GameController.SaveLocalPlayerData();
    }

    public void OnMusicVolumeSliderValueChanged(float value)
    {
        var save = GameController.PlayerData;
        // An unchanged value ends here, which spares the audio update.
        if (value == save.musicVolume) return;
        save.musicVolume = value;
        PlayerAudioSettingApplier.UpdateAudioVolume();
    }

    public void OnSFXVolumeSliderValueChanged(float value)
    {
        var save = GameController.PlayerData;
        if (value == save.sfxVolume) return;
        save.sfxVolume = value;
        PlayerAudioSettingApplier.UpdateAudioVolume();
    }

    /// <summary>Copies the text of the field the button names.</summary>
    public void OnCopyTextContentToClipboard(Text? text)
    {
        // The clipboard gets the text as displayed, with any label the translation put around the
        // id.
        if (text != null) AppInfo.CopyToClipboard(text.Value);
    }

    public void OnUserPofileButtonPressed()
    {
        if (MainMenuViewControllerReferencer.FlagSelectionViewController is not { } flags || NavigationController == null) return;
        // Set before the push, because the push makes ViewWillDisappear run and that reads the
        // flag; set later, the tutorial step could reappear over the grid.
        showingFlags = true;
        NavigationController.PushViewController(flags, true);
    }

    public void OnPrivacyPolicyButtonClick() => WebLinks.Open(privacyPolicyUrl);

    public void OnTermsOfUseButtonClick() => WebLinks.Open(termsOfUseUrl);

    public void OnPrivacyPolicySettingsButtonClick() => Cindral.Instance.ShowPrivacyPolicySettings();

    public void OnInviteFriendsButtonClick() => Log.Warning("Button Invite Friends not implemented");
}
