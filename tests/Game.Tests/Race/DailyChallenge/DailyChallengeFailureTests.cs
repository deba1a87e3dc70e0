using Engine.Platform;
using Game.Core;
using Game.Race.DailyChallenge;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>The daily challenge when some of its calls fail: each failure stands, and no caller waits for ever.</summary>
public sealed class DailyChallengeFailureTests : IDisposable
{
    /// <summary>The real loopback backend, except for the paths that are made to fail as a dropped connection.</summary>
    private sealed class FailingPaths : IWebTransport
    {
        private readonly HashSet<string> failing;

        public FailingPaths(params string[] paths) => failing = new HashSet<string>(paths, StringComparer.Ordinal);

        public void Heal(string path)
        {
            lock (failing) failing.Remove(path);
        }

        public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            var path = new Uri(url).AbsolutePath.Trim('/');
            lock (failing)
                if (failing.Contains(path)) return Task.FromResult(new WebReply(0, Array.Empty<byte>(), "Cannot connect to destination host"));
            return HttpTransport.Shared.SendAsync(method, url, body, headers, timeout, cancel);
        }
    }

    private readonly BackendFixture f = new();
    private readonly FailingPaths transport = new(DailyChallengeProtocol.DOWNLOAD, DailyChallengeProtocol.GET_INFORMATION);
    private static DailyChallengeController C => DailyChallengeController.Instance!;

    public DailyChallengeFailureTests()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        // The boot's own initialisation finds neither call answering: no day timer runs afterwards.
        WebCall.Transport = transport;
        f.host.BootToMenu();
    }

    public void Dispose() => f.Dispose();

    private bool Initialize()
    {
        bool? ok = null;
        C.InitializeDailyChallengeMode(() => ok = true, () => ok = false);
        Assert.True(f.host.StepUntil(() => ok != null, 600), "the initialisation never ended");
        return ok!.Value;
    }

    private (bool Answered, DailyChallengeScoreRanksResponse? Scores) Scores()
    {
        bool done = false;
        DailyChallengeScoreRanksResponse? scores = null;
        C.GetScores(s => { scores = s; done = true; });
        f.host.StepUntil(() => done, 600);
        return (done, scores);
    }

    [Fact]
    public void AFailedRaceDownloadFailsTheInitialisationWhateverTheInformationSaysAndTheListEnds()
    {
        transport.Heal(DailyChallengeProtocol.GET_INFORMATION);
        Assert.False(Initialize());
        Assert.False(C.HasRaceData);
        Assert.Equal(f.Today, C.dayIdentifier);
        Assert.Equal((true, null), Scores());

        // Once the download answers, the day is held and the list comes.
        transport.Heal(DailyChallengeProtocol.DOWNLOAD);
        Assert.True(Initialize());
        Assert.True(C.HasRaceData);
        var (answered, scores) = Scores();
        Assert.True(answered);
        Assert.NotNull(scores);
    }

    [Fact]
    public void AListAskedBeforeTheDayIsHeldWaitsForTheInitialisationAndEndsWithIt()
    {
        bool done = false;
        DailyChallengeScoreRanksResponse? scores = new();
        C.GetScores(s => { scores = s; done = true; });
        C.InitializeDailyChallengeMode(null, null);
        int initialisations = 0;
        C.OnNewDailyChallengeInitialized += () => initialisations++;
        Assert.True(f.host.StepUntil(() => done, 600), "the list still waits after the initialisation failed");
        // A failed information call does not lead round into the next initialisation.
        f.host.Step(300);
        Assert.Equal(1, initialisations);
        Assert.Null(scores);
    }
}
