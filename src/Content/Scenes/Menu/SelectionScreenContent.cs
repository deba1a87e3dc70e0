/*
 * Builds the selection screen in code and wires each object to the component that drives it.
 * Register is separate from the building: it only fills the Resources registry with names and the
 * functions that supply them. Build creates the root with its SelectionViewController, then passes
 * both to Tabs, List, LeftPanel and RightPanel, which add children and fill the controller's
 * fields; the pack cell, ad offers and locked view come from SelectionPacksContent and
 * SelectionOffersContent. Link has to run after Build, because it looks up components that Build
 * added. The class holds only constants and colours, so the finished screen lives entirely in the
 * objects returned, most of whose texts start empty and whose state marks start hidden.
 */
using System.Numerics;
using Content.Art;
using Content.Scenes.Rewards;
using Engine.Core;
using Engine.UI;
using Game.Data.Upgrades;
using Game.Progression.Upgrades;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Screens.Menu.Stats;
using Game.UIKit.QPGUI;

namespace Content.Scenes.Menu;

/// <summary>
/// The selection screen of the menu GUI: the tab bar, the viewed item's name over the showroom rider, the ride's
/// four stat blocks on the left, the start or locked view on the right, and the list of characters, rides or packs
/// along the bottom.
/// </summary>
public static class SelectionScreenContent
{
    /// <summary>
    /// Width given to the scroller for character and ride cells alike; pack cells use
    /// SelectionPacksContent.PackCellWidth (230) instead. The portrait inside is 132 scaled by
    /// 0.85, about 112, so it leaves roughly 19 free on each side of a 150 cell.
    /// </summary>
    public const float CellWidth = 150f;

    /// <summary>Where the list's panel starts, as a share of the screen's width.</summary>
    public const float ListLeft = 0.03f;

    /// <summary>
    /// Shared by the list and both side panels. The name plate in Build spells out the same four
    /// numbers itself, so changing this field alone leaves the plate in the old colour.
    /// </summary>
    private static readonly Color PanelColour = new(0.04f, 0.2f, 0.45f, 0.96f);
    private static readonly Color BarBack = new(0.02f, 0.1f, 0.25f, 0.9f);
    /// <summary>
    /// Partly transparent, so the dark BarBack still shows through the stretch of the bar that
    /// marks the cap.
    /// </summary>
    private static readonly Color CapColour = new(0.35f, 0.55f, 0.8f, 0.7f);
    /// <summary>
    /// One red for the sale banner on a cell, the red recommended badge and the red start button; a
    /// change shows in all three.
    /// </summary>
    private static readonly Color Red = new(0.92f, 0.28f, 0.25f, 1f);
    private static readonly Color Grey = new(0.45f, 0.5f, 0.6f, 1f);

    /// <summary>The stat icons' referencer, and the showroom's character and ride templates where the asynchronous loader looks for them.</summary>
    public static void Register()
    {
        // The builder is handed over as a method and is not called here. The key joins the folder
        // and the referencer's own file name constant, so a renamed constant is followed without
        // an edit.
        Resources.RegisterTemplate("CommonResources/" + StatIconReferencer.REFERENCER_FILENAME, StatIcons.BuildReferencer);
        foreach (var id in ContentIds.CharacterIds)
        {
            // Declared inside the loop body, so each lambda below captures its own path. Moved
            // outside the loop, all of them would end up loading the last character.
            var path = Game.Core.Constants.KZConstants.C_PATH_PLAYER_CHARACTERS + id;
            // The "IPSpecific/" name is an alias: its loader asks Resources for the same path
            // without the prefix, so the asset must also be available under the plain path. The !
            // only quiets the compiler; a null result would be passed on as null.
            Resources.RegisterAsset("IPSpecific/" + path, () => Resources.Load<Game.Race.Racer.CharacterAsset>(path)!);
        }
        foreach (var id in ContentIds.RideIds)
        {
            // Same aliasing as for the characters, but a ride is loaded as a SceneObject rather
            // than a CharacterAsset.
            var path = Game.Core.Constants.KZConstants.C_PATH_PLAYER_RIDES + id;
            Resources.RegisterAsset("IPSpecific/" + path, () => Resources.Load<SceneObject>(path)!);
        }
    }

