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
}
