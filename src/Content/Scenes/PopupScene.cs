/*
 * Builds the one popup controller of the game and a hidden view for each row of the Popups table.
 * Build stops early if a controller already exists; otherwise it makes the canvas, the input
 * handler, the backdrop and the container, and then takes the views from the lazy iterator Views,
 * either all at once or by handing the iterator to the controller. View assembles a single popup:
 * its tweens, frame, texts, optional badge and the controls its Buttons value asks for. The
 * remaining helpers draw those controls, and the spinner can also be placed on other parents.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Screens.Menu;
using Game.Screens.Menu.Effects;
using Game.UIKit.QPGUI;

namespace Content.Scenes;

/// <summary>
/// "PopupScene": the popup controller with every popup of the game, over a dimming backdrop on a canvas above
/// all screens. Scene switches never unload it; a second load builds nothing.
/// </summary>
public static class PopupScene
{
    public const string Name = "PopupScene";
    /// <summary>
    /// Used both as the canvas's sorting order and as the input handler's priority, so that what is
    /// drawn on top also comes first for input. Keep the two equal.
    /// </summary>
    public const int CanvasOrder = 500;

    /// <summary>
    /// Decides which controls View adds and what they call. Close shows a single "OK" that calls
    /// OnClose, while Ok shows the same word but calls OnYes, so the two are not interchangeable.
    /// Yes adds a corner cross for closing, YesNo adds a second button for OnNo, and None shows a
    /// spinner and no button at all.
    /// </summary>
    private enum Buttons { None, Close, Ok, YesNo, Yes }

    /// <summary>The popups: identifier, title, message, buttons.</summary>
    private static readonly (string Id, string Title, string Message, Buttons Buttons)[] Popups =
    {
        (PopupUtil.POPUP_INSTALL_CORRUPT, "INSTALL PROBLEM", "The game's files could not be read.\nPlease reinstall the game.", Buttons.Close),
        (PopupUtil.POPUP_ERROR_NO_INTERNET, "NO CONNECTION", "You need an internet connection for this.\nPlease check your connection and try again.", Buttons.Close),
        (PopupUtil.POPUP_ERROR_DOWNLOADING_MATCH, "DOWNLOAD FAILED", "The opponent's race could not be downloaded.\nPlease try again.", Buttons.Close),
        (PopupUtil.POPUP_ERROR_GENERIC, "OOPS!", "Something went wrong.\nPlease try again later.", Buttons.Close),
        (PopupUtil.POPUP_ERROR_LEVEL_CREATOR_NOT_FOUND, "LEVEL NOT FOUND", "No level goes by that code.", Buttons.Close),
        (PopupUtil.POPUP_ERROR_LEVEL_CREATOR_INVALID_KEY, "INVALID CODE", "A level code has 8 characters.", Buttons.Close),
        (PopupUtil.POPUP_PURCHASE_DIAMONDS, "NOT ENOUGH DIAMONDS", "You need more diamonds for this.", Buttons.Close),
        (PopupUtil.POPUP_PURCHASE_GOLD, "NOT ENOUGH GOLD", "You need more gold for this.", Buttons.Close),
        (PopupUtil.POPUP_REPLACE_QUEST, "REPLACE QUEST", "Swap this quest for a new one?", Buttons.YesNo),
        (PopupUtil.POPUP_PLAY_LEVEL, "LEVEL LOCKED", "Finish the levels before this one first!", Buttons.Ok),
        (PopupUtil.POPUP_LEVEL_STARLOCKED, "STAR GATE", "Earn this many stars to open the gate!", Buttons.Ok),
        (PopupUtil.POPUP_SAVED_LEVEL, "LEVEL SAVED", "Your track has been saved.", Buttons.Ok),
        (PopupUtil.POPUP_RATE_LEVEL, "RATE THIS LEVEL", "Did you like this slide?", Buttons.YesNo),
        (PopupUtil.POPUP_SHARE_LEVEL_WARNING, "SHARE LEVEL", "Once shared, everyone can race your level.\nShare it now?", Buttons.Yes),
        (PopupUtil.POPUP_DOWNLOADING_MATCH, "FINDING A RIVAL", "Looking for an opponent...", Buttons.Close),
        (PopupUtil.POPUP_DAILYCHALLENGE_ENDED, "CHALLENGE ENDED", "Today's daily challenge is over.\nA new one starts soon!", Buttons.Close),
        (PopupUtil.POPUP_SKIP_TUTORIAL, "SKIP TUTORIAL?", "You can jump straight into the world map.", Buttons.Yes),
        (PopupUtil.POPUP_LOADING_MATCH_LIST, "LOADING", "Getting the daily challenge ready...", Buttons.None),
        (PopupUtil.POPUP_LOADING_LEVEL_CREATOR, "DOWNLOADING", "Downloading the level...", Buttons.None),
        (PopupUtil.POPUP_SOCIAL_LOGIN, "SIGNING IN", "Connecting to your account...", Buttons.None),
        (PopupUtil.POPUP_UCL_APP_UPDATE, "UPDATE NEEDED", "This level needs a newer version of the game.", Buttons.Ok),
        (PopupUtil.POPUP_APP_UPDATE, "UPDATE AVAILABLE", "Update the game to race today's challenge!", Buttons.YesNo),
        (PopupUtil.POPUP_SAVE_FROM_NEWER_VERSION, "NEWER SAVE", "This save comes from a newer version of the game.\nYou can play, but this run's progress is not kept.", Buttons.Ok),
        (PopupUtil.POPUP_SAVE_UNREADABLE, "SAVE DAMAGED", "Your saved game could not be read.\nIt was kept aside and a new game begins.", Buttons.Ok),
        (PopupUtil.POPUP_SERVER_SAVE_FROM_NEWER_VERSION, "ONLINE SAVE IS NEWER", "Your online save comes from a newer version of the game.\nIt is kept as it is: update the game to continue it.", Buttons.Ok),
        (PopupUtil.POPUP_SAVE_NOT_WRITABLE, "CANNOT SAVE", "Your progress cannot be saved:\nthe game's save folder cannot be written.", Buttons.Ok),
        (PopupUtil.POPUP_NO_BROWSER, "NO BROWSER", "No web browser could be opened for this link.", Buttons.Ok),
    };

    /// <summary>The badge shown at the popup's top left, by identifier (none for the waiting popups, which spin).</summary>
    private static Sprite? IconOf(string id) => id switch
    {
        PopupUtil.POPUP_PURCHASE_DIAMONDS => MenuArt.Diamond,
        PopupUtil.POPUP_PURCHASE_GOLD => MenuArt.Gold,
        PopupUtil.POPUP_PLAY_LEVEL => MenuArt.Lock,
        PopupUtil.POPUP_LEVEL_STARLOCKED or PopupUtil.POPUP_RATE_LEVEL or PopupUtil.POPUP_REPLACE_QUEST => MenuArt.StarIcon,
        PopupUtil.POPUP_SAVED_LEVEL or PopupUtil.POPUP_SHARE_LEVEL_WARNING => MenuArt.CheckBadge,
        PopupUtil.POPUP_SKIP_TUTORIAL => MenuArt.BackArrow,
        PopupUtil.POPUP_DOWNLOADING_MATCH or PopupUtil.POPUP_LOADING_MATCH_LIST or PopupUtil.POPUP_LOADING_LEVEL_CREATOR
            or PopupUtil.POPUP_SOCIAL_LOGIN => null,
        _ => MenuArt.Alert,
    };

    /// <summary>
    /// The scene route uses the default argument, so every view is built within the call.
    /// </summary>
    public static void Register() => SceneCatalog.Register(Name, _ => Build());

    /// <summary>
    /// Builds the popup controller with its popups; <paramref name="viewsOverFrames"/> leaves the popups' views to the
    /// controller's first frames (one a frame, the rest at once when one is asked for before), so that a build in a
    /// frame the player waits on stays short.
    /// </summary>
    public static void Build(bool viewsOverFrames = false)
    {
        // The root and its scene container are made before the check below, so that a repeated
        // load still yields a root carrying the scene's name, only without a second controller.
        var root = new SceneObject(Name);
        root.AddComponent<Game.Core.Scenes.SceneContainerObject>().startingSceneName = Name;
        if (PopupController.Instance != null) return;
        // Reached only on the first build. The root that carries the controller survives scene
        // loads, which is what lets the check above find the controller later.
        SceneObject.KeepAcrossLoads(root);

        var canvas = UiBuilder.ScreenCanvas("PopupCanvas", CanvasOrder);
        canvas.Transform.SetParent(root.Transform, false);
        canvas.AddComponent<QPGraphicRaycaster>();
        // The controller receives this handler below, next to the backdrop and the container.
        var handler = canvas.AddComponent<QPCanvasEventSystemHandler>();
        handler.priority = CanvasOrder;

        var backdrop = UiBuilder.Child(canvas, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Starts fully transparent and ignores the pointer. This canvas lies above all screens, so
        // a visible or blocking backdrop would affect them even with no popup open. The controller
        // gets the image as its backgroundImage.
        var backdropImage = UiBuilder.AddImage(backdrop, new Color(0.02f, 0.08f, 0.2f, 0f));
        backdropImage.RaycastTarget = false;
        // Created after the backdrop, so that popups are drawn over the dimming and not under it.
        var container = UiBuilder.Child(canvas, "PopupContainer", Vector2.Zero, Vector2.One, Vector2.Zero);

        var controller = root.AddComponent<PopupController>();
        controller.eventSystemHandler = handler;
        controller.backgroundImage = backdropImage;
        controller.popupContainer = container;
        // This call builds nothing yet: the body of an iterator starts at its first MoveNext. The
        // controller's fields are already set by the time the first view is made.
        var views = Views(container);
        if (viewsOverFrames)
        {
            // From here the controller advances the iterator. The return is essential, because the
            // loop below would otherwise drain the same iterator at once and defeat the spreading.
            controller.AddOverFrames(views);
            return;
        }
        while (views.MoveNext()) controller.popupCollection.Add(views.Current);
    }

    /// <summary>
    /// Each MoveNext builds exactly one popup, in table order, and pairs it with its identifier.
    /// That makes one view the smallest unit of work that can be put off to a later frame.
    /// </summary>
    private static IEnumerator<PopupController.IdentifiablePopup> Views(SceneObject container)
    {
        foreach (var (id, title, message, buttons) in Popups)
            yield return new PopupController.IdentifiablePopup { identifier = id, popup = View(container, id, title, message, buttons) };
    }

    /// <summary>
    /// Builds one popup from its table row and returns it inactive. The component type is settled
    /// first, since the tweens, the texts and the button handlers all attach to that instance.
    /// </summary>
    private static PopupViewController View(SceneObject container, string id, string title, string message, Buttons buttons)
    {
        var obj = UiBuilder.Child(container, "Popup_" + id, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(640, 380));
        obj.AddComponent<CanvasGroup>();
        // Only the star gate needs its own component, because it has a further text for the number
        // of stars. The type test further down relies on this choice.
        PopupViewController view = id == PopupUtil.POPUP_LEVEL_STARLOCKED
            ? obj.AddComponent<PopupViewControllerStarGate>()
            : obj.AddComponent<TemporaryPopupViewController>();
        // Pops in with a little overshoot and fades out, on real time so popups also play while the game is paused.
        view.transitionInOutTween.Add(EffectBuilder.InOut(obj,
            EffectBuilder.Tweens((EffectBuilder.Fab("PopupIn", EffectBuilder.Alpha(0f, 1f, 0.15f),
                EffectBuilder.Scale(new Vector3(0.8f, 0.8f, 1f), Vector3.One, 0.3f, EffectBuilder.Overshoot())), 0f)),
            EffectBuilder.Tweens((EffectBuilder.Fab("PopupOut", EffectBuilder.Alpha(1f, 0f, 0.15f),
                EffectBuilder.Scale(Vector3.One, new Vector3(0.9f, 0.9f, 1f), 0.15f)), 0f))));
        // The wording travels in this data object. The title and message texts below are created
        // empty, so a new popup needs its strings in the table and not in the layout.
        view.popupData = new PopupData { identifier = id, title = title, message = message };

        // A full-size copy moved down by 10. It is created before the frame, so that only its
        // lower edge shows as a shadow.
        var shadow = UiBuilder.Child(obj, "Shadow", Vector2.Zero, Vector2.One, Vector2.Zero);
        shadow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -10);
        UiBuilder.AddImage(shadow, new Color(0.02f, 0.08f, 0.2f, 0.45f), roundedPanel: true);
        var frame = UiBuilder.Child(obj, "Frame", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(frame, MenuArt.Navy, roundedPanel: true);
        // Sixteen smaller than the frame in both directions, which leaves a navy border 8 wide:
        // 624 by 364 inside 640 by 380.
        var panel = UiBuilder.Child(frame, "Panel", Vector2.Zero, Vector2.One, new Vector2(-16, -16));
        UiBuilder.AddImage(panel, MenuArt.Foam, roundedPanel: true);
        var header = UiBuilder.Child(panel, "Header", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 86));
        // Half of the header's height of 86, so that its top edge lines up with the top of the
        // panel.
        header.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -43);
        UiBuilder.AddImage(header, MenuArt.Pool, roundedPanel: true);
        var titleObj = UiBuilder.Child(header, "Title", Vector2.Zero, Vector2.One, Vector2.Zero);
        view.titleText = UiBuilder.AddText(titleObj, "", 40, Color.White);
        // The waiting popups have no icon and skip this block. The badge hangs on the frame, after
        // the panel, so it draws over the header. At 110 wide and centred 30 in and 24 down, it
        // reaches 25 past the left edge and 31 above the top.
        if (IconOf(id) is { } icon)
        {
            var badge = UiBuilder.Child(frame, "Icon", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(110, 110));
            badge.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(30, -24);
            badge.AddComponent<Image>().Sprite = icon;
        }
        var messageObj = UiBuilder.Child(panel, "Message", new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.75f), Vector2.Zero);
        view.messageText = UiBuilder.AddText(messageObj, "", 28, MenuArt.Navy);
        if (view is PopupViewControllerStarGate gate) StarsNeeded(panel, messageObj, gate);

        // The view keeps the label texts, not the buttons, since Button returns the label. Clicks
        // reach the view through the handlers passed here.
        switch (buttons)
        {
            case Buttons.Close:
                view.closeText = Button(panel, "CloseButton", "OK", MenuArt.Orange, 0.5f, view.OnClose);
                break;
            case Buttons.Ok:
                view.yesText = Button(panel, "YesButton", "OK", MenuArt.Lime, 0.5f, view.OnYes);
                break;
            case Buttons.Yes:
                view.yesText = Button(panel, "YesButton", "YES", MenuArt.Lime, 0.5f, view.OnYes);
                Corner(panel, view.OnClose);
                // The corner button shows a cross sprite and has no text, so there is no label to
                // store.
                view.closeText = null;
                break;
            case Buttons.YesNo:
                view.yesText = Button(panel, "YesButton", "YES", MenuArt.Lime, 0.3f, view.OnYes);
                view.noText = Button(panel, "NoButton", "NO", MenuArt.Coral, 0.7f, view.OnNo);
                break;
            case Buttons.None:
                // No handler is bound here, so the player gets no button for leaving a waiting
                // popup.
                Spinner(panel);
                break;
        }
        // Switched off last, after all parts are attached, so that a new popup stays unseen until
        // it is opened.
        obj.SetActive(false);
        return view;
    }

    /// <summary>The gate's requirement under the message: a star and the number of stars that open it.</summary>
    private static void StarsNeeded(SceneObject panel, SceneObject messageObj, PopupViewControllerStarGate gate)
    {
        var message = messageObj.GetComponent<RectTransform>()!;
        // Lifts the message's lower edge from 0.3 to 0.52 of the panel's height and leaves the
        // upper edge at 0.75. This clears the band around 0.42 where the star row goes; View must
        // therefore have created the message already.
        message.AnchorMin = new Vector2(0.05f, 0.52f);
        var row = UiBuilder.Child(panel, "StarsRequired", new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.42f), new Vector2(240, 76));
        UiBuilder.AddImage(row, MenuArt.Navy, roundedPanel: true).RaycastTarget = false;
        var star = UiBuilder.Child(row, "Star", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(60, 60));
        star.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(44, 0);
        star.AddComponent<Image>().Sprite = MenuArt.StarIcon;
        // Begins at 0.32 of the row, about 77 of its 240. The star is centred at 44 and 60 wide,
        // so it ends at 74 and the number does not run into it.
        var number = UiBuilder.Child(row, "StarsRemaining", new Vector2(0.32f, 0f), Vector2.One, Vector2.Zero);
        gate.starsRemainingText = UiBuilder.AddText(number, "0", 46, Color.White);
    }

    /// <summary>
    /// The value x is a fraction of the panel's width, and the button is centred on it. For a pair
    /// at 0.3 and 0.7 on a panel 624 wide, the centres are about 250 apart, which leaves roughly 30
    /// between buttons 220 wide. A wider button would need other fractions.
    /// </summary>
    private static Text Button(SceneObject panel, string name, string label, Color color, float x, Action onClick)
    {
        var obj = UiBuilder.Child(panel, name, new Vector2(x, 0.16f), new Vector2(x, 0.16f), new Vector2(220, 76));
        UiBuilder.AddImage(obj, color, roundedPanel: true);
        obj.AddComponent<Button>().onClick.AddListener(onClick);
        var text = UiBuilder.Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        return UiBuilder.AddLabel(text, label, 34, Color.White);
    }

    /// <summary>A small close cross in the corner (for popups whose only answer is yes).</summary>
    private static void Corner(SceneObject panel, Action onClick)
    {
        var obj = UiBuilder.Child(panel, "CloseCorner", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(56, 56));
        obj.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-10, -10);
        UiBuilder.AddImage(obj, MenuArt.Coral, roundedPanel: true);
        obj.AddComponent<Button>().onClick.AddListener(onClick);
        var cross = UiBuilder.Child(obj, "Cross", Vector2.Zero, Vector2.One, new Vector2(-14, -14));
        cross.AddComponent<Image>().Sprite = MenuArt.Cross;
    }

    /// <summary>The two-ring loading spinner: the outer ring turns at once, the inner one half a second later.</summary>
    private static void Spinner(SceneObject panel) => Spinner(panel, new Vector2(0.5f, 0.17f));

    /// <summary>The spinner at an anchor of <paramref name="parent"/>; its object is returned.</summary>
    internal static SceneObject Spinner(SceneObject parent, Vector2 at)
    {
        var obj = UiBuilder.Child(parent, "Spinner", at, at, new Vector2(84, 84));
        var spinner = obj.AddComponent<LoadingSpinnerEffect>();
        // The rings turn in opposite directions, and the inner one is small enough, at 48 against
        // 84, to sit within the outer one. The effect component keeps both groups.
        spinner.circleOne = Ring(obj, "CircleOne", 84, MenuArt.Pool, -360f);
        spinner.circleTwo = Ring(obj, "CircleTwo", 48, MenuArt.Orange, 360f);
        return obj;
    }

    /// <summary>
    /// Both rings share one sprite and differ by size and tint. The returned group holds the
    /// rotation, for the spinner effect to use.
    /// </summary>
    private static QPEffectsGroupManual Ring(SceneObject parent, string name, float size, Color color, float turn)
    {
        var obj = UiBuilder.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(size, size));
        var ring = obj.AddComponent<Image>();
        ring.Sprite = MenuArt.SpinnerRing;
        ring.Color = color;
        var spin = EffectBuilder.Fab(name + "Turn", EffectBuilder.Definition<Game.UIKit.QPGUI.Tween.TweenDefinitionRotation>(d =>
        {
            d.from = Vector3.Zero;
            // The loop restarts from zero, so the turn should be a whole number of circles. With
            // 360 or -360 the last position equals the first; with 270, say, the ring would jump
            // at each restart.
            d.to = new Vector3(0, 0, turn);
            d.duration = 1.1f;
            d.style = Engine.UI.Tweening.TweenStyle.Loop;
        }));
        return EffectBuilder.Manual(obj, EffectBuilder.Tweens((spin, 0f)));
    }
}
