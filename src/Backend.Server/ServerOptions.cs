/*
 * Turns the standalone server's command line, plus one environment variable, into a checked set of
 * options that the entry point reads before it opens anything. Parse walks the arguments once,
 * filling a fresh instance whose field initialisers supply the defaults, and throws on the first
 * argument it cannot accept. Checks that depend on the whole line, such as the required data
 * folder and the fallback for the store, run after the loop. UrlHost then derives the address form
 * of the host from the parsed value.
 */
using System.Globalization;
using System.Net;

namespace Backend.Server;

/// <summary>The command line of the standalone backend server.</summary>
public sealed class ServerOptions
{
    /// <summary>The environment variable that may hold the store's connection string in place of <c>--store</c>.</summary>
    public const string StoreVariable = "KZ_BACKEND_STORE";

    public const int DefaultPort = 8080;
    public const string DefaultHost = "127.0.0.1";

    /// <summary>
    /// This has to stay a field: Parse hands it to int.TryParse as an out argument, which a
    /// property does not allow.
    /// </summary>
    public int Port = DefaultPort;
    public string Host = DefaultHost;
    /// <summary>
    /// Null after Parse only when Help is set; otherwise Parse has thrown, so callers may
    /// dereference it once they have dealt with Help.
    /// </summary>
    public string? DataDir;
    public string? SheetPath;
    /// <summary>The store's connection string (a secret: never written out); null keeps the SQLite file in the data folder.</summary>
    public string? Store;
    public bool Help;
    /// <summary>Whether a line per request goes to the standard output (on unless --no-request-log).</summary>
    public bool RequestLog = true;

    /// <summary>
    /// The text is a plain literal, so the default port, the default host and the variable's name
    /// are repeated here by hand and must be changed together with the constants.
    /// </summary>
    public const string HelpText = """
        The game backend as a server of its own: saves, data sheets, daily challenges, leaderboards
        and shared levels, with the same calls and answers as the backend the game starts inside itself.

        Usage: Backend.Server --data DIR [options]

          --data DIR              the server's folder: its SQLite store (without --store) and the data
                                  sheets an operator drops into DIR/datasheets (required)
          --port N                the port to listen on, 0 to 65535 (default 8080; 0 picks a free one)
          --host ADDRESS          the address to listen on: an IP address or localhost (default 127.0.0.1;
                                  0.0.0.0 listens on every network)
          --sheet FILE            the built-in data sheet (default: the one shipped with the game)
          --store CONNECTION      a PostgreSQL connection string ("Host=...;Database=...;Username=...;
                                  Password=..."); without it the store is the SQLite file in the data
                                  folder. The environment variable KZ_BACKEND_STORE may hold it instead,
                                  which keeps the password out of the process list.
          --no-request-log        write no line per request (by default each request writes one JSON
                                  line to the standard output: time, method, path, status, ms)
          --help, -h              show this text

        Several servers over one PostgreSQL database serve the same players. GET /health answers 200
        while the store answers and a data sheet is loaded, 503 otherwise. Ctrl+C or SIGTERM stops
        the server: it finishes the calls in progress and closes the store.
        """;

    /// <summary>Reads the arguments (and the store variable); an <see cref="ArgumentException"/> names the option at fault.</summary>
    public static ServerOptions Parse(string[] args, Func<string, string?>? environment = null)
    {
        // A caller can pass its own lookup, so that parsing does not depend on the process's real
        // environment.
        environment ??= Environment.GetEnvironmentVariable;
        var options = new ServerOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            // Taking a value also advances the loop's index: for "--port 80" at index 0 it returns
            // args[1] and leaves i at 1, so the loop goes on at 2. A following "--" argument
            // counts as a missing value, while one with a single dash, such as "-1", is taken.
            string Value(string needs) =>
                i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : throw new ArgumentException($"{option} needs {needs}");
            if (option.StartsWith("--", StringComparison.Ordinal) && !seen.Add(option)) throw new ArgumentException($"{option} is given twice");
            switch (option)
            {
                case "--port":
                    var port = Value("a port number (0 to 65535)");
                    // NumberStyles.None admits digits only, so "-1", "+80" and " 80" fail to
                    // parse; 65536 parses but exceeds MaxPort.
                    if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out options.Port) || options.Port > IPEndPoint.MaxPort)
                        throw new ArgumentException($"--port needs a port number (0 to 65535), not \"{port}\"");
                    break;
                case "--host":
                    options.Host = Value("an IP address or localhost");
                    // The comparison is case-sensitive, and other host names are refused because
                    // they do not parse as an address.
                    if (options.Host != "localhost" && !IPAddress.TryParse(options.Host, out _))
                        throw new ArgumentException($"--host needs an IP address or localhost, not \"{options.Host}\"");
                    break;
                case "--data":
                    options.DataDir = Value("a folder");
                    if (options.DataDir.Trim().Length == 0) throw new ArgumentException("--data needs a folder, not an empty name");
                    break;
                case "--sheet":
                    options.SheetPath = Value("a data sheet file");
                    if (!File.Exists(options.SheetPath)) throw new ArgumentException($"--sheet needs a data sheet file; {options.SheetPath} is not a file");
                    break;
                case "--store":
                    // The value is a secret: the messages never repeat it.
                    options.Store = Value("a connection string");
                    if (options.Store.Trim().Length == 0) throw new ArgumentException("--store needs a connection string, not an empty text");
                    break;
                case "--no-request-log": options.RequestLog = false; break;
                case "--help" or "-h": options.Help = true; break;
                default:
                    throw new ArgumentException(option.StartsWith('-') ? $"unknown option {option} (--help lists the options)"
                        : $"unexpected argument \"{option}\" (--help lists the options)");
            }
        }
        // Help returns before the required options are checked, so --help works without --data; a
        // bad argument anywhere on the line still throws first.
        if (options.Help) return options;
        if (options.DataDir == null) throw new ArgumentException("--data is missing: the server needs a folder of its own (--help lists the options)");
        // --store wins over the variable, and a blank variable counts as unset, leaving Store
        // null.
        if (options.Store == null && environment(StoreVariable) is { } fromEnvironment && fromEnvironment.Trim().Length > 0) options.Store = fromEnvironment;
        return options;
    }

    /// <summary>The host as it goes into an address: an IPv6 address in brackets.</summary>
    public string UrlHost => Host.Contains(':') ? "[" + Host + "]" : Host;
}
