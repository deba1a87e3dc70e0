/*
 * Checks the two-step start of BackendServer: OpenOnFreePort takes a port and opens the store, and
 * ServeAsync begins answering. One test sends requests between the two steps and expects normal
 * replies afterwards. The other disposes the server from either state and binds the same port
 * again. Both work in a temporary folder that outlives the server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Backend;

namespace Game.Tests.Backend;

/// <summary>A backend opened on its own socket: its address is known before it serves, and calls made meanwhile are answered once it does.</summary>
public class BackendOpenedOnFreePortTests
{
    private const string Save = "{\"PlayerDataGameVersion\":\"2.50.0\",\"Currencies\":{\"currencyData\":{\"goldAmount\":7,\"diamondAmount\":1}}}";

    [Fact]
    public async Task CallsSentBeforeTheServerAnswersAreAnsweredOnceItServes()
    {
        using var folder = new TempFolder();
        var sheet = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        await using var server = BackendServer.OpenOnFreePort(folder.Path, sheet);
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        // The store is open before the server serves: tokens are issued at once.
        var token = server.IssueToken("device-early");
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };

        var body = new StringContent(JsonSerializer.Serialize(new Dictionary<string, string> { ["LoginToken"] = token, ["json"] = Save }), Encoding.UTF8);
        body.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // Both tasks are left running on purpose: awaiting them here would wait for a server that
        // starts answering further down. Connecting has to succeed already, as a refused
        // connection would fault the task.
        var upload = http.PostAsync("playerdata/", body);
        var version = http.GetAsync("settings/trackpiecesgameversion?data=2.50.0");

        await server.ServeAsync();

        using (var uploaded = await upload) Assert.Equal(HttpStatusCode.OK, uploaded.StatusCode);
        using (var answered = await version) Assert.Equal(HttpStatusCode.OK, answered.StatusCode);
        using var download = await http.GetAsync("playerdata?LoginToken=" + Uri.EscapeDataString(token));
        using var envelope = JsonDocument.Parse(await download.Content.ReadAsStringAsync());
        // The save went up as a string inside the record and must come back character for
        // character, not reformatted.
        Assert.Equal(Save, envelope.RootElement.GetProperty("content").GetProperty("data").GetString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task DisposingTheServerFreesItsPortWhetherItServedOrNot(bool served)
    {
        using var folder = new TempFolder();
        var server = BackendServer.OpenOnFreePort(folder.Path);
        int port = new Uri(server.BaseUrl).Port;
        if (served) await server.ServeAsync();
        await server.DisposeAsync();

        using var again = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Bind throws a SocketException while another listener holds the port, so getting past
        // these two calls is the check.
        again.Bind(new IPEndPoint(IPAddress.Loopback, port));
        again.Listen();
    }
}
