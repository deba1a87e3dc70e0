using System.Text.Json;

namespace Backend;

/// <summary>One served data sheet: its version number and its text (the same instance while its file is unchanged).</summary>
public sealed record DataSheetFile(int version, string text);

/// <summary>
/// The data sheets the backend serves, kept in the store's table data_sheets: the built-in sheet (its file
/// seeds the table at every start), and a newer one that an operator drops into a server's data folder as
/// "datasheets/default.json" (served while its version number is higher). A dropped file is copied into
/// the table when its size or write time changes (looked at every <see cref="PublishInterval"/> and at a sheet
/// call), under a row of its server's own (the server's id is kept in its data folder), and that row is removed
/// when the file goes away or cannot be read; so every server over one database serves the newest sheet that any
/// server's file holds, and removing one server's file takes back only what that file published. The newest
/// row's text is read once and kept in memory until that row changes.
/// </summary>
public sealed class DataSheetStore : SqlStore
{
    public const string DefaultIdentifier = "default";
    private const string BuiltInSource = "builtin", DroppedPrefix = "dropped:";
    private readonly DroppedFile dropped;
    private readonly string droppedSource;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task publishing;

    /// <summary>How often the dropped file is looked at between sheet calls.</summary>
    public static readonly TimeSpan PublishInterval = TimeSpan.FromSeconds(5);

    /// <summary>The file in a server's data folder that keeps its id (the source of its dropped sheet's row).</summary>
    public const string ServerIdFile = "server.id";
    private volatile Served? served;
    private int puts;

    private static readonly string[] Schema =
    {
        """
        CREATE TABLE IF NOT EXISTS data_sheets (
            identifier TEXT NOT NULL, source TEXT NOT NULL, version INTEGER NOT NULL, sheet TEXT NOT NULL, updated_utc TEXT NOT NULL,
            PRIMARY KEY (identifier, source));
        """,
        // Dropped sheets get a row per server; each server copies its file again at its start.
        "DELETE FROM data_sheets WHERE source = 'dropped';",
    };

    /// <summary>The row served last: its source, version and time of writing, its sheet, and the writes of this store before it was read.</summary>
    private sealed record Served(string source, int version, string updated, DataSheetFile? sheet, int puts = 0);

    public DataSheetStore(StoreLocation location, string dataDir, string? builtInPath) : base(location, "data_sheets", Schema, "DataSheetStore writer")
    {
        var folder = Path.Combine(dataDir, "datasheets");
        Directory.CreateDirectory(folder);
        // On its own file the store mirrors this server's sheets from the start; over a shared database a
        // server without a sheet leaves alone the one that another server brought.
        var builtIn = builtInPath == null ? null : ReadSheet(builtInPath);
        if (builtIn != null || !IsPostgres) PutAsync(BuiltInSource, builtIn).GetAwaiter().GetResult();
        droppedSource = DroppedPrefix + ServerId(dataDir);
        dropped = new DroppedFile(Path.Combine(folder, DefaultIdentifier + ".json"));
        // The row is this server's own: a file gone while it was stopped takes back what it had published.
        PublishDroppedAsync().GetAwaiter().GetResult();
        publishing = PublishLoop();
    }

