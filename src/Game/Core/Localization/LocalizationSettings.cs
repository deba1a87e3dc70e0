using Engine.Platform;
using Engine.UI;

namespace Game.Core.Localization;

/// <summary>The supported languages, in order; the first is the fallback.</summary>
public sealed class LocalizationSettings
{
    public const string ResourcePath = "Localization/LocalizationSettings";

    public List<LanguageSetting> languageSettings = new();
}

/// <summary>One supported language: its text file, the device language it serves and its fonts.</summary>
[Serializable]
public sealed class LanguageSetting
{
    public string name = "";
    public string languageString = "";
    public string dataSheetRow = "";
    public string fileName = "";
    public SystemLanguage representative = SystemLanguage.Unknown;
    public List<string> useDefaultAndroidFonts = new();
    public List<string> useDefaultiOSFonts = new();
    public List<string> useDefaultStandard = new();
    public Font? font;

    /// <summary>Fonts made for this language, by size (an absent font is kept too).</summary>
    public readonly Dictionary<int, Font?> loadedFonts = new();
}

/// <summary>A language file: one JSON object whose "translations" array holds key/value objects.</summary>
public sealed class TranslationData
{
    public TranslationKeyValue[] translations = Array.Empty<TranslationKeyValue>();
}

public sealed class TranslationKeyValue
{
    public string key = "";
    public string value = "";
}
