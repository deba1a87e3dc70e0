/*
 * Checks the daily challenge's rules by sending real requests to a local backend and reading the
 * boards back. Run builds a valid submission that tests alter in one respect, List reads a
 * league's board, and the fixture's Call steps the game until a reply is in. The player is the one
 * whose token is in the save, and the day is the one of the fixture's clock, so tests switch
 * players and days by setting these between calls. Raw bodies go through Post when the web client
 * could not produce them.
 */
using Backend;
using Content;
using Game.Core.Web;
using Game.Race.DailyChallenge;
using Game.Race.Ghosts;
using Game.Tests.Player;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>The daily-challenge calls against the stand-in backend on loopback, through the game's web client.</summary>
public class DailyChallengeBackendTests
{
    /// <summary>
    /// In the order of the enum's values, which is also the order in which the downloaded races are
    /// expected.
    /// </summary>
    private static readonly DailyChallengeLeague[] AllLeagues = Enum.GetValues<DailyChallengeLeague>();

    /// <summary>The recording of a run of that many seconds.</summary>
    private static byte[] Ghost(float seconds = 180f, float distance = 1500f) => GhostText.StraightRun(distance, seconds, "RI_Jetski_Skin02", "CH_Diver_Skin01");

    /// <summary>
    /// Writes the ghost as one JSON member. Its text is JSON itself, so the quotes inside are
    /// escaped to make it a string value.
    /// </summary>
    private static string GhostField(byte[] ghost) => "\"JSONGhostData\":\"" + SerializedGhostData.ToJson(ghost).Replace("\"", "\\\"") + "\"";

    /// <summary>
    /// Builds a submission that is accepted as it stands, with a ghost of 180 seconds unless
    /// another is given. An empty user id leaves it to the token to say who plays. The day is read
    /// from the fixture's clock now, so a run built before the clock moves keeps the old day.
    /// </summary>
    private static DailyChallengeLeaderboardScoreRequest Run(BackendFixture f, DailyChallengeLeague league, float score, string userId = "", byte[]? ghost = null) => new()
    {
        GuestUserId = userId, LeaderboardIdentifier = DailyChallengeProtocol.LeaderboardIdentifier(league), Score = score,
        CharacterId = "CH_Diver_Skin01", RideId = "RI_Jetski_Skin02", PlayerLevel = 9, JSONGhostData = SerializedGhostData.ToJson(ghost ?? Ghost()),
        statBalance = 3, statBoost = 4, statAcceleration = 5, statSpeed = 6, DayIdentifier = f.Today,
    };

    /// <summary>
    /// Fails the test when the board cannot be read, so the callers may use the content without a
    /// check. Without a user id, ownScore is the row of the token's player, or null if it has none
    /// in that league.
    /// </summary>
    private static DailyChallengeScoreRanksResponse List(BackendFixture f, DailyChallengeLeague league, string userId = "")
    {
        var reply = f.Call(DailyChallengeProtocol.List(userId, league, f.Today));
        Assert.True(DailyChallengeProtocol.Succeeded(reply), reply?.Error);
        return reply!.content!;
    }

