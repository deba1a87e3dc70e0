/*
 * Registers a factory for the localization settings, which lists each language with its code,
 * sheet row, file name, system language and font.
 */
using Engine.Platform;
using Game.Core.Localization;

namespace Content.Localization;

/// <summary>The supported languages: English first (the fallback), then German.</summary>
public static class LocalizationContent
{
    public static void Register() => Engine.Core.Resources.RegisterAsset(LocalizationSettings.ResourcePath, Create);

    /// <summary>
    /// The nested braces add to lists the new objects already own and don't create them, so
    /// languageSettings and useDefaultStandard must not start as null.
    /// </summary>
    private static LocalizationSettings Create() => new()
    {
        languageSettings =
        {
            new LanguageSetting
            {
                name = "English", languageString = "en", dataSheetRow = "English", fileName = "English",
                representative = SystemLanguage.English, useDefaultStandard = { "DejaVu Sans" },
            },
            new LanguageSetting
            {
                name = "Deutsch", languageString = "de", dataSheetRow = "German", fileName = "German",
                representative = SystemLanguage.German, useDefaultStandard = { "DejaVu Sans" },
            },
        },
    };
}
