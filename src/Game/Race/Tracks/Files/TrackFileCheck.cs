namespace Game.Race.Tracks.Files;

/// <summary>
/// The value check of a read track layout before it is built: a bounded block count, and finite positions,
/// angles, rotations and scales within ranges a built track can hold (a block far out or a degenerate
/// rotation or scale makes transforms that neither the physics nor the writer can take).
/// </summary>
public static class TrackFileCheck
{
    /// <summary>The most blocks one track file may hold.</summary>
    public const int MAX_BLOCKS = 1000;

    /// <summary>The largest distance from the origin of a block's position or the track's offset, per axis, in metres.</summary>
    public const float MAX_COORDINATE = 10_000f;

    /// <summary>The largest Euler angle, in degrees (a hundred turns).</summary>
    public const float MAX_ANGLE = 36_000f;

    /// <summary>The shortest and longest stored quaternion that is normalised on reading.</summary>
    public const float MIN_QUATERNION_LENGTH = 1e-3f, MAX_QUATERNION_LENGTH = 1e3f;

    /// <summary>The smallest and largest scale of an old-layout block, per axis.</summary>
    public const float MIN_SCALE = 0.01f, MAX_SCALE = 100f;

    /// <summary>The largest "World" number.</summary>
    public const int MAX_WORLD = 99;

    /// <summary>Null when every value of an old-layout track is in range; otherwise why not.</summary>
    public static string? Problem(JsonTrack track)
    {
        var problem = RootProblem(track);
        if (problem != null || track.Blocks == null) return problem;
        for (int i = 0; i < track.Blocks.Count; i++)
        {
            var b = track.Blocks[i];
            if (!IsPosition(b.P.x) || !IsPosition(b.P.y) || !IsPosition(b.P.z)) return Block(i, "P", "a position out of range");
            var r = b.R;
            if (!float.IsFinite(r.x) || !float.IsFinite(r.y) || !float.IsFinite(r.z) || !float.IsFinite(r.w)) return Block(i, "R", "a rotation that is not finite");
            double length = Math.Sqrt((double)r.x * r.x + (double)r.y * r.y + (double)r.z * r.z + (double)r.w * r.w);
            if (!(length >= MIN_QUATERNION_LENGTH && length <= MAX_QUATERNION_LENGTH)) return Block(i, "R", "a rotation of length " + length.ToString("G3", System.Globalization.CultureInfo.InvariantCulture));
            if (!IsScale(b.S.x) || !IsScale(b.S.y) || !IsScale(b.S.z)) return Block(i, "S", "a scale outside " + MIN_SCALE + " to " + MAX_SCALE);
        }
        return null;
    }

    /// <summary>Null when every value of a layout-1 track is in range; otherwise why not.</summary>
    public static string? Problem(JsonTrack_V1 track)
    {
        var problem = RootProblem(track);
        if (problem != null || track.Blocks == null) return problem;
        for (int i = 0; i < track.Blocks.Count; i++)
        {
            var b = track.Blocks[i];
            if (!IsPosition(b.P.x) || !IsPosition(b.P.y)) return Block(i, "P", "a position out of range");
            if (!IsAngle(b.R)) return Block(i, "R", "an angle out of range");
        }
        return null;
    }

    /// <summary>Null when every value of a layout-2 track is in range; otherwise why not.</summary>
    public static string? Problem(JsonTrackNew track)
    {
        var problem = RootProblem(track);
        if (problem != null || track.Blocks == null) return problem;
        for (int i = 0; i < track.Blocks.Count; i++)
        {
            var b = track.Blocks[i];
            if (!IsPosition(b.P.x) || !IsPosition(b.P.y) || !IsPosition(b.P.z)) return Block(i, "P", "a position out of range");
            if (!IsAngle(b.R.x) || !IsAngle(b.R.y) || !IsAngle(b.R.z)) return Block(i, "R", "an angle out of range");
        }
        return null;
    }

    private static string? RootProblem<TBlock>(JsonTrackRoot<TBlock> track)
    {
        if (track.World < 0 || track.World > MAX_WORLD) return "World " + track.World + " is out of range";
        if (!IsPosition(track.Offset.x) || !IsPosition(track.Offset.y) || !IsPosition(track.Offset.z)) return "Offset is out of range";
        if (!IsAngle(track.Orientation.x) || !IsAngle(track.Orientation.y) || !IsAngle(track.Orientation.z)) return "Orientation is out of range";
        if (track.Blocks != null && track.Blocks.Count > MAX_BLOCKS) return "it has " + track.Blocks.Count + " blocks, more than " + MAX_BLOCKS;
        return null;
    }

    private static string Block(int index, string key, string what) => "block " + index + " has in \"" + key + "\" " + what;

    // The negated comparisons are false for NaN as well.
    private static bool IsPosition(float v) => v >= -MAX_COORDINATE && v <= MAX_COORDINATE;

    private static bool IsAngle(float v) => v >= -MAX_ANGLE && v <= MAX_ANGLE;

    private static bool IsScale(float v) => v >= MIN_SCALE && v <= MAX_SCALE;
}
