using System.Globalization;
using Backend;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Web;
using Game.Data.Manager;
using Microsoft.Data.Sqlite;

namespace App;

/// <summary>
/// Points the game's web client at its backend: the one named on the command line, or a stand-in started
/// embedded on 127.0.0.1 with its store under the data folder. A save without a login token (a fresh one, or one
/// whose token the server refused and the game cleared) gets one, so its uploads reach the server: from the
/// embedded backend, bound to this install, or from a standalone server by its registration call, which makes a
/// new player there.
/// </summary>
internal sealed class BackendConnection : IAsyncDisposable
{
    private BackendServer? embedded;
    private Task? warmUp;
    private HttpClient? registrar;
    private Task<string?>? registering;
    private long registerAgainAt;

    /// <summary>How long a registration that failed (no answer, or refused) waits before it is asked again.</summary>
    public const int RegisterRetryMs = 60_000;

    /// <summary>The backend's base address without a trailing slash.</summary>
    public string ServerUrl { get; private set; } = "";

    public static async Task<BackendConnection> OpenAsync(string? backendUrl, string? dataDir)
    {
        var connection = new BackendConnection();
        if (backendUrl != null)
        {
            connection.ServerUrl = backendUrl.TrimEnd('/');
            connection.registrar = new HttpClient { BaseAddress = new Uri(connection.ServerUrl + "/"), Timeout = TimeSpan.FromSeconds(10) };
            return connection;
        }
        var folder = Path.Combine(DataFolder.Resolve(dataDir), "backend");
        var sheet = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", KZConstants.C_DATASHEET_INITIAL + ".json");
        // What the content gives the backend (the daily pools, the pieces, the built-in levels' texts) is made
        // beside the server's start.
        var seeds = Task.Run(() => (
            Pools: Content.TrackData.EndlessTrackPools.TrackNamesByWorld(),
            Opponents: RecordedDailyRuns.Load(Content.TrackData.EndlessTrackPools.DailyRecordingsFolder),
            Pieces: Content.TrackData.SharedLevelSeeds.PieceNames().ToList(),
            Levels: Content.TrackData.SharedLevelSeeds.LevelTexts().ToList()));
        connection.embedded = OpenEmbedded(folder, sheet);
        var content = await seeds.ConfigureAwait(false);
        connection.embedded.DailyChallenges.UseTrackPools(content.Pools);
        connection.embedded.DailyChallenges.UseRecordedOpponents(content.Opponents);
        connection.embedded.UserLevels.UsePieces(content.Pieces);
        await connection.embedded.UserLevels.SeedAsync(content.Levels, AppInfo.Version).ConfigureAwait(false);
        connection.ServerUrl = connection.embedded.BaseUrl;
        connection.warmUp = await ServeAsync(connection.embedded).ConfigureAwait(false);
        return connection;
    }

