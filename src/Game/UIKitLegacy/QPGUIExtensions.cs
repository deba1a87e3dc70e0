using Engine.Core;

namespace Game.UIKitLegacy;

/// <summary>
/// Hierarchy searches of the legacy kit: depth first, children in order, a child tested before its own
/// children; and the edge count of one rectangle inside another.
/// </summary>
public static class QPGUIExtensions
{
    /// <summary>The first descendant with that name (the transform itself excluded), or none.</summary>
    public static SceneObject? FindChildWithName(Transform? transform, string name)
    {
        if (transform == null) return null;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Object.Name == name) return child.Object;
            var found = FindChildWithName(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The component T of the first descendant that has that name and such a component.</summary>
    public static T? FindChildWithName<T>(Transform? transform, string name) where T : class
    {
        if (transform == null) return null;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Object.Name == name && child.Object.GetComponent<T>() is { } component) return component;
            var found = FindChildWithName<T>(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component T of the descendants in search order, the transform itself excluded.</summary>
    public static List<T> FindChildrenWithComponent<T>(Transform transform) where T : class
    {
        var result = new List<T>();
        Collect(transform, result);
        return result;
    }

    public static List<T> FindChildrenWithComponent<T>(SceneObject obj) where T : class => FindChildrenWithComponent<T>(obj.Transform);

    private static void Collect<T>(Transform transform, List<T> result) where T : class
    {
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Object.GetComponents(result);
            Collect(children[i], result);
        }
    }

    /// <summary>False for no transform, true for no parent, false for the same transform, else whether it lies under the parent.</summary>
    public static bool IsChildOf(Transform? transform, Transform? parent)
    {
        if (transform == null) return false;
        if (parent == null) return true;
        if (transform == parent) return false;
        for (var t = transform.Parent; t != null; t = t.Parent)
            if (t == parent) return true;
        return false;
    }

    public static bool IsChildOf(SceneObject? obj, Transform? parent) => obj != null && IsChildOf(obj.Transform, parent);

    /// <summary>Counts the edges of <paramref name="otherRect"/> within <paramref name="rect"/> (bounds included): 4 inside, 1 to 3 partial, 0 outside.</summary>
    public static RectContainResult Contains(Rect rect, Rect otherRect)
    {
        int edges = 0;
        if (otherRect.XMin >= rect.XMin && otherRect.XMin <= rect.XMax) edges++;
        if (otherRect.XMax >= rect.XMin && otherRect.XMax <= rect.XMax) edges++;
        if (otherRect.YMin >= rect.YMin && otherRect.YMin <= rect.YMax) edges++;
        if (otherRect.YMax >= rect.YMin && otherRect.YMax <= rect.YMax) edges++;
        return edges == 4 ? RectContainResult.Inside : edges > 0 ? RectContainResult.Partial : RectContainResult.Outside;
    }
}
