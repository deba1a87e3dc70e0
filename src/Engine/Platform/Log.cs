using Engine.Core;

namespace Engine.Platform;

public enum LogLevel { Info = 0, Warning = 1, Error = 2, Exception = 3 }

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The engine's log. Lines go to the listeners and, unless muted, to standard error.
/// Listeners and console settings belong to the current world (lines written while it is current reach them,
/// on any thread that carries it); with no world current they belong to the caller's flow (the test or tool
/// that set them, and what it starts). Thread-safe: listeners run on the thread that wrote the line.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Listeners and console settings of one world or one flow.</summary>
    private sealed class Scope
    {
        private Action<LogEntry>[] listeners = Array.Empty<Action<LogEntry>>();
        public bool? ConsoleEnabled;
        public LogLevel? ConsoleLevel;

        public Action<LogEntry>[] Listeners => Volatile.Read(ref listeners);

        public Scope Copy() => new() { listeners = Listeners, ConsoleEnabled = ConsoleEnabled, ConsoleLevel = ConsoleLevel };

        public void Add(Action<LogEntry> listener)
        {
            lock (this) listeners = [.. listeners, listener];
        }

        public bool Remove(Action<LogEntry> listener)
        {
            lock (this)
            {
                int at = Array.LastIndexOf(listeners, listener);
                if (at < 0) return false;
                listeners = [.. listeners.AsSpan(0, at), .. listeners.AsSpan(at + 1)];
                return true;
            }
        }
    }

    private static readonly AsyncLocal<Scope?> flow = new();

    private static Scope? WorldScope => World.CurrentOrNull is { } world ? world.Service<Scope>() : null;

    // The flow's scope is copied on change, so flows started before the change (other tests) keep their own.
    private static void EditFlow(Action<Scope> edit)
    {
        var copy = flow.Value?.Copy() ?? new Scope();
        edit(copy);
        flow.Value = copy;
    }

    /// <summary>Raised for every line written, on the thread that wrote it: a listener added while a world is
    /// current hears that world's lines; one added with no world current hears the lines of its own flow.</summary>
    public static event Action<LogEntry>? MessageReceived
    {
        add
        {
            if (value == null) return;
            var world = WorldScope;
            if (world != null) world.Add(value);
            else EditFlow(s => s.Add(value));
        }
        remove
        {
            if (value == null) return;
            if (WorldScope?.Remove(value) == true) return;
            if (flow.Value != null && Array.IndexOf(flow.Value.Listeners, value) >= 0) EditFlow(s => s.Remove(value));
        }
    }

    /// <summary>The lowest level written to standard error (of the current world, else of the caller's flow).</summary>
    public static LogLevel ConsoleLevel
    {
        get => WorldScope?.ConsoleLevel ?? flow.Value?.ConsoleLevel ?? LogLevel.Info;
        set
        {
            EditFlow(s => s.ConsoleLevel = value);
            var world = WorldScope;
            if (world != null) world.ConsoleLevel = value;
        }
    }

    /// <summary>When false, nothing is written to standard error (listeners still run); of the current world,
    /// else of the caller's flow.</summary>
    public static bool ConsoleEnabled
    {
        get => WorldScope?.ConsoleEnabled ?? flow.Value?.ConsoleEnabled ?? true;
        set
        {
            EditFlow(s => s.ConsoleEnabled = value);
            var world = WorldScope;
            if (world != null) world.ConsoleEnabled = value;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Exception, context == null ? exception.ToString() : context + exception);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Core.Time.FrameCount);
        var world = WorldScope;
        var own = flow.Value;
        bool console = world?.ConsoleEnabled ?? own?.ConsoleEnabled ?? true;
        var lowest = world?.ConsoleLevel ?? own?.ConsoleLevel ?? LogLevel.Info;
        if (console && level >= lowest)
        {
            lock (Gate)
                Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
        if (world != null) foreach (var listener in world.Listeners) listener(entry);
        if (own != null) foreach (var listener in own.Listeners) listener(entry);
    }
}
