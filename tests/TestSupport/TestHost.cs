using Engine.Hosting;
using Engine.Platform;

namespace TestSupport;

/// <summary>
/// The headless engine of one test: a fresh world over a fresh temporary data folder, quiet on the console.
/// Dispose ends the world (and with it everything the test set up in it) and deletes the folder.
/// </summary>
public class TestHost : HeadlessHost
{
    private readonly bool consoleWasEnabled;

    /// <param name="prepareDataFolder">Lays out files in the data folder before the world starts.</param>
    public TestHost(float frameDelta = 1f / 60f, Action<string>? prepareDataFolder = null)
        : this(MakeFolder(prepareDataFolder), frameDelta) { }

    /// <summary>A host over an existing data folder (a restart over the same data); the folder is kept on dispose.</summary>
    public TestHost(string existingFolder, float frameDelta = 1f / 60f) : this(TempFolder.Existing(existingFolder), frameDelta) { }

    private TestHost(TempFolder folder, float frameDelta) : base(folder.Path, frameDelta)
    {
        Folder = folder;
        consoleWasEnabled = Engine.Platform.Log.ConsoleEnabled;
        Engine.Platform.Log.ConsoleEnabled = false;
    }

    private static TempFolder MakeFolder(Action<string>? prepare)
    {
        var folder = new TempFolder();
        prepare?.Invoke(folder.Path);
        return folder;
    }

    /// <summary>The data folder of the run.</summary>
    public TempFolder Folder { get; }

    public string Dir => Folder.Path;

    /// <summary>This host (for tests written against a wrapper around it).</summary>
    public HeadlessHost Host => this;

    public IEnumerable<LogEntry> Warnings => Log.Where(e => e.Level == LogLevel.Warning);

    public override void Dispose()
    {
        base.Dispose();
        Engine.Platform.Log.ConsoleEnabled = consoleWasEnabled;
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
