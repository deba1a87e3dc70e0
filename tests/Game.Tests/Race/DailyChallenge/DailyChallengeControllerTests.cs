/*
 * Runs the game's daily-challenge controller against a backend on loopback, from initialising the
 * day through race choice, matchmaking and score submission to ranks and rewards. xUnit builds a
 * new instance for each test case, so each gets its own fixture and a game booted to the menu. The
 * controller answers through callbacks, so the private helpers start a call and step the host
 * until the callback has fired. The fixture's clock is the server's time, and moving it is how a
 * test crosses into the next day. Online state, server address and player data are static and
 * shared with the game, so tests that change them depend on the order of their steps.
 */
using System.Net;
using System.Net.Sockets;
using Backend;
using Engine.Platform;
using Game.Core;
using Game.Core.Web;
using Game.Race.DailyChallenge;
using Game.Race.Tracks;
using Game.Tests.Player;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>The daily-challenge controller over the stand-in backend on loopback, through the game's web client.</summary>
public sealed class DailyChallengeControllerTests : IDisposable
{
    private readonly BackendFixture f = new();
    /// <summary>
    /// Looked up on each use, so nothing touches the singleton until the constructor has booted the
    /// game.
    /// </summary>
    private DailyChallengeController C => DailyChallengeController.Instance!;

    public DailyChallengeControllerTests()
    {
        TestSupport.GameTestHost.PastTutorialToday(GameController.PlayerData);
        // Started offline, the menu leaves the challenge to these tests (online, it would hold the day as it comes up).
        AppInfo.IsOnline = false;
        f.host.BootToMenu();
        AppInfo.IsOnline = true;
        // Supplies a fixed run in place of one recorded in a race, so a score can be submitted
        // without driving. The same run goes with whatever score a test passes.
        C.RaceGhostData = callback => callback(GhostText.StraightRun(800f, 90f, "RI_Tube_Skin01", "CH_Surfer_Skin01"));
    }

    public void Dispose()
    {
        // Restored here as well as in the tests, because a test that fails while offline would
        // otherwise leave the static flag false for the next one.
        AppInfo.IsOnline = true;
        f.Dispose();
    }

    private bool Initialize()
    {
        // Null means neither callback has fired yet. The step limit turns a lost callback into a
        // failed assertion instead of an endless wait.
        bool? ok = null;
        C.InitializeDailyChallengeMode(() => ok = true, () => ok = false);
        Assert.True(f.host.StepUntil(() => ok != null, 600), "the initialisation never ended");
        return ok!.Value;
    }

    private string Match()
    {
        string? outcome = null;
        C.StartMatchmaking(o => outcome = o);
        Assert.True(f.host.StepUntil(() => outcome != null, 600), "the search never ended");
        return outcome!;
    }

    /// <summary>
    /// False covers several outcomes: a score not above the session best, a refusal by the server,
    /// an unreachable server and being offline. Tests tell them apart by the state left behind.
    /// </summary>
    private bool? Submit(float score)
    {
        bool? accepted = null;
        C.SubmitLeaderboardScore(score, -1f, a => accepted = a);
        Assert.True(f.host.StepUntil(() => accepted != null, 600), "the submission never ended");
        return accepted;
    }

    private DailyChallengeScoreRanksResponse? Scores()
    {
        // A separate flag is needed because null is a real answer here, given when offline, and so
        // cannot also mean "not answered yet".
        bool done = false;
        DailyChallengeScoreRanksResponse? scores = null;
        C.GetScores(s => { scores = s; done = true; });
        Assert.True(f.host.StepUntil(() => done, 600), "the list never came");
        return scores;
    }

