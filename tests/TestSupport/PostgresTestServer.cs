using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace TestSupport;

/// <summary>
/// A throwaway PostgreSQL server in a temporary folder, started from the installed initdb and pg_ctl
/// (the Debian package's /usr/lib/postgresql/VERSION/bin, or the PATH) and listening on a free port of
/// 127.0.0.1. Run as root, the server runs as an unprivileged user that owns the folder. One server
/// serves the whole test run (<see cref="Shared"/>); each test takes a database of its own
/// (<see cref="CreateDatabase"/>), so tests stay parallel. Stopping deletes the folder.
/// </summary>
public sealed class PostgresTestServer : IDisposable
{
    private const string SuperUser = "kztest";
    private readonly string folder;
    private readonly string bin;
    private readonly string? runAs;
    private readonly string adminConnection;
    private int databases;
    private bool stopped;

    private PostgresTestServer(string folder, string bin, string? runAs, int port)
    {
        this.folder = folder;
        this.bin = bin;
        this.runAs = runAs;
        Port = port;
        adminConnection = ConnectionString("postgres");
    }

    public int Port { get; }

    private static readonly Lazy<(PostgresTestServer? server, string reason)> shared = new(() =>
    {
        var server = TryStart(out var reason);
        if (server != null) AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
        return (server, reason);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The server of this test run, started on first use; null (with the reason) when it cannot run here.</summary>
    public static PostgresTestServer? Shared(out string reason)
    {
        var (server, why) = shared.Value;
        reason = why;
        return server;
    }

    /// <summary>
    /// The server of this test run for a test that needs it: a test skips itself when it cannot run here, except
    /// in CI (the variable CI is "true", and .ci/run installs PostgreSQL), where it fails with the reason, so that
    /// the PostgreSQL tests never pass there unrun.
    /// </summary>
    public static PostgresTestServer Required()
    {
        var server = Shared(out var reason);
        if (server != null) return server;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("CI runs the PostgreSQL tests, but " + reason);
        throw new Xunit.SkipException(reason);
    }

    /// <summary>A connection string to a database of the server.</summary>
    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Database = database, Username = SuperUser, Timeout = 30 }.ConnectionString;

    /// <summary>Creates a fresh, empty database and returns its connection string.</summary>
    public string CreateDatabase()
    {
        var name = $"kz_{Environment.ProcessId}_{Interlocked.Increment(ref databases)}_{Guid.NewGuid():N}"[..40];
        using (var connection = new NpgsqlConnection(adminConnection))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
            command.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    /// <summary>
    /// Starts a server from the binaries of <paramref name="binaries"/> (by default the Debian package's or
    /// the PATH's); null, with a reason that says what is missing or what failed, when it cannot.
    /// </summary>
    public static PostgresTestServer? TryStart(out string reason, string? binaries = null)
    {
        var bin = binaries == null ? FindBinaries() : HasBinaries(binaries) ? binaries : null;
        if (bin == null)
        {
            reason = "PostgreSQL is not installed (no initdb and pg_ctl " + (binaries == null ? "under /usr/lib/postgresql/*/bin or on the PATH" : "in " + binaries) + ")";
            return null;
        }
        string? runAs = null;
        if (IsRoot())
        {
            runAs = new[] { "postgres", "nobody" }.FirstOrDefault(UserExists);
            if (runAs == null)
            {
                reason = "PostgreSQL refuses to run as root and neither the user postgres nor nobody exists";
                return null;
            }
        }
        DeleteOrphans(bin, runAs);
        var folder = Directory.CreateTempSubdirectory("kz-pg-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, OwnerFile), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (runAs != null) Run("chown", $"-R {runAs} {folder}", null, out _);
            var data = Path.Combine(folder, "data");
            if (!Run(Path.Combine(bin, "initdb"), $"-D {data} -U {SuperUser} -A trust -E UTF8 --no-locale --no-sync", runAs, out var output))
                throw new InvalidOperationException("initdb failed: " + output);
            for (int attempt = 0; ; attempt++)
            {
                int port = FreePort();
                var options = $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=400 -c fsync=off -c synchronous_commit=off -c full_page_writes=off";
                if (Run(Path.Combine(bin, "pg_ctl"), $"-D {data} -l {Path.Combine(folder, "server.log")} -w -t 60 -o \"{options}\" start", runAs, out output))
                {
                    reason = "";
                    return new PostgresTestServer(folder, bin, runAs, port);
                }
                // Another process may have taken the port between the probe and the start.
                if (attempt == 2) throw new InvalidOperationException("pg_ctl start failed: " + output + ReadLog(folder));
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            reason = "the PostgreSQL test server did not start: " + e.Message;
            TryDelete(folder);
            return null;
        }
    }

    private const string OwnerFile = "owner.pid";

    /// <summary>
    /// Stops and deletes the servers of test processes that ended before they could (a run that was cut
    /// off): each folder names the process that started it.
    /// </summary>
    private static void DeleteOrphans(string bin, string? runAs)
    {
        foreach (var stale in Directory.GetDirectories(Path.GetTempPath(), "kz-pg-*"))
        {
            try
            {
                var owner = Path.Combine(stale, OwnerFile);
                if (!File.Exists(owner) || !int.TryParse(File.ReadAllText(owner), out var pid) || Directory.Exists("/proc/" + pid)) continue;
                if (File.Exists(Path.Combine(stale, "data", "postmaster.pid")))
                    Run(Path.Combine(bin, "pg_ctl"), $"-D {Path.Combine(stale, "data")} -m immediate -w stop", runAs, out _);
                TryDelete(stale);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string ReadLog(string folder)
    {
        var log = Path.Combine(folder, "server.log");
        try { return File.Exists(log) ? "\n" + File.ReadAllText(log) : ""; }
        catch (IOException) { return ""; }
    }

    private static string? FindBinaries()
    {
        var candidates = new List<string>();
        if (Directory.Exists("/usr/lib/postgresql"))
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql")
                .OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0)
                .Select(d => Path.Combine(d, "bin")));
        candidates.AddRange((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries));
        return candidates.FirstOrDefault(HasBinaries);
    }

    private static bool HasBinaries(string folder) => File.Exists(Path.Combine(folder, "initdb")) && File.Exists(Path.Combine(folder, "pg_ctl"));

    private static bool IsRoot() => Run("id", "-u", null, out var uid) && uid.Trim() == "0";

    private static bool UserExists(string user) => Run("id", "-u " + user, null, out _);

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Runs a program (as <paramref name="user"/> when given) and waits for it; true when it exits with 0.</summary>
    private static bool Run(string program, string arguments, string? user, out string output)
    {
        var start = user == null
            ? new ProcessStartInfo(program, arguments)
            : new ProcessStartInfo("runuser", $"-u {user} -- {program} {arguments}");
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = "/";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + program);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        output = stdout.Result + stderr.Result;
        return process.ExitCode == 0;
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Stops the server at once (its data is thrown away) and deletes its folder.</summary>
    public void Dispose()
    {
        if (stopped) return;
        stopped = true;
        NpgsqlConnection.ClearAllPools();
        Run(Path.Combine(bin, "pg_ctl"), $"-D {Path.Combine(folder, "data")} -m immediate -w stop", runAs, out _);
        TryDelete(folder);
    }
}