    [Fact]
    public void TheDaysRacesAreDrawnFromOneWorldsPoolAndStayTheSameAllDay()
    {
        using var f = new BackendFixture();
        var first = f.Call(DailyChallengeProtocol.DownloadRaces())!;
        Assert.True(DailyChallengeProtocol.Succeeded(first), first.Error);
        var races = first.content!.RaceData;
        Assert.Equal(AllLeagues.Select(DailyChallengeProtocol.RaceDataLeagueKey), races.Select(r => r.League));
        foreach (var race in races)
        {
            var pool = ContentIds.Levels.Where(l => l.WorldId == race.WorldNumber).Select(l => l.TrackName).ToHashSet();
            // A world with 14 tracks gives a race of 10, and one with 6 gives 6. The checks below
            // add that the names come from that world and that none is drawn twice.
            Assert.Equal(Math.Min(10, pool.Count), race.RandomizedEndlesTrack.Length);
            Assert.Subset(pool, race.RandomizedEndlesTrack.ToHashSet());
            Assert.Equal(race.RandomizedEndlesTrack.Length, race.RandomizedEndlesTrack.Distinct().Count());
            Assert.Equal(256, race.RandomizedIndexOrder.Length);
            // The order opens with the indexes 0, 1, 2 and so on, so each drawn track comes once
            // before any comes again.
            Assert.Equal(Enumerable.Range(0, race.RandomizedEndlesTrack.Length), race.RandomizedIndexOrder.Take(race.RandomizedEndlesTrack.Length));
            // Looks at four neighbours at a time: i = 3 covers places 0 to 3, i = 4 covers 1 to 4.
            // A track may therefore return only after three others.
            for (int i = 3; i < race.RandomizedIndexOrder.Length; i++)
                Assert.Equal(4, race.RandomizedIndexOrder.Skip(i - 3).Take(4).Distinct().Count());
            Assert.NotNull(DailyChallengeProtocol.CheckedRace(race, ContentIds.WorldCount));
        }

        // Thirteen hours after 10:30 it is 23:30 on the same day, so the races must not have
        // changed. One day more and they must differ.
        f.now = f.now.AddHours(13);
        var later = f.Call(DailyChallengeProtocol.DownloadRaces())!.content!.RaceData;
        Assert.Equal(Serialized(races), Serialized(later));
        f.now = f.now.AddDays(1);
        var tomorrow = f.Call(DailyChallengeProtocol.DownloadRaces())!.content!.RaceData;
        Assert.NotEqual(Serialized(races), Serialized(tomorrow));
    }

    /// <summary>
    /// Compares races by their text, since two downloads give separate objects and arrays.
    /// </summary>
    private static string Serialized(object value) => Engine.Platform.JsonUtil.ToJson(value);

    [Fact]
    public void ARunMayNameTheSkinsOfANewerSheetAsSoonAsTheServerTakesTheSheet()
    {
        using var f = new BackendFixture();
        var run = Run(f, DailyChallengeLeague.Bronze, 500f);
        run.RideId = "RI_Comet_Skin01";
        // The ride is not in the server's sheet yet, so a run that is otherwise valid is refused.
        Assert.Equal(Envelope.InvalidRequest, f.Call(DailyChallengeProtocol.SubmitScore(run))!.Error);

        // A newer sheet with the ride, dropped into the server's folder and taken at the next sheet call.
        var sheet = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json")))!.AsObject();
        // The version is set far above the present one so that the server takes the sheet as
        // newer.
        sheet["SheetVersion"]![0]!["versionnumber"] = 1_000_000;
        sheet["Rides"]!.AsArray().Add(new System.Text.Json.Nodes.JsonObject { ["identifier"] = "RI_Comet_Skin01" });
        // Writing the file is not enough: the server picks the sheet up at the version call below,
        // whose reply then names the new version.
        File.WriteAllText(Path.Combine(f.serverDir.Path, "datasheets", "default.json"), sheet.ToJsonString());
        using var http = new HttpClient();
        // Blocks on purpose: the fixture's game world belongs to this thread.
#pragma warning disable xUnit1031
        var version = http.PostAsync(f.server.BaseUrl + "/datasheet/versionwithidentifier", new StringContent(
            "{\"LoginToken\":\"\",\"AppVersion\":\"2.50.0\",\"LanguageId\":\"en\",\"DatasheetIdentifier\":\"default\"}", System.Text.Encoding.UTF8, "application/json"))
            .GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
#pragma warning restore xUnit1031
        Assert.Contains("\"data\":1000000", version);
        // The same run object is sent again unchanged, so only the new sheet can have made the
        // difference.
        var stored = f.Call(DailyChallengeProtocol.SubmitScore(run))!;
        Assert.True(string.IsNullOrEmpty(stored.Error), stored.Error);
    }

    [Fact]
    public void TheInformationCarriesTheServersUtcTimeAndTheDay()
    {
        using var f = new BackendFixture();
        var info = f.Call(DailyChallengeProtocol.GetInformation())!;
        Assert.True(DailyChallengeProtocol.Succeeded(info), info.Error);
        // Compares the parsed time with the fixture's clock, which shows that the server answers
        // with the clock it was given and not with the machine's.
        Assert.Equal(f.now, DailyChallengeProtocol.ServerTime(info.content!.CurrentDateTimeUTCNow));
        Assert.Equal("2026-03-14", info.content.DayIdentifier);
        Assert.Empty(info.content.YesterdayTop3Players);
    }

