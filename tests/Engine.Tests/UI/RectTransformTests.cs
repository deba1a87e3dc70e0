/*
 * Checks the geometry of anchored rectangles: placement from anchors, pivot and offsets, hit
 * tests, and what happens on a parent's resize or a change of parent. The tests build rectangles
 * under a fixture's canvas and compare world corners, in screen pixels, with positions worked out
 * by hand. Except in the pointer test, no host step runs, so reading a rectangle after a change
 * must already give the new result.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    // Screen 1280x720 at scale 2: the canvas is 640x360 units, centred at (640, 360) pixels.
    public static TheoryData<float[], float[], float[], float[], float[], float[]> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected world lower-left and upper-right (pixels)
        { new[] { .5f, .5f }, new[] { .5f, .5f }, new[] { .5f, .5f }, new[] { 10f, 20f }, new[] { 100f, 50f }, new[] { 560f, 350f, 760f, 450f } },
        { new[] { 0f, 0f }, new[] { 1f, 1f }, new[] { .5f, .5f }, new[] { 0f, 0f }, new[] { -20f, -40f }, new[] { 20f, 40f, 1260f, 680f } },
        { new[] { 0f, 1f }, new[] { 0f, 1f }, new[] { 0f, 1f }, new[] { 5f, -5f }, new[] { 100f, 30f }, new[] { 10f, 650f, 210f, 710f } },
        { new[] { 0f, 0f }, new[] { 1f, 0f }, new[] { .5f, 0f }, new[] { 0f, 10f }, new[] { -40f, 50f }, new[] { 40f, 20f, 1240f, 120f } },
        { new[] { 1f, 0f }, new[] { 1f, 0f }, new[] { 1f, 0f }, new[] { -10f, 10f }, new[] { 50f, 50f }, new[] { 1160f, 20f, 1260f, 120f } },
    };

    /// <summary>
    /// In the first case the pivot lands at (640, 360) + 2 * (10, 20) = (660, 400), and the 100x50
    /// size becomes 200x100 pixels around it. In the second, stretched anchors make the size a
    /// difference: 640 - 20 by 360 - 40 units, or 1240x640 pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsAndPivotPlaceTheRectangleUnderTheScaleFactor(float[] aMin, float[] aMax, float[] pivot, float[] pos, float[] size, float[] expected)
    {
        using var ui = new UIFixture(scale: 2f);
        var rt = UIFixture.Rect(ui.Canvas.Transform, "r", V(aMin), V(aMax), V(pivot), V(pos), V(size));
        var corners = rt.GetWorldCorners();
        AssertNear(new Vector2(expected[0], expected[1]), new Vector2(corners[0].X, corners[0].Y));
        AssertNear(new Vector2(expected[2], expected[3]), new Vector2(corners[2].X, corners[2].Y));
        // Reading the position back must give canvas units, unaffected by the scale of 2.
        AssertNear(V(pos), rt.AnchoredPosition);
    }

    /// <summary>The kept pointer test of a rectangle answers as the plain test does for every point a moving pointer visits, whatever its pose.</summary>
    [Theory]
    [InlineData("plain", 0f, 1f, 1f)]
    [InlineData("turned in plane", 37f, 1f, 1f)]
    [InlineData("mirrored", 0f, -1f, 1f)]
    [InlineData("tilted", 0f, 1f, 0.35f)]
    [InlineData("squashed and turned", 120f, 0.4f, 2.5f)]
    public void AKeptPointerTestAnswersAsThePlainTest(string pose, float degrees, float scaleX, float tilt)
    {
        using var ui = new UIFixture();
        var rt = UIFixture.Rect(ui.Canvas.Transform, pose, new Vector2(37, -21), new Vector2(310, 170));
        // Up to 1, tilt is the cosine of a turn about the X axis: 0.35 leans the rectangle back by
        // about 70 degrees. Above 1 the clamp makes that angle zero, and the next line uses the
        // value as the vertical scale instead.
        rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Acos(Math.Clamp(tilt, -1f, 1f)));
        rt.LocalScale = new Vector3(scaleX, tilt > 1f ? tilt : 1f, 1f);
        ui.Host.Step();
        // One cache serves the whole sweep and the move after it, since its answers are to be
        // tested while it holds state from earlier points.
        var cache = new RectTransformUtility.ContainsCache();
        int inside = 0;
        for (int x = 0; x <= 1280; x += 8)
            for (int y = 0; y <= 720; y += 8)
            {
                // The fractions keep the sample points off whole pixel coordinates, where an
                // upright rectangle's edges lie and rounding could decide the answer.
                var p = new Vector2(x + 0.37f, y + 0.61f);
                bool plain = RectTransformUtility.RectangleContainsScreenPoint(rt, p, null);
                Assert.Equal(plain, RectTransformUtility.RectangleContainsScreenPoint(rt, p, null, ref cache));
                if (plain) inside++;
            }
        // Guards against an empty comparison: two tests that answered false everywhere would agree
        // as well.
        Assert.True(inside > 100, $"{inside} points inside");
        // Moved under the same cache, the rectangle answers for its new place.
        rt.AnchoredPosition += new Vector2(400, 0);
        // A shift of 400 is more than half the diagonal in any of these poses (about 221 at most),
        // so the new centre lies outside the old place. A cache that missed the move would answer
        // false here.
        var centre = new Vector2(rt.Position.X, rt.Position.Y);
        Assert.Equal(RectTransformUtility.RectangleContainsScreenPoint(rt, centre, null), RectTransformUtility.RectangleContainsScreenPoint(rt, centre, null, ref cache));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, centre, null, ref cache));
    }

    [Fact]
    public void StretchedChildFollowsParentResizeAndKeepsAnchoredPosition()
    {
        using var ui = new UIFixture();
        var panel = UIFixture.Rect(ui.Canvas.Transform, "panel", Vector2.Zero, new Vector2(200, 100));
        // Stretched over the parent, with a size delta that makes it 20 narrower and 10 lower:
        // 200x100 gives 180x90, and later 400x300 gives 380x290.
        var child = UIFixture.Rect(panel, "child", Vector2.Zero, Vector2.One, new Vector2(.5f), new Vector2(3, 4), new Vector2(-20, -10));
        var corner = UIFixture.Rect(panel, "corner", Vector2.One, Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(10, 10));
        Assert.Equal(new Vector2(180, 90), child.Rect.Size);

        panel.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector2(380, 290), child.Rect.Size);
        AssertNear(new Vector2(3, 4), child.AnchoredPosition);
        // The corner child stays pinned to the parent's upper-right corner.
        var c = corner.GetWorldCorners();
        // The panel is centred at (640, 360), so its upper-right corner is half of 400x300 away;
        // the child's pivot is that same corner, moved in by 5.
        AssertNear(new Vector2(640 + 200 - 5, 360 + 150 - 5), new Vector2(c[2].X, c[2].Y));
    }

    [Fact]
    public void OffsetsInsetsAndSizeWithAnchorsAgree()
    {
        using var ui = new UIFixture();
        var panel = UIFixture.Rect(ui.Canvas.Transform, "panel", Vector2.Zero, new Vector2(200, 100));
        var rt = UIFixture.Rect(panel, "r", Vector2.Zero, Vector2.One, new Vector2(.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -5);
        // OffsetMin is measured from the parent's lower left and OffsetMax from its upper right,
        // so the size is 200 - 10 - 30 = 160 by 100 - 20 - 5 = 75.
        Assert.Equal(new Vector2(160, 75), rt.Rect.Size);
        AssertNear(new Vector2(10, 20), rt.OffsetMin);
        AssertNear(new Vector2(-30, -5), rt.OffsetMax);

        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 15, 40);
        Assert.Equal(40, rt.Rect.Height);
        var corners = rt.GetWorldCorners();
        // The panel's top edge is at 360 + 50, and the inset of 15 counts down from there.
        Assert.Equal(360 + 50 - 15, corners[1].Y, 3);

        // Takes the wanted final width, not a difference from the parent, so the result is 50
        // under a parent 200 wide.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 50);
        Assert.Equal(50, rt.Rect.Width, 3);
    }

    [Fact]
    public void ReparentingWithoutWorldPoseKeepsAnchoredValuesAndTellsComponents()
    {
        using var ui = new UIFixture();
        var a = UIFixture.Rect(ui.Canvas.Transform, "a", new Vector2(-200, 0), new Vector2(100, 100));
        var b = UIFixture.Rect(ui.Canvas.Transform, "b", new Vector2(200, 0), new Vector2(300, 300));
        // Stretched with a size delta of -10, so its size follows whichever parent it has: 90
        // under a, 290 under b.
        var child = UIFixture.Rect(a, "child", Vector2.Zero, Vector2.One, new Vector2(.5f), new Vector2(1, 2), new Vector2(-10, -10));
        var probe = child.Object.AddComponent<ParentProbe>();
        // Passing false keeps the anchored values rather than the place on screen, so the child
        // moves and grows with its new parent.
        child.SetParent(b, false);
        Assert.Equal(new Vector2(290, 290), child.Rect.Size);
        AssertNear(new Vector2(1, 2), child.AnchoredPosition);
        // The probe was added after the child was first parented, so just the one move is counted.
        // Dimension changes have only a lower bound, as the test does not fix how often they are
        // reported.
        Assert.Equal(1, probe.parentChanges);
        Assert.True(probe.dimensionChanges >= 1);
    }

    /// <summary>
    /// Counts the callbacks a component gets from its transform, without calling the base methods.
    /// </summary>
    private sealed class ParentProbe : UIBehaviour
    {
        public int parentChanges, dimensionChanges;
        protected internal override void OnTransformParentChanged() => parentChanges++;
        protected internal override void OnRectTransformDimensionsChange() => dimensionChanges++;
    }

    private static Vector2 V(float[] v) => new(v[0], v[1]);

    /// <summary>
    /// Compares by distance, so the tolerance covers both axes together. It is internal so that
    /// other test classes in this assembly can use it.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
