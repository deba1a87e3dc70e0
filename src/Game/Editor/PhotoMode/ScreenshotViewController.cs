/*
 * Runs the photo screen's life cycle around the free camera and the race HUD. ViewWillAppear
 * detaches the camera and connects the settings panel, ViewDidAppear remembers the HUD's state and
 * applies the player's choice, and ViewWillDisappear undoes both. RenderGameHUD and KeepTransform
 * are set by the panel and take effect at once through their setters.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.UIKit.QPGUI;

namespace Game.Editor.PhotoMode;

/// <summary>
/// Photo mode over a paused race: the race's main camera flies free while the screen shows, the race HUD hides
/// unless asked for, and the camera goes back onto its rig (or keeps its new place) when the screen goes.
/// </summary>
public sealed class ScreenshotViewController : QPViewController
{
    public CanvasGroup? CanvasGroup;
    public ScreenshotModeInput? Input;
    public Text? LogMessageText;
    public ScreenshotModeSettingsPanel? ExtraSettingsPanel;
    /// <summary>The race HUD's screen object.</summary>
    public SceneObject? GameHUD;
    public CanvasGroup? GameHUDCanvasGroup;
    [NotCopied] public bool previousGameHUDActiveState;
    private bool renderGameHUD;
    private bool keepTransform;

    public bool RenderGameHUD
    {
        get => renderGameHUD;
        set
        {
            renderGameHUD = value;
            UpdateGameHUDVisibility();
        }
    }

    public bool KeepTransform
    {
        get => keepTransform;
        set
        {
            keepTransform = value;
            // The input area holds its own copy because ReattachCamera reads it there, so the flag
            // should be changed through this property.
            if (Input != null) Input.KeepTransformOnReattach = value;
        }
    }

    public override void ViewWillAppear()
    {
        if (Input != null)
        {
            // The camera must be assigned before DetachCamera, which does nothing without one.
            Input.MainCamera = Camera.Main;
            Input.DetachCamera();
        }
        CanvasGroup ??= GetComponent<CanvasGroup>();
        if (GameHUD != null) GameHUDCanvasGroup ??= GameHUD.GetComponent<CanvasGroup>();
        if (ExtraSettingsPanel != null) ExtraSettingsPanel.Main = this;
        if (LogMessageText != null) LogMessageText.Value = "";
    }

    public override void ViewDidAppear()
    {
        // Read before UpdateGameHUDVisibility switches the HUD object, or the photo mode state
        // would be restored on leaving.
        previousGameHUDActiveState = GameHUD != null && GameHUD.ActiveSelf;
        // A HUD shown for the picture is only to be seen; it must not take the drags that fly the
        // camera.
        if (GameHUDCanvasGroup != null) GameHUDCanvasGroup.BlocksRaycasts = false;
        UpdateGameHUDVisibility();
    }

    public override void ViewWillDisappear()
    {
        if (GameHUDCanvasGroup != null)
        {
            // Alpha returns to 1 whatever RenderGameHUD says, since the HUD's earlier active state
            // alone decides whether it shows again.
            GameHUDCanvasGroup.BlocksRaycasts = true;
            GameHUDCanvasGroup.Alpha = 1f;
        }
        GameHUD?.SetActive(previousGameHUDActiveState);
        Input?.ReattachCamera();
    }

    public void UpdateGameHUDVisibility()
    {
        if (GameHUDCanvasGroup != null) GameHUDCanvasGroup.Alpha = renderGameHUD ? 1f : 0f;
        GameHUD?.SetActive(renderGameHUD);
    }

    public void OnBackButtonClick() => Back();

    public void ToggleExtraSettings() => ExtraSettingsPanel?.SetActive(!ExtraSettingsPanel.Active);

    public void Log(string message)
    {
        if (LogMessageText != null) LogMessageText.Value = message;
        Engine.Platform.Log.Info(message);
    }

    public void LogFormat(string format, params object[] arguments) => Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arguments));

    public void OnPictureButtonClick() { }

    public void OnUploadButtonClick() { }
}
