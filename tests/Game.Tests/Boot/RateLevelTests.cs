/*
 * Checks what GameController.RateCurrentLevel sends and what it logs for different server replies,
 * with FakeTransport standing in for the network. The constructor boots to the menu first and then
 * installs the fake, the log capture and a level code. A test sets the reply, asks for a rating,
 * steps the host until the outcome is logged and then inspects the recorded call. xUnit builds a
 * new instance for each test case, so recorded calls and log entries do not carry over.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Platform;
using Game.Core;
using Game.Editor;
using Game.Screens.Menu;

namespace Game.Tests.Boot;

public class RateLevelTests : IDisposable
{
    /// <summary>
    /// One recorded request, with the body already decoded to text so that tests can parse it as
    /// JSON.
    /// </summary>
    private sealed record Sent(string Method, string Url, string Body, IReadOnlyDictionary<string, string> Headers);

    /// <summary>Records every call; "ucl/rate" gets the reply under test, everything else an error envelope.</summary>
    private sealed class FakeTransport : IWebTransport
    {
        /// <summary>
        /// Holds rating calls only, so Assert.Single and Assert.Empty are not upset by other
        /// traffic. The list is also the lock taken while a call is added.
        /// </summary>
        public readonly List<Sent> rateCalls = new();
        /// <summary>
        /// Has to be set before the rating is requested, because SendAsync hands back whatever is
        /// here at the moment of the call.
        /// </summary>
        public WebReply rateReply = new(200, Array.Empty<byte>(), null);

        public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            // The slash is part of the comparison, so a URL whose last segments merely end in the
            // same letters does not count as a rating.
            if (!url.EndsWith("/" + GameController.RATE_PATH, StringComparison.Ordinal))
                return Task.FromResult(new WebReply(200, Encoding.UTF8.GetBytes("{\"error\":\"offline_test\"}"), null));
            // The headers are copied, so the record keeps them as they were at the time of the
            // call. A missing body is recorded as empty text.
            lock (rateCalls) rateCalls.Add(new Sent(method, url, Encoding.UTF8.GetString(body ?? Array.Empty<byte>()), new Dictionary<string, string>(headers)));
            return Task.FromResult(rateReply);
        }
    }

    private readonly GameTestHost b = new();
    private readonly FakeTransport fake = new();
    private readonly LogCapture log;
    private readonly GameController gc;

    public RateLevelTests()
    {
        b.BootToMenu();
        gc = GameController.Instance!;
        // Installed after the boot, so requests already sent while booting are not in the fake's
        // list.
        WebCall.Transport = fake;
        log = new LogCapture();
        // The space, ampersand and quote would break a body put together without escaping; the
        // test below expects the same text back after parsing.
        UserCreatedLevelData.currentUCLName = "AB12 CD&\"x";
    }

    public void Dispose()
    {
        log.Dispose();
        b.Dispose();
    }

    private static WebReply Envelope(string json) => new(200, Encoding.UTF8.GetBytes(json), null);

    /// <summary>
    /// Each row holds a label, the reply, the expected log level and the expected line. A readable
    /// answer is logged as Info even when its data is false, while an error envelope, unparsable
    /// text or a failed connection is an Error. The connection failure has status 0, and its own
    /// error text ends up in the logged line.
    /// </summary>
    public static TheoryData<string, WebReply, LogLevel, string> Replies => new()
    {
        { "stored", Envelope("{\"result\":\"ok\",\"content\":{\"data\":true}}"), LogLevel.Info, "Rate success" },
        { "not stored", Envelope("{\"content\":{\"data\":false}}"), LogLevel.Info, "Rate failed" },
        { "refused", Envelope("{\"error\":\"invalid_key\",\"error_description\":\"no such level\"}"), LogLevel.Error, "Failed to rate: invalid_key" },
        { "unreadable", Envelope("<html>busy</html>"), LogLevel.Error, "Failed to rate: no readable reply" },
        { "no connection", new WebReply(0, Array.Empty<byte>(), "Cannot connect to destination host"), LogLevel.Error, "Failed to rate: Cannot connect to destination host" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void TheRatingPostsTheLevelCodeAndLogsTheOutcome(string _, WebReply reply, LogLevel level, string line)
    {
        fake.rateReply = reply;
        // A recognisable token is put in the save so that the checks at the end mean something: if
        // it were sent, the word would appear in the URL or the body.
        GameController.PlayerData.LoginToken = "secret-token";
        gc.RateCurrentLevel(false);
        // The reply is handled asynchronously, so the outcome appears some steps after the call.
        // On a timeout the message lists everything that was logged instead.
        Assert.True(b.Host.StepUntil(() => log.Has(level, line), 1800), string.Join(" | ", log.Entries.Select(e => e.Message)));

        var call = Assert.Single(fake.rateCalls);
        Assert.Equal("POST", call.Method);
        Assert.Equal("application/json", call.Headers["Content-Type"]);
        var body = JsonNode.Parse(call.Body)!.AsObject();
        Assert.Equal(GameController.PlayerData.CindralUserId, (string?)body["UserId"]);
        Assert.Equal("AB12 CD&\"x", (string?)body["UCLKey"]);
        Assert.False((bool)body["IsRatedUp"]!);
        // No login: the token stays out of the call.
        Assert.Equal("", (string?)body["LoginToken"]);
        Assert.DoesNotContain("secret", call.Url + call.Body);
    }

    [Fact]
    public void RatingUpSendsTrue()
    {
        fake.rateReply = Envelope("{\"content\":{\"data\":true}}");
        gc.RateCurrentLevel(true);
        Assert.True(b.Host.StepUntil(() => log.Contains("Rate success"), 1800));
        Assert.True((bool)JsonNode.Parse(Assert.Single(fake.rateCalls).Body)!["IsRatedUp"]!);
    }

    [Fact]
    public void OfflineTheRatingShowsTheNoInternetPopupAndSendsNothing()
    {
        AppInfo.IsOnline = false;
        gc.RateCurrentLevel(true);
        // The extra steps give a request time to reach the fake if one were sent despite being
        // offline, so the empty list below is real evidence.
        b.Host.Step(30);
        Assert.Equal("error_nointernet", PopupController.Instance!.ActiveIdentifier);
        Assert.Empty(fake.rateCalls);
    }
}
