/*
 * Runs the privacy-consent dialogue from first display to stored value. OnCreated registers the
 * screen, binds the buttons and shows the main panel; each panel's method reads the configuration
 * again, fills its texts and makes that panel the active one. The toggles write the two consent
 * fields, SavePrivValue packs them into the SDK's number, and SaveSettings uses openId to choose
 * between the start path and the game-settings path. The paths end in Close, which destroys the
 * screen. SetupScreens resets openId to 0, so a caller that opens the settings must pass its id to
 * ShowSettingsScreen after creation.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Sdk;
using Game.Sdk.Caches;
using Game.Sdk.Json;

namespace Game.Services.Privacy;

/// <summary>
/// The built-in privacy-consent screen: a main, a settings and an info panel in the texts of the platform's
/// SDK configuration. The player accepts everything, rejects everything or chooses the two consents; the
/// choice is stored as the SDK's privacy value. Opened at the start (entry id 0) it records the consent and
/// starts the SDK; opened from the game's settings (1, or 2 for the ads settings) it shows the info panel
/// when the value changed and closes at once when it did not.
/// </summary>
public class PrivacyPolicyHelper : Component, ICindralPrivacyScreen, Game.UIKit.QPGUI.IBackKeyTarget
{
    public const string ObjectName = "PrivacyPolicy";

    public sealed class PrivacyPolicyConfiguration
    {
        public List<PrivacyPolicy>? privacyPolicies;
    }

    public sealed class PrivacyPolicy
    {
        /// <summary>
        /// Matched by exact, case-sensitive text, so "EN" and "en" are different entries:
        /// MainPolicy tries the first, then the second.
        /// </summary>
        public string? locale;
        public PrivacyPolicyMain? main;
        public PrivacyPolicySettings? settings;
        public PrivacyPolicyInfo? info;
        public PrivacyPolicyAds? ads;
    }

    public sealed class PrivacyPolicyMain
    {
        /// <summary>
        /// With ATTAccepted only description is written as body text; the fields from topText to
        /// privacyPolicy fill the other layout. The button texts accept, rejectAll and settings
        /// serve both.
        /// </summary>
        public string? accept, rejectAll, settings, description, topText, provideGame, understandHow, personalizedContent, acceptConsent, note, privacyPolicy;
    }

    public sealed class PrivacyPolicySettings
    {
        /// <summary>
        /// Both layouts use privacyPolicy, save, rejectAll and the policy URL. The title, the
        /// toggle texts, rememberSettings, understandHow, socialMedia, description and learnMore
        /// are written only with ATTAccepted, the fields from coreFunctionalitiesTitle to
        /// personalData only without it.
        /// </summary>
        public string? privacyPolicyUrl, save, rejectAll, title, personalisedContent, personalisedAds, rememberSettings, understandHow, socialMedia,
            description, learnMore, learnMoreUrl, coreFunctionalitiesTitle, coreFunctionalities, analyticsTitle, analytics, personalisedContentTitle,
            personalContent, noteConsent, personalData, privacyPolicy;
        public List<PrivacyPolicyPartner>? partners;
    }

    public sealed class PrivacyPolicyPartner
    {
        public string? name, url;

        /// <summary>
        /// Stated because the other constructor suppresses the implicit one; without it an empty
        /// partner could not be created.
        /// </summary>
        public PrivacyPolicyPartner() { }

        public PrivacyPolicyPartner(string name, string url) => (this.name, this.url) = (name, url);
    }

    public sealed class PrivacyPolicyInfo
    {
        public string? description, ok;
    }

    public sealed class PrivacyPolicyAds
    {
        public string? title, personalisedAds, description, save;
    }

    /// <summary>The screen's component while it is up.</summary>
    public static PrivacyPolicyHelper? Instance
    {
        // A screen whose object was destroyed reads as null, so a stale registration does not
        // count.
        get => Cindral.Instance.PrivacyScreen is PrivacyPolicyHelper screen && screen.Object.IsAlive ? screen : null;
        private set => Cindral.Instance.PrivacyScreen = value;
    }

    /// <summary>The screen object the SDK made.</summary>
    public static SceneObject? PrivacyPolicyObject => Cindral.Instance.PrivacyPolicyObject;

    /// <summary>
    /// Says where the screen was opened from; SaveSettings, InfoAccepted and Back read it to choose
    /// how to close.
    /// </summary>
    public int openId;
    /// <summary>
    /// The two consent flags hold the current choice and the toggles mirror them; openedSettings
    /// tells SavePrivValue to keep them instead of turning both on.
    /// </summary>
    public bool withPersonalisedContent, withPersonalisedAds, openedSettings, ATTAccepted;

    public SceneObject? panel, MainScreen, SettingsScreen, InfoScreen;
    public SceneObject? ATTAcceptMainPanel, ATTRejectMainPanel, ATTAcceptSettingsPanel, ATTRejectSettingsPanel;
    /// <summary>Where the partner rows go (the content of the granted settings panel's list).</summary>
    public SceneObject? partnerContent;
    public SceneObject? partnerContainerTemplate;

    public Text? MainDescription, MainTopText, MainProvideGame, MainUnderstandHow, MainPersonalizedContent, MainAcceptConcent, MainNote, MainPrivacyPolicy;
    public Button? MainSettingsButton, MainAcceptButton, MainRejectButton;
    public Text? SettingsTitle, SettingsRememberText, SettingsUnderstandText, SettingsSocialMediaText, SettingsDescription;
    public Text? SettingsCoreFunctionalitiesTitle, SettingsCoreFunctionalities, SettingsAnalyticsTitle, SettingsAnalytics,
        SettingsPersonalisedContentTitle, SettingsPersonalisedContent, SettingsNoteConsent, SettingsPersonalData;
    public Toggle? SettingsContentToggle, SettingsAdsToggle;
    public Button? SettingsLearnMoreButton, SettingsPrivacyPolicyButton, SettingsContinueButton, SettingsRejectButton;
    /// <summary>Shown on the settings screen when a link found no browser to open it.</summary>
    public Text? linkNotOpenedText;

    /// <summary>The language-table text of <see cref="linkNotOpenedText"/>.</summary>
    public const string LinkNotOpenedKey = "popup_nobrowser_message";
    public Text? InfoDescription;
    public Button? InfoOkButton;

    public string mainAccept = "", mainRejectAll = "", mainSettings = "", mainDescription = "";
    public string settingsTitle = "", settingsContent = "", settingsAds = "", settingsSave = "", settingsRejectAll = "", settingsPrivacyPolicy = "", settingsLearnMore = "";
    /// <summary>
    /// Empty until ShowSettingsScreen copies the links from the configuration; the link buttons
    /// open these copies.
    /// </summary>
    public string settingsLearnMoreUrl = "", settingsPrivacyPolicyUrl = "";
    public string infoDescription = "", infoOk = "";

    public List<PartnerContainerView> spawnedPartnerContainers = new();

    private bool wired;

    protected override void OnCreated()
    {
        // A live screen that is already registered keeps its place.
        Instance ??= this;
        SdkScreens.EnsureEventSystem(Object);
        Wire();
        // Must come before SetupScreens, which picks the visible layout from it.
        ATTAccepted = true;
        SetupScreens();
    }

    /// <summary>Binds the template's buttons and toggles to their operations.</summary>
    private void Wire()
    {
        // A second binding would run each handler twice per press.
        if (wired) return;
        wired = true;
        // The main panel's Settings counts as opening the settings, so their Save stores the toggles.
        MainSettingsButton?.onClick.AddListener(() => ShowSettingsScreen(openId));
        MainAcceptButton?.onClick.AddListener(PrivacyPolicyAccepted);
        MainRejectButton?.onClick.AddListener(PrivacyPolicyRejectAll);
        SettingsContentToggle?.onValueChanged.AddListener(_ => OnSettingsPersonalisedContentToggle());
        SettingsAdsToggle?.onValueChanged.AddListener(_ => OnSettingsPersonalisedAdsToggle());
        SettingsLearnMoreButton?.onClick.AddListener(OpenLearnMoreLink);
        SettingsPrivacyPolicyButton?.onClick.AddListener(OpenPrivacyPolicyLink);
        SettingsContinueButton?.onClick.AddListener(SaveSettings);
        SettingsRejectButton?.onClick.AddListener(PrivacyPolicyRejectAll);
        InfoOkButton?.onClick.AddListener(InfoAccepted);
    }

    /// <summary>The choice from the stored value, the layout of the granted permission, the main panel.</summary>
    public void SetupScreens()
    {
        // The value is a sum of two flags, content 1 and ads 2, and this undoes SavePrivValue: 2
        // gives content off and ads on. -1 counts as no consent, and a number outside -1 to 3
        // leaves the fields as they are.
        switch (Cindral.Instance.GetPrivValue())
        {
            case -1 or 0: (withPersonalisedContent, withPersonalisedAds) = (false, false); break;
            case 1: (withPersonalisedContent, withPersonalisedAds) = (true, false); break;
            case 2: (withPersonalisedContent, withPersonalisedAds) = (false, true); break;
            case 3: (withPersonalisedContent, withPersonalisedAds) = (true, true); break;
        }
        SetToggles();
        ATTAcceptMainPanel?.SetActive(ATTAccepted);
        ATTAcceptSettingsPanel?.SetActive(ATTAccepted);
        ATTRejectMainPanel?.SetActive(!ATTAccepted);
        ATTRejectSettingsPanel?.SetActive(!ATTAccepted);
        openId = 0;
        ShowMainScreen();
    }

    private void SetToggles()
    {
        // Sets the toggles without raising onValueChanged, so copying the fields to them does not
        // run the toggle handlers.
        SettingsContentToggle?.SetIsOnWithoutNotify(withPersonalisedContent);
        SettingsAdsToggle?.SetIsOnWithoutNotify(withPersonalisedAds);
    }

    // ---- panels ------------------------------------------------------------------------------------------

    public void ShowMainScreen(int openId)
    {
        this.openId = openId;
        ShowMainScreen();
    }

    public void ShowMainScreen()
    {
        var configuration = GetPrivacyPolicyConfiguration();
        // Without a configuration the method returns before Show, so the panel visible before
        // stays.
        if (configuration == null) return;
        var policy = MainPolicy(configuration);
        if (policy?.main is { } main)
        {
            (mainAccept, mainRejectAll, mainSettings, mainDescription) = (main.accept ?? "", main.rejectAll ?? "", main.settings ?? "", main.description ?? "");
            if (ATTAccepted) Set(MainDescription, mainDescription);
            else
            {
                Set(MainTopText, main.topText); Set(MainProvideGame, main.provideGame); Set(MainUnderstandHow, main.understandHow);
                Set(MainPersonalizedContent, main.personalizedContent); Set(MainAcceptConcent, main.acceptConsent); Set(MainNote, main.note);
                Set(MainPrivacyPolicy, main.privacyPolicy);
            }
            Label(MainSettingsButton, mainSettings);
            Label(MainAcceptButton, mainAccept);
            Label(MainRejectButton, mainRejectAll);
        }
        // Reached also when no policy matches; the panel then appears with the texts it already
        // had.
        Show(MainScreen);
    }

    public void ShowSettingsScreen(int openId)
    {
        // Set before anything is saved, or SavePrivValue would turn both consents on whatever the
        // toggles say.
        openedSettings = true;
        this.openId = openId;
        ShowSettingsScreen();
    }

    public void ShowSettingsScreen()
    {
        var configuration = GetPrivacyPolicyConfiguration();
        if (configuration == null) return;
        var policy = MainPolicy(configuration);
        if (policy?.settings is { } settings)
        {
            settingsTitle = settings.title ?? "";
            settingsContent = settings.personalisedContent ?? "";
            settingsAds = settings.personalisedAds ?? "";
            settingsSave = settings.save ?? "";
            settingsRejectAll = settings.rejectAll ?? "";
            settingsPrivacyPolicy = settings.privacyPolicy ?? "";
            settingsLearnMore = settings.learnMore ?? "";
            settingsLearnMoreUrl = settings.learnMoreUrl ?? "";
            settingsPrivacyPolicyUrl = settings.privacyPolicyUrl ?? "";
            if (ATTAccepted)
            {
                Set(SettingsTitle, settingsTitle);
                Label(SettingsContentToggle, settingsContent);
                Label(SettingsAdsToggle, settingsAds);
                Set(SettingsRememberText, settings.rememberSettings); Set(SettingsUnderstandText, settings.understandHow);
                Set(SettingsSocialMediaText, settings.socialMedia); Set(SettingsDescription, settings.description);
                Label(SettingsLearnMoreButton, settingsLearnMore);
                SpawnPartners(settings.partners);
                SetToggles();
            }
            else
            {
                Set(SettingsCoreFunctionalitiesTitle, settings.coreFunctionalitiesTitle); Set(SettingsCoreFunctionalities, settings.coreFunctionalities);
                Set(SettingsAnalyticsTitle, settings.analyticsTitle); Set(SettingsAnalytics, settings.analytics);
                Set(SettingsPersonalisedContentTitle, settings.personalisedContentTitle); Set(SettingsPersonalisedContent, settings.personalContent);
                Set(SettingsNoteConsent, settings.noteConsent); Set(SettingsPersonalData, settings.personalData);
            }
            Label(SettingsPrivacyPolicyButton, settingsPrivacyPolicy);
            Label(SettingsContinueButton, settingsSave);
            Label(SettingsRejectButton, settingsRejectAll);
        }
        Show(SettingsScreen);
    }

    public void ShowInfoScreen()
    {
        var configuration = GetPrivacyPolicyConfiguration();
        if (configuration == null) return;
        var code = GetLocaleFromSystemLanguage();
        // Unlike the main and settings panels, this one follows the system language: its locale
        // first, then "en", and empty texts when neither entry exists.
        var policy = configuration.privacyPolicies?.FirstOrDefault(p => p?.locale == code) ?? GetDefaultEnglishPrivacyPolicy(configuration);
        infoDescription = policy?.info?.description ?? "";
        infoOk = policy?.info?.ok ?? "";
        Set(InfoDescription, infoDescription);
        Label(InfoOkButton, infoOk);
        Show(InfoScreen);
    }

    /// <summary>The rows of an earlier fill go before the new ones are made.</summary>
    private void SpawnPartners(List<PrivacyPolicyPartner>? partners)
    {
        // Runs even when there are no partners, so a refill with none leaves the list empty. A row
        // can already be gone, hence the check.
        foreach (var row in spawnedPartnerContainers) if (row.Object.IsAlive) SceneObject.Destroy(row.Object);
        spawnedPartnerContainers = new List<PartnerContainerView>();
        if (partners == null || partnerContainerTemplate == null || partnerContent == null) return;
        foreach (var partner in partners)
        {
            if (partner == null) continue;
            var row = SceneObject.Instantiate(partnerContainerTemplate, partnerContent.Transform);
            row.SetActive(true);
            var view = row.GetComponent<PartnerContainerView>();
            if (view == null) continue;
            view.Setup(partner.name ?? "", partner.url ?? "");
            spawnedPartnerContainers.Add(view);
        }
    }

    private void Show(SceneObject? which)
    {
        // Activating one panel hides the other two; a null argument hides the panels that exist.
        MainScreen?.SetActive(which == MainScreen);
        SettingsScreen?.SetActive(which == SettingsScreen);
        InfoScreen?.SetActive(which == InfoScreen);
    }

    private static void Set(Text? field, string? value)
    {
        // A null text is written as empty, which clears what the template showed.
        if (field != null) field.Value = value ?? "";
    }

    private static void Label(Component? control, string value)
    {
        // Buttons and toggles carry their caption in a child Text; a control or caption that is
        // missing is skipped.
        var label = control?.Object.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = value;
    }

    // ---- choices -----------------------------------------------------------------------------------------

    public void OnSettingsPersonalisedContentToggle()
    {
        // Reads the toggle itself, as the listener passes no value on; without a toggle the
        // earlier choice stays.
        if (SettingsContentToggle != null) withPersonalisedContent = SettingsContentToggle.IsOn;
    }

    public void OnSettingsPersonalisedAdsToggle()
    {
        if (SettingsAdsToggle != null) withPersonalisedAds = SettingsAdsToggle.IsOn;
    }

    /// <summary>Everything on (3) until the settings were opened; then the two choices.</summary>
    public int SavePrivValue()
    {
        // Changes the fields as well as the number, so the tracking after it reports what was
        // stored.
        if (!openedSettings) withPersonalisedContent = withPersonalisedAds = true;
        // Content adds 1 and ads 2: content alone stores 1, ads alone 2, both 3, neither 0.
        int value = (withPersonalisedContent ? 1 : 0) + (withPersonalisedAds ? 2 : 0);
        Cindral.Instance.SavePrivValue(value);
        return value;
    }

    // ---- closing paths -------------------------------------------------------------------------------------

    /// <summary>The start path: the value, the consent recorded, the SDK started.</summary>
    public void PrivacyPolicyAccepted()
    {
        // Comes first because it can change the two consents that InitApp reports.
        SavePrivValue();
        Prefs.SetInt(CindralImplementationBase.PrivacyPolicyStatusKey, 1);
        InitApp();
    }

    public void InitApp()
    {
        // The screen is closed before the callback fires, so a listener no longer finds it through
        // Instance. The consent fields of this object are still read afterwards for tracking.
        Close();
        var sdk = Cindral.Instance;
        sdk.PrivacyPolicyCallbacks.firePrivacyPolicyStatus("true");
        sdk.TrackPrivacyPolicyChanged(withPersonalisedAds, withPersonalisedContent, "StartScreen", true);
    }

    public void PrivacyPolicyRejectAll()
    {
        // Rejecting is a save with both consents off, so it follows the same route as SaveSettings
        // and stores 0.
        withPersonalisedContent = withPersonalisedAds = false;
        SetToggles();
        // Without this flag SavePrivValue would turn both consents back on and store 3.
        openedSettings = true;
        SaveSettings();
    }

    public void SaveSettings()
    {
        if (openId is 1 or 2)
        {
            var location = openId == 1 ? "GeneralSettingsScreen" : "AdsSettingsScreen";
            // Read before SavePrivValue overwrites it. With 3 stored and ads switched off, now is
            // 1 and the info panel opens; with 1 stored and nothing changed, the screen closes
            // without tracking.
            int before = Cindral.Instance.GetPrivValue();
            int now = SavePrivValue();
            if (before == now)
            {
                Close();
                return;
            }
            // The screen stays up until InfoAccepted closes it, while the change is tracked at
            // once.
            ShowInfoScreen();
            Cindral.Instance.TrackPrivacyPolicyChanged(withPersonalisedAds, withPersonalisedContent, location, false);
            return;
        }
        // Any other id takes the start path, which does its own saving.
        PrivacyPolicyAccepted();
    }

    public void InfoAccepted()
    {
        // An unchanged save and Back from the settings panel close without coming here, so they do
        // not fire this callback.
        if (openId == 2) Cindral.Instance.AdvertisementCallbacks.fireAdNotAvailable("rewardVideo");
        Close();
    }

    /// <summary>
    /// The back key: the info panel closes as its OK does; the settings opened from the game close unchanged, those of
    /// the first start go back to the main panel; the first start's main panel waits for an answer.
    /// </summary>
    public void Back()
    {
        // On the info panel the new value is already stored, so Back only has to finish as OK
        // does.
        if (InfoScreen is { ActiveSelf: true }) InfoAccepted();
        else if (SettingsScreen is { ActiveSelf: true })
        {
            // Closing here skips SavePrivValue, so toggle changes are dropped and the stored value
            // stays. ShowMainScreen without an argument keeps openId.
            if (openId is 1 or 2) Close();
            else ShowMainScreen();
        }
    }

    /// <summary>Every close destroys the screen and forgets the instance.</summary>
    private void Close()
    {
        var sdk = Cindral.Instance;
        var screen = sdk.PrivacyPolicyObject;
        // Both registrations are cleared before the destroy, so code that runs during it does not
        // find this screen.
        sdk.PrivacyPolicyObject = null;
        if (Instance == this) Instance = null;
        // The SDK's object is destroyed when it is alive; otherwise the component destroys its
        // own.
        if (screen != null && screen.IsAlive) SceneObject.Destroy(screen);
        else if (Object.IsAlive) SceneObject.Destroy(Object);
    }

    public void OpenLearnMoreLink() => OpenLink(settingsLearnMoreUrl);

    public void OpenPrivacyPolicyLink() => OpenLink(settingsPrivacyPolicyUrl);

    /// <summary>Opens a link in the browser; when none opens, the screen's notice says so (the screen stands above the game's popups).</summary>
    private void OpenLink(string url)
    {
        bool opened = AppInfo.OpenURL(url);
        if (linkNotOpenedText == null) return;
        // Also hides the notice of an earlier failure once a link opens.
        linkNotOpenedText.Object.SetActive(!opened);
        if (!opened) linkNotOpenedText.Value = Game.Core.Localization.QPLocalization.GetTranslation(LinkNotOpenedKey);
    }

    // ---- configuration -------------------------------------------------------------------------------------

    /// <summary>The "vostrel" part of the platform's SDK configuration, or null when it has none or it does not read.</summary>
    public PrivacyPolicyConfiguration? GetPrivacyPolicyConfiguration() => SdkScreens.VostrelConfiguration<PrivacyPolicyConfiguration>("PrivacyPolicyHelper::GetPrivacyPolicyConfiguration");

    /// <summary>
    /// Main and settings texts come from the "EN" entry, or from "en" when there is none; null when
    /// the configuration has neither.
    /// </summary>
    private static PrivacyPolicy? MainPolicy(PrivacyPolicyConfiguration configuration) =>
        configuration.privacyPolicies?.FirstOrDefault(p => p?.locale == "EN") ?? GetDefaultEnglishPrivacyPolicy(configuration);

    public static PrivacyPolicy? GetDefaultEnglishPrivacyPolicy(PrivacyPolicyConfiguration configuration) =>
        configuration.privacyPolicies?.FirstOrDefault(p => p?.locale == "en");

    public static string GetLocaleFromSystemLanguage() => AgeGateHelper.GetLocaleFromSystemLanguage();

    protected override void OnDestroyed()
    {
        // Covers a destroy that did not go through Close; a different registered screen keeps its
        // place.
        if (Instance == this) Instance = null;
    }
}
