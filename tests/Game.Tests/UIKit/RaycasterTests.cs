/*
 * Checks which interface objects QPGraphicRaycaster reports under a pointer position, and also
 * covers the raycast registry, an indexed set and an object pool. A raycast test builds a Scene,
 * places rectangles on its canvas with Rect, then calls Hits, which refreshes the canvases, casts,
 * and returns names with the topmost first. Given a camera, the Scene switches its canvas to
 * camera space; otherwise the canvas stays as the fixture made it. A Scene owns its KitFixture, so
 * it has to be disposed at the end of the test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.CustomRaycast;

namespace Game.Tests.UIKit;

public class RaycasterTests
{
    /// <summary>An orthographic camera at z -10 looking along +z, one world unit per pixel, centred on the screen.</summary>
    private sealed class FlatCamera : IUICamera
    {
        /// <summary>
        /// Read from Screen on each call, so the mapping follows the current size. On a 1280 by 720
        /// screen it is (640, 360): world (0, 0, 40) maps to screen (640, 360, 50), and
        /// ScreenToWorldPoint takes it back.
        /// </summary>
        private static Vector2 Half => new(Screen.Width * 0.5f, Screen.Height * 0.5f);
        public Vector3 WorldToScreenPoint(Vector3 w) => new(w.X + Half.X, w.Y + Half.Y, w.Z + 10f);
        public Vector3 ScreenToWorldPoint(Vector3 s) => new(s.X - Half.X, s.Y - Half.Y, s.Z - 10f);
        public float NearClipPlane => 0.1f;
        public float FarClipPlane => 1000f;
    }

    private sealed class Scene : IDisposable
    {
        public readonly KitFixture Kit = new();
        public readonly Canvas Canvas;
        public readonly QPGraphicRaycaster Raycaster;

        public Scene(IUICamera? camera = null)
        {
            Canvas = Kit.MakeCanvas("Canvas", 0);
            if (camera != null)
            {
                Canvas.renderMode = RenderMode.ScreenSpaceCamera;
                Canvas.worldCamera = camera;
            }
            Raycaster = Canvas.GetComponent<QPGraphicRaycaster>()!;
        }

        public SceneObject Rect(string name, SceneObject parent, Vector2 position, Vector2 size)
        {
            var obj = new SceneObject(name);
            var rt = obj.AddComponent<RectTransform>();
            obj.Transform.SetParent(parent.Transform, false);
            rt.SizeDelta = size;
            rt.AnchoredPosition = position;
            return obj;
        }

        public List<string> Hits(Vector2 screen)
        {
            // The tests add objects and groups between calls without stepping a frame, so the
            // canvases are refreshed here before the cast.
            UISystem.Current.UpdateCanvases();
            var results = new List<RaycastResult>();
            Raycaster.Raycast(new PointerEventData(Kit.EventSystem) { Position = screen }, results);
            return results.Select(r => r.Object!.Name).ToList();
        }

        public void Dispose() => Kit.Dispose();
    }

    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void AnInvisibleTargetIsHitInItsPlaceOfTheDrawingOrder()
    {
        using var s = new Scene();
        // Siblings added later are drawn later. Measured from the centre, Under spans -200 to 200
        // on both axes, Target -100 to 100, and Over 50 to 150 across by -50 to 50 up. So the
        // centre misses Over, an offset of 90 across is inside all three, and (150, 150) is left
        // to Under.
        s.Rect("Under", s.Canvas.Object, Vector2.Zero, new Vector2(400, 400)).AddComponent<Image>();
        s.Rect("Target", s.Canvas.Object, Vector2.Zero, new Vector2(200, 200)).AddComponent<Raycastable>();
        s.Rect("Over", s.Canvas.Object, new Vector2(100, 0), new Vector2(100, 100)).AddComponent<Image>();
        Assert.Equal(new[] { "Target", "Under" }, s.Hits(Centre));
        Assert.Equal(new[] { "Over", "Target", "Under" }, s.Hits(Centre + new Vector2(90, 0)));
        Assert.Equal(new[] { "Under" }, s.Hits(Centre + new Vector2(150, 150)));
    }

    [Theory]
    [InlineData(-1f, 300f)]
    [InlineData(1281f, 300f)]
    [InlineData(300f, 721f)]
    public void APointerOffTheScreenHitsNothing(float x, float y)
    {
        using var s = new Scene();
        // Reaches 2000 units from the centre each way, so the tested points lie inside the
        // rectangle and only the screen bounds can reject them: an x of -1 is just 641 left of the
        // centre.
        s.Rect("Huge", s.Canvas.Object, Vector2.Zero, new Vector2(4000, 4000)).AddComponent<Raycastable>();
        Assert.Empty(s.Hits(new Vector2(x, y)));
    }

    [Fact]
    public void ACanvasGroupThatDoesNotBlockRaycastsHidesTargetsUnlessANearerGroupIgnoresIt()
    {
        using var s = new Scene();
        var panel = s.Rect("Panel", s.Canvas.Object, Vector2.Zero, new Vector2(400, 400));
        panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var inner = s.Rect("Inner", panel, Vector2.Zero, new Vector2(400, 400));
        s.Rect("Target", inner, Vector2.Zero, new Vector2(200, 200)).AddComponent<Raycastable>();
        Assert.Empty(s.Hits(Centre));

        // The nearer group leaves blocking on and keeps the panel's setting from reaching Target,
        // so the same point now hits.
        inner.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Assert.Equal(new[] { "Target" }, s.Hits(Centre));
    }

    [Fact]
    public void ATargetIsRegisteredWithItsCanvasOnlyWhileEnabledAndFollowsItsParent()
    {
        using var s = new Scene();
        var other = s.Kit.MakeCanvas("Other", 0);
        var target = s.Rect("Target", s.Canvas.Object, Vector2.Zero, new Vector2(100, 100)).AddComponent<Raycastable>();
        Assert.Contains(target, RaycastableRegistry.GetRaycastablesForCanvas(s.Canvas));

        target.Enabled = false;
        Assert.Empty(RaycastableRegistry.GetRaycastablesForCanvas(s.Canvas));
        Assert.Equal(-1, target.depth);
        // Enabled again first, so that the move below starts from a registered target: reparenting
        // alone has to shift it from one canvas list to the other.
        target.Enabled = true;

        target.Transform.SetParent(other.Transform, false);
        Assert.Empty(RaycastableRegistry.GetRaycastablesForCanvas(s.Canvas));
        Assert.Contains(target, RaycastableRegistry.GetRaycastablesForCanvas(other));
        Assert.Same(other, target.Canvas);
    }

    /// <summary>
    /// BoxCollider is a 3D shape, so None and TwoD let the pointer through while ThreeD and All
    /// stop it.
    /// </summary>
    [Theory]
    [InlineData(QPGraphicRaycaster.BlockingObjects.None, true)]
    [InlineData(QPGraphicRaycaster.BlockingObjects.ThreeD, false)]
    [InlineData(QPGraphicRaycaster.BlockingObjects.All, false)]
    [InlineData(QPGraphicRaycaster.BlockingObjects.TwoD, true)]
    public void APhysicsObjectInFrontOfACameraCanvasBlocksWhenAsked(QPGraphicRaycaster.BlockingObjects blocking, bool hit)
    {
        using var s = new Scene(new FlatCamera());
        s.Raycaster.blockingObjects = blocking;
        s.Rect("Target", s.Canvas.Object, Vector2.Zero, new Vector2(200, 200)).AddComponent<Raycastable>();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 40f);
        // Covers 25 units each way from the centre at one unit per pixel, so the centre is behind
        // the wall, while (80, 80) is clear of it and still inside Target's 100.
        wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(50f, 50f, 1f);
        s.Kit.Step();
        Assert.Equal(hit, s.Hits(Centre).Contains("Target"));
        // Beside the wall nothing blocks.
        Assert.Contains("Target", s.Hits(Centre + new Vector2(80, 80)));
    }

    [Fact]
    public void NothingBlocksOnAnOverlayCanvas()
    {
        using var s = new Scene();
        s.Raycaster.blockingObjects = QPGraphicRaycaster.BlockingObjects.All;
        s.Rect("Target", s.Canvas.Object, Vector2.Zero, new Vector2(200, 200)).AddComponent<Raycastable>();
        var wall = new SceneObject("Wall");
        // Far larger than the screen, so with a setting of All the target is hit only if colliders
        // are left out for a canvas without a camera.
        wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(5000f, 5000f, 5000f);
        s.Kit.Step();
        Assert.Equal(new[] { "Target" }, s.Hits(Centre));
    }

    [Fact]
    public void RemovingFromTheMiddleOfAnIndexedSetMovesTheLastItemAndKeepsTheIndex()
    {
        var set = new Game.UIKit.QPGUI.CustomRaycast.IndexedSet<string> { "a", "b", "c", "d" };
        Assert.True(set.Remove("b"));
        // The last item fills the gap: d moves from slot 3 to slot 1 and c keeps slot 2. Reading
        // through the indexer checks the slots themselves, not the enumerator.
        Assert.Equal(new[] { "a", "d", "c" }, Enumerable.Range(0, set.Count).Select(i => set[i]));
        Assert.Equal(1, set.IndexOf("d"));
        Assert.Equal(-1, set.IndexOf("b"));
        // Leaves one item, whose recorded index must drop from 2 to 0.
        set.RemoveAll(x => x != "c");
        Assert.Equal(0, set.IndexOf("c"));
        var insert = Assert.Throws<NotSupportedException>(() => { set.Insert(0, "x"); });
        Assert.Equal("Random Insertion is semantically invalid, since this structure does not guarantee ordering.", insert.Message);
    }

    [Fact]
    public void AnIndexedSetEnumeratesItsItemsInIndexOrderAndRefusesAChangeMeanwhile()
    {
        var set = new Game.UIKit.QPGUI.CustomRaycast.IndexedSet<string> { "a", "b", "c", "d" };
        // Moves d into slot 0, so index order is no longer insertion order and the walk must
        // follow the slots.
        set.Remove("a");
        var walked = new List<string>();
        foreach (var item in set) walked.Add(item);
        Assert.Equal(new[] { "d", "b", "c" }, walked);
        var untyped = new List<object>();
        foreach (var item in (System.Collections.IEnumerable)set) untyped.Add(item);
        Assert.Equal(new object[] { "d", "b", "c" }, untyped);
        Assert.Empty(new Game.UIKit.QPGUI.CustomRaycast.IndexedSet<string>());
        Assert.Throws<InvalidOperationException>(() => { foreach (var item in set) set.Remove(item); });
    }

    [Fact]
    public void ReleasingTheSameObjectTwiceToAPoolIsLoggedAndIgnored()
    {
        using var kit = new KitFixture();
        // The second callback runs on release and empties the list, which is why the 1 added below
        // is gone when the list comes back.
        var pool = new ObjectPool<List<int>>(null, l => l.Clear());
        var list = pool.Get();
        list.Add(1);
        pool.Release(list);
        pool.Release(list);
        Assert.True(kit.Logged(LogLevel.Error, "Internal error. Trying to destroy object that is already released to pool."));
        // One object made, one waiting, none handed out. Stored twice, the list could go to two
        // callers at once.
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countInactive, pool.countActive));
        Assert.Same(list, pool.Get());
        Assert.Empty(list);
    }
}
