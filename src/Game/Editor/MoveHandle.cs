/*
 * Turns a drag on the handle into a move of the selected piece. OnBeginDrag stores the piece's
 * position, each OnDrag places the piece anew from that start, and OnEndDrag calls
 * UpdateTransformData when the drag is over. Clicks and scrolling that land on the handle are
 * passed to the editor's input area, so the handle doesn't swallow them.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Race.Tracks;

namespace Game.Editor;

/// <summary>The manipulator's move handle: dragging it moves the selected piece in the track plane, clamped and snapped.</summary>
public sealed class MoveHandle : HitArea, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IScrollHandler
{
    private PieceSelection Selection => Object.World.Service<PieceSelection>();

    public LevelEditorViewController? viewController;
    public Vector3 startBlockPosition;
    private Camera? cachedMaincamera;

    private Camera? MainCamera => cachedMaincamera != null && cachedMaincamera.IsAlive ? cachedMaincamera : cachedMaincamera = Camera.Main;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        cachedMaincamera = Camera.Main;
    }

    /// <summary>Remembers where the selected piece starts: its pivot or its position.</summary>
    public void SetStartDragPos(bool pivot)
    {
        var piece = Selection.Selected;
        if (piece != null) startBlockPosition = pivot ? piece.PivotPosition : piece.Transform.Position;
    }

    public void SetStartDragPos(Vector3 worldPosition) => startBlockPosition = worldPosition;

    public void OnBeginDrag(PointerEventData eventData) => SetStartDragPos(false);

    public void OnDrag(PointerEventData eventData)
    {
        var piece = Selection.Selected;
        var camera = MainCamera;
        if (eventData == null || camera == null || piece == null) return;
        // The offset is counted from the press and not from the last event, so corrections made by
        // PostTransform can't add up over a drag. With the press at x 2 and the pointer at x 5 on
        // the plane, a piece that started at x 10 is put at 13 before PostTransform.
        var from = LevelEditorInput.PlanePoint(camera, eventData.PressPosition);
        var to = LevelEditorInput.PlanePoint(camera, eventData.Position);
        piece.Transform.Position = startBlockPosition + (to - from);
        piece.PostTransform(LevelEditorBounds.Current);
    }

    public void OnEndDrag(PointerEventData eventData) => Selection.Selected?.UpdateTransformData();

    public void OnPointerClick(PointerEventData eventData) => viewController?.InputArea?.OnPointerClick(eventData);

    public void OnScroll(PointerEventData eventData) => viewController?.InputArea?.OnScroll(eventData);
}
