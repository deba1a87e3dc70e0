using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Backend;

/// <summary>
/// The stand-in game backend: a minimal-API server on 127.0.0.1 with a SQLite store. Saves are kept per
/// device and reached only through that device's login token; a request without a known token gets
/// "invalid_access_token". Tokens are issued in-process (<see cref="IssueToken"/>), never over the wire.
/// </summary>
public sealed partial class BackendServer : IAsyncDisposable
{
    public const int MaxBodyBytes = 2 * 1024 * 1024;
    public const int MaxSaveChars = 1024 * 1024;
    public const int MaxShortText = 256;

    private readonly WebApplication app;
    private readonly BackendStore store;
    private readonly DataSheetStore sheets;

    private BackendServer(WebApplication app, BackendStore store, DataSheetStore sheets, string baseUrl)
    {
        this.app = app;
        this.store = store;
        this.sheets = sheets;
        BaseUrl = baseUrl;
    }

    /// <summary>The base address, "http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The daily challenge: its clock, track pools and store.</summary>
    public DailyChallengeService DailyChallenges { get; private init; } = null!;

    /// <summary>Starts the server on 127.0.0.1 (port 0 picks a free one) with its store in <paramref name="dataDir"/>.</summary>
    public static async Task<BackendServer> StartAsync(string dataDir, int port = 0, string? builtInSheetPath = null)
    {
        Directory.CreateDirectory(dataDir);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.WebHost.ConfigureKestrel(o => o.Limits.MaxRequestBodySize = MaxBodyBytes);
        var app = builder.Build();
        var store = new BackendStore(Path.Combine(dataDir, "backend.db"));
        var sheets = new DataSheetStore(dataDir, builtInSheetPath);
        BackendServer? server = null;
        app.MapPost("/playerdata/", (HttpRequest r) => server!.UploadSave(r));
        app.MapGet("/playerdata", (HttpRequest r) => server!.DownloadSave(r));
        app.MapPost("/datasheet/versionwithidentifier", (HttpRequest r) => server!.SheetVersion(r));
        app.MapPost("/datasheet/getspecificsheet", (HttpRequest r) => server!.SpecificSheet(r));
        app.MapGet("/settings/trackpiecesgameversion", (HttpRequest r) => TrackPiecesGameVersion(r));
        var daily = new DailyChallengeService(Path.Combine(dataDir, "backend.db"));
        DailyChallengeRoutes.Map(app, daily, store, sheets);
        LeaderboardRoutes.Map(app, daily.Store, store);
        app.MapFallback(() => Envelope.Failure(Envelope.InvalidRequest, "unknown path", 404));
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new BackendServer(app, store, sheets, address.TrimEnd('/')) { DailyChallenges = daily };
        return server;
    }

    /// <summary>Issues a login token bound to a device id (letters, digits, '-' and '_', at most 128); an earlier token of the device stops working.</summary>
    public string IssueToken(string deviceId)
    {
        if (!DeviceIdPattern().IsMatch(deviceId ?? "")) throw new ArgumentException("a device id is 1 to 128 letters, digits, '-' or '_'", nameof(deviceId));
        return store.IssueToken(deviceId!);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,128}$")]
    private static partial Regex DeviceIdPattern();

    [GeneratedRegex("^[0-9]{1,9}(\\.[0-9]{1,9}){0,3}$")]
    private static partial Regex VersionPattern();

    // ---- the calls -------------------------------------------------------------------------------

    private async Task<IResult> UploadSave(HttpRequest request)
    {
        var body = await ReadRecord(request, "LoginToken", "json").ConfigureAwait(false);
        if (body.error != null) return body.error;
        var device = store.DeviceOfToken(Uri.UnescapeDataString(body.fields["LoginToken"]));
        if (device == null) return Envelope.Failure(Envelope.InvalidAccessToken, "the login token is not valid", 401);
        var json = body.fields["json"];
        if (json.Length == 0)
        {
            store.DeleteSave(device);
            return Envelope.Success(true);
        }
        if (json.Length > MaxSaveChars) return Envelope.Failure(Envelope.InvalidRequest, "the save is too large");
        var stored = StoredForm(json);
        if (stored == null) return Envelope.Failure(Envelope.InvalidRequest, "the save is not a JSON object of a save");
        store.PutSave(device, stored);
        return Envelope.Success(true);
    }

