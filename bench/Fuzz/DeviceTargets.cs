using System.Text;
using Backend;
using Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Core;
using Game.Core.Composition;
using Game.Core.Constants;
using Game.Core.Web;
using Game.Race.DailyChallenge;
using Game.Sdk.Desktop;

namespace Fuzz;

/// <summary>A start that never reached the menu, or a call whose caller was never answered: reported apart from exceptions.</summary>
public sealed class StuckException(string message) : Exception(message);

/// <summary>An exception the engine caught in a frame and logged: it counts as unhandled all the same.</summary>
public sealed class LoggedException(string message) : Exception(message);

/// <summary>Inputs whose first byte picks a file or a call and whose rest is a JSON text.</summary>
public abstract class RoutedJsonTarget : Target
{
    protected readonly List<byte[]> seeds = new();

    protected abstract int Routes { get; }

    public override IReadOnlyList<byte[]> Seeds => seeds;

    protected void AddSeed(int route, string text) => seeds.Add(new[] { (byte)route }.Concat(Encoding.UTF8.GetBytes(text)).ToArray());

    public override byte[] RandomInput(Mutator mutator)
    {
        byte route = (byte)mutator.Next(Routes);
        var body = mutator.Next(4) == 0 ? mutator.RandomBytes(200) : Encoding.UTF8.GetBytes(mutator.RandomValue(4)?.ToJsonString() ?? "null");
        return new[] { route }.Concat(body).ToArray();
    }

    public override byte[] Mutate(Mutator mutator, byte[] seed)
    {
        var body = Encoding.UTF8.GetString(seed, 1, seed.Length - 1);
        var mutated = mutator.Next(4) == 0 ? mutator.MutateBytes(Encoding.UTF8.GetBytes(body)) : Encoding.UTF8.GetBytes(mutator.MutateJson(body));
        return new[] { seed[0] }.Concat(mutated).ToArray();
    }

    protected static (int Route, string Text) Split(byte[] input, int routes) =>
        input.Length == 0 ? (0, "") : (input[0] % routes, Encoding.UTF8.GetString(input, 1, input.Length - 1));

    /// <summary>Throws for the first exception the engine logged since <paramref name="from"/>.</summary>
    protected static void ThrowLogged(HeadlessHost host, int from) => ThrowLoggedSince(host, from);

    /// <summary>Throws for the first exception the engine logged since <paramref name="from"/>.</summary>
    internal static void ThrowLoggedSince(HeadlessHost host, int from)
    {
        var log = host.Log;
        for (int i = from; i < log.Count; i++)
            if (log[i].Level == LogLevel.Exception) throw new LoggedException(FirstLine(log[i].Message));
    }

    protected static bool LoggedErrors(HeadlessHost host, int from)
    {
        var log = host.Log;
        for (int i = from; i < log.Count; i++)
            if (log[i].Level >= LogLevel.Error) return true;
        return false;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }
}

/// <summary>
/// The publisher stand-in's files under "CindralNative": each input is one file of a fresh data folder, and
/// the game starts over it to the menu, then plays on a little. Read: no error logged; refused: the file was
/// kept aside (one error); a start that does not reach the menu or a logged exception is a finding.
/// </summary>
public sealed class DeviceFileTarget : RoutedJsonTarget
{
    private static readonly string[] Files =
    {
        CindralDesktopNative.StateFile, CindralDesktopNative.CatalogueFile, CindralDesktopNative.RemoteConfigFile,
        CindralDesktopNative.GameDataFile, CindralDesktopNative.PlayerDataFile, CindralDesktopNative.EventsFile, CindralDesktopNative.CrashesFile,
    };

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kz-fuzz-device-" + Guid.NewGuid().ToString("N"));

