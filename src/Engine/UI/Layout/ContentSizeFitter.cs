/*
 * Resizes its own rectangle one axis at a time when LayoutRebuilder's passes call it. It acts
 * before layout groups on the same object, so they place children inside the new size. Enabling,
 * disabling or resizing asks for another pass.
 */
namespace Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its layout elements (a text, a layout group).</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    public FitMode horizontalFit;
    public FitMode verticalFit;

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void SetDirty()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnEnabled() => SetDirty();
    /// <summary>
    /// Marks directly, because SetDirty would drop the request if IsActiveAndEnabled is already
    /// false here.
    /// </summary>
    protected internal override void OnDisabled() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    protected internal override void OnRectTransformDimensionsChange() => SetDirty();
}
