/*
 * Assembles the shop's object trees in code and hands the view controllers the references they
 * work with; prices, names and pictures that depend on a product are left blank here. Build is the
 * entry point: it sets the row sprites, makes the three screens, then the three popups under one
 * holder, and stores each in the registry. The store screen gets hidden row templates instead of
 * rows, which its table handler receives along with the scroll list. Popups go through
 * PanelObject, PopupRoot and a close button before their own content is added. BuildPackPanel
 * stands apart from Build and returns its display to the caller. Parts that depend on an offer
 * often share one place, so their owner must show just one at a time.
 */
using System.Numerics;
using Content.Art;
using Content.Scenes.Rewards;
using Engine.Core;
using Engine.UI;
using Game.Core.Identifiers;
using Game.Progression.Rewards;
using Game.Progression.Store;
using Game.Screens.Menu;
using Game.Screens.Menu.Displays;
using Game.UIKit.QPGUI;
using static Content.Scenes.Rewards.RewardScreensContent;

namespace Content.Scenes.Store;

/// <summary>
/// The menu's shop: the store screen with its category tabs and rows, the pack contents and pack preview
/// screens, and the instant-currency, pack-offer and product-offer popups, in the menu's bright look.
/// </summary>
public static class StoreScreens
{
    private static readonly Color Row = new(1f, 1f, 1f, 0.96f);
    /// <summary>A deeper coral for the no-ads promise on a white card: it reads at a smaller window's size too.</summary>
    private static readonly Color NoAdsInk = new(0.84f, 0.2f, 0.26f, 1f);
    private static readonly Color Tab = new(0.05f, 0.45f, 0.75f, 1f);
    private static readonly Color Gem = new(0.2f, 0.65f, 0.98f, 1f);
    private static readonly Color Coin = new(0.98f, 0.7f, 0.15f, 1f);
    private static readonly Color Dark = new(0.02f, 0.12f, 0.3f, 0.96f);

    /// <summary>Builds the screens and the popups on the menu's canvas and fills the registry; returns the popups' holder.</summary>
    public static SceneObject Build(SceneObject canvas, SceneObject root, MainMenuViewControllerReferencer registry, QPNavigationController nav)
    {
        // These three are static fields on the cell class, so one assignment here serves every row
        // built from the templates below. They are set before any screen exists, so no cell can be
        // filled ahead of them.
        StoreTableViewCell.GoldSprite = MenuArt.Gold;
        StoreTableViewCell.DiamondSprite = MenuArt.Diamond;
        StoreTableViewCell.VideoSprite = OfferArt.Play;
        // Runs ahead of BuildStore and BuildProductOffer, which both read StoreArt.Icons().
        StoreArt.FillPackIcons();
        registry.storeViewController = BuildStore(canvas);
        registry.packContentsViewController = BuildPackContents(canvas);
        registry.packPreviewViewController = BuildPackPreview(canvas);

        // On the menu's own canvas, so that a popup's backdrop takes the pointer from the screens under it.
        var popups = UiBuilder.Child(canvas, "StorePopups", Vector2.Zero, Vector2.One, Vector2.Zero);
        // The popups are built after the screens, and their holder is a later child of the canvas,
        // so they lie above all three screens. Only the instant popup is given the navigation
        // controller.
        registry.instantCurrencyBuyPopup = BuildInstantPopup(popups, nav);
        registry.iapPackView = BuildPackOffer(popups);
        registry.iapStoreView = BuildProductOffer(popups);
        return popups;
    }

    /// <summary>The main menu's promoted-pack panel: name, contents line, countdown and a press that opens the contents.</summary>
    public static PackContentDisplay BuildPackPanel(SceneObject screen)
    {
        // The display component sits on this holder, which stays active, while the visible panel
        // is a child that starts hidden. Keep the two apart: a display on the hidden object would
        // be switched off together with the thing it has to show.
        var holder = At(screen, "PackContentDisplay", new Vector2(0.5f, 0.5f), new Vector2(420, 150), new Vector2(0, -20));
        var display = holder.AddComponent<PackContentDisplay>();
        var panelObject = Panel(holder, "Contents", new Vector2(0.5f, 0.5f), new Vector2(420, 150), new Color(1f, 0.97f, 0.86f, 0.95f)).Object;
        panelObject.AddComponent<CanvasGroup>();
        // The button is on the whole panel, so a press anywhere on it opens the contents; there is
        // no separate button graphic.
        panelObject.AddComponent<Button>().onClick.AddListener(display.OnPress_PreviewPackContents);
        var container = panelObject.AddComponent<PackContentDisplayContainer>();
        // The panel comes in with a pop and leaves with a fade from 1 to 0 over 0.25 seconds. Both
        // act on the panel, not on the holder.
        container.inEffects.Add(Pop(panelObject, "PackPanelIn"));
        container.outEffects.Add(Fade(panelObject, "PackPanelOut", 1f, 0f, 0.25f));
        display.contentsParent = container;
        display.packNameText = Label(panelObject, "Name", new Vector2(0.5f, 1f), new Vector2(400, 40), "", 28, Ink, new Vector2(0, -24));
        display.promotionalText = Label(panelObject, "Promo", new Vector2(0.5f, 1f), new Vector2(400, 28), "", 18, new Color(0.3f, 0.4f, 0.55f, 1f), new Vector2(0, -52));
        var line = panelObject.AddComponent<PackContentsSingleLine>();
        line.displayContainer = PackContentTemplates.Row(panelObject, "Items", new Vector2(0.5f, 0.28f), 5, 64f, 58f);
        display.packContentsDisplay = line;
        // Sits at almost the same height as the row of items (0.3 against 0.28 of the panel), so
        // it is an alternative to that row and not an addition. It starts hidden, and the item row
        // is the default.
        var image = At(panelObject, "PackImage", new Vector2(0.5f, 0.3f), new Vector2(80, 80));
        display.overridePackImage = image.AddComponent<Image>();
        image.SetActive(false);
        // A tag hung on the top right corner: its centre is 40 in from the right and 4 above the
        // edge, so with a size of 130 by 40 it sticks out 25 to the right and 24 upwards. The
        // object is also kept as the container, so that text and background can be hidden
        // together.
        var timer = Panel(panelObject, "Timer", new Vector2(1f, 1f), new Vector2(130, 40), Pink, new Vector2(-40, 4)).Object;
        var timerDisplay = timer.AddComponent<TimerDisplay>();
        timerDisplay.timeRemainingText = Label(timer, "Time", new Vector2(0.5f, 0.5f), new Vector2(124, 36), "", 22, Color.White);
        display.timerDisplay = timerDisplay;
        display.timerDisplayContainer = timer;
        var ads = Panel(panelObject, "NoAds", new Vector2(0f, 1f), new Vector2(150, 32), Pink, new Vector2(56, 4)).Object;
        Label(ads, "Text", new Vector2(0.5f, 0.5f), new Vector2(146, 30), "NO MORE ADS", 18, Color.White);
        display.noAdsContainer = ads;
        // Hidden last, once every reference is in place; the display's container brings it back.
        panelObject.SetActive(false);
        return display;
    }

