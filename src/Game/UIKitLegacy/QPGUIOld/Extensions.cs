/*
 * Forwards name searches to QPGUIExtensions, with overloads that start from an object and give
 * none when it is missing, and puts a whole hierarchy, root included, on one layer.
 */
using Engine.Core;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>Hierarchy helpers of the legacy kit: searches by name and layers.</summary>
public static class Extensions
{
    public static SceneObject? FindChildWithName(SceneObject? obj, string name) => obj == null ? null : QPGUIExtensions.FindChildWithName(obj.Transform, name);
    public static SceneObject? FindChildWithName(Transform? transform, string name) => QPGUIExtensions.FindChildWithName(transform, name);
    public static T? FindChildWithName<T>(SceneObject? obj, string name) where T : class => obj == null ? null : QPGUIExtensions.FindChildWithName<T>(obj.Transform, name);
    public static T? FindChildWithName<T>(Transform? transform, string name) where T : class => QPGUIExtensions.FindChildWithName<T>(transform, name);

    /// <summary>Gives the object and all its descendants, inactive ones included, the layer.</summary>
    public static void SetLayer(SceneObject? obj, int layer)
    {
        if (obj == null) return;
        // Without includeInactive, objects that are switched off now would keep their old layer
        // and show it once activated.
        foreach (var t in obj.GetComponentsInChildren<Transform>(includeInactive: true)) t.Object.Layer = layer;
    }

    /// <summary>
    /// Walks Transform.Children itself, parent before children and one nested call per level;
    /// active state is not tested, so inactive objects change too.
    /// </summary>
    public static void SetLayerRecursively(SceneObject? obj, int layer)
    {
        if (obj == null) return;
        obj.Layer = layer;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetLayerRecursively(children[i].Object, layer);
    }
}
