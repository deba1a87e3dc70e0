using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Geometry;
using Game.Core.Identifiers;
using Game.Core.Scenes;
using Game.Race.Controller;
using Game.Race.Tracks;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Editor;

/// <summary>
/// The editor screen, on the in-race screen stack over the HUD: its buttons (delete, clear, save, world, play
/// test, back), the pieces-used counter, the palette's scroll view and the tutorial overlay. The Delete key acts as the delete button, Q and E turn the selected piece.
/// </summary>
public sealed class LevelEditorViewController : QPViewController
{
    public const string POPUP_LEVEL_SAVED = "PopupLevelSaved";
    public const string POPUP_LEVEL_NOT_SAVED = "PopupLevelNotSaved";

    public SceneObject[] TutorialObjects = Array.Empty<SceneObject>();
    public Camera? EditorCamera;
    public LevelEditorInput? InputArea;
    public ScrollRect? ScrollRect;
    public Manipulator? Manipulator;
    public LevelEditorTableViewCell? ActiveCell;
    public SceneObject? DeleteButton;
    public Text? textAmountLeftValue;
    public LevelCreator.SelectWorldViewController? selectWorldViewController;
    [NotCopied] public bool isLoadingMainMenu;
    [NotCopied] public bool isShowingWorldSelect;
    [NotCopied] public int previousPiecesLeft = -1;

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var obj in TutorialObjects) obj?.SetActive(true);
    }

    public override void ViewWillAppear()
    {
        isShowingWorldSelect = false;
        if (LevelManager.Exists) LevelEditor.Instance?.SwitchToEditorCamera(0f);
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen("Level Editor");

    /// <summary>Popped by the play test (not covered by the world chooser): the edited track is test-ridden in this scene.</summary>
    public override void ViewDidDisappear()
    {
        if (isShowingWorldSelect || isLoadingMainMenu) return;
        LevelManager.Instance?.StartGame(false, false, false);
    }


    protected override void OnFrame()
    {
        if (LoadSceneLoader.IsLoading) return;
        if (Input.GetKeyDown(Key.Delete)) OnDeletePieceButtonClick();
        if (Input.GetKeyDown(Key.Q)) Manipulator?.RotateHandle?.RotateSteps(1);
        if (Input.GetKeyDown(Key.E)) Manipulator?.RotateHandle?.RotateSteps(-1);
        var manager = TrackManager.Instance;
        if (manager == null) return;
        int used = manager.GetTotalBlocksUsed();
        if (used == previousPiecesLeft) return;
        previousPiecesLeft = used;
        if (textAmountLeftValue != null) textAmountLeftValue.Value = string.Format("{0} / {1}", used, KZConstants.C_LEVELEDITOR_MAXPIECES);
    }

    public void SetDeleteButtonShown(bool shown) => DeleteButton?.SetActive(shown);

    public void OnDeletePieceButtonClick()
    {
        TrackManager.Instance?.Delete();
        SetDeleteButtonShown(false);
    }

    public void OnClearLevelButtonClick()
    {
        TrackManager.Instance?.Clear();
        Manipulator?.Hide();
        SetDeleteButtonShown(false);
    }

    public void OnSaveLevelButtonClick()
    {
        var manager = TrackManager.Instance;
        if (manager == null) return;
        LevelEditorPopups.Show(manager.Save() ? POPUP_LEVEL_SAVED : POPUP_LEVEL_NOT_SAVED);
    }

    /// <summary>Saves the draft and pops this screen, whose disappearing starts the test ride.</summary>
    public void OnPlayTestButtonClick()
    {
        var manager = TrackManager.Instance;
        if (manager == null || manager.tracks.Count == 0 || isLoadingMainMenu) return;
        RaycastHitExtension.ClearMeshCache();
        if (manager.trackContainers.Length > 0) manager.trackContainers[0].RecalculateBounds();
        if (!manager.Save()) return;
        if (NavigationController is { IsInTransition: false } nav) nav.PopViewController(true);
    }

    /// <summary>Pushes the world chooser over the editor; its back returns here without a test run.</summary>
    public void OnWorldSelectButtonClick()
    {
        if (NavigationController is not { IsInTransition: false } nav || selectWorldViewController == null) return;
        isShowingWorldSelect = true;
        selectWorldViewController.SetValues(LevelCreator.SelectWorldType.Level_Editor);
        nav.PushViewController(selectWorldViewController, true);
    }

    public override void Back() => OnBackButtonClick();

    /// <summary>Back to the menu's Create tab; unsaved changes are dropped. A second press while loading is ignored.</summary>
    public void OnBackButtonClick()
    {
        if (isLoadingMainMenu) return;
        var controller = GameController.Instance;
        if (controller == null) return;
        GameController.PlayerData.navigateToToken = NavigateToType.LevelCreator_Create;
        isLoadingMainMenu = true;
        controller.LoadMainMenuScene(false, true, false);
    }

    public void OnTutorialOverlayClick()
    {
        foreach (var obj in TutorialObjects) obj?.SetActive(false);
    }
}
