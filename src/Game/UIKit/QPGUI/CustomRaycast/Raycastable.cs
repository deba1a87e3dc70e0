using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.UIKit.QPGUI.CustomRaycast;

/// <summary>
/// An invisible hit target: draws nothing but takes touches inside its rectangle for the kit's raycaster. It is
/// registered with its canvas exactly while it is enabled and under a canvas, and ranks by its place in the
/// canvas's drawing order.
/// </summary>
public sealed class Raycastable : UIBehaviour, ICanvasRaycastFilter, ICanvasDepthReceiver
{
    private Canvas? m_Canvas;
    private int canvasDepth = -1;

    /// <summary>Called when the target's layout is marked dirty.</summary>
    public Action? m_OnDirtyLayoutCallback;

    /// <summary>The place in the canvas's drawing order; -1 when not placed (then it is never hit).</summary>
    public int depth => canvasDepth;

    int ICanvasDepthReceiver.CanvasDepth { get => canvasDepth; set => canvasDepth = value; }

    public Canvas? Canvas => m_Canvas;

    public bool IsRaycastLocationValid(Vector2 screenPoint, IUICamera? eventCamera) =>
        !IsActiveAndEnabled || RectangleContainsScreenPoint(screenPoint, eventCamera);

    private RectTransformUtility.ContainsCache pointerTest;

    /// <summary>Whether its rectangle holds a screen point (the last answer is kept while the point, the rectangle and its pose stay the same).</summary>
    public bool RectangleContainsScreenPoint(Vector2 screenPoint, IUICamera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera, ref pointerTest);

    /// <summary>Whether every raycast filter from this object up to the root accepts the point (canvas groups above one that ignores its parents are skipped).</summary>
    public bool Raycast(Vector2 screenPoint, IUICamera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        bool ignoreParentGroups = false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var list = t.Object.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not ICanvasRaycastFilter filter || !list[i].IsActiveAndEnabled) continue;
                if (list[i] is CanvasGroup group)
                {
                    if (ignoreParentGroups) continue;
                    if (group.IgnoreParentGroups) ignoreParentGroups = true;
                }
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
        }
        return true;
    }

    protected override void OnEnabled()
    {
        _ = RectTransform;
        m_Canvas = FindCanvas();
        RaycastableRegistry.RegisterRaycastableForCanvas(m_Canvas, this);
        UISystem.MarkOrderDirty();
        SetLayoutDirty();
    }

    protected override void OnDisabled()
    {
        RaycastableRegistry.UnregisterRaycastableForCanvas(m_Canvas, this);
        m_Canvas = null;
        canvasDepth = -1;
        UISystem.MarkOrderDirty();
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnTransformParentChanged()
    {
        RaycastableRegistry.UnregisterRaycastableForCanvas(m_Canvas, this);
        m_Canvas = null;
        if (!IsActiveAndEnabled) return;
        m_Canvas = FindCanvas();
        RaycastableRegistry.RegisterRaycastableForCanvas(m_Canvas, this);
        UISystem.MarkOrderDirty();
        SetLayoutDirty();
    }

    protected override void OnCanvasHierarchyChanged()
    {
        var old = m_Canvas;
        m_Canvas = null;
        if (!IsActiveAndEnabled) return;
        m_Canvas = FindCanvas();
        if (m_Canvas == old) return;
        RaycastableRegistry.UnregisterRaycastableForCanvas(old, this);
        RaycastableRegistry.RegisterRaycastableForCanvas(m_Canvas, this);
    }

    // The rectangle's own size change only tells the listener: marking it for layout here would rebuild it again.
    protected override void OnRectTransformDimensionsChange()
    {
        if (Object.ActiveInHierarchy) m_OnDirtyLayoutCallback?.Invoke();
    }

    protected override void OnDidApplyAnimationProperties() => SetLayoutDirty();

    private void SetLayoutDirty()
    {
        if (!IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        m_OnDirtyLayoutCallback?.Invoke();
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }
}
