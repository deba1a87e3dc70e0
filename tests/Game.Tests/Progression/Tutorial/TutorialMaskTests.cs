/*
 * Checks that TutorialMask catches presses outside its window and lets those inside through. Build
 * makes a canvas, a window and a mask as the window's child; the tests step a few frames, then ask
 * Raycast, where true means caught, or read the mesh and the rect. The last test builds the
 * hierarchy by hand, because its canvas must come later than the mask.
 */
using System.Numerics;
using Content.Scenes;
using Content.Scenes.Tutorial;
using Engine.Core;
using Engine.UI;
using Game.Progression;
using Game.Progression.Tutorials;

namespace Game.Tests.Progression.Tutorial;

public class TutorialMaskTests
{
    /// <summary>A 1280x720 canvas with a 200x100 window at its centre and a mask under the window.</summary>
    private static (RectTransform Window, TutorialMask Mask) Build(Sprite sprite)
    {
        var canvas = UiBuilder.ScreenCanvas("Canvas", 0);
        var window = UiBuilder.Child(canvas, "Window", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var maskObject = UiBuilder.Child(window, "Mask", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        var mask = maskObject.AddComponent<TutorialMask>();
        mask.Sprite = sprite;
        return ((RectTransform)window.Transform, mask);
    }

    private static Vector2 Centre => new(640, 360);

    [Fact]
    public void APressInTheWindowGoesThroughAndOneOutsideIsCaught()
    {
        using var t = new TestHost();
        var (_, mask) = Build(TutorialScene.MaskSprite);
        t.Host.Step(3);
        Assert.False(mask.Raycast(Centre, null));
        // The window covers 540 to 740 across and 310 to 410 up, so this point at 710, 390 is
        // inside.
        Assert.False(mask.Raycast(Centre + new Vector2(70, 30), null));
        Assert.True(mask.Raycast(new Vector2(100, 600), null));
        Assert.True(mask.Raycast(Centre + new Vector2(0, 120), null));
        // The mask has stretched itself over the whole canvas.
        Assert.Equal(new Vector2(1280, 720), mask.RectTransform.Rect.Size);
    }

    [Fact]
    public void AnAlphaOfExactlyOneHalfLetsThePressThrough()
    {
        using var t = new TestHost();
        // Transparent on the left, opaque on the right: the middle samples exactly 0.5.
        var sprite = Sprite.FromPixels(2, 1, new byte[] { 0, 0, 0, 0, 0, 0, 0, 255 });
        var (_, mask) = Build(sprite);
        t.Host.Step(3);
        // Only an alpha above one half catches a press: the middle passes at 0.5, while 40 units
        // to the right, nearer the opaque pixel, is caught.
        Assert.False(mask.Raycast(Centre, null));
        Assert.True(mask.Raycast(Centre + new Vector2(40, 0), null));
        Assert.False(mask.Raycast(Centre - new Vector2(40, 0), null));
    }

    [Fact]
    public void TheMeshFramesTheWindowAndFollowsItWhenItMoves()
    {
        using var t = new TestHost();
        var (window, mask) = Build(TutorialScene.MaskSprite);
        t.Host.Step(3);
        Assert.Equal(8, mask.Mesh.Vertices.Count);
        Assert.Equal(30, mask.Mesh.Indices.Count);
        Vector3 Inner() => mask.Mesh.Vertices[0].Position;
        var before = Inner();
        window.AnchoredPosition = new Vector2(150, -40);
        window.SizeDelta = new Vector2(260, 90);
        t.Host.Step(3);
        var after = Inner();
        // The vertex follows the window's low edges. A width 60 larger moves one back by 30, so X
        // gains 120; a height 10 smaller moves the other up by 5, so Y changes by -35.
        Assert.Equal(before.X + 150f - 30f, after.X, 2);
        Assert.Equal(before.Y - 40f + 5f, after.Y, 2);
        Assert.False(mask.Raycast(Centre + new Vector2(150, -40), null));
        // The window now spans 660 to 920 across, which leaves the old centre at 640 outside.
        Assert.True(mask.Raycast(Centre, null));
    }

    [Fact]
    public void AMaskMadeBeforeItsCanvasFitsItselfOnceTheCanvasIsThere()
    {
        using var t = new TestHost();
        var holder = new SceneObject("Holder");
        holder.AddComponent<RectTransform>();
        var window = UiBuilder.Child(holder, "Window", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var mask = UiBuilder.Child(window, "Mask", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 10)).AddComponent<TutorialMask>();
        mask.Sprite = TutorialScene.MaskSprite;
        t.Host.Step(3);
        // Without a canvas the mask keeps the size it was built with.
        Assert.Equal(new Vector2(10, 10), mask.RectTransform.Rect.Size);
        var canvas = UiBuilder.ScreenCanvas("Canvas", 0);
        holder.Transform.SetParent(canvas.Transform, false);
        var rect = (RectTransform)holder.Transform;
        // Full anchors and no extra size make the holder fill the canvas. Only the mask's
        // grandparent was reparented, yet the mask has to notice.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        t.Host.Step(3);
        Assert.Equal(new Vector2(1280, 720), mask.RectTransform.Rect.Size);
    }
}
