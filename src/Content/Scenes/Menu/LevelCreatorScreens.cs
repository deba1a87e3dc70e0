/*
 * Builds, in code, the user-level part of the menu GUI and registers the two resources it relies
 * on. Register offers a world list and a poster under resource paths, and has to run before either
 * path is looked up. Build makes one tab bar and one world chooser, gives both to the four tab
 * screens, then adds the promotion and returns the six screens in a record. Screen makes an empty
 * inactive panel with its controller; the Build... methods fill it and store what the controller
 * needs at run time in its fields. List rows and world tiles are made once as inactive templates
 * and handed to their handler or screen.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Editor.LevelCreator;
using Game.Screens.Menu;
using Game.UIKit.QPGUI;

namespace Content.Scenes.Menu;

/// <summary>
/// The level creator's screens in the menu GUI: the four tabs (Top rated, New, Download, Create) under one
/// tab bar, the editor's world chooser and the editor's promotion; plus the shared world list of the editor
/// and the promotion's picture.
/// </summary>
public static class LevelCreatorScreens
{
    /// <summary>
    /// Built from the controller's own ImagePath, so the path registered here follows any change to
    /// that constant.
    /// </summary>
    public const string PosterPath = "IPSpecific/" + LevelEditorPromoViewController.ImagePath;

    /// <summary>
    /// Text colour for the light Card panels. Text on the dark Sheet panels is white or another
    /// light colour instead, so changing a panel colour means checking the labels on it.
    /// </summary>
    private static readonly Color Ink = new(0.06f, 0.14f, 0.3f, 1f);
    private static readonly Color Card = new(0.95f, 0.97f, 1f, 0.97f);
    private static readonly Color Sheet = new(0.04f, 0.2f, 0.45f, 0.96f);
    /// <summary>
    /// Only the tab veils use this. At 0.72 alpha, 28% of the tab's own colour still shows through,
    /// so an unselected tab keeps its hue.
    /// </summary>
    private static readonly Color Dim = new(0.06f, 0.2f, 0.4f, 0.72f);

    /// <summary>The world entries, the same for every edition: the three campaign worlds a user level can use.</summary>
    public static void Register()
    {
        // Both registrations pass a function, not a finished object. The path is put together from
        // the referencer's own file name constant, so the two stay in step.
        Resources.RegisterTemplate("CommonResources/" + WorldDataReferencer.REFERENCER_FILENAME, BuildReferencer);
        Resources.RegisterAsset(PosterPath, () => LevelCreatorArt.Poster());
    }

    /// <summary>
    /// Fills three lists with equal but separate entries, nine objects in all, so changing an entry
    /// of one list leaves the other two alone. The component must come with its lists already
    /// created, because they are only added to here.
    /// </summary>
    private static SceneObject BuildReferencer()
    {
        var obj = new SceneObject("WorldDataReferencer");
        var referencer = obj.AddComponent<WorldDataReferencer>();
        foreach (var list in new[] { referencer.lumoWorlds, referencer.ostraWorlds, referencer.brenvoltZorraWorlds })
        {
            // Worlds count from 1, and the one number drives the name key, the enum value and the
            // badge. For world 2 that gives "levelcreator_world_2_name", the WorldType whose value
            // is 2 and badge 2. The cast is not checked, so raising the limit needs a matching
            // enum value and a badge as well.
            for (int world = 1; world <= 3; world++)
                list.Add(new LevelEditorWorld { worldNameKey = WorldNameKey(world), worldtype = (Game.Editor.WorldType)world, worldIcon = LevelCreatorArt.WorldBadge(world) });
        }
        return obj;
    }

    /// <summary>
    /// The single place that spells these keys: 3 gives "levelcreator_world_3_name". Whatever
    /// supplies the names has to use the same form, so get the key from here rather than typing it
    /// again.
    /// </summary>
    public static string WorldNameKey(int world) => "levelcreator_world_" + world + "_name";

    /// <summary>The screens made, for the menu's registry.</summary>
    public sealed record Screens(
        LevelCreatorViewController TopRated, LevelCreatorViewController New, DownloadLevelCreatorViewController Download,
        LevelCreatorViewController Create, SelectWorldViewController SelectWorld, LevelEditorPromoViewController Promo);

    /// <summary>
    /// The tab bar and the chooser come first because each tab screen is given a reference to them.
    /// Every screen is made inactive by Screen and filled at once, so nothing here puts one on
    /// display; the caller does that through the returned record.
    /// </summary>
    public static Screens Build(SceneObject canvas)
    {
        var tabBar = BuildTabBar(canvas);
        var selectWorld = Screen<SelectWorldViewController>(canvas, "SelectWorldViewController");
        BuildSelectWorld(selectWorld);

        var topRated = Screen<LevelCreatorViewController>(canvas, "TopRatedLevelCreatorViewController");
        BuildSharedList<LCTopRatedTableViewHandler, LCTopRatedTableViewCell>(topRated, "TOP RATED LEVELS");
        var newest = Screen<LevelCreatorViewController>(canvas, "NewLevelCreatorViewController");
        BuildSharedList<LCNewTableViewHandler, LCNewTableViewCell>(newest, "NEWEST LEVELS");
        var download = Screen<DownloadLevelCreatorViewController>(canvas, "DownloadLevelCreatorViewController");
        BuildDownload(download);
        var create = Screen<LevelCreatorViewController>(canvas, "CreateLevelCreatorViewController");
        BuildCreate(create);

        (topRated.levelCreatorType, newest.levelCreatorType, download.levelCreatorType, create.levelCreatorType) =
            (Game.Editor.LevelCreatorType.TopRated, Game.Editor.LevelCreatorType.New, Game.Editor.LevelCreatorType.Download, Game.Editor.LevelCreatorType.Create);
        // The array type is spelled out because the download screen is a subclass; all four are
        // wired alike through the base type. They share one bar and one chooser, so a change made
        // to either through one tab is seen by the others.
        foreach (var screen in new LevelCreatorViewController[] { topRated, newest, download, create })
        {
            screen.tabBarMenuHandler = tabBar;
            screen.selectWorldViewController = selectWorld;
            screen.backButtonEnabled = true;
        }
        // The bar stays above the tab screens, which come and go under it.
        tabBar.Object.Transform.SetAsLastSibling();

        // The promotion gets neither the tab bar nor the chooser, and it is made after the bar was
        // moved to the end, so that move does not lift the bar over it.
        var promo = Screen<LevelEditorPromoViewController>(canvas, "LevelEditorPromoViewController");
        BuildPromo(promo);
        return new Screens(topRated, newest, download, create, selectWorld, promo);
    }

    // ---- the tab bar ---------------------------------------------------------------------------------

    private static TabBarMenuHandler BuildTabBar(SceneObject canvas)
    {
        // Hung from the top centre of the canvas itself and not from a screen, so that one bar can
        // serve four screens. It starts inactive like they do.
        var bar = UiBuilder.Child(canvas, "LevelCreatorTabBar", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(860, 78));
        bar.SetActive(false);
        ((RectTransform)bar.Transform).AnchoredPosition = new Vector2(30, -58);
        UiBuilder.AddImage(bar, Sheet, roundedPanel: true).RaycastTarget = false;
        var handler = bar.AddComponent<TabBarMenuHandler>();
        (string Name, string Label, Color Colour, Sprite Icon)[] tabs =
        {
            ("TabTOPRATED", "TOP RATED", MenuGuiScene.Orange, MenuArt.StarIcon),
            ("TabNEW", "NEW", MenuGuiScene.Pink, LevelCreatorArt.Shared),
            ("TabDOWNLOAD", "DOWNLOAD", MenuGuiScene.Purple, MenuArt.Diamond),
            ("TabCREATE", "CREATE", MenuGuiScene.Green, LevelCreatorArt.Draft),
        };
        // Button number, position in selectionList and the index passed to Select must agree, so a
        // tab is added or moved by editing the array alone. The array order matches the order in
        // which Build makes the screens.
        for (int i = 0; i < tabs.Length; i++)
        {
            // A copy for the click handler. A for loop has one variable for all its turns, so
            // capturing i itself would make each button select 4, the value left when the loop
            // ends.
            int index = i;
            // The middle of the tab's equal share of the bar: 0.125, 0.375, 0.625 and 0.875 for
            // four tabs. In a bar 860 wide a share is 215, which leaves 15 between buttons 200
            // wide. A fifth tab would cut the share to 172 and make them overlap.
            float x = (i + 0.5f) / tabs.Length;
            var tab = MenuGuiScene.Button(bar, tabs[i].Name, tabs[i].Label, new Vector2(x, 0.5f), new Vector2(200, 62), tabs[i].Colour, 24, () => handler.Select(index), tabs[i].Icon);
            // Shown while the tab is not the selected one: the tab fades under a dark veil, its label kept over it.
            var veil = UiBuilder.Child(tab.Object, "Unselected", Vector2.Zero, Vector2.One, Vector2.Zero);
            UiBuilder.AddImage(veil, Dim, roundedPanel: true).RaycastTarget = false;
            // Siblings are drawn in order, so going first puts the veil over the button's own
            // image but under its label and icon. Its raycast is off so that it does not take the
            // tab's clicks.
            veil.Transform.SetAsFirstSibling();
            handler.selectionList.Add(new TabBarMenuHandler.TabBarObject { selectedImage = veil });
        }
        return handler;
    }

    // ---- the lists -----------------------------------------------------------------------------------

    /// <summary>A framed, masked, vertical recycling list filling most of the screen below the tab bar.</summary>
    private static (SceneObject Frame, RecyclingScrollList List) ListFrame(SceneObject panel, string title)
    {
        // The frame is returned beside the list so a caller can lay messages over the rows without
        // the list's mask cutting them or the scrolling moving them.
        var frame = UiBuilder.Child(panel, "ListFrame", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(960, 560));
        ((RectTransform)frame.Transform).AnchoredPosition = new Vector2(30, -50);
        UiBuilder.AddImage(frame, Sheet, roundedPanel: true);
        var heading = UiBuilder.Child(frame, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 50));
        ((RectTransform)heading.Transform).AnchoredPosition = new Vector2(0, -32);
        MenuGuiScene.Shadowed(heading, title, 30, Color.White);

        // Stretched over the frame less 40 by 90, so 920 by 470. Moved down by 30, it leaves about
        // 75 free at the top for the heading and 15 at the bottom. Rows of 100 with 10 between
        // them show a little over four at a time.
        var view = UiBuilder.Child(frame, "Scroller", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(-40, -90));
        ((RectTransform)view.Transform).AnchoredPosition = new Vector2(0, -30);
        view.AddComponent<RectMask2D>();
        // Gives the view a surface of its own to hit, so a drag that starts in a gap between rows
        // still reaches the ScrollRect on this object.
        view.AddComponent<HitArea>().RaycastTarget = true;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 40f;
        // Anchored and pivoted at its top edge, so when its height changes it grows downwards and
        // the first row stays in place. The height starts at zero, as there are no rows yet.
        var content = UiBuilder.Child(view, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero);
        ((RectTransform)content.Transform).Pivot = new Vector2(0.5f, 1f);
        scroll.viewport = (RectTransform)view.Transform;
        scroll.content = (RectTransform)content.Transform;
        // Callers put their row template under list.Content, so the scroll rect has its content
        // set before the list is given it and returned.
        var list = view.AddComponent<RecyclingScrollList>();
        list.spacing = 10f;
        list.scrollRect = scroll;
        return (frame, list);
    }

    /// <summary>A row's card: a white rounded panel the width of the list, 100 high.</summary>
    private static SceneObject RowCard(SceneObject parent, string name)
    {
        // The height of 100 has to equal the cellViewSize set on both kinds of handler, or rows
        // would overlap or drift apart. No image is added here: the shared lists put one on the
        // row, the create list one on each of its two looks.
        var row = UiBuilder.Child(parent, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 100));
        // Inactive because this row is the pattern for the visible ones and must not show up as a
        // row itself.
        row.SetActive(false);
        ((RectTransform)row.Transform).Pivot = new Vector2(0.5f, 1f);
        return row;
    }

    /// <summary>
    /// A square of 84 in a row of 100 leaves 8 above and below. Centred 58 from the left it ends at
    /// 100, just short of the level name, which starts at 0.12 of 920, about 110. World 1's badge
    /// is only the starting picture; the image is returned so the cell can hold it.
    /// </summary>
    private static Image Thumbnail(SceneObject parent)
    {
        var thumb = UiBuilder.Child(parent, "WorldThumbnail", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(84, 84));
        ((RectTransform)thumb.Transform).AnchoredPosition = new Vector2(58, 0);
        var image = thumb.AddComponent<Image>();
        image.Sprite = LevelCreatorArt.WorldBadge(1);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The anchors alone set the size, since the size delta is zero: 0.12 to 0.55 across a row 920
    /// wide spans about 110 to 506. Raycasts are off so that a label never takes a click meant for
    /// the button or field beneath it.
    /// </summary>
    private static Text Label(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, string value, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var obj = UiBuilder.Child(parent, name, anchorMin, anchorMax, Vector2.Zero);
        var text = UiBuilder.AddText(obj, value, size, colour);
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The label of a button whose text the screen sets (made with an empty text, so it has no shadow).</summary>
    private static Text ButtonText(Button button) => button.Object.Transform.Find("Label")!.Object.GetComponent<Text>()!;

    /// <summary>
    /// Serves the top rated and the newest tab, which differ only in handler type, cell type and
    /// title. The handler sits on the same object as the screen, and the two type parameters must
    /// belong together, because the handler gets this cell as its template.
    /// </summary>
    private static void BuildSharedList<THandler, TCell>(LevelCreatorViewController screen, string title)
        where THandler : LCSharedTableViewHandler, new() where TCell : LCSharedTableViewCell, new()
    {
        var panel = screen.Object;
        var (frame, list) = ListFrame(panel, title);
        var handler = panel.AddComponent<THandler>();
        handler.levelCreatorViewController = screen;
        handler.enhancedScroller = list;
        handler.cellViewSize = 100f;

        var row = RowCard(list.Content!.Object, typeof(TCell).Name);
        UiBuilder.AddImage(row, Card, roundedPanel: true);
        var cell = row.AddComponent<TCell>();
        // The type name serves as row name and identifier alike, so the two shared lists have
        // different ones, LCTopRatedTableViewCell and LCNewTableViewCell.
        cell.cellIdentifier = typeof(TCell).Name;
        cell.worldThumbnail = Thumbnail(row);
        cell.textLevelName = Label(row, "LevelName", new Vector2(0.12f, 0f), new Vector2(0.55f, 1f), "", 34, Ink);
        var icon = UiBuilder.Child(row, "RatingIcon", new Vector2(0.6f, 0.5f), new Vector2(0.6f, 0.5f), new Vector2(60, 60));
        cell.imageRatingsIcon = icon.AddComponent<Image>();
        cell.imageRatingsIcon.RaycastTarget = false;
        // Both sprites are stored in the cell while the image stays without one, so the cell has
        // either at hand once it knows the rating.
        cell.iconLike = LevelCreatorArt.Like;
        cell.iconDislike = LevelCreatorArt.Dislike;
        cell.textRatingsValue = Label(row, "RatingValue", new Vector2(0.64f, 0f), new Vector2(0.74f, 1f), "0", 32, Ink);
        // The columns are fitted to a row 920 wide: the rating value ends at about 681 and this
        // button covers about 705 to 895. Check those numbers before widening either.
        cell.playButton = MenuGuiScene.Button(row, "ButtonPlay", "PLAY", new Vector2(0.87f, 0.5f), new Vector2(190, 70), MenuGuiScene.Green, 30, NoAction, MenuArt.StarIcon);
        // Handed over only now, when the template's references are all filled in.
        handler.cellTemplate = cell;

        // The no-connection message: faded in over the list when a load finds no connection.
        var offline = UiBuilder.Child(frame, "NoInternet", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(620, 170));
        offline.SetActive(false);
        UiBuilder.AddImage(offline, new Color(0.98f, 0.4f, 0.42f, 0.96f), roundedPanel: true).RaycastTarget = false;
        // Starts at 0, the value the fade-in starts from, so the message does not flash at full
        // strength when it is switched on.
        offline.AddComponent<CanvasGroup>().Alpha = 0f;
        var alert = UiBuilder.Child(offline, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90, 90));
        ((RectTransform)alert.Transform).AnchoredPosition = new Vector2(70, 0);
        alert.AddComponent<Image>().Sprite = MenuArt.Alert;
        Label(offline, "Message", new Vector2(0.24f, 0f), new Vector2(0.97f, 1f), "NO CONNECTION\nCheck your internet and open the tab again.", 26, Color.White);
        // The fade-in sits on the message object and the fade-out on a child, so each effect has
        // an object of its own. The out effect is also passed the message, because it is the
        // message's alpha that must go from 1 to 0 and not that of the empty child.
        handler.noInternetInEffect = EffectBuilder.Manual(offline, EffectBuilder.Tweens((EffectBuilder.Fab("NoInternetIn", EffectBuilder.Alpha(0f, 1f, 0.3f)), 0f)));
        var outObject = UiBuilder.Child(offline, "Out", Vector2.Zero, Vector2.One, Vector2.Zero);
        handler.noInternetOutEffect = EffectBuilder.Manual(outObject, EffectBuilder.Tweens((EffectBuilder.Fab("NoInternetOut", EffectBuilder.Alpha(1f, 0f, 0.2f)), 0f)), offline);

        // Made after the list and the message in the same frame, so it is drawn over both. It
        // starts hidden, and the handler holds it to turn it on and off.
        var spinner = PopupScene.Spinner(frame, new Vector2(0.5f, 0.5f));
        spinner.SetActive(false);
        handler.loadingSpinner = spinner;
    }

    /// <summary>
    /// One row template carries two looks, an empty slot for a new level and a card for an existing
    /// one, each in a container of its own. Both containers are left active here, so the cell has
    /// to show one and hide the other whenever it is filled.
    /// </summary>
    private static void BuildCreate(LevelCreatorViewController screen)
    {
        var panel = screen.Object;
        var (_, list) = ListFrame(panel, "MY LEVELS");
        var handler = panel.AddComponent<LCCreateTableViewHandler>();
        handler.levelCreatorViewController = screen;
        handler.enhancedScroller = list;
        handler.cellViewSize = 100f;

        var row = RowCard(list.Content!.Object, "LCCreateTableViewCell");
        var cell = row.AddComponent<LCCreateTableViewCell>();
        cell.cellIdentifier = "LCCreateTableViewCell";

        var empty = UiBuilder.Child(row, "NewCell", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(empty, new Color(0.75f, 0.86f, 0.98f, 0.55f), roundedPanel: true).RaycastTarget = false;
        var plus = UiBuilder.Child(empty, "Plus", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70, 70));
        ((RectTransform)plus.Transform).AnchoredPosition = new Vector2(58, 0);
        plus.AddComponent<Image>().Sprite = LevelCreatorArt.NewLevel;
        cell.newCellContainer = empty;

        var existing = UiBuilder.Child(row, "ExistingCell", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(existing, Card, roundedPanel: true).RaycastTarget = false;
        cell.worldThumbnail = Thumbnail(existing);
        cell.existingCellContainer = existing;
        // The shared and the draft icon take the same spot, about 487 to 543 across the row, so
        // only one of them may be visible at a time.
        var shared = UiBuilder.Child(existing, "IconShared", new Vector2(0.56f, 0.5f), new Vector2(0.56f, 0.5f), new Vector2(56, 56));
        shared.AddComponent<Image>().Sprite = LevelCreatorArt.Shared;
        cell.iconShared = shared;
        var draft = UiBuilder.Child(existing, "IconNotShared", new Vector2(0.56f, 0.5f), new Vector2(0.56f, 0.5f), new Vector2(56, 56));
        draft.AddComponent<Image>().Sprite = LevelCreatorArt.Draft;
        cell.iconNotShared = draft;
        // Lies inside the existing look, so it vanishes with it and an empty slot offers nothing
        // to delete. It covers about 835 to 905 of the row, clear of the main button's 571 to 791.
        // No click action is attached here; the cell gets the button.
        var delete = UiBuilder.Child(existing, "ButtonDelete", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(70, 70));
        ((RectTransform)delete.Transform).AnchoredPosition = new Vector2(-50, 0);
        UiBuilder.AddImage(delete, MenuArt.Coral, roundedPanel: true);
        cell.deleteButton = delete.AddComponent<Button>();
        // Stretched over the button less 18 each way, so the picture is 52 square with 9 around
        // it.
        var trash = UiBuilder.Child(delete, "Icon", Vector2.Zero, Vector2.One, new Vector2(-18, -18));
        trash.AddComponent<Image>().Sprite = LevelCreatorArt.Trash;

        // Over both looks: the name and the main button.
        cell.textLevelName = Label(row, "LevelName", new Vector2(0.12f, 0f), new Vector2(0.52f, 1f), "NEW", 34, Ink);
        var main = MenuGuiScene.Button(row, "ButtonCreate", "", new Vector2(0.74f, 0.5f), new Vector2(220, 70), MenuGuiScene.Green, 28, NoAction, null);
        cell.mainButton = main;
        // Depends on the button having a child named "Label" with a Text on it. If that name
        // changes in the button builder, this fails while the menu is being built and not when a
        // row is first shown.
        cell.textPlay = ButtonText(main);
        handler.cellTemplate = cell;
    }

    // ---- the download tab -----------------------------------------------------------------------------

    private static void BuildDownload(DownloadLevelCreatorViewController screen)
    {
        var panel = screen.Object;
        // Heights in this card are fitted by hand. Measured from the bottom of its 400, the button
        // takes 26 to 110, the field 148 to 232, the hint 248 to 304 and the title 320 to 380, so
        // a taller part needs its neighbours moved.
        var card = UiBuilder.Child(panel, "DownloadCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(760, 400));
        ((RectTransform)card.Transform).AnchoredPosition = new Vector2(30, -40);
        UiBuilder.AddImage(card, Sheet, roundedPanel: true);
        var heading = UiBuilder.Child(card, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 60));
        ((RectTransform)heading.Transform).AnchoredPosition = new Vector2(0, -50);
        MenuGuiScene.Shadowed(heading, "ENTER A LEVEL CODE", 38, Color.White);
        Label(card, "Hint", new Vector2(0.05f, 0.62f), new Vector2(0.95f, 0.76f), "A friend's level code has 8 letters or digits after \"UCL_\".", 22, new Color(0.8f, 0.9f, 1f, 1f), TextAnchor.MiddleCenter);

        var field = UiBuilder.Child(card, "InputField", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(520, 84));
        ((RectTransform)field.Transform).AnchoredPosition = new Vector2(0, -10);
        UiBuilder.AddImage(field, Card, roundedPanel: true);
        // The prefix is a fixed label beside the input and not part of its text, so inputField
        // holds only what the player types. It ends at 0.30 of the field and the typed text starts
        // at 0.31, which makes them read as one code.
        var prefix = Label(field, "Prefix", new Vector2(0.03f, 0f), new Vector2(0.3f, 1f), "UCL_", 40, new Color(0.45f, 0.55f, 0.7f, 1f), TextAnchor.MiddleRight);
        prefix.RaycastTarget = false;
        var input = field.AddComponent<InputField>();
        // Counts only the characters in the input, so the four of the prefix label do not use any
        // of it up.
        input.characterLimit = 16;
        input.contentType = InputField.ContentType.Alphanumeric;
        input.textComponent = Label(field, "Text", new Vector2(0.31f, 0f), new Vector2(0.97f, 1f), "", 40, Ink);
        // Shares its rectangle and size with the text component, so typed characters land exactly
        // where the sample stood.
        input.placeholder = Label(field, "Placeholder", new Vector2(0.31f, 0f), new Vector2(0.97f, 1f), "ABCD1234", 40, new Color(0.45f, 0.52f, 0.64f, 1f));
        screen.inputField = input;

        // A finished button and not a template, so it is wired straight to the screen, which reads
        // the code through the inputField set above.
        MenuGuiScene.Button(card, "ButtonDownload", "DOWNLOAD", new Vector2(0.5f, 0.17f), new Vector2(320, 84), MenuGuiScene.Green, 34, screen.Download_RequestDownloadLevel, null);
    }

    // ---- the world chooser -----------------------------------------------------------------------------

    /// <summary>The world chooser's content; the menu and the editor scene each build one.</summary>
    public static void BuildSelectWorld(SelectWorldViewController screen)
    {
        var panel = screen.Object;
        var shade = UiBuilder.Child(panel, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(shade, new Color(0.02f, 0.12f, 0.3f, 0.55f));
        var heading = UiBuilder.Child(panel, "Title", new Vector2(0.5f, 0.84f), new Vector2(0.5f, 0.84f), new Vector2(900, 80));
        MenuGuiScene.Shadowed(heading, "CHOOSE A WORLD", 56, Color.White);

        var container = UiBuilder.Child(panel, "Container", new Vector2(0.5f, 0.46f), new Vector2(0.5f, 0.46f), new Vector2(1180, 360));
        // Child control and forced expansion are all off, so tiles keep their own 260 by 320 and
        // are only spaced and centred. Three tiles take 3 x 260 + 2 x 30 = 840 of the 1180; four
        // would take 1130 and still fit, five would not.
        var layout = container.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 30f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        screen.container = container.Transform;

        // The template hangs from the panel and not from the container, so it is never among the
        // children that are laid out or counted there. Copies belong in the container, which the
        // screen was given above.
        var tile = UiBuilder.Child(panel, "WorldTile", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(260, 320));
        tile.SetActive(false);
        UiBuilder.AddImage(tile, Card, roundedPanel: true);
        var display = tile.AddComponent<WorldSelectDisplay>();
        display.button = tile.AddComponent<Button>();
        var badge = UiBuilder.Child(tile, "WorldImage", new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.6f), new Vector2(200, 200));
        display.worldImage = badge.AddComponent<Image>();
        display.worldImage.RaycastTarget = false;
        display.worldTitle = Label(tile, "WorldTitle", new Vector2(0f, 0.02f), new Vector2(1f, 0.24f), "", 32, Ink, TextAnchor.MiddleCenter);
        screen.tileTemplate = display;

        // Made hidden, with the screen given the whole object so that it can switch the button on.
        // Nothing in this method shows it, although its click is already wired.
        var back = MenuGuiScene.Button(panel, "ButtonBack", "BACK", new Vector2(0.1f, 0.1f), new Vector2(200, 70), MenuGuiScene.Orange, 28, screen.OnExternalBackButtonClick, MenuArt.BackArrow);
        back.Object.SetActive(false);
        screen.backButton = back.Object;
        screen.backButtonEnabled = true;
    }

    // ---- the promotion ---------------------------------------------------------------------------------

    private static void BuildPromo(LevelEditorPromoViewController screen)
    {
        var panel = screen.Object;
        var shade = UiBuilder.Child(panel, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(shade, new Color(0.02f, 0.12f, 0.3f, 0.6f));
        var card = UiBuilder.Child(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1040, 560));
        ((RectTransform)card.Transform).AnchoredPosition = new Vector2(0, -20);
        UiBuilder.AddImage(card, Sheet, roundedPanel: true);

        // Covers 40 to 510 of the card's 1040, while the details start at the middle, 520. No
        // texture is set here: the picture is the one Register offers under PosterPath.
        var poster = UiBuilder.Child(card, "ImageLevelEditorPromo", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(470, 470));
        ((RectTransform)poster.Transform).AnchoredPosition = new Vector2(275, 0);
        screen.imageLevelEditorPromo = poster.AddComponent<RawImage>();
        screen.imageLevelEditorPromo.RaycastTarget = false;

        var right = UiBuilder.Child(card, "Details", new Vector2(0.5f, 0f), new Vector2(1f, 1f), Vector2.Zero);
        var title = UiBuilder.Child(right, "Title", new Vector2(0f, 0.8f), new Vector2(1f, 0.95f), Vector2.Zero);
        MenuGuiScene.Shadowed(title, "LEVEL EDITOR", 52, MenuArt.Sun);
        Label(right, "Pitch", new Vector2(0.05f, 0.6f), new Vector2(0.95f, 0.8f), "Build your own water slides,\nride them and share them with everyone!", 24, Color.White, TextAnchor.MiddleCenter);
        // The editor comes free with a campaign level won (not a player level): the label says so.
        Label(right, "UnlocksAt", new Vector2(0.05f, 0.5f), new Vector2(0.6f, 0.6f), "Free after winning", 26, new Color(0.8f, 0.9f, 1f, 1f), TextAnchor.MiddleRight);
        // "LEVEL 4" is only the starting text. The screen keeps this label so it can write the
        // real requirement; the words to its left are fixed and not kept.
        screen.levelRequirement_Text = Label(right, "LevelRequirement", new Vector2(0.62f, 0.5f), new Vector2(0.98f, 0.6f), "LEVEL 4", 30, MenuArt.Sun);

        // Made with an empty text because the price is not known here; the screen writes it
        // through diamondCost_Text.
        var buy = MenuGuiScene.Button(right, "ButtonPurchase", "", new Vector2(0.5f, 0.36f), new Vector2(300, 84), MenuGuiScene.Purple, 40, screen.OnPurchaseButtonClicked, MenuArt.Diamond);
        screen.diamondCost_Text = ButtonText(buy);
        // The two lower buttons share a width of 520: this one covers 51 to 261 and the next about
        // 269 to 479. Only 8 lies between them, so neither can grow without moving the other.
        MenuGuiScene.Button(right, "ButtonPlay", "TRY IT", new Vector2(0.3f, 0.14f), new Vector2(210, 70), MenuGuiScene.Green, 28, screen.OnPlayClicked, null);
        MenuGuiScene.Button(right, "ButtonNoThanks", "NO THANKS", new Vector2(0.72f, 0.14f), new Vector2(210, 70), new Color(0.45f, 0.55f, 0.7f, 1f), 24, screen.OnNoThanksClicked, null);
        screen.backButtonEnabled = true;
    }

    /// <summary>The listener of a template's button whose copies wire their own.</summary>
    private static void NoAction() { }

    /// <summary>
    /// Makes the bare screen: an inactive object stretched over the canvas, a CanvasGroup, then the
    /// controller, which therefore finds the group already there. It is returned still inactive, so
    /// the caller can fill in the controller's fields before the screen is first shown.
    /// </summary>
    public static T Screen<T>(SceneObject canvas, string name) where T : QPViewController, new()
    {
        var obj = MenuGuiScene.Inactive(name, canvas);
        MenuGuiScene.Stretch(obj);
        obj.AddComponent<CanvasGroup>();
        return obj.AddComponent<T>();
    }
}
