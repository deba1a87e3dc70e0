using Engine.Platform;

namespace Game.Core.Utilities;

/// <summary>
/// Log lines of work that runs off the main thread, kept for the main thread: it writes them out, in the
/// order they were written, where it takes the work's result, so the log reads as if the work had run there.
/// </summary>
public sealed class DeferredLog
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    /// <summary>Writes the kept lines to the log and forgets them.</summary>
    public void Flush()
    {
        (LogLevel Level, string Message)[] kept;
        lock (lines)
        {
            if (lines.Count == 0) return;
            kept = lines.ToArray();
            lines.Clear();
        }
        foreach (var (level, message) in kept) Log.Write(level, message);
    }

    /// <summary>Writes to <paramref name="log"/> when there is one, else straight to the log.</summary>
    public static void Write(DeferredLog? log, LogLevel level, string message)
    {
        if (log != null) log.Write(level, message);
        else Log.Write(level, message);
    }
}