    [Theory]
    [InlineData(DailyChallengeLeague.Bronze, 0f)]
    [InlineData(DailyChallengeLeague.Silver, 0f)]
    [InlineData(DailyChallengeLeague.Gold, 0f)]
    [InlineData(DailyChallengeLeague.Gold, 50_000f)]
    public void ALonePlayerOnAFreshInstallFindsABuiltInOpponentInItsLeague(DailyChallengeLeague league, float score)
    {
        using var f = new BackendFixture();
        var match = f.Call(DailyChallengeProtocol.Matchmaking(score, league, f.Today))!;
        // An empty outcome stands for a match. The case with a score of 50,000 asks that a player
        // with a high score is not left without an opponent.
        Assert.Equal("", DailyChallengeProtocol.MatchmakingOutcome(match));
        var opponent = match.content!;
        Assert.StartsWith("bot-" + league.ToString().ToLowerInvariant(), opponent.UserId);
        Assert.NotEmpty(opponent.PlayerName);
        Assert.True(opponent.Score > 0);
        Assert.Equal(-1f, opponent.FinishTime);
        Assert.True(GameTestHost.Sheet.Characters.IsCharacter(opponent.CharacterId, includeNotAvailable: true), opponent.CharacterId);
        var bytes = SerializedGhostData.FromJson(opponent.JSONGhostData);
        Assert.NotNull(bytes);
        Assert.Equal(2, bytes![0]);

        var ghost = f.Call(DailyChallengeProtocol.DownloadGhost(opponent.UserId, league, f.Today))!;
        Assert.True(DailyChallengeProtocol.Succeeded(ghost), ghost.Error);
        // The ghost can be had in two ways, with the match or by the opponent's id, and both must
        // give the same recording.
        Assert.Equal(bytes, SerializedGhostData.FromJson(ghost.content!.JSONGhostData));
    }

