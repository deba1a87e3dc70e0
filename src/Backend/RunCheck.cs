using System.Buffers.Binary;
using System.Text.Json;

namespace Backend;

/// <summary>
/// Whether a submitted run can be true. A daily run carries its ghost: it must be a readable recording (the
/// binary object form of a ghost, type 2, with its seven pose curves) whose duration fits the run's finish
/// time, that moves no faster than the fastest ride, and whose score is within what the ghost shows: a
/// distance no longer than the way it covers, or points that only a moving ride earns (air time, stunts,
/// obstacles and checkpoints are all passed on the way) beyond the finish bonuses. A ghost that never moves
/// earns no more than those bonuses. A campaign time must be long enough for the fastest ride to cover the level.
/// </summary>
public static class RunCheck
{
    /// <summary>A speed no ride reaches, in metres per second (the fastest ride with its super turbo drives about 35; slopes add some).</summary>
    public const float MaxRideSpeed = 60f;

    /// <summary>Trial points no run earns per second of moving (air time, stunts and breakables at the highest multiplier).</summary>
    public const float MaxPointsPerSecond = 2000f;

    /// <summary>The speed below which a ride counts as standing still, in metres per second.</summary>
    public const float StillSpeed = 1f;

    /// <summary>How much longer than the way its ghost covers a distance score may be (the ghost's curves are simplified), as a factor and in metres.</summary>
    public const float DistanceSlack = 1.25f, DistanceSlackMetres = 25f;

    /// <summary>The step at which the ghost's way is followed, in seconds.</summary>
    private const float MotionStep = 0.25f;

    /// <summary>The points a run may earn beyond its time: the winner's bonus and the bonus of the time left.</summary>
    public const float MaxBonusPoints = 10_000f;

    /// <summary>How much longer than its finish time a recording may run (the start and the finish line are recorded too), in seconds.</summary>
    public const float RecordingAfterFinish = 30f;

    /// <summary>How much shorter than its finish time a recording may be, in seconds.</summary>
    public const float RecordingBeforeFinish = 1f;

    /// <summary>The longest recording, in seconds.</summary>
    public const float MaxDuration = 24 * 3600f;

    private const byte RecordingId = 2, CurveId = 3, KeyId = 4, CheckpointId = 1, NullId = 255;
    private const int PoseCurves = 7, PositionCurves = 3;

    /// <summary>Null when a daily run can be true; otherwise why not.</summary>
    public static string? DailyProblem(string ghostText, float score, float finishTime) =>
        GhostText.Bytes(ghostText) is { } bytes ? DailyProblem(bytes, score, finishTime) : "JSONGhostData is not a ghost";

    /// <summary>Null when a daily run with these ghost bytes can be true; otherwise why not.</summary>
    public static string? DailyProblem(byte[] bytes, float score, float finishTime)
    {
        var problem = ReadRecording(bytes, out var motion);
        if (problem != null) return "JSONGhostData is not a readable recording: " + problem;
        float duration = motion.Duration;
        if (finishTime >= 0f && (duration < finishTime - RecordingBeforeFinish || duration > finishTime + RecordingAfterFinish))
            return "the recording of " + Seconds(duration) + " does not fit a finish time of " + Seconds(finishTime);
        if (motion.Span > MaxRideSpeed * duration + 10f) return "the recording moves faster than any ride";
        // A run does not say whether its score is a distance or points: the larger of the two limits holds.
        float most = MathF.Max(MostDistance(motion), MaxPointsPerSecond * motion.MovingSeconds + MaxBonusPoints);
        if (score > most)
            return "a score of " + score.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is more than a ghost covering "
                + Metres(motion.Distance) + " and moving for " + Seconds(motion.MovingSeconds) + " earns";
        return null;
    }

    /// <summary>The longest distance score the ghost's way allows.</summary>
    public static float MostDistance(GhostMotion motion) => motion.Distance * DistanceSlack + DistanceSlackMetres;

    private static string Metres(float metres) => metres.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " m";

    /// <summary>Null when a campaign time can be true for a level of that finish distance; otherwise why not.</summary>
    public static string? CampaignProblem(float seconds, float finishDistance) =>
        seconds * MaxRideSpeed < finishDistance ? "no ride covers " + finishDistance + " m in " + Seconds(seconds) : null;

