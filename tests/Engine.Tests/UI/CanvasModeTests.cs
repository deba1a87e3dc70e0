/*
 * Checks how canvases in camera, nested and overlay modes are laid out, sorted and hit. The tests
 * follow one path: build a scene through a UIFixture, change a canvas or rect, usually run a frame
 * with Host.Step so layout and batches catch up, then compare world corners, batches or raycast
 * results with pixel values. FakeCamera supplies the projection in closed form, so expected pixels
 * can be worked out by hand for a 1280x720 view. The current UI system and the screen size are
 * static state that these tests read or change.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasModeTests
{
    /// <summary>A perspective camera at the origin looking along +z with a 60 degree vertical field of view.</summary>
    private sealed class FakeCamera : IUICamera
    {
        /// <summary>
        /// Half of the 60 degree field of view, as the tangent gives the half height of the view at
        /// depth 1: about 0.577.
        /// </summary>
        private static readonly float Tan = MathF.Tan(MathF.PI / 6f);
        private const float W = 1280f, H = 720f;
        public float NearClipPlane => 0.1f;
        public float FarClipPlane => 1000f;

        public Vector3 WorldToScreenPoint(Vector3 w)
        {
            // Divides by depth, then maps -1..1 to pixels. At depth 10 the half height is 5.77
            // units for 360 px. A point behind the camera still gets a pixel, as (0, 0, -5) lands
            // on the centre, so the depth returned in Z is what tells it apart.
            float x = w.X / (w.Z * Tan * (W / H)), y = w.Y / (w.Z * Tan);
            return new Vector3((x + 1f) * 0.5f * W, (y + 1f) * 0.5f * H, w.Z);
        }

        public Vector3 ScreenToWorldPoint(Vector3 s)
        {
            // Inverse of WorldToScreenPoint: s.Z is the depth along z, not the length of the ray,
            // and comes back unchanged as the world Z.
            float x = s.X / W * 2f - 1f, y = s.Y / H * 2f - 1f;
            return new Vector3(x * s.Z * Tan * (W / H), y * s.Z * Tan, s.Z);
        }
    }

    [Fact]
    public void CameraCanvasFillsTheViewAndTakesHitsThroughTheCamera()
    {
        using var ui = new UIFixture();
        // The fixture's own canvas is switched off so that the raycasts below can find only the
        // camera canvas's box.
        ui.Canvas.Object.SetActive(false);
        var canvas = ui.MakeCanvas("CameraCanvas", 0);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = new FakeCamera();
        canvas.planeDistance = 10f;
        var rt = UIFixture.Rect(canvas.Transform, "box", new Vector2(100, 0), new Vector2(100, 100));
        rt.Object.AddComponent<Image>();
        ui.Host.Step();

        Assert.Equal(new Vector2(1280, 720), canvas.RectTransform.Rect.Size);
        Assert.Equal(10f, canvas.Transform.Position.Z, 3);
        // The box's corners project to the same pixels an overlay would use.
        var corners = rt.GetWorldCorners();
        // The box spans 50 to 150 px right of the centre and 50 px above and below it, so its
        // lower left corner is (640 + 50, 360 - 50).
        var ll = canvas.worldCamera.WorldToScreenPoint(corners[0]);
        Assert.Equal(690f, ll.X, 1);
        Assert.Equal(310f, ll.Y, 1);

        var results = new List<RaycastResult>();
        ui.EventSystem.RaycastAll(new PointerEventData(ui.EventSystem) { Position = new Vector2(780, 400) }, results);
        var hit = Assert.Single(results);
        Assert.Equal("box", hit.Object!.Name);
        Assert.Equal(10f, hit.WorldPosition.Z, 2);
        // Depth is 10, but the ray to a pixel off the centre slants: 140 px right and 40 px up is
        // about 2.25 and 0.64 units, which makes the way from the camera about 10.27.
        Assert.True(hit.Distance > 10f);
        // 40 px left of the centre, so outside the box. The same list is passed again and must
        // come back empty, which means RaycastAll drops the earlier results.
        ui.EventSystem.RaycastAll(new PointerEventData(ui.EventSystem) { Position = new Vector2(600, 360) }, results);
        Assert.Empty(results);
    }

    /// <summary>
    /// The marker sits in an offset panel on a canvas scaled by 2, so both must be undone for it to
    /// land on the projected pixel. The world point (2, -1, 20) projects to about (702.4, 328.8).
    /// </summary>
    [Fact]
    public void MarkerIsPlacedOverAWorldPoint()
    {
        using var ui = new UIFixture(scale: 2f);
        var camera = new FakeCamera();
        var panel = UIFixture.Rect(ui.Canvas.Transform, "panel", new Vector2(50, 20), new Vector2(300, 200));
        var marker = UIFixture.Rect(panel, "marker", Vector2.Zero, Vector2.Zero, new Vector2(.5f), Vector2.Zero, new Vector2(20, 20));
        var world = new Vector3(2f, -1f, 20f);
        Assert.True(RectTransformUtility.PlaceAtWorldPoint(marker, world, camera));
        var expected = camera.WorldToScreenPoint(world);
        var p = marker.Position;
        Assert.Equal(expected.X, p.X, 2);
        Assert.Equal(expected.Y, p.Y, 2);
        // A point behind the camera is refused with false, since its projected pixel alone would
        // look valid.
        Assert.False(RectTransformUtility.PlaceAtWorldPoint(marker, new Vector3(0, 0, -5), camera));
    }

    [Fact]
    public void NestedCanvasWithOverrideSortingDrawsAndHitsAsItsOwnBatch()
    {
        using var ui = new UIFixture();
        var nestedRt = UIFixture.Rect(ui.Canvas.Transform, "nested", Vector2.Zero, new Vector2(200, 200));
        var nested = nestedRt.Object.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 10;
        nestedRt.Object.AddComponent<GraphicRaycaster>();
        UIFixture.Rect(nestedRt, "inNested", Vector2.Zero, new Vector2(100, 100)).Object.AddComponent<Image>();
        // Drawn after the nested canvas in the hierarchy, but on the lower batch.
        UIFixture.Rect(ui.Canvas.Transform, "later", Vector2.Zero, new Vector2(100, 100)).Object.AddComponent<Image>();
        ui.Host.Step();

        var batches = UISystem.Current.Batches;
        // Batches come in drawing order, lowest sorting order first, so the nested canvas with
        // order 10 follows the root.
        Assert.Equal(new[] { ui.Canvas, nested }, batches.ToArray());
        var results = new List<RaycastResult>();
        ui.EventSystem.RaycastAll(new PointerEventData(ui.EventSystem) { Position = new Vector2(640, 360) }, results);
        Assert.Equal("inNested", results[0].Object!.Name);

        // Without the override the nested canvas joins the root's batch after the next frame, and
        // hierarchy order decides again: "later" is the later sibling and takes the hit.
        nested.overrideSorting = false;
        ui.Host.Step();
        Assert.Equal(new[] { ui.Canvas }, UISystem.Current.Batches.ToArray());
        ui.EventSystem.RaycastAll(new PointerEventData(ui.EventSystem) { Position = new Vector2(640, 360) }, results);
        Assert.Equal("later", results[0].Object!.Name);
    }

    [Fact]
    public void RootCanvasUnderAPlainParentStillCoversTheScreen()
    {
        using var ui = new UIFixture();
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(5, 6, 7);
        holder.Transform.LocalScale = new Vector3(3, 3, 3);
        // The holder's offset and scale of 3 would shift and enlarge the canvas if it simply
        // inherited them. The corners must still be those of the screen.
        ui.Canvas.Transform.SetParent(holder.Transform);
        ui.Host.Step();
        var corners = ui.Canvas.RectTransform.GetWorldCorners();
        // Corner 0 is the lower left and corner 2 the upper right. Only X and Y are compared, so
        // the depth taken from the holder does not matter.
        RectTransformTests.AssertNear(Vector2.Zero, new Vector2(corners[0].X, corners[0].Y), 0.05f);
        RectTransformTests.AssertNear(new Vector2(1280, 720), new Vector2(corners[2].X, corners[2].Y), 0.05f);
    }

    /// <summary>Whatever moves, resizes or re-anchors a root overlay canvas (or its parent, or the screen), the next frame fits it to the screen again.</summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("resized")]
    [InlineData("re-anchored")]
    [InlineData("parent moved")]
    [InlineData("screen resized")]
    public void ARootOverlayIsFittedBackToTheScreen(string change)
    {
        using var ui = new UIFixture();
        var holder = new SceneObject("holder");
        ui.Canvas.Transform.SetParent(holder.Transform);
        // Lets the canvas settle under its holder first, so that what the next single frame does
        // is the answer to the change alone.
        ui.Host.Step(2);
        var rt = ui.Canvas.RectTransform;
        switch (change)
        {
            case "moved": rt.LocalPosition = new Vector3(10, 20, 0); break;
            case "resized": rt.SizeDelta = new Vector2(300, 200); break;
            case "re-anchored": rt.AnchorMax = Vector2.One; break;
            case "parent moved": holder.Transform.Position = new Vector3(-40, 15, 3); break;
            case "screen resized": Engine.Platform.Screen.SetSize(1024, 600); break;
        }
        ui.Host.Step();
        var corners = rt.GetWorldCorners();
        // Read after the change, so the resized case expects 1024x600 and the others the size they
        // started with.
        var screen = new Vector2(Engine.Platform.Screen.Width, Engine.Platform.Screen.Height);
        RectTransformTests.AssertNear(Vector2.Zero, new Vector2(corners[0].X, corners[0].Y), 0.05f);
        RectTransformTests.AssertNear(screen, new Vector2(corners[2].X, corners[2].Y), 0.05f);
    }
}
