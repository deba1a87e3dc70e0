using System.Globalization;
using System.Reflection;
using Engine.Core;

namespace Engine.Platform;

public enum RuntimePlatform { Desktop = 0, Android = 1, IPhone = 2, Editor = 3 }

/// <summary>What the program knows of itself and the device: version, language, focus; quit and open URL.</summary>
public static class AppInfo
{
    private static string? languageOverride;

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

    /// <summary>The device's language as an English name ("English", "German", ...).</summary>
    public static string SystemLanguage
    {
        get => languageOverride ?? NeutralName(CultureInfo.CurrentUICulture);
        set => languageOverride = value;
    }

    private static string NeutralName(CultureInfo culture)
    {
        while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture && culture.Parent.Name.Length > 0) culture = culture.Parent;
        var name = culture.EnglishName;
        return name.Length == 0 || culture.Name.Length == 0 || name.StartsWith("Invariant", StringComparison.Ordinal) ? "English" : name.Split(' ')[0];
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
