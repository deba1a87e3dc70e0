/*
 * Builds ghost recordings for the serialization tests, with the curves, checkpoints and info text
 * filled in. A single seeded Random feeds the curves one after another, so equal arguments give
 * equal ghosts.
 */
using Game.Race.Ghosts;

namespace Game.Tests.Core.Serialization;

public static class GhostFixtures
{
    /// <summary>A full ghost with deterministic pseudo-random keys.</summary>
    public static GhostRecordingCurveBinary Ghost(int keysPerCurve, int checkpoints, int seed = 1)
    {
        var random = new Random(seed);
        // Calls continue the shared random sequence, so the curves differ from one another, and
        // reordering the calls below would change their keys. Times are not random: they rise by
        // 0.05 per key.
        AnimationCurveBinary Curve()
        {
            var keys = new KeyframeBinary[keysPerCurve];
            for (int i = 0; i < keysPerCurve; i++)
                keys[i] = new KeyframeBinary
                {
                    time = i * 0.05f,
                    value = (float)(random.NextDouble() * 200 - 100),
                    inTangent = (float)random.NextDouble(),
                    outTangent = (float)-random.NextDouble(),
                };
            return new AnimationCurveBinary { keyFrames = keys };
        }
        var ghost = new GhostRecordingCurveBinary
        {
            posXCurve = Curve(), posYCurve = Curve(), posZCurve = Curve(),
            rotXCurve = Curve(), rotYCurve = Curve(), rotZCurve = Curve(), rotWCurve = Curve(),
            scoreCurve = Curve(),
            checkpointTimes = new List<GhostCheckpointRecord>(),
            info = "{\"rideId\":\"RI_Duck_Skin01\",\"characterId\":\"CH_Girl_Skin02\",\"superBoostTimes\":[{\"timestamp\":12.5,\"duration\":3}]}",
        };
        // The "ü" takes two bytes in UTF-8, so "Checkpoint_0_ü" is 14 characters but 15 bytes,
        // which exposes a size counted in characters.
        for (int i = 0; i < checkpoints; i++)
            ghost.checkpointTimes.Add(new GhostCheckpointRecord(i * 10.5f, "Checkpoint_" + i + "_ü"));
        return ghost;
    }
}
