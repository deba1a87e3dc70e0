/*
 * Lays children out in a line, with one pair of methods serving both rows and columns.
 * CalcAlongAxis adds child sizes up along the line and takes the largest across it, then stores
 * the totals in the base class. SetChildrenAlongAxis later compares those totals with the real
 * rectangle to shrink, stretch or align the children. The subclasses supply the direction and
 * refresh the child list in their horizontal input step, which has to come before the others.
 */
namespace Engine.UI;

/// <summary>Places the children in a row or a column with spacing, optionally sizing them and spreading spare space.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childScaleWidth;
    public bool childScaleHeight;
    public bool reverseArrangement;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.Horizontal : padding.Vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the line: a row (false) on axis 1 gives true, a column
        // (true) on axis 1 gives false.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = rectChildren.Count;
        for (int i = 0; i < count; i++)
        {
            GetChildSizes(rectChildren[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                // Padding is added per child because a maximum is taken, not a sum: children of 40
                // and 70 with padding 10 need 80.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a spacing after the last child too; with no children there is none to take
        // back.
        if (!alongOtherAxis && count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rect = RectTransform.Rect;
        float size = axis == 0 ? rect.Width : rect.Height;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = rectChildren.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.Horizontal : padding.Vertical);
            for (int k = 0; k < count; k++)
            {
                var child = rectChildren[reverseArrangement ? count - 1 - k : k];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // A child without flexible size stops at its preferred size, while a flexible one
                // fills the inner space: with 200 inside and a preferred size of 120, they get 120
                // and 200.
                float requiredSpace = Math.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, requiredSpace);
                if (control) SetChildAlongAxis(child, axis, start, requiredSpace);
                else
                {
                    float childSize = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    // An uncontrolled child keeps its size and is only shifted in its space: 80
                    // within 200 at alignment 0.5 moves by 60.
                    float offset = (requiredSpace - childSize) * alignment;
                    SetChildAlongAxis(child, axis, start + offset, childSize);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0f;
        float surplus = size - (axis == 0 ? PreferredWidth : PreferredHeight);
        if (surplus > 0f)
        {
            float flexibleTotal = axis == 0 ? FlexibleWidth : FlexibleHeight;
            // With nothing to stretch, the whole block is moved by the alignment. GetStartOffset
            // adds the padding itself, so it is taken off the preferred size first.
            if (flexibleTotal == 0f) pos = GetStartOffset(axis, (axis == 0 ? PreferredWidth : PreferredHeight) - (axis == 0 ? padding.Horizontal : padding.Vertical));
            else if (flexibleTotal > 0f) itemFlexibleMultiplier = surplus / flexibleTotal;
        }
        float minMaxLerp = 0f;
        float minTotal = axis == 0 ? MinWidth : MinHeight, prefTotal = axis == 0 ? PreferredWidth : PreferredHeight;
        // Below the preferred total, children shrink towards their minimum by the same fraction:
        // minimum 100, preferred 200 and size 150 give 0.5. The test for equal totals avoids
        // dividing by zero.
        if (minTotal != prefTotal) minMaxLerp = Math.Clamp((size - minTotal) / (prefTotal - minTotal), 0f, 1f);
        for (int k = 0; k < count; k++)
        {
            var child = rectChildren[reverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp;
            childSize += flexible * itemFlexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float current = axis == 0 ? child.Rect.Width : child.Rect.Height;
                float offset = (childSize - current) * alignment;
                SetChildAlongAxis(child, axis, pos + offset, current);
                childSize = current;
            }
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        // Equal minimum and preferred sizes keep an uncontrolled child from being shrunk.
        // SizeDelta is the real size once the anchors meet on this axis, as
        // SetInsetAndSizeFromParentEdge leaves them.
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Forced expansion gives a child at least one share of the surplus; a larger flexible size
        // of its own still counts.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Places the children left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Collects the children first; CalcAlongAxis would otherwise measure the list from the
        // previous pass.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Places the children top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Width runs across a column, so the widest child decides it.
        CalcAlongAxis(0, true);
    }

    /// <summary>
    /// Reuses the list gathered in the horizontal step, after that pass has set the widths.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
