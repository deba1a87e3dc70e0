using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Backend;

/// <summary>
/// The daily challenge of the stand-in backend: the challenge day (a UTC calendar day), each league's race
/// of the day drawn from the track pools by a rotation seeded with the day, and a few built-in opponents
/// per league and day so that a lone player always finds a rival.
/// </summary>
public sealed class DailyChallengeService : IDisposable
{
    /// <summary>The league identifiers in league order (Bronze 0, Silver 1, Gold 2).</summary>
    public static readonly string[] Leagues = { "Bronze", "Silver", "Gold" };

    /// <summary>The leaderboard identifiers of the leagues ("DailyChallenge_Bronze", ...).</summary>
    public static readonly string[] LeaderboardIds = Leagues.Select(l => "DailyChallenge_" + l).ToArray();

    /// <summary>The race-data keys of the leagues ("dailychallenge_league_bronze", ...).</summary>
    public static readonly string[] RaceDataKeys = Leagues.Select(l => "dailychallenge_league_" + l.ToLowerInvariant()).ToArray();

    /// <summary>Tracks in a league's race of the day (fewer when the world's pool is smaller).</summary>
    public const int TracksPerRace = 10;

    /// <summary>Entries of a race's track order.</summary>
    public const int IndexOrderLength = 256;

    /// <summary>A track does not come again within this many following tracks of the order.</summary>
    public const int RepeatGap = 3;

    private static readonly DateTime Epoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly ConcurrentDictionary<string, bool> seededDays = new(StringComparer.Ordinal);
    private IReadOnlyList<IReadOnlyList<string>> trackPools = Array.Empty<IReadOnlyList<string>>();

    private readonly ConcurrentDictionary<(string day, int league), DailyRace> keptRaces = new();
    private readonly Timer? clockSync;
    private long clockOffsetTicks;

    /// <summary>How often a server over PostgreSQL measures the database's clock again.</summary>
    public static readonly TimeSpan ClockSyncInterval = TimeSpan.FromMinutes(5);

    public DailyChallengeService(StoreLocation location)
    {
        Store = new DailyChallengeStore(location);
        Races = new DailyRaceStore(location);
        UtcNow = () => DateTime.UtcNow.AddTicks(Interlocked.Read(ref clockOffsetTicks));
        if (!location.IsPostgres) return;
        // Servers over one database change days together: their clock is the database's.
        SyncClock();
        clockSync = new Timer(_ => SyncClock(), null, ClockSyncInterval, ClockSyncInterval);
    }

    public DailyChallengeStore Store { get; }

    /// <summary>The races of each day as first drawn.</summary>
    public DailyRaceStore Races { get; }

    /// <summary>The server's clock (UTC): this machine's, or over PostgreSQL the database's; tests move it to another day.</summary>
    public Func<DateTime> UtcNow { get; set; }

    /// <summary>
    /// The oldest application version that has the track pieces the day's races are built of (dotted numbers);
    /// older versions are told to update. Every version has today's pieces.
    /// </summary>
    public string TrackPiecesGameVersion { get; set; } = "0";

    /// <summary>Whether an application version (dotted numbers, as the calls check them) has the track pieces of the day's races.</summary>
    public bool HasTrackPieces(string version) => CompareVersions(version, TrackPiecesGameVersion) >= 0;

    /// <summary>Orders dotted version numbers part by part, a missing part counting as 0.</summary>
    public static int CompareVersions(string a, string b)
    {
        var x = a.Split('.');
        var y = b.Split('.');
        for (int i = 0; i < Math.Max(x.Length, y.Length); i++)
        {
            long p = i < x.Length && long.TryParse(x[i], NumberStyles.None, CultureInfo.InvariantCulture, out var xp) ? xp : 0;
            long q = i < y.Length && long.TryParse(y[i], NumberStyles.None, CultureInfo.InvariantCulture, out var yq) ? yq : 0;
            if (p != q) return p.CompareTo(q);
        }
        return 0;
    }

    private void SyncClock()
    {
        try
        {
            Interlocked.Exchange(ref clockOffsetTicks, Races.ClockOffset().Ticks);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            // The last offset stays in use until the database answers again.
            Console.Error.WriteLine("DailyChallengeService::SyncClock the database's clock cannot be read: " + e.Message);
        }
    }

    /// <summary>The endless track pools, one list of track names per world (world 1 first).</summary>
    public void UseTrackPools(IEnumerable<IEnumerable<string>> worlds) => trackPools = Pools(worlds);

