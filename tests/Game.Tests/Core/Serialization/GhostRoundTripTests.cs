/*
 * Checks that ghost records survive being turned into bytes and back, in memory and through a
 * file. ByteArrayWriter encodes a record behind a leading type byte, which lets ConvertToObject
 * pick the type without being told. The tests compare sizes worked out by hand, then the fields,
 * then the bytes of a second encoding.
 */
using Engine.Hosting;
using Game.Core.Files;
using Game.Core.Serialization;
using Game.Race.Ghosts;

namespace Game.Tests.Core.Serialization;

public class GhostRoundTripTests
{
    /// <summary>
    /// Compares key by key with exact float equality, since the format stores floats unchanged and
    /// needs no tolerance.
    /// </summary>
    private static void AssertSameCurve(AnimationCurveBinary? expected, AnimationCurveBinary? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected!.keyFrames!.Length, actual!.keyFrames!.Length);
        for (int i = 0; i < expected.keyFrames.Length; i++)
        {
            var e = expected.keyFrames[i];
            var a = actual.keyFrames[i];
            Assert.Equal((e.time, e.value, e.inTangent, e.outTangent), (a.time, a.value, a.inTangent, a.outTangent));
        }
    }

    /// <summary>
    /// Zero keys and checkpoints must come back as empty collections, not as null; the larger case
    /// exercises long arrays.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(250, 12)]
    public void FullGhostReadsBackFieldForFieldAndByteForByte(int keys, int checkpoints)
    {
        var ghost = GhostFixtures.Ghost(keys, checkpoints);
        var bytes = ByteArrayWriter.ConvertToByteArray(ghost);

        // A checkpoint takes one leading byte, four for the time, two for the text count and then
        // its UTF-8 bytes.
        int checkpointBytes = ghost.checkpointTimes!.Sum(c => 1 + 4 + 2 + System.Text.Encoding.UTF8.GetByteCount(c.checkpointID));
        // A curve is 1 + 2 bytes plus 17 per key, a leading byte and four floats. With one key and
        // one checkpoint that gives 1 + 160 + 2 + 22 + 2 = 187, plus the info text.
        int expected = 1 + 8 * (1 + 2 + 17 * keys) + 2 + checkpointBytes + 2 + System.Text.Encoding.UTF8.GetByteCount(ghost.info!);
        Assert.Equal(expected, bytes.Length);
        Assert.Equal(0x02, bytes[0]);

        var back = Assert.IsType<GhostRecordingCurveBinary>(ByteArrayWriter.ConvertToObject(bytes));
        AssertSameCurve(ghost.posXCurve, back.posXCurve);
        AssertSameCurve(ghost.posYCurve, back.posYCurve);
        AssertSameCurve(ghost.posZCurve, back.posZCurve);
        AssertSameCurve(ghost.rotXCurve, back.rotXCurve);
        AssertSameCurve(ghost.rotYCurve, back.rotYCurve);
        AssertSameCurve(ghost.rotZCurve, back.rotZCurve);
        AssertSameCurve(ghost.rotWCurve, back.rotWCurve);
        AssertSameCurve(ghost.scoreCurve, back.scoreCurve);
        Assert.Equal(ghost.checkpointTimes, back.checkpointTimes);
        Assert.Equal(ghost.info, back.info);

        // Encoding the copy again also catches a difference that the field checks above would
        // miss.
        Assert.Equal(bytes, ByteArrayWriter.ConvertToByteArray(back));
    }

    [Fact]
    public void GhostFileWrittenToRecordingsReadsBackByteForByte()
    {
        // Declared before the host so that it is disposed after it: using variables are released
        // in reverse order.
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path);
        var bytes = ByteArrayWriter.ConvertToByteArray(GhostFixtures.Ghost(40, 3));

        Assert.True(IOUtil.SaveBinary(bytes, "Level_1_5_01-23-45", "Recordings"));
        // The name is passed without an extension; saving adds ".bytes" and puts the folder under
        // the host's path.
        Assert.Equal(bytes, File.ReadAllBytes(dir["Recordings/Level_1_5_01-23-45.bytes"]));
        var loaded = IOUtil.LoadBinary("Level_1_5_01-23-45", "Recordings");
        Assert.Equal(bytes, loaded);
        Assert.Equal(bytes, ByteArrayWriter.ConvertToByteArray(ByteArrayWriter.ConvertToObject(loaded)));
    }

    [Fact]
    public void KeyFrameRecordRoundTripsAsAValueRecord()
    {
        var frame = new GhostKeyFrameBinary
        {
            timestamp = 3.5f, pX = 1f, pY = -2f, pZ = -1234, compressedRotationMaxIndex = 3,
            compressedRotationA = -5000, compressedRotationB = 5000, compressedRotationC = 1, score = 65535,
        };
        var bytes = ByteArrayWriter.ConvertToByteArray(frame);
        // One type byte and then the fields come to 24 bytes. The score 65535 is the largest value
        // its two bytes can hold.
        Assert.Equal(1 + 4 + 4 + 4 + 2 + 1 + 2 + 2 + 2 + 2, bytes.Length);
        Assert.Equal(frame, Assert.IsType<GhostKeyFrameBinary>(ByteArrayWriter.ConvertToObject(bytes)));
    }
}
