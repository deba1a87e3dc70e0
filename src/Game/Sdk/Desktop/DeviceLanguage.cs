using Engine.Core;
using Engine.Platform;
using Game.Core.Localization;

namespace Game.Sdk.Desktop;

/// <summary>
/// The desktop stand-ins' own panels speak the device language, as the platform's dialogs do: German on a German
/// device, English otherwise. They do not follow the language the game is set to, and their labels are built plain
/// so that the game's labels do not take them over (a "Buy" shown as the game's "BUY").
/// </summary>
public static class DeviceLanguage
{
    public static bool IsGerman => AppInfo.SystemLanguage == SystemLanguage.German;

    /// <summary>The text in the device language.</summary>
    public static string Text(string english, string german) => IsGerman ? german : english;

    /// <summary>The language table of the device's language, read once per world (again when the device language changes).</summary>
    private sealed class Table
    {
        public SystemLanguage language;
        public Dictionary<string, string>? rows;
    }

    /// <summary>
    /// The text of a language-table key in the device language (the first table, English, where the game has none
    /// for it), or <paramref name="fallback"/> (the key where none is given) for a key that table lacks.
    /// </summary>
    public static string Translation(string key, string? fallback = null)
    {
        if (World.CurrentOrNull is not { } world) return fallback ?? key;
        var table = world.Service<Table>();
        var device = AppInfo.SystemLanguage;
        if (table.rows == null || table.language != device)
        {
            table.language = device;
            table.rows = Load(device);
        }
        return table.rows.TryGetValue(key, out var value) && !string.IsNullOrEmpty(value) ? value : fallback ?? key;
    }

    private static Dictionary<string, string> Load(SystemLanguage device)
    {
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        var languages = Engine.Core.Resources.Load<LocalizationSettings>(LocalizationSettings.ResourcePath)?.languageSettings;
        if (languages == null || languages.Count == 0) return rows;
        var chosen = languages.Find(l => l.representative == device) ?? languages[0];
        foreach (var entry in QPLocalization.ReadLanguageFile(chosen.fileName))
            if (entry != null) rows.TryAdd(entry.key, entry.value);
        return rows;
    }
}
