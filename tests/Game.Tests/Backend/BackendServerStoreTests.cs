/*
 * Runs BackendServer over the stores a connection string can choose and checks that clients see
 * the same behaviour. The main test walks one server through saves, data sheet, shared levels and
 * rating, in an order where later calls use what earlier ones returned, such as the token and the
 * level code. The remaining two tests look at the connection string itself: strings that are
 * refused, and the defaults added for PostgreSQL. Send and Post build the requests and unpack the
 * envelope for the main test.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Backend;
using Content.TrackData;

namespace Game.Tests.Backend;

/// <summary>The stand-in backend started over either store: the same calls answer the same way.</summary>
public class BackendServerStoreTests
{
    private const string Save = "{\"PlayerDataGameVersion\":\"2.50.0\",\"Currencies\":{\"currencyData\":{\"goldAmount\":120,\"diamondAmount\":3}}}";

    private static async Task<(int status, string error, JsonElement content)> Send(HttpClient http, HttpRequestMessage request)
    {
        using var reply = await http.SendAsync(request);
        using var envelope = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // content is cloned because the document behind it is disposed when this method returns.
        return ((int)reply.StatusCode, envelope.RootElement.GetProperty("error").GetString()!, envelope.RootElement.GetProperty("content").Clone());
    }

    private static HttpRequestMessage Post(string path, object record)
    {
        var content = new StringContent(JsonSerializer.Serialize(record), Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
    }

    [SkippableTheory]
    [MemberData(nameof(StoreTests.Kinds), MemberType = typeof(StoreTests))]
    public async Task SavesSheetsAndSharedLevelsAreServedFromTheStore(string kind)
    {
        using var s = new StoreUnderTest(kind);
        var sheet = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        await using var server = await BackendServer.StartAsync(s.Folder["server"], 0, sheet, store: s.ConnectionString);
        server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };
        var token = server.IssueToken("device-a");

        Assert.Equal((200, ""), Drop(await Send(http, Post("playerdata/", new Dictionary<string, string> { ["LoginToken"] = token, ["json"] = Save }))));
        var (status, error, content) = await Send(http, new HttpRequestMessage(HttpMethod.Get, "playerdata?LoginToken=" + Uri.EscapeDataString(token)));
        Assert.Equal((200, "", Save), (status, error, content.GetProperty("data").GetString()));
        Assert.Equal((401, Envelope.InvalidAccessToken), Drop(await Send(http, new HttpRequestMessage(HttpMethod.Get, "playerdata?LoginToken=unknown"))));

        var version = await Send(http, Post("datasheet/versionwithidentifier", new Dictionary<string, string> { ["DatasheetIdentifier"] = "default" }));
        // The expected version is computed from the sheet file itself, so the test holds when the
        // sheet is replaced.
        Assert.Equal(DataSheetStore.VersionOf(File.ReadAllText(sheet)), version.content.GetProperty("data").GetInt32());

        var upload = await Send(http, Post("ucl/upload", new Dictionary<string, object>
        {
            ["LevelData"] = SharedLevelSeeds.LevelTexts().First().level, ["CreatorId"] = "creator-a", ["AppVersion"] = "2.50.0",
        }));
        var code = upload.content.GetProperty("data").GetString()!;
        Assert.Equal((200, ""), Drop(await Send(http, Post("ucl/rate", new Dictionary<string, object> { ["UserId"] = "voter", ["UCLKey"] = code, ["IsRatedUp"] = true }))));
        var list = await Send(http, Post("ucl/list", new Dictionary<string, object> { ["Page"] = 0, ["ListType"] = 2, ["AppVersion"] = "2.50.0" }));
        var top = list.content.GetProperty("views")[0];
        // This test uploads one level and rates it up once, hence a score of 1 at the head of the
        // list.
        Assert.Equal((code, 1), (top.GetProperty("UclId").GetString(), top.GetProperty("RatingScore").GetInt32()));
    }

    /// <summary>
    /// The cases are an unknown key, a string that names no database, and plain words.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Bogus Key=1")]
    [InlineData("Host=127.0.0.1;Username=u")]
    [InlineData("just some words")]
    public async Task AStoreThatIsNoConnectionStringIsRefusedWithoutRepeatingIt(string store)
    {
        using var folder = new TempFolder();
        // The password is appended to each bad string, so a message that quoted its input would
        // contain it.
        var refused = await Assert.ThrowsAsync<ArgumentException>(() => BackendServer.StartAsync(folder.Path, 0, store: store + ";Password=secret-words"));
        Assert.DoesNotContain("secret-words", refused.Message);
        // The refusal must come before a store is opened: no SQLite file may be left in the folder
        // as a silent fallback.
        Assert.False(File.Exists(folder["backend.db"]));
    }

    /// <summary>
    /// The first case shows the values filled in when the string is silent: NoResetOnClose true and
    /// MaxAutoPrepare 32. The other two override one and keep the other, and the last shows that a
    /// key spelled in lower case without spaces counts as set.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Database=kz", true, 32)]
    [InlineData("Host=127.0.0.1;Database=kz;No Reset On Close=false", false, 32)]
    [InlineData("Host=127.0.0.1;Database=kz;maxautoprepare=0", true, 0)]
    public void PooledPostgresConnectionsKeepTheirPreparedStatementsUnlessTheStoreSaysOtherwise(string store, bool noReset, int autoPrepare)
    {
        using var folder = new TempFolder();
        using var location = StoreLocation.Open(folder.Path, store);
        var used = new Npgsql.NpgsqlConnectionStringBuilder(location.Postgres!.ConnectionString);
        Assert.Equal((noReset, autoPrepare), (used.NoResetOnClose, used.MaxAutoPrepare));
    }

    private static (int, string) Drop((int status, string error, JsonElement content) reply) => (reply.status, reply.error);
}
