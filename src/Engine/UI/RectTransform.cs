using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A transform with a rectangle placed by anchors in its parent's rectangle. The anchors are fractions
/// of the parent rectangle; <see cref="AnchoredPosition"/> is the pivot's offset from the anchor
/// reference point and <see cref="SizeDelta"/> is the size beyond the anchors' span. The local position
/// stays the source of truth, so moving the transform by position also moves the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }

    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Rect rect = new(-50f, -50f, 100f, 100f);
    private Vector2 anchored;
    private Vector3 lastLocal;

    /// <summary>Raised after the rectangle's size or placement relative to its pivot changed.</summary>
    public event Action<RectTransform>? DimensionsChanged;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin == value) return; SyncAnchored(); anchorMin = value; Apply(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax == value) return; SyncAnchored(); anchorMax = value; Apply(); }
    }

    /// <summary>The pivot as a fraction of the rectangle; changing it keeps the anchored position (the rectangle moves).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot == value) return; SyncAnchored(); pivot = value; Apply(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta == value) return; SyncAnchored(); sizeDelta = value; Apply(); }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncAnchored(); return anchored; }
        set { SyncAnchored(); if (anchored == value) return; anchored = value; Place(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, LocalPosition.Z); }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var p = LocalPosition;
            if (p.Z != value.Z) { LocalPosition = p with { Z = value.Z }; lastLocal = LocalPosition; }
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect => rect;

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            anchored = AnchoredPosition + offset * (Vector2.One - pivot);
            sizeDelta -= offset;
            Apply();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            anchored = AnchoredPosition + offset * pivot;
            sizeDelta += offset;
            Apply();
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors and the pivot's place.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect.Size;
        SyncAnchored();
        var sd = sizeDelta;
        int i = (int)axis;
        float span = i == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        if (sd == sizeDelta) return;
        sizeDelta = sd;
        Apply();
    }

    /// <summary>Anchors the rectangle to one edge of its parent at an inset, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var aMin = anchorMin; var aMax = anchorMax; var sd = sizeDelta; var ap = AnchoredPosition;
        if (axis == 0) { aMin.X = anchor; aMax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1f - pivot.X) : inset + size * pivot.X; }
        else { aMin.Y = anchor; aMax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1f - pivot.Y) : inset + size * pivot.Y; }
        anchorMin = aMin; anchorMax = aMax; sizeDelta = sd; anchored = ap;
        Apply();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The four corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Forces the rectangle to be recomputed from the parent (after the parent's rectangle was set from outside).</summary>
    public void ForceUpdateRectTransforms()
    {
        SyncAnchored();
        Apply();
    }

    // ---- computation -----------------------------------------------------------------------------

    private Rect ParentRect => parent is RectTransform p ? p.rect : default;

    private Vector2 AnchorReference(Rect parentRect) =>
        parentRect.Position + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    private Rect ComputeRect(Rect parentRect)
    {
        var size = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot * size, size);
    }

    /// <summary>Takes up a local position written from outside (by position, tween or parent change) as the anchored position.</summary>
    private void SyncAnchored()
    {
        var p = LocalPosition;
        if (p == lastLocal) return;
        anchored = new Vector2(p.X, p.Y) - AnchorReference(ParentRect);
        lastLocal = p;
    }

    /// <summary>Places the pivot at the anchored position in the current parent rectangle.</summary>
    private void Place()
    {
        var p = LocalPosition;
        var target = new Vector3(AnchorReference(ParentRect) + anchored, p.Z);
        if (target != p) LocalPosition = target;
        lastLocal = LocalPosition;
    }

    private void Apply()
    {
        Place();
        SetRect(ComputeRect(ParentRect));
    }

    private void SetRect(Rect value)
    {
        if (value == rect) return;
        var old = rect;
        rect = value;
        var list = children;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is RectTransform child) child.ParentRectChanged(old, value);
        RaiseDimensionsChanged();
    }

    private void ParentRectChanged(Rect oldParent, Rect newParent)
    {
        var p = LocalPosition;
        if (p != lastLocal) anchored = new Vector2(p.X, p.Y) - AnchorReference(oldParent);
        Place();
        SetRect(ComputeRect(newParent));
    }

    private void RaiseDimensionsChanged()
    {
        if (owner == null) return;
        UIBehaviour.Broadcast(owner, static b => b.OnRectTransformDimensionsChange(), false);
        DimensionsChanged?.Invoke(this);
    }

    // ---- hierarchy hooks -------------------------------------------------------------------------

    protected override void OnParentChanged(Transform? oldParent)
    {
        // A changed local position means the world pose was kept; otherwise the anchored position is.
        SyncAnchored();
        Place();
        SetRect(ComputeRect(ParentRect));
        UIBehaviour.Broadcast(owner, static b => b.OnTransformParentChanged(), true);
        UIBehaviour.Broadcast(owner, static b => b.OnCanvasHierarchyChanged(), true);
        if (oldParent != null && oldParent.Object.IsAlive) UIBehaviour.Broadcast(oldParent.Object, static b => b.OnTransformChildrenChanged(), false);
        if (parent != null) UIBehaviour.Broadcast(parent.owner, static b => b.OnTransformChildrenChanged(), false);
        UISystem.MarkOrderDirty();
    }

    protected override void OnSiblingOrderChanged() => UISystem.MarkOrderDirty();

    protected internal override void TransformAttached()
    {
        // A replaced plain transform keeps its local position as the pivot's place.
        rect = ComputeRect(ParentRect);
        lastLocal = LocalPosition;
        anchored = new Vector2(lastLocal.X, lastLocal.Y) - AnchorReference(ParentRect);
        if (parent != null) UIBehaviour.Broadcast(parent.owner, static b => b.OnTransformChildrenChanged(), false);
    }

    protected override void CopyTransformFields(Transform source, CloneMap map)
    {
        var s = (RectTransform)source;
        anchorMin = s.anchorMin;
        anchorMax = s.anchorMax;
        pivot = s.pivot;
        sizeDelta = s.sizeDelta;
        rect = s.rect;
        anchored = s.AnchoredPosition;
        lastLocal = LocalPosition;
    }
}
