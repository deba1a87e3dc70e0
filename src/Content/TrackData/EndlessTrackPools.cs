using Engine.Core;
using Game.Core;
using Game.Core.Resources;
using Game.Race.Tracks;

namespace Content.TrackData;

/// <summary>
/// The track pools of the daily races: one asset for level 0, which every level without its own uses,
/// with one pool per world holding that world's campaign tracks.
/// </summary>
public static class EndlessTrackPools
{
    public static readonly string Level0Path = ResourceType.IP_SPECIFIC.GetDirectoryPath() + GameController.ENDLESS_TRACKS_PATH + 0;

    /// <summary>The folder of the built-in daily opponents' recorded rides under "Track Data".</summary>
    public const string DailyRecordingsFolderName = "DailyRecordings";

    /// <summary>Where the built-in daily opponents' rides are shipped beside the program.</summary>
    public static string DailyRecordingsFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "Track Data", DailyRecordingsFolderName);

    public static void Register() => Resources.RegisterAsset(Level0Path, Build);

    /// <summary>The track names of each world's pool, world 1 first (what the backend draws the daily races from).</summary>
    public static List<List<string>> TrackNamesByWorld() =>
        Enumerable.Range(1, ContentIds.WorldCount)
            .Select(world => ContentIds.Levels.Where(l => l.WorldId == world).Select(l => l.TrackName).ToList())
            .ToList();

    private static SOEndlessLevelTracks Build()
    {
        var asset = new SOEndlessLevelTracks();
        var worlds = TrackNamesByWorld();
        for (int world = 1; world <= worlds.Count; world++)
            asset.pools.Add(new EndlessLevelTrackPool { visualName = "World" + world, tracks = worlds[world - 1] });
        return asset;
    }
}
