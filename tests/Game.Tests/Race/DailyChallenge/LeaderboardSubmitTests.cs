using Engine.Platform;
using Game.Core.Web;
using Game.Race.Leaderboards;
using Game.Tests.Player;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>
/// A finish's score submission is written into a kept body lent to the call: what goes out is, byte for byte, the
/// request record as the engine's rules write it, and a body a call may still be reading is never rewritten.
/// </summary>
public class LeaderboardSubmitTests
{
    public static TheoryData<string, int, float> Submissions => new()
    {
        { "", 1, 48.2f },
        { "abc%2B%2F%3D", 46, 95.123456f },
        { "t\"q\\u\u00e9 </script> & '", 12, 0.0001f },
        { "t", 0, -0f },
        { "t", -3, 1e-38f },
        { "t", int.MaxValue, float.MaxValue },
        { "t", int.MinValue, float.Epsilon },
        { "t", 7, float.NaN },
        { "t", 7, float.PositiveInfinity },
        { "t", 7, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Submissions))]
    public void TheBodyIsTheRequestRecordsJson(string token, int level, float score)
    {
        var body = new LeaderboardSubmitBody();
        // A longer body first: the kept buffer holds more than the next one.
        body.Write(int.MinValue, float.MinValue, new string('x', 300));
        var expected = System.Text.Encoding.UTF8.GetBytes(JsonUtil.ToJson(new SubmitScoreRequest
        {
            LoginToken = token,
            leaderboardIdentifier = LeaderboardController.LeaderboardIdentifier(level),
            score = score,
        }));
        Assert.Equal(expected, body.Write(level, score, token).ToArray());
    }

    [Fact]
    public void WritingTheBodyAgainAllocatesNothing()
    {
        var body = new LeaderboardSubmitBody();
        body.Write(46, 95.25f, "abc%2B");
        long before = GC.GetAllocatedBytesForCurrentThread();
        body.Write(47, 91.125f, "abc%2B");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Keeps each submission's lent body and its bytes as sent; the first one is held open until <see cref="Release"/>.</summary>
    private sealed class HeldSubmits : IWebTransport
    {
        private readonly TaskCompletionSource<WebReply> held = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<(string Url, ReadOnlyMemory<byte> Lent, byte[] AtSend)> Sent = new();
        private static readonly WebReply Done = new(200, System.Text.Encoding.UTF8.GetBytes("{\"content\":{\"data\":true}}"), null);

        public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel) =>
            SendLentAsync(method, url, body, headers, timeout, cancel);

        public Task<WebReply> SendLentAsync(string method, string url, ReadOnlyMemory<byte> body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            Assert.Equal(("POST", "application/json"), (method, headers["Content-Type"]));
            lock (Sent)
            {
                Sent.Add((url, body, body.ToArray()));
                return Sent.Count == 1 ? held.Task : Task.FromResult(Done);
            }
        }

        public int Count
        {
            get { lock (Sent) return Sent.Count; }
        }

        public void Release() => held.SetResult(Done);
    }

    private static float Score(byte[] body)
    {
        using var json = System.Text.Json.JsonDocument.Parse(body);
        return json.RootElement.GetProperty("score").GetSingle();
    }

    private static byte[]? BufferOf(ReadOnlyMemory<byte> body) =>
        System.Runtime.InteropServices.MemoryMarshal.TryGetArray(body, out var segment) ? segment.Array : null;

    [Fact]
    public void ASubmissionWhileOneIsStillBeingSentWritesANewBodyAndALaterOneReusesIt()
    {
        using var host = new GameTestHost(loadData: true);
        BackendSettings.server_url = "http://backend.test";
        GameTestHost.Save.LoginToken = "token";
        var transport = new HeldSubmits();
        WebCall.Transport = transport;

        // Two finishes' submissions in one frame: the first is held open by the transport, so the second is
        // written into a new body while the first call may still read its own.
        LeaderboardController.SubmitScore(3, 30f);
        LeaderboardController.SubmitScore(3, 29f);
        Assert.True(SpinWait.SpinUntil(() => transport.Count == 2, TimeSpan.FromSeconds(30)), "the submissions never reached the transport");
        transport.Release();
        host.StepSeconds(0.5f);
        // Both calls are done with their bodies: the next one writes into the last one's again.
        LeaderboardController.SubmitScore(4, 28f);
        Assert.True(host.StepUntil(() => transport.Count == 3, 600), "the third submission never reached the transport");
        host.StepSeconds(0.5f);

        // The two calls of one frame reach the transport in either order.
        var sent = transport.Sent.OrderByDescending(s => Score(s.AtSend)).ToList();
        Assert.All(sent, s => Assert.Equal("http://backend.test/leaderboard", s.Url));
        Assert.Equal([30f, 29f, 28f], sent.Select(s => Score(s.AtSend)));
        Assert.Equal(sent[0].AtSend, sent[0].Lent.ToArray());
        Assert.NotSame(BufferOf(sent[0].Lent), BufferOf(sent[1].Lent));
        Assert.Same(BufferOf(sent[1].Lent), BufferOf(sent[2].Lent));
        Assert.Equal("campaign_level_4", System.Text.Json.JsonDocument.Parse(sent[2].AtSend).RootElement.GetProperty("leaderboardIdentifier").GetString());
    }

    [Fact]
    public void TheControllersSubmissionIsRankedByTheBackend()
    {
        using var f = new BackendFixture();
        LeaderboardController.SubmitScore(5, 41.25f);
        // The call is not awaited: the frames run until the backend has it.
        f.host.StepSeconds(1f);
        if (!LeaderboardController.Exists) LeaderboardController.Init();
        List<ScoreRankResponse>? rows = null;
        LeaderboardController.Instance!.RetrieveScores(5, 0, 1, includeSelf: false, r => rows = r);
        Assert.True(f.host.StepUntil(() => rows != null, 600));
        Assert.Equal((0, 41.25f), (rows![0].Rank, rows[0].Score));
    }
}
