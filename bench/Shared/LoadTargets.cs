using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace LoadShared;

/// <summary>
/// The servers a load program drives: the base addresses given by <c>--targets</c> (clients spread over them in
/// turn), or none, and the program starts the embedded server in-process as before. Also reads <c>--clients</c>
/// and <c>--store</c> (the targets' store, where the clients' login tokens are issued, or without targets the
/// embedded server's; <c>KZ_BACKEND_STORE</c> may hold it instead, keeping its password out of the process list).
/// </summary>
public sealed class LoadTargets
{
    public const string StoreVariable = "KZ_BACKEND_STORE";

    private LoadTargets(IReadOnlyList<string> urls, string? store, int? clients, string[] rest)
    {
        Urls = urls;
        Store = store;
        Clients = clients;
        Rest = rest;
    }

    /// <summary>The targets' base addresses without a trailing slash; empty for the embedded server.</summary>
    public IReadOnlyList<string> Urls { get; }

    public bool Remote => Urls.Count > 0;

    /// <summary>The targets' store connection string, or null.</summary>
    public string? Store { get; }

    /// <summary>What the embedded server keeps its tables in (never the connection string, which may hold a password).</summary>
    public string StoreKind => Store == null ? "its SQLite file" : "PostgreSQL";

    /// <summary>The number of clients asked for, or null for the program's own.</summary>
    public int? Clients { get; }

    /// <summary>The arguments that are none of these options, in order.</summary>
    public string[] Rest { get; }

    public const string Usage = "--targets URL,URL,... spreads the clients over running servers (without it the embedded server starts here); "
        + "--clients N sets the number of clients; --store CONNECTION (or KZ_BACKEND_STORE) is the targets' store, where the clients' tokens are issued "
        + "(without --targets, the embedded server's store)";

    /// <summary>Reads the options; an <see cref="ArgumentException"/> says what is wrong.</summary>
    public static LoadTargets Parse(string[] args)
    {
        var urls = new List<string>();
        string? store = null;
        int? clients = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value; " + Usage);
            switch (args[i])
            {
                case "--targets":
                    foreach (var part in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!Uri.TryCreate(part, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                            throw new ArgumentException($"--targets needs http or https addresses, not \"{part}\"");
                        urls.Add(part.TrimEnd('/'));
                    }
                    if (urls.Count == 0) throw new ArgumentException("--targets needs at least one address");
                    break;
                case "--clients":
                    var text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new ArgumentException($"--clients needs a whole number above zero, not \"{text}\"");
                    clients = n;
                    break;
                case "--store":
                    store = Value();
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        store ??= Environment.GetEnvironmentVariable(StoreVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : null;
        return new LoadTargets(urls, store, clients, rest.ToArray());
    }

    /// <summary>
    /// Starts the in-process server over the store given (or its own SQLite file); null, with a clear line, when
    /// the store cannot be used (a connection string that is none, a server that does not answer).
    /// </summary>
    public async Task<Backend.BackendServer?> StartServerAsync(string folder, string? sheet)
    {
        try
        {
            return await Backend.BackendServer.StartAsync(folder, 0, sheet, "127.0.0.1", Store);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"the store ({StoreKind}) cannot be used: {e.GetBaseException().Message}");
            return null;
        }
    }

    /// <summary>The base address of a client's server: clients go to the targets in turn.</summary>
    public string UrlOf(int client, int targetCount) => Urls[client % Math.Min(targetCount, Urls.Count)];

    /// <summary>
    /// A connection of one client's own. On loopback every client calls from an address of its own
    /// (127.n.x.y, n drawn per run so that a run does not inherit the limits an earlier one used up), as players
    /// do from their devices, so the servers' limits per address meet one client each.
    /// </summary>
    public static HttpClient ClientFor(int client, string baseUrl)
    {
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 4, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        var uri = new Uri(baseUrl);
        if (IPAddress.TryParse(uri.Host, out var address) && IPAddress.IsLoopback(address) && address.AddressFamily == AddressFamily.InterNetwork)
        {
            var local = new IPAddress(new byte[] { 127, RunOctet, (byte)(client / 250 % 250), (byte)(client % 250 + 1) });
            handler.ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }
        return new HttpClient(handler) { BaseAddress = new Uri(baseUrl + "/"), Timeout = TimeSpan.FromSeconds(30) };
    }

    private static readonly byte RunOctet = (byte)Random.Shared.Next(10, 250);

    /// <summary>The goal line of several targets: the requests per second over all of them against one alone.</summary>
    public static bool ReportScaling(double oneRate, double allRate, int targets)
    {
        double ratio = oneRate > 0 ? allRate / oneRate : 0;
        bool met = ratio >= 2.0;
        Console.WriteLine($"scaling: {oneRate:F0} requests/s on 1 instance, {allRate:F0} on {targets}: x{ratio:F2}; "
            + $"goal (at least x2 with {targets} instances): {(met ? "met" : "MISSED")}");
        return met;
    }
}
