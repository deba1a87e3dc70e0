using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Game.Core.UI.UiBuilder;
using Color = Engine.Core.Color;

namespace Game.Sdk.Desktop;

/// <summary>
/// The stand-in store's confirmation: a small panel over everything naming the product and its price, with
/// Buy and Cancel, and (when the console's "sdk decline-card on" asks for it, to test a failed payment) a
/// "Decline card" button that fails the payment and then tells the player so on the panel until its OK. A forced answer closes it on its first frame. It answers once; a panel torn down from
/// outside (a scene switch, a quit) answers cancel.
/// </summary>
public sealed class StorePurchasePanel : Component
{
    public const int SortingOrder = 30001;

    private Action<StorePurchaseAnswer>? done;
    private StorePurchaseAnswer forced;

    public StoreProduct? Product { get; private set; }
    public Button? BuyButton { get; private set; }
    public Button? CancelButton { get; private set; }
    public Button? DeclineButton { get; private set; }

    /// <summary>The OK of the notice that the card was declined; null until then.</summary>
    public Button? DeclinedOkButton { get; private set; }

    /// <summary>Whether the panel tells the player that the card was declined.</summary>
    public bool IsShowingDeclined => DeclinedOkButton != null;

    private SceneObject? card;

    public static StorePurchasePanel Open(StoreProduct product, StorePurchaseAnswer forced, Action<StorePurchaseAnswer> answered, bool declineButton = false)
    {
        var root = DeviceAdPanel.OverlayRoot("StorePurchasePanel", SortingOrder);
        var panel = root.AddComponent<StorePurchasePanel>();
        panel.Product = product;
        panel.forced = forced;
        panel.done = answered;
        panel.Build(root, declineButton);
        SdkScreens.EnsureEventSystem(root);
        return panel;
    }

    // The menus' water-park palette, which the device's panels share.
    private static readonly Color Navy = new(0.04f, 0.16f, 0.38f, 1f);
    private static readonly Color Foam = new(0.93f, 0.98f, 1f, 1f);
    private static readonly Color Pool = new(0.13f, 0.55f, 0.86f, 1f);
    private static readonly Color Sun = new(1f, 0.84f, 0.18f, 1f);
    private static readonly Color Orange = new(0.98f, 0.55f, 0.1f, 1f);
    private static readonly Color Lime = new(0.35f, 0.82f, 0.3f, 1f);
    private static readonly Color Coral = new(0.96f, 0.36f, 0.4f, 1f);
    private static readonly Color Shade = new(0.04f, 0.16f, 0.38f, 0.9f);
    private static readonly Vector2 ShadeOffset = new(1.5f, -2.5f);

    private void Build(SceneObject root, bool declineButton)
    {
        var sprites = DeviceSprites.Of(root.World);
        var rounded = RoundedPanel(root.World);
        var backdrop = Child(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        AddImage(backdrop, new Color(0.02f, 0.08f, 0.2f, 0.6f));
        // A rounded card in a navy frame over its soft shadow, with a blue title band, as the game's popups.
        var dialog = Child(backdrop, "Dialog", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(640, 360));
        var shadow = Child(dialog, "Shadow", Vector2.Zero, Vector2.One, Vector2.Zero);
        ((RectTransform)shadow.Transform).AnchoredPosition = new Vector2(0, -10);
        AddImage(shadow, new Color(0.02f, 0.08f, 0.2f, 0.45f), rounded, sliced: true);
        var frame = Child(dialog, "Frame", Vector2.Zero, Vector2.One, Vector2.Zero);
        AddImage(frame, Navy, rounded, sliced: true);
        var card = this.card = Child(frame, "Card", Vector2.Zero, Vector2.One, new Vector2(-16, -16));
        AddImage(card, Foam, rounded, sliced: true);
        var header = Child(card, "Header", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 80));
        ((RectTransform)header.Transform).AnchoredPosition = new Vector2(0, -40);
        AddImage(header, Pool, rounded, sliced: true);
        Label(Child(header, "Text", new Vector2(0.2f, 0f), new Vector2(0.8f, 1f), Vector2.Zero), DeviceLanguage.Text("Confirm purchase", "Kauf bestätigen"), 34);
        CardBadge(frame, sprites);

        AddPlainText(Child(card, "Product", new Vector2(0.05f, 0.55f), new Vector2(0.95f, 0.74f), Vector2.Zero), Product!.Title, 30, Navy);
        var price = Child(card, "PriceTag", new Vector2(0.5f, 0.44f), new Vector2(0.5f, 0.44f), new Vector2(240, 60));
        AddImage(price, Navy, rounded, sliced: true);
        AddPlainText(Child(price, "Price", new Vector2(0.05f, 0f), new Vector2(0.95f, 1f), Vector2.Zero), Product.Price, 34, Sun);

        float side = declineButton ? 0.31f : 0.2f;
        var size = new Vector2(declineButton ? 180 : 210, 64);
        BuyButton = Button(card, rounded, "Buy", DeviceLanguage.Text("Buy", "Kaufen"), new Vector2(0.5f + side, 0.15f), size, Lime, () => Finish(StorePurchaseAnswer.Success));
        CancelButton = Button(card, rounded, "Cancel", DeviceLanguage.Text("Cancel", "Abbrechen"), new Vector2(0.5f - side, 0.15f), size, Orange, () => Finish(StorePurchaseAnswer.Cancel));
        if (declineButton)
            DeclineButton = Button(card, rounded, "Decline", DeviceLanguage.Text("Decline card", "Karte ablehnen"), new Vector2(0.5f, 0.15f), size, Coral, Decline);
    }

