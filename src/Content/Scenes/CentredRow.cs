using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Content.Scenes;

/// <summary>
/// Lays the shown children of a row side by side about the row's middle, each at its own width with a gap
/// between, whenever which of them show changes: a button left alone sits in the centre. A holder whose
/// contents are all hidden (a doubling offer without its button) takes no room. A row that also carries a
/// layout group leaves the positions to the group and only takes such empty holders out of its layout, so
/// the children have one owner.
/// </summary>
public sealed class CentredRow : Component
{
    public float spacing = 24f;

    private int shownMask = -1;

    protected override void OnLateFrame()
    {
        int mask = 0, count = Transform.ChildCount;
        for (int i = 0; i < count && i < 31; i++)
            if (Shown(Transform.GetChild(i))) mask |= 1 << i;
        if (mask == shownMask) return;
        shownMask = mask;
        if (Object.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            LeaveToGroup(group);
            return;
        }
        float width = 0f;
        int shown = 0;
        for (int i = 0; i < count; i++)
            if (Transform.GetChild(i) is RectTransform child && Shown(child)) { width += child.SizeDelta.X; shown++; }
        width += spacing * Math.Max(0, shown - 1);
        float x = -width / 2f;
        for (int i = 0; i < count; i++)
        {
            if (Transform.GetChild(i) is not RectTransform child || !Shown(child)) continue;
            float w = child.SizeDelta.X;
            child.AnchoredPosition = new Vector2(x + child.Pivot.X * w, child.AnchoredPosition.Y);
            x += w + spacing;
        }
    }

    /// <summary>The group places the children: a shown holder with nothing shown in it is left out of its layout.</summary>
    private void LeaveToGroup(LayoutGroup group)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.Object.ActiveSelf) continue;
            bool empty = !Shown(child);
            var element = child.Object.GetComponent<LayoutElement>();
            if (element == null)
            {
                if (!empty) continue;
                element = child.Object.AddComponent<LayoutElement>();
            }
            element.IgnoreLayout = empty;
        }
        LayoutRebuilder.MarkLayoutForRebuild((RectTransform)group.Transform);
    }

    private static bool Shown(Transform child)
    {
        if (!child.Object.ActiveSelf) return false;
        if (child.ChildCount == 0 || child.Object.GetComponent<Graphic>() != null) return true;
        for (int i = 0; i < child.ChildCount; i++)
            if (child.GetChild(i).Object.ActiveSelf) return true;
        return false;
    }
}
