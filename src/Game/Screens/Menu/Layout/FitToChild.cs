using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Screens.Menu.Layout;

/// <summary>Sizes its rectangle to one child's size at start, re-pivoting it once.</summary>
public sealed class FitToChild : Component
{
    public RectTransform? child;
    public Vector2 pivotOne;
    public Vector2 pivotTwo;

    protected override void OnStarted()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null || child == null) return;
        rect.Pivot = pivotOne;
        rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y);
        rect.SizeDelta = child.Rect.Size;
        SetPivot(rect, pivotTwo);
    }

    /// <summary>Changes the pivot without moving the rectangle.</summary>
    public static void SetPivot(RectTransform? rect, Vector2 pivot)
    {
        if (rect == null) return;
        var offset = (rect.Pivot - pivot) * rect.Rect.Size;
        rect.Pivot = pivot;
        rect.LocalPosition -= new Vector3(offset, 0f);
    }
}
