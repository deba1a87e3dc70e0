namespace Game.Race.Ghosts;

/// <summary>
/// The stored form of a ghost: eight curves over the race clock, the checkpoint times and the info JSON.
/// The root object of every ghost file. Type id 2 of the binary object format.
/// </summary>
public sealed class GhostRecordingCurveBinary
{
    public AnimationCurveBinary? posXCurve;
    public AnimationCurveBinary? posYCurve;
    public AnimationCurveBinary? posZCurve;
    public AnimationCurveBinary? rotXCurve;
    public AnimationCurveBinary? rotYCurve;
    public AnimationCurveBinary? rotZCurve;
    public AnimationCurveBinary? rotWCurve;
    public AnimationCurveBinary? scoreCurve;
    public List<GhostCheckpointRecord>? checkpointTimes;

    /// <summary>The JSON text of the recording's info (ride, character, super boosts).</summary>
    public string? info;

    /// <summary>The playable form: the curves copied, the checkpoint list shared, the info parsed anew (throws on an unreadable info).</summary>
    public GhostRecordingCurve ToParsedRecording() => new()
    {
        posXCurve = Curve(posXCurve),
        posYCurve = Curve(posYCurve),
        posZCurve = Curve(posZCurve),
        rotXCurve = Curve(rotXCurve),
        rotYCurve = Curve(rotYCurve),
        rotZCurve = Curve(rotZCurve),
        rotWCurve = Curve(rotWCurve),
        scoreCurve = Curve(scoreCurve),
        checkpointTimes = checkpointTimes ??= new List<GhostCheckpointRecord>(),
        info = GhostRecordingInfo.FromJson(info),
    };

    private static Engine.Animation.AnimationCurve Curve(AnimationCurveBinary? binary) =>
        (binary ?? new AnimationCurveBinary()).ToAnimationCurve();

    /// <summary>Every curve key has a finite time and value (slopes may be infinite: a held step).</summary>
    internal bool HasFiniteKeys()
    {
        foreach (var curve in new[] { posXCurve, posYCurve, posZCurve, rotXCurve, rotYCurve, rotZCurve, rotWCurve, scoreCurve })
        {
            if (curve?.keyFrames == null) continue;
            foreach (var k in curve.keyFrames)
                if (k != null && (!float.IsFinite(k.time) || !float.IsFinite(k.value))) return false;
        }
        return true;
    }
}