    [Fact]
    public void ASubmittedRunIsRankedListedWithSelfAndFoundByMatchmaking()
    {
        using var f = new BackendFixture();
        var ghost = Ghost(120f);
        var submit = f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Silver, 9000f, ghost: ghost)))!;
        Assert.True(string.IsNullOrEmpty(submit.Error), submit.Error);

        var board = List(f, DailyChallengeLeague.Silver);
        // The player's row and the three built-in opponents make four, and 9000 puts the player
        // first. Ranks start at 1 here, while those of the campaign boards start at 0.
        Assert.Equal(4, board.scores.Count);
        Assert.Equal(new[] { 1, 2, 3, 4 }, board.scores.Select(r => r.Rank));
        var own = board.scores[0];
        Assert.True(own.IsUser);
        Assert.Equal(9000f, own.Score);
        Assert.Equal(("CH_Diver_Skin01", "RI_Jetski_Skin02", 9, true), (own.CharacterId, own.RideId, own.PlayerLevel, own.HasGhostData));
        Assert.Equal((3, 4, 5, 6), (own.StatBalance, own.StatBoost, own.StatAcceleration, own.StatSpeed));
        // There was no board yesterday, so the previous rank is 0, which no real rank can be.
        Assert.Equal(0, own.PreviousRank);
        Assert.StartsWith("Guest ", own.Name);
        Assert.All(board.scores.Skip(1), r => Assert.False(r.IsUser));
        Assert.Equal(own.UserId, board.ownScore!.UserId);
        Assert.Equal(3, List(f, DailyChallengeLeague.Bronze).scores.Count);
        // A run counts in its own league only: Bronze keeps its three built-in rows and has no own
        // score for this player.
        Assert.Null(List(f, DailyChallengeLeague.Bronze).ownScore);

        // Another player sees the row, but not as its own, and can race its ghost.
        GameTestHost.Save.LoginToken = f.server.IssueToken("device-b");
        Assert.False(List(f, DailyChallengeLeague.Silver).scores[0].IsUser);
        // The second player asks with 8000 and gets the first player's run of 9000, with the very
        // ghost that was sent.
        var match = f.Call(DailyChallengeProtocol.Matchmaking(8000f, DailyChallengeLeague.Silver, f.Today))!.content!;
        Assert.Equal(own.UserId, match.UserId);
        Assert.Equal(ghost, SerializedGhostData.FromJson(match.JSONGhostData));
    }

    /// <summary>
    /// Against a first run of 1200, a lower and an equal score are refused, and half a point more
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData(1000f, "score_is_not_higher")]
    [InlineData(1200f, "score_is_not_higher")]
    [InlineData(1200.5f, "")]
    public void OnlyAHigherScoreReplacesThePlayersRunOfTheDay(float second, string error)
    {
        using var f = new BackendFixture();
        Assert.True(string.IsNullOrEmpty(f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Bronze, 1200f)))!.Error));
        var reply = f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Bronze, second)))!;
        Assert.Equal(error, reply.Error ?? "");
        // The board holds the better of the two: 1200 after a second run of 1000, and 1200.5 after
        // one of 1200.5.
        Assert.Equal(Math.Max(1200f, second), List(f, DailyChallengeLeague.Bronze).ownScore!.Score);
    }

    /// <summary>
    /// Wraps each call in a function from a day to the reply's error, so one test can try them all.
    /// The submission sets its day after Run has built it, since Run would fill in the current one.
    /// </summary>
    public static IEnumerable<object[]> StaleDayCalls() => new[]
    {
        new object[] { (Func<BackendFixture, string, string?>)((f, day) => f.Call(DailyChallengeProtocol.GetLastRank("", DailyChallengeLeague.Bronze, day))!.Error) },
        new object[] { (Func<BackendFixture, string, string?>)((f, day) => f.Call(DailyChallengeProtocol.Matchmaking(0f, DailyChallengeLeague.Bronze, day))!.Error) },
        new object[] { (Func<BackendFixture, string, string?>)((f, day) => f.Call(DailyChallengeProtocol.DownloadGhost("bot-bronze-1", DailyChallengeLeague.Bronze, day))!.Error) },
        new object[] { (Func<BackendFixture, string, string?>)((f, day) => { var run = Run(f, DailyChallengeLeague.Bronze, 500f); run.DayIdentifier = day; return f.Call(DailyChallengeProtocol.SubmitScore(run))!.Error; }) },
        new object[] { (Func<BackendFixture, string, string?>)((f, day) => f.Call(DailyChallengeProtocol.List("", DailyChallengeLeague.Bronze, day))!.Error) },
    };

    [Theory]
    [MemberData(nameof(StaleDayCalls))]
    public void ACallForADayThatIsOverIsAnsweredWithInvalidDay(Func<BackendFixture, string, string?> call)
    {
        using var f = new BackendFixture();
        var started = f.Today;
        // On its own day a call may still fail for another reason, such as no last rank being
        // there, so only the day's error is ruled out.
        Assert.NotEqual("invalid_day", call(f, started));
        // Cuts the time off and adds a day, which gives midnight: the old day is over from the
        // first moment of the new one.
        f.now = f.now.Date.AddDays(1);
        Assert.Equal("invalid_day", call(f, started));
        Assert.Equal("invalid_day", call(f, ""));
    }

    [Fact]
    public void YesterdaysRanksArePaidOnceAndItsTopPlayersListed()
    {
        using var f = new BackendFixture();
        Assert.Equal("no_last_rank_available", f.Call(DailyChallengeProtocol.GetLastRank("", DailyChallengeLeague.Bronze, f.Today))!.Error);
        // With 99,999 the player leads Bronze, and with 1 it comes fourth in Gold behind the three
        // built-in opponents. These are the ranks paid out the next day.
        Assert.True(string.IsNullOrEmpty(f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Bronze, 99_999f)))!.Error));
        Assert.True(string.IsNullOrEmpty(f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Gold, 1f)))!.Error));
        var yesterdaysName = List(f, DailyChallengeLeague.Bronze).ownScore!.Name;

        f.now = f.now.AddDays(1);
        var ranks = f.Call(DailyChallengeProtocol.GetLastRank("", DailyChallengeLeague.Bronze, f.Today))!;
        Assert.True(DailyChallengeProtocol.Succeeded(ranks), ranks.Error);
        // The call names Bronze, yet the answer holds the ranks of both leagues the player raced
        // in. Silver is left out because it has no run there.
        Assert.Equal(new[] { (DailyChallengeLeague.Bronze, 1), (DailyChallengeLeague.Gold, 4) }, ranks.content!.lastRankDataList.Select(r => (r.league, r.rank)));
        // The first answer used the ranks up, so the same question on the same day finds none.
        Assert.Equal("no_last_rank_available", f.Call(DailyChallengeProtocol.GetLastRank("", DailyChallengeLeague.Bronze, f.Today))!.Error);

        var top = f.Call(DailyChallengeProtocol.GetInformation())!.content!.YesterdayTop3Players;
        // Three players from each of the three leagues. The built-in opponents count too, since
        // only one player raced.
        Assert.Equal(9, top.Count);
        Assert.Equal((DailyChallengeLeague.Bronze, yesterdaysName, 1, 9), (top[0].league, top[0].name, top[0].rank, top[0].playerLevel));
        Assert.All(AllLeagues, league => Assert.Equal(new[] { 1, 2, 3 }, top.Where(t => t.league == league).Select(t => t.rank)));

        // Today's board remembers yesterday's rank.
        Assert.True(string.IsNullOrEmpty(f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Bronze, 10f)))!.Error));
        // Yesterday's first place stays on today's row even though the new score of 10 is poor,
        // and even after the rank was paid out.
        Assert.Equal(1, List(f, DailyChallengeLeague.Bronze).ownScore!.PreviousRank);
    }

    [Fact]
    public void APlayerWritesOnlyItsOwnRuns()
    {
        using var f = new BackendFixture();
        // The first device takes the id player-one by being the first to submit under it.
        Assert.True(string.IsNullOrEmpty(f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Bronze, 700f, "player-one")))!.Error));
        var ownId = List(f, DailyChallengeLeague.Bronze, "player-one").scores.Single(r => r.IsUser).UserId;
        Assert.Equal("player-one", ownId);
        var deviceAsPublicId = f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Silver, 700f)))!;
        Assert.True(string.IsNullOrEmpty(deviceAsPublicId.Error));
        // The second run named no id, so the id the server gave it is read back from the board.
        var publicId = List(f, DailyChallengeLeague.Silver).ownScore!.UserId;

        GameTestHost.Save.LoginToken = f.server.IssueToken("device-b");
        // The second device tries an id held by the first one, a built-in opponent's id and the id
        // read from the Silver board. The score of 99,000 would replace the row if one of these
        // were let through.
        foreach (var (league, id) in new[] { (DailyChallengeLeague.Bronze, "player-one"), (DailyChallengeLeague.Bronze, "bot-bronze-1"), (DailyChallengeLeague.Silver, publicId) })
            Assert.Equal(Envelope.InvalidRequest, f.Call(DailyChallengeProtocol.SubmitScore(Run(f, league, 99_000f, id)))!.Error);
        Assert.Equal(700f, List(f, DailyChallengeLeague.Bronze).scores.Single(r => r.UserId == "player-one").Score);
        // Reading is guarded like writing: another player's last rank cannot be fetched, which
        // would also use it up.
        Assert.Equal(Envelope.InvalidRequest, f.Call(DailyChallengeProtocol.GetLastRank("player-one", DailyChallengeLeague.Bronze, f.Today))!.Error);

        GameTestHost.Save.LoginToken = "not-a-token";
        Assert.Equal(Envelope.InvalidAccessToken, f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Bronze, 99_000f)))!.Error);
        // The web client empties the saved token when the server does not know it.
        Assert.Equal("", GameTestHost.Save.LoginToken);
    }

    /// <summary>The ids a device names after its first, and the first an id of its own public form.</summary>
    [Theory]
    [InlineData("victim1")]
    [InlineData("")]
    public void ADeviceHoldsOneUserIdAndOneRowPerBoard(string first)
    {
        using var f = new BackendFixture();
        Assert.True(string.IsNullOrEmpty(f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Bronze, 700f, first)))!.Error));
        var held = List(f, DailyChallengeLeague.Bronze).ownScore!.UserId;
        // A device that names no id at first holds the public id made from its own name; otherwise
        // it holds the id it named.
        Assert.Equal(first.Length == 0 ? DailyChallengeService.PublicUserId("device-a") : first, held);

        // Once an id is held, other ids are refused for both submitting and listing, even though
        // no one else has them.
        foreach (var second in new[] { "squat1", "squat2", "squat3", "squat4", "squat5" })
        {
            var refused = f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Bronze, 800f, second)))!;
            Assert.Equal(Envelope.InvalidRequest, refused.Error);
            Assert.Equal(Envelope.InvalidRequest, f.Call(DailyChallengeProtocol.List(second, DailyChallengeLeague.Bronze, f.Today))!.Error);
        }
        // A call naming no id speaks for the id the device holds; a higher score of it replaces its row.
        Assert.True(string.IsNullOrEmpty(f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Bronze, 900f)))!.Error));
        Assert.True(string.IsNullOrEmpty(f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Bronze, 950f, held)))!.Error));
        var board = List(f, DailyChallengeLeague.Bronze, held).scores;
        // Single also proves that the run of 700, the refused ones and the one of 900 left no rows
        // of their own beside the 950.
        Assert.Equal(950f, Assert.Single(board, r => !r.UserId.StartsWith("bot-", StringComparison.Ordinal)).Score);
        Assert.Equal(held, board.Single(r => r.IsUser).UserId);

        // Another device may still take an id no device holds.
        GameTestHost.Save.LoginToken = f.server.IssueToken("device-b");
        // The first device was refused under squat1, and that attempt must not have reserved the
        // id.
        Assert.True(string.IsNullOrEmpty(f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Bronze, 600f, "squat1")))!.Error));
    }

    /// <summary>A ghost standing still for ten minutes earns no more than the finish bonuses, whatever score it is sent with.</summary>
    [Theory]
    [InlineData(1_000_000f, false)]
    [InlineData(RunCheck.MaxBonusPoints + 1f, false)]
    [InlineData(RunCheck.MaxBonusPoints, true)]
    public void AStillGhostEarnsNoMoreThanAFinishBonus(float score, bool taken)
    {
        using var f = new BackendFixture();
        var reply = f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Gold, score, ghost: Ghost(600f, distance: 0f))))!;
        // The limit itself is taken and one point above it is refused, since a ghost that covers
        // no distance can only have earned bonuses.
        Assert.Equal(taken ? "" : Envelope.InvalidRequest, reply.Error ?? "");
        var board = List(f, DailyChallengeLeague.Gold);
        Assert.Equal(taken, board.ownScore != null);
        Assert.DoesNotContain(board.scores, r => r.Score >= 1_000_000f);
        // The same minutes ridden down the slide take a score of that size.
        var ridden = f.Call(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Silver, 1_000_000f, ghost: Ghost(600f, distance: 9000f))))!;
        Assert.True(string.IsNullOrEmpty(ridden.Error), ridden.Error);
    }

    /// <summary>
    /// Gives one JSON member per case, which takes the place of the same field in a valid record,
    /// so each case has a single thing wrong with it. They cover wrong types, values out of range,
    /// unknown names, ghost texts of the wrong form or size, and runs that do not agree with their
    /// recording.
    /// </summary>
    public static IEnumerable<object[]> BadSubmissions()
    {
        string[] bad =
        {
            "\"Score\":\"1000\"", "\"Score\":-5", "\"Score\":1e12", "\"FinishTime\":-3", "\"PlayerLevel\":1.5", "\"statSpeed\":500",
            "\"CharacterId\":\"../../etc\"", "\"RideId\":\"RI Tube\"", "\"CharacterId\":\"CH_Nobody_Skin01\"", "\"RideId\":\"RI_Rocket_Skin09\"", "\"RideId\":\"\"", "\"LeaderboardIdentifier\":\"DailyChallenge_Platinum\"",
            "\"GameVersion\":\"1.0; DROP TABLE dc_runs\"", "\"GuestUserId\":\"" + new string('a', 65) + "\"",
            "\"JSONGhostData\":\"\"", "\"JSONGhostData\":\"{\\\"Data\\\":[1,2,256]}\"", "\"JSONGhostData\":\"{\\\"Data\\\":\\\"AAEC\\\"}\"",
            "\"JSONGhostData\":\"{\\\"Data\\\":[1],\\\"Extra\\\":1}\"", "\"JSONGhostData\":\"{\\\"Data\\\":[]}\"", "\"JSONGhostData\":\"[1,2,3]\"",
            "\"JSONGhostData\":\"" + SerializedGhostData.ToJson(new byte[SerializedGhostData.MaxGhostBytes + 1]).Replace("\"", "\\\"") + "\"",
            // Runs that cannot be true: a ghost that is no recording, a score beyond a three-minute run, a finish
            // time the recording does not cover, a recording faster than any ride.
            "\"JSONGhostData\":\"{\\\"Data\\\":[1,2,3,4]}\"", "\"Score\":1000000", "\"FinishTime\":500", "\"FinishTime\":0.0001",
            GhostField(Ghost(10f, distance: 100_000f)), GhostField(Ghost(180f).Take(60).ToArray()),
        };
        return bad.Select(b => new object[] { b });
    }

    /// <summary>One ghost text sent in several wire forms: the JSON string as it is written in the body.</summary>
    public static TheoryData<string> GhostWireForms()
    {
        // The first two forms are different spellings of one text, as escapes vanish when the JSON
        // is read. The third has spaces inside the text itself, so it is a different text and must
        // come back with them.
        var written = SerializedGhostData.ToJson(Ghost(150f));
        return new TheoryData<string>
        {
            written.Replace("\"", "\\\""),
            written.Replace("\"", "\\u0022").Replace("[1", "[\\u0031"),
            written.Replace("{", "{ ").Replace(",", ", ").Replace("\"", "\\\""),
        };
    }

    [Theory]
    [MemberData(nameof(GhostWireForms))]
    public void AGhostComesBackAsTheTextItsWireFormSays(string wire)
    {
        using var f = new BackendFixture();
        var record = System.Text.Json.Nodes.JsonNode.Parse(Engine.Platform.JsonUtil.ToJson(Run(f, DailyChallengeLeague.Gold, 3000f)))!.AsObject();
        record["LoginToken"] = GameTestHost.Save.LoginToken;
        // The ghost is taken out and put back as raw characters, because the JSON writer would
        // choose its own escapes and undo the wire form under test.
        record.Remove("JSONGhostData");
        var body = record.ToJsonString();
        // Drops the closing brace, adds the member and closes the object again.
        body = body[..^1] + ",\"JSONGhostData\":\"" + wire + "\"}";
        Assert.Equal("", f.Post("dailychallenge/submitscore", body) ?? "");
        // The expected text comes from reading the wire form as a JSON string, so it holds what
        // the escapes mean and not how they were written.
        var sent = System.Text.Json.JsonDocument.Parse("\"" + wire + "\"").RootElement.GetString();
        var own = List(f, DailyChallengeLeague.Gold).ownScore!;
        var ghost = f.Call(DailyChallengeProtocol.DownloadGhost(own.UserId, DailyChallengeLeague.Gold, f.Today))!;
        Assert.Equal(sent, ghost.content!.JSONGhostData);
    }

    [Theory]
    [MemberData(nameof(BadSubmissions))]
    public void ABadRecordIsRefusedAndStoredNowhere(string badField)
    {
        using var f = new BackendFixture();
        var good = Engine.Platform.JsonUtil.ToJson(Run(f, DailyChallengeLeague.Bronze, 2000f));
        var record = System.Text.Json.Nodes.JsonNode.Parse(good)!.AsObject();
        // The token has to be valid, or the record would be refused before its bad field mattered.
        record["LoginToken"] = GameTestHost.Save.LoginToken;
        var field = System.Text.Json.Nodes.JsonNode.Parse("{" + badField + "}")!.AsObject().Single();
        // A JSON node can have only one parent, so the value is cloned before it goes into the
        // record. Setting it by key replaces the good value or adds the field if it is missing.
        record[field.Key] = field.Value?.DeepClone();
        Assert.Equal(Envelope.InvalidRequest, f.Post("dailychallenge/submitscore", record.ToJsonString()));
        Assert.Null(List(f, DailyChallengeLeague.Bronze).ownScore);
        // The same record without the bad field is accepted at last, which shows that the field
        // was the reason for the refusal. The replacement needs the token to be written as an
        // empty string in the serialized run.
        Assert.Equal("", f.Post("dailychallenge/submitscore", good.Replace("\"LoginToken\":\"\"", "\"LoginToken\":\"" + GameTestHost.Save.LoginToken + "\"")) ?? "");
    }

    [Theory]
    [InlineData("dailychallenge/matchmaking", "{\"Score\":10,\"MaxScore\":5,\"League\":\"Bronze\",\"DayIdentifier\":\"2026-03-14\"}")]
    [InlineData("dailychallenge/matchmaking", "{\"Score\":0,\"MaxScore\":5,\"League\":\"bronze\",\"DayIdentifier\":\"2026-03-14\"}")]
    [InlineData("dailychallenge/matchmaking", "{\"Score\":null,\"MaxScore\":5,\"League\":\"Bronze\",\"DayIdentifier\":\"2026-03-14\"}")]
    [InlineData("dailychallenge/downloadghostdata", "{\"UserId\":\"\",\"League\":\"Gold\",\"DayIdentifier\":\"2026-03-14\"}")]
    [InlineData("dailychallenge/downloadghostdata", "{\"UserId\":\"x' OR '1'='1\",\"League\":\"Gold\",\"DayIdentifier\":\"2026-03-14\"}")]
    [InlineData("dailychallenge/list", "{\"leaderboardIdentifier\":\"DailyChallenge_Gold\",\"startRange\":0,\"endRange\":500,\"DayIdentifier\":\"2026-03-14\"}")]
    [InlineData("dailychallenge/list", "{\"leaderboardIdentifier\":\"DailyChallenge_Gold\",\"startRange\":9,\"endRange\":2,\"DayIdentifier\":\"2026-03-14\"}")]
    [InlineData("dailychallenge/list", "{\"leaderboardIdentifier\":\"DailyChallenge_Gold\",\"includeSelf\":\"yes\",\"DayIdentifier\":\"2026-03-14\"}")]
    [InlineData("dailychallenge/getlastrank", "{\"GuestUserId\":\"\",\"LeaderboardIdentifier\":\"Gold\",\"DayIdentifier\":\"2026-03-14\"}")]
    [InlineData("dailychallenge/list", "[1,2]")]
    [InlineData("dailychallenge/matchmaking", "no json")]
    public void MalformedRequestsGetInvalidRequest(string path, string body)
    {
        using var f = new BackendFixture();
        // These bodies carry no login token and still get the answer for a bad request and not the
        // one for a bad token. Those with a day name the one the fixture starts on, so the day is
        // not at fault.
        Assert.Equal(Envelope.InvalidRequest, f.Post(path, body));
    }

    [Fact]
    public void SubmissionsInFlightTogetherAllLandAndTheBestOfEachPlayerStays()
    {
        using var f = new BackendFixture();
        var calls = new List<WebRequest<BoolResponse>>();
        for (int player = 0; player < 30; player++)
        {
            // The token is switched before a player's three calls are made, and no frame is
            // stepped in between, so 90 submissions are under way together.
            GameTestHost.Save.LoginToken = f.server.IssueToken("crowd-" + player);
            foreach (var score in new[] { 3000f, 5000f + player, 4000f })
                calls.Add(DailyChallengeProtocol.SubmitScore(Run(f, DailyChallengeLeague.Gold, score)));
        }
        Assert.True(f.host.StepUntil(() => calls.All(c => c.IsDone()), 600));
        var errors = calls.Select(c => c.GetResponse()!.Error ?? "").ToList();
        // Which runs are refused depends on the order they arrive in: 4000 is stored if it comes
        // before the 5000 and refused if it comes after. Any other error means that submissions
        // got in each other's way.
        Assert.All(errors, e => Assert.True(e is "" or "score_is_not_higher", e));

        var board = List(f, DailyChallengeLeague.Gold);
        // Thirty players with one row each and the three built-in opponents make 33.
        Assert.Equal(33, board.scores.Count);
        Assert.Equal(Enumerable.Range(1, 33), board.scores.Select(r => r.Rank));
        // Player p has a best of 5000 + p, so the board runs from 5029 for player 29 down to 5000
        // for player 0, with the built-in rows after them.
        Assert.Equal(Enumerable.Range(0, 30).Select(p => 5029f - p), board.scores.Take(30).Select(r => r.Score));
    }

    [Fact]
    public void AGhostNoOneStoredIsEmptyData()
    {
        using var f = new BackendFixture();
        var reply = f.Call(DailyChallengeProtocol.DownloadGhost("nobody", DailyChallengeLeague.Gold, f.Today))!;
        // The id is well formed but has no run, so the reply is the one for missing data and not
        // the one for a bad request.
        Assert.Equal(Envelope.EmptyData, reply.Error);
    }
}
