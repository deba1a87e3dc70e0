using Engine.Animation;
using Engine.Platform;
using Game.Core.Serialization;
using Game.Core.Utilities;

namespace Game.Race.Ghosts;

/// <summary>A ghost in playable form: eight curves over the race clock, the checkpoint times and the info.</summary>
public sealed class GhostRecordingCurve
{
    public AnimationCurve posXCurve = new();
    public AnimationCurve posYCurve = new();
    public AnimationCurve posZCurve = new();
    public AnimationCurve rotXCurve = new();
    public AnimationCurve rotYCurve = new();
    public AnimationCurve rotZCurve = new();
    public AnimationCurve rotWCurve = new();
    public AnimationCurve scoreCurve = new();
    public List<GhostCheckpointRecord> checkpointTimes = new();
    public GhostRecordingInfo info = new();

    /// <summary>
    /// The ghost that the bytes hold, or null with the reason logged: no bytes, bytes that are truncated or
    /// corrupt, a first byte of another format version, a root of another type, keys that are not finite
    /// numbers, or an unreadable info.
    /// </summary>
    public static GhostRecordingCurve? FromBytes(byte[]? bytes) => FromBytes(bytes, null);

    /// <summary>
    /// As <see cref="FromBytes(byte[])"/>, safe off the main thread: with <paramref name="log"/> given, the
    /// reason is kept there for the main thread to write out.
    /// </summary>
    public static GhostRecordingCurve? FromBytes(byte[]? bytes, DeferredLog? log)
    {
        try
        {
            if (bytes == null || bytes.Length == 0) throw new InvalidDataException("the ghost holds no bytes");
            var root = ByteArrayWriter.ConvertToObject(bytes, log);
            if (root == null) throw new InvalidDataException("the ghost bytes are not readable (truncated, corrupt or of an unknown version)");
            if (root is not GhostRecordingCurveBinary binary) throw new InvalidDataException("the ghost bytes hold a " + root.GetType().Name + ", not a recording");
            if (!binary.HasFiniteKeys()) throw new InvalidDataException("the ghost holds keys that are not finite numbers");
            return binary.ToParsedRecording();
        }
        catch (Exception e)
        {
            DeferredLog.Write(log, LogLevel.Error, "GhostRecordingCurve::FromBytes " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The ghost bytes of a recording, or null (logged) when it cannot be written.</summary>
    public static byte[]? ToBytes(GhostRecordingCurve? recording)
    {
        try
        {
            if (recording == null) throw new ArgumentNullException(nameof(recording));
            var bytes = ByteArrayWriter.ConvertToByteArray(recording.ToBinaryRecording());
            return bytes.Length > 0 ? bytes : null;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>The stored form: the curves copied key by key, the checkpoint list shared, the info as JSON text.</summary>
    public GhostRecordingCurveBinary ToBinaryRecording() => new()
    {
        posXCurve = new AnimationCurveBinary(posXCurve),
        posYCurve = new AnimationCurveBinary(posYCurve),
        posZCurve = new AnimationCurveBinary(posZCurve),
        rotXCurve = new AnimationCurveBinary(rotXCurve),
        rotYCurve = new AnimationCurveBinary(rotYCurve),
        rotZCurve = new AnimationCurveBinary(rotZCurve),
        rotWCurve = new AnimationCurveBinary(rotWCurve),
        scoreCurve = new AnimationCurveBinary(scoreCurve),
        checkpointTimes = checkpointTimes,
        info = (info ?? new GhostRecordingInfo()).ToJson(),
    };
}
