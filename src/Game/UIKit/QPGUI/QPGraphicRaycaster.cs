/*
 * Finds what lies under the pointer on one canvas and appends it to the caller's result list.
 * Raycast drops pointers outside the screen, may ask physics for the nearest blocker, has
 * CollectCandidates fill m_RaycastedResults in depth order, then filters those by facing and
 * distance. EventCamera and the two priority properties depend on the canvas's render mode, read
 * through CanvasRenderMode. The two lists are scratch space reused from call to call, so a raycast
 * must not start inside another on the same instance.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.UIKit.QPGUI.CustomRaycast;

namespace Game.UIKit.QPGUI;

/// <summary>
/// The kit's raycaster for a canvas: the raycast-target graphics and the invisible hit targets under the pointer,
/// highest drawing depth first, optionally blocked by 3D physics objects in front of a camera canvas. Allocates
/// nothing per raycast.
/// </summary>
public sealed class QPGraphicRaycaster : BaseRaycaster
{
    public enum BlockingObjects
    {
        None = 0,
        TwoD = 1,
        ThreeD = 2,
        All = 3,
    }

    /// <summary>One candidate hit.</summary>
    public readonly record struct RaycastedObject(SceneObject go, int depth);

    public const int kNoEventMaskSet = -1;
    /// <summary>
    /// Length of the blocking ray when no event camera supplies a clip range.
    /// </summary>
    public const float DefaultBlockingReach = 100f;

    public bool m_IgnoreReversedGraphics = true;
    public BlockingObjects m_BlockingObjects = BlockingObjects.None;
    public int m_BlockingMask = Engine.Core.Layers.AllLayers;
    private Canvas? m_Canvas;
    /// <summary>
    /// Preferred over the root canvas's world camera, but only once EventCamera has passed its
    /// early null returns.
    /// </summary>
    [NotCopied] public IUICamera? directEventCamera;
    public bool cacheCanvasRenderMode;
    /// <summary>
    /// Filled by the first read made with cacheCanvasRenderMode on and not refreshed, so a later
    /// mode change on the canvas goes unnoticed while that flag stays on.
    /// </summary>
    private RenderMode? cachedCanvasRenderMode;
    private readonly List<RaycastedObject> m_RaycastedResults = new();
    private readonly List<RaycastedObject> m_SortedRaycastedObjects = new();

    public bool ignoreReversedGraphics { get => m_IgnoreReversedGraphics; set => m_IgnoreReversedGraphics = value; }
    public BlockingObjects blockingObjects { get => m_BlockingObjects; set => m_BlockingObjects = value; }

    /// <summary>
    /// Looks the component up again when the stored canvas is missing or no longer alive; a failed
    /// lookup is retried on the next read.
    /// </summary>
    public Canvas? canvas => m_Canvas != null && m_Canvas.IsAlive ? m_Canvas : m_Canvas = GetComponent<Canvas>();

    private RenderMode CanvasRenderMode(Canvas c)
    {
        if (!cacheCanvasRenderMode) return c.EffectiveRenderMode;
        return cachedCanvasRenderMode ??= c.EffectiveRenderMode;
    }

    public override IUICamera? EventCamera
    {
        get
        {
            var c = canvas;
            if (c == null) return null;
            var mode = CanvasRenderMode(c);
            if (!cacheCanvasRenderMode)
            {
                // With the live mode, an overlay canvas has no camera even if directEventCamera is
                // set, and neither has a camera canvas whose root lacks a world camera.
                if (mode == RenderMode.ScreenSpaceOverlay || (mode == RenderMode.ScreenSpaceCamera && c.RootCanvas.worldCamera == null)) return null;
            }
            else if (mode == RenderMode.ScreenSpaceOverlay && directEventCamera == null && c.RootCanvas.worldCamera == null) return null;
            return directEventCamera ?? c.RootCanvas.worldCamera ?? UISystem.Current.MainCamera?.Invoke();
        }
    }

    public override int SortOrderPriority => canvas is { } c && CanvasRenderMode(c) == RenderMode.ScreenSpaceOverlay ? c.EffectiveSortingOrder : base.SortOrderPriority;

    public override int RenderOrderPriority => canvas is { } c && CanvasRenderMode(c) == RenderMode.ScreenSpaceOverlay ? c.RootCanvas.RenderOrder : base.RenderOrderPriority;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas;
        if (c == null) return;
        var camera = EventCamera;
        var position = eventData.Position;

        // The engine's cameras fill the screen, so the viewport point is the screen point over the screen size.
        var viewport = new Vector2(position.X / Screen.Width, position.Y / Screen.Height);
        // Both edges count as inside: at a width of 1920, x = 1920 gives 1 and passes, while 1921
        // is rejected.
        if (viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f) return;

        var ray = camera != null ? camera.ScreenPointToRay(position) : default;
        bool overlay = CanvasRenderMode(c) == RenderMode.ScreenSpaceOverlay;

        // Stays at the maximum when nothing blocks, so the comparison below lets ordinary
        // distances through.
        float blockingDistance = float.MaxValue;
        if (!overlay && m_BlockingObjects != BlockingObjects.None)
        {
            float reach = camera != null ? camera.FarClipPlane - camera.NearClipPlane : DefaultBlockingReach;
            if (m_BlockingObjects is BlockingObjects.ThreeD or BlockingObjects.All
                && Engine.Physics.Physics.Raycast(ray.Origin, ray.Direction, out var hit, reach, m_BlockingMask))
                blockingDistance = hit.Distance;
            // The engine has no 2D physics: nothing blocks as a 2D object.
        }

        CollectCandidates(c, position, camera);

        var forwardAxis = Vector3.UnitZ;
        // Without a camera the view runs along +Z, so the facing test comes down to the sign of
        // the graphic's forward Z.
        var viewForward = camera != null ? camera.Forward(new Vector2(Screen.Width, Screen.Height)) : forwardAxis;
        for (int i = 0; i < m_RaycastedResults.Count; i++)
        {
            var candidate = m_RaycastedResults[i];
            var go = candidate.go;
            var candidateForward = go.Transform.Forward;
            // A dot product of 0 is a graphic seen edge-on, which is dropped along with those
            // facing away.
            if (m_IgnoreReversedGraphics && Vector3.Dot(candidateForward, viewForward) <= 0f) continue;
            float distance = 0f;
            if (camera != null && !overlay)
            {
                // Distance along the ray to the graphic's plane: with the origin at 0, a plane at
                // z = 8 facing +Z and direction (0.6, 0, 0.8), it is 8 / 0.8 = 10. Negative means
                // behind the origin.
                distance = Vector3.Dot(candidateForward, go.Transform.Position - ray.Origin) / Vector3.Dot(candidateForward, ray.Direction);
                if (distance < 0f) continue;
            }
            // A graphic at exactly the blocker's distance counts as blocked.
            if (distance >= blockingDistance) continue;
            // Index is read before the add and counts entries already in the list: after three
            // earlier results, this one gets 3.
            resultAppendList.Add(new RaycastResult
            {
                Object = go,
                Module = this,
                Distance = distance,
                Index = resultAppendList.Count,
                Depth = candidate.depth,
                SortingLayer = c.EffectiveSortingLayer,
                SortingOrder = c.EffectiveSortingOrder,
                ScreenPosition = position,
                WorldPosition = camera != null ? ray.GetPoint(distance) : new Vector3(position, 0f),
                WorldNormal = -candidateForward,
            });
        }
        m_RaycastedResults.Clear();
    }

    private void CollectCandidates(Canvas c, Vector2 position, IUICamera? camera)
    {
        var sorted = m_SortedRaycastedObjects;
        var graphics = c.Graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!g.RaycastTarget || g.Depth == -1) continue;
            if (!g.RectangleContainsScreenPoint(position, camera)) continue;
            if (!g.Raycast(position, camera)) continue;
            sorted.Add(new RaycastedObject(g.Object, g.Depth));
        }
        // The invisible hit targets join the same list after the graphics and pass the same depth,
        // rectangle and raycast tests.
        var targets = RaycastableRegistry.SetFor(c);
        if (targets != null)
        {
            for (int i = 0; i < targets.Count; i++)
            {
                var r = targets[i];
                if (r.depth == -1) continue;
                if (!r.RectangleContainsScreenPoint(position, camera)) continue;
                if (!r.Raycast(position, camera)) continue;
                sorted.Add(new RaycastedObject(r.Object, r.depth));
            }
        }
        // Highest depth first; a handful of candidates, so insertion sort (no comparer allocated).
        for (int i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            int j = i - 1;
            // The strict comparison keeps equal depths in collection order, graphics before hit
            // targets: depths 2, 5, 5 become 5, 5, 2 with the first 5 still ahead.
            while (j >= 0 && sorted[j].depth < item.depth) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = item;
        }
        m_RaycastedResults.Clear();
        m_RaycastedResults.AddRange(sorted);
        sorted.Clear();
    }
}
