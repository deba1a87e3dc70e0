/*
 * Checks how track text becomes a Track and how a Track becomes text and files again. Most tests
 * pass literal JSON to Track.InternalLoadTrack and need no host; the local file test creates a
 * TestHost, whose directory holds the Tracks folder. The three version constants describe one and
 * the same track, so a change to one has to be carried into the other two. A LogCapture has to be
 * open before the call whose messages are asserted.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Game.Race.Tracks;
using Game.Race.Tracks.Files;

namespace Game.Tests.Race.Tracks;

public class TrackFileTests
{
    // One track of three blocks in the plane z = 0, written in each of the three layouts.
    private const string Version0 =
        "{\"World\":2,\"Offset\":{\"x\":1,\"y\":2,\"z\":3},\"Orientation\":{\"x\":0,\"y\":0,\"z\":5},\"Blocks\":[" +
        "{\"ID\":4,\"N\":[-1,7],\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"S\":{\"x\":1,\"y\":1,\"z\":1},\"C\":0}," +
        "{\"ID\":7,\"N\":[4,9],\"Source\":\"Curve_Right\",\"P\":{\"x\":10,\"y\":-1,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":-0.70710677,\"w\":0.70710677},\"S\":{\"x\":1,\"y\":1,\"z\":1},\"C\":-1}," +
        "{\"ID\":9,\"N\":[7,-1],\"Source\":\"Finish\",\"P\":{\"x\":14.5,\"y\":-6.25,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":0.38268343,\"w\":0.9238795},\"S\":{\"x\":1,\"y\":1,\"z\":1},\"C\":1}]}";

    /// <summary>
    /// Here P has no z and R is one angle in degrees about z. The -90 equals the quaternion z
    /// -0.7071, w 0.7071 of the oldest layout, the sine and cosine of -45 degrees, half the angle.
    /// </summary>
    private const string Version1 =
        "{\"trackVersion\":1,\"World\":2,\"Offset\":{\"x\":1,\"y\":2,\"z\":3},\"Orientation\":{\"x\":0,\"y\":0,\"z\":5},\"Blocks\":[" +
        "{\"ID\":4,\"N\":[-1,7],\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0},\"R\":0,\"C\":0}," +
        "{\"ID\":7,\"N\":[4,9],\"Source\":\"Curve_Right\",\"P\":{\"x\":10,\"y\":-1},\"R\":-90,\"C\":-1}," +
        "{\"ID\":9,\"N\":[7,-1],\"Source\":\"Finish\",\"P\":{\"x\":14.5,\"y\":-6.25},\"R\":45,\"C\":1}]}";

    /// <summary>
    /// Here R holds three angles in degrees, and 270 stands for the same turn as -90. S is absent,
    /// so the scale has to be filled in on reading.
    /// </summary>
    private const string Version2 =
        "{\"trackVersion\":2,\"World\":2,\"Offset\":{\"x\":1,\"y\":2,\"z\":3},\"Orientation\":{\"x\":0,\"y\":0,\"z\":5},\"Blocks\":[" +
        "{\"ID\":4,\"N\":[-1,7],\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":0},\"C\":0}," +
        "{\"ID\":7,\"N\":[4,9],\"Source\":\"Curve_Right\",\"P\":{\"x\":10,\"y\":-1,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":270},\"C\":-1}," +
        "{\"ID\":9,\"N\":[7,-1],\"Source\":\"Finish\",\"P\":{\"x\":14.5,\"y\":-6.25,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":45},\"C\":1}]}";

    public static TheoryData<string> Layouts => new() { Version0, Version1, Version2 };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EveryLayoutOfOneTrackReadsAsTheSameTrack(string text)
    {
        var track = Track.InternalLoadTrack(text)!;
        Assert.NotNull(track);
        Assert.Equal(2, track.WorldIndex);
        Assert.Equal(new Vector3(1, 2, 3), track.Offset);
        Assert.Equal(new Vector3(0, 0, 5), track.Orientation);
        Assert.Equal(new[] { "4", "7", "9" }, track.Blocks.Select(b => b.ID));
        Assert.Equal(new[] { "Start", "Curve_Right", "Finish" }, track.Blocks.Select(b => b.Source));
        // Two entries per block, in block order: [-1,7], [4,9], [7,-1]. The number -1 reads as an
        // empty string, not as null.
        Assert.Equal(new[] { "", "7", "4", "9", "7", "" }, track.Blocks.SelectMany(b => b.Neighbors));
        Assert.Equal(new[] { 0, -1, 1 }, track.Blocks.Select(b => b.CheckPointOrder));
        Assert.Equal(new Vector3(14.5f, -6.25f, 0f), track.Blocks[2].Position);
        var expected = new[] { 0f, -90f, 45f };
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Vector3.One, track.Blocks[i].Scale);
            var want = MathX.Euler(0f, 0f, expected[i]);
            // A quaternion and its negative are the same rotation, and half of 270 degrees gives
            // the opposite signs to half of -90. The dot product can therefore be near -1 for
            // equal turns, hence the absolute value.
            Assert.True(MathF.Abs(Quaternion.Dot(want, track.Blocks[i].Rotation)) > 0.99999f, $"block {i} rotation {track.Blocks[i].Rotation}");
        }
    }

    [Fact]
    public void WritingNumbersIdsByFirstAppearanceAndRoundTrips()
    {
        var a = new PieceData("Start", Vector3.Zero, Quaternion.Identity, Vector3.One, 0) { ID = "aaaa" };
        var b = new PieceData("Finish", new Vector3(3, -1, 0), MathX.Euler(0, 0, -90), Vector3.One, 1) { ID = "bbbb" };
        var loose = new PieceData("Diamond", new Vector3(1, 1, 0), Quaternion.Identity, Vector3.One, -1) { ID = "cccc" };
        a.Neighbors = new[] { "", "bbbb" };
        b.Neighbors = new[] { "aaaa", "nowhere" };
        // Both null and the empty string mean no neighbour, and both are written as -1.
        loose.Neighbors = new string?[] { null, "" };
        var track = new Track { WorldIndex = 0, Blocks = { a, b, loose } };

        // Numbers are handed out in the order ids are met, a block's own id before its
        // neighbours': aaaa 0, bbbb 1, nowhere 2, cccc 3.
        var text = track.ToJson();
        Assert.Contains("\"ID\":0,\"N\":[-1,1]", text);
        // A neighbour that names no block still takes the next number; the loose block comes after it.
        Assert.Contains("\"ID\":1,\"N\":[0,2]", text);
        Assert.Contains("\"ID\":3,\"N\":[-1,-1]", text);
        // WorldIndex 0 is written as World 1.
        Assert.StartsWith("{\"trackVersion\":2,\"World\":1,\"Offset\":", text);
        // The -90 degree turn is written in its positive form.
        Assert.Contains("\"R\":{\"x\":0,\"y\":0,\"z\":270}", text);
        Assert.DoesNotContain(" ", text);
        Assert.DoesNotContain("\"S\"", text);

        var again = Track.InternalLoadTrack(text)!;
        // The second writing gives the same text only because the dangling neighbour "2" survives
        // reading; if it were dropped, the loose block would become 2 instead of 3.
        Assert.Equal(text, again.ToJson());
        Assert.Equal(new[] { "0", "1", "3" }, again.Blocks.Select(x => x.ID));
        Assert.Equal(b.Position, again.Blocks[1].Position);
    }

    [Fact]
    public void AnOldScaleIsReadButNotWritten()
    {
        // Only the first block matches, because its scale is followed by order 0; the other two
        // carry -1 and 1.
        var text = Version0.Replace("\"S\":{\"x\":1,\"y\":1,\"z\":1},\"C\":0", "\"S\":{\"x\":2,\"y\":1,\"z\":1},\"C\":0");
        var track = Track.InternalLoadTrack(text)!;
        Assert.Equal(new Vector3(2, 1, 1), track.Blocks[0].Scale);
        // The written text has no S, so reading it back falls to a scale of one and the 2 is lost.
        Assert.Equal(Vector3.One, Track.InternalLoadTrack(track.ToJson())!.Blocks[0].Scale);
    }

    [Theory]
    [InlineData("{\"World\":0,\"Blocks\":[]}", 1)]
    [InlineData("{\"trackVersion\":2,\"World\":0,\"Blocks\":[]}", 1)]
    [InlineData("{\"trackVersion\":1,\"World\":3,\"Blocks\":[]}", 3)]
    public void WorldZeroReadsAsOne(string text, int world) => Assert.Equal(world, Track.InternalLoadTrack(text)!.WorldIndex);

    [Theory]
    [InlineData("{\"trackVersion\":3,\"Blocks\":[]}", "Unknown track version used! 3")]
    [InlineData("{\"trackVersion\":-1}", "Unknown track version used! -1")]
    [InlineData("{\"trackVersion\":2,\"Blocks\":[{\"ID\":\"x\"}]}", null)]
    [InlineData("{\"trackVersion\":2,\"Blocks\":[null]}", null)]
    [InlineData("{\"Blocks\":[{\"Source\":\"Start\"},null]}", null)]
    [InlineData("not json at all", null)]
    [InlineData("[1,2,3]", null)]
    [InlineData("", null)]
    [InlineData("null", null)]
    public void BadTextGivesNoTrackAndOnlyAnUnknownVersionIsLogged(string text, string? error)
    {
        using var log = new LogCapture();
        Assert.Null(Track.InternalLoadTrack(text));
        // A null error means the log must stay empty: unreadable text is answered with null alone,
        // and telling the user which track failed is left to the caller, who knows its name.
        if (error == null) Assert.Empty(log.Entries);
        else Assert.True(log.Has(LogLevel.Error, error), string.Join("; ", log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void LocalFilesAreListedRenamedAndReadForTheirWorld()
    {
        // Has to exist before the first SaveAs, since its directory is where the tracks are
        // written and looked up.
        using var world = new TestHost();
        new Track { WorldIndex = 3 }.SaveAs("local_1");
        new Track { WorldIndex = 2 }.SaveAs(Track.DOWNLOADED_TRACK_NAME);
        new Track { WorldIndex = 4 }.SaveAs("UCL_ABC");
        new Track { WorldIndex = 1 }.SaveAs("ucl_mine");
        // The downloaded track and UCL_ABC are left out. The prefix is matched by case, so
        // ucl_mine stays in the list.
        Assert.Equal(new[] { "local_1", "ucl_mine" }, Track.GetAllLocalTrackNames().Order());

        Assert.Equal(3, Track.GetWorldIndexForLocalTrack("local_1"));
        Assert.Equal(4, Track.GetWorldIndexForLocalTrack("UCL_ABC"));
        // No such file was saved; 2 is the world stored under DOWNLOADED_TRACK_NAME, the only file
        // here with that world. Other missing or empty names answer 1.
        Assert.Equal(2, Track.GetWorldIndexForLocalTrack("UCL_MISSING"));
        Assert.Equal(1, Track.GetWorldIndexForLocalTrack(""));
        Assert.Equal(1, Track.GetWorldIndexForLocalTrack("local_99"));
        // Text cut off in the middle of a value, as an interrupted write would leave it. The world
        // falls back to 1, and here the log names the track.
        File.WriteAllText(Path.Combine(world.Dir, "Tracks", "local_torn.json"), "{\"World\":");
        using (var log = new LogCapture())
        {
            Assert.Equal(1, Track.GetWorldIndexForLocalTrack("local_torn"));
            Assert.True(log.Contains("Track::GetWorldIndexForLocalTrack the track local_torn is not a track file"), string.Join("; ", log.Entries.Select(e => e.Message)));
        }
        File.Delete(Path.Combine(world.Dir, "Tracks", "local_torn.json"));

        // The target already exists and is replaced: ucl_mine held world 1 and now answers 3.
        // After that local_1 is gone, so renaming it again gives false, while renaming a file to
        // its own name succeeds and must not delete it.
        Assert.True(Track.RenameFile("local_1", "ucl_mine"));
        Assert.Equal(3, Track.GetWorldIndexForLocalTrack("ucl_mine"));
        Assert.False(Track.RenameFile("local_1", "local_2"));
        Assert.True(Track.RenameFile("ucl_mine", "ucl_mine"));
        Assert.NotNull(Track.LoadJson("ucl_mine", TrackFileLocation.LocalFolder));
    }

    /// <summary>
    /// The rows cover a step to the parent, a rooted path, a subfolder and an empty name. Each must
    /// be answered with null, not with an exception.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b")]
    [InlineData("")]
    public void BuiltInTrackNamesThatAreNoPlainNamesReadNothing(string name) =>
        Assert.Null(Track.LoadJson(name, TrackFileLocation.InternalFolder));
}
