/*
 * Runs the backend server program as a child process and judges it by exit code and output: 2 for
 * refused arguments, 1 for a store that cannot be opened, 0 for help and for a stop by signal.
 * Short runs go through the Run helpers, which wait for the end, while the serving test keeps the
 * process alive, calls it over HTTP and then signals it. Several tests also check that passwords,
 * login tokens and stack traces stay out of the output.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Backend.Server;

namespace App.Tests;

/// <summary>The standalone backend server run as a process: its command line, its service and its stop.</summary>
public partial class ServerProgramTests
{
    private const int SIGINT = 2, SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Arguments the program refuses ({dir} a usable folder) and a text its message holds.</summary>
    public static readonly TheoryData<string, string> RefusedArguments = new()
    {
        { "--data {dir} --port abc", "--port needs a port number (0 to 65535), not \"abc\"" },
        { "--data {dir} --port 65536", "--port needs a port number (0 to 65535), not \"65536\"" },
        { "--data {dir} --port -1", "--port needs a port number (0 to 65535), not \"-1\"" },
        { "--data {dir} --port", "--port needs a port number" },
        { "--data --port 8080", "--data needs a folder" },
        { "--port 8080", "--data is missing" },
        { "--data {dir} --host example.org", "--host needs an IP address or localhost, not \"example.org\"" },
        { "--data {dir} --sheet {dir}/none.json", "--sheet needs a data sheet file" },
        { "--data {dir} --store", "--store needs a connection string" },
        { "--data {dir} --warp", "unknown option --warp" },
        { "--data {dir} 8080", "unexpected argument \"8080\"" },
        { "--data {dir} --port 1 --port 2", "--port is given twice" },
        { "--data {dir} --store Host=db;Password=hunter2 --warp", "unknown option --warp" },
    };

    [Theory]
    [MemberData(nameof(RefusedArguments))]
    public void RefusedArgumentsSayWhyAndExitWithTwo(string args, string message)
    {
        var dir = Directory.CreateTempSubdirectory("kz-server-cli-").FullName;
        try
        {
            var (code, output) = Run(args.Replace("{dir}", dir).Split(' '));
            Assert.True(code == 2, $"exit code {code}: {output}");
            Assert.Contains(message.Replace("{dir}", dir), output);
            // Three spaces and "at" begin a line of a .NET stack trace, so a refusal has to be a
            // plain message.
            Assert.DoesNotContain("   at ", output);
            Assert.DoesNotContain("hunter2", output);
            // The missing database file shows that the arguments are checked before anything is
            // created in the folder.
            Assert.False(File.Exists(Path.Combine(dir, "backend.db")), "a refused run opened a store");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var (code, output) = Run("--help");
        Assert.Equal(0, code);
        // The options are taken from the help text itself, so a newly documented one is covered
        // without a change here.
        foreach (Match m in OptionPattern().Matches(ServerOptions.HelpText))
        {
            Assert.Contains(m.Value, output);
            // An option given alone may well fail for want of a value or of other options. Only a
            // message that starts with "unknown option" counts as a failure, and no exception at
            // all passes, through the null fallback to false.
            var ex = Record.Exception(() => ServerOptions.Parse(new[] { m.Value }, _ => null));
            Assert.False(ex?.Message.StartsWith("unknown option", StringComparison.Ordinal) ?? false, m.Value);
        }
    }

    [Theory]
    // Port 1 of the loopback answers no one.
    [InlineData("Host=127.0.0.1;Port=1;Database=kz_none;Username=kz;Password=hunter2;Timeout=3", "with PostgreSQL host 127.0.0.1:1, database kz_none")]
    [InlineData("Host=127.0.0.1;Username=kz;Password=hunter2", "names no Database")]
    [InlineData("Password=hunter2;Host", "with a PostgreSQL store whose connection string cannot be read")]
    public void AStoreThatCannotBeOpenedEndsTheStartWithoutShowingItsPassword(string store, string message)
    {
        var dir = Directory.CreateTempSubdirectory("kz-server-cli-").FullName;
        try
        {
            // The connection string travels by environment variable here, not on the command line.
            // Port 0 lets the system choose a free port, so a busy port cannot be the reason for
            // the failure.
            var (code, output) = Run(new[] { "--data", dir, "--port", "0" }, new Dictionary<string, string?> { [ServerOptions.StoreVariable] = store });
            Assert.True(code == 1, $"exit code {code}: {output}");
            Assert.Contains("could not start", output);
            Assert.Contains(message, output);
            Assert.DoesNotContain("hunter2", output);
            Assert.DoesNotContain("   at ", output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableTheory]
    [InlineData(SIGTERM)]
    [InlineData(SIGINT)]
    public async Task TheServerServesTheGamesCallsAndStopsOnASignal(int signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent through Linux's libc and env");
        var dir = Directory.CreateTempSubdirectory("kz-server-run-").FullName;
        try
        {
            using var server = AppProcess.Start(new[] { "--data", dir, "--port", "0" }, defaultSignals: true, program: AppProcess.ServerProgram);
            // Waiting for the end of the start message ensures that the address matched next is
            // already in the output.
            Assert.True(server.WaitForOutput("; Ctrl+C stops", TimeSpan.FromMinutes(1)), "the server did not start: " + server.Output);
            var url = ServingPattern().Match(server.Output).Groups[1].Value;
            Assert.Contains("with the SQLite file " + Path.Combine(dir, "backend.db"), server.Output);

            // The slash at the end matters: relative paths are resolved against the base address,
            // and this keeps them below it.
            using var http = new HttpClient { BaseAddress = new Uri(url + "/"), Timeout = TimeSpan.FromSeconds(30) };
            // The day's races come from the game's track pools and the New list holds the built-in levels.
            using (var races = JsonDocument.Parse(await http.GetStringAsync("dailychallenge/download")))
                Assert.Equal(3, races.RootElement.GetProperty("content").GetProperty("RaceData").GetArrayLength());
            var list = await http.PostAsync("ucl/list", new StringContent("{\"LoginToken\":\"\",\"Page\":0,\"ListType\":1,\"AppVersion\":\"2.50.0\"}",
                System.Text.Encoding.UTF8, "application/json"));
            using (var levels = JsonDocument.Parse(await list.Content.ReadAsStringAsync()))
                Assert.True(levels.RootElement.GetProperty("content").GetProperty("views").GetArrayLength() > 0, "no built-in levels are listed");
            // A token the server does not know gets a JSON error body, and the same request is
            // looked up in the log below with status 401.
            using var refused = await http.GetAsync("playerdata?LoginToken=none");
            using (var unknown = JsonDocument.Parse(await refused.Content.ReadAsStringAsync()))
                Assert.Equal("invalid_access_token", unknown.RootElement.GetProperty("error").GetString());

            Assert.Equal(0, kill(server.Id, signal));
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "the server went on after the signal: " + server.Output);
            Assert.True(server.ExitCode == 0, $"exit code {server.ExitCode}: {server.Output}");
            Assert.Contains(signal == SIGINT ? "Ctrl+C: stopping" : "SIGTERM: stopping", server.Output);
            Assert.Contains("BackendServerProgram::Main stopped", server.Output);
            // Each request wrote its line (its query, here a login token, left out).
            Assert.Contains("\"method\":\"GET\",\"path\":\"/playerdata\",\"status\":401", server.Output);
            Assert.DoesNotContain("LoginToken=none", server.Output);
            // Once the process has exited nothing listens on the port, so the connection itself
            // must fail.
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetStringAsync("settings/trackpiecesgameversion?data=2.50.0"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static (int code, string output) Run(params string[] args) => Run(args, null);

    private static (int code, string output) Run(string[] args, IReadOnlyDictionary<string, string?>? environment)
    {
        var variables = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>());
        // A store passed by the caller stays as it is; otherwise the variable gets an explicit
        // null entry, so each run states its store setting.
        variables.TryAdd(ServerOptions.StoreVariable, null);
        using var process = AppProcess.Start(args, variables, program: AppProcess.ServerProgram);
        // A run that exceeds two minutes yields -1, which none of the expected codes equals, and
        // the output collected so far still reaches the failure message. The exit code is
        // evaluated first, so the output is read after the wait.
        return (process.WaitForExit(TimeSpan.FromMinutes(2)) ? process.ExitCode : -1, process.Output);
    }

    /// <summary>
    /// The lookbehind rejects dashes inside a word, so "x--port" gives no match while " --port"
    /// does.
    /// </summary>
    [GeneratedRegex(@"(?<![\w-])--[a-z-]+")]
    private static partial Regex OptionPattern();

    [GeneratedRegex(@"serving (http://\S+) with")]
    private static partial Regex ServingPattern();
}
