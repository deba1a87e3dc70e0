using System.Numerics;
using Engine.Core;

namespace Game.Race.Tracks.Files;

/// <summary>Converts between layouts 1 and 2 and the in-memory <see cref="Track"/>; writing renumbers the ids.</summary>
public static class TrackConverterNew
{
    public static JsonTrackNew Track_V1_ToJsonTrackNew(JsonTrack_V1 v1)
    {
        var result = new JsonTrackNew { trackVersion = 2, World = v1.World, Offset = v1.Offset, Orientation = v1.Orientation };
        foreach (var b in v1.Blocks ?? new())
        {
            result.Blocks.Add(new JsonTrackNew.Block
            {
                ID = b.ID,
                N = b.N ?? Array.Empty<int>(),
                Source = b.Source,
                P = new JsonVector3 { x = b.P.x, y = b.P.y, z = 0f },
                R = new JsonVector3 { x = 0f, y = 0f, z = b.R },
                C = b.C,
            });
        }
        return result;
    }

    public static Track JsonTrackToTrack(JsonTrackNew json)
    {
        var track = json.ToEmptyTrack();
        foreach (var b in json.Blocks ?? new())
        {
            track.Blocks.Add(new PieceData(b.Source ?? "", b.P.ToVector3(), MathX.Euler(b.R.ToVector3()), Vector3.One, b.C)
            {
                ID = ConvertIntToId(b.ID),
                Neighbors = ConvertNeighbors(b.N),
            });
        }
        return track;
    }

    /// <summary>The track as layout 2, ids numbered 0, 1, 2, ... by first appearance (own id before neighbours).</summary>
    public static JsonTrackNew TrackToJsonTrack(Track track)
    {
        var existingReplacements = new Dictionary<string, int>(StringComparer.Ordinal);
        var json = new JsonTrackNew
        {
            trackVersion = Track.CURRENT_VERSION,
            World = track.WorldIndex == 0 ? 1 : track.WorldIndex,
            Offset = new JsonVector3(track.Offset),
            Orientation = new JsonVector3(track.Orientation),
        };
        foreach (var block in track.Blocks)
        {
            int id = ConvertIdToInt(block.ID, existingReplacements);
            var neighbours = block.Neighbors ?? Array.Empty<string?>();
            var n = new int[neighbours.Length];
            for (int i = 0; i < n.Length; i++) n[i] = ConvertIdToInt(neighbours[i], existingReplacements);
            json.Blocks.Add(new JsonTrackNew.Block
            {
                ID = id,
                N = n,
                Source = block.Source,
                P = new JsonVector3(block.Position),
                R = WrappedEuler(block.Rotation),
                C = block.CheckPointOrder,
            });
        }
        return json;
    }

    /// <summary>The Euler angles of a rotation, each in [0, 360) and never a negative zero.</summary>
    private static JsonVector3 WrappedEuler(Quaternion rotation)
    {
        var e = MathX.ToEuler(rotation);
        return new JsonVector3 { x = Wrap(e.X), y = Wrap(e.Y), z = Wrap(e.Z) };
    }

    private static float Wrap(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f) r = 0f;
        return r + 0f;
    }

    /// <summary>−1 gives the empty text; any other number its decimal text.</summary>
    public static string ConvertIntToId(int id) => id == -1 ? "" : id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Null or empty gives −1; a text seen before in this write its number; a new text the next number (the count
    /// of texts numbered so far). The map belongs to one write, so writes on different threads or worlds never mix.
    /// </summary>
    private static int ConvertIdToInt(string? id, Dictionary<string, int> existingReplacements)
    {
        if (string.IsNullOrEmpty(id)) return -1;
        if (existingReplacements.TryGetValue(id, out int number)) return number;
        number = existingReplacements.Count;
        existingReplacements[id] = number;
        return number;
    }

    internal static string?[] ConvertNeighbors(int[]? n)
    {
        if (n == null) return Array.Empty<string?>();
        var result = new string?[n.Length];
        for (int i = 0; i < n.Length; i++) result[i] = ConvertIntToId(n[i]);
        return result;
    }
}