    /// <summary>
    /// Waits, on the calling thread, for a start begun with <see cref="OpenAsync"/>: the connection, or null with
    /// the exit code of a start that failed for a reason the player is told (a full disk, a data folder the
    /// store cannot use). The game's frames run on the thread that waits, as its window does.
    /// </summary>
    public static (BackendConnection? Connection, int ExitCode) WhenStarted(Task<BackendConnection> start, string? dataDir)
    {
        try { return (start.GetAwaiter().GetResult(), 0); }
        catch (Exception e) when (IsDiskFull(e, DataFolder.Resolve(dataDir)))
        {
            // Nothing was written: the save and the store stay as they were.
            Console.Error.WriteLine(DataFolderCheck.DiskFull(DataFolder.Resolve(dataDir)));
            return (null, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Console.Error.WriteLine($"the embedded backend could not start in the data folder {DataFolder.Resolve(dataDir)}: {e.Message}");
            return (null, 1);
        }
    }

    /// <summary>
    /// Starts the embedded server answering; returns the warm-up, harmless requests served while the game
    /// boots (the last one the data manager's first call, the sheet's version), so that the server's first-request
    /// set-up (its pipeline and routes) and the client's are done before the game's first call waits for an answer. The request is sent at once: it waits on the server's socket
    /// while the server starts, so the client's set-up is done meanwhile.
    /// </summary>
    private static async Task<Task> ServeAsync(BackendServer server)
    {
        var warmUp = WarmUpAsync(server.BaseUrl);
        try
        {
            await server.ServeAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // The game plays on without its backend: its calls report their errors.
            Log.Error("BackendConnection::ServeAsync the embedded backend could not start answering: " + e.Message);
        }
        return warmUp;
    }

    private static async Task WarmUpAsync(string serverUrl)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var reply = await client.GetAsync($"{serverUrl}/settings/trackpiecesgameversion?data={Uri.EscapeDataString(AppInfo.Version)}").ConfigureAwait(false);
            // The data manager's first call, the sheet's version: its body's read and the sheet store's first look-up.
            var check = BaseRequest.GetDataString(HttpRequestMethod.POST, new DatasheetVersionRequest { AppVersion = AppInfo.Version, DatasheetIdentifier = DataManager.DefaultSheetIdentifier });
            using var body = new StringContent(check, System.Text.Encoding.UTF8, "application/json");
            using var version = await client.PostAsync($"{serverUrl}/datasheet/versionwithidentifier", body).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Only time is lost: the game's own calls report their errors.
            Log.Warning("BackendConnection::WarmUpAsync the backend did not answer the warm-up request: " + e.Message);
        }
    }

    /// <summary>The store file of the embedded backend, in its folder.</summary>
    public const string StoreFileName = "backend.db";

    // SQLite's "file is not a database" and "database disk image is malformed".
    private const int SQLITE_CORRUPT = 11, SQLITE_NOTADB = 26;
    // SQLite's "database or disk is full".
    private const int SQLITE_FULL = 13;

    /// <summary>
    /// Whether the backend could not start for want of space on the data folder's disk: SQLite or the file system
    /// says so, or (SQLite reports a write it could not make in other words too) the disk has next to no space left.
    /// </summary>
    public static bool IsDiskFull(Exception e, string dataFolder) => IsDiskFull(e) || (e is SqliteException or IOException && NearlyNoSpaceLeft(dataFolder));

    private const long NearlyNoSpace = 1024 * 1024;

    private static bool NearlyNoSpaceLeft(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace < NearlyNoSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool IsDiskFull(Exception e) => e switch
    {
        SqliteException sqlite => sqlite.SqliteErrorCode == SQLITE_FULL,
        IOException io => DataFolderCheck.IsDiskFull(io),
        AggregateException all => all.InnerExceptions.Any(IsDiskFull),
        _ => e.InnerException != null && IsDiskFull(e.InnerException),
    };

    /// <summary>
    /// Opens the embedded backend's store on a free port; a store that is not a readable database, or whose pages
    /// its quick check finds damaged, is kept aside under a time-stamped name, as the player save is, and a fresh
    /// store is opened in its place.
    /// </summary>
    private static BackendServer OpenEmbedded(string folder, string sheet)
    {
        if (DamageOf(Path.Combine(folder, StoreFileName)) is { } damage) KeptAside(folder, damage);
        try
        {
            return BackendServer.OpenOnFreePort(folder, sheet);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB)
        {
            KeptAside(folder, e.Message);
            return BackendServer.OpenOnFreePort(folder, sheet);
        }
    }

    private static void KeptAside(string folder, string why)
    {
        var kept = KeepCorruptStoreAside(folder);
        Log.Error($"BackendConnection::OpenEmbedded the backend store could not be read ({why}); it was kept as {kept} and a new store is used");
    }

    /// <summary>
    /// What SQLite's quick check of the store finds wrong (its first lines), or null for a sound store, for none,
    /// and for a file that is no database at all (the store's own open refuses that one).
    /// </summary>
    private static string? DamageOf(string store)
    {
        if (!File.Exists(store)) return null;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check(3)";
            using var reader = command.ExecuteReader();
            var problems = new List<string>();
            while (reader.Read())
                if (reader.GetString(0) is var line && line != "ok") problems.Add(line);
            return problems.Count == 0 ? null : "quick check: " + string.Join("; ", problems);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLITE_CORRUPT)
        {
            return e.Message;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLITE_NOTADB)
        {
            return null;
        }
    }

    private static string KeepCorruptStoreAside(string folder)
    {
        var store = Path.Combine(folder, StoreFileName);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = $"{store}.corrupt-{stamp}";
        for (int i = 1; File.Exists(kept); i++) kept = $"{store}.corrupt-{stamp}-{i}";
        File.Move(store, kept);
        // The write-ahead log and shared-memory files belong to the kept store, not the fresh one.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(store + suffix)) File.Move(store + suffix, kept + suffix);
        return kept;
    }

    /// <summary>After each frame once the save is loaded: gives a save without a token one from its backend.</summary>
    public void Attach(World world)
    {
        if (embedded == null && registrar == null) return;
        world.FrameEnded += GiveTokenIfMissing;
    }

    private void GiveTokenIfMissing()
    {
        if (!DataManager.IsCreated) return;
        var save = GameController.PlayerData;
        if (save.LoginToken.Length > 0) return;
        if (!Registered(out var token)) return;
        save.LoginToken = token!;
        GameController.SaveLocalPlayerData();
    }

    /// <summary>
    /// Asks the backend for a token once, off the frame (the embedded one writes it to its store, a standalone
    /// server makes a new player), and again a while after a failure; true with the token once it answered.
    /// </summary>
    private bool Registered(out string? token)
    {
        token = null;
        if (registering == null)
        {
            if (Environment.TickCount64 >= registerAgainAt)
                registering = embedded != null ? IssueAsync(embedded, AppInfo.DeviceId) : RegisterAsync(registrar!);
            return false;
        }
        if (!registering.IsCompleted) return false;
        token = registering.Result;
        registering = null;
        if (token == null) registerAgainAt = Environment.TickCount64 + RegisterRetryMs;
        return token != null;
    }

    /// <summary>The embedded backend's token for this install, issued on a worker; null (logged) when it could not be issued.</summary>
    private static Task<string?> IssueAsync(BackendServer server, string deviceId) => Task.Run(() =>
    {
        try { return (string?)server.IssueToken(deviceId); }
        catch (Exception e) when (e is ArgumentException or SqliteException or InvalidOperationException)
        {
            Log.Warning("BackendConnection::IssueAsync the embedded backend gave no login token: " + e.Message + "; asking again later");
            return null;
        }
    });

    /// <summary>The token of a new player of the server, or null (logged) when it did not give one.</summary>
    private static async Task<string?> RegisterAsync(HttpClient http)
    {
        try
        {
            using var body = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
            using var reply = await http.PostAsync(BackendServer.RegisterPath, body).ConfigureAwait(false);
            var text = await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
            using var envelope = System.Text.Json.JsonDocument.Parse(text);
            var root = envelope.RootElement;
            if (root.TryGetProperty("content", out var content) && content.ValueKind == System.Text.Json.JsonValueKind.Object
                && content.TryGetProperty("LoginToken", out var token) && token.ValueKind == System.Text.Json.JsonValueKind.String && token.GetString() is { Length: > 0 } issued)
                return issued;
            var error = root.TryGetProperty("error", out var code) && code.ValueKind == System.Text.Json.JsonValueKind.String ? code.GetString() : null;
            Log.Warning($"BackendConnection::RegisterAsync the server gave no login token (HTTP {(int)reply.StatusCode}, {error ?? "no error code"}); asking again later");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Warning("BackendConnection::RegisterAsync the server could not be asked for a login token: " + e.Message + "; asking again later");
        }
        return null;
    }

    public async ValueTask DisposeAsync()
    {
        if (registering != null) await registering.ConfigureAwait(false);
        registrar?.Dispose();
        if (warmUp != null) await warmUp.ConfigureAwait(false);
        if (embedded != null) await embedded.DisposeAsync().ConfigureAwait(false);
    }
}
