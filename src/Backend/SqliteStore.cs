using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Backend;

/// <summary>
/// A store of tables in the backend's SQLite file. Each read opens its own connection (pooled); every
/// statement is parameterised. Every write goes through one writer thread, which commits what has queued
/// up in one transaction (each write in its own savepoint); readers never wait for it (write-ahead log).
/// </summary>
public abstract class SqliteStore : IDisposable
{
    private readonly string connectionString;
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread writer;

    /// <summary>The most writes committed together.</summary>
    public const int MaxWritesPerCommit = 64;

    private sealed class PendingWrite(Action<SqliteConnection> work)
    {
        public readonly Action<SqliteConnection> Work = work;
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Opens the file, creates the tables with <paramref name="schema"/> and starts the writer thread.</summary>
    protected SqliteStore(string databasePath, string schema, string writerName)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = true, DefaultTimeout = 30 }.ToString();
        using (var connection = Open()) Execute(connection, "PRAGMA journal_mode=WAL;\n" + schema);
        writer = new Thread(WriteLoop) { IsBackground = true, Name = writerName };
        writer.Start();
    }

    protected SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        // With the write-ahead log, NORMAL keeps the file consistent and skips a flush to disk per commit.
        Execute(connection, "PRAGMA synchronous=NORMAL");
        return connection;
    }

    protected static SqliteCommand Command(SqliteConnection connection, string sql, params (string name, object value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    protected static int Execute(SqliteConnection connection, string sql, params (string name, object value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>Runs a write on the writer thread; the task ends once it is committed.</summary>
    protected async Task<T> WriteAsync<T>(Func<SqliteConnection, T> work)
    {
        T result = default!;
        var pending = new PendingWrite(connection => result = work(connection));
        if (!writes.Writer.TryWrite(pending)) throw new ObjectDisposedException(GetType().Name);
        await pending.Done.Task.ConfigureAwait(false);
        return result;
    }

    private void WriteLoop()
    {
        using var connection = Open();
        var batch = new List<PendingWrite>(MaxWritesPerCommit);
        var failures = new Exception?[MaxWritesPerCommit];
        while (writes.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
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
                        batch[i].Work(connection);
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
                    if (connection.State != System.Data.ConnectionState.Open) connection.Open();
                    Execute(connection, "ROLLBACK");
                }
                catch (SqliteException) { }
                foreach (var pending in batch) pending.Done.TrySetException(e);
            }
        }
    }

    /// <summary>Finishes the queued writes and releases the pooled connections to the file.</summary>
    public void Dispose()
    {
        writes.Writer.TryComplete();
        writer.Join();
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        GC.SuppressFinalize(this);
    }
}
