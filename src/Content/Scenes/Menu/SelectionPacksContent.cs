using System.Numerics;
using Content.Art;
using Content.Scenes.Rewards;
using Engine.Core;
using Engine.UI;
using Game.Progression.Store;
using Game.Screens.Menu.Selection;

namespace Content.Scenes.Menu;

/// <summary>
/// The selection screen's packs: the pack cell of the pack list (name, items on two lines, offer marks) and the
/// pack panel of the locked view (the pack that holds the viewed item, its items, preview and buy with its price).
/// </summary>
public static class SelectionPacksContent
{
    public const float PackCellWidth = 230f;

    private static readonly Color Red = new(0.92f, 0.28f, 0.25f, 1f);

    /// <summary>The template of a pack shown by its contents; copies fill the list.</summary>
    public static PackCell PackCellTemplate(SceneObject view)
    {
        var obj = UiBuilder.Child(view, "PackCell", Vector2.Zero, Vector2.One, Vector2.Zero);
        var background = UiBuilder.AddImage(obj, new Color(0.42f, 0.24f, 0.7f, 0.95f), roundedPanel: true);
        var cell = obj.AddComponent<PackCell>();
        cell.cellIdentifier = "PackCell";
        cell.button = obj.AddComponent<Button>();
        cell.button.targetGraphic = background;

        var highlight = UiBuilder.Child(obj, "Highlight", Vector2.Zero, Vector2.One, new Vector2(8, 8));
        UiBuilder.AddImage(highlight, new Color(1f, 0.9f, 0.3f, 0.35f), roundedPanel: true).RaycastTarget = false;
        highlight.SetActive(false);
        cell.highlightEffectsContainer = highlight;

        var name = UiBuilder.Child(obj, "Description", new Vector2(0f, 0.8f), new Vector2(1f, 0.98f), new Vector2(-16, 0));
        MenuGuiScene.Shadowed(name, "", 20, Color.White);
        cell.descriptionText = name.GetComponent<Text>();

        var line = obj.AddComponent<PackContentsDoubleLine>();
        line.firstDisplayContainer = Store.PackContentTemplates.Row(obj, "Top", new Vector2(0.5f, 0.62f), 4, 50f, 44f);
        line.secondDisplayContainer = Store.PackContentTemplates.Row(obj, "Bottom", new Vector2(0.5f, 0.32f), 4, 50f, 44f);
        cell.packContents = line;

        var promo = UiBuilder.Child(obj, "Promotional", new Vector2(0f, 0.01f), new Vector2(1f, 0.15f), new Vector2(-14, 0));
        cell.promotionalText = FittedText(promo, 15, MenuArt.Sun);

        var sale = UiBuilder.Child(obj, "OnSale", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(58, 26));
        sale.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-30, -14);
        UiBuilder.AddImage(sale, Red, roundedPanel: true).RaycastTarget = false;
        UiBuilder.AddText(UiBuilder.Child(sale, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), "store_sale_txt", 15, Color.White).RaycastTarget = false;
        sale.SetActive(false);
        cell.onSaleContainer = sale;

        obj.SetActive(false);
        return cell;
    }

    /// <summary>
    /// The pack panel inside the locked view's pack area: the pack's name over its items on two lines, the
    /// preview button and the buy button with the product's price.
    /// </summary>
    public static PackPurchasePanel PackPanel(SceneObject area, SelectionViewController screen)
    {
        var holder = UiBuilder.Child(area, "PackPurchasePanel", Vector2.Zero, Vector2.One, Vector2.Zero);
        var panel = holder.AddComponent<PackPurchasePanel>();
        var container = UiBuilder.Child(holder, "PackPurchaseContainer", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(container, MenuGuiScene.Purple, roundedPanel: true);
        panel.packPurchaseContainer = container;

        var name = UiBuilder.Child(container, "PackName", new Vector2(0f, 0.8f), new Vector2(1f, 0.99f), new Vector2(-12, 0));
        MenuGuiScene.Shadowed(name, "", 20, Color.White);
        panel.packNameText = name.GetComponent<Text>();

        var line = container.AddComponent<PackContentsDoubleLine>();
        line.firstDisplayContainer = Store.PackContentTemplates.Row(container, "Top", new Vector2(0.3f, 0.6f), 3, 40f, 36f);
        line.secondDisplayContainer = Store.PackContentTemplates.Row(container, "Bottom", new Vector2(0.3f, 0.23f), 3, 40f, 36f);
        panel.packContents = line;

        var preview = UiBuilder.Child(container, "ButtonPreview", new Vector2(0.6f, 0.53f), new Vector2(0.97f, 0.77f), Vector2.Zero);
        UiBuilder.AddImage(preview, MenuGuiScene.Blue, roundedPanel: true);
        preview.AddComponent<Button>().onClick.AddListener(panel.OnPress_PreviewPack);
        UiBuilder.AddLabel(UiBuilder.Child(preview, "Label", Vector2.Zero, Vector2.One, Vector2.Zero), "PREVIEW", 16, Color.White).RaycastTarget = false;

        var buy = UiBuilder.Child(container, "ButtonBuy", new Vector2(0.6f, 0.05f), new Vector2(0.97f, 0.49f), Vector2.Zero);
        UiBuilder.AddImage(buy, MenuGuiScene.Green, roundedPanel: true);
        var price = buy.AddComponent<ProductPriceButton>();
        price.button = buy.AddComponent<Button>();
        // The word over the price, each across the button: a longer translation keeps its size and its room.
        var label = UiBuilder.Child(buy, "Buy", new Vector2(0.06f, 0.5f), new Vector2(0.94f, 1f), Vector2.Zero);
        price.newPriceText = UiBuilder.AddLabel(label, "", 15, Color.White);
        price.newPriceText.RaycastTarget = false;
        var amount = UiBuilder.Child(buy, "Price", new Vector2(0.06f, 0f), new Vector2(0.94f, 0.5f), Vector2.Zero);
        price.priceText = UiBuilder.Shade(FittedText(amount, 15, Color.White));
        panel.productPriceButton = price;

        container.SetActive(false);
        panel.selectViewedSkin = screen.OnSelectSkinButtonClick;
        return panel;
    }

    /// <summary>A text that shrinks to fit its rectangle over up to two lines.</summary>
    private static Text FittedText(SceneObject obj, int size, Color colour)
    {
        var text = UiBuilder.AddText(obj, "", size, colour);
        text.RaycastTarget = false;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 9;
        text.ResizeTextMaxSize = size;
        return text;
    }

}
