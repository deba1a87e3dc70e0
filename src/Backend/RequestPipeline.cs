using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Backend;

/// <summary>
/// One line per answered request, as a JSON object that log tools read: its time (UTC), method, path (never its
/// query, which may carry a login token), status and milliseconds. Lines are queued and written by a worker, so a
/// request never waits for the log; should the queue fill up, lines are dropped and counted in the next line.
/// </summary>
public sealed class RequestLog : IAsyncDisposable
{
    private const int MaxQueued = 10_000;
    private readonly TextWriter output;
    private readonly Channel<string> lines = Channel.CreateBounded<string>(new BoundedChannelOptions(MaxQueued)
    {
        SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite,
    });
    private readonly Task writing;
    private long dropped;

    public RequestLog(TextWriter output)
    {
        this.output = output;
        writing = Task.Run(WriteLoop);
    }

    /// <summary>Times the rest of the pipeline and queues its line.</summary>
    internal async Task Middleware(HttpContext context, RequestDelegate next)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            Add(context.Request.Method, context.Request.Path.Value ?? "", context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    internal void Add(string method, string path, int status, double milliseconds)
    {
        var line = new StringBuilder(128)
            .Append("{\"time\":\"").Append(DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture))
            .Append("\",\"method\":\"").Append(JavaScriptEncoder.Default.Encode(method))
            .Append("\",\"path\":\"").Append(JavaScriptEncoder.Default.Encode(path))
            .Append("\",\"status\":").Append(status.ToString(CultureInfo.InvariantCulture))
            .Append(",\"ms\":").Append(milliseconds.ToString("F2", CultureInfo.InvariantCulture));
        long lost = Interlocked.Exchange(ref dropped, 0);
        if (lost > 0) line.Append(",\"dropped_before\":").Append(lost.ToString(CultureInfo.InvariantCulture));
        if (!lines.Writer.TryWrite(line.Append('}').ToString())) Interlocked.Add(ref dropped, lost + 1);
    }

    private async Task WriteLoop()
    {
        while (await lines.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (lines.Reader.TryRead(out var line)) output.WriteLine(line);
            output.Flush();
        }
    }

    public async ValueTask DisposeAsync()
    {
        lines.Writer.TryComplete();
        await writing.ConfigureAwait(false);
    }
}

/// <summary>The answer of a request whose store did not answer within its time-out.</summary>
internal static class StoreDeadline
{
    /// <summary>A request whose store timed out gets the envelope with 503, at once, instead of the generic failure.</summary>
    public static async Task Middleware(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (Exception e) when (!context.Response.HasStarted && IsStoreTimeout(e))
        {
            Console.Error.WriteLine("BackendServer: " + context.Request.Path + ": the store did not answer in time: " + e.GetBaseException().Message);
            context.Response.Clear();
            await Envelope.Failure(Envelope.ServerError, "the store did not answer in time; try again later", 503).ExecuteAsync(context).ConfigureAwait(false);
        }
    }

    // SQLite's "database is locked" and "database table is locked": its busy time-out passed.
    private const int SQLITE_BUSY = 5, SQLITE_LOCKED = 6;

    /// <summary>
    /// Whether a failure is a store that did not answer in time: a command past its time-out, no pooled connection
    /// free or opened in time, a database that cannot be reached, or SQLite's busy time-out.
    /// </summary>
    public static bool IsStoreTimeout(Exception e) => e switch
    {
        TimeoutException => true,
        NpgsqlException npgsql => npgsql.IsTransient || npgsql.InnerException is TimeoutException or IOException or System.Net.Sockets.SocketException,
        SqliteException sqlite => sqlite.SqliteErrorCode is SQLITE_BUSY or SQLITE_LOCKED,
        DbException { InnerException: TimeoutException } => true,
        AggregateException all => all.InnerExceptions.Any(IsStoreTimeout),
        _ => e.InnerException != null && IsStoreTimeout(e.InnerException),
    };
}