    /// <summary>The badge at the card's top left: a payment card on a sun-yellow disc, outlined in navy like the menus' icons.</summary>
    private static void CardBadge(SceneObject frame, DeviceSprites sprites)
    {
        var badge = Child(frame, "Icon", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(104, 104));
        ((RectTransform)badge.Transform).AnchoredPosition = new Vector2(34, -26);
        AddImage(badge, Navy, sprites.Disc, sliced: false).RaycastTarget = false;
        AddImage(Child(badge, "Face", Vector2.Zero, Vector2.One, new Vector2(-10, -10)), Sun, sprites.Disc, sliced: false).RaycastTarget = false;
        var outline = Child(badge, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(66, 48));
        AddImage(outline, Navy, sprites.Rounded, sliced: true).RaycastTarget = false;
        var face = Child(outline, "Face", Vector2.Zero, Vector2.One, new Vector2(-8, -8));
        AddImage(face, Pool, sprites.Rounded, sliced: true).RaycastTarget = false;
        AddImage(Child(face, "Stripe", new Vector2(0f, 0.58f), new Vector2(1f, 0.82f), Vector2.Zero), Navy).RaycastTarget = false;
        AddImage(Child(face, "Chip", new Vector2(0.12f, 0.16f), new Vector2(0.38f, 0.44f), Vector2.Zero), Sun).RaycastTarget = false;
    }

    /// <summary>The card was declined: the purchase fails at once and the panel says so until its OK is pressed.</summary>
    public void Decline()
    {
        var callback = done;
        if (callback == null || card == null) return;
        done = null;
        callback(StorePurchaseAnswer.Failure);
        if (!IsAlive) return;
        for (int i = card.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = card.Transform.GetChild(i).Object;
            if (child.Name != "Header") child.SetActive(false);
        }
        AddPlainText(Child(card, "Declined", new Vector2(0.05f, 0.55f), new Vector2(0.95f, 0.74f), Vector2.Zero), DeviceLanguage.Text("Payment declined", "Zahlung abgelehnt"), 34, new Color(0.78f, 0.16f, 0.22f, 1f));
        AddPlainText(Child(card, "DeclinedDetail", new Vector2(0.08f, 0.34f), new Vector2(0.92f, 0.54f), Vector2.Zero), DeviceLanguage.Text("Your card was declined. You have not been charged.", "Deine Karte wurde abgelehnt. Dir wurde nichts berechnet."), 24, Navy);
        DeclinedOkButton = Button(card, RoundedPanel(Object.World), "DeclinedOk", "OK", new Vector2(0.5f, 0.15f), new Vector2(210, 64), Orange, () => SceneObject.Destroy(Object));
    }

    /// <summary>A rounded button of the game's look: a thin gloss along its top edge and a white label over its navy shadow.</summary>
    private static Button Button(SceneObject card, Sprite rounded, string name, string label, Vector2 at, Vector2 size, Color colour, Action onClick)
    {
        var obj = Child(card, name, at, at, size);
        var image = AddImage(obj, colour, rounded, sliced: true);
        var button = obj.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        AddImage(Child(obj, "Shine", new Vector2(0.08f, 0.8f), new Vector2(0.92f, 0.93f), Vector2.Zero), new Color(1f, 1f, 1f, 0.25f), rounded, sliced: true).RaycastTarget = false;
        Label(Child(obj, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), label, 26);
        return button;
    }

    /// <summary>A white label with a navy copy just under it, so it reads on any colour.</summary>
    private static void Label(SceneObject obj, string value, int fontSize)
    {
        var parent = obj.Transform.Parent!.Object;
        var shadow = Child(parent, obj.Name + "Shadow", ((RectTransform)obj.Transform).AnchorMin, ((RectTransform)obj.Transform).AnchorMax, Vector2.Zero);
        shadow.Transform.SetSiblingIndex(obj.Transform.GetSiblingIndex());
        ((RectTransform)shadow.Transform).AnchoredPosition = ShadeOffset;
        AddPlainText(shadow, value, fontSize, Shade).RaycastTarget = false;
        AddPlainText(obj, value, fontSize, Color.White).RaycastTarget = false;
    }

    protected override void OnFrame()
    {
        if (forced != StorePurchaseAnswer.Ask) Finish(forced);
    }

    /// <summary>Answers and closes (only the first answer counts).</summary>
    public void Finish(StorePurchaseAnswer answer)
    {
        var callback = done;
        if (callback == null) return;
        done = null;
        SceneObject.Destroy(Object);
        callback(answer);
    }

    protected override void OnDestroyed() => Finish(StorePurchaseAnswer.Cancel);
}
