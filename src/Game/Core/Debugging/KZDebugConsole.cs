using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Platform;
using Game.Data.Manager;
using Game.Race.Ghosts;

namespace Game.Core.Debugging;

/// <summary>
/// The game's side of the debug console: offers the player's save (and the last ghost recording) to the
/// console's export, and blocks the game's UI while the console is open.
/// </summary>
public sealed class KZDebugConsole : Component
{
    public const string SaveFileName = "Player Save Data";

    /// <summary>A full-screen canvas that swallows input while the console shows.</summary>
    public SceneObject? uiBlockingCanvas;

    public bool? prevBlockingUIState;

    private static readonly Func<List<ConsoleFile>> Provider = OnSave;

    protected override void OnStarted()
    {
        if (!DebugConsole.SaveFileProviders.Contains(Provider)) DebugConsole.SaveFileProviders.Add(Provider);
        var console = DebugConsole.Instance;
        if (console != null && console.DisableUIWhileOpen) uiBlockingCanvas?.SetActive(false);
        console?.Register("ghost", "ghost on|off: records campaign races as ghosts, saved under Recordings at each finish", RunGhostCommand);
    }

    private static string RunGhostCommand(string[] args)
    {
        if (args.Length == 1 && (args[0] == "on" || args[0] == "off")) KelvanZorraConsoleCommands.RECORDGHOST_ENABLED = args[0] == "on";
        else if (args.Length != 0) return "usage: ghost on|off";
        return "ghost recording " + (KelvanZorraConsoleCommands.RECORDGHOST_ENABLED ? "on" : "off");
    }

    protected override void OnFrame()
    {
        var console = DebugConsole.Instance;
        if (console == null || !console.DisableUIWhileOpen) return;
        bool visible = console.IsVisible;
        if (prevBlockingUIState == visible) return;
        uiBlockingCanvas?.SetActive(visible);
        prevBlockingUIState = visible;
    }

    /// <summary>The files of the export: the cached ghost recording when recording is on, then the save.</summary>
    public static List<ConsoleFile> OnSave()
    {
        var files = new List<ConsoleFile>();
        var (key, bytes) = GhostRecordingUtility.RecordingCache;
        if (KelvanZorraConsoleCommands.RECORDGHOST_ENABLED && !string.IsNullOrEmpty(key) && bytes != null)
            files.Add(new ConsoleFile(key, null, bytes));
        files.Add(new ConsoleFile(SaveFileName, SaveJsonWithoutToken(), null));
        return files;
    }

    /// <summary>The save in its file form, without the login token; an empty object when it cannot be written.</summary>
    private static string SaveJsonWithoutToken()
    {
        string json;
        try { json = DataManager.ToSaveJson(GameController.PlayerData); }
        catch (NotSupportedException e)
        {
            Log.Error("KZDebugConsole::OnSave could not write the save: " + e.Message);
            return "{}";
        }
        return WithoutLoginToken(json);
    }

    /// <summary>The JSON object without its "LoginToken" key; the token never leaves the device through an export.</summary>
    public static string WithoutLoginToken(string json)
    {
        var node = JsonNode.Parse(json);
        if (node is JsonObject obj) obj.Remove("LoginToken");
        return node?.ToJsonString() ?? "{}";
    }
}
