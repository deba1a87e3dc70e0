/*
 * Holds hand-set layout sizes that LayoutUtility reads when a parent group or a size fitter
 * measures this rectangle. Each setter that changes a value asks LayoutRebuilder for a new pass,
 * as do enabling, disabling and moving to another parent. Setting an equal value returns early and
 * queues nothing.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Overrides the layout sizes of its rectangle (-1 leaves a size to the other elements), or takes it out of layout.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [Serialized] private bool ignoreLayout;
    /// <summary>
    /// LayoutUtility skips negative values, whereas 0 is a real size that can override another
    /// element's.
    /// </summary>
    [Serialized] private float minWidth = -1f, minHeight = -1f, preferredWidth = -1f, preferredHeight = -1f, flexibleWidth = -1f, flexibleHeight = -1f;
    /// <summary>
    /// Ranks above a LayoutGroup on the same object, whose priority is 0 unless overridden.
    /// </summary>
    [Serialized] private int layoutPriority = 1;

    /// <summary>
    /// While this is true, LayoutUtility also disregards the sizes stored here.
    /// </summary>
    public bool IgnoreLayout { get => ignoreLayout; set { if (ignoreLayout == value) return; ignoreLayout = value; SetDirty(); } }
    public float MinWidth { get => minWidth; set { if (minWidth == value) return; minWidth = value; SetDirty(); } }
    public float MinHeight { get => minHeight; set { if (minHeight == value) return; minHeight = value; SetDirty(); } }
    public float PreferredWidth { get => preferredWidth; set { if (preferredWidth == value) return; preferredWidth = value; SetDirty(); } }
    public float PreferredHeight { get => preferredHeight; set { if (preferredHeight == value) return; preferredHeight = value; SetDirty(); } }
    public float FlexibleWidth { get => flexibleWidth; set { if (flexibleWidth == value) return; flexibleWidth = value; SetDirty(); } }
    public float FlexibleHeight { get => flexibleHeight; set { if (flexibleHeight == value) return; flexibleHeight = value; SetDirty(); } }
    public int LayoutPriority { get => layoutPriority; set { if (layoutPriority == value) return; layoutPriority = value; SetDirty(); } }

    /// <summary>
    /// The sizes are stored, so neither input step has anything to compute.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void SetDirty()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnEnabled() => SetDirty();
    protected internal override void OnDisabled() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    protected internal override void OnTransformParentChanged() => SetDirty();
}
