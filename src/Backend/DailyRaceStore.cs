using System.Data.Common;
using System.Diagnostics;
using System.Text.Json;

namespace Backend;

/// <summary>One league's race of a day as it is served: its world, its tracks and their order.</summary>
public sealed record DailyRace(int World, IReadOnlyList<string> Tracks, int[] Order);

/// <summary>
/// The races of each challenge day as they were first drawn (<see cref="SqlStore"/>): the first server to
/// serve a day's race keeps it under the day and league, and every server over the store answers that one
/// all day, whatever track pools it holds. Also reads the database's clock, which servers over one
/// PostgreSQL database share.
/// </summary>
public sealed class DailyRaceStore : SqlStore
{
    private static readonly string[] Schema =
    {
        """
        CREATE TABLE IF NOT EXISTS dc_races (
            day TEXT NOT NULL, league INTEGER NOT NULL, world INTEGER NOT NULL, tracks TEXT NOT NULL, track_order TEXT NOT NULL,
            PRIMARY KEY (day, league));
        """,
    };

    public DailyRaceStore(StoreLocation location) : base(location, "daily_races", Schema, "DailyRaceStore writer")
    {
    }

    /// <summary>The race kept for the day and league, or null.</summary>
    public Task<DailyRace?> GetAsync(string day, int league) => ReadAsync(connection => ReadAsync(connection, day, league));

    /// <summary>Keeps the drawn race unless one of its day and league is kept already; returns the kept one.</summary>
    public Task<DailyRace> KeepAsync(string day, int league, DailyRace drawn) => WriteAsync(async connection =>
    {
        await ExecuteAsync(connection, """
            INSERT INTO dc_races (day, league, world, tracks, track_order) VALUES (@day, @league, @world, @tracks, @order)
            ON CONFLICT (day, league) DO NOTHING
            """, ("@day", day), ("@league", league), ("@world", drawn.World),
            ("@tracks", JsonSerializer.Serialize(drawn.Tracks)), ("@order", JsonSerializer.Serialize(drawn.Order))).ConfigureAwait(false);
        return await ReadAsync(connection, day, league).ConfigureAwait(false) ?? drawn;
    });

    /// <summary>A kept race as its row holds it.</summary>
    private sealed record KeptRow(int world, string tracks, string order);

    private static async Task<DailyRace?> ReadAsync(DbConnection connection, string day, int league)
    {
        var row = await RowAsync(connection, "SELECT world, tracks, track_order FROM dc_races WHERE day = @day AND league = @league",
            r => new KeptRow(StoreSql.Int(r, 0), r.GetString(1), r.GetString(2)), ("@day", day), ("@league", league)).ConfigureAwait(false);
        if (row == null) return null;
        try
        {
            var tracks = JsonSerializer.Deserialize<List<string>>(row.tracks);
            var order = JsonSerializer.Deserialize<int[]>(row.order);
            if (tracks == null || order == null || tracks.Count == 0 || Array.Exists(order, i => i < 0 || i >= tracks.Count))
                throw new JsonException("the tracks or their order are out of range");
            return new DailyRace(row.world, tracks, order);
        }
        catch (JsonException e)
        {
            Console.Error.WriteLine($"DailyRaceStore::ReadAsync the kept race of {day}, league {league} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// How far the database's clock is ahead of this machine's (zero on SQLite, which has no clock of its own),
    /// measured over one round trip and taken at its middle.
    /// </summary>
    public TimeSpan ClockOffset()
    {
        if (!IsPostgres) return TimeSpan.Zero;
        using var connection = Open();
        using var command = StoreSql.Command(connection, "SELECT CAST(EXTRACT(EPOCH FROM clock_timestamp()) * 1000000 AS BIGINT)");
        var sent = DateTime.UtcNow;
        var watch = Stopwatch.StartNew();
        long microseconds = Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        var middle = sent + watch.Elapsed / 2;
        return DateTime.UnixEpoch.AddTicks(microseconds * 10) - middle;
    }
}