    [Fact]
    public void TheDaysChallengeIsHeldItsLeaguesRaceChosenAnOpponentFoundAndARunSubmittedAndRanked()
    {
        int initialized = 0;
        // Subscribed before initialising, so the event raised by this first initialisation is
        // counted.
        C.OnNewDailyChallengeInitialized += () => initialized++;
        Assert.True(Initialize());
        Assert.Equal(1, initialized);
        Assert.Equal(DailyChallengeState.NotYetStarted, C.DailyChallengeState);
        Assert.Equal(f.Today, C.dayIdentifier);
        Assert.Equal(DailyChallengeModel.GetHighestUnlockedLeague(), C.league);
        Assert.Equal(DailyChallengeProtocol.RaceDataLeagueKey(C.league), C.selectedRaceData!.League);
        Assert.Equal(C.selectedRaceData.WorldNumber, DailyChallengeController.WorldToLoad);
        Assert.InRange(C.RemainingSeconds, 1, 24 * 3600);

        // The race's tracks and order go to the next race scene.
        C.InsertEndlessTrackForSelectedDailyChallengeRace();
        Assert.Equal(C.selectedRaceData.RandomizedEndlesTrack, GameController.Instance!.downloadedEndlessTrackData);
        Assert.Equal(C.selectedRaceData.RandomizedIndexOrder, TrackManager.EndlessIndexOrder);
        Assert.True(TrackManager.hasInsertedEndlessIndexOrder);

        // A lone player meets a built-in opponent with its ghost.
        Assert.Equal("", Match());
        var opponent = C.CurrentOtherPlayer!;
        Assert.StartsWith(DailyChallengeService.BotPrefix, opponent.PlayerId);
        Assert.True(opponent.IsOtherPlayer());
        Assert.NotEmpty(C.GhostData!);
        Assert.Equal(opponent.PlayerId, C.cachedDownloadedGhostData.UserId);

        // Asking again for that opponent's ghost answers from the cache, offline too.
        AppInfo.IsOnline = false;
        byte[]? cached = null;
        // No frame is stepped after this call, so the callback has to run before it returns. The
        // check that follows compares references, so an equal copy of the ghost would fail.
        C.StartGetGhostForUser(opponent.PlayerId, g => cached = g);
        Assert.Same(C.GhostData, cached);
        AppInfo.IsOnline = true;

        // Every submission these tests expect to be accepted comes after this call.
        C.SetStartedRaceIdentifier();
        Assert.Equal(true, Submit(1234f));
        Assert.Equal(1234f, C.sessionHighscore[C.league]);
        var scores = Scores()!;
        Assert.NotNull(scores.ownScore);
        Assert.Equal(1234f, scores.ownScore!.Score);
        // Zero is allowed as a rank here.
        Assert.True(scores.ownScore.Rank >= 0);
        Assert.Contains(scores.scores, r => r.IsUser && r.Score == 1234f);
        Assert.Equal(1234f, C.CurrentOwnPlayer!.Score);

        // The next search looks among runs from the player's own score up, and never hands the player their own run.
        Assert.Equal("", Match());
        Assert.True(C.CurrentOtherPlayer!.IsOtherPlayer());
        Assert.NotEqual(C.CurrentOwnPlayer!.PlayerId, C.CurrentOtherPlayer.PlayerId);
        Assert.StartsWith(DailyChallengeService.BotPrefix, C.CurrentOtherPlayer.PlayerId);
    }

    [Fact]
    public void ARunNotAboveTheSessionBestIsNotSentAndOneTheServerHoldsBetterIsRefusedAsNotHigher()
    {
        Assert.True(Initialize());
        C.SetStartedRaceIdentifier();
        Assert.Equal(true, Submit(900f));
        // Opened after the accepted run, so the log holds just what the refused submissions write.
        using var log = new LogCapture();
        // Not above this session's best: nothing is sent.
        Assert.Equal(false, Submit(900f));
        Assert.Equal(false, Submit(400f));
        Assert.Equal(900f, Scores()!.ownScore!.Score);

        // A new process does not know the best; the server refuses the lower run.
        C.sessionHighscore.Clear();
        Assert.Equal(false, Submit(500f));
        // A refusal for not being higher counts as a normal answer, so it must not be logged as a
        // failed response.
        Assert.False(log.Contains("Submitting of leaderboard score response"));
        Assert.Equal(900f, Scores()!.ownScore!.Score);
        // The refused 500 still becomes the session best, although the server keeps 900. From here
        // a 600 would pass the local check and be sent, while 500 or less would be stopped before
        // sending.
        Assert.Equal(500f, C.sessionHighscore[C.league]);

        // A better one is taken and becomes the best.
        Assert.Equal(true, Submit(950f));
        Assert.Equal(950f, C.sessionHighscore[C.league]);
        Assert.Equal(950f, Scores()!.ownScore!.Score);
    }

    [Fact]
    public void TheSessionBestRisesOnlyWhenTheServerTakesTheRun()
    {
        Assert.True(Initialize());
        C.SetStartedRaceIdentifier();
        var url = BackendSettings.server_url;
        BackendSettings.server_url = DeadAddress();
        Assert.Equal(false, Submit(700f));
        Assert.False(C.sessionHighscore.ContainsKey(C.league));
        // Both the best and the player's own ghost must stay unset when the server cannot be
        // reached.
        Assert.False(C.cachedOwnHighscoreGhostData.ContainsKey(C.league));

        // The same run goes through once the server answers.
        BackendSettings.server_url = url;
        // Works because the failed attempt recorded nothing. Had 700 been kept as the best, this
        // equal score would be held back without being sent.
        Assert.Equal(true, Submit(700f));
        Assert.Equal(700f, Scores()!.ownScore!.Score);
        Assert.NotEmpty(C.cachedOwnHighscoreGhostData[C.league]);
    }

