/*
 * Drives a running BackendServer over HTTP and checks status, error code and stored data for good,
 * broken, oversized and unroutable requests. xunit builds a new instance for each test case, and
 * InitializeAsync gives it a fresh folder, server, client and token. A typical test stores a valid
 * save through Upload, Body and Post, sends a second request, and then uses StoredSaveText to see
 * whether the save survived. Read checks the envelope's shape on the way, so tests built on it
 * cover that too. Raw goes around HttpClient with plain bytes for requests that client would not
 * send.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Backend;

namespace Game.Tests.Backend;

/// <summary>The stand-in backend spoken to over HTTP as any client would, without a game around it.</summary>
public sealed class BackendRequestTests : IAsyncLifetime
{
    private readonly TempFolder dir = new();
    private readonly HttpClient http = new();
    private BackendServer server = null!;
    /// <summary>
    /// Issued for one device after the server has started; Upload and StoredSaveText both use it,
    /// so a test writes and reads the same player's save.
    /// </summary>
    private string token = "";

    private const string Balances = "\"Currencies\":{\"currencyData\":{\"goldAmount\":120,\"diamondAmount\":3}}";
    private const string StoredSave = "{\"PlayerDataGameVersion\":\"2.50.0\",\"didPlayTutorial\":true,\"timesApplicationStarted\":7," + Balances + "}";

    public async Task InitializeAsync()
    {
        server = await BackendServer.StartAsync(dir.Path, 0, SheetPath);
        http.BaseAddress = new Uri(server.BaseUrl + "/");
        token = server.IssueToken("device-a");
    }

    public async Task DisposeAsync()
    {
        // Client first, then server, then folder: the server keeps its database files open in the
        // folder until it is disposed.
        http.Dispose();
        await server.DisposeAsync();
        dir.Dispose();
    }

    private static string SheetPath => Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");

    /// <summary>
    /// Takes raw bytes because some bodies hold invalid UTF-8, which a string could not carry to
    /// the wire unchanged.
    /// </summary>
    private static ByteArrayContent Body(byte[] bytes)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    private static ByteArrayContent Body(string json) => Body(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Serializing escapes the save into a JSON string value, so the body is JSON within JSON: the
    /// record is parsed first, then the text under json.
    /// </summary>
    private string Upload(string save) => JsonSerializer.Serialize(new Dictionary<string, string> { ["LoginToken"] = token, ["json"] = save });

    /// <summary>The reply as status, error code and content data; fails when the body is no envelope.</summary>
    private static async Task<(int status, string error, JsonElement data)> Read(HttpResponseMessage reply)
    {
        var text = await reply.Content.ReadAsStringAsync();
        Assert.False(string.IsNullOrEmpty(text), "HTTP " + (int)reply.StatusCode + " came without the envelope");
        using var envelope = JsonDocument.Parse(text);
        var root = envelope.RootElement;
        // The five keys must be present in successes and errors alike; a null value passes, a
        // missing key fails with its name.
        foreach (var key in new[] { "result", "message", "content", "error", "error_description" }) Assert.True(root.TryGetProperty(key, out _), key);
        // Clone copies the element out of the document, which is disposed on return and would make
        // data unreadable. When content is no object, data stays default with ValueKind Undefined,
        // so look at error before reading it.
        var data = root.GetProperty("content").ValueKind == JsonValueKind.Object ? root.GetProperty("content").GetProperty("data").Clone() : default;
        return ((int)reply.StatusCode, root.GetProperty("error").GetString()!, data);
    }

    private async Task<(int status, string error, JsonElement data)> Post(string path, HttpContent body) => await Read(await http.PostAsync(path, body));

    private async Task<string?> StoredSaveText()
    {
        var (_, error, data) = await Read(await http.GetAsync("playerdata?LoginToken=" + Uri.EscapeDataString(token)));
        return error.Length == 0 ? data.GetString() : null;
    }

    /// <summary>
    /// The cases are a missing key, a null, a key in other case and a misspelled key. The third
    /// carries an empty text, which under the exact key json would reset the save, so matching keys
    /// without regard to case would delete data here.
    /// </summary>
    [Theory]
    [InlineData("{\"LoginToken\":\"TOKEN\"}")]
    [InlineData("{\"LoginToken\":\"TOKEN\",\"json\":null}")]
    [InlineData("{\"LoginToken\":\"TOKEN\",\"Json\":\"\"}")]
    [InlineData("{\"LoginToken\":\"TOKEN\",\"jsn\":\"{}\"}")]
    public async Task UploadWithoutASaveTextIsRefusedAndDeletesNothing(string body)
    {
        Assert.Equal((200, ""), Drop3(await Post("playerdata/", Body(Upload(StoredSave)))));
        var (status, error, _) = await Post("playerdata/", Body(body.Replace("TOKEN", token)));
        Assert.Equal((400, Envelope.InvalidRequest), (status, error));
        Assert.Equal(StoredSave, await StoredSaveText());
    }

    [Fact]
    public async Task OnlyAnEmptySaveTextResetsTheStoredSave()
    {
        await Post("playerdata/", Body(Upload(StoredSave)));
        Assert.Equal((200, ""), Drop3(await Post("playerdata/", Body(Upload("")))));
        Assert.Null(await StoredSaveText());
    }

    private static (int, string) Drop3((int status, string error, JsonElement data) reply) => (reply.status, reply.error);

    public static TheoryData<string, byte[]> BrokenBodies()
    {
        static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
        // Splices one byte between two valid texts. 0xFF occurs nowhere in UTF-8, 0xC3 opens a
        // two-byte sequence but is followed here by a backslash, and 0x80 continues a sequence
        // that was not begun.
        static byte[] WithByte(string before, byte b, string after) => Bytes(before).Append(b).Concat(Bytes(after)).ToArray();
        // Escapes come in two layers. The surrogate written with one backslash in the body is
        // decoded with the outer record, while the one with two reaches the save text as an escape
        // and is met when the save itself is parsed.
        return new TheoryData<string, byte[]>
        {
            { "a repeated record key", Bytes("{\"LoginToken\":\"TOKEN\",\"LoginToken\":\"TOKEN\",\"json\":\"{}\"}") },
            { "a repeated save text", Bytes("{\"LoginToken\":\"TOKEN\",\"json\":\"{}\",\"json\":\"\"}") },
            { "invalid UTF-8 in the token", WithByte("{\"LoginToken\":\"TOKEN", 0xFF, "\",\"json\":\"{}\"}") },
            { "invalid UTF-8 in the save", WithByte("{\"LoginToken\":\"TOKEN\",\"json\":\"{\\\"a\\\":\\\"", 0xC3, "\\\"}\"}") },
            { "invalid UTF-8 in an ignored key", WithByte("{\"LoginToken\":\"TOKEN\",\"json\":\"{}\",\"x\":\"", 0x80, "\"}") },
            { "a lone surrogate in the save text", Bytes("{\"LoginToken\":\"TOKEN\",\"json\":\"{\\\"a\\\":\\\"\\ud800\\\"}\"}") },
            { "a repeated key inside the save", Bytes("{\"LoginToken\":\"TOKEN\",\"json\":\"{\\\"a\\\":1,\\\"a\\\":2}\"}") },
            { "a lone surrogate escaped inside the save", Bytes("{\"LoginToken\":\"TOKEN\",\"json\":\"{\\\"a\\\":\\\"\\\\udc00\\\"}\"}") },
            { "a save nested too deep", Bytes("{\"LoginToken\":\"TOKEN\",\"json\":\"" + new string('[', 40) + new string(']', 40) + "\"}") },
            { "two JSON values", Bytes("{\"LoginToken\":\"TOKEN\",\"json\":\"{}\"} {}") },
        };
    }

    /// <summary>Texts that parse as JSON but are no save: stored, they would merge into the device as a save of nothing.</summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"didPlayTutorial\":true," + Balances + "}")]
    [InlineData("{\"PlayerDataGameVersion\":2," + Balances + "}")]
    [InlineData("{\"PlayerDataGameVersion\":\"new\"," + Balances + "}")]
    [InlineData("{\"PlayerDataGameVersion\":\"2.50.0\"}")]
    [InlineData("{\"PlayerDataGameVersion\":\"2.50.0\",\"Currencies\":[1,2]}")]
    [InlineData("{\"PlayerDataGameVersion\":\"2.50.0\",\"Currencies\":{\"currencyData\":{\"goldAmount\":\"12345\",\"diamondAmount\":3}}}")]
    [InlineData("{\"PlayerDataGameVersion\":\"2.50.0\",\"Currencies\":{\"currencyData\":{\"goldAmount\":-5,\"diamondAmount\":3}}}")]
    public async Task ATextWithoutItsVersionOrBalancesIsNoSaveAndStoresNothing(string save)
    {
        await Post("playerdata/", Body(Upload(StoredSave)));
        var (status, error, _) = await Post("playerdata/", Body(Upload(save)));
        Assert.Equal((400, Envelope.InvalidRequest), (status, error));
        Assert.Equal(StoredSave, await StoredSaveText());
    }

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public async Task BrokenUploadGetsTheErrorEnvelopeAndStoresNothing(string what, byte[] body)
    {
        await Post("playerdata/", Body(Upload(StoredSave)));
        // The token is swapped in at byte level: decoding a broken body to a string would turn its
        // invalid bytes into U+FFFD and repair the very thing under test.
        var (status, error, _) = await Post("playerdata/", Body(Replace(body, Encoding.UTF8.GetBytes("TOKEN"), Encoding.UTF8.GetBytes(token))));
        Assert.True((400, Envelope.InvalidRequest) == (status, error), what + ": " + status + " " + error);
        Assert.Equal(StoredSave, await StoredSaveText());
    }

    /// <summary>
    /// Copies source and puts with in place of each find it meets, scanning left to right without
    /// overlap. find must not be empty, as i would then step back by one per round and the loop
    /// would not end.
    /// </summary>
    private static byte[] Replace(byte[] source, byte[] find, byte[] with)
    {
        var result = new List<byte>(source.Length + with.Length);
        for (int i = 0; i < source.Length; i++)
        {
            if (i + find.Length <= source.Length && source.AsSpan(i, find.Length).SequenceEqual(find))
            {
                result.AddRange(with);
                // The loop's own i++ supplies the last step: a five-byte match at 15 sets i to 19,
                // and the next round reads byte 20.
                i += find.Length - 1;
            }
            else result.Add(source[i]);
        }
        return result.ToArray();
    }

    /// <summary>
    /// The first record repeats a key with the same value, so a duplicate is refused even when
    /// nothing conflicts. The last holds a lone low surrogate as an escape.
    /// </summary>
    [Theory]
    [InlineData("datasheet/versionwithidentifier", "{\"Identifier\":\"default\",\"DatasheetIdentifier\":\"default\",\"DatasheetIdentifier\":\"default\"}")]
    [InlineData("datasheet/getspecificsheet", "{\"Identifier\":\"default\",\"Identifier\":\"x\"}")]
    [InlineData("datasheet/versionwithidentifier", "{\"DatasheetIdentifier\":\"\\udfff\"}")]
    public async Task EveryRouteAnswersABrokenRecordWithTheEnvelope(string path, string body)
    {
        var (status, error, _) = await Post(path, Body(body));
        Assert.Equal((400, Envelope.InvalidRequest), (status, error));
    }

    [Fact]
    public async Task BodyOverTheSizeLimitGets413WithTheEnvelope()
    {
        var huge = Upload(new string('x', BackendServer.MaxBodyBytes + 10));
        var (status, error, _) = await Post("playerdata/", Body(huge));
        Assert.Equal((413, Envelope.InvalidRequest), (status, error));
        Assert.Null(await StoredSaveText());
    }

    [Theory]
    [InlineData("PUT", "playerdata/", 404)]
    [InlineData("DELETE", "playerdata", 404)]
    [InlineData("GET", "no/such/route", 404)]
    [InlineData("POST", "datasheet/getspecificsheet", 415)]
    public async Task RequestsThatNoRouteServesGetTheEnvelope(string method, string path, int expected)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), path);
        // The body is valid JSON, so the content type alone causes the 415. The other cases go
        // without a body.
        if (method == "POST") request.Content = new StringContent("{}", Encoding.UTF8, "text/plain");
        var (status, error, _) = await Read(await http.SendAsync(request));
        Assert.Equal(expected, status);
        Assert.NotEqual("", error);
    }

    /// <summary>An address or headers past the usual limits: the refusal carries the envelope like every other.</summary>
    [Theory]
    [InlineData("address", 414)]
    [InlineData("one huge header", 431)]
    [InlineData("many headers", 431)]
    public async Task AnOversizedAddressOrHeadersGetTheirStatusWithTheEnvelope(string what, int expected)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, what == "address"
            ? "playerdata?LoginToken=" + new string('a', BackendServer.MaxRequestTarget) : "playerdata?LoginToken=x");
        if (what == "one huge header") request.Headers.TryAddWithoutValidation("X-Filler", new string('h', BackendServer.MaxHeaderBytes + 10));
        // Counting from 0 through MaxHeaderCount adds one header more than the limit, even before
        // the client's own Host header.
        if (what == "many headers")
            for (int i = 0; i <= BackendServer.MaxHeaderCount; i++) request.Headers.TryAddWithoutValidation("X-Filler-" + i, "h");
        var (status, error, _) = await Read(await http.SendAsync(request));
        Assert.Equal((expected, Envelope.InvalidRequest), (status, error));
    }

    /// <summary>Requests the web server refuses by itself, before the backend sees them, as raw bytes on the wire.</summary>
    public static TheoryData<string, int> RefusedByTheWebServer => new()
    {
        { "a 300 KB address", 414 },
        { "300 KB of headers", 431 },
        { "a garbage request line", 400 },
        { "no Host header", 400 },
        { "%00 in the path", 400 },
    };

    [Theory]
    [MemberData(nameof(RefusedByTheWebServer))]
    public async Task WhatTheWebServerRefusesByItselfStillGetsTheEnvelope(string what, int expected)
    {
        var request = what switch
        {
            "a 300 KB address" => "GET /playerdata?LoginToken=" + new string('a', 300 * 1024) + " HTTP/1.1\r\nHost: a\r\n\r\n",
            "300 KB of headers" => "GET /playerdata HTTP/1.1\r\nHost: a\r\nX-Filler: " + new string('h', 300 * 1024) + "\r\n\r\n",
            "a garbage request line" => "GARBAGE\r\n\r\n",
            "no Host header" => "GET /playerdata HTTP/1.1\r\n\r\n",
            _ => "GET /player%00data HTTP/1.1\r\nHost: a\r\n\r\n",
        };
        // The server started as a program's and the one embedded in the game (on a socket of its own).
        await using var embedded = BackendServer.OpenOnFreePort(Path.Combine(dir.Path, "embedded"), SheetPath);
        await embedded.ServeAsync();
        foreach (var url in new[] { server.BaseUrl, embedded.BaseUrl })
        {
            // HttpClient adds a Host header itself and cannot send a malformed request line, so
            // these bytes go through a bare socket.
            var (status, headers, body) = await Raw(new Uri(url), Encoding.ASCII.GetBytes(request));
            Assert.True(status == expected, $"{what}: {status} {headers}");
            Assert.Contains("Content-Type: application/json", headers);
            using var envelope = JsonDocument.Parse(body);
            Assert.Equal(("error", Envelope.InvalidRequest), (envelope.RootElement.GetProperty("result").GetString(), envelope.RootElement.GetProperty("error").GetString()));
        }
    }

    /// <summary>Sends bytes on a connection of its own and reads the answer to the connection's end: status, head and body.</summary>
    private static async Task<(int Status, string Head, string Body)> Raw(Uri server, byte[] request)
    {
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        // The server may answer and close before it has read all of an oversized request.
        try { await stream.WriteAsync(request); } catch (IOException) { }
        var answer = new MemoryStream();
        // Reading to the end works because the server closes the connection after these refusals;
        // a reply that kept it alive would leave CopyToAsync waiting. A reset after the answer
        // ends the copy with an IOException, and the bytes read so far are kept.
        try { await stream.CopyToAsync(answer); } catch (IOException) { }
        var text = Encoding.UTF8.GetString(answer.ToArray());
        int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(end > 0, "no answer: " + text);
        // The status follows the nine characters of "HTTP/1.1 ", hence three characters from index
        // 9. The head ends before the blank line, and the body starts after its four characters.
        return (int.Parse(text.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture), text[..end], text[(end + 4)..]);
    }

    [Fact]
    public async Task FaultOfTheServerGets500WithTheEnvelope()
    {
        // A store that can no longer write: the upload fails inside the server, not in the request.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(dir.Path, "backend.db") + ";Pooling=False"))
        {
            // Pooling is off, so disposing this connection closes the file instead of leaving it
            // open in a pool after the test.
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE saves";
            drop.ExecuteNonQuery();
        }
        var (status, error, _) = await Post("playerdata/", Body(Upload(StoredSave)));
        Assert.Equal((500, Envelope.ServerError), (status, error));
    }

    [Fact]
    public async Task ServedSheetIsKeptUntilItsFileChanges()
    {
        // WriteAllText creates no folders, so the start of the server must already have made
        // datasheets. A file named after the identifier takes precedence over the sheet given at
        // start.
        var dropped = Path.Combine(dir.Path, "datasheets", "default.json");
        async Task<int> Version() => (await Post("datasheet/versionwithidentifier", Body("{\"DatasheetIdentifier\":\"default\"}"))).data.GetInt32();
        int builtIn = await Version();

        File.WriteAllText(dropped, "{\"SheetVersion\":[{\"versionnumber\":900}]}");
        Assert.Equal(900, await Version());

        // Same size and write time: the sheet in memory is served, the file is not read again.
        var written = File.GetLastWriteTimeUtc(dropped);
        File.WriteAllText(dropped, "{\"SheetVersion\":[{\"versionnumber\":901}]}");
        File.SetLastWriteTimeUtc(dropped, written);
        Assert.Equal(900, await Version());

        // The content stays as it is; the new time alone makes the server read the file again.
        File.SetLastWriteTimeUtc(dropped, written.AddSeconds(1));
        Assert.Equal(901, await Version());
        var (_, _, sheet) = await Post("datasheet/getspecificsheet", Body("{\"Identifier\":\"default\"}"));
        Assert.Contains("901", sheet.GetString());

        File.Delete(dropped);
        Assert.Equal(builtIn, await Version());
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task StoreFilesAreReadableByTheirOwnerOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        await Post("playerdata/", Body(Upload(StoredSave)));
        // The -wal and -shm files are SQLite's companions in write-ahead mode and exist while the
        // database is open, so they are checked with the server still running. The -wal file holds
        // recent writes, so a wider mode on it would expose saves even with backend.db closed to
        // others.
        foreach (var file in new[] { "backend.db", "backend.db-wal", "backend.db-shm" })
        {
            var path = Path.Combine(dir.Path, file);
            Assert.True(File.Exists(path), file);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public async Task ManyClientsAtOnceEachReadTheirOwnSave()
    {
        var tokens = Enumerable.Range(0, 64).Select(i => server.IssueToken("device-" + i)).ToArray();
        // The pairs run interleaved over one HttpClient. Within a pair the download waits for its
        // upload, so a missing save is no race of the test itself.
        var replies = await Task.WhenAll(tokens.Select(async (t, i) =>
        {
            // The index makes each save unique, so a reply mixed up between clients shows as a
            // differing text.
            var save = "{\"PlayerDataGameVersion\":\"2.50.0\",\"timesApplicationStarted\":" + i + "," + Balances + "}";
            var upload = JsonSerializer.Serialize(new Dictionary<string, string> { ["LoginToken"] = t, ["json"] = save });
            var up = await Post("playerdata/", Body(upload));
            var down = await Read(await http.GetAsync("playerdata?LoginToken=" + Uri.EscapeDataString(t)));
            return (up.error, down.error, stored: down.data.ValueKind == JsonValueKind.String ? down.data.GetString() : null, save);
        }));
        foreach (var r in replies) Assert.Equal(("", "", r.save), (r.Item1, r.Item2, r.stored));
    }
}