    /// <summary>
    /// Makes the common base of a full-size screen: an object from the Inactive helper, stretched
    /// over the canvas, with a CanvasGroup and then the controller. The CanvasGroup goes on before
    /// the controller, so a controller that looks for one on its own object finds it. Callers reach
    /// the object through the controller's Object.
    /// </summary>
    private static T Screen<T>(SceneObject canvas, string name) where T : QPViewController, new()
    {
        var obj = Menu.MenuGuiScene.Inactive(name, canvas);
        Menu.MenuGuiScene.Stretch(obj);
        obj.AddComponent<CanvasGroup>();
        return obj.AddComponent<T>();
    }

    // ---- store ----

    private static StoreViewController BuildStore(SceneObject canvas)
    {
        var screen = Screen<StoreViewController>(canvas, "StoreViewController");
        screen.backButtonEnabled = true;
        var panel = screen.Object;
        var shade = UiBuilder.Child(panel, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Unlike the Dim backdrops of the pack contents screen and the popups, this one lets the
        // pointer through, so it only tints what is behind the store.
        UiBuilder.AddImage(shade, new Color(0.03f, 0.3f, 0.55f, 0.55f)).RaycastTarget = false;

        // Stretched vertically with 200 taken off the height, then moved down by 66. That leaves
        // 100 + 66 = 166 above the list for the title area and tabs, and 100 - 66 = 34 below it
        // for the bonus note. Change the height and the offset together with the positions of
        // those two.
        var list = UiBuilder.Child(panel, "ProductList", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(860, -200));
        ((RectTransform)list.Transform).AnchoredPosition = new Vector2(0, -66);
        // This image stays a pointer target, so a drag that starts in the gap between two rows
        // still lands on the object that carries the ScrollRect.
        UiBuilder.AddImage(list, new Color(0.02f, 0.2f, 0.42f, 0.6f), roundedPanel: true);
        var scroll = list.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Clamped stops the content at its ends, with no overshoot and spring back.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 40f;
        // Ten units smaller than the list on each side, so rows are cut off inside the rounded
        // edge and not on top of it. The resulting width is 860 - 20 = 840.
        var viewport = UiBuilder.Child(list, "Viewport", Vector2.Zero, Vector2.One, new Vector2(-20, -20));
        viewport.AddComponent<RectMask2D>();
        // Anchored to the top edge with its pivot there too, so when the content's height changes
        // it grows downwards and the first row stays at the top. The height starts at 0, as
        // nothing is laid out yet.
        var content = UiBuilder.Child(viewport, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero);
        ((RectTransform)content.Transform).Pivot = new Vector2(0.5f, 1f);
        scroll.viewport = (RectTransform)viewport.Transform;
        scroll.content = (RectTransform)content.Transform;
        var recycling = list.AddComponent<RecyclingScrollList>();
        recycling.scrollRect = scroll;
        recycling.spacing = 10f;

        // The handler sits on the list beside the scroll components and needs the screen, the
        // scroll list, the icons and all three templates. It is handed to the screen only after
        // they have been set.
        var handler = list.AddComponent<StoreTableViewHandler>();
        handler.storeViewController = screen;
        handler.scrollList = recycling;
        // Must equal the height given to the rows in RowTemplate and PackRowTemplate, both 118. If
        // only one of them changes, the handler's size for a row no longer matches the row itself.
        handler.cellViewSize = 118f;
        handler.storeIcons = StoreArt.Icons();
        // The three templates carry different identifiers, "Row", "AllPackRow" and "PackRow",
        // which tell their cells apart. The last argument picks the pack variant of the same
        // layout.
        handler.cellTemplate = RowTemplate(list, "StoreRow", "Row", false);
        handler.allPackCellTemplate = RowTemplate(list, "StoreAllPackRow", "AllPackRow", true);
        handler.packCellTemplate = PackRowTemplate(list);
        screen.tableViewHandler = handler;

        // What the bundles' "+x%" badges compare with, under the list.
        var note = UiBuilder.Child(panel, "BonusNote", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(860, 28));
        ((RectTransform)note.Transform).AnchoredPosition = new Vector2(0, 17);
        UiBuilder.AddLabel(note, "+x%: more for your money than the smallest bundle of its kind", 17, Color.White).RaycastTarget = false;

        // Category tabs: each passes the category's value.
        var tabs = UiBuilder.Child(panel, "StoreTabBar", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(620, 64));
        ((RectTransform)tabs.Transform).AnchoredPosition = new Vector2(0, -136);
        var bar = tabs.AddComponent<TabBarMenuHandler>();
        bar.alwaysRaiseEvent = true;
        var entries = new (string label, StoreItemType type, Sprite icon)[] { ("DIAMONDS", StoreItemType.Diamonds, MenuArt.Diamond), ("PACKS", StoreItemType.Pack, MenuArt.StarIcon), ("GOLD", StoreItemType.Gold, MenuArt.Gold) };
        // The bar's tabs are numbered by category; a veil under the label dims every tab but the selected one.
        for (int i = 0; i <= (int)StoreItemType.Gold; i++) bar.selectionList.Add(new TabBarMenuHandler.TabBarObject());
        // Buttons follow the order of the entries, while the list slots follow the enum values, so
        // the two orders may differ. The slots run from 0 to Gold, so a category with a higher
        // value than Gold would need that loop extended, or the index below would be out of range.
        for (int i = 0; i < entries.Length; i++)
        {
            var (label, type, icon) = entries[i];
            // Centres the tabs in equal thirds: (0 + 0.5) / 3, (1 + 0.5) / 3 and (2 + 0.5) / 3 of
            // a 620 bar give about 103, 310 and 517. With 196 wide buttons that leaves a gap of
            // nearly 11. The click captures type, which is declared inside the loop body, so each
            // button keeps its own category; capturing i would give every button the final value.
            var button = Menu.MenuGuiScene.Button(tabs, "Tab" + label, label, new Vector2((i + 0.5f) / entries.Length, 0.5f), new Vector2(196, 58), Tab, 24, () => bar.Select((int)type), icon);
            var veil = UiBuilder.Child(button.Object, "Unselected", Vector2.Zero, Vector2.One, Vector2.Zero);
            UiBuilder.AddImage(veil, new Color(0.02f, 0.08f, 0.2f, 0.55f), roundedPanel: true).RaycastTarget = false;
            // Moved to the front of the child order so that it is drawn before the label and icon,
            // which would otherwise be dimmed as well.
            veil.Transform.SetAsFirstSibling();
            veil.SetActive(false);
            // Despite the field's name, this is the veil for the tab that is not selected. All the
            // veils start hidden, so no tab is dimmed until the bar updates them.
            bar.selectionList[(int)type].selectedImage = veil;
        }
        screen.storeTabBar = bar;
        return screen;
    }

    /// <summary>
    /// Places a text by fractions of its parent, with no extra size: min (0.22, 0.3) and max (0.62,
    /// 0.95) cover exactly that part of the row. When min equals max the rectangle has no size, and
    /// the caller must set SizeDelta, as the price labels do. Exactly white text is made with
    /// AddLabel and any other colour with AddText. It never takes the pointer, so presses reach the
    /// button or row behind it.
    /// </summary>
    private static Text RowText(SceneObject parent, string name, Vector2 min, Vector2 max, string value, int size, Color colour, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var obj = UiBuilder.Child(parent, name, min, max, Vector2.Zero);
        var text = colour == Color.White ? UiBuilder.AddLabel(obj, value, size, colour) : UiBuilder.AddText(obj, value, size, colour);
        text.Alignment = align;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Builds the row for bundles and, with pack set, the row for packs. The pack variant has a
    /// smaller title, a picture that can be pressed and a banner with the number of prizes; the
    /// rest is shared. The object is hidden at once because it is only a pattern to be copied.
    /// Optional parts start hidden, so a cell has to switch on what its product needs and switch it
    /// off again when the row is reused.
    /// </summary>
    private static StoreTableViewCell RowTemplate(SceneObject parent, string name, string identifier, bool pack)
    {
        var obj = UiBuilder.Child(parent, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 118));
        obj.SetActive(false);
        UiBuilder.AddImage(obj, Row, roundedPanel: true);
        var cell = obj.AddComponent<StoreTableViewCell>();
        cell.cellIdentifier = identifier;

        // Eight larger than the row in both directions, so a rim of 4 shows on every side. It goes
        // in a list, so further highlight objects can be added without changing the cell.
        var glow = UiBuilder.Child(obj, "OfferGlow", Vector2.Zero, Vector2.One, new Vector2(8, 8));
        UiBuilder.AddImage(glow, new Color(1f, 0.85f, 0.2f, 0.55f), roundedPanel: true).RaycastTarget = false;
        glow.Transform.SetAsFirstSibling();
        glow.SetActive(false);
        cell.specialHighlightObjects.Add(glow);

        var picture = UiBuilder.Child(obj, "Picture", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100, 100));
        ((RectTransform)picture.Transform).AnchoredPosition = new Vector2(70, 0);
        cell.imageProduct = picture.AddComponent<Image>();
        // A pack's picture must stay a pointer target, as its button depends on it. For other rows
        // the picture lets the pointer through and previewButton is left unset, so code using it
        // must allow for null.
        if (pack) cell.previewButton = picture.AddComponent<Button>();
        else cell.imageProduct.RaycastTarget = false;
        var kind = UiBuilder.Child(obj, "Kind", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(44, 44));
        ((RectTransform)kind.Transform).AnchoredPosition = new Vector2(160, 0);
        cell.imageProductType = kind.AddComponent<Image>();
        cell.imageProductType.RaycastTarget = false;
        // In a row 840 wide the title runs from about 185 to 521. It starts just after the kind
        // icon, which ends at 160 + 22 = 182.
        cell.textProductTitle = RowText(obj, "Title", new Vector2(0.22f, 0.3f), new Vector2(0.62f, 0.95f), "", pack ? 30 : 40, Ink);
        if (pack)
        {
            // "6×" and a gift: the pack holds six prizes.
            var amount = UiBuilder.Child(obj, "AmountBanner", new Vector2(0.22f, 0.06f), new Vector2(0.36f, 0.34f), Vector2.Zero);
            UiBuilder.AddImage(amount, new Color(0.86f, 0.95f, 1f, 1f), roundedPanel: true).RaycastTarget = false;
            cell.textAmountBannerValue = RowText(amount, "Value", new Vector2(0.06f, 0f), new Vector2(0.6f, 1f), "", 22, Ink, TextAnchor.MiddleRight);
            var gift = UiBuilder.Child(amount, "Gift", new Vector2(0.78f, 0.5f), new Vector2(0.78f, 0.5f), new Vector2(28, 28));
            var giftImage = gift.AddComponent<Image>();
            giftImage.Sprite = OfferArt.GiftBox;
            giftImage.RaycastTarget = false;
        }

        var ads = UiBuilder.Child(obj, "NoAds", new Vector2(0.38f, 0.08f), new Vector2(0.62f, 0.34f), Vector2.Zero);
        UiBuilder.AddImage(ads, new Color(0.98f, 0.4f, 0.5f, 1f), roundedPanel: true).RaycastTarget = false;
        RowText(ads, "Text", Vector2.Zero, Vector2.One, "NO MORE ADS", 16, Color.White, TextAnchor.MiddleCenter);
        ads.SetActive(false);
        cell.objectDisablesAds = ads;

        // Centred 10 below the row's top edge and 38 high, so it rises 9 above the row. That stays
        // within the list's spacing of 10, and so clear of the row above.
        var badge = UiBuilder.Child(obj, "Discount", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(84, 38));
        ((RectTransform)badge.Transform).AnchoredPosition = new Vector2(40, -10);
        UiBuilder.AddImage(badge, new Color(0.95f, 0.25f, 0.3f, 1f), roundedPanel: true).RaycastTarget = false;
        cell.textDiscount = RowText(badge, "Text", Vector2.Zero, Vector2.One, "", 20, Color.White, TextAnchor.MiddleCenter);
        badge.SetActive(false);
        // The cell gets the whole badge and not just its text, so hiding it takes the red
        // background away too.
        cell.buttonDiscount = badge;

        // Ends at 0.74 of the row, about 622 of 840, just short of the buy button, which begins at
        // 840 - 216 = 624. Widening either one makes them collide.
        var timer = UiBuilder.Child(obj, "TimeLeft", new Vector2(0.62f, 0.62f), new Vector2(0.74f, 0.92f), Vector2.Zero);
        UiBuilder.AddImage(timer, new Color(0.1f, 0.2f, 0.4f, 1f), roundedPanel: true).RaycastTarget = false;
        cell.textPackLimitedTimeValue = RowText(timer, "Text", Vector2.Zero, Vector2.One, "", 18, Color.White, TextAnchor.MiddleCenter);
        timer.SetActive(false);
        cell.objectPackTimeLeft = timer;

        var buy = UiBuilder.Child(obj, "BuyButton", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(200, 78));
        ((RectTransform)buy.Transform).AnchoredPosition = new Vector2(-116, 0);
        // The one pointer target in the button: the icon and the texts on top of it are all set to
        // let presses through.
        UiBuilder.AddImage(buy, Green, roundedPanel: true);
        cell.buyButton = buy.AddComponent<Button>();
        var with = UiBuilder.Child(buy, "PayWith", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(48, 48));
        ((RectTransform)with.Transform).AnchoredPosition = new Vector2(36, 0);
        cell.imagePurchaseWith = with.AddComponent<Image>();
        cell.imagePurchaseWith.RaycastTarget = false;
        cell.purchaseButtonNormal.buttonObject = buy;
        // The label, and under it the store's price when there is one: the pair stays centred.
        var labels = UiBuilder.Child(buy, "Labels", new Vector2(0.12f, 0f), new Vector2(1f, 1f), Vector2.Zero);
        var stack = labels.AddComponent<VerticalLayoutGroup>();
        stack.childAlignment = TextAnchor.MiddleCenter;
        // With height control and expansion off, the layout keeps the heights set below, 38 and
        // 24, which together take 62 of the button's 78. If the second text is switched off, the
        // layout skips it and centres the price alone.
        stack.childControlHeight = false;
        stack.childForceExpandHeight = false;
        cell.purchaseButtonNormal.currentPrice = RowText(labels, "Price", Vector2.Zero, Vector2.Zero, "", 30, Color.White, TextAnchor.MiddleCenter);
        ((RectTransform)cell.purchaseButtonNormal.currentPrice.Transform).SizeDelta = new Vector2(0, 38);
        cell.purchaseButtonNormal.secondText = RowText(labels, "StorePrice", Vector2.Zero, Vector2.Zero, "", 20, Color.White, TextAnchor.MiddleCenter);
        ((RectTransform)cell.purchaseButtonNormal.secondText.Transform).SizeDelta = new Vector2(0, 24);
        return cell;
    }

