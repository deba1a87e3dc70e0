using System.Globalization;
using System.Reflection;
using Engine.Core;

namespace Engine.Platform;

public enum RuntimePlatform { Desktop = 0, Android = 1, IPhone = 2, Editor = 3 }

/// <summary>What the program knows of itself and the device: version, language, focus; quit and open URL.</summary>
public static class AppInfo
{
    private static SystemLanguage? languageOverride;

    /// <summary>The program's version text ("1.2.3").</summary>
    public static string Version { get; set; } = DefaultVersion();

    public static string ProductName { get; set; } = "KelvanZorra";

    /// <summary>An id of this install, kept in the preferences.</summary>
    public static string DeviceId
    {
        get
        {
            var id = Prefs.GetString("__device_id");
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString("N");
                Prefs.SetString("__device_id", id);
            }
            return id;
        }
    }

    public static RuntimePlatform Platform => RuntimePlatform.Desktop;

    public static bool IsMobile => false;

    /// <summary>True while the headless host runs the world (no window, no sound).</summary>
    public static bool IsHeadless { get; internal set; }

    /// <summary>The device's language, from the user's culture; settable to stand in for another device.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => languageOverride ?? FromCulture(CultureInfo.CurrentUICulture);
        set => languageOverride = value;
    }

    /// <summary>Back to the language of the user's culture.</summary>
    public static void ResetSystemLanguage() => languageOverride = null;

    internal static SystemLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseTraditional;
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name.EndsWith("CN", StringComparison.OrdinalIgnoreCase) || name.EndsWith("SG", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseSimplified;
            return SystemLanguage.Chinese;
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque, "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan, "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch, "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German, "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian, "is" => SystemLanguage.Icelandic, "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian, "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "nb" or "nn" or "no" => SystemLanguage.Norwegian, "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian, "ru" => SystemLanguage.Russian, "sh" or "sr" or "hr" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish, "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish, "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi, "iv" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }

    public static bool IsFocused { get; private set; } = true;

    /// <summary>Called by the host when the window gains or loses focus.</summary>
    public static void SetFocus(bool focus)
    {
        if (IsFocused == focus) return;
        IsFocused = focus;
        if (World.HasCurrent) World.Current.SendFocusChanged(focus);
    }

    /// <summary>The wanted frame rate; the window host follows it.</summary>
    public static int TargetFrameRate
    {
        get => World.Current.TargetFrameRate;
        set => World.Current.TargetFrameRate = value;
    }

    public static void Quit() => World.Current.Quit();

    /// <summary>The URLs asked to open (the desktop stand-in only records them and logs).</summary>
    public static List<string> OpenedUrls { get; } = new();

    public static void OpenURL(string url)
    {
        OpenedUrls.Add(url);
        Log.Info($"AppInfo::OpenURL {url}");
    }

    /// <summary>Whether the device has a network connection (the desktop answers yes unless told otherwise).</summary>
    public static bool IsOnline { get; set; } = true;

    private static string DefaultVersion()
    {
        var v = Assembly.GetEntryAssembly()?.GetName().Version;
        return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(v.Build, 0)}";
    }
}