    public DeviceFileTarget()
    {
        // The files a device keeps after a first start are the seeds, with a catalogue, an economy and overrides of its own.
        Start(_ => { });
        var native = Path.Combine(folder, CindralDesktopNative.FolderName);
        for (int i = 0; i < Files.Length; i++)
            if (File.Exists(Path.Combine(native, Files[i]))) AddSeed(i, File.ReadAllText(Path.Combine(native, Files[i])));
        AddSeed(0, "{\"userId\":\"desktop-1\",\"wallet\":{\"gold\":120},\"inventory\":{\"PU_Shield\":2},\"externalIds\":{\"a\":\"b\"},\"privValue\":2}");
        AddSeed(1, "{\"packages\":[{\"id\":1,\"packageId\":\"starter\",\"items\":[{\"id\":1,\"type\":\"currency\",\"amount\":5}],\"properties\":{}}],"
            + "\"promotions\":[],\"missionContainers\":[],\"missions\":[],\"splashScreens\":[{\"type\":\"send_to_pack\",\"productId\":\"p\",\"data\":\"\"}]}");
        AddSeed(2, "{\"quick_screen_flow\":true,\"NumberOfRacesBeforeAdsEnabled\":3,\"words\":\"a,b\"}");
        AddSeed(3, "{\"currencies\":[{\"id\":1,\"name\":\"gold\",\"initialValue\":0,\"limit\":0}],\"items\":[],\"bundles\":[],\"shop\":[]}");
        AddSeed(5, "[{\"time\":1,\"name\":\"start\",\"parameters\":\"{}\"}]");
        AddSeed(6, "[{\"time\":1,\"name\":\"crash\",\"reason\":\"r\",\"frames\":\"[]\"}]");
    }

    public override string Name => "device files to the menu";
    protected override int Routes => Files.Length;

    public override Outcome Run(byte[] input, out string stage)
    {
        var (route, text) = Split(input, Files.Length);
        stage = "start " + Files[route];
        bool errors = Start(dir =>
        {
            var native = Directory.CreateDirectory(Path.Combine(dir, CindralDesktopNative.FolderName)).FullName;
            File.WriteAllText(Path.Combine(native, Files[route]), text);
        });
        return errors ? Outcome.Refused : Outcome.Read;
    }

    /// <summary>Starts the game over a fresh data folder laid out by <paramref name="prepare"/>; whether it logged an error.</summary>
    private bool Start(Action<string> prepare) => GameStart.ToMenu(folder, prepare, QuitPathFinish);

    /// <summary>The device writes what it holds at the end of a run, as the program's quit does.</summary>
    private static void QuitPathFinish(HeadlessHost host) => Game.Sdk.Cindral.In(host.World).DesktopNative?.Flush();

    public override void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>A start of the game over a fresh data folder to the menu, then a little play, as a fuzz input's run.</summary>
internal static class GameStart
{
    private const int MenuFrames = 1500, PlayFrames = 30;

    /// <summary>
    /// Empties <paramref name="folder"/>, lays it out with <paramref name="prepare"/>, starts the game over it to the
    /// menu and ends with <paramref name="atEnd"/>; whether an error was logged. A logged exception or a start that
    /// never reaches the menu throws.
    /// </summary>
    public static bool ToMenu(string folder, Action<string> prepare, Action<HeadlessHost> atEnd, Action? atBoot = null)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        prepare(folder);
        using var host = new HeadlessHost(folder);
        AppInfo.Version = "2.50.0";
        BackendSettings.server_url = "";
        ContentCatalog.Register(host.World, GameSettings.Unattended());
        host.Boot();
        atBoot?.Invoke();
        if (!host.StepUntil(MenuIsUp, MenuFrames)) throw new StuckException("the start never reached the menu");
        host.Step(PlayFrames);
        RoutedJsonTarget.ThrowLoggedSince(host, 0);
        bool errors = host.Errors.Any();
        atEnd(host);
        return errors;
    }

    private static bool MenuIsUp() =>
        SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_MAINMENU && SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE) == null;
}

