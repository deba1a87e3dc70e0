/*
 * Turns the selected piece about its pivot, by dragging the handle or by whole steps from the
 * keyboard. A drag compares the pointer's angle around the handle with the angle at the press and
 * adds the difference to the piece's starting angle. Both ways end in TurnTo, and then
 * UpdateTransformData is called: at the end of a drag, or at once for keyboard steps.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Race.Tracks;

namespace Game.Editor;

/// <summary>The manipulator's rotate handle: dragging it round turns the selected piece about its pivot in steps of <see cref="Snap"/> degrees.</summary>
public sealed class RotateHandle : HitArea, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IScrollHandler
{
    private PieceSelection Selection => Object.World.Service<PieceSelection>();

    public LevelEditorViewController? viewController;
    /// <summary>The rotation step in degrees; 0 turns freely.</summary>
    public float Snap = 15f;
    public float startBlockAngle;
    public float startAngle;
    public float snappedAngle;
    public Vector3 pivotWorldPosition;
    public CanvasGroup? CanvasGroup;

    /// <summary>
    /// Null for no selection and for a piece that may not turn, so every caller needs just one
    /// check.
    /// </summary>
    private Piece? Rotatable => Selection.Selected is { rotatable: true } piece ? piece : null;

    private Vector2 HandleScreenPosition => new(Transform.Position.X, Transform.Position.Y);

    public void OnBeginDrag(PointerEventData eventData)
    {
        var piece = Rotatable;
        if (piece == null) return;
        startBlockAngle = piece.Transform.EulerAngles.Z;
        var h = HandleScreenPosition;
        startAngle = MathF.Atan2(eventData.PressPosition.Y - h.Y, eventData.PressPosition.X - h.X);
        pivotWorldPosition = piece.PivotPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var piece = Rotatable;
        if (piece == null) return;
        var h = HandleScreenPosition;
        float angle = MathF.Atan2(eventData.Position.Y - h.Y, eventData.Position.X - h.X);
        float target = startBlockAngle + (angle - startAngle) * 57.29578f;
        // Snaps the angle itself and not the change: with a step of 15, a target of 50 becomes 45.
        // A full-turn jump of the pointer angle adds 360, which is 24 steps, so the piece looks
        // the same.
        if (Snap != 0f) target = MathF.Round(target / Snap, MidpointRounding.ToEven) * Snap;
        if (target == snappedAngle) return;
        snappedAngle = target;
        TurnTo(piece, target, pivotWorldPosition);
    }

    public void OnEndDrag(PointerEventData eventData) => Rotatable?.UpdateTransformData();

    /// <summary>Turns the selected piece by whole steps about its pivot (the keyboard's rotation); the record is updated.</summary>
    public void RotateSteps(int steps)
    {
        var piece = Rotatable;
        if (piece == null || steps == 0) return;
        float step = Snap != 0f ? Snap : 15f;
        float current = piece.Transform.EulerAngles.Z;
        // Goes to the nearest step first, so a piece at 50 degrees turned by one step lands on 60
        // and not 65.
        float target = (MathF.Round(current / step, MidpointRounding.ToEven) + steps) * step;
        TurnTo(piece, target, piece.PivotPosition);
        piece.UpdateTransformData();
    }

    private static void TurnTo(Piece piece, float degrees, Vector3 pivot)
    {
        piece.Transform.Rotation = MathX.Euler(0f, 0f, degrees);
        // Turning moves the pivot unless it lies at the piece's origin, so that drift is taken
        // back. For a piece at (0, 0) with its pivot at (2, 0), a 90 degree turn puts the pivot at
        // (0, 2), and the piece moves to (2, -2).
        piece.Transform.Position -= piece.PivotPosition - pivot;
        piece.Disconnect();
    }

    public void OnPointerClick(PointerEventData eventData) => viewController?.InputArea?.OnPointerClick(eventData);

    public void OnScroll(PointerEventData eventData) => viewController?.InputArea?.OnScroll(eventData);
}
