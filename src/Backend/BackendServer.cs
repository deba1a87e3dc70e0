using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Backend;

/// <summary>
/// The stand-in game backend: a minimal-API server (on 127.0.0.1 unless told otherwise) with its tables in the
/// SQLite file of its data folder or on a PostgreSQL server (<see cref="StoreLocation"/>). Saves are kept per
/// device and reached only through that device's login token; a request without a known token gets
/// "invalid_access_token". The embedded backend's tokens are issued in-process (<see cref="IssueToken"/>); a game of
/// a standalone server registers over the wire ("player/register"), which creates a new player of the server's
/// choosing and answers its token, a few per address. "health" answers whether the store and the sheet are there.
/// </summary>
public sealed partial class BackendServer : IAsyncDisposable
{
    public const int MaxBodyBytes = 2 * 1024 * 1024;
    public const int MaxSaveChars = 1024 * 1024;
    public const int MaxShortText = 256;

    private readonly BackendStore store;
    private readonly DataSheetStore sheets;
    private readonly RateLimitStore? limits;
    private RequestLog? requestLog;
    private volatile SheetReply? sheetReply;
    private WebApplication? app;
    // A server opened on its own socket: the socket (the web server listens on it but leaves it open; it is closed
    // here once the web server has stopped), and the web server being built for it until it serves.
    private Socket? listener;
    private Task<WebApplication>? building;

    /// <summary>The encoded reply of the sheet served last, made again when the sheet changes.</summary>
    private sealed record SheetReply(DataSheetFile sheet, IResult reply);

    private readonly StoreLocation location;

    private BackendServer(BackendStore store, DataSheetStore sheets, StoreLocation location, DailyChallengeService daily, UserLevelService userLevels, RateLimitStore? limits)
    {
        this.location = location;
        this.limits = limits;
        Registrations = new ClientRateLimit(10, TimeSpan.FromMinutes(6), limits, "registrations");
        this.store = store;
        this.sheets = sheets;
        DailyChallenges = daily;
        UserLevels = userLevels;
    }

    /// <summary>The base address, "http://127.0.0.1:PORT", without a trailing slash; known once the server listens (or is opened on its own socket).</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The daily challenge: its clock, track pools and store.</summary>
    public DailyChallengeService DailyChallenges { get; }

    /// <summary>The shared user levels: their pieces, built-in levels and store.</summary>
    public UserLevelService UserLevels { get; }

    /// <summary>Registrations per address: a household's devices, then one every few minutes (counted in the store when servers share it).</summary>
    public ClientRateLimit Registrations { get; set; }

    /// <summary>
    /// Starts the server on <paramref name="host"/> (port 0 picks a free one). <paramref name="store"/> is the
    /// store's connection string: null or empty keeps every table in the SQLite file of <paramref name="dataDir"/>;
    /// a PostgreSQL connection string ("Host=...;Port=...;Database=...;Username=...") keeps them on that server.
    /// <paramref name="requestLog"/>, when given, gets a line per request (<see cref="RequestLog"/>).
    /// </summary>
    public static async Task<BackendServer> StartAsync(string dataDir, int port = 0, string? builtInSheetPath = null, string host = "127.0.0.1", string? store = null,
        TextWriter? requestLog = null)
    {
        var server = Open(dataDir, builtInSheetPath, store);
        try
        {
            if (requestLog != null) server.requestLog = new RequestLog(requestLog);
            var web = server.app = Build($"http://{host}:{port}", null, server.requestLog);
            server.MapRoutes(web);
            await web.StartAsync().ConfigureAwait(false);
            server.BaseUrl = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
            return server;
        }
        catch
        {
            if (server.app != null) await server.app.DisposeAsync().ConfigureAwait(false);
            if (server.requestLog != null) await server.requestLog.DisposeAsync().ConfigureAwait(false);
            server.DisposeStores();
            throw;
        }
    }

