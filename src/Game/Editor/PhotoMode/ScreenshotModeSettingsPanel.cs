/*
 * Shows and changes photo mode's settings, which live elsewhere: the sensitivity scale in the
 * screen's input area, the HUD and keep-camera flags in the screen itself. Main therefore has to
 * be set before the panel is opened, which ScreenshotViewController does as it appears. Each
 * change is written to its owner first, and then the text or button sprites are drawn from the
 * owner's value.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game.Editor.PhotoMode;

/// <summary>Photo mode's extra settings: the sensitivity slider, the HUD and keep-camera toggles, the camera reset.</summary>
public sealed class ScreenshotModeSettingsPanel : Component
{
    public Text? SensitivityText;
    public Slider? SensitivitySlider;
    [NotCopied] public ScreenshotViewController? Main;
    public Sprite? ButtonSpriteEnabled;
    public Sprite? ButtonSpriteDisabled;
    public Button? ToggleGameHUDButton;
    public Button? ToggleKeepTransformButton;
    public Button? SnowParticleButton;

    public bool Active => Object.ActiveSelf;

    /// <summary>There is no snow effect.</summary>
    public bool SnowParticleEnabled => false;

    public void SetActive(bool active)
    {
        Object.SetActive(active);
        if (!active) return;
        // The inverse of SetSensitivityScale: a scale of 1 gives (0 + 2) * 0.25 = 0.5 and a scale
        // of 4 gives 1. The slider is set without notifying, so opening the panel doesn't write
        // the scale back.
        if (Main?.Input != null) SensitivitySlider?.SetValueWithoutNotify((MathF.Log2(Main.Input.SensitivityScale) + 2f) * 0.25f);
        ShowScale();
        UpdateImages();
    }

    /// <summary>The slider's callback: 0 gives a scale of 0.25, 0.5 gives 1, 1 gives 4.</summary>
    public void SetSensitivityScale(float value)
    {
        if (Main?.Input == null) return;
        Main.Input.SensitivityScale = MathF.Pow(2f, 4f * value - 2f);
        ShowScale();
    }

    private void ShowScale()
    {
        if (SensitivityText != null && Main?.Input != null)
            SensitivityText.Value = Main.Input.SensitivityScale.ToString("0.00", Game.Core.Localization.QPLocalization.Culture);
    }

    public void ToggleGameHUDVisible()
    {
        if (Main == null) return;
        Main.RenderGameHUD = !Main.RenderGameHUD;
        UpdateImages();
    }

    public void ToggleKeepTransform()
    {
        if (Main == null) return;
        Main.KeepTransform = !Main.KeepTransform;
        UpdateImages();
    }

    public void ResetCamera() => Main?.Input?.ResetCamera();

    public void ToggleSnowEnabled() => UpdateImages();

    /// <summary>
    /// Without Main both flags count as off, so their buttons get the disabled sprite.
    /// </summary>
    private void UpdateImages()
    {
        SetImage(ToggleGameHUDButton, Main?.RenderGameHUD == true);
        SetImage(ToggleKeepTransformButton, Main?.KeepTransform == true);
        SetImage(SnowParticleButton, SnowParticleEnabled);
    }

    private void SetImage(Button? button, bool enabled)
    {
        var image = button?.GetComponent<Image>();
        if (image != null) image.Sprite = enabled ? ButtonSpriteEnabled : ButtonSpriteDisabled;
    }
}
