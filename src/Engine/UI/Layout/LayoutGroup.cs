using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Inner space of a layout group, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int Horizontal => left + right;
    public int Vertical => top + bottom;
}

/// <summary>The base of components that place their active children (those that do not ignore layout).</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    protected readonly List<RectTransform> rectChildren = new();
    private int childSignature = -1;
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public virtual float MinWidth => totalMin.X;
    public virtual float PreferredWidth => totalPreferred.X;
    public virtual float FlexibleWidth => totalFlexible.X;
    public virtual float MinHeight => totalMin.Y;
    public virtual float PreferredHeight => totalPreferred.Y;
    public virtual float FlexibleHeight => totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var children = RectTransform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt && rt.Object.ActiveInHierarchy && !LayoutUtility.IsIgnored(rt)) rectChildren.Add(rt);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    /// <summary>0, 0.5 or 1 along an axis, from the child alignment.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Where a block of <paramref name="requiredSpace"/> starts within the padded area, by alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpace)
    {
        float required = requiredSpace + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis: position from the parent's left (or top) edge, and size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>Places a child along an axis at its current size.</summary>
    protected static void SetChildAlongAxisKeepSize(RectTransform child, int axis, float pos)
    {
        float size = axis == 0 ? child.Rect.Width : child.Rect.Height;
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    protected void SetDirty()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnEnabled() => SetDirty();

    /// <summary>Children switched on or off carry no callback of their own: notice them by their count.</summary>
    protected internal override void OnLateFrame()
    {
        int signature = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Object.ActiveInHierarchy) signature = signature * 31 + i + 1;
        if (signature == childSignature) return;
        childSignature = signature;
        SetDirty();
    }
    protected internal override void OnDisabled() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    protected internal override void OnRectTransformDimensionsChange() => SetDirty();
    protected internal override void OnTransformChildrenChanged() => SetDirty();
    protected internal override void OnDidApplyAnimationProperties() => SetDirty();

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        rectChildren.Clear();
    }
}