    /// <summary>
    /// Opens the store of a server that answers on a free port of 127.0.0.1, already taken and listening: its
    /// <see cref="BaseUrl"/> is known at once, and calls made to it wait, unanswered, until
    /// <see cref="ServeAsync"/> has started. Everything the server writes to its data folder on the way up
    /// (the store's tables, the built-in sheet) is written here, so a folder it cannot use fails this call; the
    /// web server is built on a worker meanwhile.
    /// </summary>
    public static BackendServer OpenOnFreePort(string dataDir, string? builtInSheetPath = null, string? store = null)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        Task<WebApplication> building;
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(ListenBacklog);
            building = Task.Run(() => Build(null, socket, null));
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        BackendServer server;
        try
        {
            server = Open(dataDir, builtInSheetPath, store);
        }
        catch
        {
            building.ContinueWith(built =>
            {
                if (built.IsCompletedSuccessfully) ((IDisposable)built.Result).Dispose();
                socket.Dispose();
            }, TaskScheduler.Default);
            throw;
        }
        server.listener = socket;
        server.building = building;
        server.BaseUrl = $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}";
        return server;
    }

    private const int ListenBacklog = 512;

    private static BackendServer Open(string dataDir, string? builtInSheetPath, string? store)
    {
        Directory.CreateDirectory(dataDir);
        var location = StoreLocation.Open(dataDir, store);
        var opened = new List<IDisposable> { location };
        try
        {
            var accounts = new BackendStore(location);
            opened.Add(accounts);
            var sheets = new DataSheetStore(location, dataDir, builtInSheetPath);
            opened.Add(sheets);
            var daily = new DailyChallengeService(location);
            opened.Add(daily);
            // Servers over one PostgreSQL database count their clients' limits together.
            RateLimitStore? limits = null;
            if (location.IsPostgres) opened.Add(limits = new RateLimitStore(location));
            var userLevels = new UserLevelService(location, limits);
            return new BackendServer(accounts, sheets, location, daily, userLevels, limits);
        }
        catch
        {
            for (int i = opened.Count - 1; i >= 0; i--) opened[i].Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts answering on the socket the server was opened on. When the start fails the socket is closed, so that
    /// calls waiting on it fail at once; the store stays open.
    /// </summary>
    public async Task ServeAsync()
    {
        if (listener == null || building == null) throw new InvalidOperationException("the server was not opened on its own socket, or already serves");
        var socket = listener;
        try
        {
            var web = app = await building.ConfigureAwait(false);
            building = null;
            MapRoutes(web);
            await web.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            socket.Dispose();
            listener = null;
            throw;
        }
    }

    /// <summary>The web host's content root, and whether it watches any configuration file for changes.</summary>
    internal (string? ContentRoot, bool WatchesFiles) HostFiles =>
        app == null ? (null, false)
        : (app.Environment.ContentRootPath,
            ((Microsoft.Extensions.Configuration.IConfigurationRoot)app.Configuration).Providers
                .OfType<Microsoft.Extensions.Configuration.FileConfigurationProvider>().Any(p => p.Source.ReloadOnChange));

    /// <summary>The web server with its limits and failure envelopes, on <paramref name="urls"/> or on a socket already listening.</summary>
    private static WebApplication Build(string? urls, Socket? socket, RequestLog? requestLog)
    {
        // The server reads no configuration files: its content root is the program's folder and nothing is watched
        // for changes (a watched root is walked folder by folder, which from a large working folder took seconds).
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
        });
        builder.Logging.ClearProviders();
        if (urls != null) builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(o =>
        {
            o.Limits.MaxRequestBodySize = MaxBodyBytes;
            // The server's own limits on the request line and the headers answer with a bare status; these wider
            // ones let a request that only just passes them reach the envelope, which refuses it at the usual limits.
            o.Limits.MaxRequestLineSize = ServerMaxRequestLine;
            o.Limits.MaxRequestHeadersTotalSize = ServerMaxHeaderBytes;
            o.Limits.MaxRequestHeaderCount = ServerMaxHeaderCount;
            // What the server still refuses by itself (past those, or a request it cannot parse) gets the envelope too.
            o.ConfigureEndpointDefaults(BareRefusalEnvelope.Use);
            if (socket != null) o.ListenHandle((ulong)socket.SafeHandle.DangerousGetHandle());
        });
        var web = builder.Build();
        if (requestLog != null) web.Use(requestLog.Middleware);
        web.Use(EnvelopeEveryFailure);
        web.Use(StoreDeadline.Middleware);
        web.UseStatusCodePages(context => Envelope.Failure(Envelope.InvalidRequest, "the request cannot be served",
            context.HttpContext.Response.StatusCode).ExecuteAsync(context.HttpContext));
        return web;
    }

    private void MapRoutes(WebApplication web)
    {
        web.MapPost("/playerdata/", (HttpRequest r) => UploadSave(r));
        web.MapGet("/playerdata", (HttpRequest r) => DownloadSave(r));
        web.MapPost("/datasheet/versionwithidentifier", (HttpRequest r) => SheetVersion(r));
        web.MapPost("/datasheet/getspecificsheet", (HttpRequest r) => SpecificSheet(r));
        web.MapGet("/settings/trackpiecesgameversion", (HttpRequest r) => TrackPiecesGameVersion(r));
        web.MapPost("/player/register", (HttpRequest r) => Register(r));
        web.MapGet("/health", () => Health());
        DailyChallengeRoutes.Map(web, DailyChallenges, store, sheets);
        LeaderboardRoutes.Map(web, DailyChallenges.Store, store, sheets);
        UserLevels.Map(web);
        web.MapFallback(() => Envelope.Failure(Envelope.InvalidRequest, "unknown path", 404));
    }

    /// <summary>Issues a login token bound to a device id (letters, digits, '-' and '_', at most 128); an earlier token of the device stops working.</summary>
    public string IssueToken(string deviceId)
    {
        if (!DeviceIdPattern().IsMatch(deviceId ?? "")) throw new ArgumentException("a device id is 1 to 128 letters, digits, '-' or '_'", nameof(deviceId));
        return store.IssueToken(deviceId!);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,128}$")]
    private static partial Regex DeviceIdPattern();

    /// <summary>The path of the registration call.</summary>
    public const string RegisterPath = "player/register";

    /// <summary>
    /// Creates a new player and answers its login token (content "LoginToken"). The player's id is the server's
    /// choice: nothing the request says (a device id is only what a client claims) can reach a stored player.
    /// </summary>
    private async Task<IResult> Register(HttpRequest request)
    {
        if (!await Registrations.TryTakeAsync(UserLevelService.Address(request)).ConfigureAwait(false))
            return Envelope.Failure(UserLevelService.TooManyRequests, "too many registrations from this address; try again later", 429);
        var token = await store.RegisterAsync().ConfigureAwait(false);
        return Envelope.Content(new JsonObject { ["LoginToken"] = token });
    }

    /// <summary>200 while the store answers and a data sheet is loaded; 503 with the envelope and what is wrong otherwise.</summary>
    private async Task<IResult> Health()
    {
        try
        {
            await store.PingAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
        {
            return Envelope.Failure(Envelope.ServerError, "the store does not answer", 503);
        }
        DataSheetFile? sheet;
        try
        {
            sheet = await sheets.GetAsync(DataSheetStore.DefaultIdentifier).ConfigureAwait(false);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
        {
            sheet = null;
        }
        if (sheet == null) return Envelope.Failure(Envelope.ServerError, "no data sheet is loaded", 503);
        return Envelope.Content(new JsonObject { ["store"] = "ok", ["sheetVersion"] = sheet.version });
    }

    [GeneratedRegex("^[0-9]{1,9}(\\.[0-9]{1,9}){0,3}$")]
    private static partial Regex VersionPattern();

    // ---- the calls -------------------------------------------------------------------------------

    private async Task<IResult> UploadSave(HttpRequest request)
    {
        var body = await ReadRecord(request, new[] { "LoginToken", "json" }, longKey: "json").ConfigureAwait(false);
        if (body.Failure is { } failure) return failure.ToResult();
        var token = Uri.UnescapeDataString(body["LoginToken"]);
        // A good save is stored by the token's device in one statement; any other upload learns first whether its token is valid.
        var json = body.Has("json") ? body["json"] : null;
        var stored = json is { Length: > 0 and <= MaxSaveChars } ? StoredForm(json) : null;
        if (stored != null)
            return await store.PutSaveOfTokenAsync(token, stored).ConfigureAwait(false)
                ? Envelope.Success(true) : Envelope.Failure(Envelope.InvalidAccessToken, "the login token is not valid", 401);
        var device = await store.DeviceOfTokenAsync(token).ConfigureAwait(false);
        if (device == null) return Envelope.Failure(Envelope.InvalidAccessToken, "the login token is not valid", 401);
        // Only an upload whose save text is present and empty resets the stored save; one without a save text stores nothing.
        if (json == null) return Envelope.Failure(Envelope.InvalidRequest, "the upload carries no save text (json)");
        if (json.Length == 0)
        {
            await store.DeleteSaveAsync(device).ConfigureAwait(false);
            return Envelope.Success(true);
        }
        if (json.Length > MaxSaveChars) return Envelope.Failure(Envelope.InvalidRequest, "the save is too large");
        return Envelope.Failure(Envelope.InvalidRequest, "the save is not a JSON object of a save");
    }

    private async Task<IResult> DownloadSave(HttpRequest request)
    {
        var token = request.Query["LoginToken"];
        if (token.Count != 1 || token[0]!.Length > MaxShortText) return Envelope.Failure(Envelope.InvalidAccessToken, "the login token is not valid", 401);
        var (valid, save) = await store.SaveOfTokenAsync(token[0]!).ConfigureAwait(false);
        if (!valid) return Envelope.Failure(Envelope.InvalidAccessToken, "the login token is not valid", 401);
        return save == null ? Envelope.Failure(Envelope.EmptyData, "no save is stored", 404) : Envelope.Success(save);
    }

    private async Task<IResult> SheetVersion(HttpRequest request)
    {
        var body = await ReadRecord(request, new[] { "LoginToken", "AppVersion", "LanguageId", "DatasheetIdentifier" }).ConfigureAwait(false);
        if (body.Failure is { } failure) return failure.ToResult();
        var sheet = await sheets.GetAsync(body["DatasheetIdentifier"]).ConfigureAwait(false);
        return sheet == null ? Envelope.Failure(Envelope.InvalidKey, "unknown data sheet identifier", 404) : Envelope.Success(sheet.version);
    }

    private async Task<IResult> SpecificSheet(HttpRequest request)
    {
        var body = await ReadRecord(request, new[] { "LoginToken", "AppVersion", "Identifier" }).ConfigureAwait(false);
        if (body.Failure is { } failure) return failure.ToResult();
        var sheet = await sheets.GetAsync(body["Identifier"]).ConfigureAwait(false);
        if (sheet == null) return Envelope.Failure(Envelope.InvalidKey, "unknown data sheet identifier", 404);
        var cached = sheetReply;
        if (cached == null || !ReferenceEquals(cached.sheet, sheet)) sheetReply = cached = new SheetReply(sheet, Envelope.CachedSuccess(sheet.text));
        return cached.reply;
    }

    /// <summary>Whether the application version has the track pieces of the day's races (<see cref="DailyChallengeService.TrackPiecesGameVersion"/>).</summary>
    private IResult TrackPiecesGameVersion(HttpRequest request)
    {
        var data = request.Query["data"];
        if (data.Count != 1 || !VersionPattern().IsMatch(data[0] ?? "")) return Envelope.Failure(Envelope.InvalidRequest, "data must be an application version");
        return Envelope.Success(DailyChallenges.HasTrackPieces(data[0]!));
    }

    // ---- validation ------------------------------------------------------------------------------

    private static async Task<RequestRecord> ReadRecord(HttpRequest request, string[] keys, string? longKey = null)
    {
        var (bytes, failure) = await RequestRecord.ReadBody(request, MaxBodyBytes).ConfigureAwait(false);
        return bytes == null ? RequestRecord.Refused(failure!.Value) : RequestRecord.Read(bytes, request.ContentType, keys, longKey);
    }

    /// <summary>
    /// Every failure gets the envelope: an unreadable request its status, an unexpected fault 500 (logged
    /// by type and message only, never with the request's data).
    /// </summary>
    private static async Task EnvelopeEveryFailure(HttpContext context, RequestDelegate next)
    {
        if (TooLarge(context.Request) is { } refusal)
        {
            await Envelope.Failure(Envelope.InvalidRequest, refusal.why, refusal.status).ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            context.Response.Clear();
            await Envelope.Failure(Envelope.InvalidRequest, "the request cannot be read", e.StatusCode).ExecuteAsync(context).ConfigureAwait(false);
        }
        catch (Exception e) when (!context.Response.HasStarted && e is not OperationCanceledException)
        {
            Console.Error.WriteLine("BackendServer: " + context.Request.Path + " failed: " + e.GetType().Name + ": " + e.Message);
            context.Response.Clear();
            await Envelope.Failure(Envelope.ServerError, "the server failed to answer", 500).ExecuteAsync(context).ConfigureAwait(false);
        }
    }

    /// <summary>The request line (its target) and headers a request may have: the usual limits of a web server.</summary>
    public const int MaxRequestTarget = 8 * 1024, MaxHeaderBytes = 32 * 1024, MaxHeaderCount = 100;

    private const int ServerMaxRequestLine = 256 * 1024, ServerMaxHeaderBytes = 256 * 1024, ServerMaxHeaderCount = 1000;

    /// <summary>414 for a request target past <see cref="MaxRequestTarget"/>, 431 for headers past their limits; null when the request fits.</summary>
    private static (int status, string why)? TooLarge(HttpRequest request)
    {
        int target = request.Path.Value?.Length ?? 0;
        target += request.QueryString.Value?.Length ?? 0;
        if (target > MaxRequestTarget) return (414, "the request's address is too long");
        if (request.Headers.Count > MaxHeaderCount) return (431, "the request has too many headers");
        long headerBytes = 0;
        foreach (var (name, values) in request.Headers)
        {
            headerBytes += name.Length;
            foreach (var value in values) headerBytes += value?.Length ?? 0;
        }
        return headerBytes > MaxHeaderBytes ? (431, "the request's headers are too large") : null;
    }

    /// <summary>
    /// The form of a save that is stored: a JSON object that carries its game version (a version text) and its
    /// balances (a currency model with whole-number gold and diamond amounts), with its login token emptied (the
    /// token is a secret and lives only as a hash); null when it is no save. A text without them ("{}", a save
    /// without its models) would merge into every device as a save of nothing, so it is never stored.
    /// </summary>
    public static string? StoredForm(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, SaveOptions);
            var save = document.RootElement;
            if (save.ValueKind != JsonValueKind.Object) return null;
            if (!save.TryGetProperty("PlayerDataGameVersion", out var version) || version.ValueKind != JsonValueKind.String
                || !VersionPattern().IsMatch(version.GetString()!)) return null;
            if (!save.TryGetProperty("Currencies", out var currencies) || currencies.ValueKind != JsonValueKind.Object
                || !currencies.TryGetProperty("currencyData", out var balances) || balances.ValueKind != JsonValueKind.Object
                || !WholeAmount(balances, "goldAmount") || !WholeAmount(balances, "diamondAmount")) return null;
            var output = new ArrayBufferWriter<byte>(json.Length + 64);
            using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                writer.WriteStartObject();
                foreach (var property in save.EnumerateObject())
                {
                    if (property.NameEquals("LoginToken")) writer.WriteString("LoginToken", "");
                    else property.WriteTo(writer);
                }
                writer.WriteEndObject();
            }
            return Encoding.UTF8.GetString(output.WrittenSpan);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Not JSON, a repeated key, or a text that is no valid Unicode.
            return null;
        }
    }

    private static bool WholeAmount(JsonElement balances, string name) =>
        balances.TryGetProperty(name, out var amount) && amount.ValueKind == JsonValueKind.Number && amount.TryGetInt32(out int value) && value >= 0;

    private static readonly JsonDocumentOptions SaveOptions = new() { MaxDepth = 32, AllowDuplicateProperties = false };

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (app != null)
            {
                await app.StopAsync().ConfigureAwait(false);
                await app.DisposeAsync().ConfigureAwait(false);
            }
            else if (building != null)
            {
                // Opened but never served: the web server built for it is dropped with its socket.
                await (await building.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
            }
        }
        finally
        {
            listener?.Dispose();
            if (requestLog != null) await requestLog.DisposeAsync().ConfigureAwait(false);
            DisposeStores();
        }
    }

    private void DisposeStores()
    {
        DailyChallenges.Dispose();
        UserLevels.Dispose();
        sheets.Dispose();
        limits?.Dispose();
        store.Dispose();
        location.Dispose();
    }
}
