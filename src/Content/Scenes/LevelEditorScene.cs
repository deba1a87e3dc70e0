/*
 * Assembles the track editor in two halves that are called separately. Build, run through the
 * scene catalogue, makes the race content, the editor camera, the building frame, the LevelEditor
 * component and the popup canvas. AddScreens takes the in-race canvas and its HUD, builds the
 * editor screen on that canvas and gives it to the HUD. Within the screen the view controller is
 * created first, because the input area, handles, palette and buttons each hold a reference to it
 * or call its methods. The handle sprites and the frame material are static and shared between
 * builds.
 */
using System.Numerics;
using Content.Art;
using Content.Tracks;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core.Constants;
using Game.Core.Scenes;
using Game.Editor;
using Game.Race.Tracks;
using Game.Screens.Race;
using Game.UIKit;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.Popups;

namespace Content.Scenes;

/// <summary>
/// The level editor's scene "LevelEditor": the race machinery for the edited track (whose race controller loads
/// the in-race GUI and test-rides the track), the side-view editor camera, the framed building area and the
/// kit's popups; and, in that in-race GUI, the editor screen with its palette of every piece the data sheet
/// offers, the manipulator's handles, the buttons, the pieces-used counter, the tutorial overlay and the world chooser.
/// </summary>
public static class LevelEditorScene
{
    public const string Name = KZConstants.C_SCENE_EDITOR;

    private static readonly Color Ink = new(0.08f, 0.16f, 0.3f, 1f);
    private static readonly Color Panel = new(1f, 1f, 1f, 0.96f);
    private static readonly Color Orange = new(1f, 0.6f, 0.12f, 1f);
    private static readonly Color Aqua = new(0.12f, 0.72f, 0.95f, 1f);
    private static readonly Color Green = new(0.2f, 0.8f, 0.35f, 1f);
    private static readonly Color Coral = new(1f, 0.38f, 0.35f, 1f);

    /// <summary>
    /// One static material used through SharedMaterial, so a change to its colour reaches every
    /// frame that was built with it.
    /// </summary>
    public static readonly Material FrameMaterial = new(Shader.Unlit) { name = "Building Area Frame", color = new Color(1f, 0.85f, 0.2f) };

    public static void Register() => SceneCatalog.Register(Name, _ => Build());

    private static void Build()
    {
        var root = new SceneObject(Name);
        root.AddComponent<SceneContainerObject>().startingSceneName = Name;
        root.AddComponent<SceneInitializer>().SceneName = Name;
        RaceSceneContent.AddTo(root, Name);
        // Relies on RaceSceneContent.AddTo having just put an object named TrackManager under the
        // root. If that name or the order changes, this line fails with a null reference.
        var manager = root.Transform.Find("TrackManager")!.Object.GetComponent<TrackManager>()!;
        manager.levelEditorBounds = LevelEditorBounds.StandardBounds;

        var cameraObject = Child(root, "LevelEditorCamera");
        cameraObject.Transform.Position = new Vector3(0f, 150f, -75.9375f);
        var editorCamera = cameraObject.AddComponent<Camera>();
        editorCamera.fieldOfView = 50f;
        // A narrower window than 16:9 sees as far along the track as a 16:9 one, with more sky and ground.
        editorCamera.keepWidthBelowAspect = 16f / 9f;
        editorCamera.farClipPlane = 600f;
        editorCamera.Enabled = false; // the scene's main camera follows it
        var levelEditorCamera = cameraObject.AddComponent<LevelEditorCamera>();

        // The building area's frame shows while editing and goes while the track is test-ridden.
        var boundsObject = Child(root, "LevelEditorBounds");
        // No mesh is assigned here. The filter and the renderer are added before
        // LevelEditorBounds, so both are present by the time that component exists.
        boundsObject.AddComponent<MeshFilter>();
        var frame = boundsObject.AddComponent<MeshRenderer>();
        frame.SharedMaterial = FrameMaterial;
        boundsObject.AddComponent<LevelEditorBounds>().width = 2f;
        boundsObject.AddComponent<LevelEditorOnlyMesh>().renderers.Add(frame);

        var editor = Child(root, "LevelEditor").AddComponent<LevelEditor>();
        // The editor gets the same track manager that received the bounds above, so the limits and
        // the edited track belong together.
        editor.Camera = levelEditorCamera;
        editor.trackManager = manager;
        BuildPopups();
    }

