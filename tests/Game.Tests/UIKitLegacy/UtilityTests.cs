/*
 * Checks the legacy UI kit's static helpers one by one: levelled logging, tree search, rectangle
 * and pivot mapping, scroll direction, outline meshes, selection and cached waits. Tests that
 * build scene objects or read the log open a LegacyFixture or TestHost first and dispose it on
 * leaving, since objects and log lines belong to that running host. The rectangle and pivot tests
 * are plain calculations and need no host.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.UI;
using Game.UIKitLegacy;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.Tests.UIKitLegacy;

public class UtilityTests
{
    /// <summary>
    /// The columns are the expected outcome for errors, warnings and normal lines. Levels 0 and 1
    /// let none of them through, level 2 adds errors and normal lines, and level 3 adds warnings.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, false, false, false)]
    [InlineData(2, true, false, true)]
    [InlineData(3, true, true, true)]
    public void TheLoggerWritesByLevel(int level, bool error, bool warning, bool normal)
    {
        using var f = new LegacyFixture();
        // The level is static, so every case sets it before its first log call.
        QPGUIDebug.DebugLevel = (DebugLogLevels)level;
        QPGUIDebug.LogError("kit error");
        QPGUIDebug.LogWarning("kit warning");
        QPGUIDebug.Log("kit normal", true);
        QPGUIDebug.Log("kit detail", false);
        Assert.Equal(error, f.Logged("kit error"));
        Assert.Equal(warning, f.Logged("kit warning"));
        Assert.Equal(normal, f.Logged("kit normal"));
        // A Log call with false as its second argument follows the warning column: at level 2 "kit
        // normal" is written and "kit detail" is not.
        Assert.Equal(warning, f.Logged("kit detail"));
    }

    [Fact]
    public void SearchesGoDepthFirstInChildOrder()
    {
        using var f = new LegacyFixture();
        var root = new SceneObject("Root");
        var first = Child(root, "First");
        var deep = Child(first, "A");
        var second = Child(root, "A");
        second.AddComponent<CanvasGroup>();
        var third = Child(Child(root, "Third"), "A");
        third.AddComponent<CanvasGroup>();
        // Three objects are named A. The search goes down into First before it looks at First's
        // sibling, so the deeper A wins over the one directly under the root.
        Assert.Same(deep, QPGUIExtensions.FindChildWithName(root.Transform, "A"));
        // The typed search passes over the first A, which has no CanvasGroup, and goes on to the
        // next match.
        Assert.Same(second.GetComponent<CanvasGroup>(), QPGUIExtensions.FindChildWithName<CanvasGroup>(root.Transform, "A"));
        Assert.Equal(2, QPGUIExtensions.FindChildrenWithComponent<CanvasGroup>(root).Count);
        Assert.Null(Extensions.FindChildWithName(root, "Nowhere"));
        Assert.True(QPGUIExtensions.IsChildOf(third.Transform, root.Transform));
        // An object is not its own child; a null parent counts as an ancestor of everything, while
        // a null child belongs to nothing.
        Assert.False(QPGUIExtensions.IsChildOf(root.Transform, root.Transform));
        Assert.True(QPGUIExtensions.IsChildOf(root.Transform, null));
        Assert.False(QPGUIExtensions.IsChildOf((Transform?)null, root.Transform));
        // With First inactive, the layer must still reach the A below it.
        first.SetActive(false);
        Extensions.SetLayer(root, 5);
        Assert.Equal(5, deep.Layer);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    /// <summary>
    /// Shared edges count as inside, so an equal rectangle is Inside. The third spans x from 90 to
    /// 110 and is Partial. One that encloses the outer rectangle, from -10 to 110, is Outside
    /// rather than Partial.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 20, 20, RectContainResult.Inside)]
    [InlineData(0, 0, 100, 100, RectContainResult.Inside)]
    [InlineData(90, 10, 20, 20, RectContainResult.Partial)]
    [InlineData(-10, -10, 120, 120, RectContainResult.Outside)]
    [InlineData(200, 200, 10, 10, RectContainResult.Outside)]
    public void ContainsCountsEdges(float x, float y, float w, float h, RectContainResult expected) =>
        Assert.Equal(expected, QPGUIExtensions.Contains(new Rect(0, 0, 100, 100), new Rect(x, y, w, h)));

    /// <summary>
    /// Here y of -1 means top and 1 means bottom, while x runs from -1 at the left to 1 at the
    /// right.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, PivotEnum.Top)]
    [InlineData(-1f, 1f, PivotEnum.BottomLeft)]
    [InlineData(1f, 0f, PivotEnum.Right)]
    [InlineData(0.5f, 0.5f, PivotEnum.Center)]
    public void PivotPairsMapToTheNineValues(float x, float y, PivotEnum expected)
    {
        Assert.Equal(expected, Game.UIKitLegacy.QPGUIOld.PivotEnumUtil.PivotToEnum(x, y));
        // Only pairs made of -1, 0 and 1 can make the round trip; (0.5, 0.5) maps to Center but is
        // not expected back.
        if (x is -1f or 0f or 1f && y is -1f or 0f or 1f)
            Assert.Equal(new Vector2(x, y), Game.UIKitLegacy.QPGUIOld.PivotEnumUtil.EnumToPivot(expected));
    }

    [Theory]
    [InlineData(false, false, ScrollRectDirection.None)]
    [InlineData(true, false, ScrollRectDirection.Horizontal)]
    [InlineData(false, true, ScrollRectDirection.Vertical)]
    [InlineData(true, true, ScrollRectDirection.Both)]
    public void ScrollDirections(bool horizontal, bool vertical, ScrollRectDirection expected)
    {
        using var f = new LegacyFixture();
        var scroll = new SceneObject("S").AddComponent<ScrollRect>();
        scroll.horizontal = horizontal;
        scroll.vertical = vertical;
        Assert.Equal(expected, ScrollRectUtil.GetDirection(scroll));
    }

    [Fact]
    public void TheOutlineAddsRingsOfCopiesBelowTheMesh()
    {
        using var f = new LegacyFixture();
        var obj = new SceneObject("Label");
        obj.AddComponent<RectTransform>().SetParent(f.Canvas.Transform, false);
        // The object stays inactive until the outline has its settings, so activation already sees
        // them.
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        image.Color = Color.White;
        var outline = obj.AddComponent<NicestOutline>();
        outline.Outlines.Add(new Outline { Color = Color.Red, Resolution = 8, Thickness = 2f });
        obj.SetActive(true);
        // Only Color was set; ColorNew has to hold the same value once the object is active.
        Assert.Equal(Color.Red, outline.Outlines[0].ColorNew);
        image.Rebuild();
        var vertices = image.Mesh.Vertices;
        // Resolution 8 gives eight copies, and with the original that is nine quads of six
        // vertices, 54 in all.
        Assert.Equal(6 * 9, vertices.Count);
        // The first copy sits half a step past straight down, at radius 2; the last six vertices are the unmoved quad in white.
        var angle = 0.5f / 8f * 6.2831855f;
        var firstOffset = new Vector3(-MathF.Sin(angle), -MathF.Cos(angle), 0f) * 2f;
        // Index 48 is 8 * 6, the first vertex of the original quad. Moved by about (-0.77, -1.85),
        // it must land on the same corner of the first copy.
        Assert.True(Vector3.Distance(vertices[48].Position + firstOffset, vertices[0].Position) < 1e-4f);
        Assert.Equal(new Vector4(1, 0, 0, 1), vertices[0].Color);
        Assert.Equal(Vector4.One, vertices[53].Color);
    }

    [Fact]
    public void SelectionAndWaitsWithoutAnEventSystem()
    {
        using var test = new TestHost();
        SelectionUtil.SetSelected(new SceneObject("X"));
        Assert.Contains(test.Host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("EventSystem"));
        Assert.False(SelectionUtil.IsAnythingSelected());
        // Same compares references, so a repeated duration must return the stored wait and not an
        // equal new one.
        Assert.Same(WaitCache.Get(0.25f), WaitCache.Get(0.25f));
        Assert.Same(WaitCache.Get(2f), WaitCache.Get(2f));
        Assert.Equal(2f, WaitCache.Get(2f).Seconds);
    }
}
