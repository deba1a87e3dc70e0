using System.Numerics;

namespace Engine.UI;

/// <summary>Clips the graphics below it to its rectangle (drawing and hits).</summary>
public class RectMask2D : UIBehaviour, IClipper, ICanvasRaycastFilter
{
    public RectTransform ClipRect => RectTransform;

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, IUICamera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected internal override void OnEnabled() => UISystem.MarkOrderDirty();
    protected internal override void OnDisabled() => UISystem.MarkOrderDirty();
}

/// <summary>
/// Clips the graphics below it to the rectangle of the graphic on its object; that graphic itself is
/// drawn only when <see cref="ShowMaskGraphic"/> is set.
/// </summary>
public class Mask : RectMask2D
{
    private bool showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set => showMaskGraphic = value;
    }
}
