/*
 * Builds the photo mode screen in code and registers the builder with Resources under a template
 * path. Build puts the controller on a full-screen child of the canvas, then creates the controls
 * around it and binds their clicks straight to methods of the controller or of the settings panel.
 * BuildSettings makes that panel and returns it hidden, for the controller to keep. The controller
 * and the panel must therefore exist before the buttons that call them. Button, Modifier and
 * Slider are the shared shapes for the controls.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Editor.PhotoMode;
using Game.UIKit.QPGUI;

namespace Content.Scenes;

/// <summary>
/// Photo mode's screen, the template "GUI/PhotoMode" that a paused race shows over itself: the fly-around input
/// area, the held rotate and roll buttons, the back button, a message line and the settings panel (sensitivity,
/// HUD, keep camera, snow, reset).
/// </summary>
public static class PhotoModeScreen
{
    public const string TemplatePath = "GUI/PhotoMode";

    private static readonly Color Ink = new(0.08f, 0.16f, 0.3f, 1f);
    private static readonly Color Aqua = new(0.12f, 0.72f, 0.95f, 1f);
    private static readonly Color Pink = new(1f, 0.35f, 0.65f, 1f);
    private static readonly Color Orange = new(1f, 0.6f, 0.12f, 1f);
    private static readonly Color Coral = new(1f, 0.38f, 0.35f, 1f);

    /// <summary>
    /// Hands over the builder, not a finished screen. The path has to be registered before anything
    /// asks Resources for it.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(TemplatePath, Build);

    private static SceneObject Build()
    {
        var canvas = UiBuilder.ScreenCanvas("PhotoModeCanvas", 60);
        canvas.AddComponent<QPGraphicRaycaster>();
        var screenObject = UiBuilder.Child(canvas, "ScreenshotViewController", Vector2.Zero, Vector2.One, Vector2.Zero);
        var group = screenObject.AddComponent<CanvasGroup>();
        // Added before any control is made, because the Back and Settings buttons below take
        // methods of this very instance as their click handlers.
        var screen = screenObject.AddComponent<ScreenshotViewController>();
        screen.CanvasGroup = group;
        screen.backButtonEnabled = true;

        // Covers the whole screen and is created before the buttons, so that in sibling order it
        // lies beneath them. Moved after them, it would lie on top of the controls.
        var input = UiBuilder.Child(screenObject, "ScreenshotModeInput", Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<ScreenshotModeInput>();
        screen.Input = input;

        Button(screenObject, "BackButton", new Vector2(0f, 1f), new Vector2(85, -45), new Vector2(140, 58), "Back", Coral, screen.OnBackButtonClick);
        Button(screenObject, "SettingsButton", new Vector2(1f, 1f), new Vector2(-95, -45), new Vector2(160, 58), "Settings", Aqua, screen.ToggleExtraSettings);
        // The two modifier buttons get no click listener. The input area holds references to them
        // instead, since they matter while held and not when clicked.
        input.RotateModifierButton = Modifier(screenObject, "RotateModifierButton", new Vector2(-95, 200), "HOLD: TURN", Pink);
        input.RollModifierButton = Modifier(screenObject, "RollModifierButton", new Vector2(-95, 110), "HOLD: ROLL", Orange);

        var log = UiBuilder.Child(screenObject, "LogMessageText", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(900, 40));
        ((RectTransform)log.Transform).AnchoredPosition = new Vector2(0, 34);
        // Starts empty, and the controller keeps the reference for its messages. It ignores the
        // pointer, so that a drag starting on this strip is not caught by the text; the hint below
        // is treated the same way.
        screen.LogMessageText = UiBuilder.AddText(log, "", 22, Color.White);
        screen.LogMessageText.RaycastTarget = false;
        var hint = UiBuilder.Child(screenObject, "Hint", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(760, 40));
        ((RectTransform)hint.Transform).AnchoredPosition = new Vector2(0, -42);
        // A dark pill under the controls, so that they read over a bright sky or slide.
        UiBuilder.AddImage(hint, new Color(0.04f, 0.1f, 0.22f, 0.55f), roundedPanel: true).RaycastTarget = false;
        // Stretched over the pill but 20 narrower, which leaves 10 free at each end for the
        // rounded edges.
        var controls = UiBuilder.Child(hint, "Text", Vector2.Zero, Vector2.One, new Vector2(-20, 0));
        UiBuilder.AddText(controls, "Photo mode: drag to move, Shift + drag to turn, Ctrl + drag to roll, wheel to zoom", 20, Color.White).RaycastTarget = false;

        // Comes last, so the panel lies over the input area and the other controls when it is
        // open.
        screen.ExtraSettingsPanel = BuildSettings(screenObject);
        return canvas;
    }

    private static ScreenshotModeSettingsPanel BuildSettings(SceneObject screenObject)
    {
        // Anchored to the top right corner. At 360 high and centred 265 down, its top edge is 85
        // below the screen's top; the Settings button ends at 45 + 29 = 74, so the panel opens
        // just under it.
        var panelObject = UiBuilder.Child(screenObject, "ScreenshotModeSettingsPanel", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(330, 360));
        ((RectTransform)panelObject.Transform).AnchoredPosition = new Vector2(-180, -265);
        UiBuilder.AddImage(panelObject, new Color(1f, 1f, 1f, 0.96f), roundedPanel: true);
        // Created before its controls, because the slider and the four buttons below bind to
        // methods of this instance.
        var panel = panelObject.AddComponent<ScreenshotModeSettingsPanel>();
        panel.ButtonSpriteEnabled = UiSprites.RoundedPanel;
        panel.ButtonSpriteDisabled = UiSprites.White;

        var label = UiBuilder.Child(panelObject, "SensitivityLabel", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 36));
        ((RectTransform)label.Transform).AnchoredPosition = new Vector2(-40, -30);
        UiBuilder.AddText(label, "Sensitivity", 22, Ink).RaycastTarget = false;
        var value = UiBuilder.Child(panelObject, "SensitivityText", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(90, 36));
        ((RectTransform)value.Transform).AnchoredPosition = new Vector2(-55, -30);
        // This initial text is written by hand. The slider sets its own start value without
        // notifying, so nothing updates the number during the build; change the two together.
        panel.SensitivityText = UiBuilder.AddText(value, "1.00", 22, Ink);
        panel.SensitivitySlider = Slider(panelObject, panel);

        // The buttons are 50 high and 60 apart, from -130 down to -310, so 10 is left between
        // neighbours. The last one ends 335 down in a panel of 360; another row needs a taller
        // panel. The panel keeps the three toggle buttons, while the reset button only needs its
        // click handler.
        panel.ToggleGameHUDButton = Button(panelObject, "ToggleGameHUDButton", new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(280, 50), "Show HUD", Aqua, panel.ToggleGameHUDVisible);
        panel.ToggleKeepTransformButton = Button(panelObject, "ToggleKeepTransformButton", new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(280, 50), "Keep camera", Aqua, panel.ToggleKeepTransform);
        panel.SnowParticleButton = Button(panelObject, "SnowParticleButton", new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(280, 50), "Snow", Aqua, panel.ToggleSnowEnabled);
        Button(panelObject, "ResetCameraButton", new Vector2(0.5f, 1f), new Vector2(0, -310), new Vector2(280, 50), "Reset camera", Orange, panel.ResetCamera);
        // Hidden only once everything is wired. The screen opens without the panel, and the
        // Settings button is bound to the controller's ToggleExtraSettings.
        panelObject.SetActive(false);
        return panel;
    }

    private static Slider Slider(SceneObject parent, ScreenshotModeSettingsPanel panel)
    {
        var obj = UiBuilder.Child(parent, "SensitivitySlider", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(280, 30));
        ((RectTransform)obj.Transform).AnchoredPosition = new Vector2(0, -72);
        UiBuilder.AddImage(obj, new Color(0.75f, 0.88f, 0.95f, 1f), roundedPanel: true);
        var fill = UiBuilder.Child(obj, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(fill, Aqua, roundedPanel: true).RaycastTarget = false;
        // Pinned to the left end of the track, 30 wide and stretched to the track's height plus 8,
        // so it stands out by 4 above and below. The slider is given this rectangle as its handle.
        var handle = UiBuilder.Child(obj, "Handle", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(30, 8));
        UiBuilder.AddImage(handle, Color.White, roundedPanel: true);
        var slider = obj.AddComponent<Slider>();
        slider.fillRect = (RectTransform)fill.Transform;
        slider.handleRect = (RectTransform)handle.Transform;
        // Starts in the middle without raising the change event. The listener is added afterwards,
        // so SetSensitivityScale first runs when the value really changes.
        slider.SetValueWithoutNotify(0.5f);
        slider.onValueChanged.AddListener(panel.SetSensitivityScale);
        return slider;
    }

    /// <summary>
    /// The position is an offset from the bottom right corner, so x is negative and y positive.
    /// With a height of 70, the two callers at 110 and 200 leave 20 between the buttons.
    /// </summary>
    private static ModifierButton Modifier(SceneObject parent, string name, Vector2 at, string label, Color colour)
    {
        var obj = UiBuilder.Child(parent, name, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(160, 70));
        ((RectTransform)obj.Transform).AnchoredPosition = at;
        UiBuilder.AddImage(obj, colour, roundedPanel: true);
        var button = obj.AddComponent<ModifierButton>();
        // Inset from the rounded edges: a longer translation fits inside them.
        var text = UiBuilder.Child(obj, "Label", Vector2.Zero, Vector2.One, new Vector2(-16, 0));
        UiBuilder.AddLabel(text, label, 24, Color.White).RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// One anchor serves as both minimum and maximum, so the size is absolute and the position is
    /// an offset from that point of the parent. The label ignores the pointer, which leaves the
    /// press to the button's own image.
    /// </summary>
    private static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, string label, Color colour, Action onClick)
    {
        var obj = UiBuilder.Child(parent, name, anchor, anchor, size);
        ((RectTransform)obj.Transform).AnchoredPosition = at;
        UiBuilder.AddImage(obj, colour, roundedPanel: true);
        var button = obj.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var text = UiBuilder.Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddLabel(text, label, 24, Color.White).RaycastTarget = false;
        return button;
    }
}
