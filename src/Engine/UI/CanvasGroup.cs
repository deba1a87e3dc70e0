using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Fades, disables and un-hits a whole subtree. Values combine down the tree (alpha multiplies; a false
/// flag wins) until a group that ignores its parent groups.
/// </summary>
public sealed class CanvasGroup : UIBehaviour, ICanvasRaycastFilter
{
    private float alpha = 1f;
    private bool interactable = true, blocksRaycasts = true, ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set { value = Math.Clamp(value, 0f, 1f); if (alpha != value) { alpha = value; } }
    }

    /// <summary>Whether the selectables below can be used.</summary>
    public bool Interactable
    {
        get => interactable;
        set { if (interactable == value) return; interactable = value; Changed(); }
    }

    /// <summary>Whether the graphics below take pointer hits.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set { if (ignoreParentGroups == value) return; ignoreParentGroups = value; UISystem.MarkOrderDirty(); Changed(); }
    }

    /// <summary>Hits below pass only while the group blocks raycasts.</summary>
    public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, IUICamera? eventCamera) => blocksRaycasts;

    protected internal override void OnEnabled() { UISystem.MarkOrderDirty(); Changed(); }
    protected internal override void OnDisabled() { UISystem.MarkOrderDirty(); Changed(); }

    private void Changed() => UIBehaviour.Broadcast(Object, static b => b.OnCanvasGroupChanged(), true);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (CanvasGroup)source;
        alpha = s.alpha; interactable = s.interactable; blocksRaycasts = s.blocksRaycasts; ignoreParentGroups = s.ignoreParentGroups;
    }

    /// <summary>The product of the alphas of the enabled groups at and above an object.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = Find(t.Object);
            if (g == null) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when an enabled group at or above the object is not interactable.</summary>
    public static bool EffectiveInteractable(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = Find(t.Object);
            if (g == null) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when an enabled group at or above the object does not block raycasts.</summary>
    public static bool EffectiveBlocksRaycasts(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = Find(t.Object);
            if (g == null) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    private static CanvasGroup? Find(SceneObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is CanvasGroup g && g.IsActiveAndEnabled) return g;
        return null;
    }
}
