using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Platform;

/// <summary>The kinds of event the analytics service takes: custom events and its standard ones.</summary>
public enum AnalyticsEventKind
{
    Custom = 0,
    LevelStart = 1,
    LevelComplete = 2,
    LevelFail = 3,
    LevelQuit = 4,
    TutorialStart = 5,
    TutorialStep = 6,
    TutorialComplete = 7,
    AchievementUnlocked = 8,
    LevelUp = 9,
}

/// <summary>One recorded event: when, its kind, its name and its parameters (texts, ints and bools) in the order given.</summary>
public sealed record AnalyticsEvent(long TimeMs, AnalyticsEventKind Kind, string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)
{
    /// <summary>The parameter's value, or null when the event has no such key.</summary>
    public object? this[string key]
    {
        get
        {
            foreach (var (k, v) in Parameters)
                if (k == key) return v;
            return null;
        }
    }

    public IEnumerable<string> Keys => Parameters.Select(p => p.Key);

    public override string ToString()
    {
        var text = new StringBuilder(Kind == AnalyticsEventKind.Custom ? Name : Kind + " " + Name);
        foreach (var (key, value) in Parameters) text.Append(' ').Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        return text.ToString();
    }
}

/// <summary>
/// The engine's analytics service. The desktop has no analytics backend, so it records: every event is kept in
/// memory (the last <see cref="MaxKept"/>) and appended as one JSON line to <see cref="FileName"/> in the data
/// folder; the debug console lists them with "analytics [n]". Each world keeps its own record.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";
    public const string ConsoleCommand = "analytics";
    public const int MaxKept = 500;

    private readonly List<AnalyticsEvent> events = new();
    private DebugConsole? attachedConsole;

    /// <summary>The events recorded in this world, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    /// <summary>The current world's service, or null when no world runs (events are then dropped).</summary>
    public static Analytics? Current => World.HasCurrent ? World.Current.Service<Analytics>() : null;

    public static void CustomEvent(string name, IEnumerable<KeyValuePair<string, object>>? parameters) => Current?.Record(AnalyticsEventKind.Custom, name, parameters);

    /// <summary>A standard event (level, tutorial, achievement, level-up), named by its subject (a level's name, an achievement's id).</summary>
    public static void StandardEvent(AnalyticsEventKind kind, string name, IEnumerable<KeyValuePair<string, object>>? parameters = null) =>
        Current?.Record(kind, name, parameters);

    /// <summary>Records one event; the parameters are copied, so the caller may reuse its map.</summary>
    public void Record(AnalyticsEventKind kind, string name, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        var copy = parameters == null ? new List<KeyValuePair<string, object>>() : new List<KeyValuePair<string, object>>(parameters);
        var record = new AnalyticsEvent(new DateTimeOffset(Clock.UtcNow).ToUnixTimeMilliseconds(), kind, name ?? "", copy);
        events.Add(record);
        if (events.Count > MaxKept) events.RemoveRange(0, events.Count - MaxKept);
        AttachConsole();
        Append(record);
    }

    /// <summary>The size past which the file is rotated: it becomes <see cref="RotatedFileName"/> (replacing the one before) and a new file begins.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public const string RotatedFileName = FileName + ".1";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // The line written last, kept with its writer for the next event (a race sends a few at its finish).
    private readonly ArrayBufferWriter<byte> lineBuffer = new(256);
    private Utf8JsonWriter? lineWriter;
    private string? root, path, rotatedPath;

    private void Append(AnalyticsEvent record)
    {
        lock (lineBuffer) AppendLine(record);
    }

    private void AppendLine(AnalyticsEvent record)
    {
        var folder = DataFolder.Root;
        if (!ReferenceEquals(folder, root))
        {
            root = folder;
            path = Path.Combine(folder, FileName);
            rotatedPath = Path.Combine(folder, RotatedFileName);
        }
        lineBuffer.ResetWrittenCount();
        if (lineWriter == null) lineWriter = new Utf8JsonWriter(lineBuffer);
        else lineWriter.Reset(lineBuffer);
        WriteJson(lineWriter, record);
        lineWriter.Flush();
        lineBuffer.Write("\n"u8);
        var line = lineBuffer.WrittenSpan;
        try
        {
            // The stream writes the line in one call: it needs no buffer of its own.
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            var stream = new FileStream(path!, options);
            try
            {
                if (stream.Length > 0 && stream.Length + line.Length > MaxFileBytes)
                {
                    stream.Dispose();
                    File.Move(path!, rotatedPath!, overwrite: true);
                    stream = new FileStream(path!, options);
                }
                stream.Write(line);
            }
            finally { stream.Dispose(); }
            // A file made before by another build keeps no wider mode than every other file of the data folder.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path!) & ~OwnerOnly) != 0) File.SetUnixFileMode(path!, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics::Record could not append to " + FileName + ": " + e.Message);
        }
    }

    /// <summary>{"time":..,"kind":..,"name":..,"parameters":{..}} and a line break.</summary>
    public static string ToJsonLine(AnalyticsEvent record)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer)) WriteJson(json, record);
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    private static void WriteJson(Utf8JsonWriter json, AnalyticsEvent record)
    {
        json.WriteStartObject();
        json.WriteNumber("time", record.TimeMs);
        json.WriteString("kind", record.Kind.ToString());
        json.WriteString("name", record.Name);
        json.WriteStartObject("parameters");
        foreach (var (key, value) in record.Parameters)
        {
            switch (value)
            {
                case bool b: json.WriteBoolean(key, b); break;
                case int i: json.WriteNumber(key, i); break;
                case long l: json.WriteNumber(key, l); break;
                case float f: json.WriteNumber(key, f); break;
                case double d: json.WriteNumber(key, d); break;
                default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
        }
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private void AttachConsole()
    {
        var console = DebugConsole.Instance;
        if (console == null || console == attachedConsole) return;
        attachedConsole = console;
        console.Register(ConsoleCommand, "the analytics events recorded: analytics [n]", args =>
        {
            int count = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 20;
            var last = events.Skip(Math.Max(0, events.Count - count)).Select(e => e.ToString());
            return events.Count == 0 ? "no analytics events" : string.Join("\n", last);
        });
    }
}