    /// <summary>
    /// The editor's screens in the in-race GUI that the editor scene's race controller loads: the editor screen,
    /// which the HUD pushes once the track is built and again when a test ride returns to editing, and the
    /// world chooser the editor screen pushes over itself.
    /// </summary>
    public static LevelEditorViewController AddScreens(SceneObject canvas, GameHUDViewController hud)
    {
        // The HUD can push the editor screen only through this field; the screen itself is built
        // inactive.
        var screen = BuildScreen(canvas);
        hud.levelEditorViewController = screen;
        return screen;
    }

    private static LevelEditorViewController BuildScreen(SceneObject canvas)
    {
        var screenObject = UiBuilder.Child(canvas, "LevelEditorViewController", Vector2.Zero, Vector2.One, Vector2.Zero);
        screenObject.AddComponent<CanvasGroup>();
        // Switched off before the controller is added and not switched on again here, so the
        // half-wired screen does not show. It appears when the HUD pushes it.
        screenObject.SetActive(false);
        var screen = screenObject.AddComponent<LevelEditorViewController>();
        screen.backButtonEnabled = true;

        // Fills the whole screen and is made first, so the handles, palette and buttons added
        // later lie above it and it receives what they leave.
        var inputObject = UiBuilder.Child(screenObject, "LevelEditorInput", Vector2.Zero, Vector2.One, Vector2.Zero);
        var input = inputObject.AddComponent<LevelEditorInput>();
        input.viewController = screen;
        screen.InputArea = input;

        // The manipulator follows the selected piece in screen pixels: the object sits at the canvas origin.
        var manipulatorObject = UiBuilder.Child(screenObject, "Manipulator", Vector2.Zero, Vector2.Zero, new Vector2(1, 1));
        ((RectTransform)manipulatorObject.Transform).Pivot = Vector2.Zero;
        // Starts invisible and deaf to the pointer although the object stays active. All three
        // settings are needed: with alpha alone at zero, unseen handles could still catch drags.
        var group = manipulatorObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var manipulator = manipulatorObject.AddComponent<Manipulator>();
        // The stalk joins the move handle's rim to the rotate handle, clear of the piece in between.
        var stalk = UiBuilder.Child(manipulatorObject, "RotateStalk", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(6, 24));
        ((RectTransform)stalk.Transform).AnchoredPosition = new Vector2(0, 52);
        // Centred at 52 and 24 high, the stalk runs from 40 to 64. The move handle's rim ends at
        // 41 (half of 76 plus 3) and the rotate handle's fill begins at 62 (84 minus 22), so it
        // touches both. Change these sizes together.
        UiBuilder.AddImage(stalk, new Color(1f, 1f, 1f, 0.8f)).RaycastTarget = false;
        // The move handle sits over the piece it moves: a rim and a faint tint, so the piece shows through.
        var move = Handle(manipulatorObject, "MoveHandle", Vector2.Zero, 76, new Color(1f, 0.85f, 0.15f, 0.22f), "MOVE");
        var moveHandle = move.AddComponent<MoveHandle>();
        moveHandle.viewController = screen;
        var rotate = Handle(manipulatorObject, "RotateHandle", new Vector2(0, 84), 44, new Color(1f, 0.3f, 0.65f, 0.9f), "TURN");
        var rotateHandle = rotate.AddComponent<RotateHandle>();
        rotateHandle.viewController = screen;
        rotateHandle.Snap = 15f;
        // A group of its own, inside the manipulator's, lets the rotate handle be hidden or
        // disabled while the move handle stays in use.
        rotateHandle.CanvasGroup = rotate.AddComponent<CanvasGroup>();
        manipulator.MoveHandle = moveHandle;
        manipulator.RotateHandle = rotateHandle;
        screen.Manipulator = manipulator;

        BuildPalette(screenObject, screen);

        // Top bar: back, the counter, the editing buttons and the play test.
        var bar = UiBuilder.Child(screenObject, "TopBar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 78));
        ((RectTransform)bar.Transform).Pivot = new Vector2(0.5f, 1f);
        // The bar ignores the pointer, so a press between its buttons goes on to the input area
        // below.
        UiBuilder.AddImage(bar, new Color(0.05f, 0.35f, 0.6f, 0.55f)).RaycastTarget = false;
        // Positions are offsets of the button's centre from its anchor. This one spans 15 to 145
        // from the left edge, and the World button (230, width 140) spans 160 to 300, which leaves
        // 15 units between them.
        Button(bar, "BackButton", new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(130, 56), "Back", Coral, screen.OnBackButtonClick);
        // The middle group is measured from the bar's centre: the counter covers -290 to -50,
        // CLEAR -25 to 105 and DELETE 115 to 255. Widening one means moving its neighbours.
        var counterObject = UiBuilder.Child(bar, "PiecesUsed", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(240, 60));
        ((RectTransform)counterObject.Transform).AnchoredPosition = new Vector2(-170, 0);
        UiBuilder.AddImage(counterObject, Panel, roundedPanel: true).RaycastTarget = false;
        var counterLabel = UiBuilder.Child(counterObject, "Label", new Vector2(0f, 0f), new Vector2(0.45f, 1f), Vector2.Zero);
        UiBuilder.AddText(counterLabel, "Pieces", 22, Ink).RaycastTarget = false;
        var counterValue = UiBuilder.Child(counterObject, "textAmountLeftValue", new Vector2(0.45f, 0f), new Vector2(1f, 1f), Vector2.Zero);
        screen.textAmountLeftValue = UiBuilder.AddText(counterValue, "0 / 100", 28, Ink);
        screen.textAmountLeftValue.RaycastTarget = false;
        Button(bar, "ClearButton", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(130, 56), "CLEAR", Aqua, screen.OnClearLevelButtonClick);
        var delete = Button(bar, "DeleteButton", new Vector2(0.5f, 0.5f), new Vector2(185, 0), new Vector2(140, 56), "DELETE", Coral, screen.OnDeletePieceButtonClick);
        // The screen keeps the object so that it can show and hide the button, which starts
        // hidden.
        screen.DeleteButton = delete.Object;
        delete.Object.SetActive(false);
        // Built on the canvas and not inside the editor screen, so it doesn't depend on that
        // screen being active. Being made after the editor screen, it lies over it.
        var chooser = Menu.LevelCreatorScreens.Screen<Game.Editor.LevelCreator.SelectWorldViewController>(canvas, "SelectWorldViewController");
        Menu.LevelCreatorScreens.BuildSelectWorld(chooser);
        screen.selectWorldViewController = chooser;
        Button(bar, "WorldSelectButton", new Vector2(0f, 0.5f), new Vector2(230, 0), new Vector2(140, 56), "World", Aqua, screen.OnWorldSelectButtonClick);
        // The right-hand pair is measured from the right edge: SAVE covers -375 to -225 and PLAY
        // TEST -205 to -15.
        Button(bar, "SaveButton", new Vector2(1f, 0.5f), new Vector2(-300, 0), new Vector2(150, 56), "SAVE", Orange, screen.OnSaveLevelButtonClick);
        Button(bar, "PlayTestButton", new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(190, 60), "PLAY TEST", Green, screen.OnPlayTestButtonClick);

        var hint = UiBuilder.Child(screenObject, "KeysHint", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(560, 34));
        ((RectTransform)hint.Transform).AnchoredPosition = new Vector2(-290, 24);
        // A dark pill under the keys, so that they read over a pale sky or sea.
        UiBuilder.AddImage(hint, new Color(0.04f, 0.1f, 0.22f, 0.7f), roundedPanel: true).RaycastTarget = false;
        // The negative width insets the text by 8 units at either end of the pill.
        var keys = UiBuilder.Child(hint, "Text", Vector2.Zero, Vector2.One, new Vector2(-16, 0));
        UiBuilder.AddText(keys, "Wheel: zoom   Drag: pan   Q / E: turn   Del: delete", 20, new Color(1f, 1f, 1f, 0.95f)).RaycastTarget = false;

        // Comes last so that the overlay covers the palette, the bar and the handles.
        BuildTutorial(screenObject, screen);
        return screen;
    }

    /// <summary>
    /// Draws a ring, a fill and a word about a centre offset from the manipulator's. None of these
    /// parts takes the pointer; the caller adds the component that gives the returned object its
    /// behaviour.
    /// </summary>
    private static SceneObject Handle(SceneObject parent, string name, Vector2 at, float size, Color colour, string label)
    {
        var obj = UiBuilder.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(size, size));
        ((RectTransform)obj.Transform).AnchoredPosition = at;
        // Made before the fill so it lies under it, and 6 units larger, so 3 units of rim show all
        // round: a 76 handle gets an 82 ring.
        var ring = UiBuilder.Child(obj, "Ring", Vector2.Zero, Vector2.One, new Vector2(6, 6));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = Ring;
        ringImage.Color = new Color(1f, 1f, 1f, 0.5f);
        ringImage.RaycastTarget = false;
        var fill = UiBuilder.Child(obj, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = Circle;
        fillImage.Color = colour;
        fillImage.RaycastTarget = false;
        // A light word with its dark shadow: readable over the piece and the scene that show through the handle.
        var text = UiBuilder.Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        // The size picks the lettering: the 76 move handle gets 18, the 44 rotate handle 13.
        UiBuilder.AddLabel(text, label, size > 60 ? 18 : 13, Color.White).RaycastTarget = false;
        return obj;
    }

    /// <summary>
    /// Drawn on first use and then reused, so both handles, and later builds of the screen, share
    /// one sprite.
    /// </summary>
    private static readonly Lazy<Sprite> CircleSprite = new(() => MakeCircle(64));

    private static Sprite Circle => CircleSprite.Value;

    /// <summary>
    /// The same 64 pixel disc with everything but the outer 5 pixels cleared.
    /// </summary>
    private static readonly Lazy<Sprite> RingSprite = new(() => MakeCircle(64, 5f));
    private static Sprite Ring => RingSprite.Value;

    /// <summary>A white disc, or with a <paramref name="rim"/> width only its rim.</summary>
    private static Sprite MakeCircle(int size, float rim = 0f)
    {
        // Four bytes per pixel, so 16384 bytes for a size of 64.
        var rgba = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Measures from the pixel's middle, hence the halves, which keeps the disc symmetrical
            // about its centre.
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
            int i = (y * size + x) * 4;
            // Clear pixels are white too, so the image's colour tints the shape evenly and
            // smoothing at the edge brings in no dark fringe.
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            // Gives full cover up to one pixel inside the radius and fades to nothing at it. With
            // a radius of 32, a distance of 31.5 gives 0.5, which is stored as 127.
            float inside = Math.Clamp(r - d, 0f, 1f);
            // Applies the same one-pixel fade on the inside. For a rim of 5 the inner edge is at
            // 27: a distance of 20 gives 0, 27.5 gives 0.5 and 29 gives 1.
            if (rim > 0f) inside *= Math.Clamp(d - (r - rim), 0f, 1f);
            rgba[i + 3] = (byte)(inside * 255);
        }
        return Sprite.FromPixels(size, size, rgba, default, rim > 0f ? "ring" : "circle");
    }

