/*
 * Pins the JSON exchanged with the daily-challenge server and the checks applied to what comes
 * back. Request tests serialize empty records and compare key order; reply tests parse literal
 * JSON and look at defaults and outcomes. The remaining tests feed DailyChallengeProtocol and
 * SerializedGhostData good and bad values: bad ghosts and races give null with a logged error,
 * while an out-of-range world number or an unknown skin is replaced. LogCapture is opened before
 * the call whose log entries are examined.
 */
using Engine.Platform;
using Game.Core.Web;
using Game.Race.DailyChallenge;
using Game.Race.Ghosts;
using Game.Tests.Player;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>The wire form of the daily-challenge records and the checks of what the server sends.</summary>
public class ProtocolRecordTests
{
    /// <summary>
    /// Pairs each request with its exact key list. Spelling and case are part of the wire form and
    /// differ between records, for example GuestUserId in one and guestUserId in another.
    /// </summary>
    public static IEnumerable<object[]> Requests() => new[]
    {
        new object[] { new DailyChallengeLastRankRequest(), "LoginToken,GuestUserId,LeaderboardIdentifier,DayIdentifier" },
        new object[] { new DailyChallengeMatchmakingRequest(), "LoginToken,Score,MaxScore,League,DayIdentifier,GameVersion" },
        new object[] { new DailyChallengeGhostRequest(), "LoginToken,UserId,League,DayIdentifier" },
        new object[] { new DailyChallengeLeaderboardScoreRequest(), "LoginToken,GuestUserId,LeaderboardIdentifier,Score,FinishTime,CharacterId,RideId,PlayerLevel,JSONGhostData,statBalance,statBoost,statSpecial,statAcceleration,statSpeed,statStrength,DayIdentifier,GameVersion" },
        new object[] { new DailyChallengeRetrieveScoresRequest(), "LoginToken,guestUserId,leaderboardIdentifier,startRange,endRange,includeSelf,DayIdentifier,GameVersion" },
        new object[] { new Game.Race.Leaderboards.SubmitScoreRequest(), "LoginToken,leaderboardIdentifier,score" },
        new object[] { new Game.Race.Leaderboards.ScoresRequest(), "LoginToken,leaderboardIdentifier,startRange,endRange,includeSelf" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void RequestsCarryTheirFieldsInOrderWithTheTokenFirst(BaseRequest request, string keys)
    {
        // The request arrives here typed as BaseRequest, so the derived record's keys appear only
        // if serialization follows the runtime type. JsonObject keeps the text's order, which
        // makes the joined string a check of order as well as of names.
        var json = System.Text.Json.Nodes.JsonNode.Parse(BaseRequest.GetDataString(HttpRequestMethod.POST, request))!.AsObject();
        Assert.Equal(keys, string.Join(",", json.Select(p => p.Key)));
    }

    [Fact]
    public void RepliesReadEnumsAsNumbersAndTheirDefaults()
    {
        // The league is sent as the number 2 and playerLevel is left out, so this one reply covers
        // both the enum reading and a default.
        var info = WebRequest<DailyChallengeInfoResponse>.ParseResponse(200,
            "{\"result\":\"success\",\"content\":{\"CurrentDateTimeUTCNow\":5249229494967033856,\"YesterdayTop3Players\":[{\"league\":2,\"name\":\"Kai\",\"rank\":1}],\"DayIdentifier\":\"2026-03-14\"},\"error\":\"\"}")!;
        var top = Assert.Single(info.content!.YesterdayTop3Players);
        Assert.Equal((DailyChallengeLeague.Gold, "Kai", 1, -1), (top.league, top.name, top.rank, top.playerLevel));
        // Only UserId is sent; the asserted −1 and empty values must come from the record's own
        // defaults, so a missing number cannot pass for a real zero.
        var match = WebRequest<DailyChallengeMatchResponse>.ParseResponse(200, "{\"content\":{\"UserId\":\"u\"},\"error\":\"\"}")!.content!;
        Assert.Equal((-1f, -1, ""), (match.FinishTime, match.AnteAmount, match.JSONGhostData));
        var list = WebRequest<DailyChallengeScoreRanksResponse>.ParseResponse(200, "{\"content\":{\"scores\":[],\"ownScore\":null},\"error\":\"\"}")!.content!;
        Assert.Null(list.ownScore);
        // The outcome is an empty string when a match is present and "exception" when the content
        // or the whole response is null. In a failure the content is itself the reason, and that
        // text is passed through, as with "invalid_day".
        Assert.Equal("", DailyChallengeProtocol.MatchmakingOutcome(new WebResponse<DailyChallengeMatchResponse>(200, match, "")));
        Assert.Equal("exception", DailyChallengeProtocol.MatchmakingOutcome(new WebResponse<DailyChallengeMatchResponse>(200, null, "")));
        Assert.Equal("exception", DailyChallengeProtocol.MatchmakingOutcome(null));
        Assert.Equal("invalid_day", DailyChallengeProtocol.MatchmakingOutcome(new WebResponse<DailyChallengeMatchResponse>(200, "invalid_day", "", failure: true)));
    }

    /// <summary>
    /// Bytes are written as decimal numbers instead of the Base64 string that System.Text.Json uses
    /// for byte arrays: 2, 0, 255, 17 becomes {"Data":[2,0,255,17]}. The values 0 and 255 cover
    /// both ends of the range.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 2, 0, 255, 17 })]
    [InlineData(new byte[] { 0 })]
    public void GhostBytesTravelAsAnArrayOfNumbers(byte[] bytes)
    {
        var text = SerializedGhostData.ToJson(bytes);
        Assert.Equal("{\"Data\":[" + string.Join(",", bytes) + "]}", text);
        Assert.Equal(bytes, SerializedGhostData.FromJson(text));
    }

    /// <summary>
    /// Covers empty text, a missing or empty Data, numbers outside 0 to 255, a Base64 string, a
    /// fraction, a bare array and truncated JSON. All have to end in null and not in an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"Data\":[]}")]
    [InlineData("{\"Data\":[1,256]}")]
    [InlineData("{\"Data\":[1,-1]}")]
    [InlineData("{\"Data\":\"AAEC\"}")]
    [InlineData("{\"Data\":[1.5]}")]
    [InlineData("[1,2]")]
    [InlineData("{\"Data\":[1,2")]
    public void AGhostTextThatIsNoGhostGivesNoBytesAndALoggedError(string text)
    {
        using var log = new LogCapture();
        Assert.Null(SerializedGhostData.FromJson(text));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("SerializedGhostData::FromJson", StringComparison.Ordinal));
    }

    [Fact]
    public void AGhostTextBeyondTheSizeLimitIsRefused()
    {
        using var log = new LogCapture();
        // The limit is inclusive: MaxGhostBytes + 1 bytes are refused, exactly MaxGhostBytes are
        // accepted.
        Assert.Null(SerializedGhostData.FromJson(SerializedGhostData.ToJson(new byte[SerializedGhostData.MaxGhostBytes + 1])));
        Assert.NotNull(SerializedGhostData.FromJson(SerializedGhostData.ToJson(new byte[SerializedGhostData.MaxGhostBytes])));
    }

    /// <summary>
    /// DateTime.ToBinary keeps the kind in the top two bits. 0 decodes to an unspecified kind,
    /// long.MaxValue has the UTC flag but more ticks than a DateTime can hold, and −1 carries the
    /// local flag.
    /// </summary>
    [Theory]
    [InlineData(0L, false)]
    [InlineData(long.MaxValue, false)]
    [InlineData(-1L, false)]
    public void AServerTimeThatIsNoUtcDateIsRefused(long binary, bool valid)
    {
        using var log = new LogCapture();
        Assert.Equal(valid, DailyChallengeProtocol.ServerTime(binary) != null);
        var now = new DateTime(2026, 3, 14, 23, 59, 58, DateTimeKind.Utc);
        Assert.Equal(now, DailyChallengeProtocol.ServerTime(now.ToBinary()));
        // The same ticks were accepted as UTC just above, so the kind alone causes this refusal.
        Assert.Null(DailyChallengeProtocol.ServerTime(DateTime.SpecifyKind(now, DateTimeKind.Unspecified).ToBinary()));
    }

    /// <summary>
    /// Columns are the tracks, the index order, the world sent and the world expected, where null
    /// means the race is refused. With 3 worlds, 0 and −4 become 1 and 99 becomes 3. Refusals come
    /// from path-like track names, an empty list, or an index that points at no track, such as 1
    /// when there is a single track.
    /// </summary>
    public static IEnumerable<object?[]> Races() => new[]
    {
        new object?[] { new[] { "Level_1_1", "Level_1_2" }, new[] { 0, 1, 0 }, 2, 2 },
        new object?[] { new[] { "Level_1_1" }, new[] { 0 }, 0, 1 },
        new object?[] { new[] { "Level_1_1" }, new[] { 0 }, 99, 3 },
        new object?[] { new[] { "Level_1_1" }, new[] { 0 }, -4, 1 },
        new object?[] { new[] { "../Secrets" }, new[] { 0 }, 1, null },
        new object?[] { new[] { "Level_1_1", "a/b" }, new[] { 0 }, 1, null },
        new object?[] { Array.Empty<string>(), new[] { 0 }, 1, null },
        new object?[] { new[] { "Level_1_1" }, Array.Empty<int>(), 1, null },
        new object?[] { new[] { "Level_1_1" }, new[] { 0, 1 }, 1, null },
        new object?[] { new[] { "Level_1_1" }, new[] { -1 }, 1, null },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void ARaceFromTheServerIsCheckedBeforeItIsUsed(string[] tracks, int[] order, int world, int? checkedWorld)
    {
        using var log = new LogCapture();
        var race = DailyChallengeProtocol.CheckedRace(new DailyChallengeRaceData { RandomizedEndlesTrack = tracks, RandomizedIndexOrder = order, WorldNumber = world, League = "dailychallenge_league_gold" }, 3);
        // A refused race makes the left side null, so one assertion covers both the clamped world
        // and the refusal.
        Assert.Equal(checkedWorld, race?.WorldNumber);
        if (race != null)
        {
            Assert.Equal(tracks, race.RandomizedEndlesTrack);
            Assert.Equal(order, race.RandomizedIndexOrder);
        }
        else Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void IdentifiersOfTheLeagues()
    {
        using var host = new GameTestHost();
        Assert.Equal(new[] { "Bronze", "Silver", "Gold" }, Enum.GetValues<DailyChallengeLeague>().Select(DailyChallengeProtocol.LeagueIdentifier));
        Assert.Equal("DailyChallenge_Silver", DailyChallengeProtocol.LeaderboardIdentifier(DailyChallengeLeague.Silver));
        Assert.Equal("dailychallenge_league_gold", DailyChallengeProtocol.RaceDataLeagueKey(DailyChallengeLeague.Gold));
        // The client and the backend each build these names, so both lists must agree in league
        // order; renaming on one side only fails here.
        Assert.Equal(global::Backend.DailyChallengeService.LeaderboardIds, Enum.GetValues<DailyChallengeLeague>().Select(DailyChallengeProtocol.LeaderboardIdentifier));
        Assert.Equal(global::Backend.DailyChallengeService.RaceDataKeys, Enum.GetValues<DailyChallengeLeague>().Select(DailyChallengeProtocol.RaceDataLeagueKey));
    }

    /// <summary>
    /// Character and ride are judged separately: an unknown one becomes an empty string while the
    /// other is kept. A path in place of a ride identifier is treated like any unknown skin.
    /// </summary>
    [Theory]
    [InlineData("CH_Pirate_Skin01", "RI_Jetski_Skin03", "CH_Pirate_Skin01", "RI_Jetski_Skin03")]
    [InlineData("CH_Alien_Skin01", "RI_Jetski_Skin03", "", "RI_Jetski_Skin03")]
    [InlineData("CH_Pirate_Skin01", "../../Player/Rides/x", "CH_Pirate_Skin01", "")]
    [InlineData("", "", "", "")]
    public void AnOpponentsUnknownSkinsAreDroppedForTheDefaults(string character, string ride, string checkedCharacter, string checkedRide)
    {
        using var host = new GameTestHost();
        _ = GameTestHost.Save;
        var match = DailyChallengeProtocol.CheckedOpponent(new DailyChallengeMatchResponse { CharacterId = character, RideId = ride });
        Assert.Equal((checkedCharacter, checkedRide), (match.CharacterId, match.RideId));
    }
}