    [Fact]
    public void ACallAnsweredInvalidDayResetsTheChallengeAndInitialisesTheNextDay()
    {
        Assert.True(Initialize());
        // A best of this session (no run stored, so the next day pays no rank).
        C.sessionHighscore[C.league] = 600f;
        var yesterday = f.Today;
        int initialized = 0;
        C.OnNewDailyChallengeInitialized += () => initialized++;
        // Put in beforehand so that the empty check further down proves the reset clears the list.
        GameController.PlayerData.PreviousDailyChallengeLeaguesRanksUnlockedToday.Add(DailyChallengeLeague.Silver);

        // Only the server's clock moves. The controller still holds yesterday's identifier, so its
        // next call is answered as an invalid day.
        f.now = f.now.AddDays(1);
        Assert.Equal(DailyChallengeProtocol.ERROR_INVALID_DAY, Match());
        Assert.Null(C.CurrentOtherPlayer);
        Assert.True(f.host.StepUntil(() => initialized == 1, 600), "the challenge was not initialised again");
        Assert.Equal(f.Today, C.dayIdentifier);
        Assert.NotEqual(yesterday, C.dayIdentifier);
        Assert.True(C.HasRaceData);
        Assert.Equal(DailyChallengeState.NotYetStarted, C.DailyChallengeState);
        Assert.Empty(GameController.PlayerData.PreviousDailyChallengeLeaguesRanksUnlockedToday);
        // The new day's runs are not held back by yesterday's best.
        Assert.Empty(C.sessionHighscore);
        C.SetStartedRaceIdentifier();
        // 300 is below the earlier best of 600, so it would be held back if that best had survived
        // the reset.
        Assert.Equal(true, Submit(300f));
    }

    [Fact]
    public void TheNextDayPaysTheRankOfYesterdaysRunOnce()
    {
        Assert.True(Initialize());
        C.SetStartedRaceIdentifier();
        Assert.Equal(true, Submit(5000f));
        // Read after the submission and before the day changes, so the later difference covers the
        // reward.
        int diamonds = GameController.PlayerData.Currencies.Diamonds;
        f.now = f.now.AddDays(1);
        C.ResetDailyChallenge();
        Assert.True(f.host.StepUntil(() => C.LastRank > 0, 600), "no rank reward was paid");
        int rank = C.LastRank;
        var reward = GameController.DataSheet!.DailyChallengeRewards.GetRewardByRankAndLeague(rank, C.league);
        // Without this check a reward of zero would let the range below pass with nothing paid.
        Assert.True(reward.diamondAmount > 0);
        // The menu's new login day may add its own small prize.
        Assert.InRange(GameController.PlayerData.Currencies.Diamonds - diamonds, reward.diamondAmount, reward.diamondAmount + 1);

        // Asked again, the server has nothing more to pay.
        var again = f.Call(DailyChallengeProtocol.GetLastRank("", C.league, C.dayIdentifier))!;
        Assert.Equal(DailyChallengeProtocol.ERROR_NO_LAST_RANK_AVAILABLE, again.Error);
    }

    [Fact]
    public void OfflineNothingIsCalledEveryCallerHearsBackAndNothingIsLost()
    {
        // Stands in for the server address, so any attempt to connect would be counted.
        using var counter = new ConnectionCounter();
        BackendSettings.server_url = counter.Url;
        AppInfo.IsOnline = false;
        using var log = new LogCapture();
        // Taken as text, so a change to any serialised field of the player data shows up in the
        // comparison at the end.
        var saveBefore = Engine.Platform.JsonUtil.ToJson(GameController.PlayerData);

        Assert.False(Initialize());
        Assert.Equal(DailyChallengeState.None, C.DailyChallengeState);
        Assert.False(C.HasRaceData);
        Assert.Equal(DailyChallengeProtocol.OUTCOME_NO_INTERNET, Match());
        Assert.Null(C.CurrentOtherPlayer);
        Assert.Null(Scores());
        bool ghostAnswered = false;
        C.StartGetGhostForUser("bot-bronze-1", g => { Assert.Null(g); ghostAnswered = true; });
        Assert.True(f.host.StepUntil(() => ghostAnswered, 600));
        Assert.Equal(false, Submit(800f));
        // Gives a delayed request time to go out before the connections are counted.
        f.host.Step(30);

        Assert.Equal(0, counter.Connections);
        Assert.True(log.Contains("user is not connected"));
        Assert.Empty(C.sessionHighscore);
        Assert.Equal(saveBefore, Engine.Platform.JsonUtil.ToJson(GameController.PlayerData));

        // Back online, the same run is taken.
        AppInfo.IsOnline = true;
        BackendSettings.server_url = f.server.BaseUrl;
        // Needed again because the offline attempt left no race data.
        Assert.True(Initialize());
        C.SetStartedRaceIdentifier();
        Assert.Equal(true, Submit(800f));
    }