    private static string Seconds(float seconds) => seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>The bytes of a well-formed ghost text, or null.</summary>
    public static byte[]? GhostBytes(string text) => GhostText.Bytes(text);

    /// <summary>
    /// Reads a recording as the game does; null when it is whole, with its duration (the last key time of its
    /// pose curves) and the largest span of its position curves; otherwise what is wrong.
    /// </summary>
    public static string? ReadRecording(byte[] bytes, out float duration, out float span) => Read(bytes, out duration, out span, null);

    /// <summary>Reads a recording as <see cref="ReadRecording(byte[], out float, out float)"/> does, with the way its ride moves.</summary>
    public static string? ReadRecording(byte[] bytes, out GhostMotion motion)
    {
        var positions = new Key[PositionCurves][];
        var problem = Read(bytes, out float duration, out float span, positions);
        motion = problem == null ? Follow(positions, duration, span) : default;
        return problem;
    }

    // With positions given, the keys of the position curves are kept in them.
    private static string? Read(byte[] bytes, out float duration, out float span, Key[][]? positions)
    {
        duration = 0f;
        span = 0f;
        var reader = new Reader(bytes);
        if (!reader.Byte(out byte id) || id != RecordingId) return "it is not a ghost recording";
        for (int c = 0; c <= PoseCurves; c++)
        {
            var keys = positions != null && c < PositionCurves ? new List<Key>() : null;
            var problem = Curve(ref reader, required: c < PoseCurves, out float last, out float min, out float max, keys);
            if (problem != null) return (c < PoseCurves ? "pose curve " + c : "the score curve") + " " + problem;
            if (c < PoseCurves) duration = MathF.Max(duration, last);
            if (c < PositionCurves) span = MathF.Max(span, max - min);
            if (keys != null) positions![c] = keys.ToArray();
        }
        if (!reader.Count(out int checkpoints)) return "its checkpoint list is cut short";
        for (int i = 0; i < checkpoints; i++)
            if (!reader.Byte(out id) || id != CheckpointId || !reader.Single(out float time) || !float.IsFinite(time) || !reader.Text(out _))
                return "its checkpoint list is cut short";
        if (!reader.Text(out string? info)) return "its information is cut short";
        if (!IsInfo(info)) return "its information is not the ride, character and boosts of a run";
        if (!(duration > 0f) || duration > MaxDuration) return "its duration is out of range";
        return null;
    }

    /// <summary>One key of a curve: its time and value.</summary>
    private readonly record struct Key(float Time, float Value);

    /// <summary>
    /// Follows the ride through the recording at a fixed step (each position curve read straight from key to key):
    /// the way it covers and the time it moves faster than <see cref="StillSpeed"/>.
    /// </summary>
    private static GhostMotion Follow(Key[][] positions, float duration, float span)
    {
        var cursors = new int[PositionCurves];
        Span<float> previous = stackalloc float[PositionCurves], current = stackalloc float[PositionCurves];
        for (int c = 0; c < PositionCurves; c++) previous[c] = ValueAt(positions[c], 0f, ref cursors[c]);
        double distance = 0, moving = 0;
        int steps = (int)MathF.Ceiling(duration / MotionStep);
        float before = 0f;
        for (int i = 1; i <= steps; i++)
        {
            float t = MathF.Min(duration, i * MotionStep), dt = t - before;
            for (int c = 0; c < PositionCurves; c++) current[c] = ValueAt(positions[c], t, ref cursors[c]);
            float dx = current[0] - previous[0], dy = current[1] - previous[1], dz = current[2] - previous[2];
            double step = Math.Sqrt((double)dx * dx + (double)dy * dy + (double)dz * dz);
            distance += step;
            if (dt > 0f && step > StillSpeed * dt) moving += dt;
            current.CopyTo(previous);
            before = t;
        }
        return new GhostMotion(duration, span, (float)distance, (float)moving);
    }

