using Engine.Platform;

namespace Game.Sdk.Desktop;

/// <summary>
/// The desktop stand-ins' own panels speak the device language, as the platform's dialogs do: German on a German
/// device, English otherwise. They do not read the game's language table, and their labels are built plain so
/// that the table does not take them over (a "Buy" shown as the game's "BUY").
/// </summary>
public static class DeviceLanguage
{
    public static bool IsGerman => AppInfo.SystemLanguage == SystemLanguage.German;

    /// <summary>The text in the device language.</summary>
    public static string Text(string english, string german) => IsGerman ? german : english;
}
