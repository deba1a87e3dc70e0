/*
 * Reduces a scroll view's two axis switches to one direction value, numbered so that Horizontal 1
 * and Vertical 2 combine to Both 3; a null view, or one with both switches off, gives None.
 */
using Engine.UI;

namespace Game.UIKitLegacy;

/// <summary>Which ways a scroll view scrolls.</summary>
public enum ScrollRectDirection
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Both = 3,
}

public static class ScrollRectUtil
{
    public static ScrollRectDirection GetDirection(ScrollRect? scrollRect)
    {
        if (scrollRect == null) return ScrollRectDirection.None;
        if (scrollRect.horizontal && scrollRect.vertical) return ScrollRectDirection.Both;
        if (scrollRect.vertical) return ScrollRectDirection.Vertical;
        if (scrollRect.horizontal) return ScrollRectDirection.Horizontal;
        return ScrollRectDirection.None;
    }
}
