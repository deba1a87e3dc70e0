/*
 * Keeps the on-screen widget over the selected piece. PieceSelection drives it in two ways: its
 * SelectionChanged event shows or hides the widget through the canvas group, and each late frame
 * reads Selected again to copy the piece's pivot and angle. The piece is only read here; the move
 * and rotate handles are what change it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core.Singletons;
using Game.Race.Tracks;

namespace Game.Editor;

/// <summary>The on-screen widget that follows the selected piece: a move handle and a rotate handle.</summary>
public sealed class Manipulator : SingleSceneSingleton<Manipulator>
{
    public MoveHandle? MoveHandle;
    public RotateHandle? RotateHandle;
    public CanvasGroup? canvasGroup;
    private Camera? cachedMainCamera;

    protected override void OnCreated()
    {
        base.OnCreated();
        canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void OnEnabled()
    {
        cachedMainCamera = Camera.Main;
        Object.World.Service<PieceSelection>().SelectionChanged += OnSelectionChanged;
    }

    protected override void OnDisabled() => Object.World.Service<PieceSelection>().SelectionChanged -= OnSelectionChanged;

    private void OnSelectionChanged(Piece? piece)
    {
        if (piece != null) Show();
        else Hide();
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    /// <summary>
    /// Hiding goes through the canvas group and leaves the object active, because disabling it
    /// would run OnDisabled and drop the subscription that has to show it again.
    /// </summary>
    private void SetShown(bool shown)
    {
        if (canvasGroup == null) return;
        canvasGroup.Interactable = shown;
        canvasGroup.BlocksRaycasts = shown;
        canvasGroup.Alpha = shown ? 1f : 0f;
    }

    protected override void OnLateFrame()
    {
        var piece = Object.World.Service<PieceSelection>().Selected;
        if (piece == null || !piece.IsAlive) return;
        if (cachedMainCamera == null || !cachedMainCamera.IsAlive) cachedMainCamera = Camera.Main;
        if (cachedMainCamera == null) return;
        var screen = cachedMainCamera.WorldToScreenPoint(piece.PivotPosition);
        Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        Transform.Rotation = MathX.Euler(0f, 0f, piece.Transform.LocalEulerAngles.Z);
        // This changes only the look; RotateHandle itself ignores drags for a piece that isn't
        // rotatable.
        if (RotateHandle?.CanvasGroup != null) RotateHandle.CanvasGroup.Alpha = piece.rotatable ? 1f : 0f;
    }
}