    /// <summary>
    /// Creates the whole screen under the canvas and returns its controller. Siblings are drawn in
    /// the order they are added, so the steps also set the layering: name plate first, then tabs,
    /// list, left and right panels, with the ad offers last. Call Link on the result to supply the
    /// navigation controller.
    /// </summary>
    public static SelectionViewController Build(SceneObject canvas)
    {
        var obj = MenuGuiScene.Inactive("SelectionViewController", canvas);
        MenuGuiScene.Stretch(obj);
        obj.AddComponent<CanvasGroup>();
        // Added before any part is built, because the tab listeners, the list handler and both
        // panels all take a reference to this component.
        var screen = obj.AddComponent<SelectionViewController>();
        screen.backButtonEnabled = true;

        var plate = UiBuilder.Child(obj, "NamePlate", new Vector2(0.5f, 0.7f), new Vector2(0.5f, 0.7f), new Vector2(420, 60));
        UiBuilder.AddImage(plate, new Color(0.04f, 0.2f, 0.45f, 0.96f), roundedPanel: true).RaycastTarget = false;
        var name = UiBuilder.Child(plate, "TextSelectedName", Vector2.Zero, Vector2.One, Vector2.Zero);
        MenuGuiScene.Shadowed(name, "", 44, Color.White);
        screen.textSelectedName = name.GetComponent<Text>();

        screen.tabBarMenuHandler = Tabs(obj, screen);
        screen.tableView = List(obj, screen);
        // Sits on the screen's own object, where Link finds it with GetComponent. It is created
        // before LeftPanel because each stat block stores a reference to it.
        var handler = obj.AddComponent<StatPurchaseHandler>();
        LeftPanel(obj, screen, handler);
        RightPanel(obj, screen);
        SelectionOffersContent.AdOffers(obj, screen);

        return screen;
    }

    /// <summary>Links what lives outside the screen: the purchase handler's stack.</summary>
    public static void Link(SelectionViewController screen, QPNavigationController nav)
    {
        // Both targets are optional here: a screen without the purchase handler, or a list without
        // a pack purchase panel, is skipped without an error. A panel attached to the list after
        // this call would not receive the navigation controller.
        var handler = screen.GetComponent<StatPurchaseHandler>();
        if (handler != null) handler.navigationController = nav;
        if (screen.tableView?.packPurchasePanel is { } panel) panel.navigationController = nav;
    }

    // ---- tabs ---------------------------------------------------------------------------------------

