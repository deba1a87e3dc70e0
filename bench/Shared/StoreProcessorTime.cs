using System.Globalization;
using Npgsql;

namespace LoadShared;

/// <summary>
/// The processor time of the PostgreSQL server a load program's store names, when it runs on this machine: its
/// postmaster's own times, those of its children that ended, and those of its live children (each connection's
/// backend), read from /proc.
/// </summary>
public static class StoreProcessorTime
{
    /// <summary>A reader of the server's processor time so far; null (with a line saying why) when it cannot be read here.</summary>
    public static Func<TimeSpan?>? Of(string? connectionString)
    {
        if (connectionString == null) return null;
        try
        {
            using var connection = new NpgsqlConnection(connectionString);
            connection.Open();
            using var command = new NpgsqlCommand("SELECT current_setting('data_directory')", connection);
            var folder = (string)command.ExecuteScalar()!;
            int postmaster = int.Parse(File.ReadLines(Path.Combine(folder, "postmaster.pid")).First().Trim(), CultureInfo.InvariantCulture);
            if (Read(postmaster) == null) throw new IOException("no process " + postmaster);
            return () => Read(postmaster);
        }
        catch (Exception e) when (e is NpgsqlException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Console.WriteLine("the database's processor time is not measured (its server's processes cannot be read here): " + e.Message);
            return null;
        }
    }

    /// <summary>Vacuums and analyses the tables and writes a checkpoint (a line says so when the store's user may not).</summary>
    public static void Settle(string connectionString, params string[] tables)
    {
        try
        {
            using var connection = new NpgsqlConnection(connectionString);
            connection.Open();
            foreach (var sql in new[] { "VACUUM (ANALYZE) " + string.Join(", ", tables), "CHECKPOINT" })
            {
                using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 600 };
                command.ExecuteNonQuery();
            }
        }
        catch (NpgsqlException e)
        {
            Console.WriteLine("the database was not settled before the passes: " + e.Message);
        }
    }

    private static TimeSpan? Read(int postmaster)
    {
        long ticks = 0;
        bool found = false;
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            var name = Path.GetFileName(folder);
            if (name.Length == 0 || !char.IsAsciiDigit(name[0])) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(folder, "stat")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            // Fields after the command's closing parenthesis: state, ppid, ..., utime (14), stime, cutime, cstime.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            int pid = int.Parse(name, CultureInfo.InvariantCulture), parent = int.Parse(fields[1], CultureInfo.InvariantCulture);
            if (pid != postmaster && parent != postmaster) continue;
            found |= pid == postmaster;
            for (int field = 11; field <= 14; field++) ticks += long.Parse(fields[field], CultureInfo.InvariantCulture);
        }
        // The kernel counts in ticks of 1/100 s.
        return found ? TimeSpan.FromSeconds(ticks / 100.0) : null;
    }
}
