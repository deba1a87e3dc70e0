using System.Runtime.CompilerServices;
using System.Collections;
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Curves;
using Game.Core.Serialization;
using Game.Data.Manager;
using Game.Race.Controller;

namespace Game.Race.Ghosts;

/// <summary>
/// Records the local racer's run as a ghost: samples the pose and the trial score on the physics step, notes
/// checkpoints and super boosts, and turns the samples into ghost bytes over nine frames when asked.
/// </summary>
public sealed class GhostRecorder : Component
{
    public const float CURVE_SIMPLIFY_THRESHOLD = 0.1f;

    /// <summary>The score the score curve starts from, so that a first score of anything else makes a key.</summary>
    private const ushort NoScoreYet = ushort.MaxValue;

    [NotCopied] public bool isRecording;
    [NotCopied] public GhostRecording? ghostRecording;
    [NotCopied] public bool frameSkipToggle;

    public bool IsRecording => isRecording;
    public GhostRecording? Recording => ghostRecording;

    private static float RaceClock => LevelManager.Instance?.GameTime ?? 0f;

    /// <summary>Begins recording, or resumes the recording a pause stopped.</summary>
    public void StartRecording()
    {
        if (isRecording) return;
        isRecording = true;
        if (ghostRecording != null) return;
        var (characterId, rideId) = SelectedSkins();
        ghostRecording = new GhostRecording(new GhostRecordingInfo(characterId, rideId));
        ghostRecording.keyFrames.Add(Sample(0f));
    }

    /// <summary>Ends recording with a closing sample at the current clock.</summary>
    public void StopRecording()
    {
        if (isRecording && ghostRecording != null)
        {
            float t = RaceClock;
            ghostRecording.keyFrames.Add(Sample(t));
            Log.Info(string.Format(CultureInfo.InvariantCulture, "END! TOTAL SAMPLES = {0}. total time = {1}", ghostRecording.keyFrames.Count, t));
        }
        isRecording = false;
    }

    /// <summary>Empties the samples, the checkpoint times and the boosts; the ride and character stay.</summary>
    public void ClearRecording()
    {
        if (ghostRecording == null) return;
        ghostRecording.keyFrames.Clear();
        ghostRecording.checkpointTimes.Clear();
        ghostRecording.info.superBoostTimes.Clear();
    }

    public void SaveCheckpoint(string checkpointID) =>
        ghostRecording?.checkpointTimes.Add(new GhostCheckpointRecord(RaceClock, checkpointID));

    /// <summary>Notes a super boost that begins now, also while paused.</summary>
    public void SaveSuperBoostPerform(float duration) =>
        ghostRecording?.info.superBoostTimes.Add(new GhostSuperBoostRecord(RaceClock, duration));

    protected override void OnPhysicsStep()
    {
        if (!isRecording || ghostRecording == null) return;
        float t = RaceClock;
        var samples = ghostRecording.keyFrames;
        if (samples.Count > 0 && samples[^1].timestamp == t) return;
        bool wasSet = frameSkipToggle;
        frameSkipToggle = !frameSkipToggle;
        if (!wasSet) return;
        samples.Add(Sample(t));
    }

    private GhostKeyFrame Sample(float t) => new(t, Transform.Position, Transform.Rotation, CurrentScore());

    /// <summary>The trial score as the ghost keeps it: 0 when negative, otherwise its low 16 bits.</summary>
    public static ushort ToRecordedScore(long score) => score < 0 ? (ushort)0 : unchecked((ushort)score);

    private static ushort CurrentScore()
    {
        var scores = LevelManager.Instance?.scoreManager;
        return scores == null ? (ushort)0 : ToRecordedScore(TrialScoreOf(scores));
    }

    // The recorded score is the banked trial score plus the part still waiting to be banked.
    private static long TrialScoreOf(ScoreManager scores) => scores.NormalTrialScore + scores.DelayedTrialScore;

    private static (string Character, string Ride) SelectedSkins()
    {
        if (!DataManager.IsCreated) return ("", "");
        var save = GameController.PlayerData;
        return (save.CharacterSkinSelections.mainSelectedSkin?.identifier ?? "", save.RideSkinSelections.mainSelectedSkin?.identifier ?? "");
    }

