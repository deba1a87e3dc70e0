using Engine.Core;

namespace Game.Core.Geometry;

public static class Extensions
{
    /// <summary>Sets the layer of the object and, depth first, of every descendant; nothing for a missing object.</summary>
    public static void SetLayerRecursively(this SceneObject? obj, int layer)
    {
        if (obj == null) return;
        obj.Layer = layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Object.SetLayerRecursively(layer);
    }
}