    private static void BuildPalette(SceneObject screenObject, LevelEditorViewController screen)
    {
        // Stretches over the screen's height less the 78 units of the top bar.
        var panel = UiBuilder.Child(screenObject, "Palette", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(170, -78));
        var rect = (RectTransform)panel.Transform;
        rect.Pivot = new Vector2(0f, 0.5f);
        // Half of 78. Shortening about the centre would leave 39 units free at both ends; moving
        // down by 39 puts the whole gap at the top, under the bar.
        rect.AnchoredPosition = new Vector2(0, -39);
        // Unlike the top bar, the panel keeps taking the pointer, so a press on it does not reach
        // the input area behind.
        UiBuilder.AddImage(panel, new Color(1f, 1f, 1f, 0.96f));
        var scroll = panel.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 40f;
        var viewport = UiBuilder.Child(panel, "Viewport", Vector2.Zero, Vector2.One, Vector2.Zero);
        viewport.AddComponent<RectMask2D>();
        // Hangs from the viewport's top edge with no height yet. The top pivot set next makes any
        // height it is given extend downwards, so the first row stays at the top.
        var content = UiBuilder.Child(viewport, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero);
        ((RectTransform)content.Transform).Pivot = new Vector2(0.5f, 1f);
        scroll.viewport = (RectTransform)viewport.Transform;
        scroll.content = (RectTransform)content.Transform;
        screen.ScrollRect = scroll;

        var handler = panel.AddComponent<LevelEditorTableViewHandler>();
        handler.enhancedScroller = scroll;
        handler.viewController = screen;
        // The row pitch: a cell is 118 high, so 6 units remain between neighbours.
        handler.cellViewSize = 124f;
        // Takes the names from the piece catalogue in its order, so a new piece there appears in
        // the palette without a change here.
        handler.pieceNames.AddRange(PieceCatalog.All.Select(d => d.Name));
        // The template hangs under the panel and not under the scrolling content, so it is not
        // itself a row.
        handler.cellTemplate = BuildCell(panel);
    }

