using System.Globalization;
using System.Reflection;
using Engine.Core;

namespace Engine.Platform;

public enum RuntimePlatform { Desktop = 0, Android = 1, IPhone = 2, Editor = 3 }

/// <summary>
/// What the program knows of itself and the device: name, version, language, focus; quit and open URL.
/// The name and the data folder's environment variable are the program's (<see cref="Configure"/>); the
/// rest belongs to the current world, so every run starts from the device's own values.
/// </summary>
public static class AppInfo
{
    /// <summary>The values of one world.</summary>
    private sealed class State
    {
        public string Version = DefaultVersion;
        public SystemLanguage? LanguageOverride;
        public bool IsHeadless;
        public bool IsFocused = true;
        public bool IsOnline = true;
        public readonly List<string> OpenedUrls = new();
        public string ClipboardText = "";
        public Action<string>? ClipboardWriter;
    }

    private static readonly string DefaultVersion = ReadDefaultVersion();
    private static readonly State Defaults = new();

    private static State S => World.CurrentService<State>();

    // Read with no world running (start-up code, tools) answers the device's defaults.
    private static State Read => World.HasCurrent ? S : Defaults;

    /// <summary>The program's name and its data folder's environment variable.</summary>
    private sealed record Naming(string ProductName, string? DataFolderVariable);

    // Write-once: fixed by Configure, or by the first read (the defaults), whichever comes first; the same for every world.
    private static Naming? naming;

    private static Naming Named =>
        Volatile.Read(ref naming) ?? Interlocked.CompareExchange(ref naming, new Naming(Assembly.GetEntryAssembly()?.GetName().Name ?? "Engine", null), null) ?? naming!;

    /// <summary>
    /// Names the program, once, before its start reads the name: <paramref name="productName"/> also names its data
    /// folder, and <paramref name="dataFolderVariable"/> is the environment variable that can point the data folder
    /// elsewhere. Naming it again alike does nothing; naming it otherwise, or after the name was read, throws.
    /// </summary>
    public static void Configure(string productName, string? dataFolderVariable)
    {
        var wanted = new Naming(productName, dataFolderVariable);
        var fixedNaming = Interlocked.CompareExchange(ref naming, wanted, null);
        if (fixedNaming != null && fixedNaming != wanted)
            throw new InvalidOperationException($"AppInfo::Configure the program is already named \"{fixedNaming.ProductName}\"; its name is fixed once the program has started");
    }

    /// <summary>The program's version text ("1.2.3").</summary>
    public static string Version { get => Read.Version; set => S.Version = value; }

    /// <summary>The program's name (without <see cref="Configure"/>: the name of its entry assembly).</summary>
    public static string ProductName => Named.ProductName;

    /// <summary>The environment variable that names the data folder, or null when there is none.</summary>
    public static string? DataFolderVariable => Named.DataFolderVariable;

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
    public static bool IsHeadless { get => Read.IsHeadless; internal set => S.IsHeadless = value; }

    /// <summary>The device's language, from the user's culture; settable to stand in for another device.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => Read.LanguageOverride ?? FromCulture(CultureInfo.CurrentUICulture);
        set => S.LanguageOverride = value;
    }

    /// <summary>Back to the language of the user's culture.</summary>
    public static void ResetSystemLanguage() => S.LanguageOverride = null;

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

    public static bool IsFocused => Read.IsFocused;

    /// <summary>Called by the host when the window gains or loses focus.</summary>
    public static void SetFocus(bool focus)
    {
        var s = S;
        if (s.IsFocused == focus) return;
        s.IsFocused = focus;
        World.Current.SendFocusChanged(focus);
    }

    /// <summary>The wanted frame rate; the window host follows it.</summary>
    public static int TargetFrameRate
    {
        get => World.Current.TargetFrameRate;
        set => World.Current.TargetFrameRate = value;
    }

    public static void Quit() => World.Current.Quit();

    /// <summary>The URLs asked to open in this world.</summary>
    public static List<string> OpenedUrls => S.OpenedUrls;

    /// <summary>
    /// Opens an absolute http or https address through the world's <see cref="IUrlOpener"/>; false (logged) for
    /// any other address, or when there is no opener or no browser could be started.
    /// </summary>
    public static bool OpenURL(string url)
    {
        OpenedUrls.Add(url);
        Log.Info($"AppInfo::OpenURL {url}");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"AppInfo::OpenURL not an http(s) address: {url}");
            return false;
        }
        if (World.Current.GetService<IUrlOpener>() is not { } opener || !opener.Open(address.AbsoluteUri))
        {
            Log.Warning($"AppInfo::OpenURL no browser opened {url}");
            return false;
        }
        return true;
    }

    /// <summary>Writes the system clipboard; the window host sets it for its world (headless nothing is written).</summary>
    public static Action<string>? ClipboardWriter { get => Read.ClipboardWriter; set => S.ClipboardWriter = value; }

    /// <summary>The text last copied in this world.</summary>
    public static string ClipboardText => Read.ClipboardText;

    /// <summary>Copies a text to the device clipboard.</summary>
    public static void CopyToClipboard(string text)
    {
        S.ClipboardText = text;
        ClipboardWriter?.Invoke(text);
    }

    /// <summary>Whether the device has a network connection (the desktop answers yes unless told otherwise).</summary>
    public static bool IsOnline { get => Read.IsOnline; set => S.IsOnline = value; }

    private static string ReadDefaultVersion()
    {
        var v = Assembly.GetEntryAssembly()?.GetName().Version;
        return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(v.Build, 0)}";
    }
}