    /// <summary>
    /// Builds the wide row that lists a pack's contents in place of one picture. It has the same
    /// height and buy button position as RowTemplate, so both kinds fit one list. Unlike there, the
    /// no-ads and sale parts are left active in the template, so the cell decides on them for every
    /// product.
    /// </summary>
    private static StorePackViewCell PackRowTemplate(SceneObject parent)
    {
        var obj = UiBuilder.Child(parent, "StorePackRow", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 118));
        obj.SetActive(false);
        UiBuilder.AddImage(obj, new Color(1f, 0.97f, 0.86f, 1f), roundedPanel: true);
        var cell = obj.AddComponent<StorePackViewCell>();
        cell.cellIdentifier = "PackRow";
        // The name across the top, the contents in one line under it: currencies, then rides and characters.
        cell.productTitleText = RowText(obj, "Title", new Vector2(0.03f, 0.6f), new Vector2(0.4f, 0.96f), "", 26, Ink);
        var line = obj.AddComponent<PackContentsDoubleLine>();
        // Ends at 0.72 of the row, about 605 of 840, so the preview's press area stops before the
        // buy button at 624 and the two never compete for a press.
        var area = UiBuilder.Child(obj, "Contents", new Vector2(0.03f, 0.04f), new Vector2(0.72f, 0.6f), Vector2.Zero);
        // The whole contents area is the preview button's target, drawn by nothing.
        area.AddComponent<Game.UIKit.QPGUI.CustomRaycast.Raycastable>();
        cell.previewButton = area.AddComponent<Button>();
        line.firstDisplayContainer = PackContentTemplates.Row(area, "First", new Vector2(0.2f, 0.5f), 3, 56f, 52f);
        line.secondDisplayContainer = PackContentTemplates.Row(area, "Second", new Vector2(0.66f, 0.5f), 4, 56f, 52f);
        cell.packContents = line;

