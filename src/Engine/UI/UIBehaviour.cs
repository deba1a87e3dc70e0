using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A component of the UI: it lives on an object with a <see cref="RectTransform"/> (added on first use
/// when the object has a plain transform) and hears about changes of its rectangle and hierarchy.
/// </summary>
public abstract class UIBehaviour : Component
{
    /// <summary>The object's rect transform; a plain transform is replaced by one on first use.</summary>
    public RectTransform RectTransform => Transform as RectTransform ?? Object.AddComponent<RectTransform>();

    /// <summary>The size or placement of this object's rectangle changed.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>This object or one of its parents was moved under another parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>A child was added to or removed from this object.</summary>
    protected internal virtual void OnTransformChildrenChanged() { }

    /// <summary>The canvas above this object may have changed (a parent change or a canvas enabled or disabled).</summary>
    protected internal virtual void OnCanvasHierarchyChanged() { }

    /// <summary>A canvas group at or above this object changed.</summary>
    protected internal virtual void OnCanvasGroupChanged() { }

    /// <summary>Animated or tweened properties were written to this component.</summary>
    protected internal virtual void OnDidApplyAnimationProperties() { }

    internal static void Broadcast(SceneObject obj, Action<UIBehaviour> call, bool recursive)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UIBehaviour b && b.life == ComponentLife.Live) call(b);
        if (!recursive) return;
        var children = obj.transform.children;
        for (int i = 0; i < children.Count; i++) Broadcast(children[i].owner, call, true);
    }
}
