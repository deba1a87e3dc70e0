using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.Core.Files;
using Game.Core.Singletons;
using Game.Race.Controller;
using Game.Race.Tracks;
using Game.UIKit.QPGUI;

namespace Game.Editor;

/// <summary>
/// The level editor's scene component: once the scene's race controller has built the edited track (the draft,
/// or the "TEMPLATE" track for a new level) and its HUD has pushed the editor screen, it takes that screen's
/// controls, places the editor camera at the start and reports ready; it keeps the scene's main camera on the
/// editor camera while editing (blended in over 1 s when the scene opens) and the delete button usable only while
/// a piece that may go is selected.
/// </summary>
public sealed class LevelEditor : SingleSceneSingleton<LevelEditor>
{
    private PieceSelection Selection => Object.World.Service<PieceSelection>();
    private PieceTable PlacedPieces => Object.World.Service<PieceTable>();

    public const float CameraBlendSeconds = 1f;

    public LevelEditorCamera? Camera;
    public LevelEditorInput? InputArea;
    public Manipulator? Manipulator;
    public Button? deleteButton;
    public TrackManager? trackManager;
    /// <summary>The editor screen of the in-race GUI, taken once the HUD has pushed it.</summary>
    [NotCopied] public LevelEditorViewController? editorScreen;
    /// <summary>The in-race screen stack the editor screen is on (the world chooser goes over it).</summary>
    [NotCopied] public QPNavigationController? navigationController;
    private Camera? mainCamera;
    private float blend = 1f;
    private float blendSeconds = CameraBlendSeconds;
    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation;

    /// <summary>True once the edited track is built and the editor screen shows.</summary>
    public bool IsReady { get; private set; }

    protected override void OnStarted()
    {
        SwitchToEditorCamera(CameraBlendSeconds);
        StartRoutine(LoadRoutine());
    }

    /// <summary>Brings the scene's main camera onto the editor camera over the given time (0: at once).</summary>
    public void SwitchToEditorCamera(float seconds)
    {
        mainCamera = Engine.Rendering.Camera.Main;
        if (mainCamera == null) return;
        blendSeconds = seconds;
        blend = seconds > 0f ? 0f : 1f;
        blendFromPosition = mainCamera.Transform.Position;
        blendFromRotation = mainCamera.Transform.Rotation;
    }

    private IEnumerator LoadRoutine()
    {
        Selection.Selected = null;
        var manager = trackManager ?? TrackManager.Instance;
        if (manager == null) yield break;
        yield return null;
        LevelEditorViewController? screen = null;
        while (true)
        {
            var levelManager = LevelManager.Instance;
            screen = levelManager?.gameHUDViewController?.levelEditorViewController as LevelEditorViewController;
            if (screen != null && screen.NavigationController != null && manager.trackContainers.Length > 0 && !manager.IsLoading) break;
            yield return null;
        }
        editorScreen = screen;
        navigationController = screen.NavigationController;
        InputArea = screen.InputArea;
        Manipulator = screen.Manipulator;
        deleteButton = screen.DeleteButton?.GetComponent<Button>();
        PlaceCameraAtStart(manager);
        IsReady = true;
    }

    /// <summary>
    /// A draft that cannot be read is renamed aside ("name.json.unreadable-time") so that saving the editor's
    /// fresh track under its name never overwrites it.
    /// </summary>
    public static bool KeepUnreadableDraftAside(string draftName)
    {
        var file = draftName + Track.fileExtension;
        if (!IOUtil.FileExists(file, Track.fileSubPath)) return false;
        var text = Track.LoadJson(draftName, TrackFileLocation.LocalFolder);
        if (Track.InternalLoadTrack(text) != null) return false;
        var stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = file + ".unreadable-" + stamp;
        for (int i = 1; IOUtil.FileExists(kept, Track.fileSubPath); i++) kept = file + ".unreadable-" + stamp + "-" + i;
        bool moved = IOUtil.RenameFile(file, kept, Track.fileSubPath, false);
        Log.Error("LevelEditor::KeepUnreadableDraftAside the draft \"" + draftName + "\" could not be read; " + (moved ? "kept as \"" + kept + "\"" : "it could not be moved aside"));
        return moved;
    }

    /// <summary>The editor camera looks at the start block from 20 units further along the track, at the building area's middle height.</summary>
    private void PlaceCameraAtStart(TrackManager manager)
    {
        var camera = Camera ?? LevelEditorCamera.Instance;
        if (camera == null) return;
        var p = camera.Transform.Position;
        Piece? start = null;
        foreach (var piece in PlacedPieces.Blocks)
            if (piece.Data.IsStart) { start = piece; break; }
        var focus = start != null ? start.PivotPosition + new Vector3(20f, 0f, 0f) : new Vector3(p.X, LevelEditorBounds.Current.Center.Y, 0f);
        camera.Transform.Position = new Vector3(focus.X, focus.Y, p.Z);
    }

    protected override void OnFrame()
    {
        if (deleteButton != null) deleteButton.Interactable = Selection.Selected is { Persistent: false };
    }

    protected override void OnLateFrame()
    {
        var target = Camera?.levelEditorCamera;
        if (mainCamera == null || !mainCamera.IsAlive || target == null || mainCamera == target) return;
        // A test ride's camera follows the ride.
        if (LevelManager.Instance is { IsLevelEditorTesting: true }) return;
        if (blend < 1f) blend = MathF.Min(1f, blend + Time.UnscaledDeltaTime / blendSeconds);
        float t = blend * blend * (3f - 2f * blend);
        mainCamera.Transform.Position = Vector3.Lerp(blendFromPosition, target.Transform.Position, t);
        mainCamera.Transform.Rotation = Quaternion.Slerp(blendFromRotation, target.Transform.Rotation, t);
        // The editor camera's upright view on this window's shape (the far layer's camera follows the main one's).
        mainCamera.fieldOfView = target.EffectiveFieldOfView;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (Selection.Selected != null && !Selection.Selected.IsAlive) Selection.Selected = null;
    }
}
