using System.Text.Json;

namespace Backend;

/// <summary>
/// A built-in opponent's ride recorded on one chain of a world's pool (its world, tracks and order as the day's
/// race gives them), for a league: the distance it reached in the league's time, its look and its ghost bytes.
/// </summary>
public sealed record RecordedDailyRun(int World, IReadOnlyList<string> Tracks, int[] Order, int League, int Opponent,
    float Distance, string CharacterId, string RideId, byte[] Ghost)
{
    /// <summary>Whether this ride was recorded on the race's chain.</summary>
    public bool Rides(DailyRace race) =>
        race.World == World && race.Tracks.SequenceEqual(Tracks, StringComparer.Ordinal) && race.Order.AsSpan().SequenceEqual(Order);
}

/// <summary>
/// The recorded rides of the built-in daily opponents as shipped: a manifest ("DailyRecordings.json") listing
/// each recorded chain with its rides, and one ghost file per ride in the chain's folder.
/// </summary>
public static class RecordedDailyRuns
{
    public const string ManifestName = "DailyRecordings.json";

    public sealed class Manifest
    {
        /// <summary>The hash of each track file the rides were recorded on (for the tooling that tells stale recordings).</summary>
        public SortedDictionary<string, string> TrackHashes { get; set; } = new(StringComparer.Ordinal);
        public List<Chain> Chains { get; set; } = new();
    }

    public sealed class Chain
    {
        public int World { get; set; }
        public int Number { get; set; }
        public List<string> Tracks { get; set; } = new();
        public int[] Order { get; set; } = Array.Empty<int>();
        public List<Ride> Rides { get; set; } = new();

        /// <summary>The chain's folder under the recordings' folder.</summary>
        public string Folder => $"World_{World}_Chain_{Number + 1}";
    }

    public sealed class Ride
    {
        public int League { get; set; }
        public int Opponent { get; set; }
        public float Distance { get; set; }
        public string CharacterId { get; set; } = "";
        public string RideId { get; set; } = "";

        /// <summary>The ride's ghost file in its chain's folder.</summary>
        public string GhostFile => $"{DailyChallengeService.Leagues[League]}_{Opponent + 1}.bytes";
    }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    /// <summary>The manifest of a recordings folder; null (logged) when it is missing or cannot be read.</summary>
    public static Manifest? ReadManifest(string folder)
    {
        var path = Path.Combine(folder, ManifestName);
        try
        {
            return JsonSerializer.Deserialize<Manifest>(File.ReadAllText(path), Options) ?? throw new JsonException("the manifest is null");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Console.Error.WriteLine($"RecordedDailyRuns::ReadManifest {path} cannot be read: {e.Message}");
            return null;
        }
    }

    public static void WriteManifest(string folder, Manifest manifest) =>
        File.WriteAllText(Path.Combine(folder, ManifestName), JsonSerializer.Serialize(manifest, Options));

    /// <summary>
    /// Every recorded ride of the folder; rides whose ghost file is missing or empty, or whose league or opponent
    /// is out of range, are left out (each logged). No manifest: none.
    /// </summary>
    public static List<RecordedDailyRun> Load(string folder)
    {
        var runs = new List<RecordedDailyRun>();
        if (ReadManifest(folder) is not { } manifest) return runs;
        foreach (var chain in manifest.Chains ?? new())
            foreach (var ride in chain.Rides ?? new())
            {
                if (ride.League < 0 || ride.League >= DailyChallengeService.Leagues.Length || ride.Opponent < 0 || ride.Opponent >= DailyChallengeService.OpponentsPerLeague
                    || chain.Tracks == null || chain.Order == null)
                {
                    Console.Error.WriteLine($"RecordedDailyRuns::Load {chain.Folder}: a ride of league {ride.League}, opponent {ride.Opponent} is out of range");
                    continue;
                }
                var path = Path.Combine(folder, chain.Folder, ride.GhostFile);
                byte[] ghost;
                try { ghost = File.ReadAllBytes(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"RecordedDailyRuns::Load {path} cannot be read: {e.Message}");
                    continue;
                }
                if (ghost.Length == 0 || ghost.Length > GhostText.MaxGhostBytes)
                {
                    Console.Error.WriteLine($"RecordedDailyRuns::Load {path} holds no ghost");
                    continue;
                }
                runs.Add(new RecordedDailyRun(chain.World, chain.Tracks, chain.Order, ride.League, ride.Opponent, ride.Distance,
                    ride.CharacterId ?? "", ride.RideId ?? "", ghost));
            }
        return runs;
    }
}
