using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Backend;

/// <summary>
/// Where the backend keeps its tables: the SQLite file of its data folder, or a PostgreSQL server reached
/// through one pool of connections that every store shares. Statements are written once for both: named
/// parameters ("@name"), types both speak (TEXT, INTEGER, BIGINT, DOUBLE PRECISION) and upserts
/// (INSERT ... ON CONFLICT).
/// </summary>
public sealed class StoreLocation : IDisposable
{
    private StoreLocation(string? sqlitePath, NpgsqlDataSource? postgres)
    {
        SqlitePath = sqlitePath;
        Postgres = postgres;
        if (sqlitePath != null) SqliteConnectionString = new SqliteConnectionStringBuilder { DataSource = sqlitePath, Pooling = true, DefaultTimeout = SqliteBusySeconds }.ToString();
    }

    /// <summary>How long a SQLite statement waits for a lock another connection holds before it fails.</summary>
    public const int SqliteBusySeconds = 5;

    /// <summary>
    /// The PostgreSQL defaults a connection string may set otherwise: a statement's time-out, the wait for a
    /// connection (a new one, or a pooled one while all are busy), the wait for a timed-out statement's cancellation
    /// (past it the connection is dropped), and the pool's size. With them a request whose database hangs fails
    /// within a few seconds (answered with 503), and instances × pool stays under the server's max_connections (100 by default).
    /// </summary>
    public const int CommandTimeoutSeconds = 3, ConnectTimeoutSeconds = 5, CancellationTimeoutMs = 1000, DefaultMaxPoolSize = 20;

    /// <summary>
    /// The time-out of each statement of a schema upgrade. It runs once at a server's start, waits for the upgrade of
    /// any server starting with it (the lock of the database), and may rewrite whole tables, so the request
    /// time-out above does not fit it.
    /// </summary>
    public const int UpgradeTimeoutSeconds = 120;

    /// <summary>The pooled connections' string of the SQLite file (empty on PostgreSQL).</summary>
    public string SqliteConnectionString { get; } = "";

    /// <summary>The SQLite file, or null on PostgreSQL.</summary>
    public string? SqlitePath { get; }

    /// <summary>The PostgreSQL pool, or null on SQLite.</summary>
    public NpgsqlDataSource? Postgres { get; }

    public bool IsPostgres => Postgres != null;

    /// <summary>The SQLite file of the folder.</summary>
    public static StoreLocation Sqlite(string databasePath) => new(databasePath, null);

    /// <summary>
    /// The store a connection string names: null or empty is the SQLite file "backend.db" of
    /// <paramref name="dataDir"/>; anything else is read as a PostgreSQL connection string. Throws
    /// <see cref="ArgumentException"/> for a string that is neither (its text, which may hold a password, is not repeated).
    /// </summary>
    public static StoreLocation Open(string dataDir, string? connectionString)
    {
        if (string.IsNullOrWhiteSpace(connectionString)) return Sqlite(Path.Combine(dataDir, "backend.db"));
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException)
        {
            throw new ArgumentException("the store is not a PostgreSQL connection string (Host=...;Port=...;Database=...;Username=...): " + e.GetType().Name, nameof(connectionString));
        }
        if (string.IsNullOrEmpty(builder.Host)) throw new ArgumentException("the PostgreSQL connection string names no Host", nameof(connectionString));
        if (string.IsNullOrEmpty(builder.Database)) throw new ArgumentException("the PostgreSQL connection string names no Database", nameof(connectionString));
        // The stores keep no session state on a connection (no temporary tables, settings or session locks), so a
        // pooled connection need not be reset when it goes back to the pool, and the statements they run again and
        // again are prepared once per connection. A connection string that names either keeps its own.
        // (ContainsKey answers for every known keyword; the keys are the ones the string set, in their canonical names.)
        var named = builder.Keys.Cast<string>().ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (!named.Contains("No Reset On Close")) builder.NoResetOnClose = true;
        if (!named.Contains("Max Auto Prepare")) builder.MaxAutoPrepare = 32;
        if (!named.Contains("Command Timeout")) builder.CommandTimeout = CommandTimeoutSeconds;
        if (!named.Contains("Timeout")) builder.Timeout = ConnectTimeoutSeconds;
        if (!named.Contains("Cancellation Timeout")) builder.CancellationTimeout = CancellationTimeoutMs;
        if (!named.Contains("Maximum Pool Size")) builder.MaxPoolSize = DefaultMaxPoolSize;
        return new StoreLocation(null, NpgsqlDataSource.Create(builder));
    }

    /// <summary>An open connection (a fresh one on SQLite, a pooled one on PostgreSQL).</summary>
    public DbConnection OpenConnection()
    {
        if (Postgres != null) return Postgres.OpenConnection();
        var connection = new SqliteConnection(SqliteConnectionString);
        connection.Open();
        return connection;
    }

    public void Dispose() => Postgres?.Dispose();
}

