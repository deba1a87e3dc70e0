/*
 * Tests the tools that photograph pieces and rides for artwork, without writing image files. Each
 * tool is a component given its templates by the test; stepping the host makes it show an
 * instance, capture it and move on to the next. A capture is recognised by its log line, from
 * which Captures takes the file name. RenderPieces waits for the return key, RenderRides advances
 * with time and places its camera around the ride, and SnapShot only turns a name into a path.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Game.Core.ArtCapture;
using Game.Race.Racer;
using Game.Race.Tracks;

namespace Game.Tests.Core.ArtCapture;

public class ArtCaptureTests
{
    /// <summary>The capture requests made headless (each logged, no file written), by file name.</summary>
    private static List<string> Captures(TestHost t) => t.Host.Log
        .Where(e => e.Message.StartsWith("ScreenCapture::CaptureScreenshot", StringComparison.Ordinal))
        .Select(e => Path.GetFileName(e.Message.Split('"')[1]))
        .ToList();

    /// <summary>
    /// Two opposite corners are enough here, as only the bounds are used: a half size of 1 gives a
    /// box from -1 to 1 on each axis.
    /// </summary>
    private static Mesh Cube(float half)
    {
        var mesh = new Mesh("cube") { Vertices = new[] { new Vector3(-half), new Vector3(half) } };
        mesh.RecalculateBounds();
        return mesh;
    }

    [Fact]
    public void EachReturnCapturesTheShownPieceAndShowsTheNextOne()
    {
        using var t = new TestHost();
        var a = new SceneObject("PieceA").AddComponent<Piece>();
        var b = new SceneObject("PieceB").AddComponent<Piece>();
        var tool = new SceneObject("RenderPieces").AddComponent<RenderPieces>();
        tool.Pieces = new Piece?[] { a, null, b };
        t.Host.Step();
        // The index already points past the piece on show: after the first step entry 0 is visible
        // and the index is 1.
        Assert.Equal(1, tool.currentIndex);
        var firstShown = tool.currentPiece!;

        // The key is held for one step only, then 0.6 seconds pass so that the capture and the
        // change to the next entry can finish before anything is checked.
        void PressReturn()
        {
            t.Host.Input.Press(Key.Enter);
            t.Host.Step();
            t.Host.Input.Release(Key.Enter);
            t.Host.StepSeconds(0.6f);
        }

        PressReturn();
        Assert.False(firstShown.IsAlive);
        Assert.Null(tool.currentPiece);       // the missing entry shows nothing
        PressReturn();
        Assert.NotNull(tool.currentPiece);    // the second piece
        PressReturn();
        Assert.Null(tool.currentPiece);
        PressReturn();
        // The index goes on rising beyond the three entries: it starts at 1 and each of the four
        // presses adds one. Only the first and third press found a piece on show, which is why
        // there are two captures.
        Assert.Equal(5, tool.currentIndex);
        // Two captures, each named after the shown instance.
        var captures = Captures(t);
        Assert.Equal(new[] { firstShown.Name + ".png" }, captures.Take(1));
        Assert.Equal(2, captures.Count);
        Assert.StartsWith("PieceB", captures[1]);
    }

    [Fact]
    public void ARideIsFramedByItsSkinnedMeshesAndATemplateWithoutARideIsSkipped()
    {
        using var t = new TestHost();
        var notARide = new SceneObject("Crate");
        var ride = new SceneObject("RI_Tube");
        // The template gets a camera so that the null check on the instance further down shows it
        // was cleared there.
        ride.AddComponent<Ride>().FollowingCamera = new SceneObject("follow").AddComponent<Game.Race.Cameras.FollowingCamera>();
        ride.Transform.Position = new Vector3(10f, 0f, 0f);
        // Each pair is a local x position and a half size. With the ride at x = 10, the parts
        // cover 8 to 10 and 12 to 14, leaving a gap that the framing has to span.
        foreach (var (x, half) in new[] { (-1f, 1f), (3f, 1f) })
        {
            var part = new SceneObject("part");
            part.Transform.SetParent(ride.Transform, false);
            part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            part.AddComponent<SkinnedMeshRenderer>().sharedMesh = Cube(half);
        }
        var pivot = new SceneObject("Pivot");
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.SetParent(pivot.Transform, false);
        camera.fieldOfView = 60f;
        var tool = new SceneObject("RenderRides").AddComponent<RenderRides>();
        tool.Rides = new[] { notARide, ride };
        tool.Pivot = pivot.Transform;
        tool.Camera = camera;

        // Enough time to skip the crate and frame the ride, but short enough that the instance is
        // still there to inspect.
        t.Host.StepSeconds(0.3f);
        Assert.Contains(t.Host.Errors, e => e.Message == "Ńo ride component was foound in this ride! ");
        // Union of the two parts: x from 8 to 14, y and z from -1 to 1.
        Assert.True(Vector3.Distance(new Vector3(11f, 0f, 0f), pivot.Transform.Position) < 1e-4f);
        // Half the size of the union is (3, 1, 1), whose length is the square root of 11, about
        // 3.317. Divided by half of the 60 degree view in radians, about 0.524, it puts the camera
        // about 6.33 behind the pivot.
        float d = new Vector3(3f, 1f, 1f).Length();
        Assert.Equal(-d / (60f * 0.017453292f * 0.5f), camera.Transform.LocalPosition.Z, 4);
        // The template is itself a live ride in the scene, so it has to be excluded to find the
        // instance made from it.
        var instance = SceneObject.FindAllOfType<Ride>().First(r => r.Object != ride);
        Assert.Null(instance.FollowingCamera);

        t.Host.StepSeconds(1f);
        Assert.Equal(new[] { "RI_Tube.png" }, Captures(t));
        // Only the template is left, so the instance was removed after its capture.
        Assert.Single(SceneObject.FindAllOfType<Ride>());
    }

    [Fact]
    public void SnapShotsGoToTheDataFolderUnderTheirName()
    {
        using var t = new TestHost();
        Assert.Equal(Path.Combine(DataFolder.Root, "Background.png"), SnapShot.MakeSnapShot("Background"));
        // A name that would lead out of the data folder gives null and an error naming the file,
        // not a path.
        Assert.Null(SnapShot.MakeSnapShot("../outside"));
        Assert.Contains(t.Host.Errors, e => e.Message.Contains("../outside.png", StringComparison.Ordinal));
        // The returned path says where the picture would go; in this host the request is only
        // logged, so no file appears.
        Assert.False(File.Exists(Path.Combine(DataFolder.Root, "Background.png")));
    }
}
