/*
 * Pushes single values of a track out of range and checks that reading gives null and logs the
 * block, the key and the reason. Old and New wrap a fragment into a complete one-block track, so
 * each case differs from a good file in one place. The later tests cover the other two ways a bad
 * value can do harm: a save that cannot be expressed as JSON, and a piece that throws while
 * TrackManager builds it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Game.Core.Files;
using Game.Core.Resources;
using Game.Race.Tracks;

namespace Game.Tests.Race.Tracks;

/// <summary>Track files whose values no built track can hold: refused on reading, never written, never left half built.</summary>
public class TrackValueTests
{
    /// <summary>
    /// Builds the layout without trackVersion, where R is a quaternion and S a scale. The fragment
    /// sits directly before "C", so it has to end in a comma or be empty.
    /// </summary>
    private static string Old(string block) => "{\"World\":1,\"Blocks\":[{\"ID\":0,\"N\":[-1,-1],\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0,\"z\":0}," + block + "\"C\":0}]}";

    /// <summary>
    /// Builds the version 2 layout. The arguments p and r are complete JSON values, while root adds
    /// top-level members and needs its own trailing comma.
    /// </summary>
    private static string New(string p, string r, string root = "") =>
        "{\"trackVersion\":2,\"World\":1," + root + "\"Blocks\":[{\"ID\":0,\"N\":[-1,-1],\"Source\":\"Start\",\"P\":" + p + ",\"R\":" + r + ",\"C\":0}]}";

    /// <summary>
    /// Serves both as a position and as a set of angles, since the two have the same form.
    /// </summary>
    private const string Origin = "{\"x\":0,\"y\":0,\"z\":0}";

    /// <summary>
    /// Pairs a text with the beginning of its reason; the match is partial, so some reasons stop
    /// before the number. The rotation with 3e38 fits a float, but its square does not, so its
    /// length cannot be used. The last row has 1001 blocks, one over the limit.
    /// </summary>
    public static TheoryData<string, string> OutOfRange => new()
    {
        { Old("\"R\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"S\":{\"x\":0,\"y\":0,\"z\":0},"), "block 0 has in \"S\" a scale outside" },
        { Old("\"R\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"S\":{\"x\":1,\"y\":1e6,\"z\":1},"), "block 0 has in \"S\" a scale outside" },
        { Old("\"R\":{\"x\":0,\"y\":0,\"z\":0,\"w\":0},"), "block 0 has in \"R\" a rotation of length 0" },
        { Old("\"R\":{\"x\":3e38,\"y\":3e38,\"z\":0,\"w\":1},"), "block 0 has in \"R\" a rotation of length" },
        { New("{\"x\":0,\"y\":1e30,\"z\":0}", Origin), "block 0 has in \"P\" a position out of range" },
        { New(Origin, "{\"x\":0,\"y\":0,\"z\":1e30}"), "block 0 has in \"R\" an angle out of range" },
        { New(Origin, Origin, "\"Offset\":{\"x\":0,\"y\":-2e5,\"z\":0},"), "Offset is out of range" },
        { New(Origin, Origin, "\"Orientation\":{\"x\":4e4,\"y\":0,\"z\":0},"), "Orientation is out of range" },
        { "{\"trackVersion\":1,\"World\":1,\"Blocks\":[{\"ID\":0,\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0},\"R\":-1e9}]}", "block 0 has in \"R\" an angle out of range" },
        { "{\"trackVersion\":2,\"World\":-3,\"Blocks\":[]}", "World -3 is out of range" },
        { "{\"trackVersion\":2,\"Blocks\":[" + string.Join(",", Enumerable.Repeat("{\"Source\":\"Start\"}", 1001)) + "]}", "it has 1001 blocks, more than 1000" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ValuesOutOfRangeAreRefusedWithTheirReason(string text, string reason)
    {
        using var log = new LogCapture();
        Assert.Null(Track.InternalLoadTrack(text));
        Assert.True(log.Contains("Track::InternalLoadTrack the track is refused: " + reason), string.Join("; ", log.Entries.Select(e => e.Message)));
    }

    /// <summary>
    /// The second row has length 0.005, and dividing by it turns 0.003 and 0.004 into 0.6 and 0.8.
    /// The last row has no R at all and reads as no rotation.
    /// </summary>
    [Theory]
    [InlineData("\"R\":{\"x\":0,\"y\":0,\"z\":0,\"w\":2},", 0f, 1f)]
    [InlineData("\"R\":{\"x\":0,\"y\":0,\"z\":0.003,\"w\":0.004},", 0.6f, 0.8f)]
    [InlineData("", 0f, 1f)]
    public void AnOldBlockWithoutAScaleReadsAUnitScaleAndItsRotationNormalised(string rotation, float z, float w)
    {
        var block = Track.InternalLoadTrack(Old(rotation))!.Blocks[0];
        Assert.Equal(Vector3.One, block.Scale);
        Assert.Equal(0f, block.Rotation.X);
        Assert.Equal(z, block.Rotation.Z, 5);
        Assert.Equal(w, block.Rotation.W, 5);
    }

    /// <summary>
    /// JSON has no number for infinity or NaN. One row puts such a value in the rotation, the other
    /// in the position.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, float.NaN)]
    public void ATrackWithAValueNoTextCanHoldIsNotWrittenAndLeavesTheFile(float rotationX, float height)
    {
        using var world = new TestHost();
        var track = new Track { WorldIndex = 1, Blocks = { new PieceData("Start", new Vector3(0f, height, 0f), new Quaternion(rotationX, 0f, 0f, 1f), Vector3.One, 0) } };
        // Puts a good file under the same name first, so the test can tell a refused save from one
        // that has already emptied or cut the file.
        Assert.True(new Track { WorldIndex = 2 }.SaveAs("local_0"));
        var before = File.ReadAllText(Path.Combine(world.Dir, "Tracks", "local_0.json"));
        using var log = new LogCapture();
        Assert.False(track.SaveAs("local_0"));
        Assert.True(log.Contains("Track::SaveAs the track local_0 cannot be written"), string.Join("; ", log.Entries.Select(e => e.Message)));
        Assert.Equal(before, File.ReadAllText(Path.Combine(world.Dir, "Tracks", "local_0.json")));
    }

    /// <summary>A piece whose geometry fails to build, as a broken template would.</summary>
    private sealed class FaultyPiece : Piece
    {
        /// <summary>
        /// Throws in the middle of the manager's build, the point where an unhandled error could
        /// leave IsLoading set for good.
        /// </summary>
        public override void Rebuild() => throw new InvalidOperationException("the piece's geometry cannot be built");
    }

    [Fact]
    public void ABuildThatFailsEndsItsLoad()
    {
        using var w = new TrackTestWorld();
        // Registered under the path where the manager looks up pieces, so a block whose Source is
        // FaultyPiece is built from this template.
        Engine.Core.Resources.RegisterTemplate(ResourceType.IP_SPECIFIC.GetDirectoryPath() + TrackManager.PIECES_PATH + "FaultyPiece", () =>
        {
            var obj = new SceneObject("FaultyPiece");
            obj.AddComponent<FaultyPiece>();
            return obj;
        });
        Assert.True(IOUtil.SaveText(New(Origin, Origin).Replace("\"Start\"", "\"FaultyPiece\""), "local_0.json", "Tracks/"));
        using var log = new LogCapture();
        // Load itself fails the test if IsLoading is still true after 1800 steps, so a build that
        // dies without ending its load is caught here.
        w.Load(TrackFileLocation.LocalFolder, "local_0");
        Assert.False(w.Manager.IsLoading);
        Assert.True(log.Contains("TrackManager::LoadSingleTrackRoutine the track \"local_0\" failed to build; its load ends"));
    }
}
