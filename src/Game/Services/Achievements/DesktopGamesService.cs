using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Platform;
using Game.Core.Files;
using Game.Data.SheetAssets;

namespace Game.Services.Achievements;

/// <summary>One achievement as the games service holds it.</summary>
public sealed record PlatformAchievement(string id, double percentCompleted, bool completed);

/// <summary>The games-service client: sign-in, the achievement list, progress reports and the service's screens.</summary>
public interface ISocialPlatform
{
    string Name { get; }
    bool LocalUserAuthenticated { get; }
    void Activate(bool debugLogging);
    void Authenticate(bool silent, Action<bool, string?> done);
    void LoadAchievements(Action<IReadOnlyList<PlatformAchievement>> done);
    void ReportProgress(string id, double progress, Action<bool>? done);
    void ShowAchievementsUI();
    void ShowLeaderboardUI();
}

/// <summary>
/// The desktop's stand-in for the games service: sign-in is always offered and succeeds (unless the console
/// says otherwise), the list holds the data sheet's platform achievements, the reported progress is kept
/// in the data folder, and its achievements screen is drawn in the window. The debug console's
/// "achievements" command lists them.
/// </summary>
public sealed class DesktopGamesService : ISocialPlatform
{
    public const string FileName = "achievements.json";
    public const string ConsoleCommand = "achievements";

    private sealed class Stored
    {
        public Dictionary<string, double> progress { get; set; } = new();
    }

    private Stored? stored;
    private readonly Func<Stream, bool> writeProgress;

    public DesktopGamesService()
    {
        writeProgress = WriteProgress;
        progressWriter = new Utf8JsonWriter(progressText);
    }

    /// <summary>Builds the progress file's contract and runs its writer once (a race's loading does this on a worker, before the finish reports).</summary>
    internal static void WarmFormat() => JsonSerializer.SerializeToUtf8Bytes(new Stored { progress = { ["warm"] = 1 } });

    private DebugConsole? attachedConsole;

    public string Name => "Desktop games service";

    public bool LocalUserAuthenticated { get; private set; }

    /// <summary>Whether the next sign-in succeeds.</summary>
    public bool SignInSucceeds { get; set; } = true;

    public int SignInAttempts { get; private set; }

    public int ScreensShown { get; private set; }

    private static string FilePath => Path.Combine(DataFolder.Root, FileName);

    public void Activate(bool debugLogging) => AttachConsole();

    /// <summary>Registers the console command in the running world's debug console (once per console).</summary>
    public void AttachConsole()
    {
        var console = DebugConsole.Instance;
        if (console == null || console == attachedConsole) return;
        attachedConsole = console;
        console.Register(ConsoleCommand, "the games service's stand-in: achievements [list], achievements signin ok|fail", RunCommand);
    }

    public string RunCommand(string[] args)
    {
        if (args.Length > 0 && args[0] == "signin")
        {
            if (args.Length < 2 || args[1] is not ("ok" or "fail")) return "achievements signin ok|fail";
            SignInSucceeds = args[1] == "ok";
            return "sign-in " + (SignInSucceeds ? "succeeds" : "fails");
        }
        return Describe();
    }

    public void Authenticate(bool silent, Action<bool, string?> done)
    {
        AttachConsole();
        SignInAttempts++;
        LocalUserAuthenticated = SignInSucceeds;
        done(SignInSucceeds, SignInSucceeds ? "signed in" : "sign-in failed");
    }

    public void LoadAchievements(Action<IReadOnlyList<PlatformAchievement>> done) => done(List());

    public void ReportProgress(string id, double progress, Action<bool>? done)
    {
        var data = Load();
        double before = data.progress.TryGetValue(id, out var p) ? p : 0;
        data.progress[id] = Math.Clamp(Math.Max(before, progress), 0, 100);
        Save(data);
        done?.Invoke(true);
    }

    /// <summary>The achievements screen on view, or null.</summary>
    public DesktopAchievementsPanel? Screen => screen is { IsAlive: true } open ? open : null;

    private DesktopAchievementsPanel? screen;

    /// <summary>Opens the achievements screen in the window (once: a second request while it shows changes nothing).</summary>
    public void ShowAchievementsUI()
    {
        ScreensShown++;
        if (Screen != null || !Engine.Core.World.HasCurrent) return;
        var list = List();
        Log.Info("DesktopGamesService::ShowAchievementsUI " + list.Count + " achievement(s)");
        screen = DesktopAchievementsPanel.Open(list, NameOf, LocalUserAuthenticated);
    }

    /// <summary>The achievement's title with that games-service id in the device language (the sheet's name where the language table has no title for it), else the id.</summary>
    private static string NameOf(string id)
    {
        if (DataSheetManager.Exists)
            foreach (var record in DataSheetManager.AchievementModel.Records)
                if (record.socialIdentifier == id && record.name.Length > 0)
                    return Game.Sdk.Desktop.DeviceLanguage.Translation(TitleKey(record.identifier), record.name);
        return id;
    }

