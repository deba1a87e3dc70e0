using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.Progression.Store;

/// <summary>An invisible full-area element of the pack preview: a drag pans the camera, or zooms it with left Shift held.</summary>
public sealed class PreviewCameraNav : HitArea, IDragHandler
{
    public float panFactor = 0.01f;
    public float zoomFactor = 0.02f;
    public Transform? cameraTransform;

    public void OnDrag(PointerEventData eventData)
    {
        if (cameraTransform == null) return;
        var d = eventData.Delta;
        var move = Input.GetKey(Key.LeftShift) ? new Vector3(0f, 0f, d.Y) * zoomFactor : -new Vector3(d.X, d.Y, 0f) * panFactor;
        cameraTransform.LocalPosition += move;
    }
}
