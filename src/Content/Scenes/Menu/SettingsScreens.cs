/*
 * Builds two menu screens in code, the settings panel and the country flag grid, and stores their
 * controls in the fields of the view controllers passed in. Build makes both, while BuildSettings
 * can run alone because it touches nothing of the flag screen. Private helpers make the repeated
 * widgets and wire clicks and value changes to controller methods, so no settings logic lives
 * here. Texts such as the version and the ids start empty, and toggles and sliders get their start
 * values without raising events.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Screens.Menu.Settings;
using Game.UIKitLegacy.QPGUIOld;
using static Content.Scenes.Menu.MenuGuiScene;

namespace Content.Scenes.Menu;

/// <summary>The settings screen and the flag grid of the menu's "GUI" scene.</summary>
public static class SettingsScreens
{
    public const string PrivacyPolicyUrl = "https://www.kelvanzorra.com/privacy-policy";
    public const string TermsOfUseUrl = "https://www.kelvanzorra.com/terms-of-use";

    /// <summary>
    /// These four colours belong to the two screens here. Blue, Purple and Green, like Shadowed and
    /// Button, come from the static import of MenuGuiScene, so changing those affects its other
    /// users too.
    /// </summary>
    private static readonly Color Panel = new(0.04f, 0.2f, 0.45f, 0.96f);
    private static readonly Color Row = new(0.1f, 0.32f, 0.62f, 1f);
    private static readonly Color Track = new(0.75f, 0.88f, 0.95f, 1f);
    private static readonly Color Grey = new(0.45f, 0.55f, 0.7f, 1f);

    /// <summary>
    /// Each half fills just its own controller, so neither needs the other to have run first.
    /// </summary>
    public static void Build(SettingsViewController settings, FlagSelectionViewController flags)
    {
        BuildSettings(settings);
        BuildFlags(flags);
    }

    /// <summary>The settings screen alone (the race's, opened from the pause screen).</summary>
    public static void BuildSettings(SettingsViewController screen)
    {
        var root = screen.Object;
        // The link buttons further down pass only a click, so the controller must hold both
        // addresses before one is pressed.
        screen.privacyPolicyUrl = PrivacyPolicyUrl;
        screen.termsOfUseUrl = TermsOfUseUrl;
        // Equal lower and upper anchors pin a child to one point and make the last vector its real
        // size. At 0.43 the panel sits a little below the middle, which leaves more room above it
        // than below.
        var panel = UiBuilder.Child(root, "Panel", new Vector2(0.5f, 0.43f), new Vector2(0.5f, 0.43f), new Vector2(1060, 600));
        UiBuilder.AddImage(panel, Panel, roundedPanel: true);
        var title = UiBuilder.Child(panel, "Title", new Vector2(0.5f, 0.93f), new Vector2(0.5f, 0.93f), new Vector2(600, 60));
        Shadowed(title, "SETTINGS", 46, Color.White);
        screen.backButton = BackButton(panel, screen.OnBackButtonClick);
        screen.backButtonEnabled = true;

        // Left: controls and volumes.
        Label(panel, "ControlsLabel", "CONTROLS", new Vector2(0.26f, 0.78f));
        // The array order is the left-to-right order and also the order in the group's
        // radioButtons list: BUTTONS is entry 0, TILT entry 1. Swapping the words changes both.
        screen.radioGroupControls = Radio(panel, new[] { "BUTTONS", "TILT" }, new Vector2(0.26f, 0.67f));
        Label(panel, "MusicLabel", "MUSIC", new Vector2(0.26f, 0.52f));
        screen.sliderMusic = Slider(panel, "MusicSlider", new Vector2(0.26f, 0.44f), screen.OnMusicVolumeSliderValueChanged);
        Label(panel, "SoundLabel", "SOUND EFFECTS", new Vector2(0.26f, 0.32f));
        screen.sliderSoundFX = Slider(panel, "SoundSlider", new Vector2(0.26f, 0.24f), screen.OnSFXVolumeSliderValueChanged);
        var version = UiBuilder.Child(panel, "BuildVersion", new Vector2(0.26f, 0.07f), new Vector2(0.26f, 0.07f), new Vector2(440, 40));
        screen.textBuildVersion = UiBuilder.AddText(version, "", 22, new Color(0.8f, 0.9f, 1f, 1f));

        // Right: the profile flag, the ids and the publisher's pages.
        Label(panel, "ProfileLabel", "YOUR FLAG", new Vector2(0.74f, 0.78f));
        var flagButton = UiBuilder.Child(panel, "ButtonProfile", new Vector2(0.74f, 0.65f), new Vector2(0.74f, 0.65f), new Vector2(170, 110));
        UiBuilder.AddImage(flagButton, Color.White, roundedPanel: true);
        // The 144 by 96 flag inside the 170 by 110 button leaves a white border, 13 wide at the
        // sides and 7 at top and bottom.
        var flagIcon = UiBuilder.Child(flagButton, "Flag", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(144, 96));
        screen.flagButtonIcon = flagIcon.AddComponent<Image>();
        // The icon covers most of the button, so it ignores the pointer and lets hits land on the
        // white image, which shares its object with the Button.
        screen.flagButtonIcon.RaycastTarget = false;
        screen.changeCountryButton = flagButton.AddComponent<Button>();
        screen.changeCountryButton.onClick.AddListener(screen.OnUserPofileButtonPressed);
        screen.textUserId = IdLine(panel, "UserId", new Vector2(0.74f, 0.48f), screen);
        screen.textDeviceId = IdLine(panel, "DeviceId", new Vector2(0.74f, 0.39f), screen);
        Button(panel, "ButtonPrivacyPolicy", "PRIVACY POLICY", new Vector2(0.63f, 0.25f), new Vector2(220, 56), Blue, 20, screen.OnPrivacyPolicyButtonClick, null);
        Button(panel, "ButtonTermsOfUse", "TERMS OF USE", new Vector2(0.85f, 0.25f), new Vector2(220, 56), Blue, 20, screen.OnTermsOfUseButtonClick, null);
        Button(panel, "ButtonPrivacySettings", "PRIVACY SETTINGS", new Vector2(0.74f, 0.12f), new Vector2(300, 56), Purple, 20, screen.OnPrivacyPolicySettingsButtonClick, null);
    }

    /// <summary>
    /// Makes the frame of the screen, an empty grid and one hidden sample cell. No country is
    /// placed here: the controller receives the grid as flagContainer and the sample as
    /// flagCellTemplate.
    /// </summary>
    private static void BuildFlags(FlagSelectionViewController screen)
    {
        var root = screen.Object;
        var panel = UiBuilder.Child(root, "Panel", new Vector2(0.5f, 0.43f), new Vector2(0.5f, 0.43f), new Vector2(1200, 610));
        UiBuilder.AddImage(panel, Panel, roundedPanel: true);
        var title = UiBuilder.Child(panel, "Title", new Vector2(0.45f, 0.94f), new Vector2(0.45f, 0.94f), new Vector2(600, 56));
        Shadowed(title, "CHOOSE YOUR FLAG", 40, Color.White);
        var selected = UiBuilder.Child(panel, "SelectedFlag", new Vector2(0.72f, 0.94f), new Vector2(0.72f, 0.94f), new Vector2(72, 50));
        UiBuilder.AddImage(selected, Color.White, roundedPanel: true);
        var selectedIcon = UiBuilder.Child(selected, "Flag", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(62, 42));
        screen.selectedCountryIcon = selectedIcon.AddComponent<Image>();
        screen.backButton = BackButton(panel, screen.OnBackButtonClick);
        screen.backButtonEnabled = true;

        var grid = UiBuilder.Child(panel, "Flags", new Vector2(0.5f, 0.45f), new Vector2(0.5f, 0.45f), new Vector2(1160, 530));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(74, 48);
        layout.spacing = new Vector2(6, 4);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Fourteen columns need 14 x 74 + 13 x 6 + 20 of padding = 1134 of the 1160 width. Ten
        // rows need 10 x 48 + 9 x 4 + 12 = 528 of the 530 height, so 140 flags fit; more would
        // need smaller cells or another column count.
        layout.constraintCount = 14;
        layout.padding = new RectOffset(10, 10, 6, 6);
        screen.flagContainer = grid.Transform;

        // Hangs under the screen's root and not under the grid, so the layout doesn't reserve a
        // place for it. Its size repeats cellSize, and the two should change together.
        var template = UiBuilder.Child(root, "FlagCellTemplate", Vector2.Zero, Vector2.Zero, new Vector2(74, 48));
        // Stretched anchors make the size a difference from the parent: +10 gives 84 by 58, a rim
        // of 5 outside the cell. It is added before the frame and so lies behind it, showing only
        // as a border. The frame (-6) is 68 by 42 and the flag inside it 62 by 36.
        var mark = UiBuilder.Child(template, "Selected", Vector2.Zero, Vector2.One, new Vector2(10, 10));
        UiBuilder.AddImage(mark, MenuArt.Sun, roundedPanel: true).RaycastTarget = false;
        var frame = UiBuilder.Child(template, "Frame", Vector2.Zero, Vector2.One, new Vector2(-6, -6));
        UiBuilder.AddImage(frame, Color.White, roundedPanel: true);
        var icon = UiBuilder.Child(frame, "Flag", Vector2.Zero, Vector2.One, new Vector2(-6, -6));
        var cell = template.AddComponent<FlagCell>();
        cell.flagIcon = icon.AddComponent<Image>();
        cell.flagIcon.RaycastTarget = false;
        cell.flagSelected = mark;
        // The button sits on the frame, whose image takes the pointer; the mark and the flag
        // ignore it, so the rim outside the frame doesn't react to clicks.
        cell.button = frame.AddComponent<Button>();
        // Switched off so that the sample doesn't show up as a stray cell in the corner where its
        // zero anchors put it.
        template.SetActive(false);
        screen.flagCellTemplate = cell;
    }

    private static SceneObject BackButton(SceneObject root, Action onClick)
    {
        var back = UiBuilder.Child(root, "ButtonBack", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(70, 70));
        // Measured from the panel's top left corner, where y grows upwards, so the negative value
        // moves the button down into the panel.
        back.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(52, -46);
        UiBuilder.AddImage(back, Blue, roundedPanel: true);
        var arrow = UiBuilder.Child(back, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(48, 48));
        arrow.AddComponent<Image>().Sprite = MenuArt.BackArrow;
        back.AddComponent<Button>().onClick.AddListener(onClick);
        return back;
    }

    private static void Label(SceneObject parent, string name, string text, Vector2 at)
    {
        var obj = UiBuilder.Child(parent, name, at, at, new Vector2(440, 44));
        Shadowed(obj, text, 28, new Color(1f, 0.9f, 0.45f, 1f));
    }

    /// <summary>
    /// Builds one option per string and links both ways: each radio button knows its group, and the
    /// group lists its radio buttons. An empty array gives a group without options, since the
    /// division below happens only inside the loop.
    /// </summary>
    private static QPRadioButtonGroup Radio(SceneObject parent, string[] options, Vector2 at)
    {
        var groupObject = UiBuilder.Child(parent, "ControlsRadio", at, at, new Vector2(440, 64));
        var group = groupObject.AddComponent<QPRadioButtonGroup>();
        var toggles = groupObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < options.Length; i++)
        {
            // Centre of the option's equal share of the width. Two options give 0.25 and 0.75, so
            // at 440 wide the 200-wide buttons span 10 to 210 and 230 to 430. Three shares would
            // be about 147 wide, and the buttons would overlap.
            float x = (i + 0.5f) / options.Length;
            var obj = UiBuilder.Child(groupObject, "Option" + options[i], new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(200, 60));
            UiBuilder.AddImage(obj, Row, roundedPanel: true);
            // Fills the whole option and is added before the label, so the green lies under the
            // text and doesn't hide it.
            var on = UiBuilder.Child(obj, "On", Vector2.Zero, Vector2.One, Vector2.Zero);
            var onImage = UiBuilder.AddImage(on, Green, roundedPanel: true);
            onImage.RaycastTarget = false;
            var label = UiBuilder.Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
            Shadowed(label, options[i], 26, Color.White);
            var toggle = obj.AddComponent<Toggle>();
            toggle.graphic = onImage;
            toggle.Group = toggles;
            // No option is chosen here and no listener is told; picking the stored choice is left
            // to whoever uses the group.
            toggle.SetIsOnWithoutNotify(false);
            onImage.Object.SetActive(true);
            var radio = obj.AddComponent<QPRadioButton>();
            radio.toggle = toggle;
            radio.buttonGroup = group;
            group.radioButtons.Add(radio);
        }
        return group;
    }

    private static Slider Slider(SceneObject parent, string name, Vector2 at, Action<float> onChanged)
    {
        var obj = UiBuilder.Child(parent, name, at, at, new Vector2(400, 34));
        UiBuilder.AddImage(obj, Track, roundedPanel: true);
        var fill = UiBuilder.Child(obj, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(fill, new Color(0.25f, 0.9f, 0.85f, 1f), roundedPanel: true).RaycastTarget = false;
        // Anchored to the left edge but stretched in height: the handle is 40 wide and 14 taller
        // than the 34-high track, so 48.
        var handle = UiBuilder.Child(obj, "Handle", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(40, 14));
        UiBuilder.AddImage(handle, Color.White, roundedPanel: true);
        var slider = obj.AddComponent<Slider>();
        slider.fillRect = (RectTransform)fill.Transform;
        slider.handleRect = (RectTransform)handle.Transform;
        // Full value is only a start position. It is set silently and before the listener is
        // attached, so building the screen doesn't report a volume change.
        slider.SetValueWithoutNotify(1f);
        slider.onValueChanged.AddListener(onChanged);
        return slider;
    }

    /// <summary>
    /// Makes a row with an id text and its copy button, and returns the text, still empty, for the
    /// controller to fill.
    /// </summary>
    private static Text IdLine(SceneObject parent, string name, Vector2 at, SettingsViewController screen)
    {
        var obj = UiBuilder.Child(parent, name, at, at, new Vector2(460, 44));
        UiBuilder.AddImage(obj, Row, roundedPanel: true);
        // Ends well short of the copy button, whose word is wider in some languages.
        var textObject = UiBuilder.Child(obj, "Text", new Vector2(0.03f, 0f), new Vector2(0.755f, 1f), Vector2.Zero);
        // The text area ends at 0.755 x 460 = 347, and the 90-wide copy button, centred at 409,
        // starts at 364, which leaves 17 between them.
        var text = UiBuilder.AddText(textObject, "", 18, Color.White);
        text.Alignment = TextAnchor.MiddleLeft;
        // Ids are long words: shrink to fit rather than lose their end.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        // Equals the font size given to AddText, so short ids keep that size and only long ones
        // shrink, down to 10.
        text.ResizeTextMaxSize = 18;
        // The lambda holds the text component and not its present string, so a press copies what
        // the row shows at that moment.
        Button(obj, "ButtonCopy", "COPY", new Vector2(0.89f, 0.5f), new Vector2(90, 36), Grey, 18, () => screen.OnCopyTextContentToClipboard(text), null);
        return text;
    }
}
