using System.Collections;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Platform;
using Game.Core.Files;
using Game.Core.Resources;
using Game.Race.Tracks.Files;

namespace Game.Race.Tracks;

/// <summary>A track in memory: its world, the carried offset and orientation, and its blocks in file order.</summary>
public sealed class Track
{
    public const string resourceSubPath = "Track Data/Tracks/";
    public const string fileSubPath = "Tracks/";
    public const string fileExtension = ".json";
    public const int CURRENT_VERSION = 2;
    public const string DOWNLOADED_TRACK_NAME = "ucl_downloaded";
    public const string SHARED_TRACK_PREFIX = "UCL_";

    public int WorldIndex;
    public Vector3 Offset;
    public Vector3 Orientation;
    public List<PieceData> Blocks = new();

    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };
    private static readonly JsonSerializerOptions WriteOptions = new() { IncludeFields = true, WriteIndented = false };

    /// <summary>
    /// Parses a track text of any layout; null for malformed text (no message), an unknown version or values
    /// out of range (both logged).
    /// </summary>
    public static Track? InternalLoadTrack(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var version = JsonSerializer.Deserialize<JsonTrackVersion>(text, ReadOptions);
            if (version == null) return null;
            switch (version.trackVersion)
            {
                case 0:
                    var v0 = JsonSerializer.Deserialize<JsonTrack>(text, ReadOptions);
                    return IsMissing(v0) || IsRefused(TrackFileCheck.Problem(v0!)) ? null : LegacyTrackConverter.JsonTrackToTrack(v0!);
                case 1:
                    var v1 = JsonSerializer.Deserialize<JsonTrack_V1>(text, ReadOptions);
                    return IsMissing(v1) || IsRefused(TrackFileCheck.Problem(v1!)) ? null : TrackConverterNew.JsonTrackToTrack(TrackConverterNew.Track_V1_ToJsonTrackNew(v1!));
                case 2:
                    var v2 = JsonSerializer.Deserialize<JsonTrackNew>(text, ReadOptions);
                    return IsMissing(v2) || IsRefused(TrackFileCheck.Problem(v2!)) ? null : TrackConverterNew.JsonTrackToTrack(v2!);
                default:
                    Log.Error("Unknown track version used! " + version.trackVersion);
                    return null;
            }
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool IsRefused(string? problem)
    {
        if (problem == null) return false;
        Log.Error("Track::InternalLoadTrack the track is refused: " + problem);
        return true;
    }

    // No track, or a block list with a hole ("Blocks": [null]), which no converter can read.
    private static bool IsMissing<TBlock>(JsonTrackRoot<TBlock>? root) where TBlock : class =>
        root == null || (root.Blocks != null && root.Blocks.Exists(b => b == null));

    /// <summary>The track as a compact layout-2 text, ids renumbered.</summary>
    public string ToJson() => JsonSerializer.Serialize(TrackConverterNew.TrackToJsonTrack(this), WriteOptions);

    /// <summary>
    /// Writes the track as layout 2 to the local file of that name; false (logged) when the track has a value
    /// no track text can hold or the write failed, and then the file is left as it was.
    /// </summary>
    public bool SaveAs(string fileName)
    {
        string text;
        try
        {
            text = ToJson();
        }
        catch (Exception e) when (e is ArgumentException or JsonException)
        {
            // A value JSON cannot hold (an infinite or undefined number).
            Log.Error("Track::SaveAs the track " + fileName + " cannot be written: " + e.Message);
            return false;
        }
        return IOUtil.SaveText(text, fileName + fileExtension, fileSubPath);
    }

    /// <summary>Writes a text unchanged to the local track file of that name.</summary>
    public static bool SaveJson(string fileName, string text) => IOUtil.SaveText(text, fileName + fileExtension, fileSubPath);

    /// <summary>The raw text of a track, or null when there is none.</summary>
    public static string? LoadJson(string fileName, TrackFileLocation location)
    {
        if (location == TrackFileLocation.LocalFolder) return IOUtil.LoadText(fileName + fileExtension, fileSubPath);
        if (!IsResourceName(fileName)) return null;
        return KZResources.Load<TextAsset>(ResourceType.IP_SPECIFIC, resourceSubPath + fileName)?.Text;
    }

    /// <summary>Frames after which a frame-clocked host takes a parsed track (waiting for the parse only if it still runs).</summary>
    private const int ParseFrames = 30;

    /// <summary>Reads and parses one track; the callback runs once on the main thread with the track or null.</summary>
    public static IEnumerator LoadASyncRoutine(string fileName, TrackFileLocation location, Action<Track?> callback)
    {
        string? text = null;
        if (location == TrackFileLocation.LocalFolder)
        {
            bool arrived = false;
            IOUtil.LoadTextAsync(fileName + fileExtension, fileSubPath, t => { text = t; arrived = true; });
            while (!arrived) yield return null;
        }
        else
        {
            var path = resourceSubPath + fileName;
            if (!IsResourceName(fileName))
            {
                Log.Error("Failed to load track resource! " + path);
                callback(null);
                yield break;
            }
            var request = KZResources.LoadAsync<TextAsset>(ResourceType.IP_SPECIFIC, path);
            while (!request.IsDone) yield return null;
            if (request.Asset is not TextAsset asset)
            {
                Log.Error("Failed to load track resource! " + path);
                callback(null);
                yield break;
            }
            text = asset.Text;
        }
        if (string.IsNullOrEmpty(text))
        {
            callback(null);
            yield break;
        }
        // Parsed on a worker; a frame-clocked host takes the result a few frames on, as a busy loading screen would.
        var job = WorkerThread.Run(() => InternalLoadTrack(text), ParseFrames);
        while (!job.IsDone) yield return null;
        callback(job.Result);
    }

    /// <summary>Renames a local track file, replacing a file of the new name; false when the old one is missing or the move fails.</summary>
    public static bool RenameFile(string oldName, string newName)
    {
        if (oldName == newName) return IOUtil.FileExists(oldName + fileExtension, fileSubPath);
        return IOUtil.RenameFile(oldName + fileExtension, newName + fileExtension, fileSubPath, true);
    }

    /// <summary>
    /// Makes the tracks folder of the data folder when it is not there yet (a fresh install has saved no track),
    /// so that listing it finds no tracks rather than a missing folder.
    /// </summary>
    public static void EnsureFolder()
    {
        try { Directory.CreateDirectory(Path.Combine(DataFolder.Root, fileSubPath.TrimEnd('/'))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Track::EnsureFolder " + e.Message); }
    }

    /// <summary>The player's own local track names: every ".json" under "Tracks/" but the downloaded and shared ones.</summary>
    public static List<string> GetAllLocalTrackNames()
    {
        EnsureFolder();
        var names = IOUtil.GetFilesIn(fileSubPath, fileExtension, true, null);
        names.RemoveAll(n => n == DOWNLOADED_TRACK_NAME || n.StartsWith(SHARED_TRACK_PREFIX, StringComparison.Ordinal));
        return names;
    }

    /// <summary>The world of a local track (1 when it cannot be read); a missing shared level reads the downloaded one.</summary>
    public static int GetWorldIndexForLocalTrack(string trackName)
    {
        if (string.IsNullOrEmpty(trackName)) return 1;
        var text = LoadJson(trackName, TrackFileLocation.LocalFolder);
        if (string.IsNullOrEmpty(text) && trackName.StartsWith(SHARED_TRACK_PREFIX, StringComparison.Ordinal))
            text = LoadJson(DOWNLOADED_TRACK_NAME, TrackFileLocation.LocalFolder);
        if (string.IsNullOrEmpty(text)) return 1;
        try
        {
            var world = JsonSerializer.Deserialize<JsonTrackWorld>(text, ReadOptions);
            return world == null || world.World == 0 ? 1 : world.World;
        }
        catch (JsonException e)
        {
            Log.Error("Track::GetWorldIndexForLocalTrack the track " + trackName + " is not a track file: " + e.Message);
            return 1;
        }
    }

    // Built-in track names come from the content and from the daily races' server lists: plain names only.
    internal static bool IsResourceName(string name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 128 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-');
}