    /// <summary>This server's id, made once and kept in its data folder.</summary>
    private static string ServerId(string dataDir)
    {
        var path = Path.Combine(dataDir, ServerIdFile);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: 32 } kept && kept.All(char.IsAsciiHexDigit)) return kept;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("DataSheetStore::ServerId the server's id cannot be read, a new one is made: " + e.Message);
        }
        var id = Guid.NewGuid().ToString("N");
        File.WriteAllText(path, id);
        return id;
    }

    /// <summary>Copies the dropped file into this server's row when it changed (removing the row when the file is gone).</summary>
    private async Task PublishDroppedAsync()
    {
        var (changed, sheet) = dropped.Check();
        if (!changed) return;
        try
        {
            await PutAsync(droppedSource, sheet).ConfigureAwait(false);
        }
        catch
        {
            // The file counts as unseen until its row is written, so the next look tries again.
            dropped.Forget();
            throw;
        }
    }

    private async Task PublishLoop()
    {
        using var timer = new PeriodicTimer(PublishInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                try
                {
                    await PublishDroppedAsync().ConfigureAwait(false);
                }
                catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
                {
                    Console.Error.WriteLine("DataSheetStore::PublishLoop the dropped sheet cannot be stored: " + e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private int disposed;

    protected override void OnDisposing()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        stopping.Cancel();
        try { publishing.GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { }
        stopping.Dispose();
    }

    /// <summary>Stores the sheet of a source (a changed text only), or removes the source's row for no sheet.</summary>
    private async Task<bool> PutAsync(string source, DataSheetFile? sheet)
    {
        try
        {
            return await WriteAsync(connection => PutRowAsync(connection, source, sheet)).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Increment(ref puts);
        }
    }

    private static async Task<bool> PutRowAsync(System.Data.Common.DbConnection connection, string source, DataSheetFile? sheet)
    {
        if (sheet == null)
            return await ExecuteAsync(connection, "DELETE FROM data_sheets WHERE identifier = @identifier AND source = @source",
                ("@identifier", DefaultIdentifier), ("@source", source)).ConfigureAwait(false) > 0;
        return await ExecuteAsync(connection, """
            INSERT INTO data_sheets (identifier, source, version, sheet, updated_utc) VALUES (@identifier, @source, @version, @sheet, @now)
            ON CONFLICT (identifier, source) DO UPDATE SET version = excluded.version, sheet = excluded.sheet, updated_utc = excluded.updated_utc
            WHERE data_sheets.version <> excluded.version OR data_sheets.sheet <> excluded.sheet
            """, ("@identifier", DefaultIdentifier), ("@source", source), ("@version", sheet.version), ("@sheet", sheet.text),
            ("@now", DateTime.UtcNow.ToString("O"))).ConfigureAwait(false) > 0;
    }

    /// <summary>The sheets this store has written so far (a dropped file copied or removed, the built-in one seeded).</summary>
    public int Writes => Volatile.Read(ref puts);

    /// <summary>The newest sheet of an identifier, or null for an unknown identifier or no sheet.</summary>
    public async Task<DataSheetFile?> GetAsync(string identifier)
    {
        if (identifier != DefaultIdentifier) return null;
        await PublishDroppedAsync().ConfigureAwait(false);
        // The SQLite file is this server's own: its table changes only through this store.
        int seenPuts = Volatile.Read(ref puts);
        if (!IsPostgres && served is { } kept && kept.puts == seenPuts) return kept.sheet;
        return await ReadAsync(async connection =>
        {
            // The dropped sheet only when it is newer: of two of one version, the built-in one.
            var newest = await RowAsync(connection, """
                SELECT source, version, updated_utc FROM data_sheets WHERE identifier = @identifier
                ORDER BY version DESC, CASE WHEN source = 'builtin' THEN 0 ELSE 1 END, source LIMIT 1
                """, r => new Served(r.GetString(0), StoreSql.Int(r, 1), r.GetString(2), null), ("@identifier", identifier)).ConfigureAwait(false);
            if (newest == null) return null;
            var last = served;
            if (last != null && last.source == newest.source && last.version == newest.version && last.updated == newest.updated)
            {
                served = last with { puts = seenPuts };
                return last.sheet;
            }
            if (await ScalarAsync(connection, "SELECT sheet FROM data_sheets WHERE identifier = @identifier AND source = @source",
                ("@identifier", identifier), ("@source", newest.source)).ConfigureAwait(false) is not string body) return null;
            var read = newest with { sheet = new DataSheetFile(newest.version, body), puts = seenPuts };
            served = read;
            return read.sheet;
        }).ConfigureAwait(false);
    }

    public DataSheetFile? Get(string identifier) => GetAsync(identifier).GetAwaiter().GetResult();

    /// <summary>The version number of a sheet's text (its first SheetVersion row's versionnumber, -1 without one); throws <see cref="JsonException"/> for text that is no JSON.</summary>
    public static int VersionOf(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("SheetVersion", out var rows)
            && rows.ValueKind == JsonValueKind.Array && rows.GetArrayLength() > 0 && rows[0].ValueKind == JsonValueKind.Object
            && rows[0].TryGetProperty("versionnumber", out var number) && number.ValueKind == JsonValueKind.Number && number.TryGetInt32(out var v))
            return v;
        return -1;
    }

    /// <summary>The sheet of a file, or null (with a log line) when it cannot be read or is no JSON.</summary>
    private static DataSheetFile? ReadSheet(string path)
    {
        try
        {
            var text = File.ReadAllText(path);
            return new DataSheetFile(VersionOf(text), text);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("DataSheetStore::ReadSheet the sheet " + Path.GetFileName(path) + " cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The dropped sheet file, read again only when its size or write time differs from the last look.</summary>
    private sealed class DroppedFile(string path)
    {
        private readonly object gate = new();
        private (long length, DateTime written) seen = (-2, default);

        /// <summary>Whether the file changed since the last look, and its sheet (null when it is gone or cannot be read).</summary>
        public (bool changed, DataSheetFile? sheet) Check()
        {
            var info = new FileInfo(path);
            var now = info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1L, default(DateTime));
            lock (gate)
            {
                if (seen == now) return (false, null);
                seen = now;
                // Read again once the file changes (a file still being written changes again when it is done).
                return (true, info.Exists ? ReadSheet(path) : null);
            }
        }

        /// <summary>Counts the file as unseen, so that the next look reads it again.</summary>
        public void Forget()
        {
            lock (gate) seen = (-2, default);
        }
    }
}
