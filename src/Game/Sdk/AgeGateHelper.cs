using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Sdk.Json;

namespace Game.Sdk;

/// <summary>
/// The SDK's built-in age gate: a question, a description and three age-range buttons, in the device's
/// language when the platform's configuration has texts for it. A range that passes is saved in the
/// preferences, reported through the age-gate callbacks and the screen goes; a refused range shows the
/// reject message and the screen stays.
/// </summary>
public class AgeGateHelper : Component, ICindralAgeGateScreen
{
    public const string Range0To12 = "0-12";
    public const string Range13To15 = "13-15";
    public const string Range16Plus = "16+";

    public sealed class AgeGateConfiguration
    {
        public List<AgeGate>? ageGates;
    }

    public sealed class AgeGate
    {
        public string? locale;
        public string? question;
        public string? description;
        public string? rejectMessage;
    }

    /// <summary>The screen's component, from its creation until the gate is passed (one per run).</summary>
    public static AgeGateHelper? Instance
    {
        get => Cindral.Instance.AgeGateScreen is { } gate && gate.Object.IsAlive ? gate : null;
        private set => Cindral.Instance.AgeGateScreen = value;
    }

    /// <summary>The screen object the implementation made.</summary>
    public static SceneObject? AgeGateObject => Cindral.Instance.AgeGateObject;

    /// <summary>The blocking rule of the gate on screen, as the start asked for it.</summary>
    [NotCopied] public bool shouldBlock;
    [NotCopied] public int requiredAge;

    public Text? ageGateQuestion, ageGateDescription, ageGateRejectMessage;
    public Button? ageGateFirstChoiceButton, ageGateSecondChoiceButton, ageGateThirdChoiceButton;

    public string question = "", description = "", rejectMessage = "";

    protected override void OnCreated()
    {
        Instance ??= this;
        SdkScreens.EnsureEventSystem(Object);
        // The template's buttons each choose their range.
        ageGateFirstChoiceButton?.onClick.AddListener(() => CheckAgeGate(Range0To12));
        ageGateSecondChoiceButton?.onClick.AddListener(() => CheckAgeGate(Range13To15));
        ageGateThirdChoiceButton?.onClick.AddListener(() => CheckAgeGate(Range16Plus));
        SetupAgeGateWithAgeGateConfig(GetAgeGateConfiguration());
    }

    public void SetupAgeGate() => SetupAgeGateWithAgeGateConfig(GetAgeGateConfiguration());

    /// <summary>The "vostrel" part of the platform's SDK configuration, or null when it has none or it does not read.</summary>
    public AgeGateConfiguration? GetAgeGateConfiguration() => SdkScreens.VostrelConfiguration<AgeGateConfiguration>("AgeGateHelper::GetAgeGateConfiguration");

    /// <summary>The entry of the device's language, else the English one, else empty texts; none: the template's texts stay.</summary>
    public void SetupAgeGateWithAgeGateConfig(AgeGateConfiguration? ageGateConfiguration)
    {
        if (ageGateConfiguration == null) return;
        var code = GetLocaleFromSystemLanguage();
        var entry = ageGateConfiguration.ageGates?.FirstOrDefault(g => g != null && g.locale == code) ?? GetDefaultEnglishAgeGate(ageGateConfiguration);
        question = entry?.question ?? "";
        description = entry?.description ?? "";
        rejectMessage = entry?.rejectMessage ?? "";
        if (ageGateQuestion != null) ageGateQuestion.Value = question;
        if (ageGateDescription != null) ageGateDescription.Value = description;
        if (ageGateRejectMessage != null) ageGateRejectMessage.Value = rejectMessage;
    }

    public static string GetLocaleFromSystemLanguage() => (AppInfo.SystemLanguage switch
    {
        SystemLanguage.Chinese => "ZH",
        SystemLanguage.Dutch => "NL",
        SystemLanguage.French => "FR",
        SystemLanguage.German => "DE",
        SystemLanguage.Indonesian => "IN",
        SystemLanguage.Italian => "IT",
        SystemLanguage.Japanese => "JA",
        SystemLanguage.Korean => "KO",
        SystemLanguage.Lithuanian => "LT",
        SystemLanguage.Polish => "PL",
        SystemLanguage.Portuguese => "PT",
        SystemLanguage.Russian => "RU",
        SystemLanguage.Spanish => "ES",
        SystemLanguage.Swedish => "SV",
        SystemLanguage.Turkish => "TR",
        _ => "EN",
    }).ToLowerInvariant();

    public static AgeGate? GetDefaultEnglishAgeGate(AgeGateConfiguration ageGate) => ageGate.ageGates?.FirstOrDefault(g => g?.locale == "en");

    public void ShowAgeGate(bool shouldBlock, int requiredAge)
    {
        this.shouldBlock = shouldBlock;
        this.requiredAge = requiredAge;
        AgeGateObject?.SetActive(true);
    }

    /// <summary>A choice button's action: pass, refuse by the blocking rule, or (any other text) nothing.</summary>
    public void CheckAgeGate(string ageRange)
    {
        bool refused, checkPrivacyPolicy;
        switch (ageRange)
        {
            case Range0To12: refused = shouldBlock && requiredAge >= 13; checkPrivacyPolicy = false; break;
            case Range13To15: refused = shouldBlock && requiredAge >= 16; checkPrivacyPolicy = false; break;
            case Range16Plus: refused = false; checkPrivacyPolicy = true; break;
            default: return;
        }
        if (refused)
        {
            SetAgeGateRetries(ageRange);
            return;
        }
        SaveAgeGateStatus(ageRange);
        var sdk = Cindral.Instance;
        sdk.AgeGateCallbacks.fireAgeGateStatus(GetAgeGateInfo(true, ageRange, checkPrivacyPolicy));
        var screen = sdk.AgeGateObject;
        sdk.AgeGateObject = null;
        SceneObject.Destroy(screen);
        Instance = null;
    }

    /// <summary>The reject message in place of the question, its "#" the required age; the refusal reported.</summary>
    public void SetAgeGateRetries(string ageRange)
    {
        ageGateQuestion?.Object.SetActive(false);
        if (ageGateRejectMessage != null)
        {
            ageGateRejectMessage.Object.SetActive(true);
            ageGateRejectMessage.Value = ageGateRejectMessage.Value.Replace("#", requiredAge.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Cindral.Instance.AgeGateCallbacks.fireAgeGateStatus(GetAgeGateInfo(false, ageRange, false));
    }

    public static void SaveAgeGateStatus(string age)
    {
        Prefs.SetInt(CindralImplementationBase.AgeGatePassedKey, 1);
        Prefs.SetString(CindralImplementationBase.AgeGateAgeKey, age);
    }

    public static string GetAgeGateInfo(bool passed, string inputAge, bool checkPrivacyPolicy)
    {
        var json = new StringBuilder("{\"passed\":").Append(passed ? "true" : "false").Append(",\"age\":");
        JsonHelper.AppendText(json, inputAge);
        return json.Append(",\"checkPrivacyPolicy\":").Append(checkPrivacyPolicy ? "true" : "false").Append('}').ToString();
    }
}
