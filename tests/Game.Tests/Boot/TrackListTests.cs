/*
 * Tests how the track list for an endless or time trial race is chosen. TrackPoolDrawTests calls
 * the draw directly on small pools built in memory, seeding GameRandom where the outcome depends
 * on it. TrackListTests boots the game and goes through GameController, where a list handed over
 * with SetEndlessTrackData is used up first and a random draw follows once it is gone. That class
 * also checks which resource name the selected track gets from mode, league and level.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Resources;
using Game.Data.Levels;
using Game.Race.DailyChallenge;
using Game.Race.Tracks;

namespace Game.Tests.Boot;

public class TrackPoolDrawTests
{
    /// <summary>
    /// Builds one pool per size, with names that tell where they came from: Pools(2, 3) gives p0_t0
    /// and p0_t1, then p1_t0 to p1_t2. No name repeats across pools unless a test adds one.
    /// </summary>
    private static SOEndlessLevelTracks Pools(params int[] sizes)
    {
        var asset = new SOEndlessLevelTracks();
        for (int p = 0; p < sizes.Length; p++)
            asset.pools.Add(new EndlessLevelTrackPool { visualName = "P" + p, tracks = Enumerable.Range(0, sizes[p]).Select(i => $"p{p}_t{i}").ToList() });
        return asset;
    }

    /// <summary>
    /// The expected share is the count divided by the number of pools, rounded down, with the
    /// remainder going to the last pool. Ten from three pools gives 3, 3 and 4; three from four
    /// pools gives 0, 0, 0 and 3.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 12, 12, 12 }, new[] { 3, 3, 4 })]
    [InlineData(10, new[] { 10 }, new[] { 10 })]
    [InlineData(6, new[] { 4, 4 }, new[] { 3, 3 })]
    [InlineData(3, new[] { 5, 5, 5, 5 }, new[] { 0, 0, 0, 3 })]
    public void EachPoolGivesItsShareInPoolOrderWithoutRepeats(int count, int[] sizes, int[] shares)
    {
        GameRandom.InitState(7);
        var drawn = Pools(sizes).GetPoolsTracksInRandomOrder(count);
        Assert.Equal(count, drawn.Count);
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        // Shares of 3, 3 and 4 become three times p0_, three times p1_ and four times p2_. Each
        // drawn name is cut after its underscore, so p0_t7 compares as p0_; pool order is checked,
        // while the order inside a pool stays free.
        var expectedPools = shares.SelectMany((share, p) => Enumerable.Repeat("p" + p + "_", share));
        Assert.Equal(expectedPools, drawn.Select(n => n[..(n.IndexOf('_') + 1)]));
    }

    [Fact]
    public void TheSameSeedRepeatsTheDrawAndAnotherSeedChangesIt()
    {
        var pools = Pools(12, 12, 12);
        GameRandom.InitState(311);
        var first = pools.GetPoolsTracksInRandomOrder(10);
        // The first draw has moved the generator on, so it must be seeded again before the same
        // list can come out.
        GameRandom.InitState(311);
        Assert.Equal(first, pools.GetPoolsTracksInRandomOrder(10));
        GameRandom.InitState(312);
        Assert.NotEqual(first, pools.GetPoolsTracksInRandomOrder(10));
    }

    [Fact]
    public void APoolShortOfNewNamesGivesWhatItHasAndLogs()
    {
        using var log = new LogCapture();
        var pools = Pools(2, 3);
        // Gives pool 1 a fourth entry that pool 0 also has, so four tracks are listed but only
        // three can be new.
        pools.pools[1].tracks.Add("p0_t0");
        var drawn = pools.GetPoolsTracksInRandomOrder(8);
        // Pool 0 has 2 of its 4; pool 1 has 3 new names of its 4 (one repeats pool 0).
        Assert.Equal(5, drawn.Count);
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        // Both pools fall short of their four, and each logs its own error.
        Assert.Equal(2, log.Entries.Count(e => e.Level == Engine.Platform.LogLevel.Error));
    }
}

public class TrackListTests : IDisposable
{
    private readonly GameTestHost b = new();
    private readonly GameController gc;

    public TrackListTests()
    {
        b.BootToMenu();
        gc = GameController.Instance!;
        // A list waiting here would be served in place of a random draw, so each test starts with
        // none.
        gc.downloadedEndlessTrackData = null;
    }

    public void Dispose() => b.Dispose();

    /// <summary>
    /// The track names the game content knows; a draw from the real pools must stay within them.
    /// </summary>
    private static HashSet<string> ContentTracks => Content.ContentIds.Levels.Select(l => l.TrackName).ToHashSet();

    [Fact]
    public void ALevelWithoutItsOwnPoolsDrawsTenFromThoseOfLevelZeroAndRemembersThem()
    {
        LevelModel.SelectedLevel.value = LevelModel.GetRecord(14);
        // An entry for another level is planted so that the key check below can show that a new
        // draw replaces what was remembered, not just adds to it.
        gc.loadedEndlessLevels[3] = new List<string> { "old" };
        var drawn = gc.GetRandomizedTracksForEndlessGame();
        Assert.Equal(10, drawn.Count);
        Assert.Equal(10, drawn.Distinct().Count());
        Assert.Subset(ContentTracks, drawn.ToHashSet());
        Assert.Equal(new[] { 14 }, gc.loadedEndlessLevels.Keys);
        Assert.Same(drawn, gc.loadedEndlessLevels[14]);
    }

    [Fact]
    public void ALevelWithItsOwnPoolsDrawsFromThem()
    {
        // Registered assets stay for the process; no other test selects the last level.
        var own = Enumerable.Range(1, 10).Select(i => "Own_" + i).ToList();
        // The path ends in the level number, which is how a level's own pools are found. The
        // single pool holds exactly the ten names that a draw asks for, so all of them must come
        // out; both sides are sorted because the draw order is random.
        Resources.RegisterAsset(ResourceType.IP_SPECIFIC.GetDirectoryPath() + GameController.ENDLESS_TRACKS_PATH + 36,
            () => new SOEndlessLevelTracks { pools = { new EndlessLevelTrackPool { tracks = own } } });
        LevelModel.SelectedLevel.value = LevelModel.GetRecord(36);
        Assert.Equal(own.OrderBy(n => n), gc.GetRandomizedTracksForEndlessGame().OrderBy(n => n));
    }

    [Fact]
    public void AHandedOverListServesOneRaceThenFreshDrawsFollow()
    {
        var handed = new List<string> { "Level_1_1", "Level_1_2" };
        gc.SetEndlessTrackData(handed);
        Assert.Same(handed, gc.GetTracksForEndless());
        // Taking the list clears it, so the next call has to fall back on a draw of ten.
        Assert.Null(gc.downloadedEndlessTrackData);
        Assert.Equal(10, gc.GetTracksForEndless().Count);
    }

    [Theory]
    [InlineData(DailyChallengeLeague.Bronze)]
    [InlineData(DailyChallengeLeague.Gold)]
    public void TheTimeTrialListIsCutToTheLeaguesTrackCount(DailyChallengeLeague league)
    {
        DailyChallengeController.Instance!.league = league;
        int size = DailyChallengeModel.GetTrackSize(league);
        // The handed list has ten names, so a size above ten would never be reached and the cut
        // could not be checked.
        Assert.InRange(size, 1, 10);
        var handed = Enumerable.Range(0, 10).Select(i => "T" + i).ToList();
        gc.SetEndlessTrackData(handed);
        // The cut keeps the first names in their given order.
        Assert.Equal(handed.Take(size), gc.GetTracksForTimeTrial());
        Assert.Null(gc.downloadedEndlessTrackData);
        // The handed list is used up by now, so this shows that a fresh draw is cut to the
        // league's size as well.
        Assert.Equal(size, gc.GetTracksForTimeTrial().Count);

        // A shorter list is used as it is.
        gc.SetEndlessTrackData(new List<string> { "A" });
        Assert.Equal(new[] { "A" }, gc.GetTracksForTimeTrial());
    }

    /// <summary>
    /// The league is Silver in all four rows, so the last two also show that it plays no part in
    /// the name outside the daily modes.
    /// </summary>
    [Theory]
    [InlineData(GameMode.DailyChallenge, 1, "DC_Silver")]
    [InlineData(GameMode.DailyScoreChallenge, 1, "DC_Silver")]
    [InlineData(GameMode.Normal, 14, "Level_2_14")]
    [InlineData(GameMode.Bonus, 25, "Level_3_25")]
    public void TheSelectedTracksResourceNameFollowsTheModeLeagueAndLevel(GameMode mode, int level, string name)
    {
        gc.GameMode = mode;
        DailyChallengeController.Instance!.league = DailyChallengeLeague.Silver;
        LevelModel.SelectedLevel.value = LevelModel.GetRecord(level);
        Assert.Equal(name, gc.GetPlayerSelectedTrackResourceName());
    }
}
