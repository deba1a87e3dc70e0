/*
 * Checks how a camera maps between world, viewport and screen, and which cameras and renderers
 * take part in a frame. The projection tests place a camera through TestScene, project points
 * whose screen position can be worked out by hand, and compare through AssertNear. Unless a test
 * sets another size, the screen is 1280 by 720 with its origin at the bottom left, and the z of a
 * screen point is its depth along the camera's axis. The last two tests cover the choice of the
 * main camera and the culling done when the host steps a frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The tolerance is a distance over all three components, so pixels and depth share it. Callers
    /// pass a wider one where float error is scaled up to screen size.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldToScreenIsNotMirrored()
    {
        using var host = new TestHost();
        var cam = TestScene.AddCamera(Vector3.Zero, Quaternion.Identity);
        AssertNear(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 640f && MathF.Abs(right.Y - 360f) < 1e-3f, $"+x should be right of centre: {right}");
        Assert.True(up.Y > 360f, $"+y should be above centre (origin bottom left): {up}");
        // 60 degrees vertical: the top edge of the screen at depth 10 is tan(30) * 10 up.
        AssertNear(new Vector3(640, 720, 10), cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10f, 10)), 0.05f);
    }

    /// <summary>
    /// A camera keeping the width of 16:9 sees as far across on a 4:3 screen as on a 16:9 one (a point at the 16:9
    /// view's right edge lands on the right edge), and draws 16:9 and wider screens upright as before.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1440, 900)]
    [InlineData(2560, 1080)]
    public void AWidthKeepingCameraSeesAsFarAcrossOnANarrowerScreen(int width, int height)
    {
        using var host = new TestHost();
        // The size is set before the camera is added, so the camera never sees another aspect in
        // this test.
        Engine.Platform.Screen.SetSize(width, height);
        var cam = TestScene.AddCamera(Vector3.Zero, Quaternion.Identity);
        cam.keepWidthBelowAspect = 16f / 9f;
        float tan = MathF.Tan(MathF.PI / 6);
        float aspect = width / (float)height;
        // 1024 by 768 (1.33) and 1440 by 900 (1.6) take this branch. 1280 by 720 is exactly 16:9
        // and rounds to the same float, so it goes to the other one with 2560 by 1080.
        if (aspect < 16f / 9f)
        {
            // At depth 10 the half width of a 16:9 view is tan(30) * 16 / 9 * 10, about 10.26. To
            // keep that on a narrower screen the vertical angle has to grow, which the next check
            // confirms.
            AssertNear(new Vector3(width, height * 0.5f, 10), cam.WorldToScreenPoint(new Vector3(tan * 16f / 9f * 10f, 0, 10)), 0.05f);
            Assert.True(cam.EffectiveFieldOfView > cam.fieldOfView);
        }
        else
        {
            AssertNear(new Vector3(width * 0.5f, height, 10), cam.WorldToScreenPoint(new Vector3(0, tan * 10f, 10)), 0.05f);
            Assert.Equal(cam.fieldOfView, cam.EffectiveFieldOfView);
        }
    }

    /// <summary>A point ahead of the camera stays at the screen's centre whichever way the camera, or what carries it, was moved last.</summary>
    [Theory]
    [InlineData("camera moves")]
    [InlineData("camera turns")]
    [InlineData("carrier moves")]
    [InlineData("carrier turns")]
    public void ScreenPointsFollowTheCameraAfterEachMove(string move)
    {
        using var host = new TestHost();
        var carrier = new SceneObject("carrier");
        var cam = TestScene.AddCamera(Vector3.Zero, Quaternion.Identity);
        // The carrier still sits at the origin, so parenting leaves the camera's view unchanged.
        cam.Transform.SetParent(carrier.Transform, false);
        // Projecting once before the move matters: a matrix kept from the old pose would then show
        // up in the final check.
        AssertNear(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        switch (move)
        {
            case "camera moves": cam.Transform.LocalPosition = new Vector3(4, -2, 3); break;
            case "camera turns": cam.Transform.LocalRotation = turn; break;
            case "carrier moves": carrier.Transform.Position = new Vector3(-3, 5, 1); break;
            case "carrier turns": carrier.Transform.Rotation = turn; break;
        }
        // The point is taken from the world pose after the move, so one expected result serves all
        // four cases.
        var ahead = cam.Transform.Position + cam.Transform.Forward * 10f;
        AssertNear(new Vector3(640, 360, 10), cam.WorldToScreenPoint(ahead), 0.01f);
    }

    public static TheoryData<bool, float, float, float, float> Setups => new()
    {
        { false, 0f, 0f, 1f, 1f },
        { true, 0f, 0f, 1f, 1f },
        { false, 0.5f, 0.25f, 0.5f, 0.5f },
        { true, 0.1f, 0.6f, 0.3f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void ScreenAndWorldRoundTrip(bool orthographic, float rx, float ry, float rw, float rh)
    {
        using var host = new TestHost();
        // The camera is off the origin and turned about three axes, so a swapped axis or a missed
        // translation cannot cancel out.
        var cam = TestScene.AddCamera(new Vector3(3, 2, -5), MathX.Euler(15, 30, 5));
        cam.orthographic = orthographic;
        cam.orthographicSize = 4f;
        cam.rect = new Rect(rx, ry, rw, rh);
        foreach (var world in new[] { new Vector3(3, 2, 5), new Vector3(6, -1, 8), new Vector3(0, 4, 20) })
        {
            var screen = cam.WorldToScreenPoint(world);
            AssertNear(world, cam.ScreenToWorldPoint(screen));
            var ray = cam.ScreenPointToRay(screen);
            // Measured from the ray's own origin, since parallel orthographic rays start at
            // different places. A dot product above 0.9999 allows an error of about 0.8 degrees.
            var toPoint = Vector3.Normalize(world - ray.Origin);
            Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.9999f, $"ray misses {world}");
        }
        // The viewport's centre lies on the camera's axis, inside the camera's rectangle on screen.
        var centre = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 7f));
        AssertNear(cam.Transform.Position + cam.Transform.Forward * 7f, centre);
        var px = cam.WorldToScreenPoint(centre);
        // The rectangle is given in fractions of the screen. For the last setup the centre is (0.1
        // + 0.15) * 1280 = 320 across and (0.6 + 0.2) * 720 = 576 up.
        AssertNear(new Vector3((rx + rw * 0.5f) * 1280f, (ry + rh * 0.5f) * 720f, 7f), px, 0.05f);
    }

    [Fact]
    public void CustomProjectionIsUsedUntilReset()
    {
        using var host = new TestHost();
        var cam = TestScene.AddCamera(Vector3.Zero, Quaternion.Identity);
        cam.ProjectionMatrix = Camera.Perspective(90f, cam.Aspect, 0.3f, 1000f);
        // At 90 degrees the half height equals the depth, so y = 10 at depth 10 touches the top
        // edge.
        AssertNear(new Vector3(640, 720, 10), cam.WorldToScreenPoint(new Vector3(0, 10, 10)), 0.05f);
        cam.ResetProjectionMatrix();
        // Back at 60 degrees the half height at depth 10 is about 5.77, so the same point lands
        // near 983, above the screen.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 10, 10)).Y > 720f);
    }

    [Fact]
    public void MainIsTheEnabledTaggedCamera()
    {
        using var host = new TestHost();
        var other = TestScene.AddCamera(Vector3.Zero, Quaternion.Identity, "Untagged");
        // An enabled camera is not enough; without the right tag there is no main camera.
        Assert.Null(Camera.Main);
        var main = TestScene.AddCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        // Disabling a camera takes it out of AllCameras as well, while the untagged one stays
        // listed.
        Assert.Same(other, Assert.Single(Camera.AllCameras));
    }

    [Fact]
    public void DrawsOnlyWhatIsInViewAndInTheMask()
    {
        using var host = new TestHost();
        var cam = TestScene.AddCamera(Vector3.Zero, Quaternion.Identity);
        var cube = TestScene.Cube();
        var ahead = TestScene.AddMesh("Ahead", cube, new Vector3(0, 0, 10));
        var behind = TestScene.AddMesh("Behind", cube, new Vector3(0, 0, -10));
        var far = TestScene.AddMesh("TooFar", cube, new Vector3(0, 0, 2000));
        var masked = TestScene.AddMesh("Masked", cube, new Vector3(1, 0, 10));
        masked.Object.Layer = 9;
        // Clears bit 9 alone, so every other layer still draws. The masked cube stands beside the
        // visible one, which leaves its layer as the reason it is hidden.
        cam.cullingMask = ~(1 << 9);
        var order = new List<string>();
        cam.BeforeRender += c => order.Add("before");
        cam.AfterRender += c => order.Add("after");
        host.Step();
        Assert.True(ahead.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.False(far.IsVisible);
        Assert.False(masked.IsVisible);
        Assert.Equal(1, Graphics.LastFrame.Renderers);
        // Six faces of two triangles: the culled cubes add nothing to the frame's counts.
        Assert.Equal(12, Graphics.LastFrame.Triangles);
        Assert.Equal(new[] { "before", "after" }, order);
    }
}
