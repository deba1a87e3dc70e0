using Game.Core;
using Content;
using Engine.Hosting;
using Engine.Platform;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Tests.Data;

/// <summary>
/// A headless engine on a fresh data folder with the content registered, a fresh save and the built-in
/// data sheet current. Dispose ends the engine and deletes the folder.
/// </summary>
public sealed class DataTestHost : IDisposable
{
    private readonly string folder;

    public DataTestHost()
    {
        folder = Path.Combine(Path.GetTempPath(), "kz-data-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost(folder);
        ContentCatalog.Register();
        GameController.ResetSharedData();
        _ = GameController.PlayerData;
    }

    public HeadlessHost Host { get; }

    public static ParsedDataSheet Sheet => GameController.DataSheet!;

    public static PlayerData Player => GameController.PlayerData;

    public IEnumerable<LogEntry> Warnings => Host.Log.Where(e => e.Level == LogLevel.Warning);

    public IEnumerable<LogEntry> Errors => Host.Errors;

    public void Dispose()
    {
        GameController.ResetSharedData();
        Engine.Core.Clock.Reset();
        Host.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
