using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Race.Tracks;

namespace Game.Editor;

/// <summary>
/// The editor's full-screen input area under every control: a tap selects the piece under it, a drag pans the
/// camera in the track plane, a pinch or the mouse wheel zooms in whole levels.
/// </summary>
public sealed class LevelEditorInput : HitArea, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler
{
    private PieceSelection Selection => Object.World.Service<PieceSelection>();
    private PieceTable PlacedPieces => Object.World.Service<PieceTable>();

    public LevelEditorViewController? viewController;
    public float ZoomLevel = -5f;
    public float MinZoomLevel = -7f;
    public float MaxZoomLevel = 0f;
    /// <summary>Camera distance at zoom level 0.</summary>
    public float DefaultZoomDistance = 10f;
    /// <summary>Distance factor per zoom level.</summary>
    public float ZoomFactor = 1.5f;
    public Vector3 beginDragPosition;
    public int previousTouchCount;
    private Camera? cachedMainCamera;

    private Camera? MainCamera => cachedMainCamera != null && cachedMainCamera.IsAlive ? cachedMainCamera : cachedMainCamera = Camera.Main;

    private static Camera? EditorCamera => LevelEditorCamera.Instance?.levelEditorCamera;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        cachedMainCamera = Camera.Main;
    }

    protected override void OnStarted() => SetZoom(ZoomLevel);

    /// <summary>The camera distance from the track plane at a zoom level.</summary>
    public float DistanceFor(float level) => MathF.Pow(ZoomFactor, -level) * DefaultZoomDistance;

    public void SetZoom(float level)
    {
        ZoomLevel = level;
        var camera = EditorCamera;
        if (camera == null) return;
        var p = camera.Transform.Position;
        camera.Transform.Position = new Vector3(p.X, p.Y, -DistanceFor(level));
    }

    public void Zoom(float delta) => SetZoom(Math.Clamp(ZoomLevel + delta, MinZoomLevel, MaxZoomLevel));

    /// <summary>The point of the track plane under the pointer; zero without an event or a main camera.</summary>
    public Vector3 GetDragPosition(PointerEventData? eventData) => eventData == null ? Vector3.Zero : PlanePoint(MainCamera, eventData.Position);

    /// <summary>Where the ray through a screen point meets the plane z = 0.</summary>
    public static Vector3 PlanePoint(Camera? camera, Vector2 screen)
    {
        if (camera == null) return Vector3.Zero;
        var ray = camera.ScreenPointToRay(new Vector3(screen, 0f));
        if (MathF.Abs(ray.Direction.Z) < 1e-9f) return Vector3.Zero;
        return ray.Origin - ray.Direction * (ray.Origin.Z / ray.Direction.Z);
    }

    public void OnBeginDrag(PointerEventData eventData) => beginDragPosition = GetDragPosition(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        int touches = Math.Max(Input.TouchCount, 1);
        var camera = EditorCamera;
        if (touches == 2 && camera != null)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            float now = Vector2.Distance(a.Position, b.Position);
            float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            Zoom((now - before) / camera.PixelHeight * 10f);
        }
        else if (touches < 2)
        {
            if (touches == previousTouchCount && camera != null) camera.Transform.Position += beginDragPosition - GetDragPosition(eventData);
            else beginDragPosition = GetDragPosition(eventData);
        }
        previousTouchCount = touches;
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData) => Zoom(MathF.Round(eventData.ScrollDelta.Y, MidpointRounding.ToEven));

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Dragging) return;
        Tap(eventData.PressPosition);
    }

    /// <summary>Selects the next piece under a screen point after the selected one, or clears the selection.</summary>
    public void Tap(Vector2 screen)
    {
        var cell = viewController?.ActiveCell;
        var main = MainCamera;
        if (cell?.cachedPiece?.pieceRef is { } template && main != null)
        {
            var point = main.ScreenToWorldPoint(new Vector3(screen, -main.Transform.Position.Z));
            TrackManager.Instance?.SpawnPieceAt(template, new Vector3(point.X, point.Y, 0f), false);
            return;
        }
        var camera = EditorCamera ?? main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(new Vector3(screen, 0f));
        var selected = Selection.Selected;
        foreach (var piece in PlacedPieces.Blocks)
        {
            if (piece == selected || !piece.IntersectsRay(ray)) continue;
            Selection.Selected = piece;
            if (!piece.Persistent) viewController?.SetDeleteButtonShown(true);
            return;
        }
        Selection.Selected = null;
        viewController?.SetDeleteButtonShown(false);
    }
}
