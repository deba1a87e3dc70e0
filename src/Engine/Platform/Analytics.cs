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

/// <summary>
/// One recorded event: when, its kind, its name and its parameters (texts, ints and bools) in the order given.
/// The service's record of an event is reused for the event <see cref="Analytics.MaxKept"/> events later.
/// </summary>
public sealed class AnalyticsEvent
{
    private readonly List<KeyValuePair<string, object>> parameters;

    public AnalyticsEvent(long timeMs, AnalyticsEventKind kind, string name, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        this.parameters = new List<KeyValuePair<string, object>>(Analytics.KeptParameters);
        Set(timeMs, kind, name, parameters);
    }

    public long TimeMs { get; private set; }
    public AnalyticsEventKind Kind { get; private set; }
    public string Name { get; private set; } = "";
    public IReadOnlyList<KeyValuePair<string, object>> Parameters => parameters;

    /// <summary>Makes the record that of another event; the parameters are copied into its own list.</summary>
    internal void Set(long timeMs, AnalyticsEventKind kind, string name, IEnumerable<KeyValuePair<string, object>>? values)
    {
        TimeMs = timeMs;
        Kind = kind;
        Name = name;
        parameters.Clear();
        // A collection (the callers' maps) is copied without an enumerator.
        if (values != null) parameters.AddRange(values);
    }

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
/// folder; the debug console lists them with "analytics [n]". Each world keeps its own record. The lines are
/// written off the calling thread, in the order of the events; <see cref="Flush"/> waits for them, and the
/// world's end flushes.
/// </summary>
public sealed class Analytics : IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string ConsoleCommand = "analytics";
    public const int MaxKept = 500;

    /// <summary>The parameters a kept record has room for from the start (the game's events have up to a handful).</summary>
    internal const int KeptParameters = 8;

