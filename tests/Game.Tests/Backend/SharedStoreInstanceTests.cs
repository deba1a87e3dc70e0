/*
 * Starts two servers over one PostgreSQL database and checks that either can answer for what the
 * other took in: tokens, saves, scores, votes, the day's races, limits and data sheets. Each test
 * asks for a fresh database and opens a Pair on it, then addresses the servers by index, 0 or 1.
 * The servers have separate folders, so the database is the place where they meet. Some tests go
 * past the servers with a connection of their own, to lock a table or to count rows that no reply
 * shows.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend;
using Content.TrackData;
using Game.Race.Ghosts;

namespace Game.Tests.Backend;

/// <summary>
/// Two backend servers over one PostgreSQL database, as several instances behind one address serve the same
/// players: what one of them takes in, the other answers.
/// </summary>
public sealed class SharedStoreInstanceTests
{
    private static readonly string SheetPath = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");

    /// <summary>Two instances over one fresh database, each with a folder and a client of its own.</summary>
    private sealed class Pair : IAsyncDisposable
    {
        /// <summary>
        /// The three arrays share one index: folder, server and client i belong to the same
        /// instance.
        /// </summary>
        public readonly TempFolder[] folders = { new(), new() };
        public readonly BackendServer[] servers = new BackendServer[2];
        public readonly HttpClient[] clients = new HttpClient[2];

        /// <summary>
        /// A given setUp takes the place of the default track pools, so a test that needs the day's
        /// races must set the pools itself. The level pieces are set for both servers either way.
        /// </summary>
        public static async Task<Pair> StartAsync(string store, Action<BackendServer, int>? setUp = null)
        {
            var pair = new Pair();
            for (int i = 0; i < 2; i++)
            {
                var server = pair.servers[i] = await BackendServer.StartAsync(pair.folders[i].Path, 0, SheetPath, "127.0.0.1", store);
                server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
                if (setUp != null) setUp(server, i);
                else server.DailyChallenges.UseTrackPools(EndlessTrackPools.TrackNamesByWorld());
                // The timeout makes a call that gets no answer fail with an exception, so a
                // blocked server cannot stall the test run for long.
                pair.clients[i] = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/"), Timeout = TimeSpan.FromSeconds(30) };
            }
            return pair;
        }

        /// <summary>
        /// Only the envelope's error and content come back, without the HTTP status. A test that
        /// needs the status has to use the client directly.
        /// </summary>
        public async Task<(string error, JsonElement content)> Post(int instance, string path, JsonObject record)
        {
            using var reply = await clients[instance].PostAsync(path, new StringContent(record.ToJsonString(), Encoding.UTF8, "application/json"));
            return Read(await reply.Content.ReadAsStringAsync());
        }

        public async Task<(string error, JsonElement content)> Get(int instance, string pathAndQuery)
        {
            using var reply = await clients[instance].GetAsync(pathAndQuery);
            return Read(await reply.Content.ReadAsStringAsync());
        }

        private static (string error, JsonElement content) Read(string text)
        {
            // The envelope is disposed on return, so the content is cloned to outlive it.
            using var envelope = JsonDocument.Parse(text);
            return (envelope.RootElement.GetProperty("error").GetString()!, envelope.RootElement.GetProperty("content").Clone());
        }

        /// <summary>
        /// Clients go first, then the servers, and last the folders the servers work in.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            foreach (var client in clients) client?.Dispose();
            foreach (var server in servers) if (server != null) await server.DisposeAsync();
            foreach (var folder in folders) folder.Dispose();
        }
    }

    private static string Database()
    {
        return PostgresTestServer.Required().CreateDatabase();
    }

    /// <summary>
    /// The save travels as a string of JSON inside the outer record, so it is serialized twice.
    /// Tests can therefore look for a piece of its text, such as "goldAmount":120, in the string
    /// that is returned.
    /// </summary>
    private static JsonObject SaveUpload(string token, int gold) => new()
    {
        ["LoginToken"] = token,
        ["json"] = new JsonObject
        {
            ["PlayerDataGameVersion"] = "2.50.0", ["LoginToken"] = "",
            ["Currencies"] = new JsonObject { ["currencyData"] = new JsonObject { ["goldAmount"] = gold, ["diamondAmount"] = 3 } },
        }.ToJsonString(),
    };

    [SkippableFact]
    public async Task ATokenIssuedByOneInstanceIsHonouredByTheOther()
    {
        await using var pair = await Pair.StartAsync(Database());
        var token = pair.servers[0].IssueToken("device-a");

        // Issued by server 0, the token is first used at server 1, which can know it only through
        // the database. The save is then read back through server 0.
        Assert.Equal("", (await pair.Post(1, "playerdata/", SaveUpload(token, 120))).error);
        var (error, save) = await pair.Get(0, "playerdata?LoginToken=" + Uri.EscapeDataString(token));
        Assert.Equal("", error);
        Assert.Contains("\"goldAmount\":120", save.GetProperty("data").GetString());

        // A token issued again through the other instance replaces the first on both.
        var second = pair.servers[1].IssueToken("device-a");
        // A device has one valid token at a time. Both servers are asked about both tokens, so a
        // server that went on honouring the old one from memory would fail here.
        for (int instance = 0; instance < 2; instance++)
        {
            Assert.Equal(Envelope.InvalidAccessToken, (await pair.Get(instance, "playerdata?LoginToken=" + Uri.EscapeDataString(token))).error);
            Assert.Equal("", (await pair.Get(instance, "playerdata?LoginToken=" + Uri.EscapeDataString(second))).error);
        }
    }

    /// <summary>
    /// Only token, day and score vary, so two submissions of one player differ in nothing but the
    /// score, and the second reply depends on that alone.
    /// </summary>
    private static JsonObject DailyRun(string token, string day, float score) => new()
    {
        ["LoginToken"] = token, ["GuestUserId"] = "", ["LeaderboardIdentifier"] = "DailyChallenge_Bronze", ["Score"] = score, ["FinishTime"] = -1f,
        ["CharacterId"] = "CH_Surfer_Skin01", ["RideId"] = "RI_Tube_Skin01", ["PlayerLevel"] = 5,
        ["JSONGhostData"] = SerializedGhostData.ToJson(GhostText.StraightRun(2000f, 180f, "RI_Tube_Skin01", "CH_Surfer_Skin01")),
        ["statBalance"] = 2, ["statBoost"] = 2, ["statSpecial"] = 0, ["statAcceleration"] = 2, ["statSpeed"] = 2, ["statStrength"] = 0,
        ["DayIdentifier"] = day, ["GameVersion"] = "2.50.0",
    };

    private static JsonObject DailyList(string token, string day) => new()
    {
        ["LoginToken"] = token, ["guestUserId"] = "", ["leaderboardIdentifier"] = "DailyChallenge_Bronze", ["startRange"] = 0, ["endRange"] = 50,
        ["includeSelf"] = true, ["DayIdentifier"] = day, ["GameVersion"] = "2.50.0",
    };

    [SkippableFact]
    public async Task AScoreSubmittedThroughOneInstanceIsListedByTheOther()
    {
        await using var pair = await Pair.StartAsync(Database());
        var token = pair.servers[0].IssueToken("device-a");
        // The day comes from server 1 while the score goes to server 0, so the two must also agree
        // on the current day.
        var day = (await pair.Get(1, "dailychallenge/getinformation")).content.GetProperty("DayIdentifier").GetString()!;

        Assert.Equal("", (await pair.Post(0, "dailychallenge/submitscore", DailyRun(token, day, 1800f))).error);
        // A lower score through the other instance does not replace the higher one.
        Assert.Equal("score_is_not_higher", (await pair.Post(1, "dailychallenge/submitscore", DailyRun(token, day, 1200f))).error);
        var lists = new string[2];
        for (int instance = 0; instance < 2; instance++)
        {
            var (error, list) = await pair.Post(instance, "dailychallenge/list", DailyList(token, day));
            Assert.Equal("", error);
            Assert.Equal(1800f, list.GetProperty("ownScore").GetProperty("Score").GetSingle());
            lists[instance] = list.GetRawText();
        }
        // The raw texts are compared, so the order of the rows and each of their fields have to
        // match as well, not just the player's own score.
        Assert.Equal(lists[0], lists[1]);

        // The other leaderboard is tried in the opposite direction, posted to server 1 and listed
        // by server 0. Single also fails if the player has no row or more than one.
        var board = new JsonObject { ["LoginToken"] = token, ["leaderboardIdentifier"] = "campaign_level_1", ["score"] = 95f };
        Assert.Equal("", (await pair.Post(1, "leaderboard", board)).error);
        var (listError, rows) = await pair.Post(0, "leaderboard/list", new JsonObject
            { ["LoginToken"] = token, ["leaderboardIdentifier"] = "campaign_level_1", ["startRange"] = 0, ["endRange"] = 10, ["includeSelf"] = true });
        Assert.Equal("", listError);
        Assert.Equal(95f, rows.GetProperty("scores").EnumerateArray().Single(r => r.GetProperty("IsUser").GetBoolean()).GetProperty("Score").GetSingle());
    }

    [SkippableFact]
    public async Task TwoInstancesRacingToRateTheSameLevelKeepOneVotePerPlayer()
    {
        await using var pair = await Pair.StartAsync(Database());
        var (uploadError, uploaded) = await pair.Post(0, "ucl/upload", new JsonObject
            { ["LevelData"] = SharedLevelSeeds.LevelTexts().First().level, ["CreatorId"] = "maker", ["AppVersion"] = "2.50.0" });
        Assert.Equal("", uploadError);
        var code = uploaded.GetProperty("data");

        // Two players each send a burst of thumbs-ups to both instances at once; a third turns its vote down.
        var votes = new List<Task<(string error, JsonElement content)>>();
        for (int i = 0; i < 8; i++)
            foreach (var player in new[] { "player-one", "player-two" })
                votes.Add(pair.Post(i % 2, "ucl/rate", new JsonObject { ["UserId"] = player, ["UCLKey"] = code.GetString(), ["IsRatedUp"] = true }));
        votes.Add(pair.Post(0, "ucl/rate", new JsonObject { ["UserId"] = "player-three", ["UCLKey"] = code.GetString(), ["IsRatedUp"] = true }));
        foreach (var (error, _) in await Task.WhenAll(votes)) Assert.Equal("", error);
        // This is sent only after all earlier votes are answered, player-three's thumbs-up among
        // them, so it is certain which of that player's votes is the last.
        Assert.Equal("", (await pair.Post(1, "ucl/rate", new JsonObject { ["UserId"] = "player-three", ["UCLKey"] = code.GetString(), ["IsRatedUp"] = false })).error);

        for (int instance = 0; instance < 2; instance++)
        {
            var (error, level) = await pair.Get(instance, "ucl/download?LoginToken=&data=" + code.GetString());
            Assert.Equal("", error);
            // Two players up and one down give 1 + 1 - 1 = 1. If repeated votes were counted, the
            // sixteen thumbs-ups would push the rating far above that.
            Assert.Equal(1, level.GetProperty("uclViewData").GetProperty("RatingScore").GetInt32());
        }
    }

    [SkippableFact]
    public async Task TheDaysRacesAreTheSameFromBothInstances()
    {
        // The second instance runs with other track pools (a later build, say): the day's races are the ones drawn first.
        await using var pair = await Pair.StartAsync(Database(), (server, i) =>
            server.DailyChallenges.UseTrackPools(i == 0 ? EndlessTrackPools.TrackNamesByWorld() : EndlessTrackPools.TrackNamesByWorld().Select(w => w.Take(w.Count - 1).Reverse())));
        // The order of these two calls matters: server 0 draws the races, and server 1 then has to
        // serve those and not draw from its own pools.
        var first = await pair.Get(0, "dailychallenge/download");
        var second = await pair.Get(1, "dailychallenge/download");
        Assert.Equal("", first.error);
        // The count makes sure that the comparison below is not between two empty answers.
        Assert.Equal(3, first.content.GetProperty("RaceData").GetArrayLength());
        Assert.Equal(first.content.GetRawText(), second.content.GetRawText());

        var days = new List<string>();
        for (int instance = 0; instance < 2; instance++)
            days.Add((await pair.Get(instance, "dailychallenge/getinformation")).content.GetProperty("DayIdentifier").GetString()!);
        Assert.Equal(days[0], days[1]);
    }

    [SkippableFact]
    public async Task LimitsAreCountedInTheStoreSoTwoInstancesLetThroughWhatOneDoes()
    {
        // The time stands still for both servers, so nothing refills during the calls and exactly
        // one burst can pass.
        var now = new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);
        await using var pair = await Pair.StartAsync(Database(), (server, _) =>
        {
            server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
            foreach (var limit in new[] { server.UserLevels.Votes, server.UserLevels.AddressVotes, server.UserLevels.Uploads, server.UserLevels.AddressUploads, server.Registrations })
                limit.UtcNow = () => now;
        });
        var code = (await pair.Post(0, "ucl/upload", new JsonObject
            { ["LevelData"] = SharedLevelSeeds.LevelTexts().First().level, ["CreatorId"] = "maker", ["AppVersion"] = "2.50.0" })).content.GetProperty("data").GetString();

        // One voter's burst, twice over, spread over both instances at once.
        int burst = pair.servers[0].UserLevels.Votes.Burst;
        // Each server receives a full burst. If each counted on its own, both would let all their
        // calls through and none would be refused. The direction changes along the way (down, up,
        // up, down), as a changed vote uses the allowance just like a repeated one.
        var votes = await Task.WhenAll(Enumerable.Range(0, burst * 2).Select(i =>
            pair.Post(i % 2, "ucl/rate", new JsonObject { ["UserId"] = "voter", ["UCLKey"] = code, ["IsRatedUp"] = i % 3 > 0 })));
        Assert.Equal(burst, votes.Count(v => v.error == ""));
        Assert.Equal(burst, votes.Count(v => v.error == UserLevelService.TooManyRequests));

        // Registrations of one address, through either instance.
        int registered = 0;
        // The calls alternate, so each server sees about half of them. With a burst of 10 that
        // would be 7 each, and separate counts would refuse none.
        for (int i = 0; i < pair.servers[0].Registrations.Burst + 4; i++)
            if ((await pair.Post(i % 2, BackendServer.RegisterPath, new JsonObject())).error == "") registered++;
        Assert.Equal(pair.servers[0].Registrations.Burst, registered);
    }

    [SkippableFact]
    public async Task AHungStoreIsAnsweredWithinItsDeadline()
    {
        var store = Database();
        await using var pair = await Pair.StartAsync(store);
        var token = pair.servers[0].IssueToken("device-a");
        Assert.Equal("", (await pair.Post(0, "playerdata/", SaveUpload(token, 10))).error);

        // Another client holds the players' table locked.
        await using (var locker = new Npgsql.NpgsqlConnection(store))
        {
            await locker.OpenAsync();
            await using var transaction = await locker.BeginTransactionAsync();
            // This lock mode conflicts with all others, even the one a plain SELECT takes, so a
            // read of the table waits until the transaction ends.
            await using (var lockTable = new Npgsql.NpgsqlCommand("LOCK TABLE devices IN ACCESS EXCLUSIVE MODE", locker, transaction)) await lockTable.ExecuteNonQueryAsync();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Server 1 has not been asked about this token before, so it has to go to the
            // database. The client is used directly because the status is checked too.
            using var reply = await pair.clients[1].GetAsync("playerdata?LoginToken=" + Uri.EscapeDataString(token));
            clock.Stop();
            Assert.Equal(503, (int)reply.StatusCode);
            Assert.Equal(Envelope.ServerError, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
            // The five seconds on top leave room for the work around the command that times out.
            Assert.InRange(clock.Elapsed.TotalSeconds, 0, StoreLocation.CommandTimeoutSeconds + 5);
            // Ending the transaction releases the lock. The last call then shows that the same
            // server answers again after its failure, without a restart.
            await transaction.RollbackAsync();
        }
        Assert.Equal("", (await pair.Get(1, "playerdata?LoginToken=" + Uri.EscapeDataString(token))).error);
    }

    private static JsonObject SheetCheck() => new() { ["LoginToken"] = "", ["AppVersion"] = "2.50.0", ["LanguageId"] = "en", ["DatasheetIdentifier"] = "default" };

    private static async Task<int> ServedVersion(Pair pair, int instance) => (await pair.Post(instance, "datasheet/versionwithidentifier", SheetCheck())).content.GetProperty("data").GetInt32();

    /// <summary>
    /// Asks again every 200 milliseconds until the condition holds, and fails with the given text
    /// once four publish intervals have passed. The condition is tried before the clock is looked
    /// at, so one that already holds passes at once.
    /// </summary>
    private static async Task Eventually(Func<Task<bool>> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!await condition())
        {
            Assert.True(clock.Elapsed < DataSheetStore.PublishInterval * 4, what);
            await Task.Delay(200);
        }
    }

    [SkippableFact]
    public async Task ADroppedSheetIsPublishedOnItsOwnAndRemovingAFileTakesBackOnlyWhatItPublished()
    {
        var store = Database();
        await using var pair = await Pair.StartAsync(store);
        int builtIn = await ServedVersion(pair, 1);
        // Adding 100 puts the sheet above the built-in version, so the number served tells which
        // of the two is in use.
        var sheet = "{\"SheetVersion\":[{\"versionnumber\":" + (builtIn + 100) + "}]}";
        var files = pair.folders.Select(f => Path.Combine(f.Path, "datasheets", "default.json")).ToArray();

        // Dropped into the first server's folder, the sheet is served by the second with no call to the first.
        File.WriteAllText(files[0], sheet);
        // Only server 1 is asked while waiting. Server 0 gets no request that could prompt it, so
        // it must publish the file by its own timing.
        await Eventually(async () => await ServedVersion(pair, 1) == builtIn + 100, "the dropped sheet was never published");

        // The same sheet in both folders: removing the first one's file leaves the second one's.
        File.WriteAllText(files[1], sheet);
        // This call comes before the first file is deleted so that server 1 has taken up its own
        // copy by then. The number alone cannot show that, as both sheets carry the same version.
        Assert.Equal(builtIn + 100, await ServedVersion(pair, 1));
        File.Delete(files[0]);
        await using (var connection = new Npgsql.NpgsqlConnection(store))
        {
            await connection.OpenAsync();
            // The served version is the same whether one or both dropped sheets are published, so
            // the test counts the rows marked as dropped and waits until a single one is left.
            await Eventually(async () =>
            {
                await using var count = new Npgsql.NpgsqlCommand("SELECT count(*) FROM data_sheets WHERE source LIKE 'dropped:%'", connection);
                return Convert.ToInt64(await count.ExecuteScalarAsync()) == 1;
            }, "the removed file's sheet was never taken back");
        }
        for (int instance = 0; instance < 2; instance++) Assert.Equal(builtIn + 100, await ServedVersion(pair, instance));
        File.Delete(files[1]);
        // There is no waiting here: server 1 has to notice the change in its own folder when
        // asked, and with no dropped sheet left the built-in version is served again.
        Assert.Equal(builtIn, await ServedVersion(pair, 1));
    }
}
