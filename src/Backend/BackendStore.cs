using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Backend;

/// <summary>
/// The SQLite store of the stand-in backend: devices with the hash of their current login token, and one
/// save per device. Every statement is parameterised; tokens are kept only as SHA-256 hashes. The database
/// runs in WAL mode: each read takes a connection of its own from the store's pool, so readers never wait on
/// each other or on the writer. Writes are queued to one writer that commits what is waiting in one
/// transaction (group commit), so a burst of uploads costs one commit and no caller holds a thread while it
/// waits. The file (and with it its WAL and shared-memory files) is readable by its owner only. On
/// PostgreSQL each statement runs on a connection of the shared pool and commits on its own; a device's
/// token is replaced in one upsert, so of two servers issuing at once one token wins and the other stops working.
/// </summary>
public sealed class BackendStore : IDisposable
{
    private readonly string connectionString = "";
    private readonly string databasePath = "";
    private readonly SqliteConnection? writer;
    private readonly BlockingCollection<PendingWrite> writes = new();
    private readonly Thread? writing;
    private readonly ConcurrentBag<SqliteConnection> readers = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Task checkpoints = Task.CompletedTask;
    private readonly NpgsqlDataSource? postgres;
    private int writesSinceCheckpoint;
    private int disposed;

    private static readonly string[] Schema =
    {
        """
        CREATE TABLE IF NOT EXISTS devices (device_id TEXT PRIMARY KEY, token_hash TEXT NOT NULL UNIQUE, created_utc TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS saves (device_id TEXT PRIMARY KEY REFERENCES devices(device_id), json TEXT NOT NULL, updated_utc TEXT NOT NULL);
        """,
    };

    /// <summary>The store of the location: its SQLite file, or its PostgreSQL server.</summary>
    public BackendStore(StoreLocation location) : this(location.SqlitePath ?? "", location.Postgres)
    {
    }

    public BackendStore(string databasePath) : this(databasePath, null)
    {
    }

