using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Queues rectangles whose layout must be recomputed and runs the layout passes: input sizes are
/// computed children first, then controllers set rectangles parents first, horizontally and then
/// vertically. The passes run once per frame before meshes are rebuilt (or at once with
/// <see cref="ForceRebuildLayoutImmediate"/>).
/// </summary>
public static class LayoutRebuilder
{

    /// <summary>Marks the layout that contains this rectangle for rebuilding (the outermost layout group above it).</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (!World.HasCurrent || rect == null || !rect.Object.IsAlive) return;
        var system = UISystem.Current;
        if (system.RebuildingLayout) return;
        var root = rect;
        // A rectangle's own size controller counts too; then walk up while parents place their children.
        for (var t = rect.Parent as RectTransform; t != null; t = t.Parent as RectTransform)
        {
            if (!HasEnabled<ILayoutGroup>(t.Object)) break;
            root = t;
        }
        if (!HasEnabled<ILayoutController>(root.Object) && root.Parent is RectTransform p && HasEnabled<ILayoutGroup>(p.Object)) root = p;
        // A rectangle without children, without a controller of its own and outside any group (a label, a digit)
        // has nothing to lay out: only groups and controllers act in the passes.
        if (root.Children.Count == 0 && !HasEnabled<ILayoutController>(root.Object)) return;
        system.QueueLayout(root);
    }

    /// <summary>Runs the layout passes below <paramref name="root"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        var system = UISystem.Current;
        bool was = system.RebuildingLayout;
        system.RebuildingLayout = true;
        try { Rebuild(root); }
        finally { system.RebuildingLayout = was; }
    }

    internal static void Rebuild(RectTransform root)
    {
        if (!root.Object.IsAlive || !root.Object.ActiveInHierarchy) return;
        CalculateInputs(root, horizontal: true);
        SetLayouts(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        SetLayouts(root, horizontal: false);
    }

    private static void CalculateInputs(RectTransform rect, bool horizontal)
    {
        var children = rect.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c && c.Object.ActiveInHierarchy) CalculateInputs(c, horizontal);
        var list = rect.Object.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e || !list[i].IsActiveAndEnabled) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    private static void SetLayouts(RectTransform rect, bool horizontal)
    {
        var list = rect.Object.components;
        // Self controllers size the rectangle before groups place its children.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not ILayoutController c || !list[i].IsActiveAndEnabled) continue;
                bool self = c is ILayoutSelfController;
                if (pass == 0 != self) continue;
                if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
            }
        var children = rect.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child.Object.ActiveInHierarchy) SetLayouts(child, horizontal);
    }

    private static bool HasEnabled<T>(SceneObject obj) where T : class
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) return true;
        return false;
    }
}
