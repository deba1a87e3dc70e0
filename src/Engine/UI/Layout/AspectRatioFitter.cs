/*
 * Sizes a rectangle to a width-to-height ratio during layout: enabling it or a change in its
 * dimensions marks it for rebuild, and the vertical layout call then does the sizing through
 * Apply.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Keeps its rectangle at a width-to-height ratio: by width, by height, inside or around its parent.</summary>
public class AspectRatioFitter : UIBehaviour, ILayoutSelfController
{
    public enum AspectMode { None = 0, WidthControlsHeight = 1, HeightControlsWidth = 2, FitInParent = 3, EnvelopeParent = 4 }

    public AspectMode aspectMode;
    public float aspectRatio = 1f;

    /// <summary>
    /// Does nothing, since SetLayoutVertical sets whichever axis the mode controls, width included.
    /// </summary>
    public void SetLayoutHorizontal() { }
    public void SetLayoutVertical() => Apply();

    private void Apply()
    {
        // A zero ratio would divide by zero and a negative one give negative sizes, so the
        // rectangle stays as it is.
        if (aspectMode == AspectMode.None || aspectRatio <= 0f) return;
        var rt = RectTransform;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.Rect.Width / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.Rect.Height * aspectRatio);
                break;
            default:
                var parentSize = rt.Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;
                var size = parentSize;
                bool fit = aspectMode == AspectMode.FitInParent;
                bool wider = parentSize.Y * aspectRatio < parentSize.X;
                // With a 200 by 100 parent and ratio 1, wider is true: FitInParent gives 100 by
                // 100, EnvelopeParent 200 by 200.
                if (wider == fit) size.X = parentSize.Y * aspectRatio;
                else size.Y = parentSize.X / aspectRatio;
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                // The anchors now span the parent, so SizeDelta is the difference from its size:
                // (-100, 0) for that fit.
                rt.SizeDelta = size - parentSize;
                break;
        }
    }

    protected internal override void OnEnabled()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }
}
