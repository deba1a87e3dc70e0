using Engine.Core;

namespace Engine.UI;

/// <summary>Reads the layout sizes of a rectangle from the layout elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, 0, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, 3, 0f);
    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, 0, 0f), Get(rect, 1, 0f));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, 3, 0f), Get(rect, 4, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 2, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 5, 0f);

    /// <summary>Whether the rectangle's own layout elements ask to be left out of the parent's layout.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        var list = rect.Object.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ILayoutIgnorer ig && list[i].IsActiveAndEnabled && ig.IgnoreLayout) return true;
        return false;
    }

    /// <summary>Property 0..5 = min/preferred/flexible width, min/preferred/flexible height; the highest priority with a value wins, ties keep the largest.</summary>
    private static float Get(RectTransform rect, int property, float fallback)
    {
        float result = fallback;
        int bestPriority = int.MinValue;
        var list = rect.Object.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e || !list[i].IsActiveAndEnabled) continue;
            if (list[i] is ILayoutIgnorer ig && ig.IgnoreLayout) continue;
            float v = property switch
            {
                0 => e.MinWidth, 1 => e.PreferredWidth, 2 => e.FlexibleWidth,
                3 => e.MinHeight, 4 => e.PreferredHeight, _ => e.FlexibleHeight,
            };
            if (v < 0f) continue;
            int priority = e.LayoutPriority;
            if (priority > bestPriority) { bestPriority = priority; result = v; }
            else if (priority == bestPriority && v > result) result = v;
        }
        return result;
    }
}
