using System.Text;
using Engine.Core;
using Engine.Input;

namespace Engine.Platform;

/// <summary>One file the console can export: JSON text or binary bytes.</summary>
public sealed record ConsoleFile(string Name, string? Json, byte[]? Bytes);

/// <summary>
/// The in-game debug console: a log window with a command line, opened with the back-quote key or F1.
/// Commands are registered by name; save-file providers supply the files that "export" writes under
/// the data folder's "ConsoleExports" folder. The window host draws it; headless it runs without drawing.
/// </summary>
public sealed class DebugConsole : IFrameSystem
{
    public const int MaxLines = 200;
    public const string ExportFolder = "ConsoleExports";

    // Room for the kept lines and a message's worth more, taken once: a logged line adds no garbage but its text.
    private readonly List<string> lines = new(MaxLines * 2);
    private readonly Dictionary<string, (string Help, Func<string[], string> Run)> commands = new(StringComparer.OrdinalIgnoreCase);
    private readonly StringBuilder input = new();

    /// <summary>The export's providers of one world.</summary>
    private sealed class Providers { public readonly List<Func<List<ConsoleFile>>> List = new(); }

    /// <summary>Functions that return named files for the export; kept for the current world's whole run.</summary>
    public static List<Func<List<ConsoleFile>>> SaveFileProviders => World.CurrentService<Providers>().List;

    public DebugConsole()
    {
        Log.MessageReceived += OnLog;
        Register("help", "lists the commands", _ => string.Join("\n", commands.OrderBy(c => c.Key).Select(c => $"{c.Key} - {c.Value.Help}")));
        Register("export", "writes the files of the save-file providers", _ => Export());
        Register("clear", "clears the window", _ =>
        {
            lock (lines) lines.Clear();
            return "";
        });
        Register("scenes", "scenes [on|off]: names the active and the loaded scenes; on keeps them shown in a corner", RunScenesCommand);
    }

    /// <summary>Whether the window shows the scene read-out while the console is closed too.</summary>
    public bool ShowScenes { get; set; }

    private Scene? readoutActive, readoutLast;
    private int readoutCount = -1;
    private string readout = "";

    /// <summary>The active scene and the loaded ones, rebuilt only when they change.</summary>
    public string SceneReadout
    {
        get
        {
            var active = SceneManager.GetActiveScene();
            int count = SceneManager.SceneCount;
            var last = count > 0 ? SceneManager.GetSceneAt(count - 1) : null;
            if (active == readoutActive && count == readoutCount && last == readoutLast) return readout;
            readoutActive = active;
            readoutCount = count;
            readoutLast = last;
            var loaded = new StringBuilder();
            for (int i = 0; i < count; i++)
            {
                if (i > 0) loaded.Append(", ");
                loaded.Append(SceneManager.GetSceneAt(i).Name);
            }
            readout = $"active: {active?.Name ?? "-"}  loaded: {loaded}";
            return readout;
        }
    }

    private string RunScenesCommand(string[] args)
    {
        if (args.Length == 1 && (args[0] == "on" || args[0] == "off")) ShowScenes = args[0] == "on";
        else if (args.Length != 0) return "usage: scenes [on|off]";
        return SceneReadout;
    }

    /// <summary>The console of the running world, or null when it has none.</summary>
    public static DebugConsole? Instance => World.HasCurrent ? World.Current.GetSystem<DebugConsole>() : null;

    /// <summary>Whether the game's UI is blocked while the console is open.</summary>
    public bool DisableUIWhileOpen { get; set; } = true;

    public bool IsVisible { get; set; }

    /// <summary>The text typed on the command line.</summary>
    public string InputLine => input.ToString();

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Register(string name, string help, Func<string[], string> run) => commands[name] = (help, run);

    /// <summary>Runs a command line; the answer (or the error) is added to the window and returned.</summary>
    public string Execute(string commandLine)
    {
        var parts = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) return "";
        Add("> " + commandLine);
        string answer;
        if (!commands.TryGetValue(parts[0], out var command)) answer = $"unknown command '{parts[0]}' (try help)";
        else
        {
            try { answer = command.Run(parts[1..]); }
            catch (Exception e) { answer = $"{parts[0]} failed: {e.Message}"; }
        }
        if (answer.Length > 0) Add(answer);
        return answer;
    }

    /// <summary>Writes every provider's files; returns where they went.</summary>
    public string Export()
    {
        var folder = Path.Combine(DataFolder.Root, ExportFolder);
        Directory.CreateDirectory(folder);
        int count = 0;
        foreach (var provider in SaveFileProviders.ToArray())
        {
            foreach (var file in provider())
            {
                var name = SafeName(file.Name);
                if (file.Json != null) DataFolder.WriteAtomic(Path.Combine(folder, name + ".json"), Encoding.UTF8.GetBytes(file.Json));
                else if (file.Bytes != null) DataFolder.WriteAtomic(Path.Combine(folder, name + ".bytes"), file.Bytes);
                else continue;
                count++;
            }
        }
        return $"exported {count} file(s) to {folder}";
    }

    private static string SafeName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var safe = new string(name.Select(c => invalid.Contains(c) || c == '.' ? '_' : c).ToArray());
        return safe.Length == 0 ? "file" : safe;
    }

    private void OnLog(LogEntry entry) => Add(entry.Level == LogLevel.Info ? entry.Message : $"[{entry.Level}] {entry.Message}");

    private void Add(string text)
    {
        lock (lines)
        {
            if (text.IndexOf('\n') < 0) lines.Add(text);
            else foreach (var line in text.Split('\n')) lines.Add(line);
            if (lines.Count > MaxLines) lines.RemoveRange(0, lines.Count - MaxLines);
        }
    }

    /// <summary>Toggles on the back-quote key or F1; while open, typed text goes to the command line.</summary>
    public void Run(FramePhase phase)
    {
        if (Input.Input.GetKeyDown(Key.BackQuote) || Input.Input.GetKeyDown(Key.F1))
        {
            IsVisible = !IsVisible;
            return;
        }
        if (!IsVisible) return;
        foreach (var c in Input.Input.InputString)
            if (c != '`' && !char.IsControl(c)) input.Append(c);
        if (Input.Input.GetKeyDown(Key.Backspace) && input.Length > 0) input.Length--;
        if (Input.Input.GetKeyDown(Key.Enter))
        {
            var line = input.ToString();
            input.Clear();
            Execute(line);
        }
    }

    public void Detach() => Log.MessageReceived -= OnLog;
}