    /// <summary>The curve's value at the time, straight between its keys; the cursor only moves forward.</summary>
    private static float ValueAt(Key[] keys, float t, ref int cursor)
    {
        if (keys.Length == 0) return 0f;
        while (cursor + 1 < keys.Length && keys[cursor + 1].Time <= t) cursor++;
        var a = keys[cursor];
        if (t <= a.Time || cursor + 1 >= keys.Length) return a.Value;
        var b = keys[cursor + 1];
        return a.Value + (b.Value - a.Value) * ((t - a.Time) / (b.Time - a.Time));
    }

    private static readonly JsonDocumentOptions InfoOptions = new() { MaxDepth = 8, AllowDuplicateProperties = false };

    // The run's information as the game reads it: an object whose ride and character are texts and whose boosts
    // are a list of timestamps and durations (each may be missing or null).
    private static bool IsInfo(string? info)
    {
        if (string.IsNullOrEmpty(info)) return false;
        try
        {
            using var document = JsonDocument.Parse(info, InfoOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            foreach (var key in new[] { "rideId", "characterId" })
                if (root.TryGetProperty(key, out var id) && id.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) return false;
            if (!root.TryGetProperty("superBoostTimes", out var boosts) || boosts.ValueKind == JsonValueKind.Null) return true;
            if (boosts.ValueKind != JsonValueKind.Array) return false;
            foreach (var boost in boosts.EnumerateArray())
            {
                if (boost.ValueKind == JsonValueKind.Null) continue;
                if (boost.ValueKind != JsonValueKind.Object) return false;
                foreach (var key in new[] { "timestamp", "duration" })
                    if (boost.TryGetProperty(key, out var n) && (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out float f) || !float.IsFinite(f))) return false;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string? Curve(ref Reader reader, bool required, out float last, out float min, out float max, List<Key>? keyList)
    {
        last = 0f;
        min = float.MaxValue;
        max = float.MinValue;
        if (!reader.Byte(out byte id)) return "is cut short";
        if (id == NullId) return required ? "is missing" : null;
        if (id != CurveId || !reader.Count(out int keys)) return "is not a curve";
        if (required && keys == 0) return "has no keys";
        for (int k = 0; k < keys; k++)
        {
            if (!reader.Byte(out id) || id != KeyId) return "has a key that is not one";
            if (!reader.Single(out float inTangent) || !reader.Single(out float outTangent) || !reader.Single(out float time) || !reader.Single(out float value))
                return "is cut short";
            if (!float.IsFinite(time) || time < 0f || time < last || !float.IsFinite(value) || float.IsNaN(inTangent) || float.IsNaN(outTangent))
                return "has a key out of order or not finite";
            last = time;
            keyList?.Add(new Key(time, value));
            min = MathF.Min(min, value);
            max = MathF.Max(max, value);
        }
        if (keys == 0) min = max = 0f;
        return null;
    }

    /// <summary>A little-endian cursor over the bytes; every read says whether the bytes held it.</summary>
    private ref struct Reader(byte[] bytes)
    {
        private readonly byte[] bytes = bytes;
        private int index;

        public bool Byte(out byte value)
        {
            value = 0;
            if (index >= bytes.Length) return false;
            value = bytes[index++];
            return true;
        }

        /// <summary>A 16-bit count: −1 (none) reads as 0, any other negative count fails.</summary>
        public bool Count(out int count)
        {
            count = 0;
            if (index + 2 > bytes.Length) return false;
            short n = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(index));
            index += 2;
            if (n < -1) return false;
            count = Math.Max(0, (int)n);
            return true;
        }

        public bool Single(out float value)
        {
            value = 0f;
            if (index + 4 > bytes.Length) return false;
            value = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(index));
            index += 4;
            return true;
        }

        /// <summary>A text of a 16-bit byte count and its UTF-8 bytes (invalid ones read as replacement characters, as the game reads them); null for a count of −1.</summary>
        public bool Text(out string? text)
        {
            text = null;
            int start = index;
            if (!Count(out int length) || index + length > bytes.Length) return false;
            bool none = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(start)) == -1;
            text = none ? null : System.Text.Encoding.UTF8.GetString(bytes, index, length);
            index += length;
            return true;
        }
    }
}

/// <summary>
/// What a ghost recording shows of its run: its duration and the largest span of its position (seconds, metres),
/// the way it covers (metres) and the seconds it moves.
/// </summary>
public readonly record struct GhostMotion(float Duration, float Span, float Distance, float MovingSeconds);
