using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Observables;
using Game.Core.Singletons;

namespace Game.Core.Localization;

/// <summary>
/// The text table of the device's language: every text the player reads is asked for by key. The
/// language is chosen once, at creation, from the device language; a missing key shows the key itself.
/// </summary>
public sealed class QPLocalization : Singleton<QPLocalization>
{
    public const string LOCALIZATION_FILE_LOCATION = "Localization/";

    /// <summary>The world's localisation switch.</summary>
    private sealed class Switch
    {
        public bool enabled = true;
    }

    /// <summary>Whether labels localise themselves (on from the start of each run).</summary>
    public static bool IsLocalizationEnabled
    {
        get => World.CurrentOrNull is not { } world || world.Service<Switch>().enabled;
        set
        {
            if (World.CurrentOrNull is { } world) world.Service<Switch>().enabled = value;
        }
    }

    private readonly Dictionary<string, string> activeLocalizationRows = new(StringComparer.Ordinal);
    private LocalizationSettings settings = new();
    private EventVariable<QPLocalization, LanguageSetting?>? localizationSetting;
    // A label leaving its screen takes its handler out without the list being copied (a screen holds hundreds).
    private readonly HandlerList onLocalizationUpdated = new();

    public bool isFallbackLanguage;

    public event Action OnLocalizationUpdated
    {
        add => onLocalizationUpdated.Add(value);
        remove => onLocalizationUpdated.Remove(value);
    }

    /// <summary>The active language.</summary>
    public EventVariable<QPLocalization, LanguageSetting?> LocalizationSetting => localizationSetting!;

    public List<LanguageSetting> AllLanguagesNames => settings.languageSettings;

    protected override void OnCreated()
    {
        settings = Engine.Core.Resources.Load<LocalizationSettings>(LocalizationSettings.ResourcePath) ?? new LocalizationSettings();
        var device = AppInfo.SystemLanguage;
        if (device == SystemLanguage.Chinese) device = SystemLanguage.ChineseSimplified;
        var chosen = settings.languageSettings.Find(l => l.representative == device);
        if (chosen == null)
        {
            Log.Warning("Language setting not found! using first language setting");
            chosen = settings.languageSettings.Count > 0 ? settings.languageSettings[0] : null;
        }
        localizationSetting = new EventVariable<QPLocalization, LanguageSetting?>(this, null);
        localizationSetting.value = chosen;
        localizationSetting.onValueChangeImmediate += OnLanguageChanged;
    }

    private void OnLanguageChanged(LanguageSetting? oldValue, LanguageSetting? newValue)
    {
        if (oldValue != null) activeLocalizationRows.Clear();
        culture = null;
        if (newValue == null) return;
        foreach (var entry in ReadLanguageFile(newValue.fileName))
        {
            if (entry == null) continue;
            if (!activeLocalizationRows.TryAdd(entry.key, entry.value))
                Log.Warning(string.Format("Translation key {0} already exists", entry.key));
        }
        onLocalizationUpdated.Invoke();
    }

    /// <summary>The rows of a language file; a missing or unreadable file is logged and gives none.</summary>
    public static TranslationKeyValue[] ReadLanguageFile(string fileName)
    {
        var text = Engine.Core.Resources.Load<TextAsset>(LOCALIZATION_FILE_LOCATION + fileName);
        if (text == null)
        {
            Log.Error($"QPLocalization::LoadLanguage missing language file \"{fileName}\"");
            return Array.Empty<TranslationKeyValue>();
        }
        try { return JsonUtil.FromJson<TranslationData>(text.Text)?.translations ?? Array.Empty<TranslationKeyValue>(); }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"QPLocalization::LoadLanguage unreadable language file \"{fileName}\": {e.Message}");
            return Array.Empty<TranslationKeyValue>();
        }
    }

    private static System.Globalization.CultureInfo CultureOf(string language)
    {
        try { return string.IsNullOrEmpty(language) ? System.Globalization.CultureInfo.InvariantCulture : System.Globalization.CultureInfo.GetCultureInfo(language); }
        catch (System.Globalization.CultureNotFoundException)
        {
            Log.Warning("QPLocalization: no number formats for the language \"" + language + "\"; the invariant ones are used");
            return System.Globalization.CultureInfo.InvariantCulture;
        }
    }

    /// <summary>The translation of a key; a missing key gives the key itself, or the empty text when asked.</summary>
    public static string GetTranslation(string key, bool returnKeyIfTranslationMissing = true)
    {
        var service = Instance;
        return service != null ? service.GetTranslationInternal(key, returnKeyIfTranslationMissing) : returnKeyIfTranslationMissing ? key : "";
    }

    public string GetTranslationInternal(string key, bool returnKeyIfTranslationMissing) =>
        activeLocalizationRows.TryGetValue(key, out var value) ? value : returnKeyIfTranslationMissing ? key : "";

    /// <summary>The active language's font for a size: the first installed preferred font, else its fallback font.</summary>
    public Font? GetFont(int fontSize)
    {
        var language = localizationSetting?.value;
        if (language == null) return null;
        if (language.loadedFonts.TryGetValue(fontSize, out var cached)) return cached;
        var installed = new HashSet<string>(Font.GetInstalledFontNames(), StringComparer.Ordinal);
        // The desktop is neither of the two phone platforms, so its list is the standard one.
        var preferred = language.useDefaultStandard.Where(installed.Contains).Distinct().ToList();
        Font? font = preferred.Count > 0 ? Font.CreateFromInstalledFont(preferred[0]) : language.font;
        language.loadedFonts[fontSize] = font;
        return font;
    }

    /// <summary>The number and date formats of the active language (the invariant ones without a language).</summary>
    public static System.Globalization.CultureInfo Culture => Instance is { } service
        ? service.culture ??= CultureOf(service.localizationSetting?.value?.languageString ?? "") : System.Globalization.CultureInfo.InvariantCulture;

    private System.Globalization.CultureInfo? culture;

    public int GetLanguageIndex(string languageName) => settings.languageSettings.FindIndex(l => l.name == languageName);

    public string GetNextLanguage(int currentLanguage)
    {
        var list = settings.languageSettings;
        if (list.Count == 0) return "";
        int next = currentLanguage + 1;
        return list[next >= list.Count || next < 0 ? 0 : next].name;
    }

    public string GetPreviousLanguage(int currentLanguage)
    {
        var list = settings.languageSettings;
        if (list.Count == 0) return "";
        return list[currentLanguage < 1 || currentLanguage > list.Count ? list.Count - 1 : currentLanguage - 1].name;
    }
}
