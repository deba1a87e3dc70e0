/*
 * Gathers small helpers around the SDK: durations and clock readings, a silent logger, translated
 * on-screen texts and a clickable partner row. Translation has two triggers: a
 * LocalizationAutoTranslate component translates itself when it is enabled, and LocalizationHelper
 * runs all active ones again, which the localisation callbacks can reach through Texts. Both end
 * in TranslateTextComponent, which does nothing until the native side has reported translations
 * available, so a text enabled too early depends on the later re-run. The partner row must be
 * given its address, by Setup or in its serialized field, before a click can open it.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.Sdk.Caches;

/// <summary>Durations as text and the current time since 1970 UTC.</summary>
public static class TimeHelper
{
    /// <summary>Hours, minutes and seconds, each at least two digits ("01:01:01"); hours do not wrap; 0 or less is "00:00:00".</summary>
    public static string FormatTime(long timeSeconds)
    {
        // Negative durations become 0 here, so the divisions below and Two work on values of 0 or
        // more.
        long value = Math.Max(0, timeSeconds);
        // Each part is what the larger ones leave over. For 90061: hours 25, then 61 seconds
        // remain, giving 1 minute and 1 second, so the text is "25:01:01". From 100 hours on, the
        // first part simply grows to three digits.
        long hours = value / 3600, minutes = (value - hours * 3600) / 60, seconds = value - hours * 3600 - minutes * 60;
        return $"{Two(hours)}:{Two(minutes)}:{Two(seconds)}";
    }

    /// <summary>
    /// The invariant culture keeps the digits and format the same whatever the device's language.
    /// Expects n of 0 or more; the caller has already clamped it.
    /// </summary>
    private static string Two(long n) => n < 10 ? "0" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whole seconds from 1970-01-01 00:00 UTC to now.</summary>
    public static long GetUnixTime() => (long)(Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>
    /// Whole milliseconds from 1970-01-01 00:00 UTC to now; the end-date checks use it. Read from the UTC
    /// clock itself: a local time turned back into UTC is an hour off in the repeated hour of a clock change.
    /// </summary>
    public static long GetTimestamp() => (long)(Clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
}

/// <summary>The SDK's logging wrapper: every call does nothing.</summary>
public static class CindralLogging
{
    /// <summary>
    /// The argument is still evaluated, so an interpolated message costs its building time although
    /// nothing is written.
    /// </summary>
    public static void Log(string message) { }
    public static void Warn(string message) { }
    public static void Error(string message) { }
    /// <summary>
    /// A false condition passes silently: execution goes on after the call, so it cannot serve as a
    /// guard.
    /// </summary>
    public static void Assert(bool condition, string message) { }
}

/// <summary>The platform's remote translations of on-screen texts.</summary>
public class LocalizationHelper : Component
{
    /// <summary>Whether the native side reported translations available (for the current run).</summary>
    public static bool isLocalizationAvailable => Cindral.Instance.LocalizationCallbacks.IsLocalizationAvailable;

    /// <summary>Translates every active auto-translating text of the loaded scenes again.</summary>
    public static void TranslateAllAutoTranslateComponents()
    {
        // Disabled components are skipped without loss, since they translate themselves in
        // OnEnabled when they are switched on.
        foreach (var component in SceneObject.FindAllOfType<LocalizationAutoTranslate>())
            if (component.IsActiveAndEnabled) component.TranslateTextComponent();
    }

    /// <summary>The re-translation as the localisation callbacks reach it.</summary>
    internal sealed class Texts : ILocalizationTexts
    {
        /// <summary>
        /// The class name in front is needed: without it the call would resolve to this method
        /// itself and recurse without end.
        /// </summary>
        public void TranslateAllAutoTranslateComponents() => LocalizationHelper.TranslateAllAutoTranslateComponents();
    }

    /// <summary>The platform's locale codes.</summary>
    public static class Locales
    {
        /// <summary>
        /// Plain texts to be compared exactly. Many codes repeat the language in capitals where no
        /// country is meant (af_AF, cs_CS, en_EN), so the second half cannot be read as a country
        /// code in general. Being constants, the values are compiled into the assemblies that use
        /// them, which must be rebuilt after a change.
        /// </summary>
        public const string Afrikaans = "af_AF";
        public const string Albanian = "sq_SQ";
        public const string Arabic = "ar_AA";
        public const string Arabic_Algeria = "ar_DZ";
        public const string Arabic_Bahrain = "ar_BH";
        public const string Arabic_Egypt = "ar_EG";
        public const string Arabic_Iraq = "ar_IQ";
        public const string Arabic_Jordan = "ar_JO";
        public const string Arabic_Kuwait = "ar_KW";
        public const string Arabic_Lebanon = "ar_LB";
        public const string Arabic_Libya = "ar_LY";
        public const string Arabic_Morocco = "ar_MA";
        public const string Arabic_Oman = "ar_OM";
        public const string Arabic_Qatar = "ar_QA";
        public const string Arabic_Saudi_Arabia = "ar_SA";
        public const string Arabic_Syria = "ar_SY";
        public const string Arabic_Tunisia = "ar_TN";
        public const string Arabic_UAE = "ar_AE";
        public const string Arabic_Yemen = "ar_YE";
        public const string Basque = "eu_EU";
        public const string Belarusian = "be_BE";
        public const string Bulgarian = "bg_BG";
        public const string Catalan = "ca_CA";
        /// <summary>
        /// Simplified and traditional script are told apart by the region half alone, so cutting a
        /// code down to "zh" loses the difference.
        /// </summary>
        public const string Chinese_Simplified = "zh_CN";
        public const string Chinese_Traditional = "zh_TW";
        public const string Croatian = "hr_HR";
        public const string Czech = "cs_CS";
        public const string Danish = "da_DA";
        public const string Dutch_Belgium = "nl_BE";
        public const string Dutch = "nl_NL";
        /// <summary>
        /// A code of its own beside the regional ones such as en_GB and en_US. No fallback between
        /// them is defined here.
        /// </summary>
        public const string English = "en_EN";
        public const string English_Australia = "en_AU";
        public const string English_Belize = "en_BZ";
        public const string English_Canada = "en_CA";
        public const string English_Ireland = "en_IE";
        public const string English_Jamaica = "en_JM";
        public const string English_New_Zealand = "en_NZ";
        public const string English_South_Africa = "en_ZA";
        public const string English_Trinidad = "en_TT";
        public const string English_United_Kingdom = "en_GB";
        public const string English_United_States = "en_US";
        public const string Estonian = "et_ET";
        public const string Faeroese = "fo_FO";
        public const string Farsi = "fa_FA";
        public const string Finnish = "fi_FI";
        public const string French_Belgium = "fr_BE";
        public const string French_Canada = "fr_CA";
        public const string French_Luxembourg = "fr_LU";
        public const string French = "fr_FR";
        public const string French_Switzerland = "fr_CH";
        public const string Gaelic_Scotland = "gd_GD";
        public const string German_Austria = "de_AT";
        public const string German_Liechtenstein = "de_LI";
        public const string German_Luxembourg = "de_LU";
        public const string German = "de_DE";
        public const string German_Switzerland = "de_CH";
        public const string Greek = "el_EL";
        public const string Hebrew = "he_HE";
        public const string Hindi = "hi_HI";
        public const string Hungarian = "hu_HU";
        public const string Icelandic = "is_IS";
        public const string Indonesian = "id_ID";
        public const string Irish = "ga_GA";
        public const string Italian = "it_IT";
        public const string Italian_Switzerland = "it_CH";
        public const string Japanese = "ja_JP";
        public const string Korean = "ko_KR";
        public const string Korean_Johab = "ko_KO";
        public const string Kurdish = "ku_KU";
        public const string Latvian = "lv_LV";
        public const string Lithuanian = "lt_LT";
        public const string Macedonian_FYROM = "mk_MK";
        public const string Malayalam = "ml_ML";
        public const string Malaysian = "ms_MS";
        public const string Maltese = "mt_MT";
        public const string Norwegian = "no_NO";
        public const string Norwegian_Bokmål = "nb_NB";
        public const string Norwegian_Nynorsk = "nn_NN";
        public const string Polish = "pl_PL";
        public const string Portuguese_Brazil = "pt_BR";
        public const string Portuguese_Portugal = "pt_PT";
        public const string Punjabi = "pa_PA";
        public const string Rhaeto_Romanic = "rm_RM";
        public const string Romanian = "ro_RO";
        public const string Romanian_Republic_of_Moldova = "ro_MD";
        public const string Russian = "ru_RU";
        public const string Russian_Republic_of_Moldova = "ru_MD";
        public const string Serbian = "sr_SR";
        public const string Slovak = "sk_SK";
        public const string Slovenian = "sl_SL";
        public const string Sorbian = "sb_SB";
        public const string Spanish_Argentina = "es_AR";
        public const string Spanish_Bolivia = "es_BO";
        public const string Spanish_Chile = "es_CL";
        public const string Spanish_Colombia = "es_CO";
        public const string Spanish_Costa_Rica = "es_CR";
        public const string Spanish_Dominican_Republic = "es_DO";
        public const string Spanish_Ecuador = "es_EC";
        public const string Spanish_El_Salvador = "es_SV";
        public const string Spanish_Guatemala = "es_GT";
        public const string Spanish_Honduras = "es_HN";
        public const string Spanish_Mexico = "es_MX";
        public const string Spanish_Nicaragua = "es_NI";
        public const string Spanish_Panama = "es_PA";
        public const string Spanish_Paraguay = "es_PY";
        public const string Spanish_Peru = "es_PE";
        public const string Spanish_Puerto_Rico = "es_PR";
        public const string Spanish_Spain = "es_ES";
        public const string Spanish_Uruguay = "es_UT";
        public const string Spanish_Venezuela = "es_VE";
        /// <summary>
        /// The region is three digits, not two letters, so code that splits or checks these texts
        /// must not assume a length of five.
        /// </summary>
        public const string Spanish_Latin_America = "es_419";
        public const string Swedish = "sv_SV";
        public const string Swedish_Finland = "sv_FI";
        public const string Thai = "th_TH";
        public const string Tsonga = "ts_TS";
        public const string Tswana = "tn_TN";
        public const string Turkish = "tr_TR";
        public const string Ukrainian = "uk_UK";
        public const string Urdu = "ur_UR";
        public const string Venda = "ve_VE";
        public const string Vietnamese = "vi_VI";
        public const string Welsh = "cy_CY";
        public const string Xhosa = "xh_XH";
        public const string Yiddish = "ji_JI";
        public const string Zulu = "zu_ZU";
    }
}

/// <summary>Replaces its object's text with the platform's translation of a key, when translations are available.</summary>
public class LocalizationAutoTranslate : Component
{
    /// <summary>
    /// Picks which arguments go with the key: none, the TranslateArguments array, or the
    /// TranslateDictionary pairs. The fields of the modes not chosen are ignored.
    /// </summary>
    public enum AutoTranslateMode { Simple = 0, ArgumentsList = 1, Dictionary = 2 }

    /// <summary>
    /// A key and value pair in an array, as edited on the component; DictionaryArguments turns the
    /// array into a real dictionary at translation time.
    /// </summary>
    [Serializable]
    public sealed class TranslateDictionaryEntry
    {
        public string Key = "";
        public string Value = "";
    }

    [Serialized] public string? LocalizationKey;
    [Serialized] public AutoTranslateMode TranslateMode;
    /// <summary>
    /// Passed in array order, so reordering the entries changes which value each place in the
    /// translation receives.
    /// </summary>
    [Serialized] public string[] TranslateArguments = Array.Empty<string>();
    [Serialized] public TranslateDictionaryEntry[] TranslateDictionary = Array.Empty<TranslateDictionaryEntry>();
    /// <summary>
    /// Affects the translation alone, not the prefix or suffix.
    /// </summary>
    [Serialized] public bool AllCaps;
    [Serialized] public string? PrefixValue;
    [Serialized] public string? SuffixValue;
    [Serialized] private bool isOnScreen = false;

    /// <summary>The last text the component produced.</summary>
    public string? LocalizationValue;

    public bool IsOnScreen => isOnScreen;

    /// <summary>
    /// Runs at every enabling, so an object shown again picks up arguments or a key changed while
    /// it was off.
    /// </summary>
    protected override void OnEnabled() => TranslateTextComponent();

    /// <summary>
    /// Asks the platform for the key's translation (the key itself as the default), applies the upper case,
    /// prefix and suffix, and shows it in the object's text. Nothing changes before translations are
    /// available or without a key.
    /// </summary>
    public void TranslateTextComponent()
    {
        // Leaving here keeps both LocalizationValue and the label as they were, so the text
        // authored in the scene stays visible until a translation can be made.
        if (!LocalizationHelper.isLocalizationAvailable || string.IsNullOrEmpty(LocalizationKey)) return;
        var sdk = Cindral.Instance;
        var key = LocalizationKey;
        // The key goes in twice, as the key and as the default text. A mode outside the enum falls
        // into the last arm and is translated without arguments.
        LocalizationValue = TranslateMode switch
        {
            AutoTranslateMode.ArgumentsList => sdk.GetLocalization(key, key, TranslateArguments.ToList()),
            AutoTranslateMode.Dictionary => sdk.GetLocalization(key, key, DictionaryArguments()),
            _ => sdk.GetLocalization(key, key),
        };
        // Upper-casing comes before the prefix and suffix, so those keep their own case: "new: "
        // with "play" and "!" gives "new: PLAY!". The invariant rules turn "i" into "I" in every
        // language, Turkish included.
        if (AllCaps) LocalizationValue = LocalizationValue?.ToUpperInvariant();
        // Joining treats a null translation as empty text, so the prefix and suffix are shown even
        // then.
        if (!string.IsNullOrEmpty(PrefixValue)) LocalizationValue = PrefixValue + LocalizationValue;
        if (!string.IsNullOrEmpty(SuffixValue)) LocalizationValue += SuffixValue;
        // The Text is optional: without one the result is still available in LocalizationValue for
        // other code to read.
        var label = Object.GetComponent<Text>();
        if (label != null) label.Value = LocalizationValue ?? "";
    }

    /// <summary>The named arguments in array order; a repeated key is an error.</summary>
    private Dictionary<string, string> DictionaryArguments()
    {
        // Ordinal comparison makes "Name" and "name" two different arguments.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Add raises ArgumentException on a repeated key where the indexer would overwrite. The
        // error leaves TranslateTextComponent before LocalizationValue is assigned, so the
        // previous text remains.
        foreach (var entry in TranslateDictionary) map.Add(entry.Key, entry.Value);
        return map;
    }
}

/// <summary>One partner row of the built-in privacy screen: a title and an address that opens in the browser.</summary>
public class PartnerContainerView : Component
{
    /// <summary>
    /// Both labels may be left unset; Setup then skips them and the click still works from the
    /// stored address.
    /// </summary>
    [Serialized] public Text? titleLabel;
    [Serialized] public Text? urlLabel;
    [Serialized] public string? url;

    /// <summary>
    /// Stores the address as given and shows it unchecked; the check waits until the click. The
    /// parameter hides the field, so "this." is needed to store it.
    /// </summary>
    public void Setup(string? title, string? url)
    {
        this.url = url;
        if (titleLabel != null) titleLabel.Value = title ?? "";
        if (urlLabel != null) urlLabel.Value = url ?? "";
    }

    /// <summary>Opens the address in the browser; only absolute http and https addresses are opened.</summary>
    public void OnViewClicked()
    {
        // A null address, or one without a scheme, fails TryCreate and ends in the warning, as
        // does a "mailto:" or "file:" one. Uri lower-cases the scheme, so "HTTPS" passes. The
        // browser receives the parsed, escaped form and not the raw text.
        if (Uri.TryCreate(url, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps))
            AppInfo.OpenURL(address.AbsoluteUri);
        else Log.Warning($"PartnerContainerView::OnViewClicked not an http(s) address: {url}");
    }
}
