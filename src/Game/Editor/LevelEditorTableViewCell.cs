/*
 * Shows one palette piece with its remaining count, and turns a drag on it into either a list
 * scroll or a new piece on the track. OnBeginDrag chooses the mode, OnDrag spawns the piece once
 * the pointer is far enough across and then feeds the move handle, and OnEndDrag closes whichever
 * was running. OnFrame keeps the count in step with the track.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core.Constants;
using Game.Race.Tracks;

namespace Game.Editor;

/// <summary>
/// One palette cell: the piece's icon, name and how many are left. Dragged sideways out of the list it creates
/// the piece where the drag began and drags it on like the move handle; dragged up or down it scrolls the list.
/// </summary>
public sealed class LevelEditorTableViewCell : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum DragMode { Scroll = 0, CreatePiece = 1, DragPiece = 2 }

    public static readonly Color faded = new(1f, 1f, 1f, 0.25f);

    public LevelEditorViewController? ViewController;
    public Image? backgroundImageGraphic;
    public Text? nameTextGraphic;
    public Text? amountTextGraphic;
    public SceneObject? objectAmount;
    /// <summary>
    /// Set by UpdateCellVisuals; until then OnFrame and CreatePiece do nothing.
    /// LevelEditorInput.Tap also reads it, to place this piece when the cell is the active one.
    /// </summary>
    [NotCopied] public TrackPieceViewData? cachedPiece;
    public DragMode dragMode;
    private int available = 4;
    private Camera? cachedMainCamera;

    /// <summary>How many of this piece may still be placed; <see cref="int.MaxValue"/> for unlimited pieces.</summary>
    public int Available
    {
        get => available;
        set
        {
            if (amountTextGraphic != null) amountTextGraphic.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (backgroundImageGraphic != null) backgroundImageGraphic.Color = value != 0 ? Color.White : faded;
            available = value;
        }
    }

    protected override void OnEnabled() => cachedMainCamera = Camera.Main;

    /// <summary>A piece's palette name in the player's language ("editor_piece_{id}_txt"), else its template's name.</summary>
    public static string NameOf(TrackPieceViewData data)
    {
        var translated = Core.Localization.QPLocalization.GetTranslation("editor_piece_" + data.id + "_txt", false);
        return translated.Length > 0 ? translated : data.name;
    }

    public void UpdateCellVisuals(TrackPieceViewData? data)
    {
        if (data == null) return;
        cachedPiece = data;
        if (backgroundImageGraphic != null && data.icon != null) backgroundImageGraphic.Sprite = data.icon;
        if (nameTextGraphic != null) nameTextGraphic.Value = NameOf(data);
        objectAmount?.SetActive(data.maxAmount != -1);
    }

    protected override void OnFrame()
    {
        var manager = TrackManager.Instance;
        if (manager == null || cachedPiece == null) return;
        // With a limit of 4 and 3 already placed this gives 1; a maxAmount of -1 skips the count
        // and gives int.MaxValue.
        int left = cachedPiece.maxAmount == -1 ? int.MaxValue : cachedPiece.maxAmount - manager.GetBuildingBlockUsedAmount(cachedPiece.id);
        if (left != available) Available = left;
    }

    private ScrollRect? Scroller => ViewController?.ScrollRect;

    private MoveHandle? Mover => ViewController?.Manipulator?.MoveHandle;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A drag of (30, 10) becomes about (0.95, 0.32) and counts as sideways. With no movement
        // the result is NaN, the comparison below is false, and the drag scrolls.
        var direction = Vector2.Normalize(eventData.Position - eventData.PressPosition);
        var manager = TrackManager.Instance;
        // At the piece limit (or with none of this kind left) a sideways drag scrolls like any other.
        if (available != 0 && MathF.Abs(direction.X) > MathF.Abs(direction.Y)
            && manager != null && manager.GetTotalBlocksUsed() < KZConstants.C_LEVELEDITOR_MAXPIECES)
        {
            dragMode = DragMode.CreatePiece;
            return;
        }
        dragMode = DragMode.Scroll;
        Scroller?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        switch (dragMode)
        {
            case DragMode.Scroll:
                Scroller?.OnDrag(eventData);
                return;
            case DragMode.CreatePiece:
                // The threshold is a quarter of the screen's height, not its width: at a height of
                // 1080 the pointer's x must exceed 270 before a piece is made.
                if (eventData.Position.X / Engine.Platform.Screen.Height <= 0.25f) return;
                // On failure the mode stays CreatePiece, so the next drag event tries again.
                if (!CreatePiece(eventData.PressPosition)) return;
                dragMode = DragMode.DragPiece;
                // The event that created the piece also moves it, so the piece catches up with the
                // pointer at once.
                goto case DragMode.DragPiece;
            case DragMode.DragPiece:
                Mover?.OnDrag(eventData);
                return;
        }
    }

    private bool CreatePiece(Vector2 pressPosition)
    {
        var manager = TrackManager.Instance;
        if (manager == null || cachedPiece == null) return false;
        if (cachedMainCamera == null || !cachedMainCamera.IsAlive) cachedMainCamera = Camera.Main;
        if (cachedMainCamera == null) return false;
        // The depth is the camera's distance to the track plane: a camera at z = -50 gives 50,
        // which puts the point on z = 0 under the place where the press began.
        var point = cachedMainCamera.ScreenToWorldPoint(new Vector3(pressPosition, -cachedMainCamera.Transform.Position.Z));
        var piece = manager.SpawnPieceAt(cachedPiece.pieceRef, new Vector3(point.X, point.Y, 0f), true);
        if (piece == null) return false;
        ViewController?.SetDeleteButtonShown(true);
        // Must come before the first Mover.OnDrag, which follows in the same event.
        Mover?.SetStartDragPos(false);
        return true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // A drag that ends still in CreatePiece has nothing to close, since no piece was spawned
        // and the scroller was never told of a begin.
        if (dragMode == DragMode.Scroll) Scroller?.OnEndDrag(eventData);
        else if (dragMode == DragMode.DragPiece) Mover?.OnEndDrag(eventData);
        dragMode = DragMode.Scroll;
    }

    public void OnScroll(PointerEventData eventData) => Scroller?.OnScroll(eventData);
}
