/*
 * Follows WebRequest from building its URL and body to reading the reply, with FakeTransport in
 * place of the network. Fixture boots a game host, installs the fake and a test address, and its
 * Run steps the host until a request is done. A test sets the transport's reply before creating
 * the request, then looks at the returned response or at what was sent. WebCall.Transport and
 * BackendSettings.server_url are static, so each test makes its own Fixture to set them afresh.
 */
using System.Text;
using Engine.Platform;
using Game.Core.Web;

namespace Game.Tests.Player;

public class WebClientTests
{
    /// <summary>
    /// Records each request and answers at once with the current reply, which a test may swap
    /// between requests.
    /// </summary>
    private sealed class FakeTransport : IWebTransport
    {
        public readonly List<(string method, string url, string body, Dictionary<string, string> headers)> sent = new();
        public WebReply reply = new(200, Encoding.UTF8.GetBytes("""{"result":"success","message":"m","content":{"data":true},"error":"","error_description":""}"""), null);

        public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            // A missing body is recorded as "", the same as an empty one. The headers are copied,
            // so the record keeps them as they were at the time of sending.
            lock (sent) sent.Add((method, url, body == null ? "" : Encoding.UTF8.GetString(body), new Dictionary<string, string>(headers)));
            return Task.FromResult(reply);
        }
    }

    private sealed class Fixture : IDisposable
    {
        public readonly GameTestHost host = new();
        public readonly FakeTransport transport = new();

        public Fixture()
        {
            // The datasheet check is run to its end before the transport is swapped, so its
            // request cannot land in sent, where tests count on finding only their own.
            bool checkedSheet = false;
            Game.Core.GameController.DataManager.DownloadDatasheet(_ => checkedSheet = true);
            Assert.True(host.StepUntil(() => checkedSheet, 600));
            WebCall.Transport = transport;
            BackendSettings.server_url = "https://backend.test";
        }

        public WebResponse<T>? Run<T>(WebRequest<T> request)
        {
            // A request that does not finish within 600 steps fails here instead of hanging the
            // test. The response may still be null when the reply could not be read.
            Assert.True(host.StepUntil(request.IsDone, 600));
            return request.GetResponse();
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void GetQueriesCarryTheTokenAndEscapedData()
    {
        using var f = new Fixture();
        f.Run(new WebRequest<BoolResponse>("dailychallenge/download", HttpRequestMethod.GET, null, false));
        f.Run(new WebRequest<StringResponse>("playerdata", HttpRequestMethod.GET, null, true));
        f.Run(new WebRequest<BoolResponse>("ucl/download", HttpRequestMethod.GET, new StringRequest { data = "a&b=c#d e" }, false));
        f.Run(new WebRequest<BoolResponse>("n", HttpRequestMethod.GET, new IntRequest { data = -12 }, false));
        // Run waits for each request before the next is created, so the urls stand in the order of
        // the calls above.
        var urls = f.transport.sent.Select(s => s.url).ToArray();
        // With neither token nor data there is no query at all. Asking for the token adds
        // LoginToken, empty here as nobody is logged in. A data record brings LoginToken along
        // even when the token flag is false.
        Assert.Equal("https://backend.test/dailychallenge/download", urls[0]);
        Assert.Equal("https://backend.test/playerdata?LoginToken=", urls[1]);
        Assert.Equal("https://backend.test/ucl/download?LoginToken=&data=a%26b%3Dc%23d%20e", urls[2]);
        Assert.Equal("https://backend.test/n?LoginToken=&data=-12", urls[3]);
        // Reads the query back as a server would. Unescaped, "a&b=c#d e" would split into data=a
        // and a further key b, and everything from the # on would be lost as a fragment.
        var query = System.Web.HttpUtility.ParseQueryString(new Uri(urls[2]).Query);
        Assert.Equal(new[] { "LoginToken", "data" }, query.AllKeys);
        Assert.Equal("a&b=c#d e", query["data"]);
    }

    [Fact]
    public void PostSendsTheRecordAsJsonWithTheEscapedToken()
    {
        using var f = new Fixture();
        // The slash and the plus both need escaping, so the token shows that it is percent-encoded
        // even inside a JSON body.
        GameTestHost.Save.LoginToken = "a/b+c";
        f.Run(new WebRequest<BoolResponse>("playerdata/", HttpRequestMethod.POST, new Game.Data.Manager.PlayerDataUpdateRequest { json = "{\"x\":\"\\\"\"}" }, true));
        var (method, url, body, headers) = f.transport.sent.Single();
        Assert.Equal(("POST", "https://backend.test/playerdata/"), (method, url));
        Assert.Equal("application/json", headers["Content-Type"]);
        // The save text is JSON held in a JSON string, so it is escaped once more: each quote in
        // {"x":"\""} gains a backslash and its own backslash is doubled.
        Assert.Equal("{\"LoginToken\":\"a%2Fb%2Bc\",\"json\":\"{\\\"x\\\":\\\"\\\\\\\"\\\"}\"}", body);
    }

    [Fact]
    public void ErrorEnvelopeOfAnyStatusIsAFailure()
    {
        using var f = new Fixture();
        // The envelope is read on a 500 too: Error takes the short code from "error", not the
        // description, and the status is kept beside it.
        f.transport.reply = new WebReply(500, Encoding.UTF8.GetBytes("""{"result":"error","error":"invalid_day","error_description":"no challenge"}"""), null);
        var response = f.Run(new WebRequest<BoolResponse>("dailychallenge/list", HttpRequestMethod.POST, null, true))!;
        Assert.Equal(("invalid_day", 500L), (response.Error, response.responseCode));
        Assert.Null(response.content);

        // Only a filled "error" makes a failure; with it empty, a description is ignored and the
        // content is still parsed.
        f.transport.reply = new WebReply(200, Encoding.UTF8.GetBytes("""{"error":"","error_description":"just a note","content":{"data":5}}"""), null);
        var ok = f.Run(new WebRequest<IntResponse>("x", HttpRequestMethod.POST, null, false))!;
        Assert.True(string.IsNullOrEmpty(ok.Error));
        Assert.Equal(5, ok.content!.data);
    }

    [Fact]
    public void UnreadableReplyGivesNoResponseAndIsLoggedEachTime()
    {
        using var f = new Fixture();
        // The transfer itself succeeds, so the request is done, but the body is not JSON.
        f.transport.reply = new WebReply(200, Encoding.UTF8.GetBytes("<html><body>Bad gateway</body></html>"), null);
        var request = new WebRequest<BoolResponse>("x", HttpRequestMethod.GET, null, false);
        Assert.Null(f.Run(request));
        Assert.Null(request.GetResponse());
        // A failed parse is not remembered: Run asks for the response once and the test once more,
        // and each attempt logs its own error.
        Assert.Equal(2, f.host.Host.Errors.Count(e => e.Message.StartsWith("WebRequest::ParseResponse exception! ", StringComparison.Ordinal)));
    }

    [Fact]
    public void SuccessIsParsedOnceAndAbortNeverReportsDone()
    {
        using var f = new Fixture();
        var request = new WebRequest<BoolResponse>("x", HttpRequestMethod.GET, null, false);
        var first = f.Run(request);
        // A parsed response is kept, so asking again gives the same object and not a second parse.
        Assert.Same(first, request.GetResponse());
        Assert.True(first!.content!.data);
        var aborted = new WebRequest<BoolResponse>("x", HttpRequestMethod.GET, null, false);
        // The fake replies at once, so after three steps only the abort can explain why the
        // request is not done.
        aborted.Abort();
        f.host.Host.Step(3);
        Assert.False(aborted.IsDone());
        Assert.Null(aborted.GetResponse());
    }

    [Fact]
    public void InvalidTokenReplyClearsTheToken()
    {
        using var f = new Fixture();
        GameTestHost.Save.LoginToken = "stale";
        f.transport.reply = new WebReply(401, Encoding.UTF8.GetBytes("""{"error":"invalid_access_token"}"""), null);
        var response = f.Run(new WebRequest<BoolResponse>("playerdata/", HttpRequestMethod.POST, null, true));
        Assert.Equal("invalid_access_token", response!.Error);
        Assert.Equal("", GameTestHost.Save.LoginToken);
        // The token must not show up in any log message, whether from sending it or from dropping
        // it.
        Assert.DoesNotContain(f.host.Host.Log, e => e.Message.Contains("stale", StringComparison.Ordinal));
        f.Run(new WebRequest<BoolResponse>("playerdata", HttpRequestMethod.GET, null, true));
        // The token was cleared in the save, so the next request that asks for one sends it empty.
        Assert.EndsWith("?LoginToken=", f.transport.sent[^1].url);
    }

    [Fact]
    public void TransferFailureCarriesTheTransportError()
    {
        using var f = new Fixture();
        // Status 0 with an error text stands for a connection that never came about; there is no
        // body to parse, so Error is the transport's own text.
        f.transport.reply = new WebReply(0, Array.Empty<byte>(), "Cannot connect to destination host");
        var response = f.Run(new WebRequest<BoolResponse>("x", HttpRequestMethod.GET, null, false))!;
        Assert.Equal("Cannot connect to destination host", response.Error);
    }

    [Fact]
    public void NoneMethodIsRefusedAndNeverDone()
    {
        using var f = new Fixture();
        var request = new WebRequest<BoolResponse>("x", HttpRequestMethod.NONE, null, false);
        // Steps by hand because Run would wait for a request that never finishes and then fail.
        f.host.Host.Step(3);
        Assert.False(request.IsDone());
        Assert.Contains(f.host.Host.Errors, e => e.Message == "unsupported request method!");
    }
}
