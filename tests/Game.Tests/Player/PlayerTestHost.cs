using Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Core;
using Game.Core.Web;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Tests.Player;

/// <summary>
/// A headless engine on a fresh data folder with the content registered and no save or sheet loaded yet,
/// so a test can lay out files before the data manager starts. No backend unless a test names one.
/// </summary>
public sealed class PlayerTestHost : IDisposable
{
    public PlayerTestHost()
    {
        Folder = new TempDir();
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost(Folder.Path);
        ContentCatalog.Register();
        GameController.ResetSharedData();
        BackendSettings.server_url = "";
        AppInfo.Version = RunningVersion;
    }

    /// <summary>The game version the tests run as.</summary>
    public const string RunningVersion = "2.50.0";

    public TempDir Folder { get; }
    public HeadlessHost Host { get; }

    public static PlayerData Save => GameController.PlayerData;
    public static ParsedDataSheet Sheet => GameController.DataSheet!;

    public string SaveFile => Folder["Player/PlayerData.txt"];

    /// <summary>Writes a save file as the game does (UTF-8 with a byte-order mark).</summary>
    public void WriteSave(string json)
    {
        Directory.CreateDirectory(Folder["Player"]);
        File.WriteAllText(SaveFile, json, new System.Text.UTF8Encoding(true));
    }

    public string ReadSave() => File.ReadAllText(SaveFile);

    /// <summary>Forgets the loaded save and sheet so that the next access loads them from the files again.</summary>
    public static void Relaunch() => GameController.ResetSharedData();

    public bool Wait(Func<bool> condition, int seconds = 10) => Host.StepUntilWorkDone(condition, TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        GameController.ResetSharedData();
        BackendSettings.server_url = "";
        Clock.Reset();
        Host.Dispose();
        Folder.Dispose();
    }
}