    /// <summary>The pools as the draw takes them: names that are not empty, worlds that hold some.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> Pools(IEnumerable<IEnumerable<string>> worlds) =>
        worlds.Select(w => (IReadOnlyList<string>)w.Where(n => n.Length > 0).ToList()).Where(w => w.Count > 0).ToList();

    private IReadOnlyList<RecordedDailyRun> recordedRuns = Array.Empty<RecordedDailyRun>();

    /// <summary>The built-in opponents' rides, recorded on the chains the days go round.</summary>
    public void UseRecordedOpponents(IEnumerable<RecordedDailyRun> runs) => recordedRuns = runs.ToList();

    public bool HasTrackPools => trackPools.Count > 0;

    public static string DayIdentifier(DateTime utc) => utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public string Today => DayIdentifier(UtcNow());

    public static string PreviousDay(string day) =>
        DayIdentifier(DateTime.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal).AddDays(-1));

    private static int DayNumber(string day) =>
        (int)(DateTime.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal) - Epoch).TotalDays;

    /// <summary>The public id of a device's player where the game sends none: a hash, so the device id stays private.</summary>
    public static string PublicUserId(string deviceId) =>
        "p" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("player:" + deviceId)))[..15].ToLowerInvariant();

    /// <summary>Whether the id is of a kind only the backend gives out: a built-in opponent's or a device's public id.</summary>
    public static bool IsReservedUserId(string userId) =>
        userId.StartsWith(BotPrefix, StringComparison.Ordinal) || (userId.Length == 16 && userId[0] == 'p' && userId.Skip(1).All(char.IsAsciiHexDigitLower));

    /// <summary>
    /// The name a player is shown under: "Guest " and the first 8 characters of the user id past a word prefix
    /// such as "desktop-", as the game names its own player.
    /// </summary>
    public static string PlayerName(string userId)
    {
        var id = userId;
        int dash = id.IndexOf('-');
        if (dash > 0 && dash < id.Length - 1 && id.AsSpan(0, dash).IndexOfAnyExceptInRange('a', 'z') < 0) id = id[(dash + 1)..];
        return id.Length == 0 ? "Guest" : "Guest " + (id.Length > 8 ? id[..8] : id);
    }

    /// <summary>
    /// The league's race of the day that every server over the store serves: the one kept when it was first
    /// served, else drawn from this server's track pools and kept; null when none is kept and there are no pools.
    /// </summary>
    public async Task<DailyRace?> RaceOfDayAsync(string day, int league)
    {
        if (keptRaces.TryGetValue((day, league), out var known)) return known;
        var race = await Races.GetAsync(day, league).ConfigureAwait(false);
        if (race == null)
        {
            if (!HasTrackPools) return null;
            var (world, tracks, order) = Race(day, league);
            race = await Races.KeepAsync(day, league, new DailyRace(world, tracks, order)).ConfigureAwait(false);
        }
        // A kept race never changes; the days past drop out of memory.
        if (keptRaces.Count >= 4 * Leagues.Length) keptRaces.Clear();
        keptRaces[(day, league)] = race;
        return race;
    }

    /// <summary>The chains of each world's pool the days go round: every league rides each world's chains in turn.</summary>
    public const int ChainsPerWorld = 3;

    /// <summary>
    /// One league's race of the day as this server's track pools draw it: its world, its tracks and their order.
    /// Day after day a league rides the next world; once round the worlds it goes on to their next chain.
    /// </summary>
    public (int world, List<string> tracks, int[] order) Race(string day, int league)
    {
        int turn = DayNumber(day) + league;
        int worlds = trackPools.Count;
        int worldIndex = (turn % worlds + worlds) % worlds;
        int chain = (Math.DivRem(turn - worldIndex, worlds).Quotient % ChainsPerWorld + ChainsPerWorld) % ChainsPerWorld;
        return Chain(trackPools, worldIndex, chain);
    }

    /// <summary>The chain <paramref name="chain"/> (0 to <see cref="ChainsPerWorld"/> − 1) of a world's pool (world index from 0): its world number, its tracks and their order.</summary>
    public static (int world, List<string> tracks, int[] order) Chain(IReadOnlyList<IReadOnlyList<string>> pools, int worldIndex, int chain)
    {
        var random = new Random(unchecked(chain * 7919 + worldIndex * 104729 + 17));
        var tracks = pools[worldIndex].ToList();
        random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tracks));
        if (tracks.Count > TracksPerRace) tracks.RemoveRange(TracksPerRace, tracks.Count - TracksPerRace);
        return (worldIndex + 1, tracks, IndexOrder(tracks.Count, random));
    }

    /// <summary>0 to count − 1 in turn, then random tracks, none coming again within <see cref="RepeatGap"/> following ones.</summary>
    private static int[] IndexOrder(int count, Random random)
    {
        var order = new int[IndexOrderLength];
        int first = Math.Min(count, IndexOrderLength);
        for (int i = 0; i < first; i++) order[i] = i;
        int gap = Math.Min(RepeatGap, count - 1);
        for (int i = first; i < order.Length; i++)
        {
            int pick;
            do pick = random.Next(count);
            while (Array.IndexOf(order, pick, i - gap, gap) >= 0);
            order[i] = pick;
        }
        return order;
    }

    // ---- built-in opponents ----------------------------------------------------------------------

    /// <summary>The names of the built-in opponents a league lists beside the players.</summary>
    public static readonly IReadOnlyList<string> BotNames = new[] { "Marina", "Kai", "Coral", "Finn", "Laguna", "Brooke", "Rio", "Sunny", "Wade" };
    private static readonly string[] BotCharacters = { "CH_Surfer_Skin01", "CH_Lifeguard_Skin01", "CH_Diver_Skin01", "CH_Mermaid_Skin01", "CH_Pirate_Skin01", "CH_Captain_Skin01" };
    private static readonly string[] BotRides = { "RI_Tube_Skin01", "RI_Surfboard_Skin01", "RI_Jetski_Skin01", "RI_Scooter_Skin01", "RI_Skateboard_Skin01" };
    private static readonly int[] BotLevels = { 4, 10, 17 };

    /// <summary>The ids of the built-in opponents start with this.</summary>
    public const string BotPrefix = "bot-";

    /// <summary>Built-in opponents per league and day.</summary>
    public const int OpponentsPerLeague = 3;

    /// <summary>The upgrade level of each ride stat of a league's opponent (0 to <see cref="OpponentsPerLeague"/> − 1), with which its ride is recorded.</summary>
    public static int OpponentStat(int league, int opponent) => Math.Min(20, 2 + league * 6 + opponent * 2);

    /// <summary>
    /// The built-in opponents of a day: three per league, each the recorded ride of that league's race of the day,
    /// with the score (the distance) that ride reached; a league whose race has no recorded rides has none.
    /// </summary>
    public IEnumerable<DailyRun> BuiltInRuns(string day, IReadOnlyList<DailyRace?> races)
    {
        int dayNumber = DayNumber(day);
        for (int league = 0; league < Leagues.Length && league < races.Count; league++)
        {
            if (races[league] is not { } race) continue;
            var rides = recordedRuns.Where(r => r.League == league && r.Rides(race)).OrderBy(r => r.Opponent).Take(OpponentsPerLeague).ToList();
            if (rides.Count == 0)
            {
                Console.Error.WriteLine($"DailyChallengeService::BuiltInRuns no recorded opponents ride the {Leagues[league]} race of {day} (world {race.World}): the league has no built-in opponents that day");
                continue;
            }
            foreach (var ride in rides)
            {
                int i = ride.Opponent, stat = OpponentStat(league, i);
                yield return new DailyRun(day, league, $"{BotPrefix}{Leagues[league].ToLowerInvariant()}-{i + 1}", BotNames[(dayNumber + league * 3 + i) % BotNames.Count],
                    ride.Distance, -1f, ride.CharacterId, ride.RideId, BotLevels[league] + i, stat, stat, stat, stat, GhostText.FromBytes(ride.Ghost));
            }
        }
    }

    /// <summary>The look of a league's opponent (0 to <see cref="OpponentsPerLeague"/> − 1), with which its ride is recorded: its character and ride.</summary>
    public static (string character, string ride) OpponentLook(int league, int opponent) =>
        (BotCharacters[(league * OpponentsPerLeague + opponent) % BotCharacters.Length], BotRides[(league * 2 + opponent) % BotRides.Length]);

    /// <summary>Makes sure the day's built-in opponents are stored (once per day and process).</summary>
    public async Task EnsureSeededAsync(string day)
    {
        if (seededDays.ContainsKey(day)) return;
        var races = new List<DailyRace?>();
        for (int league = 0; league < Leagues.Length; league++) races.Add(await RaceOfDayAsync(day, league).ConfigureAwait(false));
        await Store.AddMissingRunsAsync(BuiltInRuns(day, races).ToList()).ConfigureAwait(false);
        seededDays[day] = true;
    }

    public void Dispose()
    {
        clockSync?.Dispose();
        Races.Dispose();
        Store.Dispose();
    }
}