/// <summary>
/// The preferences file: each input is "prefs.json" of a fresh data folder, and the game starts over it to the
/// menu, then plays on a little. Read: no error logged; refused: the file was kept aside (one error); a start that
/// does not reach the menu or a logged exception is a finding.
/// </summary>
public sealed class PrefsFileTarget : Target
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kz-fuzz-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<byte[]> seeds = new();

    public PrefsFileTarget()
    {
        // The file a first start leaves is a seed, with one holding every key the game keeps there.
        Start(_ => { });
        var first = Path.Combine(folder, Prefs.FileName);
        if (File.Exists(first)) seeds.Add(File.ReadAllBytes(first));
        seeds.Add(Encoding.UTF8.GetBytes("{\"__device_id\":\"0123456789abcdef0123456789abcdef\",\""
            + Game.Sdk.CindralImplementationBase.PrivacyPolicyStatusKey + "\":1,\"" + Game.Sdk.CindralImplementationBase.AgeGatePassedKey + "\":1,\""
            + Game.Sdk.CindralImplementationBase.AgeGateAgeKey + "\":\"16+\",\"volume\":0.5}"));
    }

    public override string Name => "preferences to the menu";

    public override IReadOnlyList<byte[]> Seeds => seeds;

    public override byte[] RandomInput(Mutator mutator) =>
        mutator.Next(4) == 0 ? mutator.RandomBytes(200) : Encoding.UTF8.GetBytes(mutator.RandomValue(4)?.ToJsonString() ?? "null");

    public override byte[] Mutate(Mutator mutator, byte[] seed) =>
        mutator.Next(4) == 0 ? mutator.MutateBytes(seed) : Encoding.UTF8.GetBytes(mutator.MutateJson(Encoding.UTF8.GetString(seed)));

    public override Outcome Run(byte[] input, out string stage)
    {
        stage = "start";
        return Start(dir => File.WriteAllBytes(Path.Combine(dir, Prefs.FileName), input)) ? Outcome.Refused : Outcome.Read;
    }

    /// <summary>Starts the game over a fresh data folder laid out by <paramref name="prepare"/>; whether it logged an error.</summary>
    // The program reads the device id at the start: its backend login is bound to it.
    private bool Start(Action<string> prepare) => GameStart.ToMenu(folder, prepare, _ => Prefs.Save(), () => _ = AppInfo.DeviceId);

    public override void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// The daily challenge's replies: each input is the body of one call's reply (the first byte picks the call),
/// the other calls answer as the stand-in backend did; the controller then runs its initialisation, list,
/// matchmaking, ghost download, submission and version check, and every caller must hear back.
/// </summary>
public sealed class DailyReplyTarget : RoutedJsonTarget
{
    private static readonly string[] Paths =
    {
        DailyChallengeProtocol.DOWNLOAD, DailyChallengeProtocol.GET_INFORMATION, "dailychallenge/getlastrank", DailyChallengeProtocol.LIST,
        "dailychallenge/matchmaking", DailyChallengeProtocol.DOWNLOAD_GHOST, "dailychallenge/submitscore", "settings/trackpiecesgameversion",
    };

    private const int AnswerFrames = 1200;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kz-fuzz-daily-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly Replies replies = new();

    /// <summary>Answers each path with its recorded reply, or with the reply under test for the one path it is set for.</summary>
    private sealed class Replies : IWebTransport
    {
        public readonly Dictionary<string, byte[]> Recorded = new(StringComparer.Ordinal);
        public IWebTransport? RecordFrom;
        public string? Path;
        public byte[] Body = Array.Empty<byte>();

