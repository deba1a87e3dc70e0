using Engine.Platform;

namespace TestSupport;

/// <summary>Collects the log lines of its test written while it is alive: those of the world current when it
/// is made, else those written in the test's own flow (tests that run without a host).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly bool consoleWasEnabled;

    public LogCapture()
    {
        consoleWasEnabled = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.MessageReceived += OnMessage;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level >= LogLevel.Error);

    public bool Has(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    private void OnMessage(LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.ConsoleEnabled = consoleWasEnabled;
    }
}