/// <summary>Statements over either database: parameters, reads of whole numbers, and the schema of a store.</summary>
public static class StoreSql
{
    /// <summary>A command with named parameters (written "@name" in the statement).</summary>
    public static DbCommand Command(DbConnection connection, string sql, params (string name, object value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        AddParameters(command.Parameters, command.CreateParameter, parameters);
        return command;
    }

    /// <summary>Adds named parameters (written "@name" in the statement) made by <paramref name="create"/>.</summary>
    public static void AddParameters(DbParameterCollection to, Func<DbParameter> create, (string name, object value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            var parameter = create();
            parameter.ParameterName = name;
            parameter.Value = value;
            to.Add(parameter);
        }
    }

    public static int Execute(DbConnection connection, string sql, params (string name, object value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    public static async Task<int> ExecuteAsync(DbConnection connection, string sql, params (string name, object value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>The first column of the first row, or null for no row (or a null value).</summary>
    public static async Task<object?> ScalarAsync(DbConnection connection, string sql, params (string name, object value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        var value = await command.ExecuteScalarAsync().ConfigureAwait(false);
        return value is DBNull ? null : value;
    }

    /// <summary>Every row, each read by <paramref name="read"/>.</summary>
    public static async Task<List<T>> RowsAsync<T>(DbConnection connection, string sql, Func<DbDataReader, T> read, params (string name, object value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var rows = new List<T>();
        while (await reader.ReadAsync().ConfigureAwait(false)) rows.Add(read(reader));
        return rows;
    }

    /// <summary>The first row read by <paramref name="read"/>, or null for none.</summary>
    public static async Task<T?> RowAsync<T>(DbConnection connection, string sql, Func<DbDataReader, T> read, params (string name, object value)[] parameters) where T : class
    {
        await using var command = Command(connection, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false) ? read(reader) : null;
    }

    /// <summary>A whole number of a column, whatever width the database gives it.</summary>
    public static int Int(DbDataReader reader, int column) => reader.GetFieldType(column) == typeof(int) ? reader.GetInt32(column) : checked((int)reader.GetInt64(column));

    /// <summary>
    /// Brings a store's tables up to date: each step of <paramref name="steps"/> runs once, in order, and the
    /// number of steps done is kept per store in the table schema_versions. On PostgreSQL the upgrade holds a
    /// lock of the database, so that servers starting together upgrade it once.
    /// </summary>
    public static void Upgrade(DbConnection connection, bool postgres, string component, IReadOnlyList<string> steps)
    {
        using var transaction = connection.BeginTransaction();
        if (postgres) Run(connection, transaction, "SELECT pg_advisory_xact_lock(7201456)");
        Run(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_versions (component TEXT PRIMARY KEY, version INTEGER NOT NULL)");
        int done;
        using (var read = UpgradeCommand(connection, transaction, "SELECT version FROM schema_versions WHERE component = @component", ("@component", component)))
        {
            done = read.ExecuteScalar() is { } value and not DBNull ? Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        }
        if (done > steps.Count) throw new InvalidOperationException($"the store's {component} tables are of a newer version ({done}) than this server knows ({steps.Count})");
        for (int i = done; i < steps.Count; i++) Run(connection, transaction, steps[i]);
        if (done < steps.Count)
        {
            using var write = UpgradeCommand(connection, transaction, """
                INSERT INTO schema_versions (component, version) VALUES (@component, @version)
                ON CONFLICT (component) DO UPDATE SET version = excluded.version
                """, ("@component", component), ("@version", steps.Count));
            write.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static void Run(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = UpgradeCommand(connection, transaction, sql);
        command.ExecuteNonQuery();
    }

    /// <summary>A statement of the upgrade: in its transaction, with the upgrade's time-out.</summary>
    private static DbCommand UpgradeCommand(DbConnection connection, DbTransaction transaction, string sql, params (string name, object value)[] parameters)
    {
        var command = Command(connection, sql, parameters);
        command.Transaction = transaction;
        command.CommandTimeout = StoreLocation.UpgradeTimeoutSeconds;
        return command;
    }
}
