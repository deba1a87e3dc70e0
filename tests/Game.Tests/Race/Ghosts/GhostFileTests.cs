/*
 * Checks the file form of a ghost, the recorded run that a later race plays back. A recording
 * holds curves over time for position, rotation and score, plus checkpoint times and an info
 * block. It is turned into bytes and read back, and the result must match key by key. Damaged
 * bytes must give null and a logged reason instead of an exception. The remaining tests cover the
 * packed key frame, the names and writing of local files, and the random choice among built-in
 * recordings.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Game.Core.Serialization;
using Game.Race.Ghosts;

namespace Game.Tests.Race.Ghosts;

public class GhostFileTests
{
    /// <summary>
    /// Builds the same recording for the same number of keys on each call, so separate calls can be
    /// compared. The X, Y and Z rotation curves stay empty, which puts empty curves beside filled
    /// ones in the same file.
    /// </summary>
    private static GhostRecordingCurve Recording(int keys)
    {
        var r = new GhostRecordingCurve
        {
            info = new GhostRecordingInfo("CH_Diver_Skin01", "RI_Jetski_Skin02"),
        };
        for (int i = 0; i < keys; i++)
        {
            float t = i * 0.5f;
            r.posXCurve.AddKey(new Keyframe(t, 3f * t, 3f, 3f));
            r.posYCurve.AddKey(new Keyframe(t, -t, -1f, -1f));
            // An infinite tangent is a legal key value and must survive the round trip, unlike a
            // position that is no number, which makes the whole ghost unreadable.
            r.posZCurve.AddKey(new Keyframe(t, 0.25f, 0f, float.PositiveInfinity));
            r.rotWCurve.AddKey(new Keyframe(t, 1f));
        }
        if (keys > 0) r.scoreCurve.AddKey(0f, 12f);
        r.checkpointTimes.Add(new GhostCheckpointRecord(4.25f, "0-7"));
        r.checkpointTimes.Add(new GhostCheckpointRecord(9.5f, "1-12"));
        r.info.superBoostTimes.Add(new GhostSuperBoostRecord(2.5f, 1.75f));
        return r;
    }

    private static void SameCurve(AnimationCurve a, AnimationCurve b)
    {
        // Lengths are compared first, so a curve that lost its last keys fails here instead of
        // passing on the shared part or running past the end.
        Assert.Equal(a.Length, b.Length);
        for (int i = 0; i < a.Length; i++)
            Assert.Equal((a[i].time, a[i].value, a[i].inTangent, a[i].outTangent), (b[i].time, b[i].value, b[i].inTangent, b[i].outTangent));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(120)]
    public void GhostBytesReadBackWithTheSameKeysCheckpointsAndInfo(int keys)
    {
        var recording = Recording(keys);
        var bytes = GhostRecordingCurve.ToBytes(recording);
        Assert.NotNull(bytes);
        // The first byte is the format version. The broken-ghost cases overwrite it with 77 to get
        // a version the reader refuses.
        Assert.Equal(2, bytes![0]);

        var back = GhostRecordingCurve.FromBytes(bytes);
        Assert.NotNull(back);
        SameCurve(recording.posXCurve, back!.posXCurve);
        SameCurve(recording.posYCurve, back.posYCurve);
        SameCurve(recording.posZCurve, back.posZCurve);
        SameCurve(recording.rotXCurve, back.rotXCurve);
        SameCurve(recording.rotWCurve, back.rotWCurve);
        SameCurve(recording.scoreCurve, back.scoreCurve);
        Assert.Equal(recording.checkpointTimes, back.checkpointTimes);
        Assert.Equal(recording.info, back.info);
        // Writing the ghost that was read must give the same bytes, which also covers the curves
        // not compared above.
        Assert.Equal(bytes, GhostRecordingCurve.ToBytes(back));
    }

    [Fact]
    public void TheInfoIsTheJsonObjectWithRideCharacterAndBoostsInOrder()
    {
        var info = new GhostRecordingInfo("CH_Diver_Skin01", "RI_Tube_Skin01");
        info.superBoostTimes.Add(new GhostSuperBoostRecord(1.5f, 2f));
        // The text is compared whole, so the order of the fields counts: the ride comes first,
        // although the constructor takes the character first.
        Assert.Equal("{\"rideId\":\"RI_Tube_Skin01\",\"characterId\":\"CH_Diver_Skin01\",\"superBoostTimes\":[{\"timestamp\":1.5,\"duration\":2}]}", info.ToJson());
    }

    [Fact]
    public void BinaryAndPlayableFormsShareTheCheckpointListAndCopyTheCurves()
    {
        var recording = Recording(3);
        var binary = recording.ToBinaryRecording();
        Assert.Same(recording.checkpointTimes, binary.checkpointTimes);
        // A change in the binary form must not reach the recording, because the key frames are
        // copies. The checkpoint list is one shared object in all the forms, so a change there
        // shows in each of them.
        binary.posXCurve!.keyFrames![0].value = 99f;
        Assert.Equal(0f, recording.posXCurve[0].value);
        Assert.Same(binary.checkpointTimes, binary.ToParsedRecording().checkpointTimes);
        Assert.Empty(new AnimationCurveBinary(null).keyFrames!);
    }

    public static IEnumerable<object[]> BrokenGhosts()
    {
        // Each case that alters bytes works on a clone or on a ghost of its own, so the good bytes
        // stay whole for the cases after it.
        var good = GhostRecordingCurve.ToBytes(Recording(20))!;
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "truncated", good[..(good.Length / 2)] };
        // The info text is the last thing in the file, so dropping three bytes leaves the curves
        // whole and cuts only the JSON.
        yield return new object[] { "cut in the info", good[..^3] };
        var version = (byte[])good.Clone();
        version[0] = 77;
        yield return new object[] { "unknown version", version };
        yield return new object[] { "another root", ByteArrayWriter.ConvertToByteArray(new AnimationCurveBinary()) };
        var count = (byte[])good.Clone();
        count[1] = 3; count[2] = 0xFF; count[3] = 0x7F;
        yield return new object[] { "a count beyond the bytes", count };
        var info = GhostRecordingCurve.ToBytes(Recording(2))!;
        var json = System.Text.Encoding.UTF8.GetBytes(Recording(2).info.ToJson());
        // The JSON fills the end of the file, so its first byte lies its own length before the
        // end. Replacing the opening brace there makes the text start as an array.
        int at = info.Length - json.Length;
        info[at] = (byte)'[';
        yield return new object[] { "an info that is no object", info };
        var nan = Recording(2);
        nan.posXCurve.MoveKey(1, new Keyframe(0.5f, float.NaN));
        yield return new object[] { "a position that is no number", GhostRecordingCurve.ToBytes(nan)! };
    }

    [Theory]
    [MemberData(nameof(BrokenGhosts))]
    public void ABrokenGhostIsMissingWithTheReasonLogged(string what, byte[] bytes)
    {
        using var log = new LogCapture();
        // The reader must return null without throwing for each kind of damage, so callers need
        // only a null check.
        Assert.Null(GhostRecordingCurve.FromBytes(bytes));
        Assert.True(log.Contains("GhostRecordingCurve::FromBytes"), what);
    }

    [Fact]
    public void PackedKeyFramesKeepZToThousandthsAndTheRotation()
    {
        var rotation = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f));
        var frame = new GhostKeyFrame(3.5f, new Vector3(120.25f, -4f, 1.23456f), rotation, 321);
        var back = new GhostKeyFrame(new GhostKeyFrameBinary(frame));
        // Z is stored as whole thousandths, cut and not rounded: 1.23456 becomes 1234 and reads
        // back as 1.234, where rounding would give 1.235.
        Assert.Equal(1.234f, back.position.Z, 4);
        Assert.Equal((frame.timestamp, frame.position.X, frame.position.Y, frame.score), (back.timestamp, back.position.X, back.position.Y, back.score));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, back.rotation)) > 0.9999f);
        // Negative values are cut towards zero as well: -1234.9 becomes -1234, not -1235.
        Assert.Equal(-1234, new GhostKeyFrameBinary(new GhostKeyFrame(0f, new Vector3(0, 0, -1.2349f), Quaternion.Identity, 0)).pZ);
    }

    /// <summary>
    /// The clock is written as minutes, seconds and hundredths, so 83.45 s becomes 01-23-45.
    /// Hundredths are cut: 5999.999 s stays 99-59-99 and does not roll over to 100 minutes.
    /// </summary>
    [Theory]
    [InlineData(83.45f, "Level_0_0_01-23-45")]
    [InlineData(0f, "Level_0_0_00-00-00")]
    [InlineData(5999.999f, "Level_0_0_99-59-99")]
    public void LocalGhostsAreNamedAfterLevelAndClock(float clock, string expected)
    {
        using var host = new TestHost();
        Assert.Equal(expected, GhostRecordingUtility.GetRecordingFileName(clock));
    }

    [Fact]
    public void SavedGhostsAreAtomicFilesInRecordingsAndTheCacheKeepsTheLast()
    {
        using var host = new TestHost();
        var bytes = GhostRecordingCurve.ToBytes(Recording(10))!;
        Assert.True(GhostRecordingUtility.SaveRecordingToLocalFile(bytes));
        GhostRecordingUtility.CacheActiveRecording(bytes);
        var file = Path.Combine(host.Dir, "Recordings", "Level_0_0_00-00-00.bytes");
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Equal(("Level_0_0_00-00-00", bytes), GhostRecordingUtility.RecordingCache);
        // Nothing but .bytes files may remain in the folder, so a temporary file used while saving
        // must be gone afterwards.
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(file)!), f => !f.EndsWith(".bytes", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(0, 3, 0)]
    public void RandomBuiltInRecordingsAreDistinctAndAtMostAsMany(int entries, int asked, int expected)
    {
        using var host = new TestHost();
        var set = new GhostRecordingsSO { name = "Level_1_1" };
        // The only byte of each asset is its index, so different first bytes prove that different
        // entries were taken.
        for (int i = 0; i < entries; i++) set.Recordings.Add(new TextAsset("Ghost_" + i, new[] { (byte)i }));
        // The choice is random, so one lucky round proves little. Twenty rounds make a repeated
        // entry likely to show.
        for (int round = 0; round < 20; round++)
        {
            var taken = set.GetRandomRecordings(asked);
            Assert.Equal(expected, taken.Count);
            Assert.Equal(expected, taken.Select(b => b[0]).Distinct().Count());
        }
    }

    [Fact]
    public void AMissingBuiltInEntryIsSkippedWithAnError()
    {
        using var host = new TestHost();
        using var log = new LogCapture();
        var set = new GhostRecordingsSO { name = "Level_2_3", Recordings = { null, null } };
        Assert.Empty(set.GetRandomRecordings(3));
        Assert.True(log.Contains("GhostRecordingsSO: INVALID RECORDING FILE REF, SKIPPING! Level_2_3"));
    }
}