    private IResult DownloadSave(HttpRequest request)
    {
        var token = request.Query["LoginToken"];
        if (token.Count != 1 || token[0]!.Length > MaxShortText) return Envelope.Failure(Envelope.InvalidAccessToken, "the login token is not valid", 401);
        var device = store.DeviceOfToken(token[0]!);
        if (device == null) return Envelope.Failure(Envelope.InvalidAccessToken, "the login token is not valid", 401);
        var save = store.GetSave(device);
        return save == null ? Envelope.Failure(Envelope.EmptyData, "no save is stored", 404) : Envelope.Success(save);
    }

    private async Task<IResult> SheetVersion(HttpRequest request)
    {
        var body = await ReadRecord(request, "LoginToken", "AppVersion", "LanguageId", "DatasheetIdentifier").ConfigureAwait(false);
        if (body.error != null) return body.error;
        var sheet = sheets.Get(body.fields["DatasheetIdentifier"]);
        return sheet == null ? Envelope.Failure(Envelope.InvalidKey, "unknown data sheet identifier", 404) : Envelope.Success(sheet.Value.version);
    }

    private async Task<IResult> SpecificSheet(HttpRequest request)
    {
        var body = await ReadRecord(request, "LoginToken", "AppVersion", "Identifier").ConfigureAwait(false);
        if (body.error != null) return body.error;
        var sheet = sheets.Get(body.fields["Identifier"]);
        return sheet == null ? Envelope.Failure(Envelope.InvalidKey, "unknown data sheet identifier", 404) : Envelope.Success(sheet.Value.text);
    }

    /// <summary>Whether the track pieces of this backend suit the given application version (every well-formed version does).</summary>
    private static IResult TrackPiecesGameVersion(HttpRequest request)
    {
        var data = request.Query["data"];
        if (data.Count != 1 || !VersionPattern().IsMatch(data[0] ?? "")) return Envelope.Failure(Envelope.InvalidRequest, "data must be an application version");
        return Envelope.Success(true);
    }

    // ---- validation ------------------------------------------------------------------------------

    private readonly record struct Record(Dictionary<string, string> fields, IResult? error);

    /// <summary>Reads a request record: a JSON object whose listed keys are strings (missing ones empty); the login token and the short texts are bounded.</summary>
    private static async Task<Record> ReadRecord(HttpRequest request, params string[] keys)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (request.ContentType == null || !request.ContentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return new Record(fields, Envelope.Failure(Envelope.InvalidRequest, "the body must be application/json", 415));
        JsonNode? node;
        try
        {
            node = await JsonNode.ParseAsync(request.Body).ConfigureAwait(false);
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException)
        {
            return new Record(fields, Envelope.Failure(Envelope.InvalidRequest, "the body is not JSON"));
        }
        if (node is not JsonObject obj) return new Record(fields, Envelope.Failure(Envelope.InvalidRequest, "the body is not a JSON object"));
        foreach (var key in keys)
        {
            var value = obj[key];
            if (value == null)
            {
                fields[key] = "";
                continue;
            }
            if (value.GetValueKind() != JsonValueKind.String)
                return new Record(fields, Envelope.Failure(Envelope.InvalidRequest, key + " must be a text"));
            var text = value.GetValue<string>();
            if (key != "json" && text.Length > MaxShortText)
                return new Record(fields, Envelope.Failure(Envelope.InvalidRequest, key + " is too long"));
            fields[key] = text;
        }
        return new Record(fields, null);
    }

    /// <summary>
    /// The form of a save that is stored: a JSON object whose version stamp, when present, is a text, with
    /// its login token emptied (the token is a secret and lives only as a hash); null when it is no save.
    /// </summary>
    private static string? StoredForm(string json)
    {
        try
        {
            var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 32 });
            if (node is not JsonObject save) return null;
            if (save["PlayerDataGameVersion"] is { } version && version.GetValueKind() != JsonValueKind.String) return null;
            if (save.ContainsKey("LoginToken")) save["LoginToken"] = "";
            return save.ToJsonString();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        DailyChallenges.Dispose();
        store.Dispose();
    }
}