    /// <summary>
    /// A routine of nine frames that hands the ghost bytes of the recording to <paramref name="callback"/>:
    /// the curves and their smooth slopes, one simplification per pose curve and frame, then the bytes. The
    /// recording is left as it is. Without a recording the callback gets null.
    /// </summary>
    public IEnumerator GetFullRecordingBytes(Action<byte[]?> callback)
    {
        var recording = ghostRecording;
        if (recording == null)
        {
            callback(null);
            yield break;
        }
        var curves = BuildCurves(recording);
        yield return null;
        for (int i = 0; i < 7; i++)
        {
            curves[i] = AnimationCurveUtils.Simplify(curves[i], CURVE_SIMPLIFY_THRESHOLD);
            yield return null;
        }
        callback(ToBytes(curves, recording));
    }

    /// <summary>The same work as <see cref="GetFullRecordingBytes"/> in one go (tools and benchmarks).</summary>
    public static byte[]? BuildBytesNow(GhostRecording recording)
    {
        var curves = BuildCurves(recording);
        for (int i = 0; i < 7; i++) curves[i] = AnimationCurveUtils.Simplify(curves[i], CURVE_SIMPLIFY_THRESHOLD);
        return ToBytes(curves, recording);
    }

    /// <summary>The seven smoothed pose curves (x, y, z, rotation x, y, z, w) and the score curve, in that order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AnimationCurve[] BuildCurves(GhostRecording recording)
    {
        var samples = recording.keyFrames;
        var pose = new List<Keyframe>[7];
        for (int c = 0; c < 7; c++) pose[c] = new List<Keyframe>(samples.Count);
        var score = new List<Keyframe>();
        ushort lastScore = NoScoreYet;
        foreach (var s in samples)
        {
            pose[0].Add(new Keyframe(s.timestamp, s.position.X));
            pose[1].Add(new Keyframe(s.timestamp, s.position.Y));
            pose[2].Add(new Keyframe(s.timestamp, s.position.Z));
            pose[3].Add(new Keyframe(s.timestamp, s.rotation.X));
            pose[4].Add(new Keyframe(s.timestamp, s.rotation.Y));
            pose[5].Add(new Keyframe(s.timestamp, s.rotation.Z));
            pose[6].Add(new Keyframe(s.timestamp, s.rotation.W));
            if (s.score != lastScore)
            {
                score.Add(new Keyframe(s.timestamp, s.score));
                lastScore = s.score;
            }
        }
        var curves = new AnimationCurve[8];
        for (int c = 0; c < 7; c++) curves[c] = AnimationCurveUtils.SmoothHandles(new AnimationCurve(FirstKeyPerTime(pose[c])));
        curves[7] = new AnimationCurve(FirstKeyPerTime(score));
        return curves;
    }

    // Keys in time order with one key per time, the earliest added kept (as adding key by key would).
    private static Keyframe[] FirstKeyPerTime(List<Keyframe> keys)
    {
        bool ordered = true;
        for (int i = 1; i < keys.Count && ordered; i++) ordered = keys[i].time > keys[i - 1].time;
        if (ordered) return keys.ToArray();
        var seen = new HashSet<float>();
        var kept = new List<Keyframe>(keys.Count);
        foreach (var k in keys)
            if (seen.Add(k.time)) kept.Add(k);
        // A stable sort keeps the earlier of any keys the set let through in their order.
        return kept.Select((k, i) => (k, i)).OrderBy(p => p.k.time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }

    private static byte[]? ToBytes(AnimationCurve[] curves, GhostRecording recording)
    {
        var binary = new GhostRecordingCurveBinary
        {
            posXCurve = new AnimationCurveBinary(curves[0]),
            posYCurve = new AnimationCurveBinary(curves[1]),
            posZCurve = new AnimationCurveBinary(curves[2]),
            rotXCurve = new AnimationCurveBinary(curves[3]),
            rotYCurve = new AnimationCurveBinary(curves[4]),
            rotZCurve = new AnimationCurveBinary(curves[5]),
            rotWCurve = new AnimationCurveBinary(curves[6]),
            scoreCurve = new AnimationCurveBinary(curves[7]),
            checkpointTimes = recording.checkpointTimes,
            info = recording.info.ToJson(),
        };
        var bytes = ByteArrayWriter.ConvertToByteArray(binary);
        return bytes.Length > 0 ? bytes : null;
    }
}
