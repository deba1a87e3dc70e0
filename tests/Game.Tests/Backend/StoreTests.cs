using Backend;

namespace Game.Tests.Backend;

/// <summary>
/// A store location of one kind for one test: "sqlite" is a file in a fresh folder, "postgres" a fresh
/// database of the shared throwaway server (the test is skipped with the reason when it cannot run here).
/// <see cref="Another"/> opens the same tables again, as a second server over the same store would.
/// </summary>
public sealed class StoreUnderTest : IDisposable
{
    private readonly List<IDisposable> opened = new();
    private readonly string? connectionString;

    public StoreUnderTest(string kind)
    {
        if (kind == "postgres")
        {
            connectionString = PostgresTestServer.Required().CreateDatabase();
        }
        Folder = new TempFolder();
        Location = Another();
    }

    public TempFolder Folder { get; }

    public StoreLocation Location { get; }

    /// <summary>The store's connection string: empty for the SQLite file of <see cref="Folder"/>.</summary>
    public string ConnectionString => connectionString ?? "";

    /// <summary>A location over the same tables with a pool of its own, disposed with this.</summary>
    public StoreLocation Another() => Keep(StoreLocation.Open(Folder.Path, connectionString));

    /// <summary>Disposes the store with this (before its location).</summary>
    public T Keep<T>(T store) where T : IDisposable
    {
        opened.Add(store);
        return store;
    }

    public void Dispose()
    {
        for (int i = opened.Count - 1; i >= 0; i--) opened[i].Dispose();
        // Only this file's pool: clearing every pool of the process closes connections that other tests' stores,
        // running at the same time, have just taken from theirs.
        if (!Location.IsPostgres)
        {
            using var pooled = new Microsoft.Data.Sqlite.SqliteConnection(Location.SqliteConnectionString);
            Microsoft.Data.Sqlite.SqliteConnection.ClearPool(pooled);
        }
        Folder.Dispose();
    }
}

/// <summary>The backend's stores, the same behaviour on the SQLite file and on PostgreSQL.</summary>
public class StoreTests
{
    public static readonly TheoryData<string> Kinds = new() { "sqlite", "postgres" };