        var ads = UiBuilder.Child(obj, "NoAds", new Vector2(0.42f, 0.66f), new Vector2(0.6f, 0.92f), Vector2.Zero);
        UiBuilder.AddImage(ads, new Color(0.98f, 0.4f, 0.5f, 1f), roundedPanel: true).RaycastTarget = false;
        RowText(ads, "Text", Vector2.Zero, Vector2.One, "NO MORE ADS", 15, Color.White, TextAnchor.MiddleCenter);
        cell.removeAdsContainer = ads;

        var sale = UiBuilder.Child(obj, "OnSale", new Vector2(0.62f, 0.64f), new Vector2(0.76f, 0.94f), Vector2.Zero);
        UiBuilder.AddImage(sale, new Color(0.95f, 0.25f, 0.3f, 1f), roundedPanel: true).RaycastTarget = false;
        var timer = sale.AddComponent<TimerDisplay>();
        timer.timeRemainingText = RowText(sale, "Text", Vector2.Zero, Vector2.One, "", 18, Color.White, TextAnchor.MiddleCenter);
        cell.limitedTimeDisplay = timer;
        // The sale tag serves twice: it carries the countdown and is also in the list of parts
        // shown for a sale, so both appear and vanish together.
        cell.onSaleComponents.Add(sale);

