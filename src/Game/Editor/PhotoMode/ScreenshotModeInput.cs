/*
 * Flies the race camera by pointer input while it is detached from its rig. DetachCamera must come
 * first: it saves the parent and local pose that ReattachCamera and ResetCamera later need. OnDrag
 * picks one action per event, in the order rotate, roll, pinch zoom, move, and measures it against
 * the values left by the previous event. Rotate and Roll change CameraRotation and then copy it to
 * the camera, while Zoom and Translate move the camera directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Game.Editor.PhotoMode;

/// <summary>
/// Photo mode's full-screen input area: it frees the race's main camera from its rig and flies it by drags
/// (move; rotate with the rotate button or Left Shift; roll with the roll button or Left Control), pinches and the wheel.
/// </summary>
public sealed class ScreenshotModeInput : HitArea, IBeginDragHandler, IDragHandler, IScrollHandler, IPointerClickHandler
{
    public const float RotationSensitivity = 0.1388889f;
    public const float DragSensitivity = 0.018518519f;
    public const float ZoomSensitivity = 0.9f;

    public Camera? MainCamera;
    public float SensitivityScale = 1f;
    public ModifierButton? RotateModifierButton;
    public ModifierButton? RollModifierButton;
    public Vector2 BeginDragPosition;
    public Vector2 LastRotationDragPosition;
    public float LastRollInput;
    public int PreviousTouchCount;
    public Transform? PreviousCameraAttachment;
    /// <summary>
    /// The orientation that turns build on; it must be read again from the camera whenever
    /// something else turns it, or the next Rotate or Roll would jump back.
    /// </summary>
    public Quaternion CameraRotation = Quaternion.Identity;
    public bool KeepTransformOnReattach;
    private bool detached;
    private Vector3 attachedLocalPosition;
    private Quaternion attachedLocalRotation = Quaternion.Identity;

    /// <summary>True while the camera flies free of its rig.</summary>
    public bool IsDetached => detached;

    private Transform? CameraTransform => MainCamera != null && MainCamera.IsAlive ? MainCamera.Transform : null;

    public void DetachCamera()
    {
        var camera = CameraTransform;
        // A second detach would overwrite the saved rig and pose with those of the free camera, so
        // it is refused.
        if (detached || camera == null) return;
        PreviousCameraAttachment = camera.Parent;
        attachedLocalPosition = camera.LocalPosition;
        attachedLocalRotation = camera.LocalRotation;
        camera.SetParent(null, true);
        CameraRotation = camera.Rotation;
        detached = true;
    }

    /// <summary>Puts the camera back on its rig: where the player left it with keep-transform, else in the pose it had before.</summary>
    public void ReattachCamera()
    {
        var camera = CameraTransform;
        if (!detached || camera == null) return;
        var rig = PreviousCameraAttachment != null && PreviousCameraAttachment.Object.IsAlive ? PreviousCameraAttachment : null;
        camera.SetParent(rig, KeepTransformOnReattach);
        if (!KeepTransformOnReattach) camera.SetLocalPositionAndRotation(attachedLocalPosition, attachedLocalRotation);
        PreviousCameraAttachment = null;
        detached = false;
    }

    /// <summary>The free camera jumps back to the rig's pose and stays free.</summary>
    public void ResetCamera()
    {
        var camera = CameraTransform;
        if (!detached || camera == null) return;
        var rig = PreviousCameraAttachment != null && PreviousCameraAttachment.Object.IsAlive ? PreviousCameraAttachment : null;
        // The saved pose is local to the rig, so the camera is hung on the rig for a moment to
        // land where the rig is now, then released with its world pose kept.
        camera.SetParent(rig, false);
        camera.SetLocalPositionAndRotation(attachedLocalPosition, attachedLocalRotation);
        camera.SetParent(null, true);
        CameraRotation = camera.Rotation;
    }

    /// <summary>The angle in degrees of a screen point around the screen centre.</summary>
    public static float ComputeRollInput(Vector2 point) => ComputeRollInput(point, out _);

    public static float ComputeRollInput(Vector2 point, out float distance)
    {
        var v = point - new Vector2(Engine.Platform.Screen.Width, Engine.Platform.Screen.Height) * 0.5f;
        distance = v.Length();
        return MathF.Atan2(v.Y, v.X) * 57.29578f;
    }

    public void Rotate(float x, float y)
    {
        var camera = CameraTransform;
        if (camera == null) return;
        // Both axes are read before turning, so the vertical turn uses the camera's right axis
        // from before the horizontal one. A drag of 72 pixels turns by about 10 degrees.
        var up = camera.Up;
        var right = camera.Right;
        CameraRotation = MathX.AngleAxis(x * -RotationSensitivity, up) * CameraRotation;
        CameraRotation = MathX.AngleAxis(y * RotationSensitivity, right) * CameraRotation;
        UpdateRotation();
    }

    public void Roll(float delta)
    {
        var camera = CameraTransform;
        if (camera == null) return;
        // Takes the short way round where the angle jumps between 180 and -180: from 179 to -179
        // the delta is -358, which becomes 2.
        if (delta < -180f) delta += 360f;
        else if (delta > 180f) delta -= 360f;
        CameraRotation = MathX.AngleAxis(-delta, camera.Forward) * CameraRotation;
        UpdateRotation();
    }

    public void Zoom(float delta)
    {
        var camera = CameraTransform;
        if (camera != null) camera.Position += camera.Forward * (delta * ZoomSensitivity * SensitivityScale);
    }

    public void Translate(float x, float y)
    {
        var camera = CameraTransform;
        // The camera moves against the drag, so the scene seems to follow the pointer. At scale 1,
        // 54 pixels move it by about 1 unit.
        if (camera != null) camera.Position += (-camera.Right * x + -camera.Up * y) * (DragSensitivity * SensitivityScale);
    }

    public void UpdateRotation()
    {
        var camera = CameraTransform;
        if (camera != null) camera.Rotation = CameraRotation;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        BeginDragPosition = LastRotationDragPosition = eventData.Position;
        LastRollInput = ComputeRollInput(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var p = eventData.Position;
        // A mouse drag reports no touches and is counted as one.
        int touches = Math.Max(Input.TouchCount, 1);
        float angle = ComputeRollInput(p, out float distance);
        if (RotateModifierButton is { Held: true } || Input.GetKey(Key.LeftShift))
        {
            var d = p - LastRotationDragPosition;
            Rotate(d.X, d.Y);
        }
        else if (RollModifierButton is { Held: true } || Input.GetKey(Key.LeftControl))
        {
            // Near the screen centre a tiny movement is a large change of angle, so roll is
            // ignored within a tenth of the screen height, which is 108 pixels at 1080.
            if (distance > 0.1f * Engine.Platform.Screen.Height) Roll(angle - LastRollInput);
        }
        else if (touches == 2 && MainCamera != null)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            float now = Vector2.Distance(a.Position, b.Position);
            // Taking away each finger's last movement gives the earlier gap. If the gap grows by a
            // tenth of the camera's pixel height, Zoom gets 1 and moves 0.9 units forward at scale
            // 1.
            float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            Zoom((now - before) / MainCamera.PixelHeight * 10f);
        }
        else if (touches < 2 && touches == PreviousTouchCount)
        {
            // Reached only if the touch count is the same as at the previous event, so lifting one
            // finger after a pinch doesn't make the camera leap.
            var d = p - BeginDragPosition;
            Translate(d.X, d.Y);
        }
        // Updated whichever action ran, so changing the modifier in mid-drag starts from the
        // current point.
        LastRollInput = angle;
        BeginDragPosition = LastRotationDragPosition = p;
        PreviousTouchCount = touches;
    }

    public void OnScroll(PointerEventData eventData)
    {
        float y = eventData.ScrollDelta.Y;
        // Rounds away from zero so that small wheel steps still count: 0.2 zooms by 1 and -1.5 by
        // -2.
        if (y != 0f) Zoom(MathF.Sign(y) * MathF.Ceiling(MathF.Abs(y)));
    }

    public void OnPointerClick(PointerEventData eventData) { }
}