    // The kept events in a ring of records made with the service: the oldest is reused for the next event.
    private readonly KeptEvents events = new();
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
        var record = events.Next();
        record.Set(new DateTimeOffset(Clock.UtcNow).ToUnixTimeMilliseconds(), kind, name ?? "", parameters);
        AttachConsole();
        file.Append(record);
    }

    /// <summary>The last <see cref="MaxKept"/> events, oldest first, in records made once.</summary>
    private sealed class KeptEvents : IReadOnlyList<AnalyticsEvent>
    {
        private readonly AnalyticsEvent[] records = new AnalyticsEvent[MaxKept];
        private int start, count;

        public KeptEvents()
        {
            for (int i = 0; i < records.Length; i++) records[i] = new AnalyticsEvent(0, AnalyticsEventKind.Custom, "", null);
        }

        public int Count => count;

        public AnalyticsEvent this[int index] =>
            (uint)index < (uint)count ? records[(start + index) % records.Length] : throw new ArgumentOutOfRangeException(nameof(index));

        /// <summary>The record of the next event: the next unused one until the ring is full, then the oldest.</summary>
        public AnalyticsEvent Next()
        {
            if (count < records.Length) return records[(start + count++) % records.Length];
            var oldest = records[start];
            start = (start + 1) % records.Length;
            return oldest;
        }

        public IEnumerator<AnalyticsEvent> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Waits until the line of every event recorded so far is in the file (or its write failed and was logged).</summary>
    public void Flush() => file.Flush();

    /// <summary>The world's end: the lines still waiting are written first.</summary>
    public void Dispose() => file.Flush();

    /// <summary>The size past which the file is rotated: it becomes <see cref="RotatedFileName"/> (replacing the one before) and a new file begins.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public const string RotatedFileName = FileName + ".1";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly LineFile file = new();

    /// <summary>
    /// The file's lines: made on the caller's thread into a kept buffer, written by a pool thread one batch at a
    /// time while the next lines gather in a second buffer, so an event waits for no disk and allocates nothing
    /// once the buffers have grown.
    /// </summary>
    private sealed class LineFile : IThreadPoolWorkItem
    {
        private readonly object gate = new();
        private ArrayBufferWriter<byte> waiting = new(1024), writing = new(1024);
        // Where each line ends in its buffer: the file rotates between two lines.
        // Room for the lines of a busy frame (a race's finish records a handful of events).
        private List<int> waitingEnds = new(32), writingEnds = new(32);
        private Utf8JsonWriter? lineWriter;
        private bool writerRunning;
        private string? root, path, rotatedPath;
        private World? world;

        public void Append(AnalyticsEvent record)
        {
            var folder = DataFolder.Root;
            lock (gate)
            {
                world ??= World.CurrentOrNull;
                if (!ReferenceEquals(folder, root))
                {
                    // The lines waiting belong to the old folder's file.
                    WaitUntilWritten();
                    root = folder;
                    path = Path.Combine(folder, FileName);
                    rotatedPath = Path.Combine(folder, RotatedFileName);
                }
                if (lineWriter == null) lineWriter = new Utf8JsonWriter(waiting);
                else lineWriter.Reset(waiting);
                WriteJson(lineWriter, record);
                lineWriter.Flush();
                waiting.Write("\n"u8);
                waitingEnds.Add(waiting.WrittenCount);
                if (writerRunning) return;
                writerRunning = true;
            }
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Flush()
        {
            lock (gate) WaitUntilWritten();
        }

        private void WaitUntilWritten()
        {
            while (writerRunning) Monitor.Wait(gate);
        }

        public void Execute()
        {
            while (true)
            {
                string target, rotated;
                lock (gate)
                {
                    if (waitingEnds.Count == 0)
                    {
                        writerRunning = false;
                        Monitor.PulseAll(gate);
                        return;
                    }
                    (waiting, writing) = (writing, waiting);
                    (waitingEnds, writingEnds) = (writingEnds, waitingEnds);
                    waiting.ResetWrittenCount();
                    waitingEnds.Clear();
                    target = path!;
                    rotated = rotatedPath!;
                }
                Write(target, rotated, writing.WrittenSpan, writingEnds);
            }
        }

        private void Write(string target, string rotated, ReadOnlySpan<byte> lines, List<int> ends)
        {
            try
            {
                // The stream writes the lines in one call between two rotations: it needs no buffer of its own.
                var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
                var stream = new FileStream(target, options);
                try
                {
                    long length = stream.Length;
                    int start = 0, line = 0;
                    while (line < ends.Count)
                    {
                        if (length > 0 && length + (ends[line] - start) > MaxFileBytes)
                        {
                            stream.Dispose();
                            File.Move(target, rotated, overwrite: true);
                            stream = new FileStream(target, options);
                            length = 0;
                        }
                        // The lines that still fit (the first always does) go out together.
                        int last = line;
                        while (last + 1 < ends.Count && length + (ends[last + 1] - start) <= MaxFileBytes) last++;
                        stream.Write(lines[start..ends[last]]);
                        length += ends[last] - start;
                        start = ends[last];
                        line = last + 1;
                    }
                }
                finally { stream.Dispose(); }
                // A file made before by another build keeps no wider mode than every other file of the data folder.
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(target) & ~OwnerOnly) != 0) File.SetUnixFileMode(target, OwnerOnly);
            }
            catch (Exception e)
            {
                // Whatever the disk or the path does, the writer goes on (a waiting flush would otherwise never end).
                var message = "Analytics::Record could not append to " + FileName + ": " + e.Message;
                if (world != null) world.Post(() => Log.Warning(message));
                else Log.Warning(message);
            }
        }
    }

    /// <summary>{"time":..,"kind":..,"name":..,"parameters":{..}} and a line break.</summary>
    public static string ToJsonLine(AnalyticsEvent record)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer)) WriteJson(json, record);
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    private static readonly string?[] KindNames = NamesByValue();

    private static string?[] NamesByValue()
    {
        var kinds = Enum.GetValues<AnalyticsEventKind>();
        var names = new string?[kinds.Max(k => (int)k) + 1];
        foreach (var kind in kinds) names[(int)kind] = kind.ToString();
        return names;
    }

    /// <summary>The kind's name as its ToString gives it, without boxing it.</summary>
    private static string KindName(AnalyticsEventKind kind) =>
        (uint)kind < (uint)KindNames.Length && KindNames[(int)kind] is { } name ? name : kind.ToString();

    private static void WriteJson(Utf8JsonWriter json, AnalyticsEvent record)
    {
        json.WriteStartObject();
        json.WriteNumber("time", record.TimeMs);
        json.WriteString("kind", KindName(record.Kind));
        json.WriteString("name", record.Name);
        json.WriteStartObject("parameters");
        var parameters = record.Parameters;
        // By index: the kept events' lists are walked without an enumerator.
        for (int p = 0; p < parameters.Count; p++)
        {
            var (key, value) = parameters[p];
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