    private BackendStore(string databasePath, NpgsqlDataSource? postgres)
    {
        if (postgres != null)
        {
            this.postgres = postgres;
            using var connection = postgres.OpenConnection();
            StoreSql.Upgrade(connection, true, "accounts", Schema);
            return;
        }
        this.databasePath = databasePath;
        CreateOwnerOnly(databasePath);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Pooling = false,
            DefaultTimeout = StoreLocation.SqliteBusySeconds,
        }.ToString();
        writer = Open();
        // In WAL mode NORMAL keeps every commit through a crash of the program; only a power loss can drop the last ones.
        // Pages of 16 KB (for a new file) hold a save in two pages instead of seven, so a write appends fewer WAL frames.
        Execute(writer, """
            PRAGMA page_size=16384;
            PRAGMA journal_mode=WAL;
            PRAGMA synchronous=NORMAL;
            PRAGMA wal_autocheckpoint=0;
            """);
        StoreSql.Upgrade(writer, false, "accounts", Schema);
        checkpoints = Task.Run(CheckpointLoop);
        // The writer has a thread of its own, so that under load it never waits in the thread pool's queue.
        writing = new Thread(WriteLoop) { IsBackground = true, Name = "BackendStore writer" };
        writing.Start();
    }

    private sealed record PendingWrite(string sql, (string name, object value)[] parameters, TaskCompletionSource<int> done);

    /// <summary>Commits what is waiting, up to a bound, in one transaction; each write learns its own outcome.</summary>
    private void WriteLoop()
    {
        const int MaxBatch = 32;
        var batch = new List<PendingWrite>(MaxBatch);
        var failures = new Exception?[MaxBatch];
        var changed = new int[MaxBatch];
        var writer = this.writer!;
        while (writes.TryTake(out var first, Timeout.Infinite))
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && writes.TryTake(out var write)) batch.Add(write);
            try
            {
                using (var transaction = writer.BeginTransaction())
                {
                    for (int i = 0; i < batch.Count; i++)
                    {
                        try
                        {
                            using var command = Command(writer, batch[i].sql, batch[i].parameters);
                            command.Transaction = transaction;
                            changed[i] = command.ExecuteNonQuery();
                            failures[i] = null;
                        }
                        catch (SqliteException e)
                        {
                            failures[i] = e;
                        }
                    }
                    transaction.Commit();
                }
                for (int i = 0; i < batch.Count; i++)
                {
                    if (failures[i] is { } failure) batch[i].done.TrySetException(failure);
                    else batch[i].done.TrySetResult(changed[i]);
                }
                Interlocked.Add(ref writesSinceCheckpoint, batch.Count);
            }
            catch (Exception e)
            {
                foreach (var write in batch) write.done.TrySetException(e);
            }
            batch.Clear();
        }
    }

    /// <summary>
    /// Copies the WAL back into the database off the write path (a checkpoint flushes the file to disk,
    /// which would hold every waiting writer): twice a second while there were writes, without blocking them.
    /// Should readers keep the WAL from starting over and it grows past a bound, the checkpoint waits for
    /// them once and starts it over.
    /// </summary>
    private async Task CheckpointLoop()
    {
        const long MaxWalBytes = 64L * 1024 * 1024;
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(500));
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                if (Interlocked.Exchange(ref writesSinceCheckpoint, 0) == 0) continue;
                var wal = new FileInfo(databasePath + "-wal");
                Checkpoint(wal.Exists && wal.Length > MaxWalBytes ? "RESTART" : "PASSIVE");
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Checkpoint(string mode)
    {
        try
        {
            using var connection = Open();
            Execute(connection, "PRAGMA wal_checkpoint(" + mode + ")");
        }
        catch (SqliteException e)
        {
            Console.Error.WriteLine("BackendStore: checkpoint failed: " + e.Message);
        }
    }

    /// <summary>Creates the database file owner-only (0600) before SQLite opens it, and narrows an existing one.</summary>
    private static void CreateOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(path))
        {
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly });
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~OwnerOnly) != 0) File.SetUnixFileMode(file, OwnerOnly);
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql, params (string name, object value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, (string name, object value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>Queues one writing statement; the task ends when it is committed (or fails with its error) and gives the rows it changed.</summary>
    private Task<int> WriteAsync(string sql, params (string name, object value)[] parameters)
    {
        if (postgres != null) return WritePostgresAsync(sql, parameters);
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            writes.Add(new PendingWrite(sql, parameters, done));
        }
        catch (InvalidOperationException)
        {
            done.SetException(new ObjectDisposedException(nameof(BackendStore)));
        }
        return done.Task;
    }

    private async Task<int> WritePostgresAsync(string sql, (string name, object value)[] parameters)
    {
        await using var connection = await postgres!.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = StoreSql.Command(connection, sql, parameters);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>A text read without waiting on a thread: on PostgreSQL over the network, on SQLite at once.</summary>
    private ValueTask<string?> ReadTextAsync(string sql, params (string name, object value)[] parameters) =>
        postgres != null ? new ValueTask<string?>(ReadPostgresAsync(sql, parameters)) : new ValueTask<string?>(ReadText(sql, parameters));

    private async Task<string?> ReadPostgresAsync(string sql, (string name, object value)[] parameters)
    {
        await using var connection = await postgres!.OpenConnectionAsync().ConfigureAwait(false);
        return await StoreSql.ScalarAsync(connection, sql, parameters).ConfigureAwait(false) as string;
    }

    private string? ReadText(string sql, params (string name, object value)[] parameters)
    {
        if (postgres != null) return ReadPostgresAsync(sql, parameters).GetAwaiter().GetResult();
        if (!readers.TryTake(out var connection)) connection = Open();
        try
        {
            using var command = Command(connection, sql, parameters);
            return command.ExecuteScalar() as string;
        }
        finally
        {
            readers.Add(connection);
        }
    }

    public static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Issues a new random token for the device; an earlier token of that device stops working.</summary>
    public string IssueToken(string deviceId)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        WriteAsync("""
            INSERT INTO devices (device_id, token_hash, created_utc) VALUES (@device, @hash, @now)
            ON CONFLICT(device_id) DO UPDATE SET token_hash = excluded.token_hash
            """, ("@device", deviceId), ("@hash", HashToken(token)), ("@now", DateTime.UtcNow.ToString("O"))).GetAwaiter().GetResult();
        return token;
    }

    /// <summary>
    /// Creates a new player under a random id of the store's choosing (never one that is stored already) and
    /// answers its login token.
    /// </summary>
    public async Task<string> RegisterAsync()
    {
        while (true)
        {
            var deviceId = "player-" + Base64Url(RandomNumberGenerator.GetBytes(18));
            var token = Base64Url(RandomNumberGenerator.GetBytes(32));
            if (await WriteAsync("INSERT INTO devices (device_id, token_hash, created_utc) VALUES (@device, @hash, @now) ON CONFLICT DO NOTHING",
                ("@device", deviceId), ("@hash", HashToken(token)), ("@now", DateTime.UtcNow.ToString("O"))).ConfigureAwait(false) > 0) return token;
        }
    }

    /// <summary>Reads one row of the store: fails (with the store's error) when it does not answer in time.</summary>
    public async Task PingAsync()
    {
        if (await ReadTextAsync("SELECT 'ok'").ConfigureAwait(false) != "ok") throw new InvalidOperationException("the store answered no row");
    }

    /// <summary>The device a token belongs to, or null.</summary>
    public string? DeviceOfToken(string token) =>
        string.IsNullOrEmpty(token) ? null : ReadText("SELECT device_id FROM devices WHERE token_hash = @hash", ("@hash", HashToken(token)));

    public ValueTask<string?> DeviceOfTokenAsync(string token) =>
        string.IsNullOrEmpty(token) ? default : ReadTextAsync("SELECT device_id FROM devices WHERE token_hash = @hash", ("@hash", HashToken(token)));

    public Task PutSaveAsync(string deviceId, string json) => WriteAsync("""
        INSERT INTO saves (device_id, json, updated_utc) VALUES (@device, @json, @now)
        ON CONFLICT(device_id) DO UPDATE SET json = excluded.json, updated_utc = excluded.updated_utc
        """, ("@device", deviceId), ("@json", json), ("@now", DateTime.UtcNow.ToString("O")));

    /// <summary>
    /// Stores a save for the device of a login token in one statement (the token's lookup and the write, one
    /// round trip on PostgreSQL); false, storing nothing, when the token is not valid.
    /// </summary>
    public async Task<bool> PutSaveOfTokenAsync(string token, string json) =>
        !string.IsNullOrEmpty(token) && await WriteAsync("""
            INSERT INTO saves (device_id, json, updated_utc) SELECT device_id, @json, @now FROM devices WHERE token_hash = @hash
            ON CONFLICT(device_id) DO UPDATE SET json = excluded.json, updated_utc = excluded.updated_utc
            """, ("@hash", HashToken(token)), ("@json", json), ("@now", DateTime.UtcNow.ToString("O"))).ConfigureAwait(false) > 0;

    /// <summary>Stores a save and waits until it is committed.</summary>
    public void PutSave(string deviceId, string json) => PutSaveAsync(deviceId, json).GetAwaiter().GetResult();

    public void DeleteSave(string deviceId) => DeleteSaveAsync(deviceId).GetAwaiter().GetResult();

    public Task DeleteSaveAsync(string deviceId) => WriteAsync("DELETE FROM saves WHERE device_id = @device", ("@device", deviceId));

    public string? GetSave(string deviceId) => ReadText("SELECT json FROM saves WHERE device_id = @device", ("@device", deviceId));

    /// <summary>
    /// Whether a login token is valid and the save of its device (null for none), read together (one round trip
    /// on PostgreSQL).
    /// </summary>
    public async ValueTask<(bool valid, string? save)> SaveOfTokenAsync(string token)
    {
        if (string.IsNullOrEmpty(token)) return (false, null);
        const string Sql = "SELECT devices.device_id, saves.json FROM devices LEFT JOIN saves ON saves.device_id = devices.device_id WHERE devices.token_hash = @hash";
        var hash = ("@hash", (object)HashToken(token));
        if (postgres != null)
        {
            await using var connection = await postgres.OpenConnectionAsync().ConfigureAwait(false);
            var row = await StoreSql.RowAsync(connection, Sql, r => new SaveRow(r.IsDBNull(1) ? null : r.GetString(1)), hash).ConfigureAwait(false);
            return (row != null, row?.Json);
        }
        if (!readers.TryTake(out var file)) file = Open();
        try
        {
            using var command = Command(file, Sql, new[] { hash });
            using var reader = command.ExecuteReader();
            return reader.Read() ? (true, reader.IsDBNull(1) ? null : reader.GetString(1)) : (false, null);
        }
        finally
        {
            readers.Add(file);
        }
    }

    private sealed record SaveRow(string? Json);

    public ValueTask<string?> GetSaveAsync(string deviceId) => ReadTextAsync("SELECT json FROM saves WHERE device_id = @device", ("@device", deviceId));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Closes the writing connection and the reading ones of this store's file, so that the file can be moved or deleted.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        writes.CompleteAdding();
        if (writing == null)
        {
            stopping.Dispose();
            writes.Dispose();
            return;
        }
        writing.Join();
        stopping.Cancel();
        checkpoints.Wait();
        Checkpoint("TRUNCATE");
        writer!.Dispose();
        while (readers.TryTake(out var reader)) reader.Dispose();
        stopping.Dispose();
        writes.Dispose();
    }
}