    private static TabBarMenuHandler Tabs(SceneObject screenObject, SelectionViewController screen)
    {
        var bar = UiBuilder.Child(screenObject, "TabBar", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(600, 64));
        // The bar hangs from the middle of the top edge, so the negative y moves it down the
        // screen by 134.
        bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -134);
        var tabs = bar.AddComponent<TabBarMenuHandler>();
        // The position in this array is the tab's number: it picks the colour, the place in the
        // bar, the value sent to OnTabButtonClick and the entry in selectionList. Reordering the
        // labels therefore changes what each tab opens.
        string[] labels = { "CHARACTERS", "RIDES", "PACKS" };
        Color[] colours = { MenuGuiScene.Pink, MenuGuiScene.Orange, MenuGuiScene.Purple };
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one variable i among all lambdas, and it is 3 once the loop ends.
            // The copy gives each tab its own number; without it every click would send 3.
            int index = i;
            // Each tab spans a third of the 600 wide bar and gives up 10 of it as a gap. Tab 1,
            // for example, runs from 1/3 to 2/3, which is 200, and ends up 190 wide.
            var tab = UiBuilder.Child(bar, "Tab" + labels[i], new Vector2(i / 3f, 0f), new Vector2((i + 1) / 3f, 1f), new Vector2(-10, 0));
            UiBuilder.AddImage(tab, colours[i], roundedPanel: true);
            tab.AddComponent<Button>().onClick.AddListener(() => screen.OnTabButtonClick(index));
            var label = UiBuilder.Child(tab, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
            MenuGuiScene.Shadowed(label, labels[i], 26, Color.White);
            // Shown while the tab is not the open one: it dims the tab under its label, which stays readable.
            var dim = UiBuilder.Child(tab, "Unselected", Vector2.Zero, Vector2.One, Vector2.Zero);
            UiBuilder.AddImage(dim, new Color(0.02f, 0.08f, 0.2f, 0.55f), roundedPanel: true).RaycastTarget = false;
            // The dim is created after the label and would be drawn over it; as first sibling it
            // lies beneath the label but still over the tab's own image, which belongs to the
            // parent.
            dim.Transform.SetAsFirstSibling();
            tabs.selectionList.Add(new TabBarMenuHandler.TabBarObject { selectedImage = dim });
        }
        return tabs;
    }

    // ---- list ---------------------------------------------------------------------------------------

    private static SelectableTableViewHandler List(SceneObject screenObject, SelectionViewController screen)
    {
        // ListLeft is used as the margin on both sides, so the list runs from 0.03 to 0.97 of the
        // width. Its top at 0.245 stays below the side panels, which begin at 0.27.
        var area = UiBuilder.Child(screenObject, "SelectableList", new Vector2(ListLeft, 0.015f), new Vector2(1f - ListLeft, 0.245f), Vector2.Zero);
        UiBuilder.AddImage(area, PanelColour, roundedPanel: true);
        var view = UiBuilder.Child(area, "Viewport", Vector2.Zero, Vector2.One, new Vector2(-24, -16));
        // Clips the cells at the viewport's edge, so those scrolled partly out do not draw over
        // the panel's border or beyond it.
        view.AddComponent<RectMask2D>();
        view.AddComponent<HitArea>();
        var scroll = view.AddComponent<ScrollRect>();
        // The list moves sideways only, and Clamped stops it at its ends instead of letting it be
        // pulled past them.
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.content = UiBuilder.Child(view, "Content", Vector2.Zero, Vector2.One, Vector2.Zero).GetComponent<RectTransform>();
        var list = view.AddComponent<RecyclingScrollList>();
        list.scrollDirection = RecyclingScrollList.ScrollDirection.Horizontal;
        list.spacing = 12f;
        list.paddingBefore = list.paddingAfter = 8f;

        // Placed on the outer area, while the scroller and the templates sit on the viewport
        // inside it. The fades below also target the area, so panel and cells fade as one.
        var handler = area.AddComponent<SelectableTableViewHandler>();
        handler.enhancedScroller = list;
        handler.selectionViewController = screen;
        handler.characterCellViewSize = handler.rideCellViewSize = CellWidth;
        handler.packCellViewSize = SelectionPacksContent.PackCellWidth;
        // The three templates come from one method and differ in name, tint and portrait layout.
        // The name also becomes the cell identifier, so each must be distinct from the others and
        // from "PackCell".
        handler.characterCellTemplate = Cell(view, "CharacterCell", MenuGuiScene.Pink, portraitDisc: true);
        handler.rideCellTemplate = Cell(view, "RideCell", MenuGuiScene.Orange, portraitDisc: true);
        handler.imageCellTemplate = Cell(view, "ImageCell", MenuGuiScene.Purple, portraitDisc: false);
        // A pack drawn as one picture: its artwork fills the cell.
        var packPicture = (RectTransform)handler.imageCellTemplate.mainImage!.Transform;
        // Replaces the 132 square that Cell made with 210 by 116, which is the pack cell's 230
        // less 10 at each side. PreserveAspect, set in Cell, keeps artwork of another shape from
        // being stretched into it.
        packPicture.SizeDelta = new Vector2(SelectionPacksContent.PackCellWidth - 20f, 116f);
        packPicture.AnchoredPosition = new Vector2(0f, -14f);
        handler.packCellTemplate = SelectionPacksContent.PackCellTemplate(view);
        handler.transitionInEffect = RewardScreensContent.Fade(area, "ListIn", 0f, 1f, 0.2f);
        handler.transitionOutEffect = RewardScreensContent.Fade(area, "ListOut", 1f, 0f, 0.15f);
        return handler;
    }

    /// <summary>
    /// Makes one inactive template with the parts a character, ride or picture cell may show. With
    /// portraitDisc the picture goes into a lowered, scaled holder with a disc behind it; without
    /// it the picture is a direct child of the cell, and List then resizes it.
    /// </summary>
    private static SelectableTableViewCell Cell(SceneObject view, string name, Color frame, bool portraitDisc)
    {
        var obj = UiBuilder.Child(view, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The frame colour is darkened to make the background, with blue kept at 0.7 against 0.55
        // for red and green, so the cell looks deeper and slightly cooler than the tab of the same
        // colour.
        var background = UiBuilder.AddImage(obj, new Color(frame.R * 0.55f, frame.G * 0.55f, frame.B * 0.7f, 0.95f), roundedPanel: true);
        var cell = obj.AddComponent<SelectableTableViewCell>();
        cell.cellIdentifier = name;
        cell.button = obj.AddComponent<Button>();
        cell.button.targetGraphic = background;

        // A portrait sits low and a little smaller: the promotional headline over it keeps the top strip to itself.
        var portrait = obj;
        if (portraitDisc)
        {
            portrait = UiBuilder.Child(obj, "Portrait", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(132, 132));
            var portraitRect = portrait.GetComponent<RectTransform>()!;
            portraitRect.AnchoredPosition = new Vector2(0, -16);
            // The scale sits on the holder, so disc and picture shrink together and stay aligned;
            // 132 becomes about 112.
            portraitRect.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            // The portrait's own disc: it keeps its colours while a locked portrait is tinted, so the figure's shape shows.
            var disc = UiBuilder.Child(portrait, "PortraitDisc", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(132, 132));
            // The disc is added to the holder before the main image, and that order keeps it
            // behind the figure.
            var discImage = disc.AddComponent<Image>();
            discImage.Sprite = MenuArt.PortraitDisc;
            discImage.RaycastTarget = false;
        }

        var picture = UiBuilder.Child(portrait, "MainImage", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(132, 132));
        var image = picture.AddComponent<Image>();
        // Takes the picture out of pointer hits, so a press on the portrait goes to the cell's
        // button underneath.
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        cell.mainImage = image;

        var spinner = UiBuilder.Child(obj, "LoadingSpinner", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(48, 48));
        spinner.AddComponent<Image>().Sprite = MenuArt.SpinnerRing;
        // Unlike the badges and banners that follow, the spinner is left active in the template,
        // so a copy starts with it on.
        cell.loadingspinnerObject = spinner;

        var selected = UiBuilder.Child(obj, "SelectedIndicator", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(40, 40));
        selected.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-18, -18);
        selected.AddComponent<Image>().Sprite = MenuArt.CheckBadge;
        selected.SetActive(false);
        cell.imageSelectedIndicator = selected;

        var highlight = UiBuilder.Child(obj, "Highlight", Vector2.Zero, Vector2.One, new Vector2(8, 8));
        UiBuilder.AddImage(highlight, new Color(1f, 0.9f, 0.3f, 0.35f), roundedPanel: true).RaycastTarget = false;
        highlight.SetActive(false);
        cell.highlightEffectsContainer = highlight;

        var ribbon = UiBuilder.Child(obj, "TextExclusive", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0, 30));
        // The ribbon is anchored to the bottom edge with a height of 30, so raising its centre by
        // 18 leaves a gap of 3 beneath it.
        ribbon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 18);
        UiBuilder.AddImage(ribbon, MenuGuiScene.Purple).RaycastTarget = false;
        var ribbonText = UiBuilder.Child(ribbon, "Text", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Shaded as the game's white labels on coloured buttons: it stays clear when a smaller window shrinks it.
        cell.textExclusive = UiBuilder.AddLabel(ribbonText, "", 18, Color.White);
        cell.objectExclusive = ribbon;
        ribbon.SetActive(false);

        // Up to two lines in the strip above the portrait, shrunk to fit the cell.
        var promo = UiBuilder.Child(obj, "TextPromotional", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-16, 28));
        promo.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -16);
        cell.textPromotional = UiBuilder.AddLabel(promo, "", 14, MenuArt.Sun);
        cell.textPromotional.RaycastTarget = false;
        cell.textPromotional.ResizeTextForBestFit = true;
        cell.textPromotional.ResizeTextMinSize = 10;
        cell.textPromotional.ResizeTextMaxSize = 14;
        // Sun-yellow over the pale picture: an ink ring keeps it readable.
        GlyphOutline.Ring(promo, UiBuilder.ShadowInk, 2f);
        promo.SetActive(false);

        var sale = UiBuilder.Child(obj, "OnSaleBanner", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(64, 28));
        sale.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(36, -18);
        UiBuilder.AddImage(sale, Red, roundedPanel: true).RaycastTarget = false;
        UiBuilder.AddText(UiBuilder.Child(sale, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), "store_sale_txt", 16, Color.White);
        sale.SetActive(false);
        cell.onSaleBanner = sale;

        var lockBadge = UiBuilder.Child(obj, "LockIcons", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        // The badge object itself stays active and only the level container inside it is switched
        // off, so CellLockIcons is on an active child and has one object to show or hide.
        var lockIcons = lockBadge.AddComponent<CellLockIcons>();
        var level = UiBuilder.Child(lockBadge, "LevelContainer", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(96, 40));
        level.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -48);
        UiBuilder.AddImage(level, new Color(0.02f, 0.08f, 0.2f, 0.9f), roundedPanel: true).RaycastTarget = false;
        var lockIcon = UiBuilder.Child(level, "Lock", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30, 30));
        lockIcon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(22, 0);
        lockIcon.AddComponent<Image>().Sprite = MenuArt.Lock;
        var levelText = UiBuilder.Child(level, "Level", new Vector2(0.35f, 0f), Vector2.One, Vector2.Zero);
        lockIcons.textUnlockLevel = UiBuilder.AddText(levelText, "", 22, Color.White);
        level.SetActive(false);
        lockIcons.objectLevelContainer = level;
        cell.lockIcons = lockIcons;

        // Hides the template itself, so it does not appear in the viewport as an extra cell. A
        // copy of an inactive object is inactive as well and has to be switched on to be seen.
        obj.SetActive(false);
        return cell;
    }

    // ---- left panel: stat blocks --------------------------------------------------------------------

    private static void LeftPanel(SceneObject screenObject, SelectionViewController screen, StatPurchaseHandler handler)
    {
        // Fills the left side with one block per stat and hands the blocks to the controller. The
        // panel's two fades are added to the screen's in and out groups, which play them with the
        // rest of the screen.
        var panel = UiBuilder.Child(screenObject, "PanelLeft", new Vector2(0.015f, 0.27f), new Vector2(0.3f, 0.76f), Vector2.Zero);
        UiBuilder.AddImage(panel, PanelColour, roundedPanel: true);
        screen.panelLeftInEffectGroups.Add(RewardScreensContent.Fade(panel, "PanelLeftIn", 0f, 1f, 0.25f));
        screen.panelLeftOutEffectGroups.Add(RewardScreensContent.Fade(panel, "PanelLeftOut", 1f, 0f, 0.2f));
        // The panel starts fully transparent, as the in fade expects to begin at 0. This method
        // adds no CanvasGroup of its own, so the line relies on one being there after the Fade
        // calls and has to stay below them.
        panel.GetComponent<CanvasGroup>()!.Alpha = 0f;
        var blocks = panel.AddComponent<RecommendedStatBlocksController>();
        // The order here is both the order on screen, top to bottom, and the order in which
        // made[0] to made[3] are assigned below. Changing one without the other would put a stat
        // in the wrong field.
        var types = new[] { StatType.Acceleration, StatType.Speed, StatType.Balance, StatType.Boost };
        var made = new StatBlocksContainer[4];
        // Anchors count upwards from the bottom, so the shares are subtracted from 1 to fill from
        // the top: block 0 covers 0.75 to 1 and block 3 covers 0 to 0.25.
        for (int i = 0; i < 4; i++)
            made[i] = StatBlock(panel, types[i], handler, new Vector2(0f, 1f - (i + 1) / 4f), new Vector2(1f, 1f - i / 4f));
        blocks.accelerationStatBlock = made[0];
        blocks.speedStatBlock = made[1];
        blocks.balanceStatBlock = made[2];
        blocks.boostStatBlock = made[3];
        screen.recommendedStatBlocksController = blocks;
    }

    /// <summary>
    /// Builds one stat's row: icon at the left, name and level over the bar, and the upgrade
    /// controls at the right. The block and its PlayerStatDisplay share one object and must carry
    /// the same stat type. The block is created first because the buttons bind to its methods.
    /// </summary>
    private static StatBlocksContainer StatBlock(SceneObject panel, StatType type, StatPurchaseHandler handler, Vector2 min, Vector2 max)
    {
        var obj = UiBuilder.Child(panel, type + "Block", min, max, new Vector2(-16, -10));
        var block = obj.AddComponent<StatBlocksContainer>();
        block.statType = type;
        block.purchaseHandler = handler;

        var display = obj.AddComponent<PlayerStatDisplay>();
        display.statType = type;
        var icon = UiBuilder.Child(obj, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(56, 56));
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(32, 0);
        display.statIcon = icon.AddComponent<Image>();

        var nameObj = UiBuilder.Child(obj, "StatName", new Vector2(0f, 0.52f), new Vector2(0.5f, 1f), Vector2.Zero);
        // Moves only the left edge, to 70. The icon is 56 wide and centred at 32, so it ends at 60
        // and leaves a gap of 10. The bar below uses the same 70 to line up with the name.
        nameObj.GetComponent<RectTransform>()!.OffsetMin = new Vector2(70, 0);
        display.statName = UiBuilder.AddText(nameObj, "", 19, Color.White);
        display.statName.Alignment = TextAnchor.MiddleLeft;

        // "level / cap" at the right end of the name row.
        var levelObj = UiBuilder.Child(obj, "StatLevel", new Vector2(0.48f, 0.52f), new Vector2(0.58f, 1f), Vector2.Zero);
        display.statLevel = UiBuilder.AddText(levelObj, "", 22, MenuArt.Sun);
        display.statLevel.Alignment = TextAnchor.MiddleRight;
        var slash = UiBuilder.Child(obj, "Slash", new Vector2(0.58f, 0.52f), new Vector2(0.61f, 1f), Vector2.Zero);
        UiBuilder.AddText(slash, "/", 16, new Color(0.75f, 0.85f, 1f, 1f));
        var capObj = UiBuilder.Child(obj, "StatLevelCap", new Vector2(0.61f, 0.52f), new Vector2(0.68f, 1f), Vector2.Zero);
        display.statLevelCap = UiBuilder.AddText(capObj, "", 16, new Color(0.75f, 0.85f, 1f, 1f));
        display.statLevelCap.Alignment = TextAnchor.MiddleLeft;

        var bar = UiBuilder.Child(obj, "Bar", new Vector2(0f, 0.14f), new Vector2(0.68f, 0.46f), Vector2.Zero);
        var barRect = bar.GetComponent<RectTransform>()!;
        barRect.OffsetMin = new Vector2(70, 0);
        UiBuilder.AddImage(bar, BarBack, roundedPanel: true);
        var cap = UiBuilder.Child(bar, "MaxStatBar", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0, 0));
        var capRect = cap.GetComponent<RectTransform>()!;
        // Both horizontal anchors are at the left end and the width is 0, so the cap is invisible
        // until it is given a width. The pivot on the left edge makes it grow rightwards from the
        // bar's start.
        capRect.Pivot = new Vector2(0f, 0.5f);
        display.maxStatBar = UiBuilder.AddImage(cap, CapColour);
        var fill = UiBuilder.Child(bar, "NormalStatBar", Vector2.Zero, Vector2.One, Vector2.Zero);
        var fillImage = UiBuilder.AddImage(fill, StatColour(type));
        // The fill keeps the bar's full size and shows only the FillAmount share of it, from 0 to
        // 1, so a new value needs no change of its rectangle. It is added after the cap and so is
        // drawn over it.
        fillImage.Type = Image.ImageType.Filled;
        fillImage.Method = Image.FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        display.normalStatBar = fillImage;
        // This overlay and the red one after it start across the whole bar, and at 0.4 alpha the
        // fill stays visible through them.
        var above = UiBuilder.Child(bar, "AboveRecommended", Vector2.Zero, Vector2.One, Vector2.Zero);
        display.aboveRecommendedStatBar = UiBuilder.AddImage(above, new Color(0.3f, 0.9f, 0.4f, 0.4f));
        var below = UiBuilder.Child(bar, "BelowRecommended", Vector2.Zero, Vector2.One, Vector2.Zero);
        display.belowRecommendedStatBar = UiBuilder.AddImage(below, new Color(0.9f, 0.3f, 0.3f, 0.4f));
        block.statDisplay = display;

        // Right of the bar: gold button (price), video button, disabled button or the maxed mark.
        var gold = SmallButton(obj, "UpgradeWithGoldButton", MenuGuiScene.Green, block.OnPress_UpgradeWithGoldButton);
        var goldIcon = UiBuilder.Child(gold, "Gold", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30, 30));
        goldIcon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(20, 0);
        goldIcon.AddComponent<Image>().Sprite = MenuArt.Gold;
        var price = UiBuilder.Child(gold, "Price", new Vector2(0.3f, 0f), Vector2.One, Vector2.Zero);
        block.textUpgradePrice = UiBuilder.AddLabel(price, "", 20, Color.White);
        block.sheenGoldImage = Sheen(gold);
        block.upgradeWithGoldButton = gold;

        var video = SmallButton(obj, "UpgradeWithAdButton", MenuGuiScene.Blue, block.OnPress_UpgradeWithRewardAdButton);
        var videoRect = video.GetComponent<RectTransform>()!;
        // SmallButton puts both upgrade buttons in the same spot. Here the video button becomes
        // lower and flatter, and the gold one is moved up by 12, so both can be shown together in
        // one column.
        videoRect.AnchoredPosition = new Vector2(-58, -22);
        videoRect.SizeDelta = new Vector2(104, 28);
        gold.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-58, 12);
        UiBuilder.AddLabel(UiBuilder.Child(video, "Label", Vector2.Zero, Vector2.One, Vector2.Zero), "FREE (AD)", 16, Color.White);
        block.sheenAdImage = Sheen(video);
        block.upgradeWithAdButton = video;

        // With no action SmallButton adds no Button component, so this is only a grey picture with
        // a lock and cannot be clicked.
        var disabled = SmallButton(obj, "DisabledUpgradeButton", Grey, null);
        var lockIcon = UiBuilder.Child(disabled, "Lock", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(30, 30));
        lockIcon.AddComponent<Image>().Sprite = MenuArt.Lock;
        block.disabledUpgradeButton = disabled;

        var maxed = UiBuilder.Child(obj, "MaxStatsDisplay", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(104, 44));
        maxed.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-58, 0);
        UiBuilder.AddImage(maxed, MenuArt.Sun, roundedPanel: true);
        MenuGuiScene.Shadowed(UiBuilder.Child(maxed, "Label", Vector2.Zero, Vector2.One, Vector2.Zero), "MAX", 24, Color.White);
        block.maxStatsDisplay = maxed;

        var indicator = UiBuilder.Child(obj, "UpgradeIndicator", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(30, 30));
        indicator.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-10, -8);
        indicator.AddComponent<Image>().Sprite = MenuArt.Alert;
        indicator.SetActive(false);
        block.upgradeIndicator = indicator;

        // The gold, disabled and maxed marks share one area at the right of the row, so all four
        // controls start hidden and the visible ones have to be switched on for the stat's state.
        foreach (var o in new[] { gold, video, disabled, maxed }) o.SetActive(false);
        return block;
    }

    /// <summary>
    /// Anchored to the middle of the row's right edge: 104 wide with its centre 58 inside, which
    /// leaves a margin of 6. A null onClick gives the same look without a Button.
    /// </summary>
    private static SceneObject SmallButton(SceneObject parent, string name, Color colour, Action? onClick)
    {
        var obj = UiBuilder.Child(parent, name, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(104, 44));
        obj.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-58, 0);
        UiBuilder.AddImage(obj, colour, roundedPanel: true);
        if (onClick != null) obj.AddComponent<Button>().onClick.AddListener(onClick);
        return obj;
    }

    /// <summary>
    /// A white veil over the whole button, returned so that the block can drive it. The Image is
    /// disabled rather than its object, so Enabled is what switches it on, and it ignores the
    /// pointer so that presses still reach the button.
    /// </summary>
    private static Image Sheen(SceneObject button)
    {
        var sheen = UiBuilder.Child(button, "Sheen", Vector2.Zero, Vector2.One, Vector2.Zero);
        var image = UiBuilder.AddImage(sheen, new Color(1f, 1f, 1f, 0.25f), roundedPanel: true);
        image.RaycastTarget = false;
        image.Enabled = false;
        return image;
    }

    /// <summary>
    /// Boost is covered by the default arm, so a stat type added later would also get the boost
    /// colour until it has an arm of its own.
    /// </summary>
    private static Color StatColour(StatType type) => type switch
    {
        StatType.Acceleration => StatIcons.AccelerationColour,
        StatType.Speed => StatIcons.SpeedColour,
        StatType.Balance => StatIcons.BalanceColour,
        _ => StatIcons.BoostColour,
    };

    // ---- right panel: start view and locked view ----------------------------------------------------

    private static void RightPanel(SceneObject screenObject, SelectionViewController screen)
    {
        // Holds two views in one panel under a shared level name: the start view built here and
        // the locked view from SelectionOffersContent. The start view begins inactive, so it has
        // to be switched on when it is the one to show.
        var panel = UiBuilder.Child(screenObject, "PanelRight", new Vector2(0.73f, 0.27f), new Vector2(0.985f, 0.76f), Vector2.Zero);
        UiBuilder.AddImage(panel, PanelColour, roundedPanel: true);
        screen.panelRightInEffectGroups.Add(RewardScreensContent.Fade(panel, "PanelRightIn", 0f, 1f, 0.25f));
        screen.panelRightOutEffectGroups.Add(RewardScreensContent.Fade(panel, "PanelRightOut", 1f, 0f, 0.2f));
        panel.GetComponent<CanvasGroup>()!.Alpha = 0f;

        var levelName = UiBuilder.Child(panel, "TextSelectedLevelName", new Vector2(0f, 0.84f), new Vector2(1f, 0.98f), Vector2.Zero);
        MenuGuiScene.Shadowed(levelName, "", 28, Color.White);
        screen.textSelectedLevelName = levelName.GetComponent<Text>();

        // Start view: recommended stats and the start buttons.
        var start = UiBuilder.Child(panel, "StartView", Vector2.Zero, new Vector2(1f, 0.84f), Vector2.Zero);
        screen.objectStartView = start;
        var display = start.AddComponent<SelectionRecommendedDisplay>();
        var header = UiBuilder.Child(start, "RecommendedHeader", new Vector2(0f, 0.78f), new Vector2(1f, 0.95f), Vector2.Zero);
        UiBuilder.AddText(header, "RECOMMENDED", 20, new Color(0.75f, 0.85f, 1f, 1f));
        // The header goes into the same list as the four badges, which makes five entries, so the
        // whole recommendation can be handled as a group.
        display.recommnededStatObjects.Add(header);
        var badges = new List<SelectionRecommendedDisplay.RecommendedStatDisplay>();
        var types = new[] { StatType.Acceleration, StatType.Speed, StatType.Balance, StatType.Boost };
        // Runs parallel to types: the same index picks the stat and its icon, so the two arrays
        // must keep the same order.
        var icons = new[] { StatIcons.Acceleration, StatIcons.Speed, StatIcons.Balance, StatIcons.Boost };
        for (int i = 0; i < 4; i++)
        {
            // Each badge is 0.22 wide and steps by 0.24, leaving a gap of 0.02. The first covers
            // 0.03 to 0.25 and the last 0.75 to 0.97, so the row has equal margins.
            var badge = UiBuilder.Child(start, "Recommended" + types[i], new Vector2(0.03f + i * 0.24f, 0.5f), new Vector2(0.25f + i * 0.24f, 0.78f), Vector2.Zero);
            var green = UiBuilder.Child(badge, "Green", Vector2.Zero, Vector2.One, Vector2.Zero);
            UiBuilder.AddImage(green, MenuGuiScene.Green, roundedPanel: true);
            var red = UiBuilder.Child(badge, "Red", Vector2.Zero, Vector2.One, Vector2.Zero);
            UiBuilder.AddImage(red, Red, roundedPanel: true);
            // Green and red fill the same rectangle and red is added later, so it would cover
            // green if both were active. A badge therefore starts out green.
            red.SetActive(false);
            var icon = UiBuilder.Child(badge, "Icon", new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f), new Vector2(40, 40));
            icon.AddComponent<Image>().Sprite = icons[i];
            var text = UiBuilder.Child(badge, "Level", new Vector2(0f, 0f), new Vector2(1f, 0.38f), Vector2.Zero);
            badges.Add(new SelectionRecommendedDisplay.RecommendedStatDisplay
            {
                statType = types[i], statLevelText = UiBuilder.AddLabel(text, "", 20, Color.White), greenBackground = green, redBackground = red,
            });
            display.recommnededStatObjects.Add(badge);
        }
        display.stats = badges.ToArray();
        screen.recommendedStatsDisplay = display;

        // Created before the buttons because both of them bind to its click method.
        var controller = start.AddComponent<SelectionStartController>();
        var green2 = MenuGuiScene.Button(start, "ButtonStartGreen", "START", new Vector2(0.5f, 0.2f), new Vector2(250, 92), MenuGuiScene.Green, 44, controller.OnStartLevelButtonNormalClicked, MenuArt.StarIcon);
        // Same place, size and action as the green button; only the colour and icon differ. Just
        // one should be active at a time, and the next line makes green the starting one.
        var red2 = MenuGuiScene.Button(start, "ButtonStartRed", "START", new Vector2(0.5f, 0.2f), new Vector2(250, 92), Red, 44, controller.OnStartLevelButtonNormalClicked, MenuArt.Alert);
        red2.Object.SetActive(false);
        controller.greenStartButton = green2.Object;
        controller.redStartButton = red2.Object;
        screen.selectionStartController = controller;
        start.SetActive(false);

        // Built last and inside the same panel, so it shares the panel's fades and lies over the
        // start view if both are active.
        screen.objectLockedView = SelectionOffersContent.LockedView(panel, screen);
    }

}