    private static DailyRun Run(string user, float score, string day = "2026-03-14", int league = 0, string ghost = "ghost") =>
        new(day, league, user, "Guest " + user, score, 61.5f, "CH_Diver_Skin01", "RI_Jetski_Skin02", 9, 3, 4, 5, 6, ghost);

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task TokensAndSavesBelongToTheirDeviceAndOutliveARestart(string kind)
    {
        using var s = new StoreUnderTest(kind);
        var store = new BackendStore(s.Location);
        var first = store.IssueToken("device-a");
        var other = store.IssueToken("device-b");
        Assert.Equal("device-a", store.DeviceOfToken(first));
        var second = store.IssueToken("device-a");
        Assert.Null(store.DeviceOfToken(first));
        Assert.Equal(("device-a", "device-b"), (store.DeviceOfToken(second), store.DeviceOfToken(other)));
        Assert.Null(store.DeviceOfToken(""));
        Assert.Null(store.DeviceOfToken("no-such-token"));

        Assert.Null(store.GetSave("device-a"));
        await store.PutSaveAsync("device-a", "{\"n\":1}");
        await store.PutSaveAsync("device-a", "{\"n\":2}");
        await store.PutSaveAsync("device-b", "{\"n\":3}");
        Assert.Equal(("{\"n\":2}", "{\"n\":3}"), (store.GetSave("device-a"), store.GetSave("device-b")));
        await store.DeleteSaveAsync("device-b");
        Assert.Null(store.GetSave("device-b"));

        // A save stored and read through a token: only the device's current token reaches it; a replaced, unknown or empty one stores nothing.
        foreach (var (token, valid) in new[] { (second, true), (first, false), ("no-such-token", false), ("", false) })
        {
            Assert.Equal(valid, await store.PutSaveOfTokenAsync(token, "{\"n\":4}"));
            Assert.Equal((valid, valid ? "{\"n\":4}" : null), await store.SaveOfTokenAsync(token));
        }
        Assert.Equal("{\"n\":4}", store.GetSave("device-a"));
        Assert.Equal((true, (string?)null), await store.SaveOfTokenAsync(other));
        await store.PutSaveAsync("device-a", "{\"n\":2}");
        store.Dispose();

        // Opened again (the tables are upgraded once and kept): the token and the save are there.
        var again = s.Keep(new BackendStore(s.Another()));
        Assert.Equal("device-a", again.DeviceOfToken(second));
        Assert.Equal("{\"n\":2}", again.GetSave("device-a"));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void TheNewestSheetIsServedFromTheTableToEveryServer(string kind)
    {
        using var s = new StoreUnderTest(kind);
        var builtIn = s.Folder["builtin.json"];
        File.WriteAllText(builtIn, "{\"SheetVersion\":[{\"versionnumber\":7}],\"from\":\"builtin\"}");
        var sheets = s.Keep(new DataSheetStore(s.Location, s.Folder["server-a"], builtIn));
        Assert.Null(sheets.Get("other"));
        var served = sheets.Get(DataSheetStore.DefaultIdentifier)!;
        Assert.Equal(7, served.version);
        Assert.Same(served, sheets.Get(DataSheetStore.DefaultIdentifier));

        // A newer sheet dropped into a server's folder; an older one never replaces the built-in one.
        var dropped = s.Folder["server-a/datasheets/default.json"];
        File.WriteAllText(dropped, "{\"SheetVersion\":[{\"versionnumber\":3}]}");
        Assert.Equal(7, sheets.Get(DataSheetStore.DefaultIdentifier)!.version);
        File.WriteAllText(dropped, "{\"SheetVersion\":[{\"versionnumber\":12}],\"from\":\"dropped\"}");
        Assert.Equal(12, sheets.Get(DataSheetStore.DefaultIdentifier)!.version);

        if (kind == "postgres")
        {
            // A second server with a folder of its own and no built-in sheet serves the same sheets and leaves them be.
            var b = s.Keep(new DataSheetStore(s.Another(), s.Folder["server-b"], null));
            Assert.Contains("dropped", b.Get(DataSheetStore.DefaultIdentifier)!.text);
            File.Delete(dropped);
            Assert.Equal(7, sheets.Get(DataSheetStore.DefaultIdentifier)!.version);
            Assert.Equal(7, b.Get(DataSheetStore.DefaultIdentifier)!.version);
        }
        else
        {
            // The file's own store drops the sheet whose file went away while it was stopped.
            sheets.Dispose();
            File.Delete(dropped);
            using var restarted = s.Keep(new DataSheetStore(s.Another(), s.Folder["server-a"], builtIn));
            Assert.Equal(7, restarted.Get(DataSheetStore.DefaultIdentifier)!.version);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task DailyRunsKeepEachPlayersBestAndRankTheDay(string kind)
    {
        using var s = new StoreUnderTest(kind);
        var store = s.Keep(new DailyChallengeStore(s.Location));
        Assert.True(await store.BindUserAsync("alice", "device-a"));
        Assert.True(await store.BindUserAsync("alice", "device-a"));
        Assert.False(await store.BindUserAsync("alice", "device-b"));

        Assert.True(await store.SubmitRunAsync(Run("alice", 900f, ghost: "g900")));
        Assert.False(await store.SubmitRunAsync(Run("alice", 800f, ghost: "g800")));
        Assert.False(await store.SubmitRunAsync(Run("alice", 900f, ghost: "again")));
        Assert.True(await store.SubmitRunAsync(Run("alice", 1200f, ghost: "g1200")));
        Assert.True(await store.SubmitRunAsync(Run("bob", 1000f, ghost: "")));
        Assert.True(await store.SubmitRunAsync(Run("carol", 400f)));
        Assert.True(await store.SubmitRunAsync(Run("bob", 300f, day: "2026-03-13")));
        Assert.True(await store.SubmitRunAsync(Run("carol", 500f, day: "2026-03-13")));
        Assert.Equal("g1200", store.Ghost("2026-03-14", 0, "alice"));
        Assert.Null(store.Ghost("2026-03-14", 0, "bob"));

        var ranks = store.Ranks("2026-03-14", "2026-03-13", 0, 0, 10);
        Assert.Equal(new[] { ("alice", 1200f, 1, 0, true), ("bob", 1000f, 2, 2, false), ("carol", 400f, 3, 1, true) },
            ranks.Select(r => (r.Run.UserId, r.Run.Score, r.Rank, r.PreviousRank, r.HasGhost)));
        Assert.Equal(Run("alice", 1200f, ghost: ""), ranks[0].Run);
        Assert.Equal(new[] { "bob" }, store.Ranks("2026-03-14", "2026-03-13", 0, 1, 1).Select(r => r.Run.UserId));
        Assert.Equal(3, store.RankOf("2026-03-14", "2026-03-13", 0, "carol")!.Rank);
        Assert.Null(store.RankOf("2026-03-14", "2026-03-13", 1, "carol"));
        // A window and the player's own row come from one ranking, whether the player is in the window, past it or not ranked.
        foreach (var (start, count, user, window, ownRank) in new[]
        {
            (0, 2, "carol", new[] { "alice", "bob" }, 3), (1, 5, "bob", new[] { "bob", "carol" }, 2), (3, 5, "alice", Array.Empty<string>(), 1),
            (0, 10, "dave", new[] { "alice", "bob", "carol" }, 0),
        })
        {
            var (rows, own) = await store.RanksAndOwnAsync("2026-03-14", "2026-03-13", 0, start, count, user);
            Assert.Equal(window, rows.Select(r => r.Run.UserId));
            Assert.Equal(ownRank, own?.Rank ?? 0);
            if (own != null) Assert.Equal((user, ranks[ownRank - 1].PreviousRank, ranks[ownRank - 1].HasGhost), (own.Run.UserId, own.PreviousRank, own.HasGhost));
        }

        // Opponents: a run with a ghost in the range, never the asking player's own.
        Assert.Equal("carol", store.Match("2026-03-14", 0, 300f, 450f)!.UserId);
        Assert.Equal("g1200", store.Match("2026-03-14", 0, 1100f, 1300f)!.Ghost);
        Assert.Equal("alice", store.Match("2026-03-14", 0, 500f, 1300f)!.UserId);
        Assert.Equal("carol", store.Match("2026-03-14", 0, 1100f, 1300f, ownUserId: "alice")!.UserId);
        Assert.Equal("carol", store.Match("2026-03-14", 0, 1100f, 1300f, ownDevice: "device-a")!.UserId);
        Assert.Null(store.Match("2026-03-14", 2, 0f, 5000f));

        // Built-in runs fill in, never over a stored run.
        await store.AddMissingRunsAsync(new[] { Run("alice", 5f), Run("bot-1", 700f, ghost: "bot") });
        Assert.Equal(1200f, store.RankOf("2026-03-14", "2026-03-13", 0, "alice")!.Run.Score);
        Assert.Equal("bot", store.Ghost("2026-03-14", 0, "bot-1"));

        // Yesterday's rank is answered once, for each league where the player ran.
        Assert.Equal(new[] { (0, 1) }, await store.TakeUnpaidRanksAsync("2026-03-13", "carol", 3));
        Assert.Empty(await store.TakeUnpaidRanksAsync("2026-03-13", "carol", 3));
        Assert.Empty(await store.TakeUnpaidRanksAsync("2026-03-13", "alice", 3));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task GhostTextsComeBackAsTheyWereSentAndTheGamesFormIsKeptSmall(string kind)
    {
        using var s = new StoreUnderTest(kind);
        var store = s.Keep(new DailyChallengeStore(s.Location));
        var written = GhostText.FromBytes(GhostText.StraightRun(1500f, 120f, "RI_Tube_Skin01", "CH_Surfer_Skin01").Concat(Enumerable.Range(0, 4000).Select(i => (byte)(i * 31))).ToArray());
        var ghosts = new Dictionary<string, string>
        {
            ["written"] = written, ["spaced"] = written.Replace(",", ", "), ["marked"] = "b64:AAEC", ["txt"] = "txt:x", ["short"] = "{\"Data\":[0]}",
        };
        foreach (var (user, ghost) in ghosts) Assert.True(await store.SubmitRunAsync(Run(user, 100f + user.Length, ghost: ghost)));
        foreach (var (user, ghost) in ghosts) Assert.Equal(ghost, await store.GhostAsync("2026-03-14", 0, user));
        Assert.Equal(written, store.Match("2026-03-14", 0, 107f, 107f)!.Ghost);

        using var connection = s.Location.OpenConnection();
        var kept = Convert.ToInt32(await StoreSql.ScalarAsync(connection, "SELECT length(ghost) FROM dc_ghosts WHERE user_id = 'written'"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(kept, 1, written.Length / 2);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task CampaignBoardsKeepTheFastestTimeAndRankIt(string kind)
    {
        using var s = new StoreUnderTest(kind);
        var store = s.Keep(new DailyChallengeStore(s.Location));
        Assert.True(await store.SubmitCampaignScoreAsync("W1L1", "alice", "Guest alice", 61.5f));
        Assert.False(await store.SubmitCampaignScoreAsync("W1L1", "alice", "Guest alice", 70f));
        Assert.True(await store.SubmitCampaignScoreAsync("W1L1", "alice", "Guest alice", 55.25f));
        Assert.True(await store.SubmitCampaignScoreAsync("W1L1", "bob", "Guest bob", 58f));
        Assert.True(await store.SubmitCampaignScoreAsync("W1L2", "bob", "Guest bob", 10f));
        Assert.Equal(new[] { ("alice", "Guest alice", 55.25f, 1), ("bob", "Guest bob", 58f, 2) }, store.CampaignRanks("W1L1", 0, 10));
        Assert.Equal(new[] { ("bob", "Guest bob", 58f, 2) }, store.CampaignRanks("W1L1", 0, 0, "bob"));
        Assert.Equal(new[] { ("bob", "Guest bob", 58f, 2) }, store.CampaignRanks("W1L1", 1, 5));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task SharedLevelsListByAgeAndRatingWithOneVotePerPlayer(string kind)
    {
        using var s = new StoreUnderTest(kind);
        var store = s.Keep(new UserLevelStore(s.Location));
        var clock = new DateTime(2026, 3, 14, 10, 0, 0, DateTimeKind.Utc);
        store.UtcNow = () => clock;
        await store.SeedAsync(new[] { ("UCL_BUILTIN1", "builtin", "1.0.0", "seed level", 0L) });
        await store.SeedAsync(new[] { ("UCL_BUILTIN1", "builtin", "1.0.0", "changed", 5L) });
        var older = await store.AddAsync("creator-a", "1.2.0", "level a");
        clock = clock.AddMinutes(1);
        var newer = await store.AddAsync("creator-b", "1.2.0", "level b");
        Assert.Matches("^UCL_[A-Z2-9]{8}$", older);

        Assert.Equal(new[] { newer, older, "UCL_BUILTIN1" }, store.List(false, 0, 10).Select(l => l.Code));
        Assert.Equal(new[] { older }, store.List(false, 1, 1).Select(l => l.Code));
        var (view, text) = store.Get(older)!.Value;
        Assert.Equal((older, "creator-a", 0, new DateTimeOffset(clock.AddMinutes(-1)).ToUnixTimeMilliseconds(), "1.2.0", "level a"),
            (view.Code, view.CreatorId, view.RatingScore, view.TimeStampUtc, view.AppVersion, text));
        Assert.Equal("seed level", store.Get("UCL_BUILTIN1")!.Value.level);
        Assert.Null(store.Get("UCL_NOTTHERE"));

        Assert.True(await store.RateAsync(older, "u1", up: true));
        Assert.True(await store.RateAsync(older, "u2", up: true));
        Assert.True(await store.RateAsync(older, "u2", up: false));
        Assert.True(await store.RateAsync(older, "u2", up: true));
        Assert.True(await store.RateAsync(newer, "u1", up: false));
        Assert.False(await store.RateAsync("UCL_NOTTHERE", "u1", up: true));
        Assert.Equal(new[] { (older, 2), ("UCL_BUILTIN1", 0), (newer, -1) }, store.List(true, 0, 10).Select(l => (l.Code, l.RatingScore)));
        using var connection = s.Location.OpenConnection();
        Assert.Equal(0L, Convert.ToInt64(await StoreSql.ScalarAsync(connection, "SELECT count(*) FROM ucl_ratings WHERE code = 'UCL_NOTTHERE'"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task TablesAreUpgradedOnceStepByStepAndANewerStoreIsRefused(string kind)
    {
        using var s = new StoreUnderTest(kind);
        // Servers starting together over a fresh store: each finds its tables.
        var started = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => s.Keep(new UserLevelStore(s.Another())))));
        Assert.Empty(await started[3].ListAsync(false, 0, 10));

        string[] first = { "CREATE TABLE marks (a INTEGER NOT NULL)", "INSERT INTO marks (a) VALUES (1)" };
        string[] second = { first[0], first[1], "ALTER TABLE marks ADD COLUMN b INTEGER NOT NULL DEFAULT 5" };
        async Task<int> Upgrade(string[] steps)
        {
            using var connection = s.Location.OpenConnection();
            StoreSql.Upgrade(connection, s.Location.IsPostgres, "marks", steps);
            return Convert.ToInt32(await StoreSql.ScalarAsync(connection, "SELECT version FROM schema_versions WHERE component = @c", ("@c", "marks")));
        }
        Assert.Equal(2, await Upgrade(first));
        Assert.Equal(2, await Upgrade(first));
        Assert.Equal(3, await Upgrade(second));
        using (var connection = s.Location.OpenConnection())
            Assert.Equal(new[] { (1, 5) }, await StoreSql.RowsAsync(connection, "SELECT a, b FROM marks", r => (StoreSql.Int(r, 0), StoreSql.Int(r, 1))));
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => Upgrade(first));
        Assert.Contains("newer", refused.Message);

        if (!s.Location.IsPostgres) return;
        // A server starting while another's upgrade holds the lock for longer than a request may take waits for it.
        string[] third = { second[0], second[1], second[2], "UPDATE marks SET b = 6" };
        using (var holder = s.Location.OpenConnection())
        {
            using var held = holder.BeginTransaction();
            using (var take = StoreSql.Command(holder, "SELECT pg_advisory_xact_lock(7201456)"))
            {
                take.Transaction = held;
                take.ExecuteNonQuery();
            }
            var waiting = Task.Run(() => Upgrade(third));
            await Task.Delay(TimeSpan.FromSeconds(StoreLocation.CommandTimeoutSeconds + 1));
            Assert.False(waiting.IsCompleted);
            held.Commit();
            Assert.Equal(4, await waiting);
        }
    }

    /// <summary>Two stores over the same tables (two servers) writing at once.</summary>
    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task RacingWritersKeepTheBestRunOneVoteAndOnePaidRank(string kind)
    {
        using var s = new StoreUnderTest(kind);
        var a = s.Keep(new DailyChallengeStore(s.Location));
        var b = s.Keep(new DailyChallengeStore(s.Another()));
        var levelsA = s.Keep(new UserLevelStore(s.Location));
        var levelsB = s.Keep(new UserLevelStore(s.Another()));
        var accountsA = s.Keep(new BackendStore(s.Location));
        var accountsB = s.Keep(new BackendStore(s.Another()));

        // Runs of one player in a shuffled order of scores: the best one stays, with its ghost.
        var scores = Enumerable.Range(1, 40).Select(i => i * 25f).OrderBy(x => (x * 7919) % 97).ToArray();
        await Task.WhenAll(scores.Select((score, i) => Task.Run(() =>
            (i % 2 == 0 ? a : b).SubmitRunAsync(Run("racer", score, ghost: "g" + score)))));
        var best = b.RankOf("2026-03-14", "2026-03-13", 0, "racer")!;
        Assert.Equal(1000f, best.Run.Score);
        Assert.Equal("g1000", a.Ghost("2026-03-14", 0, "racer"));

        // Lowest campaign time across both.
        await Task.WhenAll(scores.Select((score, i) => Task.Run(() =>
            (i % 2 == 0 ? a : b).SubmitCampaignScoreAsync("W1L1", "racer", "Guest racer", score))));
        Assert.Equal(25f, a.CampaignRanks("W1L1", 0, 1)[0].score);

        // Votes of one player race: one vote is kept. Votes of many players race: each is counted.
        var code = await levelsA.AddAsync("creator-a", "1.0.0", "level");
        await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Task.Run(() => (i % 2 == 0 ? levelsA : levelsB).RateAsync(code, "voter", up: true))));
        Assert.Equal(1, levelsB.Get(code)!.Value.view.RatingScore);
        // One player's votes up and down race: the rating is the one vote kept.
        await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Task.Run(() => (i % 2 == 0 ? levelsA : levelsB).RateAsync(code, "voter", up: i % 4 < 2))));
        using (var connection = s.Location.OpenConnection())
            Assert.Equal(Convert.ToInt32(await StoreSql.ScalarAsync(connection, "SELECT vote FROM ucl_ratings WHERE code = @c", ("@c", code)), System.Globalization.CultureInfo.InvariantCulture),
                levelsA.Get(code)!.Value.view.RatingScore);
        await levelsB.RateAsync(code, "voter", up: true);
        await Task.WhenAll(Enumerable.Range(0, 30).Select(i => Task.Run(() => (i % 2 == 0 ? levelsA : levelsB).RateAsync(code, "player-" + i, up: i % 3 != 0))));
        Assert.Equal(1 + 20 - 10, levelsA.Get(code)!.Value.view.RatingScore);

        // Yesterday's rank asked for by both at once: paid once.
        var paid = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Task.Run(() => (i % 2 == 0 ? a : b).TakeUnpaidRanksAsync("2026-03-14", "racer", 3))));
        Assert.Equal(new[] { (0, 1) }, paid.SelectMany(p => p));

        // Tokens of one device issued by both at once: the device keeps exactly one working token.
        var tokens = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Task.Run(() => (i % 2 == 0 ? accountsA : accountsB).IssueToken("device-a"))));
        Assert.Single(tokens, t => accountsA.DeviceOfToken(t) == "device-a");
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task ARanksCountOfTheRunsAheadAgreesWithTheBoardsOrderAcrossBandsTiesAndRaises(string kind)
    {
        using var s = new StoreUnderTest(kind);
        var store = s.Keep(new DailyChallengeStore(s.Location));
        const string Day = "2026-03-14", Previous = "2026-03-13";
        var random = new Random(5);
        // Scores on and beside band edges, ties, and raises that move a run into a higher band or within its own.
        float[] edges = { 0f, 31.99f, 32f, 32f, 63.5f, 64f, 1000f, 1000f, 1000f, 5000.25f };
        for (int i = 0; i < 120; i++)
        {
            float score = i < edges.Length ? edges[i] : (float)Math.Round(random.NextDouble() * 3000, 2);
            Assert.True(await store.SubmitRunAsync(Run("u" + i, score, day: Previous)));
            Assert.True(await store.SubmitRunAsync(Run("u" + i, score)));
            if (i % 3 == 0) Assert.True(await store.SubmitRunAsync(Run("u" + i, score + (i % 2 == 0 ? 0.5f : 40f))));
        }
        // The day's built-in opponents join the board as the service stores them, three per league.
        await store.AddMissingRunsAsync(Enumerable.Range(0, DailyChallengeService.OpponentsPerLeague)
            .Select(i => Run(DailyChallengeService.BotPrefix + "bronze-" + (i + 1), 500f + 900f * i)).ToList());

        var board = store.Ranks(Day, Previous, 0, 0, 500);
        var before = store.Ranks(Previous, "2026-03-12", 0, 0, 500).ToDictionary(r => r.Run.UserId, r => r.Rank);
        Assert.Equal(Enumerable.Range(1, board.Count), board.Select(r => r.Rank));
        Assert.True(board.Zip(board.Skip(1)).All(p => p.First.Run.Score >= p.Second.Run.Score));
        foreach (var row in board)
        {
            Assert.Equal(row.Rank, store.RankOf(Day, Previous, 0, row.Run.UserId)!.Rank);
            Assert.Equal(before.GetValueOrDefault(row.Run.UserId), row.PreviousRank);
        }
        // A page further down, and the previous day's ranks as handed out.
        Assert.Equal(board.Skip(40).Take(7).Select(r => (r.Run.UserId, r.Rank)), store.Ranks(Day, Previous, 0, 40, 7).Select(r => (r.Run.UserId, r.Rank)));
        foreach (var user in new[] { "u0", "u4", "u9", "u77" })
            Assert.Equal(new[] { (0, before[user]) }, await store.TakeUnpaidRanksAsync(Previous, user, 3));
    }
}