    /// <summary>
    /// Builds the inactive pattern for the palette's rows. From the top, the icon covers 2 to 90
    /// and the name 91 to 117 of the 118 units, so the two do not overlap.
    /// </summary>
    private static LevelEditorTableViewCell BuildCell(SceneObject parent)
    {
        var cellObject = UiBuilder.Child(parent, "LevelEditorTableViewCell", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(150, 118));
        cellObject.SetActive(false);
        // This area takes the pointer for the whole cell; the icon, name and amount are set to
        // ignore it, so a drag can begin anywhere on the cell.
        var hit = cellObject.AddComponent<HitArea>();
        hit.RaycastTarget = true;
        var cell = cellObject.AddComponent<LevelEditorTableViewCell>();
        var icon = UiBuilder.Child(cellObject, "Icon", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(88, 88));
        ((RectTransform)icon.Transform).AnchoredPosition = new Vector2(0, -46);
        cell.backgroundImageGraphic = icon.AddComponent<Image>();
        cell.backgroundImageGraphic.RaycastTarget = false;
        var name = UiBuilder.Child(cellObject, "Name", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0, 26));
        ((RectTransform)name.Transform).AnchoredPosition = new Vector2(0, 14);
        cell.nameTextGraphic = UiBuilder.AddText(name, "", 17, Ink);
        cell.nameTextGraphic.RaycastTarget = false;
        var amount = UiBuilder.Child(cellObject, "Amount", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(40, 30));
        ((RectTransform)amount.Transform).AnchoredPosition = new Vector2(-16, -14);
        UiBuilder.AddImage(amount, Orange, roundedPanel: true).RaycastTarget = false;
        var amountText = UiBuilder.Child(amount, "Value", Vector2.Zero, Vector2.One, Vector2.Zero);
        cell.amountTextGraphic = UiBuilder.AddLabel(amountText, "4", 18, Color.White);
        cell.amountTextGraphic.RaycastTarget = false;
        // Refers to the whole badge, so hiding it removes the orange pill together with its
        // number.
        cell.objectAmount = amount;
        return cell;
    }

    private static void BuildTutorial(SceneObject screenObject, LevelEditorViewController screen)
    {
        var overlay = UiBuilder.Child(screenObject, "TutorialOverlay", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Left as a pointer target on purpose: it dims the editor and keeps presses from reaching
        // it while the tutorial shows.
        UiBuilder.AddImage(overlay, new Color(0.02f, 0.15f, 0.3f, 0.55f));
        var card = UiBuilder.Child(overlay, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(660, 330));
        UiBuilder.AddImage(card, Panel, roundedPanel: true).RaycastTarget = false;
        var title = UiBuilder.Child(card, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 60));
        ((RectTransform)title.Transform).AnchoredPosition = new Vector2(0, -44);
        UiBuilder.AddText(title, "Build your own slide!", 38, Ink).RaycastTarget = false;
        var body = UiBuilder.Child(card, "Body", new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.78f), Vector2.Zero);
        var text = UiBuilder.AddText(body,
            "Drag pieces sideways out of the palette onto the slide.\nDrag the yellow handle to move a piece, the pink one (or Q / E) to turn it.\nEnds close to each other snap together. Save, then play test!",
            21, Ink);
        text.RaycastTarget = false;
        var ok = Button(card, "GotItButton", new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(200, 62), "GOT IT", Green, screen.OnTutorialOverlayClick);
        ok.Object.Name = "GotItButton";
        // One entry is enough, as the card and its button are children of the overlay and vanish
        // with it.
        screen.TutorialObjects = new[] { overlay };
    }

    /// <summary>
    /// Builds one reusable popup with a single OK button, plus the table of messages it can show.
    /// The canvas is off while its parts are wired and goes on at the end, so its components don't
    /// start with empty fields.
    /// </summary>
    private static void BuildPopups()
    {
        var canvas = UiBuilder.ScreenCanvas("PopupCanvas", 100);
        canvas.SetActive(false);
        canvas.AddComponent<QPGraphicRaycaster>();
        var focus = canvas.AddComponent<QPCanvasEventSystemHandler>();
        focus.priority = 10;

        var viewObject = UiBuilder.Child(canvas, "PopupView", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Has its own switch, apart from the canvas's: when the canvas goes on at the end, the
        // view stays hidden until a popup is shown.
        viewObject.SetActive(false);
        var group = viewObject.AddComponent<CanvasGroup>();
        UiBuilder.AddImage(viewObject, new Color(0.02f, 0.12f, 0.25f, 0.5f));
        var view = viewObject.AddComponent<QPPopupStandardView>();
        view.canvasGroup = group;
        var card = UiBuilder.Child(viewObject, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(520, 260));
        UiBuilder.AddImage(card, Color.White, roundedPanel: true);
        var title = UiBuilder.Child(card, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 56));
        ((RectTransform)title.Transform).AnchoredPosition = new Vector2(0, -40);
        var message = UiBuilder.Child(card, "Message", new Vector2(0.06f, 0.35f), new Vector2(0.94f, 0.72f), Vector2.Zero);
        // Title and message start empty, as their words are kept in the entries below. Both fields
        // are arrays, here with one text each.
        view.titleTXT = new Text?[] { UiBuilder.AddText(title, "", 34, Ink) };
        view.messageTXT = new Text?[] { UiBuilder.AddText(message, "", 22, Ink) };

        // Has to exist before the OK button, whose callback captures it and reports button 0, the
        // first in its group.
        var handler = canvas.AddComponent<QPStandardPopupViewHandler>();
        handler.view = view;
        var buttons = UiBuilder.Child(card, "Buttons1", Vector2.Zero, Vector2.One, Vector2.Zero);
        var okButton = Button(buttons, "OkButton", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(200, 60), "OK", Green, () => handler.ButtonPressed(0));
        // Depends on Button naming its caption object "Label"; another name there makes this
        // lookup fail with a null reference.
        var caption = okButton.Transform.Find("Label")!.Object.GetComponent<Text>();
        // One group with one button. OK is also the default selection, so there is something to
        // focus when the popup opens.
        view.buttonGroups = new QPPopupStandardView.ButtonsGroup?[]
        {
            new() { group = buttons, defaultSelected = okButton.Object, buttonTextLabels = new QPPopupStandardView.TextContainer?[] { new() { texts = new Text?[] { caption } } } },
        };

        var popups = canvas.AddComponent<LevelEditorPopups>();
        popups.popupHandler = handler;
        popups.canvasEventSystemHandler = focus;
        // Entries are found by identifier, so these use the view controller's own constants and
        // not copies of their text. A new popup needs its constant there and an entry here.
        popups.entries.Add(new LevelEditorPopups.Entry
        {
            identifier = LevelEditorViewController.POPUP_LEVEL_SAVED,
            title = "Level saved",
            message = "Your slide is saved. Find it under Create in the level creator.",
        });
        popups.entries.Add(new LevelEditorPopups.Entry
        {
            identifier = LevelEditorViewController.POPUP_LEVEL_NOT_SAVED,
            title = "Level not saved",
            message = "Your slide could not be saved. Check that the device has free space, then try again.",
        });
        // Comes after the view, handler and entries are in place; anything added to this canvas
        // belongs above this line.
        canvas.SetActive(true);
    }

    /// <summary>
    /// Uses one anchor point for both corners, so the size is absolute and "at" shifts the button
    /// from that point. The caption ignores the pointer, which leaves the press to the button's own
    /// image.
    /// </summary>
    private static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, string label, Color colour, Action onClick)
    {
        var obj = UiBuilder.Child(parent, name, anchor, anchor, size);
        ((RectTransform)obj.Transform).AnchoredPosition = at;
        UiBuilder.AddImage(obj, colour, roundedPanel: true);
        var button = obj.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var text = UiBuilder.Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddLabel(text, label, 26, Color.White).RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// For plain scene objects, where UiBuilder.Child serves the ones with a rectangle. Passing
    /// false keeps the local placement relative to the parent.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }
}
