namespace Engine.UI;

/// <summary>
/// Finds what lies under a pointer for the event system. Enabled raycasters register themselves; a
/// canvas's default is the <see cref="GraphicRaycaster"/>, which a subclass or another module can replace.
/// </summary>
public abstract class BaseRaycaster : UIBehaviour
{
    /// <summary>Appends the hits under the pointer to <paramref name="results"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    /// <summary>The camera the pointer is seen through; none for overlays.</summary>
    public abstract IUICamera? EventCamera { get; }

    /// <summary>Ranks this raycaster's hits against other raycasters' (greater first); int.MinValue: no rank.</summary>
    public virtual int SortOrderPriority => int.MinValue;
    public virtual int RenderOrderPriority => int.MinValue;

    protected internal override void OnEnabled() => UISystem.Current.AddRaycaster(this);
    protected internal override void OnDisabled() => UISystem.Current.RemoveRaycaster(this);

    public override string ToString() => $"{GetType().Name} on {Object?.Name}";
}