        var buy = UiBuilder.Child(obj, "BuyButton", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(200, 78));
        ((RectTransform)buy.Transform).AnchoredPosition = new Vector2(-116, 0);
        UiBuilder.AddImage(buy, Pink, roundedPanel: true);
        var price = buy.AddComponent<ProductPriceButton>();
        price.button = buy.AddComponent<Button>();
        // The upper text is newPriceText and the lower, smaller one priceText. The contents screen
        // uses the same arrangement, so one ProductPriceButton can drive either.
        price.newPriceText = RowText(buy, "Buy", new Vector2(0f, 0.45f), new Vector2(1f, 1f), "", 28, Color.White, TextAnchor.MiddleCenter);
        price.priceText = RowText(buy, "Price", new Vector2(0f, 0f), new Vector2(1f, 0.5f), "", 20, Color.White, TextAnchor.MiddleCenter);
        cell.productPriceButton = price;
        return cell;
    }

    // ---- pack contents ----

    private static PackContentsViewController BuildPackContents(SceneObject canvas)
    {
        var screen = Screen<PackContentsViewController>(canvas, "PackContentsViewController");
        screen.backButtonEnabled = true;
        var panel = screen.Object;
        var shade = UiBuilder.Child(panel, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Left as a pointer target, so presses beside the card stop here and do not reach the
        // screen below.
        UiBuilder.AddImage(shade, Dim);
        var card = Panel(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(900, 520), RewardScreensContent.Card, new Vector2(0, -20)).Object;
        var header = Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(900, 90), Header, new Vector2(0, -45)).Object;
        screen.packTitleText = Label(header, "Title", new Vector2(0.5f, 0.5f), new Vector2(860, 80), "", 42, Color.White);

        var top = card.AddComponent<PackContentsSingleLine>();
        top.displayContainer = PackContentTemplates.Row(card, "Top", new Vector2(0.5f, 0.62f), 5, 150f, 130f);
        screen.topContainer = top;
        var bottomHolder = At(card, "BottomLine", new Vector2(0.5f, 0.32f), new Vector2(600, 100));
        var bottom = bottomHolder.AddComponent<PackContentsSingleLine>();
        bottom.displayContainer = PackContentTemplates.Row(bottomHolder, "Bottom", new Vector2(0.5f, 0.5f), 3, 120f, 96f);
        screen.bottomContainer = bottom;

        // Laid over the middle of the card, where the two lines of contents also are, so it
        // replaces them when a pack has a picture of its own. Hidden until then.
        var image = At(card, "PackImage", new Vector2(0.5f, 0.5f), new Vector2(260, 260), new Vector2(0, 20));
        screen.overridePackImage = image.AddComponent<Image>();
        image.SetActive(false);

        var offer = Panel(card, "LimitedOffer", new Vector2(0f, 1f), new Vector2(220, 56), Pink, new Vector2(130, -130)).Object;
        var timer = offer.AddComponent<TimerDisplay>();
        timer.timeRemainingText = Label(offer, "Time", new Vector2(0.5f, 0.5f), new Vector2(200, 50), "", 26, Color.White);
        screen.timerLeftDisplay = timer;
        screen.limitedOfferContainer = offer;
        // Shares its anchor and offset with the limited-offer tag above, so the two must not be
        // visible together. The tag with the countdown is the one active at the start.
        var over = Label(card, "TimeOver", new Vector2(0f, 1f), new Vector2(220, 50), "OFFER ENDED", 24, Ink, new Vector2(130, -130));
        over.Object.SetActive(false);
        screen.timeOverParent = over.Object;

        var ads = Panel(card, "NoAds", new Vector2(0f, 0f), new Vector2(220, 50), Pink, new Vector2(140, 60)).Object;
        Label(ads, "Text", new Vector2(0.5f, 0.5f), new Vector2(210, 46), "NO MORE ADS", 22, Color.White);
        screen.noAdsContainer = ads;

        // The click handler belongs to a component that can only be added once the button object
        // exists, so the button is made with an empty action. That action is then removed and the
        // real one attached.
        var buy = Button(card, "BuyButton", new Vector2(0.5f, 0f), new Vector2(280, 84), Green, "BUY", () => { }, new Vector2(0, 62));
        var price = buy.AddComponent<ProductPriceButton>();
        price.button = buy.GetComponent<Button>();
        price.button!.onClick.RemoveAllListeners();
        price.button.onClick.AddListener(price.OnPress_BuyButton);
        // Relies on the Button helper naming its text child "Label". If that name changes, Find
        // returns null and building the screen fails here. PriceButton and the preview screen's
        // buy button depend on the same name.
        price.newPriceText = buy.Transform.Find("Label")!.Object.GetComponent<Text>();
        price.priceText = Label(buy, "Price", new Vector2(0.5f, 0f), new Vector2(260, 30), "", 20, Color.White, new Vector2(0, 16));
        ((RectTransform)price.newPriceText!.Transform).AnchoredPosition = new Vector2(0, 10);
        screen.productPriceButton = price;
        return screen;
    }

    // ---- pack preview ----

    private static PackPreviewViewController BuildPackPreview(SceneObject canvas)
    {
        var screen = Screen<PackPreviewViewController>(canvas, "PackPreviewViewController");
        screen.backButtonEnabled = true;
        var panel = screen.Object;
        // Covers the whole screen and is created first, so the bars and buttons added later lie
        // above it. A drag that begins on open space reaches the camera control, and one on a
        // button does not.
        var drag = UiBuilder.Child(panel, "CameraDrag", Vector2.Zero, Vector2.One, Vector2.Zero);
        screen.cameraNav = drag.AddComponent<PreviewCameraNav>();
        var nameBar = Panel(panel, "PackName", new Vector2(0.5f, 1f), new Vector2(640, 80), Dark, new Vector2(0, -150)).Object;
        screen.textPackName = Label(nameBar, "Text", new Vector2(0.5f, 0.5f), new Vector2(620, 72), "", 44, Color.White);

        var stats = Panel(panel, "Counts", new Vector2(0.5f, 0f), new Vector2(760, 70), Dark, new Vector2(0, 170)).Object;
        // The counts shown stand side by side at their own widths about the bar's middle.
        var row = stats.AddComponent<HorizontalLayoutGroup>();
        // Only the width is controlled by the layout. Heights stay at the 60 given to the texts,
        // and nothing is stretched, so texts that are switched off leave no gap and the remainder
        // stays centred.
        row.childAlignment = TextAnchor.MiddleCenter;
        row.spacing = 12f;
        row.childControlWidth = true;
        row.childControlHeight = row.childForceExpandWidth = row.childForceExpandHeight = false;
        // One anchor is enough for all the children, since the layout group sets their positions
        // itself. What counts for the order from left to right is the order in which they are
        // created.
        var middle = new Vector2(0.5f, 0.5f);
        screen.textCharactersValue = Label(stats, "CharactersValue", middle, new Vector2(70, 60), "", 38, MenuArt.Sun);
        screen.textCharacters = Label(stats, "Characters", middle, new Vector2(180, 60), "RIDERS", 28, Color.White);
        screen.textCharactersPlus = Label(stats, "CharactersPlus", middle, new Vector2(40, 60), "+", 36, Color.White);
        screen.textRidesValue = Label(stats, "RidesValue", middle, new Vector2(70, 60), "", 38, MenuArt.Sun);
        screen.textRides = Label(stats, "Rides", middle, new Vector2(140, 60), "RIDES", 28, Color.White);
        screen.textRidesPlus = Label(stats, "RidesPlus", middle, new Vector2(40, 60), "+", 36, Color.White);
        var gem = At(stats, "Diamond", middle, new Vector2(52, 52));
        // The layout controls widths and does not read the 52 from the rectangle, so the size is
        // repeated as minimum and preferred width. Without it the image's width would depend on
        // its sprite.
        var gemSize = gem.AddComponent<LayoutElement>();
        gemSize.MinWidth = gemSize.PreferredWidth = 52f;
        screen.imageDiamond = gem.AddComponent<Image>();
        screen.imageDiamond.Sprite = MenuArt.Diamond;
        screen.textDiamondsValue = Label(stats, "DiamondsValue", middle, new Vector2(120, 60), "", 38, MenuArt.Sun);
        screen.statsPanelObject = At(panel, "StatsPanel", new Vector2(0.5f, 0.5f), new Vector2(10, 10));

        var buyPanel = At(panel, "BuyPanel", new Vector2(0.5f, 0f), new Vector2(760, 110), new Vector2(0, 70));
        screen.buyPanelObject = buyPanel;
        // Here the handler can be passed directly, because the screen already exists and handles
        // the purchase itself; no ProductPriceButton is involved. Across the 760 panel the button
        // covers 230 to 530, between the no-ads label, which ends at 224, and the later button,
        // which starts at about 579.
        var buy = Button(buyPanel, "BuyButton", new Vector2(0.5f, 0.5f), new Vector2(300, 90), Green, "BUY", screen.OnPurchasePack);
        screen.buttonPurchaseNormal.buttonObject = buy;
        screen.buttonPurchaseNormal.currentPrice = buy.Transform.Find("Label")!.Object.GetComponent<Text>();
        ((RectTransform)screen.buttonPurchaseNormal.currentPrice!.Transform).AnchoredPosition = new Vector2(0, 12);
        screen.buttonPurchaseNormal.priceText = Label(buy, "Price", new Vector2(0.5f, 0f), new Vector2(280, 30), "", 22, Color.White, new Vector2(0, 18));
        screen.textAlsoRemovesAds = Label(buyPanel, "NoAds", new Vector2(0.15f, 0.5f), new Vector2(220, 40), "NO MORE ADS!", 24, NoAdsInk);
        screen.buttonContinue = Button(buyPanel, "ContinueButton", new Vector2(0.88f, 0.5f), new Vector2(180, 70), Orange, "LATER", screen.OnNoThanksClicked);
        screen.buttonContinue.SetActive(false);

        var sale = Panel(panel, "SaleBadge", new Vector2(1f, 1f), new Vector2(220, 90), Pink, new Vector2(-150, -160)).Object;
        Label(sale, "Title", new Vector2(0.5f, 1f), new Vector2(200, 36), "LIMITED OFFER", 20, Color.White, new Vector2(0, -20));
        // A plain text with no TimerDisplay behind it, so the screen itself has to write the
        // remaining time. The badge stays hidden until there is a limited offer.
        screen.limitedOfferTimeText = Label(sale, "Time", new Vector2(0.5f, 0f), new Vector2(200, 44), "", 32, Color.White, new Vector2(0, 28));
        sale.SetActive(false);
        screen.saleBadge = sale;
        return screen;
    }

    // ---- popups ----

    internal static SceneObject PopupRoot(SceneObject canvas, string name, out SceneObject card, Vector2 size, string title, out Text titleText, PopupPanel panel) =>
        PopupRoot(name, out card, size, title, out titleText, panel.Object, panel.inEffects, panel.outEffects);

    /// <summary>A popup's dimmed backdrop, white card and coloured header, with its fade and pop effects.</summary>
    internal static SceneObject PopupRoot(string name, out SceneObject card, Vector2 size, string title, out Text titleText, SceneObject obj,
        List<QPEffectsGroupPlayer?> inEffects, List<QPEffectsGroupPlayer?> outEffects)
    {
        // Created before the card so that it lies under it. It is left as a pointer target, which
        // is what blocks the screens behind an open popup.
        var shade = UiBuilder.Child(obj, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(shade, Dim);
        card = Panel(obj, "Card", new Vector2(0.5f, 0.5f), size, RewardScreensContent.Card).Object;
        // The header is 84 high and centred 42 below the card's top, so it sits flush with the
        // edge. The title is 120 narrower than the card, which gives 560 on a card 680 wide.
        var header = Panel(card, "Header", new Vector2(0.5f, 1f), new Vector2(size.X, 84), Header, new Vector2(0, -42)).Object;
        titleText = Label(header, "Title", new Vector2(0.5f, 0.5f), new Vector2(size.X - 120, 76), title, 38, Color.White);
        // The fades take the whole popup, backdrop included, while the pop is given the card
        // alone, so the backdrop does not move with it. Effects are appended to the lists, so
        // calling this twice for one popup would play them twice.
        inEffects.Add(Fade(obj, name + "FadeIn", 0f, 1f, 0.2f));
        inEffects.Add(Pop(card, name + "Pop"));
        outEffects.Add(Fade(obj, name + "FadeOut", 1f, 0f, 0.2f));
        return obj;
    }

    /// <summary>
    /// Makes the base of a popup: stretched over its parent, with a CanvasGroup added ahead of the
    /// component. The object is hidden only after the component has been added, whereas Screen
    /// starts from an inactive one. Callers go on adding content to the hidden object, so nothing
    /// half built is seen.
    /// </summary>
    internal static T PanelObject<T>(SceneObject canvas, string name) where T : Component, new()
    {
        var obj = UiBuilder.Child(canvas, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        obj.AddComponent<CanvasGroup>();
        var component = obj.AddComponent<T>();
        obj.SetActive(false);
        return component;
    }

    /// <summary>
    /// Centred 42 below the card's top, the middle of the 84 high header, with 10 free above and
    /// below. Call it after PopupRoot, which creates the card and the header, so that the button
    /// lies above the header.
    /// </summary>
    internal static void CloseButton(SceneObject card, Action onClick)
    {
        var close = Button(card, "CloseButton", new Vector2(1f, 1f), new Vector2(64, 64), Pink, "X", onClick, new Vector2(-38, -42), 32);
        _ = close;
    }

    /// <summary>The instant currency popup (gold for diamonds or a video, diamonds for money) on a canvas.</summary>
    internal static IAPInstantBuyCurrencyPopupView BuildInstantPopup(SceneObject canvas, QPNavigationController nav)
    {
        var popup = PanelObject<IAPInstantBuyCurrencyPopupView>(canvas, "IAPInstantBuyCurrencyPopupView");
        // Builds onto the popup's own object, made by PanelObject just before, and fills its
        // effect lists. The empty title is kept, since the popup sets it according to the
        // currency.
        PopupRoot(canvas, "InstantPopup", out var card, new Vector2(680, 440), "", out var title, popup);
        popup.titleText = title;
        popup.fallbackNavigationController = nav;
        // The gold picture is chosen once, for an amount of 10000, and does not follow the amount
        // on offer. For diamonds the popup has the icon set on the next line.
        popup.goldSprite = StoreArt.Pile(StoreItemType.Gold, 10000);
        popup.storeIcons = StoreArt.Icons();
        CloseButton(card, popup.Hide);
        popup.descriptionText = Label(card, "Message", new Vector2(0.5f, 1f), new Vector2(620, 60), "", 26, Ink, new Vector2(0, -124));
        // The pile and the amount it makes up stand side by side about the card's middle, the ways to pay under them.
        var image = At(card, "Picture", new Vector2(0.4f, 0.52f), new Vector2(150, 150));
        popup.mainImage = image.AddComponent<Image>();

        // This container and BuyWithMoney below have the same place and size, the lower 280 of the
        // card, and are alternatives. Gold is active at the start and money hidden; switch both
        // when changing currency, or their buttons overlap.
        var gold = At(card, "BuyWithDiamonds", new Vector2(0.5f, 0f), new Vector2(680, 280), new Vector2(0, 140));
        // At 0.82 of 280, about 230 from the card's bottom, level with the picture's centre at
        // 0.52 of 440, about 229. Move one and the other has to follow.
        popup.goldAmountSubText = Label(gold, "Gold", new Vector2(0.62f, 0.82f), new Vector2(160, 60), "", 44, new Color(0.8f, 0.38f, 0f, 1f));
        // Its own label is empty because the price is an icon and a number. On the 220 wide button
        // the icon ends at about 72 and the number's box starts at about 76.
        var exchange = Button(gold, "ExchangeButton", new Vector2(0.72f, 0.3f), new Vector2(220, 76), Green, "", popup.OnPurchaseGoldButtonClick);
        var gemIcon = At(exchange, "Diamond", new Vector2(0.22f, 0.5f), new Vector2(48, 48));
        gemIcon.AddComponent<Image>().Sprite = MenuArt.Diamond;
        popup.diamondAmountInButtonText = Label(exchange, "Price", new Vector2(0.62f, 0.5f), new Vector2(120, 60), "", 36, Color.White);
        Button(gold, "WatchAdButton", new Vector2(0.28f, 0.3f), new Vector2(240, 76), Blue, "WATCH AD", popup.OnWatchAdForGold, default, 24);
        popup.containerBuyWithDiamonds = gold;

        var money = At(card, "BuyWithMoney", new Vector2(0.5f, 0f), new Vector2(680, 280), new Vector2(0, 140));
        popup.diamondAmountSubText = Label(money, "Diamonds", new Vector2(0.62f, 0.82f), new Vector2(160, 60), "", 44, Gem);
        var pay = Button(money, "BuyDiamondsButton", new Vector2(0.72f, 0.3f), new Vector2(220, 76), Green, "BUY", popup.OnPurchaseDiamondsButtonClick);
        ((RectTransform)pay.Transform.Find("Label")!).AnchoredPosition = new Vector2(0, 10);
        popup.diamondPriceText = Label(pay, "Price", new Vector2(0.5f, 0f), new Vector2(200, 28), "", 20, Color.White, new Vector2(0, 14));
        money.SetActive(false);
        popup.containerBuyWithMoney = money;
        return popup;
    }

    private static readonly Color Blue = new(0.16f, 0.55f, 0.95f, 1f);

    /// <summary>
    /// Builds the popup that offers a single pack. Buying and previewing are two buttons in the
    /// same place, and the ribbon, no-ads label and countdown banner are handed over as objects the
    /// popup can switch by pack.
    /// </summary>
    private static IAPPackView BuildPackOffer(SceneObject canvas)
    {
        var popup = PanelObject<IAPPackView>(canvas, "IAPPackView");
        PopupRoot(canvas, "PackOffer", out var card, new Vector2(640, 480), "", out var title, popup);
        popup.textPackTitle = title;
        popup.useThumbnailImages = true;
        CloseButton(card, popup.OnCloseRequest);
        // The ribbon sits in the corner left of the picture and the ads mark between the picture and the buy button,
        // each clear of the picture.
        var image = At(card, "PackImage", new Vector2(0.5f, 0.56f), new Vector2(220, 220));
        popup.imagePack = image.AddComponent<Image>();
        var ribbon = Panel(card, "Ribbon", new Vector2(0f, 1f), new Vector2(180, 48), Sun, new Vector2(110, -120)).Object;
        popup.textRibbon = Label(ribbon, "Text", new Vector2(0.5f, 0.5f), new Vector2(170, 44), "", 22, Ink);
        popup.objectRibbonContainer = ribbon;
        // Fits a narrow band: it covers 114 to 150 from the card's bottom, above the buy button,
        // which ends at 110, and below the picture, which starts at about 159.
        var ads = Label(card, "NoAds", new Vector2(0.5f, 0f), new Vector2(300, 36), "NO MORE ADS!", 22, NoAdsInk, new Vector2(0, 132));
        popup.objectAlsoRemovesAds = ads.Object;
        var banner = Panel(card, "LimitedOffer", new Vector2(1f, 1f), new Vector2(200, 56), Pink, new Vector2(-120, -120)).Object;
        popup.textLimitedOfferTimeValue = Label(banner, "Time", new Vector2(0.5f, 0.5f), new Vector2(190, 50), "", 26, Color.White);
        popup.limitedOfferBanner = banner;
        // Kept apart from the popup's own entry effects, because it should play only when the
        // banner is shown; the banner starts hidden.
        popup.limitedOfferInEffect = Pop(banner, "OfferIn");
        banner.SetActive(false);
        // The price text is written straight into the popup through an out argument, so priceText
        // must remain a field: C# does not accept a property there.
        var buy = PriceButton(card, popup.OnPurchaseButtonClick, new Vector2(0, 70), out var label, out popup.purchaseButtonNormal.priceText);
        popup.buyButton = buy;
        popup.purchaseButtonNormal.buttonObject = buy;
        popup.purchaseButtonNormal.currentPrice = label;
        // Same anchor, size and offset as the buy button, so it takes that button's place and
        // never stands beside it. Buying is the default, and preview starts hidden.
        popup.buttonPreview = Button(card, "PreviewButton", new Vector2(0.5f, 0f), new Vector2(260, 80), Blue, "PREVIEW", popup.OnPreviewPackButtonClick, new Vector2(0, 70));
        popup.buttonPreview.SetActive(false);
        return popup;
    }

    internal static IAPStoreView BuildProductOffer(SceneObject canvas)
    {
        var popup = PanelObject<IAPStoreView>(canvas, "IAPStoreView");
        // The heading is fixed here, so the title text is discarded. The popup's titleText is
        // instead the amount under the picture.
        PopupRoot(canvas, "ProductOffer", out var card, new Vector2(600, 440), "LIMITED OFFER", out _, popup);
        popup.buyOnlyOncePerGameversion = true;
        popup.storeIcons = StoreArt.Icons();
        CloseButton(card, popup.OnCloseRequest);
        var image = At(card, "Picture", new Vector2(0.5f, 0.56f), new Vector2(170, 170));
        popup.mainImage = image.AddComponent<Image>();
        popup.titleText = Label(card, "Amount", new Vector2(0.5f, 0.34f), new Vector2(400, 56), "", 44, Gem);
        var banner = Panel(card, "LimitedOffer", new Vector2(1f, 1f), new Vector2(180, 50), Pink, new Vector2(-110, -116)).Object;
        popup.textLimitedOfferTimeValue = Label(banner, "Time", new Vector2(0.5f, 0.5f), new Vector2(170, 46), "", 24, Color.White);
        popup.limitedOfferBanner = banner;
        popup.limitedOfferInEffect = Pop(banner, "OfferIn");
        banner.SetActive(false);
        // Unlike in the pack popup, the store price goes to a field on the popup itself, while the
        // button's object and main label still go to purchaseButtonNormal.
        var buy = PriceButton(card, popup.OnPurchaseButtonClick, new Vector2(0, 64), out var label, out popup.priceText);
        popup.purchaseButtonNormal.buttonObject = buy;
        popup.purchaseButtonNormal.currentPrice = label;
        return popup;
    }

    /// <summary>A green buy button at the card's bottom: "BUY" above the store's price.</summary>
    private static SceneObject PriceButton(SceneObject card, Action onClick, Vector2 offset, out Text label, out Text price)
    {
        // The caller gets both texts back through out arguments, because the two popups keep them
        // in different fields. The main label is raised by 10 to make room for the price, which
        // takes up the lowest 28 of the button's 80.
        var buy = Button(card, "BuyButton", new Vector2(0.5f, 0f), new Vector2(260, 80), Green, "BUY", onClick, offset);
        label = buy.Transform.Find("Label")!.Object.GetComponent<Text>()!;
        ((RectTransform)label.Transform).AnchoredPosition = new Vector2(0, 10);
        price = Label(buy, "Price", new Vector2(0.5f, 0f), new Vector2(240, 28), "", 20, Color.White, new Vector2(0, 14));
        return buy;
    }
}