        public async Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            var path = new Uri(url).AbsolutePath.Trim('/');
            if (RecordFrom != null)
            {
                var reply = await RecordFrom.SendAsync(method, url, body, headers, timeout, cancel).ConfigureAwait(false);
                lock (Recorded) Recorded.TryAdd(path, reply.Body);
                return reply;
            }
            if (path == Path) return new WebReply(200, Body, null);
            lock (Recorded) return Recorded.TryGetValue(path, out var known) ? new WebReply(200, known, null) : new WebReply(0, Array.Empty<byte>(), "Cannot connect to destination host");
        }
    }

    public DailyReplyTarget(string builtInSheet)
    {
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(Path.Combine(folder, "game"));
        AppInfo.Version = "2.50.0";
        var server = BackendServer.StartAsync(Path.Combine(folder, "server"), 0, builtInSheet).GetAwaiter().GetResult();
        try
        {
            server.DailyChallenges.UseTrackPools(Content.TrackData.EndlessTrackPools.TrackNamesByWorld());
            server.DailyChallenges.UseRecordedOpponents(RecordedDailyRuns.Load(Content.TrackData.EndlessTrackPools.DailyRecordingsFolder));
            ContentCatalog.Register(host.World, GameSettings.Unattended(server.BaseUrl));
            BackendSettings.server_url = server.BaseUrl;
            var save = GameController.PlayerData;
            save.didPlayTutorial = true;
            save.CooldownTimes.SetCooldown("dailylogin", Clock.Now);
            save.LoginToken = server.IssueToken("fuzz-daily");
            replies.RecordFrom = HttpTransport.Shared;
            WebCall.Transport = replies;
            host.Boot();
            host.StepUntil(() => SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_MAINMENU, 2000);
            C.RaceGhostData = callback => callback(GhostText.StraightRun(800f, 90f, "RI_Tube_Skin01", "CH_Surfer_Skin01"));
            // One whole round against the real backend records a good reply of every call.
            Round("record");
        }
        finally
        {
            replies.RecordFrom = null;
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        for (int i = 0; i < Paths.Length; i++)
            if (replies.Recorded.TryGetValue(Paths[i], out var body)) AddSeed(i, Encoding.UTF8.GetString(body));
    }

    private static DailyChallengeController C => DailyChallengeController.Instance!;

    public override string Name => "daily-challenge replies";
    protected override int Routes => Paths.Length;

    public override Outcome Run(byte[] input, out string stage)
    {
        var (route, _) = Split(input, Paths.Length);
        replies.Path = Paths[route];
        replies.Body = input.Length > 0 ? input.AsSpan(1).ToArray() : Array.Empty<byte>();
        int from = host.Log.Count;
        stage = "reply of " + Paths[route];
        Round(stage);
        ThrowLogged(host, from);
        return LoggedErrors(host, from) ? Outcome.Refused : Outcome.Read;
    }

    /// <summary>A new day's initialisation, then every call the daily screens make; each caller must hear back.</summary>
    private void Round(string stage)
    {
        bool initialised = false;
        Action ended = () => initialised = true;
        C.OnNewDailyChallengeInitialized += ended;
        try
        {
            C.ResetDailyChallenge();
            Await(() => initialised, stage, "the initialisation");
        }
        finally
        {
            C.OnNewDailyChallengeInitialized -= ended;
        }
        bool listed = false;
        C.GetScores(_ => listed = true);
        Await(() => listed, stage, "the leaderboard list");
        string? outcome = null;
        C.StartMatchmaking(o => outcome = o);
        Await(() => outcome != null, stage, "the matchmaking");
        bool ghost = false;
        C.ClearDownloadedGhostCache();
        C.StartGetGhostForUser("bot-bronze-1", _ => ghost = true);
        Await(() => ghost, stage, "the ghost download");
        C.sessionHighscore.Clear();
        C.SetStartedRaceIdentifier();
        bool? submitted = null;
        C.SubmitLeaderboardScore(800f, -1f, a => submitted = a);
        Await(() => submitted != null, stage, "the submission");
        bool version = false;
        C.HasValidGameversionForTrackpieces((_, _) => version = true);
        Await(() => version, stage, "the version check");
    }

    private void Await(Func<bool> answered, string stage, string what)
    {
        if (!host.StepUntil(answered, AnswerFrames)) throw new StuckException(what + " never answered (" + stage + ")");
    }

    public override void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