    [Fact]
    public void TheCountdownEndsTheDayAtMidnightAndOutsideARaceTheChallengeIsReset()
    {
        // Set before initialising, since the countdown starts from the server's time. The day's
        // last second is 23:59:59, so 23:59:57 leaves 2.
        f.now = new DateTime(2026, 3, 14, 23, 59, 57, DateTimeKind.Utc);
        Assert.True(Initialize());
        Assert.Equal(2, C.RemainingSeconds);
        int initialized = 0;
        C.OnNewDailyChallengeInitialized += () => initialized++;
        // Just over one second of game time with the server's clock standing still, so the drop
        // from 2 to 1 comes from the controller's own countdown.
        f.host.StepSeconds(1.05f);
        Assert.Equal(1, C.RemainingSeconds);
        // Moves the server to exactly 00:00:00 of the next day before the countdown runs out, so
        // the new initialisation receives the 15th.
        f.now = f.now.AddSeconds(3);
        Assert.True(f.host.StepUntil(() => initialized == 1, 600), "the day's end did not reset the challenge");
        Assert.Equal("2026-03-15", C.dayIdentifier);
    }

    /// <summary>
    /// Whole seconds left until 23:59:59, with fractions dropped: 23:59:58.000 gives 1,
    /// 23:59:58.500 leaves half a second and gives 0, and midnight gives 86399, not 86400.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 58, 0, 1)]
    [InlineData(23, 59, 58, 500, 0)]
    [InlineData(0, 0, 0, 0, 86399)]
    [InlineData(12, 0, 0, 0, 43199)]
    public void TheRemainingSecondsCountToTheEndOfTheServersDay(int h, int m, int s, int ms, int remaining)
    {
        f.now = new DateTime(2026, 3, 14, h, m, s, ms, DateTimeKind.Utc);
        Assert.True(Initialize());
        Assert.Equal(remaining, C.RemainingSeconds);
    }

    [Fact]
    public void ARaceListWithoutTheLeaguesKeyFallsBackByIndexThenToTheFirstRace()
    {
        Assert.True(Initialize());
        var races = C.currentDailyChallengeData!.RaceData;
        // The list is the controller's own, so these edits affect its next choice. With no key
        // matching, Silver falls back to index 1.
        foreach (var r in races) r.League = "unknown";
        Assert.True(C.SetLeague(DailyChallengeLeague.Silver, true));
        Assert.Equal(races[1].RandomizedEndlesTrack, C.selectedRaceData!.RandomizedEndlesTrack);
        // Leaves one race, so Gold's index lies past the end and the first race is taken with a
        // log entry.
        races.RemoveRange(1, races.Count - 1);
        using var log = new LogCapture();
        Assert.True(C.SetLeague(DailyChallengeLeague.Gold, true));
        Assert.Equal(races[0].RandomizedEndlesTrack, C.selectedRaceData!.RandomizedEndlesTrack);
        Assert.True(log.Contains("falling back to the first race"));
        // Gold is already set at this point, and asking for it again with false returns false.
        Assert.False(C.SetLeague(DailyChallengeLeague.Gold, false));

        // A race whose order points past its tracks is not taken.
        races[0].RandomizedIndexOrder = new[] { 0, 99 };
        C.SetLeague(DailyChallengeLeague.Bronze, true);
        // The rejected race leaves the selection null instead of keeping the one chosen before.
        Assert.Null(C.selectedRaceData);
    }

    private static string DeadAddress()
    {
        // Port 0 lets the system pick a free port. It is read while listening, and after the stop
        // nothing listens there, so connections fail.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return "http://127.0.0.1:" + port;
    }
}
