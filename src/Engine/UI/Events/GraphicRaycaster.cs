/*
 * Finds which graphics of one canvas lie under the pointer and appends them, highest depth first,
 * to a result list the caller owns. Raycast gathers the graphics that pass the hit tests, sorts
 * them, then drops those facing away or behind the camera and fills in a result for the rest.
 * EventCamera decides the geometry: it is null for an overlay canvas, whose hits get distance 0,
 * and otherwise supplies the ray. Candidates is scratch space reused between calls, so Raycast
 * must not be re-entered on the same instance.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.UI;

/// <summary>
/// The default raycaster of a canvas: the raycast-target graphics registered with its canvas whose
/// rectangle holds the pointer and whose hit test accepts it, highest depth first.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    /// <summary>Skip graphics that face away from the camera.</summary>
    public bool ignoreReversedGraphics = true;

    private Canvas? canvas;
    private readonly List<Graphic> Candidates = new();

    /// <summary>
    /// The cached canvas is looked up again once it is missing or no longer alive.
    /// </summary>
    public Canvas? Canvas => canvas != null && canvas.IsAlive ? canvas : canvas = GetComponent<Canvas>();

    public override IUICamera? EventCamera
    {
        get
        {
            var c = Canvas;
            if (c == null || c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay) return null;
            return c.Camera;
        }
    }

    public override int SortOrderPriority => Canvas is { } c && c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? c.EffectiveSortingOrder : base.SortOrderPriority;
    public override int RenderOrderPriority => Canvas is { } c && c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? c.RootCanvas.RenderOrder : base.RenderOrderPriority;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var c = Canvas;
        if (c == null || !c.IsActiveAndEnabled) return;
        var position = eventData.Position;
        if (position.X < 0f || position.Y < 0f || position.X > Screen.Width || position.Y > Screen.Height) return;
        var camera = EventCamera;
        // Past this line the camera is null exactly when the canvas is an overlay.
        if (camera == null && c.EffectiveRenderMode != RenderMode.ScreenSpaceOverlay) return;
        bool overlay = c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay;

        Candidates.Clear();
        var graphics = c.Graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            // These flag checks come first because the rectangle test and the walk up the parents
            // cost more.
            if (!g.RaycastTarget || g.Depth == -1 || g.culled) continue;
            if (!g.RectangleContainsScreenPoint(position, camera)) continue;
            if (!g.Raycast(position, camera)) continue;
            Candidates.Add(g);
        }
        // Highest depth first; a few candidates at most, so insertion sort.
        for (int i = 1; i < Candidates.Count; i++)
        {
            // The strict comparison below leaves graphics of equal depth in the order the canvas
            // lists them.
            var item = Candidates[i];
            int j = i - 1;
            while (j >= 0 && Candidates[j].Depth < item.Depth) { Candidates[j + 1] = Candidates[j]; j--; }
            Candidates[j + 1] = item;
        }

        UIRay ray = camera != null ? camera.ScreenPointToRay(position) : default;
        var viewForward = camera != null ? ray.Direction : Vector3.UnitZ;
        for (int i = 0; i < Candidates.Count; i++)
        {
            var g = Candidates[i];
            var forward = g.Transform.Forward;
            if (ignoreReversedGraphics && Vector3.Dot(forward, viewForward) <= 0f) continue;
            float distance = 0f;
            if (camera != null && !overlay)
            {
                // Distance along the ray to the graphic's plane: a graphic 10 units straight ahead
                // gives 10, and a negative value lies behind the ray's origin.
                distance = Vector3.Dot(forward, g.Transform.Position - ray.Origin) / Vector3.Dot(forward, ray.Direction);
                if (distance < 0f) continue;
            }
            results.Add(new RaycastResult
            {
                Object = g.Object,
                Module = this,
                Distance = distance,
                Index = results.Count,
                Depth = g.Depth,
                SortingLayer = c.EffectiveSortingLayer,
                SortingOrder = c.EffectiveSortingOrder,
                ScreenPosition = position,
                WorldPosition = camera != null ? ray.GetPoint(distance) : new Vector3(position, 0f),
                WorldNormal = -forward,
            });
        }
        Candidates.Clear();
    }
}