    /// <summary>The language-table key of an achievement's title on this games service's screen.</summary>
    public static string TitleKey(AchievementIdentifier identifier) => "achievement_" + identifier.ToString().ToLowerInvariant() + "_title";

    /// <summary>Opens the leaderboard screen in the window (once: a second request while a screen shows changes nothing).</summary>
    public void ShowLeaderboardUI()
    {
        ScreensShown++;
        Log.Info("DesktopGamesService: the leaderboard screen (no leaderboards on this device)");
        if (Screen != null || !Engine.Core.World.HasCurrent) return;
        screen = DesktopAchievementsPanel.OpenLeaderboards(LocalUserAuthenticated);
    }

    /// <summary>The sheet's platform achievements with the progress reported for each.</summary>
    public IReadOnlyList<PlatformAchievement> List()
    {
        var data = Load();
        var list = new List<PlatformAchievement>();
        if (DataSheetManager.Exists)
            foreach (var record in DataSheetManager.AchievementModel.Records)
                if (record.achievementEnabled)
                {
                    double progress = data.progress.TryGetValue(record.socialIdentifier, out var p) ? p : 0;
                    list.Add(new PlatformAchievement(record.socialIdentifier, progress, progress >= 100));
                }
        foreach (var (id, progress) in data.progress)
            if (list.All(a => a.id != id)) list.Add(new PlatformAchievement(id, progress, progress >= 100));
        return list;
    }

    public string Describe()
    {
        var list = List();
        if (list.Count == 0) return "no achievements";
        var text = new StringBuilder(LocalUserAuthenticated ? "signed in; " : "not signed in; ").Append(list.Count).Append(" achievement(s):");
        foreach (var a in list)
            text.Append('\n').Append(a.id).Append("  ").Append(a.percentCompleted.ToString("0.#", CultureInfo.InvariantCulture)).Append('%').Append(a.completed ? "  done" : "");
        return text.ToString();
    }

    private Stored Load()
    {
        if (stored != null) return stored;
        stored = new Stored();
        var path = FilePath;
        // The file's queued writes are put in place first (a world started again in the same process reads them).
        DataFolder.WaitWritten(path);
        if (File.Exists(path))
        {
            try
            {
                stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path)) ?? new Stored();
                stored.progress ??= new Dictionary<string, double>();
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                Log.Error($"DesktopGamesService: unreadable {FileName}, starting from no progress: {e.Message}");
                stored = new Stored();
            }
        }
        // Room for every achievement of the sheet, and the file's key in the save queue made: the first report of
        // one (an obstacle destroyed in a race) grows nothing.
        if (DataSheetManager.Exists) stored.progress.EnsureCapacity(DataSheetManager.AchievementModel.Records.Count);
        if (IOUtil.Exists && IOUtil.Instance is { } files) files.IsSaveWaiting(FileName, "");
        return stored;
    }

    // Room for the progress file's text, kept with its writer for the next write (an obstacle destroyed in a race
    // reports progress): the text goes through the buffer into the save's stream.
    private const int ProgressTextRoom = 4 * 1024;
    private readonly System.Buffers.ArrayBufferWriter<byte> progressText = new(ProgressTextRoom);
    private readonly Utf8JsonWriter progressWriter;

    /// <summary>
    /// The text the serialiser gives the stored progress ({"progress":{id:value,...}} with its default rules),
    /// written member by member so that a write allocates nothing.
    /// </summary>
    private bool WriteProgress(Stream stream)
    {
        var data = Load();
        progressText.ResetWrittenCount();
        var json = progressWriter;
        json.Reset(progressText);
        json.WriteStartObject();
        json.WriteStartObject("progress"u8);
        foreach (var (id, value) in data.progress) json.WriteNumber(id, value);
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        stream.Write(progressText.WrittenSpan);
        return true;
    }

    private void Save(Stored data)
    {
        // Queued like the player's save: written off the frame (atomically, the reports of a burst once, with the
        // progress as it is at the write's turn) and before the program quits. At once where no file service runs.
        // The progress is the one loaded (kept for the service's life), so one text producer serves every write.
        if (IOUtil.Exists && IOUtil.Instance is { } files)
        {
            files.SaveUtf8Coalesced(FileName, "", writeProgress);
            return;
        }
        try
        {
            Directory.CreateDirectory(DataFolder.Root);
            DataFolder.WriteAtomic(FilePath, JsonSerializer.SerializeToUtf8Bytes(data));
        }
        catch (IOException e)
        {
            Log.Error($"DesktopGamesService: could not write {FileName}: {e.Message}");
        }
    }
}
