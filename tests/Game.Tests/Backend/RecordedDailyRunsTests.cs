/*
 * Covers the path of a recorded ride from its folder to a day's leaderboard. WriteChain lays out a
 * manifest and ghost files in a temporary folder, RecordedDailyRuns.Load reads them back, and
 * DailyChallengeService turns the loaded rides into runs for the races they belong to. The first
 * test is about what loading leaves out and which race a ride matches, the second about what the
 * service makes of the rides.
 */
using Backend;

namespace Game.Tests.Backend;

/// <summary>The built-in daily opponents' recorded rides as the backend reads them and seeds a day with them.</summary>
public sealed class RecordedDailyRunsTests
{
    private static readonly byte[] Ghost = GhostText.StraightRun(900f, 120f, "RI_Tube_Skin01", "CH_Surfer_Skin01");

    private static RecordedDailyRuns.Ride Ride(int league, int opponent, float distance) =>
        new() { League = league, Opponent = opponent, Distance = distance, CharacterId = "CH_Surfer_Skin01", RideId = "RI_Tube_Skin01" };

    /// <summary>A folder with one chain of world 1 ("A", "B") and the given rides, a ghost file written for each ride in <paramref name="withGhost"/>.</summary>
    private static RecordedDailyRuns.Chain WriteChain(string folder, RecordedDailyRuns.Ride[] rides, params RecordedDailyRuns.Ride[] withGhost)
    {
        var chain = new RecordedDailyRuns.Chain { World = 1, Number = 0, Tracks = { "A", "B" }, Order = new[] { 0, 1, 0, 1 }, Rides = rides.ToList() };
        // The chain's folder has to exist before the ghosts are written, because writing a file
        // does not create its folder.
        Directory.CreateDirectory(Path.Combine(folder, chain.Folder));
        foreach (var ride in withGhost) File.WriteAllBytes(Path.Combine(folder, chain.Folder, ride.GhostFile), Ghost);
        RecordedDailyRuns.WriteManifest(folder, new RecordedDailyRuns.Manifest { Chains = { chain } });
        return chain;
    }

    [Fact]
    public void AMissingOrBrokenManifestGivesNoRidesAndABrokenRideIsLeftOut()
    {
        using var folder = new TempFolder();
        Assert.Empty(RecordedDailyRuns.Load(folder.Path));
        // The JSON breaks off inside the array, so parsing fails; loading has to answer with an
        // empty list and not an exception.
        File.WriteAllText(Path.Combine(folder.Path, RecordedDailyRuns.ManifestName), "{\"Chains\": [");
        Assert.Empty(RecordedDailyRuns.Load(folder.Path));

        // Of a good ride, one without its ghost file and one of no opponent's place, only the good one is read.
        var good = Ride(0, 1, 812.5f);
        // This replaces the broken manifest. Opponent 5 does get a ghost file, so only its number
        // can be the reason it is dropped, while opponent 2 lacks nothing but the file.
        WriteChain(folder.Path, new[] { good, Ride(0, 2, 900f), Ride(0, 5, 900f) }, good, Ride(0, 5, 900f));
        var run = Assert.Single(RecordedDailyRuns.Load(folder.Path));
        Assert.Equal((1, 0, 1, 812.5f), (run.World, run.League, run.Opponent, run.Distance));
        Assert.Equal(Ghost, run.Ghost);
        // A ride belongs to a race only if the tracks stand in the same sequence and the order
        // matches too; the next two races each change one of these.
        Assert.True(run.Rides(new DailyRace(1, new[] { "A", "B" }, new[] { 0, 1, 0, 1 })));
        Assert.False(run.Rides(new DailyRace(1, new[] { "B", "A" }, new[] { 0, 1, 0, 1 })));
        Assert.False(run.Rides(new DailyRace(1, new[] { "A", "B" }, new[] { 0, 1, 1, 0 })));
    }

    [Fact]
    public void ADaySeedsTheRecordedRidesOfItsRacesWithTheirDistancesAndALeagueWithoutAnyHasNoBuiltInOpponents()
    {
        using var folder = new TempFolder();
        var rides = new[] { Ride(0, 0, 700f), Ride(0, 1, 1400f), Ride(0, 2, 2100f) };
        var chain = WriteChain(folder.Path, rides, rides);
        using var location = StoreLocation.Open(folder.Path, null);
        using var service = new DailyChallengeService(location);
        service.UseRecordedOpponents(RecordedDailyRuns.Load(folder.Path));
        var recorded = new DailyRace(chain.World, chain.Tracks, chain.Order);
        var other = new DailyRace(2, new[] { "C" }, new[] { 0 });

        // The place in the array is the league: league 0 has the recorded race, league 1 a race
        // nobody recorded, and league 2 no race. Only the first may yield runs, so three are
        // expected.
        var runs = service.BuiltInRuns("2026-03-14", new DailyRace?[] { recorded, other, null }).ToList();
        Assert.Equal(new[] { 700f, 1400f, 2100f }, runs.Select(r => r.Score));
        Assert.All(runs, r => Assert.Equal((0, -1f), (r.League, r.FinishTime)));
        Assert.All(runs, r => Assert.StartsWith(DailyChallengeService.BotPrefix + "bronze-", r.UserId));
        Assert.All(runs, r => Assert.Equal(Ghost, GhostText.Bytes(r.Ghost)));
    }
}
