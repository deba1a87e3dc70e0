namespace Game.Core.Web;

/// <summary>The build setting of the game backend's base address; the program sets it at start.</summary>
public static class BackendSettings
{
    /// <summary>The base address without a trailing slash ("http://127.0.0.1:5123"); empty when no backend is configured.</summary>
    public static string server_url = "";
}
