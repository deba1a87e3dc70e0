/*
 * Checks how layout groups and size fitters place and size rectangles. A test builds a panel or
 * label in a UI fixture, adds children with fixed preferences through Child, and steps the host so
 * that the layout runs. Box then turns world corners into offsets from the parent's upper-left
 * corner, and Round trims them so that whole tuples compare equal. Later changes, such as hiding a
 * child or swapping a sprite, show only after another step.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// The 10x10 starting size differs from the sizes the tests expect, so a group that left the
    /// child alone would be noticed. A flexible width of -1 gives the child no share of spare
    /// width.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float prefW, float prefH, float flexW = -1f)
    {
        var rt = UIFixture.Rect(parent, name, Vector2.Zero, new Vector2(10, 10));
        var e = rt.Object.AddComponent<LayoutElement>();
        e.PreferredWidth = prefW;
        e.PreferredHeight = prefH;
        e.FlexibleWidth = flexW;
        return rt;
    }

    /// <summary>Lower-left and size of a child in its parent's space, measured from the parent's top-left.</summary>
    private static (float left, float top, float width, float height) Box(RectTransform parent, RectTransform child)
    {
        // Corner 0 is the lower left, 1 the upper left and 2 the upper right. World Y grows
        // upwards, so the top offset is parent minus child and comes out positive for a child
        // below the parent's top edge.
        var c = child.GetWorldCorners();
        var p = parent.GetWorldCorners();
        return (c[1].X - p[1].X, p[1].Y - c[1].Y, c[2].X - c[1].X, c[1].Y - c[0].Y);
    }

    [Fact]
    public void VerticalGroupStacksPreferredHeightsWithPaddingAndSpacing()
    {
        using var ui = new UIFixture();
        var panel = UIFixture.Rect(ui.Canvas.Transform, "panel", Vector2.Zero, new Vector2(200, 300));
        var group = panel.Object.AddComponent<VerticalLayoutGroup>();
        // The offsets are left, right, top, bottom. Width is 200 - 10 - 20 = 170 for the children,
        // although they prefer 50.
        group.padding = new RectOffset(10, 20, 5, 0);
        group.spacing = 4;
        // Without this the spare height of the 300 high panel would be shared out, and the
        // children would not keep their preferred heights.
        group.childForceExpandHeight = false;
        var a = Child(panel, "a", 50, 20);
        var b = Child(panel, "b", 50, 30);
        var c = Child(panel, "c", 50, 40);
        ui.Host.Step();
        // Tops run 5, then 5 + 20 + 4 = 29, then 29 + 30 + 4 = 63.
        Assert.Equal((10f, 5f, 170f, 20f), Round(Box(panel, a)));
        Assert.Equal((10f, 29f, 170f, 30f), Round(Box(panel, b)));
        Assert.Equal((10f, 63f, 170f, 40f), Round(Box(panel, c)));
        Assert.Equal(5 + 20 + 4 + 30 + 4 + 40, group.PreferredHeight, 3);

        // An inactive child leaves the layout; the others close up.
        b.Object.SetActive(false);
        // With b gone, c moves up from 63 to b's old top of 29.
        ui.Host.Step();
        Assert.Equal((10f, 29f, 170f, 40f), Round(Box(panel, c)));
    }

    [Fact]
    public void HorizontalGroupSharesSpareWidthByFlexibility()
    {
        using var ui = new UIFixture();
        var panel = UIFixture.Rect(ui.Canvas.Transform, "panel", Vector2.Zero, new Vector2(300, 50));
        var group = panel.Object.AddComponent<HorizontalLayoutGroup>();
        // With forced expansion off, c, which has no flexible width, stays at its preferred 60
        // while a and b divide the spare 120.
        group.childForceExpandWidth = false;
        group.spacing = 10;
        var a = Child(panel, "a", 50, 10, flexW: 1);
        var b = Child(panel, "b", 50, 10, flexW: 3);
        var c = Child(panel, "c", 60, 10);
        ui.Host.Step();
        // Spare = 300 - (50 + 50 + 60 + 20) = 120, shared 1:3.
        Assert.Equal((0f, 0f, 80f, 50f), Round(Box(panel, a)));
        // b is 50 + 120 * 3/4 = 140 wide and starts after a's 80 and a gap of 10; c follows at 90
        // + 140 + 10 = 240. Heights fill the panel's 50 despite the preferred 10.
        Assert.Equal((90f, 0f, 140f, 50f), Round(Box(panel, b)));
        Assert.Equal((240f, 0f, 60f, 50f), Round(Box(panel, c)));
    }

    [Fact]
    public void GridFillsRowsAndContentSizeFitterFollowsTheText()
    {
        using var ui = new UIFixture();
        var panel = UIFixture.Rect(ui.Canvas.Transform, "grid", Vector2.Zero, new Vector2(230, 400));
        var grid = panel.Object.AddComponent<GridLayoutGroup>();
        // Two columns take 100 + 10 + 100 = 210 of the 230, and centring puts half of the
        // remaining 20 on the left. A third column would not fit.
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        grid.childAlignment = TextAnchor.UpperCenter;
        // The preferred size of 1x1 must have no effect, because the grid gives its cells
        // cellSize.
        var cells = Enumerable.Range(0, 5).Select(i => Child(panel, "c" + i, 1, 1)).ToArray();
        ui.Host.Step();
        Assert.Equal((10f, 0f, 100f, 50f), Round(Box(panel, cells[0])));
        Assert.Equal((120f, 0f, 100f, 50f), Round(Box(panel, cells[1])));
        // The fifth cell is alone in the third row, at 2 * (50 + 5) = 110. It stays in the first
        // column: the alignment centres the block of columns, not a short row.
        Assert.Equal((10f, 110f, 100f, 50f), Round(Box(panel, cells[4])));

        var label = UIFixture.Rect(ui.Canvas.Transform, "label", Vector2.Zero, new Vector2(10, 10));
        var text = label.Object.AddComponent<Text>();
        text.Value = "fit me";
        var fitter = label.Object.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.Host.Step();
        Assert.Equal(text.PreferredWidth, label.Rect.Width, 2);
        float before = label.Rect.Width;
        text.Value = "fit me with more words";
        ui.Host.Step();
        Assert.True(label.Rect.Width > before * 2);
    }

    /// <summary>An image sized by a fitter follows a swapped sprite's size, scale and border; a same-sized one keeps the rectangle and redraws.</summary>
    [Theory]
    [InlineData("same size", 30, 100f, 4f, 30f)]
    [InlineData("wider", 50, 100f, 4f, 50f)]
    [InlineData("other scale", 30, 50f, 4f, 60f)]
    [InlineData("other border", 30, 100f, 9f, 18f)]
    public void AnImageFollowsItsSwappedSprite(string change, int width, float pixelsPerUnit, float border, float expectedWidth)
    {
        using var ui = new UIFixture();
        var rt = UIFixture.Rect(ui.Canvas.Transform, "digit", Vector2.Zero, new Vector2(10, 10));
        var image = rt.Object.AddComponent<Image>();
        var fitter = rt.Object.AddComponent<ContentSizeFitter>();
        // The case's name also picks its mode. A border affects only the minimum width of a sliced
        // image, so that case fits to MinSize: 4 + 4 = 8 before the swap, 9 + 9 = 18 after.
        bool sliced = change == "other border";
        if (sliced) image.Type = Image.ImageType.Sliced;
        fitter.horizontalFit = sliced ? ContentSizeFitter.FitMode.MinSize : ContentSizeFitter.FitMode.PreferredSize;
        // Makes a new texture on each call, so even the "same size" case can tell the new sprite's
        // texture from the old one. Width follows pixels per unit: 30 pixels give 30 at 100 and 60
        // at 50.
        Sprite MakeSprite(int w, float ppu, float b)
        {
            var tex = UITexture.Solid(w, 20, Vector4.One);
            return new Sprite(tex, new Rect(0, 0, w, 20), new Vector2(0.5f), ppu, new Vector4(b, b, b, b));
        }
        image.Sprite = MakeSprite(30, 100f, 4f);
        ui.Host.Step();
        Assert.Equal(sliced ? 8f : 30f, rt.Rect.Width, 3);

        var next = MakeSprite(width, pixelsPerUnit, border);
        image.Sprite = next;
        ui.Host.Step();
        Assert.Equal(expectedWidth, rt.Rect.Width, 3);
        Assert.Same(next.Texture, image.MainTexture);
        // The step must have rebuilt the mesh too, even where the rectangle kept its size and no
        // resize could have prompted it.
        Assert.False(image.verticesDirty);
    }

    [Fact]
    public void AFixedColumnGridWhoseCellsAreAllHiddenLaysOutWithoutError()
    {
        using var ui = new UIFixture();
        var panel = UIFixture.Rect(ui.Canvas.Transform, "grid", Vector2.Zero, new Vector2(230, 400));
        var grid = panel.Object.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        var cell = Child(panel, "c0", 1, 1);
        // Leaves the grid with no child to lay out while its column count is still fixed at 3, the
        // case in which counts of cells and columns disagree.
        cell.Object.SetActive(false);
        ui.Host.Step();
        Assert.Empty(ui.Host.Errors);
        // The grid must still work after the empty pass: the returning cell gets its 100 width.
        cell.Object.SetActive(true);
        ui.Host.Step();
        Assert.Equal(100f, cell.Rect.Width, 2);
    }

    /// <summary>
    /// Exact tuple comparison would fail on small float errors, so the values are cut to two
    /// decimals first.
    /// </summary>
    private static (float, float, float, float) Round((float a, float b, float c, float d) v) =>
        (MathF.Round(v.a, 2), MathF.Round(v.b, 2), MathF.Round(v.c, 2), MathF.Round(v.d, 2));
}
