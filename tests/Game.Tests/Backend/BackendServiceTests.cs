/*
 * Exercises a BackendServer over HTTP for what it offers beyond saves: registering players,
 * reporting health and logging requests. Each test starts its own server on a temporary folder, so
 * stored players, registration allowances and logs do not carry over. Send makes one request, with
 * a JSON record if given, and returns status, error code and content. The registration test
 * replaces the server's clock to step through the limit without waiting, and the log test stops
 * the server before reading what it wrote.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend;

namespace Game.Tests.Backend;

/// <summary>The backend as a service of its own, over HTTP: registration of new players, the health answer and the request log.</summary>
public sealed class BackendServiceTests
{
    private static readonly string SheetPath = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");

    private static async Task<(int status, string error, JsonElement content)> Send(HttpClient http, HttpMethod method, string path, JsonObject? record = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (record != null) request.Content = new StringContent(record.ToJsonString(), Encoding.UTF8, "application/json");
        using var reply = await http.SendAsync(request);
        using var envelope = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return ((int)reply.StatusCode, envelope.RootElement.GetProperty("error").GetString()!, envelope.RootElement.GetProperty("content").Clone());
    }

    /// <summary>
    /// The gold amount marks whose save it is: the test stores 500 for one player and 7 for another
    /// and tells them apart on download.
    /// </summary>
    private static JsonObject SaveUpload(string token, int gold) => new()
    {
        ["LoginToken"] = token,
        ["json"] = "{\"PlayerDataGameVersion\":\"2.50.0\",\"Currencies\":{\"currencyData\":{\"goldAmount\":" + gold + ",\"diamondAmount\":1}}}",
    };

    [Fact]
    public async Task ARegistrationMakesANewPlayerWhateverItClaimsAndAnAddressGetsAFew()
    {
        using var dir = new TempFolder();
        await using var server = await BackendServer.StartAsync(dir.Path, 0, SheetPath);
        var now = new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable, not its value, so adding to now later moves the
        // server's clock too.
        server.Registrations.UtcNow = () => now;
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };
        var existing = server.IssueToken("device-x");
        Assert.Equal(200, (await Send(http, HttpMethod.Post, "playerdata/", SaveUpload(existing, 500))).status);

        // A registration that claims the stored player's device id is a new player all the same.
        var tokens = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            // The claimed DeviceId must not lead to the existing player; if it did, the returned
            // token would open that player's save.
            var (status, error, content) = await Send(http, HttpMethod.Post, BackendServer.RegisterPath, new JsonObject { ["DeviceId"] = "device-x" });
            Assert.Equal((200, ""), (status, error));
            tokens.Add(content.GetProperty("LoginToken").GetString()!);
        }
        Assert.NotEqual(tokens[0], tokens[1]);
        Assert.Equal((404, Envelope.EmptyData), Drop(await Send(http, HttpMethod.Get, "playerdata?LoginToken=" + Uri.EscapeDataString(tokens[0]))));
        Assert.Equal(200, (await Send(http, HttpMethod.Post, "playerdata/", SaveUpload(tokens[0], 7))).status);
        Assert.Contains("\"goldAmount\":500", (await Send(http, HttpMethod.Get, "playerdata?LoginToken=" + Uri.EscapeDataString(existing))).content.GetProperty("data").GetString());
        Assert.Contains("\"goldAmount\":7", (await Send(http, HttpMethod.Get, "playerdata?LoginToken=" + Uri.EscapeDataString(tokens[0]))).content.GetProperty("data").GetString());
        // The second registration stays empty after the first one uploads, so the two are separate
        // players and not two tokens for one.
        Assert.Equal((404, Envelope.EmptyData), Drop(await Send(http, HttpMethod.Get, "playerdata?LoginToken=" + Uri.EscapeDataString(tokens[1]))));

        // The address's registrations run out, and come back with time.
        for (int i = 2; i < server.Registrations.Burst; i++) Assert.Equal(200, (await Send(http, HttpMethod.Post, BackendServer.RegisterPath, new JsonObject())).status);
        // Two registrations were spent above and the loop starts at 2, so Burst of them have
        // succeeded by now. With a Burst of 5 the loop makes three more and this sixth one is
        // refused.
        Assert.Equal((429, UserLevelService.TooManyRequests), Drop(await Send(http, HttpMethod.Post, BackendServer.RegisterPath, new JsonObject())));
        now += server.Registrations.Refill;
        Assert.Equal(200, (await Send(http, HttpMethod.Post, BackendServer.RegisterPath, new JsonObject())).status);
    }

    private static (int, string) Drop((int status, string error, JsonElement content) reply) => (reply.status, reply.error);

    [Theory]
    [InlineData(true, 200, "")]
    [InlineData(false, 503, "no data sheet is loaded")]
    public async Task HealthSaysWhetherTheStoreAnswersAndASheetIsLoaded(bool withSheet, int status, string problem)
    {
        using var dir = new TempFolder();
        await using var server = await BackendServer.StartAsync(dir.Path, 0, withSheet ? SheetPath : null);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };
        using var reply = await http.GetAsync("health");
        Assert.Equal(status, (int)reply.StatusCode);
        var envelope = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        // An absent or null description reads as the empty text expected for a healthy server.
        Assert.Equal(problem, envelope["error_description"]?.GetValue<string>() ?? "");
        if (withSheet) Assert.Equal("ok", envelope["content"]!["store"]!.GetValue<string>());
    }

    [Fact]
    public async Task TheRequestLogHasALinePerRequestWithoutItsQuery()
    {
        using var dir = new TempFolder();
        var log = new StringWriter();
        // The server may log from several threads, and StringWriter is not thread-safe; the
        // wrapper locks each call.
        var lines = TextWriter.Synchronized(log);
        // The inner block disposes the server before log is read, which the checks below depend
        // on.
        await using (var server = await BackendServer.StartAsync(dir.Path, 0, SheetPath, requestLog: lines))
        {
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };
            (await http.GetAsync("playerdata?LoginToken=secret-token")).Dispose();
            (await http.GetAsync("health")).Dispose();
        }
        // The log is written out when the server stops.
        var written = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!).ToList();
        // The order is fixed because each request is awaited before the next. The unknown token
        // gives 401 and is still logged, with the path cut before its query.
        Assert.Equal(new[] { ("GET", "/playerdata", 401), ("GET", "/health", 200) },
            written.Select(l => (l["method"]!.GetValue<string>(), l["path"]!.GetValue<string>(), l["status"]!.GetValue<int>())));
        Assert.All(written, l => Assert.InRange(l["ms"]!.GetValue<double>(), 0, 60_000));
        Assert.DoesNotContain("secret-token", log.ToString());
    }
}
