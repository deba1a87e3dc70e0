using System.Data;
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Backend;

/// <summary>
/// A store of tables on SQLite or PostgreSQL (<see cref="StoreLocation"/>); every statement is parameterised.
/// Statements are run with the asynchronous calls, so that on PostgreSQL no thread waits for the server (on
/// SQLite they complete at once). On SQLite each read opens its own connection (pooled) and every write goes through one writer thread,
/// which commits what has queued up in one transaction (each write in its own savepoint); readers never
/// wait for it (write-ahead log). On PostgreSQL each read and each write takes a connection of the shared
/// pool, and each write is a transaction of its own, so writers of several servers over one database are
/// kept apart by the database itself.
/// </summary>
public abstract class SqlStore : IDisposable
{
    private readonly StoreLocation location;
    private readonly NpgsqlDataSource? postgres;
    private readonly Channel<PendingWrite>? writes;
    private readonly Thread? writer;

    /// <summary>The most writes committed together on SQLite.</summary>
    public const int MaxWritesPerCommit = 64;

    private sealed class PendingWrite(Func<DbConnection, Task> work)
    {
        public readonly Func<DbConnection, Task> Work = work;
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Brings the tables up to date with <paramref name="schemaSteps"/> and, on SQLite, starts the writer thread.</summary>
    protected SqlStore(StoreLocation location, string component, IReadOnlyList<string> schemaSteps, string writerName)
    {
        this.location = location;
        postgres = location.Postgres;
        using (var connection = location.OpenConnection())
        {
            if (postgres == null) StoreSql.Execute(connection, "PRAGMA journal_mode=WAL");
            StoreSql.Upgrade(connection, postgres != null, component, schemaSteps);
        }
        if (postgres != null) return;
        writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
        writer = new Thread(WriteLoop) { IsBackground = true, Name = writerName };
        writer.Start();
    }

    protected bool IsPostgres => postgres != null;

    protected DbConnection Open()
    {
        var connection = location.OpenConnection();
        // With the write-ahead log, NORMAL keeps the file consistent and skips a flush to disk per commit.
        if (postgres == null) Execute(connection, "PRAGMA synchronous=NORMAL");
        return connection;
    }

    protected static int Execute(DbConnection connection, string sql, params (string name, object value)[] parameters) =>
        StoreSql.Execute(connection, sql, parameters);

    protected static Task<int> ExecuteAsync(DbConnection connection, string sql, params (string name, object value)[] parameters) =>
        StoreSql.ExecuteAsync(connection, sql, parameters);

    protected static Task<object?> ScalarAsync(DbConnection connection, string sql, params (string name, object value)[] parameters) =>
        StoreSql.ScalarAsync(connection, sql, parameters);

    protected static Task<List<T>> RowsAsync<T>(DbConnection connection, string sql, Func<DbDataReader, T> read, params (string name, object value)[] parameters) =>
        StoreSql.RowsAsync(connection, sql, read, parameters);

    protected static Task<T?> RowAsync<T>(DbConnection connection, string sql, Func<DbDataReader, T> read, params (string name, object value)[] parameters) where T : class =>
        StoreSql.RowAsync(connection, sql, read, parameters);

    /// <summary>Runs a read on a connection of its own.</summary>
    protected async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        if (postgres == null)
        {
            using var file = Open();
            return await work(file).ConfigureAwait(false);
        }
        await using var connection = await postgres.OpenConnectionAsync().ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    /// <summary>Runs a write as one transaction (on SQLite, on the writer thread); the task ends once it is committed.</summary>
    protected async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work)
    {
        if (postgres != null) return await WritePostgresAsync(work).ConfigureAwait(false);
        T result = default!;
        var pending = new PendingWrite(async connection => result = await work(connection).ConfigureAwait(false));
        if (!writes!.Writer.TryWrite(pending)) throw new ObjectDisposedException(GetType().Name);
        await pending.Done.Task.ConfigureAwait(false);
        return result;
    }

    /// <summary>
    /// Runs a write that is one statement: on PostgreSQL on a pooled connection without a transaction around it
    /// (the statement commits on its own, in one round trip), on SQLite as <see cref="WriteAsync{T}"/> does.
    /// </summary>
    protected async Task<T> WriteStatementAsync<T>(Func<DbConnection, Task<T>> work)
    {
        if (postgres == null) return await WriteAsync(work).ConfigureAwait(false);
        await using var connection = await postgres.OpenConnectionAsync().ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    /// <summary>
    /// A write on a pooled connection in a transaction of its own (read committed: each statement sees what
    /// others committed before it began; an upsert or update waits for a row that another writer holds).
    /// </summary>
    private async Task<T> WritePostgresAsync<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = await postgres!.OpenConnectionAsync().ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted).ConfigureAwait(false);
        var result = await work(connection).ConfigureAwait(false);
        await transaction.CommitAsync().ConfigureAwait(false);
        return result;
    }

    private void WriteLoop()
    {
        using var connection = Open();
        var batch = new List<PendingWrite>(MaxWritesPerCommit);
        var failures = new Exception?[MaxWritesPerCommit];
        while (writes!.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxWritesPerCommit && writes.Reader.TryRead(out var pending)) batch.Add(pending);
            try
            {
                Execute(connection, "BEGIN IMMEDIATE");
                for (int i = 0; i < batch.Count; i++)
                {
                    failures[i] = null;
                    Execute(connection, "SAVEPOINT one_write");
                    try
                    {
                        // SQLite's asynchronous calls complete at once, on this thread.
                        batch[i].Work(connection).GetAwaiter().GetResult();
                    }
                    catch (Exception e)
                    {
                        Execute(connection, "ROLLBACK TO one_write");
                        failures[i] = e;
                    }
                    Execute(connection, "RELEASE one_write");
                }
                Execute(connection, "COMMIT");
                for (int i = 0; i < batch.Count; i++)
                {
                    if (failures[i] != null) batch[i].Done.SetException(failures[i]!);
                    else batch[i].Done.SetResult();
                }
            }
            catch (Exception e)
            {
                // The batch is lost, not the writer: its callers see the failure and later writes go on.
                try
                {
                    if (connection.State != ConnectionState.Open) connection.Open();
                    Execute(connection, "ROLLBACK");
                }
                catch (SqliteException) { }
                foreach (var pending in batch) pending.Done.TrySetException(e);
            }
        }
    }

    /// <summary>Stops what a store runs on its own (a timer) before its queued writes are finished.</summary>
    protected virtual void OnDisposing()
    {
    }

    /// <summary>Finishes the queued writes and, on SQLite, releases the pooled connections to the file.</summary>
    public void Dispose()
    {
        OnDisposing();
        if (writes != null)
        {
            writes.Writer.TryComplete();
            writer!.Join();
            using var connection = new SqliteConnection(location.SqliteConnectionString);
            SqliteConnection.ClearPool(connection);
        }
        GC.SuppressFinalize(this);
    }
}
