namespace Engine.Platform;

public enum LogLevel { Info = 0, Warning = 1, Error = 2, Exception = 3 }

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The engine's log. Lines go to every listener and, unless muted, to standard error.
/// Thread-safe: lines written from worker threads reach the listeners on the writing thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Raised for every line written, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? MessageReceived;

    /// <summary>The lowest level written to standard error.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>When false, nothing is written to standard error (listeners still run).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Exception, context == null ? exception.ToString() : context + exception);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Core.Time.FrameCount);
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            lock (Gate)
                Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
        MessageReceived?.Invoke(entry);
    }
}
